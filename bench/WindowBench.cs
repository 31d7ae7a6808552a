using System.Diagnostics;
using CropSlide.Engine;
using CropSlide.Engine.Backends.Raylib;

namespace CropSlide.Bench;

/// <summary>
/// The cases that need a real window (run with --window, under xvfb-run on a machine without a desktop): each
/// compares a whole engine frame with a floor of direct raylib calls drawing the same things, in the same window.
/// Batches alternate engine, floor, engine, floor so drift in the machine hits both alike; figures are medians
/// of per-frame times (CPU work plus the buffer swap; vsync and the frame cap are off).
/// </summary>
public static class WindowBench
{
    private const int Rounds = 8;

    public static int Run(string[] args)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("skipped: no display");
            return 0;
        }
        var quick = args.Contains("--quick");
        var filter = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        Console.WriteLine($"# Crop Slide window benchmarks, {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        Console.WriteLine();
        Console.WriteLine("| case | engine µs/frame | floor µs/frame | engine / floor | engine B/frame | floor B/frame |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        IWindowCase[] cases = { new WindowBenchUi(), new WindowBench3D() };
        foreach (var c in cases)
        {
            if (filter != null && !c.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            var r = Measure(c, quick);
            if (r == null) return 2;
            var (engine, floor) = r.Value;
            Console.WriteLine($"| {c.Name} | {engine.median / 1000:N1} | {floor.median / 1000:N1} | {engine.median / floor.median:N2} | {engine.bytes:N1} | {floor.bytes:N1} |");
        }
        return 0;
    }

    private static ((double median, double bytes) engine, (double median, double bytes) floor)? Measure(IWindowCase c, bool quick)
    {
        EngineHost.ResetWorld();
        Log.ConsoleEnabled = false;
        Application.targetFrameRate = 0;
        var host = new EngineHost(new RaylibBackend(),
            new HostOptions { Title = "Crop Slide bench", Width = 540, Height = 960, TargetFrameRate = 0, VSync = false });
        try
        {
            host.Start();
        }
        catch (BackendUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
        try
        {
            c.Setup(host);
            var frames = quick ? 60 : 250;
            // Warm-up: the JIT, the texture and mesh uploads and any first-frame layout.
            for (var i = 0; i < frames * 2; i++)
            {
                c.EngineFrame();
                c.FloorFrame();
            }
            var engineTimes = new List<double>(Rounds * frames);
            var floorTimes = new List<double>(Rounds * frames);
            long engineBytes = 0, floorBytes = 0;
            for (var round = 0; round < Rounds; round++)
            {
                engineBytes += Batch(c.EngineFrame, frames, engineTimes);
                floorBytes += Batch(c.FloorFrame, frames, floorTimes);
            }
            return ((Median(engineTimes), (double)engineBytes / engineTimes.Count),
                (Median(floorTimes), (double)floorBytes / floorTimes.Count));
        }
        finally
        {
            c.Teardown();
            host.Shutdown();
            EngineHost.ResetWorld();
            Log.ConsoleEnabled = true;
        }
    }

    private static long Batch(Action frame, int frames, List<double> times)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            frame();
            times.Add(Stopwatch.GetElapsedTime(t).TotalNanoseconds);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }
}

/// <summary>One engine-versus-floor comparison in the window.</summary>
internal interface IWindowCase
{
    string Name { get; }

    /// <summary>Builds the scene in the open window and the floor's flat copy of it.</summary>
    void Setup(EngineHost host);

    /// <summary>One whole engine frame.</summary>
    void EngineFrame();

    /// <summary>One whole floor frame drawing the same things.</summary>
    void FloorFrame();

    void Teardown();
}
