using System.Globalization;
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The redeem guide ("指引页面"): darkens the screen around one target, points the finger at it and shows the
/// step's tip; a tap on the target stores the next step and moves on. Only the target takes touches; when the
/// target or the screen it belongs to goes away the overlay skips the step or closes, so it never holds the player.
/// </summary>
public sealed class RedeemGuideDialog : SDialogX<RedeemGuideDialog>
{
    public const string ComponentName = "指引页面";
    public const string Tag = "ShowGuide";
    public const int DrawOrder = 100;
    public const float FadeIn = 0.4f;
    public const float EnterDelay = 0.75f;
    public const float TipsDelay = 0.2f;
    public const float TipsFade = 0.2f;
    public const float ClickGuard = 0.5f;

    private UIComponent? _maskLayer;
    private UIObject? _maskSprite;
    private UIComponent? _finger;
    private UIComponent? _tips;
    private int _guideId;
    private int _initGuideId;
    private readonly STimer _timer = new();
    private UIObject? _target;
    private UIObject? _hotspot;
    private Vector2 _holeTopLeft;
    private Vector2 _holeSize;

    /// <summary>The step on screen; 0 before the first shows.</summary>
    public int guideId => _guideId;

    /// <summary>The step the overlay was opened for.</summary>
    public int initGuideId => _initGuideId;

    /// <summary>What a tap must hit to move the guide on, or null between steps.</summary>
    public UIObject? target => _target;

    public UIComponent? tips => _tips;

    /// <summary>The ring drawn round the hole over the target.</summary>
    public UIObject? maskSprite => _maskSprite;

    public UIComponent? finger => _finger;

    protected override float modalLayerAlpha => 0f;

    protected override void InitData(object?[] args) => _initGuideId = TryGetArgs(args, 0, 0);

    protected override void OnInit()
    {
        if (_initGuideId == 0) _initGuideId = XRedeemGuideId.gid1001;
        sortingOrder = DrawOrder;
        SetContentWith(XRedeemHelper.commonPkg, ComponentName, FixMode.Full);
    }

    protected override void ShowModelLayer()
    {
        base.ShowModelLayer();
        if (modalLayer == null) return;
        modalLayer.touchable = false;
        modalLayer.sortingOrder = DrawOrder;
    }

    protected override void DoShowAnimation()
    {
        alpha = 0f;
        UITween.Fade(this, 1f, FadeIn).OnComplete(OnShowAnimationFinish);
    }

    protected override void DoHideAnimation() => UITween.Fade(this, 0f, closeFadeDur).OnComplete(OnCloseAnimationFinish);

    protected override void OnEnter()
    {
        var content = contentPane;
        if (content == null) return;
        _maskLayer = content.GetChild("maskLayer") as UIComponent;
        _maskSprite = _maskLayer?.GetChild("maskSprite");
        _finger = content.GetChild("finger") as UIComponent;
        _tips = content.GetChild("tips") as UIComponent;
        HideMask();
        // The overlay holds every touch from the start: nothing under it may be pressed before the hole opens.
        touchable = true;
        SetModalTouch(true);
        var step = _initGuideId;
        if (step is XRedeemGuideId.gid2001 or XRedeemGuideId.gid2002 or XRedeemGuideId.gidV3_3002 or XRedeemGuideId.gidV3_3003 or XRedeemGuideId.gidV3_3004)
            _timer.SetTimer(EnterDelay, () => ShowGuide(step), "EnterDelay", 1);
        else
            ShowGuide(step);
        SPlayer.listener.OnUpdate(this, OnFrame);
    }

    protected override void InitTouchListener()
    {
    }

    protected override void OnClose()
    {
        Unbind();
        // A hotspot left pointed at would keep the home's list from its taps.
        if (_hotspot is { isDisposed: false } spot) spot.touchable = false;
        _hotspot = null;
    }

    protected override void OnExit() => Unbind();

    private void OnFrame()
    {
        _timer.Update(Time.deltaTime);
        if (isOpen && _target != null) CheckTarget();
    }

