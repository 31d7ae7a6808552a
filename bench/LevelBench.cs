using CropSlide.Game.Level;

namespace CropSlide.Bench;

/// <summary>Reading the shipped level file the way the game does at scene start (goal: under 30 ms).</summary>
public sealed class LevelLoadBench : IBenchCase
{
    private string _text = "";

    public string Name => "load, decrypt and parse the level file";

    public string Group => "Levels";

    public void Setup() => _text = LevelBenchFiles.ReadShipped();

    public void Run()
    {
        // The loader ignores the path it is given and returns the text held in memory; Teardown
        // resets this static hook.
        DataManager.textLoader = _ => _text;
        if (DataManager.LoadLevels() == null) throw new InvalidOperationException("the level file does not load");
    }

    public void Teardown() => DataManager.ResetStatics();
}

/// <summary>Checking and solving every shipped level, as the verifier and its test do (goal: under 2 s).</summary>
public sealed class LevelVerifyBench : IBenchCase
{
    private Data_Json _data = new();

    public string Name => "verify all levels";

    public string Group => "Levels";

    public void Setup() =>
        _data = DataManager.Decode(LevelBenchFiles.ReadShipped(), DataManager.DefaultEncryptionKey)
                ?? throw new InvalidOperationException("the level file does not decode");

    public void Run()
    {
        if (LevelVerifier.VerifyAll(_data).Any(r => !r.Ok)) throw new InvalidOperationException("a level fails");
    }
}

internal static class LevelBenchFiles
{
    /// <summary>
    /// Climbs from the program's folder towards the root and takes the nearest folder holding both
    /// the solution file and the level file, so the build output may sit at any depth below it.
    /// </summary>
    public static string ReadShipped()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "assets", DataManager.data_filePath);
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx")) && File.Exists(path)) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("assets/" + DataManager.data_filePath + " not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>Making a day's daily field with its exact par, as the game does when the player opens it (dates in turn).</summary>
public sealed class DailyFieldBench : IBenchCase
{
    private static readonly DateOnly From = new(2027, 1, 1);
    private int _day;

    public string Name => "make a daily field with its par (730 dates in turn)";

    public string Group => "Levels";

    public (int warmup, int batch)? FixedPlan => (20, 730);

    public void Setup() => _day = 0;

    public void Run()
    {
        var level = CropSlide.Game.Daily.DailyField.Make(From.AddDays(_day++ % 730));
        if (LevelSolver.Replay(level.map, level.moves) != 0) throw new InvalidOperationException("a daily field's par does not clear it");
    }
}
