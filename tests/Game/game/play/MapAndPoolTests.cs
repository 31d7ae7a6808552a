/*
 * Checks how the map dresses, shows and frames a level, how object pools hand out and take back
 * scene objects, how a character travels, and how reward coins fly to their counter. The tests
 * mostly build a BoardRig from maps drawn as text, drive it frame by frame through its host, and
 * read the state left in singletons such as PoolManager.Instance, Camera.main and
 * STopUILayer.instance. In a drawing the last string is row 0, and layer arrays are indexed row *
 * col + column. A tap comes before a swipe or move, since the first press only starts the level.
 */
using System.Numerics;
using System.Text.Json;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Utils;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GamePlay;

/// <summary>
/// MoveEngineTests bears the same collection name, and xUnit runs the tests of one collection one
/// after another. They rely on that, because they share statics such as the pool, the main camera
/// and the random generator.
/// </summary>
[Collection("World")]
public class MapAndPoolTests
{
    /// <summary>
    /// The letters name the walled sides of a cell, and the id is -100 less their number, so "fr"
    /// gives -102. Two walls need a variant as well, because opposite walls (1) and a corner (0)
    /// share that id. The angle turns one model to the other cases: the corner goes from "fr" at 0
    /// through "br" at 90 and "bl" at 180 to "fl" at 270.
    /// </summary>
    [Theory]
    [InlineData("", -100, -1, 0)]
    [InlineData("f", -101, -1, 0)]
    [InlineData("r", -101, -1, 90)]
    [InlineData("b", -101, -1, 180)]
    [InlineData("l", -101, -1, 270)]
    [InlineData("fb", -102, 1, 90)]
    [InlineData("lr", -102, 1, 0)]
    [InlineData("fr", -102, 0, 0)]
    [InlineData("br", -102, 0, 90)]
    [InlineData("bl", -102, 0, 180)]
    [InlineData("fl", -102, 0, 270)]
    [InlineData("flr", -103, -1, 0)]
    [InlineData("frb", -103, -1, 90)]
    [InlineData("blr", -103, -1, 180)]
    [InlineData("fbl", -103, -1, 270)]
    [InlineData("fblr", -104, -1, 0)]
    public void Edge_decoration_follows_the_table(string edges, int id, int variant, float angle)
    {
        var got = MapManager.EdgeDecoration(edges.Contains('f'), edges.Contains('b'), edges.Contains('l'), edges.Contains('r'));
        Assert.Equal((id, variant, angle), got);
    }

    /// <summary>
    /// Single throws on no match and on two, so the lookup also proves that exactly one decoration
    /// of this pool and variant stands at the spot.
    /// </summary>
    private static SceneObject DecorationAt(int pool, int variant, Vector3 at) =>
        PoolManager.Instance.usePool[pool][variant].Single(o => Vector3.Distance(o.transform.position, at) < 1e-3f);

    /// <summary>
    /// Turns the forward axis by the rotation and measures its angle from +Z towards +X. Atan2
    /// gives -180 to 180, and the last step folds that into 0 to 360, so -90 comes back as 270.
    /// </summary>
    private static float Yaw(SceneObject o)
    {
        var f = Vector3.Transform(Vector3.UnitZ, o.transform.localRotation);
        var deg = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return (deg + 360f) % 360f;
    }

    /// <summary>
    /// With walls on all four sides the table gives -104 at angle 0, hence the identity rotation.
    /// The character's yaw of 180 points down -Z, towards lower rows.
    /// </summary>
    [Fact]
    public void A_single_cell_gets_the_closed_decoration_and_its_character_faces_away()
    {
        using var rig = new BoardRig(new[] { Draw("S") });
        var deco = DecorationAt(-104, 0, rig.Map.GetBlockBottomPos(0, 0));
        Assert.Equal(Quaternion.Identity, deco.transform.localRotation);
        Assert.Equal(180f, Yaw(rig.Gm.player[0].playerManager.gameObject), 2);
    }

