using System.Text.Json;
using CropSlide.Engine.Content;
using CropSlide.Engine.Core;
using CropSlide.Redeem;

namespace CropSlide.Game.Level;

/// <summary>
/// The fewest swipes of every level (its par) and whether that number is proven, as LevelForge computed them
/// beside the level file: {"normal": [[par, proven], …], "reward": [[par, proven], …]} in level order. Read
/// when the level file is read; a table that is missing, damaged or made for another level file is dropped
/// with one warning, and then no level has a par (the game plays on without one). Immutable once loaded.
/// </summary>
public sealed class ParTable
{
    /// <summary>Tag of this table's log lines.</summary>
    public const string LogTag = "CH.ParTable";

    /// <summary>Resource path of the table, without extension.</summary>
    public const string FilePath = "LvConfig/par";

    /// <summary>No level takes more swipes than this; a larger par is a damaged table.</summary>
    public const int MaxPar = 10_000;

    /// <summary>
    /// Reads a text resource by path, null when it is missing; unlike the engine's reader it logs nothing,
    /// since a missing table is worth one warning, not an error. Tests replace it.
    /// </summary>
    public static Func<string, string?> textLoader = ReadQuietly;

    /// <summary>The table of the level file in use; null before the level file is read or when the table was dropped.</summary>
    public static ParTable? Instance { get; private set; }

    private readonly int[] _normal, _reward; // par, negative when not proven

    private ParTable(int[] normal, int[] reward)
    {
        _normal = normal;
        _reward = reward;
    }

    /// <summary>The fewest swipes known to clear the level; null when the table has no such level.</summary>
    public int? Par(LevelKind kind, int lv)
    {
        var list = kind == LevelKind.Normal ? _normal : _reward;
        return lv >= 0 && lv < list.Length ? Math.Abs(list[lv]) : null;
    }

    /// <summary>Whether no shorter way to clear the level exists (false for a level the table doesn't have).</summary>
    public bool IsProven(LevelKind kind, int lv)
    {
        var list = kind == LevelKind.Normal ? _normal : _reward;
        return lv >= 0 && lv < list.Length && list[lv] > 0;
    }

    /// <summary>Levels of that kind in the table.</summary>
    public int Count(LevelKind kind) => kind == LevelKind.Normal ? _normal.Length : _reward.Length;

    /// <summary>Puts the statics back to their defaults (tests).</summary>
    public static void ResetStatics()
    {
        Instance = null;
        textLoader = ReadQuietly;
    }

    /// <summary>
    /// Reads the table for <paramref name="levels"/> (the level file as loaded) into <see cref="Instance"/>; when
    /// the table is missing or damaged, or its level counts differ from the file's, <see cref="Instance"/> is
    /// null and one warning says why. Without levels there is nothing to rate and nothing is logged.
    /// </summary>
    public static ParTable? Load(Data_Json? levels)
    {
        Instance = null;
        if (levels == null) return null;
        string? text;
        try
        {
            text = textLoader(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{LogTag}->Load: {FilePath} can't be read ({e.GetType().Name}); levels have no par");
            return null;
        }
        var table = Parse(text, out var fault);
        if (table != null && (table.Count(LevelKind.Normal) != levels.data_map_normal.Count || table.Count(LevelKind.Reward) != levels.data_map_reward.Count))
        {
            fault = $"is for {table.Count(LevelKind.Normal)} + {table.Count(LevelKind.Reward)} levels, the level file has {levels.data_map_normal.Count} + {levels.data_map_reward.Count}";
            table = null;
        }
        if (table == null) Log.Warning($"{LogTag}->Load: {FilePath} {fault}; levels have no par".ReplaceLineEndings(" "));
        return Instance = table;
    }

    /// <summary>The table in <paramref name="json"/>, or null with the reason in <paramref name="fault"/>.</summary>
    public static ParTable? Parse(string? json, out string? fault)
    {
        fault = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            fault = "is missing or empty";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                fault = "is not an object";
                return null;
            }
            var normal = Rows(doc.RootElement, "normal", ref fault);
            var reward = Rows(doc.RootElement, "reward", ref fault);
            return normal == null || reward == null ? null : new ParTable(normal, reward);
        }
        catch (JsonException e)
        {
            fault = "is not JSON: " + e.Message;
            return null;
        }
    }

    private static int[]? Rows(JsonElement root, string kind, ref string? fault)
    {
        if (fault != null) return null;
        if (!root.TryGetProperty(kind, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            fault = $"has no \"{kind}\" list";
            return null;
        }
        var rows = new int[list.GetArrayLength()];
        var i = 0;
        foreach (var row in list.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() != 2
                || row[0].ValueKind != JsonValueKind.Number || !row[0].TryGetInt32(out var par) || par is < 1 or > MaxPar
                || row[1].ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                fault = $"{kind} level {i}: {row.GetRawText()} is not [par, proven]";
                return null;
            }
            rows[i++] = row[1].GetBoolean() ? par : -par;
        }
        return rows;
    }

    // The engine's reader logs a missing asset as an error; a missing table is only worth the warning.
    private static string? ReadQuietly(string path)
    {
        var file = Resources.Find(path);
        return file == null ? null : File.ReadAllText(file);
    }
}
