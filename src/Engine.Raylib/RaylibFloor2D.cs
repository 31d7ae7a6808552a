using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;

namespace CropSlide.Engine.Backends.Raylib;

/// <summary>What one entry of a <see cref="RaylibFloor2D"/> screen draws.</summary>
public enum FloorKind2D
{
    /// <summary>A filled rectangle.</summary>
    Rect,

    /// <summary>A filled rectangle with rounded corners (<see cref="FloorItem2D.radius"/>).</summary>
    RoundedRect,

    /// <summary>One line of text in the built-in font.</summary>
    Text,

    /// <summary>Part of a picture stretched into the box.</summary>
    Image,

    /// <summary>Starts cutting later entries to the box.</summary>
    ClipBegin,

    /// <summary>Ends the cut started by the last <see cref="ClipBegin"/>.</summary>
    ClipEnd,

    /// <summary>A filled ellipse in the box.</summary>
    Ellipse,

    /// <summary>A rectangle shaded from <see cref="FloorItem2D.color"/> at the top to <see cref="FloorItem2D.color2"/>.</summary>
    Gradient,

    /// <summary>The outline of the box, <see cref="FloorItem2D.thickness"/> wide.</summary>
    StrokeRect,

    /// <summary>The outline of the rounded box.</summary>
    StrokeRoundedRect,

    /// <summary>The outline of the ellipse in the box.</summary>
    StrokeEllipse,

    /// <summary>A filled convex polygon (<see cref="FloorItem2D.points"/>, window pixels).</summary>
    Polygon,
}

/// <summary>One drawing of a floor screen, in window pixels (top-left origin, y down).</summary>
public struct FloorItem2D
{
    public FloorKind2D kind;

    /// <summary>Left, top, width and height of the box (text: its top-left corner and font size in <see cref="height"/>).</summary>
    public float x, y, width, height;

    public Color32 color;

    /// <summary>Corner radius in pixels of a rounded rectangle.</summary>
    public float radius;

    /// <summary>The text of a text entry.</summary>
    public string? text;

    /// <summary>Index into the picture paths the floor was made with (image entries).</summary>
    public int picture;

    /// <summary>Part of the picture drawn, in its pixels.</summary>
    public RectF source;

    /// <summary>Moved up by the scroll offset each frame (a scrolling list's content).</summary>
    public bool scrolls;

    /// <summary>Whether a point hit test may stop at this entry.</summary>
    public bool touchable;

    /// <summary>The bottom colour of a gradient.</summary>
    public Color32 color2;

    /// <summary>Line width of an outline.</summary>
    public float thickness;

    /// <summary>The corners of a polygon.</summary>
    public Vector2[]? points;
}

/// <summary>One floor frame drawn in parts (3-D, then the screen's 2-D): begun, drawn into, shown.</summary>
public static class RaylibFloorFrame
{
    public static void Begin(Color32 clear)
    {
        RL.BeginDrawing();
        MsaaTarget.BeginWindowFrame();
        RL.ClearBackground(new Color(clear.r, clear.g, clear.b, clear.a));
    }

    /// <summary>Shows the frame; returns the Stopwatch timestamp just before the buffer swap.</summary>
    public static long End()
    {
        MsaaTarget.EndWindowFrame();
        var at = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.EndDrawing();
        return at;
    }
}

/// <summary>
/// Benchmark floor for the UI toolkit: draws a flat list of rectangles, texts and pictures straight with raylib
/// calls, with no tree, layout or transforms, and hit-tests them as plain boxes. It draws into the window the
/// engine already opened and is only meant to measure what the toolkit costs above bare drawing.
/// </summary>
public sealed unsafe class RaylibFloor2D : IDisposable
{
    /// <summary>Stopwatch timestamp of the last frame's end of drawing, just before the buffer swap.</summary>
    public long submittedAt { get; private set; }

    private readonly Texture2D[] _pictures;
    private readonly Stack<Rectangle> _clips = new();

    /// <summary>Loads every picture once (a missing one draws nothing). The window must be open.</summary>
    public RaylibFloor2D(IReadOnlyList<string> picturePaths)
    {
        _pictures = new Texture2D[picturePaths.Count];
        for (var i = 0; i < _pictures.Length; i++)
        {
            var t = RL.LoadTexture(picturePaths[i]);
            if (RL.IsTextureValid(t)) RL.SetTextureFilter(t, TextureFilter.Bilinear);
            _pictures[i] = t;
        }
    }

    /// <summary>Width and height of a line in the built-in font, as the engine's canvas measures it.</summary>
    public static Vector2 MeasureText(string text, float size) => RL.MeasureTextEx(RL.GetFontDefault(), text, size, size / 10f);

    /// <summary>Moves the window's pointer to a pixel (top-left origin), so both sides see the same hover.</summary>
    public static void MovePointer(float x, float y) => RL.SetMousePosition((int)x, (int)y);

