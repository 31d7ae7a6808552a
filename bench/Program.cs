namespace CropSlide.Bench;

public static class Program
{
    public static int Main(string[] args) =>
        args.Contains("--main") ? MainSceneBench.Run(args) : args.Contains("--window") ? WindowBench.Run(args) : BenchRunner.Run(args);
}
