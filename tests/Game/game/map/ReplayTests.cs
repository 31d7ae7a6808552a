/*
 * Plays replays from the level map and checks that they change neither the stored progress nor the
 * level the player is really on. Each test builds its own rig; the replay tests open the map from
 * the HUD, pick a tile and wait for pop-ups and their dimming to go before touching the board.
 * Progress() is compared before and after, while Props() tells a replayed board (none) from the
 * current one (some). The last two tests play the current level instead and look at the stars line
 * on its reward screen. LevelStars.parOf is a static hook, so a test that rates a clear sets it
 * before the clear.
 */
using CropSlide.Economy.Reward;
using CropSlide.Game.Level;
using CropSlide.Game.Map;
using CropSlide.Game.Play;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Tests.GamePlay;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GameMap;

/// <summary>Replays from the level map, played through the buttons a player presses.</summary>
[Collection("World")]
public sealed class ReplayTests
{
    private static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    // Four floor cells a row: room for the props a current level gets; one swipe right clears it.
    private static BoardRig Rig(int startLevel = 4) => new(
        Enumerable.Range(0, 6).Select(_ => Draw("S###")).ToArray(),
        new[] { Draw("S###"), Draw("S###") },
        new PlayOptions { startLevel = startLevel });

    /// <summary>
    /// Scans the top layer for the four prop codes. A replayed board must give 0 and the current
    /// one more than 0, so the count shows which kind of board was built.
    /// </summary>
    private static int Props(BoardRig rig)
    {
        var n = 0;
        for (var r = 0; r < rig.Map.row; r++)
            for (var c = 0; c < rig.Map.col; c++)
                if (rig.Map.GetMapTopData(r, c) is LevelCodes.DiamondBall or LevelCodes.GoldBall or LevelCodes.SkinBall or LevelCodes.Fission)
                    n++;
        return n;
    }

    // Everything a replay must leave as it was: the stored progress, the balls kept for the current level, the ledger.
    private static object Progress()
    {
        var d = Harvest.data;
        var ledger = RewardPresenter.Instance;
        // The tuple is boxed as one object, and Assert.Equal still compares two of them value by
        // value. The star record is left out, since a replay may improve it.
        return (Harvest.TotalLv_Normal, Harvest.TotalLv_Reward, Harvest.CurLv, Harvest.LvKind, Harvest.FissionLv,
            d.diamondNum, d.goldNum, d.skinNum, ledger.GetAtomCount(RewardItemType.Diamond), ledger.GetAtomCount(RewardItemType.Gold));
    }

    private static void AwaitReady(BoardRig rig)
    {
        // No open dialog isn't enough: the board must also be started and not filling. The dimming
        // is waited for last because it can outlast its dialog.
        rig.Host.RunUntil(() => !SDialogManager.instance.hasAnyDialog && rig.Gm.bStart && !rig.Gm.bFill, 600);
        AwaitNoModal(rig);
    }

    // A closed dialog's dimming fades out for a moment and takes the touches meanwhile.
    private static void AwaitNoModal(BoardRig rig) =>
        rig.Host.RunUntil(() => !rig.Host.Has(SDialog.ModalLayerName), 120);

    /// <summary>
    /// Tile names count from one and levels from zero: "content.n2" is normal level 1.
    /// </summary>
    private static void Pick(BoardRig rig, string tile)
    {
        rig.Host.Click(tile);
        AwaitNoModal(rig);
    }

