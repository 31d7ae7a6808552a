/*
 * Tests that an undo puts characters, crops and the harvested count back to before the last slide,
 * while the swipe stays counted and a paid ball stays paid. Each test draws a small board, taps to
 * start the level, swipes, and lets the slide settle before it presses undo, since an undo during
 * a slide is ignored. Two counters carry most checks: undoDepth is the number of slides that can
 * still be taken back, trySwipes the number made in this try. The last test compares a random walk
 * of swipes and undos with a plain replay of the swipes that were kept.
 */
using System.Numerics;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Inputs;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Runtime.Dialog;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GamePlay;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other. These tests need that,
/// because they read and change static instances such as the reward presenter and the dialog
/// manager.
/// </summary>
[Collection("World")]
public class UndoTests
{
    /// <summary>
    /// The last string is row 0, so the character starts at (0, 0) and a swipe right ends at (0, 3)
    /// with 4 of the 5 cells collected. The cell at (1, 0) stays behind and keeps the level in
    /// play.
    /// </summary>
    private static readonly Data_Map Corner = Draw("#...", "S###");

    // Frames of 1/60 s the way back may take.
    private const int BackFrames = 12;

    /// <summary>
    /// Copies the board's collected flags into a new array, row by row, so a snapshot taken before
    /// a swipe can be compared after it. Cell (r, c) is at r * col + c; with 4 columns, (1, 0) is
    /// at index 4.
    /// </summary>
    private static bool[] Collected(MapManager map)
    {
        var cells = new bool[map.row * map.col];
        for (var r = 0; r < map.row; r++)
            for (var c = 0; c < map.col; c++)
                cells[r * map.col + c] = map.board.IsCollected(r, c);
        return cells;
    }

    /// <summary>
    /// Compares where each character is drawn with the cell it is booked on, plus the offset the
    /// game adds for characters. Cells() alone would not show a character whose logical cell is
    /// right but whose model stands elsewhere.
    /// </summary>
    private static void AssertStandOnTheirCells(BoardRig rig)
    {
        foreach (var p in rig.Gm.player)
        {
            var want = rig.Map.GetBlockBottomPos(p.row, p.col) + rig.Gm.playerOffset;
            Assert.True(Vector3.Distance(want, p.playerManager.transform.position) < 1e-3f, $"character of ({p.row}, {p.col}) at {p.playerManager.transform.position}, not {want}");
        }
    }

    /// <summary>
    /// Turns a test case's text into input. Anything other than the button and Ctrl+Z must be the
    /// exact name of a Key member, or Enum.Parse throws.
    /// </summary>
    private static void Press(BoardRig rig, string how)
    {
        switch (how)
        {
            case "button":
                rig.PressHud("UndoBtn");
                break;
            case "ctrl+z":
                // Ctrl has to be down while Z is pressed and is let go afterwards, so that later
                // input in the test comes without it.
                rig.Host.HoldKey(Key.LeftControl);
                rig.Key(Key.Z);
                rig.Host.HoldKey(Key.LeftControl, false);
                break;
            default:
                rig.Key(Enum.Parse<Key>(how));
                break;
        }
    }

