using System.Numerics;
using CropSlide.Engine.Audio;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Rendering;

namespace CropSlide.Engine.Backends.Headless;

/// <summary>
/// The platform with no window: a fixed-step clock, input that a test scripts frame by frame, and a canvas
/// that only counts what would be drawn. The game can't tell it from the window.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly Queue<Action<InputState>> _script = new();
    private readonly HeadlessCanvas _canvas = new();
    private float _step = 1f / 60f;

    public string Name => "headless";

    public bool CloseRequested { get; set; }

    /// <summary>Set by a test to simulate the window losing or regaining the focus.</summary>
    public bool IsFocused { get; set; } = true;

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public bool IsFullscreen { get; private set; }

    public int TargetFrameRate { get; private set; }

    /// <summary>Seconds the next frames last; a test may change it (for a long frame, say).</summary>
    public float Step
    {
        get => _step;
        set => _step = value;
    }

    /// <summary>What the last drawn frame drew (a frame shown again leaves it as it is, since it asked for the same).</summary>
    public HeadlessCanvas Canvas => _canvas;

    public void ReleaseImage(string path) => _canvas.ReleasedImages.Add(path);

    /// <summary>Pointer position kept between frames (screen pixels, origin bottom-left).</summary>
    public Vector2 Pointer { get; set; }

    private readonly bool[] _buttons = new bool[InputState.MouseButtons];
    private readonly HashSet<Key> _keys = new();
    private readonly List<Key> _taps = new();
    private readonly List<char> _chars = new();

    public void Open(HostOptions options)
    {
        Width = options.Width;
        Height = options.Height;
        _step = options.FixedStep;
    }

    /// <summary>Queues a change of input applied at the start of a coming frame (one action per frame, in order).</summary>
    public void Enqueue(Action<InputState> frameInput) => _script.Enqueue(frameInput);

    public int PendingScriptFrames => _script.Count;

    public void SetButton(int button, bool held) => _buttons[button] = held;

    public void SetKey(Key key, bool held)
    {
        if (held) _keys.Add(key);
        else _keys.Remove(key);
    }

    /// <summary>Presses and releases <paramref name="key"/> within the next frame.</summary>
    public void TapKey(Key key) => _taps.Add(key);

    public void Type(string text) => _chars.AddRange(text);

    public float PollFrame(InputState input)
    {
        if (_script.Count > 0) _script.Dequeue()(input);
        input.PointerPosition = Pointer;
        for (var b = 0; b < _buttons.Length; b++) input.SetButton(b, _buttons[b]);
        foreach (var k in AllKeys)
            if (k != Key.None)
                input.SetKey(k, _keys.Contains(k));
        foreach (var k in _taps) input.TapKey(k);
        _taps.Clear();
        foreach (var c in _chars) input.AddChar(c);
        _chars.Clear();
        return _step;
    }

    public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;

    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;

    /// <summary>Frames drawn on the canvas so far.</summary>
    public int DrawnFrames { get; private set; }

    /// <summary>Frames that showed the last drawn one again.</summary>
    public int KeptFrames { get; private set; }

    public bool ShowLastFrame()
    {
        KeptFrames++;
        return true;
    }

    public void Present(Action<ICanvas> draw)
    {
        DrawnFrames++;
        _canvas.Width = Width;
        _canvas.Height = Height;
        _canvas.BeginFrame();
        draw(_canvas);
    }

    public bool SaveScreenshot(string path)
    {
        Log.Warning($"headless backend takes no screenshots ({path})");
        return false;
    }

    /// <summary>The recording device this backend opened last for the engine's sound, or null before the first sound.</summary>
    public HeadlessAudioDevice? Audio { get; private set; }

    /// <summary>Set by a test to give the engine a rumble at start; none by default, so nothing is felt.</summary>
    public IHapticsDevice? Haptics { get; set; }

    /// <summary>Set by a test to give the engine a 3-D device at start; none by default, so 3-D is only counted.</summary>
    public IRenderDevice3D? Device3D { get; set; }

    /// <summary>What a paste reads; set by a test (null: the clipboard is empty).</summary>
    public string? ClipboardText { get; set; }

    public IAudioDevice? OpenAudio() => Audio = new HeadlessAudioDevice();

    public IHapticsDevice? CreateHaptics() => Haptics;

    public IRenderDevice3D? Create3D() => Device3D;

    public Func<string?>? CreateClipboard() => () => ClipboardText;

    public void Dispose()
    {
    }
}

/// <summary>One call the headless canvas received: its kind, the screen box it covers, colour, text or picture path.</summary>
public readonly record struct HeadlessDrawOp(string kind, RectF bounds, Color32 color, string? text = null, string? path = null);

