using System.Numerics;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.Rendering;

/// <summary>
/// Accumulates vertices and triangles, and joins shapes into one mesh (one draw call) with a colour per part.
/// The shape factories on <see cref="Meshes"/> use it.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color32> _colors = new();
    private readonly List<int> _indices = new();
    private bool _hasColors;

    /// <summary>Vertices added so far.</summary>
    public int vertexCount => _positions.Count;

    /// <summary>Adds one vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color32? color = null)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color ?? Color32.White);
        if (color != null) _hasColors = true;
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle; list the corners counter-clockwise as seen from outside.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a quad a-b-c-d (counter-clockwise from outside) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/> carried by <paramref name="transform"/>, tinted by <paramref name="color"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Color32? color = null)
    {
        var first = _positions.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var flip = transform.GetDeterminant() < 0f;
        for (var i = 0; i < mesh.vertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.normals[i], normalMatrix);
            var len = n.Length();
            var baseColor = mesh.colors?[i] ?? Color32.White;
            var c = color is { } tint ? Multiply(baseColor, tint) : baseColor;
            AddVertex(Vector3.Transform(mesh.vertices[i], transform), len > 1e-8f ? n / len : Vector3.UnitY,
                color != null || mesh.colors != null ? c : null);
        }
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
            if (flip) AddTriangle(first + t[i], first + t[i + 2], first + t[i + 1]);
            else AddTriangle(first + t[i], first + t[i + 1], first + t[i + 2]);
        return this;
    }

    /// <summary>The mesh built so far; vertex colours only when some part gave a colour.</summary>
    public Mesh ToMesh(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _indices.ToArray(), _hasColors ? _colors.ToArray() : null);

    private static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.r * b.r / 255), (byte)(a.g * b.g / 255), (byte)(a.b * b.b / 255), (byte)(a.a * b.a / 255));
}

