using CropSlide.Engine;
using CropSlide.Engine.Tweening;

namespace CropSlide.Tests.Tweening;

/// <summary>A fresh tween engine per test, frames stepped by hand, and the log lines the engine wrote.</summary>
public abstract class TweenWorld : IDisposable
{
    private readonly Action<LogLevel, string> _sink;

    protected TweenWorld()
    {
        Tweens.Reset();
        _sink = (level, line) =>
        {
            lock (Logged) Logged.Add((level, line));
        };
        Log.AddSink(_sink);
    }

    protected List<(LogLevel Level, string Line)> Logged { get; } = new();

    /// <summary>Runs <paramref name="frames"/> engine updates of <paramref name="dt"/> seconds (scaled and unscaled alike).</summary>
    protected static void Frames(int frames, float dt = 0.125f)
    {
        for (var i = 0; i < frames; i++) Tweens.Update(dt, dt);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Tweens.Reset();
        GC.SuppressFinalize(this);
    }
}
