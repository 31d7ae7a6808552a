namespace CropSlide.Tests;

/// <summary>The redeem homes of versions 1 and 2, a skin home and the chip reward dialog in the window, read from screenshots.</summary>
public sealed class RedeemV12WindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-redeem-window-").FullName;

    public RedeemV12WindowTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // One seed: the chip draw decides how many cards the dialog deals.
    private PngImage Shot(string screen, int version = 2)
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var data = Path.Combine(_dir, screen + version);
        var shot = Path.Combine(_dir, screen + version + ".png");
        var r = AppProcess.Run(new[] { "--data-dir", data, "--seed", "7", "--level", "1", "--fixed-step", "--frames", "220", "--redeem", version + ":" + screen, "--screenshot", shot },
            _x.Display, 120_000);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.DoesNotContain(" ERROR ", File.ReadAllText(Path.Combine(data, "crop-slide.log")));
        return PngImage.Load(shot);
    }

    private static bool Orange((byte r, byte g, byte b) p) => p.r > 220 && p.g is > 150 and < 210 && p.b < 100;

    // The dialog's panel; a card's picture (a pale sky or meadow behind the skin) is never this.
    private static bool Cream((byte r, byte g, byte b) p) => p.r > 240 && p.g > 232 && p.b > 210;

    private static bool Green((byte r, byte g, byte b) p) => p.g > p.r + 40 && p.g > p.b + 40;

    // A greyed button's face.
    private static bool Grey((byte r, byte g, byte b) p) => Math.Abs(p.r - p.g) < 6 && Math.Abs(p.g - p.b) < 6 && p.r is > 140 and < 200;

    // A picture's colours, against the cream panels and the grey-blue card frames.
    private static bool Vivid((byte r, byte g, byte b) p) => Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b)) > 60;

    [SkippableWindowFact]
    public void The_redeem_homes_the_skin_home_and_the_chip_dialog_show_what_they_are_for()
    {
        // The four launches are independent: run side by side.
        var shots = new[] { ("home", 2), ("skin", 2), ("home", 1), ("chips", 2) }.AsParallel().AsOrdered()
            .WithDegreeOfParallelism(4).Select(s => Shot(s.Item1, s.Item2)).ToArray();
        var home = shots[0];
        Assert.True(home.Share(0, 0, 540, 100, Orange) > 0.5, "no header on the redeem home");
        // Three items of the first game, each with its redeem button, greyed: a new player can afford none of them.
        foreach (var y in new[] { 300, 432, 564 })
            Assert.True(home.Share(360, y, 490, y + 40, Grey) > 0.5, $"no greyed redeem button at y {y}");
        // Under the three items the chosen game's picture fills the space (a fourth item is counted headless).
        Assert.True(home.Share(45, 690, 495, 820, Vivid) > 0.5, "no game picture under the items");

        var skin = shots[1];
        Assert.True(skin.Share(0, 0, 540, 100, Orange) > 0.5, "no header on the skin home");
        Assert.True(skin.Share(45, 285, 125, 375, Vivid) > 0.2, "no skin picture in the first row");
        Assert.True(skin.Share(360, 330, 500, 365, Orange) > 0.5, "no chip button in the first row");

        var v1 = shots[2];
        Assert.True(v1.Share(0, 0, 540, 100, Orange) > 0.5, "no header on the version 1 home");
        // The selected (middle) tab is drawn larger than its neighbours: its blue reaches higher.
        Assert.True(v1.Share(215, 130, 325, 140, p => p.b > 180 && p.r < 120) > 0.3, "the middle tab is not enlarged");
        Assert.True(v1.Share(40, 130, 140, 140, p => p.g > 150 && p.r < 140 && p.b < 140) < 0.1, "a side tab is enlarged");
        foreach (var y in new[] { 322, 444, 566 })
            Assert.True(v1.Share(380, y, 500, y + 30, Grey) > 0.5, $"no greyed version 1 redeem button at y {y}");
        Assert.True(v1.Share(45, 700, 495, 840, Vivid) > 0.5, "no game picture under the version 1 items");

        var chips = shots[3];
        Assert.True(chips.Share(100, 160, 440, 215, p => p.b > 200 && p.r is > 150 and < 210 && p.g < 150) > 0.5, "no ribbon");
        foreach (var x in new[] { 85, 225, 365 })
            Assert.True(chips.Share(x, 390, x + 90, 455, p => !Cream(p)) > 0.7, $"no card picture at x {x}");
        Assert.True(chips.Share(180, 570, 360, 615, Green) > 0.5, "no claim button");
    }
}
