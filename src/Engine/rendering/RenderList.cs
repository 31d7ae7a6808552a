using System.Numerics;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Rendering;

/// <summary>One thing to draw for one camera.</summary>
public struct DrawItem
{
    /// <summary>The renderer that asked for the draw.</summary>
    public Renderer renderer;
    /// <summary>The mesh of a mesh draw, or null.</summary>
    public Mesh? mesh;
    /// <summary>The rebuilt triangles of a trail or particle draw, or null.</summary>
    public DynamicMesh? dynamic;
    /// <summary>How it is shaded.</summary>
    public Material material;
    /// <summary>Mesh-to-world matrix (identity for dynamic meshes, which are in world space).</summary>
    public Matrix4x4 world;
    /// <summary>The material's render queue at collection.</summary>
    public int queue;

    /// <summary>Squared distance from the camera to the item's centre.</summary>
    public float distance;
}

/// <summary>A renderer visible this frame, its layer (0 to 31) and, when <see cref="boxed"/>, the world box of what it draws.</summary>
internal readonly struct VisibleRenderer(Renderer renderer, int layer, bool boxed, Bounds box)
{
    public readonly Renderer renderer = renderer;
    public readonly int layer = layer;
    public readonly bool boxed = boxed;
    public readonly Bounds box = box;
}

/// <summary>
/// What one camera draws this frame: the visible renderers of its layers whose bounds meet its view, opaque ones
/// by queue then nearest first, blended ones by queue then farthest first. The lists are kept between frames.
/// </summary>
public sealed class RenderList
{
    // Cached delegates: sorting with an IComparer would wrap it in a new delegate on every call.
    // Bound to an instance: a delegate of a static method goes through a shuffle stub on every call.
    private static readonly Comparison<SortKey> Opaque = KeyOrder.Instance.CompareOpaque;
    private static readonly Comparison<SortKey> Transparent = KeyOrder.Instance.CompareTransparent;
    // The items stay where they were collected and an order of indices is sorted: through small keys rather than
    // moving items of 100-odd bytes at every swap. The keys go through the same sort with the same comparisons, so
    // the order comes out as sorting the items would give it.
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private int[] _opaqueOrder = new int[64];
    private int[] _transparentOrder = new int[16];
    private SortKey[] _keys = new SortKey[64];
    private UInt128[] _packed = new UInt128[64];
    private readonly Vector4[] _planes = new Vector4[6];
    private Vector3 _eye;

    /// <summary>Items left out because their bounds lay outside the camera's view, in the last collect.</summary>
    public int culled { get; private set; }

    /// <summary>Opaque items in drawing order (a copy).</summary>
    public IReadOnlyList<DrawItem> opaque => InOrder(_opaque, _opaqueOrder);

    /// <summary>Blended items in drawing order (a copy).</summary>
    public IReadOnlyList<DrawItem> transparent => InOrder(_transparent, _transparentOrder);

