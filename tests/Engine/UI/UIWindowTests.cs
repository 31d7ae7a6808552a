/*
 * Draws the gallery package through the Raylib backend in a real window and checks the colours of
 * a few pixels in a screenshot. VirtualDisplay.Ensure must run before the host starts, since it
 * may start an X server and point DISPLAY at it. The test then runs frames, captures a PNG file,
 * decodes it with Png and looks up pixels at places computed from the laid-out objects. Without a
 * usable display the test writes the reason to its output and returns early.
 */
using System.Diagnostics;
using System.IO.Compression;
using CropSlide.Engine;
using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.UI;
using Xunit.Abstractions;

namespace CropSlide.Tests.UI;

/// <summary>Pixels in a real window: the test starts its own Xvfb when there is no display, and says so when it can't.</summary>
[Collection("World")]
public sealed class UIWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void The_gallery_draws_its_panels_buttons_and_pictures_in_a_real_window()
    {
        // Disposed when the method ends, after the finally block has shut the host down, so the
        // window closes before its X server is stopped.
        using var display = VirtualDisplay.Ensure();
        if (display.skipReason != null)
        {
            output.WriteLine(display.skipReason);
            // Returning early counts as a pass; only the output line tells that nothing was drawn.
            return;
        }
        EngineHost.ResetWorld();
        Application.assetsPath = Fixtures.AssetsFolder();
        var shot = Path.Combine(Path.GetTempPath(), "ui-gallery-" + Guid.NewGuid() + ".png");
        var host = new EngineHost(new RaylibBackend(), new HostOptions { Width = 540, Height = 960 });
        try
        {
            host.Start();
            var main = (UIComponent)UIPackage.AddPackage("Gallery")!.CreateObject("Main")!;
            UIRoot.inst.AddChild(main);
            for (var i = 0; i < 40; i++) host.Frame(); // past the intro fade
            host.CaptureScreenshot(shot);
            // One more frame runs before the file is looked for, so the capture need not be
            // finished when CaptureScreenshot returns.
            host.Frame();
            Assert.True(File.Exists(shot), "no screenshot was written");

            var png = Png.Read(shot);
            Assert.Equal(540, png.width);
            // At turns a spot inside an object, given as fractions of its size, into a screenshot
            // pixel. LocalToGlobal yields root units and the content scale turns them into window
            // pixels: at scale 0.5, (540, 960) becomes (270, 480).
            var s = UIRoot.inst.contentScale;
            (int x, int y) At(string path, float fx = 0.5f, float fy = 0.5f)
            {
                var o = main.GetChildByPath(path)!;
                var p = o.LocalToGlobal(new System.Numerics.Vector2(o.width * fx, o.height * fy));
                return ((int)(p.X * s), (int)(p.Y * s));
            }

            var sky = png.Pixel(5, 5);
            Assert.True(sky.b > sky.r && sky.b > 200, $"sky should be light blue, was {sky}");
            var panel = png.Pixel(At("sheet.panel", 0.5f, 0.98f).x, At("sheet.panel", 0.5f, 0.98f).y);
            Assert.True(panel.r > 240 && panel.g > 230 && panel.b > 210, $"panel should be cream, was {panel}");
            var play = png.Pixel(At("sheet.playButton", 0.1f, 0.5f).x, At("sheet.playButton", 0.1f, 0.5f).y);
            Assert.True(play.g > play.r + 40 && play.g > play.b + 40, $"the play button should be green, was {play}");
            var off = png.Pixel(At("sheet.offButton", 0.1f, 0.5f).x, At("sheet.offButton", 0.1f, 0.5f).y);
            // Grey means neighbouring channels differ by less than 12, so red and blue may be up
            // to 22 apart.
            Assert.True(Math.Abs(off.r - off.g) < 12 && Math.Abs(off.g - off.b) < 12, $"the disabled button should be grey, was {off}");
            var star = png.Pixel(At("sheet.starLoader").x, At("sheet.starLoader").y);
            Assert.True(star.r > 230 && star.b < 120, $"the star picture should be orange, was {star}");
        }
        finally
        {
            // Runs after a failed assertion too, so later tests in the collection start from a
            // reset world. Delete does not throw when the screenshot was never written.
            host.Shutdown();
            EngineHost.ResetWorld();
            File.Delete(shot);
        }
    }
}

