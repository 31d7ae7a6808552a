/*
 * Drives the game selection dialog as a new V1 or V2 player would, tapping tiles by path and
 * checking the dialog's state against what XRedeemPresenter holds and stores. Each test builds its
 * own V3Rig and waits for the dialog, because the static helpers look up the dialog open at that
 * moment. Submitting the main game starts a timed move to a second stage, so a test that taps
 * second-stage tiles first runs the rig past NextStageTime. The presenter and dialog manager are
 * shared singletons, which is why the class joins the "World" collection: xUnit does not run tests
 * of one collection in parallel.
 */
using CropSlide.Economy.View;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Tests.Cashout;

namespace CropSlide.Tests.RedeemScreens;

/// <summary>The V1/V2 game choice, reached by a new player from the main screen and driven by taps.</summary>
[Collection("World")]
public sealed class RedeemSelectGameTests
{
    private const RedeemGameType ML = RedeemGameType.ML, FF = RedeemGameType.FF, RB = RedeemGameType.RB, LOL = RedeemGameType.LOL;

    private static XRedeemPresenter Redeem => XRedeemPresenter.Instance;

    private static RedeemSelectGameDialog Dialog => SDialogManager.instance.GetDialog<RedeemSelectGameDialog>()!;

    /// <summary>
    /// Takes the last BigTips child, so with several tips up at once the one added latest is read;
    /// null means none is showing.
    /// </summary>
    private static string? LastTip() => STopUILayer.instance.children.OfType<BigTips>().LastOrDefault()?.title;

    /// <summary>
    /// A tile's child name is the enum member's name, and the pick is read from its "select"
    /// controller, which is what the player sees, not from the dialog's pick list.
    /// </summary>
    private static bool Picked(RedeemGameType game) => ((UIComponent)Dialog.contentPane!.GetChildByPath("tabBox." + game)!).GetController("select")!.selectedPage == "yes";

    private static void Tap(V3Rig rig, RedeemGameType game) => rig.Click<RedeemSelectGameDialog>("tabBox." + game);

