using CropSlide.Runtime.Core;

namespace CropSlide.Runtime.Tweening;

/// <summary>Hooks the X tweens of <see cref="tw"/> into the runtime's per-frame step, which runs them only while the game is running.</summary>
public static class TweenStartup
{
    private static readonly Action<float> StepX = tw.UpdateTweenX;

    /// <summary>Puts <see cref="tw.UpdateTweenX"/> on <see cref="SPlayer.runningTweenUpdate"/> once; harmless to repeat.</summary>
    public static void Register()
    {
        var current = SPlayer.runningTweenUpdate;
        if (current == StepX) return;
        // Something else on the seam keeps its place; ours is added once.
        SPlayer.runningTweenUpdate = current == null ? StepX : (Action<float>)Delegate.Combine(Delegate.Remove(current, StepX), StepX);
    }
}
