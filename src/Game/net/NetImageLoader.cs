using CropSlide.Engine.Core;
using CropSlide.Engine.UI;

namespace CropSlide.Net;

/// <summary>
/// The game's loader: web addresses ("http...") are fetched through <see cref="NetIconManager"/>, every other address
/// the toolkit's own way. A picture that arrives after the loader moved to another address, or was disposed, is
/// handed straight back and never shown.
/// </summary>
public sealed class NetImageLoader : UILoader
{
    private NetTexture? _shown;

    /// <summary>Makes design files create this loader.</summary>
    public static void Register() => extension = static () => new NetImageLoader();

    /// <summary>The pooled picture shown now, or null.</summary>
    public NetTexture? shown => _shown;

    protected override void LoadExternal()
    {
        if (!url.StartsWith("http", StringComparison.Ordinal))
        {
            base.LoadExternal();
            return;
        }
        var asked = url;
        NetIconManager.inst.LoadIcon(asked, OnLoadSuccess, error =>
        {
            if (!isDisposed && url == asked) OnLoadFail(error);
            else Log.Warning("load " + NetLogText.Address(asked) + " failed: " + error);
        });
    }

    /// <summary>One fewer loader holds the picture; the pool check releases it once none does.</summary>
    protected override void FreeExternal(UITexture texture)
    {
        if (_shown == null || _shown.nativeTexture != texture) return;
        _shown.refCount--;
        _shown = null;
    }

    /// <summary>Shows the picture, unless the loader no longer asks for it.</summary>
    public void OnLoadSuccess(NetTexture texture)
    {
        if (isDisposed || texture.isDisposed || texture.url != url)
        {
            texture.refCount--;
            return;
        }
        // The picture shown so far is handed back inside this call.
        OnExternalLoadSuccess(texture.nativeTexture);
        _shown = texture;
    }

    public void OnLoadFail(string error)
    {
        Log.Warning("load " + NetLogText.Address(url) + " failed: " + error);
        OnExternalLoadFailed();
    }
}
