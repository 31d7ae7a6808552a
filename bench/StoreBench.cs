using CropSlide.Engine.Storage;

namespace CropSlide.Bench;

/// <summary>One flush of the preference store after ten 2 KB strings changed, in a temporary folder.</summary>
public sealed class StoreBench : IBenchCase
{
    private const int Records = 10;

    private readonly string[] _keys = Enumerable.Range(0, Records).Select(i => "__Option_Bench.Record" + i).ToArray();
    private string[] _values = [];
    private string _dir = "";
    private PrefsStore _store = PrefsStore.InMemory();
    private int _run;

    public string Name => "Prefs flush of 10 records of 2 KB";

    public string Group => "Runtime";

    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "crop-slide-bench-" + Guid.NewGuid().ToString("N"));
        _store = PrefsStore.Open(Path.Combine(_dir, DataFolder.PrefsFileName));
        // Two sets of values, alternated, so every flush really writes without building strings in the loop.
        _values = Enumerable.Range(0, 2 * Records)
            .Select(i => Convert.ToBase64String(Enumerable.Range(0, 1536).Select(b => (byte)(b * 7 + i)).ToArray()))
            .ToArray();
    }

    public void Run()
    {
        var set = (_run++ & 1) * Records;
        for (var i = 0; i < Records; i++) _store.SetString(_keys[i], _values[set + i]);
        if (!_store.Flush()) throw new InvalidOperationException("flush failed");
    }

    public void Teardown()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // Temporary folder.
        }
    }
}
