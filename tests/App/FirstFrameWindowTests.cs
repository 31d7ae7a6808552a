using System.Diagnostics;

namespace CropSlide.Tests;

/// <summary>What the window shows the moment it appears, read from the X server.</summary>
public sealed class FirstFrameWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-first-").FullName;

    public FirstFrameWindowTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableWindowFact(SendsInput = true, ReadsWindow = true)]
    public void The_window_shows_the_loading_card_from_the_moment_it_is_mapped()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        using var p = AppProcess.Start(new[] { "--data-dir", Path.Combine(_dir, "data") }, _x.Display);
        var stderr = p.StandardError.ReadToEndAsync();
        var window = "";
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Asked again and again: the window is read as soon as it is visible.
        while (window.Length == 0 && DateTime.UtcNow < deadline && !p.HasExited)
            window = Run("/usr/bin/xdotool", "search", "--onlyvisible", "--pid", p.Id.ToString()).Split('\n')[0].Trim();
        Assert.True(window.Length > 0, $"no window appeared: {(p.HasExited ? stderr.Result : "")}");
        var path = Path.Combine(_dir, "mapped.png");
        Run("/usr/bin/import", "-window", window, "PNG32:" + path);
        AppProcess.SendTerm(p);
        Assert.True(p.WaitForExit(60_000), "the game did not quit");

        var shot = PngImage.Load(path);
        // The loading card's sky over the top of the window, its meadow at the bottom; a window not drawn yet is black.
        Assert.True(shot.Share(0, 0, 540, 200, q => q.b > 200 && q.b > q.r + 30) > 0.8, "no sky: the window was shown before its first frame");
        Assert.True(shot.Share(0, 700, 540, 960, q => q.g > q.r + 30 && q.g > q.b + 30) > 0.3, "no meadow: the window was shown before its first frame");
    }

    private string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _x.Display;
        using var proc = Process.Start(psi)!;
        var output = proc.StandardOutput.ReadToEndAsync();
        proc.StandardError.ReadToEndAsync();
        Assert.True(proc.WaitForExit(15_000), tool + " hung");
        return output.Result;
    }
}
