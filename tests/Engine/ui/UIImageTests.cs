/*
 * Checks how pictures are read from disk and how a nine-slice image is cut up for drawing. The
 * file tests write small files to a temporary folder, which Dispose deletes, and load them through
 * UITexture.FromFile. The nine-slice test renders the root into a recording canvas and compares
 * source and target boxes.
 */
using CropSlide.Engine.Host;
using CropSlide.Engine.UI;

namespace CropSlide.Tests.UI;

[Collection("World")]
public sealed class UIImageTests : IDisposable
{
    private readonly UiHarness _ui = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-image-").FullName;

    public void Dispose()
    {
        _ui.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private static UITexture Panel() =>
        UITexture.FromFile(Path.Combine(Fixtures.AssetsFolder(), "ui", "Gallery", "panel.png"))!; // 72×72

    /// <summary>A JPEG's markers up to its frame header, after an application segment of <paramref name="metadata"/> bytes.</summary>
    private static byte[] JpegHead(int width, int height, int metadata)
    {
        // A segment's length is stored high byte first and counts its own two bytes, hence
        // metadata + 2: 40,000 bytes are written as 40,002, or 0x9C 0x42. Metadata above 65,533
        // bytes would not fit the field.
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE1, (byte)((metadata + 2) >> 8), (byte)(metadata + 2) };
        b.AddRange(new byte[metadata]);
        // The frame header holds the height before the width.
        b.AddRange([0xFF, 0xC0, 0x00, 0x11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3]);
        b.AddRange(new byte[9]);
        b.AddRange([0xFF, 0xD9]);
        return b.ToArray();
    }

    [Theory]
    [InlineData(10)]
    [InlineData(40_000)]
    public void A_jpeg_gives_its_size_even_after_large_metadata(int metadata)
    {
        // The name has no extension, so the format has to be told from the bytes.
        var path = Path.Combine(_dir, "photo-" + metadata);
        File.WriteAllBytes(path, JpegHead(640, 480, metadata));
        var tex = UITexture.FromFile(path);
        Assert.NotNull(tex);
        Assert.Equal((640, 480), (tex.width, tex.height));
    }

    [Fact]
    public void A_file_that_is_no_picture_gives_no_texture_and_one_error()
    {
        _ui.Log.ExpectError("is not a PNG or JPEG picture");
        var path = Path.Combine(_dir, "notes.png");
        File.WriteAllText(path, "not a picture at all");
        Assert.Null(UITexture.FromFile(path));
        Assert.Contains(_ui.Errors, e => e.Contains("is not a PNG or JPEG picture", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(300f, 200f, 24f, 24f, 9)] // corners keep their 24 px
    [InlineData(36f, 60f, 18f, 24f, 6)] // narrower than both corners: they shrink to fit, the middle column goes
    public void A_nine_slice_picture_keeps_its_corners_and_stretches_the_rest(float w, float h, float cornerW, float cornerH, int parts)
    {
        var image = new UIImage { texture = Panel(), scale9 = new Scale9(24, 24, 24, 24) };
        image.SetSize(w, h);
        UIRoot.inst.AddChild(image);
        var log = new RecordingCanvas();

        UIRoot.inst.Render(log);

        // For 36 × 60 the corners' 24 + 24 is squeezed to 18 + 18, leaving two columns; the height
        // still has 24 + 12 + 24, so 2 × 3 = 6 parts.
        Assert.Equal(parts, log.images.Count);
        Assert.Equal((new RectF(0, 0, 24, 24), new RectF(0, 0, cornerW, cornerH)), log.images[0]);
        // Parts run from top left to bottom right; the last source box starts at 72 - 24 = 48.
        Assert.Equal((new RectF(48, 48, 24, 24), new RectF(w - cornerW, h - cornerH, cornerW, cornerH)), log.images[^1]);
        // The middle part stretches over whatever the corners leave.
        var area = log.images.Sum(d => d.dest.width * d.dest.height);
        Assert.Equal(w * h, area, 2);
    }
}
