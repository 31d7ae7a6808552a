namespace CropSlide.Tests;

/// <summary>A test that needs a real window: reported as skipped when there is neither a display nor Xvfb to start one.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var xvfb = File.Exists("/usr/bin/Xvfb") || File.Exists("/usr/local/bin/Xvfb");
        var xvfbRun = File.Exists("/usr/bin/xvfb-run") || File.Exists("/usr/local/bin/xvfb-run");
        if (!xvfb || !xvfbRun) Skip = "skipped: no display and no Xvfb";
    }
}
