/*
 * Drives the list, virtual grid, text input and combo box as a player would, through a harness
 * that passes pointer, wheel, key and text input to a backend. xUnit makes a new instance for each
 * test, so the constructor loads the package text, builds "Main" and puts it on the root, and
 * Dispose ends the harness. Input queued on the backend takes effect at the next step, so tests
 * queue, step and then assert. Positions are in root units and follow from the numbers in the
 * package text.
 */
using System.Numerics;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.UI;

namespace CropSlide.Tests.UI;

/// <summary>
/// The root and the package table are static, so test classes that use them share one collection,
/// which xUnit does not run in parallel with itself.
/// </summary>
[Collection("World")]
public sealed class UIListInputTests : IDisposable
{
    /// <summary>
    /// Taps and expected offsets depend on these numbers. The list covers x 100 to 500 and y 100 to
    /// 400, and a row with its gap takes 110. The grid declares no gap, so its rows follow every
    /// 100.
    /// </summary>
    private const string Package = """
    {
      "components": {
        "Row": { "width": 400, "height": 100,
          "nodes": [ { "type": "graph", "name": "bg", "width": 400, "height": 100 },
                     { "type": "text", "name": "label", "text": "" } ] },
        "Main": { "width": 1080, "height": 1920, "opaque": false,
          "nodes": [
            { "type": "list", "name": "list", "x": 100, "y": 100, "width": 400, "height": 300,
              "defaultItem": "ui://Lists/Row", "lineGap": 10 },
            { "type": "list", "name": "grid", "x": 600, "y": 100, "width": 400, "height": 300,
              "defaultItem": "ui://Lists/Row", "layout": "grid", "columns": 2, "virtual": true },
            { "type": "input", "name": "nameInput", "x": 100, "y": 600, "width": 600, "height": 80,
              "fontSize": 40, "prompt": "Your name", "maxLength": 8 }
          ] }
      }
    }
    """;

    private readonly UiHarness _ui = new();
    private readonly UIComponent _main;