    /// <summary>The first stage: FF picked and submitted; returns once the buttons stopped moving.</summary>
    private static V3Rig ChooseMain(V3Rig rig, RedeemGameType main)
    {
        rig.Wait<RedeemSelectGameDialog>();
        Tap(rig, main);
        // The extra 0.1 s carries the clock past the end of the move, so the caller's next tap
        // meets tiles at rest.
        rig.Click<RedeemSelectGameDialog>("btnSubmit").Run(RedeemSelectGameDialog.NextStageTime + 0.1f);
        return rig;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_new_player_picks_the_main_game_then_two_more_and_both_stages_are_stored(int version)
    {
        using var rig = new V3Rig(version);
        Assert.Equal(version, Redeem.xRedeemVersion);
        var changes = 0;
        // Counts the notifications: one is expected for each submitted stage, so 1 after the main
        // game and 2 at the end.
        Redeem.listener.OnChooseGameChanges(this, () => changes++);

        // The main screen's guide check opens the choice; submit waits for a pick, a second tap takes the pick back.
        var dialog = rig.Wait<RedeemSelectGameDialog>();
        Assert.Equal(Redeem.GetSelectableGames().Count, dialog.tabList.Count);
        Assert.True(dialog.btnSubmit!.grayed);
        Assert.False(dialog.btnSubmit.touchable);
        Assert.False(dialog.noThanks!.visible);
        Tap(rig, FF);
        Assert.True(Picked(FF));
        Assert.False(dialog.btnSubmit.grayed);
        Tap(rig, FF);
        Assert.False(Picked(FF));
        Assert.True(dialog.btnSubmit.grayed);
        // The first stage holds a single pick, so tapping FF after ML moves the pick instead of
        // adding to it.
        Tap(rig, ML);
        Tap(rig, FF);
        Assert.Equal((FF, false), (dialog.firstSelectGame, Picked(ML)));

        rig.Click<RedeemSelectGameDialog>("btnSubmit");
        // Checked before the rig runs the move, so the main game has to be stored by the submit
        // itself and not when the animation ends.
        Assert.Equal((FF, 1, 1), (Redeem.firstSelectGame, Redeem.selectGameCount, changes));
        Assert.Single(RedeemRig.Tracked, t => t.name == "choose_first_game");
        rig.Run(RedeemSelectGameDialog.NextStageTime + 0.1f);

        // The next stage: the main game sits on its place, picked and out of reach; "no thanks" is offered.
        var main = dialog.tabList.Single(t => t.entry!.gameType == FF).button!;
        var place = dialog.contentPane!.GetChildByPath("tabBox.bigIconPos")!;
        // The button's xy is compared with the centre of the placeholder, its corner plus half its
        // size.
        Assert.Equal(place.xy + place.size / 2, main.xy);
        Assert.Equal(1f, main.scaleX, 3);
        Assert.False(main.touchable);
        Assert.True(Picked(FF));
        Assert.True(dialog.noThanks.visible && dialog.noThanks.touchable);
        Assert.Equal("optional", dialog.contentPane.GetController("tab")!.selectedPage);

        // Two picks at most: a third shows the tip and replaces the second; a tapped pick is taken back.
        Tap(rig, ML);
        Tap(rig, RB);
        Assert.Equal(new[] { ML, RB }, dialog.selectGameList);
        // Both slots are taken by ML and RB, so LOL goes into the second slot and ML keeps the
        // first.
        Tap(rig, LOL);
        Assert.Equal(LanguageMgr.GetLanguageText("RedeemSelectGameTps"), LastTip());
        Assert.Equal(new[] { ML, LOL }, dialog.selectGameList);
        Assert.Equal((true, false, true), (Picked(ML), Picked(RB), Picked(LOL)));
        // Taking back ML leaves None in its slot instead of moving LOL forward, which is why RB
        // then lands in the first slot.
        Tap(rig, ML);
        Assert.Equal(new[] { RedeemSelectGameDialog.None, LOL }, dialog.selectGameList);
        Tap(rig, RB);
        Assert.Equal(new[] { RB, LOL }, dialog.selectGameList);

        rig.Click<RedeemSelectGameDialog>("btnSubmit").WaitClosed<RedeemSelectGameDialog>();
        Assert.Equal((FF, RB, LOL), (Redeem.firstSelectGame, Redeem.secondSelectGame, Redeem.thirdSelectGame));
        Assert.Equal(2, changes);
        // The stored order is second, main, third, so the main game FF sits in the middle between
        // RB and LOL.
        Assert.Equal(new[] { (int)RB, (int)FF, (int)LOL }, RedeemRig.StoredRecord().selectGameList);
        Assert.Single(RedeemRig.Tracked, t => t.name == "choose_next_game");
    }

    [Fact]
    public void No_thanks_closes_the_next_stage_with_only_the_main_game_chosen()
    {
        using var rig = ChooseMain(new V3Rig(1), FF);
        // ML is picked but not submitted, so the stored record must still show 0 on both sides of
        // FF.
        Tap(rig, ML);
        rig.Click<RedeemSelectGameDialog>("noThanks").WaitClosed<RedeemSelectGameDialog>();
        Assert.Equal((FF, 1), (Redeem.firstSelectGame, Redeem.selectGameCount));
        Assert.Equal(new[] { 0, (int)FF, 0 }, RedeemRig.StoredRecord().selectGameList);
        // The guide check goes on to what comes after the choice, and the choice does not come back.
        rig.Run(1f);
        Assert.False(RedeemSelectGameDialog.isShowing);
    }

    [Fact]
    public void A_quick_second_tap_on_submit_does_not_submit_the_next_stage_unseen()
    {
        using var rig = new V3Rig(2);
        rig.Wait<RedeemSelectGameDialog>();
        Tap(rig, FF);
        // No stage time is run between the two taps; a count of 1 with the dialog still open shows
        // that just the main game was submitted.
        rig.DoubleTap(rig.Child<RedeemSelectGameDialog>("btnSubmit"));
        rig.Run(0.3f);
        Assert.True(RedeemSelectGameDialog.isShowing);
        Assert.Equal(1, Redeem.selectGameCount);
    }

    [Fact]
    public void A_player_who_left_after_the_main_game_comes_back_to_the_next_stage()
    {
        using var rig = new V3Rig(1);
        rig.Wait<RedeemSelectGameDialog>();
        Tap(rig, LOL);
        rig.Click<RedeemSelectGameDialog>("btnSubmit");
        // Closing right after the first submit plays the player leaving: the main game is stored,
        // the second stage is not.
        SDialogManager.instance.CloseAllDialog();
        rig.WaitClosed<RedeemSelectGameDialog>();

        var dialog = RedeemSelectGameDialog.OpenDialog();
        rig.Wait<RedeemSelectGameDialog>();
        // No submit tap starts the second stage here, so the wait adds 0.7 s for the reopened
        // dialog to get there by itself.
        rig.Run(0.7f + RedeemSelectGameDialog.NextStageTime + 0.1f);
        Assert.True(Picked(LOL));
        // With no further game picked, submit is already enabled in this stage, unlike the first,
        // where it stays grayed until a pick.
        Assert.False(dialog.btnSubmit!.grayed);
        Assert.True(dialog.noThanks!.touchable);
        Assert.Equal("optional", dialog.contentPane!.GetController("tab")!.selectedPage);
    }
}
