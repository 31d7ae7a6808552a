using Xunit.Abstractions;

namespace CropSlide.Tests.Render3D;

/// <summary>The 3-D layer in a real window: the scene demo runs under Xvfb and its screenshot is checked for what must show.</summary>
public sealed class SceneWindowTests(XvfbFixture xvfb, ITestOutputHelper output) : IClassFixture<XvfbFixture>
{
    [SkippableWindowFact]
    public void The_demo_field_shows_soil_carrots_the_ball_and_the_coin_picture_without_black_shadows()
    {
        Assert.True(xvfb.Display != null, "Xvfb is installed but did not start");
        var demo = ChildProcess.BuiltNextToTests("scene-demo.dll", "the scene demo");
        var shot = Path.Combine(Path.GetTempPath(), $"scene-demo-{Guid.NewGuid():N}.png");
        try
        {
            var run = ChildProcess.Run(demo, [shot, "40"], xvfb.Display, timeoutMs: 120_000);
            Assert.True(run.ExitCode == 0, $"demo exit {run.ExitCode}: {run.Stderr}\n{run.Stdout}");

            var image = PngImage.Load(shot);
            Assert.Equal((540, 960), (image.Width, image.Height));
            int ball = 0, soil = 0, carrot = 0, coin = 0, black = 0;
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                {
                    var (r, g, b, _) = image[x, y];
                    if (r > 200 && g < 140 && b < 150 && r - g > 90) ball++;
                    if (r is > 120 and < 215 && g is > 75 and < 150 && b is > 45 and < 110 && r - b > 60) soil++;
                    if (r > 220 && g is > 110 and < 175 && b < 90) carrot++;
                    if (x < 140 && y < 140 && r > 200 && g > 150 && b < 120) coin++;
                    if (r + g + b < 120) black++;
                }
            output.WriteLine($"ball {ball}, soil {soil}, carrot {carrot}, coin {coin}, near-black {black}");
            Assert.True(ball > 1500, $"ball pixels: {ball}");
            Assert.True(soil > 50_000, $"soil pixels: {soil}");
            Assert.True(carrot > 300, $"carrot pixels: {carrot}");
            // The demo steps a fixed 1/60 s a frame: two thirds of a turn in, the coin shows much of its face.
            Assert.True(coin > 1500, $"coin pixels: {coin}");
            Assert.True(black < 50, $"near-black pixels: {black}");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [SkippableWindowFact]
    public void Edges_are_drawn_smooth_through_the_multisampled_frame_and_hard_without_it()
    {
        Assert.True(xvfb.Display != null, "Xvfb is installed but did not start");
        var demo = ChildProcess.BuiltNextToTests("scene-demo.dll", "the scene demo");
        var shots = new Dictionary<int, PngImage>();
        foreach (var samples in new[] { 4, 0 })
        {
            var shot = Path.Combine(Path.GetTempPath(), $"scene-demo-{samples}-{Guid.NewGuid():N}.png");
            try
            {
                var run = ChildProcess.Run(demo, [shot, "40", samples.ToString()], xvfb.Display, timeoutMs: 120_000);
                Assert.True(run.ExitCode == 0, $"demo exit {run.ExitCode}: {run.Stderr}\n{run.Stdout}");
                shots[samples] = PngImage.Load(shot);
            }
            finally
            {
                File.Delete(shot);
            }
        }
        var (smoothEdges, smoothBlends) = EdgeBlends(shots[4]);
        var (hardEdges, hardBlends) = EdgeBlends(shots[0]);
        output.WriteLine($"4 samples: {smoothBlends} of {smoothEdges} edge pixels blended; none: {hardBlends} of {hardEdges}");
        // The same scene either way; only the pixels on its edges differ (smoothing spreads a jump over more
        // pixels, so fewer neighbours straddle one: 0.79-0.81 of the hard count in runs here).
        Assert.InRange(smoothEdges, hardEdges * 0.6, hardEdges * 1.1);
        Assert.True(smoothBlends > 3 * Math.Max(hardBlends, 1) && smoothBlends > 400,
            $"4 samples blended {smoothBlends} edge pixels, none {hardBlends}");
    }

    // Pixels between two neighbours of clearly different brightness, and how many of them lie well between the two:
    // a hard edge jumps from one side to the other, a multisampled one passes through mixes.
    private static (int edges, int blends) EdgeBlends(PngImage image)
    {
        static double L((byte r, byte g, byte b, byte a) p) => 0.299 * p.r + 0.587 * p.g + 0.114 * p.b;
        int edges = 0, blends = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 1; x + 1 < image.Width; x++)
            {
                var a = L(image[x - 1, y]);
                var b = L(image[x + 1, y]);
                if (Math.Abs(a - b) <= 60) continue;
                edges++;
                var p = L(image[x, y]);
                if (p > Math.Min(a, b) + 12 && p < Math.Max(a, b) - 12) blends++;
            }
        return (edges, blends);
    }
}
