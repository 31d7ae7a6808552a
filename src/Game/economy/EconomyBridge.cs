using CropSlide.Engine.Core;
using CropSlide.Runtime.Config;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Bridge;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Economy;

/// <summary>
/// The economy's calls into the native SDK and the json metas, gathered in one place. Every member calls the real
/// service (<see cref="Sdk.Sdk"/>, <see cref="SdkAb"/>, <see cref="SdkTrack"/>, <see cref="SAssetsManager"/>); a test
/// may replace single members to stage a country, an A/B content or a configuration. <see cref="Reset"/> restores
/// the real calls. Before the bridge is started every member gives the neutral answer (empty, the default, nothing sent).
/// </summary>
public static class EconomyBridge
{
    /// <summary>The network country code of the device; empty when unknown.</summary>
    public static Func<string> netCountryCode = null!;

    /// <summary>Tells the native side the display currency (symbol, rate, decimals).</summary>
    public static Action<string, float, int> setAppCurrency = null!;

    /// <summary>Whether the native side asks for diagnostic lines.</summary>
    public static Func<bool> needLog = null!;

    /// <summary>A string member of A/B content by server name and key, or the default.</summary>
    public static Func<string, string, string, string> getFunAbString = null!;

    /// <summary>An int member of A/B content by server name and key, or the default.</summary>
    public static Func<string, string, int, int> getFunAbInt = null!;

    /// <summary>The raw A/B JSON text of one server name; empty when there is none.</summary>
    public static Func<string, string> getAbContent = null!;

    /// <summary>Registers a callback for new A/B content of a server name.</summary>
    public static Action<string, AbAction> addAbListener = null!;

    /// <summary>The money-feature flag of the A/B content.</summary>
    public static Func<bool> allowGameFun = null!;

    /// <summary>Sends a tracking event of source 512 with one value.</summary>
    public static Action<string, string> track512Commit = null!;

    /// <summary>The raw text of a json meta by name; empty after the error line "Not Found Json File:" when it is missing.</summary>
    public static Func<string, string> loadJsonMetaText = null!;

    static EconomyBridge() => Reset();

    /// <summary>Puts the real services back (a fresh world for tests).</summary>
    public static void Reset()
    {
        _warnedNotStarted = false;
        netCountryCode = () => Started() ? Sdk.Bridge.Sdk.GetNetCountryCode() ?? "" : "";
        setAppCurrency = (symbol, rate, decimals) =>
        {
            if (Started()) Sdk.Bridge.Sdk.SetAppCurrency(symbol, rate, decimals);
        };
        needLog = () => Started() ? Sdk.Bridge.Sdk.NeedLog() : Util.IsLog;
        getFunAbString = (server, key, d) => Started() ? SdkAb.GetFunAb(server, key, d) ?? d : d;
        getFunAbInt = (server, key, d) => Started() ? SdkAb.GetFunAb(server, key, d) : d;
        getAbContent = name => Started() ? Sdk.Bridge.Sdk.GetAbContent(name) ?? "" : "";
        addAbListener = (server, action) =>
        {
            if (Started()) SdkAb.AddAbListener(server, action);
        };
        allowGameFun = () => Started() && SdkAb.AllowGameFun();
        track512Commit = (name, value) =>
        {
            if (Started()) SdkTrack.Track512Commit(name, value, null, null);
        };
        loadJsonMetaText = LoadJsonMetaText;
    }

    private static bool _warnedNotStarted;

    // The ad presenter starts the bridge before any presenter loads; a run without it (a test of another feature, a
    // tool) gets the neutral answers of a missing native side instead of an exception, with one warning.
    private static bool Started()
    {
        if (Mgr.Instance.IsInit) return true;
        if (!_warnedNotStarted)
        {
            _warnedNotStarted = true;
            Log.Warning("Economy: the native SDK bridge is not started; neutral values are used");
        }
        return false;
    }

    private static string LoadJsonMetaText(string name)
    {
        var asset = SAssetsManager.instance.LoadJsonMetaAsset(name);
        if (asset != null) return asset.text;
        Log.Error("Not Found Json File:" + name);
        return "";
    }
}
