/*
 * Compares an engine-drawn farm scene with a flat list of the same meshes drawn by RaylibFloor3D.
 * Setup builds the scene, runs one engine frame, then copies the renderers' meshes, matrices and
 * material values into _items, so anything added to the scene must exist before that copy.
 * EngineFrame and FloorFrame each advance a counter of their own and feed it to the same Pose,
 * which keeps the two characters on the same path. Both return WindowFrameClock.resolvedAt.
 * Teardown destroys the root objects and restores the clear colour.
 */
using System.Numerics;
using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Bench;

/// <summary>
/// A large farm board in the window: 11×15 soil tiles, crops on two tiles of three, a ring of walls, a grass plane
/// and a hopping three-part character, drawn by one camera through the scene. The floor draws the same meshes,
/// in the same order, with the same shader and light, from a flat list (only the character's matrices change).
/// </summary>
internal sealed class WindowBench3D : IWindowCase
{
    private const int Columns = 11;
    private const int Rows = 15;

    private EngineHost _host = null!;
    private RaylibFloor3D _floor = null!;
    private FloorItem3D[] _items = Array.Empty<FloorItem3D>();
    /// <summary>
    /// For each character part, its index in _items and its matrix relative to the character's
    /// root; FloorFrame needs both to move the part.
    /// </summary>
    private (int item, Matrix4x4 local)[] _characterParts = Array.Empty<(int, Matrix4x4)>();
    private Matrix4x4 _view, _projection;
    private LightingState _light;
    private SceneObject _character = null!;
    /// <summary>
    /// Only objects without a parent are listed; crops and character parts hang from a listed one.
    /// </summary>
    private readonly List<SceneObject> _created = new();
    private Color32 _clear;
    /// <summary>
    /// Separate counters, because the two sides run in alternating batches: the nth frame of either
    /// shows the same pose.
    /// </summary>
    private int _engineFrame, _floorFrame;

    /// <summary>
    /// The mesh count is 0 until Setup has filled _items. Afterwards it should read 335: 165 soil,
    /// 110 crops, 56 walls, 1 grass and 3 character parts.
    /// </summary>
    public string Name => $"3-D board {Columns}×{Rows} ({_items.Length} meshes), 540×960";

