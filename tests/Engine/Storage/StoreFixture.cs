using System.Collections.Concurrent;
using CropSlide.Engine;

namespace CropSlide.Tests.Storage;

/// <summary>A fresh temporary folder holding a store file, and the log lines that name it.</summary>
public sealed class StoreFixture : IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _lines = new();
    private readonly Action<LogLevel, string> _sink;

    public StoreFixture()
    {
        Dir = Path.Combine(Path.GetTempPath(), "crop-slide-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        File = Path.Combine(Dir, DataFolder.PrefsFileName);
        // The log is process-wide and other tests write to it too: keep only the lines about this folder.
        _sink = (level, message) =>
        {
            if (message.Contains(Dir, StringComparison.Ordinal)) _lines.Enqueue((level, message));
        };
        Log.AddSink(_sink);
    }

    public string Dir { get; }

    public string File { get; }

    public string Backup => File + ".bak";

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines.ToArray();

    public IReadOnlyList<string> Errors => _lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();

    public void ClearLines() => _lines.Clear();

    /// <summary>Files beside the store that a bad file was moved aside to.</summary>
    public string[] CorruptCopies() =>
        Directory.GetFiles(Dir, "*.corrupt-*").Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    public PrefsStore Open() => PrefsStore.Open(File);

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
            // Temporary folder; the OS cleans it up eventually.
        }
    }
}
