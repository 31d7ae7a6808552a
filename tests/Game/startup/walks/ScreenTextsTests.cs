/*
 * Opens each dialog case, and the main screen, in a fresh headless host per language and walks the
 * live UI tree for faulty texts. The two theories set the font metric, let
 * DialogButtonsTests.Start bring the screen up, then hand its root component to Check. Check takes
 * the displayed texts from the recursive Shown and compares them with the language table in Rows,
 * which is parsed once and shared by the theory rows.
 */
using System.Text.Json;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;
using CropSlide.Tests.Levels;

namespace CropSlide.Tests.Startup;

/// <summary>
/// Every dialog of the game as a player meets it, in each language, with the texts the code fills in: none left in
/// English, none shrunk below 70 % of its design size (measured with the bundled font's advances).
/// </summary>
[Collection("World")]
public sealed class ScreenTextsTests
{
    private const float SmallestShrink = 0.7f;

    public static TheoryData<DialogButtonsTests.Case, string> Screens()
    {
        // A full cross product: ten dialog cases would give fifty rows, each with its own host.
        var data = new TheoryData<DialogButtonsTests.Case, string>();
        foreach (var lang in new[] { "de", "ru", "fr", "es", "en" })
            foreach (var c in DialogButtonsTests.Cases())
                data.Add(c, lang);
        return data;
    }

    private static readonly Lazy<List<Dictionary<string, string>>> Rows = new(() =>
        JsonSerializer.Deserialize<List<Dictionary<string, string>>>(
            File.ReadAllText(Path.Combine(LevelFixtures.RepoRoot(), "assets", "jsonmeta", "language_config.json")))!);

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screen_speaks_the_language_and_its_texts_fit(DialogButtonsTests.Case c, string lang)
    {
        using var host = new TestHost();
        // The metric has to be in place before Start, so that texts laid out while the screen
        // opens are already measured with the real font.
        host.Backend.Canvas.metric = FontMetric.Load(Path.Combine(LevelFixtures.RepoRoot(), "assets", "fonts", "DejaVuSans.ttf")).Measure;
        DialogButtonsTests.Start(host, c, lang);
        // Without this a language that failed to switch would be checked against the wrong column
        // of the table.
        Assert.Equal(lang, LanguageMgr.curLanguageKey);
        Check(c.dialog()!, c.name, lang);
    }

    [Theory]
    [InlineData("de")]
    [InlineData("ru")]
    [InlineData("fr")]
    [InlineData("es")]
    public void The_main_screen_speaks_the_language_and_its_texts_fit(string lang)
    {
        using var host = new TestHost();
        host.Backend.Canvas.metric = FontMetric.Load(Path.Combine(LevelFixtures.RepoRoot(), "assets", "fonts", "DejaVuSans.ttf")).Measure;
        // The main screen is no dialog, so the case is a bare placeholder and the check starts
        // from the UI root instead.
        DialogButtonsTests.Start(host, new DialogButtonsTests.Case("main", null, () => { }, () => null), lang, dialog: false);
        Check(UIRoot.inst, "the main screen", lang);
    }

    private static void Check(UIComponent screen, string name, string lang)
    {
        // English texts of the table that this language writes otherwise.
        var english = Rows.Value.Where(r => r.TryGetValue("en", out var en) && en.Length > 3 && r.GetValueOrDefault(lang) is { } t && t != en)
            .Select(r => r["en"]).ToHashSet(StringComparer.Ordinal);

        // Faults are gathered rather than asserted one by one, so a single run names them all.
        var faults = new List<string>();
        foreach (var text in Shown(screen))
        {
            var shown = text.text;
            if (shown.Length == 0) continue;
            var where = HeadlessTestHost<TestHost>.PathOf(text);
            if (lang != "en" && english.Contains(shown)) faults.Add($"{where}: \"{shown}\" is English");
            // With a font size of 40 the limit is 28 less 0.01 for rounding: 27.5 is a fault,
            // reported as 69 %.
            if (text.autoSize == TextAutoSize.Shrink && text.fontSize > 0 && text.drawnFontSize < text.fontSize * SmallestShrink - 0.01f)
                faults.Add($"{where}: \"{shown}\" shrinks to {text.drawnFontSize / text.fontSize:P0} of {text.fontSize:0}");
        }
        Assert.True(faults.Count == 0, name + " in " + lang + ":\n" + string.Join("\n", faults.Distinct()));
    }

    private static IEnumerable<UIText> Shown(UIComponent com)
    {
        for (var i = 0; com.GetChildAt(i) is { } child; i++)
        {
            // A hidden child takes its whole subtree with it, so texts on closed pages are not
            // judged.
            if (!child.isShown) continue;
            if (child is UIText t) yield return t;
            var inner = child switch
            {
                UIComponent cc => cc,
                UILoader { component: { } lc } => lc,
                _ => null,
            };
            if (inner == null) continue;
            foreach (var tt in Shown(inner)) yield return tt;
        }
    }
}
