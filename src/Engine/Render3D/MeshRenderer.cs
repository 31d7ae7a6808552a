namespace CropSlide.Engine;

/// <summary>Draws a mesh with a material at its object's world transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshRenderer()
    {
    }

    public MeshRenderer(Mesh mesh, Material material)
    {
        this.mesh = mesh;
        this.material = material;
    }

    public Mesh? mesh { get; set; }

    /// <summary>The world box around the mesh at the object's current transform (zero box without a mesh).</summary>
    public Bounds bounds => mesh == null ? default : mesh.bounds.Transformed(transform.localToWorldMatrix);

    internal override void Submit(Camera camera, RenderList list)
    {
        if (mesh == null || material == null) return;
        var world = transform.localToWorldMatrix;
        list.AddMesh(this, mesh, material, world, mesh.bounds.center);
    }
}
