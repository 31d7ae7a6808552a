namespace CropSlide.Economy.Reward;

/// <summary>The kinds the ledger keeps a balance of; the numbers and names are stored in records.</summary>
public enum RewardItemType
{
    Cash = 1,
    Gold = 2,

    /// <summary>A latent Amazon balance; kept but never reported to tracking.</summary>
    Amazon = 3,

    WzDiamond = 4,
    Diamond = 5,
}
