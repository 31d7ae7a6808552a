/*
 * Checks the preview tool from the outside, through its exit code, its output and the screenshot
 * it writes. Window tests go through Preview, which runs the tool and returns the run together
 * with the loaded image. They then turn probed boxes into pixel positions and compare colours with
 * loose thresholds rather than exact values. The tests of refusals call PreviewProcess directly
 * with no display, and expect exit code 1 for the missing display and 2 for wrong arguments.
 */
namespace CropSlide.Tests;

/// <summary>
/// The Gallery's pixels in the engine's real window, drawn by the preview tool in a child process under a private
/// Xvfb (window tests never open a window inside the test runner).
/// </summary>
public sealed class GalleryPreviewTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    /// <summary>
    /// xUnit creates a new instance for each test case, so screenshots of different cases never
    /// share a directory, while the fixture is shared by the class.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-preview-").FullName;

    public GalleryPreviewTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Renders one component of the Gallery package and returns only after the exit code and image
    /// size have passed. Options in more go after the fixed ones; a path must be given there as a
    /// probe before the caller can read it from the run.
    /// </summary>
    private (PreviewProcess.Result run, PngImage png) Preview(string component, params string[] more)
    {
        // A null display at this point fails the test instead of skipping it.
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        // The random part keeps two renders of the same component in one test apart, as when Main
        // is drawn by day and at dusk.
        var shot = Path.Combine(_dir, component + "-" + Guid.NewGuid().ToString("N") + ".png");
        var args = new List<string> { "Gallery", component, "--out", shot, "--frames", "40" };
        args.AddRange(more);
        var run = PreviewProcess.Run(args, _x.Display);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var png = PngImage.Load(shot);
        // No width or height is passed, so this also pins the tool's default window size, on which
        // fixed positions such as (5, 5) rely.
        Assert.Equal((540, 960), (png.Width, png.Height));
        return (run, png);
    }

    [SkippableWindowFact]
    public void Main_draws_its_panels_buttons_and_pictures()
    {
        var (run, png) = Preview("Main", "--probe", "sheet.panel", "--probe", "sheet.playButton", "--probe", "sheet.offButton",
            "--probe", "sheet.starLoader");

        var sky = png.Pixel(5, 5);
        Assert.True(sky.b > sky.r && sky.b > 200, $"sky should be light blue, was {sky}");
        var (px, py) = run.At("sheet.panel", 0.5f, 0.98f);
        var panel = png.Pixel(px, py);
        Assert.True(panel.r > 240 && panel.g > 230 && panel.b > 210, $"panel should be cream, was {panel}");
        var (gx, gy) = run.At("sheet.playButton", 0.1f, 0.5f);
        var play = png.Pixel(gx, gy);
        Assert.True(play.g > play.r + 40 && play.g > play.b + 40, $"the play button should be green, was {play}");
        var (ox, oy) = run.At("sheet.offButton", 0.1f, 0.5f);
        var off = png.Pixel(ox, oy);
        // Neighbouring channels may differ by at most 11, so (150, 158, 165) counts as grey while
        // a green like that of the play button does not.
        Assert.True(Math.Abs(off.r - off.g) < 12 && Math.Abs(off.g - off.b) < 12, $"the disabled button should be grey, was {off}");
        var (sx, sy) = run.At("sheet.starLoader");
        var star = png.Pixel(sx, sy);
        Assert.True(star.r > 230 && star.b < 120, $"the star picture should be orange, was {star}");
    }

    [SkippableWindowFact]
    public void A_chosen_page_and_a_template_variable_change_what_is_drawn()
    {
        var (_, day) = Preview("Main", "--probe", "heading");
        var (run, dusk) = Preview("Main", "--page", "mood=dusk", "--var", "Game=Go", "--probe", "heading");

        var sky = dusk.Pixel(5, 5);
        Assert.True(sky.r > sky.b + 30, $"the dusk sky should be warm, was {sky}");
        // "Go Gallery" is shorter than the default "Crop Slide Gallery": its centred letters span fewer columns.
        var (x0, y0, x1, y1) = run.Probe("heading");
        // Scans the box one column at a time and returns the distance between the first and last
        // column holding a greenish pixel. With no such pixel the result is -1 - int.MaxValue, a
        // large negative number, which the lower bounds below reject.
        int Span(PngImage png)
        {
            int first = int.MaxValue, last = -1;
            for (var x = (int)x0; x < (int)x1; x++)
                if (png.Share(x, (int)y0, x + 1, (int)y1, p => p.g > p.r + 25 && p.g > p.b + 25) > 0)
                {
                    first = Math.Min(first, x);
                    last = x;
                }
            return last - first;
        }
        var before = Span(day);
        var after = Span(dusk);
        // The lower bounds make sure letters were found in both images. With 300 px by default,
        // the short name must span 51 to 224 px.
        Assert.True(before > 200 && after > 50 && after < before * 0.75, $"heading letters span {before} px by default, {after} px with the short name");
    }

    [SkippableWindowFact]
    public void More_draws_its_list_rows_input_and_combo_box()
    {
        var (run, png) = Preview("More", "--probe", "sheet.fields", "--probe", "sheet.inputBg", "--probe", "sheet.language",
            "--probe", "sheet.badge");

        var (lx0, ly0, lx1, ly1) = run.Probe("sheet.fields");
        // White row cards inside the list's box, cut off at its bottom edge: nothing of them below it.
        Assert.True(png.Share((int)lx0, (int)ly0, (int)lx1, (int)ly1, p => p.r > 250 && p.g > 250 && p.b > 250) > 0.3, "no list rows");
        // Samples 6 px under the middle of the list's bottom edge, where a row that was not
        // clipped would show as white.
        var below = png.Pixel((int)((lx0 + lx1) / 2), (int)ly1 + 6);
        Assert.False(below.r > 250 && below.g > 250 && below.b > 250, $"a row leaks below the list: {below}");
        var (ix, iy) = run.At("sheet.inputBg", 0.5f, 0.1f);
        var input = png.Pixel(ix, iy);
        Assert.True(input.r > 245 && input.g > 245, $"the input's box should be white, was {input}");
        var (bx, by) = run.At("sheet.badge");
        var badge = png.Pixel(bx, by);
        Assert.True(badge.r > 230 && badge.b < 120, $"the badge star should be orange, was {badge}");
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits_1()
    {
        // A null display removes DISPLAY from the child's environment, so the outcome is the same
        // on a machine that has a screen.
        var run = PreviewProcess.Run(new[] { "Gallery", "Main", "--out", Path.Combine(_dir, "none.png") }, display: null);

        Assert.Equal(1, run.ExitCode);
        // Dropping empty entries keeps the final line break from counting as a second line.
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
        Assert.False(File.Exists(Path.Combine(_dir, "none.png")));
    }

    /// <summary>
    /// The arguments are split at spaces, so a value in these rows cannot contain one.
    /// </summary>
    [Theory]
    [InlineData("Nowhere Main", "package 'Nowhere' could not be loaded")]
    [InlineData("Gallery Missing", "no item 'Missing'")]
    [InlineData("Gallery Main --page weather=rain", "no controller 'weather'")]
    [InlineData("Gallery Main --page mood=noon", "no page 'noon' (pages: day, dusk)")]
    [InlineData("Gallery Main --frames 0", "--frames wants a whole number")]
    [InlineData("Gallery Main --var Game", "--var wants name=value")]
    [InlineData("Gallery", "give the package and the component")]
    [InlineData("Gallery Main --font NoSuchFont", "no font file")]
    public void A_wrong_name_or_option_fails_with_exit_2_before_any_window(string args, string message)
    {
        var all = args.Split(' ').Concat(new[] { "--out", Path.Combine(_dir, "bad.png") });

        // There is no display here either, which alone would give exit code 1. Getting 2 shows
        // that the arguments are checked first.
        var run = PreviewProcess.Run(all, display: null);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr);
    }
}
