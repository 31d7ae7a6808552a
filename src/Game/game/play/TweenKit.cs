using System.Numerics;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Tweening;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Game.Play;

/// <summary>The board's animations, made with the game's tween toolkit on the scene objects they move.</summary>
internal static class TweenKit
{
    /// <summary>A linear move of <paramref name="t"/>'s position to <paramref name="end"/>, then <paramref name="onComplete"/>.</summary>
    public static Tween MoveTo(Transform t, Vector3 end, float duration, Action onComplete) =>
        tw.RunTween(t.gameObject, tw.Sequence(tw.MoveTo(duration, end.X, end.Y, end.Z), tw.Callback(onComplete)));
}
