using CropSlide.Engine;
using CropSlide.Levels;
using CropSlide.Runtime;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.Levels;

[Collection("World")]
public sealed class DataManagerTests : IDisposable
{
    private readonly List<(LogLevel level, string text)> _lines = new();
    private readonly Action<LogLevel, string> _sink;

    public DataManagerTests()
    {
        GameWorld.ResetForTests();
        DataManager.ResetStatics();
        Log.ConsoleEnabled = false;
        _sink = (level, text) => _lines.Add((level, text));
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Log.ConsoleEnabled = true;
        DataManager.ResetStatics();
        GameWorld.ResetForTests();
    }

    private static string Encode(Data_Json data) => DataManager.Encode(data, DataManager.DefaultEncryptionKey);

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
        Assert.Equal("", DataManager.Decrypt(Cipher, "short key"));
    }

    [Fact]
    public void Created_reader_loads_the_file_and_serves_levels_clamped_by_kind()
    {
        var text = Encode(FiveAndOne());
        string? asked = null;
        DataManager.textLoader = path => (asked = path) == DataManager.data_filePath ? text : null;

        var reader = new SceneObject("DataManager").AddComponent<DataManager>();

        Assert.Same(reader, DataManager.Instance);
        Assert.Equal("LvConfig/game_map_config", asked);
        Assert.Equal(5, reader.GetMapDataCount(true));
        Assert.Equal(1, reader.GetMapDataCount(false));
        Assert.Equal(4, reader.GetMap(true, 7)!.lv);
        Assert.Equal(0, reader.GetMap(true, -1)!.lv);
        Assert.Same(reader.GetMap(false, -3), reader.GetMap(false, 0));
        Assert.DoesNotContain(_lines, l => l.level != LogLevel.Info);

        SceneObject.Destroy(reader.gameObject);
        Assert.Null(DataManager.Instance);
    }

    [Fact]
    public void Default_loader_finds_the_shipped_file_among_the_packaged_assets()
    {
        var before = Application.assetsPath;
        try
        {
            Application.assetsPath = Path.Combine(RepoRoot(), "assets");
            var reader = new SceneObject().AddComponent<DataManager>();
            Assert.True(reader.GetMapDataCount(true) >= 300);
            Assert.True(reader.GetMapDataCount(false) >= 30);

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
        DataManager.textLoader = _ => Encode(File(new[] { Draw("S#") }, Array.Empty<Data_Map>()));
        var reader = new SceneObject().AddComponent<DataManager>();

        Assert.Equal(0, reader.GetMapDataCount(false));
        Assert.Null(reader.GetMap(false, 0));
        Assert.Contains(_lines, l => l.level == LogLevel.Error && l.text.Contains("no reward levels"));
    }

    public static TheoryData<string?, string?, string> BadFiles => new()
    {
        { null, "Load():错误日志：读取文档错误.", "read: the file is missing" },
        { "", "Load():错误日志：读取文档错误.", "read: the file is empty" },
        { "this is not base64!", "Load():日志：Json解密失败.", "decrypt: " },
        { "Rsiazg45hZId8sYlXgc7En2gQOcYr2/f7yLKKa49v7E=", "Load():日志：Json解密失败.", "decrypt: " },   // another key: bad padding
        { "s1PILRzIS97SquzNgvkaxFTy", "Load():日志：Json解密失败.", "decrypt: " },                       // truncated block
        { "bOfsZmB0oR1ITcvwcVTIUw==", null, "parse: JsonException: " },                                 // decrypts, but not JSON
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Unreadable_file_logs_its_lines_and_leaves_no_data(string? text, string? line, string step)
    {
        Util.IsLog = true;
        DataManager.textLoader = _ => text;

        var reader = new SceneObject().AddComponent<DataManager>();

        Assert.Null(reader.data_json);
        Assert.Equal(0, reader.GetMapDataCount(true));
        var expected = new List<(LogLevel, string)>();
        if (line == null || line.Contains("Json"))
            expected.Add((LogLevel.Info, "CH.DataManager->Load():日志：读取文档成功. LvConfig/game_map_config"));
        if (line != null) expected.Add((LogLevel.Info, "CH.DataManager->" + line));
        expected.Add((LogLevel.Warning, "CH.DataManager  配置获取出错，请查询路径！"));
        Assert.Equal(expected, _lines.Where(l => l.text.StartsWith("CH.DataManager", StringComparison.Ordinal)).ToList());
        // Beside the system's own lines, one in English naming the file and the step that failed.
        var english = Assert.Single(_lines, l => l.level == LogLevel.Error);
        Assert.StartsWith($"level file {DataManager.data_filePath} can't be loaded ({step}", english.text);
    }

    [Fact]
    public void Diagnostic_lines_stay_quiet_while_logging_is_off()
    {
        DataManager.textLoader = _ => "not base64";
        var reader = new SceneObject().AddComponent<DataManager>();
        Assert.Null(reader.data_json);
        // Only the failure itself is said.
        var line = Assert.Single(_lines);
        Assert.Equal(LogLevel.Error, line.level);
        Assert.Contains("can't be loaded (decrypt: ", line.text);
    }

    [Fact]
    public void Levels_that_cannot_be_built_are_reported_with_kind_and_index_and_dropped()
    {
        var shortArrays = Draw("S##");
        shortArrays.mapType_Top = new[] { 200, 200 };
        var startOnWall = Draw("S.#");
        startOnWall.mapStartCol = 1;
        var nullLayer = Draw("S#");
        nullLayer.mapData = null!;
        var data = File(new[] { Draw("S#"), shortArrays, Draw("#S"), nullLayer }, new[] { startOnWall, Draw("S##") });
        DataManager.textLoader = _ => Encode(data);

        var reader = new SceneObject().AddComponent<DataManager>();

        Assert.Equal(new[] { 0, 2 }, reader.data_json!.data_map_normal.Select(m => m.lv));
        Assert.Equal(new[] { 1 }, reader.data_json.data_map_reward.Select(m => m.lv));
        var errors = _lines.Where(l => l.level == LogLevel.Error).Select(l => l.text).ToList();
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
        var json = "{\"data_map_normal\":null}";
        DataManager.textLoader = _ => LevelCipher.Encrypt(json, DataManager.DefaultEncryptionKey);
        var reader = new SceneObject().AddComponent<DataManager>();
        Assert.NotNull(reader.data_json);
        Assert.Equal(0, reader.GetMapDataCount(true));
        Assert.Equal(0, reader.GetMapDataCount(false));
    }

    [Fact]
    public void Encode_is_deterministic_and_reads_back_field_for_field()
    {
        var data = FiveAndOne();
        var text = Encode(data);
        Assert.Equal(text, Encode(FiveAndOne()));
        var back = DataManager.Decode(text, DataManager.DefaultEncryptionKey)!;
        var map = back.data_map_normal[2];
        var original = data.data_map_normal[2];
        Assert.Equal((original.lv, original.row, original.col, original.mapStartRow, original.mapStartCol),
            (map.lv, map.row, map.col, map.mapStartRow, map.mapStartCol));
        Assert.Equal(original.mapData, map.mapData);
        Assert.Equal(original.mapType_Top, map.mapType_Top);
        Assert.Equal(original.mapType_Bottom, map.mapType_Bottom);
        Assert.Contains("\"mapType_Bottom\"", DataManager.Decrypt(text, DataManager.DefaultEncryptionKey));
    }
}
