using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Utils;

namespace CropSlide.Economy.Config;

/// <summary>
/// Stores and checks A/B-delivered numerical configurations and the pinned version in the preference store. A player
/// keeps one version for life; within it a delivered document replaces the current one only when its revision is newer
/// and the current revision is at least its minimum. A document that fails its check is never used or stored.
/// </summary>
public static class SGameCoreAbManager
{
    public const string Tag = "GameCoreAbManager";

    /// <summary>Preference key of the pinned version (0 = not pinned).</summary>
    public const string PlayCoreDataVersionKey = "PlayCoreDataVersion";

    /// <summary>Preference key of the last accepted A/B document, Base64 of its UTF-8 JSON, exactly as delivered.</summary>
    public const string AbGameCoreDataKey = "AbGameCoreData";

    /// <summary>The pinned version; 0 when none.</summary>
    public static int GetGameCoreVersion() => Prefs.GetInt(PlayCoreDataVersionKey, 0);

    /// <summary>Pins the version of <paramref name="coreConfig"/> when none is pinned; a pinned version never changes here.</summary>
    public static void SaveGameCoreVersion<T>(T coreConfig) where T : class, ISGameCoreVersion
    {
        var pinned = GetGameCoreVersion();
        if (pinned == 0)
        {
            pinned = coreConfig.GetVersion();
            Prefs.SetInt(PlayCoreDataVersionKey, pinned);
            Prefs.Save();
        }
        Util.LogDebug(Tag, "TagGameCoreVersion, PlayCoreDataVersion:" + pinned);
    }

    /// <summary>The stored A/B document when it may be used in place of <paramref name="coreConfig"/>, else <paramref name="coreConfig"/>.</summary>
    public static T LoadFromAbGameCoreData<T>(T coreConfig, ref string originData, JsonTypeInfo<T> type) where T : class, ISGameCoreVersion
    {
        var stored = Prefs.GetString(AbGameCoreDataKey, "");
        if (string.IsNullOrEmpty(stored))
        {
            Util.LogDebug(Tag, "sp AbGameCoreData is empty");
            return coreConfig;
        }
        var pinned = GetGameCoreVersion();
        if (!TryDecode(stored, "stored A/B configuration", type, out var sp, out var json)) return coreConfig;

        if (pinned != 0 && pinned != coreConfig.GetVersion())
        {
            Util.LogDebug(Tag, "use sp data, initVersion:" + coreConfig.GetVersion(), "!= playVersion:" + pinned);
        }
        else
        {
            if (pinned != 0 && sp.GetVersion() != pinned) return coreConfig;
            if (coreConfig.GetSubVersion() < sp.GetMinSubVersion() || coreConfig.GetSubVersion() >= sp.GetSubVersion())
            {
                Util.LogDebug(Tag, "not use sp data:version is wrong");
                return coreConfig;
            }
        }
        originData = json;
        return sp;
    }

    /// <summary>
    /// A newly delivered A/B document (Base64 of UTF-8 JSON) when it may replace <paramref name="coreConfig"/>: same
    /// version as the pinned one (or any version when none is pinned), a newer revision, and a minimum revision the
    /// current one meets. An accepted document is stored as delivered.
    /// </summary>
    public static T UpdateAbGameCoreData<T>(T coreConfig, string? adGameCoreStr, ref string originData, JsonTypeInfo<T> type) where T : class, ISGameCoreVersion
    {
        var play = GetGameCoreVersion();
        if (string.IsNullOrEmpty(adGameCoreStr))
        {
            Util.LogDebug(Tag, "ab game_core_data is empty");
            return coreConfig;
        }
        if (!TryDecode(adGameCoreStr, "delivered A/B configuration", type, out var ab, out var json)) return coreConfig;
        if (play == 0)
        {
            play = ab.GetVersion();
            Util.LogDebug(Tag, "playVersion is 0 force set to ab version:" + play);
        }
        if (play == ab.GetVersion() && coreConfig.GetSubVersion() >= ab.GetMinSubVersion() &&
            coreConfig.GetSubVersion() < ab.GetSubVersion())
        {
            Util.LogDebug(Tag, "set ok player pref AbGameCoreData");
            Prefs.SetString(AbGameCoreDataKey, adGameCoreStr);
            Prefs.Save();
            originData = json;
            return ab;
        }
        Util.LogDebug(Tag, "not update to player pref:version is wrong");
        return coreConfig;
    }

    /// <summary>
    /// Decodes Base64 → UTF-8 → JSON, checks it as a numerical configuration when <typeparamref name="T"/> is one, and
    /// parses it; false after an error line on any failure.
    /// </summary>
    private static bool TryDecode<T>(string base64, string document, JsonTypeInfo<T> type, out T value, out string json) where T : class
    {
        value = null!;
        json = "";
        try
        {
            json = Encoding.UTF8.GetString(Convert.FromBase64String(base64));
            if (typeof(GameCoreConfig).IsAssignableFrom(typeof(T)) && !GameCoreConfigCheck.CheckAndReport(json, document))
                return false;
            var parsed = GameJson.Deserialize(json, type);
            if (parsed == null) return false;
            value = parsed;
            return true;
        }
        catch (Exception e) when (e is FormatException or JsonException or ArgumentException or NotSupportedException
                                      or InvalidOperationException)
        {
            Log.Error(Util.ToLogMessage(Tag, document + " can't be read: " + e.Message));
            return false;
        }
    }
}
