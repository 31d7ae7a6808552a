using CropSlide.Sdk.Bridge;

namespace CropSlide.Sdk.Ads;

/// <summary>Answers whether the player is a VIP, for whom no advert is loaded or shown.</summary>
public delegate bool VipAction();

/// <summary>Refuses every load and show while the player is a VIP. Keeps nothing in the store.</summary>
public sealed class AdFilterVip : IAdFilter
{
    private readonly VipAction _isVip;

    public AdFilterVip(VipAction isVip) => _isVip = isVip;

    public bool Filter(AdPosition ad)
    {
        if (!_isVip()) return true;
        SdkLog.Log(ad.LogTag(), "is VIP,cannot LoadAd/Show");
        return false;
    }

    public void OnShow(AdPosition ad)
    {
    }

    public string GetRecordKey() => "vip";

    public void Reset()
    {
    }
}

/// <summary>Refuses while its function answers true. Keeps nothing in the store.</summary>
public sealed class AdFilterCustom : IAdFilter
{
    private readonly Func<bool> _func;

    public AdFilterCustom(Func<bool> func) => _func = func;

    public bool Filter(AdPosition ad)
    {
        if (!_func()) return true;
        SdkLog.Log(ad.LogTag(), "is VIP,cannot LoadAd/Show");
        return false;
    }

    public void OnShow(AdPosition ad)
    {
    }

    public string GetRecordKey() => "custom";

    public void Reset()
    {
    }
}
