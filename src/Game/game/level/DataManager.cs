using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using CropSlide.Engine.Content;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Utils;

namespace CropSlide.Game.Level;

/// <summary>
/// The level reader of the game scene: when created it reads "LvConfig/game_map_config" once, decrypts
/// and parses it into <see cref="data_json"/>, and serves levels by kind and index for the whole run.
/// Main thread only. Levels that can't be built are dropped at load, each reported with its kind and index.
/// </summary>
public sealed class DataManager : Component
{
    /// <summary>Tag of this reader's log lines.</summary>
    public const string LogTag = "CH.DataManager";

    /// <summary>Resource path of the level file, without extension.</summary>
    public const string data_filePath = "LvConfig/game_map_config";

    /// <summary>Default of <see cref="data_encryption_key"/>.</summary>
    public const string DefaultEncryptionKey = "52841963074185296307418529630741";

    /// <summary>Key string of the level file (32 ASCII characters give the AES-256 key).</summary>
    public static string data_encryption_key = DefaultEncryptionKey;

    /// <summary>
    /// Reads a text resource by path, null when it is missing. Defaults to the engine's packaged assets;
    /// tests replace it.
    /// </summary>
    public static Func<string, string?> textLoader = Resources.LoadText;

    /// <summary>The one reader of the scene, set when it is created; null before.</summary>
    public static DataManager? Instance { get; private set; }

    /// <summary>The parsed level file, or null when loading failed.</summary>
    public Data_Json? data_json;

    /// <summary>The level file as the start-up check read it; the next reader takes it instead of reading the file again.</summary>
    public static Data_Json? preloaded;

    protected override void OnCreate()
    {
        Instance = this;
        data_json = preloaded ?? LoadLevels();
        preloaded = null;
        // The pars belong to this level file: read with it, checked against it.
        ParTable.Load(data_json);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Puts the statics back to their defaults (tests).</summary>
    public static void ResetStatics()
    {
        Instance = null;
        preloaded = null;
        data_encryption_key = DefaultEncryptionKey;
        textLoader = Resources.LoadText;
        ParTable.ResetStatics();
    }

    /// <summary>Number of normal levels (<paramref name="bNormal"/> true) or reward levels; 0 when nothing was loaded.</summary>
    public int GetMapDataCount(bool bNormal)
    {
        if (data_json == null) return 0;
        return (bNormal ? data_json.data_map_normal : data_json.data_map_reward).Count;
    }

    /// <summary>
    /// The level of that kind at <paramref name="lv"/> clamped to 0 … count − 1, shared with every caller
    /// (read only). Null, with an error logged, when the list is empty or nothing was loaded.
    /// </summary>
    public Data_Map? GetMap(bool bNormal, int lv)
    {
        var list = data_json == null ? null : bNormal ? data_json.data_map_normal : data_json.data_map_reward;
        if (list == null || list.Count == 0)
        {
            Log.Error($"{LogTag}->GetMap: no {(bNormal ? "normal" : "reward")} levels");
            return null;
        }
        return list[Math.Clamp(lv, 0, list.Count - 1)];
    }

    /// <summary>Base64-decodes and decrypts <paramref name="text"/> with <paramref name="key"/>; the empty string on any failure.</summary>
    public static string Decrypt(string? text, string? key) => LevelCipher.Decrypt(text, key);

    /// <summary>
    /// Loads the resource at <paramref name="path"/>, decrypts it with <see cref="data_encryption_key"/> and
    /// parses the JSON into a <typeparamref name="T"/>; null (logged) when it is missing, fails to decrypt or
    /// fails to parse. Debug lines are written while <see cref="Util.IsLog"/> is on.
    /// </summary>
    public static T? Load<T>(string path, JsonTypeInfo<T> type) where T : class
    {
        string? text;
        string? fault = null;
        try
        {
            text = textLoader(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text = null;
            fault = $"can't be read: {e.GetType().Name}: {e.Message}";
        }
        T? result = null;
        if (string.IsNullOrEmpty(text))
        {
            Util.LogDebug(LogTag, "Load():错误日志：读取文档错误.");
            fault ??= "is missing or empty";
        }
        else
        {
            Util.LogDebug(LogTag, "Load():日志：读取文档成功. " + path);
            var json = LevelCipher.Decrypt(text, data_encryption_key, out var decryptFault);
            if (json.Length == 0)
            {
                Util.LogDebug(LogTag, "Load():日志：Json解密失败.");
                fault = "can't be decrypted: " + decryptFault;
            }
            else
            {
                result = Parse(json, type, out fault);
            }
        }
        // The reason is logged whether or not the debug lines are on: without levels the game has nothing to play.
        if (result == null) Log.Error($"{LogTag}->Load: {path} {fault ?? "holds no data"}".ReplaceLineEndings(" "));
        if (result == null && Util.IsLog) Log.Warning($"{LogTag}  配置获取出错，请查询路径！");
        return result;
    }

    /// <summary>
    /// Loads the level file and keeps only the levels the game can build; every dropped level is logged
    /// as an error with its kind and index. Null when the file can't be read, decrypted or parsed.
    /// </summary>
    public static Data_Json? LoadLevels(string path = data_filePath)
    {
        var data = Load(path, PlayJson.Game.Data_Json);
        return data == null ? null : Sanitize(data);
    }

    /// <summary>Decrypts and parses level file text without touching resources; null on any failure (not logged).</summary>
    public static Data_Json? Decode(string? text, string? key)
    {
        var json = Decrypt(text, key);
        return json.Length == 0 ? null : Parse(json, PlayJson.Game.Data_Json, out _);
    }

    /// <summary>Serialises and encrypts <paramref name="data"/> into level file text; the same data and key always give the same text.</summary>
    public static string Encode(Data_Json data, string key) => LevelCipher.Encrypt(GameJson.Serialize(data, PlayJson.Game.Data_Json), key);

    /// <summary>Drops the levels that can't be built (logged with kind and index) and fills absent lists.</summary>
    public static Data_Json Sanitize(Data_Json data)
    {
        data.data_map_normal = Keep(data.data_map_normal, "normal");
        data.data_map_reward = Keep(data.data_map_reward, "reward");
        return data;
    }

    private static List<Data_Map> Keep(List<Data_Map>? list, string kind)
    {
        var kept = new List<Data_Map>(list?.Count ?? 0);
        if (list == null) return kept;
        for (var i = 0; i < list.Count; i++)
        {
            var fault = LevelCheck.BuildFault(list[i]);
            if (fault == null) kept.Add(list[i]);
            else Log.Error($"{LogTag}->{kind} level {i} is not built: {fault}");
        }
        return kept;
    }

    private static T? Parse<T>(string json, JsonTypeInfo<T> type, out string? fault) where T : class
    {
        fault = null;
        try
        {
            return GameJson.Deserialize(json, type);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            fault = "is not a level file: " + e.Message;
            return null;
        }
    }
}
