using CropSlide.Runtime.Dialog;
using CropSlide.Sdk.Ads;

namespace CropSlide.Game.Reward;

/// <summary>The chest screen's ad positions and the way into it.</summary>
public static class CHChestMgr
{
    public static readonly SdkIdentify identify_reward = SdkIdentify.ji_2;
    public static readonly SdkIdentify identify_full = SdkIdentify.fl_2;

    /// <summary>Rewarded video that opens a further chest.</summary>
    public static SdkIdentify Identify_Reward => identify_reward;

    /// <summary>Interstitial that may follow the chest screen.</summary>
    public static SdkIdentify Identify_Full => identify_full;

    /// <summary>Shows the chest screen of the running chest phase.</summary>
    public static void OpenChestDialog() => SDialogManager.instance.OpenDialog<ChestDialog>();
}

/// <summary>The skip's ad position.</summary>
public static class CHAutoMgr
{
    public static readonly SdkIdentify identify_reward = SdkIdentify.ji_3;

    /// <summary>Rewarded video that pays for skipping the rest of a level.</summary>
    public static SdkIdentify Identify_Reward => identify_reward;
}
