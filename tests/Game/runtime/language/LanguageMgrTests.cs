/*
 * Checks how LanguageMgr chooses, stores and announces the language, and how it writes the table's
 * texts into registered views. The choice is made at the first read of curLanguageKey, so tests
 * set the stored code and the device language before that read. LanguageMgr keeps its state in
 * statics, and each test works through a LanguageRig that supplies the table, the device language
 * and a record of the calls to the native side. AddObserver binds the texts of a view and writes
 * them once; later changes of curLanguageKey rewrite what is still bound.
 */
using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;

namespace CropSlide.Tests.Runtime.Language;

[Collection("World")]
public sealed class LanguageResolutionTests : IDisposable
{
    private readonly LanguageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The stored code is tried first, then the device's, then "en". With "it" stored and "ar" on
    /// the device, "it" is not in the table, so "ar" is taken and logged as "Device"; with "pt" on
    /// the device neither is known and the result is "en", logged as "Default".
    /// </summary>
    [Theory]
    [InlineData("", "DE", "de", "Device")] // device codes are lower-cased
    [InlineData("", "ja", "en", "Default")] // a device language not in the table
    [InlineData("", "", "en", "Default")]
    [InlineData("", null, "en", "Default")]
    [InlineData("it", "ar", "ar", "Device")] // a stored language no longer in the table is replaced
    [InlineData("it", "pt", "en", "Default")]
    public void The_first_read_picks_stores_and_reports_the_language(string stored, string? device, string expected, string kind)
    {
        // With logging on, the rig's table reports its rows without Arabic.
        _rig.Host.Log.ExpectError("LoadLanguageConfigError:");
        Prefs.SetString(LanguageMgr.SaveKey, stored);
        _rig.Device(device);
        var lines = new List<string>();
        Util.IsLog = true;
        Util.nativeLog = lines.Add;
        var changes = 0;
        // Must be registered before the first read, since that read already raises the change.
        LanguageMgr.listener.OnLanguageChange(this, () => changes++);

        Assert.Equal(expected, LanguageMgr.curLanguageKey);
        // The second read must return the stored choice without setting it again; the single
        // native call and the single change below depend on that.
        Assert.Equal(expected, LanguageMgr.curLanguageKey);

        Assert.Equal(expected, Prefs.GetString(LanguageMgr.SaveKey));
        Assert.Equal(new[] { expected }, _rig.ToldNative());
        Assert.Equal(1, changes);
        Assert.Contains(Util.ToLogMessage("LanguagePresenter", "GameLanguage First Set --> " + expected, "Type=" + kind), lines);
    }

    [Fact]
    public void A_stored_language_still_in_the_table_wins_over_the_device_and_is_not_set_again()
    {
        Prefs.SetString(LanguageMgr.SaveKey, "de");
        _rig.Device("ar");
        Assert.Equal("de", LanguageMgr.curLanguageKey);
        Assert.Equal("Deutsch", LanguageMgr.curLanguageName);
        // Nothing new was chosen, so the native side is not told.
        Assert.Empty(_rig.ToldNative());
    }

    [Fact]
    public void Without_a_started_bridge_the_default_language_is_taken()
    {
        // The rig gets no Device call in this test, so there is no device language to ask for.
        Assert.Equal("en", LanguageMgr.curLanguageKey);
        Assert.Equal(new[] { "en", "de", "ar" }, LanguageMgr.supportTypes.Keys);
        Assert.Equal("English", LanguageMgr.curLanguageName);
    }

