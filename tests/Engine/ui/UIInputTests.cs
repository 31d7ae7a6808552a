/*
 * Drives the UI with simulated mouse and touch input and checks what is hit, which events are
 * raised and how often. The constructor loads the fixtures, puts Main under UIRoot.inst and hooks
 * a click counter to its close button, which many of the tests read. Tests move, press and release
 * through the harness, in UI coordinates, and then look at the counter, an event log or the
 * button's state. The root is shared static state, so Dispose ends the harness after every test.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.UI;

namespace CropSlide.Tests.UI;

[Collection("World")]
public sealed class UIInputTests : IDisposable
{
    private readonly UiHarness _ui = new();
    private readonly UIComponent _main;
    private readonly UIButton _close;
    private int _clicks;

    public UIInputTests()
    {
        Fixtures.LoadTest();
        _main = (UIComponent)UIPackage.CreateObject("Test", "Main")!;
        UIRoot.inst.AddChild(_main);
        _close = _main.GetChildByPath<UIButton>("node.closeButton")!;
        // Registered before any handler a test adds, so it runs first and counts a click even when
        // a later handler throws.
        _close.onClick += _ => _clicks++;
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Hit_testing_stops_at_touchable_opaque_objects_and_passes_through_elsewhere()
    {
        var panel = (UIComponent)_main.GetChild("node")!;
        var frame = panel.GetChild("frame")!;
        var overButton = UiHarness.CentreOf(_close);
        var overFrame = new Vector2(150, 250);
        var empty = new Vector2(900, 100);

        // The button's title is the top object there; events bubble to the button.
        var hit = UIRoot.inst.HitTest(overButton);
        Assert.NotNull(hit);
        Assert.Same(_close, hit!.container);
        Assert.Same(frame, UIRoot.inst.HitTest(overFrame));
        // Main is not opaque: between its children touches reach the scene.
        Assert.Null(UIRoot.inst.HitTest(empty));

        // Takes the objects under the point away one by one: without the frame the panel catches
        // the touch, and once the panel is not opaque nothing does, though its button is still
        // hit.
        frame.touchable = false;
        Assert.Same(panel, UIRoot.inst.HitTest(overFrame)); // the opaque panel still catches it
        panel.opaque = false;
        Assert.Null(UIRoot.inst.HitTest(overFrame));
        Assert.NotNull(UIRoot.inst.HitTest(overButton));

        // An untouchable container takes its whole subtree out of hit testing, the button
        // included.
        panel.touchable = false;
        Assert.Null(UIRoot.inst.HitTest(overButton));
    }

    [Fact]
    public void Pointer_over_ui_follows_the_engine_pointer_with_y_up()
    {
        _ui.MoveTo(UiHarness.CentreOf(_close));
        Assert.True(Input.IsPointerOverUi());

        _ui.MoveTo(new Vector2(900, 100));
        Assert.False(Input.IsPointerOverUi());

        // The engine's y grows upwards: a point near the bottom of the window is near the top of the UI flipped.
        var s = UIRoot.inst.contentScale;
        // Backend.Pointer is in window pixels with y up, so the UI point is scaled by contentScale
        // and its y is taken from the window height.
        _ui.Backend.Pointer = new Vector2(UiHarness.CentreOf(_close).X * s, _ui.Backend.Height - UiHarness.CentreOf(_close).Y * s);
        _ui.Step();
        Assert.True(Input.IsPointerOverUi());
        // The same point without the flip lands at the mirrored height, where there is no UI.
        _ui.Backend.Pointer = new Vector2(UiHarness.CentreOf(_close).X * s, UiHarness.CentreOf(_close).Y * s);
        _ui.Step();
        Assert.False(Input.IsPointerOverUi());
    }

    [Fact]
    public void Hover_raises_roll_over_and_out_once_per_crossing_on_the_hit_object_and_its_containers()
    {
        var panel = (UIComponent)_main.GetChild("node")!;
        var log = new List<string>();
        _close.onRollOver += e => log.Add($"over button ({e.target.name})");
        panel.onRollOver += _ => log.Add("over panel");
        panel.onRollOut += _ => log.Add("out panel");

        _ui.MoveTo(UiHarness.CentreOf(_close));
        // A move of 5 units stays on the button, so it must add no second pair of events.
        _ui.MoveTo(UiHarness.CentreOf(_close) + new Vector2(5, 5));
        Assert.Equal(new[] { "over button (closeButton)", "over panel" }, log);

        // A listener added while the pointer is already over still hears it leave.
        log.Clear();
        _close.onRollOut += _ => log.Add("out button");
        // From the button to the frame the pointer leaves the button but not the panel, which
        // contains both, so only the button reports it.
        _ui.MoveTo(new Vector2(150, 250)); // still on the panel's frame
        Assert.Equal(new[] { "out button" }, log);

        log.Clear();
        _ui.MoveTo(new Vector2(900, 100));
        Assert.Equal(new[] { "out panel" }, log);
    }

    public static TheoryData<string, int> Presses => new()
    {
        { "down and up inside", 1 },
        { "down inside, up outside", 0 },
        { "down outside, up inside", 0 },
        { "down inside, drag out and back, up inside", 1 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_button_clicks_once_only_for_a_press_that_begins_and_ends_on_it(string press, int clicks)
    {
        var inside = UiHarness.CentreOf(_close);
        var outside = new Vector2(900, 100);
        switch (press)
        {
            case "down and up inside": _ui.Tap(inside); break;
            case "down inside, up outside": _ui.Press(inside, outside); break;
            case "down outside, up inside": _ui.Press(outside, inside); break;
            // Stands for the last row of Presses, the drag out and back, which needs single moves
            // rather than one of the harness's whole presses.
            default:
                _ui.MoveTo(inside);
                _ui.Down();
                _ui.MoveTo(outside);
                _ui.MoveTo(inside);
                _ui.Up();
                break;
        }
        // Runs a few more frames so that a late or repeated click would be counted too.
        _ui.Step(3);
        Assert.Equal(clicks, _clicks);
    }

    [Fact]
    public void A_button_shows_its_pressed_look_while_held_and_plays_its_sound_on_click()
    {
        var sounds = new List<string>();
        // Replaces the global sound hook with one that only notes the address, so the test can
        // check that one click gives exactly one sound.
        UIConfig.playSound = (url, _) => sounds.Add(url);
        _close.sound = "ui://Test/click";
        var state = _close.GetController(UIButton.StateController)!;
        var bg = (UIGraph)_close.GetChild("bg")!;

        _ui.MoveTo(UiHarness.CentreOf(_close));
        Assert.Equal("over", state.selectedPage);
        _ui.Down();
        Assert.Equal("down", state.selectedPage);
        Assert.Equal(Color32.TryParse("#448844", out var dark) ? dark : default, bg.fillColor);
        // The pointer is still on the button after the release, so the look goes back to "over";
        // "up" comes only once it moves away.
        _ui.Up();
        Assert.Equal("over", state.selectedPage);
        _ui.MoveTo(new Vector2(900, 100));
        Assert.Equal("up", state.selectedPage);

        Assert.Equal(new[] { "ui://Test/click" }, sounds);

        _close.enabled = false;
        Assert.Equal("disabled", state.selectedPage);
        // The count stays at 1, the click made earlier in the test: a disabled button takes none.
        _ui.Tap(UiHarness.CentreOf(_close));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_check_button_toggles_on_each_click()
    {
        var check = (UIButton)UIPackage.CreateObject("Test", "Check")!;
        check.SetXY(800, 1700);
        UIRoot.inst.AddChild(check);
        var changes = new List<bool>();
        // Notes the state at the time of each event, so the list shows both the number of changes
        // and their order.
        check.onChanged += b => changes.Add(b.selected);

        _ui.Tap(UiHarness.CentreOf(check));
        _ui.Tap(UiHarness.CentreOf(check));

        Assert.Equal(new[] { true, false }, changes);
        Assert.True(check.grayed == false);
    }

    [Fact]
    public void The_modal_layer_blocks_clicks_beneath_until_its_popup_goes()
    {
        var popup = new UIComponent { name = "popup" };
        popup.SetSize(300, 300);
        popup.SetXY(700, 1500);
        var outsideClicks = 0;
        UIRoot.inst.modalLayer.onClick += _ => outsideClicks++;

        UIRoot.inst.ShowPopup(popup);
        // The layer sits directly beneath the popup, so it covers whatever lies lower while the
        // popup itself can still be hit.
        Assert.Same(UIRoot.inst.modalLayer, UIRoot.inst.GetChildAt(UIRoot.inst.GetChildIndex(popup) - 1));
        _ui.Tap(UiHarness.CentreOf(_close));
        Assert.Equal(0, _clicks);
        Assert.Equal(1, outsideClicks);
        Assert.True(Input.IsPointerOverUi());
        Assert.Same(popup, UIRoot.inst.HitTest(UiHarness.CentreOf(popup)));

        // Disposing the popup without calling HidePopup must also take the layer away, or it would
        // go on blocking the button.
        popup.Dispose();
        Assert.Null(UIRoot.inst.modalLayer.parent);
        _ui.Tap(UiHarness.CentreOf(_close));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Two_modal_popups_keep_the_layer_under_the_top_one()
    {
        var a = new UIComponent { name = "a" };
        var b = new UIComponent { name = "b" };
        UIRoot.inst.ShowPopup(a);
        UIRoot.inst.ShowPopup(b);
        var root = UIRoot.inst;
        // One layer serves both popups. It moves up between a and b, which blocks a as well, and
        // drops back under a when b is hidden.
        Assert.True(root.GetChildIndex(root.modalLayer) == root.GetChildIndex(b) - 1);

        root.HidePopup(b);
        Assert.True(root.GetChildIndex(root.modalLayer) == root.GetChildIndex(a) - 1);
        root.HidePopup(a);
        Assert.False(root.hasModalPopup);
        Assert.Null(root.modalLayer.parent);
    }

    [Fact]
    public void Sorting_order_puts_an_object_on_top_for_drawing_and_hits()
    {
        var low = new UIGraph { name = "low" };
        low.DrawRect(100, 100, 0, Color32.Clear, Color32.White);
        var high = new UIGraph { name = "high" };
        high.DrawRect(100, 100, 0, Color32.Clear, Color32.Black);
        // Low is added later and would otherwise be on top; the higher sorting order outweighs
        // that. Once both orders are 0, the later one wins again.
        high.sortingOrder = 10;
        UIRoot.inst.AddChild(high);
        UIRoot.inst.AddChild(low);
        var p = new Vector2(1000, 1800);
        low.SetXY(950, 1750);
        high.SetXY(950, 1750);

        Assert.Same(high, UIRoot.inst.HitTest(p));
        high.sortingOrder = 0;
        Assert.Same(low, UIRoot.inst.HitTest(p));
    }

    [Fact]
    public void Drag_events_report_the_movement_and_the_ones_after_release_stop()
    {
        var frame = _main.GetChildByPath("node.frame")!;
        var moved = Vector2.Zero;
        var ends = 0;
        // Sums the movement while pressed: from (150, 250) to (350, 320) is 200 and 70. The move
        // to (500, 500) comes after the release and must add nothing.
        frame.onTouchMove += e => moved += e.delta;
        frame.onTouchEnd += _ => ends++;

        _ui.MoveTo(new Vector2(150, 250));
        _ui.Down();
        _ui.MoveTo(new Vector2(250, 300));
        _ui.MoveTo(new Vector2(350, 320));
        _ui.Up();
        _ui.MoveTo(new Vector2(500, 500));

        Assert.Equal(200, moved.X, 2);
        Assert.Equal(70, moved.Y, 2);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_input_goes_on()
    {
        _ui.Log.ExpectError("Click handler of UIButton 'closeButton' failed: boom");
        _close.onClick += _ => throw new InvalidOperationException("boom");
        _ui.Tap(UiHarness.CentreOf(_close));
        // A second tap shows that the exception left no press half finished: the counter reaches
        // 2.
        _ui.Tap(UiHarness.CentreOf(_close));
        Assert.Equal(2, _clicks);
        Assert.Contains(_ui.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_touch_presses_like_the_mouse()
    {
        var at = _ui.ToEngine(UiHarness.CentreOf(_close));
        // Queues four frames of one finger: down, held, lifted and gone. The first two steps leave
        // the button pressed, and the next two release it and give the click.
        _ui.Backend.Enqueue(s => s.SetTouches(new[] { new Touch(0, at, TouchPhase.Began) }));
        _ui.Backend.Enqueue(s => s.SetTouches(new[] { new Touch(0, at, TouchPhase.Stationary) }));
        _ui.Backend.Enqueue(s => s.SetTouches(new[] { new Touch(0, at, TouchPhase.Ended) }));
        _ui.Backend.Enqueue(s => s.SetTouches(Array.Empty<Touch>()));
        _ui.Step(2);
        Assert.True(_close.isDown);
        Assert.True(Input.IsPointerOverUi());
        _ui.Step(2);
        Assert.Equal(1, _clicks);
        Assert.False(_close.isDown);
    }
}