    [Theory]
    [InlineData("button", true)]
    [InlineData("U", true)]
    [InlineData("Backspace", true)]
    [InlineData("GamepadLeftShoulder", true)]
    [InlineData("ctrl+z", true)]
    [InlineData("Z", false)] // without Ctrl it is no undo
    public void An_undo_takes_a_slide_back_quickly_and_the_try_keeps_counting_it(string how, bool undoes)
    {
        // The way back is checked in three stages: undoing is set by the press, two frames later
        // the character is between both ends, and soon after it stands on its first cell.
        using var rig = new BoardRig(new[] { Corner });
        var gm = rig.Gm;
        rig.Tap();
        var before = Collected(rig.Map);
        var start = gm.player[0].playerManager.transform.position;
        rig.Swipe(Swipe.Right).Settle();
        var after = Collected(rig.Map);
        Assert.Equal(4, gm.curBlock);
        Assert.True(gm.hud!.undoEnabled);

        Press(rig, how);
        if (!undoes)
        {
            // A key that is no undo must leave both the character and the crops as the slide left
            // them.
            Assert.Equal(new[] { (0, 3) }, rig.Cells());
            Assert.Equal(after, Collected(rig.Map));
            return;
        }
        Assert.True(gm.undoing);
        rig.Host.Step(2);
        var midway = gm.player[0].playerManager.transform.position;
        // The margin of 0.01 at both ends rules out a jump straight to the start as well as a
        // character that has not moved yet.
        Assert.True(midway.X > start.X + 0.01f && midway.X < rig.Map.GetBlockBottomPos(0, 3).X - 0.01f, $"{midway} is not on the way back");
        // The two frames stepped above are not part of this limit.
        Assert.True(rig.Host.RunUntil(() => !gm.undoing, BackFrames) <= BackFrames);
        rig.Settle(1);

        Assert.Equal(new[] { (0, 0) }, rig.Cells());
        Assert.True(Vector3.Distance(start, gm.player[0].playerManager.transform.position) < 1e-3f);
        Assert.Equal(before, Collected(rig.Map));
        for (var c = 1; c < 4; c++) Assert.True(rig.Map.IsBlockTopActive(0, c), $"crop of (0, {c}) not back");
        // The start cell counts as harvested from the beginning, so the count returns to 1 and not
        // 0. That is 1 of 5 cells, hence 20 on the progress bar.
        Assert.Equal(1, gm.curBlock);
        Assert.Equal(20, gm.hud.game_progressBar!.value, 3);
        // The undone slide stays in trySwipes but leaves undoDepth, so the two counters part here:
        // 1 and 0. The next swipe makes trySwipes 2.
        Assert.Equal(1, gm.trySwipes);
        Assert.Equal(0, gm.undoDepth);
        Assert.False(gm.hud.undoEnabled);

        // The level plays on from there as it did: the cells count again.
        rig.Swipe(Swipe.Right).Settle();
        Assert.Equal(4, gm.curBlock);
        Assert.Equal(2, gm.trySwipes);
    }

    [Fact]
    public void At_the_start_there_is_nothing_to_undo_and_the_button_is_greyed()
    {
        using var rig = new BoardRig(new[] { Corner });
        var gm = rig.Gm;
        rig.Tap();
        Assert.True(gm.bPlaying);
        Assert.True(rig.Host.Has("Main.UndoBtn"));
        Assert.False(gm.hud!.undoEnabled);
        Assert.True(gm.hud.gameView!.GetChild("UndoBtn")!.grayed);
        var before = Collected(rig.Map);
        // The keys and the direct call are both tried, as the call also reports the refusal by
        // returning false.
        rig.Key(Key.U).Key(Key.Backspace);
        Assert.False(gm.undoing);
        Assert.False(gm.Undo());
        Assert.Equal(new[] { (0, 0) }, rig.Cells());
        Assert.Equal(before, Collected(rig.Map));
        Assert.Equal(1, gm.curBlock);
        Assert.True(gm.canClick);

        // A press on the greyed button is no swipe either.
        var at = rig.Host.RootToScreen(TestHost.CentreOf(rig.Host.Find("Main.UndoBtn")));
        // A drag of 120 to the right from the free field would carry the character to (0, 3).
        // Begun on the button it must do nothing, even though the button is greyed.
        rig.Host.DragFrom(at.X, at.Y).To(at.X + 120, at.Y);
        rig.Settle();
        Assert.Equal(new[] { (0, 0) }, rig.Cells());

        // A swipe against the wall moved nobody: still nothing to undo.
        rig.Swipe(Swipe.Down).Settle();
        Assert.False(gm.hud.undoEnabled);
        Assert.Equal(0, gm.trySwipes);
    }

