using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Audio;

/// <summary>
/// A player of sounds on a scene object: one main clip (play, stop, pause, loop) and any number of overlapping
/// one-shots. Held by <see cref="AudioOutput.paused"/> unless <see cref="playsThroughPause"/> is set. Everything
/// is silent, never failing, when the clip is null or the device can't play it.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(IAudioVoice voice, float scale)> _oneShots = new();
    private IAudioVoice? _main;
    private bool _pausedByCall;
    private bool _heldByGlobal;
    private float _volume = 1f;
    private bool _mute;

    /// <summary>The main clip that <see cref="Play"/> starts.</summary>
    public AudioClip? clip { get; set; }

    /// <summary>Whether the main clip starts over at its end.</summary>
    public bool loop { get; set; }

    /// <summary>Whether the main clip starts when the source is created.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>Playback speed of the main clip (1 = as recorded).</summary>
    public float pitch { get; set; } = 1f;

    /// <summary>Whether this source keeps playing while <see cref="AudioOutput.paused"/> is set.</summary>
    public bool playsThroughPause
    {
        get => _playsThroughPause;
        set
        {
            _playsThroughPause = value;
            ApplyGlobalPause();
        }
    }

    private bool _playsThroughPause;

    /// <summary>Kept for the mixing set-up; this engine has no effects, so they change nothing audible.</summary>
    public bool bypassEffects { get; set; }

    /// <summary>Kept for the mixing set-up, like <see cref="bypassEffects"/>.</summary>
    public bool bypassListenerEffects { get; set; }

    /// <summary>Kept for the mixing set-up, like <see cref="bypassEffects"/>.</summary>
    public bool bypassReverbZones { get; set; }

    /// <summary>Loudness 0..1 of everything this source plays.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>A muted source goes on playing, inaudibly.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the main clip plays (not paused, not ended).</summary>
    public bool isPlaying => _main is { IsAlive: true } && !_main.IsPaused;

    /// <summary>One-shots still sounding.</summary>
    public int oneShotCount => _oneShots.Count(o => o.voice.IsAlive);

    /// <summary>The voice of the main clip, for diagnostics and tests; null when none was started.</summary>
    public IAudioVoice? mainVoice => _main;

    /// <summary>Starts the main clip from its beginning, replacing what it played.</summary>
    public void Play()
    {
        _main?.Stop();
        _main = null;
        _pausedByCall = false;
        if (clip == null) return;
        _main = AudioOutput.device.Play(clip, loop, Loudness(1f), pitch);
        if (_main != null && Held) _main.Pause();
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _main?.Stop();
        _main = null;
        _pausedByCall = false;
        StopOneShots();
    }

    /// <summary>Holds the main clip where it is.</summary>
    public void Pause()
    {
        if (_main is not { IsAlive: true }) return;
        _pausedByCall = true;
        _main.Pause();
    }

    /// <summary>Goes on with the main clip after <see cref="Pause"/> (unless the global pause holds it).</summary>
    public void UnPause()
    {
        if (!_pausedByCall) return;
        _pausedByCall = false;
        if (!_heldByGlobal) _main?.Resume();
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever else sounds, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        var scale = Math.Clamp(volumeScale, 0f, 1f);
        var voice = AudioOutput.device.Play(oneShot, false, Loudness(scale), 1f);
        if (voice == null) return;
        if (_heldByGlobal) voice.Pause();
        _oneShots.Add((voice, scale));
    }

    protected internal override void OnCreate()
    {
        AudioOutput.Register(this);
        _heldByGlobal = AudioOutput.paused && !_playsThroughPause;
        if (playOnAwake) Play();
    }

    protected internal override void OnUpdate()
    {
        var dt = Time.unscaledDeltaTime;
        _main?.Update(dt);
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var voice = _oneShots[i].voice;
            voice.Update(dt);
            if (!voice.IsAlive) _oneShots.RemoveAt(i);
        }
    }

    protected internal override void OnDestroy()
    {
        StopAll();
        AudioOutput.Unregister(this);
    }

    internal void StopAll() => Stop();

    internal void ApplyGlobalPause()
    {
        var held = AudioOutput.paused && !_playsThroughPause && created && !destroyed;
        if (held == _heldByGlobal) return;
        _heldByGlobal = held;
        if (held)
        {
            _main?.Pause();
            foreach (var (voice, _) in _oneShots) voice.Pause();
        }
        else
        {
            if (!_pausedByCall) _main?.Resume();
            foreach (var (voice, _) in _oneShots) voice.Resume();
        }
    }

    private bool Held => _pausedByCall || _heldByGlobal;

    private float Loudness(float scale) => _mute ? 0f : _volume * scale;

    private void ApplyVolume()
    {
        if (_main != null) _main.Volume = Loudness(1f);
        foreach (var (voice, scale) in _oneShots) voice.Volume = Loudness(scale);
    }

    private void StopOneShots()
    {
        foreach (var (voice, _) in _oneShots) voice.Stop();
        _oneShots.Clear();
    }
}
