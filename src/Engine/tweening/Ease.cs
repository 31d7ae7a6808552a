namespace CropSlide.Engine.Tweening;

/// <summary>
/// The standard easing curves: linear plus ten families, each as in, out and in-out. Every curve maps 0 to 0
/// and 1 to 1; elastic and back leave [0, 1] in between.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>How a tween with more than one cycle plays its later cycles.</summary>
public enum LoopType
{
    /// <summary>Every cycle plays from the start value to the end value.</summary>
    Restart,

    /// <summary>Cycles alternate direction: start to end, then end back to start.</summary>
    Yoyo,
}

/// <summary>Which clock advances a tween.</summary>
public enum TweenClock
{
    /// <summary>The engine's scaled frame time, once per frame.</summary>
    Scaled,

    /// <summary>The engine's real frame time, once per frame, unaffected by the time scale.</summary>
    Unscaled,

    /// <summary>Never advanced by the engine; only <see cref="Tween.Update"/> and <see cref="Tween.Goto"/> move it.</summary>
    Manual,
}
