/*
 * Checks how the game meets a broken asset: it must name the file, exit with 1 and leave the saved
 * store unchanged. The fixture runs the game once to seed a data folder. Each damage case then
 * copies that folder and the shipped assets into a folder of its own under Root, breaks one file,
 * snapshots the store, runs the game on the copies and compares the store again. A second test
 * runs an undamaged copy of the assets, which shows that the --assets option alone does not cause
 * the failure.
 */
namespace CropSlide.Tests;

/// <summary>
/// One seeded data folder from a good run; each case starts the game on a copy of the assets with one file broken
/// and a copy of that folder.
/// </summary>
public sealed class DamagedAssetFixture : IDisposable
{
    public DamagedAssetFixture()
    {
        Root = Directory.CreateTempSubdirectory("crop-slide-damaged-").FullName;
        Seeded = Path.Combine(Root, "seeded");
        // The run is asserted here because two empty snapshots are equal: without a seeded store,
        // the "saving nothing" comparison would pass while proving nothing.
        var r = AppProcess.Run(["--data-dir", Seeded, "--headless", "--frames", "240", "--seed", "3", "--level", "4"], display: null);
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(Path.Combine(Seeded, "prefs.store")), "the good run left no store");
    }

    public string Root { get; }

    /// <summary>A data folder with a store a good run wrote.</summary>
    public string Seeded { get; }

    public static string ShippedAssets => Path.Combine(Path.GetDirectoryName(AppProcess.AppDll)!, "assets");

    public void Dispose() => Directory.Delete(Root, recursive: true);

    public static void CopyTree(string from, string to)
    {
        // Folders are created before files because File.Copy does not create missing parents. It
        // also refuses to overwrite, so a file that already exists in the target makes the copy
        // throw.
        Directory.CreateDirectory(to);
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}

public sealed class DamagedAssetTests : IClassFixture<DamagedAssetFixture>
{
    private readonly DamagedAssetFixture _f;

    public DamagedAssetTests(DamagedAssetFixture f) => _f = f;

    [Theory]
    [InlineData("LvConfig/game_map_config", "garbage")]
    [InlineData("LvConfig/game_map_config", "missing")]
    [InlineData("LvConfig/game_map_config", "half")]
    [InlineData("jsonmeta/game_core_config.json", "garbage")]
    [InlineData("jsonmeta/game_core_config.json", "object")]
    [InlineData("jsonmeta/game_core_config.json", "missing")]
    [InlineData("scenes/MainScene.json", "garbage")]
    [InlineData("scenes/MainScene.json", "missing")]
    [InlineData("ui/Reward.json", "garbage")]
    [InlineData("ui/Reward.json", "missing")]
    [InlineData("ui/Reward.json", "object")]
    [InlineData("fonts/DejaVuSans.ttf", "missing")]
    [InlineData("fonts/DejaVuSans.ttf", "half")]
    public void A_damaged_file_is_named_and_the_game_quits_with_one_saving_nothing(string file, string damage)
    {
        // Cases share Root, so file and damage together make the folder name: "ui/Reward.json"
        // with "half" gives "ui_Reward.json-half", a single level because the slash is replaced.
        var caseDir = Path.Combine(_f.Root, file.Replace('/', '_') + "-" + damage);
        var assets = Path.Combine(caseDir, "assets");
        var data = Path.Combine(caseDir, "data");
        DamagedAssetFixture.CopyTree(DamagedAssetFixture.ShippedAssets, assets);
        DamagedAssetFixture.CopyTree(_f.Seeded, data);
        // The log of the good run goes, so that the log check at the end can only match what this
        // run wrote.
        File.Delete(Path.Combine(data, "crop-slide.log"));
        Damage(Path.Combine(assets, file), damage);
        var before = Snapshot(data);

        var r = AppProcess.Run(["--data-dir", data, "--assets", assets, "--headless", "--frames", "240", "--autoplay"], display: null, timeoutMs: 30_000);

        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains("the game file " + file + " is damaged or missing", line);
        // Stack trace lines in .NET start with "   at ", so a printed exception trace fails the
        // test even when the exit code is right.
        Assert.DoesNotContain("   at ", r.Stderr);
        // Nothing of the game got as far as a second error: one screen, one file.
        Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("[error]", StringComparison.Ordinal));
        // The player's records are byte for byte what the good run left.
        Assert.Equal(before, Snapshot(data));
        Assert.Contains("quit on a damaged game file", File.ReadAllText(Path.Combine(data, "crop-slide.log")));
    }

    [Fact]
    public void The_shipped_assets_through_the_assets_option_start_and_save_as_usual()
    {
        // This data folder is not seeded, so the prefs.store checked below must come from this
        // run.
        var data = Path.Combine(_f.Root, "good-copy");
        var assets = Path.Combine(_f.Root, "good-assets");
        DamagedAssetFixture.CopyTree(DamagedAssetFixture.ShippedAssets, assets);
        var r = AppProcess.Run(["--data-dir", data, "--assets", assets, "--headless", "--frames", "120"], display: null);
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("damaged", r.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "prefs.store")));
    }

    private static void Damage(string path, string damage)
    {
        switch (damage)
        {
            case "missing":
                File.Delete(path);
                break;
            case "garbage":
                File.WriteAllText(path, "garbage{");
                break;
            case "object":
                // Still valid JSON, but with no members, so it gets past a parser that "garbage{"
                // would stop.
                File.WriteAllText(path, "{}");
                break;
            case "half":
                var bytes = File.ReadAllBytes(path);
                // Integer division rounds down: a file of 5 bytes keeps its first 2.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            default:
                // A misspelt damage name throws here; otherwise the game would run on intact
                // assets.
                throw new ArgumentException(damage);
        }
    }

    /// <summary>The store and its backup, by name, as bytes in Base64 (equality of the whole map).</summary>
    private static Dictionary<string, string> Snapshot(string dir) =>
        Directory.GetFiles(dir)
            .Where(f => Path.GetFileName(f).StartsWith("prefs.store", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));
}
