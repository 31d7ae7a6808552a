using System.Numerics;
using CropSlide.Engine.Host;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.UI;

namespace CropSlide.Tests.UI;

/// <summary>Key and pad focus of the UI root: moving, cycling, pressing, the ring, lists, text boxes and the two scopes.</summary>
[Collection("World")]
public sealed class UIFocusTests : IDisposable
{
    private readonly UiHarness _ui = new();
    private readonly UIComponent _panel = new() { name = "panel" };
    private readonly Dictionary<string, UIButton> _buttons = new();
    private readonly List<string> _clicks = new();

    // A dialog-like panel: a close button top right, two rows of three, a wide button under them, and one low on the left.
    //   [a][b][c]          [x]
    //   [d][e][f]
    //   [   wide   ]
    //  [low]
    public UIFocusTests()
    {
        _panel.SetSize(1080, 1920);
        _panel.opaque = false;
        UIRoot.inst.AddChild(_panel);
        Add("a", 100, 400, 200, 150);
        Add("b", 400, 400, 200, 150);
        Add("c", 700, 400, 200, 150);
        Add("x", 940, 100, 100, 100);
        Add("d", 100, 650, 200, 150);
        Add("e", 400, 650, 200, 150);
        Add("f", 700, 650, 200, 150);
        Add("wide", 100, 900, 800, 200);
        Add("low", 20, 1300, 150, 120);
        _ui.Step();
    }

    private UIButton Add(string name, float x, float y, float w, float h, UIComponent? parent = null)
    {
        var b = new UIButton { name = name };
        b.SetXY(x, y);
        b.SetSize(w, h);
        b.onClick += _ => _clicks.Add(name);
        (parent ?? _panel).AddChild(b);
        _buttons[name] = b;
        return b;
    }

    public void Dispose() => _ui.Dispose();

    private UIRoot Root => UIRoot.inst;

    private string? Focus => Root.keyFocus?.name;

    private void Press(Key k)
    {
        _ui.Backend.TapKey(k);
        _ui.Step();
    }

    private void FocusOn(string name)
    {
        Press(Key.Tab); // keys in use
        Root.SetKeyFocus(_buttons[name]);
    }

