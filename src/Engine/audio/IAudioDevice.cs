namespace CropSlide.Engine.Audio;

/// <summary>
/// What a platform offers for sound: voices started from clips. Called on the main thread only; a device that
/// can't play a clip returns null and says why in the log, it never throws.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short name for logs ("raylib", "silent").</summary>
    string Name { get; }

    /// <summary>Whether sound actually reaches a speaker (false for the silent device).</summary>
    bool IsAudible { get; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> (0..1); a looping voice plays until stopped.</summary>
    IAudioVoice? Play(AudioClip clip, bool loop, float volume, float pitch);
}

/// <summary>One playing instance of a clip. Every member is safe to call after the voice ended.</summary>
public interface IAudioVoice
{
    /// <summary>The clip it plays.</summary>
    AudioClip Clip { get; }

    /// <summary>Whether it starts over at its end.</summary>
    bool Loop { get; }

    /// <summary>True until the voice ended or was stopped, paused or not.</summary>
    bool IsAlive { get; }

    /// <summary>Held by <see cref="Pause"/>.</summary>
    bool IsPaused { get; }

    /// <summary>Loudness 0..1; changes apply at once.</summary>
    float Volume { get; set; }

    /// <summary>Keeps the position; <see cref="Resume"/> goes on from there.</summary>
    void Pause();

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    void Resume();

    /// <summary>Ends the voice for good and frees what it held.</summary>
    void Stop();

    /// <summary>Per-frame work of the voice (feeding a stream, noticing its end); <paramref name="dt"/> in real seconds.</summary>
    void Update(float dt);
}
