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
        AppProcess.WaitForLogLine(log, "window opened");
        // Past the first second tick the clock has saved its record.
        Thread.Sleep(2000);

        AppProcess.SendTerm(p);

        Assert.True(p.WaitForExit(15_000), "the game did not quit");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
        Assert.Contains("Crop Slide quit", File.ReadAllText(log));
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.store")), "the store was never written");
    }

    [SkippableWindowFact(SendsInput = true)]
    public void A_click_shorter_than_a_frame_starts_the_level()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");

        // xdotool's click sends the press and the release together: both arrive in one frame.
        var clicked = LevelAfter(Path.Combine(_dir, "clicked"), click: true);
        var untouched = LevelAfter(Path.Combine(_dir, "untouched"), click: false);

        // The banner over the field shows while the level waits for its first touch.
        static double Banner(PngImage png) => png.Share(170, 835, 370, 880, p => p.r > 220 && p.g > 220 && p.b > 195);
        Assert.True(Banner(untouched) > 0.4, "the untouched level shows no banner: the check sees nothing");
        Assert.True(Banner(clicked) < 0.1, "the quick click was lost: the level still waits for its first touch");
    }

    private PngImage LevelAfter(string dir, bool click)
    {
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "level.png");
        // No frame count: the screenshot is written on quit, whenever a loaded machine gets there.
        using var p = AppProcess.Start(new[] { "--data-dir", dir, "--level", "1", "--screenshot", shot }, _x.Display);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        AppProcess.WaitForLogLine(Path.Combine(dir, "crop-slide.log"), "level 1 ready to play");
        Thread.Sleep(500);
        if (click)
        {
            var window = Xdotool("search", "--sync", "--pid", p.Id.ToString()).Split('\n')[0].Trim();
            Xdotool("mousemove", "--window", window, "270", "480", "click", "1");
        }
        Thread.Sleep(1500);
        AppProcess.SendTerm(p);
        Assert.True(p.WaitForExit(60_000), "the game did not quit");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}{stdout.Result}");
        return PngImage.Load(shot);
    }

    private string Xdotool(params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _x.Display;
        using var tool = System.Diagnostics.Process.Start(psi)!;
        var output = tool.StandardOutput.ReadToEndAsync();
        var error = tool.StandardError.ReadToEndAsync();
        Assert.True(tool.WaitForExit(15_000), "xdotool hung");
        Assert.True(tool.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {error.Result}");
        return output.Result;
    }
}
