using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Config;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Language;


/// <summary>
/// The language table and the display language: stored choice, else the device language, else English. It writes
/// the texts of every registered view in place, swaps the UI toolkit's default font per language and tells
/// subscribers when the language changes. Set up lazily on the first use of any static operation. Main thread only.
/// </summary>
public sealed partial class LanguageMgr
{
    public const string TAG = "LanguagePresenter";

    /// <summary>Separator of several keys in one "textKey" cell.</summary>
    public const char Spilit = '#';

    public const string TextKey = "textKey";

    public const string LanguageName = "languageName";

    public const string TextFont = "textFont";

    /// <summary>Preference key of the chosen language.</summary>
    public const string SaveKey = "LanguageMgr_languageKey";

    public const string DefaultLanguageKey = "en";

    /// <summary>The json meta of the language table.</summary>
    public const string ConfigName = "language_config";

    /// <summary>The events of <see cref="listener"/>.</summary>
    public enum EventType
    {
        OnLanguageChange = 0,
    }

    /// <summary>Keyed subscriptions to language changes.</summary>
    public sealed class Listener : SEventDispatch<EventType>
    {
        /// <summary>Calls <paramref name="callback"/> after every language change until <paramref name="objKey"/> is removed.</summary>
        public void OnLanguageChange(object objKey, Action callback) => Add(objKey, EventType.OnLanguageChange, callback);
    }

    private static LanguageMgr _instance = new();
    private static string _languageKey = "";
    private static readonly Dictionary<string, string> _supportTypes = new(StringComparer.Ordinal);
    private static Listener _listener = new();

    /// <summary>The scene view remembered by <see cref="AddObserver"/> with isMainScene.</summary>
    public static UIComponent? m_scene { get; private set; }

    /// <summary>The UI toolkit's default font at set-up: the font of languages whose "textFont" entry is empty.</summary>
    public string InitDefaultFont = "";

    private bool _hadInit;
    private Dictionary<string, Dictionary<string, string>> _languageConfigDict = new(StringComparer.Ordinal);
    private Dictionary<string, List<string>> _textKeyList = new(StringComparer.Ordinal);
    private readonly Dictionary<UIObject, ConfigItem> _observerDict = new(ReferenceEqualityComparer.Instance);

    private LanguageMgr()
    {
    }

    /// <summary>The one manager (not yet set up: the static operations set it up on first use).</summary>
    public static LanguageMgr Instance => _instance;

    /// <summary>Language changes; subscribing does not set the manager up.</summary>
    public static Listener listener => _listener;

    /// <summary>Supported language codes → display names, in table order; { "en" → "English" } without a usable table.</summary>
    public static IReadOnlyDictionary<string, string> supportTypes
    {
        get
        {
            _instance.Init();
            return _supportTypes;
        }
    }

    /// <summary>
    /// The display language. Reading fixes it on first use (stored choice when still supported, else the device
    /// language when supported, else "en") and stores it; writing switches to a supported code and refreshes every
    /// bound text. An unsupported code is logged and changes nothing.
    /// </summary>
    public static string curLanguageKey
    {
        get
        {
            _instance.Init();
            return ResolveLanguage();
        }
        set
        {
            _instance.Init();
            ChangeLanguage(value);
        }
    }

    /// <summary>The display name of the current language.</summary>
    public static string curLanguageName
    {
        get
        {
            var key = curLanguageKey;
            return _supportTypes.GetValueOrDefault(key, key);
        }
    }

    /// <summary>Whether the current language is written right to left.</summary>
    public static bool IsRTLText => curLanguageKey.ToLowerInvariant().Contains("ar", StringComparison.Ordinal);

    /// <summary>
    /// The text of <paramref name="textKey"/> in the current language. False (and no text) for a blank key, a key not
    /// in the table, or a row with no (or an empty) text in that language.
    /// </summary>
    public static bool GetTextByKey(string? textKey, out string result)
    {
        result = "";
        _instance.Init();
        if (string.IsNullOrWhiteSpace(textKey) || !_instance._languageConfigDict.TryGetValue(textKey, out var row)) return false;
        if (!row.TryGetValue(curLanguageKey, out var text) || string.IsNullOrEmpty(text)) return false;
        result = text;
        return true;
    }

    /// <summary>
    /// Shows the text of <paramref name="textKey"/> in <paramref name="textField"/>, or the key itself when it has
    /// none (empty for no key); a left-aligned field is aligned right in a right-to-left language.
    /// </summary>
    public static void SetText(UIText? textField, string? textKey)
    {
        if (textField == null || textField.isDisposed) return;
        textField.text = GetTextByKey(textKey, out var text) ? text : textKey ?? "";
        if (textField.align == TextAlign.Left && IsRTLText) textField.align = TextAlign.Right;
    }

    /// <summary>
    /// The text of <paramref name="key"/> in the stored language code as it is (no resolution); "" after an error
    /// line when the key or the language is missing.
    /// </summary>
    public static string GetLanguageText(string? key)
    {
        _instance.Init();
        if (key != null && _instance._languageConfigDict.TryGetValue(key, out var row) && row.TryGetValue(_languageKey, out var text))
            return text;
        Log.Error("GetLanguageText failed" + "，key=" + key + "，_languageKey=" + _languageKey);
        return "";
    }

