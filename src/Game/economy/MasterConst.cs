namespace CropSlide.Economy;

/// <summary>Fixed switches of the game's design.</summary>
public static partial class MasterConst
{
    /// <summary>Pausing the game also stops automatic 3-D physics stepping; off in this game.</summary>
    public static bool ValidPausePhysic3D = false;

    /// <summary>Pausing the game also stops automatic 2-D physics stepping; off in this game.</summary>
    public static bool ValidPausePhysic2D = false;
}
