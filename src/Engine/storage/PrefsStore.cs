using System.Buffers;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.Storage;

/// <summary>
/// A key-value preference store of ints and strings, kept in memory and written to one file by
/// <see cref="Flush"/>. A flush replaces the file atomically (temporary file, fsync, rename, fsync of
/// the folder), so a crash at any instant leaves the previous or the new content whole; the content
/// before the last flush is kept beside it as a backup. A key holds one value: setting an int replaces
/// a string under the same key and the other way round. Main thread only.
/// </summary>
public sealed partial class PrefsStore
{
    private const string Magic = "crop-slide-prefs 1";

    /// <summary>Far above any store the game writes; a larger file is not read.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Keeps non-ASCII text readable in the file; the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;
    private ArrayBufferWriter<byte>? _body;
    private Utf8JsonWriter? _json;

    // Whether the file at FilePath is known to be whole (we loaded or wrote it). Only such a file may
    // become the backup: one that failed its check and could not be moved aside must not push a good
    // backup out.
    private bool _mainIsSound;

    private bool _backupHeld;

    /// <summary>The store file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>The file holding the content before the last flush, or null for an in-memory store.</summary>
    public string? BackupPath => FilePath == null ? null : FilePath + ".bak";

    private string TempPath => FilePath + ".tmp";

    private string StagedBackupPath => FilePath + ".bak.new";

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
        var main = store.FilePath!;
        var backup = store.BackupPath!;
        Directory.CreateDirectory(Path.GetDirectoryName(main)!);
        // Leftover temporary files are an interrupted flush; the files they were to replace are still whole.
        // Anything else in their place (a folder) would make every flush fail: it is moved aside.
        ClearStray(store.TempPath);
        ClearStray(store.StagedBackupPath);
        if (Directory.Exists(backup)) ClearStray(backup, keepFile: true);

        var mainState = store.TryLoad(main, out var reason);
        if (mainState == LoadResult.Loaded)
        {
            store._mainIsSound = true;
            return store;
        }
        var mainAside = mainState == LoadResult.Corrupt ? MoveAside(main) : "";

        var backupState = store.TryLoad(backup, out var backupReason);
        if (backupState == LoadResult.Loaded)
        {
            // The player's progress is kept, so a warning: one line naming the bad file, where it went, and the backup.
            if (mainState == LoadResult.Corrupt)
                Log.Warning($"preference store {main} is unreadable ({reason}); {mainAside}; restored from backup {backup}");
            else
                Log.Warning($"preference store {main} is missing; restored from backup {backup}");
            // The next flush writes the restored content back as the main file.
            store._dirty = true;
            return store;
        }
        if (mainState == LoadResult.Corrupt) Log.Error($"preference store {main} is unreadable ({reason}); {mainAside}");
        if (backupState == LoadResult.Corrupt)
            Log.Error($"preference store backup {backup} is unreadable ({backupReason}); {MoveAside(backup)}");

