/*
 * Covers the version 3 home and its dialogs in separate situations: a home closed while the gift
 * is still counting, a gift taken with no home open, pasted account names, the item list under an
 * A/B value, and an item the player cannot afford. Each test builds its own V3Rig, goes through
 * the first-time choice and then compares the screen with the ledger or presenter. The hold on the
 * counters, XRedeemDialogV3.stopUpdateReward, is static, so it can outlast the home that was open
 * when it was set.
 */
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Tests.Cashout;

namespace CropSlide.Tests.RedeemScreens;

[Collection("World")]
public class RedeemV3ScreenTests
{
    private static RewardPresenter Ledger => RewardPresenter.Instance;

    private static XRedeemPresenter Redeem => XRedeemPresenter.Instance;

    /// <summary>
    /// Leaves the home open and hands the rig over to the caller, who must dispose it.
    /// </summary>
    private static V3Rig HomeOf(RedeemGameType game, string account)
    {
        var rig = new V3Rig();
        rig.ChooseGameAndAccount(game, account);
        rig.OpenHome();
        return rig;
    }

    /// <summary>
    /// Counts the icons by name on the top layer, which is separate from the home, so the count
    /// also works when no home is open.
    /// </summary>
    private static int FlyingIcons() => STopUILayer.instance.children.Count(c => c.name == "flyCoin");

    [Fact]
    public void The_gift_count_and_release_outlive_a_home_closed_at_once_and_a_home_opened_again_shows_the_balances()
    {
        using var rig = HomeOf(RedeemGameType.RB, "player-one");
        rig.Click<XRedeemDialogV3>("dailyBox.btnOpen").Wait<DailyRewardDialogV3>();
        // About 6 frames after the claim the icons are in flight and the ledger is already booked,
        // but the count on the label has not finished.
        rig.Click<DailyRewardDialogV3>("btnClaim").Run(0.1f);
        Assert.True(FlyingIcons() > 0);
        var booked = Ledger.diamondAtom;

        // The home goes while its counters are held and the count is still due.
        var back = rig.Child<XRedeemDialogV3>("btnBack");
        // The gift dialog must be gone before the back button is pressed, or it would cover the
        // button and fail the click.
        rig.WaitClosed<DailyRewardDialogV3>();
        rig.Press(back).WaitClosed<XRedeemDialogV3>();
        // The hold is still on after the home has closed. Opening a home must lift it, or the new
        // labels would stay frozen.
        Assert.True(XRedeemDialogV3.stopUpdateReward);
        var home = rig.OpenHome();
        Assert.False(XRedeemDialogV3.stopUpdateReward);
        Assert.Equal(XRedeemRewardUtil.diamondStr, home.diamondText!.text);

        // The count of the closed home is skipped; the new home keeps following the ledger.
        rig.Run(2f);
        // The 2 s run goes past the time at which the old count was due; it must neither book the
        // gift again nor overwrite the new home's label.
        Assert.Equal(booked, Ledger.diamondAtom);
        Assert.Equal(XRedeemRewardUtil.diamondStr, home.diamondText.text);
        // A further change proves that the label is live and did not just happen to match the
        // booked balance.
        V3Rig.SetBalance(RewardItemType.Diamond, booked + 70000);
        rig.Host.Step(2);
        Assert.Equal(XRedeemRewardUtil.diamondStr, home.diamondText.text);
        Assert.Empty(rig.Host.Errors);

        // A taken gift says so in the player's language, also after a switch.
        Assert.Equal("no", home.dailyBox!.GetController("allowOpen")!.selectedPage);
        var info = (UIText)home.dailyBox.GetChild("info")!;
        Assert.Equal(LanguageMgr.GetLanguageText("redeem_v3_daily_taken"), info.text);
        LanguageMgr.curLanguageKey = "ru";
        rig.Host.Step();
        Assert.Equal(LanguageMgr.GetLanguageText("redeem_v3_daily_taken"), info.text);
        // Rules out the raw key, which would pass the comparison above if the lookup merely
        // returned it for a missing text.
        Assert.NotEqual("redeem_v3_daily_taken", info.text);

        // A new day offers the gift again on the open home.
        Redeem.OnNewDay();
        // Checked without a frame in between: the open home must react within the new-day call
        // itself.
        Assert.Equal("yes", home.dailyBox.GetController("allowOpen")!.selectedPage);
        Assert.Equal(LanguageMgr.GetLanguageText("redeem_v3_daily_info"), info.text);
        Assert.False(home.btnDailyOpen!.grayed);
    }

