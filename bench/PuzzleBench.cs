using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Scenes;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Startup;

namespace CropSlide.Bench;

/// <summary>The game scene on the headless backend, with the shipped level file and the scene description of the repository.</summary>
internal static class PuzzleWorld
{
    public static EngineHost Open(HostOptions? options = null)
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = false;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx"))) dir = dir.Parent;
        Application.assetsPath = Path.Combine(dir?.FullName ?? ".", "assets");
        var host = new EngineHost(new HeadlessBackend(), options);
        host.Start();
        GameScene.Register(new PlayOptions { startLevel = 0 });
        SceneManager.LoadScene(GameScene.SceneName);
        host.Frame();
        return host;
    }

    public static void Close(EngineHost? host)
    {
        host?.Shutdown();
        GameWorld.ResetForTests();
    }

    /// <summary>An open 15×11 field of covered floor with two characters on its left edge, started.</summary>
    public static GameManager OpenField()
    {
        const int rows = 15, cols = 11;
        var map = new Data_Map { row = rows, col = cols, mapData = new int[rows * cols], mapType_Top = new int[rows * cols], mapType_Bottom = new int[rows * cols] };
        for (var i = 0; i < rows * cols; i++)
        {
            map.mapData[i] = LevelCodes.Floor;
            map.mapType_Top[i] = LevelCodes.Cover;
            map.mapType_Bottom[i] = i % 3 == 0 ? LevelCodes.Grass : LevelCodes.Soil;
        }
        var gm = GameManager.Instance!;
        gm.ResetGame(map);
        var mm = MapManager.Instance!;
        gm.CreatePlayer(5, 0, mm.GetBlockBottomPos(5, 0), System.Numerics.Vector3.Zero);
        gm.CreatePlayer(10, 0, mm.GetBlockBottomPos(10, 0), System.Numerics.Vector3.Zero);
        gm.StartLevel();
        return gm;
    }

    public static Data_Map Largest() =>
        DataManager.Instance!.data_json!.data_map_normal.OrderByDescending(m => m.row * m.col).First();
}

/// <summary>Builds the largest shipped level again and again: pools are warm after the first build.</summary>
public sealed class LevelBuildBench : IBenchCase
{
    private EngineHost? _host;
    private Data_Map? _map;

    public string Name => "GameManager.ResetGame, largest level (15x11), warm pools";

    public string Group => "Puzzle";

    public void Setup()
    {
        _host = PuzzleWorld.Open();
        _map = PuzzleWorld.Largest();
        GameManager.Instance!.ResetGame(_map);
    }

    public void Run() => GameManager.Instance!.ResetGame(_map!);

    public void Teardown() => PuzzleWorld.Close(_host);
}

/// <summary>
/// One whole frame of the game scene while three characters slide down long rows of the largest level's size:
/// input, the controller's per-frame collection and merge checks, tweens, trails, dust and the 3-D submission.
/// </summary>
public sealed class SlideFrameBench : IBenchCase
{
    private EngineHost? _host;

    public string Name => "EngineHost.Frame, game scene, 3 characters sliding";

    public string Group => "Puzzle";

    public void Setup()
    {
        _host = PuzzleWorld.Open();
        var gm = PuzzleWorld.OpenField();
        // Slow enough that the slides outlast every measured frame.
        foreach (var p in gm.player) p.playerManager.speed = 0.0005f;
        gm.canClick = false;
        gm.HandleDrag(true, true);
        for (var i = 0; i < 120; i++) _host.Frame();
    }

    public void Run() => _host!.Frame();

    public void Teardown() => PuzzleWorld.Close(_host);
}

/// <summary>
/// One whole frame of the game scene while an undo takes a swipe of three characters back on a level of the largest
/// size: the characters glide back and the harvested crops grow again. The frames are a microsecond long, so every
/// measured frame is one of the way back.
/// </summary>
public sealed class UndoFrameBench : IBenchCase
{
    private EngineHost? _host;

    public string Name => "EngineHost.Frame, game scene, 3 characters going back after an undo";

    public string Group => "Puzzle";

    public void Setup()
    {
        _host = PuzzleWorld.Open(new HostOptions { FixedStep = 1e-6f });
        var gm = PuzzleWorld.OpenField();
        // Fast enough that the slides end within the microsecond frames.
        foreach (var p in gm.player) p.playerManager.speed = 1e9f;
        gm.HandleDrag(true, true);
        for (var i = 0; i < 20 && !gm.CanUndo; i++) _host.Frame();
        if (!gm.Undo()) throw new InvalidOperationException("the swipe can't be taken back");
        for (var i = 0; i < 120; i++) _host.Frame();
    }

    public void Run() => _host!.Frame();

    public void Teardown() => PuzzleWorld.Close(_host);
}
