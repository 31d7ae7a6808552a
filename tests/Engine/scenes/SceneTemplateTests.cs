/*
 * Checks templates read from JSON and the objects made from them, and also the mirrored camera and
 * injected input. Library parses a JSON text into templates by name, and Instantiate turns one
 * into an object tree that the tests inspect. The world is reset before and after each test
 * because objects and input are static; the two tests that need a running host make one of their
 * own.
 */
using System.Numerics;
using System.Text.Json;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Tests.Scene;

[Collection("World")]
public sealed class SceneTemplateTests : IDisposable
{
    private readonly LogCapture _log;

    public SceneTemplateTests()
    {
        EngineTestHost.ResetWorld();
        // Captured after the reset, so the list of errors begins with what the test itself causes.
        _log = new LogCapture();
    }

    public void Dispose()
    {
        EngineTestHost.ResetWorld();
        _log.Dispose();
    }

    private static Dictionary<string, SceneTemplate> Library(string json) =>
        SceneTemplate.ReadLibrary(JsonDocument.Parse(json).RootElement);

    [Fact]
    public void A_template_makes_a_tree_with_one_shared_mesh_trail_particles_and_named_children()
    {
        // A single number for scale fills all three axes, while at needs three. In colours the
        // last two hex digits are the alpha.
        var lib = Library("""
            {"ball": {"layer": 3, "at": [1, 2, 3], "scale": 2, "color": "#FF000080",
              "parts": [{"shape": "sphere", "radius": 0.3}, {"shape": "box", "size": [1, 0.1, 1], "at": [0, -0.3, 0], "color": "#00FF00"}],
              "trail": {"alignment": "flat", "time": 0.4, "startWidth": 0.5},
              "children": [{"name": "daozi", "at": [0, -0.3, 0], "particles": {"rate": 30, "size": [0.1, 0.2]}}]}}
            """);
        var t = lib["ball"];
        var a = t.Instantiate();
        var b = t.Instantiate();

        Assert.Equal(("ball", 3, new Vector3(1, 2, 3), new Vector3(2)), (a.name, a.layer, a.transform.localPosition, a.transform.localScale));
        var ma = a.GetComponent<MeshRenderer>()!;
        // Mesh and material belong to the template and are shared by its instances, so a change to
        // either through one object would show on the others.
        Assert.Same(ma.mesh, b.GetComponent<MeshRenderer>()!.mesh);
        Assert.Same(ma.material, b.GetComponent<MeshRenderer>()!.material);
        // Both parts end up in one mesh, so its vertex count is the sum of the two shapes.
        Assert.Equal(Meshes.Sphere(0.3f, 16, 10).vertexCount + Meshes.Box(new Vector3(1, 0.1f, 1)).vertexCount, ma.mesh!.vertexCount);
        // The alpha 80 in hex is 128 of 255, which makes the material transparent.
        Assert.True(ma.material!.transparent);
        Assert.Equal(0.4f, a.GetComponent<TrailRenderer>()!.time);
        Assert.Equal(TrailAlignment.Flat, a.GetComponent<TrailRenderer>()!.alignment);
        var dust = a.transform.Find("daozi")!;
        Assert.Equal(30f, dust.gameObject.GetComponent<ParticleSystem>()!.rateOverTime);
        // A pair of numbers becomes a range from the first to the second.
        Assert.Equal(new FloatRange(0.1f, 0.2f), dust.gameObject.GetComponent<ParticleSystem>()!.startSize);
        Assert.NotSame(a.transform.Find("daozi"), b.transform.Find("daozi"));
    }

    [Fact]
    public void A_template_that_cannot_be_read_is_logged_and_left_out()
    {
        // Three entries fail for different reasons: an unknown shape, a colour that is not in hex
        // form and a vector with two numbers instead of three.
        var lib = Library("""
            {"good": {"parts": [{"shape": "cylinder", "radius": 0.2, "height": 1}]},
             "badShape": {"parts": [{"shape": "teapot"}]},
             "badColour": {"color": "red"},
             "badVector": {"at": [1, 2]}}
            """);
        _log.ExpectError("template");
        Assert.Equal(new[] { "good" }, lib.Keys);
        // One error for each bad entry, and the good one still loads: a failure does not stop the
        // rest of the library.
        Assert.Equal(3, _log.Errors.Count);
        Assert.Contains(_log.Errors, e => e.Contains("badShape") && e.Contains("teapot"));
    }

    [Fact]
    public void An_empty_template_is_an_empty_object()
    {
        // Without parts or a trail no renderer is added, and without a rotation the object keeps
        // the identity.
        var obj = Library("""{"e": {}}""")["e"].Instantiate();
        Assert.Null(obj.GetComponent<Renderer>());
        Assert.Equal(Quaternion.Identity, obj.transform.localRotation);
    }

    [Fact]
    public void A_mirrored_camera_swaps_left_and_right_on_screen_and_nothing_else()
    {
        using var test = new EngineTestHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // The camera stands behind and above the origin and looks towards +z, so its right-hand
        // side is −x.
        cam.transform.position = new Vector3(0, 5, -5);
        cam.transform.LookAt(Vector3.Zero);
        var plain = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        cam.mirrorX = true;
        var mirrored = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        Assert.True(plain.X < cam.pixelWidth / 2f, "looking along +z, +x is on the left of a plain camera");
        // Mirroring reflects x about the middle of the picture: on a width of 540, a point at 200
        // would move to 340. Height and depth stay the same.
        Assert.Equal(cam.pixelWidth - plain.X, mirrored.X, 2);
        Assert.Equal(plain.Y, mirrored.Y, 2);
        Assert.Equal(plain.Z, mirrored.Z, 3);
    }

    [Fact]
    public void Injected_input_reaches_the_frame_as_a_held_drag_with_one_down_and_one_up_edge()
    {
        using var test = new EngineTestHost();
        var host = test.Host;
        // Each call queues the input of one frame. The button is set in both of the first two, yet
        // that must give a single down edge.
        host.InjectInput(i => { i.PointerPosition = new Vector2(10, 20); i.SetButton(0, true); });
        host.InjectInput(i => { i.PointerPosition = new Vector2(30, 20); i.SetButton(0, true); });
        host.InjectInput(i => { i.PointerPosition = new Vector2(30, 20); i.SetButton(0, false); });
        var seen = new List<(bool down, bool held, bool up, Vector2 at)>();
        // The fourth frame finds the queue empty and shows that neither edge repeats.
        for (var f = 0; f < 4; f++)
        {
            host.Frame();
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), Input.mousePosition));
        }
        Assert.Equal((true, true, false, new Vector2(10, 20)), seen[0]);
        Assert.Equal((false, true, false, new Vector2(30, 20)), seen[1]);
        // In the release frame the button no longer counts as held, and the up edge is seen at the
        // last position.
        Assert.Equal((false, false, true, new Vector2(30, 20)), seen[2]);
        Assert.Equal((false, false, false), (seen[3].down, seen[3].held, seen[3].up));
        Assert.Equal(0, host.PendingInjectedFrames);
    }
}
