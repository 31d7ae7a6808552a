using System.Numerics;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Bench;

/// <summary>
/// One headless frame of a level-sized board: 150 block renderers over two cameras (one into a picture), a trail
/// and a dust effect on a moving ball. The 3-D layer should allocate nothing once warm.
/// </summary>
public sealed class BoardFrameBench : IBenchCase
{
    private EngineHost? _host;
    private SceneObject? _ball;
    private float _t;

    public string Name => "EngineHost.Frame, 3-D board (150 blocks, 2 cameras, trail, dust)";

    public string Group => "Render3D";

    public void Setup()
    {
        EngineHost.ResetWorld();
        Log.ConsoleEnabled = false;
        _host = new EngineHost(new HeadlessBackend());
        _host.Start();
        var block = Meshes.RoundedBox(new Vector3(0.9f, 0.5f, 0.9f), 0.1f, 3);
        var soil = new Material(new Color32(176, 124, 82));
        for (var r = 0; r < 15; r++)
            for (var c = 0; c < 10; c++)
            {
                var o = new SceneObject("block");
                o.transform.position = new Vector3(c, 0, r);
                o.AddComponent(new MeshRenderer(block, soil));
            }
        var cam = new SceneObject("cam");
        cam.transform.position = new Vector3(5, 12, -4);
        cam.transform.LookAt(new Vector3(5, 0, 7));
        cam.AddComponent(new Camera { cullingMask = ~(1 << 5) });
        var coin = new SceneObject("coin") { layer = 5 };
        coin.AddComponent(new MeshRenderer(Meshes.Cylinder(0.5f, 0.1f), new Material(new Color32(250, 200, 60))));
        var picture = new SceneObject("picture cam");
        picture.transform.position = new Vector3(0, 0, 3);
        picture.AddComponent(new Camera { cullingMask = 1 << 5, targetTexture = new RenderTexture(128, 128) });
        _ball = new SceneObject("ball");
        _ball.AddComponent(new MeshRenderer(Meshes.Sphere(0.4f), new Material(new Color32(250, 110, 120))));
        _ball.AddComponent(new TrailRenderer { time = 0.5f, minVertexDistance = 0.05f });
        var dust = new SceneObject("daozi");
        dust.transform.SetParent(_ball.transform);
        dust.AddComponent(new ParticleSystem { rateOverTime = 40, maxParticles = 64 });
    }

    public void Run()
    {
        // Back and forth along a row, so the trail and the dust keep a steady size.
        _t += 1f / 60f;
        _ball!.transform.position = new Vector3(5f + 4f * MathF.Sin(_t * 2f), 0.4f, 7f);
        _host!.Frame();
    }

    public void Teardown()
    {
        _host?.Shutdown();
        EngineHost.ResetWorld();
    }
}
