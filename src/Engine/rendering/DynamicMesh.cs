using System.Numerics;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.Rendering;

/// <summary>
/// Unlit, vertex-coloured triangles rebuilt every frame (trails, particles). The arrays grow and are then reused,
/// so a steady frame allocates nothing.
/// </summary>
public sealed class DynamicMesh
{
    private Vector3[] _positions = new Vector3[64];
    private Color32[] _colors = new Color32[64];
    private int[] _indices = new int[96];

    private Vector3 _min;
    private Vector3 _max;

    /// <summary>Vertices added since the last <see cref="Clear"/>.</summary>
    public int vertexCount { get; private set; }

    /// <summary>The box around the vertices added since the last <see cref="Clear"/>.</summary>
    public Bounds bounds => new(_min, _max);

    /// <summary>Indices added since the last <see cref="Clear"/>, three per triangle.</summary>
    public int indexCount { get; private set; }

    /// <summary>World positions of the vertices.</summary>
    public ReadOnlySpan<Vector3> positions => _positions.AsSpan(0, vertexCount);

    /// <summary>Colour of each vertex, alpha included.</summary>
    public ReadOnlySpan<Color32> colors => _colors.AsSpan(0, vertexCount);

    /// <summary>Three vertex indices per triangle.</summary>
    public ReadOnlySpan<int> indices => _indices.AsSpan(0, indexCount);

    /// <summary>Empties the mesh, keeping its arrays for the next build.</summary>
    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Color32 color)
    {
        if (vertexCount == _positions.Length)
        {
            Array.Resize(ref _positions, _positions.Length * 2);
            Array.Resize(ref _colors, _colors.Length * 2);
        }
        if (vertexCount == 0)
        {
            _min = position;
            _max = position;
        }
        else
        {
            _min = Vector3.Min(_min, position);
            _max = Vector3.Max(_max, position);
        }
        _positions[vertexCount] = position;
        _colors[vertexCount] = color;
        return vertexCount++;
    }

    /// <summary>Adds a triangle of three vertex indices (culling is off for these meshes, so either winding shows).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (indexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[indexCount++] = a;
        _indices[indexCount++] = b;
        _indices[indexCount++] = c;
    }
}
