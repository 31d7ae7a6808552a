/*
 * Checks a 0 to 100 slider against pointer presses, drags, key steps and the disabled state. For
 * each test the constructor registers the package, puts the Main view on the root and records what
 * the slider's change event reports. Tests then act through the harness pointer or the slider's
 * own members, and compare the value with the recorded changes. The World collection keeps tests
 * that share the static UI root from running side by side.
 */
using System.Numerics;
using CropSlide.Engine.UI;

namespace CropSlide.Tests.UI;

[Collection("World")]
public sealed class UISliderTests : IDisposable
{
    // A 400-wide track at (100, 300) whose grip starts 20 units left of the track, as a knob centred on its end.
    private const string Package = """
    {
      "name": "SliderTest",
      "components": {
        "Volume": { "kind": "slider", "width": 400, "height": 60, "max": 100, "value": 50,
          "nodes": [
            { "type": "graph", "name": "bar", "width": 400, "height": 20, "y": 20 },
            { "type": "graph", "name": "grip", "shape": "ellipse", "x": -20, "width": 40, "height": 40, "y": 10 },
            { "type": "text", "name": "title", "text": "", "width": 400, "height": 20 }
          ] },
        "Main": { "width": 1080, "height": 1920, "opaque": false,
          "nodes": [ { "type": "slider", "name": "vol", "src": "Volume", "x": 100, "y": 300, "value": 30 } ] }
      }
    }
    """;

    /// <summary>
    /// The field initialiser runs before the constructor body, so the host and the UI root exist
    /// when the package loads.
    /// </summary>
    private readonly UiHarness _ui = new();
    private readonly UISlider _slider;
    private readonly List<double> _changes = new();

    public UISliderTests()
    {
        Assert.NotNull(UIPackage.AddPackage("SliderTest", Package, "test/SliderTest.json", Path.GetTempPath()));
        var main = (UIComponent)UIPackage.CreateObject("SliderTest", "Main")!;
        UIRoot.inst.AddChild(main);
        _slider = Assert.IsType<UISlider>(main.GetChild("vol"));
        // Subscribed after creation, so the list holds only later changes, not the node's own 30
        // being applied.
        _slider.onChanged += s => _changes.Add(s.value);
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void The_node_value_shows_in_the_bar_the_grip_and_the_title_without_a_change_event()
    {
        Assert.Equal(30, _slider.value);
        // 30 of 100 on a 400-wide bar gives 120, and the grip moves by the same 120 from its
        // design x.
        Assert.Equal(120f, _slider.GetChild("bar")!.width, 3);
        Assert.Equal(-20f + 120f, _slider.GetChild("grip")!.x, 3);
        Assert.Equal("30%", _slider.GetChild("title")!.text);

        _slider.value = 250; // kept within the range
        Assert.Equal(100, _slider.value);
        Assert.Equal(400f, _slider.GetChild("bar")!.width, 3);
        Assert.Empty(_changes);
    }

    // Root x of the press → the value, rounded to whole steps.
    [Theory]
    [InlineData(100.5f, 0)]
    [InlineData(200f, 25)]
    [InlineData(301f, 50)]
    [InlineData(499.5f, 100)]
    public void A_press_on_the_track_puts_the_value_under_the_pointer(float x, double expected)
    {
        // y 330 is the middle of the bar. x 301 lies 201 into the track, which is 50.25 and
        // becomes 50.
        _ui.Tap(new Vector2(x, 330f));
        Assert.Equal(expected, _slider.value);
        Assert.Equal(new[] { expected }, _changes);
    }

    [Fact]
    public void A_drag_follows_the_pointer_past_either_end_and_reports_each_change()
    {
        _ui.MoveTo(new Vector2(200f, 330f));
        _ui.Down();
        _ui.MoveTo(new Vector2(300f, 330f));
        _ui.MoveTo(new Vector2(900f, 330f));
        // The pointer is now far above the track, yet the held drag still follows its x, down to
        // 0.
        _ui.MoveTo(new Vector2(20f, 100f));
        _ui.Up();
        Assert.Equal(new double[] { 25, 50, 100, 0 }, _changes);
    }

    // Keys: one step per press, nothing (and false) at the ends.
    [Theory]
    [InlineData(30, 10, 1, 40, true)]
    [InlineData(30, 10, -1, 20, true)]
    [InlineData(95, 10, 1, 100, true)]
    [InlineData(100, 10, 1, 100, false)]
    [InlineData(0, 5, -1, 0, false)]
    public void Step_moves_by_the_step_and_stops_at_the_ends(double start, double step, int direction, double expected, bool moved)
    {
        // Setting the value in code raises no event, so the list checked below holds only what
        // Step reports.
        _slider.value = start;
        _slider.step = step;
        Assert.Equal(moved, _slider.Step(direction));
        Assert.Equal(expected, _slider.value);
        Assert.Equal(moved ? new[] { expected } : Array.Empty<double>(), _changes);
    }

    [Fact]
    public void A_disabled_slider_ignores_presses_and_steps()
    {
        _slider.enabled = false;
        // This spot is 350 along the 400 track, far from 30, so an accepted press would show.
        _ui.Tap(new Vector2(450f, 330f));
        Assert.False(_slider.Step(1));
        Assert.Equal(30, _slider.value);
        Assert.Empty(_changes);
    }
}
