using CropSlide.Runtime.Dialog;
using CropSlide.Sdk.Ads;

namespace CropSlide.Game.Reward;

/// <summary>The level reward's ad positions and icons, and the way into its dialog.</summary>
public static class CHRewardMgr
{
    public static readonly SdkIdentify identify_reward = SdkIdentify.ji_1;
    public static readonly SdkIdentify identify_full = SdkIdentify.fl_1;
    public const string diamondUrl = "ui://Common/Diamond";
    public const string goldUrl = "ui://Common/Gold";

    /// <summary>Rewarded video that pays for a turntable spin.</summary>
    public static SdkIdentify Identify_Reward => identify_reward;

    /// <summary>Interstitial that may follow the plain reward.</summary>
    public static SdkIdentify Identify_Full => identify_full;

    public static string DiamondUrl => diamondUrl;

    public static string GoldUrl => goldUrl;

    /// <summary>A normal level was cleared: computes its reward and shows the reward screen.</summary>
    public static void OpenRewardDialog()
    {
        CHRewardPresenter.Instance.OnReward();
        SDialogManager.instance.OpenDialog<RewardDialog>();
    }
}
