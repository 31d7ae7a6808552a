using CropSlide.Engine.Inputs;
using CropSlide.Engine.UI;
using CropSlide.Game.Level;
using CropSlide.Game.Map;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Tests.GamePlay;

namespace CropSlide.Tests.GameMap;

/// <summary>The level map over the shipped level file: its tiles, its header and its scrolling.</summary>
[Collection("World")]
public sealed class LevelMapDialogTests
{
    private static (BoardRig rig, LevelMapDialog map) Open(int startLevel, Action? before = null)
    {
        var rig = new BoardRig(options: new PlayOptions { startLevel = startLevel });
        before?.Invoke();
        rig.PressHud("MapBtn");
        return (rig, rig.WaitForDialog<LevelMapDialog>());
    }

    private static int Page(UIObject tile, string controller) => ((UIComponent)tile).GetController(controller)!.selectedIndex;

    // Every shown tile meets the view or the row beside it, and every tile that meets the view is shown.
    private static void AssertOnlyTilesInViewShown(LevelMapDialog map)
    {
        var grid = (UIComponent)map.contentPane!.GetChild("grid")!;
        foreach (var t in map.tiles)
        {
            var top = t.y - map.scrollPos;
            var inView = top + t.height > 0 && top < grid.height;
            var nearView = top + t.height > -LevelMapDialog.RowStep && top < grid.height + LevelMapDialog.RowStep;
            if (inView) Assert.True(t.visible, $"{t.name} is in view but hidden");
            if (!nearView) Assert.False(t.visible, $"{t.name} is far from the view but shown");
        }
    }

    // With the ring on a tile the arrows walk the tiles (five a row) and the view follows only as far as the ringed
    // row needs to stay whole.
    [Fact]
    public void With_the_ring_on_a_tile_the_arrows_walk_the_tiles_and_the_view_follows_it()
    {
        var (rig, map) = Open(39);
        using var _ = rig;
        var grid = (UIComponent)map.contentPane!.GetChild("grid")!;
        var opened = map.scrollPos;
        Assert.True(opened > 0f);
        rig.Host.TapKey(Key.Tab);
        UIRoot.inst.SetKeyFocus(map.Tile(LevelKind.Normal, 39));
        rig.Host.Step(2);

        for (var i = 1; i <= 7; i++)
        {
            rig.Host.TapKey(Key.Up);
            rig.Host.Step(2);
            rig.Host.RunUntil(() => map.scrollPos == map.scrollTarget, 240);
            var tile = UIRoot.inst.keyFocus!;
            Assert.Same(map.Tile(LevelKind.Normal, 39 - 5 * i), tile);
            // The row above the current one is already in view: the view stays put for it.
            if (i == 1) Assert.Equal(opened, map.scrollPos);
            Assert.True(tile.y >= map.scrollPos && tile.y + LevelMapDialog.TileHeight <= map.scrollPos + grid.height,
                $"{tile.name} at {tile.y} outside the view {map.scrollPos}..{map.scrollPos + grid.height}");
        }
        Assert.True(map.scrollPos < opened);
        AssertOnlyTilesInViewShown(map);
    }

