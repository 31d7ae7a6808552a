/*
 * Gives the 3-D tests a stepped engine and a device that writes down what it is told to draw
 * instead of drawing it. The rig hands the device to Scene3D when it is built and takes it away on
 * disposal. Each camera pass opens a new entry in the device's frames, and the draws that follow
 * add their material's name to the latest entry. Tests therefore name the materials they want to
 * recognise.
 */
using System.Numerics;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Tests.Render3D;

/// <summary>The shared test host for 3-D tests, with a device that records what each camera was asked to draw.</summary>
internal sealed class Scene3DRig : IDisposable
{
    public readonly EngineTestHost Test = new();
    public readonly RecordingDevice Device = new();

    public Scene3DRig() => Scene3D.UseDevice(Device);

    public HeadlessBackend Backend => Test.Backend;

    public EngineHost Host => Test.Host;

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>
    /// Stands at z = 10 and looks down −z, so objects near the origin are in view. A mask of −1 has
    /// every bit set and takes all layers.
    /// </summary>
    public static Camera AddCamera(string name, int mask = -1, float depth = 0, RenderTexture? target = null)
    {
        var o = new SceneObject(name);
        o.transform.position = new Vector3(0, 0, 10);
        return o.AddComponent(new Camera { cullingMask = mask, depth = depth, targetTexture = target });
    }

    public static MeshRenderer AddBox(string name, Vector3 at, int layer = 0, Material? material = null)
    {
        var o = new SceneObject(name) { layer = layer };
        o.transform.position = at;
        return o.AddComponent(new MeshRenderer(Meshes.Box(Vector3.One), material ?? new Material(Color32.White)));
    }

    public void Dispose()
    {
        // Scene3D holds the device statically, so it has to be cleared or the next test would draw
        // into this one.
        Test.Dispose();
        Scene3D.UseDevice(null);
    }
}

/// <summary>Remembers, per frame, each camera's draws in order.</summary>
internal sealed class RecordingDevice : IRenderDevice3D
{
    /// <summary>
    /// Grows over all steps and is not emptied, so a test that wants one step has to skip the
    /// earlier entries.
    /// </summary>
    public readonly List<(Camera camera, List<string> draws)> Frames = new();
    public readonly List<string> Textures = new();

    /// <summary>
    /// Gives the camera's most recent pass and throws if it has not begun one.
    /// </summary>
    public List<string> DrawsOf(Camera camera) => Frames.Last(f => f.camera == camera).draws;

    public readonly List<(Camera camera, RectF window)> InPlace = new();

    public void BeginCamera(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RenderTexture? target) =>
        Frames.Add((camera, new List<string>()));

    public void BeginCameraInPlace(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RectF window)
    {
        InPlace.Add((camera, window));
        Frames.Add((camera, new List<string>()));
    }

    /// <summary>
    /// Belongs to the pass begun last; without one the index throws.
    /// </summary>
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world, in LightingState light) =>
        Frames[^1].draws.Add(material.name);

    public void DrawDynamic(DynamicMesh mesh, Material material) => Frames[^1].draws.Add(material.name);

    public void EndCamera()
    {
    }

    public void DrawTexture(RenderTexture texture, float x, float y, float w, float h, Color32 tint) =>
        Textures.Add($"{texture.width}x{texture.height} at {x},{y}");

    public void Release(Mesh mesh)
    {
    }

    public void Release(RenderTexture texture)
    {
    }
}
