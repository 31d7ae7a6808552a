using System.Text;
using CropSlide.Engine;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Runtime;
using CropSlide.Startup;
using CropSlide.Tests.Runtime.Utility;

namespace CropSlide.Tests.Runtime.Audio;

/// <summary>
/// A fresh world on the headless backend (0.01 s frames) with an assets folder of tiny sounds, the recording audio
/// device, and a "[GPlayer]" object carrying what the runtime's start-up attaches. Stored switches are set first.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public const string Bgm = "Audio/001_bgm";
    public const string Coin = "Audio/002_get_coin";
    public const string Tick = "Audio/008_get_coin";

    public AudioRig(Action? beforeStart = null)
    {
        GameWorld.ResetForTests();
        Assets = Path.Combine(Path.GetTempPath(), "cropslide-sam-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Assets);
        Application.assetsPath = Assets;
        AddWav(Bgm, 0.5);
        AddWav(Coin, 0.3);
        AddWav(Tick, 0.1);
        AddWav("Audio/ui/抽卡", 0.2);
        Backend = new HeadlessBackend();
        Host = new EngineHost(Backend, new HostOptions { FixedStep = 0.01f });
        Host.Start();
        Device = new HeadlessAudioDevice();
        AudioOutput.Use(Device);
        Log = new LogCapture();
        beforeStart?.Invoke();
        AudioStartup.Register();
        Player = new SceneObject("[GPlayer]");
        SceneManager.DontDestroyOnLoad(Player);
        foreach (var attach in SPlayer.componentsOfPlayerObject) attach(Player);
        Step();
    }

    public string Assets { get; }

    public HeadlessBackend Backend { get; }

    public EngineHost Host { get; }

    public HeadlessAudioDevice Device { get; }

    public LogCapture Log { get; }

    public SceneObject Player { get; }

    public SAudioManager Audio => SAudioManager.instance!;

    /// <summary>The three sources in creation order: music, game sounds, interface sounds.</summary>
    public AudioSource[] Sources => Player.components.OfType<AudioSource>().ToArray();

    public AudioSource Music => Sources[0];

    public AudioSource Game => Sources[1];

    public AudioSource Ui => Sources[2];

    public IEnumerable<string> PlayedNames => Device.Played.Select(p => p.Name);

    public IEnumerable<string> Errors => Log.Texts(LogLevel.Error);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Frame();
    }

    public void AddWav(string path, double seconds)
    {
        const int rate = 8000;
        var frames = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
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
            w.Write(new byte[frames * 2]);
        }
        var file = Path.Combine(Assets, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, ms.ToArray());
    }

    public void Dispose()
    {
        Log.Dispose();
        GameWorld.ResetForTests();
        try
        {
            Directory.Delete(Assets, true);
        }
        catch (IOException)
        {
        }
    }
}
