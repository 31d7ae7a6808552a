/*
 * Checks which font the language code makes the default, which characters it registers for
 * drawing, and which errors it reports when a font or a character is missing. The tests put a
 * language table and design files into a LanguageRig, read LanguageMgr.curLanguageKey to trigger
 * the set-up, and then look at the static state of UIConfig and LanguageFont and at the host's
 * errors. Order matters: the table must be packaged before that first read, and a package adds its
 * characters when AddPackage runs. The last class repeats the character check over the shipped
 * design files, one case per file.
 */
using System.Text.Json;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;

namespace CropSlide.Tests.Runtime.Language;

[Collection("World")]
public sealed class LanguageFontTests : IDisposable
{
    /// <summary>
    /// No table is given here, so a test that needs rows packages its own language_config.json.
    /// </summary>
    private readonly LanguageRig _rig = new(table: null);

    public void Dispose() => _rig.Dispose();

    private static string Shipped(string path) => File.ReadAllText(Path.Combine(LanguageRig.ShippedAssets, path));

    [Fact]
    public void The_bundled_font_becomes_the_default_with_the_characters_of_the_table_the_design_files_and_currencies()
    {
        // The shipped table is used together with a made-up package. Ŧ stands in that package's
        // text, so finding it later proves that the package was read. The test relies on Ą and Ŧ
        // being absent from the texts registered at set-up.
        _rig.Packaged("jsonmeta/language_config.json", Shipped("jsonmeta/language_config.json"))
            .Packaged("ui/Sample.json", """{"name": "Sample", "components": {"Card": {"nodes": [{"type": "text", "name": "t", "text": "Ŧ design only"}]}}}""");
        _rig.Device("en");
        _ = UIRoot.inst;

        // The value is thrown away; reading the property is what sets up the table and the font.
        _ = LanguageMgr.curLanguageKey;
        _rig.Host.Step();

        Assert.Equal(LanguageFont.BundledFont, UIConfig.defaultFont);
        Assert.Equal(LanguageFont.BundledFont, LanguageMgr.Instance.InitDefaultFont);
        Assert.Contains(LanguageFont.BundledFont, _rig.Host.Backend.Canvas.Fonts);
        var chars = LanguageFont.registeredCharacters;
        foreach (var c in "ЯщёüßñçÉ¿…€₱฿₫") Assert.Contains(c, chars);
        // Only what is used: a letter no text has stays out of the atlas, and so does a package not added yet.
        Assert.DoesNotContain('Ą', chars);
        Assert.DoesNotContain('Ŧ', chars);

        Assert.NotNull(UIPackage.AddPackage("Sample"));
        Assert.Contains('Ŧ', LanguageFont.registeredCharacters);
        // Adding a package extends the set, so characters registered at set-up must still be
        // there.
        foreach (var c in "Ящ€") Assert.Contains(c, LanguageFont.registeredCharacters);
        Assert.DoesNotContain(_rig.Host.Errors, e => e.StartsWith("LanguageFont", StringComparison.Ordinal));
    }

    [Fact]
    public void A_package_whose_texts_the_font_lacks_is_reported_once_when_added()
    {
        _rig.Host.Log.ExpectError("lacks 1 characters of the texts: 中");
        _rig.Packaged("jsonmeta/language_config.json", """[{"textKey": "languageName", "en": "English"}]""")
            .Packaged("ui/Plain.json", """{"name": "Plain", "components": {"Card": {"nodes": [{"type": "text", "name": "t", "text": "English"}]}}}""")
            .Packaged("ui/Han.json", """{"name": "Han", "components": {"Card": {"nodes": [{"type": "text", "name": "t", "text": "中"}]}}}""");
        _ = LanguageMgr.curLanguageKey;
        UIPackage.AddPackage("Plain");
        Assert.DoesNotContain(_rig.Host.Errors, e => e.Contains("lacks", StringComparison.Ordinal));
        // "Plain" has Latin letters the font covers, so the one missing character comes from
        // "Han". Adding "Plain" after it must not repeat the report.
        UIPackage.AddPackage("Han");
        UIPackage.AddPackage("Plain");
        Assert.Single(_rig.Host.Errors, e => e.Contains("lacks", StringComparison.Ordinal));
    }

    [Fact]
    public void The_font_row_swaps_the_default_font_per_language_and_relays_texts_of_the_scene()
    {
        _rig.Host.Log.ExpectError("font \"Ghost\" has no readable file");
        // AltFont is a copy of the bundled font under a second name, so the swap shows in the
        // font's name while no character goes missing. The empty "en" cell means the bundled font,
        // and "Ghost" names a file that does not exist.
        _rig.CopyShipped("fonts/DejaVuSans.ttf", "fonts/AltFont.ttf").Packaged("jsonmeta/language_config.json", """
            [
              {"textKey": "languageName", "en": "English", "de": "Deutsch", "ru": "Русский"},
              {"textKey": "textFont", "en": "", "de": "AltFont", "ru": "Ghost"},
              {"textKey": "hello", "en": "Hello", "de": "Hallo", "ru": "Привет"}
            ]
            """);
        _rig.Device("en");
        var scene = new UIComponent { name = "Main" };
        // A text that names its own font must keep it when the default changes.
        var own = new UIText { text = "x", font = "Special" };
        var text = new UIText { text = "hello" };
        scene.AddChild(text);
        scene.AddChild(own);
        UIRoot.inst.AddChild(scene);
        LanguageMgr.AddObserver(scene, isMainScene: true);
        Assert.Equal("DejaVuSans", text.drawnFont);

        LanguageMgr.curLanguageKey = "de";
        Assert.Equal("AltFont", UIConfig.defaultFont);
        // Text and drawn font are both new straight after the setter, before the host takes a
        // step.
        Assert.Equal(("Hallo", "AltFont", "Special"), (text.text, text.drawnFont, own.drawnFont));
        _rig.Host.Step();
        Assert.Contains("AltFont", _rig.Host.Backend.Canvas.Fonts);

        LanguageMgr.curLanguageKey = "en";
        Assert.Equal("DejaVuSans", text.drawnFont);

        // A font the table names without a file is reported at set-up; the texts still switch language.
        Assert.Contains(_rig.Host.Errors, e => e.Contains("font \"Ghost\" has no readable file fonts/Ghost.ttf", StringComparison.Ordinal));
        LanguageMgr.curLanguageKey = "ru";
        Assert.Equal("Привет", text.text);
    }

