using CropSlide.Engine.Audio;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Rendering;

namespace CropSlide.Engine.Host;

/// <summary>Window, input and drawing of one platform. The host calls it on the main thread only.</summary>
public interface IPlatformBackend : IDisposable
{
    string Name { get; }

    /// <summary>Opens the window and devices; throws <see cref="BackendUnavailableException"/> when that is impossible.</summary>
    void Open(HostOptions options);

    /// <summary>Pumps the platform's events into <paramref name="input"/> and returns the real seconds since the last frame.</summary>
    float PollFrame(InputState input);

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    bool IsFocused { get; }

    int Width { get; }

    int Height { get; }

    bool IsFullscreen { get; }

    void ToggleFullscreen();

    void SetTargetFrameRate(int fps);

    /// <summary>Draws one frame: <paramref name="draw"/> paints on the backend's canvas, then the frame is shown.</summary>
    void Present(Action<ICanvas> draw);

    /// <summary>Frees the canvas's texture of the picture at <paramref name="path"/>; drawn again, it is loaded again.</summary>
    void ReleaseImage(string path)
    {
    }

    /// <summary>
    /// Shows the last presented frame again instead of drawing a new one, still pumping the platform's events and
    /// keeping the frame's pace; false when it can't (the host then draws the frame).
    /// </summary>
    bool ShowLastFrame() => false;

    /// <summary>Saves the last presented frame as a PNG; false (after a log line) when it can't.</summary>
    bool SaveScreenshot(string path);

    /// <summary>
    /// Opens the platform's sound output; called when the first sound plays. Null or a throw: the game runs
    /// silent after one warning line.
    /// </summary>
    IAudioDevice? OpenAudio();

    /// <summary>The platform's rumbling hardware, or null when nothing can be felt.</summary>
    IHapticsDevice? CreateHaptics();

    /// <summary>The platform's 3-D drawing device, or null to draw no 3-D. The backend keeps ownership.</summary>
    IRenderDevice3D? Create3D();

    /// <summary>Reads the platform clipboard's text (null when empty or unreadable); null when there is no clipboard.</summary>
    Func<string?>? CreateClipboard();
}

/// <summary>The platform can't be opened here (no display, no device); the message says what to do.</summary>
public sealed class BackendUnavailableException(string message) : Exception(message);

public sealed class HostOptions
{
    public string Title { get; init; } = "Crop Slide";

    /// <summary>A PNG the window shows as its icon (the task bar's, the title bar's), or null for the desktop's default.</summary>
    public string? IconPath { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>
    /// Whether a window that doesn't fit on its monitor is made smaller, keeping its shape (off: the size asked for is
    /// kept, as a screenshot of an exact size needs).
    /// </summary>
    public bool FitToMonitor { get; init; }

    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Whether the window waits for the display's refresh when it shows a frame (on by default; benchmarks turn it off).</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Whether frames keep to the clock: the frame cap, vsync, and a frame shown again waiting out its frame (on by
    /// default). A run whose game time doesn't follow the clock (a fixed step) turns it off and draws as fast as it can.
    /// </summary>
    public bool Paced { get; init; } = true;

    /// <summary>
    /// When a frame would draw exactly what the one before drew, show that one again instead of drawing (on by
    /// default; benchmarks of drawing turn it off).
    /// </summary>
    public bool KeepIdleFrames { get; init; } = true;

    /// <summary>Longest time an unchanged screen goes without being drawn again (a covered window shown again, say).</summary>
    public float IdleRedrawSeconds { get; init; } = 1f;

    /// <summary>Seconds per frame of the headless clock.</summary>
    public float FixedStep { get; init; } = 1f / 60f;

    /// <summary>Samples per pixel of the window's frames (edges drawn smooth); below 2, none.</summary>
    public int Multisamples { get; init; } = 4;
}
