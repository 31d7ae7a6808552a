using System.Globalization;
using System.Text.Json.Nodes;
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using static CropSlide.Tests.GameRewards.RewardRig;

namespace CropSlide.Tests.GameRewards;

/// <summary>The level reward and the chest contents as the presenters compute and book them.</summary>
[Collection("World")]
public sealed class RewardPresenterTests
{
    // One payout tier of the given factor, no random spread: amounts are base × factor exactly.
    private static Action<JsonObject> Flat(double diamondFactor, double goldFactor = 1, Action<JsonObject>? more = null) => t =>
    {
        t["reward_randomFactor"] = 0;
        t["diamondList"] = new JsonArray(new JsonObject { ["progress"] = 0, ["factor"] = diamondFactor });
        t["goldList"] = new JsonArray(new JsonObject { ["progress"] = 0, ["factor"] = goldFactor });
        // Runs last, so a caller's settings win over the flat ones.
        more?.Invoke(t);
    };

    /// <summary>
    /// Only one of the 14 weights is not zero, so the draw must land on hotIndex.
    /// </summary>
    private static JsonObject Tier(int progress, int hotIndex)
    {
        var w = new JsonArray();
        for (var i = 0; i < 14; i++) w.Add(i == hotIndex ? 1 : 0);
        return new JsonObject { ["progress"] = progress, ["weight"] = w };
    }

    private static void Hold(RewardItemType type, double units) => Ledger.Add(type, units, 0);

    [Theory]
    [InlineData(1.23, 0, 13)] // 12.3 below 90 % of the target is shown and booked as 13
    [InlineData(1.1, 0, 11)] // 10 × 1.1 is 11.000000000000002: whole, not 12
    [InlineData(1.23, 950, 12.3)] // from 90 % on fractions stay
    public void The_formula_reward_is_rounded_up_with_the_ledgers_tolerance_below_90_percent(double factor, double held, double expected)
    {
        using var rig = new RewardRig(Flat(factor));
        Hold(RewardItemType.Diamond, held);
        // Without free uses the fixed entries of the first levels no longer apply, and the formula
        // is used. With a base of 10, a factor of 1.23 gives 12.3, which becomes 13 at a balance
        // of 0 and stays 12.3 at 950, or 95 %.
        NoFreeUses(CHRewardMgr.identify_reward);
        LevelReward.OnReward();
        Assert.Equal(RewardItemType.Diamond, LevelReward.rewardType);
        Assert.Equal(expected, LevelReward.reward_num, 12);
    }

    [Theory]
    [InlineData(0, 13, 1.5, true, 20)] // 19.5 rounded up below 90 %
    [InlineData(950, 13, 1.5, true, 19.5)]
    [InlineData(0, 13, 1.5, false, 13)]
    [InlineData(0, 10, 1.1, true, 11)] // 11.000000000000002 books 11
    public void Closing_books_the_basic_or_doubled_amount_once(double held, double basic, double factor, bool doubled, double booked)
    {
        using var rig = new RewardRig(Flat(1));
        Hold(RewardItemType.Diamond, held);
        // Makes a reward pending, without which a close has nothing to book. Its drawn values are
        // then replaced by those of the row.
        LevelReward.OnReward();
        LevelReward.reward_num = basic;
        LevelReward.reward_double = factor;
        LevelReward.SetReward_Double(doubled);
        LevelReward.OnRewardClose();
        // The second close must change nothing: from 950 with 19.5 booked the balance ends at
        // 969.5, not 989.
        LevelReward.OnRewardClose();
        rig.Seconds(1);
        Assert.Equal(held + booked, Diamonds, 9);
        Assert.Single(rig.Journal, "RewardClose");
        Assert.False(LevelReward.reward_bDouble);
        Assert.False(LevelReward.IsReward);
    }

    [Theory]
    [InlineData(300, 2.0)] // between 0 and 50 %: the first tier's weights
    [InlineData(600, 5.0)] // between 50 and 100 %: the second tier's
    [InlineData(1000, 1.0)] // at the last threshold: no tier applies
    public void The_double_factor_comes_from_the_tier_the_collection_lies_in(double held, double expected)
    {
        // The tiers begin at 0, 500 and 1000 diamonds. So 300 uses index 4 and gives 2, 600 uses
        // index 9 and gives 5, and 1000 reaches the last threshold, where index 13 is not drawn
        // and the factor is 1.
        using var rig = new RewardRig(t => t["rewardList_diamond"] = new JsonArray(Tier(0, 4), Tier(5000, 9), Tier(10000, 13)));
        Hold(RewardItemType.Diamond, held);
        var list = Harvest.cropsHarvestConfig.rewardList_diamond;
        Assert.Equal(expected, LevelReward.GetDoubleFactor(RewardItemType.Diamond, list));
    }

    [Fact]
    public void Every_drawn_factor_has_at_most_one_decimal()
    {
        using var rig = new RewardRig();
        for (var i = 0; i < LevelReward.reward_doubleFactor.Length; i++)
        {
            var list = new List<CropsHarvestConfig.RewardItem>
            {
                new() { progress = 0, weight = Enumerable.Range(0, 14).Select(k => k == i ? 1 : 0).ToArray() },
                new() { progress = 10000, weight = new int[14] },
            };
            var f = LevelReward.GetDoubleFactor(RewardItemType.Diamond, list);
            var text = CHRewardPresenter.FactorText(f);
            Assert.Equal(LevelReward.reward_doubleFactor[i].ToString(CultureInfo.InvariantCulture), text);
            // Length minus the position of the point counts the point and the digits after it:
            // "1.5" gives 3 - 1 = 2, the most allowed.
            Assert.True(text.IndexOf('.') < 0 || text.Length - text.IndexOf('.') <= 2, text);
        }
    }

