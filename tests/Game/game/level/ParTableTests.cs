/*
 * Loads par tables beside a small level file and checks what ParTable then serves. A good table
 * gives a par and a proven flag per level kind and index; one that can't be used leaves
 * ParTable.Instance null and logs a single warning, while the levels stay playable. Level text and
 * table text come in through the static textLoader hooks of DataManager and ParTable, which must
 * be set before the load starts. The statics are reset around each test, and LogCapture holds the
 * log lines that the tests count.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Game.Level;
using CropSlide.Redeem;
using CropSlide.Tests.GamePlay;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.Levels;

[Collection("World")]
public sealed class ParTableTests : IDisposable
{
    private readonly LogCapture _log;

    public ParTableTests()
    {
        TestHost.ResetWorld();
        DataManager.ResetStatics();
        Log.ConsoleEnabled = false;
        // Started after the resets, so that the lines counted are those of the test itself.
        _log = new LogCapture();
    }

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        DataManager.ResetStatics();
        TestHost.ResetWorld();
        _log.Dispose();
    }

    // Three normal levels and one reward level.
    private static Data_Json ThreeAndOne() => File(
        new[] { Draw("S#"), Draw("S##"), Draw("#.", "S#") },
        new[] { Draw("S#") });

    /// <summary>
    /// One [par, proven] pair per level, in the order of ThreeAndOne. The third level starts in the
    /// corner of an L and needs 3 swipes, such as Up, Down, Right. Its flag is false so that a
    /// reader which ignored the flag would be noticed.
    /// </summary>
    private const string Good = """{"normal": [[1, true], [1, true], [3, false]], "reward": [[1, true]]}""";

    /// <summary>
    /// Filtered by the table's tag, so warnings from other code don't disturb the count.
    /// </summary>
    private IReadOnlyList<string> ParWarnings() =>
        _log.Warnings.Where(w => w.StartsWith(ParTable.LogTag, StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_reader_loads_the_table_with_its_level_file_and_serves_par_by_kind_and_index()
    {
        var levels = DataManager.Encode(ThreeAndOne(), DataManager.DefaultEncryptionKey);
        DataManager.textLoader = path => path == DataManager.data_filePath ? levels : null;
        string? asked = null;
        // Keeps the path that was asked for, to show that the table was requested under
        // ParTable.FilePath.
        ParTable.textLoader = path => (asked = path) == ParTable.FilePath ? Good : null;

        // Adding the component is enough to load both: the test makes no call to ParTable.Load
        // itself.
        new SceneObject("DataManager").AddComponent<DataManager>();

        Assert.Equal(ParTable.FilePath, asked);
        var table = ParTable.Instance;
        Assert.NotNull(table);
        Assert.Equal((3, 1), (table.Count(LevelKind.Normal), table.Count(LevelKind.Reward)));
        // Index 3 is just past the three normal levels and -1 before them; both give null instead
        // of throwing.
        Assert.Equal(new int?[] { 1, 1, 3, null, null }, new[] { 0, 1, 2, 3, -1 }.Select(i => table.Par(LevelKind.Normal, i)).ToArray());
        Assert.Equal(new[] { true, true, false, false }, Enumerable.Range(0, 4).Select(i => table.IsProven(LevelKind.Normal, i)).ToArray());
        Assert.Equal((1, true, (int?)null, false), (table.Par(LevelKind.Reward, 0), table.IsProven(LevelKind.Reward, 0), table.Par(LevelKind.Reward, 1), table.IsProven(LevelKind.Reward, -1)));
        Assert.DoesNotContain(_log.Lines, l => l.level != LogLevel.Info);
    }

    // A table the game can't use, and what its one warning says.
    public static TheoryData<string?, string> BadTables => new()
    {
        { null, "is missing or empty" },
        { "  ", "is missing or empty" },
        { "{\"normal\": [[1, true]", "is not JSON" },
        { "[[1, true]]", "is not an object" },
        { "{\"normal\": [[1, true], [1, true], [3, false]]}", "has no \"reward\" list" },
        { "{\"normal\": {}, \"reward\": [[1, true]]}", "has no \"normal\" list" },
        { "{\"normal\": [[1, true], [1], [3, false]], \"reward\": [[1, true]]}", "normal level 1: [1] is not [par, proven]" },
        { "{\"normal\": [[1, true], [1, true], [0, false]], \"reward\": [[1, true]]}", "normal level 2: [0, false] is not [par, proven]" },
        { "{\"normal\": [[1, true], [-4, true], [3, false]], \"reward\": [[1, true]]}", "normal level 1: [-4, true] is not [par, proven]" },
        { "{\"normal\": [[1, true], [1, true], [99999, true]], \"reward\": [[1, true]]}", "normal level 2: [99999, true] is not [par, proven]" },
        { "{\"normal\": [[1, true], [1.5, true], [3, false]], \"reward\": [[1, true]]}", "normal level 1: [1.5, true] is not [par, proven]" },
        { "{\"normal\": [[1, true], [1, true], [3, false]], \"reward\": [[\"1\", true]]}", "reward level 0: [\"1\", true] is not [par, proven]" },
        { "{\"normal\": [[1, true], [1, true], [3, false]], \"reward\": [[1, \"yes\"]]}", "reward level 0: [1, \"yes\"] is not [par, proven]" },
        { "{\"normal\": [[1, true], [1, true]], \"reward\": [[1, true]]}", "is for 2 + 1 levels, the level file has 3 + 1" },
        { "{\"normal\": [[1, true], [1, true], [3, false]], \"reward\": []}", "is for 3 + 0 levels, the level file has 3 + 1" },
    };

    /// <summary>
    /// Each case spoils one thing in an otherwise fitting table: the text, a list, a pair or the
    /// number of levels. A par must be a whole number from 1 up to a limit that lies below 99999.
    /// Level numbers in the reasons count from 0, so "normal level 1" is the second pair. A single
    /// bad pair or a wrong count rejects the whole table, not just that level.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_missing_damaged_or_foreign_table_leaves_every_level_without_par_after_one_warning(string? text, string reason)
    {
        var levels = DataManager.Encode(ThreeAndOne(), DataManager.DefaultEncryptionKey);
        DataManager.textLoader = path => path == DataManager.data_filePath ? levels : null;
        ParTable.textLoader = _ => text;

        var reader = new SceneObject("DataManager").AddComponent<DataManager>();

        Assert.Null(ParTable.Instance);
        Assert.Equal(3, reader.GetMapDataCount(true)); // the levels are there to play
        var warning = Assert.Single(ParWarnings());
        Assert.StartsWith($"{ParTable.LogTag}->Load: {ParTable.FilePath} {reason}", warning);
        // Counts all lines above Info whatever their tag, so an error logged beside the warning
        // fails as well.
        Assert.Single(_log.Lines, l => l.level != LogLevel.Info);
    }

    [Fact]
    public void A_table_that_cant_be_read_is_one_warning_and_a_table_left_from_before_is_dropped()
    {
        ParTable.textLoader = _ => Good;
        // Loads a good table first, so that the failing load below has an Instance to clear. Were
        // it kept, pars of an earlier table would be served for other levels.
        Assert.NotNull(ParTable.Load(ThreeAndOne()));
        ParTable.textLoader = _ => throw new UnauthorizedAccessException("denied");

        Assert.Null(ParTable.Load(ThreeAndOne()));

        Assert.Null(ParTable.Instance);
        Assert.Contains("can't be read (UnauthorizedAccessException)", Assert.Single(ParWarnings()));
    }

    [Fact]
    public void Without_levels_there_is_no_table_and_nothing_said_about_it()
    {
        ParTable.textLoader = _ => Good;
        // Null levels end the load before the table is judged: even a good table gives neither an
        // instance nor a warning.
        Assert.Null(ParTable.Load(null));
        Assert.Null(ParTable.Instance);
        Assert.Empty(ParWarnings());
    }

    [Fact]
    public void The_default_reader_finds_the_shipped_table_and_a_missing_one_is_a_warning_not_an_error()
    {
        var before = Application.assetsPath;
        try
        {
            // No textLoader is set in this test, so the default readers look on disk under this
            // path.
            Application.assetsPath = Path.Combine(RepoRoot(), "assets");
            var levels = DataManager.LoadLevels()!;
            Assert.NotNull(ParTable.Load(levels));

            // The levels are already in memory, so from here on only the table is missing.
            Application.assetsPath = Path.Combine(RepoRoot(), "no-such-folder");
            Assert.Null(ParTable.Load(levels));
            Assert.Contains("is missing or empty", Assert.Single(ParWarnings()));
            Assert.Empty(_log.Errors);
        }
        finally
        {
            // The path is static and would otherwise point later tests at a folder that doesn't
            // exist.
            Application.assetsPath = before;
        }
    }

    [Fact]
    public void A_level_is_played_to_its_clear_with_a_damaged_table()
    {
        // The loader is set through beforeScene so that the damaged text is in place when the
        // rig's scene comes up. The JSON breaks off inside the first list.
        using var rig = new BoardRig(new[] { Draw("S##") }, new[] { Draw("S#") }, beforeScene: () => ParTable.textLoader = _ => "{\"normal\": [[");
        Assert.Null(ParTable.Instance);
        rig.Tap();
        // One slide to the right covers the whole of S##, so this swipe must clear the level.
        rig.Swipe(Swipe.Right);
        rig.Host.RunUntil(() => rig.Gm.bFill, 240); // cleared
        Assert.Single(rig.Host.Log.Warnings, w => w.StartsWith(ParTable.LogTag, StringComparison.Ordinal));
    }
}
