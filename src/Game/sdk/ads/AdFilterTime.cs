using System.Globalization;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Sdk.Ads;

/// <summary>
/// Keeps at least t seconds between two adverts, by the device clock. The stored value is the last show's time in
/// milliseconds since 1970 (UTC) as text; "0" means never.
/// </summary>
public sealed class AdFilterTime : AdFilterAb
{
    public const string Prefix = "AdFilter_Time_";

    private readonly Func<long> _nowMillis;
    private int _intervalTime;

    /// <summary>Makes the filter; <paramref name="nowMillis"/> reads the clock (the device's UTC clock by default).</summary>
    public AdFilterTime(string name, string serverIdName, string abKey, int defaultTimeInterval, bool needResetEverDay,
        Func<long>? nowMillis = null)
        : base(Prefix, name, serverIdName, abKey, needResetEverDay)
    {
        _intervalTime = defaultTimeInterval;
        _nowMillis = nowMillis ?? (() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    /// <summary>The seconds between two adverts, after the last A/B update.</summary>
    public int intervalTime => _intervalTime;

    public override bool Filter(AdPosition ad)
    {
        _intervalTime = AbValue(_intervalTime);
        var t = _intervalTime;
        var last = ReadLast();
        if (t <= 0)
        {
            SdkLog.Log(ad.LogTag(), "---AdFilterTime:YES", "---target:0");
            return true;
        }
        var elapsed = Math.Abs(_nowMillis() - last);
        var yes = (float)t * 1000f <= (float)elapsed;
        SdkLog.Log(ad.LogTag(), "---AdFilterTime:", yes ? "YES" : "NO", "---hasTime:", elapsed / 1000, "'s", "---target：", t, "'s");
        return yes;
    }

    public override void OnShow(AdPosition ad)
    {
        SdkLog.Log(ad.LogTag(), "AdFilterTime:,OnShow()");
        Prefs.SetString(_key, _nowMillis().ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    public override void Reset()
    {
        if (!_needResetEverDay) return;
        Prefs.SetString(_key, "0");
        Prefs.Save();
    }

    // A stored value that is not a number can only come from outside the game; it counts as "never shown" rather
    // than breaking every interstitial of the position.
    private long ReadLast()
    {
        var text = Prefs.GetString(_key, "0");
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var last)) return last;
        Log.Error("AdFilterTime: the stored time of " + _key + " is not a number (" + text + "); counted as never shown");
        return 0;
    }
}
