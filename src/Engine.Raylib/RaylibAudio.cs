using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using CropSlide.Engine.Audio;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.Backends.Raylib;

/// <summary>
/// The speakers through raylib: looping clips stream from their file, others play as aliases of one loaded
/// sound per clip so they overlap. Opened and used on the main thread only.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);
    private readonly List<IAudioVoice> _voices = new();

    private RaylibAudioDevice()
    {
    }

    public string Name => "raylib";

    public bool IsAudible => IsOpen;

    internal bool IsOpen { get; private set; }

    /// <summary>Opens the default output; throws with the reason when there is none (as under a virtual display).</summary>
    public static RaylibAudioDevice TryOpen()
    {
        // raylib's own lines about the device would double our single warning when it fails.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaLog.Redirect();
        try
        {
            RL.InitAudioDevice();
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Info);
        }
        if (!RL.IsAudioDeviceReady())
            throw new InvalidOperationException("no audio output device could be opened");
        return new RaylibAudioDevice { IsOpen = true };
    }

    public IAudioVoice? Play(AudioClip clip, bool loop, float volume, float pitch)
    {
        if (!IsOpen) return null;
        _voices.RemoveAll(v => !v.IsAlive);
        IAudioVoice? voice = loop ? MusicVoice.Start(this, clip, volume, pitch) : SoundVoice.Start(this, clip, volume, pitch);
        if (voice != null) _voices.Add(voice);
        return voice;
    }

    internal Sound? BaseSound(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.file, out var known)) return known;
        var sound = RL.LoadSound(clip.file);
        Sound? result = RL.IsSoundValid(sound) ? sound : null;
        if (result == null) Log.Error($"audio clip '{clip.path}': {clip.file} could not be decoded");
        _sounds[clip.file] = result;
        return result;
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
        foreach (var s in _sounds.Values)
            if (s is { } sound)
                RL.UnloadSound(sound);
        _sounds.Clear();
        IsOpen = false;
        RL.CloseAudioDevice();
    }

    private sealed class SoundVoice : IAudioVoice
    {
        private readonly RaylibAudioDevice _device;
        private Sound _alias;
        private float _volume;

        private SoundVoice(RaylibAudioDevice device, AudioClip clip, Sound alias, float volume)
        {
            _device = device;
            Clip = clip;
            _alias = alias;
            _volume = volume;
        }

        public static SoundVoice? Start(RaylibAudioDevice device, AudioClip clip, float volume, float pitch)
        {
            if (device.BaseSound(clip) is not { } baseSound) return null;
            var alias = RL.LoadSoundAlias(baseSound);
            RL.SetSoundVolume(alias, volume);
            RL.SetSoundPitch(alias, pitch);
            RL.PlaySound(alias);
            return new SoundVoice(device, clip, alias, volume);
        }

        public AudioClip Clip { get; }

        public bool Loop => false;

        public bool IsAlive { get; private set; } = true;

        public bool IsPaused { get; private set; }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (Live) RL.SetSoundVolume(_alias, value);
            }
        }

        private bool Live => IsAlive && _device.IsOpen;

        public void Pause()
        {
            if (!Live || IsPaused) return;
            IsPaused = true;
            RL.PauseSound(_alias);
        }

        public void Resume()
        {
            if (!Live || !IsPaused) return;
            IsPaused = false;
            RL.ResumeSound(_alias);
        }

        public void Stop()
        {
            if (!IsAlive) return;
            IsAlive = false;
            if (!_device.IsOpen) return;
            RL.StopSound(_alias);
            RL.UnloadSoundAlias(_alias);
            _alias = default;
        }

        public void Update(float dt)
        {
            if (!IsAlive) return;
            if (!_device.IsOpen) IsAlive = false;
            else if (!IsPaused && !RL.IsSoundPlaying(_alias)) Stop();
        }
    }

    private sealed class MusicVoice : IAudioVoice
    {
        private readonly RaylibAudioDevice _device;
        private Music _music;
        private float _volume;

        private MusicVoice(RaylibAudioDevice device, AudioClip clip, Music music, float volume)
        {
            _device = device;
            Clip = clip;
            _music = music;
            _volume = volume;
        }

        public static MusicVoice? Start(RaylibAudioDevice device, AudioClip clip, float volume, float pitch)
        {
            var music = RL.LoadMusicStream(clip.file);
            if (!RL.IsMusicValid(music))
            {
                Log.Error($"audio clip '{clip.path}': {clip.file} could not be streamed");
                return null;
            }
            music.Looping = true;
            RL.SetMusicVolume(music, volume);
            RL.SetMusicPitch(music, pitch);
            RL.PlayMusicStream(music);
            return new MusicVoice(device, clip, music, volume);
        }

        public AudioClip Clip { get; }

        public bool Loop => true;

        public bool IsAlive { get; private set; } = true;

        public bool IsPaused { get; private set; }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (Live) RL.SetMusicVolume(_music, value);
            }
        }

        private bool Live => IsAlive && _device.IsOpen;

        public void Pause()
        {
            if (!Live || IsPaused) return;
            IsPaused = true;
            RL.PauseMusicStream(_music);
        }

        public void Resume()
        {
            if (!Live || !IsPaused) return;
            IsPaused = false;
            RL.ResumeMusicStream(_music);
        }

        public void Stop()
        {
            if (!IsAlive) return;
            IsAlive = false;
            if (!_device.IsOpen) return;
            RL.StopMusicStream(_music);
            RL.UnloadMusicStream(_music);
            _music = default;
        }

        // The stream must be fed every frame or it runs dry.
        public void Update(float dt)
        {
            if (!IsAlive) return;
            if (!_device.IsOpen) IsAlive = false;
            else if (!IsPaused) RL.UpdateMusicStream(_music);
        }
    }
}