    public void Setup(EngineHost host)
    {
        _host = host;
        _clear = Graphics.clearColor;
        Graphics.clearColor = new Color32(168, 214, 120);
        var sun = Root(new SceneObject("Sun"));
        sun.transform.position = new Vector3(0, 10, 0);
        sun.transform.LookAt(new Vector3(-3.5f, 0, -5));
        sun.AddComponent(new DirectionalLight { color = new Color32(255, 243, 222), intensity = 0.75f });

        var camObj = Root(new SceneObject("Main Camera"));
        camObj.transform.position = new Vector3(0, 27f, 12f);
        camObj.transform.LookAt(new Vector3(0, 0, 0.6f));
        var camera = camObj.AddComponent(new Camera { fieldOfView = 45f });

        var grass = Root(new SceneObject("Grass"));
        grass.transform.position = new Vector3(0, -0.36f, 0);
        grass.AddComponent(new MeshRenderer(Meshes.Plane(16, 20), new Material(new Color32(150, 205, 105)) { rim = 0f }));

        var soil = Meshes.RoundedBox(new Vector3(0.94f, 0.5f, 0.94f), 0.12f, 3);
        var soilMat = new Material(new Color32(176, 124, 82));
        var tilled = new Material(new Color32(150, 100, 66));
        Mesh[] crops = { Cabbage(), Wheat(), Carrot() };
        // One white material serves all three crops, since their colours are given piece by piece
        // when the meshes are built.
        var cropMat = new Material(Color32.White) { rim = 0.3f };
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                var block = Root(new SceneObject($"Soil {r},{c}"));
                // Integer division centres the board on the origin: Columns / 2 is 5 and Rows / 2
                // is 7, so x runs from -5 to 5 and z from -7 to 7.
                block.transform.position = new Vector3(c - Columns / 2, -0.25f, r - Rows / 2);
                block.AddComponent(new MeshRenderer(soil, (r + c) % 2 == 0 ? soilMat : tilled));
                var k = r * Columns + c;
                // Leaves every third tile bare, counting along the rows: 55 of the 165.
                if (k % 3 == 2) continue;
                var crop = new SceneObject($"Crop {r},{c}");
                crop.transform.SetParent(block.transform);
                crop.transform.localPosition = new Vector3(0, 0.25f, 0);
                crop.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * 0.7f);
                // Tiles k = 0 and 1 get crops[0], 3 and 4 get crops[1]; adding r shifts the
                // pattern by row, so k = 12 in row 1 gives (4 + 1) % 3 = 2, the carrot.
                crop.AddComponent(new MeshRenderer(crops[(k / 3 + r) % 3], cropMat));
            }

        var wall = Meshes.RoundedBox(new Vector3(1f, 0.7f, 0.3f), 0.06f, 2);
        var wallMat = new Material(new Color32(205, 190, 160));
        // Starts one before the first column and ends one after the last, 13 pieces a side, so the
        // ring reaches past the board's corners.
        for (var c = -1; c <= Columns; c++)
        {
            Wall(wall, wallMat, new Vector3(c - Columns / 2, 0, -Rows / 2 - 0.8f), 0);
            Wall(wall, wallMat, new Vector3(c - Columns / 2, 0, Rows / 2 + 0.8f), 0);
        }
        for (var r = 0; r < Rows; r++)
        {
            // The quarter turn lays the piece's 1-unit length along z. The sides stand at x = -5.8
            // and 5.8.
            Wall(wall, wallMat, new Vector3(-Columns / 2 - 0.8f, 0, r - Rows / 2), MathF.PI / 2);
            Wall(wall, wallMat, new Vector3(Columns / 2 + 0.8f, 0, r - Rows / 2), MathF.PI / 2);
        }

        _character = Root(new SceneObject("Farmer"));
        var body = Part("Body", Meshes.Capsule(0.22f, 0.6f, 16, 6), new Color32(80, 130, 220), new Vector3(0, 0.3f, 0));
        var head = Part("Head", Meshes.Sphere(0.2f, 20, 12), new Color32(250, 215, 180), new Vector3(0, 0.78f, 0));
        var hat = Part("Hat", Meshes.Cone(0.3f, 0.25f, 20), new Color32(240, 200, 80), new Vector3(0, 0.95f, 0));
        _character.AddComponent(new Hopper { pose = Pose });
        // This frame must come before the copy below: the draw count checked at the end of Setup
        // is read from it.
        host.Frame();

        // The floor's flat copy, in the order the scene draws opaque meshes (queue, then nearest first).
        _view = camera.viewMatrix;
        _projection = camera.projectionMatrix;
        var eye = camObj.transform.position;
        _light = Light(eye);
        _floor = new RaylibFloor3D();
        var uploaded = new Dictionary<Mesh, int>();
        var list = new List<(FloorItem3D item, float distance, int queue, MeshRenderer renderer)>();
        foreach (var renderer in Scene3D.renderers)
        {
            if (renderer is not MeshRenderer { mesh: { } mesh, material: { } mat } mr) continue;
            // Each distinct mesh is added to the floor once; items that share a mesh share its
            // index.
            if (!uploaded.TryGetValue(mesh, out var index)) uploaded[mesh] = index = _floor.Add(mesh);
            var world = mr.transform.localToWorldMatrix;
            list.Add((new FloorItem3D
            {
                mesh = index, world = world, color = mat.color, lit = mat.lit, vertexColors = mat.vertexColors, rim = mat.rim,
            }, Vector3.DistanceSquared(mesh.bounds.Transformed(world).center, eye), mat.renderQueue, mr));
        }
        // Squared distances sort like real ones. The order is settled here once and the floor
        // keeps it while the character moves.
        list.Sort((a, b) => a.queue != b.queue ? a.queue.CompareTo(b.queue) : a.distance.CompareTo(b.distance));
        _items = list.Select(x => x.item).ToArray();
        var parts = new[] { body, head, hat };
        // Indices are looked up after the sort, as they must match _items. Multiplying by the
        // root's inverse takes the root's pose out of each part's matrix, so FloorFrame can put a
        // new one in.
        _characterParts = parts.Select(p => (list.FindIndex(x => x.renderer.transform == p), p.localToWorldMatrix * InverseOf(_character.transform.localToWorldMatrix))).ToArray();
        // A mismatch means the two sides draw different amounts of work; it is only reported, and
        // the measurement goes on.
        if (Scene3D.stats.drawCalls != _items.Length)
            Console.Error.WriteLine($"warning: the scene drew {Scene3D.stats.drawCalls} meshes, the floor draws {_items.Length}");
    }

    private static Matrix4x4 InverseOf(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>
    /// Needs _character to be set, as the part is parented to it and placed in its space.
    /// </summary>
    private Transform Part(string name, Mesh mesh, Color32 color, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(_character.transform);
        o.transform.localPosition = at;
        o.AddComponent(new MeshRenderer(mesh, new Material(color) { rim = 0.45f }));
        return o.transform;
    }

    private SceneObject Root(SceneObject o)
    {
        _created.Add(o);
        return o;
    }

    private void Wall(Mesh mesh, Material mat, Vector3 at, float turn)
    {
        var o = Root(new SceneObject("Wall"));
        o.transform.position = at;
        o.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        o.AddComponent(new MeshRenderer(mesh, mat));
    }

    // The character hops along the middle row and turns as it goes.
    private static (Vector3 position, Quaternion rotation) Pose(int frame)
    {
        // Takes 60 frames as one second. At frame 60, t = 1: x = 4.5 · sin 0.8 ≈ 3.23, the hop is
        // 0.25 · |sin 6| ≈ 0.07, and the turn is 1 radian.
        var t = frame / 60f;
        var x = 4.5f * MathF.Sin(t * 0.8f);
        var hop = MathF.Abs(MathF.Sin(t * 6f)) * 0.25f;
        return (new Vector3(x, hop, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, t));
    }

    // The light the scene resolves for its one camera, from the same sun and settings.
    private static LightingState Light(Vector3 eye)
    {
        // Setup must have added the sun by now, as its direction, colour and intensity are read
        // here.
        var sun = DirectionalLight.main!;
        var amb = RenderSettings.ambientIntensity;
        // The fog's end is held at least 0.01 past its start, so the range between them can't be
        // zero or negative.
        return new LightingState(Vector3.Normalize(sun.direction), Linear(sun.color) * sun.intensity,
            Linear(RenderSettings.skyColor) * amb, Linear(RenderSettings.groundColor) * amb, eye, RenderSettings.fog,
            Linear(RenderSettings.fogColor), RenderSettings.fogStart, Math.Max(RenderSettings.fogEnd, RenderSettings.fogStart + 0.01f));
    }

    /// <summary>
    /// Only scales the bytes to 0–1, with no gamma curve: 128 becomes about 0.502. Alpha is
    /// dropped.
    /// </summary>
    private static Vector3 Linear(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f);

    public long EngineFrame()
    {
        _engineFrame++;
        // Set before the frame runs, so that Hopper's update poses the character for this frame
        // and not the last.
        Hopper.frame = _engineFrame;
        _host.Frame();
        return WindowFrameClock.resolvedAt;
    }

    public long FloorFrame()
    {
        _floorFrame++;
        var (p, q) = Pose(_floorFrame);
        // Rotation comes first, so the character turns about its own axis and is then moved into
        // place.
        var root = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
        // Only the character's entries are rewritten; the rest keep the matrices taken in Setup.
        foreach (var (item, local) in _characterParts) _items[item].world = local * root;
        _floor.Frame(_items, _view, _projection, _light, Graphics.clearColor);
        return WindowFrameClock.resolvedAt;
    }

    public void Teardown()
    {
        // Null when Setup failed before creating the floor, since the runner calls Teardown even
        // then.
        _floor?.Dispose();
        foreach (var o in _created) SceneObject.Destroy(o);
        _created.Clear();
        Graphics.clearColor = _clear;
    }

    private sealed class Hopper : Component
    {
        /// <summary>
        /// Static, so EngineFrame can set it without holding the component.
        /// </summary>
        public static int frame;
        public Func<int, (Vector3, Quaternion)> pose = null!;

        protected override void OnUpdate()
        {
            var (p, q) = pose(frame);
            transform.position = p;
            transform.localRotation = q;
        }
    }

    private static readonly Color32 Leaf = new(96, 178, 72);

    private static Mesh Cabbage()
    {
        var b = new MeshBuilder();
        b.Add(Meshes.Sphere(0.24f, 20, 12), M(new Vector3(1, 0.85f, 1), 0, new Vector3(0, 0.2f, 0)), new Color32(150, 214, 96));
        for (var i = 0; i < 5; i++)
        {
            // Spaces the five leaves 72° apart around the head.
            var a = i * MathF.Tau / 5;
            b.Add(Meshes.Sphere(0.16f, 14, 8), M(new Vector3(1.2f, 0.45f, 0.8f), a, new Vector3(MathF.Cos(a) * 0.18f, 0.1f, MathF.Sin(a) * 0.18f)), Leaf);
        }
        return b.ToMesh("Cabbage");
    }

    private static Mesh Wheat()
    {
        var b = new MeshBuilder();
        var stalk = Meshes.Cylinder(0.025f, 0.45f, 8);
        var ear = Meshes.Capsule(0.06f, 0.22f, 10, 4);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5;
            var at = new Vector3(MathF.Cos(a) * 0.14f, 0, MathF.Sin(a) * 0.14f);
            // Stalk and ear share the offset at, which keeps each ear directly above its stalk,
            // 0.28 higher.
            b.Add(stalk, M(Vector3.One, 0, at + new Vector3(0, 0.22f, 0)), new Color32(170, 200, 90));
            b.Add(ear, M(Vector3.One, 0, at + new Vector3(0, 0.5f, 0)), new Color32(245, 205, 95));
        }
        return b.ToMesh("Wheat");
    }

    private static Mesh Carrot()
    {
        var b = new MeshBuilder();
        b.Add(Meshes.Frustum("Top", 0.12f, 0.15f, 0.12f, 16), M(Vector3.One, 0, new Vector3(0, 0.06f, 0)), new Color32(250, 140, 50));
        for (var i = 0; i < 3; i++)
        {
            var a = i * MathF.Tau / 3;
            b.Add(Meshes.Capsule(0.05f, 0.34f, 8, 3), M(new Vector3(1, 1, 0.6f), a, new Vector3(MathF.Cos(a) * 0.05f, 0.3f, MathF.Sin(a) * 0.05f)), Leaf);
        }
        return b.ToMesh("Carrot");
    }

    /// <summary>
    /// Scales in the mesh's own axes, then turns, then moves. With this order a scale of 1.2 widens
    /// a leaf but doesn't stretch its 0.18 offset from the centre.
    /// </summary>
    private static Matrix4x4 M(Vector3 scale, float heading, Vector3 at) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(heading) * Matrix4x4.CreateTranslation(at);
}
