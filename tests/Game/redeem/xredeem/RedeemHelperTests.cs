/*
 * Pins down the redeem rules that need no screen: guide order, booking of rewards, the daily gift,
 * configuration fallbacks and the answers of the adapters. Amounts are kept in atoms, 10000 to one
 * unit, and most of the numbers here convert between the two. Tests of live state create a
 * TestHost and usually call Start, which can take a version and an edit of the configuration
 * document; Ledger, XRedeem, Ab and SetBalance then act on that shared world. Pure rules are
 * called without a host.
 */
using System.Text.Json.Nodes;
using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Redeem;
using CropSlide.Tests.Runtime.Utility;
using static CropSlide.Tests.Cashout.RedeemRig;

namespace CropSlide.Tests.Cashout;

[Collection("World")]
public sealed class RedeemHelperTests
{
    /// <summary>
    /// The next step is not simply the number plus one, and it depends on the version: 1001 leads
    /// to 2001 in V1 but to 3002 in V3, and 2002 leads to 2004 in V1 but to 2003 in V3.
    /// </summary>
    [Theory]
    [InlineData(1, 2002, 2004)]
    [InlineData(1, 1001, 2001)]
    [InlineData(2, 2001, 2002)]
    [InlineData(2, 2004, 2005)]
    [InlineData(3, 1001, 3002)]
    [InlineData(3, 3002, 3003)]
    [InlineData(3, 2002, 2003)]
    public void Guide_steps_follow_each_other_by_version(int version, int step, int next) =>
        Assert.Equal(next, XRedeemGuideId.GetNextGuideId(step, version));

    /// <summary>
    /// Amounts are cut to whole atoms, with just enough tolerance for binary error: 0.29999 gives
    /// 2999.9 and is booked as 2999, while 11299.999… counts as 11300. A Task reward books nothing,
    /// so the diamond balance read for it stays 0.
    /// </summary>
    [Theory]
    [InlineData(GameOutType.Diamond, 1.13, 11300)] // 1.13 × 10000 is 11299.999… in binary
    [InlineData(GameOutType.Gold, 0.29999, 2999)]
    [InlineData(GameOutType.Gold, 0.3, 3000)]
    [InlineData(GameOutType.Diamond, 2.675, 26750)]
    [InlineData(GameOutType.Task, 5.0, 0)]
    public void Fractional_rewards_are_booked_with_the_ledgers_tolerance(GameOutType type, double amount, long atoms)
    {
        using var host = new TestHost();
        Start();
        XRedeemRewardUtil.AddReward(type, amount, false);
        Assert.Equal(atoms, type == GameOutType.Gold ? XRedeemRewardUtil.goldAtom : XRedeemRewardUtil.diamondAtom);
    }

    [Fact]
    public void Redemption_spends_are_booked_as_redemptions_and_other_kinds_spend_nothing()
    {
        using var host = new TestHost();
        Start();
        // 10 gold are 100000 atoms. Spending 40000 leaves 60000, so 70000 is refused as a whole,
        // and neither refusal may add to the redemption history.
        XRedeemRewardUtil.AddReward(GameOutType.Gold, 10L, true);
        Assert.True(XRedeemRewardUtil.CostRewardAtom(GameOutType.Gold, 40000));
        Assert.False(XRedeemRewardUtil.CostRewardAtom(GameOutType.Gold, 70000));
        Assert.False(XRedeemRewardUtil.CostRewardAtom(GameOutType.Skin, 1));
        Assert.Equal((60000L, 40000L), (Ledger.goldAtom, Ledger.GetHistoryRedeemCostAtomCount(RewardItemType.Gold)));
        Assert.True(XRedeemRewardUtil.HasRewardAtom(GameOutType.Gold, 60000));
        // A kind without a balance is refused even for an amount of 0.
        Assert.False(XRedeemRewardUtil.HasRewardAtom(GameOutType.Task, 0));
    }

    [Theory]
    [InlineData(0.5, "0.5")]
    [InlineData(1234.5, "1,234.5")]
    [InlineData(-1, "-1")]
    [InlineData(0.0004, "0")]
    public void Thousand_decimals_texts(double v, string text)
    {
        // The separators depend on the culture, so it is fixed for the expected texts.
        using var culture = new CultureScope("en-US");
        Assert.Equal(text, XRedeemRewardUtil.ToThousandDecimalsString(v));
    }