    /// <summary>Shows <paramref name="step"/>: the hole over its target, the finger and, a moment later, the tip.</summary>
    public void ShowGuide(int step)
    {
        if (step == _guideId || contentPane is not { } content) return;
        Util.LogDebug(Tag, "guideId:" + step);
        _guideId = step;
        if (_finger != null)
        {
            _finger.visible = true;
            SetFingerMirrored(false);
        }
        SetModalTouch(false);
        if (step == 0)
        {
            HideMask();
            Close();
            return;
        }
        if (!Locate(step, content, out var target, out var topLeft, out var size, out var margin))
        {
            LeaveMissing(step);
            return;
        }
        Bind(target);
        RedeemEventTrack.ShowGuide(step);
        var ownContent = ReferenceEquals(target, content);
        content.opaque = ownContent;
        if (_maskLayer != null) _maskLayer.visible = true;
        if (_tips != null) _tips.alpha = 0f;
        var centre = topLeft + size / 2f;
        _holeSize = size + new Vector2(margin, margin);
        _holeTopLeft = centre - _holeSize / 2f;
        if (_maskSprite != null)
        {
            _maskSprite.SetSize(_holeSize.X, _holeSize.Y);
            _maskSprite.SetXY(_holeTopLeft.X, _holeTopLeft.Y);
            _maskSprite.visible = false;
        }
        PlaceShades(content);
        PlaceFinger(step, content, centre);
        _timer.RemoveTimer("ShowTips");
        _timer.SetTimer(TipsDelay, () => ShowTips(step, content, centre, topLeft, size), "ShowTips", 1);
    }

    // The step's target and its box in the overlay's coordinates; false when the target is not there to be tapped.
    private bool Locate(int step, UIComponent content, out UIObject target, out Vector2 topLeft, out Vector2 size, out float margin)
    {
        target = content;
        topLeft = Vector2.Zero;
        size = Vector2.Zero;
        margin = 0f;
        UIObject? box = null;
        UIObject? found;
        switch (step)
        {
            case XRedeemGuideId.gid1001:
                // The entrance lives on the main screen: with any other dialog up it can't be reached.
                found = SDialogManager.instance.dialogCount > 1 ? null : RedeemInitMgr.BtnRedeem;
                if (!RedeemScreenUtil.IsShownDeep(found)) return false;
                target = found!;
                var end = RedeemInitMgr.EndNode is { isDisposed: false } e ? e : found!;
                topLeft = SUIUtil.ConvertToTargetXY(end, content, 0, 0);
                size = SizeIn(found!, content);
                margin = 30;
                return true;
            case XRedeemGuideId.gid2001:
                found = HomeChild("gameList");
                break;
            case XRedeemGuideId.gid2002:
                found = HomeChild("guide2");
                break;
            case XRedeemGuideId.gid2003:
                found = SDialogManager.instance.GetDialog<XRedeemDialog>()?.contentPane?.GetChild("guide3");
                break;
            case XRedeemGuideId.gid2004:
                found = HomeChild("btnBack");
                margin = 20;
                break;
            case XRedeemGuideId.gidV3_3002:
                // The hole rings the button itself: round the whole daily box it sat off to one side.
                found = XRedeemDialogV3.instance?.btnDailyOpen;
                margin = 20;
                break;
            case XRedeemGuideId.gidV3_3003:
                found = SDialogManager.instance.GetDialog<DailyRewardDialogV3>()?.btnClaim;
                margin = 10;
                break;
            case XRedeemGuideId.gidV3_3004:
                found = XRedeemDialogV3.instance?.contentPane?.GetChild("guide");
                break;
            case XRedeemGuideId.gidV3_3005:
                found = XRedeemDialogV3.instance?.contentPane?.GetChild("btnBack");
                break;
            case XRedeemGuideId.gid2005:
            case XRedeemGuideId.gidV3_3006:
                topLeft = new Vector2(content.width / 2f, content.height / 2f);
                size = Vector2.One;
                return true;
            default:
                return true;
        }
        if (found != null && IsHotspot(found))
        {
            // The hotspots of the homes only take touches while the guide points at them.
            found.touchable = true;
            _hotspot = found;
        }
        if (!RedeemScreenUtil.IsShownDeep(found)) return false;
        target = found!;
        box = RedeemScreenUtil.IsShownDeep(box) ? box : target;
        topLeft = SUIUtil.ConvertToTargetXY(box!, content, 0, 0);
        size = SizeIn(box!, content);
        return true;
    }

    private static bool IsHotspot(UIObject o) => o.name is "guide" or "guide2" or "guide3";

    /// <summary>The open redeem home: V1, else V2, else V3.</summary>
    public static SDialog? openHome =>
        (SDialog?)SDialogManager.instance.GetDialog<XRedeemDialog>() ?? (SDialog?)SDialogManager.instance.GetDialog<XRedeemDialogV2>()
        ?? SDialogManager.instance.GetDialog<XRedeemDialogV3>();

    private static UIObject? HomeChild(string name) => openHome?.contentPane?.GetChild(name);

