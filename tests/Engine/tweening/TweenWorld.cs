using CropSlide.Engine.Core;
using CropSlide.Engine.Tweening;

namespace CropSlide.Tests.Tweening;

/// <summary>A fresh tween engine per test, frames stepped by hand, and the log lines the engine wrote.</summary>
public abstract class TweenWorld : IDisposable
{
    protected TweenWorld()
    {
        Tweens.Reset();
        Captured = new LogCapture();
    }

    /// <summary>The lines of this test; an error line it did not declare fails it.</summary>
    protected LogCapture Captured { get; }

    protected IReadOnlyList<(LogLevel Level, string Line)> Logged => Captured.Lines.Select(l => (l.level, l.text)).ToArray();

    /// <summary>Runs <paramref name="frames"/> engine updates of <paramref name="dt"/> seconds (scaled and unscaled alike).</summary>
    protected static void Frames(int frames, float dt = 0.125f)
    {
        for (var i = 0; i < frames; i++) Tweens.Update(dt, dt);
    }

    public void Dispose()
    {
        Tweens.Reset();
        GC.SuppressFinalize(this);
        Captured.Dispose();
    }
}
