/*
 * Measures two audio costs on a headless engine: a rate-limited sound call that is refused, and a
 * whole frame with limit keys registered. Both cases delegate to a fixture that writes a small WAV
 * into a temporary assets folder, boots a host and attaches the player components. The fixture
 * changes process-wide state (game world, assets path, console logging), so its Setup and Teardown
 * must be paired. The runner constructs every case up front, so that work belongs in Setup rather
 * than in a constructor.
 */
using CropSlide.Engine.Audio;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Scenes;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Core;
using CropSlide.Startup;

namespace CropSlide.Bench;

/// <summary>A world with the audio and vibration managers on "[GPlayer]" and one tiny packaged sound.</summary>
internal sealed class AudioWorldFixture
{
    /// <summary>
    /// Asset path without extension, relative to the assets folder; Setup appends ".wav" when it
    /// writes the file.
    /// </summary>
    public const string Sound = "Audio/bench_tick";

    private string _assets = "";
    private string _previousAssets = "";

    public EngineHost Host { get; private set; } = null!;

    public void Setup()
    {
        GameWorld.ResetForTests();
        // The GUID gives each setup its own folder, so Teardown can delete it recursively without
        // touching another run's files.
        _assets = Path.Combine(Path.GetTempPath(), "cropslide-bench-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_assets, "Audio"));
        File.WriteAllBytes(Path.Combine(_assets, Sound + ".wav"), TinyWav());
        // Later cases read the packaged assets, so the replaced folder is put back on teardown.
        _previousAssets = Application.assetsPath;
        Application.assetsPath = _assets;
        Log.ConsoleEnabled = false;
        Host = new EngineHost(new HeadlessBackend());
        Host.Start();
        AudioOutput.Use(new HeadlessAudioDevice());
        AudioStartup.Register();
        var player = new SceneObject("[GPlayer]");
        foreach (var attach in SPlayer.componentsOfPlayerObject) attach(player);
        // Runs one frame here so that the first frame's work stays out of the measurement.
        Host.Frame();
    }

    public void Teardown()
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = true;
        Application.assetsPath = _previousAssets;
        Directory.Delete(_assets, true);
    }

    /// <summary>
    /// Builds a mono 16-bit PCM file at 8,000 Hz: 200 zero bytes are 100 samples, or 12.5 ms of
    /// silence. The byte rate is 8,000 * 2 = 16,000, and the RIFF size is the data plus 36 header
    /// bytes.
    /// </summary>
    private static byte[] TinyWav()
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes it and closes the stream; ToArray still works on a closed
        // MemoryStream.
        using (var w = new BinaryWriter(ms))
        {
            w.Write("RIFF"u8);
            w.Write(36 + 200);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(8000);
            w.Write(16000);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(200);
            w.Write(new byte[200]);
        }
        return ms.ToArray();
    }
}

/// <summary>A rate-limited interface sound refused by its limit: what every flying coin costs after the first.</summary>
public sealed class RefusedLimitedSoundBench : IBenchCase
{
    private readonly AudioWorldFixture _world = new();

    public string Name => "SAudioManager.PlayUISoundLimit, refused by the limit";

    public string Group => "Audio";

    public void Setup()
    {
        _world.Setup();
        // Uses up the single permitted play, so the measured calls take the refusal path.
        SAudioManager.PlayUISoundLimit(AudioWorldFixture.Sound, 1000f, 1);
    }

    public void Run() => SAudioManager.PlayUISoundLimit(AudioWorldFixture.Sound, 1000f, 1);

    public void Teardown() => _world.Teardown();
}

/// <summary>One headless frame with both managers decaying 50 sound and 50 vibration limit keys.</summary>
public sealed class LimitDecayFrameBench : IBenchCase
{
    private readonly AudioWorldFixture _world = new();

    public string Name => "Headless frame, audio + vibration managers with 50 + 50 limit keys";

    public string Group => "Audio";

    public void Setup()
    {
        _world.Setup();
        for (var i = 0; i < 50; i++)
        {
            SAudioManager.PlayUISoundLimit(AudioWorldFixture.Sound, 0.05f, 1);
            // This overload takes its key separately, so one clip yields "key0" to "key49".
            SAudioManager.PlayUISoundLimit(AudioClip.Load(AudioWorldFixture.Sound), "key" + i, 0.05f, 1);
            SVibrationManager.ShortVibrateLimit("key" + i, 0.05f, 1);
        }
    }

    public void Run() => _world.Host.Frame();

    public void Teardown() => _world.Teardown();
}
