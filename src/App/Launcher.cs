using System.Runtime.InteropServices;
using CropSlide.Engine;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Backends.Raylib;
using CropSlide.Startup;

namespace CropSlide.App;

/// <summary>Parses the command line, opens the data folder and the backend, hands the engine the game, and runs it.</summary>
public static class Launcher
{
    public const string LogFileName = "crop-slide.log";

    /// <summary>Runs the game; returns the process exit code (0 done, 1 can't run here, 2 bad command line).</summary>
    public static int Run(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine($"crop-slide: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (!DataFolder.TryPrepare(cl.DataDir, out var dataDir, out var dataError))
        {
            Console.Error.WriteLine($"crop-slide: {dataError}");
            return 1;
        }
        if (!DataFolder.Attach(dataDir, out var storeError))
        {
            Console.Error.WriteLine($"crop-slide: {storeError}");
            return 1;
        }
        Log.AttachFile(Path.Combine(dataDir, LogFileName));
        Log.Info($"Crop Slide {Application.version} starting; data folder {dataDir}");

        if (cl.Seed is { } seed) EngineRandom.InitState(seed);
        if (cl.ApiHost != null) CropSlide.Net.NetSettings.apiHost = cl.ApiHost;
        if (cl.ApiKeyXml != null) CropSlide.Net.NetSettings.PUBLIC_KEY_RSA_XML = cl.ApiKeyXml;

        IPlatformBackend backend = cl.Headless ? new HeadlessBackend() : new RaylibBackend();
        var host = new EngineHost(backend, new HostOptions { Width = cl.Width, Height = cl.Height });
        try
        {
            host.Start();
        }
        catch (BackendUnavailableException e)
        {
            Console.Error.WriteLine($"crop-slide: {e.Message}");
            // The player already has the line above; the log file gets it too, without a second console copy.
            Log.ConsoleEnabled = false;
            Log.Error(e.Message);
            return 1;
        }

        Log.Info($"window opened ({backend.Name}, {Screen.width}x{Screen.height})");
        // A recording or a check after N frames then sees the same moment however loaded the machine is.
        if (cl.FixedStep) Time.captureDeltaTime = 1f / 30f;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        GameEntry.Boot(new CropSlide.GamePlay.GameOptions
        {
            startNormal = !cl.RewardLevel, startLevel = cl.Level - 1, autoplay = cl.Autoplay, autoplayScreens = !cl.AutoplayLevelsOnly,
            openScreen = cl.OpenScreen,
            bridge = cl.EmptyBridge ? CropSlide.Sdk.BridgeChoice.Empty : CropSlide.Sdk.BridgeChoice.Auto,
        });
        RunFrames(host, cl);
        Log.Info("Crop Slide quit");
        Log.DetachFile();
        return 0;
    }

    private static void RunFrames(EngineHost host, CommandLine cl)
    {
        try
        {
            long frame = 0;
            while (true)
            {
                frame++;
                var last = cl.Frames is { } limit && frame >= limit;
                if (last && cl.Screenshot != null) host.CaptureScreenshot(cl.Screenshot);
                if (!host.Frame()) break;
                if (last) Application.Quit();
            }
        }
        finally
        {
            host.Shutdown();
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        // Let the quit path save and flush instead of dying mid-frame.
        context.Cancel = true;
        Application.Quit();
    }
}
