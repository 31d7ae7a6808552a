/*
 * Checks the packaged economy documents from two sides: the three packaged texts must pass
 * GameCoreConfigCheck and parse, and copies of game_core_config_3 spoiled by one edit must be
 * reported with the path of the bad member. Names feeds the per-document theories and also the
 * comparisons between variants. Pace simulates steady play over a parsed document and turns its
 * tiers and per-level amounts into level counts, so that whole economies can be compared instead
 * of single numbers. No game host is started; the tests work on document text and parsed objects
 * alone.
 */
using System.Text.Json.Nodes;
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Runtime.Data;

namespace CropSlide.Tests.Economy;

public sealed class GameCoreConfigTests
{
    /// <summary>
    /// The order counts: one test expects versions 1, 2 and 3 by position, and the pacing test
    /// takes index 0 as normal, 1 as fast and 2 as slow.
    /// </summary>
    private static readonly string[] Names = { "game_core_config", "game_core_config_2", "game_core_config_3" };

    public static TheoryData<string> PackagedNames => new(Names);

    /// <summary>
    /// The null-forgiving mark only quiets the compiler; a null result would surface as an
    /// exception at the caller's first member access.
    /// </summary>
    private static GameCoreDocument Parse(string name) => GameJson.Deserialize(EconomyRig.Packaged(name), EconomyJson.Game.GameCoreDocument)!;

    [Theory]
    [MemberData(nameof(PackagedNames))]
    public void Every_packaged_document_passes_its_check_and_parses_whole(string name)
    {
        var text = EconomyRig.Packaged(name);
        Assert.Empty(GameCoreConfigCheck.Check(text, name));
        var doc = Parse(name);
        // The same text is read as a second type, and matching versions show that both types agree
        // on that member.
        var config = GameJson.Deserialize(text, EconomyJson.Game.GameCoreConfig)!;
        Assert.Equal(doc.version, config.version);
        // Fourteen is also the length of the Zeros list in the "zero turntable weights" row, so
        // that edit breaks the sum of the weights and not their number.
        Assert.Equal(14, doc.CropsHarvest.rewardList_gold[0].weight.Length);
        Assert.Equal(9, doc.redeems.gameList.Count);
        Assert.Equal(9, doc.redeems.scales.Length);
        Assert.All(doc.skinChip.AllGames(), g => Assert.NotEmpty(g.skins));
        // Pace takes the cheapest item among those with outType 1 or 2, so it needs at least one
        // of each.
        Assert.Contains(doc.redeems.redeemList.Values, i => i.outType == 1);
        Assert.Contains(doc.redeems.redeemList.Values, i => i.outType == 2);
        Assert.Contains(doc.redeems.redeemList.Values, i => i.outType == 3);
    }

    [Fact]
    public void The_numbered_variants_carry_their_own_version_numbers()
    {
        Assert.Equal(new[] { 1, 2, 3 }, Names.Select(n => Parse(n).version));
    }