/// <summary>
/// Haptics on the desktop: the first connected gamepad rumbles, when the platform layer can drive its motors.
/// Where it can't (raylib then warns), rumble is given up after the first try so the log stays quiet.
/// </summary>
internal sealed class RaylibGamepadRumble : IHapticsDevice
{
    private bool _unsupported;

    public bool Play(HapticFeedback kind)
    {
        if (_unsupported || !RL.IsWindowReady() || !RL.IsGamepadAvailable(0)) return false;
        var (left, right, seconds) = kind switch
        {
            HapticFeedback.Selection => (0.0f, 0.3f, 0.04f),
            HapticFeedback.ShortVibration => (0.3f, 0.5f, 0.08f),
            HapticFeedback.Warning => (0.7f, 0.7f, 0.25f),
            _ => (0.9f, 0.9f, 0.4f),
        };
        var warned = false;
        void Watch(LogLevel level, string line)
        {
            if (level == LogLevel.Warning && line.Contains("ibration", StringComparison.Ordinal)) warned = true;
        }
        Log.AddSink(Watch);
        try
        {
            RL.SetGamepadVibration(0, left, right, seconds);
        }
        finally
        {
            Log.RemoveSink(Watch);
        }
        if (warned) _unsupported = true;
        return !warned;
    }
}

/// <summary>
/// The Linux sound library writes its complaints (a machine without a sound card gives dozens) straight to stderr;
/// this sends them to the log file instead, where the full log belongs.
/// </summary>
internal static unsafe partial class AlsaLog
{
    private static bool _redirected;

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(void* handler);

    public static void Redirect()
    {
        if (_redirected || !OperatingSystem.IsLinux()) return;
        _redirected = true;
        try
        {
            // On x86-64 Linux the message's arguments can be read (see OnErrorArgs); elsewhere the format alone is logged.
            SetHandler(RuntimeInformation.ProcessArchitecture == Architecture.X64
                ? (delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, nint, nint, nint, void>)&OnErrorArgs
                : (delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&OnError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing will write to stderr either.
        }
    }

    // The library's handler is variadic; here its arguments are left unread and the format names the fault.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt)
    {
        try
        {
            Write(function, Marshal.PtrToStringUTF8((nint)fmt) ?? "");
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    // The System V x86-64 convention passes the first variadic argument in the sixth integer register and the rest on
    // the stack, exactly where ordinary parameters after the fifth go; so these six receive the message's first six
    // integer or pointer arguments. Only as many as the format names are read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnErrorArgs(sbyte* file, int line, sbyte* function, int err, sbyte* fmt, nint a0, nint a1, nint a2, nint a3, nint a4, nint a5)
    {
        try
        {
            Span<nint> args = stackalloc nint[] { a0, a1, a2, a3, a4, a5 };
            Write(function, AlsaFormat.Format(Marshal.PtrToStringUTF8((nint)fmt) ?? "", args, p => Marshal.PtrToStringUTF8(p)));
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }

    private static void Write(sbyte* function, string text) =>
        Log.Info($"alsa: {Marshal.PtrToStringUTF8((nint)function) ?? ""}: {text}");
}

/// <summary>
/// A printf format filled from integer-class arguments: %s, %d, %i, %u, %x, %ld and %p (and %%). At the first
/// conversion it can't name (a width, a float, another length), it and the rest of the format stay as written, since
/// where that conversion's argument went is not known; so do conversions past the arguments given.
/// </summary>
internal static class AlsaFormat
{
    public static string Format(string fmt, ReadOnlySpan<nint> args, Func<nint, string?> readString)
    {
        var sb = new System.Text.StringBuilder(fmt.Length + 32);
        var next = 0;
        var i = 0;
        while (i < fmt.Length)
        {
            var c = fmt[i];
            if (c != '%' || i + 1 >= fmt.Length)
            {
                sb.Append(c);
                i++;
                continue;
            }
            var conv = fmt[i + 1];
            var len = 2;
            if (conv == 'l' && i + 2 < fmt.Length && fmt[i + 2] == 'd')
            {
                conv = 'L';
                len = 3;
            }
            if (conv == '%')
            {
                sb.Append('%');
                i += 2;
                continue;
            }
            if (conv is not ('s' or 'd' or 'i' or 'u' or 'x' or 'L' or 'p') || next >= args.Length)
            {
                sb.Append(fmt, i, fmt.Length - i);
                break;
            }
            var a = args[next++];
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            sb.Append(conv switch
            {
                's' => a == 0 ? "(null)" : readString(a) ?? "(null)",
                'd' or 'i' => unchecked((int)a).ToString(inv),
                'u' => unchecked((uint)a).ToString(inv),
                'x' => unchecked((uint)a).ToString("x", inv),
                'L' => ((long)a).ToString(inv),
                _ => "0x" + ((ulong)a).ToString("x", inv),
            });
            i += len;
        }
        return sb.ToString();
    }
}
