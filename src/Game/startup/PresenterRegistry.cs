using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Sdk.Ads;

namespace CropSlide.Startup;

/// <summary>
/// The game's presenter classes in creation order (the numerical configuration, the ad presenter, the rating
/// prompt, then the features, the ledger last). Each feature adds its row here when it is built; <see cref="GameEntry"/> hands
/// the list to the runtime.
/// </summary>
public static class PresenterRegistry
{
    public static readonly IReadOnlyList<PresenterEntry> CreationOrder = new[]
    {
        PresenterEntry.Of(() => new CoreDataPresenter()),
        PresenterEntry.Of(() => new AdSdkPresenter()),
        PresenterEntry.Of(() => new CropSlide.Side.EvaluatePresenter()),
        PresenterEntry.Of(() => new CropSlide.Game.Reward.CHAutoPresenter()),
        PresenterEntry.Of(() => new CropSlide.Game.Reward.CHChestPresenter()),
        PresenterEntry.Of(() => new CropSlide.Game.Reward.CHRewardPresenter()),
        PresenterEntry.Of(() => new CropSlide.Game.Map.CHStarPresenter()),
        PresenterEntry.Of(() => new CropsHarvestPresenter()),
        PresenterEntry.Of(() => new XRedeemPresenter()),
        PresenterEntry.Of(() => new SkinChipPresenter()),
        PresenterEntry.Of(() => new CropSlide.Game.Daily.DailyPresenter()),
        PresenterEntry.Of(() => new RewardPresenter()),
    };
}
