using System.Text.Json;
using CropSlide.Economy.Config;
using CropSlide.Engine.Content;
using CropSlide.Engine.UI;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Runtime.Language;

namespace CropSlide.Startup;

/// <summary>
/// Reads, before anything else of the game runs or is saved, each file the game can't start without, with the
/// readers the game itself uses: the level file, the numerical configuration, the main scene, the reward screen's
/// design and the bundled font. The first that fails stops the game on <see cref="DamagedAsset"/>.
/// </summary>
public static class AssetCheck
{
    /// <summary>Each file (as the game names it) and its check: null when sound, else what is wrong.</summary>
    public static IReadOnlyList<(string file, Func<string?> check)> Files { get; } =
    [
        (DataManager.data_filePath, CheckLevels),
        ("jsonmeta/" + CoreDataPresenter.DefaultConfigName + ".json", CheckConfig),
        (GameScene.DescriptionPath + ".json", CheckScene),
        ("ui/" + CropSlide.Game.Reward.RewardDialog.PackageName + ".json", CheckRewardDesign),
        (LanguageFont.AssetPath(LanguageFont.BundledFont), CheckFont),
    ];

    /// <summary>Checks every file; false after reporting the first damaged one.</summary>
    public static bool Run()
    {
        foreach (var (file, check) in Files)
        {
            string? fault;
            try
            {
                fault = check();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
            {
                fault = e.Message;
            }
            if (fault == null) continue;
            DamagedAsset.Report(file, fault);
            return false;
        }
        return true;
    }

    private static string? CheckLevels()
    {
        // The scene's own reader: a run (or a test) that reads its levels elsewhere is checked on those.
        var text = DataManager.textLoader == Resources.LoadText
            ? Resources.Find(DataManager.data_filePath) == null ? null : Resources.LoadText(DataManager.data_filePath)
            : DataManager.textLoader(DataManager.data_filePath);
        if (string.IsNullOrEmpty(text)) return "missing or empty";
        var data = DataManager.Decode(text, DataManager.data_encryption_key);
        if (data == null) return "can't be decrypted or read";
        data = DataManager.Sanitize(data);
        if (data.data_map_normal.Count == 0 || data.data_map_reward.Count == 0) return "holds no playable normal or reward levels";
        // The scene's reader takes these instead of reading the file a second time.
        DataManager.preloaded = data;
        return null;
    }

    private static string? CheckConfig()
    {
        var path = "jsonmeta/" + CoreDataPresenter.DefaultConfigName;
        var text = Resources.Find(path) == null ? null : Resources.LoadText(path);
        if (string.IsNullOrWhiteSpace(text)) return "missing or empty";
        var problems = GameCoreConfigCheck.Check(text, CoreDataPresenter.DefaultConfigName);
        return problems.Count == 0 ? null : problems[0];
    }

    private static string? CheckScene()
    {
        var text = Resources.Find(GameScene.DescriptionPath) == null ? null : Resources.LoadText(GameScene.DescriptionPath);
        if (string.IsNullOrWhiteSpace(text)) return "missing or empty";
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("templates", out _)
            ? null
            : "not a scene description";
    }

    private static string? CheckRewardDesign()
    {
        var name = CropSlide.Game.Reward.RewardDialog.PackageName;
        var path = Resources.Find("ui/" + name);
        if (path == null) return "missing";
        var text = Resources.LoadText("ui/" + name);
        if (string.IsNullOrWhiteSpace(text)) return "empty";
        var pkg = UIPackage.Parse(name, text, path, Path.GetDirectoryName(path)!, out var errors);
        if (pkg == null) return errors.Count > 0 ? errors[0] : "can't be read";
        return pkg.GetItem(CropSlide.Game.Reward.RewardDialog.ComponentName) == null ? "has no component " + CropSlide.Game.Reward.RewardDialog.ComponentName : null;
    }

    private static string? CheckFont()
    {
        var path = LanguageFont.AssetPath(LanguageFont.BundledFont);
        var bytes = Resources.Find(path) == null ? null : Resources.LoadBytes(path);
        if (bytes == null) return "missing";
        if (TablesFault(bytes) is { } fault) return fault;
        return LanguageFont.Map(LanguageFont.BundledFont) == null ? "not a TrueType font with a character map" : null;
    }

    /// <summary>Why the font's table directory doesn't fit its file (a cut copy keeps its character map but not its glyphs), or null.</summary>
    public static string? TablesFault(byte[] font)
    {
        if (font.Length < 12) return "too short for a font";
        int U16(int at) => font[at] << 8 | font[at + 1];
        long U32(int at) => (long)U16(at) << 16 | (uint)U16(at + 2);
        var tables = U16(4);
        if (tables == 0 || 12 + 16L * tables > font.Length) return "its table directory is cut";
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(font, rec, 4);
            if (U32(rec + 8) + U32(rec + 12) > font.Length) return $"its table '{tag}' runs past the end of the file";
        }
        return null;
    }
}
