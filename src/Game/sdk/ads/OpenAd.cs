using CropSlide.Sdk.Bridge;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Sdk.Ads;

/// <summary>The app-open advert: loaded once its filters allow it, then shown once without asking them again.</summary>
public sealed class OpenAd : AdPosition
{
    private bool _hasLoadOpen;

    public OpenAd(string name, int positionId)
        : base(name, positionId)
    {
    }

    protected override string KindName => "OpenAd";

    /// <summary>Whether the last <see cref="PreShow"/> allowed loading and no advert was shown since.</summary>
    public bool hasLoadOpen => _hasLoadOpen;

    public new OpenAd AddAdFilter(params IAdFilter[] filters)
    {
        base.AddAdFilter(filters);
        return this;
    }

    public override bool CheckFilter4Load() => CheckFilter4Show();

    /// <summary>Asks the filters; when they allow, starts loading and returns true.</summary>
    public bool PreShow()
    {
        if (CheckFilter4Show())
        {
            _hasLoadOpen = true;
            LoadAd();
            return true;
        }
        _hasLoadOpen = false;
        return false;
    }

    /// <summary>
    /// Shows the advert loaded by an allowed <see cref="PreShow"/>; true when the native side shows it. A shown advert
    /// uses up the load, so a later call needs a new <see cref="PreShow"/>.
    /// </summary>
    public bool CheckShow(Action? closeAction, AdEvent? adEvent)
    {
        if (!_hasLoadOpen) return false;
        var e = CompleteEvent(adEvent);
        if (!Mgr.Instance.Load2ShowAd(PositionId, e, closeAction)) return false;
        _hasLoadOpen = false;
        OnFilterShow();
        return true;
    }
}
