/*
 * Joins an engine test host and a sound fixture into one object for audio tests. Frames, host and
 * log come from the first; the assets folder, WAV files and device come from the second. A test
 * loads a clip, gives it to a source, steps frames, then reads the device or the log.
 */
using CropSlide.Engine.Audio;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Host;
using CropSlide.Engine.Scenes;

namespace CropSlide.Tests.Audio;

/// <summary>The shared test host with its own assets folder and the recording audio device.</summary>
internal sealed class AudioRig : IDisposable
{
    private readonly Support.AudioRig _sounds;

    public AudioRig()
    {
        Test = new EngineTestHost();
        _sounds = new Support.AudioRig();
    }

    public EngineTestHost Test { get; }

    public string Assets => _sounds.Assets;

    public HeadlessBackend Backend => Test.Backend;

    public EngineHost Host => Test.Host;

    public HeadlessAudioDevice Device => _sounds.Device;

    public LogCapture Log => Test.Log;

    public IEnumerable<string> Errors => Test.Log.Errors;

    public IEnumerable<string> Warnings => Test.Log.Warnings;

    /// <summary>Writes a 16-bit mono WAV of <paramref name="seconds"/> at 22050 Hz as assets/<paramref name="path"/>.wav.</summary>
    public void AddWav(string path, double seconds) => _sounds.AddWav(path, seconds);

    public void AddFile(string relative, byte[] bytes) => _sounds.AddFile(relative, bytes);

    public AudioSource NewSource(string name = "speaker", bool playsThroughPause = false)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.playsThroughPause = playsThroughPause;
        return source;
    }

    /// <summary>
    /// The same path, without its extension, names both the WAV written and the clip loaded. A null
    /// load throws here, so a test stops at its setup and not at a later assertion.
    /// </summary>
    public AudioClip Clip(string path, double seconds)
    {
        AddWav(path, seconds);
        return AudioClip.Load(path) ?? throw new InvalidOperationException("fixture clip did not load");
    }

    public void Step(int frames = 1) => Test.Step(frames);

    public void Dispose()
    {
        try
        {
            Test.Dispose();
        }
        finally
        {
            // The sound fixture is released even when disposing the host throws.
            _sounds.Dispose();
        }
    }
}
