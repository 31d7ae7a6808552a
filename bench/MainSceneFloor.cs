using System.Numerics;
using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Bench;

/// <summary>
/// The bare raylib floor of the main scene: one frame of the game's drawings recorded from the engine (the screen
/// cameras' meshes with their matrices, light and colours, and the UI's rectangles, texts and pictures as flat
/// window-pixel entries), then drawn straight with raylib calls, 3-D first, in one frame. What the floor can't
/// draw (pictures of 3-D objects, particles, shapes it has no call for) is counted and said.
/// </summary>
internal sealed class MainSceneFloor : IDisposable
{
    private readonly RaylibFloor3D _floor3D = new();
    private readonly RaylibFloor2D _floor2D;
    private readonly List<(Matrix4x4 view, Matrix4x4 projection, LightingState light, FloorItem3D[] items)> _passes = new();
    private readonly FloorItem2D[] _items2D;

    private MainSceneFloor(Recorder device, WindowBenchUi.RecordingCanvas canvas)
    {
        var uploaded = new Dictionary<Mesh, int>();
        foreach (var pass in device.passes)
        {
            var items = pass.draws.Select(d =>
            {
                if (!uploaded.TryGetValue(d.mesh, out var index)) uploaded[d.mesh] = index = _floor3D.Add(d.mesh);
                var item = d.item;
                item.mesh = index;
                return item;
            }).ToArray();
            _passes.Add((pass.view, pass.projection, pass.light, items));
        }
        _items2D = canvas.items.ToArray();
        _floor2D = new RaylibFloor2D(canvas.pictures);
        Meshes = _passes.Sum(p => p.items.Length);
        Drawings2D = _items2D.Length;
        Missing = $"{device.pictureDraws} meshes in 3-D pictures, {device.dynamicDraws} particle/trail batches, " +
                  $"{device.textureDraws} pictures shown, {canvas.unsupported} 2-D shapes";
    }

    public int Meshes { get; }

    public int Drawings2D { get; }

    /// <summary>What the engine drew that the floor leaves out.</summary>
    public string Missing { get; }

    /// <summary>Copies what the engine would draw now (the window must be open).</summary>
    public static MainSceneFloor Record()
    {
        var device = new Recorder();
        var canvas = new WindowBenchUi.RecordingCanvas(Screen.width, Screen.height, allShapes: true);
        Graphics.Record(canvas, device);
        return new MainSceneFloor(device, canvas);
    }

    /// <summary>One whole floor frame; returns the timestamp just before the swap.</summary>
    public long Frame()
    {
        RaylibFloorFrame.Begin(Graphics.clearColor);
        foreach (var (view, projection, light, items) in _passes) _floor3D.Draw(items, view, projection, light);
        _floor2D.Draw(_items2D, 0f);
        return RaylibFloorFrame.End();
    }

    public void Dispose()
    {
        _floor3D.Dispose();
        _floor2D.Dispose();
    }

    private sealed class Recorder : IRenderDevice3D
    {
        public sealed class Pass
        {
            public Matrix4x4 view, projection;
            public LightingState light;
            public readonly List<(Mesh mesh, FloorItem3D item)> draws = new();
        }

        public readonly List<Pass> passes = new();
        public int pictureDraws, dynamicDraws, textureDraws;
        private bool _inPicture;

        public void BeginCamera(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RenderTexture? target)
        {
            _inPicture = target != null;
            if (!_inPicture) passes.Add(new Pass { view = view, projection = projection });
        }

        public void BeginCameraInPlace(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RectF window) => _inPicture = true;

        public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world, in LightingState light)
        {
            if (_inPicture)
            {
                pictureDraws++;
                return;
            }
            var pass = passes[^1];
            pass.light = light;
            pass.draws.Add((mesh, new FloorItem3D
            {
                world = world, color = material.color, lit = material.lit, vertexColors = material.vertexColors, rim = material.rim,
            }));
        }

        public void DrawDynamic(DynamicMesh mesh, Material material) => dynamicDraws++;

        public void EndCamera() => _inPicture = false;

        public void DrawTexture(RenderTexture texture, float x, float y, float w, float h, Color32 tint) => textureDraws++;

        public void Release(Mesh mesh)
        {
        }

        public void Release(RenderTexture texture)
        {
        }
    }
}
