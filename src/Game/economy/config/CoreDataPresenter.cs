using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;

namespace CropSlide.Economy.Config;

/// <summary>
/// Chooses, once per run at main-scene entry, the numerical configuration the player uses, pins its version for good,
/// and hands it out afterwards; keeps the A/B switches and tells listeners when they change. Reading the
/// configuration before main-scene entry is a programming error and throws.
/// </summary>
public sealed class CoreDataPresenter : Presenter<CoreDataPresenter>
{
    public const string Tag = "GameCoreConfig";

    /// <summary>Name of the packaged default configuration.</summary>
    public const string DefaultConfigName = "game_core_config";

    /// <summary>The message of the exception raised by a read before main-scene entry.</summary>
    public const string NotDecidedMessage = "没进入主界面，还没确定数值版本，不允许调用数值配置";

    public enum EventType
    {
        OnAbUpdate = 0,
    }

    /// <summary>The configuration's listeners.</summary>
    public sealed class Listener : SEventDispatch<EventType>
    {
        /// <summary>Calls <paramref name="callback"/> whenever the A/B switches were synced.</summary>
        public void OnAbUpdate(object objKey, Action callback) => Add(objKey, EventType.OnAbUpdate, callback);
    }

    public readonly Listener listener = new();

    public override ISRemoveAbleContainer listenerContainer => listener;

    private bool _hadEnterMainScene;
    private GameCoreConfig? _gameCoreConfig;
    private string _gameCoreConfigOriginData = "";
    private GameCoreConfig? _defaultCoreConfig;
    private string _defaultCoreConfigOriginData = "";
    private GameAbData _gameAbData = new();

    public override string logTag => Tag;

    public override int Priority() => 100;

    /// <summary>The configuration in use; throws before main-scene entry.</summary>
    public static GameCoreConfig GameCoreConfig => Instance.coreConfig;

    /// <summary>The raw text of the configuration in use; throws before main-scene entry.</summary>
    public static string GameCoreConfigOriginData => Instance.coreConfigOriginData;

    /// <summary>The current A/B switches.</summary>
    public static GameAbData GameAbData => Instance._gameAbData;

    /// <summary>Whether the version has been decided for this run.</summary>
    public bool hadEnterMainScene => _hadEnterMainScene;

    /// <summary>Whether <see cref="coreConfig"/> can be read now: the version is decided and a configuration exists.</summary>
    public bool isConfigReady => _hadEnterMainScene && (_gameAbData.openAuditMode ? _defaultCoreConfig : _gameCoreConfig) != null;

    /// <summary>
    /// The chosen configuration, or the packaged default while audit mode is on. Throws
    /// <see cref="InvalidOperationException"/> before main-scene entry, and when no configuration exists at all.
    /// </summary>
    public GameCoreConfig coreConfig
    {
        get
        {
            if (!_hadEnterMainScene) throw new InvalidOperationException(NotDecidedMessage);
            var config = _gameAbData.openAuditMode ? _defaultCoreConfig : _gameCoreConfig;
            return config ?? throw new InvalidOperationException("not found default json file:" + DefaultConfigName);
        }
    }

    /// <summary>The raw text of <see cref="coreConfig"/>; throws before main-scene entry.</summary>
    public string coreConfigOriginData
    {
        get
        {
            if (!_hadEnterMainScene) throw new InvalidOperationException(NotDecidedMessage);
            return _gameAbData.openAuditMode ? _defaultCoreConfigOriginData : _gameCoreConfigOriginData;
        }
    }

    public override void OnInit()
    {
        EconomyBridge.addAbListener(GameAbData.AbArray[0], SyncSdkGameData);
        InitData();
        SyncSdkGameData(false);
    }

    /// <summary>Loads the packaged default once, then lets a stored A/B document take over where it may.</summary>
    public void InitData()
    {
        if (_gameCoreConfig != null) return;
        var config = LoadChecked(DefaultConfigName, out var origin, isDefault: true);
        _gameCoreConfig = _defaultCoreConfig = config;
        _gameCoreConfigOriginData = _defaultCoreConfigOriginData = origin;
        if (_gameAbData.Mode == 2 && _gameCoreConfig != null)
            _gameCoreConfig = SGameCoreAbManager.LoadFromAbGameCoreData(_gameCoreConfig, ref _gameCoreConfigOriginData, EconomyJson.Game.GameCoreConfig);
    }

    /// <summary>Decides and pins the version (twice per main-scene start gives the same result as once).</summary>
    public override void OnEnterMainScene()
    {
        if (_gameAbData.Mode == 2 && _gameCoreConfig != null)
        {
            var text = EconomyBridge.getFunAbString(GameAbData.AbServerGame, GameAbData.CoreConfigAbKey, "");
            _gameCoreConfig = SGameCoreAbManager.UpdateAbGameCoreData(_gameCoreConfig, text, ref _gameCoreConfigOriginData, EconomyJson.Game.GameCoreConfig);
            SGameCoreAbManager.SaveGameCoreVersion(_gameCoreConfig);
        }
        else if (_gameAbData.Mode == 1)
        {
            if (_gameCoreConfig == null)
            {
                Util.LogDebug(Tag, "not found default json file:" + DefaultConfigName);
            }
            else
            {
                var pinned = SGameCoreAbManager.GetGameCoreVersion();
                if (pinned == 0)
                {
                    var v = EconomyBridge.getFunAbInt(GameAbData.AbServerGame, GameAbData.CoreConfigAbKey, _gameCoreConfig.version);
                    if (v != _gameCoreConfig.version) UseVersion(v);
                    SGameCoreAbManager.SaveGameCoreVersion(_gameCoreConfig);
                }
                else if (pinned != _gameCoreConfig.version)
                {
                    UseVersion(pinned);
                }
            }
        }
        _hadEnterMainScene = true;
    }

