using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CropSlide.Tests.Support;

/// <summary>
/// Runs a built program (the game, a tool) as a child process: GLFW wants the process's main thread, so a window is
/// never opened inside the test runner.
/// </summary>
public static class ChildProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The path of <paramref name="fileName"/> built next to the tests; fails naming <paramref name="what"/> when it is not there.</summary>
    public static string BuiltNextToTests(string fileName, string what)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, fileName);
        if (!File.Exists(dll)) throw new FileNotFoundException($"{what} was not built next to the tests", dll);
        return dll;
    }

    /// <summary>Starts <c>dotnet <paramref name="dll"/> args</c>; <paramref name="display"/> null removes DISPLAY from its environment.</summary>
    public static Process Start(string dll, IEnumerable<string> args, string? display)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return Process.Start(psi)!;
    }

    /// <summary>Runs it to the end and returns what it printed; kills it after <paramref name="timeoutMs"/>.</summary>
    public static Result Run(string dll, IEnumerable<string> args, string? display, int timeoutMs = 60_000)
    {
        using var p = Start(dll, args, display);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not exit within {timeoutMs} ms");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>Asks the process to end, as the desktop does when a window is closed from outside.</summary>
    public static void SendTerm(Process p) => kill(p.Id, 15);
}

/// <summary>
/// A private X server for one class of window tests, so classes run side by side: no window of one covers
/// another's, and the pointer one moves with xdotool is nobody else's. Without Xvfb the desktop's display is
/// shared; <see cref="Display"/> is null when there is neither.
/// </summary>
public sealed class XvfbFixture : IDisposable
{
    private readonly Process? _server;

    public XvfbFixture()
    {
        if (!File.Exists("/usr/bin/Xvfb"))
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) Display = existing;
            return;
        }
        var psi = new ProcessStartInfo("/usr/bin/Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "2600x2400x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (line.Wait(15_000) && int.TryParse(line.Result, out var number)) Display = ":" + number;
    }

    public string? Display { get; }

    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server?.Dispose();
    }
}

/// <summary>
/// A window test; without a display server and without Xvfb (or without xdotool, when it sends input) it reports
/// itself as skipped.
/// </summary>
public sealed class SkippableWindowFactAttribute : FactAttribute
{
    public SkippableWindowFactAttribute()
    {
        if (NoWindow) Skip = "skipped: no Xvfb";
    }

    /// <summary>Neither a display server nor Xvfb to start one.</summary>
    internal static bool NoWindow =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !File.Exists("/usr/bin/Xvfb");

    /// <summary>The test sends real pointer input with xdotool.</summary>
    public bool SendsInput
    {
        get => false;
        init
        {
            if (value && Skip == null && !File.Exists("/usr/bin/xdotool")) Skip = "skipped: no xdotool";
        }
    }

    /// <summary>The test reads the window's properties (title, icon) with xprop.</summary>
    public bool ReadsProperties
    {
        get => false;
        init
        {
            if (value && Skip == null && !File.Exists("/usr/bin/xprop")) Skip = "skipped: no xprop";
        }
    }

    /// <summary>The test reads what the window shows with ImageMagick's import (the X server's copy, not the game's).</summary>
    public bool ReadsWindow
    {
        get => false;
        init
        {
            if (value && Skip == null && !File.Exists("/usr/bin/import")) Skip = "skipped: no ImageMagick import";
        }
    }
}

/// <summary>A table of window tests; skipped like <see cref="SkippableWindowFactAttribute"/>.</summary>
public sealed class SkippableWindowTheoryAttribute : TheoryAttribute
{
    public SkippableWindowTheoryAttribute()
    {
        if (SkippableWindowFactAttribute.NoWindow) Skip = "skipped: no Xvfb";
    }
}
