using System.Numerics;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.Rendering;

/// <summary>An axis-aligned box given by its smallest and largest corner.</summary>
public readonly record struct Bounds(Vector3 min, Vector3 max)
{
    /// <summary>The middle of the box.</summary>
    public Vector3 center => (min + max) * 0.5f;

    /// <summary>Extent along each axis.</summary>
    public Vector3 size => max - min;

    /// <summary>The box around <paramref name="points"/>; a zero box at the origin when there are none.</summary>
    public static Bounds Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        Vector3 lo = points[0], hi = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            lo = Vector3.Min(lo, points[i]);
            hi = Vector3.Max(hi, points[i]);
        }
        return new Bounds(lo, hi);
    }

    /// <summary>The world box around this local box carried by <paramref name="m"/> (row-vector convention).</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        // Centre moves with the matrix; the half-size grows by the absolute rotation-scale part.
        var c = Vector3.Transform(center, m);
        var e = (max - min) * 0.5f;
        var r = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - r, c + r);
    }
}

/// <summary>
/// Indexed triangles with a normal per vertex and optional vertex colours. Triangles wind counter-clockwise seen
/// from the side their normals point to. A mesh is uploaded to the GPU once, and again only after
/// <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices a mesh may have: GPU indices are 16-bit.</summary>
    public const int MaxVertices = 65535;

    /// <summary>Checks the arrays (matching lengths, whole triangles, indices in range, at most <see cref="MaxVertices"/>) and throws <see cref="ArgumentException"/> otherwise; the arrays are kept, not copied.</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles, Color32[]? colors = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException($"mesh '{name}': {normals.Length} normals for {vertices.Length} vertices");
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException($"mesh '{name}': {colors.Length} colours for {vertices.Length} vertices");
        if (vertices.Length > MaxVertices) throw new ArgumentException($"mesh '{name}': {vertices.Length} vertices, at most {MaxVertices}");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': {triangles.Length} indices is not whole triangles");
        foreach (var t in triangles)
            if ((uint)t >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{name}': index {t} outside {vertices.Length} vertices");
        this.name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.triangles = triangles;
        this.colors = colors;
        bounds = Bounds.Of(vertices);
    }

    /// <summary>Shown in logs and tests.</summary>
    public string name { get; }

    /// <summary>Positions in the mesh's own space; edit in place, then call <see cref="MarkChanged"/>.</summary>
    public Vector3[] vertices { get; }

    /// <summary>Unit normal of each vertex, pointing outwards.</summary>
    public Vector3[] normals { get; }

    /// <summary>Per-vertex colours, or null (the material's colour alone then).</summary>
    public Color32[]? colors { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles { get; }

    /// <summary>Number of vertices.</summary>
    public int vertexCount => vertices.Length;

    /// <summary>Number of triangles.</summary>
    public int triangleCount => triangles.Length / 3;

    /// <summary>The local box around every vertex.</summary>
    public Bounds bounds { get; private set; }

    /// <summary>Goes up each time the data changes; the backend re-uploads when it differs from its copy.</summary>
    public int version { get; private set; }

    /// <summary>The backend's GPU copy; owned by the backend.</summary>
    internal object? native;

    /// <summary>Call after editing the arrays in place: bounds are recomputed and the GPU copy refreshed on next draw.</summary>
    public void MarkChanged()
    {
        bounds = Bounds.Of(vertices);
        version++;
    }

    /// <summary>Frees the GPU copy now (it is made again if the mesh is drawn later).</summary>
    public void Release() => Scene3D.device.Release(this);

    public override string ToString() => name;
}
