using CropSlide.Sdk.Ads;

namespace CropSlide.Runtime;

public abstract partial class SDialog
{
    private readonly Dictionary<string, bool> _preShowed = new(StringComparer.Ordinal);

    /// <summary>
    /// Prepares the rewarded video of <paramref name="sdkIdentify"/> (the page offering it is on screen); one dialog
    /// object prepares each position at most once.
    /// </summary>
    protected void PreShow(SdkIdentify sdkIdentify)
    {
        if (_preShowed.ContainsKey(sdkIdentify.Name)) return;
        AdSdkPresenter.Instance.PreShow(sdkIdentify);
        _preShowed[sdkIdentify.Name] = true;
    }
}
