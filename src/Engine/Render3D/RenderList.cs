using System.Numerics;

namespace CropSlide.Engine;

/// <summary>One thing to draw for one camera.</summary>
public struct DrawItem
{
    public Renderer renderer;
    public Mesh? mesh;
    public DynamicMesh? dynamic;
    public Material material;
    public Matrix4x4 world;
    public int queue;

    /// <summary>Squared distance from the camera to the item's centre.</summary>
    public float distance;
}

/// <summary>
/// What one camera draws this frame: the visible renderers of its layers, opaque ones by queue then nearest
/// first, blended ones by queue then farthest first. The lists are kept between frames.
/// </summary>
public sealed class RenderList
{
    // Cached delegates: sorting with an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<DrawItem> Opaque = CompareOpaque;
    private static readonly Comparison<DrawItem> Transparent = CompareTransparent;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private Vector3 _eye;

    public IReadOnlyList<DrawItem> opaque => _opaque;

    public IReadOnlyList<DrawItem> transparent => _transparent;

    public int count => _opaque.Count + _transparent.Count;

    /// <summary>Fills the list for <paramref name="camera"/> from <paramref name="renderers"/>, sorted for drawing.</summary>
    public void Collect(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        _opaque.Clear();
        _transparent.Clear();
        _eye = camera.transform.position;
        var mask = camera.cullingMask;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var layer = r.gameObject.layer;
            if ((uint)layer > 31 || (mask & (1 << layer)) == 0 || !r.isVisible) continue;
            r.Submit(camera, this);
        }
        _opaque.Sort(Opaque);
        _transparent.Sort(Transparent);
    }

    internal void AddMesh(Renderer renderer, Mesh mesh, Material material, in Matrix4x4 world, Vector3 localCentre) =>
        Add(new DrawItem
        {
            renderer = renderer, mesh = mesh, material = material, world = world, queue = material.renderQueue,
            distance = Vector3.DistanceSquared(Vector3.Transform(localCentre, world), _eye),
        });

    internal void AddDynamic(Renderer renderer, DynamicMesh mesh, Material material, Vector3 worldCentre) =>
        Add(new DrawItem
        {
            renderer = renderer, dynamic = mesh, material = material, world = Matrix4x4.Identity,
            queue = material.renderQueue, distance = Vector3.DistanceSquared(worldCentre, _eye),
        });

    private void Add(in DrawItem item)
    {
        if (item.material.transparent) _transparent.Add(item);
        else _opaque.Add(item);
    }

    private static int CompareOpaque(DrawItem a, DrawItem b) =>
        a.queue != b.queue ? a.queue.CompareTo(b.queue) : a.distance.CompareTo(b.distance);

    private static int CompareTransparent(DrawItem a, DrawItem b) =>
        a.queue != b.queue ? a.queue.CompareTo(b.queue) : b.distance.CompareTo(a.distance);
}
