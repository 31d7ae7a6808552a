/*
 * Drives daily tries through the real screens on a `BoardRig`: the HUD button, the level map's
 * button and the `openScreen` option all start one, and `PlayPar` clears it with the level's
 * stored swipes. The tests then compare the game with what it was before: the current level, its
 * layout, the gold and diamonds, and the entrance's pages. Presenters and the clock are static, so
 * the class sits in the "World" collection, whose tests xUnit does not run in parallel with each
 * other.
 */
using CropSlide.Economy.Reward;
using CropSlide.Engine.UI;
using CropSlide.Game.Daily;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Tests.GamePlay;

namespace CropSlide.Tests.Daily;

/// <summary>A daily try in the game: entered from the main screen, played, its result, and back to the current level.</summary>
[Collection("World")]
public sealed class DailyPlayTests
{
    private static readonly DateOnly Day = new(2027, 3, 14);

    /// <summary>
    /// The clock is replaced before the scene exists, because `openScreen` can start a daily try
    /// during startup and that try must already be dated `Day`.
    /// </summary>
    private static BoardRig Rig(string? openScreen = null, LevelKind kind = LevelKind.Normal, int level = 5) =>
        new(options: new PlayOptions { startKind = kind, startLevel = level, openScreen = openScreen }, beforeScene: () => DailyPresenter.today = () => Day);

    private static long Units(RewardItemType type) => RewardPresenter.Instance.GetAtomCount(type);

    // The entrance's (done, mode) pages.
    private static (int, int) Pages(UIComponent entrance) => (entrance.GetController("done")!.selectedIndex, entrance.GetController("mode")!.selectedIndex);

    private static string Layout(Data_Map map) => $"{map.row}x{map.col}:" + string.Join(",", map.mapData);

    /// <summary>
    /// Needs a daily try already entered. The level is taken before the first swipe, and each swipe
    /// settles before the next, as the stored moves only clear the field when played in order from
    /// its start. The final swipe brings up the result dialog.
    /// </summary>
    private static DailyResultDialog PlayPar(BoardRig rig)
    {
        var level = rig.Gm.daily!;
        rig.Tap();
        foreach (var s in level.moves) rig.Swipe(s).Settle();
        return rig.WaitForDialog<DailyResultDialog>();
    }

    [Theory]
    [InlineData(LevelKind.Normal, 5)]
    [InlineData(LevelKind.Reward, 2)] // no chest fills from the daily field's crops
    public void A_daily_try_pays_only_its_first_clears_gold_shows_its_result_and_returns_to_the_current_level(LevelKind kind, int index)
    {
        using var rig = Rig(kind: kind, level: index);
        var gm = rig.Gm;
        var harvest = CropsHarvestPresenter.Instance;
        // These five values say which level is current and how far the player has come; the daily
        // try must leave all of them as they are.
        var current = (harvest.LvKind, harvest.CurLv, harvest.TotalLv_Normal, harvest.TotalLv_Reward, harvest.FissionLv);
        var currentLayout = Layout(gm.mapData!);
        var (gold, diamonds) = (Units(RewardItemType.Gold), Units(RewardItemType.Diamond));

        var entrance = (UIComponent)UIManager.Instance!.gameView!.GetChildByPath("DailyHud.DailyBtn")!;
        Assert.Equal((0, 0), Pages(entrance));
        rig.PressHud("DailyHud.DailyBtn");
        var level = gm.daily ?? throw new InvalidOperationException("no daily try");
        Assert.Equal((0, 1), Pages(entrance)); // it now leads back
        Assert.Equal(Day, level.date);
        Assert.Same(level.map, gm.mapData);
        // Turns a flat index into row and column: with 8 columns, index 10 is row 1, column 2. The
        // field must carry no balls or fission cells, which would pay out beside the daily gold.
        var tops = Enumerable.Range(0, rig.Map.row * rig.Map.col).Select(i => rig.Map.GetMapTopData(i / rig.Map.col, i % rig.Map.col)).ToList();
        Assert.DoesNotContain(tops, t => t is LevelCodes.GoldBall or LevelCodes.DiamondBall or LevelCodes.SkinBall or LevelCodes.Fission);
        var hud = UIManager.Instance!;
        Assert.True(hud.dailyPill!.visible);
        Assert.False(hud.progressTop_Label!.visible || hud.rewardLvLabel!.visible);

        var result = PlayPar(rig);
        Assert.False(hud.chestIcon!.visible);
        // On a par clear the swipes, the par and the best are the same number. With an empty
        // record that earns three stars, the full gold and a streak of one.
        Assert.Equal(new DailyClear(level.par, level.par, 3, level.par, DailyPresenter.RewardGold, 1), result.clear);
        Assert.False(RewardDialog.isShowing || ChestDialog.isShowing);
        // `RewardGold` counts whole gold while `Units` reads atom units, so the reward is
        // converted before it is added.
        Assert.Equal(gold + RewardPresenter.ToAtomUnit(DailyPresenter.RewardGold), Units(RewardItemType.Gold));
        Assert.Equal(diamonds, Units(RewardItemType.Diamond));
        var swipes = (UIText)rig.DialogChild<DailyResultDialog>("swipes");
        Assert.Contains(level.par.ToString(System.Globalization.CultureInfo.InvariantCulture), swipes.displayText, StringComparison.Ordinal);
        Assert.Equal(1, result.contentPane!.GetController("paid")!.selectedIndex);

        rig.PressIn<DailyResultDialog>("OkBtn");
        rig.Host.Step(30);
        Assert.Null(gm.daily);
        Assert.Equal(current, (harvest.LvKind, harvest.CurLv, harvest.TotalLv_Normal, harvest.TotalLv_Reward, harvest.FissionLv));
        Assert.Equal(currentLayout, Layout(gm.mapData!));
        Assert.True(SPlayer.isRunning);
        Assert.False(hud.dailyPill.visible);
        // The progress label belongs to normal levels, so on the reward level it stays hidden
        // after the return too.
        Assert.Equal(kind == LevelKind.Normal, hud.progressTop_Label.visible);
        Assert.Equal((1, 0), Pages(entrance)); // today's field is done

        // The same day's second clear pays nothing and says so.
        rig.PressHud("DailyHud.DailyBtn");
        var again = PlayPar(rig);
        Assert.Equal(0, again.clear.reward);
        Assert.Equal(0, again.contentPane!.GetController("paid")!.selectedIndex);
        Assert.Equal(gold + RewardPresenter.ToAtomUnit(DailyPresenter.RewardGold), Units(RewardItemType.Gold));
        // Esc leads back as the button does.
        rig.Key(CropSlide.Engine.Inputs.Key.Escape);
        rig.Host.Step(30);
        Assert.Null(gm.daily);
        Assert.Equal(currentLayout, Layout(gm.mapData!));
    }

