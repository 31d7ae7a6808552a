/*
 * Checks scene loading, object hierarchy and camera projection against a test host that runs
 * frames on demand. Scenes are registered under a name with a builder, either a plain call or a
 * sequence that yields its progress, and the tests then load them and read what a Recorder
 * component heard. The transform and camera tests need no frames: they set values and compare the
 * positions worked out from them. The host is made and disposed for each test, since scenes,
 * objects and the screen size are static state.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Tests.Host;

namespace CropSlide.Tests.Scene;

[Collection("World")]
public sealed class SceneManagerTests : IDisposable
{
    private readonly EngineTestHost _test = new();

    public void Dispose() => _test.Dispose();

    private static IEnumerable<float> BuildInSteps(CropSlide.Engine.Scenes.Scene scene, int steps, List<Recorder> made)
    {
        // Each part is made before its share is yielded, so a consumer that takes one item a frame
        // builds one part a frame. With 4 steps the shares are 0.25, 0.5, 0.75 and 1.
        for (var i = 1; i <= steps; i++)
        {
            made.Add(new SceneObject("part" + i).AddComponent<Recorder>());
            yield return (float)i / steps;
        }
    }

    [Fact]
    public void Background_load_reports_progress_waits_at_ninety_percent_and_activates_when_allowed()
    {
        var made = new List<Recorder>();
        SceneManager.Register("Main", s => BuildInSteps(s, 4, made));
        var old = new SceneObject("old").AddComponent<Recorder>();
        var load = SceneManager.LoadSceneAsync("Main")!;
        // Holding activation back lets the load finish building without replacing the current
        // scene.
        load.allowSceneActivation = false;

        var progress = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            _test.Host.Frame();
            progress.Add(MathF.Round(load.progress, 3));
        }

        // The builder's share is scaled by 0.9: 0.25 becomes 0.225 and 1 becomes 0.9. From the
        // fourth frame on the load waits there for permission.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f }, progress);
        Assert.False(load.isDone);
        // The parts exist by now, but their components have heard nothing, not even their
        // creation, and the old scene is still alive.
        Assert.All(made, r => Assert.Empty(r.Calls));
        Assert.DoesNotContain("destroy", old.Calls);

        var completed = 0;
        // Subscribed while the load is still waiting, so the handler must run exactly once, in the
        // frame that activates the scene.
        load.completed += _ => completed++;
        load.allowSceneActivation = true;
        _test.Host.Frame();

        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
        Assert.Equal(1, completed);
        Assert.Equal("Main", SceneManager.activeScene.name);
        Assert.Contains("destroy", old.Calls);
        // The new components go through their whole first round within the activating frame.
        Assert.All(made, r => Assert.Equal(new[] { "create", "start", "update", "late" }, r.Calls));
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_change()
    {
        SceneManager.Register("A", _ => new SceneObject("a"));
        SceneManager.Register("B", _ => new SceneObject("b"));
        SceneManager.LoadScene("A");
        var keeper = new SceneObject("[Keeper]");
        var rec = keeper.AddComponent<Recorder>();
        // This has to come before the next load, as the object would otherwise go with scene A.
        SceneManager.DontDestroyOnLoad(keeper);

        SceneManager.LoadScene("B");
        _test.Host.Frame();

        Assert.NotNull(SceneObject.Find("[Keeper]"));
        Assert.Null(SceneObject.Find("a"));
        Assert.NotNull(SceneObject.Find("b"));
        Assert.DoesNotContain("destroy", rec.Calls);
        Assert.Contains("update", rec.Calls);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_yields_nothing()
    {
        _test.Log.ExpectError("Nowhere");

        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        // The direct load reports an unknown name by returning false, the background one by
        // returning null; neither throws.
        Assert.False(SceneManager.LoadScene("Nowhere"));
        Assert.Contains(_test.Log.Errors, e => e.Contains("Nowhere"));
    }

    [Fact]
    public void Children_follow_their_parent_and_are_found_by_path()
    {
        var parent = new SceneObject("board");
        var child = new SceneObject("tile");
        child.transform.SetParent(parent.transform);
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        child.transform.localPosition = new Vector3(1, 2, 3);

        // The parent's scale applies before its offset: 10 + 2 × 1 = 12, 2 × 2 = 4, 2 × 3 = 6.
        Assert.Equal(new Vector3(12, 4, 6), child.transform.position);
        Assert.Same(child.transform, parent.transform.Find("tile"));
        // Setting a world position goes back through the parent: (10 − 10) / 2 = 0.
        child.transform.position = new Vector3(10, 0, 0);
        Assert.Equal(Vector3.Zero, child.transform.localPosition);
        // The child is already below the parent, so this would close a loop and is refused.
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(child.transform));
    }

    [Fact]
    public void A_world_matrix_already_read_follows_every_later_change_above_it()
    {
        var root = new SceneObject("field");
        var parent = new SceneObject("row");
        var child = new SceneObject("tile");
        parent.transform.SetParent(root.transform);
        child.transform.SetParent(parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        // Reading before anything above changes means that a stored matrix would be out of date
        // from here on, so each later check shows that it is renewed.
        Assert.Equal(new Vector3(1, 0, 0), child.transform.position);

        root.transform.localPosition = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 5, 0), child.transform.position);
        // The scale in the middle triples the child's x of 1 but leaves the root's height of 5
        // alone.
        parent.transform.localScale = new Vector3(3, 3, 3);
        Assert.Equal(new Vector3(3, 5, 0), child.transform.position);
        // Half a turn about y takes x from 3 to −3. The sine of a rounded pi is not quite 0, so
        // this comparison needs a tolerance.
        root.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        AssertNear(new Vector3(-3, 5, 0), child.transform.position);

        // Moved under another parent, then the old one moves: only the new one counts.
        var other = new SceneObject("other") { transform = { localPosition = new Vector3(0, 0, 7) } };
        // SetParent keeps the local position, so the object jumps to (1, 0, 0) + (0, 0, 7).
        child.transform.SetParent(other.transform);
        Assert.Equal(new Vector3(1, 0, 7), child.transform.position);
        root.transform.localPosition = new Vector3(100, 0, 0);
        Assert.Equal(new Vector3(1, 0, 7), child.transform.position);
        // With no parent the world matrix is the local one alone.
        child.transform.SetParent(null);
        Assert.Equal(Matrix4x4.CreateTranslation(1, 0, 0), child.transform.localToWorldMatrix);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    [Fact]
    public void Camera_projects_what_it_looks_at_to_the_screen_centre_with_y_up()
    {
        Screen.width = 540;
        Screen.height = 960;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // The angle is vertical, 30° to each side of the axis. At distance 10, half the height of
        // 480 pixels spans 5.77 units, so one unit up is about 83.1 pixels and lands at 563.1.
        cam.fieldOfView = 60f;
        cam.transform.localPosition = new Vector3(0, 0, 10);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var above = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));

        // The centre is half of 540 by 960, and Z holds the distance in front of the camera, here
        // 10.
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(above.Y > centre.Y);
        Assert.True(right.X > centre.X);
        // tan(30°) × 10 world units span half the screen height.
        Assert.Equal(480f + 480f / (MathF.Tan(MathF.PI / 6) * 10f), above.Y, 1);
        Assert.Same(cam, Camera.main);
    }
}
