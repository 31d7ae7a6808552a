using CropSlide.Engine.Audio;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.Backends.Headless;

/// <summary>
/// The silent device: plays nothing, fails nothing, and keeps a record of every clip it was asked to play,
/// with voices that run for the clip's length on the frame clock, so tests can check what sounded and when.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    /// <summary>Most records kept; older ones are dropped so a long session stays small.</summary>
    public const int MaxRecords = 4096;

    private readonly List<PlayRecord> _played = new();
    private readonly List<HeadlessVoice> _voices = new();

    public string Name => "silent";

    public bool IsAudible => false;

    /// <summary>Every play asked for, oldest first (at most <see cref="MaxRecords"/>).</summary>
    public IReadOnlyList<PlayRecord> Played => _played;

    /// <summary>Voices started and not yet ended or stopped.</summary>
    public IEnumerable<IAudioVoice> LiveVoices => _voices.Where(v => v.IsAlive);

    public IAudioVoice? Play(AudioClip clip, bool loop, float volume, float pitch)
    {
        if (_played.Count >= MaxRecords) _played.RemoveAt(0);
        _played.Add(new PlayRecord(clip.name, clip.path, loop, volume, Time.frameCount, Time.unscaledTime));
        _voices.RemoveAll(v => !v.IsAlive);
        var voice = new HeadlessVoice(clip, loop, volume);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Forgets the record (voices go on).</summary>
    public void ClearRecord() => _played.Clear();

    public void Dispose()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
    }

    private sealed class HeadlessVoice(AudioClip clip, bool loop, float volume) : IAudioVoice
    {
        private double _position;

        public AudioClip Clip => clip;

        public bool Loop => loop;

        public bool IsAlive { get; private set; } = true;

        public bool IsPaused { get; private set; }

        public float Volume { get; set; } = volume;

        public void Pause() => IsPaused = IsAlive;

        public void Resume() => IsPaused = false;

        public void Stop()
        {
            IsAlive = false;
            IsPaused = false;
        }

        public void Update(float dt)
        {
            if (!IsAlive || IsPaused) return;
            _position += dt;
            if (!loop && _position >= clip.length) IsAlive = false;
        }
    }
}

/// <summary>One play asked of the silent device: which clip, how, and at which frame and real time.</summary>
public readonly record struct PlayRecord(string Name, string Path, bool Loop, float Volume, long Frame, double Time);
