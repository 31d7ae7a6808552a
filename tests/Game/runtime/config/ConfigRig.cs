using System.Text;
using CropSlide.Engine.Content;
using CropSlide.Engine.Core;

namespace CropSlide.Tests.Runtime.Config;

/// <summary>A fresh world whose packaged assets (and streaming-assets folder inside them) live in a temporary folder.</summary>
internal sealed class ConfigRig : IDisposable
{
    private readonly string _oldAssets = Application.assetsPath;

    public ConfigRig()
    {
        Host = new TestHost();
        Assets = Directory.CreateTempSubdirectory("crop-slide-config-").FullName;
        Application.assetsPath = Assets;
    }

    public TestHost Host { get; }

    public string Assets { get; }

    public string Streaming => Application.streamingAssetsPath;

    /// <summary>Writes a packaged asset at <paramref name="path"/> (relative to the assets folder).</summary>
    public ConfigRig Packaged(string path, string text)
    {
        var file = Path.Combine(Assets, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    /// <summary>Writes the catalogue listing <paramref name="bundleNames"/>.</summary>
    public ConfigRig Catalogue(params string[] bundleNames) =>
        Packaged("AssetBuildResult.json", "{\"allAssetBundleNames\":[" + string.Join(",", bundleNames.Select(n => "\"" + n + "\"")) + "]}");

    /// <summary>Writes a bundle of json files (short name, text) to the streaming-assets folder.</summary>
    public ConfigRig Bundle(string name, string? key, params (string meta, string json)[] metas) =>
        BundleBytes(name, AssetBundle.Build(metas.Select(m => new KeyValuePair<string, byte[]>(m.meta + ".json", Encoding.UTF8.GetBytes(m.json))), key));

    public ConfigRig BundleBytes(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Streaming);
        File.WriteAllBytes(Path.Combine(Streaming, name), bytes);
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        Application.assetsPath = _oldAssets;
        Directory.Delete(Assets, recursive: true);
    }
}
