/*
 * Checks how a camera's field of view is widened on screens taller than the design, and how scene
 * objects are rescaled to match. A fitter component computes one scale from the screen size,
 * applies it to the camera's designed field and then notifies its listener; objects with the sync
 * component subscribe to that listener through the static instance and multiply their own designed
 * scale. Components do this work when the host steps a frame, so each test sets the window size,
 * builds its objects and then steps. The static instance and log settings are shared, hence the
 * common collection.
 */
using System.Numerics;
using CropSlide.Engine.Scenes;
using CropSlide.Runtime.Camera;
using CropSlide.Runtime.Utils;

namespace CropSlide.Tests.Runtime.CameraFit;

[Collection("World")]
public sealed class SCameraAdjustTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Ends with a frame, so a fitter that already exists has reacted to the new size by the time
    /// this returns.
    /// </summary>
    private void Window(int width, int height)
    {
        _host.Backend.Width = width;
        _host.Backend.Height = height;
        _host.Step();
    }

    /// <summary>
    /// Nothing is fitted yet on return: the fitter does its work in the next frame, which leaves a
    /// test time to subscribe or to check the untouched state.
    /// </summary>
    private static (Camera cam, SCameraAdjust fit) MakeCamera(float fov = 40f, float? maxScale = null)
    {
        var obj = new SceneObject("Main Camera");
        var cam = obj.AddComponent<Camera>();
        cam.fieldOfView = fov;
        var fit = obj.AddComponent<SCameraAdjust>();
        if (maxScale != null) fit._maxScale = maxScale.Value;
        return (cam, fit);
    }

    /// <summary>
    /// The scale is height / width over the design's 1920 / 1080, held between 1 and the cap. For
    /// 720 x 1600 that is 2.2222 / 1.7778 = 1.25; 1536 x 2048 gives 0.75 and is raised to 1; 1080 x
    /// 3000 gives 1.5625 and is cut to 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1.21875f)] // a 19.5:9 phone
    [InlineData(720, 1560, 1.21875f)] // the same shape, smaller
    [InlineData(720, 1600, 1.25f)] // 2400 at 1080 wide
    [InlineData(1080, 1920, 1f)] // exactly the design
    [InlineData(540, 960, 1f)] // the desktop window, 16:9
    [InlineData(1536, 2048, 1f)] // a 3:4 tablet is wider: the design height is kept
    [InlineData(1920, 1080, 1f)] // landscape
    [InlineData(1080, 3000, 1.5f)] // taller than 2.667: capped
    [InlineData(300, 1200, 1.5f)]
    public void The_field_of_view_grows_by_the_extra_height_of_tall_screens(int width, int height, float expected)
    {
        Window(width, height);
        var (cam, fit) = MakeCamera(40f);
        Assert.Same(fit, SCameraAdjust.instance);
        Assert.Equal(40f, fit._rawFieldOfView);
        Assert.Equal(1.5f, fit._maxScale);
        Assert.False(fit.listener.isFinishScale);

        _host.Step();

        Assert.Equal(expected, fit.fixScale, 5);
        Assert.Equal(40f * expected, cam.fieldOfView, 4);
        Assert.True(fit.listener.isFinishScale);
    }

    /// <summary>
    /// The cap is applied after the floor of 1, so a cap below 1 wins: the design shape with a cap
    /// of 0.9 yields 0.9.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1.25f, 1.21875f)]
    [InlineData(1080, 2340, 1.1f, 1.1f)]
    [InlineData(1080, 1920, 0.9f, 0.9f)]
    [InlineData(0, 0, 1.5f, 1f)] // a screen of no size keeps the design height
    public void The_cap_is_the_max_scale_of_the_component(int width, int height, float maxScale, float expected) =>
        Assert.Equal(expected, SCameraAdjust.FitScale(width, height, maxScale), 5);

    [Fact]
    public void The_fit_is_logged_only_while_logging_is_on()
    {
        var lines = new List<string>();
        Util.nativeLog = lines.Add;
        Window(1080, 2340);
        MakeCamera();
        _host.Step();
        Assert.Empty(lines);

        // The first camera stays in the world, but its screen size is unchanged, so the single
        // expected line comes from the second fitter.
        SCameraAdjust.ResetStatics();
        Util.IsLog = true;
        MakeCamera();
        _host.Step();
        Assert.Equal(new[] { "CameraAdjust.fieldOfView:" + 1.21875f }, lines);
    }

    [Fact]
    public void A_resized_window_is_fitted_again_from_the_designed_field_and_notified_again()
    {
        Window(1080, 1920);
        var (cam, fit) = MakeCamera(40f);
        var obj = new SceneObject("prop");
        obj.transform.localScale = new Vector3(2f, 2f, 2f);
        obj.AddComponent<SFieldOfViewSyncScale>();
        var notified = 0;
        // Subscribed before the first fit, so the count starts with that fit rather than with an
        // immediate call.
        fit.listener.OnFieldOfViewUpdate("count", () => notified++);
        _host.Step();
        Assert.Equal((1f, 40f, 1), (fit.fixScale, cam.fieldOfView, notified));

        Window(720, 1560);
        Assert.Equal(1.21875f, fit.fixScale, 5);
        // 40 x 1.21875 = 48.75, computed from the stored designed field; starting from the current
        // field would compound with each resize.
        Assert.Equal(40f * 1.21875f, cam.fieldOfView, 4);
        Assert.Equal(new Vector3(2f * 1.21875f), obj.transform.localScale);
        Assert.Equal(2, notified);

        _host.Step(3); // the same size: nothing again
        Assert.Equal(2, notified);

        Window(1280, 720);
        Assert.Equal((1f, 40f, 3), (fit.fixScale, cam.fieldOfView, notified));
        Assert.Equal(new Vector3(2f), obj.transform.localScale);
    }

    [Fact]
    public void World_objects_are_scaled_by_the_fit_before_and_after_the_camera_started()
    {
        Window(1080, 2340);
        var early = new SceneObject("early");
        early.transform.localScale = new Vector3(2f, 1f, 0.5f);
        MakeCamera();
        var sync = early.AddComponent<SFieldOfViewSyncScale>();
        _host.Step();
        Assert.Equal(new Vector3(2f, 1f, 0.5f) * 1.21875f, early.transform.localScale);
        Assert.Equal(new Vector3(2f, 1f, 0.5f), sync._rawScale);

        // Started after the fit: scaled at once on subscribing.
        var late = new SceneObject("late");
        late.transform.localScale = new Vector3(3f, 3f, 3f);
        late.AddComponent<SFieldOfViewSyncScale>();
        _host.Step();
        Assert.Equal(new Vector3(3f, 3f, 3f) * 1.21875f, late.transform.localScale);

        // A second notification scales from the designed scale again, never on top of the last one.
        SCameraAdjust.instance!.listener.EmitEvent(0);
        Assert.Equal(new Vector3(3f, 3f, 3f) * 1.21875f, late.transform.localScale);
        Assert.Equal(new Vector3(2f, 1f, 0.5f) * 1.21875f, early.transform.localScale);
    }

    [Fact]
    public void A_destroyed_object_leaves_the_camera_listener()
    {
        Window(1080, 2340);
        var fit = MakeCamera().fit;
        var obj = new SceneObject("prop");
        obj.AddComponent<SFieldOfViewSyncScale>();
        _host.Step();
        Assert.Equal(new Vector3(1.21875f), obj.transform.localScale);
        SceneObject.Destroy(obj);
        _host.Step();

        // Puts a recognisable scale on the destroyed object: a subscription left behind would turn
        // it into 1.21875 at the next notification.
        obj.transform.localScale = Vector3.One;
        fit.listener.EmitEvent(0);
        Assert.Equal(Vector3.One, obj.transform.localScale);
    }

    [Fact]
    public void Without_a_camera_fitter_objects_keep_their_scale()
    {
        Window(1080, 2340);
        var obj = new SceneObject("prop");
        obj.transform.localScale = new Vector3(2f, 2f, 2f);
        obj.AddComponent<SFieldOfViewSyncScale>();
        _host.Step(3);
        Assert.Equal(new Vector3(2f, 2f, 2f), obj.transform.localScale);
    }

    [Fact]
    public void A_subscription_after_the_fit_is_called_at_once_and_on_later_notifications()
    {
        var listener = new SCameraAdjust.Listener();
        var calls = 0;
        listener.OnFieldOfViewUpdate(this, () => calls++);
        // A null callback is accepted here and must not break the later notification.
        listener.OnFieldOfViewUpdate("none", null);
        Assert.Equal(0, calls);
        listener.isFinishScale = true;
        var late = 0;
        listener.OnFieldOfViewUpdate("late", () => late++);
        Assert.Equal(1, late);
        listener.EmitEvent(0);
        // The late subscriber has one call more, the immediate one it got for joining after the
        // finish.
        Assert.Equal((1, 2), (calls, late));
    }
}
