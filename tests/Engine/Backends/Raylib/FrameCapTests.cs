using CropSlide.Engine.Backends.Raylib;

namespace CropSlide.Tests.Backends.Raylib;

public sealed class FrameCapTests
{
    [Theory]
    [InlineData(60, 144, 60)]  // a fast display: the game's own cap
    [InlineData(120, 60, 60)] // frames the display can't show are not drawn
    [InlineData(60, 30, 30)]
    [InlineData(60, 0, 60)]   // refresh unknown (a virtual screen)
    [InlineData(0, 60, 0)]    // no cap asked (the benchmarks) stays uncapped
    public void The_frame_rate_is_held_to_the_display_refresh(int asked, int refresh, int expected) =>
        Assert.Equal(expected, FrameCap.Of(asked, refresh));
}
