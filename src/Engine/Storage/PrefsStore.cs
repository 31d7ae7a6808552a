using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace CropSlide.Engine;

/// <summary>
/// A key-value preference store of ints and strings, kept in memory and written to one file by
/// <see cref="Flush"/>. A flush replaces the file atomically (temporary file, fsync, rename, fsync of
/// the folder), so a crash at any instant leaves the previous or the new content whole; the content
/// before the last flush is kept beside it as a backup. Main thread only.
/// </summary>
public sealed class PrefsStore
{
    private const string Magic = "crop-slide-prefs 1";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>The store file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";

    private PrefsStore(string? path) => FilePath = path;

    /// <summary>A store with no file behind it; <see cref="Flush"/> does nothing.</summary>
    public static PrefsStore InMemory() => new(null);

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A file that can't be read or fails its check is moved
    /// aside under a timestamped name and the backup is used when it is sound; either way an error line
    /// says what happened and the store opens (empty when nothing sound is left).
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> only when the folder itself is unusable.
    /// </summary>
    public static PrefsStore Open(string path)
    {
        var store = new PrefsStore(Path.GetFullPath(path));
        var dir = Path.GetDirectoryName(store.FilePath)!;
        Directory.CreateDirectory(dir);
        TryDelete(store.FilePath + ".tmp");

        var mainState = store.TryLoad(store.FilePath!, out var reason);
        if (mainState == LoadResult.Loaded) return store;

        if (mainState == LoadResult.Corrupt)
        {
            var aside = $"{store.FilePath}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(store.FilePath!, aside, overwrite: true);
                Log.Error($"preference store {store.FilePath} is unreadable ({reason}); moved aside to {aside}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"preference store {store.FilePath} is unreadable ({reason}) and can't be moved aside: {e.Message}");
            }
        }

        store.Clear();
        var backupState = store.TryLoad(store.BackupPath!, out var backupReason);
        if (backupState == LoadResult.Loaded)
        {
            if (mainState == LoadResult.Corrupt)
                Log.Error($"preference store restored from backup {store.BackupPath}");
            else
                Log.Warning($"preference store {store.FilePath} is missing; restored from backup {store.BackupPath}");
            store._dirty = true;
            return store;
        }

        store.Clear();
        if (mainState == LoadResult.Corrupt)
            Log.Error(backupState == LoadResult.Missing
                ? "preference store starts empty: no backup"
                : $"preference store starts empty: backup is unreadable too ({backupReason})");
        return store;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value && !_strings.ContainsKey(key)) return;
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var old) && old == value && !_ints.ContainsKey(key)) return;
        _ints.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count == 0 && _strings.Count == 0) return;
        Clear();
        _dirty = true;
    }

    /// <summary>Number of keys held.</summary>
    public int Count => _ints.Count + _strings.Count;

    /// <summary>Whether there are changes that the file does not hold yet.</summary>
    public bool IsDirty => _dirty;

    /// <summary>
    /// Writes the content to disk when it changed since the last flush. Returns false, after an error line,
    /// when the write failed; the content stays in memory and the next flush tries again.
    /// </summary>
    public bool Flush()
    {
        if (!_dirty || FilePath == null) return true;
        try
        {
            WriteAtomically(Serialize());
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preference store {FilePath} can't be written: {e.Message}");
            return false;
        }
    }

    private void Clear()
    {
        _ints.Clear();
        _strings.Clear();
    }

    private byte[] Serialize()
    {
        var body = new MemoryStream();
        using (var w = new Utf8JsonWriter(body))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _strings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        var bodyBytes = body.ToArray();
        var header = Encoding.ASCII.GetBytes($"{Magic} {Convert.ToHexString(SHA256.HashData(bodyBytes))}\n");
        var all = new byte[header.Length + bodyBytes.Length];
        header.CopyTo(all, 0);
        bodyBytes.CopyTo(all, header.Length);
        return all;
    }

    private void WriteAtomically(byte[] content)
    {
        var tmp = FilePath + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(content);
            fs.Flush(flushToDisk: true);
        }
        // The old content becomes the backup; until the rename below a reader falls back to it.
        if (File.Exists(FilePath)) File.Move(FilePath!, BackupPath!, overwrite: true);
        File.Move(tmp, FilePath!, overwrite: true);
        SyncDirectory(Path.GetDirectoryName(FilePath)!);
    }

    private enum LoadResult
    {
        Loaded,
        Missing,
        Corrupt,
    }

    private LoadResult TryLoad(string path, out string reason)
    {
        reason = "";
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return LoadResult.Missing;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return LoadResult.Corrupt;
        }

        var newline = Array.IndexOf(bytes, (byte)'\n');
        if (newline < 0)
        {
            reason = "no header";
            return LoadResult.Corrupt;
        }
        var header = Encoding.ASCII.GetString(bytes, 0, newline);
        if (!header.StartsWith(Magic + " ", StringComparison.Ordinal))
        {
            reason = "unknown header";
            return LoadResult.Corrupt;
        }
        var body = bytes.AsSpan(newline + 1);
        var expected = header[(Magic.Length + 1)..];
        if (!string.Equals(Convert.ToHexString(SHA256.HashData(body)), expected, StringComparison.OrdinalIgnoreCase))
        {
            reason = "checksum mismatch";
            return LoadResult.Corrupt;
        }
        try
        {
            using var doc = JsonDocument.Parse(body.ToArray());
            foreach (var p in doc.RootElement.GetProperty("ints").EnumerateObject()) _ints[p.Name] = p.Value.GetInt32();
            foreach (var p in doc.RootElement.GetProperty("strings").EnumerateObject())
                _strings[p.Name] = p.Value.GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Clear();
            reason = "bad content: " + e.Message;
            return LoadResult.Corrupt;
        }
        return LoadResult.Loaded;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next flush truncates it.
        }
    }

    private static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var fd = NativeFile.open(dir, 0 /* O_RDONLY */);
        if (fd < 0) return;
        NativeFile.fsync(fd);
        NativeFile.close(fd);
    }

    private static partial class NativeFile
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
