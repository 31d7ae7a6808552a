/*
 * Checks how Harvest.CalcLv counts the level just finished and chooses the next one. A reward
 * level comes after every reward_level normal ones; otherwise normal levels run in order and, past
 * the end of the file, at random. Start has to enter the main scene before CalcLv may be called,
 * and DeliverRewardLevel can change the cycle afterwards. Play drives the longer runs and records
 * each choice.
 */
using CropSlide.Engine.Core;
using CropSlide.Redeem;
using static CropSlide.Tests.Redeem.HarvestRig;

namespace CropSlide.Tests.Redeem;

[Collection("World")]
public sealed class CropsHarvestLevelTests
{
    /// <summary>
    /// Ten normal levels have indexes 0 to 9. RewardLv lies outside them, so a reward pick cannot
    /// pass for a normal one.
    /// </summary>
    private const int NormalMax = 10;
    private const int RewardLv = 99;

    // Plays `levels` finished levels through CalcLv and returns what was chosen after each: (normal?, index, event?).
    private static List<(bool normal, int lv, bool emitted)> Play(int levels)
    {
        var key = new object();
        var emitted = 0;
        Harvest.listener.OnCalcLv(key, () => emitted++);
        var seen = new List<(bool, int, bool)>();
        for (var i = 0; i < levels; i++)
        {
            // The event is raised during CalcLv, so comparing the counter before and after tells
            // whether this very call raised it.
            var before = emitted;
            Harvest.CalcLv(NormalMax, RewardLv);
            seen.Add((Harvest.LvKind == LevelKind.Normal, Harvest.CurLv, emitted > before));
        }
        CropSlide.Runtime.Core.SPlayer.RemoveAllListener(key);
        return seen;
    }

    /// <summary>
    /// The sign is ignored, so -1 alternates just like 1, and 0 means no reward levels at all.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(0)]
    public void A_reward_level_follows_every_cycle_and_normal_levels_run_in_order_then_at_random(int rewardLevel)
    {
        using var host = new TestHost();
        EngineRandom.InitState(7);
        Start();
        DeliverRewardLevel(rewardLevel);
        var run = Play(400);

        var normalCleared = 0;
        var rewardCleared = 0;
        // The run starts on normal level 0, which the first CalcLv call counts as cleared.
        var wasNormal = true;
        var randomPicks = new HashSet<int>();
        foreach (var (normal, lv, emitted) in run)
        {
            if (wasNormal) normalCleared++;
            else rewardCleared++;
            var cycle = Math.Abs(rewardLevel);
            // With a cycle of 3, the third cleared normal level leads to a reward. After that
            // reward the count is still 3, and the wasNormal test stops a second one. The zero
            // check also avoids dividing by zero.
            var expectReward = wasNormal && cycle != 0 && normalCleared % cycle == 0;
            Assert.Equal(!expectReward, normal);
            Assert.Equal(normal, emitted);
            if (!normal)
            {
                Assert.Equal(RewardLv, lv);
            }
            else if (normalCleared < NormalMax)
            {
                // Level 0 was the start, so after n cleared normal levels the next index is n,
                // until 10 is reached.
                Assert.Equal(normalCleared, lv);
            }
            else
            {
                Assert.InRange(lv, 0, NormalMax - 1);
                randomPicks.Add(lv);
            }
            wasNormal = normal;
        }
        Assert.Equal(normalCleared, Harvest.TotalLv_Normal);
        Assert.Equal(rewardCleared, Harvest.TotalLv_Reward);
        Assert.True(randomPicks.Count > 5, "normal levels past the file's end are drawn at random");
    }

    [Fact]
    public void First_cycle_of_three_matches_the_documented_walk()
    {
        using var host = new TestHost();
        Start();
        var run = Play(4);
        Assert.Equal(new[] { (true, 1, true), (true, 2, true), (false, RewardLv, false), (true, 3, true) }, run);
    }

    [Fact]
    public void Progress_to_the_reward_level_repeats_with_the_cycle()
    {
        using var host = new TestHost();
        Start();
        var progress = new List<float>();
        for (var i = 0; i < 7; i++)
        {
            // Seven rounds give six values, since the fourth is the reward level and is skipped.
            // Progress is read before CalcLv moves on.
            if (Harvest.LvKind == LevelKind.Normal) progress.Add(Harvest.LvProgress);
            Harvest.CalcLv(NormalMax, RewardLv);
        }
        Assert.Equal(new[] { 33.3f, 66.7f, 100f, 33.3f, 66.7f, 100f }, progress.Select(p => MathF.Round(p, 1)));
    }

    [Fact]
    public void Reward_cycle_follows_a_later_ab_update()
    {
        using var host = new TestHost();
        Start();
        Assert.Equal(3, Harvest.cropsHarvestConfig.reward_level);
        // Delivered after Start, so the new cycle has to replace the 3 already in use; two
        // finished levels then suffice.
        DeliverRewardLevel(2);
        Assert.Equal(2, Harvest.cropsHarvestConfig.reward_level);
        Harvest.CalcLv(NormalMax, RewardLv);
        Harvest.CalcLv(NormalMax, RewardLv);
        Assert.Equal(LevelKind.Reward, Harvest.LvKind);
    }

    [Fact]
    public void Table_before_main_scene_entry_is_refused()
    {
        using var host = new TestHost();
        Start(enterMainScene: false);
        Assert.Throws<InvalidOperationException>(() => Harvest.CalcLv(NormalMax, RewardLv));
    }

    [Fact]
    public void An_empty_level_file_never_yields_an_index_out_of_range()
    {
        using var host = new TestHost();
        Start();
        // With a cycle of 3 the calls pick both kinds, and the eighth ends on a normal pick from
        // an empty range, which must give 0.
        for (var i = 0; i < 8; i++) Harvest.CalcLv(0, RewardLv);
        Assert.True(Harvest.CurLv is 0 or RewardLv);
    }

    [Fact]
    public void SetLv_and_ResetData_move_the_counters_and_clear_the_balls()
    {
        using var host = new TestHost();
        Start();
        // Creates a ball first, so that the -1 read after SetLv shows it was cleared.
        Harvest.CreateGoldNum();
        Harvest.SetLv(LevelKind.Normal, 42);
        Assert.Equal((42, 42, LevelKind.Normal, -1), (Harvest.TotalLv_Normal, Harvest.CurLv, Harvest.LvKind, Harvest.data.goldNum));
        // Setting a reward level moves the current index but leaves the normal total at 42.
        Harvest.SetLv(LevelKind.Reward, RewardLv);
        Assert.Equal((42, RewardLv, LevelKind.Reward), (Harvest.TotalLv_Normal, Harvest.CurLv, Harvest.LvKind));
        // The texts count from one: total 42 reads as 43, and the next as 44.
        Assert.Equal("43", Harvest.TotalLv_NormalStr);
        Assert.Equal("44", Harvest.TotalNextLv_NormalStr);

        // Moves values off their defaults first, so the reset has something to undo.
        Harvest.AddFissionLv(5);
        Harvest.SetSkinID(3);
        Harvest.ResetData();
        var d = Harvest.data;
        Assert.Equal((0, 0, 0, 0, 1, 1, "1", -1, -1, -1),
            (d.totalLv_normal, d.totalLv_reward, d.curLv, d.fissionLv, d.bNormalLv, d.skinID, d.skinOpen, d.diamondNum, d.goldNum, d.skinNum));
    }
}
