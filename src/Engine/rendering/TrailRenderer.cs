using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Rendering;

/// <summary>How a trail's ribbon is turned.</summary>
public enum TrailAlignment
{
    /// <summary>The ribbon faces the camera.</summary>
    View,

    /// <summary>The ribbon lies flat, facing up (a track on the ground).</summary>
    Flat,
}

/// <summary>
/// A ribbon left behind a moving object. While <see cref="emitting"/>, a point is added each time the object has
/// moved at least <see cref="minVertexDistance"/> from the last one; every point lives <see cref="time"/> seconds of
/// scaled time, thinning from <see cref="startWidth"/> to <see cref="endWidth"/> and fading from
/// <see cref="startColor"/> to <see cref="endColor"/> as it ages.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private DynamicMesh _mesh = new();
    private Vector3[] _points = new Vector3[32];
    private double[] _born = new double[32];
    private int _first;
    private int _count;
    private double _clock;
    private Vector3 _lastLaid;
    private bool _hasLast;

    /// <summary>A trail with an unlit, blended white material.</summary>
    public TrailRenderer() => material = new Material(Color32.White) { lit = false, transparent = true, renderQueue = Material.TransparentQueue };

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 0.5f;

    /// <summary>The object must move at least this far from the last point before a new one is added.</summary>
    public float minVertexDistance { get; set; } = 0.1f;

    /// <summary>Width at the newest end, world units.</summary>
    public float startWidth { get; set; } = 0.4f;

    /// <summary>Width at the oldest end.</summary>
    public float endWidth { get; set; }

    /// <summary>Colour at the newest end (times the material's colour).</summary>
    public Color32 startColor { get; set; } = Color32.White;

    /// <summary>Colour at the oldest end; a clear alpha fades the trail out.</summary>
    public Color32 endColor { get; set; } = Color32.White.WithAlpha(0f);

    /// <summary>Facing the camera, or lying flat.</summary>
    public TrailAlignment alignment { get; set; } = TrailAlignment.View;

    /// <summary>New points are added only while this is on; the points already laid keep ageing.</summary>
    public bool emitting { get; set; } = true;

    /// <summary>Points currently laid (the object's own position, drawn as the head, is not one of them).</summary>
    public int positionCount => _count;

    /// <summary>The <paramref name="index"/>-th point, oldest first.</summary>
    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)_count ? _points[(_first + index) % _points.Length] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Seconds since the <paramref name="index"/>-th point (oldest first) was laid.</summary>
    public float GetAge(int index) =>
        (uint)index < (uint)_count ? (float)(_clock - _born[(_first + index) % _points.Length]) : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Removes every point at once (after a jump, say, so no ribbon spans it).</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
        _hasLast = false;
    }

    protected internal override Component CloneForInstantiate()
    {
        var copy = (TrailRenderer)base.CloneForInstantiate();
        copy._mesh = new DynamicMesh();
        copy._points = new Vector3[32];
        copy._born = new double[32];
        copy.Clear();
        return copy;
    }

    protected internal override void OnLateUpdate() => Step(Time.deltaTime);

    /// <summary>Ages the points by <paramref name="dt"/> seconds and lays a new one if the object moved far enough.</summary>
    public void Step(float dt)
    {
        _clock += Math.Max(0f, dt);
        var life = Math.Max(0f, time);
        while (_count > 0 && _clock - _born[_first] >= life)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!emitting) return;
        var here = transform.position;
        // Measured from the last point laid even once it died, so a trail behind a standing object fades away.
        if (_hasLast && Vector3.Distance(here, _lastLaid) < minVertexDistance) return;
        if (life <= 0f) return;
        Push(here);
        _lastLaid = here;
        _hasLast = true;
    }

    private void Push(Vector3 p)
    {
        if (_count == _points.Length)
        {
            var points = new Vector3[_points.Length * 2];
            var born = new double[_points.Length * 2];
            for (var i = 0; i < _count; i++)
            {
                points[i] = _points[(_first + i) % _points.Length];
                born[i] = _born[(_first + i) % _points.Length];
            }
            _points = points;
            _born = born;
            _first = 0;
        }
        var at = (_first + _count) % _points.Length;
        _points[at] = p;
        _born[at] = _clock;
        _count++;
    }

    /// <summary>The colour of a point of the given age fraction (0 newest, 1 oldest), before the material tint.</summary>
    public Color32 ColorAt(float ageFraction) => Lerp(startColor, endColor, Math.Clamp(ageFraction, 0f, 1f));

    internal override void Submit(Camera camera, RenderList list)
    {
        if (material == null) return;
        _mesh.Clear();
        var head = transform.position;
        // The head joins the ribbon only when it has left the newest point.
        var withHead = emitting && (_count == 0 || Vector3.DistanceSquared(head, GetPosition(_count - 1)) > 1e-8f);
        var n = _count + (withHead ? 1 : 0);
        if (n < 2) return;
        var life = Math.Max(1e-4f, time);
        var eye = camera.transform.position;
        var tint = material.color;
        var prevLeft = -1;
        for (var i = 0; i < n; i++)
        {
            var p = i < _count ? GetPosition(i) : head;
            var age = i < _count ? GetAge(i) / life : 0f;
            var next = i + 1 < n ? (i + 1 < _count ? GetPosition(i + 1) : head) : p;
            var prev = i > 0 ? GetPosition(i - 1) : p;
            var along = next - prev;
            if (along.LengthSquared() < 1e-10f) along = i > 0 ? p - prev : next - p;
            if (along.LengthSquared() < 1e-10f) along = Vector3.UnitZ;
            var facing = alignment == TrailAlignment.Flat ? Vector3.UnitY : eye - p;
            var side = Vector3.Cross(along, facing);
            if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(along, Vector3.UnitX);
            side = Vector3.Normalize(side) * (0.5f * Lerp(startWidth, endWidth, Math.Clamp(age, 0f, 1f)));
            var c = Multiply(ColorAt(age), tint);
            var l = _mesh.AddVertex(p - side, c);
            var r = _mesh.AddVertex(p + side, c);
            if (prevLeft >= 0)
            {
                // Dynamic meshes draw without culling, so one winding shows from either side.
                _mesh.AddTriangle(prevLeft, prevLeft + 1, r);
                _mesh.AddTriangle(prevLeft, r, l);
            }
            prevLeft = l;
        }
        list.AddDynamic(this, _mesh, material);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    internal static Color32 Lerp(Color32 a, Color32 b, float t) => new(
        (byte)MathF.Round(a.r + (b.r - a.r) * t), (byte)MathF.Round(a.g + (b.g - a.g) * t),
        (byte)MathF.Round(a.b + (b.b - a.b) * t), (byte)MathF.Round(a.a + (b.a - a.a) * t));

    internal static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.r * b.r / 255), (byte)(a.g * b.g / 255), (byte)(a.b * b.b / 255), (byte)(a.a * b.a / 255));
}