    [Fact]
    public void Undos_go_back_swipe_by_swipe_and_a_restart_forgets_them()
    {
        using var rig = new BoardRig(new[] { Draw("#..#", "S##.") }); // the lone cell keeps the level in play
        var gm = rig.Gm;
        rig.Tap();
        // Right ends at (0, 2) with 3 cells harvested, left returns to (0, 0) with no new cell,
        // and up reaches (1, 0) as the fourth. The undos below run this backwards.
        rig.Swipe(Swipe.Right).Settle().Swipe(Swipe.Left).Settle().Swipe(Swipe.Up).Settle();
        Assert.Equal(new[] { (1, 0) }, rig.Cells());
        Assert.Equal(3, gm.undoDepth);
        rig.Key(Key.U).Settle();
        Assert.Equal(new[] { (0, 0) }, rig.Cells());
        Assert.Equal(3, gm.curBlock);
        rig.Key(Key.U).Settle();
        Assert.Equal(new[] { (0, 2) }, rig.Cells());
        // Undoing the swipe left gives back no crop, since the swipe right had already collected
        // that row. The count therefore stays at 3 while the character moves.
        Assert.Equal(3, gm.curBlock);
        Assert.True(gm.hud!.undoEnabled);
        Assert.Equal(3, gm.trySwipes);

        // A restart empties the undo history and the swipe count together, so the key pressed
        // after it finds nothing to take back.
        gm.Resume();
        Assert.Equal(0, gm.undoDepth);
        Assert.False(gm.hud.undoEnabled);
        Assert.Equal(0, gm.trySwipes);
        rig.Key(Key.U);
        Assert.Equal(new[] { (0, 0) }, rig.Cells());
        Assert.False(gm.undoing);
    }

    [Fact]
    public void An_undo_is_ignored_while_characters_slide_or_a_dialog_is_open()
    {
        // The row of eight cells makes the slide long enough to be still under way when the undo
        // key is pressed.
        using var rig = new BoardRig(new[] { Draw("#.......", "S#######") });
        var gm = rig.Gm;
        rig.Tap();
        rig.Swipe(Swipe.Right);
        Assert.False(gm.PlayerCanMove());
        rig.Key(Key.U);
        rig.Settle();
        // The key pressed during the slide is dropped, not kept for later: after settling, the
        // character is at the far end and its slide can still be undone.
        Assert.Equal(new[] { (0, 7) }, rig.Cells());
        Assert.Equal(1, gm.undoDepth);

        rig.PressHud("HelpBtn");
        rig.WaitForDialog<CropSlide.Game.Dialogs.HelpDialog>();
        rig.Key(Key.U).Key(Key.Backspace);
        Assert.False(gm.Undo());
        Assert.Equal(new[] { (0, 7) }, rig.Cells());
        Assert.Equal(1, gm.undoDepth);
    }

    [Fact]
    public void An_undo_takes_a_fission_back_and_the_prop_splits_again()
    {
        var level = Draw("####", "####", "S###");
        level.mapType_Top[3] = LevelCodes.Fission; // (0, 3), the slide's last cell
        using var rig = new BoardRig(new[] { level });
        var gm = rig.Gm;
        rig.Tap();
        var before = Collected(rig.Map);
        rig.Swipe(Swipe.Right).Settle();
        Assert.Equal(3, gm.GetPlayerNum());
        Assert.True(gm.bFission);

        rig.Key(Key.U).Settle();
        // The two added characters are gone and the first is back at the start. The fission prop
        // must also lie on its cell again, or the second swipe could not split anything.
        Assert.Equal(new[] { (0, 0) }, rig.Cells());
        Assert.False(gm.bFission);
        Assert.Equal(before, Collected(rig.Map));
        Assert.Equal(1, gm.curBlock);
        Assert.Equal(LevelCodes.Fission, rig.Map.GetMapTopData(0, 3));
        Assert.True(rig.Map.IsBlockTopActive(0, 3));
        AssertStandOnTheirCells(rig);

        rig.Swipe(Swipe.Right).Settle();
        Assert.Equal(3, gm.GetPlayerNum());
        // How the split characters run on is left to chance, so no fixed count is expected.
        // Harvested cells and tops still active must add up to the total.
        Assert.Equal(gm.totalBlock - rig.Map.GetTopActiveNum(rig.Map.row, rig.Map.col), gm.curBlock);
    }

    [Fact]
    public void Characters_merged_by_a_swipe_come_back_apart()
    {
        using var rig = new BoardRig(new[] { Draw("....#", "S###.") });
        var gm = rig.Gm;
        // The second character starts on the same row, so a swipe right brings both to (0, 3),
        // where they become one.
        gm.CreatePlayer(0, 2, rig.Map.GetBlockBottomPos(0, 2), Vector3.Zero);
        rig.Tap();
        rig.Swipe(Swipe.Right).Settle();
        Assert.Single(gm.player);
        rig.Key(Key.U).Settle();
        // The undo has to restore two characters from one, each on the cell it came from.
        Assert.Equal(new[] { (0, 0), (0, 2) }, rig.Cells());
        AssertStandOnTheirCells(rig);
        rig.Swipe(Swipe.Right).Settle();
        Assert.Single(gm.player);
    }

