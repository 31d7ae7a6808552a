using CropSlide.Economy;

namespace CropSlide.Runtime;

/// <summary>
/// The game's presenter classes in creation order (the numerical configuration, the ad presenter, then the
/// features, the ledger last). Each feature adds its row here when it is built.
/// </summary>
public static class PresenterRegistry
{
    public static readonly IReadOnlyList<Func<SPresenter>> CreationOrder = new Func<SPresenter>[]
    {
        () => new CoreDataPresenter(),
        () => new CropSlide.Sdk.Ads.AdSdkPresenter(),
        () => new CropSlide.Redeem.CropsHarvestPresenter(),
        () => new CropSlide.Redeem.XRedeemPresenter(),
        () => new CropSlide.Redeem.SkinChipPresenter(),
        () => new RewardPresenter(),
    };
}