    public static TheoryData<string, Key, string> Moves() => new()
    {
        { "a", Key.Right, "b" },
        { "b", Key.Down, "e" },
        { "e", Key.Left, "d" },
        { "c", Key.Up, "x" },
        { "x", Key.Down, "c" },
        { "f", Key.Down, "wide" },
        { "wide", Key.Up, "e" },
        { "wide", Key.Down, "low" },
        { "low", Key.Up, "wide" },
        // Nothing that way (the low button is far more below than to the left): the focus stays.
        { "a", Key.Left, "a" },
        { "low", Key.Down, "low" },
        // The d-pad and the stick move as the arrows do.
        { "a", Key.GamepadRight, "b" },
        { "a", Key.GamepadStickDown, "d" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_direction_moves_the_focus_to_the_nearest_button_that_way(string from, Key key, string expected)
    {
        FocusOn(from);
        Press(key);
        Assert.Equal(expected, Focus);
        Assert.Empty(_clicks);
    }

    [Theory]
    [InlineData(-170f, "r1")] // the row's item right before it: in line, it wins over the corner button
    [InlineData(-500f, "corner")] // far away: the corner button lies wholly nearer
    public void A_button_in_line_wins_over_one_off_to_the_side_unless_that_one_lies_wholly_nearer(float r1X, string expected)
    {
        // A row scrolled to the right (as a list of games): from its first visible item, Left.
        var row = new UIComponent { name = "row", opaque = false };
        row.SetSize(1080, 300);
        row.SetXY(0, 1500);
        _panel.AddChild(row);
        Add("r1", r1X, 0, 200, 200, row);
        Add("r2", 40, 0, 200, 200, row);
        Add("corner", 0, -90, 60, 60, row);
        FocusOn("r2");
        Press(Key.Left);
        Assert.Equal(expected, Focus);
    }

    // A text of links is one stop: Enter opens the link the ring is on, left and right go from link to link and
    // then on out of the text; the ring sits on the link's words.
    [Fact]
    public void The_links_of_a_text_are_reached_by_keys_one_after_the_other()
    {
        var text = new UIText { name = "terms", fontSize = 40, text = "Read [link=privacy]privacy[/link] and [link=terms]terms[/link]" };
        text.SetXY(100, 1200);
        text.SetSize(600, 60);
        _panel.AddChild(text);
        var tags = new List<string>();
        text.onClickLink += e => tags.Add(e.linkTag);
        _ui.Step();
        Assert.Contains(text, Root.FocusCandidates(_panel));
        Press(Key.Tab);
        Root.SetKeyFocus(text);

        Press(Key.Enter);
        Press(Key.Right);
        Press(Key.Enter);
        Assert.Equal(new[] { "privacy", "terms" }, tags);
        // 20 units a letter: "Read " is 100 wide, "privacy" 140, " and " 100.
        Assert.Equal(new RectF(340, 0, 100, 40), text.LinkBounds(text.focusedLink));
        Press(Key.Left);
        Assert.Equal(0, text.focusedLink);
        Press(Key.Left);
        Assert.NotEqual("terms", Focus);
        Assert.Empty(_clicks);
    }

    // A slider is one stop: left and right move its value (as far as its ends), up and down leave it.
    [Fact]
    public void Left_and_right_move_a_focused_slider_and_up_and_down_leave_it()
    {
        var slider = new UISlider { name = "volume", min = 0, max = 100, step = 5 };
        slider.SetXY(100, 1150);
        slider.SetSize(600, 80);
        slider.value = 50;
        _panel.AddChild(slider);
        var changes = 0;
        slider.onChanged += _ => changes++;
        _ui.Step();
        Assert.Contains(slider, Root.FocusCandidates(_panel));
        Press(Key.Tab);
        Root.SetKeyFocus(slider);

        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Left);
        Press(Key.GamepadRight);
        Assert.Equal(60, slider.value);
        Assert.Equal(4, changes);
        Assert.Equal("volume", Focus);
        slider.value = 100;
        Press(Key.Right);
        Assert.Equal(100, slider.value);

        Press(Key.Up);
        Assert.Equal("wide", Focus);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_box_above_that_reaches_past_the_focus_is_not_beside_it()
    {
        // A wide counter over "a", a little further left and right than it (as the main screen's gold counter over its
        // settings button): Right from "a" goes on along the row.
        Add("over", 90, 250, 260, 100);
        FocusOn("a");
        Press(Key.Right);
        Assert.Equal("b", Focus);
        FocusOn("a");
        Press(Key.Up);
        Assert.Equal("over", Focus);
    }

    [Fact]
    public void Tab_and_shift_tab_cycle_in_reading_order_and_the_first_key_only_shows_the_focus()
    {
        Assert.False(Root.focusRingShown);
        Press(Key.Tab);
        // The scope's main action (its biggest button) is where the focus starts.
        Assert.Equal("wide", Focus);
        Assert.True(Root.focusRingShown);
        var order = new List<string>();
        for (var i = 0; i < _buttons.Count; i++)
        {
            Press(Key.Tab);
            order.Add(Focus!);
        }
        Assert.Equal(new[] { "low", "x", "a", "b", "c", "d", "e", "f", "wide" }, order);
        _ui.Backend.SetKey(Key.LeftShift, true);
        Press(Key.Tab);
        _ui.Backend.SetKey(Key.LeftShift, false);
        Assert.Equal("f", Focus);
    }

    [Theory]
    [InlineData("", "c")]
    [InlineData("c", "x")]
    [InlineData("c x", "wide")]
    public void The_focus_starts_on_the_biggest_of_the_buttons_marked_first_that_can_take_it(string hidden, string expected)
    {
        _buttons["x"].focusFirst = true;
        _buttons["c"].focusFirst = true;
        foreach (var name in hidden.Split(' ', StringSplitOptions.RemoveEmptyEntries)) _buttons[name].visible = false;
        Press(Key.Down);
        Assert.Equal(expected, Focus);
    }

    [Fact]
    public void A_focused_button_that_goes_away_hands_the_focus_to_its_nearest_neighbour()
    {
        FocusOn("c");
        // One that only stops taking touches (a card once chosen) keeps the ring, takes no press, and the arrows go on from it.
        _buttons["c"].touchable = false;
        _ui.Step(10);
        Assert.Equal("c", Focus);
        Press(Key.Enter);
        Assert.Empty(_clicks);
        _buttons["c"].visible = false;
        _ui.Step(10);
        Assert.Equal("f", Focus);
        _buttons["f"].visible = false;
        _ui.Step(10);
        Assert.Equal("e", Focus);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void A_press_key_clicks_the_focused_button_and_nothing_is_pressed_before_the_focus_showed(Key key)
    {
        Press(key);
        Assert.Empty(_clicks);
        Assert.Equal("wide", Focus);
        Press(key);
        Assert.Equal(new[] { "wide" }, _clicks);
    }

    [Fact]
    public void Hidden_disabled_and_untouchable_buttons_take_no_focus_and_a_focus_that_goes_away_moves_on()
    {
        _buttons["b"].visible = false;
        _buttons["e"].enabled = false;
        _buttons["x"].touchable = false;
        FocusOn("a");
        Press(Key.Right);
        Assert.Equal("c", Focus);
        FocusOn("d");
        Press(Key.Right);
        Assert.Equal("f", Focus);
        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            Press(Key.Tab);
            seen.Add(Focus!);
        }
        Assert.DoesNotContain("b", seen);
        Assert.DoesNotContain("e", seen);
        Assert.DoesNotContain("x", seen);

        _buttons["f"].visible = false;
        _ui.Step(10);
        Assert.NotNull(Focus);
        Assert.NotEqual("f", Focus);
    }

    [Fact]
    public void The_pointer_hides_the_ring_and_the_next_key_shows_it_where_it_was_without_moving()
    {
        FocusOn("b");
        Assert.True(Root.focusRingShown);
        _ui.MoveTo(new Vector2(10, 10));
        _ui.MoveTo(new Vector2(500, 1700));
        Assert.False(Root.focusRingShown);
        Press(Key.Right);
        Assert.True(Root.focusRingShown);
        Assert.Equal("b", Focus);
        Press(Key.Right);
        Assert.Equal("c", Focus);
    }

    [Fact]
    public void The_ring_is_drawn_round_the_focused_button_and_grows_with_it()
    {
        var canvas = new RingCanvas();
        FocusOn("a");
        UIRoot.inst.Render(canvas);
        Assert.NotEmpty(canvas.outlines);
        // Round the button: a little bigger than its 200 × 150, centred on it.
        var ring = canvas.Outer;
        Assert.InRange(ring.width, 210f, 300f);
        Assert.InRange(ring.height, 160f, 250f);
        Assert.Equal(200f, ring.x + ring.width / 2f, 1f);
        Assert.Equal(475f, ring.y + ring.height / 2f, 1f);

        _buttons["a"].SetScale(2f, 2f);
        canvas.outlines.Clear();
        UIRoot.inst.Render(canvas);
        Assert.Equal(2f * ring.width, canvas.Outer.width, 1f);

        // The pointer in use: no ring.
        _ui.MoveTo(new Vector2(10, 10));
        _ui.MoveTo(new Vector2(500, 1700));
        canvas.outlines.Clear();
        UIRoot.inst.Render(canvas);
        Assert.Empty(canvas.outlines);
    }

    /// <summary>A design-sized canvas that keeps the screen box of every outline drawn.</summary>
    private sealed class RingCanvas : CropSlide.Engine.Host.ICanvas
    {
        public readonly List<CropSlide.Engine.Host.RectF> outlines = new();
        private Matrix3x2 _m = Matrix3x2.Identity;

        public CropSlide.Engine.Host.RectF Outer => outlines.MaxBy(r => r.width);

        public int Width => 1080;

        public int Height => 1920;

        public void SetTransform(Matrix3x2 transform) => _m = transform;

        public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, CropSlide.Engine.Core.Color32 color)
        {
            var a = Vector2.Transform(new Vector2(x, y), _m);
            var b = Vector2.Transform(new Vector2(x + w, y + h), _m);
            outlines.Add(new CropSlide.Engine.Host.RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y));
        }

        public void Clear(CropSlide.Engine.Core.Color32 color)
        {
        }

        public void FillRect(float x, float y, float w, float h, CropSlide.Engine.Core.Color32 color)
        {
        }

        public void FillRoundedRect(float x, float y, float w, float h, float radius, CropSlide.Engine.Core.Color32 color)
        {
        }

        public void FillCircle(Vector2 centre, float radius, CropSlide.Engine.Core.Color32 color)
        {
        }

        public void DrawText(string text, float x, float y, float size, CropSlide.Engine.Core.Color32 color)
        {
        }

        public Vector2 MeasureText(string text, float size) => new(text.Length * size / 2, size);
    }

