namespace CropSlide.Game.Level;

/// <summary>The verdict on one level: its size, floor cells, the solution found, and every fault.</summary>
public sealed class LevelReport
{
    /// <summary>True for a normal level, false for a reward level.</summary>
    public bool bNormal;

    /// <summary>Index in its list.</summary>
    public int index;

    public int row, col;

    /// <summary>Number of floor cells (code 1).</summary>
    public int floor;

    /// <summary>The solution found, or null.</summary>
    public Swipe[]? solution;

    /// <summary>Every fault found; empty when the level is sound and solved.</summary>
    public List<string> faults = new();

    public bool Ok => faults.Count == 0;

    /// <summary>"normal 12" or "reward 3".</summary>
    public string Name => $"{(bNormal ? "normal" : "reward")} {index}";
}

/// <summary>Checks every level of a parsed level file: codes, shape, uniqueness, and a complete solution replayed.</summary>
public static class LevelVerifier
{
    /// <summary>One report per level, normal levels first, each list in order; an empty file yields a single failing report.</summary>
    public static List<LevelReport> VerifyAll(Data_Json data, int budget = LevelSolver.DefaultBudget)
    {
        var reports = new List<LevelReport>();
        foreach (var bNormal in new[] { true, false })
        {
            var list = (bNormal ? data.data_map_normal : data.data_map_reward) ?? new List<Data_Map>();
            var layouts = new Dictionary<string, int>();
            for (var i = 0; i < list.Count; i++)
            {
                var report = Verify(list[i], bNormal, i, budget);
                if (report.row > 0 && report.faults.Count == 0)
                {
                    var key = Layout(list[i]);
                    if (layouts.TryGetValue(key, out var first)) report.faults.Add($"same field as level {first}");
                    else layouts[key] = i;
                }
                reports.Add(report);
            }
            if (list.Count == 0)
                reports.Add(new LevelReport { bNormal = bNormal, index = -1, faults = { $"no {(bNormal ? "normal" : "reward")} levels" } });
        }
        return reports;
    }

    /// <summary>The verdict on one level: <see cref="LevelCheck.CodeFaults"/>, its number, and a solution that replays to a clear field.</summary>
    public static LevelReport Verify(Data_Map? map, bool bNormal, int index, int budget = LevelSolver.DefaultBudget)
    {
        var report = new LevelReport { bNormal = bNormal, index = index };
        report.faults.AddRange(LevelCheck.CodeFaults(map, bNormal));
        if (map == null || LevelCheck.BuildFault(map) != null) return report;
        report.row = map.row;
        report.col = map.col;
        for (var i = 0; i < map.row * map.col; i++)
            if (map.mapData[i] == LevelCodes.Floor) report.floor++;
        if (map.lv != index) report.faults.Add($"lv is {map.lv}, {index} expected");
        var solution = LevelSolver.Solve(map, budget);
        if (solution == null)
        {
            report.faults.Add("no complete solution found");
            return report;
        }
        var left = LevelSolver.Replay(map, solution);
        if (left != 0) report.faults.Add($"solution leaves {left} cell(s)");
        else report.solution = solution;
        return report;
    }

    private static string Layout(Data_Map map)
    {
        var chars = new char[map.row * map.col];
        for (var i = 0; i < chars.Length; i++) chars[i] = map.mapData[i] == 0 ? '.' : '#';
        return $"{map.row}x{map.col}:{new string(chars)}";
    }
}