    [Fact]
    public void Every_level_has_a_tile_cleared_ones_replayable_the_current_one_marked_and_later_ones_locked()
    {
        var (rig, map) = Open(12, () =>
        {
            LevelStars.parOf = (_, _) => 5;
            CHStarPresenter.Instance.Record(LevelKind.Normal, 0, 6); // two stars
            CHStarPresenter.Instance.Record(LevelKind.Reward, 7, 5); // a reward level drawn out of order
        });
        using var _ = rig;
        var dm = DataManager.Instance!;
        Assert.Equal(dm.GetMapDataCount(LevelKind.Normal) + dm.GetMapDataCount(LevelKind.Reward), map.tiles.Count);
        Assert.Equal(330, map.tiles.Count);
        for (var lv = 0; lv < 11; lv++) Assert.Equal(TileState.Cleared, map.StateOf(LevelKind.Normal, lv));
        Assert.Equal(TileState.Current, map.StateOf(LevelKind.Normal, 12));
        Assert.Equal(TileState.Cleared, map.StateOf(LevelKind.Normal, 11));
        Assert.Equal(TileState.Locked, map.StateOf(LevelKind.Normal, 13));
        Assert.Equal(TileState.Locked, map.StateOf(LevelKind.Normal, 299));
        Assert.Equal(TileState.Locked, map.StateOf(LevelKind.Reward, 0));
        Assert.Equal(TileState.Cleared, map.StateOf(LevelKind.Reward, 7));

        var first = map.Tile(LevelKind.Normal, 0)!;
        Assert.Equal((int)TileState.Cleared, Page(first, "state"));
        Assert.Equal(2, Page(first, "stars"));
        Assert.Equal("Best 6", ((UIComponent)first).GetChild("best")!.text);
        Assert.Equal("13", ((UIComponent)map.Tile(LevelKind.Normal, 12)!).GetChild("num")!.text);
        Assert.Equal((int)TileState.Current, Page(map.Tile(LevelKind.Normal, 12)!, "state"));
        Assert.Equal((int)TileState.Locked, Page(map.Tile(LevelKind.Normal, 13)!, "state"));

        // The header: levels cleared, stars, swipes, play time, the daily streak (0 until the daily field exists).
        Assert.Equal("12", map.StatText("statCleared"));
        Assert.Equal("5", map.StatText("statStars")); // two and three
        Assert.Equal("0", map.StatText("statSwipes"));
        Assert.Equal("0", map.StatText("statStreak"));
        Assert.Matches(@"^\d+:\d\d$", map.StatText("statTime"));

        // A locked tile takes no touch: a tap on it does nothing.
        var locked = map.Tile(LevelKind.Normal, 13)!;
        Assert.False(locked.touchable);
        rig.Host.Tap(locked);
        rig.Host.Step();
        Assert.True(LevelMapDialog.isShowing);
        Assert.False(rig.Gm.isReplay);
    }

    [Fact]
    public void The_map_scrolls_by_keys_wheel_and_drag_and_shows_only_the_tiles_in_view()
    {
        var (rig, map) = Open(0);
        using var _ = rig;
        Assert.Equal(0f, map.scrollPos);
        Assert.InRange(map.shownTiles, 1, 60);
        AssertOnlyTilesInViewShown(map);

        rig.Host.TapKey(Key.End);
        rig.Host.RunUntil(() => map.scrollPos == map.maxScroll, 240);
        Assert.Equal(map.maxScroll, map.scrollPos);
        Assert.True(map.Tile(LevelKind.Reward, 29)!.visible);
        Assert.False(map.Tile(LevelKind.Normal, 0)!.visible);
        AssertOnlyTilesInViewShown(map);

        // The wheel sends the view a row per notch and it eases there over several frames.
        var from = map.scrollPos;
        rig.Host.Backend.Enqueue(i => i.WheelDelta = 2f);
        rig.Host.Step();
        Assert.Equal(from - 2 * LevelMapDialog.RowStep, map.scrollTarget);
        rig.Host.Step();
        Assert.InRange(map.scrollPos, map.scrollTarget + 1f, from - 1f); // on its way, not there yet
        rig.Host.RunUntil(() => map.scrollPos == map.scrollTarget, 240);
        AssertOnlyTilesInViewShown(map);

        rig.Host.TapKey(Key.Up);
        rig.Host.RunUntil(() => map.scrollPos == map.scrollTarget, 240);
        Assert.Equal(from - 3 * LevelMapDialog.RowStep, map.scrollPos);

        // A drag moves the view with the pointer; letting go over a tile doesn't replay it.
        from = map.scrollPos;
        rig.Host.DragFromRoot(new System.Numerics.Vector2(270, 700)).ToRoot(new System.Numerics.Vector2(270, 900));
        rig.Host.Step();
        Assert.True(map.scrollPos < from - 100f, $"dragged from {from} to {map.scrollPos}");
        Assert.True(LevelMapDialog.isShowing);
        Assert.False(rig.Gm.isReplay);
        AssertOnlyTilesInViewShown(map);

        rig.Host.TapKey(Key.Home);
        rig.Host.RunUntil(() => map.scrollPos == 0f, 240);
        Assert.True(map.Tile(LevelKind.Normal, 0)!.visible);
    }

    [Fact]
    public void The_map_opens_from_the_start_option_and_closes_with_escape()
    {
        using var rig = new BoardRig(options: new PlayOptions { startLevel = 2, openScreen = "map" });
        rig.WaitForDialog<LevelMapDialog>();
        rig.Host.TapKey(Key.Escape);
        rig.Host.RunUntil(() => !LevelMapDialog.isShowing, 120);
        Assert.False(LevelMapDialog.isShowing);
        Assert.True(CropSlide.Runtime.Core.SPlayer.isRunning);
    }
}
