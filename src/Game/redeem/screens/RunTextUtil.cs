using CropSlide.Engine.UI;
using CropSlide.Runtime.Comfort;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Tweening;
using CropSlide.Runtime.Utils;
using Ease = CropSlide.Engine.Tweening.Ease;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// Reward icons that fly to a counter, and a number that counts up in three steps. The schedules run on the runtime's
/// global timers, so a dialog that closes at once does not take them with it.
/// </summary>
public static class RunTextUtil
{
    /// <summary>Icon i is made after i × 0.01 + 0.05 s and bursts for i × 0.01 + 0.1 + 0.2 s before it flies to the target.</summary>
    public static void ShowFlyAni(string? iconUrl, UIComponent? parent, UIObject? flyToTarget, int count, float startX, float startY, float width,
        Action? onOneFinish)
    {
        for (var i = 0; i < count; i++)
        {
            var delay = i * 0.01f + 0.1f;
            SPlayer.timer.SetTimer(i * 0.01f + 0.05f, () => CreateFlyCoin(iconUrl, parent, flyToTarget, delay, startX, startY, width, onOneFinish),
                null, 1);
        }
    }

    /// <summary>
    /// One flying icon: a burst to a random point near the start, a flight to the centre of <paramref name="flyToTarget"/>,
    /// then <paramref name="onFinish"/>, a fade and a swell, and removal. Nothing without an icon, a parent or a target.
    /// </summary>
    public static void CreateFlyCoin(string? iconUrl, UIComponent? parent, UIObject? flyToTarget, float delay, float startX, float startY,
        float width, Action? onFinish)
    {
        if (string.IsNullOrEmpty(iconUrl) || parent is null or { isDisposed: true } || flyToTarget is null or { isDisposed: true }) return;
        var icon = UIPackage.CreateObjectFromURL(iconUrl);
        if (icon == null) return;
        var node = new UIComponent { name = "flyCoin", touchable = false, opaque = false };
        parent.AddChild(node);
        node.SetXY(startX, startY);
        if (width > 0 && icon.width > 0)
        {
            // A drawn component keeps its parts' sizes: it is scaled, a picture is resized.
            var k = width / icon.width;
            if (icon is UIComponent) icon.SetScale(k, k);
            else icon.SetSize(width, icon.height * k);
        }
        icon.SetPivot(0.5f, 0.5f, asAnchor: true);
        icon.SetXY(0, 0);
        icon.touchable = false;
        node.AddChild(icon);

        var target = SUIUtil.ConvertToTargetXY(flyToTarget, parent, 0.5f, 0.5f);
        var angle = RandomUtil.FromTo(0, 18) * 20 * MathF.PI / 180f;
        var burstX = startX + MathF.Cos(angle) * RandomUtil.FromTo(8, 25) * 10 + RandomUtil.FromTo(-10, 10);
        var burstY = startY + MathF.Sin(angle) * RandomUtil.FromTo(8, 25) * 6 + RandomUtil.FromTo(-2, 4);
        tw.RunTween(node, tw.Sequence(
            tw.MoveTo(SComfortSettings.MotionTime(delay + 0.2f), burstX, burstY, Ease.OutQuart),
            tw.MoveTo(SComfortSettings.MotionTime(0.8f), target.X, target.Y, Ease.OutQuart),
            tw.Callback(() =>
            {
                onFinish?.Invoke();
                tw.RunTween(node, tw.AlphaTo(0.2f, 0f));
                tw.RunTween(node, tw.ScaleTo(0.3f, 2f));
                tw.RunTween(node, tw.RemoveSelf(0.3f));
            })));
    }

    /// <summary>
    /// Counts the text of <paramref name="node"/> from <paramref name="fromValue"/> to <paramref name="toValue"/> atoms
    /// (shown as units with up to three decimals): a fifth of the way over 0.117 of the duration, to four fifths over
    /// 0.181, the rest over 0.702 easing out; the text pulses once meanwhile. Nothing for a missing or disposed node.
    /// </summary>
    public static void RunAtomNumber(UIObject? node, long fromValue, long toValue, bool isGold, string? prefix, string? suffix, float duration)
    {
        if (node is null or { isDisposed: true }) return;
        prefix ??= "";
        suffix ??= "";
        node.text = AtomText(fromValue, prefix, suffix);
        var d = SComfortSettings.MotionTime(duration);
        node.SetPivot(0.5f, 0.5f);
        tw.RunTween(node, tw.Sequence(tw.Delay(0.05f * d), tw.ScaleTo(0.1f * d, 1.2f), tw.ScaleTo(0.1f * d, 1f)));
        var delta = toValue - fromValue;
        var a = fromValue + (long)(delta * 0.2);
        var b = fromValue + (long)(delta * 0.8);
        tw.RunTween(node, tw.Sequence(
            Count(node, 0.117f * d, fromValue, a, prefix, suffix, Ease.Linear),
            Count(node, 0.181f * d, a, b, prefix, suffix, Ease.Linear),
            Count(node, 0.702f * d, b, toValue, prefix, suffix, Ease.OutQuart)));
    }

    /// <summary>The text of <paramref name="atoms"/> as the counters show units.</summary>
    public static string AtomText(long atoms, string prefix, string suffix) => prefix + Util.ToThousandDecimalsString(atoms * 0.0001) + suffix;

    // Whole atoms only: the eased fraction is applied to the step's own span.
    private static TWAction Count(UIObject node, float d, long from, long to, string prefix, string suffix, Ease ease) =>
        tw.NumberFromTo(d, 0f, 1f, p =>
        {
            if (!node.isDisposed) node.text = AtomText(from + (long)((to - from) * (double)p), prefix, suffix);
        }, ease);
}
