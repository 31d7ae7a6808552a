using CropSlide.Economy.Reward;
using CropSlide.Sdk.Ads;

namespace CropSlide.Game.Reward;

/// <summary>What the reward, chest and skip screens share: amount texts and whether a video may be offered.</summary>
internal static class RewardScreens
{
    /// <summary>An amount of diamonds or gold as the counters write it.</summary>
    public static string AmountText(RewardItemType type, double units) =>
        type == RewardItemType.Gold ? RewardPresenter.Instance.ToGoldString(units) : RewardPresenter.ToDiamondString(units);

    /// <summary>
    /// Whether a rewarded video of <paramref name="identify"/> may be offered now: always where no daily video limit
    /// is configured, else while today's limit has uses left.
    /// </summary>
    public static bool CanOfferVideo(SdkIdentify identify)
    {
        var r = AdSdkPresenter.Instance.GetValidAdCountResult(identify);
        return r.maxAdCount <= 0 || r.validAdCount > 0;
    }

    /// <summary>Whether the spins or chests of <paramref name="identify"/> still have free uses today.</summary>
    public static bool HasFreeUse(SdkIdentify identify) =>
        AdSdkPresenter.Instance.GetValidAdCountResult(identify).validFreeCount > 0;
}
