namespace CropSlide.Runtime;

/// <summary>
/// The game's presenter classes in creation order (ad presenter after the numerical configuration, then the
/// features). Each feature adds its row here when it is built.
/// </summary>
public static class PresenterRegistry
{
    public static readonly IReadOnlyList<Func<SPresenter>> CreationOrder = new Func<SPresenter>[]
    {
        () => new CropSlide.Sdk.Ads.AdSdkPresenter(),
    };
}
