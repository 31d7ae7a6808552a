using System.Globalization;
using CropSlide.Economy.Currencies;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Utils;

namespace CropSlide.Economy.Reward;

public sealed partial class RewardPresenter
{
    /// <summary>Gold text: compact K/M/B/T of the whole units with <see cref="goldStringMode"/> 1, else grouped with up to three decimals.</summary>
    public string ToGoldStringAtom(long atoms) =>
        goldStringMode == 1 ? Util.ToKMBTUnitString(atoms / AtomsPerUnit) : Util.ToThousandDecimalsString(atoms * 0.0001);

    public string ToGoldString(long units) => ToGoldStringAtom(ToAtomUnit(units));

    public string ToGoldString(double units) => ToGoldStringAtom(ToAtomUnit(units));

    /// <summary>
    /// Diamond text: below one unit the fraction, a whole number grouped, otherwise the grouped whole part followed by
    /// the fraction cut to <paramref name="keepPointCount"/> places without its leading zero (2.5 units give "2.5").
    /// </summary>
    public static string ToDiamondStringAtom(long atoms, int keepPointCount)
    {
        if (atoms < AtomsPerUnit) return Util.NumberToString(atoms * 0.0001, keepPointCount, true);
        if (atoms % AtomsPerUnit == 0) return Util.ToThousandsString(atoms / AtomsPerUnit);
        var whole = Util.ToThousandsString(atoms / AtomsPerUnit);
        var fraction = Util.NumberToString(atoms % AtomsPerUnit * 0.0001, keepPointCount, true);
        // A fraction below the kept places shows as "0": nothing to append.
        if (fraction.Length <= 1) return whole;
        return whole + fraction[1..];
    }

    public static string ToDiamondString(long units) => ToDiamondStringAtom(ToAtomUnit(units), 3);

    public static string ToDiamondString(double units) => ToDiamondStringAtom(ToAtomUnit(units), 3);

    /// <summary>
    /// Atoms as local money text in plain digits (no grouping; <see cref="Util.NumberToString"/>):
    /// <paramref name="keepCount"/> −1 takes the currency's decimals; with <see cref="cashStringMode"/> 1 an amount
    /// of 10000 or more is compact.
    /// </summary>
    public string ToCurrencyValueAtom(double atoms, bool isTrimZero, int keepCount)
    {
        var currency = Currency.GetCurrency();
        // A hair above the product so a rate times an exact amount never cuts to the digit below.
        var money = atoms * 0.0001 * currency.ExchangeRate + 1e-12;
        if (keepCount == -1) keepCount = currency.KeepPointCount;
        if (money >= 10000 && cashStringMode == 1)
            return Util.ToKMBTUnitString(EconomyMath.SaturatingToLong(Math.Truncate(money)));
        return Util.NumberToString(money, keepCount, isTrimZero);
    }

    public string ToCurrencyValue(long units, bool isTrimZero, int keepCount) =>
        ToCurrencyValueAtom(ToAtomUnitD(units), isTrimZero, keepCount);

    public string ToCurrencyValue(double units, bool isTrimZero, int keepCount) =>
        ToCurrencyValueAtom(ToAtomUnitD(units), isTrimZero, keepCount);

    /// <summary>The currency symbol; empty in the empty package.</summary>
    public string cashSymbol => SPlayer.IsEmptyPackage ? "" : Currency.GetSymbol();

    /// <summary>Any kind's amount as the text the player sees.</summary>
    public string AtomToString(RewardItemType itemType, double atoms, bool needSymbol, bool isTrimZero, int keepCount) =>
        itemType switch
        {
            RewardItemType.Cash => (needSymbol ? cashSymbol : "") + ToCurrencyValueAtom(atoms, isTrimZero, keepCount),
            RewardItemType.Gold => ToGoldStringAtom(EconomyMath.SaturatingToLong(atoms)),
            RewardItemType.Diamond => ToDiamondStringAtom(EconomyMath.SaturatingToLong(atoms), 3),
            _ => (EconomyMath.SaturatingToLong(atoms) / AtomsPerUnit).ToString(CultureInfo.InvariantCulture),
        };

    public string AtomToString(RewardItemType itemType, long atoms, bool needSymbol, bool isTrimZero, int keepCount) =>
        itemType switch
        {
            RewardItemType.Cash => (needSymbol ? cashSymbol : "") + ToCurrencyValueAtom(atoms, isTrimZero, keepCount),
            RewardItemType.Gold => ToGoldStringAtom(atoms),
            RewardItemType.Diamond => ToDiamondStringAtom(atoms, 3),
            _ => (atoms / AtomsPerUnit).ToString(CultureInfo.InvariantCulture),
        };

    public string ToString(RewardItemType itemType, long units, bool needSymbol, bool isTrimZero, int keepCount) =>
        AtomToString(itemType, ToAtomUnit(units), needSymbol, isTrimZero, keepCount);

    public string ToString(RewardItemType itemType, double units, bool needSymbol, bool isTrimZero, int keepCount) =>
        AtomToString(itemType, ToAtomUnitD(units), needSymbol, isTrimZero, keepCount);

    public string ToDollarString(double units, bool needSymbol, bool isTrimZero, int keepCount) =>
        ToString(RewardItemType.Cash, units, needSymbol, isTrimZero, keepCount);

    public string ToDollarStringAtom(long atoms, bool needSymbol, bool isTrimZero, int keepCount) =>
        AtomToString(RewardItemType.Cash, atoms, needSymbol, isTrimZero, keepCount);

    public string goldString => ToGoldStringAtom(gold * AtomsPerUnit);

    public string diamondString => ToDiamondStringAtom(diamondAtom, 3);

    public string cashString => AtomToString(RewardItemType.Cash, cash, true, true, -1);

    public string amazonString => amazon.ToString(CultureInfo.InvariantCulture);

    public string historyCashString => AtomToString(RewardItemType.Cash, GetHistoryAtomCount(RewardItemType.Cash), true, true, -1);

    public string historyGoldString => ToGoldStringAtom(GetHistoryCount(RewardItemType.Gold) * AtomsPerUnit);

    /// <summary>Shows gold in <paramref name="mode"/> until <see cref="EndSwitchGoldStringMode"/>; one level deep.</summary>
    public void StartSwitchGoldStringMode(int mode)
    {
        _lastGoldMode = goldStringMode;
        goldStringMode = mode;
    }

    public void EndSwitchGoldStringMode() => goldStringMode = _lastGoldMode;

    /// <summary>Shows money in <paramref name="mode"/> until <see cref="EndSwitchCashStringMode"/>; one level deep.</summary>
    public void StartSwitchCashStringMode(int mode)
    {
        _lastCashMode = cashStringMode;
        cashStringMode = mode;
    }

    public void EndSwitchCashStringMode() => cashStringMode = _lastCashMode;
}
