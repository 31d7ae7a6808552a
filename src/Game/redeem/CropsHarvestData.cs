namespace XREDEEM;

/// <summary>
/// The player's saved level progression: cleared level counters, the level to play next, the fission counter, the
/// chosen and opened skins, and the ball counts drawn for the current map (−1 = not drawn yet).
/// </summary>
public class CropsHarvestData
{
    public int totalLv_normal;
    public int totalLv_reward;
    public int curLv;
    public int fissionLv;

    /// <summary>The kind of the next level: <see cref="NormalLv"/> or <see cref="RewardLv"/>; read and written as a <c>LevelKind</c> through <c>LevelKindRecord</c> only.</summary>
    public int bNormalLv = NormalLv;

    /// <summary>The values of <see cref="bNormalLv"/>.</summary>
    public const int NormalLv = 1;

    public const int RewardLv = 0;

    public int skinID = 1;

    /// <summary>Comma-separated ids of the skins the player has opened in the shop.</summary>
    public string skinOpen = "1";

    public int diamondNum = -1;
    public int goldNum = -1;
    public int skinNum = -1;
}
