using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Rendering;

/// <summary>
/// The 3-D layer of the frame, before the 2-D passes: every live camera draws, those with a target picture first
/// (ahead of the window's clear), then by ascending depth; each draws the visible renderers of its culling
/// mask, opaque first, then blended. Main thread only.
/// </summary>
public static class Scene3D
{
    private static readonly List<Renderer> Renderers = new();
    private static readonly List<Camera> Order = new();
    private static readonly RenderList List = new();
    private static readonly CameraOrder ByOrder = new();
    // This frame's visible renderers in registration order, and the same split by layer: visibility is the same
    // for every camera of a frame, and a picture camera of one layer then looks only at that layer's renderers.
    private static readonly List<VisibleRenderer> Visible = new();
    private static readonly List<VisibleRenderer>[] ByLayer = new List<VisibleRenderer>[32];
    private static uint _layers;
    private static IRenderDevice3D _device = NullRenderDevice3D.Instance;

    /// <summary>Counts of the last drawn frame.</summary>
    public static RenderStats3D stats { get; } = new();

    /// <summary>Every registered renderer, visible or not.</summary>
    public static IReadOnlyList<Renderer> renderers => Renderers;

    /// <summary>The backend's drawing device; a device that draws nothing when no backend installed one.</summary>
    public static IRenderDevice3D device => _device;

    /// <summary>Installs the backend's device; null goes back to drawing nothing.</summary>
    internal static void UseDevice(IRenderDevice3D? device) => _device = device ?? NullRenderDevice3D.Instance;

    internal static void Register(Renderer r)
    {
        if (!Renderers.Contains(r)) Renderers.Add(r);
    }

    internal static void Unregister(Renderer r) => Renderers.Remove(r);