    // The screen a step's target belongs to: the redeem home, the daily gift, or none (the main screen).
    private static SDialog? HostOf(int step) => step switch
    {
        XRedeemGuideId.gid1001 or XRedeemGuideId.gid2005 or XRedeemGuideId.gidV3_3006 => null,
        XRedeemGuideId.gidV3_3003 => SDialogManager.instance.GetDialog<DailyRewardDialogV3>(),
        _ => openHome,
    };

    private static bool NeedsHost(int step) => step is not (XRedeemGuideId.gid1001 or XRedeemGuideId.gid2005 or XRedeemGuideId.gidV3_3006);


    private static Vector2 SizeIn(UIObject o, UIComponent content) =>
        SUIUtil.ConvertToTargetXY(o, content, 1, 1) - SUIUtil.ConvertToTargetXY(o, content, 0, 0);

    // A target that went away while its step showed (its screen closed, the button hidden).
    private void CheckTarget()
    {
        if (ReferenceEquals(_target, contentPane)) return;
        if (_guideId == XRedeemGuideId.gid1001 ? RedeemScreenUtil.IsShownDeep(_target) && SDialogManager.instance.dialogCount == 1 : RedeemScreenUtil.IsShownDeep(_target)) return;
        LeaveMissing(_guideId);
    }

    /// <summary>
    /// A step whose target can't be tapped: without its screen the overlay closes (that screen's own guide check
    /// picks the step up when it opens again); with the screen there the step is skipped as if tapped.
    /// </summary>
    private void LeaveMissing(int step)
    {
        Unbind();
        HideMask();
        if (step == XRedeemGuideId.gid1001 || (NeedsHost(step) && HostOf(step) == null) || step == XRedeemGuideId.gidV3_3003 || step == XRedeemGuideId.gidV3_3002)
        {
            Log.Warning(Util.ToLogMessage(Tag, "guideId:" + step, "target not on screen, guide closed"));
            Close();
            return;
        }
        Log.Warning(Util.ToLogMessage(Tag, "guideId:" + step, "target not on screen, step skipped"));
        Advance(step);
    }

    private void Bind(UIObject target)
    {
        Unbind();
        _timer.RemoveTimer(ClickKey(target));
        _target = target;
        target.onClick += OnTargetClick;
        // Keys reach the highlighted target alone: Enter or the pad's A taps it.
        focusRedirect = target;
    }

    private void Unbind()
    {
        if (_target != null) _target.onClick -= OnTargetClick;
        _target = null;
        focusRedirect = null;
    }

    private static string ClickKey(UIObject o) => "CheckClick-" + o.GetHashCode().ToString(CultureInfo.InvariantCulture);

    private void OnTargetClick(UIEventArgs _)
    {
        if (_target != null) ClickToNextGuide(_target);
    }

    /// <summary>A tap on the step's target: stores the next step and shows it, or closes where the tapped button opens the next screen.</summary>
    public void ClickToNextGuide(UIObject tapped)
    {
        var step = _guideId;
        if (!isOpen || step == 0) return;
        // A quick second tap is the same tap, even when it lands on the next step's target.
        if (_timer.HasTimer("CheckClick")) return;
        _timer.SetTimer(ClickGuard, null, "CheckClick", 1);
        _timer.SetTimer(ClickGuard, null, ClickKey(tapped), 1);
        var v3 = XRedeemPresenter.Instance.xRedeemVersion == 3;
        if (v3)
        {
            var key = step switch
            {
                XRedeemGuideId.gid1001 => 2,
                XRedeemGuideId.gidV3_3002 => 4,
                XRedeemGuideId.gidV3_3003 => 6,
                XRedeemGuideId.gidV3_3005 => 9,
                _ => 0,
            };
            if (key != 0) RedeemEventTrack.TrackGuideEventV3(RedeemTrack.Num(key));
        }
        SetModalTouch(true);
        HideMask();
        Unbind();
        if (_hotspot != null && ReferenceEquals(_hotspot, tapped))
        {
            _hotspot.touchable = false;
            _hotspot = null;
        }
        if (!v3 || step is not (XRedeemGuideId.gid1001 or XRedeemGuideId.gidV3_3002 or XRedeemGuideId.gidV3_3003))
            XRedeemPresenter.Instance.guideId = XRedeemGuideId.GetNextGuideId(step);
        if (step == XRedeemGuideId.gid1001 && !v3) RedeemEventTrack.ClickRedeemIcon_Guide();
        if (step == XRedeemGuideId.gid2004) RedeemEventTrack.ClickRedeemClose_Guide();
        switch (step)
        {
            case XRedeemGuideId.gid1001:
            case XRedeemGuideId.gidV3_3002:
                Close();
                break;
            case XRedeemGuideId.gid2005:
            case XRedeemGuideId.gidV3_3006:
                Close();
                XRedeemHelper.configAdapter.CheckGameGuide();
                break;
            default:
                ShowGuide(XRedeemGuideId.GetNextGuideId(step));
                break;
        }
    }

