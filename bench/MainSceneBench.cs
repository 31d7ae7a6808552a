using System.Diagnostics;
using System.Numerics;
using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Storage;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Startup;

namespace CropSlide.Bench;

/// <summary>
/// The whole game in the window (run with --main, under xvfb-run without a desktop): the time from process start to
/// the loading scene's first frame, beside the bare window (the engine's raylib backend with the same flags and no
/// game) opened in a child process; the
/// time from the switch to the main scene's first frame; then the main scene in play (field, main screen, the bot
/// sliding, and a burst of twenty flying coins every second) as time and allocated bytes per frame after warm-up;
/// and the peak working set.
/// </summary>
public static class MainSceneBench
{
    public static int Run(string[] args)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display");
            return 0;
        }
        if (args.Contains("--bare")) return BareWindow();
        var startTicks = Process.GetCurrentProcess().StartTime.ToUniversalTime();

        GameWorld.ResetForTests();
        Log.ConsoleEnabled = false;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx"))) dir = dir.Parent;
        Application.assetsPath = Path.Combine(dir?.FullName ?? ".", "assets");
        var data = Directory.CreateTempSubdirectory("crop-slide-bench-").FullName;
        Prefs.Use(PrefsStore.Open(Path.Combine(data, "prefs.store")));
        // A start after consent, as most starts are.
        Prefs.SetInt(LoadingScene.EnterGameCountKey, 3);
        Prefs.SetInt(LoadingScene.EnterAgreeKey, 1);

        var split = args.Contains("--split") ? new FrameSplit(new RaylibBackend()) : null;
        var host = new EngineHost(split ?? (IPlatformBackend)new RaylibBackend(), new HostOptions { Title = "Crop Slide bench", Width = 540, Height = 960 });
        try
        {
            host.Start();
        }
        catch (BackendUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        try
        {
            GameEntry.Boot(new GameOptions { autoplay = true });
            host.Frame();
            var loadingFirst = (DateTime.UtcNow - startTicks).TotalMilliseconds;
            var loadingSet = Process.GetCurrentProcess().WorkingSet64;
            var bare = BareFigure();

            // The switch: from the frame the activation is allowed to the first frame the controller has run.
            while (LoadingScene.current is { allowSwitchScene: false }) host.Frame();
            var sw = Stopwatch.StartNew();
            while (GameManager.Instance is not { mapData: not null }) host.Frame();
            host.Frame();
            var switchMs = sw.Elapsed.TotalMilliseconds;

            Application.targetFrameRate = 0;
            // Every frame drawn while measuring the frame's cost; the idle figures below turn keeping back on.
            host.KeepIdleFrames = false;
            var gm = GameManager.Instance!;
            if (split != null)
            {
                Split(host, split, gm);
                return 0;
            }
            var bursts = 0;
            void Frame(int i)
            {
                // Twenty coins every second, from the middle of the field to the gold counter.
                if (i % 60 == 0 && gm.hud?.Config is { } config)
                {
                    gm.ShowFlyEffect(0, 20, new Vector3(540, 960, 0), 100, config.GetEndIcon(CropSlide.Economy.View.RewardRefreshAnimation.AnimationType.Gold));
                    bursts++;
                }
                host.Frame();
            }
            for (var i = 0; i < 600; i++) Frame(i);
            var frames = 1200;
            var times = new List<double>(frames);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var t = Stopwatch.GetTimestamp();
                Frame(i);
                times.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
            }
            var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            times.Sort();
            // The field and the screen alone: no bursts, the bot stopped (its solver allocates), the level in play.
            if (gm.gameObject.GetComponent<AutoPlayer>() is { } bot) bot.enabled = false;
            var quiet = new List<double>(frames);
            for (var i = 0; i < 120; i++) host.Frame();
            var quietBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var t = Stopwatch.GetTimestamp();
                host.Frame();
                quiet.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
            }
            var quietBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - quietBefore) / frames;
            quiet.Sort();
            // The bursts again with the bot stopped: the game's own bytes, its solver's left out.
            for (var i = 0; i < 120; i++) Frame(i);
            var burstBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++) Frame(i);
            var burstBytes = (double)(GC.GetAllocatedBytesForCurrentThread() - burstBefore) / frames;
            for (var i = 0; i < 120; i++) host.Frame();

            // The same scene beside its bare floor, batches alternating so drift in the machine hits both alike.
            using var floor = MainSceneFloor.Record();
            var engineFrames = new List<double>();
            var floorFrames = new List<double>();
            for (var round = 0; round < 8; round++)
            {
                for (var i = 0; i < 60; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    host.Frame();
                    if (round > 0) engineFrames.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
                }
                for (var i = 0; i < 60; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    floor.Frame();
                    if (round > 0) floorFrames.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
                }
            }
            engineFrames.Sort();
            floorFrames.Sort();
            var engineMedian = engineFrames[engineFrames.Count / 2];
            var floorMedian = floorFrames[floorFrames.Count / 2];

            // A still screen (a level waiting for its first touch) at the game's 60 frames a second, drawn every
            // frame and then kept: process CPU per frame.
            Application.targetFrameRate = 60;
            gm.SetLv(LevelKind.Normal, 1);
            for (var i = 0; i < 120; i++) host.Frame();
            var drawnIdle = IdleCost(host, keep: false);
            var keptIdle = IdleCost(host, keep: true);
            Console.WriteLine($"# Crop Slide main scene, {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
            Console.WriteLine();
            Console.WriteLine("| figure | value | goal |");
            Console.WriteLine("|---|---:|---|");
            Console.WriteLine($"| process start to the loading scene's first frame | {loadingFirst:N0} ms | ≤ 1.5 × bare window |");
            Console.WriteLine($"| bare raylib window, process start to its first frame | {bare:N0} ms | |");
            Console.WriteLine($"| ratio | {loadingFirst / bare:N2} | ≤ 1.5 |");
            Console.WriteLine($"| switch allowed to the main scene's first frame | {switchMs:N0} ms | < 200 ms |");
            Console.WriteLine($"| main scene in play, median frame (vsync off) | {times[frames / 2]:N0} µs | |");
            Console.WriteLine($"| main scene in play, 95th percentile frame | {times[frames * 95 / 100]:N0} µs | |");
            Console.WriteLine($"| main scene in play, allocated per frame ({bursts} bursts of 20 coins) | {bytes:N0} B | 0 |");
            Console.WriteLine($"| main scene in play with the bursts, bot stopped, allocated per frame | {burstBytes:N0} B | 0 |");
            Console.WriteLine($"| main scene in play without bursts or bot, median frame | {quiet[frames / 2]:N0} µs | |");
            Console.WriteLine($"| main scene in play without bursts or bot, allocated per frame | {quietBytes:N0} B | 0 |");
            Console.WriteLine($"| main scene without bursts or bot, engine frame beside the floor (median) | {engineMedian:N0} µs | |");
            Console.WriteLine($"| bare raylib floor of the same frame ({floor.Meshes} meshes, {floor.Drawings2D} 2-D drawings) | {floorMedian:N0} µs | |");
            Console.WriteLine($"| ratio | {engineMedian / floorMedian:N2} | ≤ 1.3 |");
            Console.WriteLine($"| level waiting for its first touch at 60 fps, every frame drawn: CPU per frame, CPU load | {drawnIdle.cpuMs:N2} ms, {drawnIdle.load:P0} | |");
            Console.WriteLine($"| the same, unchanged frames kept ({keptIdle.kept} of {keptIdle.frames}): CPU per frame, CPU load | {keptIdle.cpuMs:N2} ms, {keptIdle.load:P0} | |");
            Console.WriteLine($"| 3-D draw calls of the last frame | {Scene3D.stats.drawCalls} | |");
            Console.WriteLine($"| working set at the loading scene's first frame | {loadingSet / (1024 * 1024):N0} MB | |");
            Console.WriteLine($"| peak working set | {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024):N0} MB | < 150 MB |");
            Console.WriteLine();
            Console.WriteLine($"The floor leaves out {floor.Missing}; its texts use raylib's built-in font.");
        }
        finally
        {
            host.Shutdown();
            GameWorld.ResetForTests();
            Log.ConsoleEnabled = true;
            Directory.Delete(data, true);
        }
        return 0;
    }

    // Where the frame goes (--split): the main scene without bursts or bot, in batches alternating with its floor.
    private static void Split(EngineHost host, FrameSplit split, GameManager gm)
    {
        if (gm.gameObject.GetComponent<AutoPlayer>() is { } bot) bot.enabled = false;
        for (var i = 0; i < 120; i++) host.Frame();
        using var floor = MainSceneFloor.Record();
        var engine = new List<double>();
        var walk = new List<double>();
        var floorFrames = new List<double>();
        var floorCalls = new List<double>();
        for (var round = 0; round < 8; round++)
        {
            split.recording = round > 0;
            for (var i = 0; i < 60; i++)
            {
                var t = Stopwatch.GetTimestamp();
                host.Frame();
                if (round > 0) engine.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
            }
            if (round > 0)
                for (var i = 0; i < 10; i++)
                    walk.Add(split.Walk());
            for (var i = 0; i < 60; i++)
            {
                var t = Stopwatch.GetTimestamp();
                var swap = floor.Frame();
                if (round == 0) continue;
                floorFrames.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
                floorCalls.Add(Stopwatch.GetElapsedTime(t, swap).TotalMicroseconds);
            }
        }
        var m = FrameSplit.Median;
        Console.WriteLine("| part of the frame (median µs) | engine | floor |");
        Console.WriteLine("|---|---:|---:|");
        Console.WriteLine($"| whole frame | {m(engine):N0} | {m(floorFrames):N0} |");
        Console.WriteLine($"| poll | {m(split.poll):N0} | |");
        Console.WriteLine($"| update (loads, components, tweens) | {m(split.update):N0} | |");
        Console.WriteLine($"| drawing calls | {m(split.draw):N0} | {m(floorCalls):N0} |");
        Console.WriteLine($"| of which the walk alone (calls dropped) | {m(walk):N0} | |");
        Console.WriteLine($"| end of frame (renderer and swap) | {m(split.end):N0} | {m(floorFrames) - m(floorCalls):N0} |");
        Console.WriteLine($"| ratio | {m(engine) / m(floorFrames):N2} | |");
    }

    // Process CPU time (all threads: the software renderer's too) over three seconds of a still screen.
    private static (double cpuMs, double load, int kept, int frames) IdleCost(EngineHost host, bool keep)
    {
        host.KeepIdleFrames = keep;
        for (var i = 0; i < 60; i++) host.Frame();
        var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpu = self.TotalProcessorTime;
        var kept = host.KeptFrames;
        var wall = Stopwatch.StartNew();
        const int frames = 180;
        for (var i = 0; i < frames; i++) host.Frame();
        self.Refresh();
        var used = (self.TotalProcessorTime - cpu).TotalMilliseconds;
        return (used / frames, used / wall.Elapsed.TotalMilliseconds, host.KeptFrames - kept, frames);
    }

    // The same bench binary in a child process opening only a window with the same flags and drawing one frame.
    private static double BareFigure()
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(MainSceneBench).Assembly.Location;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (!self.EndsWith("Bench", StringComparison.Ordinal)) psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--main");
        psi.ArgumentList.Add("--bare");
        using var p = Process.Start(psi)!;
        var line = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return double.TryParse(line.Trim(), System.Globalization.CultureInfo.InvariantCulture, out var ms) ? ms : double.NaN;
    }

    // The window alone: the engine's raylib backend opened with the same flags, one frame drawn, no game.
    private static int BareWindow()
    {
        var start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Log.ConsoleEnabled = false;
        var host = new EngineHost(new RaylibBackend(), new HostOptions { Title = "Crop Slide bench", Width = 540, Height = 960 });
        host.Start();
        host.Frame();
        var ms = (DateTime.UtcNow - start).TotalMilliseconds;
        host.Shutdown();
        Console.WriteLine(ms.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }
}
