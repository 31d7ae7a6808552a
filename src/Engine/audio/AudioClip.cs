using CropSlide.Engine.Content;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;

namespace CropSlide.Engine.Audio;

/// <summary>
/// A sound file of the packaged assets, checked and measured when loaded. Clips are loaded once per path and
/// shared; the device keeps its own decoded copy.
/// </summary>
public sealed class AudioClip
{
    private static readonly Dictionary<string, AudioClip?> Cache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Missing = new(StringComparer.Ordinal);

    /// <summary>Far above any sound of the game; a larger file is refused before it is read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    internal AudioClip(string name, string path, string file, int frequency, int channels, long frames)
    {
        this.name = name;
        this.path = path;
        this.file = file;
        this.frequency = frequency;
        this.channels = channels;
        samples = frames;
    }

    /// <summary>The clip's name: the last part of its asset path ("001_bgm" for "Audio/001_bgm").</summary>
    public string name { get; }

    /// <summary>The asset path it was loaded by.</summary>
    public string path { get; }

    /// <summary>The full path of the file on disk.</summary>
    public string file { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>1 for mono, 2 for stereo; 0 when the format does not say.</summary>
    public int channels { get; }

    /// <summary>Sample frames in the clip; 0 when the format does not say (compressed streams).</summary>
    public long samples { get; }

    /// <summary>Seconds of sound; 0 when unknown.</summary>
    public float length => frequency > 0 ? (float)((double)samples / frequency) : 0f;

    /// <summary>
    /// The clip at <paramref name="path"/> ("Audio/001_bgm" finds assets/Audio/001_bgm.wav or .ogg), or null after
    /// an error line naming the file when it is missing, or a warning when it is not a sound file we can play. Results are cached per path.
    /// </summary>
    public static AudioClip? Load(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (Cache.TryGetValue(path, out var cached)) return cached;
        var clip = LoadUncached(path);
        Cache[path] = clip;
        return clip;
    }

    /// <summary>Forgets every loaded clip (tests, asset reloads).</summary>
    public static void ClearCache()
    {
        Cache.Clear();
        Missing.Clear();
    }

    /// <summary>Whether a sound file exists for <paramref name="path"/>, without loading it or logging.</summary>
    public static bool Exists(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        // Sounds are asked for every frame in bursts; remembering the answer keeps the disk out of that path.
        if (Cache.TryGetValue(path, out var clip)) return clip != null;
        if (Missing.Contains(path)) return false;
        if (FindFile(path) != null) return true;
        Missing.Add(path);
        return false;
    }

    private static string? FindFile(string path)
    {
        if (HasSoundExtension(path)) return Resources.Find(path) is { } f && HasSoundExtension(f) ? f : null;
        return Resources.Find(path + ".wav") ?? Resources.Find(path + ".ogg");
    }

    private static bool HasSoundExtension(string file) =>
        file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

    private static AudioClip? LoadUncached(string path)
    {
        var file = FindFile(path);
        if (file == null)
        {
            Log.Error($"audio clip '{path}' not found (no {path}.wav or {path}.ogg under {Resources.Root})");
            return null;
        }
        var bytes = RegularFile.TryRead(file, MaxFileBytes, out _, out var why);
        if (bytes == null)
        {
            Log.Warning($"audio clip '{path}': {file} can't be used ({why}); skipped");
            return null;
        }
        var name = path.Replace('\\', '/').TrimEnd('/');
        name = name[(name.LastIndexOf('/') + 1)..];
        if (HasSoundExtension(name)) name = name[..^4];
        if (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
        {
            if (bytes.Length >= 4 && bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S')
                return new AudioClip(name, path, file, 0, 0, 0);
            Log.Warning($"audio clip '{path}': {file} is not an Ogg stream; skipped");
            return null;
        }
        if (!WavInfo.TryRead(bytes, out var info, out var problem))
        {
            // Never handed to the device: its decoder trusts the chunk sizes.
            Log.Warning($"audio clip '{path}': {file} is not a playable WAV file ({problem}); skipped");
            return null;
        }
        return new AudioClip(name, path, file, info.frequency, info.channels, info.frames);
    }

    public override string ToString() => name;
}

/// <summary>The format facts of a RIFF/WAVE file: PCM (8, 16, 24, 32 bit) or 32-bit float.</summary>
internal readonly record struct WavInfo(int frequency, int channels, int bitsPerSample, long frames)
{
    public static bool TryRead(ReadOnlySpan<byte> b, out WavInfo info, out string problem)
    {
        info = default;
        if (b.Length < 12 || !Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE"))
        {
            problem = "no RIFF/WAVE header";
            return false;
        }
        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        long dataBytes = -1;
        var at = 12;
        while (at + 8 <= b.Length)
        {
            var size = (long)BitConverter.ToUInt32(b.Slice(at + 4, 4));
            var body = at + 8;
            // Every chunk must fit in the file (a missing pad byte at the end aside): a decoder that believes a
            // larger size allocates it.
            if (body + size > b.Length)
            {
                problem = $"chunk '{TagText(b, at)}' claims {size} bytes, the file holds {b.Length - body} after its header";
                return false;
            }
            if (Tag(b, at, "fmt "))
            {
                if (size < 16 || body + 16 > b.Length)
                {
                    problem = "short fmt chunk";
                    return false;
                }
                format = BitConverter.ToUInt16(b.Slice(body, 2));
                channels = BitConverter.ToUInt16(b.Slice(body + 2, 2));
                rate = BitConverter.ToInt32(b.Slice(body + 4, 4));
                blockAlign = BitConverter.ToUInt16(b.Slice(body + 12, 2));
                bits = BitConverter.ToUInt16(b.Slice(body + 14, 2));
                if (format == 0xFFFE && size >= 40 && body + 26 <= b.Length)
                    format = BitConverter.ToUInt16(b.Slice(body + 24, 2));
            }
            else if (Tag(b, at, "data"))
            {
                dataBytes = size;
                break;
            }
            at = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        if (channels == 0)
        {
            problem = "no fmt chunk";
            return false;
        }
        if (dataBytes < 0)
        {
            problem = "no data chunk";
            return false;
        }
        var pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        var flt = format == 3 && bits == 32;
        if (!pcm && !flt)
        {
            problem = $"unsupported encoding {format} with {bits} bits";
            return false;
        }
        if (channels is < 1 or > 2 || rate is < 1000 or > 192000 || blockAlign != channels * bits / 8)
        {
            problem = $"bad format: {channels} channels, {rate} Hz, block {blockAlign}";
            return false;
        }
        info = new WavInfo(rate, channels, bits, dataBytes / blockAlign);
        problem = "";
        return true;
    }

    private static string TagText(ReadOnlySpan<byte> b, int at)
    {
        Span<char> c = stackalloc char[4];
        for (var i = 0; i < 4; i++) c[i] = b[at + i] is >= 0x20 and < 0x7F ? (char)b[at + i] : '?';
        return new string(c);
    }

    private static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
