/*
 * Checks the data in assets/ itself: the language table, the bundled font and the design files
 * that refer to the table. The table is parsed once into Rows and shared, and Codes takes the
 * language list from its languageName row. Most tests collect their faults in a list and assert at
 * the end, so one run names each offending key. The font and design tests also read the JSON files
 * in the ui folder and compare them with the table.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using CropSlide.Economy;
using CropSlide.Economy.Currencies;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;

namespace CropSlide.Tests.Runtime.Language;

/// <summary>The language table and font in assets/: a key missing in a language, or a character the font can't draw, never ships.</summary>
public sealed partial class ShippedLanguageTableTests
{
    private static readonly string Folder = LanguageRig.ShippedAssets;

    /// <summary>
    /// Lazy delays the parse until a test first needs the rows, so a missing file fails that test
    /// and not the loading of the class.
    /// </summary>
    private static readonly Lazy<List<Dictionary<string, string>>> Rows = new(() =>
        LanguageTable.Parse(File.ReadAllText(Path.Combine(Folder, "jsonmeta", "language_config.json")), "language_config.json"));

    /// <summary>
    /// The columns of the languageName row, in table order. Single throws when that row is missing
    /// or appears twice.
    /// </summary>
    private static List<string> Codes => Rows.Value.Single(r => r["textKey"] == "languageName").Keys.Where(k => k != "textKey").ToList();

    // The outcomes the player sees as tips (by enum name), and the texts the screens look up by key.
    public static readonly TheoryData<string> RequiredKeys = new(Enum.GetNames<ResultCode>().Concat(new[]
    {
        "PleaseCheckTheFormat", "languageName", "textFont", "hud_level", "loading_tips", "loading_agree_yes",
        "privacy_content", "Setting.PrivacyBtn.title", "Setting.TermsBtn.title", "ContinueTomorrowTps", "WaitInfo",
    }));

    // Every currency symbol a money amount can start with.
    private static IEnumerable<string> CurrencySymbols => Currency.CreateAll().Select(c => c.Symbol);

    [Fact]
    public void The_table_reads_without_a_fault_and_offers_english_and_three_more_languages()
    {
        // The table is parsed again here because Rows may already have been filled by another
        // test, and its errors would then have been logged before this capture began.
        using (var log = new LogCapture())
        {
            var rows = LanguageTable.Parse(File.ReadAllText(Path.Combine(Folder, "jsonmeta", "language_config.json")), "language_config.json");
            Assert.NotEmpty(rows);
            Assert.DoesNotContain(log.Errors, e => e.Contains("language_config.json", StringComparison.Ordinal));
        }
        Assert.Equal("en", Codes[0]);
        Assert.True(Codes.Count >= 4, string.Join(",", Codes));
        // One cell can hold several keys joined by '#'. Equal counts before and after Distinct
        // prove that no key occurs twice, in one cell or across rows.
        var keys = Rows.Value.SelectMany(r => r["textKey"].Split('#')).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [MemberData(nameof(RequiredKeys))]
    public void Required_keys_are_in_the_table(string key) =>
        Assert.Contains(Rows.Value, r => r["textKey"].Split('#').Contains(key));

    [Fact]
    public void Every_key_has_a_text_in_every_language()
    {
        // Blank text counts as missing. The textFont row is exempt, so it may leave a language
        // empty.
        var missing = (from row in Rows.Value
            where row["textKey"] != "textFont"
            from code in Codes
            where !row.TryGetValue(code, out var t) || string.IsNullOrWhiteSpace(t)
            select row["textKey"] + ": " + code).ToList();
        Assert.True(missing.Count == 0, "missing texts:\n" + string.Join("\n", missing));
        // The opposite check: a mistyped language code would add a column that no language reads.
        Assert.All(Rows.Value, row => Assert.All(row.Keys, k => Assert.True(k == "textKey" || Codes.Contains(k), $"{row["textKey"]} has a text in the unknown language {k}")));
    }

    [Fact]
    public void Every_translation_keeps_the_template_variables_and_links_of_the_english_text()
    {
        var faults = new List<string>();
        foreach (var row in Rows.Value)
        {
            // Each row needs an "en" member, since the indexer throws without one. Other languages
            // that lack a text are skipped here, because the test for missing texts reports them.
            var english = Markers(row["en"]);
            foreach (var code in Codes)
                if (row.TryGetValue(code, out var text) && Markers(text) != english)
                    faults.Add($"{row["textKey"]} [{code}]: {Markers(text)} instead of {english}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Texts_are_written_in_latin_or_cyrillic_script()
    {
        // Only letters are judged, so digits, punctuation and symbols pass. Below 0x250 lie the
        // basic and extended Latin letters, and U+0400 to U+04FF is the Cyrillic block.
        var odd = (from row in Rows.Value
            from code in Codes
            where row.ContainsKey(code)
            from ch in row[code]
            where char.IsLetter(ch) && !(ch < 0x250 || ch is >= '\u0400' and <= '\u04FF')
            select $"{row["textKey"]} [{code}]: '{ch}'").Distinct().ToList();
        Assert.True(odd.Count == 0, string.Join("\n", odd));
    }

    [Fact]
    public void The_bundled_font_draws_every_character_of_the_table_the_design_files_and_the_currency_symbols()
    {
        var font = Path.Combine(Folder, "fonts", LanguageFont.BundledFont + ".ttf");
        Assert.True(File.Exists(Path.ChangeExtension(font, ".LICENSE.txt")), "the font's licence file must sit next to it");
        // The font must not be empty and may take at most 3,000,000 bytes.
        Assert.InRange(new FileInfo(font).Length, 1, 3_000_000);
        var map = TrueTypeCmap.Read(File.ReadAllBytes(font));
        Assert.NotNull(map);

        // Values also include the textKey cells, which matters because a key is shown when its
        // text is missing.
        var texts = Rows.Value.SelectMany(r => r.Values)
            .Concat(Directory.EnumerateFiles(Path.Combine(Folder, "ui"), "*.json").SelectMany(f => LanguageFont.DrawnStrings(File.ReadAllText(f))))
            .Concat(CurrencySymbols);
        // Spaces and control characters need no glyph. Surrogates are skipped because the map is
        // asked about one UTF-16 unit at a time, so characters outside the basic plane are not
        // checked here.
        var lacking = texts.SelectMany(t => t).Where(c => c > ' ' && !char.IsSurrogate(c) && !map.Covers(c)).Distinct().ToList();
        Assert.True(lacking.Count == 0, "the font lacks: " + string.Concat(lacking));
    }

    [Fact]
    public void Dotted_keys_name_text_fields_of_the_packaged_components()
    {
        // A component that exists in a design file must have a text at the path its keys name.
        var faults = new List<string>();
        // Keeps keys whose first dot is neither the first nor the last character, so both the
        // component name and the path are non-empty; "hud_level" is left out.
        foreach (var key in Rows.Value.SelectMany(r => r["textKey"].Split('#')).Where(k => k.IndexOf('.') is > 0 and var d && d < k.Length - 1))
        {
            // "Setting.PrivacyBtn.title" splits at the first dot into the component "Setting" and
            // the child path "PrivacyBtn.title".
            var component = key[..key.IndexOf('.')];
            foreach (var file in Directory.EnumerateFiles(Path.Combine(Folder, "ui"), "*.json"))
            {
                var pkg = UIPackage.Parse(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file), file, Path.GetDirectoryName(file)!, out _);
                // A package without the component is passed over, so a key whose component is in
                // no package raises no fault.
                if (pkg?.GetItem(component) == null) continue;
                var obj = pkg.CreateObject(component) as UIComponent;
                if (obj?.GetChildByPath(key[(key.IndexOf('.') + 1)..]) is not UIText) faults.Add($"{key} in {Path.GetFileName(file)}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("XCommon")]
    [InlineData("XRedeemV1")]
    [InlineData("XRedeemV2")]
    [InlineData("XRedeemV3")]
    [InlineData("XSkinChipV1")]
    public void Redeem_screens_give_their_texts_by_key_rather_than_in_english(string package)
    {
        // A text written in English where its key belongs shows English in every language.
        var keyOfEnglish = Rows.Value.Where(r => r["en"] != r["textKey"]).GroupBy(r => r["en"], StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First()["textKey"], StringComparer.Ordinal);
        // The design files may contain comments and trailing commas, which JsonDocument rejects by
        // default.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, "ui", package + ".json")),
            new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        // The match is exact and case-sensitive. Rows whose English equals their key were left out
        // of the lookup, since there the two cannot be told apart; when several keys share one
        // English text, the first is named.
        var faults = ShownTexts(doc.RootElement).Where(keyOfEnglish.ContainsKey).Distinct()
            .Select(t => $"\"{t}\" is the english of {keyOfEnglish[t]}").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The texts, titles and prompts of a design file's nodes.
    private static IEnumerable<string> ShownTexts(JsonElement e)
    {
        // Walks arrays and objects to any depth. Strings and numbers end the recursion at the next
        // check.
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                foreach (var t in ShownTexts(item))
                    yield return t;
        }
        if (e.ValueKind != JsonValueKind.Object) yield break;
        foreach (var p in e.EnumerateObject())
        {
            // The three names form one pattern, so the checks for a non-empty string apply to each
            // of them.
            if (p.Name is "text" or "title" or "prompt" && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } v)
                yield return v;
            foreach (var t in ShownTexts(p.Value)) yield return t;
        }
    }

    /// <summary>
    /// Sorting lets a translation place its variables and links in another order than the English
    /// does.
    /// </summary>
    private static string Markers(string text) =>
        string.Join(" ", MarkerPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal));

    /// <summary>
    /// A variable is matched only up to '}' or '=', so "{lv}" and "{lv=1}" both give "{lv" and the
    /// part after '=' may differ. An opening link is matched whole, so its target must stay the
    /// same.
    /// </summary>
    [GeneratedRegex(@"\{[^}=]*|\[link=[^\]]*\]|\[/link\]")]
    private static partial Regex MarkerPattern();
}
