/*
 * Measures the memory of the running game by stepping an EngineHost over the raylib backend and
 * collecting finished table rows, which are printed only after the host has shut down. Run drives
 * it all: it prepares preferences, seed and time step, boots the game, samples through Row, then
 * starts the same program again through BarePeak. That child ends up in Bare and answers with one
 * line of four numbers, read by position. Row and Bare take their figures from Status and
 * MallocInfo. The game world, preferences and time step are static, so Run resets the world before
 * and after.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Storage;
using CropSlide.Game.Play;
using CropSlide.Startup;

namespace CropSlide.Bench;

/// <summary>
/// Memory of the game in a 540×960 window (run with --memory, under xvfb-run without a desktop): the bot playing from
/// boot at a fixed step of 1/60 s, as fast as the window draws, so 3,000 frames are the game time of a minute at
/// 60 frames a second. At level 1 ready and every 500 frames: the resident set and its high-water mark, the managed
/// heap, the C heap (what the software renderer and raylib allocate: in use and held free) and what the window's
/// drawing keeps by kind. Beside it, the bare window (the engine's raylib backend, the same framebuffer, no game)
/// drawing 300 cleared frames in a child process.
/// </summary>
public static class MemoryBench
{
    public static int Run(string[] args)
    {
        // An empty DISPLAY counts as none. The exit code is 0, so a machine without a desktop
        // reports a skip and not a failure.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display");
            return 0;
        }
        // The child of BarePeak passes both --memory and --bare, so this test has to come before
        // the game is set up.
        if (args.Contains("--bare")) return Bare(args);
        var at = Array.IndexOf(args, "--memory");
        // "--memory 1200" gives 1,200 frames; "--memory --width 400" doesn't parse as a number and
        // keeps 3,000.
        var frames = at + 1 < args.Length && int.TryParse(args[at + 1], out var n) ? n : 3_000;

        GameWorld.ResetForTests();
        Log.ConsoleEnabled = false;
        Application.assetsPath = GameRuns.AssetsPath();
        var data = Directory.CreateTempSubdirectory("crop-slide-bench-").FullName;
        // The store has to be in place before the SetInt calls below, so that they land in the
        // temporary folder, which is deleted at the end.
        Prefs.Use(PrefsStore.Open(Path.Combine(data, "prefs.store")));
        Prefs.SetInt(LoadingScene.EnterGameCountKey, 3);
        Prefs.SetInt(LoadingScene.EnterAgreeKey, 1);
        EngineRandom.InitState(42);
        // Game time moves by this step whatever the real speed, so the 500 frames between two rows
        // are about 8.3 s of play on a fast or a slow machine.
        Time.captureDeltaTime = 1f / 60f;
        var width = Option(args, "--width", 540);
        var height = Option(args, "--height", 960);
        var host = new EngineHost(new RaylibBackend(), new HostOptions { Title = "Crop Slide bench", Width = width, Height = height, Paced = false });
        try
        {
            host.Start();
        }
        catch (BackendUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        var rows = new List<string>();
        try
        {
            GameEntry.Boot(new GameOptions { autoplay = true });
            var boot = 0;
            // The pattern rejects both a missing GameManager and one whose mapData is still null,
            // so the loop ends only when both are there.
            while (GameManager.Instance is not { mapData: not null })
            {
                host.Frame();
                // 20,000 frames are about 333 s of game time. The throw still passes through the
                // finally block.
                if (++boot > 20_000) throw new InvalidOperationException("the main scene did not start");
            }
            host.Frame();
            rows.Add(Row("level 1 ready", boot));
            // --shot FILE: a burst of twenty coins to the gold counter, saved in flight, to compare by eye.
            var shotAt = Array.IndexOf(args, "--shot");
            // Without a file name after --shot, or without a hud configuration, the normal
            // measurement runs instead.
            if (shotAt >= 0 && shotAt + 1 < args.Length && GameManager.Instance!.hud?.Config is { } config)
            {
                if (GameManager.Instance.gameObject.GetComponent<AutoPlayer>() is { } bot) bot.enabled = false;
                var redeem = CropSlide.Redeem.XRedeemPresenter.Instance;
                // An index of 0 needs at least one selectable game.
                if (!redeem.HasSelectGame()) redeem.SetFirstSelectGame(redeem.GetSelectableGames()[0].gameType);
                for (var i = 0; i < 30; i++) host.Frame();
                CropSlide.Runtime.Dialog.SDialogManager.instance.CloseAllDialog();
                for (var i = 0; i < 30; i++) host.Frame();
                GameManager.Instance.ShowFlyEffect(0, 20, new System.Numerics.Vector3(540, 960, 0), 100,
                    config.GetEndIcon(CropSlide.Economy.View.RewardRefreshAnimation.AnimationType.Gold));
                // 20 frames are a third of a second of game time, which catches the coins before
                // they land.
                for (var i = 0; i < 20; i++) host.Frame();
                host.Backend.SaveScreenshot(args[shotAt + 1]);
                // Leaves through the finally block, so the clean-up runs but no table is printed.
                return 0;
            }
            for (var i = 1; i <= frames; i++)
            {
                host.Frame();
                // The last frame gets a row of its own unless it is already a multiple of 500:
                // 1,200 frames give rows at 500, 1,000 and 1,200.
                if (i % 500 == 0 || i == frames) rows.Add(Row($"{i:N0} frames later", boot + i));
            }
        }
        finally
        {
            host.Shutdown();
            GameWorld.ResetForTests();
            Time.captureDeltaTime = 0;
            Log.ConsoleEnabled = true;
            Directory.Delete(data, true);
        }
        // The child starts after the game's window has closed, and its memory counts in its own
        // process, so neither figure contains the other.
        var bare = BarePeak(width, height);
        Console.WriteLine($"# Crop Slide memory, {width}x{height}, {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores, {RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        Console.WriteLine();
        Console.WriteLine("MB; C heap: in use / held free; fonts, meshes, framebuffer, render textures (count), pictures (count): bytes of pixel and vertex data");
        Console.WriteLine();
        Console.WriteLine("| point | resident | peak | anonymous | files | managed heap | C heap in use | C heap free | fonts | meshes | framebuffer | render textures | pictures |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows) Console.WriteLine(r);
        // The high-water mark doesn't fall when memory is released, so it still holds the game's
        // peak after the shutdown.
        var peak = Status("VmHWM") / 1024.0;
        Console.WriteLine();
        Console.WriteLine($"| bare window through the same framebuffer, 300 frames | peak {bare.peak:N1} MB: anonymous {bare.anon:N1}, files {bare.file:N1}; C heap in use {bare.heap:N1} |");
        Console.WriteLine($"| the game's peak over the bare window | {peak / bare.peak:N2} × ({peak - bare.peak:N0} MB more) |");
        return 0;
    }

    private static string Row(string point, int frame)
    {
        // These figures describe the last garbage collection, not this moment, and no collection
        // is forced here.
        var gc = GC.GetGCMemoryInfo();
        var heap = MallocInfo();
        static string Mb(double bytes) => (bytes / (1024 * 1024)).ToString("N1", CultureInfo.InvariantCulture);
        // The cells must keep the order of the header in Run. Status gives kB, hence the factor
        // 1024 before Mb divides: 204,800 kB prints as 200.0.
        return $"| {point} (frame {frame:N0}) | {Mb(Status("VmRSS") * 1024.0)} | {Mb(Status("VmHWM") * 1024.0)} | " +
               $"{Mb(Status("RssAnon") * 1024.0)} | {Mb(Status("RssFile") * 1024.0)} | {Mb(gc.HeapSizeBytes)} | " +
               $"{Mb(heap.inUse)} | {Mb(heap.free)} | {Mb(RaylibMemory.fontBytes)} ({RaylibMemory.fontAtlases}) | " +
               $"{Mb(RaylibMemory.meshBytes)} ({RaylibMemory.meshes}) | {Mb(RaylibMemory.framebufferBytes)} | " +
               $"{Mb(RaylibMemory.renderTextureBytes)} ({RaylibMemory.renderTextures}) | {Mb(RaylibMemory.pictureBytes)} ({RaylibMemory.pictures}) |";
    }

    // The window alone, with the game's options: 300 frames cleared and resolved through the multisampled framebuffer.
    private static int Bare(string[] args)
    {
        Log.ConsoleEnabled = false;
        var host = new EngineHost(new RaylibBackend(),
            new HostOptions { Title = "Crop Slide bench", Width = Option(args, "--width", 540), Height = Option(args, "--height", 960), Paced = false });
        host.Start();
        for (var i = 0; i < 300; i++) host.Frame();
        // Read while the window is still open, as are the figures below, so the shutdown doesn't
        // change them.
        var peak = Status("VmHWM");
        // Peak, anonymous, files and C heap in MB, in the order BarePeak reads them. The invariant
        // culture keeps a decimal comma out of the line.
        var line = string.Join(' ', new[] { peak, Status("RssAnon"), Status("RssFile") }.Select(k => (k / 1024.0).ToString(CultureInfo.InvariantCulture)))
                   + " " + (MallocInfo().inUse / (1024 * 1024)).ToString(CultureInfo.InvariantCulture);
        host.Shutdown();
        Console.WriteLine(line);
        return 0;
    }

    private static (double peak, double anon, double file, double heap) BarePeak(int width, int height)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the process path is dotnet itself, which needs the assembly as its
        // first argument. An executable whose name ends in Bench takes the options directly.
        if (!self.EndsWith("Bench", StringComparison.Ordinal)) psi.ArgumentList.Add(typeof(MemoryBench).Assembly.Location);
        psi.ArgumentList.Add("--memory");
        psi.ArgumentList.Add("--bare");
        foreach (var a in new[] { "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading to the end before waiting matters: a child blocked on a full pipe would never
        // exit.
        var line = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // A word that isn't a number becomes NaN but still counts, and any count other than four
        // makes the whole result NaN.
        var parts = line.Trim().Split(' ').Select(w => double.TryParse(w, CultureInfo.InvariantCulture, out var v) ? v : double.NaN).ToArray();
        return parts.Length == 4 ? (parts[0], parts[1], parts[2], parts[3]) : (double.NaN, double.NaN, double.NaN, double.NaN);
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        // A missing, unreadable, zero or negative value gives the fallback, so "--width 0" means
        // 540.
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var v) && v > 0 ? v : fallback;
    }

    // A line of /proc/self/status in kB (0 where there is none).
    internal static long Status(string key)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        // Read afresh on each call. The colon makes the key match whole, and "VmRSS:   204800 kB"
        // gives 204800.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(key + ":", StringComparison.Ordinal))
                return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }

    /// <summary>
    /// The layout must match glibc's struct: ten pointer-sized fields in this order. Unread fields
    /// stay because they fix the offsets of the others.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 mallinfo2();

    // glibc's heap: bytes handed out (mapped blocks included) and bytes it holds free.
    private static (double inUse, double free) MallocInfo()
    {
        try
        {
            var m = mallinfo2();
            // Blocks mapped on their own are counted in hblkhd and not in uordblks, so the two are
            // added.
            return ((double)m.uordblks + m.hblkhd, m.fordblks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without mallinfo2 shows NaN in the table, which can't be taken for a
            // measured zero.
            return (double.NaN, double.NaN);
        }
    }
}
