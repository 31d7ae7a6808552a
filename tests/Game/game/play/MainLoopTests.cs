/*
 * Drives the main scene without a window and checks what follows from play: saved progress, ledger
 * balances, dialogs, the main screen and scene reloads. Most tests build a BoardRig, send taps,
 * swipes or clicks, and then step frames until a condition holds, because bookings, animations and
 * screens come some frames after the move that causes them. Progress lives in
 * CropsHarvestPresenter.Instance and balances in RewardPresenter.Instance. Tests that prepare
 * progress by hand write it first and then call ResetGame or OnSkinChange, which act on the values
 * found at that moment.
 */
using System.Numerics;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Tweening;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GamePlay;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other. These tests need
/// that, since they change singletons and static fields such as XRedeemHelper.screens and
/// LanguageMgr.curLanguageKey.
/// </summary>
[Collection("World")]
public class MainLoopTests
{
    private static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    /// <summary>
    /// The balance in the ledger's smallest unit. One whole coin is RewardPresenter.AtomsPerUnit
    /// atoms, so whole amounts have to be converted before they are compared with this.
    /// </summary>
    private static long Atoms(RewardItemType t) => RewardPresenter.Instance.GetAtomCount(t);

    /// <summary>
    /// Asks for the code and the active flag together, so a top that is no longer active is left
    /// out even if its code still stands in the map.
    /// </summary>
    private static int CountTops(MapManager map, int code)
    {
        var n = 0;
        for (var r = 0; r < map.row; r++)
            for (var c = 0; c < map.col; c++)
                if (map.GetMapTopData(r, c) == code && map.IsBlockTopActive(r, c))
                    n++;
        return n;
    }

    /// <summary>
    /// Looks the controller up again on each call. Its selected page is the state tested: page 1
    /// shows the red point, page 0 does not.
    /// </summary>
    private static UIController ShopRedPoint() =>
        ((UIComponent)UIManager.Instance!.gameView!.GetChild("ShopBtn")!).GetController("RedPoint")!;

