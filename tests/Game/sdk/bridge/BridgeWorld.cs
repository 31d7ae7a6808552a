using CropSlide.Engine;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Runtime;
using CropSlide.Sdk;

namespace CropSlide.Tests.Sdk.Bridge;

using Sdk = CropSlide.Sdk.Sdk;

/// <summary>
/// A fresh engine and bridge per test, a headless host whose frames step <see cref="Loom"/>, and the engine log
/// captured. Start the bridge with <see cref="StartAndroid"/> (over a <see cref="FakeNative"/>) or <see cref="StartDesktop"/>.
/// </summary>
public abstract class BridgeWorld : IDisposable
{
    private readonly Action<LogLevel, string> _sink;
    private EngineHost? _host;
    private HeadlessBackend? _backend;
    private readonly bool _console;

    public readonly FakeNative Native = new();

    protected readonly List<(LogLevel Level, string Text)> Logged = new();

    protected readonly int MainThread = Environment.CurrentManagedThreadId;

    protected BridgeWorld()
    {
        GameWorld.ResetForTests();
        Mgr.ResetForTests();
        _console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        _sink = (level, text) =>
        {
            lock (Logged) Logged.Add((level, text));
        };
        Log.AddSink(_sink);
    }

    /// <summary>Starts the game's bridge on the phone platform over the fake native side, then forgets the start-up calls.</summary>
    public void StartAndroid(bool clearCalls = true)
    {
        Mgr.platform = () => Platform.Android;
        Mgr.javaInterop = Native;
        Sdk.OnGameInit();
        if (clearCalls) Native.ClearCalls();
    }

    protected void StartDesktop(BridgeChoice choice = BridgeChoice.Auto, bool testMode = true)
    {
        Mgr.platform = () => Platform.Desktop;
        Mgr.bridgeChoice = choice;
        DefaultProxy.testMode = testMode;
        Sdk.OnGameInit();
    }

    /// <summary>Runs host frames of <paramref name="seconds"/> each; each frame steps the queue once.</summary>
    protected void Frames(int count = 1, float seconds = 1f / 60f)
    {
        if (_host == null)
        {
            _backend = new HeadlessBackend();
            _host = new EngineHost(_backend);
            _host.Start();
        }
        _backend!.Step = seconds;
        for (var i = 0; i < count; i++) _host.Frame();
    }

    protected List<string> Lines(LogLevel level)
    {
        lock (Logged) return Logged.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    protected List<string> AllLines()
    {
        lock (Logged) return Logged.Select(l => l.Text).ToList();
    }

    public void Dispose()
    {
        _host?.Shutdown();
        Log.RemoveSink(_sink);
        Log.ConsoleEnabled = _console;
        Mgr.ResetForTests();
        GameWorld.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