        if (mainState == LoadResult.Corrupt)
            Log.Error(backupState == LoadResult.Missing
                ? $"preference store {main} starts empty: no backup"
                : $"preference store {main} starts empty: the backup is unreadable too");
        else if (backupState == LoadResult.Corrupt)
            Log.Error($"preference store {main} starts empty: it is missing and the backup is unreadable");
        return store;
    }

    /// <summary>
    /// The content of the backup file, read without touching it; null when there is none or it fails its check.
    /// A record that won't decode in the main file may still be whole there.
    /// </summary>
    public PrefsStore? ReadBackup()
    {
        if (BackupPath == null) return null;
        var copy = new PrefsStore(null);
        return copy.TryLoad(BackupPath, out _) == LoadResult.Loaded ? copy : null;
    }

    /// <summary>
    /// Keeps the backup as it is until <see cref="ReleaseBackup"/>: flushes replace the main file only. A record
    /// that turns out bad when its owner reads it can then still be taken from the backup, instead of from a copy
    /// of the bad file that an early flush rotated into its place.
    /// </summary>
    public void HoldBackup() => _backupHeld = true;

    /// <summary>From now on no flush writes: the file and its backup stay as they are (a game that can't run saves nothing).</summary>
    public void Freeze() => _frozen = true;

    /// <summary>Whether <see cref="Freeze"/> was called.</summary>
    public bool IsFrozen => _frozen;

    private bool _frozen;

    /// <summary>Lets the next flush turn the main file into the backup again.</summary>
    public void ReleaseBackup() => _backupHeld = false;

    /// <summary>Whether flushes leave the backup alone (<see cref="HoldBackup"/>).</summary>
    public bool BackupHeld => _backupHeld;

    /// <summary>Why the last flush failed, or null when it succeeded (or none was needed yet).</summary>
    public string? FlushFailure { get; private set; }

    /// <summary>Raised once per store, at the first flush that fails, with the reason.</summary>
    public event Action<string>? FirstFlushFailed;

    private bool _toldFlushFailure;

    /// <summary>Whether <paramref name="key"/> holds an int or a string.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>The int under <paramref name="key"/>; <paramref name="defaultValue"/> when it is missing or holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores an int under <paramref name="key"/>, replacing any string there.</summary>
    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    /// <summary>The string under <paramref name="key"/>; <paramref name="defaultValue"/> when it is missing or holds an int.</summary>
    public string GetString(string key, string defaultValue = "") =>
        _strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>Stores a string under <paramref name="key"/>, replacing any int there.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _ints.Remove(key);
        _strings[key] = value;
        _dirty = true;
    }

    /// <summary>Removes <paramref name="key"/>, whatever it holds.</summary>
    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) _dirty = true;
    }

    /// <summary>Removes every key; the next flush writes an empty store.</summary>
    public void DeleteAll()
    {
        if (_ints.Count == 0 && _strings.Count == 0) return;
        _ints.Clear();
        _strings.Clear();
        _dirty = true;
    }

    /// <summary>Every key with its value as text, ints included, in key order (what a test compares before and after).</summary>
    public IEnumerable<KeyValuePair<string, string>> Entries() =>
        _ints.Select(e => new KeyValuePair<string, string>(e.Key, e.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .Concat(_strings)
            .OrderBy(e => e.Key, StringComparer.Ordinal);

    /// <summary>Number of keys held.</summary>
    public int Count => _ints.Count + _strings.Count;

    /// <summary>Whether there are changes that the file does not hold yet.</summary>
    public bool IsDirty => _dirty;

    /// <summary>
    /// Writes the content to disk when it changed since the last flush. Returns false when the write failed; the
    /// content stays in memory and the next flush tries again. The first failure of a run says why in an error
    /// line, the first success after it in a warning.
    /// </summary>
    public bool Flush()
    {
        if (!_dirty || FilePath == null || _frozen) return true;
        try
        {
            WriteAtomically();
            _dirty = false;
            // A run of failures was said once; so is its end.
            if (FlushFailure != null) Log.Warning($"preference store {FilePath} is written again");
            FlushFailure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            TryDelete(StagedBackupPath);
            // One line when saving starts to fail, not one per frame's flush while it keeps failing (a full disk).
            if (FlushFailure == null) Log.Error($"preference store {FilePath} can't be written: {e.Message}");
            FlushFailure = e.Message;
            if (!_toldFlushFailure)
            {
                _toldFlushFailure = true;
                FirstFlushFailed?.Invoke(e.Message);
            }
            return false;
        }
    }

    private void WriteAtomically()
    {
        var main = FilePath!;
        var dir = Path.GetDirectoryName(main)!;
        // The buffer and writer are kept between flushes: a flush per frame should not churn the heap.
        var body = _body ??= new ArrayBufferWriter<byte>(4096);
        body.ResetWrittenCount();
        var w = _json ??= new Utf8JsonWriter(body, WriterOptions);
        w.Reset(body);
        w.WriteStartObject();
        w.WriteStartObject("ints");
        foreach (var (k, v) in _ints) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var (k, v) in _strings) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        var header = Encoding.ASCII.GetBytes($"{Magic} {Convert.ToHexString(SHA256.HashData(body.WrittenSpan))}\n");

        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            fs.Write(header);
            fs.Write(body.WrittenSpan);
            fs.Flush(flushToDisk: true);
        }

        var firstFile = !File.Exists(main);
        // The old file becomes the backup by a link under a staging name renamed over the old backup, and
        // the new file is renamed over the main one: both files exist whole at every instant, so a reader
        // never has to fall back to an older backup mid-flush.
        if (!firstFile && _mainIsSound && !_backupHeld) StageBackup(main);
        File.Move(TempPath, main, overwrite: true);
        _mainIsSound = true;

        SyncDirectory(dir);
        // The folder may have been created by this run; its own entry must be durable too.
        if (firstFile && Path.GetDirectoryName(dir) is { } parent) SyncDirectory(parent);
    }

    private void StageBackup(string main)
    {
        var staged = StagedBackupPath;
        TryDelete(staged);
        if (!HardLink(main, staged)) File.Copy(main, staged, overwrite: true);
        File.Move(staged, BackupPath!, overwrite: true);
    }

    private static bool HardLink(string existing, string link)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        // Fails on file systems without hard links; the caller copies instead.
        return NativeFile.link(existing, link) == 0;
    }

    private enum LoadResult
    {
        Loaded,
        Missing,
        Corrupt,
    }

    /// <summary>Loads <paramref name="path"/> into this store; on failure the store is left untouched.</summary>
    private LoadResult TryLoad(string path, out string reason)
    {
        reason = "";
        // Only a regular file of bounded size is read: a link to /dev/zero never ends and a FIFO blocks the start.
        var bytes = RegularFile.TryRead(path, MaxFileBytes, out var missing, out reason);
        if (missing) return LoadResult.Missing;
        if (bytes == null) return LoadResult.Corrupt;

        var newline = Array.IndexOf(bytes, (byte)'\n');
        if (newline < 0)
        {
            reason = bytes.Length == 0 ? "empty file" : "no header";
            return LoadResult.Corrupt;
        }
        var header = Encoding.ASCII.GetString(bytes, 0, newline);
        if (!header.StartsWith(Magic + " ", StringComparison.Ordinal))
        {
            reason = "unknown header";
            return LoadResult.Corrupt;
        }
        var body = bytes.AsMemory(newline + 1);
        var expected = header[(Magic.Length + 1)..];
        if (!string.Equals(Convert.ToHexString(SHA256.HashData(body.Span)), expected, StringComparison.OrdinalIgnoreCase))
        {
            reason = "checksum mismatch";
            return LoadResult.Corrupt;
        }

        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(body);
            foreach (var p in doc.RootElement.GetProperty("ints").EnumerateObject()) ints[p.Name] = p.Value.GetInt32();
            foreach (var p in doc.RootElement.GetProperty("strings").EnumerateObject())
            {
                // One value per key, as SetInt/SetString keep it.
                ints.Remove(p.Name);
                strings[p.Name] = p.Value.GetString() ?? "";
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            reason = "bad content: " + e.Message;
            return LoadResult.Corrupt;
        }
        _ints = ints;
        _strings = strings;
        return LoadResult.Loaded;
    }

    /// <summary>
    /// Renames a bad file (or a folder in its place) to a timestamped name beside it, never over an earlier one;
    /// returns what happened, for the caller's log line.
    /// </summary>
    private static string MoveAside(string path)
    {
        var stem = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        var aside = stem;
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stem}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            return $"moved aside to {aside}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"can't be moved aside: {e.Message}";
        }
    }

    private static void ClearStray(string path, bool keepFile = false)
    {
        if (Directory.Exists(path)) Log.Warning($"preference store: a folder was in the way at {path}; {MoveAside(path)}");
        else if (!keepFile) TryDelete(path);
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
        var rc = NativeFile.fsync(fd);
        var errno = rc < 0 ? Marshal.GetLastPInvokeError() : 0;
        NativeFile.close(fd);
        // EIO means the rename may not survive a power cut; report it so the caller keeps the change dirty.
        // Other errors (EINVAL on file systems without folder sync) carry no such news.
        const int EIO = 5;
        if (errno == EIO) throw new IOException($"folder {dir} can't be synced to disk (I/O error)");
    }

    // Marshalling is generated at compile time: no stub is built at run time (the native build has no JIT).
    private static partial class NativeFile
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static partial int fsync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        public static partial int close(int fd);

        [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int link(string existing, string newPath);
    }
}
