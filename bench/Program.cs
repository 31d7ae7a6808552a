/*
 * Chooses one benchmark from the command line and returns its exit code to the shell. Main tests
 * the modes in a fixed order, the first match wins, and the chosen runner gets the whole argument
 * list to read its own options from. Only when no separate mode matches are the options checked
 * against KnownOptions, and the window or headless cases run.
 */
namespace CropSlide.Bench;

public static class Program
{
    /// <summary>
    /// Written by hand, so a new mode or option has to be added here as well as in Main.
    /// </summary>
    public const string Usage = """
        Crop Slide benchmarks

        usage: dotnet run -c Release --project bench -- [MODE] [NAME] [OPTIONS]

          (no mode) [NAME]     every headless case, or the groups and cases whose name holds NAME
            --quick            shorter warm-up
          --window [NAME]      the window cases beside their raylib floors (needs a display: xvfb-run -a)
            --quick            fewer and shorter batches
            --shots DIR        saves one engine frame and one floor frame of each case into DIR
          --main               the whole game in a window: start, switch, play with coin bursts, memory
            --split            only the main scene beside its floor, the frame split into its parts
          --memory [FRAMES]    the game in a window, autoplay at a fixed step (3,000 frames): peak memory and
                               its split, beside the bare window drawing through the same framebuffer
          --startup            whole processes timed from outside: the game to its first frame and to level 1
                               ready, beside a bare .NET console and bare raylib windows; peak memory
            --also NAME=PATH   one more build of the game measured the same way (a crop-slide.dll, or a
                               published native binary)
            --also-floor NAME=PATH  one more bare window (a build of this bench, as a .dll or a native
                               binary), started with --bare-window --no-msaa
          --game-frames [N]    the app's headless autoplay from boot, N frames (20,000) timed in blocks of 1,000
            --disk             the store on disk    --blocks  a line per block    --split  the frame's parts
          --bot-levels [N]     the bot test's loop over the first N shipped normal levels
          --help, -h           this text
        """;

    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // Tested before the modes, so a process started as a floor never runs a full benchmark.
        if (args.Contains("--bare-console") || args.Contains("--bare-window")) return StartupBench.Floor(args);
        if (args.Contains("--startup")) return StartupBench.Run(args);
        if (args.Contains("--main")) return MainSceneBench.Run(args);
        // The child that MemoryBench starts for its bare window comes through here too, with
        // --bare added.
        if (args.Contains("--memory")) return MemoryBench.Run(args);
        if (args.Contains("--bot-levels")) return GameRuns.BotLevels(args);
        if (args.Contains("--game-frames")) return GameRuns.Autoplay(args);
        // Modes above have already returned, so their options aren't checked here: "--main
        // --split" runs, while "--split" alone is unknown and gives 2. Names pass because they
        // don't start with a dash.
        if (args.FirstOrDefault(a => a.StartsWith('-') && !KnownOptions.Contains(a)) is { } unknown)
        {
            Console.Error.WriteLine($"unknown option {unknown}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        return args.Contains("--window") ? WindowBench.Run(args) : BenchRunner.Run(args);
    }

    /// <summary>
    /// Just the options of the window and headless runs; one missing here is refused before either
    /// starts.
    /// </summary>
    private static readonly string[] KnownOptions = { "--window", "--quick", "--shots" };
}