    // Cleared normal levels relative to the level that unlocks the second skin.
    [Theory]
    [InlineData(-1, 0, false)] // only the first skin, opened from the start
    [InlineData(0, 1, true)] // the second skin unlocks with this level: reported
    [InlineData(1, 1, false)] // unlocked earlier and not yet looked at
    public void The_shop_button_shows_a_red_point_while_an_unlocked_skin_is_unopened(int fromUnlock, int page, bool tracked)
    {
        using var rig = new BoardRig(options: new PlayOptions { startLevel = 0 });
        // Entry 0 is the skin open from the start, so entry 1 holds the first level number that
        // unlocks anything.
        var unlock = Harvest.ShopData!.shopItemDatas[1].level;
        Harvest.SetLv(LevelKind.Normal, unlock + fromUnlock);
        // Recording starts after SetLv, so the list checked below is about the OnSkinChange call.
        var tracks = rig.RecordTracks();
        Harvest.OnSkinChange(); // what a new skin or a new level refreshes
        Assert.Equal(page, ShopRedPoint().selectedIndex);
        // The point and the report are separate: one level past the unlock the point still shows,
        // but unlock_skins is not sent.
        Assert.Equal(tracked ? new[] { "unlock_skins:eb_key1,2#" } : [], tracks().Where(t => t.StartsWith("unlock_skins", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_red_point_goes_once_the_skin_was_looked_at_and_comes_back_with_the_next_unlock_at_a_chosen_level()
    {
        using var rig = new BoardRig(options: new PlayOptions { startLevel = 0 });
        var items = Harvest.ShopData!.shopItemDatas;
        Harvest.SetLv(LevelKind.Normal, items[1].level);
        Harvest.OnSkinChange();
        Assert.Equal(1, ShopRedPoint().selectedIndex);

        items[1].isnew = 1; // the shop showed it
        Harvest.OnSkinChange();
        Assert.Equal(0, ShopRedPoint().selectedIndex);

        // One short of the third skin's level, so that clearing a single normal level unlocks it.
        Harvest.SetLv(LevelKind.Normal, items[2].level - 1);
        var normals = DataManager.Instance!.GetMapDataCount(LevelKind.Normal);
        Harvest.CalcLv(normals, 0);
        // The first call may choose a reward level, depending on the number reached. The second
        // call then leaves that level without adding to the normal count, so the total below holds
        // either way.
        if (Harvest.LvKind == LevelKind.Reward) Harvest.CalcLv(normals, 0); // the next normal level refreshes it
        Assert.Equal(items[2].level, Harvest.TotalLv_Normal);
        Assert.Equal(1, ShopRedPoint().selectedIndex);
    }

    [Fact]
    public void A_cleared_normal_level_opens_the_reward_screen_and_its_close_builds_the_level_the_presenter_chose()
    {
        using var rig = new BoardRig(new[] { Draw("S###"), Draw("#S##"), Draw("##S#") });
        var gm = rig.Gm;
        rig.Tap().Swipe(Swipe.Right);
        rig.Host.RunUntil(() => gm.bFill, 120);
        // The fanfare and the coins first: the screen comes a moment later, and nothing is chosen yet.
        Assert.False(RewardDialog.isShowing);
        rig.WaitForDialog<RewardDialog>();
        // The reward screen is open, yet the total is still 0: the next level is chosen when the
        // screen closes, not when the level is cleared.
        Assert.Equal(0, Harvest.TotalLv_Normal);
        Assert.False(SPlayer.isRunning);

        rig.Host.Click(RewardScreensFree() ? "RewardDialog.FreeBtn" : "RewardDialog.NoThanksBtn");
        // bFill stays true on the cleared level, so waiting for it to be false while bStart is
        // true makes sure the next level has been built.
        rig.Host.RunUntil(() => !RewardDialog.isShowing && gm.bStart && !gm.bFill, 900);

        Assert.Equal(1, Harvest.TotalLv_Normal);
        Assert.Equal(LevelKind.Normal, Harvest.LvKind);
        Assert.Equal(1, Harvest.CurLv);
        Assert.Equal(1, gm.mapData!.lv);
        Assert.True(SPlayer.isRunning);
        // Level numbers are stored from 0 and shown from 1, so lv 1 reads "2".
        Assert.Equal("2", gm.hud!.game_curLvLabel!.text);
    }

    /// <summary>
    /// Tells which button closes the reward screen here: FreeBtn while a free use is left,
    /// NoThanksBtn otherwise.
    /// </summary>
    private static bool RewardScreensFree() => RewardScreens.HasFreeUse(CHRewardMgr.identify_reward);

    [Fact]
    public void The_main_screen_shows_the_saved_balances_on_its_first_frame()
    {
        // Saved by an earlier session: the display reads them once the main scene was entered, before the level.
        using var host = new TestHost();
        // The host is set up step by step instead of through a BoardRig, because the balances must
        // be in the ledger before the main scene loads.
        Application.assetsPath = Path.Combine(CropSlide.Tests.Levels.LevelFixtures.RepoRoot(), "assets");
        CropSlide.Startup.GameEntry.Wire();
        SPlayer.instance.CheckInit();
        RewardPresenter.Instance.Add(RewardItemType.Gold, 1234L, 0);
        RewardPresenter.Instance.Add(RewardItemType.Diamond, 56L, 0);
        GameScene.Register(new PlayOptions { startLevel = 0 });
        SceneManager.LoadScene(GameScene.SceneName);
        // A single step, so a counter that rolled up from zero over several frames would fail
        // here.
        host.Step();
        var hud = GameManager.Instance!.hud!;
        Assert.Equal(RewardRefreshAnimation.ToCounterText(RewardRefreshAnimation.AnimationType.Gold, 1234 * RewardPresenter.AtomsPerUnit),
            hud.goldBtn!.GetChild("title")!.text);
        Assert.Equal(RewardRefreshAnimation.ToCounterText(RewardRefreshAnimation.AnimationType.Diamond, 56 * RewardPresenter.AtomsPerUnit),
            hud.diamondBtn!.GetChild("title")!.text);
        // The presenter must hold this screen's own counter animation, or later refreshes would go
        // to another object.
        Assert.Same(hud.counterAnim, Harvest.rewarAnim);
        Assert.Equal("1", hud.game_curLvLabel!.text);
    }

    [Fact]
    public void Gold_and_diamond_balls_pay_into_the_ledger_and_the_counters_end_on_the_balance()
    {
        using var rig = new BoardRig(new[] { Draw("S#######") });
        var gm = rig.Gm;
        // Far enough into the game that both kinds of balls are placed.
        Harvest.data.totalLv_normal = 20;
        // Rebuilds the same map under the raised level total; the balls are placed during this
        // rebuild.
        gm.ResetGame(gm.mapData!);
        var gold = CountTops(rig.Map, LevelCodes.GoldBall);
        var diamonds = CountTops(rig.Map, LevelCodes.DiamondBall);
        Assert.True(gold > 0 && diamonds > 0, $"{gold} gold, {diamonds} diamond balls");
        Assert.Equal(gold, Harvest.data.goldNum);
        // What one ball pays, converted to atoms. With 3 gold balls on the map the ledger must end
        // at 3 * goldEach.
        var goldEach = RewardPresenter.ToAtomUnit(Harvest.AddGlod_Level());
        var diamondEach = RewardPresenter.ToAtomUnit(Harvest.AddDiamond_Level());

        // The map is a single row, so one swipe passes every ball and clears the level.
        rig.Tap().Swipe(Swipe.Right);
        rig.Host.RunUntil(() => gm.bFill, 120);
        rig.Host.Step(150); // the bookings wait 0.3 s, the icons and rolls a little longer

        Assert.Equal(gold * goldEach, Atoms(RewardItemType.Gold));
        Assert.Equal(diamonds * diamondEach, Atoms(RewardItemType.Diamond));
        Assert.Equal(0, Harvest.data.goldNum); // eaten: a rebuilt map carries none
        Assert.Equal(RewardRefreshAnimation.ToCounterText(RewardRefreshAnimation.AnimationType.Gold, Atoms(RewardItemType.Gold)),
            gm.hud!.goldBtn!.GetChild("title")!.text);
        Assert.Equal(RewardRefreshAnimation.ToCounterText(RewardRefreshAnimation.AnimationType.Diamond, Atoms(RewardItemType.Diamond)),
            gm.hud.diamondBtn!.GetChild("title")!.text);
    }

    [Fact]
    public void A_reward_level_sends_diamonds_to_the_chest_and_books_nothing_on_the_field()
    {
        // The second array holds the reward levels, and startKind makes the rig open on its entry
        // 0.
        using var rig = new BoardRig(new[] { Draw("S#") }, new[] { Draw("S####") }, new PlayOptions { startKind = LevelKind.Reward, startLevel = 0 });
        var gm = rig.Gm;
        Assert.Equal(0, CountTops(rig.Map, LevelCodes.GoldBall) + CountTops(rig.Map, LevelCodes.DiamondBall));
        rig.Tap();
        Assert.True(gm.hud!.chestIcon!.visible);
        rig.Swipe(Swipe.Right);
        // An icon on the fly layer shows that something was collected, which gives the zero
        // balances below their meaning.
        rig.Host.RunUntil(() => STopUILayer.flyLayer.children.Any(c => c.name == "flyCoin"), 60);
        rig.Host.RunUntil(() => gm.bFill, 120);
        Assert.Equal(0, Atoms(RewardItemType.Gold) + Atoms(RewardItemType.Diamond));
        rig.WaitForDialog<ChestDialog>();
    }

    [Theory]
    // Cells besides the start, balls asked for: what fits is placed, and that count is stored.
    [InlineData(new[] { "S#" }, 5, 1)]
    [InlineData(new[] { "S###", "####" }, 3, 3)]
    [InlineData(new[] { "S." }, 4, 0)]
    public void Gold_balls_land_on_free_floor_cells_and_the_count_placed_is_stored(string[] rows, int asked, int placed)
    {
        using var rig = new BoardRig(new[] { Draw(rows) });
        var gm = rig.Gm;
        Harvest.data.totalLv_normal = 20;
        // goldNum is both the request and the result: ResetGame reads the number asked for and
        // writes back the number placed. With "S#" and 5 asked, only one cell is free, so it ends
        // at 1; with "S." there is none and it ends at 0.
        Harvest.data.goldNum = asked;
        Harvest.data.diamondNum = 0;
        gm.ResetGame(gm.mapData!);
        Assert.Equal(placed, CountTops(rig.Map, LevelCodes.GoldBall));
        Assert.Equal(placed, Harvest.data.goldNum);
        // The start cell must stay free of balls, which is why "S#" has room for one and not two.
        Assert.NotEqual(LevelCodes.GoldBall, rig.Map.GetMapTopData(gm.mapData!.mapStartRow, gm.mapData.mapStartCol));
        for (var r = 0; r < rig.Map.row; r++)
            for (var c = 0; c < rig.Map.col; c++)
                if (rig.Map.GetMapTopData(r, c) == LevelCodes.GoldBall)
                    Assert.Equal(LevelCodes.Floor, rig.Map.GetMapData(r, c));
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(11, false)]
    public void The_fission_prop_comes_on_the_ninth_fission_level_and_not_on_the_two_after(int fissionLv, bool placed)
    {
        using var rig = new BoardRig(new[] { Draw("S####", "#####") });
        var gm = rig.Gm;
        // Set before ResetGame, since the rebuild decides from this number whether the prop is
        // placed.
        Harvest.data.fissionLv = fissionLv;
        gm.ResetGame(gm.mapData!);
        Assert.Equal(placed ? 1 : 0, CountTops(rig.Map, LevelCodes.Fission));
    }

    // Plays shipped levels from 22 on one swipe each until one is left in a dead end.
    private static void IntoDeadEnd(BoardRig rig)
    {
        // On return the rig stands in a dead end with exactly one swipe made, and gm.mapData is
        // the level found. The levels are indexed from 0, so index 21 is level 22.
        var gm = rig.Gm;
        var levels = DataManager.Instance!.data_json!.data_map_normal;
        for (var lv = 21; lv < levels.Count; lv++)
            foreach (var s in new[] { Swipe.Up, Swipe.Down, Swipe.Left, Swipe.Right })
            {
                // Builds the level afresh for each direction, so each try is one swipe from the
                // start and not a chain of swipes.
                gm.SetLv(LevelKind.Normal, lv);
                rig.Tap().Swipe(s).Settle();
                // A skin ball on the way deals chips; the search goes on without them.
                SDialogManager.instance.CloseAllDialog();
                rig.Host.Step(2); // the check runs once the swipe has played out
                // A cleared level also has no moves left, so only an unfilled one counts as a dead
                // end.
                if (!gm.bFill && gm.deadEnd) return;
            }
        Assert.Fail("no shipped level from 22 on has a dead end one swipe from its start");
    }

    [Fact]
    public void The_bot_in_a_dead_end_restarts_the_level_through_the_replay_button_and_clears_it()
    {
        using var rig = new BoardRig(options: new PlayOptions { startLevel = 21 });
        var gm = rig.Gm;
        IntoDeadEnd(rig);
        // Kept so that the wait below can notice by reference that another level has replaced this
        // one.
        var level = gm.mapData!;
        var bot = gm.gameObject.AddComponent<AutoPlayer>();
        bot.skipEvery = 0;
        // The bot takes the level as it stands, one swipe in.
        rig.Host.RunUntil(() => bot.restarts == 1 || bot.stuck, 600);
        // The wait also ends when the bot gets stuck, so this tells a restart from giving up.
        Assert.False(bot.stuck);
        // Ends on a finished level, on a stuck bot or once the map object changes, and after 60 *
        // 60 = 3600 frames at the latest.
        rig.Host.RunUntil(() => bot.finished.Count > 0 || bot.stuck || !ReferenceEquals(gm.mapData, level), 60 * 60);

        Assert.False(bot.stuck, "the bot gave the level up");
        Assert.Equal(1, bot.restarts);
        Assert.Contains("Main.ReplayBtn", bot.clicks);
        Assert.DoesNotContain("ResumeDialog.YesBtn", bot.clicks); // a dead end restarts without asking
        Assert.Contains(rig.Host.Logged, l => l.text.Contains("restarting it", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dead_end_on_a_shipped_level_is_announced_and_the_restart_button_gets_the_player_out()
    {
        using var rig = new BoardRig(options: new PlayOptions { startLevel = 21 });
        var gm = rig.Gm;
        IntoDeadEnd(rig);
        Assert.True(gm.hud!.deadEndShown);
        // No hint can be given, because no plan leads from here to a cleared level.
        Assert.False(gm.ShowHint());
        // Remembered to prove that the restart really takes the character off the cell where it
        // got stuck.
        var cells = rig.Cells();

        // Nothing is left to lose: the restart asks no confirmation.
        rig.Host.Click("Main.ReplayBtn");
        Assert.Null(SDialogManager.instance.topDialog);
        Assert.False(gm.deadEnd);
        Assert.False(gm.hud.deadEndShown);
        // The start cell counts as collected from the beginning, so a fresh level stands at 1 and
        // not at 0.
        Assert.Equal(1, gm.curBlock);
        Assert.True(gm.bPlaying); // a restart stays in play: the next press is a swipe
        // A plan exists again, so the restarted board can be solved from where the character
        // stands.
        Assert.NotNull(gm.PlanFromHere());
        Assert.NotEqual(cells, rig.Cells());
    }

    [Theory]
    [InlineData(false)] // before the first touch
    [InlineData(true)] // in play, with the restart and skip buttons
    public void No_two_buttons_of_the_display_overlap(bool playing)
    {
        using var rig = new BoardRig(new[] { Draw("S###", "####") });
        if (playing) rig.Tap();
        var main = (UIComponent)rig.Host.Find("Main");
        // Takes the shown buttons only and turns two opposite corners into global coordinates, so
        // boxes with different parents or offsets could be compared.
        var boxes = main.children.OfType<UIButton>().Where(b => b.isShown)
            .Select(b => (b.name, min: b.LocalToGlobal(Vector2.Zero), max: b.LocalToGlobal(b.size))).ToList();
        Assert.Contains(boxes, b => b.name == "HelpBtn");
        Assert.Equal(playing, boxes.Any(b => b.name == "ReplayBtn"));
        // The name order lets each pair of different names through once and keeps a button from
        // being compared with itself. The strict signs allow touching edges: spans 0 to 50 and 50
        // to 90 do not overlap, as 50 < 50 is false.
        foreach (var a in boxes)
            foreach (var b in boxes)
                if (string.CompareOrdinal(a.name, b.name) < 0)
                    Assert.False(a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y, a.name + " overlaps " + b.name);
    }

    [Fact]
    public void A_press_on_a_button_of_the_display_or_on_a_dialog_is_no_swipe()
    {
        using var rig = new BoardRig(new[] { Draw("S###", "####") });
        var gm = rig.Gm;
        rig.Tap();
        // The board is open below and to the right of the start, so any drag below that was taken
        // for a swipe would change these cells.
        var before = rig.Cells();
        // The drag starts on the button and ends 120 lower, so where the press began must decide,
        // not where it ends.
        var replay = rig.Host.RootToScreen(TestHost.CentreOf(rig.Host.Find("Main.ReplayBtn")));
        rig.Host.DragFrom(replay.X, replay.Y).To(replay.X, replay.Y + 120);
        rig.Settle();
        Assert.Equal(before, rig.Cells());

        rig.Host.Click("Main.AutoBtn");
        rig.WaitForDialog<AutoDialog>();
        rig.Drag(new Vector2(0, 80)).Drag(new Vector2(80, 0));
        rig.Settle();
        Assert.Equal(before, rig.Cells());
        Assert.Equal(1, gm.curBlock);
    }

    [Fact]
    public void Paying_the_skip_completes_the_level_and_keeps_the_game_running_until_the_reward_screen()
    {
        using var rig = new BoardRig(new[] { Draw("S###", "####"), Draw("S#") });
        var gm = rig.Gm;
        // Leaves the level half done: the top row's 4 cells of 8 are collected, and the skip has
        // to supply the rest.
        rig.Tap().Swipe(Swipe.Right).Settle();
        // Exactly the price of one skip, so a balance of 0 afterwards shows that it was charged
        // once and in full.
        RewardPresenter.Instance.Add(RewardItemType.Diamond, CHAutoPresenter.autoDiamondNum, 0);
        rig.Host.Click("Main.AutoBtn");
        rig.WaitForDialog<AutoDialog>();
        rig.Host.Click("AutoDialog.DiamondBtn");
        rig.Host.RunUntil(() => gm.bFill, 60);
        Assert.Equal(gm.totalBlock, gm.curBlock);
        Assert.Equal(0, Atoms(RewardItemType.Diamond));
        Assert.Equal(0, Harvest.FissionLv); // a skipped level does not count for the fission prop
        rig.Host.RunUntil(() => !AutoDialog.isShowing, 60);
        // The skip dialog is gone and the level is filled, but play is not paused until the reward
        // screen opens.
        Assert.True(SPlayer.isRunning);
        rig.WaitForDialog<RewardDialog>();
        Assert.False(SPlayer.isRunning);
    }

    [Fact]
    public void Reloading_the_main_scene_with_a_dialog_open_and_a_tween_running_leaves_nothing_behind()
    {
        using var rig = new BoardRig(new[] { Draw("S###", "####") });
        var gm = rig.Gm;
        rig.Tap();
        rig.Host.Click("Main.AutoBtn");
        rig.WaitForDialog<AutoDialog>();
        // Hangs directly on the root and not in the main view, so it outlives the reload and can
        // show whether its tween was stopped.
        var moved = new UIGraph();
        UIRoot.inst.AddChild(moved);
        tw.RunTween(moved, tw.MoveTo(5f, 500, 500));
        var timerFired = false;
        // Started just before the reload, with no step in between, so if it fires at all it fires
        // after the old scene is gone.
        SPlayer.timer.SetTimer(0.5f, () => timerFired = true, null, 1);

        SceneManager.LoadScene(GameScene.SceneName);
        rig.Host.Step(60);

        Assert.Equal(0, SDialogManager.instance.dialogCount);
        Assert.DoesNotContain(UIRoot.inst.children, c => c is SDialog || c.name == SDialog.ModalLayerName);
        // Still at its starting point: the tween towards (500, 500) did not move it even once.
        Assert.Equal(Vector2.Zero, new Vector2(moved.x, moved.y));
        Assert.False(timerFired);
        Assert.True(SPlayer.isRunning);
        Assert.Single(UIRoot.inst.children, c => c.name == UIManager.ViewName);
        // The reload creates a new manager, so rig.Gm must be read again; gm still points to the
        // old one.
        var again = rig.Gm;
        Assert.NotSame(gm, again);
        rig.Tap().Swipe(Swipe.Right).Settle();
        // The start cell plus the three cells of the slide, which shows that the reloaded board
        // takes input and counts from the beginning.
        Assert.Equal(4, again.curBlock);
    }

    [Fact]
    public void The_chest_gauge_fills_with_the_level_and_its_light_rises_with_it()
    {
        using var rig = new BoardRig(new[] { Draw("S#") }, new[] { Draw("S###") }, new PlayOptions { startKind = LevelKind.Reward, startLevel = 0 });
        var hud = rig.Gm.hud!;
        var gauge = hud.chestIcon_progress!;
        // The argument is the filled share of the level, from 0 to 1. As y grows downwards, the
        // light sits higher the fuller the gauge is: with y = 100 and height 80, half gives a bar
        // of 40 and a light at 140, full gives a light at 100.
        hud.UpdateMain_Game(0.5f);
        Assert.Equal(gauge.height / 2f, hud.chestIcon_progressBar!.height, 3);
        Assert.Equal(gauge.y + gauge.height / 2f, hud.lightCentre.Y, 3);
        hud.UpdateMain_Game(1f);
        Assert.Equal(gauge.y, hud.lightCentre.Y, 3);
        hud.UpdateMain_Ready();
        Assert.False(hud.chestIcon!.visible);
    }

    [Fact]
    public void A_prop_at_the_centre_of_the_view_flies_from_the_centre_of_the_screen()
    {
        using var rig = new BoardRig(new[] { Draw("S###", "####", "####") });
        var cam = Camera.main!;
        var hud = rig.Gm.hud!;
        // A point the camera looks straight at projects to the middle of the screen.
        var ahead = cam.transform.position + Vector3.Transform(Vector3.UnitZ, cam.transform.rotation) * 10f;
        // The depth of 10 does not matter for the result, since any point on the camera's forward
        // axis lands in the middle.
        var p = hud.GetRewardPos(RewardItemType.Gold, ahead);
        Assert.Equal(UIRoot.inst.width / 2f, p.X, 1);
        Assert.Equal(UIRoot.inst.height / 2f, p.Y, 1);
    }

    /// <summary>
    /// Stands in for the redeem screens and counts only OpenRedeemDialog. The other members do
    /// nothing, so a call to one of them leaves the count unchanged.
    /// </summary>
    private sealed class ScreensProbe : IRedeemScreens
    {
        public int opened;

        public void PreloadUiAssets(int version) { }

        public void OpenRedeemDialog(int version) => opened++;

        public void OpenSkinDialog(int version) { }

        public void OpenSelectGameDialog(int version) { }

        public void OpenRedeemGuideDialog(int guideId) { }

        public void OpenRedeemGuideRewardDialogs() { }

        public void OpenSkinChipGuideDialog() { }

        public bool isGuideStep1001Showing => false;
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void The_counters_open_the_redeem_screen_only_while_money_features_are_allowed_and_the_screens_exist(
        bool allowGameFun, bool screensBuilt, bool opens)
    {
        using var rig = new BoardRig(new[] { Draw("S###") });
        var probe = new ScreensProbe();
        // Both conditions are set before the event is sent, because the counters take on their
        // touchable state when OnAbUpdate arrives. The rig has to exist by then, or there is no
        // main screen to update.
        XRedeemHelper.screens = screensBuilt ? probe : null;
        CropSlide.Sdk.Bridge.SdkAb._allowGameFun = allowGameFun;
        CoreDataPresenter.Instance.listener.EmitEvent(CoreDataPresenter.EventType.OnAbUpdate);
        var gold = rig.Gm.hud!.goldBtn!;
        Assert.Equal(opens, gold.touchable);
        rig.Host.Tap(gold).Tap(rig.Gm.hud.diamondBtn!);
        // One tap on each counter: the gold and the diamond button each open the screen once,
        // which makes 2.
        Assert.Equal(opens ? 2 : 0, probe.opened);
        Assert.Equal(new[] { (0, 0) }, rig.Cells()); // a press on a counter moved nobody
    }

    [Fact]
    public void The_main_screen_texts_follow_a_language_switch_at_once()
    {
        using var rig = new BoardRig(new[] { Draw("S###") });
        // Both text objects are fetched before the switch and read again after it, so the switch
        // must change the existing objects and not just newly built ones.
        var title = (UIText)rig.Gm.hud!.gameView!.GetChildByPath("AutoBtn.title")!;
        var guide = (UIText)rig.Gm.hud.gameView.GetChildByPath("guide.title")!;
        Assert.Equal(LanguageMgr.GetLanguageText("hud_skip"), title.text);
        LanguageMgr.curLanguageKey = "de";
        // No frame is stepped after the key is set, so the setter itself has to bring the texts up
        // to date.
        Assert.Equal("Level überspringen", title.text);
        Assert.Equal("Tippen zum Start, dann wischen", guide.text);
        var level = rig.Gm.hud.game_levelText!;
        LanguageMgr.curLanguageKey = "ru";
        // The level number stays in the translated header.
        Assert.Equal(LanguageMgr.GetLanguageText("hud_level").Replace("{lv}", "1"), level.displayText);
    }
}
