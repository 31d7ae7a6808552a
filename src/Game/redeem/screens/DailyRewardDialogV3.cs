using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The V3 daily gift ("每日奖励弹窗V3"): today's diamonds (or gold above the diamond limit). Claiming books it, flies
/// icons to the open redeem home's counter and counts it up there, and closes at once; the count and the release of
/// the counters run on the runtime's timers, since this dialog is gone before they are due.
/// </summary>
public sealed class DailyRewardDialogV3 : SDialogX<DailyRewardDialogV3>
{
    public const string ComponentName = "每日奖励弹窗V3";

    /// <summary>Timer keys of the steps that outlive the dialog.</summary>
    public const string CountTimerKey = "DailyRewardDialogV3.count";
    public const string UnfreezeTimerKey = "DailyRewardDialogV3.unfreeze";

    public const int FlyCount = 20;
    public const float CountDelay = 0.8f;
    public const float CountDuration = 1f;
    public const float UnfreezeDelay = 1.9f;

    public UIObject? btnClaim;
    private bool _isGuide;
    private DailyDiamondReward _reward;
    private bool _claimed;

    public DailyDiamondReward reward => _reward;

    public bool isGuide => _isGuide;

    protected override void OnInit() => SetContentWith(XRedeemHelper.redeemPkgV3, ComponentName, FixMode.Center);

    protected override void OnEnter()
    {
        var content = contentPane;
        if (content == null) return;
        var redeem = XRedeemPresenter.Instance;
        _reward = redeem.GetDailyRewardDiamondV3();
        var diamond = _reward.type == GameOutType.Diamond;
        RedeemScreenUtil.SetPage(content, "type", diamond ? "diamond" : "gold");
        if (diamond)
        {
            if (content.GetChild("diamondText") is { } t) t.text = "+" + XRedeemRewardUtil.ToDiamondString(_reward.reward);
        }
        else if (content.GetChild("goldText") is { } t)
        {
            t.text = "+" + XRedeemRewardUtil.ToGoldString(_reward.reward);
        }
        btnClaim = content.GetChild("btnClaim");
        if (!redeem.isReceiveGuideVal)
        {
            _isGuide = true;
            XRedeemHelper.screens?.OpenRedeemGuideDialog(XRedeemGuideId.gidV3_3003);
        }
        RedeemEventTrack.OnDailyDiamondDialogShow();
    }

    protected override void InitTouchListener()
    {
        if (btnClaim != null) AddButtonClick(btnClaim, OnClaim);
    }

    protected override void OnExit()
    {
    }

    private void OnClaim()
    {
        if (_claimed) return;
        _claimed = true;
        RedeemEventTrack.ClickDailyDiamondClaim();
        XRedeemDialogV3.stopUpdateReward = true;
        var type = _reward.type;
        var start = IconCentre();
        var before = Balance(type);
        // Taking it, the guide's step and the booking are stored together by the presenter.
        var booked = XRedeemPresenter.Instance.ClaimDailyDiamondV3(_isGuide);
        var after = Balance(type);
        var home = XRedeemDialogV3.instance;
        if (booked != null && home != null)
        {
            var icon = type == GameOutType.Diamond ? home.diamondIcon : home.goldIcon;
            var text = type == GameOutType.Diamond ? home.diamondText : home.goldText;
            RunTextUtil.ShowFlyAni(XRedeemHelper.configAdapter.GetRewardTypeIcon(type), STopUILayer.instance, icon, FlyCount, start.X, start.Y,
                icon?.width ?? 0f, null);
            SPlayer.timer.SetTimer(CountDelay, () =>
            {
                // The home may have closed meanwhile; a disposed text is left alone.
                if (text is { isDisposed: false }) RunTextUtil.RunAtomNumber(text, before, after, type == GameOutType.Gold, "", "", CountDuration);
            }, CountTimerKey, 1);
        }
        SPlayer.timer.SetTimer(UnfreezeDelay, () => XRedeemDialogV3.stopUpdateReward = false, UnfreezeTimerKey, 1);
        Close();
    }

    private static long Balance(GameOutType type) => type == GameOutType.Diamond ? XRedeemRewardUtil.diamondAtom : XRedeemRewardUtil.goldAtom;

    // The centre of the gift's "icon" in the top layer's coordinates.
    private System.Numerics.Vector2 IconCentre()
    {
        var icon = contentPane?.GetChild("icon");
        if (icon == null) return System.Numerics.Vector2.Zero;
        return SUIUtil.ConvertToTargetXY(icon, STopUILayer.instance, 0.5f, 0.5f);
    }
}
