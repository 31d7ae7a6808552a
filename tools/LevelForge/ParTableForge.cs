using System.Diagnostics;
using System.Globalization;
using System.Text;
using CropSlide.Game.Level;

namespace CropSlide.LevelForge;

/// <summary>One row of the par table as the tool made it.</summary>
public sealed record ParEntry(string kind, int index, int floor, int hint, ParResult result, TimeSpan time);

/// <summary>
/// Builds the par table of a level file: every level's fewest swipes by <see cref="ParSearch"/>, the levels
/// searched in parallel (largest first, so the long ones don't finish last), and writes it as the game reads it
/// (par.json) together with the swipes of each par (the moves file the tests replay).
/// </summary>
public static class ParTableForge
{
    public const string TableFile = "par.json";

    public static List<ParEntry> Build(Data_Json data, long budget, int threads, Action<ParEntry>? done = null)
    {
        var work = new List<(string kind, int index, Data_Map map)>();
        for (var i = 0; i < data.data_map_normal.Count; i++) work.Add(("normal", i, data.data_map_normal[i]));
        for (var i = 0; i < data.data_map_reward.Count; i++) work.Add(("reward", i, data.data_map_reward[i]));
        var results = new ParEntry[work.Count];
        var order = Enumerable.Range(0, work.Count).OrderByDescending(k => Floor(work[k].map)).ToArray();
        var gate = new object();
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = threads }, k =>
        {
            var (kind, index, map) = work[k];
            var clock = Stopwatch.StartNew();
            var hint = LevelSolver.Solve(map) ?? throw new InvalidOperationException($"{kind} level {index} has no solution");
            var result = ParSearch.Solve(map, budget, hint);
            var entry = new ParEntry(kind, index, Floor(map), hint.Length, result, clock.Elapsed);
            results[k] = entry;
            if (done != null)
                lock (gate) done(entry);
        });
        return results.ToList();
    }

    public static int Floor(Data_Map map) => map.mapData.Count(v => v == LevelCodes.Floor);

    /// <summary>The table in the game's shape: {"normal": [[par, proven], …], "reward": [[par, proven], …]}, one level a line.</summary>
    public static string TableJson(IReadOnlyList<ParEntry> entries)
    {
        var sb = new StringBuilder("{");
        foreach (var kind in new[] { "normal", "reward" })
        {
            if (kind == "reward") sb.Append(',');
            sb.Append("\n\"").Append(kind).Append("\": [");
            var rows = entries.Where(e => e.kind == kind).OrderBy(e => e.index).ToList();
            for (var i = 0; i < rows.Count; i++)
                sb.Append(i == 0 ? "\n" : ",\n").Append('[').Append(rows[i].result.par.ToString(CultureInfo.InvariantCulture))
                    .Append(", ").Append(rows[i].result.proven ? "true" : "false").Append(']');
            sb.Append("\n]");
        }
        return sb.Append("\n}\n").ToString();
    }

    /// <summary>The swipes of each par, one level a line: "normal 12 URDL…".</summary>
    public static string MovesText(IReadOnlyList<ParEntry> entries)
    {
        var sb = new StringBuilder();
        foreach (var e in entries.OrderBy(e => e.kind == "reward").ThenBy(e => e.index))
            sb.Append(e.kind).Append(' ').Append(e.index.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(string.Concat(e.result.moves.Select(LevelSolver.Letter))).Append('\n');
        return sb.ToString();
    }
}
