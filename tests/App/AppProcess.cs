using System.Diagnostics;

namespace CropSlide.Tests;

/// <summary>Runs the game as a child process.</summary>
public static class AppProcess
{
    public static string AppDll => ChildProcess.BuiltNextToTests("crop-slide.dll", "the game");

    /// <summary>Starts the game with <paramref name="args"/>; <paramref name="display"/> null removes DISPLAY from its environment.</summary>
    public static Process Start(IEnumerable<string> args, string? display) => ChildProcess.Start(AppDll, args, display);

    public static ChildProcess.Result Run(IEnumerable<string> args, string? display, int timeoutMs = 60_000) =>
        ChildProcess.Run(AppDll, args, display, timeoutMs);

    public static void SendTerm(Process p) => ChildProcess.SendTerm(p);

    /// <summary>Waits up to 30 s for the game's log file to hold <paramref name="text"/>.</summary>
    public static void WaitForLogLine(string log, string text)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && !(File.Exists(log) && File.ReadAllText(log).Contains(text)))
            Thread.Sleep(100);
    }
}
