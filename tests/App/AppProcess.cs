using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CropSlide.Tests;

/// <summary>Runs the game as a child process (GLFW wants the process's main thread, so never a window inside the runner).</summary>
public static class AppProcess
{
    public static string AppDll
    {
        get
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "crop-slide.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("the game was not built next to the tests", dll);
            return dll;
        }
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Starts the game with <paramref name="args"/>; <paramref name="display"/> null removes DISPLAY from its environment.</summary>
    public static Process Start(IEnumerable<string> args, string? display)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return Process.Start(psi)!;
    }

    public static Result Run(IEnumerable<string> args, string? display, int timeoutMs = 60_000)
    {
        using var p = Start(args, display);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutMs} ms");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Waits up to 30 s for the game's log file to hold <paramref name="text"/>.</summary>
    public static void WaitForLogLine(string log, string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && !(File.Exists(log) && File.ReadAllText(log).Contains(text)))
            Thread.Sleep(100);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public static void SendTerm(Process p) => kill(p.Id, 15);
}

/// <summary>A private X server for the window tests; <see cref="Display"/> is null when Xvfb is missing.</summary>
public sealed class XvfbFixture : IDisposable
{
    private readonly Process? _server;

    public XvfbFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        if (!File.Exists("/usr/bin/Xvfb")) return;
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