    [Theory]
    [InlineData(true, 90f)] // along the columns: walls in front and behind
    [InlineData(false, 0f)] // along the rows: walls left and right
    public void A_straight_corridor_gets_the_opposite_variant(bool alongColumns, float angle)
    {
        // Both drawings are three cells long, because only a middle cell has exactly two opposite
        // walls; the end cells have three. The middle is (0, 1) in the one-row drawing and (1, 0)
        // in the one-column drawing.
        using var rig = new BoardRig(new[] { alongColumns ? Draw("S##") : Draw("#", "#", "S") });
        var (r, c) = alongColumns ? (0, 1) : (1, 0);
        var deco = DecorationAt(-102, 1, rig.Map.GetBlockBottomPos(r, c));
        Assert.Equal(angle, Yaw(deco), 2);
    }

    [Fact]
    public void Layers_read_outside_the_grid_are_minus_one_or_empty_and_old_covers_read_as_200()
    {
        // Row 0 is "S##", so indexes 1 and 2 of the top layer are the cells (0, 1) and (0, 2),
        // which get the two legacy cover codes.
        var map = Draw("#..", "S##");
        map.mapType_Top[1] = LevelCodes.CoverLegacyA;
        map.mapType_Top[2] = LevelCodes.CoverLegacyB;
        using var rig = new BoardRig(new[] { map });
        var m = rig.Map;
        Assert.Equal(-1, m.GetMapData(-1, 0));
        Assert.Equal(-1, m.GetMapTopData(0, 3));
        Assert.Equal(Vector3.Zero, m.GetBlockBottomPos(m.row, 0));
        Assert.Null(m.GetBlockTop(0, -1));
        Assert.Equal(LevelCodes.Cover, m.GetMapTopData(0, 1));
        Assert.Equal(LevelCodes.Cover, m.GetMapTopData(0, 2));
        // A 1000 on a wall cell is hidden; the start cell's cover is collected from the start.
        Assert.False(m.IsBlockTopActive(1, 1));
        Assert.False(m.IsBlockTopActive(0, 0));
        // Six cells less the two walls and the collected start leave 3: (0, 1), (0, 2) and (1, 0).
        // The arguments are exclusive limits on row and column, so a row limit of 1 counts row 0
        // alone and gives 2.
        Assert.Equal(3, m.GetTopActiveNum(m.row, m.col));
        Assert.Equal(2, m.GetTopActiveNum(1, m.col));
    }

    [Fact]
    public void What_the_map_shows_and_what_its_board_counts_stay_together()
    {
        // Index 4 is 1 * 3 + 1, the cell (1, 1). Its top layer is emptied while its floor stays 1,
        // so it can still be walked on but holds nothing to collect: 6 cells less this one and the
        // start make 4.
        var map = Draw("###", "S##");
        map.mapType_Top[4] = LevelCodes.TopEmpty; // a floor cell hidden from the start
        using var rig = new BoardRig(new[] { map });
        var m = rig.Map;
        Assert.False(m.IsBlockTopActive(1, 1));
        Assert.Equal(4, m.GetTopActiveNum(m.row, m.col)); // neither it nor the start cell is left to collect
        Assert.Equal(LevelCodes.TopEmpty, m.top_mapData[1, 1]);
        Assert.Equal(1, m.mapData[1, 1]);
        Assert.Equal(-1, m.mapData[2, 0]);

        // A prop put on a collected cell shows, so the cell is to be collected again.
        m.HarvestTop(0, 1);
        Assert.Equal(3, m.GetTopActiveNum(m.row, m.col));
        m.SetBlock_Top(0, 1, LevelCodes.GoldBall, LevelCodes.GoldBall);
        Assert.True(m.IsBlockTopActive(0, 1));
        Assert.Equal(4, m.GetTopActiveNum(m.row, m.col));
        // Collect hands back the code of what lay on the cell, so it shows that the prop reached
        // the board's own record and not just the scene.
        Assert.Equal(LevelCodes.GoldBall, m.board.Collect(0, 1));

        // Writing the top layer through the map writes the board.
        m.top_mapData[0, 2] = LevelCodes.SkinBall;
        Assert.Equal(LevelCodes.SkinBall, m.GetMapTopData(0, 2));
        Assert.Throws<InvalidOperationException>(() => m.mapData[0, 2] = 0); // the floor is fixed for the level
    }

