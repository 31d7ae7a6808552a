using System.Diagnostics;
using System.Numerics;
using CropSlide.Engine.Audio;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Bench;

/// <summary>
/// Splits a window frame into its parts by standing between the host and the real backend: the poll, the game's
/// update (everything between the poll and the drawing), the drawing calls (the walk of the scene and the UI with
/// the raylib calls they make) and the end of the frame (the software renderer finishing and the swap).
/// <see cref="Walk"/> times the same walk with the calls going nowhere, so the calls' own share shows.
/// </summary>
internal sealed class FrameSplit(IPlatformBackend inner) : IPlatformBackend
{
    private long _frameStart, _polled, _drawStart, _drawEnd, _presented;
    private ICanvas? _canvas;

    public readonly List<double> poll = new(), update = new(), draw = new(), end = new();
    public bool recording;

    public string Name => inner.Name;

    public void Open(HostOptions options) => inner.Open(options);

    public float PollFrame(InputState input)
    {
        _frameStart = Stopwatch.GetTimestamp();
        var dt = inner.PollFrame(input);
        _polled = Stopwatch.GetTimestamp();
        return dt;
    }

    public bool CloseRequested => inner.CloseRequested;

    public bool IsFocused => inner.IsFocused;

    public int Width => inner.Width;

    public int Height => inner.Height;

    public bool IsFullscreen => inner.IsFullscreen;

    public void ToggleFullscreen() => inner.ToggleFullscreen();

    public void SetTargetFrameRate(int fps) => inner.SetTargetFrameRate(fps);

    public void Present(Action<ICanvas> drawFrame)
    {
        var begin = Stopwatch.GetTimestamp();
        inner.Present(canvas =>
        {
            _canvas = canvas;
            _drawStart = Stopwatch.GetTimestamp();
            drawFrame(canvas);
            _drawEnd = Stopwatch.GetTimestamp();
        });
        _presented = Stopwatch.GetTimestamp();
        if (!recording) return;
        poll.Add(Us(_frameStart, _polled));
        update.Add(Us(_polled, begin));
        draw.Add(Us(_drawStart, _drawEnd));
        // BeginDrawing's share is small; the rest after the calls is the renderer catching up and the swap.
        end.Add(Us(begin, _drawStart) + Us(_drawEnd, _presented));
    }

    public bool ShowLastFrame() => inner.ShowLastFrame();

    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);

    public IAudioDevice? OpenAudio() => inner.OpenAudio();

    public IHapticsDevice? CreateHaptics() => inner.CreateHaptics();

    public IRenderDevice3D? Create3D() => inner.Create3D();

    public Func<string?>? CreateClipboard() => inner.CreateClipboard();

    public void Dispose() => inner.Dispose();

    private static double Us(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMicroseconds;

    /// <summary>One walk of the frame's drawing with every call dropped (text is still measured by the window's canvas), in µs.</summary>
    public double Walk()
    {
        var quiet = new QuietCanvas(_canvas!);
        var t = Stopwatch.GetTimestamp();
        Graphics.Record(quiet, QuietDevice.Instance);
        return Stopwatch.GetElapsedTime(t).TotalMicroseconds;
    }

    public static double Median(List<double> values)
    {
        var sorted = values.ToList();
        sorted.Sort();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    private sealed class QuietCanvas(ICanvas real) : ICanvas
    {
        public int Width => real.Width;

        public int Height => real.Height;

        public void Clear(Color32 color)
        {
        }

        public void FillRect(float x, float y, float w, float h, Color32 color)
        {
        }

        public void FillRoundedRect(float x, float y, float w, float h, float radius, Color32 color)
        {
        }

        public void FillCircle(Vector2 centre, float radius, Color32 color)
        {
        }

        public void DrawText(string text, float x, float y, float size, Color32 color)
        {
        }

        public Vector2 MeasureText(string text, float size) => real.MeasureText(text, size);

        public void SetTransform(Matrix3x2 transform)
        {
        }

        public void FillEllipse(float x, float y, float w, float h, Color32 color)
        {
        }

        public void StrokeRect(float x, float y, float w, float h, float thickness, Color32 color)
        {
        }

        public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color32 color)
        {
        }

        public void StrokeEllipse(float x, float y, float w, float h, float thickness, Color32 color)
        {
        }

        public void FillPolygon(ReadOnlySpan<Vector2> points, Color32 color)
        {
        }

        public void FillRectGradient(float x, float y, float w, float h, Color32 top, Color32 bottom)
        {
        }

        public void DrawImage(string path, RectF source, RectF dest, Color32 tint)
        {
        }

        public void DrawImage(string path, RectF source, RectF dest, Color32 tint, bool grayscale)
        {
        }

        public bool LoadFont(string name, string path, string characters) => real.LoadFont(name, path, characters);

        public void DrawText(string text, float x, float y, float size, Color32 color, string font)
        {
        }

        public Vector2 MeasureText(string text, float size, string font) => real.MeasureText(text, size, font);

        public void PushClip(RectF screenRect)
        {
        }

        public void PopClip()
        {
        }
    }

    // The engine's own null device is internal to it.
    private sealed class QuietDevice : IRenderDevice3D
    {
        public static readonly QuietDevice Instance = new();

        public void BeginCamera(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RenderTexture? target) { }

        public void BeginCameraInPlace(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RectF window) { }

        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world, in LightingState light) { }

        public void DrawDynamic(DynamicMesh mesh, Material material) { }

        public void EndCamera() { }

        public void DrawTexture(RenderTexture texture, float x, float y, float w, float h, Color32 tint) { }

        public void Release(Mesh mesh) { }

        public void Release(RenderTexture texture) { }
    }
}
