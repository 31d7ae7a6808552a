using System.Text.RegularExpressions;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;
using CropSlide.Tests.Levels;

namespace CropSlide.Tests.Runtime.Language;

/// <summary>
/// Every text of every design file, bound and drawn in each shipped language with the bundled font's own widths: a
/// text must come from the language table (no English left in another language) and fit its box at no less than
/// 70 % of its design size.
/// </summary>
[Collection("World")]
public sealed partial class DesignTextsTests
{
    private const float SmallestShrink = 0.7f;

    public static TheoryData<string> Packages() =>
        new(Directory.EnumerateFiles(Path.Combine(LevelFixtures.RepoRoot(), "assets", "ui"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(Packages))]
    public void Every_text_of_the_design_file_is_translated_and_fits_its_box_in_every_language(string package)
    {
        using var host = new TestHost();
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        var font = FontMetric.Load(Path.Combine(Application.assetsPath, "fonts", "DejaVuSans.ttf"));
        host.Backend.Canvas.metric = font.Measure;
        host.Step(); // the root measures with the canvas from its first drawing on

        var pkg = UIPackage.AddPackage(package)!;
        var texts = new List<(UIText text, string design, string where)>();
        foreach (var item in pkg.items.Where(i => i.kind == PackageItemKind.Component))
        {
            if (pkg.CreateObject(item.name) is not UIComponent view) continue;
            Collect(view, item.name, texts);
            LanguageMgr.AddObserver(view);
        }

        var faults = new List<string>();
        foreach (var lang in LanguageMgr.supportTypes.Keys)
        {
            LanguageMgr.curLanguageKey = lang;
            foreach (var (text, design, where) in texts)
            {
                var shown = text.text;
                if (IsKey(design) && !LanguageMgr.GetTextByKey(design, out _))
                    faults.Add($"{lang} {where}: no text for the key \"{design}\"");
                else if (lang != "en" && !IsKey(design) && IsWords(shown) && shown == design && !IsName(shown) && !ForTesters(where))
                    faults.Add($"{lang} {package}:{where}: \"{shown}\" is not from the language table");
                if (shown.Length > 0 && text.autoSize == TextAutoSize.Shrink && text.fontSize > 0 && text.drawnFontSize < text.fontSize * SmallestShrink - 0.01f)
                    faults.Add($"{lang} {where}: \"{shown}\" shrinks to {text.drawnFontSize / text.fontSize:P0} of {text.fontSize:0}");
            }
        }
        Assert.True(faults.Count == 0, faults.Count + " faults:\n" + string.Join("\n", faults.Distinct()));
    }

    // Names stay as they are in every language: a language's own name in the language box, a game's initials.
    private static bool IsName(string text) =>
        LanguageMgr.supportTypes.Values.Contains(text) || Enum.GetNames<CropSlide.Redeem.RedeemGameType>().Contains(text);

    // The test panels and their buttons are for testers only, and speak Chinese and English.
    private static bool ForTesters(string where) =>
        where.Contains("test", StringComparison.OrdinalIgnoreCase) || where.Contains("测试", StringComparison.Ordinal);

    private static bool IsKey(string design) => LanguageMgr.GetTextByKey(design, out _) || KeyPattern().IsMatch(design);

    // A word of two letters or more outside a template variable; numbers, signs and "{num}" say nothing to translate.
    private static bool IsWords(string text) => WordPattern().IsMatch(VarPattern().Replace(text, ""));

    private static void Collect(UIComponent com, string path, List<(UIText, string, string)> into)
    {
        for (var i = 0; com.GetChildAt(i) is { } child; i++)
        {
            var where = path + "." + child.name;
            switch (child)
            {
                case UIText t:
                    into.Add((t, t is UITextInput input ? input.promptText : t.text, where));
                    break;
                case UILoader { component: { } inner }:
                    Collect(inner, where, into);
                    break;
                case UIComponent c:
                    Collect(c, where, into);
                    break;
            }
        }
    }

    [GeneratedRegex(@"^[a-z][a-z0-9]*(_[a-z0-9]+)+$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex(@"\p{L}{2,}")]
    private static partial Regex WordPattern();

    [GeneratedRegex(@"\{[^}]*\}|\[/?link[^\]]*\]")]
    private static partial Regex VarPattern();
}