    [Fact]
    public void The_setter_switches_supported_languages_and_refuses_others()
    {
        _rig.Host.Log.ExpectError("This language is not supported: xx");
        _rig.Device("en");
        var changes = 0;
        LanguageMgr.listener.OnLanguageChange(this, () => changes++);
        Assert.Equal("en", LanguageMgr.curLanguageKey);
        // The first read has already told the native side and raised a change. Both records are
        // emptied so that the rest counts the setter's work alone.
        _rig.Native.ClearCalls();
        changes = 0;

        // Setting the current language again must raise no change.
        LanguageMgr.curLanguageKey = "en";
        Assert.Equal(0, changes);

        LanguageMgr.curLanguageKey = "xx";
        Assert.Equal("en", LanguageMgr.curLanguageKey);
        Assert.Contains("GameLanguage This language is not supported: xx", _rig.Host.Errors);
        Assert.Equal(0, changes);

        LanguageMgr.curLanguageKey = "de";
        Assert.Equal("de", LanguageMgr.curLanguageKey);
        Assert.Equal("de", Prefs.GetString(LanguageMgr.SaveKey));
        Assert.Equal(new[] { "de" }, _rig.ToldNative());
        Assert.Equal(1, changes);

        // The language still switches to "en", but the removed listener leaves the count at 1.
        LanguageMgr.listener.Remove(this);
        LanguageMgr.curLanguageKey = "en";
        Assert.Equal(1, changes);
    }

    [Fact]
    public void The_choice_survives_a_restart()
    {
        _rig.Device("en");
        LanguageMgr.curLanguageKey = "ar";
        // Reset drops the state in memory, so the next read has to find "ar" in Prefs. Without the
        // stored value the device would give "en".
        LanguageMgr.Reset();
        Assert.Equal("ar", LanguageMgr.curLanguageKey);
        Assert.True(LanguageMgr.IsRTLText);
    }
}

[Collection("World")]
public sealed class LanguageTextTests : IDisposable
{
    /// <summary>
    /// The device speaks German, so tests in this class start in "de" unless they switch.
    /// </summary>
    private readonly LanguageRig _rig = new LanguageRig().Device("de");

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A small tree with one object for each way of binding: a text that holds a key, a text found
    /// by its path, an input's prompt and a loader's url. "plain" matches nothing and serves as the
    /// counter-case. The names matter, because "Main.node.label" is itself a key of the table.
    /// </summary>
    private sealed class View
    {
        public readonly UIComponent root = new() { name = "Main" };
        public readonly UIText title = new() { name = "t1", text = "title_key" };
        public readonly UIText plain = new() { name = "plain", text = "not a key" };
        public readonly UIText label = new() { name = "label", text = "design text" };
        public readonly UIText btnTitle = new() { name = "title", text = "btn_play" };
        public readonly UITextInput input = new() { name = "input", promptText = "prompt_key" };
        public readonly UILoader pic = new() { name = "pic", url = "pic_key" };

        public View()
        {
            var node = new UIComponent { name = "node" };
            node.AddChild(label);
            var btn = new UIComponent { name = "btn" };
            btn.AddChild(btnTitle);
            root.AddChild(title);
            root.AddChild(plain);
            root.AddChild(node);
            root.AddChild(btn);
            root.AddChild(input);
            root.AddChild(pic);
        }
    }

    [Fact]
    public void Registering_a_view_writes_every_bound_text_in_the_current_language()
    {
        var v = new View();
        // No test line reads the language first; registering the view is enough to load the table
        // and choose "de".
        LanguageMgr.AddObserver(v.root);

        Assert.Equal("Hallo", v.title.text);
        Assert.Equal("not a key", v.plain.text); // not a key: stays as designed
        Assert.Equal("Spielen", v.label.text); // by component name and child path
        Assert.Equal("Spielen", v.btnTitle.text); // plain key inside a nested component
        Assert.Equal("Dein Name", v.input.promptText);
        Assert.Equal("pics/de.png", v.pic.url);
        // A text without a key is not kept as an observer, so a language change has nothing to
        // write to it.
        Assert.False(LanguageMgr.IsObserved(v.plain));
    }

