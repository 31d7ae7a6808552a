using CropSlide.Engine.Host;

namespace CropSlide.Tests.Host;

public sealed class FramePaceTests
{
    private static readonly HostOptions Paced = new();
    private static readonly HostOptions Unpaced = new() { Paced = false };

    [Theory]
    [InlineData(true, 60, 144, 60)]  // a fast display: the game's own cap
    [InlineData(true, 120, 60, 60)] // frames the display can't show are not drawn
    [InlineData(true, 60, 30, 30)]
    [InlineData(true, 60, 0, 60)]   // refresh unknown (a virtual screen)
    [InlineData(true, 0, 60, 0)]    // no cap asked (the benchmarks) stays uncapped
    [InlineData(false, 60, 144, 0)] // a fixed step: as fast as frames come
    [InlineData(false, 60, 0, 0)]
    public void The_frame_rate_is_held_to_the_display_refresh_unless_the_run_is_unpaced(bool paced, int asked, int refresh, int expected) =>
        Assert.Equal(expected, FramePace.Cap(paced ? Paced : Unpaced, asked, refresh));

    [Fact]
    public void Only_a_paced_run_with_vsync_waits_for_the_refresh()
    {
        Assert.True(FramePace.WaitsForRefresh(Paced));
        Assert.False(FramePace.WaitsForRefresh(Unpaced));
        Assert.False(FramePace.WaitsForRefresh(new HostOptions { VSync = false }));
    }

    [Theory]
    [InlineData(true, 60, 144, 5, 11.667)] // the cap's frame, less the time already gone
    [InlineData(true, 0, 144, 5, 1.944)]   // no cap: the display's refresh
    [InlineData(true, 0, 0, 5, 11.667)]    // neither known: 60 a second
    [InlineData(true, 60, 60, 20, 0)]      // the frame took longer already
    [InlineData(false, 60, 60, 5, 0)]      // a fixed step never sleeps
    [InlineData(false, 0, 0, 0, 0)]
    public void A_frame_shown_again_waits_out_its_frame_only_in_a_paced_run(bool paced, int cap, int refresh, double sinceMs, double waitMs)
    {
        var wait = FramePace.ShowAgainWait(paced ? Paced : Unpaced, cap, refresh, TimeSpan.FromMilliseconds(sinceMs));
        Assert.Equal(waitMs, wait.TotalMilliseconds, 0.01);
    }
}
