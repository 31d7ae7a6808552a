using CropSlide.Engine.Audio;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Scenes;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Core;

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

    private readonly Support.AudioRig _sounds;

    public AudioRig(Action? beforeStart = null)
    {
        Host = new TestHost(step: 0.01f);
        _sounds = new Support.AudioRig("cropslide-sam-");
        AddWav(Bgm, 0.5);
        AddWav(Coin, 0.3);
        AddWav(Tick, 0.1);
        AddWav("Audio/ui/抽卡", 0.2);
        beforeStart?.Invoke();
        AudioStartup.Register();
        Player = new SceneObject("[GPlayer]");
        SceneManager.DontDestroyOnLoad(Player);
        foreach (var attach in SPlayer.componentsOfPlayerObject) attach(Player);
        Step();
    }

    public TestHost Host { get; }

    public string Assets => _sounds.Assets;

    public HeadlessBackend Backend => Host.Backend;

    public HeadlessAudioDevice Device => _sounds.Device;

    public LogCapture Log => Host.Log;

    public SceneObject Player { get; }

    public SAudioManager Audio => SAudioManager.instance!;

    /// <summary>The three sources in creation order: music, game sounds, interface sounds.</summary>
    public AudioSource[] Sources => Player.components.OfType<AudioSource>().ToArray();

    public AudioSource Music => Sources[0];

    public AudioSource Game => Sources[1];

    public AudioSource Ui => Sources[2];

    public IEnumerable<string> PlayedNames => _sounds.PlayedNames;

    public IEnumerable<string> Errors => Log.Errors;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A silent 8 kHz clip as assets/<paramref name="path"/>.wav.</summary>
    public void AddWav(string path, double seconds) => _sounds.AddWav(path, seconds, rate: 8000, tone: false);

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            _sounds.Dispose();
        }
    }
}
