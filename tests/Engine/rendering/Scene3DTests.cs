/*
 * Checks how Scene3D picks, orders and counts what its cameras draw, from layers and view culling
 * to draw order, render targets and the clearing of the window. Most tests place named unit boxes
 * before the rig's default camera, step once and compare the names the recording device holds for
 * that camera. Two small helpers at the end stand in for the UI: one pass that draws a texture,
 * and one canvas that notes when it is cleared. Some tests step again after a change, to show that
 * the next frame follows it.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;

namespace CropSlide.Tests.Render3D;

[Collection("World")]
public sealed class Scene3DTests : IDisposable
{
    private readonly Scene3DRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Each_camera_draws_only_the_visible_renderers_of_its_layers()
    {
        // The two masks share no layer, so an object can appear in only one of the cameras.
        var board = Scene3DRig.AddCamera("board", mask: ~(1 << 5));
        var ui = Scene3DRig.AddCamera("ui", mask: 1 << 5, depth: 1);
        var block = Scene3DRig.AddBox("block", Vector3.Zero);
        block.material!.name = "block";
        var coin = Scene3DRig.AddBox("coin", Vector3.Zero, layer: 5);
        coin.material!.name = "coin";
        var hidden = Scene3DRig.AddBox("hidden", Vector3.Zero);
        hidden.material!.name = "hidden";
        var parent = new SceneObject("parent");
        hidden.transform.SetParent(parent.transform);
        // Only the parent is switched off. The child's own state is untouched, so its absence
        // shows that the parent's counts too.
        parent.SetActive(false);
        var off = Scene3DRig.AddBox("off", Vector3.Zero);
        off.material!.name = "off";
        off.enabled = false;
        var gone = Scene3DRig.AddBox("gone", Vector3.Zero);
        gone.material!.name = "gone";
        SceneObject.Destroy(gone.gameObject);
        var bare = Scene3DRig.AddBox("bare", Vector3.Zero);
        // A renderer without a mesh has to be passed over without stopping the frame.
        bare.mesh = null;

        _rig.Step();

        Assert.Equal(new[] { "block" }, _rig.Device.DrawsOf(board));
        Assert.Equal(new[] { "coin" }, _rig.Device.DrawsOf(ui));
        Assert.Equal(2, Scene3D.stats.cameras);
        Assert.Equal(2, Scene3D.stats.drawCalls);
        // Two boxes of 12 triangles each, one per camera.
        Assert.Equal(24, Scene3D.stats.triangles);

        parent.SetActive(true);
        off.enabled = true;
        _rig.Step();

        // All three boxes stand at the origin, so names are sorted and the drawing order is left
        // out of this check.
        Assert.Equal(new[] { "block", "hidden", "off" }, _rig.Device.DrawsOf(board).Order());
        // Three boxes for the board and the coin for the other camera.
        Assert.Equal(4, Scene3D.stats.drawCalls);
    }

    [Fact]
    public void Renderers_outside_the_view_are_left_out_and_a_box_across_its_edge_is_kept()
    {
        var cam = Scene3DRig.AddCamera("cam"); // at z = 10 looking down −z, 60° tall, aspect 540:960
        cam.farClipPlane = 50f;
        Named(Scene3DRig.AddBox("ahead", Vector3.Zero), "ahead");
        Named(Scene3DRig.AddBox("behind", new Vector3(0, 0, 12)), "behind");
        // This box is about 55 units from the camera, past the far plane at 50.
        Named(Scene3DRig.AddBox("past far", new Vector3(0, 0, -45)), "past far");
        Named(Scene3DRig.AddBox("far left", new Vector3(-30, 0, 0)), "far left");
        // The view's half-width at 10 units is 10·tan 30°·0.5625 ≈ 3.25: a unit box at x = 3.6 pokes into it.
        Named(Scene3DRig.AddBox("edge", new Vector3(3.6f, 0, 0)), "edge");
        // The view's half-height at 10 units is 10·tan 30° ≈ 5.77, and the box's lower side at 6.5
        // stays above it.
        Named(Scene3DRig.AddBox("above", new Vector3(0, 7, 0)), "above");

        _rig.Step();

        Assert.Equal(new[] { "ahead", "edge" }, _rig.Device.DrawsOf(cam).Order());
    }

    [Fact]
    public void A_renderer_moved_out_of_the_view_or_given_a_larger_mesh_is_left_out_or_kept_on_the_next_frame()
    {
        var cam = Scene3DRig.AddCamera("cam"); // the view's half-width at z = 0 is about 3.25
        var holder = new SceneObject("holder");
        var box = Scene3DRig.AddBox("box", Vector3.Zero);
        Named(box, "box");
        box.transform.SetParent(holder.transform);
        _rig.Step();
        Assert.Equal(new[] { "box" }, _rig.Device.DrawsOf(cam));

        // The parent moves, not the box, so the bounds used for culling have to follow changes
        // higher up. The box now spans 7.5 to 8.5, well outside 3.25.
        holder.transform.localPosition = new Vector3(8, 0, 0);
        _rig.Step();
        Assert.Empty(_rig.Device.DrawsOf(cam));

        // Still out of view by its centre, but a mesh wide enough reaches in.
        box.mesh = Meshes.Box(new Vector3(12, 1, 1));
        // At x = 8 a mesh 12 wide spans 2 to 14, and 2 lies inside the view.
        _rig.Step();
        Assert.Equal(new[] { "box" }, _rig.Device.DrawsOf(cam));

        // Shrinking the mesh again without a move must also be noticed, or the old wide bounds
        // would keep the box in view.
        box.mesh = Meshes.Box(Vector3.One);
        _rig.Step();
        Assert.Empty(_rig.Device.DrawsOf(cam));
        holder.transform.localPosition = Vector3.Zero;
        _rig.Step();
        Assert.Equal(new[] { "box" }, _rig.Device.DrawsOf(cam));
    }

    [Fact]
    public void Lower_queues_draw_first_opaque_nearest_first_and_blended_farthest_first()
    {
        var cam = Scene3DRig.AddCamera("cam"); // at z = 10 looking down −z
        Named(Scene3DRig.AddBox("far", new Vector3(0, 0, -5)), "far");
        Named(Scene3DRig.AddBox("near", new Vector3(0, 0, 5)), "near");
        Named(Scene3DRig.AddBox("glass far", new Vector3(0, 0, -5), material: new Material(new Color32(255, 255, 255, 100))), "glass far");
        Named(Scene3DRig.AddBox("glass near", new Vector3(0, 0, 5), material: new Material(new Color32(255, 255, 255, 100))), "glass near");
        Named(Scene3DRig.AddBox("overlay", new Vector3(0, 0, -9), material: new Material { renderQueue = 3100, transparent = false }), "overlay");
        Named(Scene3DRig.AddBox("early", new Vector3(0, 0, -9), material: new Material { renderQueue = 1000 }), "early");

        _rig.Step();

        // "early" and "overlay" both stand at z = −9, so distance cannot explain why one comes
        // first and the other last; their queues do. Within the rest, the opaque pair runs near to
        // far and the glass pair far to near.
        Assert.Equal(new[] { "early", "near", "far", "glass far", "glass near", "overlay" }, _rig.Device.DrawsOf(cam));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Meshes_at_the_same_distance_draw_in_the_order_they_were_made(bool blended)
    {
        // Tiles on a circle around the view's axis lie at exactly the same distance (x² + y² = 325 × 0.25², all exact
        // in floats); two dozen of them, enough that an unstable sort would reorder them.
        var cam = Scene3DRig.AddCamera("cam");
        var near = new List<string>();
        var far = new List<string>();
        // Each pair has the same sum of squares, such as 1 + 324, 36 + 289 and 100 + 225. Six
        // pairs with four sign choices give 24 places in each ring.
        var circle = new[] { (1, 18), (18, 1), (6, 17), (17, 6), (10, 15), (15, 10) };
        foreach (var (a, b) in circle)
        foreach (var (sa, sb) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        foreach (var (z, names) in new[] { (-2, near), (-6, far) })
        {
            // The count before the box is added numbers it within its ring, as in 0@-2, so each
            // name is unique and each list keeps the order of creation.
            var name = $"{names.Count}@{z}";
            var material = blended ? new Material(new Color32(255, 255, 255, 100)) : new Material(Color32.White);
            Named(Scene3DRig.AddBox(name, new Vector3(sa * a * 0.25f, sb * b * 0.25f, z), material: material), name);
            names.Add(name);
        }

        _rig.Step();

        // Distance decides between the rings, in opposite directions for opaque and blended, while
        // within a ring only the order of creation is left.
        var expected = blended ? far.Concat(near) : near.Concat(far);
        Assert.Equal(expected, _rig.Device.DrawsOf(cam));
    }

    [Fact]
    public void Cameras_into_pictures_draw_first_then_screen_cameras_by_depth()
    {
        var late = Scene3DRig.AddCamera("late", depth: 5);
        var early = Scene3DRig.AddCamera("early", depth: -1);
        var picture = Scene3DRig.AddCamera("picture", depth: 10, target: new RenderTexture(64, 32));
        var off = Scene3DRig.AddCamera("off");
        off.enabled = false;

        _rig.Step();

        // The picture's camera has the greatest depth and still comes first, so depth orders
        // cameras only among those for the screen. The disabled camera has no entry at all.
        Assert.Equal(new[] { picture, early, late }, _rig.Device.Frames.Select(f => f.camera));
        // The aspect comes from the target, 64 / 32, and not from the window.
        Assert.Equal(2f, picture.aspect);
    }

    [Fact]
    public void The_window_is_cleared_after_the_pictures_and_before_the_screen_cameras()
    {
        Scene3DRig.AddCamera("screen");
        Scene3DRig.AddCamera("picture", target: new RenderTexture(16, 16));
        Scene3DRig.AddCamera("second picture", depth: 3, target: new RenderTexture(16, 16));
        // Shares the rig's device, so the canvas can read how many camera passes have begun when
        // Clear reaches it.
        var canvas = new ClearCounter(_rig.Device);

        // Recorded directly instead of through a step, because the test needs its own canvas in
        // the frame.
        Graphics.Record(canvas, _rig.Device);

        // One clear, after both pictures and before the screen camera. An earlier clear would read
        // 0 or 1, a later one 3, and a second would add an entry.
        Assert.Equal(new[] { 2 }, canvas.clearedAfter);
        Assert.Equal(3, _rig.Device.Frames.Count);
    }

    [Fact]
    public void A_picture_drawn_by_the_ui_reaches_the_device_and_is_counted()
    {
        var picture = new RenderTexture(128, 64);
        // The picture is drawn from a render pass, so the call comes while the frame is being
        // recorded.
        Graphics.AddPass(new PicturePass(picture));

        _rig.Step();

        // The first numbers are the texture's own size; the 100 × 50 it is drawn at is not written
        // down.
        Assert.Equal(new[] { "128x64 at 10,20" }, _rig.Device.Textures);
        Assert.Equal(1, Scene3D.stats.textureDraws);
    }

    [Fact]
    public void The_headless_world_counts_draws_without_a_device_and_counts_are_per_frame()
    {
        // Takes away the device the rig put in, so the counts have to come from Scene3D itself.
        Scene3D.UseDevice(null);
        Scene3DRig.AddCamera("cam");
        Scene3DRig.AddBox("a", Vector3.Zero);
        var b = Scene3DRig.AddBox("b", Vector3.One);

        _rig.Step(3);
        // Two boxes over three frames would give 6 if the counts were not started afresh for each
        // frame.
        Assert.Equal(2, Scene3D.stats.drawCalls);

        b.gameObject.SetActive(false);
        _rig.Step();
        Assert.Equal(1, Scene3D.stats.drawCalls);
    }

    /// <summary>
    /// The rows are a near plane at zero, a near plane beyond the far one, a field of view of zero,
    /// and all three out of range. The perspective matrix of System.Numerics throws on such values,
    /// so the camera has to bring them into range first.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 60f)]
    [InlineData(5f, 1f, 60f)]
    [InlineData(0.3f, 100f, 0f)]
    [InlineData(-1f, -1f, 400f)]
    public void A_camera_with_unusable_clip_settings_still_draws_the_frame(float near, float far, float fov)
    {
        var cam = Scene3DRig.AddCamera("cam");
        (cam.nearClipPlane, cam.farClipPlane, cam.fieldOfView) = (near, far, fov);
        Scene3DRig.AddBox("box", Vector3.Zero);

        _rig.Step();

        Assert.Equal(1, Scene3D.stats.cameras);
        // A bad projection could also pass quietly as NaN or infinity, which this rules out.
        Assert.True(float.IsFinite(cam.WorldToScreenPoint(Vector3.Zero).X));
    }

    [Fact]
    public void LookAt_points_the_forward_axis_at_the_target()
    {
        var cam = Scene3DRig.AddCamera("cam");
        cam.transform.position = new Vector3(0, 9, 6);

        cam.transform.LookAt(new Vector3(0, 0, 1));

        // Target less position is (0, 0, 1) − (0, 9, 6) = (0, −9, −5).
        var want = Vector3.Normalize(new Vector3(0, -9, -5));
        Assert.True(Vector3.Distance(want, cam.forward) < 1e-4f);
        // The direction alone leaves the roll open; this makes sure the camera is not upside down.
        Assert.True(cam.up.Y > 0f);
        // The point looked at must land in the middle of the screen, which ties the rotation to
        // the projection.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 1));
        Assert.Equal(Screen.width / 2f, centre.X, 2);
        Assert.Equal(Screen.height / 2f, centre.Y, 2);
    }

    private static void Named(MeshRenderer r, string name) => r.material!.name = name;

    /// <summary>
    /// Draws the texture at a fixed place when the frame reaches it, and leaves the given canvas
    /// alone because the texture goes to the 3-D device.
    /// </summary>
    private sealed class PicturePass(RenderTexture picture) : IRenderPass
    {
        public int Order => 0;

        public void Render(ICanvas canvas) => picture.Draw(10, 20, 100, 50, Color32.White);
    }

    // Notes how many cameras had begun when the window was cleared.
    private sealed class ClearCounter(RecordingDevice device) : ICanvas
    {
        /// <summary>
        /// One entry per clear, so the length tells how often the window was cleared and each value
        /// when.
        /// </summary>
        public readonly List<int> clearedAfter = new();

        public int Width => 540;

        public int Height => 960;

        public void Clear(Color32 color) => clearedAfter.Add(device.Frames.Count);

        /// <summary>
        /// This and the other drawing calls do nothing, since only the moment of the clear is
        /// measured.
        /// </summary>
        public void FillRect(float x, float y, float w, float h, Color32 color)
        {
        }

        public void FillRoundedRect(float x, float y, float w, float h, float radius, Color32 color)
        {
        }

        public void FillCircle(Vector2 centre, float radius, Color32 color)
        {
        }

        public void DrawText(string text, float x, float y, float size, Color32 color)
        {
        }

        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
    }
}
