using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Engine.UI;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Sdk.Ads;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Game.Reward;

/// <summary>
/// The skip dialog of the main screen: the rest of the level for a rewarded video, 500 diamonds or 5000 gold. A
/// price the balance does not cover shows the not-enough tip and changes nothing. The game controller closes it
/// and completes the level when the skip is paid.
/// </summary>
public sealed class AutoDialog : SDialogX<AutoDialog>
{
    // Each rewarded video this screen offers is prepared once while it shows.
    private readonly AdPreShow _adPreShow = new();

    public const string PackageName = "Main";
    public const string ComponentName = "Auto";

    public UIText? diamondTextField;
    public UIText? goldTextField;
    public UIObject? adBtn;

    private bool _paid;

    private static CHAutoPresenter Auto => CHAutoPresenter.Instance;

    protected override void OnInit()
    {
        SetContentWith(PackageName, ComponentName, FixMode.Full);
        var content = contentPane;
        if (content == null) return;
        GameInitMgr.InitGame(content.GetController("game_gold_switch"));
        diamondTextField = content.GetChildByPath("DiamondBtn.title") as UIText;
        goldTextField = content.GetChildByPath("GoldBtn.title") as UIText;
        adBtn = content.GetChild("ADBtn");
        AdSdkPresenter.Instance.listener.OnVideoAdReward(this, identify =>
        {
            if (identify != CHAutoMgr.identify_reward || _paid) return;
            SdkTrack.Track512Commit("skip_level", 2, null, null);
            Paid();
        });
    }

    protected override void OnEnter()
    {
        if (diamondTextField != null) diamondTextField.text = CHAutoPresenter.AutoDiamondStr;
        if (goldTextField != null) goldTextField.text = CHAutoPresenter.AutoGoldStr;
        // The video is offered only while today's video limit lasts.
        var videoOffered = RewardScreens.CanOfferVideo(CHAutoMgr.identify_reward);
        if (adBtn != null) adBtn.visible = videoOffered;
        if (videoOffered && CropsHarvestPresenter.Instance.openMoney) _adPreShow.PreShow(CHAutoMgr.identify_reward);
    }

    protected override void InitTouchListener()
    {
        AddButtonClick("NoThanksBtn", OnNoThanks);
        AddButtonClick("ADBtn", OnAd, 1f);
        AddButtonClick("DiamondBtn", OnDiamond);
        AddButtonClick("GoldBtn", OnGold);
    }

    protected override void OnExit()
    {
    }

    /// <summary>Esc declines the skip, as "NoThanksBtn" does.</summary>
    public override bool closeOnEscape => true;

    public override void OnEscape()
    {
        if (isOpen && touchable) OnNoThanks();
    }

    private void OnNoThanks()
    {
        if (_paid) return;
        SPlayer.isRunning = true;
        BigTips.ClearBigTips();
        Auto.bAuto = false;
        Close();
    }

    private void OnAd()
    {
        if (_paid || !RewardScreens.CanOfferVideo(CHAutoMgr.identify_reward)) return;
        Auto.OnAuto();
        AdSdkPresenter.Instance.CheckShowReward(CHAutoMgr.identify_reward);
    }

    private void OnDiamond()
    {
        if (_paid) return;
        if (!RewardPresenter.Instance.HasCount(RewardItemType.Diamond, CHAutoPresenter.AutoDiamondNum))
        {
            BigTips.ShowTips(ResultCode.NotEnough);
            return;
        }
        SdkTrack.Track512Commit("skip_level", 1, null, null);
        if (CropsHarvestPresenter.Instance.CostDiamond(CHAutoPresenter.AutoDiamondNum)) Paid();
    }

    private void OnGold()
    {
        if (_paid) return;
        if (!RewardPresenter.Instance.HasCount(RewardItemType.Gold, CHAutoPresenter.AutoGoldNum))
        {
            BigTips.ShowTips(ResultCode.NotEnough);
            return;
        }
        SdkTrack.Track512Commit("skip_level", 3, null, null);
        Auto.OnAuto();
        if (CropsHarvestPresenter.Instance.CostGold(CHAutoPresenter.AutoGoldNum)) Paid();
    }

    // Paid once: the dialog takes no more touches, so a second click can't pay again.
    private void Paid()
    {
        _paid = true;
        touchable = false;
        Auto.OnCostAuto();
    }
}