    /// <summary>
    /// One whole frame: reads the pointer, hit-tests it against the touchable entries from the top, draws every
    /// entry in order (scrolling ones moved up by <paramref name="scroll"/> pixels) and shows the frame.
    /// Returns the index of the entry hit, or -1.
    /// </summary>
    public int Frame(ReadOnlySpan<FloorItem2D> items, float scroll, Color32 clear)
    {
        var pointer = RL.GetMousePosition();
        var hit = HitTest(items, scroll, pointer);
        RL.BeginDrawing();
        MsaaTarget.BeginWindowFrame();
        RL.ClearBackground(C(clear));
        Draw(items, scroll);
        MsaaTarget.EndWindowFrame();
        submittedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.EndDrawing();
        return hit;
    }

    /// <summary>The drawing part of <see cref="Frame"/>, inside a frame begun by <see cref="RaylibFloorFrame.Begin"/>.</summary>
    public void Draw(ReadOnlySpan<FloorItem2D> items, float scroll)
    {
        _clips.Clear();
        var font = RL.GetFontDefault();
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            var y = it.scrolls ? it.y - scroll : it.y;
            switch (it.kind)
            {
                case FloorKind2D.Rect:
                    RL.DrawRectangleRec(new Rectangle(it.x, y, it.width, it.height), C(it.color));
                    break;
                case FloorKind2D.RoundedRect:
                    var shortSide = Math.Max(1f, Math.Min(it.width, it.height));
                    RL.DrawRectangleRounded(new Rectangle(it.x, y, it.width, it.height),
                        Math.Clamp(2f * it.radius / shortSide, 0f, 1f), 12, C(it.color));
                    break;
                case FloorKind2D.Text:
                    RL.DrawTextEx(font, it.text ?? "", new Vector2(it.x, y), it.height, it.height / 10f, C(it.color));
                    break;
                case FloorKind2D.Image:
                    var s = it.source;
                    RL.DrawTexturePro(_pictures[it.picture], new Rectangle(s.x, s.y, s.width, s.height),
                        new Rectangle(it.x, y, it.width, it.height), Vector2.Zero, 0f, C(it.color));
                    break;
                case FloorKind2D.ClipBegin:
                    var r = new Rectangle(it.x, y, it.width, it.height);
                    if (_clips.Count > 0) RL.EndScissorMode();
                    _clips.Push(r);
                    RL.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
                    break;
                case FloorKind2D.Ellipse:
                    RL.DrawEllipse((int)(it.x + it.width / 2), (int)(y + it.height / 2), it.width / 2, it.height / 2, C(it.color));
                    break;
                case FloorKind2D.Gradient:
                    RL.DrawRectangleGradientV((int)it.x, (int)y, (int)it.width, (int)it.height, C(it.color), C(it.color2));
                    break;
                case FloorKind2D.StrokeRect:
                    RL.DrawRectangleLinesEx(new Rectangle(it.x, y, it.width, it.height), it.thickness, C(it.color));
                    break;
                case FloorKind2D.StrokeRoundedRect:
                    var side = Math.Max(1f, Math.Min(it.width, it.height));
                    RL.DrawRectangleRoundedLinesEx(new Rectangle(it.x, y, it.width, it.height),
                        Math.Clamp(2f * it.radius / side, 0f, 1f), 12, it.thickness, C(it.color));
                    break;
                case FloorKind2D.StrokeEllipse:
                    RL.DrawEllipseLines((int)(it.x + it.width / 2), (int)(y + it.height / 2), it.width / 2, it.height / 2, C(it.color));
                    break;
                case FloorKind2D.Polygon when it.points is { Length: >= 3 } pts:
                    fixed (Vector2* p = pts) RL.DrawTriangleFan(p, pts.Length, C(it.color));
                    break;
                case FloorKind2D.ClipEnd:
                    if (_clips.Count == 0) break;
                    _clips.Pop();
                    RL.EndScissorMode();
                    if (_clips.TryPeek(out var outer))
                        RL.BeginScissorMode((int)outer.X, (int)outer.Y, (int)outer.Width, (int)outer.Height);
                    break;
            }
        }
        if (_clips.Count > 0) RL.EndScissorMode();
    }

    private static int HitTest(ReadOnlySpan<FloorItem2D> items, float scroll, Vector2 p)
    {
        for (var i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var it = ref items[i];
            if (!it.touchable) continue;
            var y = it.scrolls ? it.y - scroll : it.y;
            if (p.X >= it.x && p.Y >= y && p.X < it.x + it.width && p.Y < y + it.height) return i;
        }
        return -1;
    }

    /// <summary>Frees the pictures.</summary>
    public void Dispose()
    {
        foreach (var t in _pictures)
            if (t.Id != 0)
                RL.UnloadTexture(t);
        Array.Clear(_pictures);
    }

    private static Color C(Color32 c) => new(c.r, c.g, c.b, c.a);
}