    [Fact]
    public void A_skin_swap_during_the_way_back_waits_for_its_end()
    {
        using var rig = new BoardRig(new[] { Corner });
        var gm = rig.Gm;
        rig.Tap();
        var start = gm.player[0].playerManager.transform.position;
        rig.Swipe(Swipe.Right).Settle();
        rig.Key(Key.U);
        Assert.True(gm.undoing);
        // The swap arrives while the old character is still moving. The one with the new skin must
        // end on the undone cell and position, not where the swap caught it.
        LevelProgress.ChangeSkin(4);
        rig.Settle();
        var now = Assert.Single(gm.player);
        Assert.Equal(4, now.id);
        Assert.Equal((0, 0), (now.row, now.col));
        Assert.True(Vector3.Distance(start, now.playerManager.transform.position) < 1e-3f);
    }

    [Theory]
    [InlineData(LevelCodes.GoldBall, RewardItemType.Gold)]
    [InlineData(LevelCodes.DiamondBall, RewardItemType.Diamond)]
    public void A_prop_taken_back_stays_paid_and_pays_no_second_time(int ball, RewardItemType kind)
    {
        using var rig = new BoardRig(new[] { Draw("....#", "S###.") });
        var gm = rig.Gm;
        // The ball lies on the slide's path at (0, 2), so the swipe collects it without stopping
        // there.
        rig.Map.SetBlock_Top(0, 2, ball, ball);
        var atoms = RewardPresenter.Instance.GetAtomCount(kind);
        rig.Tap();
        rig.Swipe(Swipe.Right).Settle();
        rig.Host.Step(60); // the booking waits a moment
        var paid = RewardPresenter.Instance.GetAtomCount(kind);
        Assert.True(paid > atoms, $"{kind} not paid: {atoms} → {paid}");

        rig.Key(Key.U).Settle();
        rig.Host.Step(60);
        Assert.Equal(paid, RewardPresenter.Instance.GetAtomCount(kind));
        // The cell comes back with a plain cover instead of the ball. It can be harvested and
        // counted again, but holds nothing more to pay.
        Assert.Equal(LevelCodes.Cover, rig.Map.GetMapTopData(0, 2));
        Assert.True(rig.Map.IsBlockTopActive(0, 2));
        Assert.False(rig.Map.board.IsCollected(0, 2));

        rig.Swipe(Swipe.Right).Settle();
        // The wait is as long as for the first payment, so a second booking would show in the
        // balance by now.
        rig.Host.Step(60);
        Assert.Equal(paid, RewardPresenter.Instance.GetAtomCount(kind));
        Assert.True(rig.Map.board.IsCollected(0, 2));
        Assert.Equal(4, gm.curBlock);
    }

    [Fact]
    public void A_skin_ball_waits_for_its_cards_and_an_undo_deals_none_again()
    {
        using var rig = new BoardRig(new[] { Draw("....#", "S###.") });
        var gm = rig.Gm;
        rig.Map.SetBlock_Top(0, 2, LevelCodes.SkinBall, LevelCodes.SkinBall);
        rig.Tap();
        // There is no Settle here, because the skin ball opens its dialog and the test waits for
        // that instead.
        rig.Swipe(Swipe.Right);
        var dialog = rig.WaitForDialog<CropSlide.Redeem.Screens.SkinChipRewardDialog>();
        rig.Key(Key.U);
        Assert.False(gm.undoing); // the cards are up

        // The button fades in, so the press waits until it is visible and fully opaque.
        rig.Host.RunUntil(() => rig.DialogChild<CropSlide.Redeem.Screens.SkinChipRewardDialog>("m_btnFree") is { visible: true, alpha: >= 1f }, 300);
        rig.PressIn<CropSlide.Redeem.Screens.SkinChipRewardDialog>("m_btnFree");
        rig.Host.RunUntil(() => !SDialogManager.instance.hasAnyDialog, 300);
        Assert.True(dialog.isRewarded);
        rig.Key(Key.U).Settle();
        Assert.Equal(new[] { (0, 0) }, rig.Cells());
        Assert.Equal(LevelCodes.Cover, rig.Map.GetMapTopData(0, 2));

        // By key: the skin entrance's first tip may be over the field now.
        rig.Key(Key.Right).Settle();
        // These frames give a second deal of cards time to open its dialog before the check that
        // none is up.
        rig.Host.Step(30);
        Assert.False(SDialogManager.instance.hasAnyDialog);
        Assert.Equal(4, gm.curBlock);
    }

