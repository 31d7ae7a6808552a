using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;

namespace CropSlide.Net;

/// <summary>
/// Downloads each remote picture once, shares it between every loader through a pool with reference counts, keeps
/// the file in the disk cache for later runs, and releases pooled pictures no loader uses any more. Requests are
/// answered once each, in the order they came, on the main thread. Lives on the persistent object "NetIconManager".
/// </summary>
public sealed class NetIconManager : Component
{
    public const float POOL_CHECK_TIME = 30;
    public const int MAX_POOL_SIZE = 30;

    /// <summary>The walk of a pool check stops once this many entries are left.</summary>
    private const int PoolFloor = 8;

    private static NetIconManager? _instance;

    private readonly List<LoaderItem> _items = new();
    private readonly Dictionary<string, NetTexture> _pool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _failed = new(StringComparer.Ordinal);
    private NetIconCache? _cache;
    private bool _started;
    private Task<NetIconDownloaded>? _download;
    private float _sinceCheck;

    /// <summary>The manager, created with its persistent object on first use.</summary>
    public static NetIconManager inst
    {
        get
        {
            if (_instance is { isDestroyed: false }) return _instance;
            var host = new SceneObject("NetIconManager");
            SceneManager.DontDestroyOnLoad(host);
            _instance = host.AddComponent<NetIconManager>();
            return _instance;
        }
    }

    /// <summary>The cache folder: the data folder + "/cache_img/"; empty while there is no data folder.</summary>
    public static string filePath => string.IsNullOrEmpty(Application.dataPath) ? "" : Application.dataPath + "/cache_img/";

    /// <summary>Pictures in the pool.</summary>
    public int poolCount => _pool.Count;

    /// <summary>Whether a download is under way.</summary>
    public bool isDownloading => _download != null;

    /// <summary>The pooled picture of an address, or null.</summary>
    public NetTexture? Pooled(string url) => _pool.GetValueOrDefault(url);

    protected override void OnCreate()
    {
        // Without a cache folder pictures are still downloaded and shown, only not kept for later runs.
        var folder = filePath;
        if (folder.Length == 0) return;
        try
        {
            _cache = new NetIconCache(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("NetIconManager: the picture cache can't be opened: " + e.Message);
        }
    }

    /// <summary>Queues a request for <paramref name="url"/>; nothing for an absent address.</summary>
    public void LoadIcon(string? url, LoaderCompleteCallback? onSuccess, LoaderErrorCallback? onFail)
    {
        if (string.IsNullOrEmpty(url)) return;
        _items.Add(new LoaderItem { url = url, onSuccess = onSuccess, onFail = onFail });
        if (!_started) Pump();
    }

    protected override void OnUpdate()
    {
        if (_download is { IsCompleted: true } done)
        {
            _download = null;
            Finish(done.Result);
            Pump();
        }
        _sinceCheck += Time.unscaledDeltaTime;
        if (_sinceCheck >= POOL_CHECK_TIME)
        {
            _sinceCheck = 0;
            CheckPool();
        }
    }

    /// <summary>Answers the queue from the pool and the cache until it is empty or a download has to wait.</summary>
    private void Pump()
    {
        if (_download != null) return;
        _started = true;
        while (_items.Count > 0)
        {
            var item = _items[0];
            if (_pool.TryGetValue(item.url, out var pooled))
            {
                _items.RemoveAt(0);
                Succeed(item, pooled);
                continue;
            }
            var why = _failed.GetValueOrDefault(item.url) ?? Unusable(item.url);
            if (why.Length > 0)
            {
                _items.RemoveAt(0);
                Fail(item, why);
                continue;
            }
            if (FromCache(item.url) is { } cached)
            {
                _items.RemoveAt(0);
                Succeed(item, cached);
                continue;
            }
            _download = NetIconDownload.Start(item.url);
            return;
        }
        _started = false;
        _failed.Clear();
    }

    private static string Unusable(string url) => NetIconDownload.IsWebAddress(url, out var why) ? "" : why;

    private NetTexture? FromCache(string url)
    {
        if (_cache == null) return null;
        var bytes = _cache.Read(url);
        if (bytes == null) return null;
        if (!PictureFile.IsIntact(bytes) || !PictureFile.TryReadHeader(bytes, out _, out var w, out var h))
        {
            Log.Warning($"NetIconManager: the cache file of {NetLogText.Address(url)} is damaged; downloading it again");
            _cache.Delete(url);
            return null;
        }
        return Pool(url, UITexture.FromChecked(_cache.PathOf(url), w, h));
    }

    /// <summary>A download ended: the head of the queue is its request.</summary>
    private void Finish(NetIconDownloaded result)
    {
        var item = _items[0];
        _items.RemoveAt(0);
        if (result.bytes == null)
        {
            // Later requests for the address in this pass share the outcome instead of downloading again.
            _failed[item.url] = result.error;
            Fail(item, result.error);
            return;
        }
        // The picture is shown whether or not its file can be kept; one that can't lives in memory until released.
        var bytes = result.bytes;
        var fits = bytes.Length <= NetSettings.cacheMaxBytes;
        if (!fits) Log.Warning($"NetIconManager: {item.url} is larger than the whole picture cache; it is not kept");
        var written = _cache != null && fits && _cache.Write(item.url, bytes, InUse);
        var texture = written
            ? UITexture.FromChecked(_cache!.PathOf(item.url), result.width, result.height)
            : UITexture.FromMemory(NetIconCache.FileName(item.url), bytes, result.width, result.height);
        Succeed(item, Pool(item.url, texture));
    }

    private bool InUse(string fileName) =>
        _pool.Values.Any(t => t.refCount > 0 && NetIconCache.FileName(t.url) == fileName) ||
        (_items.Count > 0 && NetIconCache.FileName(_items[0].url) == fileName);

    private NetTexture Pool(string url, UITexture texture)
    {
        var t = new NetTexture(url, texture);
        _pool[url] = t;
        return t;
    }

    private static void Succeed(LoaderItem item, NetTexture texture)
    {
        texture.refCount++;
        try
        {
            item.onSuccess?.Invoke(texture);
        }
        catch (Exception e)
        {
            Log.Error($"NetIconManager: the success step of {NetLogText.Address(item.url)} failed: {e.Message}");
        }
    }

    private static void Fail(LoaderItem item, string why)
    {
        try
        {
            item.onFail?.Invoke(why);
        }
        catch (Exception e)
        {
            Log.Error($"NetIconManager: the failure step of {NetLogText.Address(item.url)} failed: {e.Message}");
        }
    }

    /// <summary>
    /// Above <see cref="MAX_POOL_SIZE"/> pictures, releases idle ones (no loader holds them) until eight entries are
    /// left. Cache files stay.
    /// </summary>
    internal void CheckPool()
    {
        if (_pool.Count <= MAX_POOL_SIZE) return;
        var left = _pool.Count;
        var released = new List<string>();
        foreach (var (url, t) in _pool)
        {
            if (t.refCount > 0) continue;
            t.Dispose();
            released.Add(url);
            if (left-- <= PoolFloor + 1) break;
        }
        foreach (var url in released) _pool.Remove(url);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Forgets the manager; its object went with the world (tests).</summary>
    internal static void ResetForTests() => _instance = null;
}
