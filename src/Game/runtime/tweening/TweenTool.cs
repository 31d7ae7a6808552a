using System.Numerics;
using CropSlide.Engine.Tweening;
using CropSlide.Engine.UI;
using Ease = CropSlide.Engine.Tweening.Ease;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Tweening;

/// <summary>Composed effects on top of <see cref="tw"/>: an icon that jumps, then flies along a curve to a goal and vanishes.</summary>
public static class TweenTool
{
    /// <summary>Name of the overlay layer above every dialog that flying icons are moved to.</summary>
    public const string TopLayerName = "UITopLayer";

    /// <summary>Drawing order of that layer.</summary>
    public const int TopLayerOrder = 1000;

    /// <summary>
    /// Moves <paramref name="iconObj"/> onto the top layer where it stands on screen and flies it to the centre of
    /// <paramref name="targetIcon"/> (<see cref="RunBezierJump"/>). Does nothing without a target icon. With
    /// <paramref name="over"/> (a child of the root, such as the dialog the icon comes from) the icon flies just
    /// above it instead, so a pop-up opened while it flies covers it.
    /// </summary>
    public static void ShowIconFlyToEffect(UIObject? iconObj, UIObject? targetIcon, float normalScale, Action? onFinish, UIObject? over = null)
    {
        if (iconObj == null || iconObj.isDisposed || targetIcon == null || targetIcon.isDisposed) return;
        var layer = over is { isDisposed: false, parent: { } holder } ? holder : TopLayer();
        if (layer == null) return;
        var goal = ConvertToTargetXY(targetIcon, layer, 0.5f, 0.5f);

        UITween.Kill(iconObj);
        var centre = ConvertToTargetXY(iconObj, layer, 0.5f, 0.5f);
        // Adding to the layer takes it out of its old parent without a stage change in between.
        if (over is { parent: not null } && layer == over.parent) layer.AddChildAt(iconObj, layer.GetChildIndex(over) + 1);
        else layer.AddChild(iconObj);
        iconObj.SetPivot(0.5f, 0.5f, asAnchor: true);
        iconObj.SetXY(centre.X, centre.Y);
        iconObj.visible = true;
        // Only a picture on its way: a press under it belongs to what lies below (the board's swipe).
        iconObj.touchable = false;

        RunBezierJump(iconObj, normalScale, goal.X, goal.Y, onFinish);
    }

    /// <summary>
    /// The jump and fly of <paramref name="node"/>: it scales to <paramref name="normalScale"/> (0.3 s), and 0.32 s
    /// after the call swells and shrinks while it flies along a curve bulging to a random side to (toX, toY) in 0.6 s
    /// (<paramref name="onFinish"/> runs then), fades out from 0.65 s and is disposed 0.8 s into the flight. All
    /// tweens are normal ones on <paramref name="node"/>: disposing it earlier cancels the rest, callback included.
    /// </summary>
    public static void RunBezierJump(UIObject? node, float normalScale, float toX, float toY, Action? onFinish)
    {
        if (node == null || node.isDisposed) return;
        tw.RunTween(node, tw.ScaleTo(0.3f, normalScale));
        var fromX = node.x;
        var fromY = node.y;
        tw.RunTween(node, tw.Callback(0.32f, () =>
        {
            tw.RunTween(node, tw.Sequence(
                tw.ScaleTo(0.4f, normalScale * 1.5f, Ease.InQuad),
                tw.ScaleTo(0.5f, normalScale * 0.7f, Ease.OutQuad)));
            var fly = tw.RunTween(node, tw.BezierFromTo(0.6f, fromX, fromY, toX, toY, 0.2f, 0.2f, 0.8f, 0.2f, RandomUtil.sign));
            if (onFinish != null) fly.OnComplete(onFinish);
            tw.RunTween(node, tw.AlphaTo(0.25f, 0f).SetDelay(0.65f));
            tw.RunTween(node, tw.Sequence(
                tw.Delay(0.65f),
                tw.ScaleTo(0.15f, normalScale * 1.3f),
                tw.RemoveSelf()));
        }));
    }

    private static UIComponent? TopLayer() =>
        UIRoot.inst.GetLayer(TopLayerName, TopLayerOrder) is { isDisposed: false } layer ? layer : null;

    /// <summary>The point at fractions (px, py) of <paramref name="self"/>'s size, in <paramref name="target"/>'s local coordinates.</summary>
    private static Vector2 ConvertToTargetXY(UIObject self, UIObject target, float px, float py) =>
        target.GlobalToLocal(self.LocalToGlobal(new Vector2(self.width * px, self.height * py)));
}
