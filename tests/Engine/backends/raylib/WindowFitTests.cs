using CropSlide.Engine.Backends.Raylib;

namespace CropSlide.Tests.Backends.Raylib;

/// <summary>A window too large for its monitor is shrunk to fit, keeping its shape; one that fits keeps its size.</summary>
public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1080, 1920, 1920, 1080, 546, 972)]  // a full-HD landscape monitor: 972 = 0.9 × 1080
    [InlineData(1080, 1920, 1366, 768, 388, 691)]   // a small laptop
    [InlineData(2560, 1080, 1920, 1200, 1920, 810)] // too wide: the width decides
    [InlineData(540, 960, 1280, 1024, 540, 960)]    // fits: unchanged
    [InlineData(1080, 1920, 2600, 2400, 1080, 1920)]
    [InlineData(540, 960, 0, 0, 540, 960)]          // no monitor known
    public void Fits_on_the_monitor_keeping_the_shape(int w, int h, int mw, int mh, int ew, int eh)
    {
        var (fw, fh) = WindowFit.Fit(w, h, mw, mh);
        if (mw > 0 && (w > mw || h > mh))
        {
            Assert.True(fw <= mw && fh <= mh * WindowFit.HeightShare, $"{fw}x{fh} on {mw}x{mh}");
            Assert.Equal((double)w / h, (double)fw / fh, 2);
        }
        Assert.Equal((ew, eh), (fw, fh));
    }
}
