/*
 * Checks several game screens by the colours in their screenshots. Each test calls Shot, which
 * runs the game on the fixture's X display with --open naming the screen and returns the decoded
 * picture. The test then measures, with Share, how much of a rectangle meets a colour condition
 * and compares that with a threshold. Rectangles are given as left, top, right, bottom in pixels
 * of a 540 by 960 picture, so moving an element on a screen means moving its rectangle here.
 */
namespace CropSlide.Tests;

/// <summary>The game's own screens in the real window, opened by the start option, checked in their screenshots.</summary>
public sealed class DialogWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-dialogs-").FullName;

    public DialogWindowTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private PngImage Shot(string screen)
    {
        // A null display is a failure here, not a skip.
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var shot = Path.Combine(_dir, screen + ".png");
        var r = AppProcess.Run(new[] { "--data-dir", _dir, "--level", "1", "--open", screen, "--fixed-step", "--frames", "140", "--screenshot", shot }, _x.Display);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.DoesNotContain("ERROR", File.ReadAllText(Path.Combine(_dir, "crop-slide.log")));
        var png = PngImage.Load(shot);
        // The rectangles in the tests are fixed pixel positions, so a picture of another size
        // would make them sample the wrong places.
        Assert.Equal((540, 960), (png.Width, png.Height));
        return png;
    }

    /// <summary>
    /// Red must be more than twice each other channel, so brightness matters little: (200, 60, 50)
    /// passes, while the orange (200, 120, 50) fails because 200 is not above 240.
    /// </summary>
    private static bool Red((byte r, byte g, byte b) p) => p.r > 110 && p.r > 2 * p.g && p.r > 2 * p.b;

    [SkippableWindowFact]
    public void The_shop_shows_the_worn_skin_large_and_a_model_on_every_card()
    {
        var png = Shot("shop");
        // The tomato, large above the pedestal and small on the first card.
        Assert.True(png.Share(230, 250, 310, 320, Red) > 0.5, "no large model");
        Assert.True(png.Share(90, 545, 140, 600, Red) > 0.5, "no model on the first card");
        // Each locked card: its own model under the orange lock.
        foreach (var (x, y) in new[] { (270, 520), (425, 520), (115, 700), (270, 700), (425, 700) })
        {
            // Each pair is a reference point from which both rectangles are offset: for (270, 520)
            // the model is sought in 210 to 280 by 535 to 610 and the lock in 290 to 330 by 540 to
            // 580. Models differ in colour, so any pixel counts that is clearly tinted or not very
            // light.
            Assert.True(png.Share(x - 60, y + 15, x + 10, y + 90, p => Math.Abs(p.r - p.g) > 40 || p.r < 200) > 0.2, $"no model on the card at {x},{y}");
            Assert.True(png.Share(x + 20, y + 20, x + 60, y + 60, p => p.r > 220 && p.g is > 150 and < 210 && p.b < 100) > 0.3, $"no lock at {x},{y}");
        }
    }

    [SkippableWindowFact]
    public void The_daily_field_shows_its_own_label_in_place_of_the_level_header_and_its_blue_entrance()
    {
        var png = Shot("daily");
        // The daily label is pale blue where the level header is cream.
        Assert.True(png.Share(110, 100, 430, 185, p => p.r > 200 && p.b > p.r + 12) > 0.5, "no daily label");
        Assert.True(png.Share(30, 245, 75, 290, p => p.b > p.r + 100) > 0.3, "no daily entrance");
        Assert.True(png.Share(40, 260, 500, 720, p => p.g > p.r + 30 && p.g > p.b + 30) > 0.3, "no field");
    }

    [SkippableWindowFact]
    public void The_settings_show_three_switches_on_full_volumes_the_language_and_the_buttons()
    {
        var png = Shot("settings");
        // These are the middle heights of the switches; each sample reaches 15 pixels up and down.
        foreach (var y in new[] { 271, 331, 391 })
            Assert.True(png.Share(355, y - 15, 400, y + 15, p => p.g > 180 && p.r is > 100 and < 150 && p.b < 130) > 0.5, $"no switch on at y {y}");
        foreach (var y in new[] { 279, 339 })
            Assert.True(png.Share(240, y - 3, 300, y + 3, p => p.g > 180 && p.r is > 100 and < 150 && p.b < 130) > 0.8, $"no full volume bar at y {y}");
        Assert.True(png.Share(300, 560, 420, 590, p => p.r > 245 && p.g > 245 && p.b > 245) > 0.4, "no language box");
        Assert.True(png.Share(140, 170, 400, 220, p => p.r > 230 && p.g is > 160 and < 200 && p.b < 90) > 0.4, "no title ribbon");
        Assert.True(png.Share(90, 700, 450, 740, p => p.b > 200 && p.r < 120) > 0.4, "no contact button");
    }

    [SkippableWindowFact]
    public void The_rating_prompt_shows_five_grey_stars_over_the_dimmed_game()
    {
        var png = Shot("rating");
        // Counted first and asserted once, so a failure reports how many stars were found.
        var stars = 0;
        foreach (var x in new[] { 125, 200, 275, 350, 425 })
            if (png.Share(x - 12, 480, x + 12, 505, p => p.r > 200 && p.g > 190 && p.b is > 160 and < 190) > 0.5)
                stars++;
        Assert.Equal(5, stars);
        Assert.True(png.Share(230, 335, 310, 415, p => p.r > 240 && p.g > 200 && p.b < 140) > 0.4, "no face");
        Assert.True(png.Share(0, 740, 540, 960, p => p.r < 110 && p.g < 120 && p.b < 110) > 0.5, "the game behind is not dimmed");
    }
}
