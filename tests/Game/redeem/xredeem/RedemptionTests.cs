using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Storage;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using static CropSlide.Tests.Cashout.RedeemRig;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Tests.Cashout;

[Collection("World")]
public sealed class RedemptionTests
{
    /// <summary>
    /// Longer than the two characters that are refused below.
    /// </summary>
    private const string Account = "Player One";

    [Fact]
    public void A_redemption_stores_its_order_and_spends_as_a_redemption_before_it_answers()
    {
        using var host = new TestHost(fileStore: true);
        Start();
        var item = Item(GameOutType.Diamond);
        SetBalance(RewardItemType.Diamond, (item.collectTarget + 3) * 10000);
        var ok = 0;
        XRedeem.listener.OnCashOutOk(this, () => ok++);

        Assert.Equal(ResultCode.Ok, XRedeem.DoRedeem(item.id, RedeemGameType.FF, "  " + Account + "\n"));

        Assert.Equal((30000L, item.collectTarget * 10000, 1), (Ledger.diamondAtom, Ledger.GetHistoryRedeemCostAtomCount(RewardItemType.Diamond), ok));
        // Already on disk: no frame has run since the call.
        var reopened = PrefsStore.Open(Path.Combine(host.DataDir!, "prefs.store"));
        var stored = GameJson.Deserialize(Decode(reopened.GetString("__Option_XREDEEM.XRedeemData")), CropSlide.Redeem.RedeemJson.Game.XRedeemData)!;
        var order = Assert.Single(stored.cashOutRecords.Values);
        Assert.Equal(("FF_" + item.id + "_" + Now, "FF_" + item.id, item.id, Now, item.rewardVal, 2, item.collectTarget, Account, 99, 2),
            (order.orderKey, order.orderKey2, order.redeemId, order.createTime, order.rewardVal, order.collectType, order.collectTarget,
                order.centerText, order.queueIndex, order.gameType));
        Assert.InRange(order.queueRatio, 0f, 1f);
        var ledger = GameJson.Deserialize(Decode(reopened.GetString("__Option_Reward.RewardData")), CropSlide.Economy.EconomyJson.Game.RewardData)!;
        Assert.Equal(30000L, ledger.items[RewardItemType.Diamond]);
        Assert.True(XRedeem.HasRedeemOut(GameOutType.Diamond));
        Assert.False(XRedeem.HasRedeemOut(GameOutType.Gold));
    }

    [Fact]
    public void Two_redemptions_of_one_item_in_one_second_make_two_orders()
    {
        using var host = new TestHost();
        Start();
        var item = Item(GameOutType.Gold);
        // Exactly the price of two, so the second redemption brings the balance to zero and a
        // third must be refused.
        SetBalance(RewardItemType.Gold, item.collectTarget * 2 * 10000);
        Assert.Equal(ResultCode.Ok, XRedeem.DoRedeem(item.id, RedeemGameType.FF, Account));
        Assert.Equal(ResultCode.Ok, XRedeem.DoRedeem(item.id, RedeemGameType.FF, Account));
        // Orders are stored in a dictionary by key. Without the "_2" the second order of that
        // second would collide with the first while its gold was spent as well.
        Assert.Equal(new[] { $"FF_{item.id}_{Now}", $"FF_{item.id}_{Now}_2" }, XRedeem.GetOrders().Select(o => o.orderKey));
        Assert.Equal(0, Ledger.goldAtom);
        Assert.Equal(ResultCode.NotEnough, XRedeem.DoRedeem(item.id, RedeemGameType.FF, Account));
        Assert.Equal(2, XRedeem.GetOrders().Count);
    }

