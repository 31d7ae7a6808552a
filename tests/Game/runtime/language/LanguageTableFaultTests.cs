/*
 * Feeds damaged language tables to LanguageTable.Parse and to LanguageMgr, and checks what is
 * logged and what stays readable. The fault tests write one chosen table through LanguageRig,
 * start the device with a language and then query the manager. The fuzz tests generate many broken
 * tables from fixed seeds and require that nothing throws. Expected errors are registered with the
 * host's log before the step that can raise them.
 */
using System.Text;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Language;

namespace CropSlide.Tests.Runtime.Language;

/// <summary>
/// The tests change static state such as LanguageMgr and Application.assetsPath, so they share a
/// collection, which xUnit runs one test at a time.
/// </summary>
[Collection("World")]
public sealed class LanguageTableFaultTests
{
    /// <summary>
    /// The languageName row decides which languages are on offer. Without it "de" could not become
    /// the current language, so each case with a readable key starts with this row.
    /// </summary>
    private const string Good0 = """{"textKey": "languageName", "en": "English", "de": "Deutsch"}""";
    private const string Good1 = """{"textKey": "hello", "en": "Hello", "de": "Hallo"}""";

    /// <summary>
    /// Row numbers in the messages count from zero: in [Good0, 42, Good1] the number is row 1. A
    /// row that is cut off does not count, so a table that breaks inside its third row reports
    /// "after 2 rows".
    /// </summary>
    public static readonly TheoryData<string, string, string[]> BadTables = new()
    {
        // text, what the error says, the keys still readable afterwards
        { "{\"textKey\": \"hello\"}", "must be a JSON array", new string[0] },
        { "", "is empty", new string[0] },
        { $"[{Good0}, 42, {Good1}]", "row 1 is a Number, not an object", new[] { "hello" } },
        { $"[{Good0}, {{\"textKey\": \"hello\", \"en\": 5, \"de\": \"Hallo\"}}]", "row 1 member \"en\" is a Number, not a string", new[] { "hello" } },
        { $"[{Good0}, {Good1}, {{\"textKey\": \"bye\", \"en\": \"By", "not valid JSON after 2 rows", new[] { "hello" } },
        { $"[{Good0}, {Good1}", "not valid JSON after 2 rows", new[] { "hello" } },
        { $"[{Good0}, {Good1}] trailing", "not valid JSON after 2 rows", new[] { "hello" } },
        { $"[{Good0}, {{\"textKey\": [\"a\"], \"en\": \"x\"}}, {Good1}]", "row 1 member \"textKey\" is a Array", new[] { "hello" } },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_malformed_table_is_logged_with_the_file_and_the_fault_and_the_rest_is_used(string text, string fault, string[] readable)
    {
        using var rig = new LanguageRig(text);
        rig.Host.Log.ExpectError("language_config.json:");
        rig.Device("de");

        var code = LanguageMgr.curLanguageKey;

        // Single with a predicate demands exactly one matching error, so a fault reported twice
        // fails as well.
        var error = Assert.Single(rig.Host.Errors, e => e.Contains(fault, StringComparison.Ordinal));
        Assert.StartsWith("language_config.json: ", error);
        // Cases with no readable key skip this loop, so the current language is checked only where
        // the languageName row survived.
        foreach (var key in readable)
        {
            Assert.Equal("de", code);
            Assert.True(LanguageMgr.GetTextByKey(key, out var t));
            Assert.Equal("Hallo", t);
        }
        // A text the table can't give shows its key.
        var field = new CropSlide.Engine.UI.UIText();
        // No case leaves "bye" readable. In the one that contains it the table ends in the middle
        // of its English text, and that unfinished row is dropped.
        LanguageMgr.SetText(field, "bye");
        Assert.Equal("bye", field.text);
    }

    [Fact]
    public void A_missing_table_offers_english_only_and_shows_keys()
    {
        using var rig = new LanguageRig(table: null);
        rig.Host.Log.ExpectError("Not Found Json File:language_config");
        rig.Device("de");
        // The device asks for German, but with no table there is no list of languages to find it
        // in.
        Assert.Equal("en", LanguageMgr.curLanguageKey);
        Assert.Equal(new[] { "English" }, LanguageMgr.supportTypes.Values);
        Assert.Contains("Not Found Json File:language_config", rig.Host.Errors);
        Assert.False(LanguageMgr.GetTextByKey("hello", out _));
    }

    [Fact]
    public void A_table_without_the_language_names_row_is_reported_and_falls_back_to_english()
    {
        // Good1 has a German text, yet a column in an ordinary row does not put a language on
        // offer.
        using var rig = new LanguageRig($"[{Good1}]");
        rig.Host.Log.ExpectError("\"languageName\" is missing");
        rig.Device("de");
        Assert.Equal("en", LanguageMgr.curLanguageKey);
        Assert.Equal(new[] { "en" }, LanguageMgr.supportTypes.Keys);
        Assert.Contains(rig.Host.Errors, e => e.Contains("\"languageName\" is missing", StringComparison.Ordinal));
        Assert.True(LanguageMgr.GetTextByKey("hello", out var t));
        Assert.Equal("Hello", t);
    }

    [Fact]
    public void A_key_cell_with_several_keys_and_repeats_keeps_the_later_row()
    {
        // Within one object a repeated member keeps its last value and is listed once, so "en"
        // reads "again".
        var rows = LanguageTable.Parse("""
            [{"textKey": "a#b", "en": "first", "en": "again"}, {"textKey": "b", "en": "second"}]
            """, "t.json");
        Assert.Equal(new[] { "textKey", "en" }, rows[0].Keys);
        Assert.Equal("again", rows[0]["en"]);

        // The cell "a#b" gives "first" to both keys, then the later row replaces the text of "b"
        // only.
        using var rig = new LanguageRig($$"""[{{Good0}}, {"textKey": "a#b", "en": "first"}, {"textKey": "b", "en": "second"}]""");
        Assert.True(LanguageMgr.GetTextByKey("a", out var a) && a == "first");
        Assert.True(LanguageMgr.GetTextByKey("b", out var b) && b == "second");
    }
}

/// <summary>Random and cut-short tables never throw out of the reader or the manager.</summary>
[Collection("World")]
public sealed class LanguageTableFuzzTests
{
    /// <summary>
    /// Intact table from which the truncated and mutated inputs are made, so many of them stay
    /// close to real data.
    /// </summary>
    private static readonly string Shipped = File.ReadAllText(Path.Combine(LanguageRig.ShippedAssets, "jsonmeta", "language_config.json"));

