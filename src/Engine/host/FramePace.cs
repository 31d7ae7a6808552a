namespace CropSlide.Engine.Host;

/// <summary>How a window keeps its frames to the clock, from the host's options and what the display reports.</summary>
public static class FramePace
{
    /// <summary>
    /// Frames a second the window holds to (0: as fast as they come): the rate asked for, held to the display's
    /// refresh when that is known, since frames the display can't show are work for nothing.
    /// </summary>
    public static int Cap(HostOptions options, int asked, int refreshHz)
    {
        if (!options.Paced || asked <= 0) return 0;
        return refreshHz > 0 && asked > refreshHz ? refreshHz : asked;
    }

    /// <summary>Whether a drawn frame waits for the display's refresh when it is shown.</summary>
    public static bool WaitsForRefresh(HostOptions options) => options.Paced && options.VSync;

    /// <summary>
    /// How long a frame shown again (no swap, so neither vsync nor the cap holds it) still waits, <paramref name="sinceShown"/>
    /// after the last frame was shown, to last as long as a drawn frame.
    /// </summary>
    public static TimeSpan ShowAgainWait(HostOptions options, int cap, int refreshHz, TimeSpan sinceShown)
    {
        if (!options.Paced) return TimeSpan.Zero;
        var fps = cap > 0 ? cap : refreshHz > 0 ? refreshHz : 60;
        var left = TimeSpan.FromSeconds(1.0 / fps) - sinceShown;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}
