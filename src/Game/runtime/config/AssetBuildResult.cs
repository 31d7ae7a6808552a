namespace CropSlide.Runtime.Config;

/// <summary>The bundle catalogue, the packaged text asset "AssetBuildResult": the file names of the bundles in the streaming-assets folder.</summary>
public sealed class AssetBuildResult
{
    /// <summary>Bundle file names; a name ending in an encrypted suffix (see <see cref="SAssetsManager.EncryptedSuffixes"/>) is opened with the key.</summary>
    public string[] allAssetBundleNames = Array.Empty<string>();
}
