/*
 * Starts the game as a separate process with a chosen command line and judges it from outside: by
 * exit code, console text and what it leaves in the data folder. The shared expectation is exit 0
 * for a run that ends as asked, 1 when the start, the final save or a screenshot fails, and 2 for
 * a refused command line. Tests that only need the outcome let the game run to its end; those that
 * signal it, kill it or run a second copy beside it hold the process themselves and wait for a log
 * line before acting. The last few skip the process and call the command line parser and the frame
 * pacing directly.
 */
namespace CropSlide.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, theory rows included, while the fixture is
/// created once and shared by them all.
/// </summary>
public sealed class LaunchTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    /// <summary>
    /// Made per instance, so no case sees the saves, log or running game of another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-launch-").FullName;

    public LaunchTests(XvfbFixture x) => _x = x;

    /// <summary>
    /// Runs after failed cases too. The recursive delete removes a symbolic link itself and does
    /// not follow it, which matters for the store that links to a device.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_usage_and_exits_zero(string flag)
    {
        var r = AppProcess.Run(new[] { flag }, display: null);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Usage: crop-slide", r.Stdout);
        Assert.Contains("--data-dir", r.Stdout);
    }

    /// <summary>
    /// One mistake per row: an unknown option, a missing value, a value that is no number or out of
    /// range, a host with the wrong scheme or with a path, a key file that does not exist, or a
    /// redeem version or screen that is not accepted.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--data-dir")]
    [InlineData("--bridge", "sideways")]
    [InlineData("--level", "0")]
    [InlineData("--reward-level", "x")]
    [InlineData("--api-host", "ftp://127.0.0.1:21")]
    [InlineData("--api-host", "http://127.0.0.1:5080/v1")]
    [InlineData("--api-key", "/nonexistent/key.xml")]
    [InlineData("--redeem", "4:home")]
    [InlineData("--redeem", "2:shop")]
    [InlineData("--redeem", "1:gift")]
    public void Bad_command_line_prints_usage_and_exits_two(params string[] args)
    {
        var r = AppProcess.Run(args, display: null);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage: crop-slide", r.Stderr);
        // .NET starts stack trace lines with "   at ", so this shows that the mistake was reported
        // as a message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void Unusable_data_folder_is_one_clear_line_and_exit_one()
    {
        // A folder can't be created beneath a regular file, even by root, so this fails for
        // whoever runs the test, where removed permissions might not.
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "not a folder");
        var bad = Path.Combine(blocker, "saves");

        var r = AppProcess.Run(new[] { "--data-dir", bad, "--headless", "--frames", "1" }, display: null);

        Assert.Equal(1, r.ExitCode);
        // Dropping empty entries removes the piece after the final line break, so the count is of
        // real lines.
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(bad, lines[0]);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void No_display_says_to_use_xvfb_and_exits_one()
    {
        // Neither --headless nor a display is given, so the game needs a window it can't open.
        var r = AppProcess.Run(new[] { "--data-dir", _dir }, display: null);
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run", line);
        // The reason has to reach the log as well, so the data folder is already in use when the
        // missing display is reported.
        Assert.Contains("xvfb-run", File.ReadAllText(Path.Combine(_dir, "crop-slide.log")));
    }

    [Fact]
    public void Headless_run_saves_the_store_and_log_in_the_data_folder()
    {
        // The frame count makes the game quit by itself, so the quit line in the log comes from a
        // normal exit.
        var r = AppProcess.Run(new[] { "--data-dir", _dir, "--headless", "--frames", "5", "--seed", "7" }, display: null);
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(Path.Combine(_dir, "crop-slide.log")));
        Assert.Contains("Crop Slide quit", File.ReadAllText(Path.Combine(_dir, "crop-slide.log")));
    }

    /// <summary>
    /// Both orders are tried, so the refusal can't depend on which option is read first.
    /// </summary>
    [Theory]
    [InlineData("--level", "3", "--reward-level", "2")]
    [InlineData("--reward-level", "2", "--level", "3")]
    public void A_normal_and_a_reward_tour_together_are_refused_with_a_clear_line(params string[] args)
    {
        var r = AppProcess.Run(args, display: null);

        Assert.Equal(2, r.ExitCode);
        // Only the first line is checked, so other text may follow the reason. Split returns at
        // least one piece, so the index holds even on empty output.
        var first = r.Stderr.Split('\n')[0];
        Assert.Contains("--level and --reward-level can't be used together", first);
    }

    [Theory]
    [InlineData("--level", "normal")]
    [InlineData("--reward-level", "reward")]
    public void A_level_past_the_last_says_which_level_it_plays(string flag, string kind)
    {
        var r = AppProcess.Run(new[] { "--data-dir", _dir, "--headless", "--frames", "200", flag, "99999" }, display: null);

        Assert.Equal(0, r.ExitCode);
        var said = System.Text.RegularExpressions.Regex.Match(r.Stderr, $@"level 99999 is past the last {kind} level: playing {kind} level (\d+)");
        Assert.True(said.Success, r.Stderr);
        // The last level is read from the game's own message, so the test need not change when
        // levels are added.
        var last = said.Groups[1].Value;
        // At most 99998 proves that the level was lowered and not just repeated from the request.
        Assert.InRange(int.Parse(last), 1, 99998);

        // The last level itself is played as asked, without a word.
        var exact = AppProcess.Run(new[] { "--data-dir", _dir, "--headless", "--frames", "200", flag, last }, display: null);
        // This run uses the same folder as the first, which works because the first process has
        // ended.
        Assert.Equal(0, exact.ExitCode);
        Assert.DoesNotContain("past the last", exact.Stderr);
    }

    [Theory]
    [InlineData(0, "reward")]
    [InlineData(1, "normal")]
    public void A_stored_level_at_the_int_maximum_plays_the_last_level_and_says_so(int storedKind, string kind)
    {
        // The save is prepared through the game's own store class, before the game starts.
        var store = CropSlide.Engine.Storage.PrefsStore.Open(Path.Combine(_dir, "prefs.store"));
        store.SetInt("start_page_enterGameCount", 3);
        store.SetInt("start_page_enterAgree", 1);
        // The value is JSON in Base64. The game reports the stored level plus one: 2147483647
        // becomes 2147483648, which no longer fits an int. Done in int arithmetic the sum would
        // wrap to -2147483648, the text the last assertion rules out.
        store.SetString("__Option_XREDEEM.CropsHarvestData", Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(
            $"{{\"totalLv_normal\":{int.MaxValue},\"curLv\":{int.MaxValue},\"bNormalLv\":{storedKind}}}")));
        // The game reads the store from disk in another process, so the values must be written out
        // before it starts.
        Assert.True(store.Flush());

        var r = AppProcess.Run(["--data-dir", _dir, "--headless", "--frames", "400", "--fixed-step"], display: null);

        Assert.Equal(0, r.ExitCode);
        var said = System.Text.RegularExpressions.Regex.Match(r.Stderr, $@"saved level 2147483648 is past the last {kind} level: playing {kind} level (\d+)");
        Assert.True(said.Success, r.Stderr);
        var log = File.ReadAllText(Path.Combine(_dir, "crop-slide.log"));
        // The message alone is not enough: the level it names must also be the one that got ready,
        // with the "reward " prefix for a reward level.
        Assert.Contains($"{(kind == "reward" ? "reward " : "")}level {said.Groups[1].Value} ready to play", log);
        Assert.DoesNotContain("-2147483648", log);
    }

    [Fact]
    public void A_players_run_keeps_the_console_to_warnings_and_verbose_brings_the_detail_back()
    {
        var quiet = AppProcess.Run(new[] { "--data-dir", _dir, "--headless", "--frames", "120" }, display: null);
        Assert.Equal(0, quiet.ExitCode);
        // Without --verbose nothing may go to standard output; standard error may carry warnings
        // and errors only.
        Assert.Equal("", quiet.Stdout);
        foreach (var line in quiet.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(line.StartsWith("[warn] ") || line.StartsWith("[error] "), $"not a warning: {line}");
        // The file still has every line.
        Assert.Contains("window opened", File.ReadAllText(Path.Combine(_dir, "crop-slide.log")));

        var verbose = AppProcess.Run(new[] { "--data-dir", _dir, "--headless", "--frames", "120", "--verbose" }, display: null);
        Assert.Equal(0, verbose.ExitCode);
        // The same line that the quiet run put only in the file now shows on standard output.
        Assert.Contains("window opened", verbose.Stdout);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_log_is_on_only_in_a_testers_run(bool testMode)
    {
        var args = new List<string> { "--data-dir", _dir, "--headless", "--frames", "120" };
        if (testMode) args.Add("--test-mode");

        var r = AppProcess.Run(args, display: null);

        Assert.Equal(0, r.ExitCode);
        // The bridge's debug lines ("SdkMgr:--...") are written only while its log switch is on.
        Assert.Equal(testMode, File.ReadAllText(Path.Combine(_dir, "crop-slide.log")).Contains("SdkMgr:--"));
    }

    [Fact]
    public void A_console_that_cannot_be_written_does_not_stop_the_game()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardError = true };
        psi.ArgumentList.Add("-c");
        // Writes to /dev/full fail as on a full disk. $0 is the first argument after the script,
        // the game's dll, and $@ holds the rest. With exec the game replaces the shell, so the
        // process waited for and its exit code are the game's own.
        psi.ArgumentList.Add("exec dotnet \"$0\" \"$@\" >/dev/full 2>/dev/full");
        psi.ArgumentList.Add(AppProcess.AppDll);
        // --verbose gives standard output something to write and the level past the last gives
        // standard error a warning, so both broken streams are really used.
        foreach (var a in new[] { "--data-dir", _dir, "--headless", "--frames", "120", "--verbose", "--level", "99999" }) psi.ArgumentList.Add(a);
        // The child inherits this process's environment, so the display has to be taken out by
        // hand here.
        psi.Environment.Remove("DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        Assert.True(p.WaitForExit(60_000), "the game did not exit");

        Assert.Equal(0, p.ExitCode);
        var log = File.ReadAllText(Path.Combine(_dir, "crop-slide.log"));
        Assert.Contains("past the last normal level", log);
        Assert.Contains("Crop Slide quit", log);
    }

    [SkippableWindowFact]
    public void A_screenshot_that_cannot_be_written_exits_one_with_the_reason()
    {
        // A missing display at this point counts as a failure, not as a reason to skip.
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "not a folder");
        var shot = Path.Combine(blocker, "shot.png");

        var r = AppProcess.Run(new[] { "--data-dir", _dir, "--frames", "30", "--screenshot", shot }, _x.Display);

        Assert.Equal(1, r.ExitCode);
        // Two messages are expected: the cause when the write fails, and the statement that
        // explains the exit code.
        Assert.Contains($"screenshot {shot} could not be written: ", r.Stderr);
        Assert.Contains($"the screenshot {shot} was not written", r.Stderr);
    }

    [SkippableWindowFact]
    public void A_screenshot_without_a_frame_count_is_written_on_quit()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var shot = Path.Combine(_dir, "quit.png");
        using var p = AppProcess.Start(new[] { "--data-dir", _dir, "--screenshot", shot }, _x.Display);
        // Reading starts at once and goes on beside the game, because a full pipe would block its
        // next write and it would never quit.
        var stderr = p.StandardError.ReadToEndAsync();
        AppProcess.WaitForLogLine(Path.Combine(_dir, "crop-slide.log"), "window opened");
        // The log line only says that the window is open; the pause gives the game time to draw
        // into it.
        Thread.Sleep(1000);

        // The picture is written while quitting, so the game must be asked to end; a kill would
        // leave no file.
        AppProcess.SendTerm(p);

        Assert.True(p.WaitForExit(15_000), "the game did not quit");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
        var png = PngImage.Load(shot);
        // No size was asked for, so this is also the default window size.
        Assert.Equal((540, 960), (png.Width, png.Height));
    }

    [Theory]
    [InlineData("device")]
    [InlineData("fifo")]
    [InlineData("huge")]
    public void An_api_key_that_is_no_regular_file_of_bounded_size_is_refused_with_its_reason(string kind)
    {
        // Reading /dev/zero never reaches an end and opening a pipe blocks until there is a
        // writer, so the key must be refused before it is read. The timeout below turns a hang
        // into a failure.
        var key = kind switch
        {
            "device" => "/dev/zero",
            "fifo" => Fifo(Path.Combine(_dir, "key.fifo")),
            _ => Path.Combine(_dir, "huge.xml"),
        };
        // 100,000 characters of modulus put the file well over the limit of 65,536 bytes.
        if (kind == "huge") File.WriteAllText(key, "<RSAKeyValue><Modulus>" + new string('A', 100_000) + "</Modulus></RSAKeyValue>");

        var r = AppProcess.Run(["--api-key", key, "--data-dir", _dir, "--headless", "--frames", "1"], display: null, timeoutMs: 30_000);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(kind == "huge" ? "over the 65536 byte limit" : "not a regular file", r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Theory]
    [InlineData("device")]
    [InlineData("fifo")]
    public void A_store_that_is_a_device_or_a_pipe_is_moved_aside_and_the_game_starts_and_saves(string kind)
    {
        var store = Path.Combine(_dir, "prefs.store");
        // The link has the store's own name, so the game meets the device exactly where it expects
        // its save.
        if (kind == "device") File.CreateSymbolicLink(store, "/dev/zero");
        else Fifo(store);

        var r = AppProcess.Run(["--data-dir", _dir, "--headless", "--frames", "30"], display: null, timeoutMs: 60_000);

        Assert.Equal(0, r.ExitCode);
        Assert.Contains($"preference store {store} is unreadable (not a regular file", r.Stderr);
        // The game saved into a new, regular file; what was in the way is kept beside it.
        Assert.Equal(CropSlide.Engine.Storage.RegularFile.Kind.Regular, CropSlide.Engine.Storage.RegularFile.KindOf(store, out var size));
        Assert.InRange(size, 1, CropSlide.Engine.Storage.PrefsStore.MaxFileBytes);
        // One entry shows that the obstacle was moved once and not deleted.
        Assert.Single(Directory.GetFileSystemEntries(_dir, "prefs.store.corrupt-*"));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_one_and_a_killed_first_copy_frees_the_folder()
    {
        var log = Path.Combine(_dir, "crop-slide.log");
        // Without --frames this copy runs on and keeps hold of the folder until it is killed.
        using var first = AppProcess.Start(["--data-dir", _dir, "--headless"], display: null);
        try
        {
            Second_copy_is_refused(first, log);
        }
        finally
        {
            // Disposing a Process does not end it, so a failed assertion above would otherwise
            // leave the game running in a folder about to be deleted.
            if (!first.HasExited) first.Kill();
            // Kill returns before the process is gone; starting the third copy without this wait
            // could find the folder still held.
            first.WaitForExit();
        }
        var third = AppProcess.Run(["--data-dir", _dir, "--headless", "--frames", "5"], display: null, timeoutMs: 30_000);
        Assert.Equal(0, third.ExitCode);
    }

    private static void Second_copy_is_refused(System.Diagnostics.Process first, string log)
    {
        var dir = Path.GetDirectoryName(log)!;
        // By the first frame the first copy has the folder in use, so the second one can't win a
        // race for it.
        AppProcess.WaitForLogLine(log, "first frame shown");
        Assert.False(first.HasExited);
        // The first copy may go on logging, so the text so far is compared later as a prefix and
        // not for equality.
        var logBefore = File.ReadAllText(log);

        var second = AppProcess.Run(["--data-dir", dir, "--headless", "--frames", "5"], display: null, timeoutMs: 30_000);

        Assert.Equal(1, second.ExitCode);
        var line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Crop Slide is already running with this data folder", line);
        Assert.False(first.HasExited);
        // The second copy wrote nothing into the first one's files.
        Assert.StartsWith(logBefore, File.ReadAllText(log));
        // The prefix check ignores whatever was added since; this covers that part.
        Assert.DoesNotContain("already running", File.ReadAllText(log));
    }

    [Fact]
    public async Task A_save_path_that_stays_blocked_is_said_once_and_a_failed_final_save_exits_one_with_the_reason()
    {
        var log = Path.Combine(_dir, "crop-slide.log");
        using var p = AppProcess.Start(["--data-dir", _dir, "--headless", "--autoplay", "--level", "1"], display: null);
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        try
        {
            // A booking shows that play is under way and that there is something to save.
            AppProcess.WaitForLogLine(log, "ledger: booked");
            // A folder where the temporary file goes makes every flush fail, whoever runs the test.
            // The game's own temporary file may be there for an instant, mid-flush.
            var blocked = false;
            // CreateDirectory throws an IOException while a file of that name exists, so it is
            // retried between flushes, up to 5000 times with a pause of a millisecond.
            for (var i = 0; i < 5000 && !blocked; i++)
            {
                try
                {
                    Directory.CreateDirectory(Path.Combine(_dir, "prefs.store.tmp"));
                    blocked = true;
                }
                catch (IOException)
                {
                    Thread.Sleep(1);
                }
            }
            Assert.True(blocked);
            // Three seconds of play give repeated saves time to fail; without them, a single
            // message would not show that repeats are held back.
            Thread.Sleep(3000);
            // A quit by signal goes through the final save, which a kill would skip.
            AppProcess.SendTerm(p);
            Assert.True(p.WaitForExit(30_000), "the game did not quit");
        }
        finally
        {
            if (!p.HasExited) p.Kill();
        }

        Assert.Equal(1, p.ExitCode);
        var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may report the blocked path, however many flushes failed; the final
        // save has its own message.
        Assert.Single(lines, l => l.Contains("can't be written", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("the final save failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Creates a named pipe with the mkfifo tool and returns its path, so that it can be used
    /// inside an expression. The path must not exist yet, or mkfifo fails and the assertion with
    /// it.
    /// </summary>
    private static string Fifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    [Fact]
    public void The_api_options_take_a_server_address_and_its_public_key_but_never_a_private_one()
    {
        // A short key is quick to make, and only the form of its XML matters here.
        using var rsa = System.Security.Cryptography.RSA.Create(512);
        var pub = Path.Combine(_dir, "server.public.xml");
        var priv = Path.Combine(_dir, "server.xml");
        File.WriteAllText(pub, rsa.ToXmlString(false));
        // With true the XML also holds the private parts, which is what the parser must refuse.
        File.WriteAllText(priv, rsa.ToXmlString(true));

        var cl = CropSlide.App.CommandLine.Parse(["--api-host", "http://127.0.0.1:5080/", "--api-key", pub], out var error);
        Assert.NotNull(cl);
        Assert.Equal("", error);
        // The trailing slash is dropped, while a real path such as /v1 is refused as a bad command
        // line.
        Assert.Equal("http://127.0.0.1:5080", cl.ApiHost);
        Assert.Equal(rsa.ToXmlString(false), cl.ApiKeyXml);

        // A refusal is a null result with the reason in error; on success error is empty.
        Assert.Null(CropSlide.App.CommandLine.Parse(["--api-key", priv], out error));
        Assert.Contains("public key", error);
    }

    // The default window shrinks onto a smaller monitor; a size asked for (a screenshot's) is kept exactly.
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--width", "1080" }, false)]
    [InlineData(new[] { "--height", "1920" }, false)]
    public void Only_the_default_window_size_is_fitted_to_the_monitor(string[] args, bool fit)
    {
        var cl = CropSlide.App.CommandLine.Parse(args, out var error);
        Assert.True(cl != null, error);
        // Giving either the width or the height is enough to turn the fitting off.
        Assert.Equal(fit, cl.ToHostOptions().FitToMonitor);
    }

    [Theory]
    [InlineData(false, 144)]
    [InlineData(false, 0)]
    [InlineData(true, 144)]
    [InlineData(true, 0)]
    public void A_fixed_step_window_never_waits_for_the_clock_and_a_normal_one_keeps_sixty_frames_a_second(bool fixedStep, int refreshHz)
    {
        // Both modes also pass a width, to show that the fixed step leaves the other window
        // options alone.
        var cl = CropSlide.App.CommandLine.Parse(fixedStep ? ["--fixed-step", "--width", "800"] : ["--width", "800"], out var error);
        Assert.True(cl != null, error);
        var options = cl.ToHostOptions();
        Assert.Equal(800, options.Width);

        // The game asks for 60 frames a second; a frame is shown again 5 ms after the one before.
        var cap = CropSlide.Engine.Host.FramePace.Cap(options, 60, refreshHz);
        var wait = CropSlide.Engine.Host.FramePace.ShowAgainWait(options, cap, refreshHz, TimeSpan.FromMilliseconds(5));
        var vsync = CropSlide.Engine.Host.FramePace.WaitsForRefresh(options);
        // A fixed step has no cap (0), no wait for the refresh and no pause, whatever the refresh
        // rate.
        if (fixedStep)
            Assert.Equal((0, false, TimeSpan.Zero), (cap, vsync, wait));
        else
        {
            Assert.Equal((60, true), (cap, vsync));
            // One frame at 60 a second lasts 16.67 ms; 5 ms have passed, so 11.67 ms remain. The
            // tolerance covers the rounding of TimeSpan to whole ticks.
            Assert.Equal(1000.0 / 60 - 5, wait.TotalMilliseconds, 0.01);
        }
    }
}