    [Fact]
    public void A_list_scrolls_to_keep_the_focused_row_in_view_and_enter_clicks_the_row()
    {
        var list = new UIList { name = "list", layout = ListLayout.Vertical };
        list.SetSize(400, 300);
        list.SetXY(1200, 0); // off to the right of the panel's buttons
        _panel.AddChild(list);
        for (var i = 0; i < 8; i++)
        {
            var row = new UIComponent { name = "row" + i };
            row.SetSize(400, 100);
            list.AddChild(row);
        }
        var picked = -1;
        list.onClickItem += (_, index) => picked = index;
        list.scrollPos = 0;
        list.numItems = 8;
        FocusOn("c");
        Root.SetKeyFocus(list.GetItem(0));
        for (var i = 0; i < 5; i++) Press(Key.Down);
        Assert.Equal("row5", Focus);
        var box = list.GetItem(5)!;
        Assert.True(box.y >= 0 && box.y + box.height <= list.height, "row 5 is out of view at " + box.y);
        Press(Key.Enter);
        Assert.Equal(5, picked);
    }

    [Fact]
    public void A_text_box_takes_typing_when_focused_and_enter_submits_or_goes_on_to_the_next_button()
    {
        var input = new UITextInput { name = "input" };
        input.SetSize(600, 100);
        input.SetXY(100, 200);
        _panel.AddChild(input);
        var submitted = 0;
        FocusOn("a");
        Root.SetKeyFocus(input);
        _ui.Backend.Type("ab c");
        _ui.Step();
        Assert.Equal("ab c", input.text);
        Assert.Empty(_clicks); // the space typed, it pressed nothing
        Press(Key.Left);
        Assert.Equal("input", Focus); // the caret moved, not the focus
        Press(Key.Enter);
        Assert.NotEqual("input", Focus); // nothing to submit: on to the next button
        Assert.Empty(_clicks);

        input.onSubmit += _ => submitted++;
        Root.SetKeyFocus(input);
        Press(Key.Enter);
        Assert.Equal(1, submitted);
        Assert.Equal("input", Focus);
        Press(Key.Down);
        Assert.NotEqual("input", Focus);
        Assert.Null(Root.focus); // it no longer takes typing
    }