    [Theory]
    [InlineData(LevelKind.Normal, "content.n2")]
    [InlineData(LevelKind.Reward, "content.r2")]
    public void A_replay_pays_nothing_opens_no_reward_or_chest_and_leaves_the_progress_alone(LevelKind kind, string tile)
    {
        // The rig starts at normal level 4, so normal levels 0 to 3 count as cleared and can be
        // replayed.
        using var rig = Rig();
        var gm = rig.Gm;
        // With a par of 1 the single clearing swipe earns three stars.
        LevelStars.parOf = (_, _) => 1;
        // A reward level opens on the map once it was cleared.
        if (kind == LevelKind.Reward) CHStarPresenter.Instance.Record(LevelKind.Reward, 1, 4);
        Assert.True(Props(rig) > 0, "the current level carries its props");
        var before = Progress();

        rig.PressHud("MapBtn");
        rig.WaitForDialog<LevelMapDialog>();
        // Recording starts before the tile is picked, so an event sent on the way into the replay
        // would be caught too.
        var tracks = rig.RecordTracks();
        Pick(rig, tile);
        Assert.False(LevelMapDialog.isShowing);
        Assert.Equal((kind, 1), gm.replay);
        Assert.Equal(0, Props(rig));
        Assert.True(rig.Host.Has("Main.ReplayLabel"));
        Assert.StartsWith("Replay", rig.Host.Find("Main.ReplayLabel.title").text, StringComparison.Ordinal);
        Assert.False(rig.Host.Has("Main.Progress_Top"));
        Assert.False(rig.Host.Has("Main.RewardLvLabel"));

        // On the current level the skip button is there after a tap, as the end of this test
        // checks, so its absence here means something only after the same tap.
        rig.Tap();
        Assert.False(rig.Host.Has("Main.AutoBtn")); // no skip in a replay
        Assert.False(rig.Host.Has("Main.ChestIcon"));
        rig.Swipe(Swipe.Right);
        rig.WaitForDialog<ReplayDoneDialog>();
        Assert.Equal(1, SDialogManager.instance.dialogCount);
        Assert.True(rig.DialogChild<ReplayDoneDialog>(StarsLine.ChildName).visible);
        // In the reward case the earlier 4 swipes rate one star (4 > 1 + ⌈1 / 4⌉), so this also
        // shows a replay raising an existing record.
        Assert.Equal(3, CHStarPresenter.Instance.Stars(kind, 1));
        Assert.Equal(1, CHStarPresenter.Instance.Best(kind, 1));
        // Still 1 in the reward case, although Record was given 4 before: Record itself adds
        // nothing to the swipe total.
        Assert.Equal(1, CHStarPresenter.Instance.TotalSwipes);
        Assert.DoesNotContain(tracks(), t => t.StartsWith("stage_", StringComparison.Ordinal)); // no level events

        rig.Host.Click("ReplayDoneDialog.ContinueBtn");
        AwaitReady(rig);
        rig.Host.Step(120); // any booking would be due by now
        Assert.Equal(before, Progress());
        Assert.False(gm.isReplay);
        Assert.Equal((LevelKind.Normal, 4), (gm.lvKind, gm.mapData!.lv));
        Assert.True(Props(rig) > 0, "the current level gets its props back");
        Assert.False(rig.Host.Has("Main.ReplayLabel"));
        Assert.True(rig.Host.Has("Main.Progress_Top"));
        Assert.False(RewardDialog.isShowing || ChestDialog.isShowing);
        rig.Tap();
        Assert.True(rig.Host.Has("Main.AutoBtn"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_a_replay_by_its_label_or_by_the_current_tile_goes_back_to_the_current_level(bool byMap)
    {
        using var rig = Rig();
        var gm = rig.Gm;
        var before = Progress();
        rig.PressHud("MapBtn");
        rig.WaitForDialog<LevelMapDialog>();
        Pick(rig, "content.n1");
        rig.Tap();
        Assert.Equal((LevelKind.Normal, 0), gm.replay);
        // Both ways out must end alike: the replay dropped, level 4 back on the board and the
        // progress untouched.
        if (byMap)
        {
            rig.PressHud("MapBtn");
            rig.WaitForDialog<LevelMapDialog>();
            rig.Host.Click("content.n5"); // the current level
        }
        else
        {
            rig.Host.Click("Main.ReplayLabel.LeaveBtn");
        }
        AwaitReady(rig);
        Assert.False(gm.isReplay);
        Assert.Equal(4, gm.mapData!.lv);
        Assert.True(SPlayer.isRunning);
        Assert.Equal(before, Progress());
        Assert.False(rig.Host.Has("Main.ReplayLabel"));
    }

    [Fact]
    public void A_restart_in_a_replay_restarts_the_replayed_level()
    {
        using var rig = Rig();
        var gm = rig.Gm;
        rig.PressHud("MapBtn");
        rig.WaitForDialog<LevelMapDialog>();
        Pick(rig, "content.n2");
        rig.Tap();
        // This button restarts the level on the board and asks first through ResumeDialog; it
        // isn't the way into a replay.
        rig.PressHud("ReplayBtn");
        rig.WaitForDialog<CropSlide.Game.Dialogs.ResumeDialog>();
        rig.Host.Click("ResumeDialog.YesBtn");
        AwaitNoModal(rig);
        // The restart must keep the replay state. Were it dropped, level 4 would come back with
        // its props.
        Assert.Equal((LevelKind.Normal, 1), gm.replay);
        Assert.Equal(1, gm.mapData!.lv);
        Assert.Equal(0, Props(rig));
        Assert.True(rig.Host.Has("Main.ReplayLabel"));
    }

    [Fact]
    public void Again_plays_the_replay_once_more_and_the_map_button_opens_the_map_over_the_current_level()
    {
        using var rig = Rig();
        var gm = rig.Gm;
        rig.PressHud("MapBtn");
        rig.WaitForDialog<LevelMapDialog>();
        Pick(rig, "content.n3");
        rig.Tap().Swipe(Swipe.Right);
        rig.WaitForDialog<ReplayDoneDialog>();
        rig.Host.Click("ReplayDoneDialog.AgainBtn");
        AwaitReady(rig);
        // Again keeps the same replay target, so a second clear ends in ReplayDoneDialog once
        // more, not in the reward screen.
        Assert.Equal((LevelKind.Normal, 2), gm.replay);
        Assert.Equal(2, gm.mapData!.lv);

        rig.Tap().Swipe(Swipe.Right);
        rig.WaitForDialog<ReplayDoneDialog>();
        rig.Host.Click("ReplayDoneDialog.MapBtn");
        var map = rig.WaitForDialog<LevelMapDialog>();
        // The replay has already ended while the map is open, so the map marks level 4 as current
        // and not the replayed level 2.
        Assert.False(gm.isReplay);
        Assert.Equal(4, gm.mapData!.lv);
        Assert.Equal(TileState.Current, map.StateOf(LevelKind.Normal, 4));
    }

    // Right, down, left: three swipes clear it.
    private static readonly Swipe[] Hook = { Swipe.Right, Swipe.Down, Swipe.Left };

    /// <summary>
    /// Three swipes against each par: par 3 is met for three stars, par 2 allows up to 3 for two
    /// stars, par 1 allows only up to 2 and leaves one. The -1 marks the case where no line is
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(null, -1)] // no par: no stars line
    [InlineData(3, 3)]
    [InlineData(2, 2)] // 3 ≤ 2 + ⌈2 / 4⌉
    [InlineData(1, 1)]
    public void The_reward_screen_shows_the_tries_stars_against_par(int? par, int stars)
    {
        using var rig = new BoardRig(new[] { Draw("S##", "..#", "###"), Draw("S#") });
        // These two check the drawn level before play: Hook clears it and each of its swipes moves
        // the character, so the try must count exactly 3.
        Assert.Equal(0, LevelSolver.Replay(rig.Gm.mapData!, Hook));
        Assert.Equal(-1, FirstStillSwipe(rig.Gm.mapData!, Hook));
        LevelStars.parOf = (kind, lv) => kind == LevelKind.Normal && lv == 0 ? par : null;
        rig.Tap();
        // Each swipe settles before the next, so none is sent while the character still slides.
        foreach (var s in Hook) rig.Swipe(s).Settle();
        rig.WaitForDialog<RewardDialog>();
        Assert.Equal(3, rig.Gm.trySwipes);
        var line = (CropSlide.Engine.UI.UIComponent)rig.DialogChild<RewardDialog>(StarsLine.ChildName);
        Assert.Equal(stars > 0, rig.Host.Has("RewardDialog." + StarsLine.ChildName));
        // Without a par there is no rating or title to read, so the rest applies only to the cases
        // with stars.
        if (stars < 0) return;
        Assert.Equal(stars, line.GetController("stars")!.selectedIndex);
        Assert.Equal($"Swipes: 3 · Par: {par}", ((CropSlide.Engine.UI.UIText)line.GetChild("title")!).displayText);
        Assert.Equal(3, CHStarPresenter.Instance.Best(LevelKind.Normal, 0));
    }

    [Fact]
    public void A_skipped_level_shows_no_stars()
    {
        using var rig = new BoardRig(new[] { Draw("S##", "..#", "###"), Draw("S#") });
        // A par is set so that a missing par can't be why the stars line is absent.
        LevelStars.parOf = (_, _) => 3;
        rig.Tap().Swipe(Swipe.Right).Settle();
        CHAutoPresenter.Instance.OnCostAuto(); // the skip, paid
        rig.WaitForDialog<RewardDialog>();
        Assert.False(rig.Host.Has("RewardDialog." + StarsLine.ChildName));
        // A swipe was made before the skip, yet the best count stays 0, the reading for a level
        // without a record.
        Assert.Equal(0, CHStarPresenter.Instance.Best(LevelKind.Normal, 0));
    }
}
