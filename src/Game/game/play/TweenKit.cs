using System.Numerics;
using CropSlide.Engine;
using CropSlide.Engine.Tweening;

namespace CropSlide.GamePlay;

/// <summary>
/// The few scene-object animations of the board, made straight on the tween engine until the game's own
/// tween toolkit is in; each is tagged with its object as target so it can be killed with it.
/// </summary>
internal static class TweenKit
{
    /// <summary>A linear move of <paramref name="t"/>'s world position to <paramref name="end"/>.</summary>
    public static ValueTween MoveTo(Transform t, Vector3 end, float duration, Action onComplete) =>
        (ValueTween)Tweens.To(() => t.position, p => t.position = p, end, duration)
            .SetEase(Ease.Linear)
            .SetTarget(t.gameObject)
            .OnComplete(onComplete);

    /// <summary>A callback after <paramref name="seconds"/>, tied to <paramref name="target"/>.</summary>
    public static Tween Delay(object target, float seconds, Action callback) =>
        Tweens.Idle(seconds).SetTarget(target).OnComplete(callback);
}
