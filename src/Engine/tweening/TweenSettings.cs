using CropSlide.Engine.Core;

namespace CropSlide.Engine.Tweening;

/// <summary>
/// Fluent setters for tweens. Each returns the tween itself; on an ended tween each does nothing.
/// Timing settings (delay, loops, relative mode) take effect only before the tween starts.
/// </summary>
public static class TweenSettings
{
    /// <summary>Waits <paramref name="seconds"/> before the first cycle (negative counts as 0).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween._alive && !tween._started) tween._delay = seconds > 0 && !float.IsInfinity(seconds) ? seconds : 0;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles: 0 or 1 once, n cycles, −1 (any negative) forever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (!tween._alive || tween._started) return tween;
        if (loops < 0 && tween._owner != null)
        {
            Log.Warning("tween: a tween inside a sequence can't loop forever");
            loops = 1;
        }
        tween._loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>Multiplies every delta the tween is advanced by (negative counts as 0).</summary>
    public static T SetTimeScale<T>(this T tween, float scale) where T : Tween
    {
        if (tween._alive) tween._timeScale = scale > 0 && !float.IsInfinity(scale) ? scale : 0;
        return tween;
    }

    /// <summary>Chooses the clock that advances the tween; <see cref="TweenClock.Manual"/> leaves it to the caller.</summary>
    public static T SetClock<T>(this T tween, TweenClock clock) where T : Tween
    {
        if (tween._alive) tween._clock = clock;
        return tween;
    }

    /// <summary>Marks the tween as animating <paramref name="target"/>, for <see cref="Tweens.KillTarget"/>.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        if (tween._alive) tween._target = target;
        return tween;
    }

    /// <summary>Runs <paramref name="callback"/> once, when the delay is over and the start values are read (null clears it).</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        if (tween._alive) tween._onStart = callback;
        return tween;
    }

    /// <summary>Runs <paramref name="callback"/> after every step that moved the tween (null clears it).</summary>
    public static T OnStep<T>(this T tween, Action? callback) where T : Tween
    {
        if (tween._alive) tween._onStep = callback;
        return tween;
    }

    /// <summary>Runs <paramref name="callback"/> when the tween reaches its end; a kill without completing skips it (null clears it).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        if (tween._alive) tween._onComplete = callback;
        return tween;
    }

    /// <summary>Runs <paramref name="callback"/> once when the tween ends for any reason: completed or killed (null clears it).</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        if (tween._alive) tween._onKill = callback;
        return tween;
    }

    /// <summary>Chooses a standard easing curve (and drops any custom one).</summary>
    public static ValueTween SetEase(this ValueTween tween, Ease ease)
    {
        if (!tween._alive) return tween;
        tween._ease = ease;
        tween._curve = null;
        return tween;
    }

    /// <summary>Eases with <paramref name="curve"/> (normalised time to progress), pinned to 0 and 1 at the ends.</summary>
    public static ValueTween SetEase(this ValueTween tween, Func<float, float> curve)
    {
        if (tween._alive) tween._curve = curve;
        return tween;
    }

    /// <summary>Makes the end value an offset from the start value read when the tween starts.</summary>
    public static ValueTween SetRelative(this ValueTween tween, bool relative = true)
    {
        if (tween._alive && !tween._started) tween._relative = relative;
        return tween;
    }
}
