/*
 * Runs the game in a desktop window through raylib, turning the window's state into engine input
 * and the engine's drawing calls into raylib calls. Open must succeed first; then each frame goes
 * through PollFrame, which reads the events raylib gathered at the end of the previous frame, and
 * Present, which brackets the draw callback with the canvas's BeginFrame and EndFrame. The canvas
 * keeps textures and fonts across frames, while clips and the transform last one frame. Those
 * resources belong to the window's graphics context, so Dispose releases them before it closes the
 * window.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CropSlide.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CropSlide.Engine.Backends.Raylib;

/// <summary>The desktop window: raylib for the window, input, drawing and screenshots.</summary>
public sealed unsafe class RaylibBackend : IPlatformBackend
{
    /// <summary>
    /// PollFrame uses this table twice, for held keys and for short taps, so one entry here covers
    /// both. A key that is not listed never reaches the input state.
    /// </summary>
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
    };

    /// <summary>
    /// These map to Key values of their own, so writing "not held" for an absent pad can't release
    /// a keyboard key that KeyMap has just set.
    /// </summary>
    private static readonly (GamepadButton raylib, Key key)[] PadMap =
    {
        (GamepadButton.LeftFaceUp, Key.GamepadUp), (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft), (GamepadButton.LeftFaceRight, Key.GamepadRight),
        (GamepadButton.RightFaceDown, Key.GamepadA), (GamepadButton.RightFaceRight, Key.GamepadB),
    };

    private readonly RaylibCanvas _canvas = new();
    private bool _open;
    /// <summary>
    /// Latched by PollFrame: once raylib has reported a close request, it stays true for the life
    /// of the backend.
    /// </summary>
    private bool _closeRequested;
    private Raylib3D? _device3D;

    public string Name => "raylib";

    public bool CloseRequested => _closeRequested;

    /// <summary>
    /// Counts as focused while no window is open.
    /// </summary>
    public bool IsFocused => !_open || RL.IsWindowFocused();

    public int Width => _open ? RL.GetScreenWidth() : 0;

    public int Height => _open ? RL.GetScreenHeight() : 0;

    public bool IsFullscreen { get; private set; }

    public void Open(HostOptions options)
    {
        // Either variable is enough, X11 or Wayland. Checking before any raylib call turns a
        // missing display into an exception that tells the user what to do.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new BackendUnavailableException(
                "no display to open the window on: run the game on a desktop, or under xvfb-run (xvfb-run -a dotnet run --project src/App)");

        // Installed before InitWindow so that raylib's messages about creating the window reach
        // the log too.
        RL.SetTraceLogCallback(&OnRaylibLog);
        // Flags have to be set before InitWindow, because multisampling is fixed when the window
        // and its context are created.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
            throw new BackendUnavailableException(
                "the window could not be opened: run the game on a desktop, or under xvfb-run");
        // Set only after the ready check, so after a failed Open the guarded members keep their
        // fallbacks and Dispose does nothing.
        _open = true;
        RL.SetWindowMinSize(270, 480);
        // Raylib closes the window on Escape by default; the game maps Escape as an ordinary key,
        // so that shortcut is turned off.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(options.TargetFrameRate);
    }

    public IAudioDevice? OpenAudio() => RaylibAudioDevice.TryOpen();

    public IHapticsDevice? CreateHaptics() => new RaylibGamepadRumble();

    // The device's meshes and shader live on the window's GPU context, so it goes when the window closes.
    public IRenderDevice3D? Create3D() => _open ? _device3D ??= new Raylib3D() : null;

    public Func<string?>? CreateClipboard() => ReadClipboard;

    // Ctrl+V in text inputs reads the desktop clipboard; an empty or unreadable one pastes nothing.
    private string? ReadClipboard()
    {
        // The delegate may be held longer than the window lives, so the check is made at each read
        // and not when the delegate is created.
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

    /// <summary>
    /// Needs an open window. Held states are overwritten every frame, while taps and typed
    /// characters are drained from raylib's queues until these return 0, so nothing is left over
    /// for the next frame.
    /// </summary>
    public float PollFrame(InputState input)
    {
        // EndDrawing of the previous frame polled the events; raylib's frame time is the time between the two.
        if (RL.WindowShouldClose()) _closeRequested = true;
        var mouse = RL.GetMousePosition();
        // Raylib measures the mouse from the top left, the input state from the bottom left. In a
        // window 960 high, a mouse y of 100 becomes 860.
        input.PointerPosition = new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y);
        input.WheelDelta = RL.GetMouseWheelMove();
        input.SetButton(0, RL.IsMouseButtonDown(MouseButton.Left));
        input.SetButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        input.SetButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
        foreach (var (rk, key) in KeyMap) input.SetKey(key, RL.IsKeyDown(rk));
        // A tap shorter than a frame is already up again when the state is read; raylib's queue still has it.
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            foreach (var (rk, key) in KeyMap)
                if ((int)rk == k && !RL.IsKeyDown(rk))
                    input.TapKey(key);
        // Without a first gamepad every pad key is written as released, so unplugging the pad
        // while a button is held doesn't leave that key stuck.
        var pad = RL.IsGamepadAvailable(0);
        foreach (var (pb, key) in PadMap) input.SetKey(key, pad && RL.IsGamepadButtonDown(0, pb));
        // Raylib returns whole code points, but a char holds 16 bits, so those from 0x10000 up,
        // such as most emoji, are taken off the queue and dropped.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c < 0x10000)
                input.AddChar((char)c);
        return RL.GetFrameTime();
    }

    /// <summary>
    /// Switches to a borderless window covering the monitor. IsFullscreen is this class's own flag,
    /// flipped with each call and not read back from raylib, so the mode must be changed only
    /// through here.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!_open) return;
        RL.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
    }

    public void SetTargetFrameRate(int fps)
    {
        // Negative rates become 0, which raylib takes as no limit.
        if (_open) RL.SetTargetFPS(Math.Max(0, fps));
    }

    /// <summary>
    /// The size is copied before drawing, so a resized window is laid out at its new size in the
    /// same frame. EndFrame must come before EndDrawing, so that the matrix is popped and the
    /// scissor ended while the frame is still open. EndDrawing then shows the frame, waits for the
    /// target rate and polls the events that the next PollFrame reads.
    /// </summary>
    public void Present(Action<ICanvas> draw)
    {
        RL.BeginDrawing();
        _canvas.Width = RL.GetScreenWidth();
        _canvas.Height = RL.GetScreenHeight();
        _canvas.BeginFrame();
        draw(_canvas);
        _canvas.EndFrame();
        RL.EndDrawing();
    }

    public bool SaveScreenshot(string path)
    {
        if (!_open) return false;
        // Made absolute so that the parent folder can be worked out and created even for a bare
        // file name; raylib doesn't create folders. The directory is null only when the path is a
        // root.
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        // EndDrawing swapped the buffers, so the front buffer holds the frame just shown.
        var image = RL.LoadImageFromScreen();
        try
        {
            if (RL.ExportImage(image, full)) return true;
            Log.Error($"screenshot {full} could not be written");
            return false;
        }
        finally
        {
            // The captured pixels are native memory that the garbage collector doesn't know of, so
            // they are released whether the export succeeds, fails or throws.
            RL.UnloadImage(image);
        }
    }

    /// <summary>
    /// The 3-D device, textures and fonts go first, since CloseWindow destroys the graphics context
    /// they live on. A second call finds _open false and returns.
    /// </summary>
    public void Dispose()
    {
        if (!_open) return;
        _device3D?.Dispose();
        _device3D = null;
        _open = false;
        _canvas.UnloadAll();
        RL.CloseWindow();
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    /// <summary>
    /// Raylib calls this from native code through a function pointer, so it must stay static with
    /// unmanaged parameter types, and managed code can't call it directly.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text;
            if (OperatingSystem.IsLinux())
            {
                // vsnprintf writes at most 512 bytes including the closing zero, so a longer
                // message is cut short and not written past the buffer.
                var buffer = stackalloc byte[512];
                VsnPrintf(buffer, 512, format, args);
                text = Marshal.PtrToStringUTF8((nint)buffer) ?? "";
            }
            else
            {
                // Off Linux the arguments are not filled in: the log shows raylib's format text
                // with its placeholders, such as %s or %i, as they stand.
                text = Marshal.PtrToStringUTF8((nint)format) ?? "";
            }
            var kind = (TraceLogLevel)level;
            // Fatal ranks above Error and is logged with it. Trace and debug messages match no
            // branch and are dropped.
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
/// Issues raylib calls at once, so its drawing methods belong between BeginDrawing and EndDrawing.
/// Coordinates run from the top left with y down, unlike the pointer position in the input state.
/// </summary>
internal sealed unsafe class RaylibCanvas : ICanvas
{
    /// <summary>
    /// A null value records a picture that failed to load, so it is logged and tried once, not on
    /// every draw. Grey versions are kept here too, under a key of their own.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Each entry is already intersected with the one below it, so the top alone is the area in
    /// force and matches raylib's active scissor.
    /// </summary>
    private readonly Stack<RectF> _clips = new();
    private readonly Dictionary<string, RaylibFontFace> _fonts = new(StringComparer.Ordinal);
    /// <summary>
    /// Whether a matrix of ours lies on rlgl's stack. There is one at most, since SetTransform
    /// replaces the transform and doesn't nest it.
    /// </summary>
    private bool _pushed;

    // How much the current transform enlarges text, and whether glyphs can be snapped to screen pixels.
    private float _textScale = 1f;
    private bool _textSnap = true;
    private Vector2 _textOrigin;

    // The toolkit registration last loaded for the default font of untagged text.
    private int _registeredFonts = -1;

    public int Width { get; set; }

    public int Height { get; set; }

    private static Color C(Color32 c) => new(c.r, c.g, c.b, c.a);

    internal void BeginFrame()
    {
        _clips.Clear();
        _pushed = false;
    }

    internal void EndFrame()
    {
        // Going back to the identity pops any matrix left pushed and resets the text scale,
        // snapping and origin for the next frame.
        SetTransform(Matrix3x2.Identity);
        // One call is enough however many clips are left, because PushClip ends the outer scissor
        // before it starts an inner one.
        if (_clips.Count > 0) RL.EndScissorMode();
        _clips.Clear();
    }

    internal void UnloadAll()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex)
                RL.UnloadTexture(tex);
        _textures.Clear();
        foreach (var f in _fonts.Values) f.Unload();
        _fonts.Clear();
        // Makes DefaultFace compare versions afresh and load the registered fonts again if text is
        // drawn after the unload.
        _registeredFonts = -1;
    }

    public void Clear(Color32 color) => RL.ClearBackground(C(color));

    public void FillRect(float x, float y, float w, float h, Color32 color) =>
        RL.DrawRectangleRec(new Rectangle(x, y, w, h), C(color));

    /// <summary>
    /// Raylib takes corner rounding as a fraction of half the shorter side, not as a radius. A 200
    /// by 100 box with radius 20 gives 2 * 20 / 100 = 0.4, and a radius of 50 or more gives 1,
    /// fully round ends. The floor of 1 on the short side avoids dividing by zero for an empty box.
    /// </summary>
    private static float Roundness(float w, float h, float radius)
    {
        var shortSide = Math.Max(1f, Math.Min(w, h));
        return Math.Clamp(2f * radius / shortSide, 0f, 1f);
    }

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color32 color) =>
        RL.DrawRectangleRounded(new Rectangle(x, y, w, h), Roundness(w, h, radius), 12, C(color));

    public void FillCircle(Vector2 centre, float radius, Color32 color) => RL.DrawCircleV(centre, radius, C(color));

    public void DrawText(string text, float x, float y, float size, Color32 color)
    {
        if (DefaultFace() is { } face && face.Draw(text, x, y, size, C(color), _textScale, _textSnap, _textOrigin)) return;
        // Used when there is no default face or it declines the text. The spacing of size / 10
        // must match the one in MeasureText, or laid-out widths would differ from what is drawn.
        RL.DrawTextEx(RL.GetFontDefault(), text, new Vector2(x, y), size, size / 10f, C(color));
    }

    public Vector2 MeasureText(string text, float size) =>
        DefaultFace() is { } face ? face.Measure(text, size) : RL.MeasureTextEx(RL.GetFontDefault(), text, size, size / 10f);

    // Text that names no font (splash, title cards) uses the toolkit's default font once one is registered,
    // loading the registered fonts itself when no UI root has done so yet.
    private RaylibFontFace? DefaultFace()
    {
        if (_registeredFonts != UIConfig.fontsVersion)
        {
            // Stored before loading, so a font that fails is not tried and logged again at each
            // text call, but only when the version next changes.
            _registeredFonts = UIConfig.fontsVersion;
            foreach (var (fontName, path, chars) in UIConfig.Fonts) LoadFont(fontName, path, chars);
        }
        var name = UIConfig.defaultFont;
        return name.Length > 0 && _fonts.TryGetValue(name, out var face) ? face : null;
    }

    public bool LoadFont(string name, string path, string characters)
    {
        // The UI root and untagged text both load registrations: the same one again is already in place.
        if (_fonts.TryGetValue(name, out var known) && known.path == path && known.characters == characters) return true;
        if (!File.Exists(path))
        {
            Log.Error($"font {path} is missing");
            return false;
        }
        // The new face is loaded before the old one is removed, so a failed load leaves the
        // earlier font of that name in use.
        if (RaylibFontFace.Load(path, characters) is not { } face) return false;
        if (_fonts.Remove(name, out var old)) old.Unload();
        _fonts[name] = face;
        return true;
    }

    public void DrawText(string text, float x, float y, float size, Color32 color, string font)
    {
        // An unknown font, or a face that can't draw the text, falls back to the default face and
        // from there to raylib's built-in font.
        if (!_fonts.TryGetValue(font, out var f) || !f.Draw(text, x, y, size, C(color), _textScale, _textSnap, _textOrigin))
            DrawText(text, x, y, size, color);
    }

    public Vector2 MeasureText(string text, float size, string font) =>
        _fonts.TryGetValue(font, out var f) ? f.Measure(text, size) : MeasureText(text, size);

    /// <summary>
    /// Replaces the current transform and doesn't combine with it: the earlier matrix is popped
    /// before the new one is pushed. The text fields are set first, so they are right even when the
    /// identity returns early with nothing pushed.
    /// </summary>
    public void SetTransform(Matrix3x2 m)
    {
        _textScale = FontBuckets.Scale(m);
        // True for the identity or a pure translation; with any scale, rotation or skew, glyphs
        // are not snapped to whole pixels.
        _textSnap = m.M11 == 1f && m.M22 == 1f && m.M12 == 0f && m.M21 == 0f;
        _textOrigin = m.Translation;
        if (_pushed)
        {
            Rlgl.PopMatrix();
            _pushed = false;
        }
        if (m.IsIdentity) return;
        // rlgl takes an OpenGL column-major matrix acting on column vectors.
        var f = stackalloc float[16];
        for (var i = 0; i < 16; i++) f[i] = 0f;
        // Matrix3x2 acts on row vectors, so its rows become the columns here and the translation
        // lands in 12 and 13. A scale of 2 moved by (30, 40) sets 0 and 5 to 2, and the point (10,
        // 10) lands at (50, 60).
        f[0] = m.M11;
        f[1] = m.M12;
        f[4] = m.M21;
        f[5] = m.M22;
        f[10] = 1f;
        f[12] = m.M31;
        f[13] = m.M32;
        f[15] = 1f;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(f);
        _pushed = true;
    }

    /// <summary>
    /// One segment per 4 units of the longer side: 200 gives 50, anything under 100 gives 24 and
    /// anything from 384 up gives 96. The upper bound also limits the stack buffers of the ellipse
    /// methods.
    /// </summary>
    private static int Segments(float w, float h) => Math.Clamp((int)(MathF.Max(w, h) / 4f), 24, 96);

    public void FillEllipse(float x, float y, float w, float h, Color32 color)
    {
        var n = Segments(w, h);
        // The centre plus n + 1 rim points; the last rim point repeats the first to close the fan.
        var pts = stackalloc Vector2[n + 2];
        var c = new Vector2(x + w / 2f, y + h / 2f);
        pts[0] = c;
        // Counter-clockwise on screen (y down) so raylib does not cull the fan.
        for (var i = 0; i <= n; i++)
        {
            var a = -i * MathF.Tau / n;
            pts[i + 1] = new Vector2(c.X + MathF.Cos(a) * w / 2f, c.Y + MathF.Sin(a) * h / 2f);
        }
        RL.DrawTriangleFan(pts, n + 2, C(color));
    }

    public void StrokeRect(float x, float y, float w, float h, float thickness, Color32 color) =>
        RL.DrawRectangleLinesEx(new Rectangle(x, y, w, h), thickness, C(color));

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color32 color)
    {
        // The box is inset by half the thickness and the radius shrinks to match. A 100 by 50 box
        // with thickness 4 and radius 10 is passed as 96 by 46 at an offset of 2, with radius 8.
        var t = thickness / 2f;
        RL.DrawRectangleRoundedLinesEx(new Rectangle(x + t, y + t, w - thickness, h - thickness),
            Roundness(w - thickness, h - thickness, Math.Max(0f, radius - t)), 12, thickness, C(color));
    }

    public void StrokeEllipse(float x, float y, float w, float h, float thickness, Color32 color)
    {
        var n = Segments(w, h);
        var c = new Vector2(x + w / 2f, y + h / 2f);
        // The inner radii stop at zero, so a stroke thicker than the half-size fills that axis to
        // the centre and doesn't turn inside out.
        float rxo = w / 2f, ryo = h / 2f, rxi = Math.Max(0f, rxo - thickness), ryi = Math.Max(0f, ryo - thickness);
        // Inner and outer points alternate, and the pair at the full turn repeats the first pair
        // to close the ring.
        var strip = stackalloc Vector2[2 * (n + 1)];
        for (var i = 0; i <= n; i++)
        {
            var a = i * MathF.Tau / n;
            var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
            strip[2 * i] = new Vector2(c.X + cos * rxi, c.Y + sin * ryi);
            strip[2 * i + 1] = new Vector2(c.X + cos * rxo, c.Y + sin * ryo);
        }
        RL.DrawTriangleStrip(strip, 2 * (n + 1), C(color));
    }

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color32 color)
    {
        if (points.Length < 3) return;
        // Twice the signed area, by the shoelace sum; only its sign matters. (0,0), (10,0),
        // (10,10) gives +100, which is clockwise on screen, so the points are reversed below.
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        var pts = stackalloc Vector2[points.Length];
        // raylib wants counter-clockwise on screen, which is a negative signed area with y down.
        for (var i = 0; i < points.Length; i++) pts[i] = area > 0 ? points[points.Length - 1 - i] : points[i];
        // The fan spreads from the first point in the buffer, so the shape comes out exact when
        // that point can see the whole outline, as in any convex polygon.
        RL.DrawTriangleFan(pts, points.Length, C(color));
    }

    public void FillRectGradient(float x, float y, float w, float h, Color32 top, Color32 bottom) =>
        RL.DrawRectangleGradientEx(new Rectangle(x, y, w, h), C(top), C(bottom), C(bottom), C(top));

    private Texture2D? Texture(string path)
    {
        if (_textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? tex = null;
        if (File.Exists(path))
        {
            var t = RL.LoadTexture(path);
            if (RL.IsTextureValid(t))
            {
                RL.SetTextureFilter(t, TextureFilter.Bilinear);
                tex = t;
            }
        }
        if (tex == null) Log.Error($"picture {path} could not be loaded");
        _textures[path] = tex;
        return tex;
    }

    public void DrawImage(string path, RectF source, RectF dest, Color32 tint) => DrawImage(path, source, dest, tint, false);

    private Texture2D? GreyTexture(string path)
    {
        // The suffix keeps the grey copy apart from the colour one in the shared dictionary, so
        // UnloadAll frees both.
        var key = path + "\n#grey";
        if (_textures.TryGetValue(key, out var cached)) return cached;
        Texture2D? tex = null;
        // Goes through Texture first, so a missing or unreadable picture is logged there, and the
        // grey entry is cached as null.
        if (Texture(path) != null)
        {
            var img = RL.LoadImage(path);
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // Luminance into every channel, alpha kept: a grey picture that still has its shape.
            var colors = RL.LoadImageColors(img);
            var n = img.Width * img.Height;
            for (var i = 0; i < n; i++)
            {
                var c = colors[i];
                // Weighted by how bright each channel looks: (200, 100, 50) gives 59.8 + 58.7 +
                // 5.7 = 124.2, stored as 124.
                var l = (byte)Math.Clamp(0.299f * c.R + 0.587f * c.G + 0.114f * c.B, 0, 255);
                colors[i] = new Color(l, l, l, c.A);
            }
            // Borrows the colour array without copying it, so the array must stay alive until the
            // texture is uploaded. It is freed once, through UnloadImageColors, and grey itself
            // must not be unloaded.
            var grey = new Image { Data = colors, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = RL.LoadTextureFromImage(grey);
            RL.UnloadImageColors(colors);
            RL.UnloadImage(img);
            if (RL.IsTextureValid(t))
            {
                RL.SetTextureFilter(t, TextureFilter.Bilinear);
                tex = t;
            }
        }
        _textures[key] = tex;
        return tex;
    }

    public void DrawImage(string path, RectF source, RectF dest, Color32 tint, bool grayscale)
    {
        // A picture that could not be loaded draws nothing.
        if ((grayscale ? GreyTexture(path) : Texture(path)) is not { } tex) return;
        RL.DrawTexturePro(tex, new Rectangle(source.x, source.y, source.width, source.height),
            new Rectangle(dest.x, dest.y, dest.width, dest.height), Vector2.Zero, 0f, C(tint));
    }

    /// <summary>
    /// The rectangle is in screen pixels, since raylib's scissor ignores the matrix set by
    /// SetTransform. Raylib holds a single scissor, so nesting comes from intersecting with the
    /// clip on top: a child can narrow its parent's area but not widen it.
    /// </summary>
    public void PushClip(RectF screenRect)
    {
        var r = _clips.Count > 0 ? _clips.Peek().Intersect(screenRect) : screenRect;
        if (_clips.Count > 0) RL.EndScissorMode();
        _clips.Push(r);
        RL.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    public void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clips.Count == 0) return;
        _clips.Pop();
        // This turns clipping off altogether, so the enclosing clip, if there is one, has to be
        // started again from the stack.
        RL.EndScissorMode();
        if (_clips.Count > 0)
        {
            var r = _clips.Peek();
            RL.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        }
    }
}
