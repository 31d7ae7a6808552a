using System.Numerics;
using System.Text.Json;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;

namespace CropSlide.Engine.Scenes;

/// <summary>
/// A scene object described by data: name, layer, local transform, a mesh joined from procedural shapes with
/// one material, an optional trail and particle effect, and child templates. <see cref="Instantiate"/> makes a
/// new object tree each call; the mesh and material are built once per template and shared by every copy.
/// </summary>
public sealed class SceneTemplate
{
    private readonly List<ShapePart> _parts = new();
    private readonly List<SceneTemplate> _children = new();
    private Mesh? _mesh;
    private Material? _material;
    private JsonElement? _trail;
    private JsonElement? _particles;
    private Color32 _materialColor = Color32.White;
    private float _rim = 0.25f;
    private bool _lit = true;
    private bool _doubleSided;

    private SceneTemplate(string name) => this.name = name;

    /// <summary>Name given to every object made from this template.</summary>
    public string name { get; private set; }

    public int layer { get; private set; }

    public Vector3 localPosition { get; private set; }

    public Quaternion localRotation { get; private set; } = Quaternion.Identity;

    public Vector3 localScale { get; private set; } = Vector3.One;

    public IReadOnlyList<SceneTemplate> children => _children;

    /// <summary>The joined mesh of the template's shapes, or null when it has none.</summary>
    public Mesh? mesh => _mesh ??= BuildMesh();

