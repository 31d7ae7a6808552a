using XREDEEM;

namespace CropSlide.Redeem;

/// <summary>The kind of a level, which decides its props, its reward screen and what comes after it.</summary>
public enum LevelKind
{
    Normal,
    Reward,
    // The daily field and the level-map replays join here when they come.
}

/// <summary>
/// The only place where the saved <see cref="CropsHarvestData.bNormalLv"/> meets <see cref="LevelKind"/>; the
/// record keeps its stored field and values so saves of every version load unchanged.
/// </summary>
public static class LevelKindRecord
{
    /// <summary>The kind of the level to play next; any stored value but <see cref="CropsHarvestData.NormalLv"/> reads as a reward level.</summary>
    public static LevelKind LvKind(this CropsHarvestData d) =>
        d.bNormalLv == CropsHarvestData.NormalLv ? LevelKind.Normal : LevelKind.Reward;

    /// <summary>Stores <paramref name="kind"/> as the kind of the level to play next.</summary>
    public static void SetLvKind(this CropsHarvestData d, LevelKind kind) =>
        d.bNormalLv = kind == LevelKind.Normal ? CropsHarvestData.NormalLv : CropsHarvestData.RewardLv;
}
