using CropSlide.Runtime.Dialog;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The welcome diamonds of redeem versions 1 and 2 ("兑换新手奖励页面"), shown once before the guide starts.
/// Closing it books the diamonds, marks them received and lets the guide check go on to its first step.
/// </summary>
public sealed class RedeemGuideRewardDialogs : RedeemsUIDialog
{
    public const string ComponentName = "兑换新手奖励页面";

    private Engine.UI.UIObject? _valText;
    private long _rewardDiamond;

    /// <summary>The diamonds it pays, in whole diamonds.</summary>
    public long rewardDiamond => _rewardDiamond;

    protected override void OnInit() => SetContentWith(XRedeemHelper.commonPkg, ComponentName, FixMode.Center);

    protected override void OnEnter()
    {
        _rewardDiamond = XRedeemAbUtil.instance.redeemConfig?.guideReward ?? 0;
        _valText = contentPane?.GetChild("m_valText");
        if (_valText != null) _valText.text = "+" + XRedeemRewardUtil.ToDiamondString(_rewardDiamond);
        RedeemEventTrack.EnterRedeemNewGuide();
    }

    protected override void InitTouchListener() => AddButtonClick("btnClaim", Close);

    protected override void OnClose()
    {
        RedeemEventTrack.GetRedeemNewGuide();
        var redeem = XRedeemPresenter.Instance;
        // Paid once per player, whatever opened the dialog again.
        if (!redeem.isReceiveGuideVal)
        {
            redeem.isReceiveGuideVal = true;
            if (_rewardDiamond > 0) XRedeemRewardUtil.AddReward(GameOutType.Diamond, _rewardDiamond, true);
        }
        RedeemInitMgr.CheckXRedeemGuide();
    }

    protected override void OnExit()
    {
    }
}
