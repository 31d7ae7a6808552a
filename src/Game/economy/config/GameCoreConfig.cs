using CropSlide.Economy.Reward;

namespace CropSlide.Economy.Config;

/// <summary>The operations <see cref="SGameCoreAbManager"/> needs of any numerical configuration.</summary>
public interface ISGameCoreVersion
{
    int GetVersion();

    int GetSubVersion();

    int GetMinSubVersion();
}

/// <summary>
/// The numerical configuration of one version. The same document also holds the "redeems" and "skinChip" sections,
/// which the redeem feature parses from the raw text (see <see cref="GameCoreDocument"/>).
/// </summary>
public class GameCoreConfig : ISGameCoreVersion
{
    /// <summary>The numerical version a player is pinned to.</summary>
    public int version;

    /// <summary>Revision within the version; a higher one replaces a lower one.</summary>
    public int subVersion;

    /// <summary>Oldest revision that may be upgraded to this document.</summary>
    public int minSubVersion;

    public CropsHarvestConfig CropsHarvest = new();

    public int GetVersion() => version;

    public int GetSubVersion() => subVersion;

    public int GetMinSubVersion() => minSubVersion;

    public CropsHarvestConfig GetCropsHarvestConfig() => CropsHarvest;

    /// <summary>The collect target in units: the crops-harvest diamond or gold total, 1000 for every other kind.</summary>
    public double GetCollectTarget(RewardItemType itemType) => itemType switch
    {
        RewardItemType.Diamond => CropsHarvest.limit_diamondTotal,
        RewardItemType.Gold => CropsHarvest.limit_goldTotal,
        _ => 1000.0,
    };
}

/// <summary>The whole numerical configuration document, every section typed; used to check a document before it is used.</summary>
public class GameCoreDocument
{
    public int version;
    public int subVersion;
    public int minSubVersion;
    public CropsHarvestConfig CropsHarvest = new();
    public RedeemConfig redeems = new();
    public SkinChipConfig skinChip = new();
}
