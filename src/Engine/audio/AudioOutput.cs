using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;

namespace CropSlide.Engine.Audio;

/// <summary>
/// The process's sound output: the device every <see cref="AudioSource"/> plays through, and the global pause
/// that holds every source except those marked to play through it.
/// </summary>
public static class AudioOutput
{
    private static readonly List<AudioSource> Sources = new();
    private static IAudioDevice? _device;
    private static Func<IAudioDevice?>? _backendOpen;
    private static IAudioDevice? _fromBackend;
    private static bool _paused;

    /// <summary>
    /// The device in use. Chosen on first use: the running backend's output when it opens one, otherwise the
    /// silent recording device (with one warning line when the backend's output failed).
    /// </summary>
    public static IAudioDevice device => _device ??= Choose();

    /// <summary>The global pause: while set, every source without <see cref="AudioSource.playsThroughPause"/> holds its sounds.</summary>
    public static bool paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var source in Sources.ToArray()) source.ApplyGlobalPause();
        }
    }

    /// <summary>Plays through <paramref name="newDevice"/> from now on; sources started before keep their voices.</summary>
    public static void Use(IAudioDevice newDevice)
    {
        if (ReferenceEquals(_device, newDevice)) return;
        _device?.Dispose();
        _device = newDevice;
    }

    /// <summary>
    /// Opens the device made by <paramref name="open"/>; when it throws or yields null, logs one warning and uses the
    /// silent device instead. Returns the device in use.
    /// </summary>
    public static IAudioDevice Open(Func<IAudioDevice?> open)
    {
        IAudioDevice? opened = null;
        string why = "no device";
        try
        {
            opened = open();
        }
        catch (Exception e)
        {
            why = e.Message;
        }
        if (opened == null)
        {
            Log.Warning($"audio: {why}; the game runs silent");
            opened = new HeadlessAudioDevice();
        }
        Use(opened);
        return opened;
    }

    /// <summary>Stops every source and closes the device; the next sound opens one again.</summary>
    public static void Reset()
    {
        foreach (var source in Sources.ToArray()) source.StopAll();
        Sources.Clear();
        _device?.Dispose();
        _device = null;
        _paused = false;
        AudioClip.ClearCache();
    }

    internal static void Register(AudioSource source)
    {
        if (!Sources.Contains(source)) Sources.Add(source);
    }

    internal static void Unregister(AudioSource source) => Sources.Remove(source);

    /// <summary>The host's start: the backend's output is opened by the first sound from now on.</summary>
    internal static void Install(Func<IAudioDevice?> open) => _backendOpen = open;

    /// <summary>The host's shutdown: stops the sources and closes the backend's output; later sounds are silent.</summary>
    internal static void Uninstall()
    {
        _backendOpen = null;
        if (_device != null && ReferenceEquals(_device, _fromBackend))
        {
            foreach (var source in Sources.ToArray()) source.StopAll();
            _device.Dispose();
            _device = null;
        }
        _fromBackend = null;
    }

    private static IAudioDevice Choose()
    {
        if (_backendOpen == null) return new HeadlessAudioDevice();
        return _fromBackend = Open(_backendOpen);
    }
}

/// <summary>The reset path of the sound and haptics statics, for <see cref="EngineHost.ResetWorld"/>.</summary>
internal static class AudioWorld
{
    public static void Reset()
    {
        AudioOutput.Reset();
        AudioOutput.Uninstall();
        UISound.Reset();
        Haptics.Reset();
    }
}