    /// <summary>
    /// A row holds a label for the failure message, one edit made on the parsed JSON, and a
    /// fragment that some reported problem must contain.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> BadDocuments => new()
    {
        { "missing member", d => d["CropsHarvest"]!.AsObject().Remove("limit_goldTotal"), "CropsHarvest.limit_goldTotal: missing" },
        { "missing section", d => d.Remove("redeems"), "redeems: missing" },
        { "wrong type", d => d["CropsHarvest"]!["lv_gold"] = "60", "CropsHarvest.lv_gold: should be a whole number" },
        { "fraction for an int", d => d["CropsHarvest"]!["reward_level"] = 2.5, "CropsHarvest.reward_level: should be a whole number" },
        { "object for a list", d => d["redeems"]!["scales"] = new JsonObject(), "redeems.scales: should be a list" },
        { "negative amount", d => d["redeems"]!["redeemList"]!["5"]!["collectTarget"] = -300, "redeems.redeemList.5.collectTarget: negative amount" },
        { "negative factor", d => d["CropsHarvest"]!["goldList"]![1]!["factor"] = -0.5, "CropsHarvest.goldList[1].factor: negative amount" },
        { "zero turntable weights", d => d["CropsHarvest"]!["rewardList_gold"]![0]!["weight"] = Zeros(14), "CropsHarvest.rewardList_gold[0].weight: zero weight" },
        { "zero chip weights", d => d["skinChip"]!["config"]![1]!["weight"] = Zeros(4), "skinChip.config[1].weight: zero weight" },
        { "zero skin weights", d => d["skinChip"]!["gameFF"]![2]!["weights"] = Zeros(4), "skinChip.gameFF[2].weights: zero weight" },
        { "short weight list", d => d["skinChip"]!["config"]![0]!["weight"] = new JsonArray(1, 2), "skinChip.config[0].weight: has 2 weights, needs 4" },
        { "tiers out of order", d => d["CropsHarvest"]!["diamondList"]![2]!["progress"] = 100.0, "CropsHarvest.diamondList[2].progress: not above" },
        { "empty tiers", d => d["CropsHarvest"]!["goldList"] = new JsonArray(), "CropsHarvest.goldList: empty" },
        { "no reward cycle", d => d["CropsHarvest"]!["reward_level"] = 0, "CropsHarvest.reward_level: must be 1 or more" },
        { "unknown cost kind", d => d["redeems"]!["redeemList"]!["1"]!["outType"] = 9, "redeems.redeemList.1.outType" },
        { "no scale for a game", d => d["redeems"]!["scales"] = new JsonArray(1.0, 1.0), "redeems.scales: has no scale for game 3" },
        { "version 0", d => d["version"] = 0, "version: must be 1 or more" },
        { "null member", d => d["skinChip"]!["offRatio"] = null, "skinChip.offRatio: missing" },
    };

    /// <summary>
    /// The Select makes a new node for each zero, because a JsonNode can have only one parent and
    /// adding the same instance twice would throw.
    /// </summary>
    private static JsonArray Zeros(int n) => new(Enumerable.Repeat(0, n).Select(v => (JsonNode)v).ToArray());

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_is_reported_with_its_name_and_member(string what, Action<JsonObject> edit, string expected)
    {
        var text = EconomyRig.Edited("game_core_config_3", edit);
        var problems = GameCoreConfigCheck.Check(text, "game_core_config_3");
        // Any is used because one edit may give rise to several problems; it is enough that one
        // carries both the document name and the expected fragment. The full list goes into the
        // message.
        Assert.True(problems.Any(p => p.StartsWith("game_core_config_3: ") && p.Contains(expected)),
            what + ": " + string.Join(" | ", problems));
    }

    /// <summary>
    /// Assert.Single with a predicate demands exactly one match, so unreadable text must give one
    /// problem placed at "(text)" and not one for each missing member under that heading.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"version\":")]
    [InlineData("{\"version\":1,\"CropsHarvest\":{\"card\":1,\"card\":2}}")] // a member named twice (found by fuzzing)
    public void Text_that_is_no_document_is_reported(string text) =>
        Assert.Single(GameCoreConfigCheck.Check(text, "doc"), p => p.StartsWith("doc: (text): "));

