using CropSlide.Engine.Core;
using CropSlide.Net.Encrypt;

namespace CropSlide.Net;

/// <summary>
/// The picture cache folder: one file per address, named by the MD5 of the address, holding the bytes as received.
/// Files are written whole or not at all (a temporary file renamed into place), and the folder is kept under
/// <see cref="NetSettings.cacheMaxBytes"/> by dropping the least recently used files. Main thread.
/// </summary>
internal sealed class NetIconCache
{
    private const string PartSuffix = ".part";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private long _total;
    private long _clock;

    private sealed class Entry(long size, long used)
    {
        public long size = size;
        public long used = used;
    }

    public NetIconCache(string folder)
    {
        this.folder = folder;
        Directory.CreateDirectory(folder);
        var files = new DirectoryInfo(folder).GetFiles();
        foreach (var f in files.Where(f => f.Name.EndsWith(PartSuffix, StringComparison.Ordinal)))
        {
            // Left by a run that ended while writing it.
            TryDelete(f.FullName);
        }
        foreach (var f in files.Where(f => IsCacheName(f.Name)).OrderBy(f => f.LastWriteTimeUtc))
        {
            _entries[f.Name] = new Entry(f.Length, ++_clock);
            _total += f.Length;
        }
    }

    public string folder { get; }

    /// <summary>Bytes of the cached files.</summary>
    public long totalBytes => _total;

    public int count => _entries.Count;

    /// <summary>
    /// The MD5 name of an address. Non-ASCII characters are first percent-encoded, so that two addresses that differ
    /// only there do not share a file; for plain ASCII addresses this is the MD5 of the address itself.
    /// </summary>
    public static string FileName(string url)
    {
        var ascii = url.All(char.IsAscii) ? url : Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : Uri.EscapeDataString(url);
        return MD5Helper.CreateMD5(ascii);
    }

    public string PathOf(string url) => Path.Combine(folder, FileName(url));

    /// <summary>The cached bytes of the address, or null; a hit counts as a use.</summary>
    public byte[]? Read(string url)
    {
        var name = FileName(url);
        if (!_entries.TryGetValue(name, out var entry)) return null;
        var path = Path.Combine(folder, name);
        try
        {
            var bytes = File.ReadAllBytes(path);
            entry.used = ++_clock;
            // The next run orders its files by this time.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Forget(name);
            return null;
        }
    }

    /// <summary>Removes the file of the address.</summary>
    public void Delete(string url)
    {
        var name = FileName(url);
        TryDelete(Path.Combine(folder, name));
        Forget(name);
    }

    /// <summary>
    /// Stores the bytes of the address whole (temporary file, then rename) and drops the least recently used other
    /// files until the folder is under its cap; files of pictures in use go last. False (logged) when it can't be written.
    /// </summary>
    public bool Write(string url, byte[] bytes, Func<string, bool> inUse)
    {
        var name = FileName(url);
        var path = Path.Combine(folder, name);
        var part = path + "." + Guid.NewGuid().ToString("N")[..8] + PartSuffix;
        try
        {
            using (var f = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(part);
            Log.Warning($"NetIconManager: cache file {name} can't be written: {e.Message}");
            return false;
        }
        Forget(name);
        _entries[name] = new Entry(bytes.Length, ++_clock);
        _total += bytes.Length;
        Evict(name, inUse);
        return true;
    }

    private void Evict(string keep, Func<string, bool> inUse)
    {
        if (_total <= NetSettings.cacheMaxBytes) return;
        var byAge = _entries.Where(e => e.Key != keep).OrderBy(e => inUse(e.Key) ? 1 : 0).ThenBy(e => e.Value.used).Select(e => e.Key).ToList();
        foreach (var name in byAge)
        {
            if (_total <= NetSettings.cacheMaxBytes) break;
            TryDelete(Path.Combine(folder, name));
            Forget(name);
        }
    }

    private void Forget(string name)
    {
        if (_entries.Remove(name, out var old)) _total -= old.size;
    }

    private static bool IsCacheName(string name) => name.Length == 32 && name.All(char.IsAsciiHexDigitUpper);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"NetIconManager: {path} can't be deleted: {e.Message}");
        }
    }
}
