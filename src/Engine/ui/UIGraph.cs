using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;

namespace CropSlide.Engine.UI;

public enum GraphShape
{
    None,
    Rect,
    RoundRect,
    Ellipse,
    Polygon,
}

/// <summary>A vector shape filling the object's box: rectangle, rounded rectangle, ellipse or polygon, with fill, outline and an optional vertical gradient.</summary>
public sealed class UIGraph : UIObject
{
    private Vector2[] _points = Array.Empty<Vector2>();

    public GraphShape shape { get; set; } = GraphShape.None;

    public Color32 fillColor { get; set; } = Color32.White;

    /// <summary>When set, the fill shades from <see cref="fillColor"/> at the top to this at the bottom (rectangles).</summary>
    public Color32? gradientBottom { get; set; }

    public Color32 lineColor { get; set; } = Color32.Black;

    /// <summary>Outline thickness in design units; 0 draws none.</summary>
    public float lineSize { get; set; }

    /// <summary>Corner radius of a rounded rectangle, in design units.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Polygon corners in local coordinates.</summary>
    public IReadOnlyList<Vector2> points => _points;

    public override Color32 color
    {
        get => fillColor;
        set => fillColor = value;
    }

    /// <summary>Makes the graph a rectangle of the given size.</summary>
    public void DrawRect(float w, float h, float line, Color32 lineCol, Color32 fill)
    {
        SetSize(w, h);
        shape = GraphShape.Rect;
        lineSize = line;
        lineColor = lineCol;
        fillColor = fill;
    }

    /// <summary>Makes the graph a rounded rectangle of the given size.</summary>
    public void DrawRoundRect(float w, float h, float radius, Color32 fill, float line = 0, Color32 lineCol = default)
    {
        SetSize(w, h);
        shape = GraphShape.RoundRect;
        cornerRadius = radius;
        fillColor = fill;
        lineSize = line;
        lineColor = lineCol;
    }

    /// <summary>Makes the graph an ellipse filling the given size.</summary>
    public void DrawEllipse(float w, float h, Color32 fill, float line = 0, Color32 lineCol = default)
    {
        SetSize(w, h);
        shape = GraphShape.Ellipse;
        fillColor = fill;
        lineSize = line;
        lineColor = lineCol;
    }

    /// <summary>Makes the graph a convex polygon through <paramref name="corners"/> (local coordinates).</summary>
    public void DrawPolygon(IEnumerable<Vector2> corners, Color32 fill)
    {
        _points = corners.ToArray();
        shape = GraphShape.Polygon;
        fillColor = fill;
    }

    protected internal override bool HitLocal(Vector2 local)
    {
        if (shape == GraphShape.Ellipse)
        {
            if (width <= 0 || height <= 0) return false;
            var dx = (local.X - width / 2f) / (width / 2f);
            var dy = (local.Y - height / 2f) / (height / 2f);
            return dx * dx + dy * dy <= 1f;
        }
        if (shape == GraphShape.Polygon) return InsidePolygon(local);
        return base.HitLocal(local);
    }

    private bool InsidePolygon(Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var a = _points[i];
            var b = _points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    // Each edge is a quad of the line's thickness centred on the edge; corners are rounded with small discs.
    private void StrokePolygon(ICanvas c, Color32 line)
    {
        Span<Vector2> quad = stackalloc Vector2[4];
        var half = lineSize / 2f;
        for (var i = 0; i < _points.Length; i++)
        {
            var a = _points[i];
            var b = _points[(i + 1) % _points.Length];
            var d = b - a;
            if (d.LengthSquared() < 1e-6f) continue;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * half;
            quad[0] = a + n;
            quad[1] = b + n;
            quad[2] = b - n;
            quad[3] = a - n;
            c.FillPolygon(quad, line);
            c.FillCircle(a, half, line);
        }
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        var c = ctx.canvas;
        var fill = ctx.Tint(fillColor);
        var line = ctx.Tint(lineColor);
        float w = width, h = height;
        switch (shape)
        {
            case GraphShape.Rect:
                if (gradientBottom is { } bottom) c.FillRectGradient(0, 0, w, h, fill, ctx.Tint(bottom));
                else if (fill.a > 0) c.FillRect(0, 0, w, h, fill);
                if (lineSize > 0 && line.a > 0) c.StrokeRect(0, 0, w, h, lineSize, line);
                break;
            case GraphShape.RoundRect:
                if (fill.a > 0) c.FillRoundedRect(0, 0, w, h, cornerRadius, fill);
                if (lineSize > 0 && line.a > 0) c.StrokeRoundedRect(0, 0, w, h, cornerRadius, lineSize, line);
                break;
            case GraphShape.Ellipse:
                if (fill.a > 0) c.FillEllipse(0, 0, w, h, fill);
                if (lineSize > 0 && line.a > 0) c.StrokeEllipse(0, 0, w, h, lineSize, line);
                break;
            case GraphShape.Polygon:
                if (fill.a > 0) c.FillPolygon(_points, fill);
                if (lineSize > 0 && line.a > 0 && _points.Length > 1) StrokePolygon(c, line);
                break;
        }
    }
}
