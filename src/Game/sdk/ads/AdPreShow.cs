namespace CropSlide.Sdk.Ads;

/// <summary>
/// Prepares a screen's rewarded videos while the page offering them is on screen, each position at most once for
/// the screen that owns this helper. Main thread only.
/// </summary>
public sealed class AdPreShow
{
    private readonly HashSet<string> _preShowed = new(StringComparer.Ordinal);

    /// <summary>Asks the advert presenter to prepare <paramref name="sdkIdentify"/> unless this helper already did.</summary>
    public void PreShow(SdkIdentify sdkIdentify)
    {
        if (!_preShowed.Add(sdkIdentify.Name)) return;
        AdSdkPresenter.Instance.PreShow(sdkIdentify);
    }
}
