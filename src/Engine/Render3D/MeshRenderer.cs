namespace CropSlide.Engine;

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
        var t = transform;
        var world = t.localToWorldMatrix;
        var local = mesh.bounds;
        if (_boxStamp != t.worldStamp || !ReferenceEquals(_boxMesh, mesh) || _boxLocal != local)
        {
            _box = local.Transformed(world);
            _boxMesh = mesh;
            _boxLocal = local;
            _boxStamp = t.worldStamp;
        }
        list.AddMesh(this, mesh, material, world, _box);
    }
}