    /// <summary>
    /// The digits kept depend on progress. At 5000, 1.2 goes up to 2; at 9000, 1.25 gives 1.2; at
    /// 9500, 1.238 is cut to 1.23; from 9900 one decimal remains again. 0.29 × 100 is 28.999… in
    /// binary, and a plain cut would turn it into 0.28.
    /// </summary>
    [Theory]
    [InlineData(9950, 1.238, 1.2)] // the rule: two decimals only below 9900
    [InlineData(9990, 1.238, 1.2)]
    [InlineData(9500, 1.238, 1.23)]
    [InlineData(9899, 0.29, 0.29)] // a binary product just under a cut keeps it
    [InlineData(9000, 1.25, 1.2)]
    [InlineData(5000, 1.2, 2)]
    [InlineData(0, 3.0, 3)]
    public void The_daily_gift_is_rounded_by_diamond_progress(double progress, double r, double expected) =>
        Assert.Equal(expected, XRedeemPresenter.RoundDailyDiamond(r, progress), 10);

    [Fact]
    public void The_daily_gift_is_the_first_gift_then_the_scaled_base_then_gold_past_the_limit()
    {
        using var host = new TestHost();
        Start(version: 3);
        var c = XRedeem.redeemConfig!;
        // GetDailyRewardDiamondV3 only tells what the gift would be, so asking twice gives the
        // same answer. The first gift applies until isReceiveGuideVal is set.
        Assert.Equal((GameOutType.Diamond, (double)c.dailyDiamond1), (XRedeem.GetDailyRewardDiamondV3().type, XRedeem.GetDailyRewardDiamondV3().reward));
        XRedeem.isReceiveGuideVal = true;
        Assert.Equal((double)c.dailyDiamond2, XRedeem.GetDailyRewardDiamondV3().reward); // factor 1 at an empty balance

        var target = (long)Ledger.GetCollectTarget(RewardItemType.Diamond);
        // Progress is balance over target in ten-thousandths, and a unit is 10000 atoms, so target
        // × limit atoms give exactly the limit. With a target of 1000 and a limit of 6000, 6000000
        // atoms are 600 units, or 6000. The limit itself already pays gold.
        SetBalance(RewardItemType.Diamond, target * c.dailyDiamondLimit); // progress exactly at the limit
        var gift = XRedeem.GetDailyRewardDiamondV3();
        Assert.Equal((GameOutType.Gold, (double)c.dailyDiamondGold), (gift.type, gift.reward));
    }

    [Fact]
    public void The_daily_gift_is_taken_once_a_day_and_stored_with_its_booking()
    {
        using var host = new TestHost(fileStore: true);
        Start(version: 3);
        // A guide claim also marks the guide reward as received and moves guideId on, so the next
        // day's gift is dailyDiamond2.
        var gift = XRedeem.ClaimDailyDiamondV3(isGuide: true)!.Value;
        Assert.Null(XRedeem.ClaimDailyDiamondV3(isGuide: false));
        Assert.Equal((true, true, XRedeemGuideId.gidV3_3004), (XRedeem.hasGetDailyDiamond, XRedeem.isReceiveGuideVal, XRedeem.guideId));
        Restart(); // no frame ran: the claim was stored by the call itself
        Assert.Equal(XRedeemRewardUtil.ToAtomUnit(gift.reward), Ledger.diamondAtom);
        // The mark for today must survive the restart together with the balance, or the gift could
        // be taken twice.
        Assert.Null(XRedeem.ClaimDailyDiamondV3(false));
        XRedeem.OnNewDay();
        Assert.NotNull(XRedeem.ClaimDailyDiamondV3(false));
        Assert.Equal(XRedeemRewardUtil.ToAtomUnit(gift.reward + XRedeem.redeemConfig!.dailyDiamond2), Ledger.diamondAtom);
    }