    [Fact]
    public void Characters_the_font_cannot_draw_are_reported()
    {
        // Both characters stand in the "zh" column although no test line selects Chinese: the
        // set-up checks the whole table, not just the current language. One error names them
        // together.
        _rig.Host.Log.ExpectError("lacks 2 characters");
        _rig.Packaged("jsonmeta/language_config.json", """
            [{"textKey": "languageName", "en": "English", "zh": "中文"}]
            """);
        _ = LanguageMgr.curLanguageKey;
        var error = Assert.Single(_rig.Host.Errors, e => e.Contains("lacks", StringComparison.Ordinal));
        Assert.Contains("中文", error);
    }

    [Fact]
    public void Item_names_and_addresses_of_a_design_file_are_not_drawn_texts()
    {
        // 卡 occurs in the component name, the src and one url, and 条 in defaultItem. Taking those
        // for drawn texts would register characters that never reach the screen, or report them as
        // missing from the font.
        const string design = """
            { "components": { "卡片": { "nodes": [
              { "type": "component", "name": "face", "src": "卡面" },
              { "type": "loader", "name": "glow", "url": "ui://XCommon/卡光" },
              { "type": "list", "name": "list", "defaultItem": "ui://XCommon/条目" },
              { "type": "text", "name": "title", "text": "兑换" } ] } } }
            """;
        var strings = LanguageFont.DrawnStrings(design);
        Assert.Contains("兑换", strings);
        Assert.DoesNotContain(strings, s => s.Contains('卡', StringComparison.Ordinal) || s.Contains('条', StringComparison.Ordinal));
    }

    [Fact]
    public void The_character_map_reader_rejects_what_is_not_a_font()
    {
        // Unreadable input gives null instead of an exception. The third case begins as a real
        // font but is cut off after 400 bytes, so a valid start is not enough.
        Assert.Null(TrueTypeCmap.Read(Array.Empty<byte>()));
        Assert.Null(TrueTypeCmap.Read("not a font at all, just some text"u8.ToArray()));
        var font = File.ReadAllBytes(Path.Combine(LanguageRig.ShippedAssets, "fonts", "DejaVuSans.ttf"));
        Assert.Null(TrueTypeCmap.Read(font[..400]));
        var map = TrueTypeCmap.Read(font)!;
        // The tests above rest on this coverage: Latin, Cyrillic and the euro sign are there,
        // Chinese is not.
        Assert.True(map.Covers('A') && map.Covers('Ж') && map.Covers('€'));
        Assert.False(map.Covers('中'));
    }
}

[Collection("World")]
public sealed class ShippedFontCoverageTests
{
    /// <summary>
    /// Gives one case per design file, named without its extension. The ordinal sort keeps the case
    /// order independent of the file system.
    /// </summary>
    public static TheoryData<string> Packages() =>
        new(Directory.EnumerateFiles(Path.Combine(LanguageRig.ShippedAssets, "ui"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!);

    // The fonts are set up before any package but the loading screen's is read; every text must still be
    // registered by the time it can be drawn, in whichever language the player switches to.
    [Theory]
    [MemberData(nameof(Packages))]
    public void Every_text_of_a_package_and_of_the_table_in_every_language_is_registered_once_the_package_is_added(string package)
    {
        using var host = new TestHost();
        _ = LanguageMgr.curLanguageKey;
        Assert.NotNull(UIPackage.AddPackage(package));
        // Switches language after the package is added, so the check also covers a set that has
        // been through a change of language.
        LanguageMgr.curLanguageKey = LanguageMgr.supportTypes.Keys.Last();
        var rows = JsonSerializer.Deserialize<List<Dictionary<string, string>>>(
            File.ReadAllText(Path.Combine(LanguageRig.ShippedAssets, "jsonmeta", "language_config.json")))!;
        // The textKey cell holds the key itself and not a translation, so it is left out; the
        // other cells of a row are texts, one per column.
        var texts = LanguageFont.DrawnStrings(File.ReadAllText(Path.Combine(LanguageRig.ShippedAssets, "ui", package + ".json")))
            .Concat(rows.SelectMany(r => r.Where(kv => kv.Key != "textKey").Select(kv => kv.Value)));
        var registered = LanguageFont.registeredCharacters;
        // Compares single UTF-16 units. Control characters such as line breaks lie below the space
        // and need no glyph, and halves of surrogate pairs are skipped because one alone is no
        // character.
        var missing = texts.SelectMany(t => t).Where(c => c >= ' ' && !char.IsSurrogate(c) && !registered.Contains(c)).Distinct().ToList();
        Assert.True(missing.Count == 0, $"{package}: not registered: {string.Concat(missing)}");
    }
}
