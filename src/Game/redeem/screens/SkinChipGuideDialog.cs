using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The one-step skin-chip guide ("皮肤兑换-指引界面") of redeem versions 1 and 2: after the first chips, a finger
/// points at the skin entrance. Touches go through to the screen; a tap on the entrance ends the guide for good. It
/// gives way, to be shown another time, when the entrance is gone or another dialog opens.
/// </summary>
public sealed class SkinChipGuideDialog : SDialogX<SkinChipGuideDialog>
{
    public const string ComponentName = "皮肤兑换-指引界面";
    public const string TrackName = "s_guide";
    public const float PointDelay = 1.5f;

    private readonly STimer _timer = new();
    private UIObject? _button;

    /// <summary>The entrance the finger points at, once it does.</summary>
    public UIObject? button => _button;

    protected override bool useContentAnimation => true;

    protected override float modalLayerAlpha => 0f;

    protected override void OnInit() => SetContentWith(XRedeemHelper.skinPkg, ComponentName, FixMode.Full);

    protected override void OnEnter()
    {
        SdkTrack.Track512Commit(TrackName, 9001, null, null);
        if (contentPane is { } content)
        {
            content.opaque = true;
            content.visible = false;
        }
        _timer.SetTimer(PointDelay, Point, "Point", 1);
        SPlayer.listener.OnUpdate(this, OnFrame);
    }

    protected override void InitTouchListener()
    {
    }

    protected override void OnClose() => Unbind();

    protected override void OnExit() => Unbind();

    private void OnFrame()
    {
        _timer.Update(Time.deltaTime);
        if (!isOpen) return;
        if (SDialogManager.instance.dialogCount > 1) GiveWay("another dialog opened");
        else if (_button != null && !RedeemScreenUtil.IsShownDeep(_button)) GiveWay("the skin entrance is hidden");
    }

    private void Point()
    {
        var btn = SkinChipInitMgr.BtnSkinChip;
        if (contentPane is not { } content) return;
        if (!RedeemScreenUtil.IsShownDeep(btn))
        {
            GiveWay("the skin entrance is hidden");
            return;
        }
        content.visible = true;
        content.opaque = false;
        content.touchable = false;
        if (modalLayer != null) modalLayer.visible = false;
        var c = SUIUtil.ConvertToTargetXY(btn!, content, 0.5f, 0.5f);
        var size = SUIUtil.ConvertToTargetXY(btn!, content, 1, 1) - SUIUtil.ConvertToTargetXY(btn!, content, 0, 0);
        if (content.GetChild("finger") is UIComponent finger)
        {
            finger.SetXY(c.X + size.X / 2f, c.Y + size.Y / 2f);
            // Near the right edge the hand points from the other side.
            RedeemScreenUtil.SetPage(finger, "side", c.X > content.width - 250 ? "right" : "left");
        }
        if (content.GetChildByPath("mask.area") is { } area)
        {
            area.SetSize(size.X, size.Y + 20);
            area.SetXY(c.X, c.Y);
        }
        if (content.GetChildByPath("mask.tip") is { } tip)
            tip.SetXY(Math.Clamp(c.X - tip.width / 2f, 20, Math.Max(20, content.width - tip.width - 20)), c.Y + size.Y / 2f + 300);
        _button = btn;
        btn!.onClick += OnButtonClick;
        // Keys reach the highlighted button alone: Enter or the pad's A taps it.
        focusRedirect = btn;
    }

    private void OnButtonClick(UIEventArgs _)
    {
        if (!isOpen) return;
        SdkTrack.Track512Commit(TrackName, 9002, null, null);
        SkinChipPresenter.Instance.guideId = 1;
        Unbind();
        Close();
    }

    private void GiveWay(string why)
    {
        Log.Warning(Util.ToLogMessage(ComponentName, why, "guide closed"));
        Unbind();
        Close();
    }

    private void Unbind()
    {
        if (_button != null) _button.onClick -= OnButtonClick;
        _button = null;
        focusRedirect = null;
    }

}
