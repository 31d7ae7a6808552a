/*
 * Runs the preview tool as a child process on the fixture's display and judges it from outside, by
 * its exit code, its error output, the picture it saves and the button box it prints. The theory
 * takes the box from the probe line, checks it against the window, then reads one pixel of the
 * picture inside it and passes that to a colour predicate. The fact covers the refusal path, where
 * only the exit code and the message count.
 */
namespace CropSlide.Tests;

/// <summary>
/// The reward, chest and skip screens as the game draws them, in the languages with the longest texts: every
/// button lands inside the screen in its own colour, at the game's window size and at full HD.
/// </summary>
public sealed class RewardScreensPreviewTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    /// <summary>
    /// xUnit builds a new instance for each case, so each case writes to its own directory and
    /// Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-rewards-").FullName;

    public RewardScreensPreviewTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The sums are int, so they do not wrap: with r = 230 the limit is 270, which no byte exceeds,
    /// and the test fails.
    /// </summary>
    private static bool Green((byte r, byte g, byte b) p) => p.g > p.r + 40 && p.g > p.b + 40;

    private static bool Orange((byte r, byte g, byte b) p) => p.r > 200 && p.g > 110 && p.b < 110;

    private static bool Blue((byte r, byte g, byte b) p) => p.b > p.r + 60;

    [SkippableWindowTheory]
    [InlineData("Reward", "Reward", "State=Free", "FreeBtn", "green", 540, 960, "de")]
    [InlineData("Reward", "Reward", "State=AD", "ADBtn", "orange", 1080, 1920, "ru")]
    [InlineData("Chest", "Chest", "State=First", "1.OpenBtn", "green", 540, 960, "ru")]
    [InlineData("Chest", "Chest", "State=Show", "ClaimBtn", "green", 1080, 1920, "de")]
    [InlineData("Main", "Auto", "game_gold_switch=on", "DiamondBtn", "blue", 540, 960, "ru")]
    [InlineData("Main", "Auto", "game_gold_switch=off", "ADBtn", "orange", 1080, 1920, "de")]
    public void Each_screen_draws_its_offer_inside_the_window(string package, string component, string page, string button, string colour,
        int width, int height, string lang)
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var shot = Path.Combine(_dir, component + "-" + lang + ".png");
        var run = PreviewProcess.Run(new[]
        {
            package, component, "--out", shot, "--frames", "30", "--lang", lang, "--page", page, "--var", "num=25",
            "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture), "--probe", button,
        }, _x.Display);
        // Checked before the picture is loaded, so a failed run reports the tool's error output
        // instead of a missing file.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.DoesNotContain("problem", run.Stderr);
        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));

        var (x0, y0, x1, y1) = run.Probe(button);
        Assert.True(x0 >= 0 && y0 >= 0 && x1 <= width && y1 <= height, $"{button} at {x0},{y0}-{x1},{y1} leaves the {width}x{height} window");
        // Six percent in from the left at half height: a box from 100,400 to 300,500 gives pixel
        // 112,450.
        var (px, py) = run.At(button, 0.06f, 0.5f);
        var p = png.Pixel(px, py);
        // Any name other than "green" or "orange" is tested as blue, so a new colour needs its own
        // arm.
        Func<(byte r, byte g, byte b), bool> isColour = colour switch { "green" => Green, "orange" => Orange, _ => Blue };
        Assert.True(isColour(p), $"{button} should be {colour} at its left edge, was {p}");
    }

    [SkippableWindowFact]
    public void A_language_the_table_does_not_have_is_refused_before_a_window_opens()
    {
        var run = PreviewProcess.Run(new[] { "Reward", "Reward", "--out", Path.Combine(_dir, "x.png"), "--lang", "xx" }, _x.Display);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no texts in 'xx'", run.Stderr);
    }
}