    [Fact]
    public void The_screen_scope_takes_the_arrows_only_after_tab_until_it_gives_them_back()
    {
        UIComponent? top = null;
        Root.topFocusScope = () => top;
        Root.screenFocusScope = () => _panel;
        Press(Key.Down);
        Press(Key.Enter);
        Assert.Null(Focus);
        Assert.Empty(_clicks);
        Assert.False(Root.screenFocusClaimed);

        Press(Key.Tab);
        Assert.True(Root.screenFocusClaimed);
        Assert.Equal("x", Focus); // the screen starts at its first button in reading order
        Press(Key.Down);
        Assert.Equal("c", Focus);

        // A dialog over the screen has the keys; when it goes, the screen's focus is back where it was.
        var dialog = new UIComponent { name = "dialog", opaque = false };
        dialog.SetSize(1080, 1920);
        UIRoot.inst.AddChild(dialog);
        Add("ok", 400, 1500, 300, 120, dialog);
        top = dialog;
        _ui.Step();
        Assert.Equal("ok", Focus);
        Press(Key.Enter);
        Assert.Equal(new[] { "ok" }, _clicks);
        top = null;
        _ui.Step();
        Assert.Equal("c", Focus);

        Assert.True(Root.ReleaseScreenFocus());
        Assert.False(Root.ReleaseScreenFocus());
        Assert.Null(Focus);
        Press(Key.Down);
        Assert.Null(Focus);

        // The stick claims the screen too.
        Press(Key.GamepadStickDown);
        Assert.True(Root.screenFocusClaimed);
        Assert.NotNull(Focus);
    }

    [Fact]
    public void A_combo_box_opens_on_enter_and_its_list_takes_the_keys_until_a_pick_or_back()
    {
        var combo = new UIComboBox { name = "combo", items = new[] { "en", "de", "fr" } };
        combo.SetSize(300, 80);
        combo.SetXY(100, 1200);
        combo.selectedIndex = 1;
        _panel.AddChild(combo);
        FocusOn("low");
        Root.SetKeyFocus(combo);
        Press(Key.Enter);
        _ui.Step();
        Assert.True(combo.isOpen);
        Assert.Equal("1", Focus); // the chosen row
        Press(Key.Down);
        Press(Key.Enter);
        Assert.False(combo.isOpen);
        Assert.Equal(2, combo.selectedIndex);
        _ui.Step();
        Assert.Equal("combo", Focus); // back on the box

        Press(Key.Enter);
        Assert.True(combo.isOpen);
        Assert.True(Root.BackToOverlayOwner());
        Assert.False(combo.isOpen);
        Assert.False(Root.BackToOverlayOwner());
        Assert.Equal(2, combo.selectedIndex);
    }

    [Fact]
    public void A_scope_that_redirects_the_focus_offers_that_one_object_even_outside_itself()
    {
        var overlay = new UIComponent { name = "overlay", opaque = false };
        overlay.SetSize(1080, 1920);
        UIRoot.inst.AddChild(overlay);
        Add("skip", 400, 1700, 200, 100, overlay);
        overlay.focusRedirect = _buttons["e"];
        Root.topFocusScope = () => overlay;
        Press(Key.Tab);
        Assert.Equal("e", Focus);
        Press(Key.Tab);
        Press(Key.Down);
        Assert.Equal("e", Focus);
        Press(Key.GamepadA);
        Assert.Equal(new[] { "e" }, _clicks);
    }
}