    /// <summary>
    /// Yields four kinds of text in turn, so 4000 inputs hold 1000 of each. The same seed gives the
    /// same sequence, which makes a failure repeatable.
    /// </summary>
    private static IEnumerable<string> Inputs(int seed, int count)
    {
        var rnd = new Random(seed);
        // Mixes JSON punctuation, digits and the letters of true, false and null with non-ASCII
        // characters and a NUL, so that random text sometimes forms valid tokens.
        const string alphabet = "[]{}\",:#.\\ \n0123456789truefalsenul-eE+abcdéЖ€\u0000\uFFFF";
        for (var i = 0; i < count; i++)
        {
            switch (i % 4)
            {
                case 0:
                    // The upper bound of Next is exclusive: the prefix may be empty but is never
                    // the whole table.
                    yield return Shipped[..rnd.Next(Shipped.Length)];
                    break;
                case 1:
                {
                    var chars = Shipped.ToCharArray();
                    // One to seven replacements; two may hit the same place, and one may put back
                    // the character already there.
                    for (var k = rnd.Next(1, 8); k > 0; k--) chars[rnd.Next(chars.Length)] = alphabet[rnd.Next(alphabet.Length)];
                    yield return new string(chars);
                    break;
                }
                case 2:
                {
                    var sb = new StringBuilder();
                    for (var k = rnd.Next(0, 200); k > 0; k--) sb.Append(alphabet[rnd.Next(alphabet.Length)]);
                    yield return sb.ToString();
                    break;
                }
                default:
                {
                    var bytes = new byte[rnd.Next(0, 300)];
                    rnd.NextBytes(bytes);
                    // Invalid byte sequences decode to U+FFFD instead of throwing, so the reader
                    // still receives a string.
                    yield return Encoding.UTF8.GetString(bytes);
                    break;
                }
            }
        }
    }

    [Fact]
    public void The_reader_survives_random_mutated_and_truncated_tables()
    {
        // Console output is silenced while thousands of broken tables are read, and the finally
        // block turns it on again even when an assertion fails.
        Log.ConsoleEnabled = false;
        try
        {
            foreach (var text in Inputs(seed: 1, count: 4000))
            {
                var rows = LanguageTable.Parse(text, "fuzz.json");
                // Rows kept from a damaged table must hold no null, so callers can use the values
                // without a check.
                Assert.All(rows, r => Assert.All(r.Values, Assert.NotNull));
            }
        }
        finally
        {
            Log.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void The_manager_sets_up_and_registers_views_on_any_table()
    {
        using var rig = new LanguageRig();
        // Random tables: any fault of the table, or a character the font can't draw, may be reported.
        rig.Host.Log.ExpectError("language_config").ExpectError("LanguageFont:");
        rig.Device("ru");
        foreach (var text in Inputs(seed: 2, count: 120))
        {
            rig.Packaged("jsonmeta/language_config.json", text);
            // Both resets come after the new file is written, so that each round starts from that
            // file and not from what an earlier round loaded.
            CropSlide.Runtime.Config.SAssetsManager.Reset();
            LanguageMgr.Reset();
            var view = new CropSlide.Engine.UI.UIComponent { name = "Setting" };
            view.AddChild(new CropSlide.Engine.UI.UIText { name = "title", text = "setting_title" });
            LanguageMgr.AddObserver(view);
            // Holds even for a table that is entirely unreadable, so there must always be at least
            // one language on offer.
            Assert.Contains(LanguageMgr.curLanguageKey, LanguageMgr.supportTypes.Keys);
            // The keys are copied first, so switching language inside the loop cannot disturb the
            // enumeration. Each switch also runs with the observed view registered.
            foreach (var code in LanguageMgr.supportTypes.Keys.ToList()) LanguageMgr.curLanguageKey = code;
        }
    }
}