    [Fact]
    public void A_configuration_without_the_redeem_section_logs_it_and_lists_nothing()
    {
        using var host = new TestHost();
        host.Log.ExpectError("redeems: missing")
            .ExpectError("没有配置redeems");
        Start(editDoc: d => d.Remove("redeems"));
        // Without the section the calls answer with null, an empty list or Error instead of
        // throwing, and the skin chip configuration is still available.
        Assert.Null(XRedeem.redeemConfig);
        Assert.Empty(XRedeem.GetRedeemShowList());
        Assert.Equal(ResultCode.Error, XRedeem.AllowDoRedeem(1));
        Assert.Contains(host.Errors, e => e.Contains("RedeemConfig配置错误，GameCoreConfig字符串里没有配置redeems", StringComparison.Ordinal));
        Assert.NotNull(XRedeemAbUtil.instance.skinChipConfig);
    }

    [Fact]
    public void The_task_level_comes_from_the_AB_value_else_the_first_task_item()
    {
        using var host = new TestHost();
        // With item 9 gone, the fallback is the first task item that remains, with a target of
        // 1000000.
        Start(editDoc: d => d["redeems"]!["redeemList"]!.AsObject().Remove("9"));
        Assert.Equal(1000000, XRedeem.TaskTarget);
        // The AB value wins over the item and is picked up without a restart.
        Ab["targt_level"] = "40";
        Assert.Equal((40, "LV 0/40"), (XRedeem.TaskTarget, XRedeemHelper.configAdapter.taskProgressStr));
        Assert.Equal(0, XRedeemHelper.GetMainGameRewardCount());
    }

    // Gold and diamonds show the level reward's icons; the base adapter keeps the package's own.
    [Theory]
    [InlineData(GameOutType.Gold, "ui://Common/Gold", "ui://XCommon/ico_Gold")]
    [InlineData(GameOutType.Diamond, "ui://Common/Diamond", "ui://XCommon/ico_Diamond")]
    [InlineData(GameOutType.Task, "ui://XCommon/ico_Task", "ui://XCommon/ico_Task")]
    [InlineData(GameOutType.Skin, "ui://XCommon/ico_Skin", "ui://XCommon/ico_Skin")]
    [InlineData((GameOutType)9, "", "")]
    public void Reward_type_icons_of_the_game_and_of_the_base_adapter(GameOutType type, string game, string baseIcon)
    {
        using var host = new TestHost();
        // A type without a picture, such as 9, gives an empty address, which the loop below leaves
        // out.
        Assert.Equal(game, XRedeemHelper.configAdapter.GetRewardTypeIcon(type));
        Assert.Equal(baseIcon, new XRedeemConfigAdapterBase().GetRewardTypeIcon(type));
        // Both addresses are pictures of the shipped design files.
        CropSlide.Engine.Core.Application.assetsPath = Repo.Assets;
        CropSlide.Engine.UI.UIPackage.AddPackage("Common");
        CropSlide.Engine.UI.UIPackage.AddPackage(XRedeemHelper.commonPkg);
        foreach (var url in new[] { game, baseIcon }.Where(u => u != ""))
            Assert.True(CropSlide.Engine.UI.UIPackage.GetItemByURL(url) != null, url);
    }

    [Fact]
    public void The_adapter_answers_from_the_crops_harvest_and_the_ledger()
    {
        using var host = new TestHost();
        // The factor is that of the last row reached: progress 6000 is past 5000, so 0.5 applies.
        Start(editDoc: d => d["CropsHarvest"]!["diamondList"] = new JsonArray(
            new JsonObject { ["progress"] = 0.0, ["factor"] = 1.0 }, new JsonObject { ["progress"] = 5000.0, ["factor"] = 0.5 }));
        var a = XRedeemHelper.configAdapter;
        SetBalance(RewardItemType.Diamond, 600 * 10000); // 600 of 1000
        Assert.Equal((6000.0, 0.5, 0.0), (a.diamondProgress, a.diamondRewardCoef, a.goldProgress));
        var b = new XRedeemConfigAdapterBase();
        // The base adapter has no game behind it and answers -1 for the task value and the gold
        // factor.
        Assert.Equal((-1L, -1.0, "ui://XCommon/ico_Gold"), (b.TaskTargetCurrentValue, b.goldRewardCoef, b.GetRewardTypeIcon(GameOutType.Gold)));
    }
}
