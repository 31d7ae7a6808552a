namespace CropSlide.Tests;

/// <summary>
/// Pictures stored under names without an extension (as the picture cache stores downloads) are drawn in the real
/// window: the backend tells a PNG from a JPEG by its bytes.
/// </summary>
public sealed class CachedPictureWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    /// <summary>
    /// The urls must equal the names the pictures are copied to below. The two boxes do not overlap
    /// (y 100 to 500 and 800 to 1400), so a sample in one cannot hit the other picture.
    /// </summary>
    private const string Package = """
    { "components": { "Main": { "width": 1080, "height": 1920, "nodes": [
        { "type": "loader", "name": "png", "url": "pics/5A0C2E7F9B1D3A4C6E8F0A1B2C3D4E5F", "x": 100, "y": 100, "width": 400, "height": 400, "fill": "scale" },
        { "type": "loader", "name": "jpg", "url": "pics/0F1E2D3C4B5A69788796A5B4C3D2E1F0", "x": 100, "y": 800, "width": 800, "height": 600, "fill": "scaleFree" } ] } } }
    """;

    private readonly XvfbFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-cached-").FullName;

    public CachedPictureWindowTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Files without an extension, as the picture cache stores them, and the same bytes held in memory, as a download
    // the cache could not keep.
    [SkippableWindowTheory]
    [InlineData("file")]
    [InlineData("memory")]
    public void A_png_and_a_jpeg_without_a_file_extension_are_drawn(string pictures)
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var assets = Path.Combine(_dir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "ui"));
        Directory.CreateDirectory(Path.Combine(assets, "pics"));
        File.WriteAllText(Path.Combine(assets, "ui", "Cached.json"), Package);
        var fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures");
        File.Copy(Path.Combine(fixtures, "star.png"), Path.Combine(assets, "pics", "5A0C2E7F9B1D3A4C6E8F0A1B2C3D4E5F"));
        File.Copy(Path.Combine(fixtures, "gradient.jpg"), Path.Combine(assets, "pics", "0F1E2D3C4B5A69788796A5B4C3D2E1F0"));
        var shot = Path.Combine(_dir, "shot.png");

        var run = PreviewProcess.Run(["Cached", "Main", "--assets", assets, "--font", "none", "--out", shot, "--frames", "5",
            "--probe", "png", "--probe", "jpg", "--pictures", pictures], _x.Display);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.DoesNotContain("could not be loaded", run.Stdout + run.Stderr);
        var png = PngImage.Load(shot);
        var (sx, sy) = run.At("png");
        var star = png.Pixel(sx, sy);
        Assert.True(star.r > 230 && star.b < 120, $"the star should be orange, was {star}");
        // The JPEG runs from red at the top to blue at the bottom.
        var (tx, ty) = run.At("jpg", 0.5f, 0.05f);
        var (bx, by) = run.At("jpg", 0.5f, 0.95f);
        var top = png.Pixel(tx, ty);
        var bottom = png.Pixel(bx, by);
        Assert.True(top.r > 200 && top.b < 60, $"the top of the photo should be red, was {top}");
        Assert.True(bottom.b > 200 && bottom.r < 60, $"the bottom of the photo should be blue, was {bottom}");
    }
}
