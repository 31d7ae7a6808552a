using System.Runtime.InteropServices;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.Content;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Storage;
using CropSlide.Startup;

namespace CropSlide.App;

/// <summary>Parses the command line, opens the data folder and the backend, hands the engine the game, and runs it.</summary>
public static class Launcher
{
    public const string LogFileName = "crop-slide.log";

    /// <summary>The window's icon, inside the assets folder.</summary>
    public const string IconFile = "icons/crop-slide.png";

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
        if (cl.Version)
        {
            Console.WriteLine($"crop-slide {Application.version}");
            return 0;
        }

        // The console is for warnings and errors; the log file has every line.
        Log.ConsoleLevel = cl.Verbose ? LogLevel.Info : LogLevel.Warning;
        if (!DataFolder.TryPrepare(cl.DataDir, out var dataDir, out var dataError))
        {
            Console.Error.WriteLine($"crop-slide: {dataError}");
            return 1;
        }
        // Before the store is opened or the log attached: both belong to the copy that runs.
        if (!DataFolder.TryLock(dataDir, out var lockError))
        {
            Console.Error.WriteLine($"crop-slide: {lockError}");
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
        if (cl.AssetsDir != null) Application.assetsPath = cl.AssetsDir;

        // Every file of the game is read from here: without it the game could only fail file by file.
        if (!Directory.Exists(Application.assetsPath))
        {
            Console.Error.WriteLine($"crop-slide: {MissingAssets(Application.assetsPath)}");
            Log.ConsoleEnabled = false;
            Log.Error(MissingAssets(Application.assetsPath));
            Log.DetachFile();
            return 1;
        }

        IPlatformBackend backend = cl.Headless ? new HeadlessBackend() : new RaylibBackend();
        var host = new EngineHost(backend, cl.ToHostOptions(Path.Combine(Application.assetsPath, IconFile)));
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

        GameEntry.Boot(new GameOptions
        {
            startOnRewardLevel = cl.RewardLevel, startLevel = cl.Level - 1, autoplay = cl.Autoplay, autoplayScreens = !cl.AutoplayLevelsOnly,
            openScreen = cl.OpenScreen, redeemScreen = cl.Redeem, language = cl.Language,
            neutralBridge = cl.EmptyBridge,
            testMode = cl.TestMode, apiHost = cl.ApiHost, apiKeyXml = cl.ApiKeyXml,
        });
        var shotSaved = RunFrames(host, cl);
        Log.Info($"Crop Slide quit; frames drawn {host.DrawnFrames}, shown again unchanged {host.KeptFrames}");
        if (DamagedAsset.Message is { } damaged)
        {
            // The store was frozen at the report (its error line is on the console): the records are as before this run.
            Log.Info("quit on a damaged game file: " + damaged);
            Log.DetachFile();
            return 1;
        }
        // The quit path's flush was the last chance: progress since the last good flush is lost, and the exit says so.
        var unsaved = Prefs.Store.IsDirty ? Prefs.Store.FlushFailure : null;
        if (unsaved != null) Log.Error($"progress since the last save is lost: the final save failed ({unsaved})");
        Log.DetachFile();
        if (unsaved != null) return 1;
        if (shotSaved) return 0;
        // The backend's error line said why.
        WriteConsole($"crop-slide: the screenshot {cl.Screenshot} was not written");
        return 1;
    }

    /// <summary>What a player hears when the game's files are not beside the program.</summary>
    public static string MissingAssets(string folder) =>
        $"the game's files are missing: no folder {folder}; reinstall the game, keeping the assets folder beside the program";

    private static void WriteConsole(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // A console that can't be written has nobody reading it.
        }
    }

    /// <summary>Runs the frames; false when a screenshot was asked for and could not be written.</summary>
    private static bool RunFrames(EngineHost host, CommandLine cl)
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
                if (frame == 1) Log.Info($"first frame shown, {Uptime()} ms after start");
                if (last) Application.Quit();
                // Without a window nobody reads the damaged-file screen: one frame of it is enough.
                if (cl.Headless && DamagedAsset.File != null) Application.Quit();
            }
            if (cl.Screenshot == null) return true;
            if (host.SavedScreenshots.Contains(cl.Screenshot)) return true;
            // Quit before the frame count (or without one): the window still shows the last frame.
            return cl.Frames == null && host.Backend.SaveScreenshot(cl.Screenshot);
        }
        finally
        {
            host.Shutdown();
        }
    }

    private static long Uptime() =>
        (long)(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static void OnSignal(PosixSignalContext context)
    {
        // Let the quit path save and flush instead of dying mid-frame.
        context.Cancel = true;
        Application.Quit();
    }
}