    // A collected cell throws a few crumbs, the level's last one a ring; they fly for under half a second, come from
    // a fixed set, and draw nothing from the random generator, so the level's draws stay as they were.
    [Fact]
    public void Collected_cells_pop_crumbs_and_the_last_cell_a_ring_without_touching_the_random_draws()
    {
        // The character starts in the upper row, and a swipe to the right clears three cells while
        // the lower row stays. The level is therefore not finished, and the crumbs counted come
        // from cell pops, not from the ring.
        using var rig = new BoardRig(new[] { Draw("S###", "####") });
        var m = rig.Map;
        Assert.NotNull(m.puff);
        rig.Tap();
        Assert.Equal(0, m.liveCrumbs);
        rig.Swipe(Swipe.Right);
        rig.Host.Step(2);
        var afterRow = m.liveCrumbs;
        Assert.True(afterRow >= 5, $"{afterRow} crumbs after a row of three cells");
        rig.Host.Step(40);
        Assert.Equal(0, m.liveCrumbs);

        // Seeding with 11 and reading one value records what the generator yields first. After
        // seeding again, a single draw inside Celebrate would shift the sequence and the next
        // value would differ.
        EngineRandom.InitState(11);
        var expected = EngineRandom.value;
        EngineRandom.InitState(11);
        m.Celebrate(0, 0);
        Assert.Equal(expected, EngineRandom.value);
        Assert.True(m.liveCrumbs > 5, "the ring is no bigger than a cell's pop");
        rig.Host.Step(40);
        Assert.Equal(0, m.liveCrumbs);
    }

