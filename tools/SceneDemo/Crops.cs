/*
 * Builds the demo's crop and coin meshes by placing simple shapes in a MeshBuilder and giving each
 * part its own colour. M makes the matrix that scales, turns and moves a part. Since the colours
 * are in the vertices, Field can draw all three crops with one white material. The crops grow
 * upwards from about y = 0, so Field can set them straight on a block's top.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;

namespace CropSlide.SceneDemo;

/// <summary>Crop and coin shapes joined from primitives, one vertex-coloured mesh each.</summary>
internal static class Crops
{
    private static readonly Color32 Leaf = new(96, 178, 72);
    private static readonly Color32 LightLeaf = new(150, 214, 96);

    public static Mesh Cabbage()
    {
        var b = new MeshBuilder();
        b.Add(Meshes.Sphere(0.24f, 20, 12), M(new Vector3(1, 0.85f, 1), Vector3.Zero, new Vector3(0, 0.2f, 0)), LightLeaf);
        for (var i = 0; i < 5; i++)
        {
            // Five leaves 72 degrees apart circle the head; leaf 0 sits at (0.18, 0.1, 0).
            var a = i * MathF.Tau / 5;
            b.Add(Meshes.Sphere(0.16f, 14, 8), M(new Vector3(1.2f, 0.45f, 0.8f), new Vector3(0.5f, a, 0),
                new Vector3(MathF.Cos(a) * 0.18f, 0.1f, MathF.Sin(a) * 0.18f)), Leaf);
        }
        return b.ToMesh("Cabbage");
    }

    public static Mesh Wheat()
    {
        var b = new MeshBuilder();
        // One stalk and one ear shape are made and added five times, with only the matrix
        // changing.
        var stalk = Meshes.Cylinder(0.025f, 0.45f, 8);
        var ear = Meshes.Capsule(0.06f, 0.22f, 10, 4);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5;
            var at = new Vector3(MathF.Cos(a) * 0.14f, 0, MathF.Sin(a) * 0.14f);
            b.Add(stalk, M(Vector3.One, Vector3.Zero, at + new Vector3(0, 0.22f, 0)), new Color32(170, 200, 90));
            b.Add(ear, M(Vector3.One, Vector3.Zero, at + new Vector3(0, 0.5f, 0)), new Color32(245, 205, 95));
        }
        return b.ToMesh("Wheat");
    }

    public static Mesh Carrot()
    {
        // Only the top of the root is modelled, as the rest would be hidden in the soil.
        var b = new MeshBuilder();
        b.Add(Meshes.Frustum("Top", 0.12f, 0.15f, 0.12f, 16), M(Vector3.One, Vector3.Zero, new Vector3(0, 0.06f, 0)), new Color32(250, 140, 50));
        for (var i = 0; i < 3; i++)
        {
            var a = i * MathF.Tau / 3;
            b.Add(Meshes.Capsule(0.05f, 0.34f, 8, 3), M(new Vector3(1, 1, 0.6f), new Vector3(0.35f, a, 0),
                new Vector3(MathF.Cos(a) * 0.05f, 0.3f, MathF.Sin(a) * 0.05f)), Leaf);
        }
        return b.ToMesh("Carrot");
    }

    public static Mesh Coin()
    {
        var b = new MeshBuilder();
        b.Add(Meshes.Cylinder(0.55f, 0.14f, 40), Matrix4x4.Identity, new Color32(250, 200, 60));
        // The inner disc is narrower but slightly thicker, so its lighter colour shows instead of
        // being buried in the outer disc.
        b.Add(Meshes.Cylinder(0.38f, 0.16f, 40), Matrix4x4.Identity, new Color32(255, 225, 110));
        return b.ToMesh("Coin");
    }

    // Scale, then turn (x tilt, y heading, z roll), then move.
    private static Matrix4x4 M(Vector3 scale, Vector3 euler, Vector3 at) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationX(euler.X) * Matrix4x4.CreateRotationZ(euler.Z) *
        Matrix4x4.CreateRotationY(euler.Y) * Matrix4x4.CreateTranslation(at);
}
