using System.Diagnostics;
using System.Reflection;

namespace CropSlide.Bench;

/// <summary>One measured case: <see cref="Setup"/> once, then <see cref="Run"/> repeatedly (one operation per call).</summary>
public interface IBenchCase
{
    /// <summary>Name shown in the table, such as "SPlayer.Update (50 timers, 100 subscribers)".</summary>
    string Name { get; }

    /// <summary>Group the case belongs to (one table per group).</summary>
    string Group { get; }

    void Setup();

    void Run();

    void Teardown()
    {
    }

    /// <summary>
    /// For a case whose operations differ from one to the next (a game playing on): a fixed warm-up and batch size
    /// in operations rather than in time, so every build measures the same operations.
    /// </summary>
    (int warmup, int batch)? FixedPlan => null;
}

/// <summary>
/// Finds every <see cref="IBenchCase"/> in this program, warms each up, then measures time and managed
/// allocations per operation on this thread, and prints one table per group.
/// </summary>
public static class BenchRunner
{
    public static int Run(string[] args)
    {
        var filter = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        var quick = args.Contains("--quick");
        var cases = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchCase).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchCase)Activator.CreateInstance(t)!)
            .Where(c => filter == null || c.Name.Contains(filter, StringComparison.OrdinalIgnoreCase) ||
                        c.Group.Contains(filter, StringComparison.OrdinalIgnoreCase))
            .OrderBy(c => c.Group, StringComparer.Ordinal).ThenBy(c => c.Name, StringComparer.Ordinal)
            .ToList();

        Console.WriteLine($"# Crop Slide benchmarks, {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        foreach (var group in cases.GroupBy(c => c.Group))
        {
            Console.WriteLine();
            Console.WriteLine($"## {group.Key}");
            Console.WriteLine();
            Console.WriteLine("| case | ns/op (median of 7) | allocated B/op |");
            Console.WriteLine("|---|---:|---:|");
            foreach (var c in group)
            {
                var (ns, bytes) = Measure(c, quick);
                Console.WriteLine($"| {c.Name} | {ns:N0} | {bytes:N1} |");
            }
        }
        return 0;
    }

    private static (double nsPerOp, double bytesPerOp) Measure(IBenchCase c, bool quick)
    {
        c.Setup();
        try
        {
            if (c.FixedPlan is { } plan) return MeasureFixed(c, plan.warmup, plan.batch);
            // Warm up until the JIT has settled, and size a batch to about 20 ms.
            var batch = 1;
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < (quick ? 50 : 300))
            {
                for (var i = 0; i < batch; i++) c.Run();
                if (sw.ElapsedMilliseconds < 20) batch *= 2;
            }
            var probe = Stopwatch.StartNew();
            for (var i = 0; i < batch; i++) c.Run();
            var perOp = Math.Max(1e-6, probe.Elapsed.TotalMilliseconds / batch);
            var ops = Math.Max(1, (int)(20 / perOp));

            return Batches(c, ops);
        }
        finally
        {
            c.Teardown();
        }
    }

    private static (double nsPerOp, double bytesPerOp) MeasureFixed(IBenchCase c, int warmup, int batch)
    {
        for (var i = 0; i < warmup; i++) c.Run();
        return Batches(c, batch);
    }

    private static (double nsPerOp, double bytesPerOp) Batches(IBenchCase c, int ops)
    {
        var samples = new List<double>();
        long allocated = 0, counted = 0;
        for (var s = 0; s < 7; s++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            for (var i = 0; i < ops; i++) c.Run();
            var elapsed = Stopwatch.GetElapsedTime(t);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            counted += ops;
            samples.Add(elapsed.TotalNanoseconds / ops);
        }
        samples.Sort();
        return (samples[samples.Count / 2], (double)allocated / counted);
    }
}
