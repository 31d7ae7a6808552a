using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;

namespace CropSlide.Tests.Storage;

/// <summary>A fresh temporary folder holding a store file, and the test's log lines that name it.</summary>
public sealed class StoreFixture : IDisposable
{
    public StoreFixture()
    {
        Dir = Path.Combine(Path.GetTempPath(), "crop-slide-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        File = Path.Combine(Dir, DataFolder.PrefsFileName);
        Log = new LogCapture();
    }

    /// <summary>Every line of the test; an error line it did not declare fails it.</summary>
    public LogCapture Log { get; }

    public string Dir { get; }

    public string File { get; }

    public string Backup => File + ".bak";

    public IReadOnlyList<(LogLevel Level, string Message)> Lines =>
        Log.Lines.Where(l => l.text.Contains(Dir, StringComparison.Ordinal)).Select(l => (l.level, l.text)).ToArray();

    public IReadOnlyList<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();

    public void ClearLines() => Log.Clear();

    /// <summary>Files beside the store that a bad file was moved aside to.</summary>
    public string[] CorruptCopies() =>
        Directory.GetFiles(Dir, "*.corrupt-*").Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();

    public PrefsStore Open() => PrefsStore.Open(File);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
            // Temporary folder; the OS cleans it up eventually.
        }
        Log.Dispose();
    }
}