/// <summary>
/// A canvas that draws nothing and remembers what it was asked to draw in the last frame, with each call's
/// screen box after the current transform and clip, so tests can check layout, scale and alpha without pixels.
/// </summary>
public sealed class HeadlessCanvas : ICanvas
{
    private readonly Stack<RectF> _clips = new();
    private Matrix3x2 _transform = Matrix3x2.Identity;

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public int Calls { get; private set; }

    /// <summary>Texts drawn in the last frame, in order.</summary>
    public List<string> Texts { get; } = new();

    /// <summary>Pictures whose texture was freed, in order, over the canvas's life.</summary>
    public List<string> ReleasedImages { get; } = new();

    /// <summary>Every drawing call of the last frame, in order (clears are not listed).</summary>
    public List<HeadlessDrawOp> Ops { get; } = new();

    internal void BeginFrame()
    {
        Calls = 0;
        Texts.Clear();
        Ops.Clear();
        _clips.Clear();
        _transform = Matrix3x2.Identity;
    }

    private void Record(string kind, float x, float y, float w, float h, Color32 color, string? text = null, string? path = null)
    {
        Calls++;
        var a = Vector2.Transform(new Vector2(x, y), _transform);
        var b = Vector2.Transform(new Vector2(x + w, y), _transform);
        var c = Vector2.Transform(new Vector2(x, y + h), _transform);
        var d = Vector2.Transform(new Vector2(x + w, y + h), _transform);
        var minX = Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X));
        var minY = Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y));
        var maxX = Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X));
        var maxY = Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y));
        var box = new RectF(minX, minY, maxX - minX, maxY - minY);
        if (_clips.Count > 0) box = box.Intersect(_clips.Peek());
        Ops.Add(new HeadlessDrawOp(kind, box, color, text, path));
    }

    public void Clear(Color32 color) => Calls++;

    public void FillRect(float x, float y, float w, float h, Color32 color) => Record("rect", x, y, w, h, color);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color32 color) =>
        Record("roundRect", x, y, w, h, color);

    public void FillCircle(Vector2 centre, float radius, Color32 color) =>
        Record("circle", centre.X - radius, centre.Y - radius, radius * 2, radius * 2, color);

    public void DrawText(string text, float x, float y, float size, Color32 color)
    {
        var m = MeasureText(text, size);
        Record("text", x, y, m.X, m.Y, color, text);
        Texts.Add(text);
    }

    // A fixed-advance metric keeps layout deterministic without a font.
    public Vector2 MeasureText(string text, float size) => metric?.Invoke(text, size) ?? new(text.Length * size * 0.5f, size);

    /// <summary>A font's own metric in place of the fixed advance, for tests of how texts fit their boxes.</summary>
    public Func<string, float, Vector2>? metric { get; set; }

    public void SetTransform(Matrix3x2 transform) => _transform = transform;

    /// <summary>Fonts registered by name (the headless canvas keeps its fixed metric for all of them).</summary>
    public HashSet<string> Fonts { get; } = new(StringComparer.Ordinal);

    public bool LoadFont(string name, string path, string characters)
    {
        if (!File.Exists(path))
        {
            Log.Error($"font {path} is missing");
            return false;
        }
        Fonts.Add(name);
        return true;
    }

    public void FillEllipse(float x, float y, float w, float h, Color32 color) => Record("ellipse", x, y, w, h, color);

    public void StrokeRect(float x, float y, float w, float h, float thickness, Color32 color) =>
        Record("strokeRect", x, y, w, h, color);

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color32 color) =>
        Record("strokeRoundRect", x, y, w, h, color);

    public void StrokeEllipse(float x, float y, float w, float h, float thickness, Color32 color) =>
        Record("strokeEllipse", x, y, w, h, color);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color32 color)
    {
        if (points.Length == 0) return;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = Math.Min(x0, p.X);
            y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X);
            y1 = Math.Max(y1, p.Y);
        }
        Record("polygon", x0, y0, x1 - x0, y1 - y0, color);
    }

    public void FillRectGradient(float x, float y, float w, float h, Color32 top, Color32 bottom) =>
        Record("gradient", x, y, w, h, top);

    public void DrawImage(string path, RectF source, RectF dest, Color32 tint) =>
        Record("image", dest.x, dest.y, dest.width, dest.height, tint, path: path);

    public void DrawImage(string path, RectF source, RectF dest, Color32 tint, bool grayscale) =>
        Record(grayscale ? "greyImage" : "image", dest.x, dest.y, dest.width, dest.height, tint, path: path);

    public void PushClip(RectF screenRect) =>
        _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(screenRect) : screenRect);

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }
}