    [Fact]
    public void A_language_change_rewrites_bound_texts_and_keeps_those_without_a_translation()
    {
        var v = new View();
        LanguageMgr.AddObserver(v.root);

        LanguageMgr.curLanguageKey = "ar";
        Assert.Equal("Marhaba", v.title.text);
        Assert.Equal("Spielen", v.label.text); // the row has no "ar": the earlier text stays
        Assert.Equal("Ismuka", v.input.promptText);
        Assert.Equal("pics/ar.png", v.pic.url);

        // The title now shows "Marhaba" and no longer its key, so this switch works only because
        // the key was remembered when the text was bound.
        LanguageMgr.curLanguageKey = "en";
        Assert.Equal(("Hello", "Play", "Play"), (v.title.text, v.label.text, v.btnTitle.text));
        // Proves that the picture was really requested, not merely that the url changed.
        Assert.Contains("pics/en.png", _rig.LoadedPictures);
    }

    [Fact]
    public void Registering_another_view_does_not_write_objects_bound_earlier()
    {
        var first = new View();
        LanguageMgr.AddObserver(first.root);
        // Marks the first view, so that any write caused by the second registration would show.
        first.title.text = "changed by the game";

        var second = new View();
        LanguageMgr.AddObserver(second.root, isMainScene: true);

        Assert.Equal("changed by the game", first.title.text);
        Assert.Equal("Hallo", second.title.text);
        Assert.Same(second.root, LanguageMgr.m_scene);

        // A change of language writes all bound texts, and the game's own text in the first view
        // is lost.
        LanguageMgr.curLanguageKey = "en";
        Assert.Equal("Hello", first.title.text);
    }

    [Fact]
    public void Disposed_objects_leave_and_missing_views_are_ignored()
    {
        var v = new View();
        LanguageMgr.AddObserver(v.root);
        Assert.True(LanguageMgr.IsObserved(v.title));
        v.title.Dispose();
        Assert.False(LanguageMgr.IsObserved(v.title));

        // The label is no longer bound and keeps its German text through the switch.
        LanguageMgr.RemoveObserver(v.label);
        LanguageMgr.curLanguageKey = "en";
        Assert.Equal("Spielen", v.label.text);

        var gone = new View();
        // The view is disposed before it is registered. Its button title holds a real key, so it
        // would have been bound if the view had not been skipped.
        gone.root.Dispose();
        LanguageMgr.AddObserver(gone.root);
        LanguageMgr.AddObserver(null);
        Assert.False(LanguageMgr.IsObserved(gone.btnTitle));
    }

    [Fact]
    public void Views_from_design_files_bind_by_item_name_and_through_loaders()
    {
        // "Card" is reached through the loader "slot", so its text is bound only if the search
        // goes into what a loader shows. "head" holds no key and depends on the path.
        var pkg = UIPackage.AddPackage("LangDemo", """
            {
              "components": {
                "Card": { "width": 200, "height": 100, "nodes": [ { "type": "text", "name": "t", "text": "title_key" } ] },
                "HudView": {
                  "width": 400, "height": 300,
                  "nodes": [
                    { "type": "text", "name": "head", "text": "designed" },
                    { "type": "loader", "name": "slot", "url": "ui://LangDemo/Card", "width": 200, "height": 100 }
                  ]
                }
              }
            }
            """, "LangDemo.json");
        Assert.NotNull(pkg);
        var view = (UIComponent)UIPackage.CreateObject("LangDemo", "HudView")!;
        // Gives the instance another name than its item, so a path built from the instance would
        // be "hudInstance.head" and find no row.
        view.name = "hudInstance";

        LanguageMgr.AddObserver(view);

        Assert.Equal("Stufe {lv}", view.GetChildByPath<UIText>("head")!.text); // "HudView.head" by the item's name
        Assert.Equal("Hallo", view.GetChildByPath<UIText>("slot.t")!.text);
    }

    [Fact]
    public void Template_variables_survive_a_translation()
    {
        var root = new UIComponent { name = "Hud" };
        var level = new UIText { name = "level", text = "lv_key", templateVars = true };
        root.AddChild(level);
        // The variable is set before the view is registered. The translation replaces the template
        // around it, so 7 must show up in the German and the English text without being set again.
        level.SetVar("lv", "7").FlushVars();

        LanguageMgr.AddObserver(root);
        Assert.Equal("Stufe 7", level.displayText);

        LanguageMgr.curLanguageKey = "en";
        Assert.Equal("Level 7", level.displayText);
        level.SetVar("lv", "8").FlushVars();
        Assert.Equal("Level 8", level.displayText);
    }

