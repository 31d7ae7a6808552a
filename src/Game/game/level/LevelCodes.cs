namespace CropSlide.Game.Level;

/// <summary>
/// The cell codes of the level file. Every top and bottom code is also the object-pool id of the
/// template shown for it, so the ordinary codes below are the pools the game scene registers.
/// </summary>
public static class LevelCodes
{
    /// <summary>Floor layer: no floor (wall or empty space).</summary>
    public const int NoFloor = 0;

    /// <summary>Floor layer: a floor cell, passable and collected.</summary>
    public const int Floor = 1;

    /// <summary>Top: nothing stands on the cell (hidden while the map's empty flag is set).</summary>
    public const int TopEmpty = 1000;

    /// <summary>Top: the plain crop cover; in a reward level it sends a diamond to the chest.</summary>
    public const int Cover = 200;

    /// <summary>Top: old cover codes that the map reads as <see cref="Cover"/>.</summary>
    public const int CoverLegacyA = 100, CoverLegacyB = 300;

    /// <summary>Top: props (gold ball, diamond ball, skin ball, fission).</summary>
    public const int GoldBall = 101, DiamondBall = 201, SkinBall = 301, Fission = 400;

    /// <summary>Top: the wall blocks our level file uses on non-floor cells.</summary>
    public const int Fence = 501, HayBale = 502, Tree = 503, Rock = 504;

    /// <summary>Bottom: no floor tile.</summary>
    public const int BottomEmpty = 2000;

    /// <summary>Bottom: the floor tiles our level file uses (soil and grass).</summary>
    public const int Soil = 2101, Grass = 2102;

    /// <summary>The wall block codes, in a fixed order.</summary>
    public static readonly int[] WallBlocks = { Fence, HayBale, Tree, Rock };

    /// <summary>The floor tile codes, in a fixed order.</summary>
    public static readonly int[] FloorTiles = { Soil, Grass };

    /// <summary>True for the codes that behave as the plain cover once the map is built.</summary>
    public static bool IsCover(int top) => top is Cover or CoverLegacyA or CoverLegacyB;

    /// <summary>True for the prop codes a floor cell may carry.</summary>
    public static bool IsProp(int top) => top is GoldBall or DiamondBall or SkinBall or Fission;

    /// <summary>True for the wall block codes of our level file.</summary>
    public static bool IsWallBlock(int top) => top is Fence or HayBale or Tree or Rock;

    /// <summary>True for the floor tile codes a floor cell may carry in our level file.</summary>
    public static bool IsFloorTile(int bottom) => bottom is Soil or Grass or BottomEmpty;
}