    // Levels of steady play until the cheapest item of a kind is affordable, and until the whole target is reached
    // (capped), with the ball counts at the middle of their ranges and no turntable bonus.
    private static (int first, int whole) Pace(GameCoreDocument doc, bool diamonds)
    {
        var ch = doc.CropsHarvest;
        var target = diamonds ? ch.limit_diamondTotal : ch.limit_goldTotal;
        var tiers = diamonds ? ch.diamondList : ch.goldList;
        // A level pays its fixed reward plus two diamond balls or four gold balls: a reward of 10
        // with lv_gold at 60 would make 10 + 4 × 60 = 250 before the tier factor.
        var perLevel = diamonds ? ch.reward_diamond + 2.0 * ch.lv_diamond : ch.reward_gold + 4.0 * ch.lv_gold;
        var cheapest = doc.redeems.redeemList.Values.Where(i => i.outType == (diamonds ? 2 : 1)).Min(i => i.collectTarget);
        double balance = 0;
        // Stays -1 when nothing becomes affordable, which then fails the 15 to 400 range in the
        // pacing test.
        var first = -1;
        for (var level = 1; level <= 20000; level++)
        {
            // Progress is in ten-thousandths of the target, so half the target is 5000. It is
            // taken before the level's gain is added, so a level is paid by the tier it started
            // in.
            var progress = balance / target * 10000;
            // Last finds the highest tier reached only because the tiers ascend by progress. The
            // first tier has to start at 0, or level 1 would match nothing and Last would throw.
            var factor = tiers.Last(t => progress >= t.progress).factor;
            var gain = perLevel * factor;
            // Diamond gains are rounded up to whole units below 9000, so a gain of 0.3 counts as
            // 1; from 9000 on the fraction is kept and the pace drops.
            if (diamonds && progress < 9000) gain = Math.Ceiling(gain);
            balance += gain;
            if (first < 0 && balance >= cheapest) first = level;
            if (balance >= target) return (first, level);
        }
        // An unreached target counts as the largest int, which keeps the "slower or equal"
        // comparisons meaningful.
        return (first, int.MaxValue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_economies_pace_the_first_redemption_and_slow_toward_the_target(bool diamonds)
    {
        var paces = Names.Select(n => Pace(Parse(n), diamonds)).ToArray();
        var (normal, fast, slow) = (paces[0], paces[1], paces[2]);
        // The first redemption takes many levels, and the whole target far more.
        Assert.All(paces, p => Assert.InRange(p.first, 15, 400));
        // A first item at level 40 requires the whole target to take more than 400 levels.
        Assert.All(paces, p => Assert.True(p.whole > 10 * p.first, $"target reached after {p.whole} levels, first item after {p.first}"));
        // Variant 2 is faster, variant 3 slower.
        Assert.True(fast.first < normal.first && normal.first < slow.first, $"{fast.first} < {normal.first} < {slow.first}");
        // Ties are allowed here, unlike for the first item, since two variants that both run into
        // the level cap return the same int.MaxValue.
        Assert.True(fast.whole <= normal.whole && normal.whole <= slow.whole, $"{fast.whole} <= {normal.whole} <= {slow.whole}");
    }

    [Theory]
    [MemberData(nameof(PackagedNames))]
    public void Payout_tiers_fall_as_the_target_nears(string name)
    {
        var ch = Parse(name).CropsHarvest;
        foreach (var tiers in new[] { ch.diamondList, ch.goldList })
        {
            Assert.Equal(0, tiers[0].progress);
            for (var i = 1; i < tiers.Count; i++) Assert.True(tiers[i].factor < tiers[i - 1].factor);
            // 10000 is the full target, so a last tier starting there or later would never pay out
            // on the way to it.
            Assert.True(tiers[^1].progress < 10000);
        }
        // Maps stop carrying balls before the target is reached.
        Assert.InRange(ch.limit_diamond, 1, 9999);
        Assert.InRange(ch.limit_gold, 1, 9999);
    }

    [Fact]
    public void Game_names_are_invented_and_shown()
    {
        var games = Parse("game_core_config").redeems.gameList;
        // The keys are strings and sort as text, which equals number order only while they have
        // one digit: a key "10" would sort before "2".
        Assert.Equal(Enumerable.Range(1, 9).Select(i => i.ToString()), games.Keys.OrderBy(k => k));
        Assert.All(games.Values, g => Assert.False(string.IsNullOrWhiteSpace(g.gameName)));
        Assert.Equal(games.Count, games.Values.Select(g => g.gameName).Distinct().Count());
    }
}