    /// <summary>
    /// Draws every camera: the picture cameras, then the frame's clear on <paramref name="canvas"/>, then the
    /// screen cameras; the 2-D passes follow. A software renderer finishes the window's pending work whenever a
    /// picture target is bound, so a clear made before the pictures would be written out and read back again.
    /// </summary>
    internal static void Render(ICanvas canvas, Color32 clearColor, bool drawWindowCameras = true)
    {
        stats.Clear();
        _visibleFresh = false;
        Order.Clear();
        var cameras = Camera.allCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.enabled && !c.drawnInPlace && !c.isDestroyed && c.gameObject.activeInHierarchy) Order.Add(c);
        }
        // Insertion sort: stable, so cameras of equal depth keep their creation order.
        for (var i = 1; i < Order.Count; i++)
        {
            var c = Order[i];
            var j = i - 1;
            for (; j >= 0 && ByOrder.Compare(Order[j], c) > 0; j--) Order[j + 1] = Order[j];
            Order[j + 1] = c;
        }
        if (Order.Count == 0)
        {
            canvas.Clear(clearColor);
            return;
        }
        GatherVisible();
        var light = ResolveLight();
        var next = 0;
        for (; next < Order.Count && Order[next].targetTexture != null; next++) RenderCamera(Order[next], light);
        canvas.Clear(clearColor);
        // Under a screen that hides the window only the cameras drawing into pictures are needed.
        if (!drawWindowCameras) return;
        for (; next < Order.Count; next++) RenderCamera(Order[next], light);
    }

    /// <summary>
    /// Draws a camera marked to be drawn in place into the frame now, inside <paramref name="window"/> (window pixels,
    /// top-left origin), during the 2-D pass that shows its picture: no picture of its own, and no change of target.
    /// </summary>
    internal static void RenderInPlace(Camera camera, RectF window)
    {
        if (!camera.enabled || camera.isDestroyed || !camera.gameObject.activeInHierarchy) return;
        if (!_visibleFresh) GatherVisible();
        Collect(camera);
        var lit = ResolveLight() with { cameraPosition = camera.transform.position };
        _device.BeginCameraInPlace(camera, camera.viewMatrix, camera.projectionMatrix, window);
        stats.cameras++;
        Draw(List.opaqueItems, List.opaqueOrder, List.transparentItems, List.transparentOrder, lit);
        _device.EndCamera();
    }

    // Whether this frame's visible lists were gathered (a frame whose 3-D layer had no camera skips them).
    private static bool _visibleFresh;

    private static void GatherVisible()
    {
        _visibleFresh = true;
        Visible.Clear();
        for (var l = 0; l < ByLayer.Length; l++) ByLayer[l]?.Clear();
        _layers = 0;
        for (var i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            var layer = r.gameObject.layer;
            if ((uint)layer > 31 || !r.isVisible) continue;
            var boxed = r.TryWorldBox(out var box);
            var v = new VisibleRenderer(r, layer, boxed, box);
            Visible.Add(v);
            (ByLayer[layer] ??= new List<VisibleRenderer>()).Add(v);
            _layers |= 1u << layer;
        }
    }

    private static void RenderCamera(Camera camera, LightingState light)
    {
        Collect(camera);
        var lit = light with { cameraPosition = camera.transform.position };
        _device.BeginCamera(camera, camera.viewMatrix, camera.projectionMatrix, camera.targetTexture);
        stats.cameras++;
        Draw(List.opaqueItems, List.opaqueOrder, List.transparentItems, List.transparentOrder, lit);
        _device.EndCamera();
    }

    private static void Collect(Camera camera)
    {
        // A mask that meets one layer of this frame's renderers walks that layer's list, in the same order.
        var seen = (uint)camera.cullingMask & _layers;
        if (seen != 0 && (seen & (seen - 1)) == 0) List.CollectVisible(camera, ByLayer[System.Numerics.BitOperations.TrailingZeroCount(seen)]!);
        else List.CollectVisible(camera, Visible);
    }

    // Both lists are sorted by queue: walk them together so a lower queue always draws first, opaque before
    // blended within the same queue.
    private static void Draw(ReadOnlySpan<DrawItem> opaque, ReadOnlySpan<int> opaqueOrder, ReadOnlySpan<DrawItem> blended,
        ReadOnlySpan<int> blendedOrder, in LightingState light)
    {
        int i = 0, j = 0;
        while (i < opaque.Length || j < blended.Length)
        {
            var takeOpaque = j >= blended.Length ||
                             (i < opaque.Length && opaque[opaqueOrder[i]].queue <= blended[blendedOrder[j]].queue);
            Draw(in takeOpaque ? ref opaque[opaqueOrder[i++]] : ref blended[blendedOrder[j++]], light);
        }
    }

    private static void Draw(in DrawItem item, in LightingState light)
    {
        if (item.mesh != null)
        {
            _device.DrawMesh(item.mesh, item.material, item.world, light);
            stats.triangles += item.mesh.triangleCount;
        }
        else if (item.dynamic != null)
        {
            if (item.dynamic.indexCount == 0) return;
            _device.DrawDynamic(item.dynamic, item.material);
            stats.triangles += item.dynamic.indexCount / 3;
        }
        stats.drawCalls++;
    }

    private static LightingState ResolveLight()
    {
        var sun = DirectionalLight.main;
        var dir = sun?.direction ?? RenderSettings.defaultLightDirection;
        if (dir.LengthSquared() < 1e-8f) dir = -Vector3.UnitY;
        var sunColor = sun == null ? new Vector3(1f, 0.96f, 0.88f) : Linear(sun.color) * sun.intensity;
        var amb = RenderSettings.ambientIntensity;
        return new LightingState(Vector3.Normalize(dir), sunColor, Linear(RenderSettings.skyColor) * amb,
            Linear(RenderSettings.groundColor) * amb, Vector3.Zero, RenderSettings.fog, Linear(RenderSettings.fogColor),
            RenderSettings.fogStart, Math.Max(RenderSettings.fogEnd, RenderSettings.fogStart + 0.01f));
    }

    private static Vector3 Linear(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f);

    /// <summary>Back to an empty 3-D world with the default light; the backend's device stays.</summary>
    internal static void Reset()
    {
        Renderers.Clear();
        Visible.Clear();
        _visibleFresh = false;
        foreach (var layer in ByLayer) layer?.Clear();
        _layers = 0;
        Order.Clear();
        stats.Clear();
        DirectionalLight.ResetAll();
        ObjectPicture.ResetSlots();
        RenderSettings.Reset();
    }

    private sealed class CameraOrder : IComparer<Camera>
    {
        public int Compare(Camera? a, Camera? b)
        {
            var ta = a!.targetTexture != null;
            var tb = b!.targetTexture != null;
            if (ta != tb) return ta ? -1 : 1;
            return a.depth.CompareTo(b.depth);
        }
    }
}