    [Fact]
    public void A_restart_replays_the_daily_field_and_the_entrance_leads_back_without_a_record()
    {
        using var rig = Rig(openScreen: "daily");
        var gm = rig.Gm;
        var level = gm.daily ?? throw new InvalidOperationException("--open daily started no daily try");
        Assert.True(SPlayer.isRunning);

        rig.Tap();
        // One swipe is made first so that the restart has a count and a changed field to reset.
        rig.Swipe(level.moves[0]).Settle();
        Assert.Equal(1, gm.trySwipes);
        gm.Resume();
        Assert.Same(level.map, gm.mapData);
        Assert.Equal(0, gm.trySwipes);
        // After the restart the active top cells are again just one short of the field's total.
        Assert.Equal(rig.Map.totalBlock - 1, rig.Map.GetTopActiveNum(rig.Map.row, rig.Map.col));

        rig.PressHud("DailyHud.DailyBtn");
        Assert.Null(gm.daily);
        // Level 5 is the default of `Rig`, hence the level to come back to.
        Assert.Equal(Layout(DataManager.Instance!.GetMap(LevelKind.Normal, 5)!), Layout(gm.mapData!));
        // Leaving without a clear writes no entry, so the date can still earn its first clear's
        // gold.
        Assert.Null(DailyPresenter.Instance.Day(Day));
    }
    // The map's sun plays the day's field as the main screen's does; a replay and a daily try give way to each other.
    [Fact]
    public void The_level_maps_sun_starts_the_daily_field_and_a_replay_and_a_daily_try_replace_each_other()
    {
        using var rig = Rig();
        var gm = rig.Gm;
        // Opens the level map from the HUD and clicks one of its children, then waits up to 120
        // frames for the modal layer to go, so the next call can press the HUD again.
        void OnMap(string path)
        {
            rig.PressHud("MapBtn");
            rig.WaitForDialog<CropSlide.Game.Map.LevelMapDialog>();
            rig.Host.Click(path);
            // A closed dialog's dimming fades out for a moment and takes the touches meanwhile.
            rig.Host.RunUntil(() => !rig.Host.Has(SDialog.ModalLayerName), 120);
        }

        OnMap("content.n2");
        Assert.True(gm.isReplay);

        OnMap("LevelMapDialog.DailyBtn");
        Assert.False(SDialogManager.instance.hasAnyDialog);
        Assert.NotNull(gm.daily);
        Assert.False(gm.isReplay);
        Assert.Same(gm.daily!.map, gm.mapData);

        OnMap("content.n2");
        Assert.True(gm.isReplay);
        Assert.Null(gm.daily);
        // Levels are indexed from zero here, so the map's node `n2` replays normal level 1.
        Assert.Equal(Layout(DataManager.Instance!.GetMap(LevelKind.Normal, 1)!), Layout(gm.mapData!));
    }
}
