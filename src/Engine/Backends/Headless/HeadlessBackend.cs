using System.Numerics;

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

    /// <summary>What the last frame drew.</summary>
    public HeadlessCanvas Canvas => _canvas;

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

    public void Present(Action<ICanvas> draw)
    {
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

    public void Dispose()
    {
    }
}

/// <summary>A canvas that draws nothing and remembers what it was asked to draw in the last frame.</summary>
public sealed class HeadlessCanvas : ICanvas
{
    public int Width { get; internal set; }

    public int Height { get; internal set; }

    public int Calls { get; private set; }

    /// <summary>Texts drawn in the last frame, in order.</summary>
    public List<string> Texts { get; } = new();

    internal void BeginFrame()
    {
        Calls = 0;
        Texts.Clear();
    }

    public void Clear(Color32 color) => Calls++;

    public void FillRect(float x, float y, float w, float h, Color32 color) => Calls++;

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color32 color) => Calls++;

    public void FillCircle(Vector2 centre, float radius, Color32 color) => Calls++;

    public void DrawText(string text, float x, float y, float size, Color32 color)
    {
        Calls++;
        Texts.Add(text);
    }

    // A fixed-advance metric keeps layout deterministic without a font.
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);
}
