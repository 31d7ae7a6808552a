using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;

namespace CropSlide.Engine.Host;

/// <summary>
/// 2-D drawing in screen pixels with the origin at the top-left and y down (the UI's space).
/// The headless canvas draws nothing and only counts calls.
/// </summary>
public interface ICanvas
{
    int Width { get; }

    int Height { get; }

    void Clear(Color32 color);

    void FillRect(float x, float y, float w, float h, Color32 color);

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    void FillRoundedRect(float x, float y, float w, float h, float radius, Color32 color);

    void FillCircle(Vector2 centre, float radius, Color32 color);

    /// <summary>Draws one line of text with its top-left corner at (x, y).</summary>
    void DrawText(string text, float x, float y, float size, Color32 color);

    /// <summary>Width and height in pixels that <see cref="DrawText"/> would cover.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>
    /// Sets the transform applied to every later drawing call of this frame (row-vector convention, so a point
    /// p lands at p × <paramref name="transform"/>); the identity is the default at the start of a frame.
    /// </summary>
    void SetTransform(Matrix3x2 transform)
    {
    }

    /// <summary>An ellipse filling the box (x, y, w, h).</summary>
    void FillEllipse(float x, float y, float w, float h, Color32 color) =>
        FillCircle(new Vector2(x + w / 2f, y + h / 2f), Math.Min(w, h) / 2f, color);

    /// <summary>The outline of a rectangle, <paramref name="thickness"/> pixels wide, drawn inside its box.</summary>
    void StrokeRect(float x, float y, float w, float h, float thickness, Color32 color)
    {
    }

    /// <summary>The outline of a rounded rectangle, drawn inside its box.</summary>
    void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Color32 color)
    {
    }

    /// <summary>The outline of the ellipse filling the box (x, y, w, h).</summary>
    void StrokeEllipse(float x, float y, float w, float h, float thickness, Color32 color)
    {
    }

    /// <summary>A filled convex polygon, points in order (either winding).</summary>
    void FillPolygon(ReadOnlySpan<Vector2> points, Color32 color)
    {
    }

    /// <summary>A rectangle shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillRectGradient(float x, float y, float w, float h, Color32 top, Color32 bottom) =>
        FillRect(x, y, w, h, top);

    /// <summary>
    /// Draws the part <paramref name="source"/> (pixels of the picture) of the PNG at <paramref name="path"/> into
    /// <paramref name="dest"/>, tinted. The picture is loaded once and cached; a missing one is logged once and draws nothing.
    /// </summary>
    void DrawImage(string path, RectF source, RectF dest, Color32 tint)
    {
    }

    /// <summary>
    /// Makes the TrueType/OpenType font at <paramref name="path"/> available as <paramref name="name"/>, with
    /// ASCII, Latin-1 and every character of <paramref name="characters"/> (others draw as '?'). Loading the same
    /// name again replaces it. False (logged) when the font can't be loaded; text then uses the built-in font.
    /// </summary>
    bool LoadFont(string name, string path, string characters) => false;

    /// <summary>Draws one line of text in the font registered as <paramref name="font"/> (the built-in one when unknown).</summary>
    void DrawText(string text, float x, float y, float size, Color32 color, string font) => DrawText(text, x, y, size, color);

    /// <summary>Width and height <see cref="DrawText(string, float, float, float, Color32, string)"/> would cover.</summary>
    Vector2 MeasureText(string text, float size, string font) => MeasureText(text, size);

    /// <summary>As <see cref="DrawImage(string, RectF, RectF, Color32)"/>, in shades of grey when <paramref name="grayscale"/>.</summary>
    void DrawImage(string path, RectF source, RectF dest, Color32 tint, bool grayscale) => DrawImage(path, source, dest, tint);

    /// <summary>Limits later drawing to the intersection of the current clip and this screen-pixel rectangle.</summary>
    void PushClip(RectF screenRect)
    {
    }

    /// <summary>Restores the clip in force before the matching <see cref="PushClip"/>.</summary>
    void PopClip()
    {
    }
}

/// <summary>An axis-aligned rectangle in floats.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public bool Contains(Vector2 p) => p.X >= x && p.Y >= y && p.X < x + width && p.Y < y + height;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public RectF Intersect(RectF o)
    {
        var x0 = Math.Max(x, o.x);
        var y0 = Math.Max(y, o.y);
        var x1 = Math.Min(xMax, o.xMax);
        var y1 = Math.Min(yMax, o.yMax);
        return x1 <= x0 || y1 <= y0 ? new RectF(x0, y0, 0, 0) : new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>Something drawn every frame; passes run by ascending <see cref="Order"/>.</summary>
public interface IRenderPass
{
    int Order { get; }

    void Render(ICanvas canvas);

    /// <summary>Whether this pass, drawn now, would hide a whole window of that size: the 3-D scene under it is then not drawn.</summary>
    bool CoversWindow(int width, int height) => false;
}

/// <summary>The list of render passes the host draws each frame. Main thread only.</summary>
public static class Graphics
{
    private static readonly List<IRenderPass> Passes = new();

    /// <summary>Colour the frame is cleared with before the passes run.</summary>
    public static Color32 clearColor { get; set; } = new(142, 196, 108);

    public static void AddPass(IRenderPass pass)
    {
        if (Passes.Contains(pass)) return;
        Passes.Add(pass);
        Passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static void RemovePass(IRenderPass pass) => Passes.Remove(pass);

    internal static void RenderAll(ICanvas canvas)
    {
        Scene3D.Render(canvas, clearColor, drawWindowCameras: !AnyPassCovers(canvas.Width, canvas.Height));
        for (var i = 0; i < Passes.Count; i++) Passes[i].Render(canvas);
    }

    private static bool AnyPassCovers(int width, int height)
    {
        for (var i = 0; i < Passes.Count; i++)
            if (Passes[i].CoversWindow(width, height))
                return true;
        return false;
    }

    /// <summary>
    /// Runs the frame's drawing into <paramref name="canvas"/> and <paramref name="device"/> instead of the
    /// backend's, showing nothing: a benchmark floor copies a scene's drawings with it.
    /// </summary>
    public static void Record(ICanvas canvas, IRenderDevice3D device)
    {
        var shown = Scene3D.device;
        Scene3D.UseDevice(device);
        try
        {
            RenderAll(canvas);
        }
        finally
        {
            Scene3D.UseDevice(shown);
        }
    }

    internal static void Reset()
    {
        Passes.Clear();
        clearColor = new Color32(142, 196, 108);
    }
}
