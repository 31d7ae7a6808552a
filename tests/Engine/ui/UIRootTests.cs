/*
 * Checks the root of the UI tree and what depends on it: fitting the design to the window,
 * drawing, hit testing, stage events, layers, focus, text with links and pictures, loaders and
 * fonts. Tests build small trees in code, put them on the static UIRoot.inst, then either step the
 * harness or call the root directly. Drawing is judged by the operations a recording canvas has
 * noted, in screen units, while taps and hit tests use root units. With the harness's window the
 * screen scale is 0.5, which explains the halved numbers.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.UI;

namespace CropSlide.Tests.UI;

[Collection("World")]
public sealed class UIRootTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, so the whole design fits, and
    /// the root becomes the window size divided by it. For 1920 × 1080 that is min(1.778, 0.5625),
    /// giving a root 1920 / 0.5625 = 3413.333 wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)] // the design's own shape
    [InlineData(1080, 2400, 1f, 1080f, 2400f)] // taller: width kept, root grows taller
    [InlineData(540, 1500, 0.5f, 1080f, 3000f)]
    [InlineData(1920, 1080, 0.5625f, 3413.333f, 1920f)] // wider: height kept
    [InlineData(270, 480, 0.25f, 1080f, 1920f)]
    public void Content_scale_fits_the_design_into_the_window(int w, int h, float scale, float rootW, float rootH)
    {
        var full = new UIGraph();
        full.DrawRect(1080, 1920, 0, Color32.Clear, Color32.White);
        // The relation is made before the resize, so equal sizes at the end show that the resize
        // reached it.
        full.AddRelation(UIRoot.inst, RelationType.Size);
        UIRoot.inst.AddChild(full);

        UIRoot.inst.ApplyScreenSize(w, h);

        Assert.Equal(scale, UIRoot.inst.contentScale, 4);
        Assert.Equal(rootW, UIRoot.inst.width, 2);
        Assert.Equal(rootH, UIRoot.inst.height, 2);
        Assert.Equal(UIRoot.inst.size, full.size);
    }

    [Fact]
    public void The_root_follows_the_window_when_it_is_resized()
    {
        // Only the backend changes here; the step has to notice the new size and fit the root
        // again.
        _ui.Backend.Width = 1080;
        _ui.Backend.Height = 2400;
        _ui.Step();
        Assert.Equal(2400f, UIRoot.inst.height, 2);
    }

    [Fact]
    public void Drawing_applies_content_scale_position_scale_and_alpha_down_the_tree()
    {
        var box = new UIComponent();
        box.SetXY(100, 200);
        box.alpha = 0.5f;
        var g = new UIGraph();
        g.DrawRoundRect(200, 100, 20, new Color32(200, 100, 50));
        g.SetXY(10, 20);
        // Stretches the width only, so the height on screen stays 100 × 0.5 = 50. The vertical
        // place is (200 + 20) × 0.5 = 110.
        g.SetScale(2, 1);
        g.alpha = 0.5f;
        box.AddChild(g);
        UIRoot.inst.AddChild(box);

        _ui.Step();

        var op = Assert.Single(_ui.Backend.Canvas.Ops, o => o.kind == "roundRect");
        // (100 + 10) × 0.5 screen scale; width 200 × 2 × 0.5.
        Assert.Equal(new RectF(55, 110, 200, 50), op.bounds);
        Assert.Equal(64, op.color.a); // 255 × 0.5 × 0.5
    }

    [Fact]
    public void Rotation_and_pivot_turn_an_object_around_its_pivot()
    {
        var g = new UIGraph();
        g.DrawRect(200, 100, 0, Color32.Clear, Color32.White);
        // With asAnchor the position names the pivot instead of the top left corner, so the centre
        // of the shape lands on (540, 960).
        g.SetPivot(0.5f, 0.5f, asAnchor: true);
        g.SetXY(540, 960);
        g.rotation = 90;
        UIRoot.inst.AddChild(g);

        // The pivot stays where (x, y) says; a quarter turn swaps the extents.
        var centre = g.LocalToGlobal(new Vector2(100, 50));
        Assert.Equal(540, centre.X, 3);
        Assert.Equal(960, centre.Y, 3);
        // Turned, the shape covers x 490 to 590 and y 860 to 1060. The point (630, 960) would lie
        // inside the unturned shape, which reaches x 640, so the miss below shows that hit testing
        // follows the rotation.
        Assert.Same(g, UIRoot.inst.HitTest(new Vector2(540, 1000)));
        Assert.Null(UIRoot.inst.HitTest(new Vector2(630, 960)));

        _ui.Step();
        var op = Assert.Single(_ui.Backend.Canvas.Ops, o => o.kind == "rect");
        Assert.Equal(50, op.bounds.width, 2);
        Assert.Equal(100, op.bounds.height, 2);
    }

    [Fact]
    public void Grayed_and_hidden_objects_draw_grey_or_not_at_all()
    {
        var g = new UIGraph();
        g.DrawRect(10, 10, 0, Color32.Clear, new Color32(255, 0, 0));
        var hidden = new UIGraph();
        hidden.DrawRect(10, 10, 0, Color32.Clear, Color32.White);
        hidden.visible = false;
        // Grey is set on the parent alone, so the graph and the picture must both take it from
        // there.
        var box = new UIComponent { grayed = true };
        box.AddChild(g);
        box.AddChild(hidden);
        UIRoot.inst.AddChild(box);

        var picture = new UIImage { texture = UITexture.FromFile(Path.Combine(Fixtures.AssetsFolder(), "ui", "Gallery", "star.png")) };
        picture.SetNativeSize();
        box.AddChild(picture);

        _ui.Step();

        // One operation for the graph and one for the picture: the hidden graph draws nothing, and
        // neither does the box itself.
        Assert.Equal(2, _ui.Backend.Canvas.Ops.Count);
        var op = _ui.Backend.Canvas.Ops[0];
        Assert.Equal(op.color.r, op.color.g);
        Assert.Equal(op.color.g, op.color.b);
        Assert.Equal("greyImage", _ui.Backend.Canvas.Ops[1].kind);
    }

    [Fact]
    public void Stage_events_fire_once_on_add_and_on_removal_by_disposal()
    {
        var box = new UIComponent();
        var child = new UIGraph();
        box.AddChild(child);
        var log = new List<string>();
        child.addedToStage += _ => log.Add("on");
        child.removedFromStage += _ => log.Add("off");

        // The second call names the parent the box already has, and must not raise the event
        // again.
        UIRoot.inst.AddChild(box);
        UIRoot.inst.AddChild(box);
        // Moving between two parents on screen is not a removal.
        var other = new UIComponent();
        UIRoot.inst.AddChild(other);
        other.AddChild(box);
        Assert.Equal(new[] { "on" }, log);
        // Disposing the box takes its child off the stage and disposes it too; the second call
        // must not raise the event again.
        box.Dispose();
        box.Dispose();

        Assert.Equal(new[] { "on", "off" }, log);
        Assert.True(child.isDisposed);
    }

    [Fact]
    public void Reset_gives_a_fresh_root_and_forgets_packages()
    {
        Fixtures.LoadTest();
        var first = UIRoot.inst;
        first.AddChild(new UIGraph());

        EngineHost.ResetWorld();

        // exists has to be read before inst, because reading inst creates a root when there is
        // none.
        Assert.False(UIRoot.exists);
        Assert.Null(UIPackage.GetByName("Test"));
        Assert.False(Input.IsPointerOverUi());
        Assert.NotSame(first, UIRoot.inst);
        Assert.Equal(0, UIRoot.inst.numChildren);
    }

    [Fact]
    public void Text_links_report_their_tag_when_clicked()
    {
        var t = new UIText { fontSize = 40, text = "Read [link=link1]privacy[/link] and [link=link2]terms[/link]" };
        t.SetXY(0, 100);
        UIRoot.inst.AddChild(t);
        var tags = new List<string>();
        t.onClickLink += e => tags.Add(e.linkTag);

        Assert.Equal("Read privacy and terms", t.displayText);
        // 20 units per letter: "Read " is 100 wide, "privacy" 140, " and " 100, "terms" 100.
        _ui.Tap(new Vector2(150, 120));
        // The second link runs from 100 + 140 + 100 = 340 to 440, so 400 falls in it. The tap at
        // 30 lands on "Read ", outside both links, and reports nothing.
        _ui.Tap(new Vector2(400, 120));
        _ui.Tap(new Vector2(30, 120));

        Assert.Equal(new[] { "link1", "link2" }, tags);
    }

    // 20 units per letter at size 40; the picture takes its own width in the line.
    [Theory]
    [InlineData("<img src=ui://Test/Btn width='40' height='20'/> +5", " +5", 0f, 40f, 100f)]
    [InlineData("Win <img src=\"ui://Test/Btn\" width=60 height=20 /> +5", "Win  +5", 80f, 140f, 200f)]
    [InlineData("+5 <IMG src='ui://Test/Btn' height='20' width='40'/>", "+5 ", 60f, -1f, 100f)]
    public void A_picture_inside_a_text_takes_its_place_in_the_line(string markup, string shown, float imageX, float textAfterX, float width)
    {
        Fixtures.LoadTest();
        var t = new UIText { fontSize = 40, text = markup };
        UIRoot.inst.AddChild(t);
        var canvas = new RecordingCanvas();
        UIRoot.inst.Render(canvas);

        Assert.Equal(shown, t.displayText);
        Assert.Equal(width, t.width, 2);
        Assert.Equal(1, t.inlineImageCount);
        var img = t.InlineImageAt(0);
        Assert.NotNull(img.component);
        Assert.Equal(imageX, img.x, 2);
        Assert.Equal(10f, img.y, 2); // 20 high, centred on a 40 line
        // In the "Win" case the four characters before the picture take 80 and the picture 60, so
        // the text goes on at 140 and ends at 200. A negative textAfterX marks the case with
        // nothing after the picture.
        if (textAfterX >= 0) Assert.Contains(canvas.texts, d => d.text.EndsWith("+5", StringComparison.Ordinal) && Math.Abs(d.x - textAfterX) < 0.01f);
        Assert.DoesNotContain(canvas.texts, d => d.text.Contains('<', StringComparison.Ordinal));

        // Inline pictures belong to the text they stand in, so setting new text disposes them.
        t.text = "plain";
        Assert.True(img.isDisposed);
        Assert.Equal(0, t.inlineImageCount);
    }

    [Fact]
    public void An_unclosed_picture_tag_stays_text_and_inputs_never_read_pictures()
    {
        var t = new UIText { fontSize = 40, text = "a <img src=x" };
        Assert.Equal("a <img src=x", t.displayText);
        Assert.Equal(0, t.inlineImageCount);

        // Even a complete tag makes no picture in an input, so typed text cannot pull in package
        // items.
        var input = new UITextInput { text = "<img src=ui://Test/Btn/>" };
        Assert.Equal(0, input.inlineImageCount);
    }

    [Fact]
    public void A_loader_fits_a_component_and_an_external_picture_arrives_through_the_hook()
    {
        _ui.Log.ExpectError("no item ui://Test/Missing");
        Fixtures.LoadTest();
        var l = new UILoader { fill = LoaderFill.Scale };
        l.SetSize(400, 400);
        l.url = "ui://Test/Btn";
        Assert.NotNull(l.component);
        Assert.Equal(2f, l.component!.scaleX, 3); // 200×80 into 400×400, uniformly
        Assert.Equal(120f, l.component.y, 3); // 400×160 centred vertically

        var asked = new List<string>();
        UILoader.loadExternal = (loader, url) => asked.Add(url);
        l.url = "https://example.invalid/pic.png";
        Assert.Null(l.component);
        Assert.Equal(new[] { "https://example.invalid/pic.png" }, asked);

        l.url = "ui://Test/Missing";
        Assert.Contains(_ui.Errors, e => e.Contains("ui://Test/Missing"));
    }

    [Fact]
    public void Registered_fonts_reach_the_canvas_and_a_missing_one_leaves_text_drawn_in_the_built_in_font()
    {
        _ui.Log.ExpectError("is missing");
        var file = Path.Combine(Path.GetTempPath(), "font-" + Guid.NewGuid() + ".ttf");
        File.WriteAllBytes(file, new byte[] { 0, 1, 0, 0 });
        // The file lies in the shared temp folder, so finally deletes it even when an assertion
        // fails.
        try
        {
            UIConfig.RegisterFont("body", file, "ñ");
            UIConfig.RegisterFont("gone", file + ".missing");
            // The default is the font whose file is absent, so the text asks for a font that the
            // canvas is never given.
            UIConfig.defaultFont = "gone";
            var t = new UIText { text = "Año" };
            UIRoot.inst.AddChild(t);

            _ui.Step();

            Assert.Contains("body", _ui.Backend.Canvas.Fonts);
            Assert.DoesNotContain("gone", _ui.Backend.Canvas.Fonts);
            Assert.Contains(_ui.Errors, e => e.Contains(".missing"));
            Assert.Contains("Año", _ui.Backend.Canvas.Texts);
            Assert.Equal("gone", t.drawnFont);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_layer_covers_the_root_stays_above_lower_orders_and_lets_touches_through_between_children()
    {
        var top = UIRoot.inst.GetLayer("Top", 1000);
        Assert.Same(top, UIRoot.inst.GetLayer("Top", 1000));
        var dialog = new UIGraph();
        dialog.DrawRect(1080, 1920, 0, Color32.Clear, Color32.White);
        UIRoot.inst.AddChild(dialog); // added later, but a lower order
        var tip = new UIGraph();
        tip.DrawRect(100, 100, 0, Color32.Clear, Color32.Black);
        top.AddChild(tip);

        // The tip covers (0, 0) to (100, 100). At (500, 500) the layer has no child and takes no
        // hit itself, so the dialog beneath is found.
        Assert.Same(tip, UIRoot.inst.HitTest(new Vector2(50, 50)));
        Assert.Same(dialog, UIRoot.inst.HitTest(new Vector2(500, 500)));

        UIRoot.inst.ApplyScreenSize(1080, 2400);
        Assert.Equal(2400f, top.height, 2);
    }

    [Theory]
    [InlineData(true)] // the input had the focus: the letters end its text, then the click saves it
    [InlineData(false)] // nothing had it: the letters go to the input the press focuses
    public void Keys_typed_in_the_frame_of_a_press_go_where_the_typist_meant_them(bool typingIntoInput)
    {
        var input = new UITextInput();
        input.SetSize(600, 100);
        input.SetXY(100, 200);
        _ui.Root.AddChild(input);
        var save = new UIGraph();
        save.DrawRect(300, 100, 0, Color32.Clear, Color32.White);
        save.SetXY(100, 600);
        _ui.Root.AddChild(save);
        var saved = new List<string>();
        save.onClick += _ => saved.Add(input.text);
        if (typingIntoInput)
        {
            _ui.Test.Tap(input);
            Assert.Same(input, _ui.Root.focus);
            _ui.Backend.Type("Anna_Fa");
            _ui.Step();
        }

        // The letters and the press arrive in one slow frame.
        _ui.Backend.Type("rm");
        // No step comes between the letters and the press, so both are read together. With an
        // input in focus the letters are handled before the press; without one, the press comes
        // first and gives them a target.
        _ui.Test.PointerAtRoot(UiHarness.CentreOf(typingIntoInput ? save : input)).Press();
        _ui.Step();
        // The click comes with the release, a frame later, so the handler reads the text with the
        // late letters already in it.
        _ui.Test.Press(false);
        _ui.Step();
        Assert.Equal(typingIntoInput ? "Anna_Farm" : "rm", input.text);
        Assert.Equal(typingIntoInput ? new[] { "Anna_Farm" } : [], saved);
        Assert.Equal(typingIntoInput ? null : input, _ui.Root.focus);
    }

    // The interface scale magnifies on top of the fit, as far as the root keeps the design width and the least height.
    [Theory]
    [InlineData(540, 960, 1.5f, 1f)] // the design's shape: no room
    [InlineData(1080, 1920, 1.25f, 1f)]
    [InlineData(1920, 1080, 1.25f, 1.25f)] // wide: the height limits it
    [InlineData(1920, 1080, 1.5f, 1920f / UIRoot.MinRootHeight)]
    [InlineData(2400, 1500, 1.5f, 1920f / UIRoot.MinRootHeight)]
    [InlineData(1080, 3000, 1.5f, 1f)] // tall: the width limits it
    [InlineData(1920, 1080, 0.5f, 1f)] // never below the fit
    public void Interface_scale_grows_the_content_scale_while_the_root_keeps_the_design_width_and_least_height(int w, int h, float asked, float applied)
    {
        UIRoot.inst.ApplyScreenSize(w, h);
        // The plain fit, taken before a scale is asked for, is the base for the checks below.
        var fit = UIRoot.inst.contentScale;
        var full = new UIGraph();
        full.DrawRect(UIRoot.inst.width, UIRoot.inst.height, 0, Color32.Clear, Color32.White);
        full.AddRelation(UIRoot.inst, RelationType.Size);
        UIRoot.inst.AddChild(full);

        // The applied value is the asked one, held to the smaller of root width / DesignWidth and
        // root height / MinRootHeight, and not under 1. At 1920 × 1080 the fit is 0.5625 and the
        // root 1920 high: 1.25 gives a scale of 0.703125 and a height of 1536, while 1.5 would
        // give 1280 and is cut back to 1920 / MinRootHeight.
        UIRoot.inst.uiScale = asked;

        Assert.Equal(applied, UIRoot.inst.appliedUiScale, 4);
        Assert.Equal(fit * applied, UIRoot.inst.contentScale, 4);
        // The 0.01 allows for float rounding where a limit is met exactly.
        Assert.True(UIRoot.inst.width >= UIRoot.DesignWidth - 0.01f);
        Assert.True(UIRoot.inst.height >= UIRoot.MinRootHeight - 0.01f);
        Assert.Equal(w / UIRoot.inst.contentScale, UIRoot.inst.width, 2);
        Assert.Equal(UIRoot.inst.size, full.size); // what follows the root is laid out again

        // Going back to 1 must restore the plain fit, so scales may not build up from one change
        // to the next.
        UIRoot.inst.uiScale = 1f;
        Assert.Equal(fit, UIRoot.inst.contentScale, 4);
    }
}
