using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.Content;

/// <summary>
/// A content bundle: a zip archive of asset files, opened whole into memory. An encrypted bundle is the zip's bytes
/// under AES-128-CBC with PKCS#7 padding, the 16-byte IV first; the key is 16 printable ASCII characters.
/// A bundle that can't be read, decrypted or unpacked is logged with its name and opens as null.
/// See docs/bundles.md.
/// </summary>
public sealed class AssetBundle
{
    /// <summary>Characters (and so bytes) of a decryption key.</summary>
    public const int KeyLength = 16;

    /// <summary>Most bytes a bundle file, and separately all its unpacked assets together, may take.</summary>
    public const long MaxBytes = 64L << 20;

    private const int IvLength = 16;

    // Fixed entry time, so the same files always pack to the same bytes.
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly Dictionary<string, byte[]> _files;
    // Asked-for name (a path, or a file name unique in the bundle; case ignored) to the stored path.
    private readonly Dictionary<string, string?> _lookup = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, TextAsset> _loaded = new(StringComparer.Ordinal);

    private AssetBundle(string name, Dictionary<string, byte[]> files)
    {
        this.name = name;
        _files = files;
        foreach (var path in files.Keys) _lookup[path] = path;
        var fileNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var path in files.Keys)
        {
            var slash = path.LastIndexOf('/');
            if (slash < 0) continue;
            var fileName = path[(slash + 1)..];
            if (_lookup.TryGetValue(fileName, out var existing) && string.Equals(existing, fileName, StringComparison.OrdinalIgnoreCase)) continue; // a top-level file wins
            // A file name shared by two folders finds neither; the full path still does.
            _lookup[fileName] = fileNames.Add(fileName) ? path : null;
        }
    }

    /// <summary>The bundle's name (its file name).</summary>
    public string name { get; }

    /// <summary>The paths of every asset in the bundle, '/'-separated, in archive order.</summary>
    public IReadOnlyCollection<string> GetAllAssetNames() => _files.Keys;

    /// <summary>Whether <see cref="LoadAsset"/> finds <paramref name="assetName"/>.</summary>
    public bool Contains(string assetName) => Resolve(assetName) != null;

    /// <summary>
    /// The asset by its path in the bundle or, when that name is unique, by its file name alone (case ignored);
    /// null when there is none. Every call for one asset returns the same object.
    /// </summary>
    public TextAsset? LoadAsset(string assetName)
    {
        var path = Resolve(assetName);
        if (path == null) return null;
        if (!_loaded.TryGetValue(path, out var asset))
        {
            asset = new TextAsset(path, _files[path]);
            _loaded[path] = asset;
        }
        return asset;
    }

    /// <summary>Whether <paramref name="key"/> can be a decryption key: exactly 16 printable ASCII characters.</summary>
    public static bool IsValidKey(string? key) =>
        key is { Length: KeyLength } && key.All(c => c >= 0x20 && c <= 0x7E);

    /// <summary>
    /// Opens <paramref name="fileName"/> from <see cref="Application.streamingAssetsPath"/>, decrypting with
    /// <paramref name="key"/> when given. A name that leaves that folder, a missing file or a bad bundle is logged
    /// and gives null.
    /// </summary>
    public static AssetBundle? LoadFromStreamingAssets(string fileName, string? key = null)
    {
        if (string.IsNullOrWhiteSpace(fileName))
        {
            Log.Error("a bundle without a name can't be opened");
            return null;
        }
        var root = Path.GetFullPath(Application.streamingAssetsPath);
        var rootWithSlash = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        string path;
        try
        {
            path = Path.GetFullPath(Path.Combine(root, fileName.Replace('\\', '/').TrimStart('/')));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"bundle '{fileName}' can't be opened: bad file name ({e.Message})");
            return null;
        }
        if (!path.StartsWith(rootWithSlash, StringComparison.Ordinal))
        {
            Log.Error($"bundle '{fileName}' can't be opened: the name leaves the streaming-assets folder {root}");
            return null;
        }
        return LoadFromFile(path, key);
    }

    /// <summary>Opens the bundle file at <paramref name="path"/>, decrypting with <paramref name="key"/> when given; null after a log line on failure.</summary>
    public static AssetBundle? LoadFromFile(string path, string? key = null)
    {
        var name = Path.GetFileName(path);
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Error($"bundle '{name}' can't be opened: no file {path}");
                return null;
            }
            if (info.Length > MaxBytes)
            {
                Log.Error($"bundle '{name}' can't be opened: {info.Length} bytes is more than {MaxBytes}");
                return null;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"bundle '{name}' can't be read: {e.Message}");
            return null;
        }
        return LoadFromMemory(name, data, key);
    }

    /// <summary>Opens a bundle from its file's bytes, decrypting with <paramref name="key"/> when given; null after a log line naming <paramref name="name"/> on failure.</summary>
    public static AssetBundle? LoadFromMemory(string name, byte[] data, string? key = null)
    {
        if (key != null && !IsValidKey(key))
        {
            Log.Error($"bundle '{name}' can't be opened: the decryption key is not {KeyLength} printable ASCII characters");
            return null;
        }
        try
        {
            var zip = key == null ? data : Decrypt(data, key);
            if (zip == null)
            {
                Log.Error($"bundle '{name}' can't be decrypted: {data.Length} bytes is not an IV and whole AES blocks (truncated, or not encrypted)");
                return null;
            }
            return new AssetBundle(name, Unpack(name, zip));
        }
        catch (CryptographicException e)
        {
            Log.Error($"bundle '{name}' can't be decrypted: wrong key or damaged file ({e.Message})");
            return null;
        }
        catch (BundleTooBigException e)
        {
            Log.Error($"bundle '{name}' can't be opened: {e.Message}");
            return null;
        }
        // What the archive reader throws on bytes that are not a sound zip.
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            var what = key == null ? "not a zip archive, or damaged" : "not a zip archive once decrypted (wrong key?), or damaged";
            Log.Error($"bundle '{name}' can't be opened: {what} ({e.GetType().Name}: {e.Message})");
            return null;
        }
    }

    /// <summary>
    /// Packs <paramref name="assets"/> (path in the bundle, bytes) into a bundle file's bytes, encrypted with
    /// <paramref name="key"/> when given. The same input always gives the same bytes.
    /// </summary>
    /// <exception cref="ArgumentException">A path is empty or repeated, or the key is not valid.</exception>
    public static byte[] Build(IEnumerable<KeyValuePair<string, byte[]>> assets, string? key = null)
    {
        if (key != null && !IsValidKey(key))
            throw new ArgumentException($"a key is {KeyLength} printable ASCII characters", nameof(key));
        var sorted = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (rawPath, bytes) in assets)
        {
            var path = rawPath.Replace('\\', '/').Trim('/');
            if (path.Length == 0) throw new ArgumentException("an asset path is empty", nameof(assets));
            if (!seen.Add(path)) throw new ArgumentException($"asset path '{path}' is given twice", nameof(assets));
            sorted[path] = bytes;
        }

        using var output = new MemoryStream();
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, bytes) in sorted)
            {
                var entry = archive.CreateEntry(path, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        var zip = output.ToArray();
        return key == null ? zip : Encrypt(zip, key);
    }

    private string? Resolve(string assetName)
    {
        if (string.IsNullOrEmpty(assetName)) return null;
        return _lookup.TryGetValue(assetName.Replace('\\', '/').Trim('/'), out var path) ? path : null;
    }

    private static Dictionary<string, byte[]> Unpack(string name, byte[] zip)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
        using var archive = new ZipArchive(new MemoryStream(zip, writable: false), ZipArchiveMode.Read);
        long total = 0;
        foreach (var entry in archive.Entries)
        {
            var path = entry.FullName.Replace('\\', '/').Trim('/');
            if (path.Length == 0 || entry.FullName.EndsWith('/')) continue; // folders
            if (files.ContainsKey(path))
            {
                Log.Warning($"bundle '{name}': asset '{path}' is stored twice; the first is kept");
                continue;
            }
            using var stream = entry.Open();
            var bytes = ReadBounded(stream, MaxBytes - total);
            total += bytes.Length;
            files[path] = bytes;
        }
        return files;
    }

    // Reads to the end, refusing more than `limit` bytes: a small archive can claim or inflate to gigabytes.
    private static byte[] ReadBounded(Stream stream, long limit)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > limit)
                throw new BundleTooBigException($"its assets unpack to more than {MaxBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static byte[]? Decrypt(byte[] data, string key)
    {
        if (data.Length < IvLength * 2 || (data.Length - IvLength) % IvLength != 0) return null;
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        return aes.DecryptCbc(data.AsSpan(IvLength), data.AsSpan(0, IvLength), PaddingMode.PKCS7);
    }

    private static byte[] Encrypt(byte[] zip, string key)
    {
        var keyBytes = Encoding.ASCII.GetBytes(key);
        // The IV is derived from key and content rather than drawn at random: rebuilding the same files gives the
        // same file, and two bundles share an IV only when they are the same bundle.
        var iv = HMACSHA256.HashData(keyBytes, zip).AsSpan(0, IvLength).ToArray();
        using var aes = Aes.Create();
        aes.Key = keyBytes;
        var cipher = aes.EncryptCbc(zip, iv, PaddingMode.PKCS7);
        var result = new byte[IvLength + cipher.Length];
        iv.CopyTo(result, 0);
        cipher.CopyTo(result, IvLength);
        return result;
    }

    private sealed class BundleTooBigException(string message) : Exception(message);
}
