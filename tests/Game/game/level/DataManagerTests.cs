/*
 * Feeds level files to DataManager through its static textLoader and checks the levels it keeps
 * and the lines it logs. Adding the component to a scene object runs the load at once, so the
 * loader, Util.IsLog and the expected errors must be set before AddComponent, and the results can
 * be read right after it. Encode and FiveAndOne make valid input, and BadFiles lists the broken
 * kinds. Loader, instance and log settings are static, so the constructor and Dispose reset them
 * around each test.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Game.Level;
using CropSlide.Runtime.Utils;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.Levels;

[Collection("World")]
public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// Holds the lines logged since the constructor ended. Tests that count lines depend on nothing
    /// else having logged in between.
    /// </summary>
    private readonly LogCapture _log;

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one. The capture comes
    /// last, which keeps lines logged by the resets out of the counts.
    /// </summary>
    public DataManagerTests()
    {
        TestHost.ResetWorld();
        DataManager.ResetStatics();
        Log.ConsoleEnabled = false;
        _log = new LogCapture();
    }

    /// <summary>
    /// Drops the loader a test has put in, so that it can't serve its text to a later test, and
    /// turns console logging back on.
    /// </summary>
    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        DataManager.ResetStatics();
        TestHost.ResetWorld();
        _log.Dispose();
    }

    private static string Encode(Data_Json data) => DataManager.Encode(data, DataManager.DefaultEncryptionKey);

    /// <summary>
    /// Each normal level is one column wider than the one before, from two to six, so a mix-up of
    /// levels shows in their sizes.
    /// </summary>
    private static Data_Json FiveAndOne() => File(
        Enumerable.Range(0, 5).Select(i => Draw(new string('#', i + 1) + "S")),
        new[] { Draw("S#") });

    [Fact]
    public void Decrypt_reads_text_made_by_a_standard_aes_256_ecb_tool()
    {
        // Made with: openssl enc -aes-256-ecb -K <hex of the default key> -base64
        const string Cipher = "s1PILRzIS97SquzNgvkaxFTyspd5QqKwKp0G1R81Jd5DnEff12LrMVLmmbWyE8Ht";
        Assert.Equal("{\"data_map_normal\":[],\"data_map_reward\":[]}", DataManager.Decrypt(Cipher, "52841963074185296307418529630741"));
        Assert.Equal("", DataManager.Decrypt(Cipher, "00000000000000000000000000000000"));
        // A key of the wrong length gives an empty string and no exception: this one has nine
        // characters, and AES-256 needs 32 bytes.
        Assert.Equal("", DataManager.Decrypt(Cipher, "short key"));
    }

    [Fact]
    public void Created_reader_loads_the_file_and_serves_levels_clamped_by_kind()
    {
        var text = Encode(FiveAndOne());
        string? asked = null;
        // Notes the path it is asked for and answers only the level file's path, so a wrong path
        // would leave the reader without data.
        DataManager.textLoader = path => (asked = path) == DataManager.data_filePath ? text : null;
        // One entry for each level in the file: five normal, one reward.
        ParTable.textLoader = _ => "{\"normal\": [[1, true], [2, true], [3, true], [4, true], [5, true]], \"reward\": [[1, true]]}";

        var reader = new SceneObject("DataManager").AddComponent<DataManager>();

        Assert.Same(reader, DataManager.Instance);
        Assert.Equal("LvConfig/game_map_config", asked);
        Assert.Equal(5, reader.GetMapDataCount(true));
        Assert.Equal(1, reader.GetMapDataCount(false));
        // An index outside the list is moved to the nearest end: 7 among five levels gives 4, and
        // -1 gives 0. The two kinds are clamped separately, so with a single reward level any
        // index gives that same object.
        Assert.Equal(4, reader.GetMap(true, 7)!.lv);
        Assert.Equal(0, reader.GetMap(true, -1)!.lv);
        Assert.Same(reader.GetMap(false, -3), reader.GetMap(false, 0));
        Assert.DoesNotContain(_log.Lines, l => l.level != LogLevel.Info);

        SceneObject.Destroy(reader.gameObject);
        // The instance is cleared by Destroy itself, with no frame stepped in between.
        Assert.Null(DataManager.Instance);
    }

    [Fact]
    public void Default_loader_finds_the_shipped_file_among_the_packaged_assets()
    {
        _log.ExpectError("game_map_config is missing or empty");
        _log.ExpectError("asset 'LvConfig/game_map_config' not found under");
        // The assets path is static, so the finally block puts it back even when a check fails.
        var before = Application.assetsPath;
        try
        {
            Application.assetsPath = Path.Combine(RepoRoot(), "assets");
            var reader = new SceneObject().AddComponent<DataManager>();
            // Lower bounds and not exact counts, so adding levels to the shipped file doesn't
            // break the test.
            Assert.True(reader.GetMapDataCount(true) >= 300);
            Assert.True(reader.GetMapDataCount(false) >= 30);

            // No loader is set in this test, so the default one runs. It looks the folder up at
            // each load, and the second component therefore finds nothing and keeps no data.
            Application.assetsPath = Path.Combine(RepoRoot(), "no-such-folder");
            Assert.Null(new SceneObject().AddComponent<DataManager>().data_json);
        }
        finally
        {
            Application.assetsPath = before;
        }
    }

    [Fact]
    public void Empty_reward_list_counts_zero_and_gives_no_level()
    {
        _log.ExpectError("no reward levels");
        DataManager.textLoader = _ => Encode(File(new[] { Draw("S#") }, Array.Empty<Data_Map>()));
        var reader = new SceneObject().AddComponent<DataManager>();

        Assert.Equal(0, reader.GetMapDataCount(false));
        // With no level in the list there is no index to clamp to, so the answer is null and not
        // an exception.
        Assert.Null(reader.GetMap(false, 0));
        Assert.Contains(_log.Lines, l => l.level == LogLevel.Error && l.text.Contains("no reward levels"));
    }

    // Text of the file, the debug line it gives while logging is on, and the reason always logged as an error.
    public static TheoryData<string?, string?, string> BadFiles => new()
    {
        { null, "Load():错误日志：读取文档错误.", "is missing or empty" },
        { "", "Load():错误日志：读取文档错误.", "is missing or empty" },
        { "this is not base64!", "Load():日志：Json解密失败.", "can't be decrypted: not Base64" },
        { "Rsiazg45hZId8sYlXgc7En2gQOcYr2/f7yLKKa49v7E=", "Load():日志：Json解密失败.", "can't be decrypted: CryptographicException: " }, // another key: bad padding
        { "s1PILRzIS97SquzNgvkaxFTy", "Load():日志：Json解密失败.", "can't be decrypted: 18 bytes are not whole 16-byte blocks" },   // truncated block
        { "bOfsZmB0oR1ITcvwcVTIUw==", null, "is not a level file: " },                                           // decrypts, but not JSON
    };

    /// <summary>
    /// Ends with a space because the reasons in BadFiles are joined straight on. Those reasons are
    /// only the start of the message, since some continue with text from an exception; the checks
    /// therefore use StartsWith.
    /// </summary>
    private const string ErrorHead = "CH.DataManager->Load: LvConfig/game_map_config ";

    /// <summary>
    /// With logging on, a load writes an information line when text was read, the line for the
    /// failed step if there is one, the reason as an error, and a closing warning. Undecodable
    /// Base64 gives all four, while an empty file lacks the first. The truncated case has 24 Base64
    /// characters, which make 18 bytes: one whole block and two bytes over.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Unreadable_file_logs_its_lines_and_leaves_no_data(string? text, string? line, string reason)
    {
        _log.ExpectError(ErrorHead + reason);
        Util.IsLog = true;
        DataManager.textLoader = _ => text;

        var reader = new SceneObject().AddComponent<DataManager>();

        Assert.Null(reader.data_json);
        Assert.Equal(0, reader.GetMapDataCount(true));
        var lines = _log.Lines.Where(l => l.text.StartsWith("CH.DataManager", StringComparison.Ordinal)).ToList();
        var expected = new List<(LogLevel, string)>();
        // Text was read if the failure came at decryption, whose line contains "Json", or after
        // it, where there is no line. Null and empty text fail before that, so no success line is
        // expected.
        if (line == null || line.Contains("Json"))
            expected.Add((LogLevel.Info, "CH.DataManager->Load():日志：读取文档成功. LvConfig/game_map_config"));
        if (line != null) expected.Add((LogLevel.Info, "CH.DataManager->" + line));
        expected.Add((LogLevel.Warning, "CH.DataManager  配置获取出错，请查询路径！"));
        Assert.Equal(expected, lines.Where(l => l.level != LogLevel.Error).ToList());
        var error = Assert.Single(lines, l => l.level == LogLevel.Error);
        Assert.StartsWith(ErrorHead + reason, error.text);
        Assert.Equal(error, lines[^2]); // the reason, then the summary
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void With_logging_off_the_reason_is_the_one_line(string? text, string? line, string reason)
    {
        _log.ExpectError(ErrorHead + reason);
        // BadFiles has three values in a row, so the parameter must be here though this test has
        // no use for it.
        _ = line;
        DataManager.textLoader = _ => text;
        var reader = new SceneObject().AddComponent<DataManager>();
        Assert.Null(reader.data_json);
        // Counts all captured lines, so the information lines and the closing warning must both be
        // silent while logging is off; the error still comes through.
        var only = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, only.level);
        Assert.StartsWith(ErrorHead + reason, only.text);
        Assert.DoesNotContain('\n', only.text);
        Assert.DoesNotContain("   at ", only.text); // a decode error is no crash: no stack frames
    }

    [Fact]
    public void A_file_that_cannot_be_read_names_the_failure()
    {
        _log.ExpectError("can't be read: IOException: disk gone");
        // The exception must not escape AddComponent: the load turns it into one error line with
        // the exception's type and message.
        DataManager.textLoader = _ => throw new IOException("disk gone");
        var reader = new SceneObject().AddComponent<DataManager>();
        Assert.Null(reader.data_json);
        Assert.Equal((LogLevel.Error, ErrorHead + "can't be read: IOException: disk gone"), Assert.Single(_log.Lines));
    }

    [Fact]
    public void Levels_that_cannot_be_built_are_reported_with_kind_and_index_and_dropped()
    {
        _log.ExpectError("is not built");
        // Each broken level fails in its own way: two top entries for three cells, a start moved
        // onto the wall in column 1, and a missing mapData layer. Good levels stand between and
        // after them, to show that loading goes on past a broken one.
        var shortArrays = Draw("S##");
        shortArrays.mapType_Top = new[] { 200, 200 };
        var startOnWall = Draw("S.#");
        startOnWall.mapStartCol = 1;
        var nullLayer = Draw("S#");
        nullLayer.mapData = null!;
        var data = File(new[] { Draw("S#"), shortArrays, Draw("#S"), nullLayer }, new[] { startOnWall, Draw("S##") });
        DataManager.textLoader = _ => Encode(data);

        var reader = new SceneObject().AddComponent<DataManager>();

        // Levels that remain keep the number of their place in the file: with 1 and 3 dropped, the
        // normal list holds 0 and 2 and is not renumbered.
        Assert.Equal(new[] { 0, 2 }, reader.data_json!.data_map_normal.Select(m => m.lv));
        Assert.Equal(new[] { 1 }, reader.data_json.data_map_reward.Select(m => m.lv));
        var errors = _log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList();
        // Errors come in load order, the normal list first and then the reward list, so they can
        // be checked by position.
        Assert.Equal(3, errors.Count);
        Assert.Contains("normal level 1", errors[0]);
        Assert.Contains("mapType_Top has 2 entries, 3 expected", errors[0]);
        Assert.Contains("normal level 3", errors[1]);
        Assert.Contains("reward level 0", errors[2]);
        Assert.Contains("is not floor", errors[2]);
    }

    [Fact]
    public void Absent_lists_read_as_empty()
    {
        // One list is null and the other is left out altogether; both must count as empty. The
        // text is encrypted directly, because Encode starts from a Data_Json and not from
        // hand-written JSON.
        var json = "{\"data_map_normal\":null}";
        DataManager.textLoader = _ => LevelCipher.Encrypt(json, DataManager.DefaultEncryptionKey);
        var reader = new SceneObject().AddComponent<DataManager>();
        // Not null, unlike after an unreadable file: the load itself succeeded and just has no
        // levels.
        Assert.NotNull(reader.data_json);
        Assert.Equal(0, reader.GetMapDataCount(true));
        Assert.Equal(0, reader.GetMapDataCount(false));
    }

    [Fact]
    public void Encode_is_deterministic_and_reads_back_field_for_field()
    {
        var data = FiveAndOne();
        var text = Encode(data);
        // FiveAndOne builds new objects on each call, so equal text has to come from equal
        // content.
        Assert.Equal(text, Encode(FiveAndOne()));
        var back = DataManager.Decode(text, DataManager.DefaultEncryptionKey)!;
        // Drawn as "###S": level 2, one row, four columns, start at row 0 and column 3. The five
        // numbers all differ, so two swapped fields would be noticed.
        var map = back.data_map_normal[2];
        var original = data.data_map_normal[2];
        Assert.Equal((original.lv, original.row, original.col, original.mapStartRow, original.mapStartCol),
            (map.lv, map.row, map.col, map.mapStartRow, map.mapStartCol));
        Assert.Equal(original.mapData, map.mapData);
        Assert.Equal(original.mapType_Top, map.mapType_Top);
        Assert.Equal(original.mapType_Bottom, map.mapType_Bottom);
        // Looks at the JSON itself, because a name changed on both the writing and the reading
        // side would still pass the comparisons above.
        Assert.Contains("\"mapType_Bottom\"", DataManager.Decrypt(text, DataManager.DefaultEncryptionKey));
    }
}