    [Fact]
    public void SetText_shows_the_text_or_the_key_and_aligns_right_to_left()
    {
        var field = new UIText();
        LanguageMgr.SetText(field, "title_key");
        Assert.Equal("Hallo", field.text);
        // A key without a row is shown as it is, while null empties the field.
        LanguageMgr.SetText(field, "missing_key");
        Assert.Equal("missing_key", field.text);
        LanguageMgr.SetText(field, null);
        Assert.Equal("", field.text);
        Assert.Equal(TextAlign.Left, field.align);

        LanguageMgr.curLanguageKey = "ar";
        // Right-to-left text turns a left alignment into a right one and leaves a centred one
        // alone.
        var centred = new UIText { align = TextAlign.Center };
        // Differs from a bound text, which keeps its earlier text when the language has none.
        LanguageMgr.SetText(field, "btn_play"); // no "ar" text: the key shows
        LanguageMgr.SetText(centred, "title_key");
        Assert.Equal(("btn_play", TextAlign.Right), (field.text, field.align));
        Assert.Equal(("Marhaba", TextAlign.Center), (centred.text, centred.align));
    }

    /// <summary>
    /// "Main.node.label" and "btn_play" give the same text, as keys that share a cell. A key that
    /// is unknown, blank or null returns false with an empty text, not null.
    /// </summary>
    [Theory]
    [InlineData("title_key", true, "Hallo")]
    [InlineData("Main.node.label", true, "Spielen")]
    [InlineData("btn_play", true, "Spielen")]
    [InlineData("nope", false, "")]
    [InlineData(" ", false, "")]
    [InlineData(null, false, "")]
    public void GetTextByKey_finds_every_key_of_a_cell(string? key, bool found, string text)
    {
        Assert.Equal(found, LanguageMgr.GetTextByKey(key, out var result));
        Assert.Equal(text, result);
    }

    [Fact]
    public void GetLanguageText_reads_the_stored_code_and_logs_what_is_missing()
    {
        _rig.Host.Log.ExpectError("GetLanguageText failed");
        // This read makes the choice of "de", which the lookups below then use.
        Assert.Equal("de", LanguageMgr.curLanguageKey);
        Assert.Equal("Hallo", LanguageMgr.GetLanguageText("title_key"));
        Assert.Equal("", LanguageMgr.GetLanguageText("nope"));
        Assert.Contains("GetLanguageText failed，key=nope，_languageKey=de", _rig.Host.Errors);
        LanguageMgr.curLanguageKey = "ar";
        // The key exists but has no "ar" text; that counts as missing just like an unknown key and
        // gives an empty text and an error.
        Assert.Equal("", LanguageMgr.GetLanguageText("btn_play"));
        Assert.Contains("GetLanguageText failed，key=btn_play，_languageKey=ar", _rig.Host.Errors);
    }

    [Fact]
    public void Missing_translations_are_reported_only_while_logging_is_on()
    {
        _rig.Host.Log.ExpectError("LoadLanguageConfigError:");
        LanguageMgr.Reset();
        _ = LanguageMgr.curLanguageKey;
        Assert.DoesNotContain(_rig.Host.Errors, e => e.StartsWith("LoadLanguageConfigError:", StringComparison.Ordinal));

        // The report is made while the table loads, so the table has to be dropped and loaded
        // again after logging is switched on.
        LanguageMgr.Reset();
        Util.IsLog = true;
        _ = LanguageMgr.curLanguageKey;
        // The ordinal sort puts the capital M before the small b, so the expected order does not
        // depend on how the table is walked.
        var report = _rig.Host.Errors.Where(e => e.StartsWith("LoadLanguageConfigError:", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(new[] { "LoadLanguageConfigError:Main.node.label, miss:ar", "LoadLanguageConfigError:btn_play, miss:ar" }, report);
    }
}
