/*
 * Exercises UI objects made from the "Test" package and others built by hand: page controllers and
 * their gears, template variables, relations, progress bars, text sizing and the grey look of
 * disabled buttons. xUnit makes a new instance of the class per test, so the harness starts first,
 * then the constructor loads the fixtures and creates a fresh Main, and Dispose ends the harness.
 * Changes to Main therefore don't carry over from test to test. Only the hit and drawing test puts
 * Main under the shared UIRoot.inst; the others read properties straight off the objects.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;

namespace CropSlide.Tests.UI;

/// <summary>
/// Classes in one xUnit collection don't run in parallel, which matters because they share the
/// static UIRoot.inst.
/// </summary>
[Collection("World")]
public sealed class UIControllerTests : IDisposable
{
    private readonly UiHarness _ui = new();
    private readonly UIComponent _main;

    public UIControllerTests()
    {
        Fixtures.LoadTest();
        _main = (UIComponent)UIPackage.CreateObject("Test", "Main")!;
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Switching_pages_applies_every_gear_and_switching_back_restores_the_design()
    {
        var tab = _main.GetController("tab")!;
        var label = _main.GetChild("label")!;
        var dot = _main.GetChild("dot")!;
        var caption = (UIText)_main.GetChild("caption")!;
        var changes = 0;
        // Counts real page changes only: one to "b" and one back to "a" make the 2 expected below.
        tab.onChanged += _ => changes++;

        Assert.Equal("a", tab.selectedPage);
        Assert.True(label.isShown);

        tab.selectedPage = "b";
        Assert.False(label.isShown);
        Assert.True(label.visible); // the gear hides; the object's own flag is untouched
        Assert.Equal(new Vector2(500, 1000), dot.xy);
        Assert.Equal(new Vector2(50, 50), dot.size);
        Assert.Equal("second", caption.text);
        Assert.Equal(new Color32(255, 0, 0), caption.textColor);

        // Goes back by index rather than by name; index 0 is page "a", and every value page "b"
        // changed must return.
        tab.selectedIndex = 0;
        Assert.True(label.isShown);
        Assert.Equal(new Vector2(0, 1000), dot.xy);
        Assert.Equal(new Vector2(100, 100), dot.size);
        Assert.Equal("first", caption.text);
        Assert.Equal(Color32.Black, caption.textColor);
        Assert.Equal(2, changes);

        // An unknown page name and an index out of range are both ignored: no exception, no change
        // of page and no event.
        tab.selectedPage = "nope";
        tab.selectedIndex = 7;
        Assert.Equal("a", tab.selectedPage);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_hidden_by_gear_object_is_neither_drawn_nor_hit()
    {
        UIRoot.inst.AddChild(_main);
        var label = _main.GetChild("label")!;
        var centre = UiHarness.CentreOf(label);
        Assert.Same(label, UIRoot.inst.HitTest(centre));

        _main.GetController("tab")!.selectedPage = "b";
        // The first step after Main joins the root comes after the page switch, so a recorded
        // "Hello" could only have been drawn while the label was hidden.
        _ui.Step();

        Assert.Null(UIRoot.inst.HitTest(centre));
        Assert.DoesNotContain(_ui.Backend.Canvas.Texts, t => t.Contains("Hello"));
    }

    [Fact]
    public void Template_variables_show_only_after_they_are_applied()
    {
        var label = (UIText)_main.GetChild("label")!;
        Assert.Equal("Hello Game", label.displayText);

        // SetVar alone leaves the shown text as it was; FlushVars puts the value in. The text
        // property keeps the raw template throughout, with "Game" as the default for AppName.
        label.SetVar("AppName", "Farm Days");
        Assert.Equal("Hello Game", label.displayText);
        label.FlushVars();
        Assert.Equal("Hello Farm Days", label.displayText);
        Assert.Equal("Hello {AppName=Game}", label.text);

        label.templateVars = false;
        Assert.Equal("Hello {AppName=Game}", label.displayText);
    }

    [Fact]
    public void Relations_keep_children_on_their_edges_when_the_parent_resizes()
    {
        var panel = (UIComponent)_main.GetChild("node")!;
        var frame = panel.GetChild("frame")!;
        var close = panel.GetChild("closeButton")!;
        var bg = ((UIComponent)close).GetChild("bg")!;

        // The button keeps its 200 × 80 and moves instead: 800 - 200 - 20 = 580 and 500 - 80 - 20
        // = 400. The frame takes the panel's full new size.
        panel.SetSize(800, 500);

        Assert.Equal(new Vector2(800, 500), frame.size);
        Assert.Equal(new Vector2(580, 400), close.xy); // 20 from the right, 20 from the bottom, as designed
        Assert.Equal(new Vector2(200, 80), bg.size);

        // The same rule one level down: the background follows the button, its own parent, not the
        // panel.
        close.SetSize(300, 100);
        Assert.Equal(new Vector2(300, 100), bg.size);
    }

    [Fact]
    public void Sibling_relations_follow_moves_and_resizes_and_stop_when_removed()
    {
        var box = new UIComponent();
        var a = new UIGraph { name = "a" };
        var b = new UIGraph { name = "b" };
        box.AddChild(a);
        box.AddChild(b);
        a.SetSize(100, 50);
        b.SetXY(110, 0);
        // Keeps b's left edge at its present distance from a's right edge, 110 - 100 = 10, so both
        // must be placed first. Widening a to 150 gives 150 + 10 = 160; moving it to x = 20 gives
        // 20 + 150 + 10 = 180.
        b.AddRelation(a, RelationType.LeftRight);

        a.SetSize(150, 50);
        Assert.Equal(160, b.x);
        a.x = 20;
        Assert.Equal(180, b.x);

        // With the relation gone, moving a back to 0 leaves b at 180 instead of pulling it to 160.
        b.RemoveRelation(a, RelationType.LeftRight);
        a.x = 0;
        Assert.Equal(180, b.x);
    }

    /// <summary>
    /// The full bar is 400 wide and max is 200, so 50 gives 100. Values outside the range are
    /// clamped: 250 fills the bar and -10 empties it, in the title as well.
    /// </summary>
    [Theory]
    [InlineData(50, 100, "25%")]
    [InlineData(0, 0, "0%")]
    [InlineData(250, 400, "100%")]
    [InlineData(-10, 0, "0%")]
    public void Progress_bar_fills_its_bar_by_value_over_max(double value, float expectedWidth, string title)
    {
        var bar = (UIProgressBar)_main.GetChild("bar")!;
        Assert.Equal(100f, bar.GetChild("bar")!.width); // the design's 50 of 200

        bar.value = value;

        Assert.Equal(expectedWidth, bar.GetChild("bar")!.width, 3);
        // An empty bar is hidden, not just drawn with no width.
        Assert.Equal(expectedWidth > 0, bar.GetChild("bar")!.visible);
        Assert.Equal(title, bar.GetChild("title")!.text);
    }

    [Fact]
    public void Text_wraps_at_its_width_and_auto_size_follows_the_text()
    {
        var t = new UIText { autoSize = TextAutoSize.Height, fontSize = 20 };
        t.SetSize(60, 10);
        t.text = "aaaa bbbb cccc"; // 10 units per letter with the headless metric: one word per line

        Assert.Equal(3 * 20 + 2 * t.leading, t.height);

        var grow = new UIText { fontSize = 20, text = "abc" };
        Assert.Equal(new Vector2(30, 20), grow.size);

        // At size 40 a letter is 20 wide, so ten letters need 200; the 100 wide box fits them at
        // exactly size 20.
        var shrink = new UIText { autoSize = TextAutoSize.Shrink, fontSize = 40, singleLine = true };
        shrink.SetSize(100, 40);
        shrink.text = "abcdefghij";
        Assert.True(shrink.drawnFontSize <= 20f);
        Assert.True(shrink.textWidth <= 100f);
        // The largest size that fits, not the first step under it (19.1 after six steps of 10 %).
        Assert.True(shrink.drawnFontSize > 19.8f, $"drawn at {shrink.drawnFontSize}");

        // A wrapped line's closing space is not drawn: it neither makes a fitting text shrink nor shifts a right edge.
        var wrapped = new UIText { autoSize = TextAutoSize.Shrink, fontSize = 10, align = TextAlign.Right };
        // At size 10 a letter is 5 wide: "aaaa bbbb" takes 45 and fits in 48, but with its closing
        // space it would take 50.
        wrapped.SetSize(48, 100);
        wrapped.text = "aaaa bbbb cccc";
        Assert.Equal(10f, wrapped.drawnFontSize);
        Assert.Equal(45f, wrapped.textWidth);
    }

    [Fact]
    public void A_progress_bar_whose_bar_follows_its_width_keeps_the_fraction_when_resized()
    {
        var pb = new UIProgressBar { max = 100 };
        pb.SetSize(400, 40);
        var bar = new UIGraph { name = "bar" };
        bar.SetSize(400, 40);
        pb.AddChild(bar);
        bar.AddRelation(pb, RelationType.Width);
        pb.value = 50;
        Assert.Equal(200, bar.width);

        // Two rules act on the bar here, the width relation and the value. The fraction must win:
        // half of 600 is 300, whereas adding the parent's growth of 200 to the old width would
        // give 400.
        pb.SetSize(600, 40);

        Assert.Equal(300, bar.width, 3);
        pb.value = 100;
        Assert.Equal(600, bar.width, 3);
    }

    [Fact]
    public void Disabling_a_button_without_a_disabled_look_greys_it_and_enabling_keeps_a_designed_grey()
    {
        var plain = new UIButton();
        plain.enabled = false;
        Assert.True(plain.grayed);
        Assert.False(plain.touchable);
        plain.enabled = true;
        Assert.False(plain.grayed);

        // The grey is set before the button is disabled, so enabling has to bring back the earlier
        // state rather than simply clear the flag.
        var designedGrey = new UIButton { grayed = true };
        designedGrey.enabled = false;
        designedGrey.enabled = true;
        Assert.True(designedGrey.grayed);
    }
}
