using System.Diagnostics;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Storage;
using CropSlide.Game.Play;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Dialog;
using CropSlide.Startup;

namespace CropSlide.Bench;

/// <summary>
/// The game as `--headless --autoplay --seed 42` runs it: booted through the loading scene on the headless backend,
/// the bot playing the levels and clicking through the reward screens; the store on disk as the app keeps it, or in
/// memory as the tests keep it (no flushes).
/// </summary>
internal sealed class AutoplayWorld : IDisposable
{
    private readonly string? _data;

    public readonly EngineHost host;

    public AutoplayWorld(bool onDisk, IPlatformBackend? backend = null)
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = false;
        Application.assetsPath = GameRuns.AssetsPath();
        if (onDisk)
        {
            _data = Directory.CreateTempSubdirectory("crop-slide-bench-").FullName;
            Prefs.Use(PrefsStore.Open(Path.Combine(_data, DataFolder.PrefsFileName)));
        }
        EngineRandom.InitState(42);
        host = new EngineHost(backend ?? new HeadlessBackend());
        host.Start();
        GameEntry.Boot(new GameOptions { autoplay = true });
        var frames = 0;
        while (GameManager.Instance is not { mapData: not null })
        {
            host.Frame();
            if (++frames > 20_000) throw new InvalidOperationException("the main scene did not start");
        }
    }

    public void Dispose()
    {
        host.Shutdown();
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = true;
        if (_data != null) Directory.Delete(_data, true);
    }
}

/// <summary>
/// One headless frame of the main scene with the bot playing: the controller, the presenters, the screens and
/// dialogs it clicks through, the tweens and the drawing walk into the headless canvas. Seven batches of 2,000
/// frames, their median; every build measures the same frames.
/// </summary>
public abstract class GameSceneFrameBenchBase : IBenchCase
{
    private AutoplayWorld? _world;

    protected abstract bool OnDisk { get; }

    public abstract string Name { get; }

    public string Group => "Puzzle";

    public void Setup()
    {
        // A first game played through once and dropped: the code its screens run is compiled before the measured
        // game starts, so the figure is the frame's cost rather than the JIT's.
        using (var warm = new AutoplayWorld(false))
            for (var i = 0; i < 20_000; i++) warm.host.Frame();
        _world = new AutoplayWorld(OnDisk);
    }

    // Frames 3,000 to 17,000 after the main scene starts (the bot is stuck on level 24 at about frame 20,000 and
    // the frames after that are still ones).
    public (int warmup, int batch)? FixedPlan => (3_000, 2_000);

    public void Run() => _world!.host.Frame();

    public void Teardown() => _world?.Dispose();
}

/// <summary>The store in memory, as the bot tests run: the frame's own cost.</summary>
public sealed class GameSceneFrameBench : GameSceneFrameBenchBase
{
    protected override bool OnDisk => false;

    public override string Name => "headless game scene frame (autoplay, screens on, seed 42)";
}

/// <summary>The store on disk, as the app keeps it: its flush of the records saved each second (fsync) included.</summary>
public sealed class GameSceneFrameOnDiskBench : GameSceneFrameBenchBase
{
    protected override bool OnDisk => true;

    public override string Name => "headless game scene frame (autoplay, screens on, seed 42), store on disk";
}

/// <summary>Whole runs of the headless game, timed from outside the frame: two builds set side by side.</summary>
public static class GameRuns
{
    /// <summary>
    /// `--game-frames [N] [--disk] [--split] [--blocks]`: the app's autoplay from boot, N frames (20,000) timed in
    /// blocks of 1,000, the JIT's first compilations included; the same frames for every build.
    /// </summary>
    public static int Autoplay(string[] args)
    {
        var frames = Count(args, "--game-frames", 20_000);
        var split = args.Contains("--split") ? new FrameSplit(new HeadlessBackend()) { recording = true } : null;
        using var world = new AutoplayWorld(args.Contains("--disk"), split);
        var host = world.host;
        var blocks = new List<double>();
        var total = Stopwatch.StartNew();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var done = 0; done < frames; done += 1_000)
        {
            var t = Stopwatch.GetTimestamp();
            for (var i = 0; i < 1_000; i++) host.Frame();
            blocks.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds / 1_000);
            if (args.Contains("--blocks"))
                Console.WriteLine($"frames {done + 1_000}: {blocks[^1]:N1} µs/frame; last frame {Scene3D.stats.cameras} cameras, " +
                                  $"{Scene3D.stats.drawCalls} draw calls; {Scene3D.renderers.Count} renderers, {Camera.allCameras.Count} cameras made");
        }
        var count = blocks.Count * 1_000;
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / count;
        if (split != null)
            Console.WriteLine($"split, mean µs of a drawn frame: poll {split.poll.Average():N1}, update (and the look for an unchanged frame) " +
                              $"{split.update.Average():N1}, drawing {split.draw.Average():N1} ({split.draw.Count} frames drawn, boot included)");
        var levels = GameManager.Instance?.gameObject.GetComponent<AutoPlayer>()?.finished.Count ?? 0;
        Console.WriteLine($"{count} frames after boot, {levels} levels left: {total.Elapsed.TotalMicroseconds / count:N1} µs/frame overall, " +
                          $"median block {FrameSplit.Median(blocks):N1} µs/frame, fastest block {blocks.Min():N1}, {bytes:N1} B/frame");
        return 0;
    }

    /// <summary>
    /// `--bot-levels [N]`: the loop of the bot test over the shipped normal levels (the first N of them): each level
    /// by the test panel's jump, dialogs closed, 30 frames a second, the store in memory.
    /// </summary>
    public static int BotLevels(string[] args)
    {
        var count = Count(args, "--bot-levels", int.MaxValue);
        GameWorld.ResetForTests();
        EngineRandom.InitState(20261225);
        Log.ConsoleEnabled = false;
        Application.assetsPath = AssetsPath();
        var host = new EngineHost(new HeadlessBackend(), new HostOptions { FixedStep = 1f / 30f });
        try
        {
            host.Start();
            AudioStartup.Register();
            GameScene.Register(new PlayOptions { startLevel = 0, autoplay = true });
            SceneManager.LoadScene(GameScene.SceneName);
            host.Frame();
            var gm = GameManager.Instance!;
            var bot = gm.gameObject.GetComponent<AutoPlayer>()!;
            bot.skipEvery = 0;
            var levels = CropSlide.Game.Level.DataManager.Instance!.data_json!.data_map_normal;
            var frames = 0;
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < Math.Min(count, levels.Count); i++)
            {
                CropSlide.Redeem.CropsHarvestPresenter.Instance.data.fissionLv = 10;
                if (i > 0) SDialogManager.instance.CloseAllDialog();
                gm.SetLv(CropSlide.Redeem.LevelKind.Normal, i);
                while (!gm.bFill)
                {
                    host.Frame();
                    frames++;
                    if (bot.stuck) throw new InvalidOperationException($"no plan for level {i + 1}");
                }
            }
            Console.WriteLine($"{frames} frames, {sw.Elapsed.TotalSeconds:N1} s, {sw.Elapsed.TotalMicroseconds / frames:N1} µs/frame");
        }
        finally
        {
            host.Shutdown();
            GameWorld.ResetForTests();
            Log.ConsoleEnabled = true;
        }
        return 0;
    }

    internal static string AssetsPath()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? ".", "assets");
    }

    private static int Count(string[] args, string flag, int fallback)
    {
        var at = Array.IndexOf(args, flag);
        return at + 1 < args.Length && int.TryParse(args[at + 1], out var n) ? n : fallback;
    }
}
