namespace CropSlide.Game.Level;

/// <summary>Checks of one level: whether the game can build it at all, and whether it uses only our codes.</summary>
public static class LevelCheck
{
    /// <summary>Largest grid the game accepts; guards row × col against overflow and absurd files.</summary>
    public const int MaxCells = 64 * 64;

    /// <summary>
    /// Null when the level can be built: a positive grid of at most <see cref="MaxCells"/> cells, the three
    /// layers at least row × col long, and the start cell inside the grid on a floor cell. Otherwise the fault.
    /// </summary>
    public static string? BuildFault(Data_Map? map)
    {
        if (map == null) return "no level record";
        if (map.row <= 0 || map.col <= 0) return $"grid {map.row}x{map.col} is empty";
        if ((long)map.row * map.col > MaxCells) return $"grid {map.row}x{map.col} is larger than {MaxCells} cells";
        var cells = map.row * map.col;
        if (map.mapData == null || map.mapData.Length < cells)
            return $"mapData has {map.mapData?.Length ?? 0} entries, {cells} expected";
        if (map.mapType_Top == null || map.mapType_Top.Length < cells)
            return $"mapType_Top has {map.mapType_Top?.Length ?? 0} entries, {cells} expected";
        if (map.mapType_Bottom == null || map.mapType_Bottom.Length < cells)
            return $"mapType_Bottom has {map.mapType_Bottom?.Length ?? 0} entries, {cells} expected";
        if (map.mapStartRow < 0 || map.mapStartRow >= map.row || map.mapStartCol < 0 || map.mapStartCol >= map.col)
            return $"start cell ({map.mapStartRow}, {map.mapStartCol}) lies outside the grid";
        if (map.mapData[map.mapStartRow * map.col + map.mapStartCol] != LevelCodes.Floor)
            return $"start cell ({map.mapStartRow}, {map.mapStartCol}) is not floor";
        return null;
    }

    /// <summary>
    /// Every fault of a level against the codes our level file uses: the build faults, arrays of exactly
    /// row × col entries, floor codes 0/1, a cover or prop on every floor cell (only covers in a reward
    /// level), a wall block or nothing on every other cell, known floor tiles, at least two floor cells.
    /// An empty list means the level is sound (solvability is the solver's question).
    /// </summary>
    public static List<string> CodeFaults(Data_Map? map, bool bNormal)
    {
        var faults = new List<string>();
        var build = BuildFault(map);
        if (build != null)
        {
            faults.Add(build);
            return faults;
        }
        var cells = map!.row * map.col;
        if (map.mapData.Length != cells || map.mapType_Top.Length != cells || map.mapType_Bottom.Length != cells)
            faults.Add($"layers have {map.mapData.Length}/{map.mapType_Top.Length}/{map.mapType_Bottom.Length} entries, {cells} expected");
        var floor = 0;
        for (var i = 0; i < cells; i++)
        {
            int r = i / map.col, c = i % map.col;
            int f = map.mapData[i], top = map.mapType_Top[i], bottom = map.mapType_Bottom[i];
            if (f == LevelCodes.Floor)
            {
                floor++;
                var topOk = bNormal ? LevelCodes.IsCover(top) || LevelCodes.IsProp(top) : LevelCodes.IsCover(top);
                if (!topOk) faults.Add($"floor cell ({r}, {c}) has top code {top}");
                if (!LevelCodes.IsFloorTile(bottom)) faults.Add($"floor cell ({r}, {c}) has bottom code {bottom}");
            }
            else if (f == LevelCodes.NoFloor)
            {
                if (top != LevelCodes.TopEmpty && !LevelCodes.IsWallBlock(top))
                    faults.Add($"wall cell ({r}, {c}) has top code {top}");
                if (bottom != LevelCodes.BottomEmpty) faults.Add($"wall cell ({r}, {c}) has bottom code {bottom}");
            }
            else
            {
                faults.Add($"cell ({r}, {c}) has floor code {f}");
            }
        }
        if (floor < 2) faults.Add($"only {floor} floor cell(s): a level needs a move to be cleared");
        return faults;
    }
}
