/*
 * Checks LevelSolver on drawn fields with known answers and on random ones against an exhaustive
 * search. A null plan means that no clearing sequence was found, an empty one that nothing is left
 * to collect. Plans that are found go through LevelSolver.Replay, which returns the number of
 * floor cells still uncollected, so 0 means cleared. BruteForceSolvable is the independent
 * reference: it shares only Board.Slide with the game and keeps its own set of visited states.
 */
using CropSlide.Game.Level;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.Levels;

public class LevelSolverTests
{
    /// <summary>
    /// Each row is a drawing and whether it can be cleared: S is the start, # floor, a dot wall. A
    /// slide runs on to the next wall or edge. In the last field Right, Down, Right, Left, Down
    /// clears it; the crossing below the drop is a stop only on arrival from above, so the upper
    /// part must be finished first.
    /// </summary>
    public static TheoryData<string[], bool> Fields => new()
    {
        { new[] { "S###" }, true },
        { new[] { "S#.#" }, false },                          // the far cell can't be reached
        { new[] { ".#.", "#S#", ".#." }, false },             // a plus from its centre: one bar or the other, never both
        { new[] { "S#.", ".#.", ".##" }, true },
        { new[] { "#####", "#...#", "#.S.#", "#...#", "#####" }, false }, // start boxed in
        { new[] { "#####", "#...#", "##S##", "#...#", "#####" }, true },
        { new[] { "S####", "#.#.#", "#####", "#.#.#", "#####" }, false }, // no stop on the middle lines
        { new[] { "S##.", "..#.", "####", "#..." }, true },    // needs a one-way drop at the right moment
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Solve_finds_a_clearing_sequence_exactly_when_one_exists(string[] drawing, bool solvable)
    {
        var map = Draw(drawing);
        var moves = LevelSolver.Solve(map);
        Assert.Equal(solvable, moves != null);
        if (moves != null) Assert.Equal(0, LevelSolver.Replay(map, moves));
        // The exhaustive search also checks the expected value in the table, so a wrongly labelled
        // drawing fails too.
        Assert.Equal(solvable, BruteForceSolvable(map));
    }

    [Fact]
    public void Solve_from_a_state_in_play_only_needs_what_is_left()
    {
        // From the centre with the horizontal bar already collected, the vertical bar is all that is left.
        var collected = new bool[9];
        // Cells are indexed row * columns + column, so 3 and 5 are the left and right tips of the
        // plus. The centre, 4, stays unmarked, but the way from one vertical tip to the other
        // crosses it anyway.
        collected[3] = collected[5] = true;
        var moves = LevelSolver.Solve(Plus, 1, 1, collected);
        Assert.NotNull(moves);
        Assert.Equal(2, moves.Length);
        Assert.Contains(Swipe.Up, moves);
        Assert.Contains(Swipe.Down, moves);

        var all = Enumerable.Repeat(true, 9).ToArray();
        // With everything collected the answer is an empty plan, not null.
        Assert.Empty(LevelSolver.Solve(Plus, 1, 1, all)!);
    }

    [Fact]
    public void A_group_uses_the_shortest_single_plan_and_searches_jointly_when_none_will_do()
    {
        // Alone, neither the centre character nor the one on the left arm clears the plus; together they do.
        var group = new[] { (1, 1), (1, 0) };
        // The other character's cell (index 3) is given as already collected, since it stands
        // there. Even so, once this one leaves the centre it can never stop there again, so it
        // clears one bar only.
        Assert.Null(LevelSolver.Solve(Plus, 1, 1, new bool[9] { false, false, false, true, false, false, false, false, false }));
        Assert.Null(LevelSolver.Solve(Plus, 1, 0, new bool[9] { false, false, false, false, true, false, false, false, false }));
        var joint = LevelSolver.Solve(Plus, group, null);
        Assert.NotNull(joint);
        Assert.Equal(0, LevelSolver.Replay(Plus, group, null, joint));
        // Up, Down, Right is such a plan: the centre character takes the vertical bar while walls
        // hold the other one, which then crosses the horizontal bar.
        Assert.Equal(3, joint.Length); // breadth-first: shortest

        // Each character could clear the corridor alone; the shorter plan wins.
        var corridor = Draw("S###", "...#");
        // Row 0 is the bottom line of a drawing, so (1, 0) is the S and (0, 3) the single cell of
        // the lower line.
        var pair = new[] { (1, 0), (0, 3) };
        var plan = LevelSolver.Solve(corridor, pair, null);
        Assert.Equal(new[] { Swipe.Right }, plan); // the other one would need Up, Left
        Assert.Equal(0, LevelSolver.Replay(corridor, pair, null, plan!));
    }

    [Fact]
    public void Solve_refuses_a_level_that_cannot_be_built_or_a_character_off_the_floor()
    {
        var map = Draw("S##");
        // Two cells for a grid of one by three: the array no longer matches row * col, and the
        // solver must answer null instead of indexing past its end.
        map.mapData = new[] { 1, 1 };
        Assert.Null(LevelSolver.Solve(map));

        Assert.Null(LevelSolver.Solve(Plus, 0, 0, null));    // a wall cell
        Assert.Null(LevelSolver.Solve(Plus, 3, 1, null));    // outside the grid
        // One valid character does not save the group; a single position off the floor refuses it
        // all.
        Assert.Null(LevelSolver.Solve(Plus, new[] { (1, 1), (-1, 0) }, null));
    }

    [Fact]
    public void Verdict_matches_an_exhaustive_search_on_random_small_fields()
    {
        var rng = new Random(7);
        var checkedSolvable = 0;
        for (var n = 0; n < 400; n++)
        {
            // Sides of 2 to 5 keep a field at 25 cells or fewer, small enough for the exhaustive
            // search and its 64-bit mask.
            int rows = rng.Next(2, 6), cols = rng.Next(2, 6);
            var map = new Data_Map
            {
                row = rows,
                col = cols,
                mapData = new int[rows * cols],
                mapType_Top = new int[rows * cols],
                mapType_Bottom = new int[rows * cols],
            };
            for (var i = 0; i < rows * cols; i++) map.mapData[i] = rng.NextDouble() < 0.65 ? 1 : 0;
            var start = rng.Next(rows * cols);
            // The start is forced to be floor, because the random fill may have made it a wall.
            map.mapData[start] = 1;
            (map.mapStartRow, map.mapStartCol) = (start / cols, start % cols);

            var expected = BruteForceSolvable(map);
            var moves = LevelSolver.Solve(map);
            Assert.True(expected == (moves != null), $"field {n}: exhaustive {expected}, solver {moves != null}");
            if (moves == null) continue;
            Assert.Equal(0, LevelSolver.Replay(map, moves));
            // A negative result means that each swipe of the plan moves something; otherwise it is
            // the index of the first idle one.
            Assert.True(FirstStillSwipe(map, moves) < 0, $"field {n}: swipe {FirstStillSwipe(map, moves)} of {string.Concat(moves.Select(LevelSolver.Letter))} moves nothing");
            checkedSolvable++;
        }
        // If nearly all 400 fields were solvable, or nearly none, agreement between the two
        // searches would prove little.
        Assert.InRange(checkedSolvable, 40, 360); // both verdicts were exercised
    }

    [Fact]
    public void Replay_counts_the_floor_cells_left()
    {
        var map = Draw("S###", "...#");
        // Five floor cells, and the start counts as collected, so 4 are left before any swipe.
        // Right takes three more, Down the last.
        Assert.Equal(4, LevelSolver.Replay(map, Array.Empty<Swipe>()));
        Assert.Equal(1, LevelSolver.Replay(map, new[] { Swipe.Right }));
        Assert.Equal(0, LevelSolver.Replay(map, new[] { Swipe.Right, Swipe.Down }));
    }

    // Breadth-first over (position, collected cells): the plain definition of solvable.
    private static bool BruteForceSolvable(Data_Map map)
    {
        var n = map.row * map.col;
        // One bit per floor cell, so the grid may have at most 64 cells; beyond that the shift
        // wraps round and bits collide.
        ulong full = 0;
        for (var i = 0; i < n; i++)
            if (map.mapData[i] == 1) full |= 1UL << i;
        var start = map.mapStartRow * map.col + map.mapStartCol;
        var first = (start, 1UL << start);
        var seen = new HashSet<(int, ulong)> { first };
        var queue = new Queue<(int pos, ulong got)>();
        queue.Enqueue(first);
        var entered = new List<int>();
        // One board serves all states: Slide is told the position each time, and what has been
        // collected lives in the mask.
        var board = new Board(map);
        while (queue.Count > 0)
        {
            var (pos, got) = queue.Dequeue();
            if (got == full) return true;
            foreach (var swipe in Enum.GetValues<Swipe>())
            {
                // The list is reused between slides, so it must be emptied first or cells of an
                // earlier slide would count for this one.
                entered.Clear();
                var (r, c) = board.Slide(pos / map.col, pos % map.col, swipe, entered);
                var next = got;
                foreach (var i in entered) next |= 1UL << i;
                var state = (r * map.col + c, next);
                // A state seen before is not queued again. This also drops swipes against a wall,
                // which change nothing, and makes the search end when no solution exists.
                if (seen.Add(state)) queue.Enqueue(state);
            }
        }
        return false;
    }
}
