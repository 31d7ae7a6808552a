/*
 * Plays one continuous session of a new player on redeem version 3 through the real scene:
 * choosing a game and account, taking the daily gift, redeeming a gold item and changing the main
 * game. It is a single test whose steps build on one another, so each check relies on the
 * balances, stored name and open home left by the steps before it. V3Rig drives the taps and waits
 * for dialogs, while the presenter singletons supply the state that the labels, rows and boxes are
 * compared with.
 */
using CropSlide.Economy.Reward;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Tests.Cashout;

namespace CropSlide.Tests.RedeemScreens;

[Collection("World")]
public class RedeemV3FlowTests
{
    private static RewardPresenter Ledger => RewardPresenter.Instance;

    private static XRedeemPresenter Redeem => XRedeemPresenter.Instance;

    [Fact]
    public void A_new_player_chooses_a_game_and_account_then_takes_the_gift_redeems_and_switches_game()
    {
        using var rig = new V3Rig();
        Assert.Equal(3, Redeem.xRedeemVersion);

        // The first-time flow opens by itself; confirming waits for a pick.
        rig.Wait<SelectGameDialogV3>();
        Assert.True(rig.Child<SelectGameDialogV3>("btnConfirm").grayed);
        // The spaces around the typed name are deliberate: the name must come back trimmed, with
        // its accent and emoji intact.
        rig.ChooseGameAndAccount(RedeemGameType.FF, "  Farmer Zoë 🌸 ");
        Assert.False(SelectGameDialogV3.isShowing);
        Assert.Equal(RedeemGameType.FF, Redeem.firstSelectGame);
        Assert.Equal("Farmer Zoë 🌸", Redeem.GetUserName(RedeemGameType.FF));

        var home = rig.OpenHome();
        // Read once and used again after the switch to ML: the same first entry must then show its
        // ML amount.
        var expected = Redeem.GetRedeemShowList();
        Assert.Equal(expected.Count, home.items.Count);
        Assert.All(home.items, i => Assert.Equal(RedeemGameType.FF, i.gameType));
        Assert.Equal("+" + expected[0].GetRewardValWithGameID((int)RedeemGameType.FF), home.items[0].root.GetChild("rewardText")!.text);
        Assert.Equal("Farmer Zoë 🌸", home.userBox.userName!.text);
        Assert.Equal("reset", home.userBox.root!.GetController("state")!.selectedPage);

        // The daily gift: a double tap on claim books it once; the counter counts to the ledger, then follows it again.
        var diamondsBefore = Ledger.diamondAtom;
        rig.Click<XRedeemDialogV3>("dailyBox.btnOpen");
        var gift = rig.Wait<DailyRewardDialogV3>();
        // Converted to atoms, the unit of the ledger, so that it can be added to the balance taken
        // before the claim.
        var reward = XRedeemRewardUtil.ToAtomUnit(gift.reward.reward);
        Assert.Equal(GameOutType.Diamond, gift.reward.type);
        rig.DoubleTap(rig.Child<DailyRewardDialogV3>("btnClaim"));
        Assert.False(DailyRewardDialogV3.isShowing);
        Assert.Equal(diamondsBefore + reward, Ledger.diamondAtom);
        Assert.True(XRedeemDialogV3.stopUpdateReward);
        // By 1.85 s, about 111 frames, the counted text must have reached the ledger; after the
        // further 0.2 s the hold must be off, and the label must match the live balance string
        // again.
        rig.Run(1.85f);
        Assert.Equal(RunTextUtil.AtomText(Ledger.diamondAtom, "", ""), home.diamondText!.text);
        rig.Run(0.2f);
        Assert.False(XRedeemDialogV3.stopUpdateReward);
        Assert.Equal(XRedeemRewardUtil.diamondStr, home.diamondText.text);
        Assert.Equal("no", home.dailyBox!.GetController("allowOpen")!.selectedPage);
        Assert.True(home.btnDailyOpen!.grayed);

        // A balance change shows at once; an affordable gold item redeems once on a double tap.
        var item = RedeemRig.Item(GameOutType.Gold);
        var cost = XRedeemRewardUtil.ToAtomUnit(item.collectTarget);
        // Five atoms above the price make a double booking visible. With a price of 1000 the
        // balance is 1005, and one redemption leaves exactly 5, which is checked below.
        V3Rig.SetBalance(RewardItemType.Gold, cost + 5);
        rig.Host.Step(2);
        Assert.Equal(XRedeemRewardUtil.goldStr, home.goldText!.text);
        var row = home.items.First(i => i.redeemId == item.id);
        rig.Press(row.root);
        var input = rig.Wait<XRedeemInputDialog>();
        Assert.Equal("Farmer Zoë 🌸", input.input!.text);
        rig.DoubleTap(rig.Child<XRedeemInputDialog>("btnOk"));
        var success = rig.Wait<XRedeemSuccessDialog>();
        Assert.Equal(item.id, success.redeemId);
        var order = Assert.Single(Redeem.GetOrders());
        Assert.Equal(item.id, order.redeemId);
        Assert.Equal((int)RedeemGameType.FF, order.gameType);
        Assert.Equal("Farmer Zoë 🌸", order.centerText);
        Assert.Equal(5, Ledger.goldAtom);
        // The order must be in the stored record as well as in memory, so both sets of keys are
        // compared.
        Assert.Equal(RedeemRig.StoredRecord().cashOutRecords.Keys, Redeem.data.cashOutRecords.Keys);
        // The success dialog has to be gone, fade included, before the next press, because the
        // host fails a click on a covered object.
        rig.Click<XRedeemSuccessDialog>("btnOk").WaitClosed<XRedeemSuccessDialog>();

        // Another main game from the user box: the open list and box follow it.
        rig.Press(home.userBox.root!.GetChild("btnReselectGame")!);
        rig.Wait<SelectGameDialogV3>();
        // FF is still the main game here, so its entry must open already selected.
        Assert.Equal("yes", rig.Child<SelectGameDialogV3>("list.FF").asCom().GetController("select")!.selectedPage);
        rig.Click<SelectGameDialogV3>("list.ML").Click<SelectGameDialogV3>("btnReconfirm").WaitClosed<SelectGameDialogV3>();
        Assert.Equal(RedeemGameType.ML, home.mainGame);
        Assert.All(home.items, i => Assert.Equal(RedeemGameType.ML, i.gameType));
        Assert.Equal("+" + expected[0].GetRewardValWithGameID((int)RedeemGameType.ML), home.items[0].root.GetChild("rewardText")!.text);
        Assert.Equal(XRedeemHelper.GetGameCoinIcon(RedeemGameType.ML), ((UILoader)home.items[0].root.GetChild("ico")!).url);
        // An account belongs to one game: none was entered for ML, so the box returns to its empty
        // state although FF has a name.
        Assert.Equal("empty", home.userBox.root.GetController("state")!.selectedPage);
        Assert.DoesNotContain(rig.Host.Errors, e => e.Contains("XRedeem", StringComparison.Ordinal));
    }
}

internal static class UiTestExtensions
{
    /// <summary>
    /// Throws with the object's name when the child is of another type, which tells more than a
    /// null failure in the chained call.
    /// </summary>
    public static UIComponent asCom(this UIObject o) => o as UIComponent ?? throw new InvalidOperationException(o.name + " is not a component");
}
