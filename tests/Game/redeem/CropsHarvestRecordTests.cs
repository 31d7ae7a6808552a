/*
 * Exercises the saved harvest record: what is written under its Prefs key, how missing or
 * out-of-range fields load, and how the level and ball counters move afterwards. Each test builds
 * a TestHost, may plant a base64-encoded JSON record, and only then calls Start, because the
 * record is read during Start. The tests then drive Harvest and compare the fields of
 * Harvest.data. Tests that check persistence ask for a file store, step frames so the dirty record
 * is saved, and call EconomyRig.Restart to load it again.
 */
using System.Text;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Redeem;
using CropSlide.Tests.Economy;
using static CropSlide.Tests.Redeem.HarvestRig;

namespace CropSlide.Tests.Redeem;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these need because Harvest,
/// Prefs and EngineRandom are reached statically.
/// </summary>
[Collection("World")]
public sealed class CropsHarvestRecordTests
{
    /// <summary>
    /// Tests that plant a record and tests that read one back share this key, so a renamed key
    /// fails here rather than silently dropping players' saved progress.
    /// </summary>
    private const string Key = "__Option_XREDEEM.CropsHarvestData";

    [Fact]
    public void Progress_survives_a_restart_under_the_record_key()
    {
        using var host = new TestHost(fileStore: true);
        Start();
        for (var i = 0; i < 5; i++) Harvest.CalcLv(10, 99); // 4 normal, 1 reward
        Harvest.AddFissionLv(4);
        Harvest.AddSkinID(4);
        Harvest.SetSkinID(4);
        var gold = Harvest.CreateGoldNum();
        host.Step(2); // a dirty record is saved on the next frame

        // The stored value is base64 over UTF-8 JSON, so it has to be decoded before a field can
        // be looked for.
        var stored = Encoding.UTF8.GetString(Convert.FromBase64String(Prefs.GetString(Key)));
        Assert.Contains("\"totalLv_normal\":4", stored, StringComparison.Ordinal);

        EconomyRig.Restart();
        var d = Harvest.data;
        // skinOpen reads "1,4" because skin 1 is open from the start and AddSkinID(4) appends to
        // the list.
        Assert.Equal((4, 1, 4, 4, 1, 4, "1,4", gold), (d.totalLv_normal, d.totalLv_reward, d.curLv, d.fissionLv, d.bNormalLv, d.skinID, d.skinOpen, d.goldNum));
        Assert.Equal(gold, Harvest.CreateGoldNum()); // the restarted map carries the same count
    }

