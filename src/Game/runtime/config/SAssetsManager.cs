using System.Text.Json;
using CropSlide.Engine.Content;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Config;

/// <summary>
/// Finds json metas: in the content bundle listed by the catalogue "AssetBuildResult" ("jsonmeta_ept" before
/// "jsonmeta"), or among the packaged assets under "jsonmeta/" when neither is listed. Every bundle it opened (or
/// failed to open) and every asset it handed out is kept for the rest of the process. Main thread only.
/// </summary>
public sealed class SAssetsManager
{
    /// <summary>The packaged text asset that lists the bundles.</summary>
    public const string AssetBuildResultName = "AssetBuildResult";

    /// <summary>The packaged folder of json metas, used when no json meta bundle is listed.</summary>
    public const string JsonMetaFolder = "jsonmeta/";

    /// <summary>The plain json meta bundle.</summary>
    public const string JsonMetaBundle = "jsonmeta";

    /// <summary>The encrypted json meta bundle, preferred when both are listed.</summary>
    public const string JsonMetaEncryptedBundle = "jsonmeta_ept";

    /// <summary>The key the content pipeline encrypts bundles with (16 printable ASCII characters).</summary>
    public const string DefaultBundleDecryptKey = "CropSlideJsonKey";

    /// <summary>A bundle whose name ends with one of these is encrypted.</summary>
    public static readonly IReadOnlyList<string> EncryptedSuffixes = Array.AsReadOnly(new[] { "_ept_fui_bundle", "_ept_bundle", "_ept" });

    private static SAssetsManager? _instance;

    private readonly Dictionary<string, AssetBundle?> _bundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _bundleNameTags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetInfo> _allAssets = new(StringComparer.Ordinal);
    private bool _isLoadedStreamingAssets;
    private string[] _assetBundleNameList = Array.Empty<string>();

    // Editors read the json metas straight from the source folder; this application has no editor.
    private readonly bool _loadFromAssetDatabase = false;

    /// <summary>The one manager, created on first use.</summary>
    public static SAssetsManager instance => _instance ??= new SAssetsManager();

    /// <summary>The key encrypted bundles are opened with; a build setting shared with the tool that makes them.</summary>
    public static string bundleDecryptKey { get; set; } = DefaultBundleDecryptKey;

    /// <summary>The bundle names the catalogue lists (empty until it is read, or when it is missing or unreadable).</summary>
    public IReadOnlyList<string> assetBundleNameList => _assetBundleNameList;

    /// <summary>Whether <paramref name="bundleName"/> ends with an encrypted suffix.</summary>
    public static bool IsEncryptedName(string bundleName)
    {
        foreach (var suffix in EncryptedSuffixes)
            if (bundleName.EndsWith(suffix, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Reads the catalogue, once per process (later calls do nothing, whatever the first found). A missing catalogue
    /// leaves it empty; an unreadable one is logged and leaves it empty.
    /// </summary>
    public void LoadStreamingAssets()
    {
        if (_isLoadedStreamingAssets) return;
        _isLoadedStreamingAssets = true;
        // No catalogue is the ordinary case of a game without bundles, not an error.
        if (!Resources.Exists(AssetBuildResultName)) return;
        var text = Resources.LoadText(AssetBuildResultName);
        if (text == null) return;
        AssetBuildResult? result;
        try
        {
            result = GameJson.Deserialize(text, RuntimeJson.Game.AssetBuildResult);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"{AssetBuildResultName} can't be read: {e.Message}");
            return;
        }
        if (result == null)
        {
            Log.Error($"{AssetBuildResultName} can't be read: the document is null");
            return;
        }
        var names = new List<string>();
        foreach (var name in result.allAssetBundleNames ?? Array.Empty<string>())
        {
            if (string.IsNullOrWhiteSpace(name) || _bundleNameTags.ContainsKey(name)) continue;
            names.Add(name);
            _bundleNameTags[name] = IsEncryptedName(name) ? 1 : 0;
        }
        _assetBundleNameList = names.ToArray();
    }

    /// <summary>
    /// The json meta <paramref name="name"/> (no extension) as text, or null when it can't be found. A found asset is
    /// kept, so later calls return the same object without touching the bundle or the files again.
    /// </summary>
    public TextAsset? LoadJsonMetaAsset(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var path = JsonMetaFolder + name;
        if (_allAssets.TryGetValue(path, out var known)) return known.assetObj as TextAsset;
        LoadStreamingAssets();

        TextAsset? asset;
        string bundleName;
        var hasEncrypted = _bundleNameTags.ContainsKey(JsonMetaEncryptedBundle);
        if (_loadFromAssetDatabase || (!hasEncrypted && !_bundleNameTags.ContainsKey(JsonMetaBundle)))
        {
            asset = LoadPackaged(path);
            bundleName = "";
        }
        else
        {
            var bundle = LoadBundle(hasEncrypted ? JsonMetaEncryptedBundle : JsonMetaBundle);
            if (Util.IsLog) Util.nativeLog("LoadBundle jsonmeta:" + name);
            asset = bundle?.LoadAsset(name + ".json");
            bundleName = JsonMetaBundle;
        }

        // Nothing is kept for a missing file: asking again looks again (the opened bundle itself is kept).
        if (asset == null) return null;
        var info = new AssetInfo { assetObj = asset, bundleName = bundleName };
        _allAssets[path] = info;
        _allAssets[path + ".json"] = info;
        return asset;
    }

    /// <summary>
    /// The bundle <paramref name="bundleName"/> from the streaming-assets folder, opened with
    /// <see cref="bundleDecryptKey"/> when the catalogue tags it encrypted. The outcome is kept: a bundle that
    /// could not be opened is logged once and stays null.
    /// </summary>
    public AssetBundle? LoadBundle(string bundleName)
    {
        LoadStreamingAssets();
        if (string.IsNullOrEmpty(bundleName)) return null;
        if (_bundles.TryGetValue(bundleName, out var opened)) return opened;
        if (!_bundleNameTags.TryGetValue(bundleName, out var tag))
        {
            Log.Error("LoadBundle failed not found bundleName:" + bundleName);
            tag = 0;
        }
        var bundle = AssetBundle.LoadFromStreamingAssets(bundleName, tag == 1 ? bundleDecryptKey : null);
        _bundles[bundleName] = bundle;
        return bundle;
    }

    /// <summary>Whether <paramref name="bundleName"/> was opened and can be read.</summary>
    public bool isBundleLoaded(string bundleName) =>
        bundleName != null && _bundles.TryGetValue(bundleName, out var bundle) && bundle != null;

    /// <summary>Forgets the catalogue, the opened bundles and handed-out assets, and restores the key (a fresh world for tests).</summary>
    public static void Reset()
    {
        _instance = null;
        bundleDecryptKey = DefaultBundleDecryptKey;
    }

    private static TextAsset? LoadPackaged(string path)
    {
        // Checked first so that a missing json meta gives one line (the caller's), not the engine's as well.
        if (!Resources.Exists(path)) return null;
        var bytes = Resources.LoadBytes(path);
        return bytes == null ? null : new TextAsset(path, bytes);
    }
}
