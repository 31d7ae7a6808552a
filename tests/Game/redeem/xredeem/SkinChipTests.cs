using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using CropSlide.Economy;
using CropSlide.Engine.Core;
using CropSlide.Redeem;
using CropSlide.Runtime.Utils;
using CropSlide.Tests.Runtime.Utility;
using static CropSlide.Tests.Cashout.RedeemRig;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Tests.Cashout;

[Collection("World")]
public sealed class SkinChipTests
{
    private const RedeemGameType FF = RedeemGameType.FF;

    [Fact]
    public void A_set_a_tenth_short_shows_as_claimable_but_cannot_be_redeemed()
    {
        using var host = new TestHost();
        Start();
        Chips.AddRewardChipCount(FF, 1, 99000, SkinFromId.game_fullAd); // 9.9 of 10 chips
        var e = Chips.GetSkinChipShowEntry(FF, 1)!;
        Assert.Equal((9900L, true, false, ResultCode.NotEnoughSkinChip), (Chips.GetCurProgress(FF, 1), e.isClaimLimit, Chips.HasSkinChipOut(FF, 1), Chips.CheckRedeemOk(FF, 1)));
        Assert.False(Chips.CostSkinChip(FF, 1));
        Chips.AddRewardChipCount(FF, 1, 1000, SkinFromId.game_fullAd);
        Assert.True(Chips.CostSkinChip(FF, 1));
        Assert.Equal(0, Chips.GetCurRewardChipData(FF, 1).curCount);
    }

    [Theory]
    [InlineData(8000, 2)]
    [InlineData(2999, 0)]
    [InlineData(3000, 1)]
    [InlineData(10000, 2)]
    [InlineData(-5, 0)]
    public void The_step_is_the_highest_threshold_reached(long ratio, int step)
    {
        using var host = new TestHost();
        // Three steps against the packaged four weights per game: the document check reports it; the step rule is what is tested here.
        host.Log.ExpectError("weights: has 4 weights, needs 3");
        Start(editDoc: d => d["skinChip"]!["stepList"] = new JsonArray(0, 3000, 8000));
        Assert.Equal(step, Chips.GetStepIndex(ratio));
    }

    // The packaged FF skins against steps 0, 3000, 7000 and 9000: skin 1 (10 chips) weighs 100, 75, 50, 20 by step,
    // skin 3 (18 chips) 60, 45, 30, 12; every other skin stays at step 0.
    private static readonly int[] FfStep0 = { 100, 90, 60, 55, 30, 25, 12, 10 };

