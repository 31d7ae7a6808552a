using System.Diagnostics;
using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;

namespace CropSlide.Bench;

/// <summary>
/// The cases that need a real window (run with --window, under xvfb-run on a machine without a desktop): each
/// compares a whole engine frame with a floor of direct raylib calls drawing the same things, in the same window.
/// Batches alternate engine, floor, engine, floor so drift in the machine hits both alike; figures are medians
/// of per-frame times (CPU work plus the buffer swap; vsync and the frame cap are off).
/// </summary>
public static class WindowBench
{
    private const int Rounds = 16;


    public static int Run(string[] args)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("skipped: no display");
            return 0;
        }
        var quick = args.Contains("--quick");
        var shots = Shots(args);
        var filter = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal) && a != shots);
        Console.WriteLine($"# Crop Slide window benchmarks, {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        Console.WriteLine();
        Console.WriteLine("| case | engine µs/frame | floor µs/frame | ratio | engine µs to swap | floor µs to swap | ratio | engine B/frame | floor B/frame |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        IWindowCase[] cases = { new WindowBenchUi(), new WindowBench3D(), new WindowBenchRedeem(), new WindowBenchChips(), new WindowBenchMap() };
        // One window for every case: opening a second raylib window in the same process is not reliable.
        EngineHost.ResetWorld();
        Log.ConsoleEnabled = false;
        Application.targetFrameRate = 0;
        // Unpaced, the window holds to no frame rate at all: the cases whose screens start the game's presenters
        // set its 60 a second again, which the bench would measure instead of the frame.
        var host = new EngineHost(new RaylibBackend(),
            new HostOptions { Title = "Crop Slide bench", Width = 540, Height = 960, TargetFrameRate = 0, VSync = false, Paced = false, KeepIdleFrames = false });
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
            foreach (var c in cases)
            {
                if (filter != null && !c.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
                var (e, f) = Measure(host, c, quick, shots);
                Console.WriteLine($"| {c.Name} | {e.frame / 1000:N1} | {f.frame / 1000:N1} | {e.frame / f.frame:N2} | " +
                                  $"{e.draw / 1000:N1} | {f.draw / 1000:N1} | {e.draw / f.draw:N2} | {e.bytes:N1} | {f.bytes:N1} |");
            }
        }
        finally
        {
            host.Shutdown();
            EngineHost.ResetWorld();
            Log.ConsoleEnabled = true;
        }
        return 0;
    }

    private readonly record struct Figures(double frame, double draw, double bytes);

    // --shots DIR saves one engine frame and one floor frame of each case, to compare them by eye.
    private static string? Shots(string[] args)
    {
        var i = Array.IndexOf(args, "--shots");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static (Figures engine, Figures floor) Measure(EngineHost host, IWindowCase c, bool quick, string? shots)
    {
        try
        {
            c.Setup(host);
            // Warm-up (uploads, first layouts, and the JIT's tiers: its last step can still allocate once around
            // the 70th call), then size a batch by time.
            var warm = Stopwatch.StartNew();
            var warmFrames = 0;
            while (warmFrames < (quick ? 100 : 150) || warm.ElapsedMilliseconds < (quick ? 500 : 2000))
            {
                c.EngineFrame();
                c.FloorFrame();
                warmFrames++;
            }
            if (shots != null)
            {
                var stem = Path.Combine(shots, c.GetType().Name);
                c.EngineFrame();
                host.Backend.SaveScreenshot(stem + "-engine.png");
                c.FloorFrame();
                host.Backend.SaveScreenshot(stem + "-floor.png");
            }
            var perFrame = warm.Elapsed.TotalMilliseconds / (2 * warmFrames);
            var frames = Math.Clamp((int)((quick ? 100 : 150) / perFrame), 20, 2000);
            var rounds = quick ? 2 : Rounds;
            var engine = new Samples(rounds * frames);
            var floor = new Samples(rounds * frames);
            for (var round = 0; round < rounds; round++)
            {
                engine.Batch(c.EngineFrame, frames);
                floor.Batch(c.FloorFrame, frames);
            }
            return (engine.Figures(), floor.Figures());
        }
        finally
        {
            c.Teardown();
        }
    }

    private sealed class Samples(int capacity)
    {
        private readonly List<double> _frame = new(capacity);
        private readonly List<double> _draw = new(capacity);
        private long _bytes;

        public void Batch(Func<long> frame, int frames)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                var t = Stopwatch.GetTimestamp();
                var submitted = frame();
                var end = Stopwatch.GetTimestamp();
                _frame.Add(Stopwatch.GetElapsedTime(t, end).TotalNanoseconds);
                _draw.Add(Stopwatch.GetElapsedTime(t, submitted).TotalNanoseconds);
            }
            _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public Figures Figures() => new(Median(_frame), Median(_draw), (double)_bytes / _frame.Count);

        private static double Median(List<double> xs)
        {
            xs.Sort();
            return xs[xs.Count / 2];
        }
    }
}

/// <summary>One engine-versus-floor comparison in the window.</summary>
internal interface IWindowCase
{
    string Name { get; }

    /// <summary>Builds the scene in the open window and the floor's flat copy of it.</summary>
    void Setup(EngineHost host);

    /// <summary>One whole engine frame; returns the Stopwatch timestamp at which it was ready for the swap (resolved).</summary>
    long EngineFrame();

    /// <summary>One whole floor frame drawing the same things; returns the same timestamp.</summary>
    long FloorFrame();

    /// <summary>Removes everything the case added, leaving the window to the next case.</summary>
    void Teardown();
}
