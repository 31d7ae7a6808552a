namespace CropSlide.Game.Level;

/// <summary>
/// Root of the level file: the normal and the reward levels, each list indexed from 0.
/// Field names are the file format; a fresh object holds two empty lists.
/// </summary>
public sealed class Data_Json
{
    /// <summary>The normal levels, indexed from 0.</summary>
    public List<Data_Map> data_map_normal = new();

    /// <summary>The reward levels, indexed from 0.</summary>
    public List<Data_Map> data_map_reward = new();
}

/// <summary>
/// One level: a grid of <see cref="row"/> × <see cref="col"/> cells in three row-major layers
/// (cell (r, c) is entry r × col + c). Field names are the file format.
/// </summary>
public sealed class Data_Map
{
    /// <summary>Level number inside its list, from 0; only shown in the log.</summary>
    public int lv;

    /// <summary>Number of rows; row 0 is nearest to the viewer.</summary>
    public int row;

    /// <summary>Number of columns, left to right.</summary>
    public int col;

    /// <summary>Floor layer: 1 floor, 0 wall or empty space.</summary>
    public int[] mapData = Array.Empty<int>();

    /// <summary>Top layer: what stands on each cell (cover, prop, wall block, or 1000 for nothing).</summary>
    public int[] mapType_Top = Array.Empty<int>();

    /// <summary>Bottom layer: the floor tile under each floor cell (2000 for none).</summary>
    public int[] mapType_Bottom = Array.Empty<int>();

    /// <summary>Row of the start cell.</summary>
    public int mapStartRow;

    /// <summary>Column of the start cell.</summary>
    public int mapStartCol;
}
