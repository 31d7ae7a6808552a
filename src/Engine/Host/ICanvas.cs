using System.Numerics;

namespace CropSlide.Engine;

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
}

/// <summary>Something drawn every frame; passes run by ascending <see cref="Order"/>.</summary>
public interface IRenderPass
{
    int Order { get; }

    void Render(ICanvas canvas);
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
        canvas.Clear(clearColor);
        Scene3D.Render();
        for (var i = 0; i < Passes.Count; i++) Passes[i].Render(canvas);
    }

    internal static void Reset()
    {
        Passes.Clear();
        clearColor = new Color32(142, 196, 108);
    }
}
