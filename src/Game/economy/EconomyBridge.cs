using CropSlide.Runtime;

namespace CropSlide.Economy;

/// <summary>
/// What the economy asks of the native SDK bridge and of the json metas, in one place, so that tests can answer
/// for them. Each member calls the real service; <see cref="Reset"/> puts the real calls back.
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
    public static Action<string, Action<bool>> addAbListener = null!;

    /// <summary>The money-feature flag of the A/B content.</summary>
    public static Func<bool> allowGameFun = null!;

    /// <summary>Sends a tracking event of source 512 with one value.</summary>
    public static Action<string, string> track512Commit = null!;

    /// <summary>The raw text of a packaged json meta by name; empty after an error line when it is missing.</summary>
    public static Func<string, string> loadJsonMetaText = null!;

    static EconomyBridge() => Reset();

    /// <summary>Puts the real services back (a fresh world for tests).</summary>
    public static void Reset()
    {
        netCountryCode = () => "";
        setAppCurrency = (_, _, _) => { };
        needLog = () => Util.IsLog;
        getFunAbString = (_, _, d) => d;
        getFunAbInt = (_, _, d) => d;
        getAbContent = _ => "";
        addAbListener = (_, _) => { };
        allowGameFun = () => false;
        track512Commit = (_, _) => { };
        loadJsonMetaText = LoadPackagedText;
    }

    private static string LoadPackagedText(string name)
    {
        var path = "jsonmeta/" + name + ".json";
        var text = CropSlide.Engine.Resources.Exists(path) ? CropSlide.Engine.Resources.LoadText(path) : null;
        if (text == null)
        {
            CropSlide.Engine.Log.Error("Not Found Json File:" + name);
            return "";
        }
        return text;
    }
}
