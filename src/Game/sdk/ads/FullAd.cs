using CropSlide.Sdk.Bridge;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Sdk.Ads;

/// <summary>An interstitial position: each chance to show asks the filters, and a shown advert advances them.</summary>
public sealed class FullAd : AdPosition
{
    public FullAd(string name, int positionId)
        : base(name, positionId)
    {
    }

    protected override string KindName => "FullAd";

    public new FullAd AddAdFilter(params IAdFilter[] filters)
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

    /// <summary>
    /// One chance to show: false when a filter refuses or the native side does not show; true when it shows (the
    /// close action then runs when the advert closes).
    /// </summary>
    public bool CheckShow(Action? closeAction, AdEvent? adEvent)
    {
        if (!CheckFilter4Show()) return false;
        var e = CompleteEvent(adEvent);
        if (!Mgr.Instance.Load2ShowAd(PositionId, e, closeAction)) return false;
        OnFilterShow();
        return true;
    }

    /// <summary>Interstitials the native side has shown.</summary>
    public int GetFullAdTimes() => Mgr.Instance.GetInt("FullAdTimes");
}
