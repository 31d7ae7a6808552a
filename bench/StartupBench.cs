using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CropSlide.Bench;

/// <summary>
/// Whole-process start-up (run with --startup, under xvfb-run without a desktop): the game from launch to its first
/// frame (the loading scene's) and to level 1 ready to play with --level 1, which skips the loading scene's minimum
/// showing time, so the second figure is the load itself; beside the two floors it can't beat, a bare .NET console
/// and a bare raylib window with the game's window settings, all measured the same way from outside the process in
/// one run; and each process's peak memory.
/// </summary>
public static class StartupBench
{
    private const int Runs = 7;

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no display");
            return 0;
        }
        // The game as the README runs it: the App's own Release build, precompiled for this machine (the bench's
        // copy of it is laid out for another runtime identifier and can't start).
        var app = AppBuild();
        if (app == null)
        {
            Console.WriteLine("skipped: no Release build of the game in src/App/bin (dotnet build -c Release src/App)");
            return 0;
        }
        var self = Path.Combine(AppContext.BaseDirectory, "CropSlide.Bench.dll");
        Console.WriteLine($"# Crop Slide start-up, {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores, .NET {Environment.Version}, median of {Runs}");
        Console.WriteLine();
        Console.WriteLine("| process | to first frame ms | to level 1 ready, no loading wait ms | peak memory MB |");
        Console.WriteLine("|---|---:|---:|---:|");
        var variants = new (string name, string dll, string[] args, string firstMark, string? readyMark, string[] env)[]
        {
            ("bare .NET console", self, new[] { "--bare-console" }, "bare console", null, Array.Empty<string>()),
            ("bare raylib window (4× MSAA visual, one frame)", self, new[] { "--bare-window" }, "bare window frame", null, Array.Empty<string>()),
            ("bare raylib window (no multisampling, one frame)", self, new[] { "--bare-window", "--no-msaa" }, "bare window frame", null, Array.Empty<string>()),
            ("the game, --level 1", app, new[] { "--level", "1", "--frames", "600" }, "first frame shown", "ready to play", Array.Empty<string>()),
            ("the game, --level 1, TieredPGO off", app, new[] { "--level", "1", "--frames", "600" }, "first frame shown", "ready to play", new[] { "DOTNET_TieredPGO=0" }),
            ("the game, --level 1, quick JIT for loops off", app, new[] { "--level", "1", "--frames", "600" }, "first frame shown", "ready to play", new[] { "DOTNET_TC_QuickJitForLoops=0" }),
            ("the game, --level 1, no precompiled code at all (DOTNET_ReadyToRun=0)", app, new[] { "--level", "1", "--frames", "600" }, "first frame shown", "ready to play", new[] { "DOTNET_ReadyToRun=0" }),
        };
        // "--also NAME=PATH": another build of the game (a ReadyToRun publish, a Debug build, a published native
        // binary) measured the same way.
        var also = new List<(string name, string dll, string[] args, string firstMark, string? readyMark, string[] env)>();
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--also" && args[i + 1].IndexOf('=') is var eq and > 0)
                also.Add(("the game, --level 1, " + args[i + 1][..eq], args[i + 1][(eq + 1)..], new[] { "--level", "1", "--frames", "600" },
                    "first frame shown", "ready to play", Array.Empty<string>()));
        // "--also-floor NAME=PATH": another bare window (a native build of this bench, say), started with
        // --bare-window --no-msaa and timed to the same mark.
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--also-floor" && args[i + 1].IndexOf('=') is var eq and > 0)
                also.Add(("bare raylib window, " + args[i + 1][..eq], args[i + 1][(eq + 1)..], new[] { "--bare-window", "--no-msaa" },
                    "bare window frame", null, Array.Empty<string>()));
        foreach (var v in variants.Concat(also))
        {
            var first = new List<double>();
            var ready = new List<double>();
            var peak = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                var (f, r, mb) = Once(v.dll, v.args, v.firstMark, v.readyMark, v.env);
                first.Add(f);
                if (r is { } rr) ready.Add(rr);
                peak.Add(mb);
            }
            var readyText = v.readyMark == null ? "–" : ready.Count == 0 ? "never" : Median(ready).ToString("N0", CultureInfo.InvariantCulture);
            Console.WriteLine($"| {v.name} | {Median(first):N0} | {readyText} | {Median(peak):N0} |");
        }
        return 0;
    }

    /// <summary>The floor processes: print their mark and quit.</summary>
    public static int Floor(string[] args)
    {
        if (args.Contains("--bare-console"))
        {
            Console.WriteLine("bare console");
            return 0;
        }
        RL.SetTraceLogLevel(TraceLogLevel.None);
        // The game's window asks for no multisampling and draws into its own multisampled framebuffer.
        RL.SetConfigFlags(args.Contains("--no-msaa")
            ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint
            : ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        RL.InitWindow(540, 960, "bare");
        RL.BeginDrawing();
        RL.ClearBackground(Color.SkyBlue);
        RL.EndDrawing();
        Console.WriteLine("bare window frame");
        RL.CloseWindow();
        return 0;
    }

    // src/App/bin/Release/net10.0 of the checkout the bench runs from; null when it is not there.
    private static string? AppBuild()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx")))
            {
                var dll = Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", "crop-slide.dll");
                return File.Exists(dll) ? dll : null;
            }
        return null;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        return values[values.Count / 2];
    }

    // Times from the launch to the line that marks each point; the game's marks are read from its log file, the
    // floors' from their output. Peak memory is the kernel's high-water mark of the resident set.
    private static (double first, double? ready, double peakMb) Once(string dll, string[] args, string firstMark, string? readyMark, string[] env)
    {
        var data = Directory.CreateTempSubdirectory("crop-slide-startup-").FullName;
        try
        {
            // A published native build is started as it is; an assembly through the dotnet host.
            var managed = dll.EndsWith(".dll", StringComparison.Ordinal);
            var psi = new ProcessStartInfo(managed ? "dotnet" : dll) { RedirectStandardOutput = true, RedirectStandardError = true };
            if (managed) psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            if (Path.GetFileNameWithoutExtension(dll) == "crop-slide")
            {
                psi.ArgumentList.Add("--data-dir");
                psi.ArgumentList.Add(data);
            }
            foreach (var e in env) psi.Environment[e[..e.IndexOf('=')]] = e[(e.IndexOf('=') + 1)..];
            var log = Path.Combine(data, "crop-slide.log");
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var stdout = new System.Text.StringBuilder();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data);
            };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            double? first = null, ready = null;
            double peak = 0;
            while (!p.HasExited)
            {
                peak = Math.Max(peak, HighWater(p.Id));
                string text;
                lock (stdout) text = stdout.ToString();
                if (File.Exists(log))
                {
                    using var fs = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                    text += new StreamReader(fs).ReadToEnd();
                }
                if (first == null && text.Contains(firstMark, StringComparison.Ordinal)) first = clock.Elapsed.TotalMilliseconds;
                if (readyMark != null && ready == null && text.Contains(readyMark, StringComparison.Ordinal))
                    ready = clock.Elapsed.TotalMilliseconds;
                if (first != null && (readyMark == null || ready != null) && readyMark != null)
                {
                    p.Kill();
                    break;
                }
                Thread.Sleep(2);
            }
            p.WaitForExit();
            if (first == null)
            {
                // A floor can exit before the next poll; its mark was the last thing it did.
                lock (stdout)
                    if (stdout.ToString().Contains(firstMark, StringComparison.Ordinal)) first = clock.Elapsed.TotalMilliseconds;
            }
            return (first ?? double.NaN, ready, peak / 1024.0);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static double HighWater(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return 0;
    }
}
