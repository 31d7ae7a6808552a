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
    public static readonly IReadOnlyList<Func<SPresenter>> CreationOrder = new Func<SPresenter>[]
    {
        () => new CoreDataPresenter(),
        () => new AdSdkPresenter(),
        () => new CropSlide.Side.EvaluatePresenter(),
        () => new CropSlide.Game.Reward.CHAutoPresenter(),
        () => new CropSlide.Game.Reward.CHChestPresenter(),
        () => new CropSlide.Game.Reward.CHRewardPresenter(),
        () => new CropSlide.Game.Map.CHStarPresenter(),
        () => new CropsHarvestPresenter(),
        () => new XRedeemPresenter(),
        () => new SkinChipPresenter(),
        () => new RewardPresenter(),
    };
}