    // Every aspect from 9:21 to 21:9: the camera fit widens the view on taller windows, and never crops the board.
    [Theory]
    [InlineData(1080, 2520)]
    [InlineData(1080, 2340)]
    [InlineData(420, 960)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1536, 2048)]
    [InlineData(1280, 720)]
    [InlineData(2520, 1080)]
    public void Every_shipped_level_is_framed_whole_on_the_design_and_in_resized_windows(int w, int h)
    {
        // Without maps of its own the rig plays the shipped levels, which the loop below takes
        // from DataManager.
        using var rig = new BoardRig();
        var levels = DataManager.Instance!.data_json!;
        var cam = Camera.main!;
        {
            rig.Host.Backend.Width = w;
            rig.Host.Backend.Height = h;
            rig.Host.Step(); // the window size reaches the camera
            foreach (var map in levels.data_map_normal.Concat(levels.data_map_reward))
            {
                // The reset comes after the window step above, so that the level is fitted to the
                // new aspect and not to the one before it.
                rig.Gm.ResetGame(map);
                for (var r = 0; r < map.row; r++)
                    for (var c = 0; c < map.col; c++)
                    {
                        // A 0 in the floor layer is a wall, which may lie off screen; only
                        // walkable cells have to be in view.
                        if (map.mapData[r * map.col + c] == 0) continue;
                        var p = rig.Map.GetBlockBottomPos(r, c);
                        // A cell is one unit wide with its position at the centre, so half a unit
                        // each way gives the corners. Testing centres alone would let up to half a
                        // cell be cut off.
                        foreach (var corner in new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f) })
                        {
                            // Screen Y grows upwards here, so at a height of 1920 the corner must
                            // lie between 192 and 1670.4. Z has to be positive because a point
                            // behind the camera can also project to coordinates inside the window.
                            var s = cam.WorldToScreenPoint(p + corner);
                            // Inside the window, below the title panel and above the bottom prompt.
                            var ok = s.X > 0.005f * w && s.X < 0.995f * w && s.Y > 0.1f * h && s.Y < 0.87f * h && s.Z > 0;
                            Assert.True(ok, $"{w}x{h}: level {map.lv + 1} ({map.row}x{map.col}) cell ({r},{c}) at {s}");
                        }
                    }
            }
        }
    }

    // The start prompt and the harvest banner stand over the help button; on a field tall enough to reach them they
    // move beside it, never over a cell, and stay inside the window.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1280, 720)]
    public void The_start_prompt_never_covers_a_cell_of_any_shipped_level(int w, int h)
    {
        using var rig = new BoardRig();
        var levels = DataManager.Instance!.data_json!;
        rig.Host.Backend.Width = w;
        rig.Host.Backend.Height = h;
        rig.Host.Step();
        var view = rig.Gm.hud!.gameView!;
        var guide = view.GetChild("guide")!;
        var help = view.GetChild("HelpBtn")!;
        // The board's lowest edge comes in screen pixels and the panel works in UI units; dividing
        // by this scale makes the two comparable.
        var scale = UIRoot.inst.contentScale;
        foreach (var map in levels.data_map_normal.Concat(levels.data_map_reward))
        {
            rig.Gm.ResetGame(map);
            var at = guide.LocalToGlobal(Vector2.Zero);
            var pill = new RectF(at.X, at.Y, guide.width, guide.height);
            var helpAt = help.LocalToGlobal(Vector2.Zero);
            // The help button's drawn size is its width and height times its own scale, so the
            // unscaled size would give the wrong box.
            var helpBox = new RectF(helpAt.X, helpAt.Y, help.width * help.scaleX, help.height * help.scaleY);
            var name = $"{w}x{h}: level {map.lv + 1} ({map.row}x{map.col})";
            // The half unit of slack absorbs rounding in the layout at the right and bottom edges.
            Assert.True(pill.x >= 0 && pill.y >= 0 && pill.xMax <= UIRoot.inst.width + 0.5f && pill.yMax <= UIRoot.inst.height + 0.5f, $"{name}: the prompt leaves the window at {pill}");
            Assert.True(pill.Intersect(helpBox).width <= 0, $"{name}: the prompt covers the help button");
            // This Y grows downwards, as UI coordinates do, so the board clears the prompt when
            // its lowest point is at or above the prompt's top.
            var lowest = rig.Map.BoardLowestScreenY()!.Value / scale;
            Assert.True(lowest <= pill.y, $"{name}: the board reaches {lowest:F0}, below the prompt's top {pill.y:F0}");
        }
    }

    /// <summary>
    /// Ties grid directions to what the player sees: a larger column lies further right and a
    /// larger row further up. The 20 pixel margin rules out a board seen nearly edge-on, where the
    /// difference could be close to nothing.
    /// </summary>
    [Fact]
    public void Swiping_right_moves_the_board_to_the_right_on_screen()
    {
        using var rig = new BoardRig(new[] { Draw("#..", "S##") });
        var cam = Camera.main!;
        var left = cam.WorldToScreenPoint(rig.Map.GetBlockBottomPos(0, 0));
        var right = cam.WorldToScreenPoint(rig.Map.GetBlockBottomPos(0, 2));
        var up = cam.WorldToScreenPoint(rig.Map.GetBlockBottomPos(1, 0));
        Assert.True(right.X > left.X + 20, "higher columns must be to the right");
        Assert.True(up.Y > left.Y + 20, "higher rows must be higher on the screen");
    }

    /// <summary>
    /// An empty JSON object is enough for a template here, because the pool test looks only at
    /// which template an object came from and where it is kept.
    /// </summary>
    private static List<SceneTemplate> Templates(int n) =>
        Enumerable.Range(0, n).Select(i => SceneTemplate.Read($"t{i}", JsonDocument.Parse("{}").RootElement)).ToList();

    [Fact]
    public void Pools_fall_back_to_pool_0_pick_any_variant_and_hold_a_returned_object_once()
    {
        using var host = new TestHost();
        Util.IsLog = true;
        var pool = PoolManager.Instance;
        pool.OnInit(0, Templates(1), null);
        pool.OnInit(7, Templates(3), null);

        // Id 99 was never registered, so the object comes from pool 0 and is also filed there; the
        // warning carries the id that was asked for.
        var lost = pool.Create(99, new Vector3(1, 2, 3), Vector3.Zero, -1)!;
        Assert.Contains(pool.usePool[0][0], o => o == lost);
        Assert.Contains(host.Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("该ID预制体没有加入对象池  99"));
        Assert.Equal(new Vector3(1, 2, 3), lost.transform.position);

        // Variant 5 is out of range for three templates, so the pool picks one itself. An object
        // is named after its variant index, which makes the names show the picks. With even picks,
        // 60 tries would miss a variant less than once in a billion runs.
        var seen = new HashSet<string>();
        for (var i = 0; i < 60; i++) seen.Add(pool.Create(7, Vector3.Zero, Vector3.One, 5)!.name);
        Assert.Equal(new[] { "0", "1", "2" }, seen.Order());

        // Returning an object twice must leave one entry in the waiting list; with two, later
        // calls to Create could hand the same object to two owners. The next Create of variant 1
        // reuses the waiting object instead of building another.
        var one = pool.usePool[7][1][0];
        pool.Remove(7, one);
        pool.Remove(7, one);
        Assert.Single(pool.waitUsePool[7][1], o => o == one);
        Assert.False(one.activeSelf);
        Assert.Same(one, pool.Create(7, Vector3.Zero, Vector3.One, 1));

        // Its name is one a pooled object could bear, but pool 12345 does not exist, so Remove
        // must leave the object as it is, still active.
        var stranger = new SceneObject("0");
        pool.Remove(12345, stranger);
        Assert.True(stranger.activeSelf);

        pool.RemoveAll();
        Assert.All(pool.usePool.Values.SelectMany(v => v), list => Assert.Empty(list));
    }

    [Fact]
    public void A_move_takes_distance_over_speed_and_a_second_move_is_refused()
    {
        using var rig = new BoardRig(new[] { Draw("S###") });
        var pm = rig.Gm.player[0].playerManager;
        rig.Tap();
        // The character stands off the cell's floor position by playerOffset, so the target needs
        // the same offset.
        var target = rig.Map.GetBlockBottomPos(0, 3) + rig.Gm.playerOffset;
        // The grid column is set by hand to agree with the target, because the test calls SetMove
        // directly instead of swiping.
        rig.Gm.player[0].col = 3;
        Assert.True(pm.SetMove(target));
        Assert.False(pm.SetMove(rig.Map.GetBlockBottomPos(0, 1)));
        Assert.Equal(target, pm.targetPos);
        // RunUntil returns the frames it took. At 60 frames a second the range below allows 17 to
        // 20 of them around the ideal 18, and the character must then stand exactly on the target.
        var frames = rig.Host.RunUntil(() => !pm.bMove, 60);
        Assert.InRange(frames / 60f, 0.28f, 0.34f); // 3 cells at 10 units a second
        Assert.Equal(target, pm.transform.position);
    }

    [Fact]
    public void A_move_to_where_the_character_stands_ends_at_once()
    {
        using var rig = new BoardRig(new[] { Draw("S###") });
        var gm = rig.Gm;
        rig.Tap();
        // Clicking is switched off first, so that finding it on again proves the end-of-move step
        // ran even though SetMove returned false.
        gm.canClick = false;
        var pm = gm.player[0].playerManager;
        Assert.False(pm.SetMove(pm.transform.position));
        Assert.False(pm.bMove);
        Assert.True(gm.canClick); // OverMove ran
    }

    /// <summary>
    /// Coins are found by name among the top layer's children, so one that has landed and left the
    /// layer is no longer counted. The list is a snapshot and keeps its references after that.
    /// </summary>
    private static List<UIObject> FlyingCoins() => STopUILayer.instance.children.Where(c => c.name == "flyCoin").ToList();

    [Theory]
    [InlineData(0, true, true, true)] // gold
    [InlineData(3, true, true, true)] // diamonds
    [InlineData(1, true, true, false)] // cash: the counters have no icon for it
    [InlineData(0, false, true, false)]
    [InlineData(0, true, false, false)]
    public void A_fly_coin_is_made_only_with_a_parent_an_end_icon_and_an_icon_for_its_type(int type, bool parent, bool endIcon, bool made)
    {
        using var rig = new BoardRig(new[] { Draw("S##") });
        var gm = rig.Gm;
        var coin = gm.CreateFlyCoin(type, parent ? STopUILayer.instance : null, endIcon ? gm.hud!.goldBtn : null, 0.1f, 540, 960, 100, null);
        Assert.Equal(made, coin != null);
        Assert.Equal(made ? 1 : 0, FlyingCoins().Count);
    }

    [Fact]
    public void DeleteData_starts_the_progress_over_and_forgets_every_stored_preference()
    {
        // Starting at level index 1 gives the progress something to lose; from level 0 the check
        // after deletion would pass without any reset.
        using var rig = new BoardRig(new[] { Draw("S##"), Draw("S#") }, options: new PlayOptions { startLevel = 1 });
        var harvest = CropSlide.Redeem.CropsHarvestPresenter.Instance;
        CropSlide.Engine.Storage.Prefs.SetInt("S_PREF_MUSIC_OPEN", 0);
        Assert.Equal(1, harvest.TotalLv_Normal);

        rig.Gm.DeleteData();

        Assert.Equal((0, 0), (harvest.TotalLv_Normal, harvest.CurLv));
        Assert.False(CropSlide.Engine.Storage.Prefs.HasKey("S_PREF_MUSIC_OPEN"));
    }

    [Fact]
    public void Landed_coins_fly_again_in_the_next_burst_and_each_lands_on_its_counter_once()
    {
        using var rig = new BoardRig(new[] { Draw("S##") });
        var gm = rig.Gm;
        var counter = gm.hud!.goldBtn!;
        // The two halves ask for the counter's centre, expressed in the top layer's coordinates,
        // which are those the coins' own positions use.
        var target = SUIUtil.ConvertToTargetXY(counter, STopUILayer.instance, 0.5f, 0.5f);
        var landed = 0;
        void Burst() => gm.ShowFlyAni(0, STopUILayer.instance, counter, 6, 540, 960, 100, _ => landed++);

        Burst();
        // Coins leave one after another, so the test waits until all six are in the air before it
        // keeps their references.
        rig.Host.RunUntil(() => FlyingCoins().Count == 6, 60);
        var first = FlyingCoins();
        Assert.All(first, c => Assert.NotEqual(target, c.xy));
        rig.Host.RunUntil(() => FlyingCoins().Count == 0, 240);
        Assert.Equal(6, landed);
        // Landed coins have left the layer but are not disposed, which is what lets the second
        // burst use them again.
        Assert.All(first, c => Assert.False(c.isDisposed));

        Burst();
        rig.Host.RunUntil(() => FlyingCoins().Count == 6, 60);
        // Compared as sets, because the same six objects may take off in another order.
        Assert.Equal(first.ToHashSet(), FlyingCoins().ToHashSet());
        rig.Host.RunUntil(() => landed == 12, 240);
        Assert.All(FlyingCoins(), c => Assert.Equal(target.X, c.x, 1));

        // Disposing here lets the test see that the waiting coins go with the rig. The using
        // declaration disposes once more at the end, so the rig must bear a second call.
        rig.Dispose();
        Assert.All(first, c => Assert.True(c.isDisposed));
    }

    [Fact]
    public void Coins_resting_in_the_pool_draw_nothing_into_their_pictures()
    {
        using var rig = new BoardRig(new[] { Draw("S##") });
        var gm = rig.Gm;
        var counter = gm.hud!.goldBtn!;
        rig.Host.Step(2);
        // The idle scene's counts are the baseline. A coin in flight adds one camera of its own,
        // so six raise the count by 6, and after landing both cameras and draw calls must return
        // to the baseline.
        var cameras = Scene3D.stats.cameras;
        var draws = Scene3D.stats.drawCalls;

        gm.ShowFlyAni(0, STopUILayer.instance, counter, 6, 540, 960, 100, null);
        rig.Host.RunUntil(() => FlyingCoins().Count == 6, 60);
        rig.Host.Step(2);
        Assert.Equal(cameras + 6, Scene3D.stats.cameras);
        rig.Host.RunUntil(() => FlyingCoins().Count == 0, 240);
        rig.Host.Step(2);

        Assert.Equal((cameras, draws), (Scene3D.stats.cameras, Scene3D.stats.drawCalls));
    }

    // Reduced motion shortens each coin's burst and flight to 0.35 of their time; the launches keep their schedule.
    [Theory]
    [InlineData(false, 72, 78)] // the last of six: 0.1 + 0.35 + 0.8 s
    [InlineData(true, 28, 33)] // 0.1 + 0.1225 + 0.28 s
    public void With_reduced_motion_the_coins_land_sooner(bool reduced, int from, int to)
    {
        using var rig = new BoardRig(new[] { Draw("S##") });
        CropSlide.Runtime.Comfort.SComfortSettings.reducedMotion = reduced;
        var gm = rig.Gm;
        var counter = gm.hud!.goldBtn!;
        var target = SUIUtil.ConvertToTargetXY(counter, STopUILayer.instance, 0.5f, 0.5f);
        var landed = 0;
        gm.ShowFlyAni(0, STopUILayer.instance, counter, 6, 540, 960, 100, _ => landed++);

        // The times above come to 1.25 s, or 75 frames, and 0.5025 s, or about 30. The last coin's
        // 0.1 s launch delay is in both sums, as only burst and flight are scaled: 0.35 * 0.35 =
        // 0.1225 and 0.8 * 0.35 = 0.28.
        Assert.InRange(rig.Host.RunUntil(() => landed == 6, 240), from, to);
        Assert.All(FlyingCoins(), c => Assert.Equal(target.X, c.x, 1));
    }
}