    private void UseVersion(int version)
    {
        var loaded = LoadConfigWithVersion(version, out var origin);
        if (loaded != null) _gameCoreConfig = loaded;
        if (!string.IsNullOrEmpty(origin)) _gameCoreConfigOriginData = origin;
    }

    /// <summary>The packaged variant "game_core_config_" + <paramref name="version"/>; null (and empty text) when missing or unsound.</summary>
    public GameCoreConfig? LoadConfigWithVersion(int version, out string originData)
    {
        var name = DefaultConfigName + "_" + version.ToString(CultureInfo.InvariantCulture);
        var config = LoadChecked(name, out originData, isDefault: false);
        if (config != null) Util.LogDebug(Tag, "load successful json file: " + name, "final version:" + config.version);
        else Util.LogDebug(Tag, "load failed json file: " + name);
        return config;
    }

    // A variant that fails its check is refused (the game stays on what it has); the packaged default is reported but
    // still used when it can be read at all, since there is nothing to fall back to.
    private static GameCoreConfig? LoadChecked(string name, out string originData, bool isDefault)
    {
        originData = "";
        var text = EconomyBridge.loadJsonMetaText(name);
        if (string.IsNullOrEmpty(text)) return null;
        var sound = GameCoreConfigCheck.CheckAndReport(text, name);
        if (!sound && !isDefault) return null;
        try
        {
            var config = GameJson.Deserialize(text, EconomyJson.Game.GameCoreConfig);
            if (config != null) originData = text;
            return config;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error(Util.ToLogMessage(Tag, name + " can't be read: " + e.Message));
            return null;
        }
    }

    /// <summary>Rebuilds the A/B switches from the content of every server name of <see cref="GameAbData.AbArray"/>, then emits <see cref="EventType.OnAbUpdate"/>.</summary>
    public void SyncSdkGameData(bool isCache)
    {
        var data = new GameAbData();
        foreach (var name in GameAbData.AbArray) LoadAbValue(name, data);
        _gameAbData = data;
        Util.LogDebug("GameSyncData", data.ToString());
        listener.EmitEvent(EventType.OnAbUpdate);
    }

    /// <summary>
    /// Copies the members of the A/B content of <paramref name="serverName"/> into the fields of the same name; a
    /// value that does not fit its field is logged and skipped, unknown members are ignored.
    /// </summary>
    public void LoadAbValue(string serverName, GameAbData obj)
    {
        var text = EconomyBridge.getAbContent(serverName);
        if (string.IsNullOrEmpty(text))
        {
            Util.LogDebug(Tag, "GetAbContent:" + serverName, "jsonString is empty");
            return;
        }
        JsonObject? jo = null;
        try
        {
            jo = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            Log.Error("SdkAb->GetAbContent Failed AB ServerName:" + serverName);
        }
        if (jo == null)
        {
            Util.LogDebug(Tag, "SdkAb->GetAbContent Failed jsonObj is null AB ServerName:" + serverName);
            return;
        }

        // The switches' compiled mapping names every settable field; the computed flags have no setter.
        var fields = EconomyJson.Game.GameAbData.Properties;
        foreach (var (key, node) in jo)
        {
            JsonPropertyInfo? field = null;
            foreach (var f in fields)
            {
                if (f.Set == null || f.Name != key) continue;
                field = f;
                break;
            }
            if (field == null) continue;
            if (TryConvert(node, field.PropertyType, out var value))
            {
                field.Set!(obj, value);
                continue;
            }
            var kind = node?.GetValueKind().ToString() ?? "Null";
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "SdkAb->Failed Set AB ServerName:{0}, AB Key:{1}, Value:{2}, Value Type:{3}", serverName, key,
                node?.ToJsonString() ?? "null", kind));
        }
    }

    private static bool TryConvert(JsonNode? node, Type type, out object? value)
    {
        value = null;
        if (node is not JsonValue v) return false;
        var kind = v.GetValueKind();
        if (type == typeof(string))
        {
            value = kind == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString();
            return true;
        }
        if (kind != JsonValueKind.Number) return false;
        var element = v.GetValue<JsonElement>();
        if (type == typeof(int))
        {
            if (element.TryGetInt32(out var i))
            {
                value = i;
                return true;
            }
            // A whole number written with a fraction part (2.0) is still that number; 2.5 is not an int.
            var d = element.GetDouble();
            if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
            value = (int)d;
            return true;
        }
        if (type == typeof(float))
        {
            value = (float)element.GetDouble();
            return true;
        }
        return false;
    }
}
