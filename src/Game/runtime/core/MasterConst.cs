namespace CropSlide.Runtime.Core;

/// <summary>Fixed switches of the game's design.</summary>
public static partial class MasterConst
{
    /// <summary>Pausing the game also stops automatic 3-D physics stepping; off in this game.</summary>
    public static bool ValidPausePhysic3D = false;

    /// <summary>Pausing the game also stops automatic 2-D physics stepping; off in this game.</summary>
    public static bool ValidPausePhysic2D = false;
}

public static partial class MasterConst
{
    /// <summary>The game clock follows network time rather than the device clock.</summary>
    public const bool UseNetworkTime = true;

    /// <summary>Test override of the money-feature switch; off in every build.</summary>
    public const bool TestAllowFunGameSwitch = false;

    /// <summary>Seconds between flips of the test override; unused while it is off.</summary>
    public const double TestAllowFunGameSwitchInterval = 0.0;
}
