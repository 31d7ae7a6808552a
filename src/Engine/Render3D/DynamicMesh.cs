/*
 * Gathers one frame's triangles: call Clear, add vertices with AddVertex, then pass the numbers it
 * returned to AddTriangle, and read the result through the three spans.
 */
using System.Numerics;

namespace CropSlide.Engine;

/// <summary>
/// Unlit, vertex-coloured triangles rebuilt every frame (trails, particles). The arrays grow and are then reused,
/// so a steady frame allocates nothing.
/// </summary>
public sealed class DynamicMesh
{
    private Vector3[] _positions = new Vector3[64];
    private Color32[] _colors = new Color32[64];
    private int[] _indices = new int[96];

    public int vertexCount { get; private set; }

    public int indexCount { get; private set; }

    /// <summary>
    /// A view of the array, not a copy. Take it after the last AddVertex, since growing moves the
    /// data to a new array.
    /// </summary>
    public ReadOnlySpan<Vector3> positions => _positions.AsSpan(0, vertexCount);

    public ReadOnlySpan<Color32> colors => _colors.AsSpan(0, vertexCount);

    public ReadOnlySpan<int> indices => _indices.AsSpan(0, indexCount);

    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
    }

    public int AddVertex(Vector3 position, Color32 color)
    {
        if (vertexCount == _positions.Length)
        {
            Array.Resize(ref _positions, _positions.Length * 2);
            Array.Resize(ref _colors, _colors.Length * 2);
        }
        _positions[vertexCount] = position;
        _colors[vertexCount] = color;
        return vertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        // Indices come in threes and the length starts at 96, so one doubling makes enough room.
        if (indexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[indexCount++] = a;
        _indices[indexCount++] = b;
        _indices[indexCount++] = c;
    }
}
