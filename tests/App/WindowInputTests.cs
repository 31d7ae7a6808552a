/*
 * Starts the real game on the fixture's X display, clicks in its window with xdotool and checks by
 * pixel shares what the click changed. Each run keeps one order: wait for a line in the game's
 * log, let the picture settle, look up the window by process id, click, then wait for the process
 * to exit. LevelAfter judges the screenshot the game writes on quit, while WindowImage reads the
 * live window from the X server, which also shows frames the game didn't redraw. Log, data and
 * pictures live in a temporary folder owned by the test instance.
 */
namespace CropSlide.Tests;

/// <summary>Real clicks sent to the window with xdotool; the class's own X server keeps them from any other test's window.</summary>
public sealed class WindowInputTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-input-").FullName;

    public WindowInputTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableWindowFact(SendsInput = true)]
    public void A_click_shorter_than_a_frame_starts_the_level()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");

        // xdotool's click sends the press and the release together: both arrive in one frame.
        var clicked = LevelAfter(Path.Combine(_dir, "clicked"), click: true);
        // The control run: it differs only in the missing click, so a banner found here proves
        // that the colour check can see one.
        var untouched = LevelAfter(Path.Combine(_dir, "untouched"), click: false);

        // The guide's pill under the field shows while the level waits for its first touch.
        static double Banner(PngImage png) => png.Share(90, 775, 450, 820, p => p.r > 220 && p.g > 220 && p.b > 195);
        Assert.True(Banner(untouched) > 0.4, "the untouched level shows no banner: the check sees nothing");
        Assert.True(Banner(clicked) < 0.1, "the quick click was lost: the level still waits for its first touch");
    }

    [SkippableWindowFact(SendsInput = true, ReadsWindow = true)]
    public void The_damaged_file_screen_covers_the_window_names_the_file_and_a_click_quits_with_one()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var assets = Path.Combine(_dir, "assets");
        // The test works on a copy because it deletes a file from the tree; the shipped assets
        // stay whole.
        DamagedAssetFixture.CopyTree(DamagedAssetFixture.ShippedAssets, assets);
        File.Delete(Path.Combine(assets, "ui", "Reward.json"));
        var data = Path.Combine(_dir, "data");
        using var p = AppProcess.Start(new[] { "--data-dir", data, "--assets", assets }, _x.Display);
        // Reading starts at once, so a full stderr pipe can't block the game; the text is used
        // after the exit.
        var stderr = p.StandardError.ReadToEndAsync();
        AppProcess.WaitForLogLine(Path.Combine(data, "crop-slide.log"), "is damaged or missing");
        Thread.Sleep(1500);
        // With --sync the search waits until a window turns up. It may print several ids, one to a
        // line, and the first is taken.
        var window = Xdotool("search", "--sync", "--pid", p.Id.ToString()).Split('\n')[0].Trim();

        // Nothing of the game is behind it: the screen's own colour fills the window but for its lines.
        var shown = WindowImage(window, "damaged.png");
        // The colour must match exactly; the tenth left over is room for the text lines.
        Assert.True(shown.Share(0, 0, 540, 960, px => px.r == 40 && px.g == 34 && px.b == 30) > 0.9, "the window is not the damaged-file screen");
        // The process must still run after half a second without input, or the exit below would
        // prove nothing about the click.
        Assert.False(p.WaitForExit(500), "the screen went before a click");
        // The position is relative to the window: 270, 480 is the middle of 540x960.
        Xdotool("mousemove", "--window", window, "270", "480", "click", "1");
        Assert.True(p.WaitForExit(30_000), "a click did not quit");
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("ui/Reward.json", stderr.Result);
    }

    [SkippableWindowFact(SendsInput = true, ReadsWindow = true)]
    public void A_still_level_is_shown_again_without_drawing_and_a_click_draws_what_it_changed()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var log = Path.Combine(_dir, "crop-slide.log");
        using var p = AppProcess.Start(new[] { "--data-dir", _dir, "--level", "2" }, _x.Display);
        var stderr = p.StandardError.ReadToEndAsync();
        AppProcess.WaitForLogLine(log, "level 2 ready to play");
        // These idle seconds are what the frame counts are checked on at the end, so shortening
        // them lowers the number of repeated frames.
        Thread.Sleep(3000);
        var window = Xdotool("search", "--sync", "--pid", p.Id.ToString()).Split('\n')[0].Trim();

        // Read from the X server: what the player sees while the game shows its last frame again.
        var still = WindowImage(window, "still.png");
        Xdotool("mousemove", "--window", window, "270", "480", "click", "1");
        // Gives the game time to draw the frame that the click changed before the window is read
        // again.
        Thread.Sleep(1500);
        var started = WindowImage(window, "started.png");
        // The window is read before this, as it goes away with the process; the log is searched
        // for the counts only after the exit.
        AppProcess.SendTerm(p);
        Assert.True(p.WaitForExit(60_000), "the game did not quit");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");

        static double Banner(PngImage png) => png.Share(90, 775, 450, 820, q => q.r > 220 && q.g > 220 && q.b > 195);
        // Shows that the picture holds a level at all, so that a blank or foreign image can't
        // decide the banner checks.
        Assert.True(still.Share(0, 250, 540, 700, q => q.g > q.r + 30) > 0.3, "the still window does not show the field");
        Assert.True(Banner(still) > 0.4, "the still window does not show the waiting level's banner");
        Assert.True(Banner(started) < 0.1, "the click was not drawn: the window still shows the banner");
        // Group 2 is the repeated frames: "frames drawn 40, shown again unchanged 150" gives 150.
        // The limit of 60 is a third of the 180 frames that three seconds could hold at 60 a
        // second, which leaves room for a slow machine.
        var counts = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(log), @"frames drawn (\d+), shown again unchanged (\d+)");
        Assert.True(counts.Success, "no frame counts in the log");
        // Three still seconds at up to 60 frames a second: most of them shown again, not drawn.
        Assert.True(int.Parse(counts.Groups[2].Value) >= 60, counts.Value);
    }

    /// <summary>
    /// Captures the window with ImageMagick's import and loads the result. The PNG32: prefix forces
    /// 8-bit RGBA whatever colours the window holds, so the loader gets one format.
    /// </summary>
    private PngImage WindowImage(string window, string name)
    {
        var path = Path.Combine(_dir, name);
        var psi = new System.Diagnostics.ProcessStartInfo("/usr/bin/import") { RedirectStandardError = true };
        foreach (var a in new[] { "-window", window, "PNG32:" + path }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _x.Display;
        using var tool = System.Diagnostics.Process.Start(psi)!;
        var error = tool.StandardError.ReadToEndAsync();
        Assert.True(tool.WaitForExit(15_000), "import hung");
        Assert.True(tool.ExitCode == 0, $"import: {error.Result}");
        return PngImage.Load(path);
    }

    /// <summary>
    /// Plays level 1 in its own folder, with or without a click, and returns the picture written on
    /// quit. The folder must differ between runs, so that neither meets the other's data, log or
    /// screenshot.
    /// </summary>
    private PngImage LevelAfter(string dir, bool click)
    {
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "level.png");
        // No frame count: the screenshot is written on quit, whenever a loaded machine gets there.
        using var p = AppProcess.Start(new[] { "--data-dir", dir, "--level", "1", "--screenshot", shot }, _x.Display);
        // Both pipes are drained from the start, since a child that fills an unread pipe stops and
        // would never reach its quit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        AppProcess.WaitForLogLine(Path.Combine(dir, "crop-slide.log"), "level 1 ready to play");
        Thread.Sleep(500);
        if (click)
        {
            var window = Xdotool("search", "--sync", "--pid", p.Id.ToString()).Split('\n')[0].Trim();
            Xdotool("mousemove", "--window", window, "270", "480", "click", "1");
        }
        // Outside the if, so both runs wait equally long after the point of the click.
        Thread.Sleep(1500);
        // The signal makes the game quit and write its screenshot, so the file can be loaded only
        // after the exit below.
        AppProcess.SendTerm(p);
        Assert.True(p.WaitForExit(60_000), "the game did not quit");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}{stdout.Result}");
        return PngImage.Load(shot);
    }

    /// <summary>
    /// Runs one xdotool command on the fixture's display and returns its raw output, line ends
    /// included. Arguments go in one by one through ArgumentList, so none needs quoting.
    /// </summary>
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