    [Theory]
    [InlineData(1, 0, 0, 100)]
    [InlineData(1, 29999, 2999, 100)]
    [InlineData(1, 30000, 3000, 75)]
    [InlineData(1, 69999, 6999, 75)]
    [InlineData(1, 70000, 7000, 50)]
    [InlineData(1, 89999, 8999, 50)]
    [InlineData(1, 90000, 9000, 20)]
    [InlineData(1, 100000, 10000, 20)]
    [InlineData(3, 90000, 5000, 45)]
    [InlineData(3, 135000, 7500, 30)]
    [InlineData(3, 171000, 9500, 12)]
    public void A_skin_is_drawn_with_its_weight_at_the_step_its_own_progress_reached(int id, long atoms, long progress, int weight)
    {
        using var host = new TestHost();
        Start();
        Chips.AddRewardChipCount(FF, id, atoms, SkinFromId.game_fullAd);
        Assert.Equal(progress, Chips.GetCurProgress(FF, id));
        var expected = (int[])FfStep0.Clone();
        expected[id - 1] = weight;

        Util.IsLog = true;
        host.Log.Clear();
        var meta = Chips.GetRandomSkinChipRoleMeta(FF);
        var line = Assert.Single(host.Log.Texts(LogLevel.Info), t => t.StartsWith("SkinChip: GetRandomSkinChipRoleMeta, ", StringComparison.Ordinal));
        var m = Regex.Match(line, @"weights:\[([\d,]*)\], randomIndex:(-?\d+)$");
        Assert.True(m.Success, line);
        Assert.Equal(string.Join(",", expected), m.Groups[1].Value);
        Assert.Equal(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) + 1, meta!.id);
    }

    // A drawn key exactly on a running sum gives that skin; weights summing to 0 or less draw nothing (−1), logged.
    [Theory]
    [InlineData(new[] { 2, 0, 3, 1 }, new[] { 0, 0, 2, 2, 2, 3 })]
    [InlineData(new[] { 0, 0 }, new int[0])]
    [InlineData(new[] { 3, -3 }, new int[0])]
    [InlineData(new int[0], new int[0])]
    public void The_skin_pick_gives_the_entry_whose_running_sum_reaches_the_key_or_none(int[] weights, int[] indexByKey)
    {
        using var host = new TestHost();
        Util.IsLog = true;
        var keys = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            host.Log.Clear();
            var index = SkinUtil.GetRandomWeightIndex(weights, "t");
            var line = Assert.Single(host.Log.Texts(LogLevel.Info));
            if (indexByKey.Length == 0)
            {
                Assert.Equal((-1, "SkinChip: t, Error totalKey = " + weights.Sum()), (index, line));
                continue;
            }
            var m = Regex.Match(line, @"^SkinChip: t, randomKey = (\d+)$");
            Assert.True(m.Success, line);
            var key = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.Equal(indexByKey[key - 1], index);
            keys.Add(key);
        }
        Assert.Equal(Enumerable.Range(1, indexByKey.Length), keys.Order());
    }

    [Theory]
    [InlineData(RedeemGameType.ML, 8, true)]
    [InlineData(RedeemGameType.RB, 6, true)]
    [InlineData(RedeemGameType.BS, 5, false)]
    public void Early_draws_are_doubled_only_for_games_of_more_than_five_skins(RedeemGameType game, int skins, bool doubled)
    {
        using var host = new TestHost();
        // One possible amount, so the draw is known: 1 chip.
        Start(editDoc: d =>
        {
            d["skinChip"]!["rewardCountList"] = new JsonArray(10000);
            d["skinChip"]!["config"] = new JsonArray(new JsonObject { ["progress"] = 0.0, ["weight"] = new JsonArray(1) });
        });
        Assert.Equal(skins, Chips.GetSkinChipListMeta(game)!.Count);
        Assert.Equal(doubled ? 20000 : 10000, Chips.CalcRewardChipCount(game, 1));
        Chips.AddRewardChipCount(game, 1, 30000, SkinFromId.game_fullAd); // 3 of 10 chips: past skinChipDoubled 2000
        Assert.Equal(10000, Chips.CalcRewardChipCount(game, 1));
    }

    public static TheoryData<string, JsonArray, JsonArray> BrokenAmountRows => new()
    {
        { "weights summing to 0", new JsonArray(5000, 10000), new JsonArray(0, 0) },
        { "a weight past the amount list", new JsonArray(5000), new JsonArray(0, 3) },
    };

    [Theory]
    [MemberData(nameof(BrokenAmountRows))]
    public void A_weight_row_that_gives_no_amount_is_0_chips_and_the_card_is_left_out(string why, JsonArray amounts, JsonArray weights)
    {
        using var host = new TestHost();
        host.Log.ExpectError("skinChip.config[0].weight:")
            .ExpectError("give no amount");
        Start(editDoc: d =>
        {
            d["skinChip"]!["rewardCountList"] = amounts;
            d["skinChip"]!["config"] = new JsonArray(new JsonObject { ["progress"] = 0.0, ["weight"] = weights });
        });
        Assert.Equal(0, Chips.CalcRewardChipCount(FF, 1));
        Assert.Empty(Chips.GetRandomChipList(RedeemGameType.Error));
        Assert.Contains(host.Errors, e => e.Contains("give no amount", StringComparison.Ordinal));
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void A_draw_gives_one_card_per_displayed_game_with_an_amount_of_the_list()
    {
        using var host = new TestHost();
        EngineRandom.InitState(5);
        Start(version: 1);
        var amounts = XRedeemAbUtil.instance.skinChipConfig!.rewardCountList;
        for (var i = 0; i < 50; i++)
        {
            var list = Chips.GetRandomChipList(RedeemGameType.Error);
            Assert.Equal(XRedeem.GetGameList(), list.Select(e => e.gameType));
            foreach (var e in list)
                Assert.True(amounts.Contains(e.rewardChipCount) || amounts.Contains(e.rewardChipCount / 2), $"{e.rewardChipCount}");
        }
    }

    [Fact]
    public void A_video_cools_the_skin_for_five_minutes_and_counts_toward_the_daily_limit_until_a_new_day()
    {
        using var host = new TestHost();
        Start();
        var before = Util.localTimeStamp;
        Assert.True(Chips.CanWatchVideo(FF, 3));
        for (var i = 0; i < 3; i++) Chips.AddRewardChipCount(FF, 3, 5000, SkinFromId.skinShop_video);
        var skin = Chips.GetCurRewardChipData(FF, 3);
        Assert.InRange(skin.rewardTime, before + 300, Util.localTimeStamp + 300);
        Assert.Equal((3, true, false), (skin.dayVideoCount, Chips.IsVideoLimit(FF, 3, true), Chips.CanWatchVideo(FF, 3)));
        Chips.OnNewDay();
        Assert.Equal((0L, 0, true), (skin.rewardTime, skin.dayVideoCount, Chips.CanWatchVideo(FF, 3)));
        Chips.AddRewardChipCount(FF, 3, 5000, SkinFromId.skinShop_video);
        Assert.False(Chips.CanWatchVideo(FF, 3)); // cooling again
        Chips.test_coolingTime(FF, 3, 300);
        Assert.True(Chips.CanWatchVideo(FF, 3));
    }

    [Fact]
    public void No_skin_video_is_offered_or_started_once_the_positions_daily_advert_limit_is_used()
    {
        using var host = new TestHost();
        Start();
        var ads = CropSlide.Sdk.Ads.AdSdkPresenter.Instance;
        var id = XRedeemConfigAdapter.skinChipVideoId;
        var max = ads.GetMaxCount(id, CropSlide.Sdk.Ads.UsedType.AD);
        Assert.True(max > 0, "the packaged ad configuration limits the skin video");
        ads.AddForceCount(id, CropSlide.Sdk.Ads.UsedType.AD, max);
        Assert.False(Chips.CanWatchVideo(FF, 1));
        var failed = 0;
        var rewarded = 0;
        ads.CheckShowReward(id, () => rewarded++, () => failed++);
        host.Step(5);
        Assert.Equal((0, 1), (rewarded, failed));
    }

    [Fact]
    public void The_show_list_puts_the_first_five_skins_after_the_others()
    {
        using var host = new TestHost();
        host.Log.ExpectError("gameType:null");
        Start();
        Assert.Equal(8, Chips.GetSkinChipListMeta(RedeemGameType.ML)!.Count);
        Assert.Equal(new[] { 6, 7, 8, 1, 2, 3, 4, 5 }, Chips.GetSkinChipShowList(RedeemGameType.ML).Select(e => e.skinChipId));
        Assert.Null(Chips.GetSkinChipListMeta((RedeemGameType)12));
        Assert.Contains(host.Errors, e => e == "gameType:null");
        Assert.Null(Chips.GetSkinChipMeta(FF, 9));
    }

    [Theory]
    [InlineData(5000, "0.5")]
    [InlineData(123456, "12.3")]
    [InlineData(99999, "9.9")] // one atom short of 10 never shows as 10
    [InlineData(9999, "0.9")] // never "01"
    [InlineData(100000, "10")]
    [InlineData(0, "0")]
    [InlineData(12345678, "1,234.5")]
    public void Chip_texts_are_cut_to_one_decimal(long atoms, string text)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(text, SkinUtil.ToValueString(atoms));
    }

    [Fact]
    public void Skin_chips_switch_off_with_money_features_or_once_every_displayed_skin_is_collected()
    {
        using var host = new TestHost();
        Start(version: 3);
        XRedeem.SetFirstSelectGame(RedeemGameType.BS);
        Assert.False(XRedeemHelper.isSkinChipOff);
        Assert.False(CropsHarvestPresenter.Instance.isSkinChipOff());
        Money = false;
        Assert.True(XRedeemHelper.isSkinChipOff);
        Money = true;
        var skins = Chips.GetSkinChipListMeta(RedeemGameType.BS)!;
        for (var id = 1; id <= skins.Count; id++) Chips.AddRewardChipCount(RedeemGameType.BS, id, skins[id - 1].maxVal, SkinFromId.game_fullAd);
        Assert.Equal(10000, XRedeemHelper.skinProgress);
        Assert.True(XRedeemHelper.isSkinChipOff);
        Assert.True(CropsHarvestPresenter.Instance.isSkinChipOff());
    }

    [Fact]
    public void The_newbie_gift_is_ten_chips_of_the_heaviest_skin_per_game_and_is_handed_out_once()
    {
        using var host = new TestHost(fileStore: true);
        Start(version: 1);
        var gift = Chips.ClaimNewbieReward();
        Assert.Equal(3, gift.Count);
        Assert.All(gift, e => Assert.Equal((100000L, 1), (e.rewardChipCount, e.showEntry!.skinChipId)));
        Restart();
        Assert.Empty(Chips.ClaimNewbieReward());
        Assert.All(XRedeem.GetGameList(), g => Assert.Equal(100000, Chips.GetCurRewardChipData(g, 1).curCount));
    }

    [Fact]
    public void V2_draws_the_main_game_one_other_chosen_game_and_fills_to_three()
    {
        using var host = new TestHost();
        EngineRandom.InitState(3);
        Start(version: 2);
        Assert.Equal(2, XRedeem.xRedeemVersion);
        XRedeem.SubmitSelection(RedeemGameType.LM);
        XRedeem.SubmitSelection(RedeemGameType.CC);
        XRedeem.SubmitSelection(RedeemGameType.CD);
        for (var i = 0; i < 30; i++)
        {
            var games = Chips.GetRandomRewardGamesV2();
            Assert.Equal(3, games.Count);
            Assert.Equal(RedeemGameType.LM, games[0]);
            Assert.Contains(games[1], new[] { RedeemGameType.CC, RedeemGameType.CD });
            Assert.DoesNotContain(games[2], new[] { RedeemGameType.LM, RedeemGameType.CC, RedeemGameType.CD });
        }
    }
}
