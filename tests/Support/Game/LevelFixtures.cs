using CropSlide.Game.Level;

namespace CropSlide.Tests.Levels;

/// <summary>Small hand-drawn levels: the first string is the farthest row (the top of the screen), as the player sees it.</summary>
public static class LevelFixtures
{
    /// <summary>'S' start (floor), '#' floor, '.' no floor; floor gets the cover and soil, the rest nothing.</summary>
    public static Data_Map Draw(params string[] topFirst)
    {
        int rows = topFirst.Length, cols = topFirst[0].Length;
        var map = new Data_Map
        {
            row = rows,
            col = cols,
            mapData = new int[rows * cols],
            mapType_Top = new int[rows * cols],
            mapType_Bottom = new int[rows * cols],
        };
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < cols; c++)
        {
            var ch = topFirst[rows - 1 - r][c];
            var i = r * cols + c;
            var floor = ch is '#' or 'S';
            map.mapData[i] = floor ? 1 : 0;
            map.mapType_Top[i] = floor ? LevelCodes.Cover : LevelCodes.TopEmpty;
            map.mapType_Bottom[i] = floor ? LevelCodes.Soil : LevelCodes.BottomEmpty;
            if (ch == 'S') (map.mapStartRow, map.mapStartCol) = (r, c);
        }
        return map;
    }

    /// <summary>A plus from its centre: one swipe runs down each arm, and no stop lies on both bars.</summary>
    public static Data_Map Plus => Draw(
        ".#.",
        "#S#",
        ".#.");

    /// <summary>
    /// Plays <paramref name="plan"/> from the level's start and gives the index of the first swipe that leaves the
    /// board as it was (no character moves), or −1 when every swipe changes it.
    /// </summary>
    public static int FirstStillSwipe(Data_Map map, IReadOnlyList<Swipe> plan) =>
        FirstStillSwipe(new Board(map), new[] { (map.mapStartRow, map.mapStartCol) }, plan);

    /// <summary>As <see cref="FirstStillSwipe(Data_Map, IReadOnlyList{Swipe})"/> for characters at <paramref name="at"/> on a board in play (left unchanged).</summary>
    public static int FirstStillSwipe(Board board, IReadOnlyList<(int row, int col)> at, IReadOnlyList<Swipe> plan)
    {
        var play = new Board(board);
        var pieces = at.Select(p => new BoardPiece(p.row, p.col)).ToList();
        foreach (var p in pieces) play.SetCollected(p.row, p.col, true);
        for (var i = 0; i < plan.Count; i++)
            if (!play.Play(pieces, plan[i])) return i;
        return -1;
    }

    public static Data_Json File(IEnumerable<Data_Map> normal, IEnumerable<Data_Map> reward)
    {
        var data = new Data_Json();
        data.data_map_normal.AddRange(normal);
        data.data_map_reward.AddRange(reward);
        for (var i = 0; i < data.data_map_normal.Count; i++) data.data_map_normal[i].lv = i;
        for (var i = 0; i < data.data_map_reward.Count; i++) data.data_map_reward[i].lv = i;
        return data;
    }

    /// <summary>The repository's root folder (holding CropSlide.slnx), found from the test binaries upward.</summary>
    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("CropSlide.slnx not found above " + AppContext.BaseDirectory);
    }

    public static string ShippedFile() => Path.Combine(RepoRoot(), "assets", DataManager.data_filePath);
}
