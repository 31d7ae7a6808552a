using System.Reflection;
using CropSlide.Engine.Host;

namespace CropSlide.Engine.Core;

public enum Platform
{
    Desktop,
    Android,
    IOS,
}

/// <summary>Process-wide application settings and notifications. Main thread only.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public static int targetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            EngineHost.Current?.Backend.SetTargetFrameRate(value);
        }
    }

    private static int _targetFrameRate = 60;

    /// <summary>Whether the screen may dim while the game runs; the desktop has nothing to do with it.</summary>
    public static bool neverSleep { get; set; }

    public static Platform platform { get; internal set; } = Platform.Desktop;

    public static bool isMobilePlatform => platform != Platform.Desktop;

    /// <summary>Whether the window has the focus (the phone's "in the foreground").</summary>
    public static bool isFocused { get; internal set; } = true;

    /// <summary>The folder of saves, logs and crash reports.</summary>
    public static string dataPath { get; set; } = "";

    /// <summary>The folder of the packaged assets.</summary>
    public static string assetsPath { get; set; } = PackagedAssets;

    private static string PackagedAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The folder content bundles are opened from: <see cref="assetsPath"/>/StreamingAssets unless set.</summary>
    public static string streamingAssetsPath
    {
        get => _streamingAssetsPath ?? Path.Combine(assetsPath, "StreamingAssets");
        set => _streamingAssetsPath = value;
    }

    private static string? _streamingAssetsPath;

    /// <summary>The game's version text: the build's version, which every assembly of the game carries.</summary>
    public static string version { get; set; } = BuildVersion;

    /// <summary>The version the build was made with.</summary>
    public static string BuildVersion =>
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>Raised on the main thread when the focus changes (true: regained).</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>Raised once on the main thread when the host begins to quit, after the components' quit calls.</summary>
    public static event Action? quitting;

    /// <summary>Whether a quit was asked for; the host ends after the current frame.</summary>
    public static bool isQuitRequested { get; private set; }

    /// <summary>Asks the host to end after the current frame; the quit path then runs. Any thread.</summary>
    public static void Quit() => isQuitRequested = true;

    internal static void RaiseFocus(bool focused)
    {
        isFocused = focused;
        focusChanged?.Invoke(focused);
    }

    internal static void RaiseQuitting() => quitting?.Invoke();

    internal static void Reset()
    {
        _targetFrameRate = 60;
        neverSleep = false;
        platform = Platform.Desktop;
        isFocused = true;
        isQuitRequested = false;
        assetsPath = PackagedAssets;
        _streamingAssetsPath = null;
        focusChanged = null;
        quitting = null;
    }
}

/// <summary>The drawing surface's size in pixels, and full screen.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 540;

    public static int height { get; internal set; } = 960;

    public static bool fullScreen
    {
        get => EngineHost.Current?.Backend.IsFullscreen ?? false;
        set
        {
            var backend = EngineHost.Current?.Backend;
            if (backend != null && backend.IsFullscreen != value) backend.ToggleFullscreen();
        }
    }
}

/// <summary>Whether the physics worlds step by themselves; the game only switches them.</summary>
public static class Physics
{
    public static bool autoSimulation3D { get; set; } = true;

    public static bool autoSimulation2D { get; set; } = true;
}
