using CropSlide.Engine.Storage;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Sdk.Ads;

/// <summary>
/// Skips the first n chances: every evaluation counts one chance (also after the threshold), and the filter allows
/// once more than n chances were counted.
/// </summary>
public sealed class AdFilterFirstNoShow : AdFilterAb
{
    public const string Prefix = "AdFilter_First_";

    private int _firstNoShowTimes;

    public AdFilterFirstNoShow(string name, string serverIdName, string abKey, int defaultNoShowTimes, bool needResetEverDay)
        : base(Prefix, name, serverIdName, abKey, needResetEverDay)
    {
        _firstNoShowTimes = defaultNoShowTimes;
    }

    /// <summary>The chances to skip, after the last A/B update.</summary>
    public int firstNoShowTimes => _firstNoShowTimes;

    public override bool Filter(AdPosition ad)
    {
        _firstNoShowTimes = AbValue(_firstNoShowTimes);
        var n = _firstNoShowTimes;
        var c = Prefs.GetInt(_key, 0);
        Prefs.SetInt(_key, c + 1);
        Prefs.Save();
        if (n <= 0)
        {
            SdkLog.Log(ad.LogTag(), "---AdFilterFirstNoShow:YES", "---target:0");
            return true;
        }
        var yes = c + 1 > n;
        SdkLog.Log(ad.LogTag(), "---AdFilterFirstNoShow:", yes ? "YES" : "NO", "---hadCheckTimes:", c, "---target:", n);
        return yes;
    }

    public override void OnShow(AdPosition ad)
    {
    }

    public override void Reset()
    {
        if (!_needResetEverDay) return;
        Prefs.SetInt(_key, 0);
        Prefs.Save();
    }
}
