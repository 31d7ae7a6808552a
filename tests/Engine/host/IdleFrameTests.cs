/*
 * Checks that the host draws a frame only when something visible has changed and otherwise keeps
 * the last one. Both classes first step a few frames until the screen settles, then make one
 * change and compare the backend's frame counters before and after. `IdleFrameTests` does this for
 * the 2D interface and the window, `IdleFrame3DTests` for 3D scenes, where the device's recorded
 * frames are compared as well. A change that fails to trigger a draw would leave an old picture on
 * the screen.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Tests.Render3D;
using CropSlide.Tests.UI;

namespace CropSlide.Tests.Host;

[Collection("World")]
public sealed class IdleFrameTests : IDisposable
{
    private readonly UiHarness _ui = new();
    private readonly UIComponent _main;
    private readonly UIButton _button;

    public IdleFrameTests()
    {
        Fixtures.LoadTest();
        _main = (UIComponent)UIPackage.CreateObject("Test", "Main")!;
        UIRoot.inst.AddChild(_main);
        _button = _main.GetChildByPath<UIButton>("node.closeButton")!;
        // Lets the draws caused by adding the view finish, so tests start from an idle screen.
        _ui.Step(3);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Returns how many frames were drawn and kept during this run alone. The counters are read
    /// before the action, so a draw caused directly by it would count too.
    /// </summary>
    private (int drawn, int kept) Run(int frames, Action? before = null)
    {
        var drawn = _ui.Backend.DrawnFrames;
        var kept = _ui.Backend.KeptFrames;
        before?.Invoke();
        _ui.Step(frames);
        return (_ui.Backend.DrawnFrames - drawn, _ui.Backend.KeptFrames - kept);
    }

    [Fact]
    public void An_unchanged_screen_is_shown_again_without_drawing_until_the_idle_redraw()
    {
        Assert.Equal((0, 50), Run(50));
        Assert.Equal(_ui.Backend.KeptFrames, _ui.Host.KeptFrames);
        Assert.Equal(_ui.Backend.DrawnFrames, _ui.Host.DrawnFrames);
        // The kept frame is the screen as it stands: the canvas still holds every call of it.
        Assert.Contains("OK", _ui.Backend.Canvas.Texts);

        // After a second without drawing the screen is drawn once anyway (a window uncovered, say).
        Assert.Equal(1, Run(20).drawn);
        // The idle redraw starts the wait afresh, so the next 30 frames are kept again.
        Assert.Equal((0, 30), Run(30));
    }

    [Fact]
    public void A_running_tween_draws_every_frame_and_the_screen_settles_when_it_ends()
    {
        var dot = _main.GetChild("dot")!;
        // The tween lasts 0.5 s, which at 60 frames a second is 30 frames, and each of them moves
        // the dot.
        var (drawn, kept) = Run(30, () => UITween.Move(dot, new Vector2(400, 1000), 0.5f));
        Assert.Equal((30, 0), (drawn, kept));

        // A few spare frames let the tween finish and its last position be drawn before idleness
        // is measured.
        _ui.Step(5);
        Assert.Equal((0, 20), Run(20));
        Assert.Equal(400f, dot.x);
    }

    [Fact]
    public void A_press_that_changes_a_button_draws_and_holding_still_goes_idle_again()
    {
        var clicks = 0;
        _button.onClick += _ => clicks++;
        // The pointer is moved and left to settle first, so that the draw counted below comes from
        // the press and not from the pointer's arrival.
        _ui.MoveTo(UiHarness.CentreOf(_button));
        _ui.Step(5);

        Assert.True(Run(1, () => _ui.Test.Press()).drawn == 1, "the press darkens the button");
        _ui.Step(3);
        // A held button looks the same from frame to frame, so holding alone must not draw.
        Assert.Equal((0, 10), Run(10));
        Assert.Equal(1, Run(1, () => _ui.Test.Press(false)).drawn);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_click_that_only_runs_game_code_is_still_seen_on_the_frame_it_lands()
    {
        // Nothing on screen changes until the handler does; the frame after the click draws its result.
        var label = (UIText)_main.GetChild("caption")!;
        _button.onClick += _ => label.text = "clicked";
        _ui.MoveTo(UiHarness.CentreOf(_button));
        _ui.Step(5);
        _ui.Down();
        _ui.Step(5);

        // The release itself may redraw the button, so the count alone proves little. The text
        // check below shows that the handler ran before this same frame was drawn.
        Assert.Equal(1, Run(1, () => _ui.Test.Press(false)).drawn);
        Assert.Contains("clicked", _ui.Backend.Canvas.Texts);
    }

    [Theory]
    [InlineData("resize")]
    [InlineData("focus")]
    [InlineData("screenshot")]
    [InlineData("text")]
    [InlineData("hide")]
    public void A_change_of_the_window_or_the_screen_draws_the_next_frame(string change)
    {
        // Confirms that the screen is idle, so the one draw below can only come from the change.
        Assert.Equal(0, Run(5).drawn);
        // The names are those of the data rows above; the last arm serves "hide".
        Action act = change switch
        {
            "resize" => () => (_ui.Backend.Width, _ui.Backend.Height) = (1080, 1920),
            "focus" => () => _ui.Backend.IsFocused = false,
            "screenshot" => () => _ui.Host.CaptureScreenshot(Path.Combine(Path.GetTempPath(), "idle-shot.png")),
            "text" => () => ((UIText)_main.GetChild("caption")!).text = "changed",
            _ => () => _main.GetChild("dot")!.visible = false,
        };
        Assert.Equal(1, Run(1, act).drawn);
        // The redraw must use the new size, not stretch or repeat the old picture.
        if (change == "resize") Assert.Equal(1080, _ui.Backend.Canvas.Width);
    }

    [Fact]
    public void With_keeping_off_every_frame_is_drawn()
    {
        // Switches the saving off altogether, so even an unchanged screen is drawn each frame.
        _ui.Host.KeepIdleFrames = false;
        Assert.Equal((20, 0), Run(20));
    }
}

[Collection("World")]
public sealed class IdleFrame3DTests : IDisposable
{
    private readonly Scene3DRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("move")]
    [InlineData("colour")]
    [InlineData("mesh")]
    [InlineData("camera")]
    [InlineData("light")]
    [InlineData("picture")]
    [InlineData("released")]
    public void A_change_in_the_3D_scene_draws_and_an_unchanged_one_does_not(string change)
    {
        var camera = Scene3DRig.AddCamera("main");
        var box = Scene3DRig.AddBox("box", Vector3.Zero);
        var picture = new RenderTexture(64, 64);
        // This camera draws into the texture and not to the window, so the "picture" case checks
        // that a change seen only there still causes a draw.
        var pictureCamera = Scene3DRig.AddCamera("picture", target: picture);
        var inPicture = Scene3DRig.AddBox("in picture", new Vector3(0, 0, -50));
        // Uses up the draws caused by building the scene; the counts taken next are the baseline
        // for both halves of the test.
        _rig.Step(4);
        var drawn = _rig.Backend.DrawnFrames;
        var frames = _rig.Device.Frames.Count;
        // Without a change, neither the backend nor the 3D device may be given work.
        _rig.Step(5);
        Assert.Equal(drawn, _rig.Backend.DrawnFrames);
        Assert.Equal(frames, _rig.Device.Frames.Count);

        Action act = change switch
        {
            "move" => () => box.transform.position = new Vector3(0.5f, 0, 0),
            "colour" => () => box.material!.color = new Color32(200, 10, 10),
            "mesh" => () => box.mesh!.MarkChanged(),
            "camera" => () => camera.backgroundColor = new Color32(1, 2, 3),
            "light" => () => RenderSettings.ambientIntensity = 0.3f,
            "picture" => () => pictureCamera.transform.position = new Vector3(0, 1, 10),
            _ => () => picture.Release(),
        };
        act();
        _rig.Step();

        // Exactly one frame was stepped, so one more draw is expected.
        Assert.Equal(drawn + 1, _rig.Backend.DrawnFrames);
        Assert.True(_rig.Device.Frames.Count > frames, "the device was asked to draw again");
        Assert.NotNull(inPicture);
    }

    /// <summary>
    /// Points of the trail live for 0.5 s, or 30 frames at 60 a second. The runner moves for 10
    /// frames and then stands for 20, while the newest points are still fading. The next 30 frames
    /// take the last of them past their age, and drawing stops.
    /// </summary>
    [Fact]
    public void A_trail_keeps_drawing_while_it_fades_and_stops_once_it_is_gone()
    {
        Scene3DRig.AddCamera("main");
        var o = new SceneObject("runner");
        var trail = o.AddComponent(new TrailRenderer { time = 0.5f });
        _rig.Step(4);
        // A trail whose object has not moved has nothing to fade, so it must not keep the screen
        // busy.
        Assert.Equal(0, Steps(5));

        for (var i = 1; i <= 10; i++)
        {
            o.transform.position = new Vector3(i * 0.5f, 0, 0);
            Assert.Equal(1, Steps(1));
        }
        // Standing still, the ribbon still ages and fades: every frame of that is drawn.
        Assert.Equal(20, Steps(20));
        _rig.Step(30);
        // With no points left, there is no ribbon whose ageing could call for a draw.
        Assert.Equal(0, trail.positionCount);
        Assert.Equal(0, Steps(10));
    }

    /// <summary>
    /// Counts the frames drawn while stepping, so a result equal to `frames` means that none was
    /// kept.
    /// </summary>
    private int Steps(int frames)
    {
        var drawn = _rig.Backend.DrawnFrames;
        _rig.Step(frames);
        return _rig.Backend.DrawnFrames - drawn;
    }
}
