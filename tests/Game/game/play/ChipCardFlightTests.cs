using CropSlide.Engine.UI;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Tests.GamePlay;

/// <summary>Claimed skin-chip cards fly to the shop over the board; the board still takes the player's swipes.</summary>
[Collection("World")]
public sealed class ChipCardFlightTests
{
    [Theory]
    [InlineData(1)] // the cards just lifted off, the claimed dialog fading
    [InlineData(15)] // the dialog gone, the cards still over the middle of the board
    [InlineData(40)] // the cards on their way to the shop button
    public void A_swipe_while_the_claimed_cards_fly_moves_the_character(int framesAfterClaim)
    {
        // Level 6 of a first start, with its skin ball on the path of the first swipe.
        using var rig = new BoardRig(options: new PlayOptions { startLevel = 5 });
        var gm = rig.Gm;
        var map = rig.Map;
        var path = new List<int>();
        map.board.Slide(gm.mapData!.mapStartRow, gm.mapData.mapStartCol, Swipe.Down, path);
        for (var i = 0; i < map.row * map.col; i++)
            if (map.GetMapTopData(i / map.col, i % map.col) == LevelCodes.SkinBall)
                map.SetBlock_Top(i / map.col, i % map.col, LevelCodes.Cover, LevelCodes.Cover);
        map.SetBlock_Top(path[^1] / map.col, path[^1] % map.col, LevelCodes.SkinBall, LevelCodes.SkinBall);

        rig.Tap();
        rig.Swipe(Swipe.Down).Settle();
        var chips = rig.WaitForDialog<SkinChipRewardDialog>(120);
        SDialogManager.instance.CloseDialog<CropSlide.Game.Dialogs.GuideDialog>();
        rig.Host.Click("SkinChipRewardDialog.m_btnFree");
        var cards = chips.chipItemList.Select(i => i.card).OfType<UIComponent>().ToList();
        rig.Host.Step(framesAfterClaim);
        Assert.Contains(cards, c => c.onStage);
        var before = rig.Cells();

        rig.Swipe(Swipe.Up).Settle();
        Assert.NotEqual(before, rig.Cells());
    }
}
