/*
 * Checks that no skin name has to be drawn smaller than its label's set font size in the skin
 * lists of the three redeem versions. The names are language keys collected from the game's
 * configuration, and each is translated into every supported language and put into one real list
 * item per package. Misfits are gathered over the whole run and reported together, so one failure
 * shows all of them.
 */
using System.Text.Json.Nodes;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;
using CropSlide.Tests.Levels;

namespace CropSlide.Tests.RedeemScreens;

/// <summary>The skin names of every game in the skin lists of the three versions, in every language.</summary>
[Collection("World")]
public sealed class SkinNameFitTests
{
    // The names of every skin the numerical configuration lists (its language keys).
    private static List<string> SkinNames()
    {
        // The set drops keys that several skins share, and ordinal sorting keeps the report in the
        // same order on every machine.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        void Walk(JsonNode? n)
        {
            switch (n)
            {
                case JsonObject o:
                    // An object counts as a skin when it has both a collectChip and a plain value
                    // as its name. The walk goes on into its children either way, so skins nested
                    // at any depth are found.
                    if (o["collectChip"] != null && o["name"] is JsonValue v) names.Add(v.GetValue<string>());
                    foreach (var (_, child) in o) Walk(child);
                    break;
                case JsonArray a:
                    foreach (var child in a) Walk(child);
                    break;
            }
        }
        Walk(JsonNode.Parse(File.ReadAllText(Path.Combine(LevelFixtures.RepoRoot(), "assets", "jsonmeta", "game_core_config.json"))));
        return names.ToList();
    }

    [Theory]
    [InlineData("XSkinChipV1", "皮肤兑换列表-item")]
    [InlineData("XRedeemV2", "皮肤item")]
    [InlineData("XRedeemV3", "皮肤itemV3")]
    public void Every_skin_name_is_drawn_at_the_size_of_its_neighbours_in_every_language(string package, string item)
    {
        using var host = new TestHost();
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        var font = FontMetric.Load(Path.Combine(Application.assetsPath, "fonts", "DejaVuSans.ttf"));
        // Real glyph widths from the font file are needed here, because whether a name fits
        // depends on them.
        host.Backend.Canvas.metric = font.Measure;
        host.Step();
        var view = (UIComponent)UIPackage.AddPackage(package)!.CreateObject(item)!;
        var name = (UIText)view.GetChild("nameText")!;
        var names = SkinNames();
        // Guards against an empty pass: if the configuration changed shape and the walk found few
        // names, the loops below would have little to check.
        Assert.True(names.Count > 20, $"{names.Count} skin names found");

        var faults = new List<string>();
        foreach (var lang in LanguageMgr.supportTypes.Keys)
        {
            LanguageMgr.curLanguageKey = lang;
            foreach (var key in names)
            {
                name.text = LanguageMgr.GetLanguageText(key);
                // A drawn size below the set size means that the label shrank the text to fit;
                // 0.01 allows for rounding. A name drawn at 18 on a label set to 24 is reported as
                // 75 percent.
                if (name.drawnFontSize < name.fontSize - 0.01f)
                    faults.Add($"{lang} \"{name.text}\": {name.drawnFontSize / name.fontSize:P0}");
            }
        }
        // The language is static and outlives this test, so it is set back before the assertion,
        // which may throw.
        LanguageMgr.curLanguageKey = "en";
        Assert.True(faults.Count == 0, faults.Count + " names drawn smaller:\n" + string.Join("\n", faults));
    }
}
