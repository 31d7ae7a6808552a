/*
 * Checks PictureFile against PNG and JPEG bytes generated by Pictures: whole pictures must pass
 * both the header reader and the intactness check, while cut, altered or foreign bytes must be
 * refused.
 */
using CropSlide.Engine.UI;
using CropSlide.Tools.ApiServer;

namespace CropSlide.Tests.Net;

public sealed class PictureFileTests
{
    [Theory]
    [InlineData(PictureFormat.Png, 37, 21)]
    [InlineData(PictureFormat.Jpeg, 640, 480)]
    public void A_whole_picture_gives_its_format_and_size_and_every_cut_of_it_is_refused(PictureFormat format, int w, int h)
    {
        var bytes = format == PictureFormat.Png ? Pictures.Png(w, h) : Pictures.JpegShell(w, h);
        Assert.True(PictureFile.TryReadHeader(bytes, out var f, out var width, out var height));
        Assert.Equal((format, w, h), (f, width, height));
        Assert.True(PictureFile.IsIntact(bytes));
        // From one missing byte down to 30 left, which for a PNG ends inside the IHDR chunk.
        foreach (var keep in new[] { bytes.Length - 1, bytes.Length - 13, bytes.Length / 2, 30 })
            Assert.False(PictureFile.IsIntact(bytes.AsSpan(0, keep)), $"cut at {keep} of {bytes.Length}");
    }

    [Fact]
    public void Damaged_pixel_data_or_a_foreign_file_is_no_picture()
    {
        var png = Pictures.Png(64, 64, noise: true);
        var flipped = (byte[])png.Clone();
        // XOR with a non-zero value always changes the byte while the length stays, so only a
        // content check can notice.
        flipped[png.Length / 2] ^= 0x5A;
        Assert.False(PictureFile.IsIntact(flipped));
        Assert.False(PictureFile.TryReadHeader("<html><body>offline</body></html>"u8, out _, out _, out _));
        Assert.False(PictureFile.TryReadHeader([], out _, out _, out _));
    }
}
