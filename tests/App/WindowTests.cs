namespace CropSlide.Tests;

public sealed class WindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    /// <summary>
    /// A new test instance, and so a new folder, is made for each test; no test sees another's
    /// saved progress or log.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-window-").FullName;

    public WindowTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableWindowFact]
    public void Window_opens_on_the_loading_screen_and_takes_a_screenshot()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var shot = Path.Combine(_dir, "shot.png");

        // Early, before the loading screen gives way; a fixed step makes 25 frames the same moment on a busy machine.
        var r = AppProcess.Run(new[] { "--data-dir", _dir, "--fixed-step", "--frames", "25", "--screenshot", shot }, _x.Display);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // Blue sky above, the name on a cream panel, the field below with the progress bar and the consent line.
        Assert.True(png.Share(0, 0, 540, 120, p => p.b > p.r + 40) > 0.6, "no sky");
        Assert.True(png.Share(60, 280, 480, 380, p => p.r > 230 && p.g > 220 && p.b > 200) > 0.3, "no title panel");
        // The title is orange lettering on the cream panel of the line above; green below 200 and
        // blue below 110 keep the cream itself from counting.
        Assert.True(png.Share(100, 280, 440, 380, p => p.r > 200 && p.g > 120 && p.g < 200 && p.b < 110) > 0.03, "no title");
        Assert.True(png.Share(0, 700, 540, 960, p => p.g > p.r + 30 && p.g > p.b + 20) > 0.4, "no field");
        Assert.True(png.Share(80, 778, 460, 814, p => p.r > 235 && p.g > 235 && p.b > 235) > 0.05, "no progress bar");
        Assert.True(png.Share(30, 850, 510, 920, p => p.r > 220 && p.g > 215 && p.b > 190) > 0.3, "no consent line");
    }

    [SkippableWindowFact]
    public void The_reward_screen_after_a_level_shows_its_panel_title_and_spin_button()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var shot = Path.Combine(_dir, "reward.png");

        var r = AppProcess.Run(new[] { "--data-dir", _dir, "--level", "1", "--autoplay-levels", "--fixed-step", "--frames", "400", "--screenshot", shot }, _x.Display);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var png = PngImage.Load(shot);
        // The bot leaves the screen to the player: a cream panel in the middle under an orange ribbon, a green button
        // at its foot, the field dimmed around it.
        Assert.True(png.Share(60, 260, 480, 560, p => p.r > 240 && p.g > 230 && p.b > 210) > 0.3, "no panel");
        Assert.True(png.Share(110, 185, 430, 240, p => p.r > 230 && p.g > 160 && p.g < 200 && p.b < 90) > 0.4, "no ribbon");
        Assert.True(png.Share(150, 725, 390, 775, p => p.g > p.r + 40 && p.g > 170) > 0.4, "no spin button");
        // A sum under 330 means an average below 110 per channel: a dimmed (60, 120, 40) adds up
        // to 220 and passes, a bright (120, 200, 80) adds up to 400 and fails.
        Assert.True(png.Share(0, 820, 540, 960, p => p.r + p.g + p.b < 330) > 0.5, "the field is not dimmed");
    }

    [SkippableWindowFact]
    public void The_chest_screen_after_a_reward_level_shows_what_the_chest_holds()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var shot = Path.Combine(_dir, "chest.png");

        var r = AppProcess.Run(new[] { "--data-dir", _dir, "--reward-level", "1", "--autoplay-levels", "--fixed-step", "--frames", "240", "--screenshot", shot }, _x.Display);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var png = PngImage.Load(shot);
        // The bot leaves the screen to the player: the dimmed field, and in the middle a light panel with the chests.
        Assert.True(png.Share(0, 820, 540, 960, p => p.r + p.g + p.b < 330) > 0.5, "the field is not dimmed");
        Assert.True(png.Share(0, 250, 540, 700, p => p.r > 235 && p.g > 225 && p.b > 200) > 0.15, "no chest panel");
        Assert.True(png.Share(0, 120, 540, 700, p => p.g > p.r + 40 && p.g > 150) > 0.01, "no green button");
    }

    [SkippableWindowFact]
    public void Window_quits_cleanly_on_sigterm_after_running_the_quit_path()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        using var p = AppProcess.Start(new[] { "--data-dir", _dir }, _x.Display);
        // Reading starts at once and runs alongside the game: a full pipe would block the child,
        // and the text is needed for the failure message.
        var stderr = p.StandardError.ReadToEndAsync();
        var log = Path.Combine(_dir, "crop-slide.log");
        // SIGTERM must not arrive before the window is up, or the test would exercise a start cut
        // short instead of the quit path.
        AppProcess.WaitForLogLine(log, "window opened");
        // Past the first second tick the clock has saved its record.
        Thread.Sleep(2000);

        AppProcess.SendTerm(p);

        Assert.True(p.WaitForExit(15_000), "the game did not quit");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
        // The log and the store are checked only after the exit, when the game has finished
        // writing them.
        Assert.Contains("Crop Slide quit", File.ReadAllText(log));
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.store")), "the store was never written");
    }
}
