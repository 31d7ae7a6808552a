using CropSlide.Engine.UI;

namespace CropSlide.Net;

/// <summary>A pooled remote picture with the count of loaders showing it; released by the pool check once idle.</summary>
public sealed class NetTexture
{
    internal NetTexture(string url, UITexture texture)
    {
        this.url = url;
        nativeTexture = texture;
    }

    public string url { get; }

    /// <summary>The toolkit's picture.</summary>
    public UITexture nativeTexture { get; }

    /// <summary>Loaders holding the picture.</summary>
    public int refCount { get; internal set; }

    public bool isDisposed { get; private set; }

    /// <summary>Frees the engine's texture of the picture (and a picture kept in memory).</summary>
    internal void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        nativeTexture.Release();
    }
}

/// <summary>Receives a loaded picture; its reference was already counted for the receiver.</summary>
public delegate void LoaderCompleteCallback(NetTexture texture);

/// <summary>Receives the text of a failure.</summary>
public delegate void LoaderErrorCallback(string error);

/// <summary>One waiting request of <see cref="NetIconManager"/>.</summary>
public sealed class LoaderItem
{
    public string url = "";
    public LoaderCompleteCallback? onSuccess;
    public LoaderErrorCallback? onFail;
}