    [Fact]
    public void A_fresh_record_starts_at_the_first_level_with_nothing_drawn()
    {
        using var host = new TestHost();
        // Only one field is given, so the others show their defaults. The three -1 values mean
        // "not drawn yet", which differs from 0, "drawn and used up".
        Prefs.SetString(Key, Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"totalLv_normal\":7}")));
        Start();
        var d = Harvest.data;
        Assert.Equal((7, 0, 1, 1, "1", -1, -1, -1), (d.totalLv_normal, d.curLv, d.bNormalLv, d.skinID, d.skinOpen, d.diamondNum, d.goldNum, d.skinNum));
    }

    /// <summary>
    /// The last number counts the warnings expected. The first record has four negative counters
    /// and a kind of 7, so five repairs, with the kind falling back to 1. In the second, everything
    /// is in range, including kind 0.
    /// </summary>
    [Theory]
    [InlineData("{\"totalLv_normal\":-5,\"totalLv_reward\":-1,\"curLv\":-3,\"fissionLv\":-9,\"bNormalLv\":7}", 0, 0, 0, 0, 1, 5)]
    [InlineData("{\"totalLv_normal\":12,\"totalLv_reward\":3,\"curLv\":12,\"fissionLv\":4,\"bNormalLv\":0}", 12, 3, 12, 4, 0, 0)]
    public void Saved_counters_are_brought_into_range_on_load(string record, int normal, int reward, int cur, int fission, int kind, int mended)
    {
        using var host = new TestHost();
        Prefs.SetString(Key, Convert.ToBase64String(Encoding.UTF8.GetBytes(record)));

        Start();

        var d = Harvest.data;
        Assert.Equal((normal, reward, cur, fission, kind), (d.totalLv_normal, d.totalLv_reward, d.curLv, d.fissionLv, d.bNormalLv));
        Assert.Equal(mended, host.Logged.Count(l => l.level == LogLevel.Warning && l.text.Contains("out of range", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1, LevelKind.Normal, LevelKind.Reward)]
    [InlineData(0, LevelKind.Reward, LevelKind.Normal)]
    public void The_stored_level_kind_loads_as_its_kind_and_a_new_kind_is_saved_in_the_same_field(int stored, LevelKind kind, LevelKind next)
    {
        using var host = new TestHost(fileStore: true);
        // A record as the code before LevelKind saved it.
        Prefs.SetString(Key, Convert.ToBase64String(Encoding.UTF8.GetBytes($"{{\"totalLv_normal\":3,\"curLv\":2,\"bNormalLv\":{stored}}}")));
        Start();
        Assert.Equal(kind, Harvest.LvKind);

        Harvest.SetLv(next, 2);
        host.Step(2);
        var saved = System.Text.Json.Nodes.JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(Prefs.GetString(Key))))!.AsObject();
        // The kind is stored as 1 for Normal and 0 for Reward, so switching to the other kind
        // gives 1 - stored.
        Assert.Equal(1 - stored, (int)saved["bNormalLv"]!);
        // The kind adds nothing to the record: older builds read it as they wrote it.
        Assert.Equal(new[] { "bNormalLv", "curLv", "diamondNum", "fissionLv", "goldNum", "skinID", "skinNum", "skinOpen", "totalLv_normal", "totalLv_reward" },
            saved.Select(p => p.Key).Order(StringComparer.Ordinal));

        EconomyRig.Restart();
        Assert.Equal(next, Harvest.LvKind);
    }

    [Fact]
    public void A_counter_at_the_top_of_its_range_stays_there_instead_of_wrapping()
    {
        using var host = new TestHost();
        Prefs.SetString(Key, Convert.ToBase64String(Encoding.UTF8.GetBytes(
            $"{{\"totalLv_normal\":{int.MaxValue - 1},\"totalLv_reward\":{int.MaxValue},\"fissionLv\":{int.MaxValue - 2}}}")));
        Start();

        // The normal counter starts one below int.MaxValue and the reward counter at it, so plain
        // int addition would turn them negative. AddFissionLv(5) likewise steps past a counter
        // that has only 2 left.
        for (var i = 0; i < 4; i++) Harvest.CalcLv(10, 0);
        Harvest.AddFissionLv(5);

        var d = Harvest.data;
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (d.totalLv_normal, d.totalLv_reward, d.fissionLv));
        Assert.InRange(d.curLv, 0, 9);
        // The text shows the level being played, cleared count plus one, so it must be computed as
        // a long: 2147483648 does not fit an int.
        Assert.Equal(((long)int.MaxValue + 1).ToString(), Harvest.TotalLv_NormalStr);
        Assert.InRange(Harvest.LvProgress, 0f, 100f);
    }

    [Fact]
    public void Ball_counts_are_drawn_once_per_level_and_eaten_down_to_zero()
    {
        using var host = new TestHost();
        // A fixed seed makes the 60 draws repeatable, so the check for all nine combinations
        // cannot fail by chance.
        EngineRandom.InitState(11);
        Start(t => t["skin_startLv"] = 3);
        var seen = new HashSet<(int, int)>();
        for (var level = 0; level < 60; level++)
        {
            var d = Harvest.CreateDiamondNum();
            var g = Harvest.CreateGoldNum();
            Assert.InRange(d, 1, 3);
            Assert.InRange(g, 3, 5);
            // A second call returns the stored draw instead of drawing again, so a map that is
            // rebuilt keeps its counts.
            Assert.Equal((d, g), (Harvest.CreateDiamondNum(), Harvest.CreateGoldNum()));
            seen.Add((d, g));
            // Two more than were drawn are eaten, for example 5 out of 3, to show that the count
            // stops at 0 and does not reach -1, which would trigger a new draw.
            for (var i = 0; i < d + 2; i++) Harvest.UpdateDiamondNum();
            Harvest.UpdateGoldNum();
            Assert.Equal((0, g - 1), (Harvest.CreateDiamondNum(), Harvest.CreateGoldNum()));
            // Finishing the level clears the draws to -1, and that is what lets the next pass draw
            // afresh.
            Harvest.CalcLv(100, 99);
            Assert.Equal((-1, -1, -1), (Harvest.data.diamondNum, Harvest.data.goldNum, Harvest.data.skinNum));
        }
        Assert.Equal(9, seen.Count); // every combination of 1..3 and 3..5 turns up
    }

    [Fact]
    public void Skin_balls_start_with_exactly_one_on_the_first_skin_level()
    {
        using var host = new TestHost();
        Start(t => t["skin_startLv"] = 4);
        // Skin balls also depend on this hook, so the test sets it both ways; with it returning
        // true, no ball is created even on a skin level.
        Harvest.isSkinChipOff = () => false;
        Harvest.SetLv(LevelKind.Normal, 2); // playing level 3
        Assert.False(Harvest.IsCreateSkin());
        // Twenty seeds show that the count of 1 on the first skin level is a rule and not a lucky
        // draw.
        for (var seed = 0; seed < 20; seed++)
        {
            EngineRandom.InitState(seed);
            Harvest.SetLv(LevelKind.Normal, 3); // playing level 4
            Assert.True(Harvest.IsCreateSkin());
            Assert.Equal(1, Harvest.CreateSkinNum());
        }
        Harvest.isSkinChipOff = () => true;
        Assert.False(Harvest.IsCreateSkin());
    }

    /// <summary>
    /// The limit behaves as ten-thousandths of the total, with 10,000 atoms to a unit: 1000
    /// diamonds * 9800 / 10000 = 980, or 9,800,000 atoms. One atom less still places balls. The
    /// level played is cleared + 1, so start level 3 is reached with 2 cleared.
    /// </summary>
    [Theory]
    [InlineData(RewardItemType.Diamond, 9800, 3, 0L, 1, false)] // before the start level
    [InlineData(RewardItemType.Diamond, 9800, 3, 0L, 2, true)]
    [InlineData(RewardItemType.Diamond, 9800, 3, 9_799_999L, 5, true)]
    [InlineData(RewardItemType.Diamond, 9800, 3, 9_800_000L, 5, false)] // the limit stops the balls
    [InlineData(RewardItemType.Gold, 9900, 2, 0L, 1, true)]
    [InlineData(RewardItemType.Gold, 9900, 2, 9_900_000_000L, 9, false)]
    public void Balls_are_placed_from_the_start_level_until_the_limit(RewardItemType type, int limit, int startLv, long atoms, int cleared, bool expected)
    {
        using var host = new TestHost();
        // Both currencies get the same limit and start level, so one set of rows serves either
        // type.
        Start(t =>
        {
            t["limit_diamondTotal"] = 1000;
            t["limit_goldTotal"] = 1_000_000;
            t["limit_diamond"] = limit;
            t["limit_gold"] = limit;
            t["diamond_startLv"] = startLv;
            t["gold_startLv"] = startLv;
        });
        Ledger.AddAtom(type, atoms, 0, 0);
        Harvest.SetLv(LevelKind.Normal, cleared);
        Assert.Equal(expected, type == RewardItemType.Diamond ? Harvest.IsCreateDiamond() : Harvest.IsCreateGold());
    }
}
