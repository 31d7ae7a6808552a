/*
 * Runs the built game as a child process on a virtual X display and judges it from outside, by
 * exit code, log and screenshot. Each test runs level 1 for a set number of fixed steps, and
 * checks the exit code first so that a crash is reported with the game's stderr. The picture tests
 * then measure which share of a pixel rectangle meets a colour rule, so shading and small shifts
 * pass. xUnit builds a new instance for each test case: the display is shared through the fixture,
 * the data folder is not.
 */
namespace CropSlide.Tests;

public sealed class BoardWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-board-").FullName;

    public BoardWindowTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableWindowFact]
    public void A_level_shows_the_board_under_the_level_header_and_the_counters()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var shot = Path.Combine(_dir, "board.png");

        var r = AppProcess.Run(new[] { "--data-dir", _dir, "--level", "1", "--fixed-step", "--frames", "200", "--screenshot", shot }, _x.Display);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var png = PngImage.Load(shot);
        // Level 1 is 5×5: tilled soil (brown) and crops in the middle of the window, the meadow around it.
        Assert.True(png.Share(40, 260, 500, 720, p => p.r > 140 && p.g > 90 && p.g < 140 && p.b < 100 && p.r > p.g + 30) > 0.02, "no soil");
        // Green must lead both red and blue by more than 30: (90, 160, 60) counts, since 160
        // exceeds 120 and 90.
        Assert.True(png.Share(40, 260, 500, 720, p => p.g > p.r + 30 && p.g > p.b + 30) > 0.3, "no field");
        Assert.True(png.Share(0, 0, 540, 960, p => p.r > 200 && p.g < 110 && p.b < 100) > 0.002, "no red character");
        // The level's header sits on a light panel at the top, the gold and diamond counters above it.
        Assert.True(png.Share(110, 95, 430, 140, p => p.r > 235 && p.g > 230 && p.b > 210) > 0.5, "no level header");
        Assert.True(png.Share(60, 30, 170, 65, p => p.r < 150 && p.g < 120 && p.b < 90) > 0.4, "no gold counter");
        Assert.True(png.Share(20, 25, 60, 70, p => p.r > 220 && p.g > 150 && p.b < 90) > 0.3, "no gold icon");
        // Only the lead of blue over red counts, so light and dark facets of the icon both pass.
        Assert.True(png.Share(365, 25, 410, 70, p => p.b > p.r + 60) > 0.2, "no diamond icon");
    }

    [SkippableWindowFact]
    public void The_bot_plays_in_the_window_without_errors()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var r = AppProcess.Run(new[] { "--data-dir", _dir, "--level", "1", "--autoplay", "--fixed-step", "--frames", "420" }, _x.Display);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Exit code zero only says the run ended; the log shows whether the bot found its moves
        // and cleared the level within the 420 frames.
        var log = File.ReadAllText(Path.Combine(_dir, "crop-slide.log"));
        Assert.DoesNotContain("ERROR", log);
        Assert.DoesNotContain("autoplay: no plan", log);
        Assert.Contains("autoplay: normal level 1 cleared", log);
    }

    /// <summary>
    /// Width to height runs from about 0.46 (1080×2340) over 0.56 and 1.78 to 2.37 (2560×1080), so
    /// both tall and wide windows are covered.
    /// </summary>
    [SkippableWindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_scenery_fills_a_window_of_any_shape_and_the_barn_is_whole(int width, int height)
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var shot = Path.Combine(_dir, $"scene-{width}x{height}.png");

        var r = AppProcess.Run(new[]
        {
            "--data-dir", _dir, "--level", "1", "--fixed-step", "--frames", "150", "--width", width.ToString(), "--height", height.ToString(),
            "--screenshot", shot,
        }, _x.Display);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var png = PngImage.Load(shot);
        // The rectangles below are worked out from the requested size, so the picture must match
        // it exactly.
        Assert.Equal((width, height), (png.Width, png.Height));
        // The sky-blue the frame is cleared with never shows as a band along an edge: the scene reaches all four.
        static bool Clear((byte r, byte g, byte b) p) => Math.Abs(p.r - 191) < 20 && Math.Abs(p.g - 227) < 20 && Math.Abs(p.b - 245) < 20;
        // Strips four pixels deep; at 540×960 the bottom one covers rows 956 to 960. Under 2% of
        // its 2160 pixels, 43 at most, may match the clear colour.
        var edges = new (string name, int x0, int y0, int x1, int y1)[]
        {
            ("top", 0, 0, width, 4), ("bottom", 0, height - 4, width, height),
            ("left", 0, 0, 4, height), ("right", width - 4, 0, width, height),
        };
        foreach (var (name, x0, y0, x1, y1) in edges)
            Assert.True(png.Share(x0, y0, x1, y1, Clear) < 0.02, $"a background band along the {name} edge");
        // The barn's red walls show, and not cut by the left edge.
        static bool Barn((byte r, byte g, byte b) p) => p.r > 170 && p.g is > 45 and < 95 && p.b is > 35 and < 85;
        Assert.True(png.Share(0, 0, width, height, Barn) > 0.002, "no barn");
        Assert.True(png.Share(0, 0, 3, height, Barn) == 0, "the barn is cut by the left edge");
        // The fence runs the whole width: its rail colour shows near both side edges.
        static bool Rail((byte r, byte g, byte b) p) => p.r is > 150 and < 215 && p.g is > 100 and < 160 && p.b is > 50 and < 110 && p.r > p.g + 30;
        // Looks at the outer twentieth of the lower half: at 540×960 that is 27×480 pixels, where
        // 0.05% means at least 7 rail pixels.
        Assert.True(png.Share(0, height / 2, width / 20, height, Rail) > 0.0005, "the fence ends before the left edge");
        Assert.True(png.Share(width - width / 20, height / 2, width, height, Rail) > 0.0005, "the fence ends before the right edge");
    }
}
