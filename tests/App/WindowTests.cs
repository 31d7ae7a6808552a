namespace CropSlide.Tests;

public sealed class WindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-window-").FullName;

    public WindowTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableWindowFact]
    public void Window_opens_draws_the_title_card_and_takes_a_screenshot()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var shot = Path.Combine(_dir, "shot.png");

        var r = AppProcess.Run(new[] { "--data-dir", _dir, "--frames", "60", "--screenshot", shot }, _x.Display);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // Sky above, field below, and dark title letters in the title band.
        Assert.True(png.Share(0, 20, 540, 200, p => p.r > 200 && p.g > 190 && p.b > 150) > 0.6, "no sky");
        Assert.True(png.Share(0, 500, 540, 940, p => p.g > p.r + 30 && p.g > p.b + 30) > 0.8, "no field");
        Assert.True(png.Share(60, 240, 480, 330, p => p.r < 140 && p.g < 100 && p.b < 70) > 0.02, "no title");
    }

    [SkippableWindowFact]
    public void Window_quits_cleanly_on_sigterm_after_running_the_quit_path()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        using var p = AppProcess.Start(new[] { "--data-dir", _dir }, _x.Display);
        var stderr = p.StandardError.ReadToEndAsync();
        var log = Path.Combine(_dir, "crop-slide.log");
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && !(File.Exists(log) && File.ReadAllText(log).Contains("window opened")))
            Thread.Sleep(100);
        // Past the first second tick the clock has saved its record.
        Thread.Sleep(2000);

        AppProcess.SendTerm(p);

        Assert.True(p.WaitForExit(15_000), "the game did not quit");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
        Assert.Contains("Crop Slide quit", File.ReadAllText(log));
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.store")), "the store was never written");
    }
}

/// <summary>A window test; without a display server it reports itself as skipped.</summary>
public sealed class SkippableWindowFactAttribute : FactAttribute
{
    public SkippableWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !File.Exists("/usr/bin/Xvfb"))
            Skip = "skipped: no Xvfb";
    }
}

public sealed class SkippableWindowTheoryAttribute : TheoryAttribute
{
    public SkippableWindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !File.Exists("/usr/bin/Xvfb"))
            Skip = "skipped: no Xvfb";
    }
}