    /// <summary>Makes a new object tree from this template under <paramref name="parent"/> (null: a root object).</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var obj = new SceneObject(name) { layer = layer };
        if (parent != null) obj.transform.SetParent(parent);
        obj.transform.localPosition = localPosition;
        obj.transform.localRotation = localRotation;
        obj.transform.localScale = localScale;
        if (mesh is { } m) obj.AddComponent(new MeshRenderer(m, _material ??= NewMaterial()));
        if (_trail is { } trail) obj.AddComponent(ReadTrail(trail));
        if (_particles is { } ps) obj.AddComponent(ReadParticles(ps));
        foreach (var child in _children) child.Instantiate(obj.transform);
        return obj;
    }

    private Material NewMaterial() => new(_materialColor) { name = name, rim = _rim, lit = _lit, doubleSided = _doubleSided };

    private Mesh? BuildMesh()
    {
        if (_parts.Count == 0) return null;
        var b = new MeshBuilder();
        foreach (var p in _parts) b.Add(p.Make(), p.Matrix, p.color);
        return b.ToMesh(name);
    }

    /// <summary>
    /// Reads a library of templates: a JSON object whose members are template names and values template
    /// descriptions. A description that can't be read is logged and left out; the rest are kept.
    /// </summary>
    public static Dictionary<string, SceneTemplate> ReadLibrary(JsonElement library)
    {
        var result = new Dictionary<string, SceneTemplate>(StringComparer.Ordinal);
        if (library.ValueKind != JsonValueKind.Object) return result;
        foreach (var member in library.EnumerateObject())
        {
            try
            {
                result[member.Name] = Read(member.Name, member.Value);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or KeyNotFoundException)
            {
                Log.Error($"scene template '{member.Name}' can't be read: {e.Message}");
            }
        }
        return result;
    }

    /// <summary>
    /// Reads one template. Keys: "name", "layer", "at" [x,y,z], "rot" [x,y,z] degrees, "scale" [x,y,z] or a
    /// number, "color" "#RRGGBB[AA]", "rim", "lit", "doubleSided", "parts" (shapes), "trail", "particles",
    /// "children". A shape part has "shape" (box, roundedBox, sphere, cylinder, cone, frustum, capsule, plane,
    /// torus), its size keys, its own "at", "rot", "scale" and "color". Throws on a malformed value.
    /// </summary>
    public static SceneTemplate Read(string name, JsonElement e)
    {
        var t = new SceneTemplate(Str(e, "name") ?? name)
        {
            layer = Int(e, "layer", 0),
            localPosition = Vec(e, "at", Vector3.Zero),
            localRotation = Euler(Vec(e, "rot", Vector3.Zero)),
            localScale = Scale(e, "scale"),
            _materialColor = Col(e, "color", Color32.White),
            _rim = Num(e, "rim", 0.25f),
            _lit = Bool(e, "lit", true),
            _doubleSided = Bool(e, "doubleSided", false),
        };
        if (e.TryGetProperty("parts", out var parts))
            foreach (var p in parts.EnumerateArray())
                t._parts.Add(ShapePart.Read(p));
        if (e.TryGetProperty("trail", out var trail)) t._trail = trail.Clone();
        if (e.TryGetProperty("particles", out var ps)) t._particles = ps.Clone();
        if (e.TryGetProperty("children", out var kids))
        {
            var i = 0;
            foreach (var k in kids.EnumerateArray()) t._children.Add(Read($"{name}.{i++}", k));
        }
        return t;
    }

    private static TrailRenderer ReadTrail(JsonElement e) => new()
    {
        time = Num(e, "time", 0.5f),
        startWidth = Num(e, "startWidth", 0.4f),
        endWidth = Num(e, "endWidth", 0f),
        minVertexDistance = Num(e, "minVertexDistance", 0.1f),
        startColor = Col(e, "startColor", Color32.White),
        endColor = Col(e, "endColor", Color32.White.WithAlpha(0f)),
        alignment = Str(e, "alignment") == "flat" ? TrailAlignment.Flat : TrailAlignment.View,
    };

    private static ParticleSystem ReadParticles(JsonElement e)
    {
        var ps = new ParticleSystem
        {
            duration = Num(e, "duration", 1f),
            loop = Bool(e, "loop", true),
            playOnAwake = Bool(e, "playOnAwake", true),
            rateOverTime = Num(e, "rate", 10f),
            startLifetime = Range(e, "lifetime", new FloatRange(0.6f, 1f)),
            startSpeed = Range(e, "speed", new FloatRange(1f, 2f)),
            startSize = Range(e, "size", new FloatRange(0.2f, 0.3f)),
            sizeOverLifetime = Range(e, "sizeOverLifetime", new FloatRange(1f, 1f)),
            startColor = Col(e, "color", Color32.White),
            gravityModifier = Num(e, "gravity", 0f),
            drag = Num(e, "drag", 0f),
            shapeRadius = Num(e, "radius", 0.1f),
            maxParticles = Int(e, "maxParticles", 200),
            shape = Str(e, "shape") switch
            {
                "hemisphere" => ParticleShape.Hemisphere,
                "cone" => ParticleShape.Cone,
                _ => ParticleShape.Sphere,
            },
        };
        if (Bool(e, "fade", true)) ps.colorOverLifetime = new ColorGradient((0f, Color32.White), (1f, Color32.White.WithAlpha(0f)));
        return ps;
    }

    private sealed class ShapePart
    {
        public string shape = "box";
        public Vector3 size = Vector3.One;
        public float radius = 0.5f, radius2 = 0.25f, height = 1f;
        public int segments = 16;
        public Matrix4x4 Matrix = Matrix4x4.Identity;
        public Color32? color;

        public static ShapePart Read(JsonElement e)
        {
            var p = new ShapePart
            {
                shape = Str(e, "shape") ?? "box",
                size = Vec(e, "size", Vector3.One),
                radius = Num(e, "radius", 0.5f),
                radius2 = Num(e, "radius2", 0.25f),
                height = Num(e, "height", 1f),
                segments = Int(e, "segments", 16),
                color = e.TryGetProperty("color", out _) ? Col(e, "color", Color32.White) : null,
            };
            p.Matrix = Matrix4x4.CreateScale(Scale(e, "scale")) * Matrix4x4.CreateFromQuaternion(Euler(Vec(e, "rot", Vector3.Zero))) *
                       Matrix4x4.CreateTranslation(Vec(e, "at", Vector3.Zero));
            p.Make(); // fail at read time, not at the first draw
            return p;
        }

        public Mesh Make() => shape switch
        {
            "box" => Meshes.Box(size),
            "roundedBox" => Meshes.RoundedBox(size, radius, Math.Max(1, segments / 4)),
            "sphere" => Meshes.Sphere(radius, segments, Math.Max(4, segments * 2 / 3)),
            "cylinder" => Meshes.Cylinder(radius, height, segments),
            "cone" => Meshes.Cone(radius, height, segments),
            "frustum" => Meshes.Frustum("Frustum", radius, radius2, height, segments),
            "capsule" => Meshes.Capsule(radius, height, segments, Math.Max(2, segments / 4)),
            "plane" => Meshes.Plane(size.X, size.Z),
            "torus" => Meshes.Torus(radius, radius2, segments, Math.Max(4, segments / 3)),
            _ => throw new FormatException($"unknown shape '{shape}'"),
        };
    }

    // Degrees about x, then y, then z, like a scene editor's Euler angles (z, x, y order of application).
    private static Quaternion Euler(Vector3 deg)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(deg.Y * k, deg.X * k, deg.Z * k);
    }

    private static string? Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static float Num(JsonElement e, string key, float fallback) =>
        e.TryGetProperty(key, out var v) ? v.GetSingle() : fallback;

    private static int Int(JsonElement e, string key, int fallback) =>
        e.TryGetProperty(key, out var v) ? v.GetInt32() : fallback;

    private static bool Bool(JsonElement e, string key, bool fallback) =>
        e.TryGetProperty(key, out var v) ? v.GetBoolean() : fallback;

    private static FloatRange Range(JsonElement e, string key, FloatRange fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number) return v.GetSingle();
        return new FloatRange(v[0].GetSingle(), v[1].GetSingle());
    }

    /// <summary>Reads [x, y, z]; throws on anything else.</summary>
    public static Vector3 Vec(JsonElement e, string key, Vector3 fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw new FormatException($"'{key}' needs [x, y, z]");
        return new Vector3(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle());
    }

    private static Vector3 Scale(JsonElement e, string key)
    {
        if (e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number) return new Vector3(v.GetSingle());
        return Vec(e, key, Vector3.One);
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA"; throws on anything else.</summary>
    public static Color32 Col(JsonElement e, string key, Color32 fallback)
    {
        var s = Str(e, key);
        if (s == null) return fallback;
        return Color32.TryParse(s, out var c) ? c : throw new FormatException($"'{key}' needs #RRGGBB or #RRGGBBAA");
    }
}
