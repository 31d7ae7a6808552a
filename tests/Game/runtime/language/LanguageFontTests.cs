using CropSlide.Engine;
using CropSlide.Engine.UI;
using CropSlide.Runtime;

namespace CropSlide.Tests.Runtime.Language;

[Collection("World")]
public sealed class LanguageFontTests : IDisposable
{
    private readonly LanguageRig _rig = new(table: null);

    public void Dispose() => _rig.Dispose();

    private static string Shipped(string path) => File.ReadAllText(Path.Combine(LanguageRig.ShippedAssets, path));

    [Fact]
    public void The_bundled_font_becomes_the_default_with_the_characters_of_the_table_the_design_files_and_currencies()
    {
        _rig.Packaged("jsonmeta/language_config.json", Shipped("jsonmeta/language_config.json"))
            .Packaged("ui/Sample.json", """{"name": "Sample", "components": {"Card": {"nodes": [{"type": "text", "name": "t", "text": "Ŧ design only"}]}}}""");
        _rig.Device("en");
        _ = UIRoot.inst;

        _ = LanguageMgr.curLanguageKey;
        _rig.Host.Step();

        Assert.Equal(LanguageFont.BundledFont, UIConfig.defaultFont);
        Assert.Equal(LanguageFont.BundledFont, LanguageMgr.Instance.InitDefaultFont);
        Assert.Contains(LanguageFont.BundledFont, _rig.Host.Backend.Canvas.Fonts);
        var chars = LanguageFont.registeredCharacters;
        foreach (var c in "ЯщёüßñçÉ¿…Ŧ€₱฿₫") Assert.Contains(c, chars);
        // Only what is used: a letter no text has stays out of the atlas.
        Assert.DoesNotContain('Ą', chars);
        Assert.DoesNotContain(_rig.Host.Errors, e => e.StartsWith("LanguageFont", StringComparison.Ordinal));
    }

    [Fact]
    public void The_font_row_swaps_the_default_font_per_language_and_relays_texts_of_the_scene()
    {
        _rig.Host.Log.ExpectError("font \"Ghost\" has no readable file");
        _rig.CopyShipped("fonts/DejaVuSans.ttf", "fonts/AltFont.ttf").Packaged("jsonmeta/language_config.json", """
            [
              {"textKey": "languageName", "en": "English", "de": "Deutsch", "ru": "Русский"},
              {"textKey": "textFont", "en": "", "de": "AltFont", "ru": "Ghost"},
              {"textKey": "hello", "en": "Hello", "de": "Hallo", "ru": "Привет"}
            ]
            """);
        _rig.Device("en");
        var scene = new UIComponent { name = "Main" };
        var own = new UIText { text = "x", font = "Special" };
        var text = new UIText { text = "hello" };
        scene.AddChild(text);
        scene.AddChild(own);
        UIRoot.inst.AddChild(scene);
        LanguageMgr.AddObserver(scene, isMainScene: true);
        Assert.Equal("DejaVuSans", text.drawnFont);

        LanguageMgr.curLanguageKey = "de";
        Assert.Equal("AltFont", UIConfig.defaultFont);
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
        Assert.Null(TrueTypeCmap.Read(Array.Empty<byte>()));
        Assert.Null(TrueTypeCmap.Read("not a font at all, just some text"u8.ToArray()));
        var font = File.ReadAllBytes(Path.Combine(LanguageRig.ShippedAssets, "fonts", "DejaVuSans.ttf"));
        Assert.Null(TrueTypeCmap.Read(font[..400]));
        var map = TrueTypeCmap.Read(font)!;
        Assert.True(map.Covers('A') && map.Covers('Ж') && map.Covers('€'));
        Assert.False(map.Covers('中'));
    }
}