    [Fact]
    public void A_gift_taken_without_the_home_open_is_booked_without_icons_and_releases_the_counters()
    {
        using var rig = new V3Rig();
        rig.ChooseGameAndAccount(RedeemGameType.ML, "player-two");
        var before = Ledger.diamondAtom;
        // Opened directly, so there is no home whose counters the icons could fly to.
        DailyRewardDialogV3.OpenDialog();
        var gift = rig.Wait<DailyRewardDialogV3>();
        rig.DoubleTap(rig.Child<DailyRewardDialogV3>("btnClaim"));
        // The double tap must add the reward once: with 100 before and a reward of 30, the ledger
        // must read 130, not 160.
        Assert.Equal(before + XRedeemRewardUtil.ToAtomUnit(gift.reward.reward), Ledger.diamondAtom);
        Assert.True(Redeem.hasGetDailyDiamond);
        Assert.True(Redeem.isReceiveGuideVal);
        Assert.Equal(XRedeemGuideId.gidV3_3004, Redeem.guideId);
        // Two looks at one timeline: at 0.5 s no icon may be flying, and by 2 s the hold on the
        // counters must be released even though no home is there.
        rig.Run(0.5f);
        Assert.Equal(0, FlyingIcons());
        rig.Run(1.5f);
        Assert.False(XRedeemDialogV3.stopUpdateReward);
    }

    /// <summary>
    /// Each pair is the pasted text and the account expected in storage, with null for a refusal.
    /// Line breaks are removed before the length is judged: "a\nb\nc" becomes "abc" and passes,
    /// while "ab\n" becomes "ab" and is refused. Outer spaces are dropped, and 70 letters are cut
    /// to AccountName.MaxLength.
    /// </summary>
    public static TheoryData<string, string?> Accounts => new()
    {
        { "abc", "abc" },
        { "ab\n", null },
        { "a\nb\nc", "abc" },
        { "   ", null },
        { "", null },
        { "  Zoë 🌸 Ünï  ", "Zoë 🌸 Ünï" },
        { new string('W', 70), new string('W', AccountName.MaxLength) },
    };

