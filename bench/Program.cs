namespace CropSlide.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--bare-console") || args.Contains("--bare-window")) return StartupBench.Floor(args);
        if (args.Contains("--startup")) return StartupBench.Run(args);
        if (args.Contains("--main")) return MainSceneBench.Run(args);
        if (args.Contains("--bot-levels")) return GameRuns.BotLevels(args);
        if (args.Contains("--game-frames")) return GameRuns.Autoplay(args);
        return args.Contains("--window") ? WindowBench.Run(args) : BenchRunner.Run(args);
    }
}