/// <summary>A display for window tests: the present one, or an Xvfb started for the test and stopped after it.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    /// <summary>
    /// Set only when this object started the server itself; null tells Dispose that there is
    /// nothing to undo.
    /// </summary>
    private Process? _xvfb;
    private string? _previous;

    /// <summary>
    /// Null means that a display can be used.
    /// </summary>
    public string? skipReason { get; private set; }

    public static VirtualDisplay Ensure()
    {
        var d = new VirtualDisplay();
        // A display that is already there is used as it stands, and Dispose will leave it alone.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return d;
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb == null)
        {
            d.skipReason = "skipped: no Xvfb";
            return d;
        }
        // The first number tried depends on the process id, so test processes running side by side
        // mostly begin at different ones. For id 1234 it is 90 + 34 = 124.
        for (var n = 90 + Environment.ProcessId % 50; n < 200; n++)
        {
            // A socket or lock file marks the display number as taken.
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1280x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (p == null) break;
            // Waits up to 5 seconds for the server's socket to appear, and stops early if the
            // process exits.
            var sw = Stopwatch.StartNew();
            while (sw.ElapsedMilliseconds < 5000 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            // The number may have been claimed since the check above, or the server may be stuck,
            // so it is stopped and the next number is tried.
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                continue;
            }
            d._xvfb = p;
            // Must be read before SetDisplay overwrites it.
            d._previous = Environment.GetEnvironmentVariable("DISPLAY");
            SetDisplay($":{n}");
            return d;
        }
        d.skipReason = "skipped: Xvfb would not start";
        return d;
    }

    // The window library reads the process environment, which .NET's own copy does not reach.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    /// <summary>
    /// setenv can only store a value, so putting back an unset variable needs this call.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int NativeUnsetEnv(string name);

    private static void SetDisplay(string? value)
    {
        // Both copies must agree: child processes started by .NET get this one, while native
        // libraries read the other. A null value removes the variable from both.
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) NativeUnsetEnv("DISPLAY");
        else NativeSetEnv("DISPLAY", value, 1);
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        SetDisplay(_previous);
        try
        {
            _xvfb.Kill();
            // The wait is bounded, so a server that will not die cannot hang the test run.
            _xvfb.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _xvfb.Dispose();
    }
}

/// <summary>Reads 8-bit RGB or RGBA PNGs (what screenshots are), enough to check pixels.</summary>
internal sealed class Png
{
    /// <summary>
    /// Four bytes per pixel in the order red, green, blue, alpha, row after row from the top
    /// without padding.
    /// </summary>
    private readonly byte[] _rgba;

    private Png(int width, int height, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        _rgba = rgba;
    }

    public int width { get; }

    public int height { get; }

    public Color32 Pixel(int x, int y)
    {
        // Coordinates outside the picture are pulled to the nearest edge pixel instead of
        // throwing: at width 540, x 600 reads column 539.
        var i = (Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)) * 4;
        return new Color32(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int w = 0, h = 0, type = 0;
        using var idat = new MemoryStream();
        // Starts after the 8-byte signature. A chunk is a 4-byte length, a 4-byte kind, the data
        // and a 4-byte checksum, which is skipped unchecked. That is why pos moves on by 12 + len.
        for (var pos = 8; pos + 8 <= bytes.Length;)
        {
            // PNG stores its numbers with the highest byte first.
            var len = (bytes[pos] << 24) | (bytes[pos + 1] << 16) | (bytes[pos + 2] << 8) | bytes[pos + 3];
            var kind = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            if (kind == "IHDR")
            {
                w = (bytes[pos + 8] << 24) | (bytes[pos + 9] << 16) | (bytes[pos + 10] << 8) | bytes[pos + 11];
                h = (bytes[pos + 12] << 24) | (bytes[pos + 13] << 16) | (bytes[pos + 14] << 8) | bytes[pos + 15];
                // The decoding below takes one byte per channel, so another bit depth fails the
                // test here.
                Assert.Equal(8, bytes[pos + 16]);
                type = bytes[pos + 17];
            }
            else if (kind == "IDAT") idat.Write(bytes, pos + 8, len);
            pos += 12 + len;
        }
        // Colour type 6 is RGBA; other types are read as three bytes per pixel.
        var bpp = type == 6 ? 4 : 3;
        // The data of all IDAT chunks forms one zlib stream, which must be rewound or the
        // decompressor would start at its end.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        var stride = w * bpp;
        var img = new byte[h * stride];
        for (var y = 0; y < h; y++)
        {
            // Each row starts with a filter byte that stride leaves out, so rows lie stride + 1
            // apart in data. At 540 RGBA pixels stride is 2160, and row 2 begins at 4322.
            var filter = data[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                int v = data[y * (stride + 1) + 1 + x];
                // a, b and c are the decoded bytes to the left, above and above left, with 0
                // beyond the edge. They come from img, so rows and bytes must be decoded in order.
                int a = x >= bpp ? img[y * stride + x - bpp] : 0;
                int b = y > 0 ? img[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? img[(y - 1) * stride + x - bpp] : 0;
                v += filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the low 8 bits, which is the wrap-around the filters count on:
                // 200 + 100 = 300 becomes 44.
                img[y * stride + x] = (byte)v;
            }
        }
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            rgba[i * 4] = img[i * bpp];
            rgba[i * 4 + 1] = img[i * bpp + 1];
            rgba[i * 4 + 2] = img[i * bpp + 2];
            rgba[i * 4 + 3] = bpp == 4 ? img[i * bpp + 3] : (byte)255;
        }
        return new Png(w, h, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c wins with distance 0.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
