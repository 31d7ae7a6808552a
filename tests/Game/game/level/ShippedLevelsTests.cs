/*
 * Decodes the shipped level file once and holds its content to the rules for a release: sound and
 * solvable levels, plans and hints without idle swipes, fields that grow, and the right codes on
 * floor and wall cells. The tests share the one decoded object, so a test that changed it would
 * affect the others. Where many levels can fail, faults are gathered in a list and asserted at the
 * end, so one run names all of them.
 */
using CropSlide.Game.Level;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.Levels;

/// <summary>The level file in assets/ must always pass the verifier: a broken level never lands.</summary>
public class ShippedLevelsTests
{
    /// <summary>
    /// Decoded on first use and then kept. A file that does not decode throws here, which fails
    /// each test that reads it with a clear reason.
    /// </summary>
    private static readonly Lazy<Data_Json> Shipped = new(() =>
        DataManager.Decode(System.IO.File.ReadAllText(ShippedFile()), DataManager.DefaultEncryptionKey)
        ?? throw new InvalidDataException("the shipped level file does not decode"));

    [Fact]
    public void Every_shipped_level_is_sound_and_solved()
    {
        var reports = LevelVerifier.VerifyAll(Shipped.Value);
        var failed = reports.Where(r => !r.Ok).Select(r => $"{r.Name}: {string.Join("; ", r.faults)}").ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
        // Lower bounds on the counts, since a file that had lost levels could still pass the check
        // above with those that remain.
        Assert.True(Shipped.Value.data_map_normal.Count >= 300);
        Assert.True(Shipped.Value.data_map_reward.Count >= 30);
    }

    [Fact]
    public void Every_swipe_of_every_shipped_plan_and_of_every_hint_on_the_way_changes_the_board()
    {
        var faults = new List<string>();
        foreach (var (kind, list) in new[] { ("normal", Shipped.Value.data_map_normal), ("reward", Shipped.Value.data_map_reward) })
            foreach (var map in list)
            {
                var name = $"{kind} level {map.lv + 1}";
                var plan = LevelSolver.Solve(map)!;
                if (FirstStillSwipe(map, plan) is var still and >= 0) faults.Add($"{name}: plan swipe {still} of {Letters(plan)}");
                // Analyze may come back without moves; then there is no plan to check here.
                if (LevelSolver.Analyze(map).moves is { } analyzed && FirstStillSwipe(map, analyzed) >= 0) faults.Add($"{name}: analysed plan {Letters(analyzed)}");
                // The hint asks for a plan from where the character stands: at every stop of the plan its first swipe moves.
                var board = new Board(map);
                var pieces = new List<BoardPiece> { new(map.mapStartRow, map.mapStartCol) };
                // The start cell is marked by hand because this walk drives the board directly.
                // Without it the solver would see that cell as still to be collected.
                board.SetCollected(map.mapStartRow, map.mapStartCol, true);
                for (var i = 0; i < plan.Length; i++)
                {
                    var at = pieces.Select(p => (p.row, p.col)).ToArray();
                    var hint = LevelSolver.Solve(board, at);
                    // Only the first swipe is checked, as a hint is asked for again at the next
                    // stop. An empty hint is a fault too, because a plan with swipes to go should
                    // still have cells to collect.
                    if (hint is not { Length: > 0 } || FirstStillSwipe(board, at, hint[..1]) >= 0)
                        faults.Add($"{name}: hint after {i} swipes is {(hint == null ? "none" : Letters(hint))}");
                    // Played after the check, so the first round asks at the start position and
                    // the cleared board is never asked for a hint.
                    board.Play(pieces, plan[i]);
                }
            }
        Assert.True(faults.Count == 0, $"{faults.Count} faults:\n" + string.Join("\n", faults));
    }

    private static string Letters(IEnumerable<Swipe> plan) => string.Concat(plan.Select(LevelSolver.Letter));

    [Fact]
    public void Normal_levels_grow_from_five_by_five_and_get_longer_to_solve()
    {
        var normal = Shipped.Value.data_map_normal;
        Assert.Equal((5, 5), (normal[0].row, normal[0].col));
        Assert.All(normal, m => Assert.True(m.row <= 15 && m.col <= 11, $"level {m.lv} is {m.row}x{m.col}"));

        // Compare tenths of the list: cells and solution length rise from one tenth to the next.
        var tenth = normal.Count / 10;
        double Mean(int part, Func<Data_Map, double> f) => normal.Skip(part * tenth).Take(tenth).Average(f);
        for (var part = 1; part < 10; part++)
        {
            Assert.True(Mean(part, Cells) > Mean(part - 1, Cells), $"cells do not grow in tenth {part}");
            // Mean solution length may dip by up to one swipe between neighbouring tenths; cell
            // counts must strictly rise. The check after the loop makes sure that such dips don't
            // add up to a flat curve.
            Assert.True(Mean(part, Moves) >= Mean(part - 1, Moves) - 1, $"solutions shrink in tenth {part}");
        }
        Assert.True(Mean(9, Moves) > 2.5 * Mean(0, Moves));
    }

    [Fact]
    public void Fields_are_shaped_and_dressed()
    {
        foreach (var list in new[] { Shipped.Value.data_map_normal, Shipped.Value.data_map_reward })
        {
            // Not rectangles: every field has walls inside its grid.
            Assert.All(list, m => Assert.Contains(0, m.mapData));
            // Floor cells carry the crop cover (which in a reward level pays a diamond), walls have blocks around.
            Assert.All(list, m => Assert.All(Enumerable.Range(0, m.row * m.col).Where(i => m.mapData[i] == 1),
                i => Assert.Equal(LevelCodes.Cover, m.mapType_Top[i])));
            var tops = list.SelectMany(m => m.mapType_Top.Where((_, i) => m.mapData[i] == 0)).ToHashSet();
            // Set equality works both ways: no other code may stand on a wall cell, and each wall
            // block as well as the empty top must occur somewhere in each of the two lists.
            Assert.Equal(new HashSet<int>(LevelCodes.WallBlocks) { LevelCodes.TopEmpty }, tops);
            var tiles = list.SelectMany(m => m.mapType_Bottom.Where((_, i) => m.mapData[i] == 1)).ToHashSet();
            Assert.Equal(new HashSet<int> { LevelCodes.Soil, LevelCodes.Grass }, tiles);
        }
    }

    [Fact]
    public void Reader_keeps_every_shipped_level()
    {
        var data = DataManager.Sanitize(Shipped.Value);
        Assert.Equal(Shipped.Value.data_map_normal.Count, data.data_map_normal.Count);
        Assert.Equal(Shipped.Value.data_map_reward.Count, data.data_map_reward.Count);
    }

    private static double Cells(Data_Map m) => m.mapData.Count(v => v == 1);

    /// <summary>
    /// Solves anew at each call, so the test of the tenths solves each level it compares twice.
    /// </summary>
    private static double Moves(Data_Map m) => LevelSolver.Solve(m)!.Length;
}
