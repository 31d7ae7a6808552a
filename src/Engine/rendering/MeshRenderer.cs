using System.Numerics;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's world transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>A renderer with no mesh yet (it draws nothing until given one).</summary>
    public MeshRenderer()
    {
    }

    /// <summary>A renderer drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public MeshRenderer(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        this.material = material;
    }

    /// <summary>The mesh drawn, shared with any other renderer using it; null draws nothing.</summary>
    public Mesh? mesh { get; set; }

    /// <summary>The world box around the mesh at the object's current transform (zero box without a mesh).</summary>
    public Bounds bounds => mesh == null ? default : mesh.bounds.Transformed(transform.localToWorldMatrix);

    // The world box of the last submit, kept while the mesh, its box and the object's world matrix stay the same.
    private Mesh? _boxMesh;
    private Bounds _boxLocal;
    private long _boxStamp;
    private Bounds _box;

    internal override void Submit(Camera camera, RenderList list)
    {
        if (mesh == null || material == null) return;
        var world = transform.localToWorldMatrix;
        list.AddMesh(this, mesh, material, world, WorldBox(mesh, world));
    }

    internal override void SubmitSeen(Camera camera, RenderList list, in Bounds box)
    {
        if (mesh == null || material == null) return;
        list.AddSeenMesh(this, mesh, material, transform.localToWorldMatrix, box);
    }

    internal override bool TryWorldBox(out Bounds box)
    {
        box = default;
        if (mesh == null || material == null) return false;
        // Asked of every visible renderer each frame: a still one keeps its box without its matrix being read.
        var t = transform;
        box = ReferenceEquals(_boxMesh, mesh) && t.WorldStillFrom(_boxStamp) && _boxLocal == mesh.bounds
            ? _box
            : WorldBox(mesh, t.localToWorldMatrix);
        return true;
    }

    private Bounds WorldBox(Mesh m, in Matrix4x4 world)
    {
        var stamp = transform.worldStamp;
        var local = m.bounds;
        if (_boxStamp != stamp || !ReferenceEquals(_boxMesh, m) || _boxLocal != local)
        {
            _box = local.Transformed(world);
            _boxMesh = m;
            _boxLocal = local;
            _boxStamp = stamp;
        }
        return _box;
    }
}
