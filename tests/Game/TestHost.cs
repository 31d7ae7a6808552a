using System.Numerics;
using CropSlide.Engine;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Runtime;
using CropSlide.Startup;

namespace CropSlide.Tests;

/// <summary>
/// A fresh headless world for one test: engine and game statics reset, an in-memory store (or a file store in
/// a temporary folder), and a host whose frames the test steps.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly List<(LogLevel level, string text)> _log = new();
    private readonly Action<LogLevel, string> _sink;

    public TestHost(bool fileStore = false, float step = 1f / 60f)
    {
        GameWorld.ResetForTests();
        if (fileStore)
        {
            DataDir = Directory.CreateTempSubdirectory("crop-slide-test-").FullName;
            Prefs.Use(PrefsStore.Open(Path.Combine(DataDir, "prefs.store")));
        }
        Backend = new HeadlessBackend();
        Host = new EngineHost(Backend, new HostOptions { FixedStep = step });
        Host.Start();
        _sink = (level, text) =>
        {
            lock (_log) _log.Add((level, text));
        };
        Log.ConsoleEnabled = false;
        Log.AddSink(_sink);
    }

    public HeadlessBackend Backend { get; }

    public EngineHost Host { get; }

    public string? DataDir { get; }

    public IReadOnlyList<(LogLevel level, string text)> Logged
    {
        get
        {
            lock (_log) return _log.ToArray();
        }
    }

    public IEnumerable<string> Errors => Logged.Where(l => l.level == LogLevel.Error).Select(l => l.text);

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public TestHost Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Frame();
        return this;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Host.Frame();
        }
        Assert.Fail($"condition not reached within {maxFrames} frames");
        return maxFrames;
    }

    /// <summary>Moves the pointer (screen pixels, origin bottom-left) without pressing.</summary>
    public TestHost PointerAt(float x, float y)
    {
        Backend.Pointer = new Vector2(x, y);
        return this;
    }

    /// <summary>A drag from one point to another: press, move in <paramref name="steps"/> frames, release.</summary>
    public PointerDrag DragFrom(float x, float y) => new(this, new Vector2(x, y));

    public sealed class PointerDrag(TestHost host, Vector2 from)
    {
        public TestHost To(float x, float y, int steps = 6)
        {
            host.Backend.Pointer = from;
            host.Backend.SetButton(0, true);
            host.Step();
            for (var i = 1; i <= steps; i++)
            {
                host.Backend.Pointer = Vector2.Lerp(from, new Vector2(x, y), (float)i / steps);
                host.Step();
            }
            host.Backend.SetButton(0, false);
            host.Step();
            return host;
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Log.ConsoleEnabled = true;
        Host.Shutdown();
        GameWorld.ResetForTests();
        if (DataDir != null) Directory.Delete(DataDir, recursive: true);
    }
}