    /// <summary>Opaque items as collected; <see cref="opaqueOrder"/> gives the drawing order.</summary>
    internal ReadOnlySpan<DrawItem> opaqueItems => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_opaque);

    internal ReadOnlySpan<int> opaqueOrder => _opaqueOrder.AsSpan(0, _opaque.Count);

    /// <summary>Blended items as collected; <see cref="transparentOrder"/> gives the drawing order.</summary>
    internal ReadOnlySpan<DrawItem> transparentItems => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transparent);

    internal ReadOnlySpan<int> transparentOrder => _transparentOrder.AsSpan(0, _transparent.Count);

    /// <summary>All items collected.</summary>
    public int count => _opaque.Count + _transparent.Count;

    /// <summary>Fills the list for <paramref name="camera"/> from <paramref name="renderers"/>, sorted for drawing.</summary>
    public void Collect(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        Begin(camera);
        var mask = camera.cullingMask;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var layer = r.gameObject.layer;
            if ((uint)layer > 31 || (mask & (1 << layer)) == 0 || !r.isVisible) continue;
            r.Submit(camera, this);
        }
        End();
    }

    /// <summary>As <see cref="Collect"/>, from this frame's visible renderers with their layers and world boxes.</summary>
    internal void CollectVisible(Camera camera, List<VisibleRenderer> visible)
    {
        Begin(camera);
        var mask = camera.cullingMask;
        foreach (ref readonly var v in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(visible))
        {
            if ((mask & (1 << v.layer)) == 0) continue;
            // What Submit would find outside the view anyway, without the call.
            if (!v.boxed) v.renderer.Submit(camera, this);
            else if (Visible(in v.box)) v.renderer.SubmitSeen(camera, this, in v.box);
            else culled++;
        }
        End();
    }

    private void Begin(Camera camera)
    {
        _opaque.Clear();
        _transparent.Clear();
        culled = 0;
        _eye = camera.transform.position;
        SetFrustum(camera.viewMatrix * camera.projectionMatrix);
    }

    private void End()
    {
        Sort(_opaque, ref _opaqueOrder, Opaque);
        Sort(_transparent, ref _transparentOrder, Transparent);
    }

    private void Sort(List<DrawItem> items, ref int[] order, Comparison<SortKey> comparison)
    {
        var n = items.Count;
        if (order.Length < n) order = new int[Math.Max(n, order.Length * 2)];
        if (n < 2)
        {
            if (n == 1) order[0] = 0;
            return;
        }
        var collected = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        if (Pack(collected, comparison == Transparent))
        {
            var packed = _packed.AsSpan(0, n);
            packed.Sort();
            for (var i = 0; i < n; i++) order[i] = (int)(uint)packed[i];
            return;
        }
        if (_keys.Length < n) _keys = new SortKey[Math.Max(n, _keys.Length * 2)];
        for (var i = 0; i < n; i++) _keys[i] = new SortKey(collected[i].queue, collected[i].distance, i);
        var keys = _keys.AsSpan(0, n);
        keys.Sort(comparison);
        for (var i = 0; i < n; i++) order[i] = keys[i].index;
    }

    // Queue, distance and the collection index packed into one number that orders as the comparison does, for a sort
    // with no delegate; the index in the low bits keeps equals in the order they were collected. False for a distance
    // that is not a plain non-negative number, which the comparison sort then orders.
    private bool Pack(ReadOnlySpan<DrawItem> items, bool farthestFirst)
    {
        var n = items.Length;
        if (_packed.Length < n) _packed = new UInt128[Math.Max(n, _packed.Length * 2)];
        var packed = _packed.AsSpan(0, n);
        for (var i = 0; i < n; i++)
        {
            var d = items[i].distance;
            if (!(d >= 0f)) return false;
            // Zero of either sign compares equal, so both pack as one.
            var bits = d == 0f ? 0u : BitConverter.SingleToUInt32Bits(d);
            if (farthestFirst) bits = ~bits;
            var key = ((ulong)(uint)(items[i].queue ^ int.MinValue) << 32) | bits;
            packed[i] = ((UInt128)key << 32) | (uint)i;
        }
        return true;
    }

    private static List<DrawItem> InOrder(List<DrawItem> items, int[] order)
    {
        var list = new List<DrawItem>(items.Count);
        for (var i = 0; i < items.Count; i++) list.Add(items[order[i]]);
        return list;
    }

    /// <summary>A mesh at <paramref name="world"/>, whose world box <paramref name="box"/> the caller has worked out.</summary>
    internal void AddMesh(Renderer renderer, Mesh mesh, Material material, in Matrix4x4 world, in Bounds box)
    {
        if (!Visible(box))
        {
            culled++;
            return;
        }
        AddSeenMesh(renderer, mesh, material, world, box);
    }

    /// <summary>A mesh whose world box this camera's view has already been found to meet.</summary>
    internal void AddSeenMesh(Renderer renderer, Mesh mesh, Material material, in Matrix4x4 world, in Bounds box)
    {
        Add(new DrawItem
        {
            renderer = renderer, mesh = mesh, material = material, world = world, queue = material.renderQueue,
            distance = Vector3.DistanceSquared(box.center, _eye),
        });
    }

    internal void AddDynamic(Renderer renderer, DynamicMesh mesh, Material material)
    {
        if (!Visible(mesh.bounds))
        {
            culled++;
            return;
        }
        Add(new DrawItem
        {
            renderer = renderer, dynamic = mesh, material = material, world = Matrix4x4.Identity,
            queue = material.renderQueue, distance = Vector3.DistanceSquared(mesh.bounds.center, _eye),
        });
    }

    /// <summary>
    /// True, and counted as culled, when <paramref name="box"/> lies outside the view: a dynamic mesh that would be
    /// built inside it need not be built for this camera.
    /// </summary>
    internal bool CullDynamic(in Bounds box)
    {
        if (Visible(box)) return false;
        culled++;
        return true;
    }

    // The six planes of clip space (0 ≤ z ≤ w, as System.Numerics projects), each as (normal, d) facing inward.
    private void SetFrustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c3;
        _planes[5] = c4 - c3;
    }

    private bool Visible(in Bounds box)
    {
        // Read once: a picture camera tests every box of its layer each frame.
        var min = box.min;
        var max = box.max;
        var planes = _planes;
        for (var i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            // The box corner farthest along the plane's normal; if even it is outside, the whole box is.
            var x = p.X >= 0 ? max.X : min.X;
            var y = p.Y >= 0 ? max.Y : min.Y;
            var z = p.Z >= 0 ? max.Z : min.Z;
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0f) return false;
        }
        return true;
    }

    private void Add(in DrawItem item)
    {
        if (item.material.transparent) _transparent.Add(item);
        else _opaque.Add(item);
    }

    private readonly struct SortKey(int queue, float distance, int index)
    {
        public readonly int queue = queue;
        public readonly float distance = distance;
        public readonly int index = index;
    }

    private sealed class KeyOrder
    {
        public static readonly KeyOrder Instance = new();

        // Equals keep the order they were collected in, as the packed sort keeps them.
        public int CompareOpaque(SortKey a, SortKey b) =>
            a.queue != b.queue ? a.queue.CompareTo(b.queue)
            : a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.index.CompareTo(b.index);

        public int CompareTransparent(SortKey a, SortKey b) =>
            a.queue != b.queue ? a.queue.CompareTo(b.queue)
            : b.distance != a.distance ? b.distance.CompareTo(a.distance) : a.index.CompareTo(b.index);
    }
}
