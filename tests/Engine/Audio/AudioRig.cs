/*
 * Builds an engine world for one audio test: a headless backend, a temporary assets folder and a
 * device that records what is played. The world, the assets path, the audio output and the log are
 * process-wide, so two rigs must not be alive at once. A test writes sound files, loads clips
 * through the engine, steps frames by hand, then reads Device, Errors and Warnings; disposing the
 * rig resets the world and deletes the folder.
 */
using System.Text;
using CropSlide.Engine;
using CropSlide.Engine.Backends.Headless;

namespace CropSlide.Tests.Audio;

/// <summary>A fresh engine world on the headless backend with its own assets folder and the recording audio device.</summary>
internal sealed class AudioRig : IDisposable
{
    private readonly List<(LogLevel level, string text)> _lines = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public AudioRig()
    {
        EngineHost.ResetWorld();
        Assets = Path.Combine(Path.GetTempPath(), "cropslide-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Assets, "Audio"));
        Application.assetsPath = Assets;
        Backend = new HeadlessBackend();
        Host = new EngineHost(Backend);
        Host.Start();
        Device = new HeadlessAudioDevice();
        AudioOutput.Use(Device);
        _sink = (level, text) => _lines.Add((level, text));
        // Added last, so lines logged while the host starts don't count among a test's errors and
        // warnings.
        Log.AddSink(_sink);
    }

    public string Assets { get; }

    public HeadlessBackend Backend { get; }

    public EngineHost Host { get; }

    public HeadlessAudioDevice Device { get; }

    /// <summary>
    /// Evaluated anew on each enumeration, so it also shows lines logged after the property was
    /// read.
    /// </summary>
    public IEnumerable<string> Errors => _lines.Where(l => l.level == LogLevel.Error).Select(l => l.text);

    public IEnumerable<string> Warnings => _lines.Where(l => l.level == LogLevel.Warning).Select(l => l.text);

    /// <summary>Writes a valid 16-bit mono WAV of <paramref name="seconds"/> at 22050 Hz as assets/<paramref name="path"/>.wav.</summary>
    public void AddWav(string path, double seconds)
    {
        const int rate = 22050;
        var frames = (int)Math.Round(seconds * rate);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the fmt chunk and
            // 8 for the data header make 36. Half a second is 11025 frames, so 36 + 22050 = 22086.
            w.Write(36 + frames * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(frames * 2);
            // A sine of about 351 Hz (22050 * 0.1 / 2π) at a quarter of full scale, so it can't
            // overflow a short.
            for (var i = 0; i < frames; i++) w.Write((short)(Math.Sin(i * 0.1) * 8000));
        }
        AddFile(path + ".wav", ms.ToArray());
    }

    public void AddFile(string relative, byte[] bytes)
    {
        var file = Path.Combine(Assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public AudioSource NewSource(string name = "speaker", bool playsThroughPause = false)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.playsThroughPause = playsThroughPause;
        return source;
    }

    public AudioClip Clip(string path, double seconds)
    {
        AddWav(path, seconds);
        return AudioClip.Load(path) ?? throw new InvalidOperationException("fixture clip did not load");
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Frame();
    }

    public void Dispose()
    {
        // Unhooked before the reset, so lines logged during teardown aren't collected.
        Log.RemoveSink(_sink);
        EngineHost.ResetWorld();
        try
        {
            Directory.Delete(Assets, true);
        }
        catch (IOException)
        {
        }
    }
}
