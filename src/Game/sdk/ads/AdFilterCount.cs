using CropSlide.Engine.Storage;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Sdk.Ads;

/// <summary>
/// Leaves n chances between two adverts: the first chance ever is allowed, and after each advert the next n chances
/// are refused. The stored counter is -1 until the first advert.
/// </summary>
public sealed class AdFilterCount : AdFilterAb
{
    public const string Prefix = "AdFilter_Count_";

    private int _intervalCount;

    public AdFilterCount(string name, string serverIdName, string abKey, int defaultIntervalCount, bool needResetEverDay)
        : base(Prefix, name, serverIdName, abKey, needResetEverDay)
    {
        _intervalCount = defaultIntervalCount;
    }

    /// <summary>The chances between two adverts, after the last A/B update.</summary>
    public int intervalCount => _intervalCount;

    public override bool Filter(AdPosition ad)
    {
        _intervalCount = AbValue(_intervalCount);
        var n = _intervalCount;
        if (n <= 0)
        {
            SdkLog.Log(ad.LogTag(), "---AdFilterCount:YES", "---target:0");
            return true;
        }
        var c = Prefs.GetInt(_key, -1);
        if (c == -1)
        {
            SdkLog.Log(ad.LogTag(), "---AdFilterCount:", "YES(Never)", "---target:", n);
            return true;
        }
        var yes = c >= n;
        SdkLog.Log(ad.LogTag(), "---AdFilterCount:", yes ? "YES" : "NO", "---hasCount:", c, "---target:", n);
        if (yes) return true;
        Prefs.SetInt(_key, c + 1);
        Prefs.Save();
        return false;
    }

    public override void OnShow(AdPosition ad)
    {
        SdkLog.Log(ad.LogTag(), "AdFilterCount:OnShow()");
        Prefs.SetInt(_key, 0);
        Prefs.Save();
    }

    public override void Reset()
    {
        if (!_needResetEverDay) return;
        Prefs.SetInt(_key, -1);
        Prefs.Save();
    }
}