    /// <summary>Names pasted into the user box: cleaned, capped, Unicode kept; a refused one shows the format tip and stores nothing.</summary>
    [Theory]
    [MemberData(nameof(Accounts))]
    public void The_user_box_stores_a_pasted_account_by_the_rules_and_refuses_the_rest_with_a_tip(string pasted, string? stored)
    {
        using var rig = new V3Rig();
        rig.Wait<SelectGameDialogV3>();
        rig.Click<SelectGameDialogV3>("list.LOL").Click<SelectGameDialogV3>("btnConfirm").Wait<AccountInputDialogV3>();
        // Skipping the account leaves LOL chosen without a name, so the home's user box starts
        // empty and takes the paste.
        rig.Click<AccountInputDialogV3>("btnSubmitLater").WaitClosed<AccountInputDialogV3>();
        Assert.Null(Redeem.GetUserName(RedeemGameType.LOL));
        var home = rig.OpenHome();
        var box = home.userBox;
        Assert.Equal("empty", box.root!.GetController("state")!.selectedPage);

        rig.Press(box.inputText!);
        rig.Host.Backend.ClipboardText = pasted;
        // Control has to be held over the frame that handles V, or the key would not act as a
        // paste; it is released afterwards so that it does not affect later input.
        rig.Host.Backend.SetKey(Key.LeftControl, true);
        rig.Host.Backend.TapKey(Key.V);
        rig.Host.Step();
        rig.Host.Backend.SetKey(Key.LeftControl, false);
        rig.Host.Step();
        Assert.Equal(stored == null, box.btnSubmit!.grayed);
        // However long the name, it stays inside its box.
        Assert.True(box.inputText!.textWidth <= box.inputText.width + 0.5f, $"{box.inputText.textWidth} > {box.inputText.width}");
        // Taken before the press, because the tip counter is compared as a difference. The button
        // is pressed even when grayed, since that press must bring up the format tip.
        var tipsBefore = BigTips.countedCount;
        rig.Press(box.btnSubmit);

        Assert.Equal(stored, Redeem.GetUserName(RedeemGameType.LOL));
        if (stored == null)
        {
            Assert.Equal(tipsBefore + 1, BigTips.countedCount);
            Assert.Contains(STopUILayer.instance.children.OfType<BigTips>(), t => t.title == LanguageMgr.GetLanguageText("PleaseCheckTheFormat"));
            Assert.Equal("empty", box.root.GetController("state")!.selectedPage);
            return;
        }
        Assert.Equal("reset", box.root.GetController("state")!.selectedPage);
        Assert.Equal(RedeemScreenUtil.ShortName(stored), box.userName!.text);
        Assert.True(box.userName.textWidth <= box.userName.width + 0.5f);
        // The full name is stored and only the label is shortened: a name of 20 characters shows
        // its first 16 and three dots, while "abc" shows whole. Length counts UTF-16 units, so an
        // emoji such as 🌸 takes two.
        Assert.Equal(stored.Length > 16 ? stored[..16] + "..." : stored, box.userName.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_home_lists_every_item_of_the_main_game_or_only_the_first_three_with_task_items_on(bool taskItems)
    {
        using var rig = new V3Rig();
        rig.ChooseGameAndAccount(RedeemGameType.BS, "player-three");
        // Set before the home opens, so the value is in place when its list is built.
        RedeemRig.Ab["show_add_redeem"] = taskItems ? "1" : "2";
        var home = rig.OpenHome();
        var all = Redeem.GetRedeemShowList();
        // Compared as a sequence, so the order of the rows counts as well as their number. With
        // task items on, only entries with an index up to 3 remain.
        var expected = taskItems ? all.Where(e => e.index <= 3).Select(e => e.redeemId) : all.Select(e => e.redeemId);
        Assert.Equal(expected, home.items.Select(i => i.redeemId));
        // Keeps the test from passing on two empty lists.
        Assert.True(home.items.Count > 0);
        Assert.Equal(home.items.Count, home.list!.numItems);
    }

    [Fact]
    public void A_refused_item_answers_a_double_tap_with_one_tip_and_its_bar_follows_the_balance()
    {
        using var rig = HomeOf(RedeemGameType.PM, "player-four");
        // With no gold at all, the first gold row cannot be afforded, and its bar must stand at 0.
        V3Rig.SetBalance(RewardItemType.Gold, 0);
        rig.Host.Step(2);
        var row = XRedeemDialogV3.instance!.items.First(i => i.redeemEntry!.outType == GameOutType.Gold);
        var tips = BigTips.countedCount;
        rig.DoubleTap(row.root);
        Assert.False(XRedeemInputDialog.isShowing);
        Assert.Equal(tips + 1, BigTips.countedCount);
        // Two taps may track the refusal once only; a second matching event would fail here, as a
        // second tip would above.
        Assert.Single(RedeemRig.Tracked, t => t.name == "c_redeem" && t.Expands() == "eb_key1,1#eb_key2,1#");
        var bar = (UIProgressBar)row.root.GetChildByPath("barNode.progressBar")!;
        Assert.Equal(0, bar.value);

        var item = RedeemRig.Item(GameOutType.Gold);
        V3Rig.SetBalance(RewardItemType.Gold, XRedeemRewardUtil.ToAtomUnit(item.collectTarget) / 2);
        rig.Host.Step(2);
        // Looked up by id, since the configured gold item need not be the first gold row used
        // above.
        var live = XRedeemDialogV3.instance!.items.First(i => i.redeemId == item.id);
        // The bar runs in percent of the target: with a target of 2000 atoms and a balance of 1000
        // it stands at 50.
        Assert.Equal(50, ((UIProgressBar)live.root.GetChildByPath("barNode.progressBar")!).value, 3);
    }
}
