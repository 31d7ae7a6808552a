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
        Assert.True(png.Share(40, 260, 500, 720, p => p.g > p.r + 30 && p.g > p.b + 30) > 0.3, "no field");
        Assert.True(png.Share(0, 0, 540, 960, p => p.r > 200 && p.g < 110 && p.b < 100) > 0.002, "no red character");
        // The level's header sits on a light panel at the top, the gold and diamond counters above it.
        Assert.True(png.Share(110, 95, 430, 140, p => p.r > 235 && p.g > 230 && p.b > 210) > 0.5, "no level header");
        Assert.True(png.Share(60, 30, 170, 65, p => p.r < 150 && p.g < 120 && p.b < 90) > 0.4, "no gold counter");
        Assert.True(png.Share(20, 25, 60, 70, p => p.r > 220 && p.g > 150 && p.b < 90) > 0.3, "no gold icon");
        Assert.True(png.Share(365, 25, 410, 70, p => p.b > p.r + 60) > 0.2, "no diamond icon");
    }

    [SkippableWindowFact]
    public void The_bot_plays_in_the_window_without_errors()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var r = AppProcess.Run(new[] { "--data-dir", _dir, "--level", "1", "--autoplay", "--fixed-step", "--frames", "420" }, _x.Display);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var log = File.ReadAllText(Path.Combine(_dir, "crop-slide.log"));
        Assert.DoesNotContain("ERROR", log);
        Assert.DoesNotContain("autoplay: no plan", log);
        Assert.Contains("autoplay: normal level 1 cleared", log);
    }
}
