/*
 * Runs the LevelForge commands inside the test process and checks their exit codes, printed text
 * and files against the generator, verifier and solver called directly. Run captures both output
 * streams, Encode gives the text form in which two level sets are compared, and Map builds tiny
 * boards by hand. The tests share no mutable state; those that write files use their own temporary
 * path and delete it at the end.
 */
using CropSlide.Game.Level;

namespace CropSlide.LevelForge.Tests;

public class LevelForgeTests
{
    /// <summary>
    /// Climbs from the test's output folder to the first parent that holds the solution file, so
    /// the tests work from any build configuration's folder depth.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("CropSlide.slnx not found");
    }

    private static string Shipped => Path.Combine(RepoRoot(), "assets", DataManager.data_filePath);

    private static string Encode(Data_Json data) => DataManager.Encode(data, DataManager.DefaultEncryptionKey);

    [Fact]
    public void The_shipped_file_is_exactly_what_the_committed_seed_makes()
    {
        // The comparison is of encoded text, so a change to the generator, the default seed, the
        // encoding or the key makes it fail until the shipped file is generated again.
        var made = Encode(new LevelGenerator(LevelGenerator.DefaultSeed).Generate());
        Assert.True(made == File.ReadAllText(Shipped), "assets/LvConfig/game_map_config is stale: run LevelForge generate");
    }

    [Fact]
    public void Another_seed_makes_other_sound_levels_none_alike()
    {
        var data = new LevelGenerator(99).Generate(normal: 60, reward: 8);
        // Both sides have 60 normal and 8 reward levels, so the difference must come from the seed
        // and not from the counts.
        Assert.NotEqual(Encode(new LevelGenerator(LevelGenerator.DefaultSeed).Generate(60, 8)), Encode(data));
        Assert.All(LevelVerifier.VerifyAll(data), r => Assert.True(r.Ok, $"{r.Name}: {string.Join("; ", r.faults)}"));

        // Normal and reward levels are pooled: a reward level that is a mirrored or turned normal
        // one counts as a duplicate too.
        var all = data.data_map_normal.Concat(data.data_map_reward).ToList();
        Assert.Equal(all.Count, all.Select(LevelGenerator.Canonical).Distinct().Count());
    }

    [Fact]
    public void Canonical_layout_sees_through_mirroring_and_turning()
    {
        // As rows, a is 110/011, its mirror image 011/110, its transpose 10/11/01 and the other
        // 111/001. All four have four floor cells, so a mere count could not tell them apart.
        var a = Map(2, 3, 1, 1, 0, 0, 1, 1);
        var mirrored = Map(2, 3, 0, 1, 1, 1, 1, 0);
        var transposed = Map(3, 2, 1, 0, 1, 1, 0, 1);
        var other = Map(2, 3, 1, 1, 1, 0, 0, 1);
        Assert.Equal(LevelGenerator.Canonical(a), LevelGenerator.Canonical(mirrored));
        Assert.Equal(LevelGenerator.Canonical(a), LevelGenerator.Canonical(transposed));
        Assert.NotEqual(LevelGenerator.Canonical(a), LevelGenerator.Canonical(other));
    }

    [Fact]
    public void Verify_names_every_failing_level_and_exits_non_zero()
    {
        var data = new LevelGenerator(3).Generate(normal: 4, reward: 2);
        // Cells are stored row by row, so the index is row * col + column: start row 2, column 1
        // on a board 5 wide is cell 11. Clearing it takes the floor from under the start.
        data.data_map_normal[1].mapData[data.data_map_normal[1].mapStartRow * data.data_map_normal[1].col + data.data_map_normal[1].mapStartCol] = 0;
        // The first floor cell of reward level 0 gets a gold ball, a second and different kind of
        // fault, so both lists have one failing level.
        data.data_map_reward[0].mapType_Top[Array.IndexOf(data.data_map_reward[0].mapData, 1)] = LevelCodes.GoldBall;
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, Encode(data));
            // Exit code 1 means the file was read but levels failed. The summary goes to the error
            // stream with indexes counted from 0, the line per level to the output.
            var (code, output, error) = Run("verify", path);
            Assert.Equal(1, code);
            Assert.Contains("2 level(s) failed: normal 1, reward 0", error);
            Assert.Contains("start cell", output);
            Assert.Matches(@"normal 0 +\d+x\d+ +floor +\d+ +solution +\d+ +ok", output);

            // A file that cannot be decoded gives 2, which keeps it apart from a readable file
            // with bad levels.
            File.WriteAllText(path, "definitely not a level file");
            Assert.Equal(2, Run("verify", path).code);
        }
        finally
        {
            File.Delete(path);
        }
        Assert.Equal(2, Run("verify", path + ".missing").code);
    }

    [Fact]
    public void Solve_prints_swipes_that_clear_the_level()
    {
        var (code, output, _) = Run("solve", Shipped, "normal", "120");
        Assert.Equal(0, code);
        // Each letter's position in "UDLR" is cast to Swipe, so R becomes 3. This holds only while
        // the enum's values keep that order.
        var moves = output.Trim().Split(' ').Select(m => (Swipe)"UDLR".IndexOf(m[0], StringComparison.Ordinal)).ToArray();
        var level = DataManager.Decode(File.ReadAllText(Shipped), DataManager.DefaultEncryptionKey)!.data_map_normal[120];
        Assert.Equal(0, LevelSolver.Replay(level, moves));

        // An index past the end is reported by exit code, while an unknown level kind is thrown as
        // an argument error.
        Assert.Equal(2, Run("solve", Shipped, "reward", "999").code);
        Assert.Throws<ArgumentException>(() => Run("solve", Shipped, "bonus", "1"));
    }

    [Fact]
    public void Daily_prints_the_fields_the_game_makes_for_the_dates()
    {
        var (code, output, _) = Run("daily", "--date", "2027-01-04", "--days", "2");
        Assert.Equal(0, code);
        foreach (var date in new[] { new DateOnly(2027, 1, 4), new DateOnly(2027, 1, 5) })
        {
            // The expected size and par come from the game's own field maker, so the tool must
            // agree with what a player gets on that day.
            var field = CropSlide.Game.Daily.DailyField.Make(date);
            Assert.Matches($@"{CropSlide.Game.Daily.DailyPresenter.Key(date)} +{field.map.row}x{field.map.col} +floor +\d+ +par +{field.par} proven", output);
        }
        Assert.Contains("2 days, 2 proven", output);
        Assert.Throws<ArgumentException>(() => Run("daily", "--date", "4.1.2027"));
    }

    [Fact]
    public void Generate_writes_the_file_where_asked()
    {
        // Neither the unique folder nor its LvConfig subfolder exists yet, so the command has to
        // create both.
        var path = Path.Combine(Path.GetTempPath(), $"forge-{Guid.NewGuid():N}", "LvConfig", "game_map_config");
        try
        {
            Assert.Equal(0, Run("generate", "--seed", "5", "--normal", "6", "--reward", "2", "--out", path).code);
            var data = DataManager.Decode(File.ReadAllText(path), DataManager.DefaultEncryptionKey)!;
            Assert.Equal((6, 2), (data.data_map_normal.Count, data.data_map_reward.Count));
            // The same seed and counts generated here must give the identical text, which shows
            // that the options reached the generator.
            Assert.Equal(File.ReadAllText(path), Encode(new LevelGenerator(5).Generate(6, 2)));
            Assert.Throws<ArgumentException>(() => Run("generate", "--seed", "-1", "--out", path));
            Assert.Throws<ArgumentException>(() => Run("generate", "--normal", "0", "--out", path));
            Assert.Throws<ArgumentException>(() => Run("generate", "--out"));
            Assert.Throws<ArgumentException>(() => Run("generate", "--key", "short", "--out", path));
        }
        finally
        {
            // Two steps up from the file is the unique folder, so LvConfig goes with it.
            Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, recursive: true);
        }
    }

    /// <summary>
    /// Exceptions from Program.Run pass through to the caller; the Assert.Throws checks on bad
    /// arguments rely on that.
    /// </summary>
    private static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The floor is given row by row and needs rows * cols entries. Top and bottom layers stay all
    /// zero, and the start is left at its default cell.
    /// </summary>
    private static Data_Map Map(int rows, int cols, params int[] floor) => new()
    {
        row = rows,
        col = cols,
        mapData = floor,
        mapType_Top = new int[floor.Length],
        mapType_Bottom = new int[floor.Length],
    };
}