    /// <summary>Drops every static of the language manager: the next use sets it up again from the store and the table.</summary>
    public static void Reset()
    {
        _instance = new LanguageMgr();
        _languageKey = "";
        _supportTypes.Clear();
        _listener = new Listener();
        m_scene = null;
        _languageTestBtn = null;
        LanguageFont.Reset();
        LanguageNumbers.Reset();
    }

    /// <summary>Sets the manager up once: fonts, stored code, table, supported languages, test button.</summary>
    public void Init()
    {
        if (_hadInit) return;
        // Set first: the steps below read the language, which comes back here.
        _hadInit = true;
        var rows = LoadRows();
        LanguageFont.Setup(rows, FontNames(rows));
        InitDefaultFont = UIConfig.defaultFont;
        _languageKey = Prefs.GetString(SaveKey, "");
        _languageConfigDict = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        _textKeyList = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (rows.Count == 0)
        {
            _supportTypes.Clear();
            _supportTypes[DefaultLanguageKey] = "English";
            return;
        }
        foreach (var row in rows)
        {
            if (!row.TryGetValue(TextKey, out var cell) || string.IsNullOrWhiteSpace(cell)) continue;
            foreach (var k in cell.Split(Spilit))
            {
                var dot = k.IndexOf('.');
                if (dot >= 0 && dot != k.Length - 1)
                {
                    var com = k[..dot];
                    if (!_textKeyList.TryGetValue(com, out var list)) _textKeyList[com] = list = new List<string>();
                    if (!list.Contains(k)) list.Add(k);
                }
                _languageConfigDict[k] = row;
            }
        }
        _supportTypes.Clear();
        if (_languageConfigDict.TryGetValue(LanguageName, out var names))
        {
            foreach (var (code, name) in names)
                if (code != TextKey) _supportTypes[code] = name;
        }
        else
        {
            // Without the list of languages nothing can be shown but English keys; say so instead of failing.
            Log.Error($"{ConfigName}: the row \"{LanguageName}\" is missing; only English is offered");
        }
        if (_supportTypes.Count == 0) _supportTypes[DefaultLanguageKey] = "English";
        if (Util.IsLog)
        {
            foreach (var (key, row) in _languageConfigDict)
            {
                if (key == TextFont) continue;
                foreach (var code in _supportTypes.Keys)
                    if (!row.ContainsKey(code)) Log.Error("LoadLanguageConfigError:" + key + ", miss:" + code);
            }
        }
        InitTestModeBtn();
    }

    private static List<Dictionary<string, string>> LoadRows()
    {
        var asset = SAssetsManager.instance.LoadJsonMetaAsset(ConfigName);
        if (asset == null)
        {
            Log.Error("Not Found Json File:" + ConfigName);
            return new List<Dictionary<string, string>>();
        }
        return LanguageTable.Parse(asset.text, ConfigName + ".json");
    }

    private static IEnumerable<string> FontNames(List<Dictionary<string, string>> rows)
    {
        foreach (var row in rows)
        {
            if (!row.TryGetValue(TextKey, out var cell) || !cell.Split(Spilit).Contains(TextFont)) continue;
            foreach (var (code, font) in row)
                if (code != TextKey && !string.IsNullOrWhiteSpace(font)) yield return font;
        }
    }

    private static string ResolveLanguage()
    {
        if (!string.IsNullOrWhiteSpace(_languageKey) && _supportTypes.ContainsKey(_languageKey)) return _languageKey;
        var device = DeviceLanguage();
        string code, kind;
        if (string.IsNullOrWhiteSpace(device))
        {
            code = DefaultLanguageKey;
            kind = "Default";
        }
        else
        {
            var lower = device.ToLowerInvariant();
            if (_supportTypes.ContainsKey(lower))
            {
                code = lower;
                kind = "Device";
            }
            else
            {
                code = DefaultLanguageKey;
                kind = "Default";
            }
        }
        _languageKey = code;
        Prefs.SetString(SaveKey, code);
        Prefs.Save();
        TellNative(code);
        _instance.OnLanguageChanged();
        Util.LogDebug(TAG, "GameLanguage First Set --> " + code, "Type=" + kind);
        return _languageKey;
    }

    private static void ChangeLanguage(string? value)
    {
        if (value == ResolveLanguage()) return;
        if (value == null || !_supportTypes.ContainsKey(value))
        {
            Log.Error("GameLanguage This language is not supported: " + value);
            return;
        }
        Util.LogDebug(TAG, "GameLanguage change --> " + value);
        _languageKey = value;
        Prefs.SetString(SaveKey, value);
        Prefs.Save();
        TellNative(value);
        _instance.OnLanguageChanged();
    }

    /// <summary>The device's language code, or "" when no device can be asked; the bridge sets it when the game is put together.</summary>
    public static Func<string> deviceLanguage = () => "";

    /// <summary>Tells the native side the language the player chose; the bridge sets it when the game is put together.</summary>
    public static Action<string> tellNative = _ => { };

    private static string DeviceLanguage() => deviceLanguage();

    private static void TellNative(string code) => tellNative(code);

    private void OnLanguageChanged()
    {
        LanguageNumbers.Apply(_languageKey);
        RefreshDefaultFont();
        RefreshText();
        _listener.EmitEvent(EventType.OnLanguageChange);
    }
}
