/*
 * Checks the geometry that the mesh factories and the builder produce, and the rules a mesh keeps
 * about its own data. The shape theory takes each name from a table, builds the mesh through a
 * switch and walks its triangles, comparing winding, normals and bounds. Further tests measure a
 * rounded box, join a plain and a mirrored cube, carry bounds through a matrix, pass bad arrays to
 * the constructor and edit vertices in place. Vector comparisons share one helper with a fixed
 * tolerance.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;

namespace CropSlide.Tests.Render3D;

public sealed class MeshTests
{
    public static TheoryData<string, Vector3, bool> Shapes => new()
    {
        // name, expected size of the bounds, convex (every normal points away from the centre)
        { "box", new Vector3(2, 1, 3), true },
        { "rounded box", new Vector3(2, 1, 3), true },
        { "rounded box, radius past half a side", new Vector3(1, 0.4f, 1), true },
        { "sphere", new Vector3(1.5f), true },
        { "cylinder", new Vector3(1, 2, 1), true },
        { "cone", new Vector3(1, 2, 1), true },
        { "capsule", new Vector3(1, 3, 1), true },
        { "plane", new Vector3(4, 0, 2), true },
        { "quad", new Vector3(4, 2, 0), true },
        { "torus", new Vector3(2.5f, 0.5f, 2.5f), false },
    };

    /// <summary>
    /// The names must match the rows of the table, since an unknown one throws. The radius of 5 is
    /// far more than the 0.2 that is half the box's height, yet its row still expects bounds of 1 ×
    /// 0.4 × 1.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Meshes.Box(new Vector3(2, 1, 3)),
        "rounded box" => Meshes.RoundedBox(new Vector3(2, 1, 3), 0.2f, 3),
        "rounded box, radius past half a side" => Meshes.RoundedBox(new Vector3(1, 0.4f, 1), 5f, 2),
        "sphere" => Meshes.Sphere(0.75f, 16, 10),
        "cylinder" => Meshes.Cylinder(0.5f, 2f, 12),
        "cone" => Meshes.Cone(0.5f, 2f, 12),
        "capsule" => Meshes.Capsule(0.5f, 3f, 12, 4),
        "plane" => Meshes.Plane(4, 2),
        "quad" => Meshes.Quad(4, 2),
        "torus" => Meshes.Torus(1f, 0.25f, 24, 8),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_closed_indexed_triangles_wound_outward_with_the_asked_size(string name, Vector3 size, bool convex)
    {
        var mesh = Make(name);

        Assert.True(mesh.triangleCount > 0);
        Assert.All(mesh.triangles, i => Assert.InRange(i, 0, mesh.vertexCount - 1));
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.Length(), 3));
        AssertClose(size, mesh.bounds.size);
        AssertClose(Vector3.Zero, mesh.bounds.center);

        var t = mesh.triangles;
        var centre = mesh.bounds.center;
        for (var k = 0; k < t.Length; k += 3)
        {
            Vector3 a = mesh.vertices[t[k]], b = mesh.vertices[t[k + 1]], c = mesh.vertices[t[k + 2]];
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise, so its direction stands for the winding.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // a pole's sliver
            // The sum of the three corner normals is enough here, because only the sign of the dot
            // product counts.
            var smooth = mesh.normals[t[k]] + mesh.normals[t[k + 1]] + mesh.normals[t[k + 2]];
            Assert.True(Vector3.Dot(face, smooth) > 0f, $"{name}: triangle {k / 3} winds against its normals");
            // A plane or quad has its centre in its own surface, which would make this dot product
            // zero, and the inner side of a torus rightly faces the centre. Both are left to the
            // check against the normals.
            if (convex && size.X > 0 && size.Y > 0 && size.Z > 0)
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"{name}: triangle {k / 3} faces inward");
        }
    }

    [Fact]
    public void A_rounded_box_keeps_flat_faces_and_rounds_only_its_edges()
    {
        var mesh = Meshes.RoundedBox(new Vector3(2, 1, 2), 0.25f, 4);

        // Every vertex with an upward normal lies on the top face; the top face spans the box less the radius.
        var top = mesh.vertices.Where((_, i) => mesh.normals[i].Y > 0.9999f).ToArray();
        Assert.All(top, v => Assert.Equal(0.5f, v.Y, 4));
        // Half the width is 1, and less the radius of 0.25 the flat part ends at 0.75. Max throws
        // on an empty sequence, so a box without upward normals fails here too.
        Assert.Equal(0.75f, top.Max(v => v.X), 4);
        // Corner vertices sit on the sphere of the radius around the inner corner.
        var inner = new Vector3(0.75f, 0.25f, 0.75f);
        // Strictly beyond the inner corner on all three axes lies only the rounded corner;
        // vertices where an edge or a face begins are left out.
        var corner = mesh.vertices.Where(v => v.X > 0.75f && v.Y > 0.25f && v.Z > 0.75f).ToArray();
        // Assert.All passes on an empty array, so this keeps the next check from passing without a
        // vertex.
        Assert.NotEmpty(corner);
        Assert.All(corner, v => Assert.Equal(0.25f, (v - inner).Length(), 4));
    }

    [Fact]
    public void Joined_parts_keep_their_colours_and_a_mirrored_part_still_winds_outward()
    {
        var cube = Meshes.Box(Vector3.One);
        // A scale of −1 on one axis turns the winding around, so the second cube comes out inside
        // out unless its triangles are flipped as they are added. The scale stands first in the
        // product and so acts before the move.
        var joined = new MeshBuilder()
            .Add(cube, Matrix4x4.CreateTranslation(-2, 0, 0), new Color32(255, 0, 0))
            .Add(cube, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0), new Color32(0, 0, 255))
            .ToMesh("pair");

        Assert.Equal(2 * cube.vertexCount, joined.vertexCount);
        Assert.NotNull(joined.colors);
        // Parts are appended in the order of the Add calls, so the first vertex belongs to the red
        // cube and the last to the blue one.
        Assert.Equal(new Color32(255, 0, 0), joined.colors![0]);
        Assert.Equal(new Color32(0, 0, 255), joined.colors[^1]);
        // Unit cubes centred at −2 and 2 reach from −2.5 to 2.5, which is 5 across.
        AssertClose(new Vector3(5, 1, 1), joined.bounds.size);
        var t = joined.triangles;
        // Both cubes have the same number of triangles, so the second half of the indices is the
        // mirrored one, centred at x = 2.
        for (var k = t.Length / 2; k < t.Length; k += 3)
        {
            Vector3 a = joined.vertices[t[k]], b = joined.vertices[t[k + 1]], c = joined.vertices[t[k + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - new Vector3(2, 0, 0)) > 0f);
            Assert.True(Vector3.Dot(joined.normals[t[k]], (a + b + c) / 3f - new Vector3(2, 0, 0)) > 0f);
        }
    }

    [Fact]
    public void Bounds_carried_by_a_turn_scale_and_move_hold_every_carried_vertex_tightly()
    {
        var mesh = Meshes.Box(new Vector3(2, 1, 4));
        var m = Matrix4x4.CreateScale(1.5f, 1, 0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.6f, 0.3f, 1.1f) *
                Matrix4x4.CreateTranslation(3, -2, 7);

        var box = mesh.bounds.Transformed(m);

        // A box has vertices at the corners of its bounds, so the bounds of the carried vertices
        // are the tightest answer. For a sphere the carried bounds could be larger than this.
        var exact = Bounds.Of(mesh.vertices.Select(v => Vector3.Transform(v, m)).ToArray());
        AssertClose(exact.min, box.min);
        AssertClose(exact.max, box.max);
    }

    [Fact]
    public void Bad_mesh_data_is_refused()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        // The cases in turn are an index one past the last vertex, an index count that is no
        // multiple of three, fewer normals than vertices, and a negative index.
        Assert.Throws<ArgumentException>(() => new Mesh("a", v, n, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => new Mesh("b", v, n, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh("c", v, n[..2], new[] { 0, 1, 2 }));
        Assert.Throws<ArgumentException>(() => new Mesh("d", v, n, new[] { 0, -1, 2 }));
    }

    [Fact]
    public void Editing_a_mesh_in_place_moves_its_bounds_and_version()
    {
        var mesh = Meshes.Quad(1, 1);
        var before = mesh.version;
        mesh.vertices[0] = new Vector3(-3, -0.5f, 0);

        mesh.MarkChanged();

        Assert.NotEqual(before, mesh.version);
        // The quad began at x = −0.5, so −3 can only come from the edited vertex.
        Assert.Equal(-3f, mesh.bounds.min.X);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
