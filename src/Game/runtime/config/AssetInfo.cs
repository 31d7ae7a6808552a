namespace CropSlide.Runtime.Config;

/// <summary>An asset <see cref="SAssetsManager"/> has handed out, kept for the rest of the process.</summary>
public sealed class AssetInfo
{
    /// <summary>The loaded asset.</summary>
    public object? assetObj;

    /// <summary>The bundle it came from ("" for the packaged assets).</summary>
    public string bundleName = "";
}