/// <summary>
/// Procedural shapes, centred on the origin with y up unless told otherwise. Each call makes a new mesh: build a
/// shape once and share it between renderers.
/// </summary>
public static class Meshes
{
    /// <summary>A box of the given size, flat-shaded (24 vertices).</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (var a = 0; a < 3; a++)
            for (var s = -1; s <= 1; s += 2)
            {
                var n = axes[a] * s;
                // u, v span the face so that u × v = n (counter-clockwise from outside).
                var u = axes[(a + 1) % 3] * s;
                var v = axes[(a + 2) % 3];
                if (Vector3.Dot(Vector3.Cross(u, v), n) < 0) v = -v;
                var c = n * h;
                var hu = u * h;
                var hv = v * h;
                var i0 = b.AddVertex(c - hu - hv, n);
                var i1 = b.AddVertex(c + hu - hv, n);
                var i2 = b.AddVertex(c + hu + hv, n);
                var i3 = b.AddVertex(c - hu + hv, n);
                b.AddQuad(i0, i1, i2, i3);
            }
        return b.ToMesh("Box");
    }

    /// <summary>
    /// A box with its edges and corners rounded by <paramref name="radius"/> (clamped to half the smallest side),
    /// <paramref name="segments"/> steps per rounded edge, smooth-shaded.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        segments = Math.Max(1, segments);
        var h = size * 0.5f;
        var r = Math.Clamp(radius, 0f, Math.Min(h.X, Math.Min(h.Y, h.Z)));
        var inner = h - new Vector3(r);
        var b = new MeshBuilder();
        var n1 = 2 * segments + 2;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (var a = 0; a < 3; a++)
            for (var s = -1; s <= 1; s += 2)
            {
                var n = axes[a] * s;
                var u = axes[(a + 1) % 3] * s;
                var v = axes[(a + 2) % 3];
                if (Vector3.Dot(Vector3.Cross(u, v), n) < 0) v = -v;
                var first = b.vertexCount;
                for (var j = 0; j < n1; j++)
                    for (var i = 0; i < n1; i++)
                    {
                        // A point on the face of the outer box, then pulled onto the rounded surface around the inner box.
                        var p = n * Vector3.Dot(h, Abs(n)) + u * Coord(i, Vector3.Dot(h, Abs(u)), r, segments) +
                                v * Coord(j, Vector3.Dot(h, Abs(v)), r, segments);
                        var core = Vector3.Clamp(p, -inner, inner);
                        var d = p - core;
                        var len = d.Length();
                        var normal = len > 1e-6f ? d / len : n;
                        b.AddVertex(core + normal * r, r > 0f ? normal : n);
                    }
                for (var j = 0; j < n1 - 1; j++)
                    for (var i = 0; i < n1 - 1; i++)
                    {
                        var i0 = first + j * n1 + i;
                        b.AddQuad(i0, i0 + 1, i0 + 1 + n1, i0 + n1);
                    }
            }
        return b.ToMesh("RoundedBox");
    }

    // Coordinates along one face axis: the rounded band at each end, the flat middle between.
    private static float Coord(int i, float half, float r, int segments)
    {
        if (i <= segments) return -half + r * i / segments;
        return half - r + r * (i - segments - 1) / segments;
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>A UV sphere of <paramref name="radius"/>.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder();
        for (var y = 0; y <= rings; y++)
        {
            var phi = MathF.PI * y / rings;
            for (var x = 0; x <= segments; x++)
            {
                var theta = 2f * MathF.PI * x / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n);
            }
        }
        StitchRings(b, rings, segments);
        return b.ToMesh("Sphere");
    }

    // Joins rows of (segments + 1) vertices from pole to pole into triangles; the pole rows need one triangle per quad.
    private static void StitchRings(MeshBuilder b, int rows, int segments)
    {
        var stride = segments + 1;
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < segments; x++)
            {
                var i0 = y * stride + x;
                var i1 = i0 + stride;
                if (y != 0) b.AddTriangle(i0, i1, i0 + 1);
                if (y != rows - 1) b.AddTriangle(i0 + 1, i1, i1 + 1);
            }
    }

    /// <summary>A closed cylinder standing on y, <paramref name="height"/> tall, centred.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24) =>
        Frustum("Cylinder", radius, radius, height, segments);

    /// <summary>A cone with its base circle at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24) =>
        Frustum("Cone", radius, 0f, height, segments);

    /// <summary>A truncated cone: <paramref name="bottomRadius"/> at −height/2, <paramref name="topRadius"/> at +height/2, capped.</summary>
    public static Mesh Frustum(string name, float bottomRadius, float topRadius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var hy = height * 0.5f;
        // Side normals lean by the slope so the shading follows the surface.
        var slope = (bottomRadius - topRadius) / Math.Max(height, 1e-6f);
        for (var x = 0; x <= segments; x++)
        {
            var theta = 2f * MathF.PI * x / segments;
            var dir = new Vector3(MathF.Cos(theta), 0f, -MathF.Sin(theta));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            b.AddVertex(dir * bottomRadius + new Vector3(0, -hy, 0), n);
            b.AddVertex(dir * topRadius + new Vector3(0, hy, 0), n);
        }
        for (var x = 0; x < segments; x++)
        {
            var i = x * 2;
            if (topRadius > 0f) b.AddQuad(i, i + 2, i + 3, i + 1);
            else b.AddTriangle(i, i + 2, i + 1);
        }
        Cap(b, bottomRadius, -hy, -1, segments);
        if (topRadius > 0f) Cap(b, topRadius, hy, 1, segments);
        return b.ToMesh(name);
    }

    private static void Cap(MeshBuilder b, float radius, float y, int side, int segments)
    {
        var n = new Vector3(0, side, 0);
        var centre = b.AddVertex(new Vector3(0, y, 0), n);
        var first = b.vertexCount;
        for (var x = 0; x <= segments; x++)
        {
            var theta = 2f * MathF.PI * x / segments;
            b.AddVertex(new Vector3(MathF.Cos(theta) * radius, y, -MathF.Sin(theta) * radius), n);
        }
        for (var x = 0; x < segments; x++)
            if (side > 0) b.AddTriangle(centre, first + x, first + x + 1);
            else b.AddTriangle(centre, first + x + 1, first + x);
    }

    /// <summary>A capsule along y, <paramref name="height"/> tall in total (at least 2 × radius), centred.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int rings = 8)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        var half = Math.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder();
        // Rings from the top pole to the bottom pole; the equator ring is doubled to carry the straight part.
        var total = 2 * rings + 1;
        for (var y = 0; y <= total; y++)
        {
            var top = y <= rings;
            var phi = top ? MathF.PI * 0.5f * y / rings : MathF.PI * 0.5f * (1f + (float)(y - rings - 1) / rings);
            var offset = top ? half : -half;
            for (var x = 0; x <= segments; x++)
            {
                var theta = 2f * MathF.PI * x / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius + new Vector3(0, offset, 0), n);
            }
        }
        StitchRings(b, total, segments);
        return b.ToMesh("Capsule");
    }

    /// <summary>A flat rectangle in the xz plane facing up, <paramref name="width"/> along x and <paramref name="depth"/> along z.</summary>
    public static Mesh Plane(float width, float depth)
    {
        var b = new MeshBuilder();
        var hx = width * 0.5f;
        var hz = depth * 0.5f;
        var up = Vector3.UnitY;
        var i0 = b.AddVertex(new Vector3(-hx, 0, hz), up);
        var i1 = b.AddVertex(new Vector3(hx, 0, hz), up);
        var i2 = b.AddVertex(new Vector3(hx, 0, -hz), up);
        var i3 = b.AddVertex(new Vector3(-hx, 0, -hz), up);
        b.AddQuad(i0, i1, i2, i3);
        return b.ToMesh("Plane");
    }

    /// <summary>A rectangle in the xy plane facing +z (towards a camera looking down −z).</summary>
    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        var hx = width * 0.5f;
        var hy = height * 0.5f;
        var n = Vector3.UnitZ;
        var i0 = b.AddVertex(new Vector3(-hx, -hy, 0), n);
        var i1 = b.AddVertex(new Vector3(hx, -hy, 0), n);
        var i2 = b.AddVertex(new Vector3(hx, hy, 0), n);
        var i3 = b.AddVertex(new Vector3(-hx, hy, 0), n);
        b.AddQuad(i0, i1, i2, i3);
        return b.ToMesh("Quad");
    }

    /// <summary>A ring lying in the xz plane: <paramref name="radius"/> to the tube's centre, <paramref name="tube"/> its thickness radius.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 32, int sides = 12)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new MeshBuilder();
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, -MathF.Sin(theta));
            for (var k = 0; k <= sides; k++)
            {
                var phi = 2f * MathF.PI * k / sides;
                var n = dir * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                b.AddVertex(dir * radius + n * tube, n);
            }
        }
        var stride = sides + 1;
        for (var s = 0; s < segments; s++)
            for (var k = 0; k < sides; k++)
            {
                var i0 = s * stride + k;
                b.AddQuad(i0, i0 + stride, i0 + stride + 1, i0 + 1);
            }
        return b.ToMesh("Torus");
    }
}
