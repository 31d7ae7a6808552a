/*
 * Adds a sink to the engine log on construction and removes it on disposal; writes and reads share
 * one lock.
 */
using CropSlide.Engine;

namespace CropSlide.Tests.Runtime.Utility;

/// <summary>Collects the engine log lines written while it is open.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel level, string text)> _lines = new();
    /// <summary>
    /// Kept in a field so that disposal removes the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public LogCapture()
    {
        _sink = (level, text) =>
        {
            lock (_lines) _lines.Add((level, text));
        };
        Log.AddSink(_sink);
    }

    public IReadOnlyList<(LogLevel level, string text)> Lines
    {
        get
        {
            // Returns a copy, so later log lines cannot disturb a caller's enumeration.
            lock (_lines) return _lines.ToArray();
        }
    }

    public IEnumerable<string> Texts(LogLevel level) => Lines.Where(l => l.level == level).Select(l => l.text);

    public void Dispose() => Log.RemoveSink(_sink);
}
