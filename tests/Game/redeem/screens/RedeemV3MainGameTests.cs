/*
 * Checks which game the version 3 homes show when the player has chosen none, and when the
 * selection list can be scrolled. The first test closes the selection that opens by itself, then
 * opens the redeem home and the skin home in turn, clearing the choice in between. The second
 * stages a list of games before the scene starts and drags on it with the pointer.
 */
using System.Numerics;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Dialog;
using CropSlide.Tests.Cashout;

namespace CropSlide.Tests.RedeemScreens;

/// <summary>The game the V3 homes are about, and the V3 selection's list that stands still with few games.</summary>
[Collection("World")]
public sealed class RedeemV3MainGameTests
{
    [Fact]
    public void Homes_opened_before_any_game_is_chosen_show_the_fallback_game_and_follow_a_choice()
    {
        using var rig = new V3Rig();
        rig.Wait<SelectGameDialogV3>();
        // Closing the selection without a pick leaves no game chosen, the state that the fallback
        // needs; the 20 frames let the closing finish.
        SDialogManager.instance.CloseAllDialog();
        rig.Host.Step(20);
        Assert.False(V3Rig.Redeem.HasSelectGame());

        XRedeemHelper.OpenRedeemDialog();
        var home = rig.Wait<XRedeemDialogV3>();
        Assert.Equal(RedeemGameType.FF, home.mainGame);
        // Taken from the list on screen, not from the dialog's own data, so the icon checked is
        // the one the player sees.
        var first = (UIComponent)((UIList)home.contentPane!.GetChild("list")!).GetChildAt(0)!;
        Assert.Equal(XRedeemHelper.GetGameCoinIcon(RedeemGameType.FF), ((UILoader)first.GetChild("ico")!).url);

        // The choice is set while the home is open, and its main game must change without
        // reopening or a frame in between.
        V3Rig.Redeem.SetFirstSelectGame(RedeemGameType.RB);
        Assert.Equal(RedeemGameType.RB, home.mainGame);
        SDialogManager.instance.CloseAllDialog();
        rig.Host.Step(20);
        // Without this the skin home would open with RB chosen, and the fallback would not be
        // tested a second time.
        V3Rig.Redeem.ClearSelectGameData_Test();

        XRedeemHelper.OpenSkinDialog();
        var skins = rig.Wait<SkinChipDialogV3>();
        Assert.Equal(RedeemGameType.FF, skins.mainGame);
        Assert.NotEqual(0, ((UIList)skins.contentPane!.GetChild("list")!).numChildren);
    }

    [Theory]
    [InlineData("2,3,6,1,5,4", false)] // six games: the list stands still
    [InlineData("1,2,3,4,5,6,7,8,9", true)]
    public void The_V3_selection_scrolls_only_with_more_than_six_games(string games, bool scrolls)
    {
        // The games must be staged before the scene starts, since the selection opens by itself
        // from there on.
        using var rig = new V3Rig(beforeStart: () => RedeemRig.Ab["choose_games_v3"] = games);
        var dialog = rig.Wait<SelectGameDialogV3>();
        rig.Host.Step(30);
        var list = (UIList)dialog.contentPane!.GetChild("list")!;
        Assert.Equal(games.Split(',').Length, list.numItems);
        var from = list.LocalToGlobal(list.size / 2f);
        // Drags 300 units upwards from the middle of the list. Nine games must leave a scroll
        // position above 0, while six must leave it at 0.
        rig.Host.DragFromRoot(from).ToRoot(from - new Vector2(0, 300));
        rig.Host.Step(5);
        Assert.Equal(scrolls, list.scrollPos > 0);
        // A list that stands still must show every game whole.
        if (!scrolls)
            Assert.All(Enumerable.Range(0, list.numItems), i => Assert.True(list.GetItem(i)!.y + list.GetItem(i)!.height <= list.height + 0.5f, "game " + i + " below the list"));
    }
}
