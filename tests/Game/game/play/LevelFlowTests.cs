/*
 * Follows single levels on the board through fission props, a skin ball, FillMap and skin changes.
 * The tests draw a small map, build a BoardRig from it and mostly start play with a tap and then
 * swipe; the FillMap test calls the manager directly instead. Results are read from the player
 * list and curBlock of rig.Gm and from the tops still active on rig.Map. The last string given to
 * Draw is row 0, so row numbers count upwards from it.
 */
using System.Numerics;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GamePlay;

[Collection("World")]
public class LevelFlowTests
{
    /// <summary>
    /// Overwrites entries in the map's own mapType_Top and returns that same map, not a copy. Cells
    /// are stored row by row: with 4 columns, (0, 3) is entry 0 * 4 + 3 = 3.
    /// </summary>
    private static Data_Map WithFission(Data_Map map, params (int r, int c)[] cells)
    {
        foreach (var (r, c) in cells) map.mapType_Top[r * map.col + c] = LevelCodes.Fission;
        return map;
    }

    [Fact]
    public void Collecting_the_fission_prop_adds_two_characters_on_free_cells_once_a_level()
    {
        // The prop on the slide's last cell: no new character stands in the way of the moving one.
        using var rig = new BoardRig(new[] { WithFission(Draw("####", "####", "S###"), (0, 3)) });
        var gm = rig.Gm;
        rig.Tap();
        rig.Swipe(Swipe.Right).Settle();
        Assert.Equal(3, gm.GetPlayerNum());
        var cells = rig.Cells();
        Assert.Equal(3, cells.Distinct().Count());
        Assert.All(cells, c => Assert.Equal(1, rig.Map.GetMapData(c.row, c.col)));
        // Collected cells and cells with an active top must add up to totalBlock, so a cell
        // counted twice would break the sum.
        Assert.Equal(gm.totalBlock - rig.Map.GetTopActiveNum(rig.Map.row, rig.Map.col), gm.curBlock);
        Assert.True(gm.bFission);
        gm.Fission(); // a second prop in the same level does nothing
        Assert.Equal(3, gm.GetPlayerNum());
    }

    [Fact]
    public void A_fission_with_fewer_free_cells_than_asked_places_what_fits()
    {
        using var rig = new BoardRig(new[] { WithFission(Draw("S#"), (0, 1)) });
        rig.Tap();
        rig.Swipe(Swipe.Right);
        rig.Host.RunUntil(() => rig.Gm.bFill, 120); // both cells collected: cleared
        // The map has one cell besides the start, so of the two characters asked for only one is
        // added: 1 + 1 = 2.
        Assert.Equal(2, rig.Gm.GetPlayerNum());
    }

    [Fact]
    public void A_fission_that_lands_on_its_own_prop_cell_counts_that_cell_once()
    {
        // Both free cells are drawn, the prop's own cell among them, while the character is still on its way.
        using var rig = new BoardRig(new[] { WithFission(Draw("S##"), (0, 1)) });
        var gm = rig.Gm;
        rig.Tap();
        rig.Swipe(Swipe.Right);
        var frames = 0;
        while (!gm.bFill)
        {
            // Compared before each step and not only at the end, so a double count fails on the
            // frame where it appears.
            Assert.Equal(gm.totalBlock - rig.Map.GetTopActiveNum(rig.Map.row, rig.Map.col), gm.curBlock);
            rig.Host.Step();
            Assert.True(++frames < 120);
        }
        // The one put on the prop's cell met the moving character there and merged into it.
        Assert.Equal(2, gm.GetPlayerNum());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // chips switched off after the ball was placed: the dialog still deals and books
    public void A_skin_ball_opens_the_skin_chip_dialog_which_books_its_cards(bool chipsOn)
    {
        using var rig = new BoardRig(new[] { Draw("S##") });
        CropSlide.Economy.EconomyBridge.allowGameFun = () => chipsOn;
        Assert.Equal(!chipsOn, XRedeemHelper.isSkinChipOff);
        // Puts the ball on the middle cell, which the swipe to the right has to pass.
        rig.Map.SetBlock_Top(0, 1, LevelCodes.SkinBall, LevelCodes.SkinBall);
        rig.Tap();
        rig.Swipe(Swipe.Right);
        var dialog = rig.WaitForDialog<CropSlide.Redeem.Screens.SkinChipRewardDialog>();
        Assert.NotEmpty(dialog.randomChipList);
        Assert.Equal(dialog.randomChipList.Count, dialog.chipItemList.Count);

        // The button is pressed only once it is visible and fully opaque; the wait is limited to
        // 300 frames.
        rig.Host.RunUntil(() => rig.DialogChild<CropSlide.Redeem.Screens.SkinChipRewardDialog>("m_btnFree") is { visible: true, alpha: >= 1f }, 300);
        rig.PressIn<CropSlide.Redeem.Screens.SkinChipRewardDialog>("m_btnFree");
        rig.Host.RunUntil(() => dialog.isRewarded, 300);
        Assert.True(dialog.isRewarded);
    }

    [Fact]
    public void FillMap_collects_every_cell_left()
    {
        using var rig = new BoardRig(new[] { Draw("###", "#S#") });
        var gm = rig.Gm;
        gm.FillMap();
        Assert.Equal(gm.totalBlock, gm.curBlock);
        Assert.Equal(0, rig.Map.GetTopActiveNum(rig.Map.row, rig.Map.col));
    }

    [Fact]
    public void A_skin_swap_waits_for_the_end_of_a_slide_and_keeps_cell_and_turn()
    {
        using var rig = new BoardRig(new[] { Draw("#....", "S####") });
        var gm = rig.Gm;
        rig.Tap();
        rig.Swipe(Swipe.Right);
        // There is no Settle after the swipe, so the slide is still under way when the skin
        // changes.
        Assert.False(gm.PlayerCanMove());
        var old = gm.player[0];
        LevelProgress.ChangeSkin(4);
        Assert.Same(old, gm.player[0]); // not while sliding
        rig.Settle();
        var now = Assert.Single(gm.player);
        Assert.Equal(4, now.id);
        // The slide starts at (0, 0) in the lower row and ends on its fifth cell, column 4.
        Assert.Equal((0, 4), (now.row, now.col));
        Assert.Equal(old.playerManager.transform.localRotation, now.playerManager.transform.localRotation);
        Assert.Equal(old.playerManager.transform.position, now.playerManager.transform.position);
    }

    [Fact]
    public void After_a_fission_the_swapped_character_takes_the_first_ones_turn()
    {
        using var rig = new BoardRig(new[] { WithFission(Draw("####", "####", "S###"), (0, 3)) });
        var gm = rig.Gm;
        rig.Tap();
        rig.Swipe(Swipe.Right).Settle();
        Assert.Equal(3, gm.GetPlayerNum());
        var first = gm.player[0];
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.65f);
        // A turn set by hand, so the equality below cannot come from two default rotations.
        first.playerManager.transform.localRotation = turn;
        LevelProgress.ChangeSkin(5);
        Assert.Equal(3, gm.GetPlayerNum());
        Assert.DoesNotContain(first, gm.player);
        // The replacement goes to the end of the list, although the character it replaces stood
        // first.
        var added = gm.player[^1];
        Assert.Equal(5, added.id);
        Assert.Equal((first.row, first.col), (added.row, added.col));
        Assert.Equal(turn, added.playerManager.transform.localRotation);
    }
}