    // Skipping stores what a tap would have stored, then goes on the same way.
    private void Advance(int step)
    {
        var v3 = XRedeemPresenter.Instance.xRedeemVersion == 3;
        if (!v3 || step is not (XRedeemGuideId.gid1001 or XRedeemGuideId.gidV3_3002 or XRedeemGuideId.gidV3_3003))
            XRedeemPresenter.Instance.guideId = XRedeemGuideId.GetNextGuideId(step);
        if (step is XRedeemGuideId.gid2005 or XRedeemGuideId.gidV3_3006 || step > XRedeemGuideId.gidV3_3006)
        {
            Close();
            return;
        }
        ShowGuide(XRedeemGuideId.GetNextGuideId(step));
    }

    private void HideMask()
    {
        _timer.RemoveTimer("ShowTips");
        if (_finger != null) _finger.visible = false;
        if (_maskLayer != null) _maskLayer.visible = false;
        if (_tips != null)
        {
            _tips.visible = false;
            _tips.alpha = 0f;
        }
        if (contentPane != null) contentPane.opaque = false;
    }

    private void SetModalTouch(bool on)
    {
        if (modalLayer != null) modalLayer.touchable = on;
    }

    // Four dark bands around the hole take every touch but the target's.
    private void PlaceShades(UIComponent content)
    {
        if (_maskLayer == null) return;
        var w = content.width;
        var h = content.height;
        var l = Math.Clamp(_holeTopLeft.X, 0, w);
        var t = Math.Clamp(_holeTopLeft.Y, 0, h);
        var r = Math.Clamp(_holeTopLeft.X + _holeSize.X, l, w);
        var b = Math.Clamp(_holeTopLeft.Y + _holeSize.Y, t, h);
        Shade("shadeTop", 0, 0, w, t);
        Shade("shadeBottom", 0, b, w, h - b);
        Shade("shadeLeft", 0, t, l, b - t);
        Shade("shadeRight", r, t, w - r, b - t);
    }

    private void Shade(string name, float x, float y, float w, float h)
    {
        if (_maskLayer?.GetChild(name) is not { } shade) return;
        shade.SetXY(x, y);
        shade.SetSize(Math.Max(w, 0), Math.Max(h, 0));
    }

    private void PlaceFinger(int step, UIComponent content, Vector2 centre)
    {
        if (_finger == null) return;
        var at = centre;
        if (step == XRedeemGuideId.gid1001)
        {
            at.Y += 50;
            // Near the right edge the hand points from the other side.
            SetFingerMirrored(centre.X > content.width - 250);
        }
        else if (step == XRedeemGuideId.gid2001 && SDialogManager.instance.GetDialog<XRedeemDialogV2>()?.firstGameBtn is { } first)
        {
            at = SUIUtil.ConvertToTargetXY(first, content, 0.5f, 0.5f);
        }
        else if (step == XRedeemGuideId.gidV3_3002 && XRedeemDialogV3.instance?.btnDailyOpen is { isDisposed: false } open)
        {
            at = SUIUtil.ConvertToTargetXY(open, content, 0.5f, 0.5f);
        }
        _finger.SetXY(at.X, at.Y);
    }

    private void SetFingerMirrored(bool mirrored) => RedeemScreenUtil.SetPage(_finger, "side", mirrored ? "right" : "left");

