using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using CropSlide.Engine.Audio;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Rendering;

namespace CropSlide.Engine.Backends.Raylib;

/// <summary>The desktop window: raylib for the window, input, drawing and screenshots.</summary>
public sealed unsafe partial class RaylibBackend : IPlatformBackend
{
    private static readonly (KeyboardKey raylib, Key key)[] KeyMap =
    {
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D), (KeyboardKey.H, Key.H), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Space, Key.Space), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End), (KeyboardKey.F11, Key.F11), (KeyboardKey.V, Key.V), (KeyboardKey.C, Key.C),
        (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.U, Key.U), (KeyboardKey.Z, Key.Z),
    };

    private static readonly (GamepadButton raylib, Key key)[] PadMap =
    {
        (GamepadButton.LeftFaceUp, Key.GamepadUp), (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft), (GamepadButton.LeftFaceRight, Key.GamepadRight),
        (GamepadButton.RightFaceDown, Key.GamepadA), (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.LeftTrigger1, Key.GamepadLeftShoulder),
    };

    private readonly RaylibCanvas _canvas = new();
    private bool _open;
    private bool _shown;
    private bool _closeRequested;
    private Raylib3D? _device3D;
    private HostOptions _options = new();
    private int _fps;
    private long _lastPoll;
    private long _lastShown;

    public string Name => "raylib";

    public bool CloseRequested => _closeRequested;

    // Until its first frame is drawn the window is not mapped, and counts as focused so that frame sees no focus loss.
    public bool IsFocused => !_open || !_shown || RL.IsWindowFocused();

    public int Width => _open ? RL.GetScreenWidth() : 0;

    public int Height => _open ? RL.GetScreenHeight() : 0;

    public bool IsFullscreen { get; private set; }

    public void Open(HostOptions options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new BackendUnavailableException(
                "no display to open the window on: run the game on a desktop, or under xvfb-run (xvfb-run -a dotnet run -c Release --project src/App)");

        _options = options;
        try
        {
            RL.SetTraceLogCallback(&OnRaylibLog);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // The first call into raylib is where a broken install shows; its loader's message spans many lines.
            throw new BackendUnavailableException(
                $"the window can't be opened: raylib's library ({NativeLibraryName}) beside the program is missing or damaged; reinstall the game");
        }
        // Multisampling comes from our own framebuffer once the window is up, not from the window's visual.
        // The window is mapped only once its first frame is drawn: mapped at once it shows black until the game has
        // loaded enough to draw the loading card.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (FramePace.WaitsForRefresh(options)) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
            throw new BackendUnavailableException(
                "the window could not be opened: run the game on a desktop, or under xvfb-run");
        _open = true;
        if (options.IconPath != null) SetIcon(options.IconPath);
        if (options.FitToMonitor) FitToMonitor(options);
        if (options.Multisamples >= 2)
        {
            MsaaTarget.window = MsaaTarget.TryCreate(options.Multisamples, RL.GetRenderWidth(), RL.GetRenderHeight(), out var noMsaa);
            if (MsaaTarget.window == null) Log.Warning("the window draws without multisampling: " + noMsaa);
        }
        RL.SetWindowMinSize(270, 480);
        RL.SetExitKey(KeyboardKey.Null);
        SetTargetFrameRate(options.TargetFrameRate);
        if (!MouseButtonQueue.Install((nint)RL.GetWindowHandle(), out var why))
            Log.Info("clicks shorter than a frame are read from the held state only: " + why);
    }

    private static string NativeLibraryName =>
        OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";

    // A missing icon leaves the desktop's default one: not worth stopping the game for.
    private static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"window icon {path} is missing: the window keeps the desktop's default icon");
            return;
        }
        var image = RL.LoadImage(path);
        if (image.Data == null)
        {
            Log.Warning($"window icon {path} could not be read: the window keeps the desktop's default icon");
            return;
        }
        // GLFW takes 8-bit RGBA only.
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    // The monitor is known only once the window is up: a window taller or wider than it shrinks, keeping its shape,
    // and is centred on it.
    private static void FitToMonitor(HostOptions options)
    {
        var monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        var (w, h) = WindowFit.Fit(options.Width, options.Height, mw, mh);
        if (w == options.Width && h == options.Height) return;
        RL.SetWindowSize(w, h);
        var at = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
        Log.Info($"window {options.Width}x{options.Height} is larger than the monitor ({mw}x{mh}): opened at {w}x{h}");
    }

    public IAudioDevice? OpenAudio() => RaylibAudioDevice.TryOpen();

    public IHapticsDevice? CreateHaptics() => new RaylibGamepadRumble();

    // The device's meshes and shader live on the window's GPU context, so it goes when the window closes.
    public IRenderDevice3D? Create3D() => _open ? _device3D ??= new Raylib3D(_canvas) : null;

    public Func<string?>? CreateClipboard() => ReadClipboard;

    // Ctrl+V in text inputs reads the desktop clipboard; an empty or unreadable one pastes nothing.
    private string? ReadClipboard()
    {
        if (!_open) return null;
        try
        {
            var text = RL.GetClipboardText_();
            return string.IsNullOrEmpty(text) ? null : text;
        }
        catch (Exception e)
        {
            Log.Warning("clipboard could not be read: " + e.Message);
            return null;
        }
    }

    public float PollFrame(InputState input)
    {
        // Timed here, not by raylib: a frame shown again skips EndDrawing, which is where raylib takes its time.
        var now = Stopwatch.GetTimestamp();
        var dt = _lastPoll == 0 ? 0f : (float)Stopwatch.GetElapsedTime(_lastPoll, now).TotalSeconds;
        _lastPoll = now;
        // The previous frame's EndDrawing (or ShowLastFrame) polled the events.
        if (RL.WindowShouldClose()) _closeRequested = true;
        var mouse = RL.GetMousePosition();
        input.PointerPosition = new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y);
        input.WheelDelta = RL.GetMouseWheelMove();
        input.SetButton(0, RL.IsMouseButtonDown(MouseButton.Left));
        input.SetButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        input.SetButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
        // A click shorter than a frame is up again when the state is read; the button queue still has its press.
        MouseButtonQueue.Drain(input, b => RL.IsMouseButtonDown((MouseButton)b));
        foreach (var (rk, key) in KeyMap) input.SetKey(key, RL.IsKeyDown(rk));
        // A tap shorter than a frame is already up again when the state is read; raylib's queue still has it.
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            foreach (var (rk, key) in KeyMap)
                if ((int)rk == k && !RL.IsKeyDown(rk))
                    input.TapKey(key);
        var pad = RL.IsGamepadAvailable(0);
        foreach (var (pb, key) in PadMap) input.SetKey(key, pad && RL.IsGamepadButtonDown(0, pb));
        // The stick counts as pushed past half way, and as let go only back under a third: no flutter at the edge.
        float sx = pad ? RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f, sy = pad ? RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY) : 0f;
        Stick(input, Key.GamepadStickLeft, -sx);
        Stick(input, Key.GamepadStickRight, sx);
        Stick(input, Key.GamepadStickUp, -sy);
        Stick(input, Key.GamepadStickDown, sy);
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c < 0x10000)
                input.AddChar((char)c);
        return dt;
    }

    private static void Stick(InputState input, Key key, float amount) =>
        input.SetKey(key, amount > 0.5f || (amount > 0.33f && input.IsHeld(key)));

    public void ToggleFullscreen()
    {
        if (!_open) return;
        RL.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
    }

    public void SetTargetFrameRate(int fps)
    {
        if (!_open) return;
        _fps = FramePace.Cap(_options, fps, RefreshRate());
        RL.SetTargetFPS(_fps);
    }

    private static int RefreshRate() => RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());

    public void ReleaseImage(string path) => _canvas.ReleaseImage(path);

    public void Present(Action<ICanvas> draw)
    {
        RL.BeginDrawing();
        _canvas.Width = RL.GetScreenWidth();
        _canvas.Height = RL.GetScreenHeight();
        MsaaTarget.BeginWindowFrame();
        _canvas.BeginFrame();
        draw(_canvas);
        _canvas.EndFrame();
        MsaaTarget.EndWindowFrame();
        // Mapped between the drawing and the swap: the first thing the window shows is this frame.
        if (!_shown) Show();
        RL.EndDrawing();
        _lastShown = Stopwatch.GetTimestamp();
    }

    private void Show()
    {
        _shown = true;
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    // Without a swap the window keeps showing the frame drawn last; the events are pumped as EndDrawing would,
    // and the wait keeps the pace a swap (vsync) or raylib's frame cap gives a drawn frame.
    public bool ShowLastFrame()
    {
        if (!_open) return false;
        RL.PollInputEvents();
        var wait = FramePace.ShowAgainWait(_options, _fps, RefreshRate(), Stopwatch.GetElapsedTime(_lastShown));
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        _lastShown = Stopwatch.GetTimestamp();
        return true;
    }

    public bool SaveScreenshot(string path)
    {
        if (!_open) return false;
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (dir != null) Directory.CreateDirectory(dir);
            // raylib says only that it failed; opening the file first gives the system's reason.
            using (new FileStream(full, FileMode.Create, FileAccess.Write)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot {path} could not be written: {e.Message}");
            return false;
        }
        // EndDrawing swapped the buffers, so the front buffer holds the frame just shown.
        var image = RL.LoadImageFromScreen();
        try
        {
            if (RL.ExportImage(image, full)) return true;
            Log.Error($"screenshot {full} could not be written");
            File.Delete(full);
            return false;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _device3D?.Dispose();
        _device3D = null;
        _open = false;
        _shown = false;
        MouseButtonQueue.Uninstall();
        _canvas.UnloadAll();
        MsaaTarget.window?.Dispose();
        RL.CloseWindow();
    }

    // The C library's vsnprintf formats raylib's messages with their arguments; it lives in a different library on
    // each system. Without one the bare format is logged.
    private static readonly delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int> VsnPrintf = FindVsnPrintf();

    private static delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int> FindVsnPrintf()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["/usr/lib/libSystem.dylib"]
            : ["libc.so.6", "libc"];
        string[] names = OperatingSystem.IsWindows() ? ["vsnprintf", "_vsnprintf"] : ["vsnprintf"];
        foreach (var library in libraries)
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) continue;
            foreach (var name in names)
                if (NativeLibrary.TryGetExport(handle, name, out var entry))
                    return (delegate* unmanaged<byte*, nuint, sbyte*, sbyte*, int>)entry;
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text;
            if (VsnPrintf != null)
            {
                var buffer = stackalloc byte[512];
                VsnPrintf(buffer, 512, format, args);
                text = Marshal.PtrToStringUTF8((nint)buffer) ?? "";
            }
            else
            {
                text = Marshal.PtrToStringUTF8((nint)format) ?? "";
            }
            var kind = (TraceLogLevel)level;
            if (kind >= TraceLogLevel.Error) Log.Error("raylib: " + text);
            else if (kind == TraceLogLevel.Warning) Log.Warning("raylib: " + text);
            else if (kind == TraceLogLevel.Info) Log.Write(LogLevel.Info, "raylib: " + text);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}

/// <summary>
/// The size a window gets on a monitor: as asked when it fits on the monitor, else the largest of the same shape that
/// leaves room for the title bar and panels.
/// </summary>
internal static class WindowFit
{
    /// <summary>Share of the monitor's height a shrunk window takes.</summary>
    public const float HeightShare = 0.9f;

    public static (int width, int height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        // An unknown monitor (0 × 0, as a headless driver reports) fits anything.
        if (monitorWidth <= 0 || monitorHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        if (width <= monitorWidth && height <= monitorHeight) return (width, height);
        var maxH = (int)(monitorHeight * HeightShare);
        var scale = Math.Min((double)monitorWidth / width, (double)maxH / height);
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
    }
}