    /// <summary>
    /// The first column names the case and selects the fault staged in the test; the second is
    /// added to the price. Rows with 0 hold the full price, so the staged fault alone can cause the
    /// refusal.
    /// </summary>
    public static TheoryData<string, long, ResultCode> Refusals => new()
    {
        { "a hair short of the price", -1, ResultCode.NotEnough },
        { "no network", 0, ResultCode.NetworkError },
        { "the clock not set", 0, ResultCode.Error },
        { "an account of two characters", 0, ResultCode.Error },
        { "an unknown item", 0, ResultCode.Error },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_redemption_spends_nothing_and_stores_nothing(string why, long shortBy, ResultCode expected)
    {
        using var host = new TestHost();
        Start();
        var item = Item(GameOutType.Diamond);
        var balance = item.collectTarget * 10000 + shortBy; // 99.9999 diamonds for an item of 100 when short by one atom
        SetBalance(RewardItemType.Diamond, balance);
        var id = item.id;
        var account = Account;
        if (why == "no network") XRedeemPresenter.isNetworkOk = () => false;
        if (why == "the clock not set") SPlayer.curTime = 0;
        // Three characters with the newline, two once it is trimmed.
        if (why == "an account of two characters") account = "ab\n";
        if (why == "an unknown item") id = 999;

        Assert.Equal(expected, XRedeem.DoRedeem(id, RedeemGameType.FF, account));
        // Balance, redemption history and order list are checked together, since a refusal must
        // leave all three as they were.
        Assert.Equal((balance, 0L, 0), (Ledger.diamondAtom, Ledger.GetHistoryRedeemCostAtomCount(RewardItemType.Diamond), XRedeem.GetOrders().Count));
    }

    [Fact]
    public void When_the_order_cannot_be_stored_the_spend_is_given_back_and_the_answer_is_Error()
    {
        using var host = new TestHost(fileStore: true);
        host.Log.ExpectError("prefs.store can't be written")
            .ExpectError("the rolled-back redemption waits in memory");
        Start();
        var item = Item(GameOutType.Gold);
        SetBalance(RewardItemType.Gold, item.collectTarget * 10000);
        host.Step(2);
        Directory.Delete(host.DataDir!, recursive: true); // the store can no longer be written

        Assert.Equal(ResultCode.Error, XRedeem.DoRedeem(item.id, RedeemGameType.ML, Account));
        Assert.Equal((item.collectTarget * 10000, 0L, 0), (Ledger.goldAtom, Ledger.GetHistoryRedeemCostAtomCount(RewardItemType.Gold), XRedeem.GetOrders().Count));
        // The book in the log follows the refund: its last gold line is the balance held now.
        var book = host.Logged.Where(l => l.text.StartsWith("ledger: ", StringComparison.Ordinal) && l.text.Contains(" Gold = ", StringComparison.Ordinal)).ToList();
        Assert.Equal(RewardPresenter.BookLine("refunded", RewardItemType.Gold, Ledger.goldAtom), book[^1].text);
        Assert.False(XRedeem.DoCreatOrder(RedeemGameType.ML, item.id, Account));
        Assert.Empty(XRedeem.GetOrders());
        Directory.CreateDirectory(host.DataDir!);
    }

    [Fact]
    public void A_task_item_needs_the_level_and_spends_nothing()
    {
        using var host = new TestHost();
        // Fixes the level needed at 3, so the test does not depend on the packaged value.
        Start(editDoc: d => d["redeems"]!["redeemList"]!["9"]!["collectTarget"] = 3);
        Ab["show_add_redeem"] = "1";
        // At the start the level is below 3, so the item is refused for its target and not for
        // money.
        Assert.Equal(ResultCode.TargetNotReached, XRedeem.AllowDoRedeem(9));
        for (var i = 0; i < 4; i++) CropsHarvestPresenter.Instance.CalcLv(10, 99); // 3 normal levels, then a reward level
        // 5 gold that must still be there afterwards, which shows that a task item costs nothing.
        SetBalance(RewardItemType.Gold, 50000);

        Assert.Equal(ResultCode.Ok, XRedeem.DoRedeem(9, RedeemGameType.CC, Account));
        var order = Assert.Single(XRedeem.GetOrders());
        Assert.Equal((3, 50000L), (order.collectType, Ledger.goldAtom));
        var entry = XRedeem.GetTaskRedeemEntry()!;
        Assert.Equal((3L, 3L, 1.0, "3"), (entry.curCount, entry.target, entry.progress, entry.curStr));
    }

    [Fact]
    public void The_show_list_follows_the_display_order_and_hides_task_items_unless_switched_on()
    {
        using var host = new TestHost();
        host.Log.ExpectError("redeem item 999 is not in the configuration");
        // Sets the price of item 1 to 80,000 gold, which the figures below rely on.
        Start(editDoc: d => d["redeems"]!["redeemList"]!["1"]!["collectTarget"] = 80000);
        SetBalance(RewardItemType.Gold, 40000 * 10000L + 5000);
        var list = XRedeem.GetRedeemShowList();
        Assert.DoesNotContain(list, e => e.outType == GameOutType.Task);
        // The list must already be in index order; the sort is stable, so entries with equal
        // indexes keep their places.
        Assert.Equal(list.OrderBy(e => e.index).Select(e => e.redeemId), list.Select(e => e.redeemId));
        var gold = list.Single(e => e.redeemId == 1);
        Assert.Equal((40000L * 10000 + 5000, gold.collectTarget * 10000, "40,000.5", "80,000"), (gold.curCount, gold.target, gold.curStr, gold.targetStr));
        // 400,005,000 atoms held over 800,000,000 needed.
        Assert.Equal(0.50000625, gold.progress, 9);
        // The staged value is looked up whenever it is asked for, so the next list shows task
        // items without a restart.
        Ab["show_add_redeem"] = "1";
        Assert.Contains(XRedeem.GetRedeemShowList(), e => e.outType == GameOutType.Task);
        // An unknown item gives null and logs the error announced at the top of the test.
        Assert.Null(XRedeem.GetRedeemShowEntry(999));
    }

    [Theory]
    [InlineData(2, 100, 120)] // FF: scale 1.2
    [InlineData(5, 100, 150)]
    [InlineData(10, 100, 100)] // no scale for it
    [InlineData(0, 100, 100)]
    [InlineData(3, 7, 5)] // 0.8 × 7 = 5.6, truncated
    public void The_reward_is_scaled_per_game(int gameType, long rewardVal, long expected)
    {
        using var host = new TestHost();
        Start();
        // The entry is built with nothing but its reward, since the scale follows from the game
        // number passed in.
        Assert.Equal(expected, new RedeemShowEntry { rewardVal = rewardVal }.GetRewardValWithGameID(gameType));
    }

    [Fact]
    public void A_skin_redemption_records_an_order_and_spends_the_chips_together()
    {
        using var host = new TestHost(fileStore: true);
        // The last redemption is made with the store's folder gone.
        host.Log.ExpectError("prefs.store can't be written")
            .ExpectError("the rolled-back redemption waits in memory");
        Start(version: 1);
        var meta = Chips.GetSkinChipMeta(RedeemGameType.FF, 2)!;
        Assert.Equal(ResultCode.NotEnoughSkinChip, XRedeem.DoSkinRedeem(RedeemGameType.FF, 2, Account));
        // 700 chips above the price, which must remain after the redemption.
        Chips.AddRewardChipCount(RedeemGameType.FF, 2, meta.maxVal + 700, SkinFromId.game_fullAd);

        Assert.Equal(ResultCode.Ok, XRedeem.DoSkinRedeem(RedeemGameType.FF, 2, Account));
        var order = Assert.Single(XRedeem.GetOrders());
        // A skin order has "Skin" and the id in its key and kind 4. Its target is the chip price
        // as it stands, without the factor of 10000 used for currency.
        Assert.Equal(($"FF_Skin2_{Now}", 4, 2, meta.maxVal, Account, 2), (order.orderKey, order.collectType, order.redeemId, order.collectTarget, order.centerText, order.gameType));
        Assert.Equal(700, Chips.GetCurRewardChipData(RedeemGameType.FF, 2).curCount);
        Restart();
        // After the reload the order and the remaining chips must both come back from their
        // separate records.
        Assert.Equal((1, 700L), (XRedeem.GetOrders().Count, Chips.GetCurRewardChipData(RedeemGameType.FF, 2).curCount));

        // Brings the chips to the price plus 700 again, so the coming refusal can only be due to
        // the failed write.
        Chips.AddRewardChipCount(RedeemGameType.FF, 2, meta.maxVal, SkinFromId.game_fullAd);
        host.Step(2);
        Directory.Delete(host.DataDir!, recursive: true);
        Assert.Equal(ResultCode.Error, XRedeem.DoSkinRedeem(RedeemGameType.FF, 2, Account));
        // The one order is the earlier one, and the chips taken for the failed redemption are back
        // in full.
        Assert.Equal((1, meta.maxVal + 700), (XRedeem.GetOrders().Count, Chips.GetCurRewardChipData(RedeemGameType.FF, 2).curCount));
        Directory.CreateDirectory(host.DataDir!);
    }
}
