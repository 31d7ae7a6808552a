using CropSlide.Sdk.Bridge;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Sdk.Ads;

/// <summary>A banner position: requested from the native side once, then only shown and hidden.</summary>
public sealed class BannerAd : AdPosition
{
    private bool _hasLoading;
    private bool _hasVisible;

    public BannerAd(string name, int positionId)
        : base(name, positionId)
    {
    }

    protected override string KindName => "BannerAd";

    /// <summary>Whether the banner is meant to be visible.</summary>
    public bool hasVisible => _hasVisible;

    public new BannerAd AddAdFilter(params IAdFilter[] filters)
    {
        base.AddAdFilter(filters);
        return this;
    }

    /// <summary>Loading is refused only by the VIP filters.</summary>
    public override bool CheckFilter4Load() => CheckVipFilters();

    /// <summary>Starts loading when the load check allows; true then.</summary>
    public bool PreShow()
    {
        if (!CheckFilter4Load()) return false;
        LoadAd();
        return true;
    }

    /// <summary>Shows (when the filters allow) or hides the banner; asking for the state it already has does nothing.</summary>
    public void SetVisible(bool visible, AdEvent? adEvent)
    {
        if (visible == _hasVisible)
        {
            SdkLog.Log(LogTag(), "visible:", visible, ",hasVisible:", _hasVisible);
            return;
        }
        if (visible)
        {
            if (!CheckFilter4Show()) return;
            _hasVisible = true;
            var e = CompleteEvent(adEvent);
            if (!_hasLoading)
            {
                _hasLoading = true;
                Mgr.Instance.Load2ShowBanner(PositionId, e);
            }
            Mgr.Instance.SetBannerVisible(true);
            return;
        }
        SdkLog.Log(LogTag(), "SetBannerVisible: false");
        Mgr.Instance.SetBannerVisible(false);
        _hasVisible = false;
    }
}