    /// <summary>
    /// The harness field is initialised before this body runs, and the package must be added before
    /// "Main" can be created from it.
    /// </summary>
    public UIListInputTests()
    {
        Assert.NotNull(UIPackage.AddPackage("Lists", Package, "test/Lists.json"));
        _main = (UIComponent)UIPackage.CreateObject("Lists", "Main")!;
        UIRoot.inst.AddChild(_main);
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_list_makes_its_items_fills_them_and_reports_item_clicks()
    {
        var list = (UIList)_main.GetChild("list")!;
        list.itemRenderer = (i, item) => ((UIComponent)item).GetChild("label")!.text = $"row {i}";
        list.numItems = 5;
        var clicked = new List<int>();
        list.onClickItem += (_, i) => clicked.Add(i);

        Assert.Equal(5, list.numChildren);
        Assert.Equal("row 3", ((UIComponent)list.GetChildAt(3)!).GetChild("label")!.text);
        Assert.Equal(new Vector2(0, 330), list.GetChildAt(3)!.xy);
        Assert.Same(list.GetChildAt(1), list.GetItem(1));
        // Content of 540 in a view of 300 leaves 240 to scroll; gaps count only between rows, so
        // five rows have four.
        Assert.Equal(5 * 100 + 4 * 10 - 300, list.maxScroll);

        _ui.Tap(new Vector2(300, 100 + 110 + 50)); // the middle of row 1
        Assert.Equal(new[] { 1 }, clicked);

        list.numItems = 2;
        Assert.Equal(2, list.numChildren);
    }

    [Fact]
    public void Dragging_or_wheeling_a_list_scrolls_it_and_a_drag_does_not_click()
    {
        var list = (UIList)_main.GetChild("list")!;
        list.numItems = 10;
        var clicks = 0;
        list.onClickItem += (_, _) => clicks++;

        // The pointer moves up by 150 and the content follows, so the offset becomes 150 and row 0
        // sits at -150. The same press must not count as a click on a row.
        _ui.Press(new Vector2(300, 350), new Vector2(300, 200));
        Assert.Equal(150, list.scrollPos, 2);
        Assert.Equal(0, clicks);
        Assert.Equal(-150, list.GetChildAt(0)!.y, 2);

        // The pointer is put over the list before the wheel turns. One notch takes 80 off the
        // offset: 150 - 80 = 70.
        _ui.MoveTo(new Vector2(300, 200));
        _ui.Backend.Enqueue(s => s.WheelDelta = 1);
        _ui.Step();
        Assert.Equal(70, list.scrollPos, 2);

        list.scrollPos = 1e6f;
        Assert.Equal(list.maxScroll, list.scrollPos);
        // Clipped: a point below the list's box misses the rows scrolled there.
        Assert.Null(UIRoot.inst.HitTest(new Vector2(300, 450)));
        Assert.NotNull(UIRoot.inst.HitTest(new Vector2(300, 350)));
    }

    [Fact]
    public void Every_change_of_the_offset_is_heard_once_and_end_padding_lets_the_last_rows_scroll_on()
    {
        var list = (UIList)_main.GetChild("list")!;
        list.numItems = 10;
        var heard = new List<float>();
        list.onScroll += l => heard.Add(l.scrollPos);

        _ui.Press(new Vector2(300, 350), new Vector2(300, 250));
        Assert.Equal(100, heard[^1], 2);
        var afterDrag = heard.Count;
        // Writing the value it already has is not a change, so no call may follow.
        list.scrollPos = list.scrollPos;
        Assert.Equal(afterDrag, heard.Count);

        list.scrollPos = list.maxScroll;
        Assert.Equal(10 * 100 + 9 * 10 - 300, heard[^1]);
        // The padding is added to the scroll range: 790 + 150 = 940.
        list.endPadding = 150;
        Assert.Equal(10 * 100 + 9 * 10 - 300 + 150, list.maxScroll);
        list.scrollPos = 1e6f;
        Assert.Equal(list.maxScroll, heard[^1]);
        // Fewer rows pull the offset back, and that is heard too.
        list.numItems = 3;
        // Three rows leave a range of 320 + 150 - 300 = 170, so the offset of 940 no longer fits
        // and is pulled back.
        Assert.Equal(3 * 100 + 2 * 10 + 150 - 300, heard[^1]);
    }

    [Fact]
    public void A_virtual_grid_keeps_only_the_rows_in_view_and_reuses_them()
    {
        var grid = (UIList)_main.GetChild("grid")!;
        var rendered = new List<int>();
        grid.itemRenderer = (i, _) => rendered.Add(i);
        grid.numItems = 100;

        // 300 high, rows of 100: rows 0..3 touch the view, two items each.
        Assert.Equal(8, grid.numChildren);
        Assert.Equal(Enumerable.Range(0, 8), rendered.OrderBy(i => i));
        var first = grid.GetItem(0)!;
        Assert.Equal(new Vector2(400, 0), grid.GetItem(1)!.xy);

        rendered.Clear();
        // At 1000 the view starts at row 10, and rows 10 to 13 hold items 20 to 27. An item
        // scrolled out of view has no object, so GetItem gives null for it.
        grid.scrollPos = 1000;
        Assert.Null(grid.GetItem(0));
        Assert.Equal(new[] { 20, 21, 22, 23, 24, 25, 26, 27 }, rendered.OrderBy(i => i));
        Assert.Contains(first, grid.children); // reused, not remade
        Assert.True(grid.numChildren <= 8);
    }

    [Fact]
    public void A_text_input_takes_focus_on_press_and_edits_with_typing_and_keys()
    {
        var input = (UITextInput)_main.GetChild("nameInput")!;
        var submitted = 0;
        input.onSubmit += _ => submitted++;
        Assert.Equal("Your name", input.displayText);

        _ui.Tap(UiHarness.CentreOf(input));
        Assert.True(input.focused);

        _ui.Backend.Type("Farmer");
        _ui.Step();
        Assert.Equal("Farmer", input.text);
        _ui.Backend.TapKey(Key.Backspace);
        _ui.Step();
        _ui.Backend.TapKey(Key.Home);
        _ui.Step();
        // Backspace has left "Farme" and Home has put the caret in front, so three places are
        // free: "Old" goes in and the space is lost.
        _ui.Backend.Type("Old ");
        _ui.Step();
        Assert.Equal("OldFarme", input.text); // "Old " cut at the 8-character limit
        _ui.Backend.TapKey(Key.Home);
        _ui.Step();
        _ui.Backend.TapKey(Key.Delete);
        _ui.Step();
        Assert.Equal("ldFarme", input.text);

        // The text has seven characters and the caret is at its start, so one character of the
        // clipboard fits. Control stays down until the step has run, since that is when V is read.
        UIConfig.getClipboard = () => "X\nY";
        _ui.Backend.SetKey(Key.LeftControl, true);
        _ui.Backend.TapKey(Key.V);
        _ui.Step();
        _ui.Backend.SetKey(Key.LeftControl, false);
        Assert.Equal("XldFarme", input.text); // the line break is dropped, the limit keeps one character

        _ui.Backend.TapKey(Key.Enter);
        _ui.Step();
        Assert.Equal(1, submitted);

        _ui.Tap(new Vector2(900, 1500)); // elsewhere: focus goes, typing no longer lands
        Assert.False(input.focused);
        _ui.Backend.Type("zz");
        _ui.Step();
        Assert.DoesNotContain("zz", input.text);
    }

    [Fact]
    public void The_caret_moves_and_deletes_by_visible_character_and_the_limit_never_splits_one()
    {
        var input = (UITextInput)_main.GetChild("nameInput")!;
        _ui.Tap(UiHarness.CentreOf(input));
        // A step after each key gives it a frame of its own, so Left, Left counts as two presses.
        void Keys(params Key[] keys)
        {
            foreach (var k in keys)
            {
                _ui.Backend.TapKey(k);
                _ui.Step();
            }
        }

        _ui.Backend.Type("a🌾b");
        _ui.Step();
        // Two moves left pass "b" and then the whole emoji, which is two UTF-16 units, leaving the
        // caret just after "a".
        Keys(Key.Left, Key.Left);
        _ui.Backend.Type("Z");
        _ui.Step();
        Assert.Equal("aZ🌾b", input.text);

        Keys(Key.End, Key.Backspace, Key.Backspace);
        Assert.Equal("aZ", input.text);

        // "e" and the combining accent U+0301 make one visible character, so one Delete removes
        // both units.
        input.text = "e\u0301🌾x";
        input.caretPosition = 0;
        Keys(Key.Delete);
        Assert.Equal("🌾x", input.text);
        Keys(Key.Right, Key.Delete);
        Assert.Equal("🌾", input.text);

        // Eight UTF-16 units at most: "b🌾" after six of them keeps "b" and no half of the emoji.
        input.text = "aZ🌾🌾";
        UIConfig.getClipboard = () => "b🌾";
        Keys(Key.End);
        _ui.Backend.SetKey(Key.LeftControl, true);
        Keys(Key.V);
        _ui.Backend.SetKey(Key.LeftControl, false);
        Assert.Equal("aZ🌾🌾b", input.text);
    }

    [Fact]
    public void A_combo_box_opens_its_list_picks_a_choice_and_closes_on_an_outside_press()
    {
        var combo = new UIComboBox { name = "lang" };
        combo.SetSize(400, 90);
        combo.SetXY(600, 800);
        combo.AddChild(new UIText { name = "title" });
        // values runs parallel to items: index 2 shows "Español" and reports "es". Before any
        // choice the title shows the first item.
        combo.items = new[] { "English", "Deutsch", "Español" };
        combo.values = new[] { "en", "de", "es" };
        UIRoot.inst.AddChild(combo);
        var changes = new List<string>();
        combo.onChanged += c => changes.Add(c.value);
        Assert.Equal("English", combo.GetChild("title")!.text);

        _ui.Tap(UiHarness.CentreOf(combo));
        Assert.True(combo.isOpen);
        // Rows of 90 start 8 below the box's bottom edge (890): the third row's middle.
        _ui.Tap(new Vector2(800, 890 + 8 + 2 * 90 + 45));
        Assert.False(combo.isOpen);
        Assert.Equal(new[] { "es" }, changes);
        Assert.Equal("Español", combo.GetChild("title")!.text);

        _ui.Tap(UiHarness.CentreOf(combo));
        Assert.True(combo.isOpen);
        // This point is outside both the box and its open rows, so the press closes the list,
        // keeps the choice and reports no second change.
        _ui.Tap(new Vector2(100, 1800));
        Assert.False(combo.isOpen);
        Assert.Single(changes);
        Assert.Equal(2, combo.selectedIndex);
    }
}
