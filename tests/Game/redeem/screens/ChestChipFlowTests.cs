/*
 * Plays a reward level in the real scene until its chest opens, claims the skin chips dealt there,
 * tops up one skin's set and redeems it through the skin home. Play and dialogs are driven through
 * BoardRig by taps and swipes, while SkinChipPresenter holds the chip counts and XRedeemPresenter
 * the orders. The steps depend on each other: the skin redeemed at the end is whichever one the
 * chest dealt first, so ids and amounts are read from the group and not fixed.
 */
using CropSlide.Engine.UI;
using CropSlide.Game.Play;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Tests.Cashout;
using CropSlide.Tests.GamePlay;
using static CropSlide.Tests.Levels.LevelFixtures;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Tests.RedeemScreens;

/// <summary>Skin chips from a chest of the real game scene, counted into the skins and redeemed for a skin, all by taps.</summary>
[Collection("World")]
public sealed class ChestChipFlowTests
{
    private static SkinChipPresenter Chips => SkinChipPresenter.Instance;

    /// <summary>
    /// Reads the live count from the presenter by game and skin, not the amount shown on the reward
    /// entry, so it tells whether chips have really been credited.
    /// </summary>
    private static long ChipsOf(SkinChipRewardEntry e) => Chips.GetCurRewardChipData(e.gameType, e.showEntry!.skinChipId).curCount;

    [Fact]
    public void Chips_from_a_chest_are_counted_and_a_full_set_is_redeemed_from_the_skin_home_with_its_order_stored()
    {
        // A reward level first; a version 1 player on the level tour, so no redeem guide comes in between.
        using var rig = new BoardRig(new[] { Draw("S#") }, new[] { Draw("S####") }, new PlayOptions { startKind = LevelKind.Reward, startLevel = 0 },
            beforeScene: () => RedeemRig.StageOnly(1));
        SPlayer.curTime = RedeemRig.Now;
        Assert.Equal(1, XRedeemPresenter.Instance.xRedeemVersion);
        // One swipe to the right fills the single-row board, which completes the level and brings
        // up the chest.
        rig.Tap().Swipe(CropSlide.Game.Level.Swipe.Right);
        rig.Host.RunUntil(() => rig.Gm.bFill, 120);
        var chest = rig.WaitForDialog<ChestDialog>();

        // Opening a chest deals the card group beside it; its chips count only with the claim.
        rig.PressIn<ChestDialog>("1.OpenBtn");
        // The group is taken while the chest still shows it, because the claim clears skinNode and
        // the later checks need its rewards.
        var group = Assert.IsType<SkinRewardGroup>(chest.skinNode?.data);
        Assert.NotEmpty(group.rewards);
        Assert.All(group.rewards, e => Assert.Equal(0, ChipsOf(e)));
        rig.PressIn<ChestDialog>("ClaimBtn");
        // The claim pays out after a pause, so the test waits that long plus half a second, turned
        // into frames at 60 per second.
        rig.Host.Step((int)((ChestDialog.ClaimPause + 0.5f) * 60));
        Assert.True(group.isRewarded);
        Assert.All(group.rewards, e => Assert.Equal(e.rewardChipCount, ChipsOf(e)));
        Assert.Null(chest.skinNode);
        rig.PressIn<ChestDialog>("ContinueBtn");
        rig.Host.RunUntil(() => !SDialogManager.instance.hasAnyDialog, 120);
        rig.Host.Step(30);

        // The rest of one dealt skin's set, then its redemption through the skin home.
        var dealt = group.rewards[0];
        // The chest decides which skin is dealt, so everything from here on follows this id and
        // its game type.
        var skinId = dealt.showEntry!.skinChipId;
        var full = Chips.GetSkinChipMeta(dealt.gameType, skinId)!.maxVal;
        // Adds only what is missing: a full set of 100 with 3 chips held, for example, would need
        // 97.
        Chips.AddRewardChipCount(dealt.gameType, skinId, full - ChipsOf(dealt), SkinFromId.game_fullAd);
        rig.PressHud("SkinBtn");
        var home = rig.WaitForDialog<SkinChipDialog>();
        // Tabs follow the order of AllGameTypes, so the index of the game type is also the index
        // of its tab and of its game_list_ child.
        var tab = Chips.AllGameTypes.IndexOf(dealt.gameType);
        rig.Press(((UIList)home.contentPane!.GetChild("topList")!).GetItem(tab)!).Host.Step(15);
        Assert.Equal(tab, home.gameIndex);
        // Different games may use the same skin id, so the row is matched on both game type and
        // id; Single fails on a duplicate.
        var row = home.rows.Single(r => r.showEntry!.gameType == dealt.gameType && r.showEntry.skinChipId == skinId);
        var list = (UIList)home.contentPane.GetChild("game_list_" + tab)!;
        // The row may lie outside the visible part of the list, where a tap could not reach it.
        list.ScrollToView(list.IndexOf(row.view));
        rig.Press(row.btnRedeem!);

        rig.WaitForDialog<XRedeemInputDialog>();
        rig.PressIn<XRedeemInputDialog>("inputBox.input");
        rig.Host.Backend.Type("Skin Collector");
        rig.Host.Step(2);
        rig.PressIn<XRedeemInputDialog>("btnOk");

        rig.WaitForDialog<XRedeemSuccessDialog>();
        var order = Assert.Single(XRedeemPresenter.Instance.GetOrders());
        // The typed name ends up as the order's centerText, and redeemId carries the skin's chip
        // id.
        Assert.Equal(((int)GameOutType.Skin, skinId, (int)dealt.gameType, "Skin Collector"),
            (order.collectType, order.redeemId, order.gameType, order.centerText));
        // Redeeming spends the whole set, which was filled to exactly the maximum, so nothing
        // remains.
        Assert.Equal(0, ChipsOf(dealt));
        Assert.Single(RedeemRig.StoredRecord().cashOutRecords);
    }
}
