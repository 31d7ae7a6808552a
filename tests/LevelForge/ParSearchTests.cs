/*
 * Checks the par search against an independent, plainly written breadth-first walk, and the par
 * command against the files it writes. Fewest works out the true minimum for small boards, while
 * LevelSolver supplies a known solution that ParSearch takes as its upper bound. Replay then
 * confirms that the swipes found really clear the level. The two level sets are lazy and static,
 * so the theory rows share them and must not change them.
 */
using CropSlide.Game.Level;
using CropSlide.Redeem;

namespace CropSlide.LevelForge.Tests;

public class ParSearchTests
{
    private static readonly Lazy<Data_Json> Shipped = new(() =>
        DataManager.Decode(File.ReadAllText(Path.Combine(RepoRoot(), "assets", DataManager.data_filePath)), DataManager.DefaultEncryptionKey)!);

    // Another seed's levels, from 5 × 5 up (the breadth-first walk takes those of up to 128 cells).
    private static readonly Lazy<Data_Json> Other = new(() => new LevelGenerator(41).Generate(normal: 40, reward: 4));

    /// <summary>
    /// The solution file marks the root; the walk up from the output folder stops at the first
    /// parent that has it.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("CropSlide.slnx not found");
    }

    // Breadth first over (cell, collected cells) with the board's slide: the fewest swipes, the plain way.
    private static int Fewest(Data_Map map)
    {
        var board = new Board(map);
        // One bit stands for each floor cell, bit i for cell i, which is why boards of more than
        // 128 cells cannot be walked here.
        UInt128 need = 0;
        for (var i = 0; i < map.row * map.col; i++)
            if (board.FloorAt(i) == LevelCodes.Floor) need |= UInt128.One << i;
        // The start cell counts as collected before the first swipe.
        var first = map.mapStartRow * map.col + map.mapStartCol;
        var frontier = new List<(int cell, UInt128 got)> { (first, UInt128.One << first) };
        var seen = new HashSet<(int, UInt128)>(frontier);
        var entered = new List<int>();
        // At each pass the frontier holds the states first reached with exactly depth swipes.
        // Testing it before expanding makes the first hit the minimum; a board whose only floor
        // cell is the start gives 0.
        for (var depth = 0; frontier.Count > 0; depth++)
        {
            if (frontier.Any(s => s.got == need)) return depth;
            var next = new List<(int, UInt128)>();
            foreach (var (cell, got) in frontier)
                foreach (var swipe in Enum.GetValues<Swipe>())
                {
                    // The list is reused for each swipe, so cells of the previous one must be
                    // dropped or they would count as collected here.
                    entered.Clear();
                    var (r, c) = board.Slide(cell / map.col, cell % map.col, swipe, entered);
                    // A swipe straight into a wall enters nothing and leaves the state as it was.
                    if (entered.Count == 0) continue;
                    var after = got;
                    foreach (var i in entered) after |= UInt128.One << i;
                    // The same cell with another set of collected cells is another state, since
                    // crossing old ground again can be necessary. Seen states are dropped, which
                    // keeps the walk finite.
                    var state = (r * map.col + c, after);
                    if (seen.Add(state)) next.Add(state);
                }
            frontier = next;
        }
        throw new InvalidOperationException("unsolvable");
    }

    // The last column sizes the table of searched states (0: by the level's size); a tiny one may only cost time.
    public static TheoryData<string, bool, int, int> Sets => new()
    {
        { "shipped", true, 150, 0 },
        { "shipped", false, 30, 0 },
        { "other", true, 40, 0 },
        { "other", false, 4, 0 },
        { "shipped", true, 150, 8 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void The_search_finds_the_fewest_swipes_a_breadth_first_walk_finds_and_its_swipes_clear_the_level(string set, bool normal, int count, int tableBits)
    {
        var data = set == "shipped" ? Shipped.Value : Other.Value;
        // Take comes before Where, so count limits the levels looked at, and fewer may remain once
        // the large boards are gone.
        var levels = (normal ? data.data_map_normal : data.data_map_reward).Take(count).Where(m => m.row * m.col <= 128).ToList();
        var shorterThanHint = 0;
        foreach (var map in levels)
        {
            // The solver's plan is valid but may be longer than needed; its length is what the
            // search has to match or beat.
            var hint = LevelSolver.Solve(map)!;
            var result = ParSearch.Solve(map, upper: hint, tableBits: tableBits);
            Assert.True(result.proven, $"level {map.lv}");
            // Equal par alone would not show that the returned swipes work, so they are replayed
            // as well.
            Assert.Equal(Fewest(map), result.par);
            Assert.Equal(0, LevelSolver.Replay(map, result.moves));
            if (result.par < hint.Length) shorterThanHint++;
        }
        // The hint's plan is not always shortest on these, or the comparison would prove little.
        Assert.True(shorterThanHint > 0);
    }

    [Fact]
    public void A_search_out_of_budget_keeps_the_known_solution_unproven()
    {
        // Needs a level whose hint can be beaten; otherwise keeping the hint would look the same
        // as finding the best answer.
        var map = Shipped.Value.data_map_normal.First(m => ParSearch.Solve(m).par < LevelSolver.Solve(m)!.Length);
        var hint = LevelSolver.Solve(map)!;

        // A budget of 1 leaves no room to finish, so the result must fall back on the hint and say
        // it is unproven.
        var result = ParSearch.Solve(map, budget: 1, upper: hint);

        Assert.False(result.proven);
        Assert.Equal(hint, result.moves);
    }

    [Fact]
    public void Par_writes_a_table_the_game_reads_and_the_swipes_of_each_par()
    {
        var dir = Directory.CreateTempSubdirectory("forge-par-").FullName;
        try
        {
            var levels = Path.Combine(dir, "game_map_config");
            // Six normal and two reward levels make the 8 expected in the output and in the moves
            // file.
            File.WriteAllText(levels, DataManager.Encode(new LevelGenerator(5).Generate(6, 2), DataManager.DefaultEncryptionKey));
            var output = new StringWriter();
            Assert.Equal(0, Program.Run(["par", levels, "--threads", "2"], output, new StringWriter()));
            Assert.Contains("proven 8 of 8", output.ToString());

            // The game's own parser reads the table, so a format that only the tool understands
            // would fail here, with the parser's reason as the message.
            var table = ParTable.Parse(File.ReadAllText(Path.Combine(dir, ParTableForge.TableFile)), out var fault);
            Assert.True(table != null, fault);
            var data = DataManager.Decode(File.ReadAllText(levels), DataManager.DefaultEncryptionKey)!;
            var lines = File.ReadAllLines(Path.Combine(dir, "par_moves.txt"));
            Assert.Equal(8, lines.Length);
            foreach (var line in lines)
            {
                // A line holds the kind, the index and the swipes: "normal 3 UDLR" means that
                // normal level 3 must have par 4 in the table.
                var part = line.Split(' ');
                var kind = part[0] == "normal" ? LevelKind.Normal : LevelKind.Reward;
                var lv = int.Parse(part[1], System.Globalization.CultureInfo.InvariantCulture);
                var map = (kind == LevelKind.Normal ? data.data_map_normal : data.data_map_reward)[lv];
                Assert.Equal(table.Par(kind, lv), part[2].Length);
                Assert.True(table.IsProven(kind, lv));
                Assert.Equal(0, LevelSolver.Replay(map, part[2].Select(ch => (Swipe)"UDLR".IndexOf(ch, StringComparison.Ordinal))));
            }
            // A budget of zero is refused as an argument error instead of giving a table of
            // unproven pars.
            Assert.Throws<ArgumentException>(() => Program.Run(["par", levels, "--budget", "0"], new StringWriter(), new StringWriter()));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