    /// <summary>
    /// From (0, 0) the character can only run between both ends of row 0, so (1, 1) is out of
    /// reach. The undo returns it to (0, 1), where up, down, left, right would clear all five
    /// cells; both the flag and the notice must then go.
    /// </summary>
    [Fact]
    public void An_undo_out_of_a_dead_end_clears_the_notice()
    {
        // Left strands the character at (0, 0): from there it can only slide past the way up.
        using var rig = new BoardRig(new[] { Draw(".#..", "#S##") });
        var gm = rig.Gm;
        rig.Tap();
        rig.Swipe(Swipe.Left).Settle();
        rig.Host.Step();
        Assert.True(gm.deadEnd);
        Assert.True(gm.hud!.deadEndShown);

        rig.Key(Key.U).Settle();
        rig.Host.Step(3);
        Assert.False(gm.deadEnd);
        Assert.False(gm.hud.deadEndShown);
        Assert.Equal(new[] { (0, 1) }, rig.Cells());
    }

    /// <summary>
    /// The walk picks from this array by random index, so its order is part of what each seed
    /// plays.
    /// </summary>
    private static readonly Swipe[] Swipes = { Swipe.Up, Swipe.Down, Swipe.Left, Swipe.Right };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_walk_of_swipes_and_undos_ends_where_replaying_the_kept_swipes_ends(int seed)
    {
        // The lone cell at the top right can't be reached, so the walk never clears the level; the second
        // character makes merges.
        var level = Draw(
            "#.#.#",
            "###..",
            "#.###",
            "S##.#");
        using var rig = new BoardRig(new[] { level });
        var gm = rig.Gm;
        // Used for the walk and again for the replay, since both must begin with the same two
        // characters.
        void SecondCharacter() => gm.CreatePlayer(1, 4, rig.Map.GetBlockBottomPos(1, 4), Vector3.Zero);
        SecondCharacter();
        rig.Tap();
        var random = new Random(seed);
        var kept = new List<Swipe>();
        var moved = 0;
        for (var i = 0; i < 40; i++)
        {
            // About one round in three is an undo once there is something to take back. The list
            // kept follows the game's history: an undo drops its last swipe.
            if (kept.Count > 0 && random.Next(3) == 0)
            {
                rig.Key(Key.Backspace).Settle();
                kept.RemoveAt(kept.Count - 1);
                continue;
            }
            var s = Swipes[random.Next(4)];
            var count = gm.trySwipes;
            rig.Swipe(s).Settle();
            // A swipe that moves nobody leaves trySwipes as it was and adds no undo step, so it
            // must not enter the list either.
            if (gm.trySwipes == count) continue;
            moved++;
            kept.Add(s);
        }
        Assert.True(gm.bPlaying);
        // With 10 moving swipes and 4 undos, trySwipes is 10 while undoDepth is 6.
        Assert.Equal(moved, gm.trySwipes);
        Assert.Equal(kept.Count, gm.undoDepth);
        AssertStandOnTheirCells(rig);
        // Sorted, because the walk and the replay may hold the same characters in a different
        // order.
        var cells = rig.Cells().Order().ToArray();
        var collected = Collected(rig.Map);
        var harvested = gm.curBlock;

        // The results of the walk are stored above, as the restart wipes the board they came from.
        gm.Resume();
        SecondCharacter();
        foreach (var s in kept) rig.Swipe(s).Settle();
        Assert.Equal(cells, rig.Cells().Order().ToArray());
        Assert.Equal(collected, Collected(rig.Map));
        Assert.Equal(harvested, gm.curBlock);
        // Compares the board's record with what is shown: a floor cell has its crop on top exactly
        // when it is not collected.
        for (var r = 0; r < rig.Map.row; r++)
            for (var c = 0; c < rig.Map.col; c++)
                if (rig.Map.GetMapData(r, c) == LevelCodes.Floor)
                    Assert.Equal(!collected[r * rig.Map.col + c], rig.Map.IsBlockTopActive(r, c));
    }
}
