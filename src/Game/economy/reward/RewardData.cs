using CropSlide.Economy;

namespace Reward;

/// <summary>The ledger's saved state: balances and what redemptions ever spent, in atoms (10000 per unit).</summary>
public class RewardData
{
    /// <summary>Current balance per kind in atoms; a missing kind holds 0.</summary>
    public Dictionary<RewardItemType, long> items = new();

    /// <summary>Atoms ever spent through redemption per kind; a missing kind holds 0.</summary>
    public Dictionary<RewardItemType, long> redeemCosts = new();
}
