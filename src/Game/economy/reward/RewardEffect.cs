namespace CropSlide.Economy.Reward;

/// <summary>The <c>effectType</c> of a ledger gain: what the counters show for it. Callers and peers pass the numbers.</summary>
public static class RewardEffect
{
    /// <summary>The balance just changes.</summary>
    public const int None = 0;

    /// <summary>Icons fly to the counter (the ledger's fly event, before the balance changes).</summary>
    public const int Fly = 1;

    /// <summary>The counter rolls up to the new balance (the ledger's number-roll event, before the change).</summary>
    public const int Roll = 2;
}

/// <summary>The <c>way</c> of a ledger spend: whether it counts toward what redemptions ever spent.</summary>
public static class RewardWay
{
    public const int Other = 0;

    /// <summary>A cash-out or other redemption: the amount is added to the kind's redemption spending.</summary>
    public const int Redemption = 1;
}
