using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Audio;

/// <summary>
/// The interface toolkit's own sound player: button and package sounds, played once each on a persistent source
/// of their own. It can be switched off as a whole, and can be set to play through the global pause.
/// </summary>
public static class UISound
{
    private static AudioSource? _source;
    private static bool _playsThroughPause;

    /// <summary>Whether interface sounds play at all.</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>Loudness 0..1 of interface sounds.</summary>
    public static float volume { get; set; } = 1f;

    /// <summary>
    /// Finds the sound of a "ui://package/item" address; the toolkit replaces it with its package lookup. The default
    /// looks for the item under "Audio/ui/" and yields null (silently) when there is none.
    /// </summary>
    public static Func<string, AudioClip?> resolver { get; set; } = DefaultResolver;

    /// <summary>The player's source, or null until the first sound needed it.</summary>
    public static AudioSource? source => _source is { isDestroyed: false } ? _source : null;

    /// <summary>Whether the toolkit's source keeps playing while the global audio pause is set (now and once made).</summary>
    public static bool playsThroughPause
    {
        get => _playsThroughPause;
        set
        {
            _playsThroughPause = value;
            if (source != null) source.playsThroughPause = value;
        }
    }

    /// <summary>The sound item at <paramref name="url"/>, or null when the address names no sound.</summary>
    public static AudioClip? Resolve(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        try
        {
            return resolver(url);
        }
        catch (Exception e)
        {
            Log.Error($"interface sound '{url}' could not be looked up: {e.Message}");
            return null;
        }
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> of <see cref="volume"/>; nothing while disabled.</summary>
    public static void Play(AudioClip? clip, float volumeScale = 1f)
    {
        if (!enabled || clip == null) return;
        EnsureSource().PlayOneShot(clip, volume * volumeScale);
    }

    internal static void Reset()
    {
        _source = null;
        _playsThroughPause = false;
        enabled = true;
        volume = 1f;
        resolver = DefaultResolver;
    }

    private static AudioSource EnsureSource()
    {
        if (source != null) return source;
        var host = new SceneObject("[UISound]");
        SceneManager.DontDestroyOnLoad(host);
        _source = host.AddComponent<AudioSource>();
        _source.playsThroughPause = _playsThroughPause;
        return _source;
    }

    private static AudioClip? DefaultResolver(string url)
    {
        const string scheme = "ui://";
        if (!url.StartsWith(scheme, StringComparison.Ordinal)) return null;
        var item = url[(url.LastIndexOf('/') + 1)..];
        var path = "Audio/ui/" + item;
        return item.Length > 0 && AudioClip.Exists(path) ? AudioClip.Load(path) : null;
    }
}
