using CropSlide.Economy.Reward;
using CropSlide.Runtime.Utils;

namespace CropSlide.Redeem;

/// <summary>
/// The bridge between redeem amounts (<see cref="GameOutType"/>) and the reward ledger: gold and diamonds map to their
/// ledger kinds; other kinds add nothing and answer false. Redemption spends are booked as redemptions.
/// </summary>
public static class XRedeemRewardUtil
{
    /// <summary>The ledger's <c>way</c> of a spend made by a redemption.</summary>
    public const int RedeemWay = RewardWay.Redemption;

    private static RewardPresenter Ledger => RewardPresenter.Instance;

    public static long goldAtom => Ledger.goldAtom;

    public static long diamondAtom => Ledger.diamondAtom;

    public static string goldStr => Ledger.goldString;

    public static string diamondStr => Ledger.diamondString;

    public static void AddReward(GameOutType type, long v, bool showEffect) => AddRewardAtom(type, ToAtomUnit(v), showEffect);

    /// <summary>A fractional amount is converted with the ledger's tolerance, so 1.13 books 11300 atoms, not 11299.</summary>
    public static void AddReward(GameOutType type, double v, bool showEffect) => AddRewardAtom(type, ToAtomUnit(v), showEffect);

    /// <summary>Books atoms; a shown effect is the fly effect.</summary>
    public static void AddRewardAtom(GameOutType type, long atoms, bool showEffect)
    {
        if (GameOutTypes.ToLedger(type) is { } item) Ledger.AddAtom(item, atoms, showEffect ? RewardEffect.Fly : RewardEffect.None, RewardWay.Other);
    }

    public static bool HasRewardAtom(GameOutType type, long atoms) =>
        GameOutTypes.ToLedger(type) is { } item && Ledger.HasCountAtom(item, atoms);

    /// <summary>Spends atoms as a redemption; false (and nothing spent) when the balance does not cover them.</summary>
    public static bool CostRewardAtom(GameOutType type, long atoms) =>
        GameOutTypes.ToLedger(type) is { } item && Ledger.CostAtom(item, atoms, RedeemWay);

    public static long ToAtomUnit(long v) => RewardPresenter.ToAtomUnit(v);

    public static long ToAtomUnit(double v) => RewardPresenter.ToAtomUnit(v);

    public static string ToDiamondAtomString(long atoms, int keepPointCount) => RewardPresenter.ToDiamondStringAtom(atoms, keepPointCount);

    public static string ToDiamondString(long v) => ToDiamondAtomString(ToAtomUnit(v), 3);

    public static string ToDiamondString(double v) => ToDiamondAtomString(ToAtomUnit(v), 3);

    public static string ToGoldAtomString(long atoms) => ToThousandDecimalsString(atoms * 0.0001 + 1e-7);

    public static string ToGoldString(double v) => ToThousandDecimalsString(Math.Truncate(v * 10000) * 0.0001 + 1e-7);

    public static string ToGoldString(long v) => ToThousandDecimalsString(v + 1e-7);

    /// <summary>Up to three decimals without trailing zeros; grouped by thousands from 1 in size.</summary>
    public static string ToThousandDecimalsString(double v) => Util.ToThousandDecimalsString(v);
}
