/*
 * Runs the game as its own process on a virtual X display, opened straight on a redeem screen, and
 * judges the screenshot by how much of a region has the expected colour. The tests go through
 * Shoot, which returns the picture only once the process has exited with 0 and its log holds no
 * ERROR. Share then turns fractions of the window into pixel bounds for PngImage to count. The X
 * server is shared by the class, while the data folder belongs to one test case.
 */
namespace CropSlide.Tests;

public sealed class RedeemWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the log and screenshot read back come
    /// from that case's run alone.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-redeem-").FullName;

    public RedeemWindowTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Shares of the picture in design fractions of the window, so one check serves every window size.
    private static double Share(PngImage png, double x0, double y0, double x1, double y1, Func<(byte r, byte g, byte b), bool> match) =>
        png.Share((int)(x0 * png.Width), (int)(y0 * png.Height), (int)(x1 * png.Width), (int)(y1 * png.Height), match);

    private static bool Orange((byte r, byte g, byte b) p) => p.r > 225 && p.g > 130 && p.g < 200 && p.b < 100;

    /// <summary>
    /// Green below 110 keeps this apart from Orange, which needs more than 130, so an orange area
    /// can't pass for the gift box.
    /// </summary>
    private static bool GiftRed((byte r, byte g, byte b) p) => p.r > 190 && p.g < 110 && p.b < 110;

    /// <summary>
    /// Blue must pass 240, so a cream such as (250, 248, 230), which the user box check accepts,
    /// doesn't count as a card.
    /// </summary>
    private static bool White((byte r, byte g, byte b) p) => p.r > 245 && p.g > 245 && p.b > 240;

    private PngImage Shoot(string screen, string lang, int width, int height)
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var shot = Path.Combine(_dir, $"{screen}-{lang}-{width}.png");
        var r = AppProcess.Run(new[]
        {
            "--data-dir", _dir, "--redeem", screen, "--lang", lang, "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-step", "--frames", "240", "--screenshot", shot,
        }, _x.Display, 120_000);
        // Checked before the log and the picture are read, so a crash is reported with its stderr
        // and not as a missing file.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var log = File.ReadAllText(Path.Combine(_dir, "crop-slide.log"));
        Assert.DoesNotContain("ERROR", log);
        return PngImage.Load(shot);
    }

    [SkippableWindowTheory]
    [InlineData("en", 540, 960)]
    [InlineData("de", 1080, 1920)]
    public void The_redeem_home_shows_its_header_balances_user_box_gift_box_and_item_cards(string lang, int width, int height)
    {
        var png = Shoot("home", lang, width, height);
        // The lower bound 0.07 truncates to pixel 67 at height 960 and to 134 at 1920.
        Assert.True(Share(png, 0, 0, 1, 0.07, Orange) > 0.5, "no header");
        // The balances sit on dark pills under the title.
        Assert.True(Share(png, 0.1, 0.1, 0.45, 0.14, p => p.r > 110 && p.r < 170 && p.g > 75 && p.g < 125 && p.b < 70) > 0.4, "no gold balance");
        Assert.True(Share(png, 0.06, 0.17, 0.94, 0.27, p => p.r > 245 && p.g > 240 && p.b > 225) > 0.4, "no user box");
        Assert.True(Share(png, 0.06, 0.32, 0.27, 0.40, GiftRed) > 0.1, "no gift box");
        Assert.True(Share(png, 0.04, 0.45, 0.96, 0.9, White) > 0.3, "no item cards");
    }

    [SkippableWindowTheory]
    [InlineData("ru", 540, 960)]
    [InlineData("fr", 540, 960)]
    public void The_skin_home_shows_its_skin_cards_with_their_pictures(string lang, int width, int height)
    {
        var png = Shoot("skin", lang, width, height);
        Assert.True(Share(png, 0, 0, 1, 0.07, Orange) > 0.5, "no header");
        Assert.True(Share(png, 0.04, 0.31, 0.96, 0.6, White) > 0.15, "no skin cards");
        // The first game's pictures are green; the figures wear their outfits on them.
        Assert.True(Share(png, 0.08, 0.32, 0.46, 0.48, p => p.g > p.r + 25 && p.g > p.b + 30) > 0.15, "no skin picture");
    }

    [SkippableWindowTheory]
    [InlineData("es", 540, 960)]
    [InlineData("de", 540, 960)]
    public void The_daily_gift_shows_the_box_the_diamonds_and_the_claim_button_over_the_home(string lang, int width, int height)
    {
        var png = Shoot("gift", lang, width, height);
        Assert.True(Share(png, 0.38, 0.32, 0.62, 0.45, GiftRed) > 0.1, "no gift box");
        Assert.True(Share(png, 0.3, 0.55, 0.7, 0.62, p => p.b > 190 && p.r < 130) > 0.03, "no diamonds");
        Assert.True(Share(png, 0.3, 0.64, 0.7, 0.72, p => p.g > 180 && p.r < 160 && p.b < 140) > 0.3, "no claim button");
        // The home stays underneath, dimmed.
        Assert.True(Share(png, 0, 0, 1, 0.05, p => p.r > 50 && p.r < 110 && p.b < 40) > 0.5, "no dimmed home");
    }
}