    [Theory]
    [InlineData(0, 20, 3)] // level 1 of the packaged table
    [InlineData(2, 12, 2)] // level 3
    [InlineData(9, 0, 1)] // level 10 has no entry: nothing, factor 1
    public void While_free_spins_remain_the_fixed_entries_of_the_first_levels_apply(int cleared, double reward, double factor)
    {
        using var rig = new RewardRig();
        Harvest.SetLv(LevelKind.Normal, cleared);
        LevelReward.OnReward();
        Assert.Equal(reward, LevelReward.reward_num);
        Assert.Equal(factor, LevelReward.reward_double);
    }

    [Fact]
    public void Gold_follows_once_diamonds_reach_the_reward_limit()
    {
        using var rig = new RewardRig(Flat(1, 0.5));
        // At 970 the diamonds are past the limit, while 950 in the formula test above still earns
        // diamonds. The gold is a base of 500 × 0.5 = 250.
        Hold(RewardItemType.Diamond, 970);
        LevelReward.OnReward();
        Assert.Equal(RewardItemType.Gold, LevelReward.rewardType);
        Assert.Equal(250, LevelReward.reward_num);
    }

    [Fact]
    public void A_reward_level_leaves_the_pending_reward_alone_and_announces_nothing()
    {
        using var rig = new RewardRig();
        var events = 0;
        LevelReward.listener.OnReward(this, () => events++);
        LevelReward.OnReward();
        Assert.Equal(1, events);
        var before = (LevelReward.reward_num, LevelReward.reward_double, LevelReward.rewardType);
        // From here OnReward must return without a new draw: the event count stays at 1 and the
        // three fields keep the values noted before.
        rig.ToRewardLevel();
        LevelReward.OnReward();
        Assert.Equal(1, events);
        Assert.Equal(before, (LevelReward.reward_num, LevelReward.reward_double, LevelReward.rewardType));
    }

    [Theory]
    [InlineData(0, 1.23, 10000, 8, 200)] // 7.38 diamonds below 90 %: 8; basic gold 400 × 0.5
    [InlineData(950, 1.23, 10000, 7.38, 200)] // from 90 % on fractions stay
    [InlineData(960, 1.23, 9500, 0, 350)] // past the chest limit: compensation 300 × 0.5 + basic 400 × 0.5, no diamonds
    public void A_chest_holds_basic_gold_and_diamonds_or_compensation_gold(double held, double diamondFactor, int chestLimit,
        double diamonds, double gold)
    {
        using var rig = new RewardRig(Flat(diamondFactor, 0.5, t =>
        {
            // The limit is in ten-thousandths of the target: 9500 means 950 diamonds, so 960 is
            // past it, whereas 10000 still lets a balance of 950 receive diamonds.
            t["limit_chest_diamond"] = chestLimit;
            t["chest_gold_basic"] = 400;
            t["chest_gold"] = 300;
            t["chest_diamond_basic"] = 6;
        }));
        Hold(RewardItemType.Diamond, held);
        rig.ToRewardLevel();
        Chest.OnChestInit();
        // OnChestInit only starts the phase; opening a chest is what fills the amounts checked
        // below.
        Chest.OnChest();
        Assert.Equal(diamonds, Chest.ChestNum_Diamond, 12);
        Assert.Equal(gold, Chest.ChestNum_Gold, 12);
    }

    [Fact]
    public void A_chest_phase_opens_four_chests_at_most_and_only_after_a_reward_level()
    {
        using var rig = new RewardRig();
        var opened = 0;
        var inits = 0;
        var closes = 0;
        Chest.listener.OnChest(this, () => opened++);
        Chest.listener.OnChestInit(this, () => inits++);
        Chest.listener.OnChestClose(this, () => closes++);

        Chest.OnChestInit(); // a normal level
        Chest.OnChestClose(); // no phase runs
        Assert.Equal((0, 0, false), (inits, closes, Chest.IsChest));

        rig.ToRewardLevel();
        rig.Journal.Clear();
        CropSlide.Runtime.Dialog.SDialogManager.instance.CloseAllDialog();
        Chest.OnChestInit();
        for (var i = 0; i < 5; i++) Chest.OnChest();
        Assert.Equal(4, opened);
        Assert.Equal(4, Chest.ChestNum);
        Chest.OnChestClose();
        Chest.OnChestClose();
        Assert.Equal(1, closes);
        Assert.False(Chest.IsChest);
    }

    [Theory]
    [InlineData(true, 5, 10, "Two")]
    [InlineData(true, 5, 0, "One_Diamond")]
    [InlineData(true, 0, 10, "One_Gold")]
    [InlineData(false, 5, 10, "Three")]
    [InlineData(false, 5, 0, "Two_Diamond")]
    [InlineData(false, 0, 10, "Two_Gold")]
    public void The_contents_page_counts_the_kinds_the_chest_shows(bool skinChipOff, double diamonds, double gold, string page)
    {
        using var rig = new RewardRig();
        // The bridge delegate says whether the features are on, so the row's "off" flag is
        // inverted; the next line confirms that the chip switch follows it.
        EconomyBridge.allowGameFun = () => !skinChipOff; // skin chips are off while the money features are
        Assert.Equal(skinChipOff, CropSlide.Redeem.XRedeemHelper.isSkinChipOff);
        Chest.chestNum_diamond = diamonds;
        Chest.chestNum_gold = gold;
        // No card is supplied in this test, so ShowState goes by the switch alone: with chips on
        // it counts one kind more, and 5 diamonds with 10 gold give Three instead of Two.
        Assert.Equal(page, Chest.ShowState());
    }
}