    private void ShowTips(int step, UIComponent content, Vector2 centre, Vector2 topLeft, Vector2 size)
    {
        // A closing step has no hole to ring.
        if (_maskSprite != null) _maskSprite.visible = _holeSize.X > 4;
        if (_tips == null) return;
        _tips.visible = true;
        _tips.alpha = 0f;
        UITween.Kill(_tips);
        UITween.Fade(_tips, 1f, TipsFade);
        RedeemScreenUtil.SetPage(_tips, "guide", step.ToString(CultureInfo.InvariantCulture));
        var tw = _tips.width;
        var th = _tips.height;
        var x = centre.X - tw / 2f;
        var y = centre.Y - 50 - size.Y / 2f - th / 2f - th / 2f;
        if (x + tw >= content.width) x = (content.width - tw) / 2f;
        if (x < 0) x = 0;
        var bottom = topLeft.Y + size.Y;
        switch (step)
        {
            case XRedeemGuideId.gid1001:
                x = 100;
                y = bottom + 200;
                break;
            case XRedeemGuideId.gid2001:
                y = bottom + 100;
                if (XRedeemPresenter.Instance.xRedeemVersion == 2)
                {
                    x = topLeft.X + size.X + 30;
                    y = topLeft.Y + 400;
                }
                break;
            case XRedeemGuideId.gid2002:
                y = bottom + 100;
                break;
            case XRedeemGuideId.gid2004:
                _tips.visible = false;
                break;
        }
        var at = ReferenceEquals(_target, content)
            ? Clamp(new Vector2(x, y), new Vector2(tw, th), content)
            : PlaceBeside(new Vector2(x, y), new Vector2(tw, th), content, Avoided(step, content));
        _tips.SetXY(at.X, at.Y);
    }

    // What the tip must leave in view: the hole with its target, and on the gift the amount it gives.
    private List<(Vector2 topLeft, Vector2 size)> Avoided(int step, UIComponent content)
    {
        var list = new List<(Vector2, Vector2)> { (_holeTopLeft, _holeSize) };
        // On the V3 home the account box's buttons stay readable beside the step.
        if (step is XRedeemGuideId.gidV3_3002 or XRedeemGuideId.gidV3_3004 or XRedeemGuideId.gidV3_3005
            && XRedeemDialogV3.instance?.contentPane?.GetChild("userBox") is UIComponent { isShown: true } user)
            foreach (var name in AccountButtons)
                if (user.GetChild(name) is { isShown: true } button)
                    list.Add((SUIUtil.ConvertToTargetXY(button, content, 0, 0), SizeIn(button, content)));
        if (step == XRedeemGuideId.gidV3_3003 && SDialogManager.instance.GetDialog<DailyRewardDialogV3>()?.contentPane is { } gift)
            foreach (var name in AmountNames)
                if (gift.GetChild(name) is { isShown: true } amount)
                    list.Add((SUIUtil.ConvertToTargetXY(amount, content, 0, 0), SizeIn(amount, content)));
        return list;
    }

    private static readonly string[] AmountNames = { "diamondText", "goldText" };

    private static readonly string[] AccountButtons = { "btnReselectGame", "btnReset", "btnSubmit" };

    private const float TipGap = 24f;

    /// <summary>
    /// The tip at <paramref name="preferred"/> when it lies in the window clear of everything to avoid; else the
    /// first place beside the first avoided box (below, above, right, left) that does; else the one covering least.
    /// </summary>
    public static Vector2 PlaceBeside(Vector2 preferred, Vector2 tip, UIComponent content, IReadOnlyList<(Vector2 topLeft, Vector2 size)> avoid)
    {
        var (tl, size) = avoid[0];
        var cx = tl.X + size.X / 2f - tip.X / 2f;
        var cy = tl.Y + size.Y / 2f - tip.Y / 2f;
        Span<Vector2> tries =
        [
            preferred,
            new(cx, tl.Y + size.Y + TipGap),
            new(cx, tl.Y - TipGap - tip.Y),
            new(tl.X + size.X + TipGap, cy),
            new(tl.X - TipGap - tip.X, cy),
        ];
        var best = Clamp(preferred, tip, content);
        var bestCover = float.MaxValue;
        foreach (var t in tries)
        {
            var at = Clamp(t, tip, content);
            var cover = 0f;
            foreach (var (aTl, aSize) in avoid) cover += Overlap(at, tip, aTl, aSize);
            if (cover <= 0f) return at;
            if (cover < bestCover)
            {
                best = at;
                bestCover = cover;
            }
        }
        return best;
    }

    // Whatever the layout, the tip stays on the screen, its border and shadow clear of the window's edge.
    private static Vector2 Clamp(Vector2 at, Vector2 tip, UIComponent content) =>
        new(Math.Clamp(at.X, EdgeMargin, Math.Max(EdgeMargin, content.width - tip.X - EdgeMargin)),
            Math.Clamp(at.Y, EdgeMargin, Math.Max(EdgeMargin, content.height - tip.Y - EdgeMargin)));

    private const float EdgeMargin = 16f;

    private static float Overlap(Vector2 a, Vector2 aSize, Vector2 b, Vector2 bSize)
    {
        var w = Math.Min(a.X + aSize.X, b.X + bSize.X) - Math.Max(a.X, b.X);
        var h = Math.Min(a.Y + aSize.Y, b.Y + bSize.Y) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0f;
    }
}
