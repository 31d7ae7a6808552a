using System.Globalization;
using CropSlide.Economy.Config;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;
using Reward;

namespace CropSlide.Economy.Reward;

/// <summary>
/// The single ledger of everything the player owns that has a value: one 64-bit balance in atoms per kind, changed
/// only through <see cref="AddAtom"/> and <see cref="Clear"/>. A balance never goes below 0 and never wraps past the
/// 64-bit maximum; a spend the balance cannot cover is refused and changes nothing. Main thread only.
/// </summary>
public sealed partial class RewardPresenter : Presenter<RewardPresenter>
{
    /// <summary>Atoms per unit of any kind.</summary>
    public const long AtomsPerUnit = 10000;

    // Last percentage reported to tracking per kind in this run; −1 = nothing reported yet, so the first gain reports.
    private static readonly long[] _lastRewardRatio = NewRatioSlots();

    /// <summary>The ledger's listeners.</summary>
    public readonly Listener listener = new();

    public override ISRemoveAbleContainer listenerContainer => listener;

    private SDataOption<RewardData> _option = null!;
    private RewardData _data = new();

    /// <summary>1 = gold shown in the compact K/M/B/T form; anything else the full form.</summary>
    public int goldStringMode;

    private int _lastGoldMode;

    /// <summary>1 = money of 10000 or more shown in the compact form; anything else the full form.</summary>
    public int cashStringMode;

    private int _lastCashMode;

    public override string logTag => "RewardPresenter";

    /// <summary>Takes the record; balances a tampered or old save holds outside the ledger's rules are put back inside them.</summary>
    public override void OnInit()
    {
        _option = SDataManager.instance.GetOption(EconomyJson.Game.RewardData);
        _data = _option.data;
        _data.items ??= new Dictionary<RewardItemType, long>();
        _data.redeemCosts ??= new Dictionary<RewardItemType, long>();
        if (Sanitize(_data.items, "items") | Sanitize(_data.redeemCosts, "redeemCosts")) _option.SetDirty(true);
        // Every kind's opening balance, a zero one too, so the book shows what each start began with.
        foreach (var item in Enum.GetValues<RewardItemType>()) CropSlide.Engine.Core.Log.Info(BookLine("loaded", item, GetAtomCount(item)));
    }

    /// <summary>The log line of a ledger balance: "ledger: {what} {item} = {atoms}", the book kept in the log file.</summary>
    public static string BookLine(string what, RewardItemType itemType, long atoms) =>
        "ledger: " + what + " " + itemType + " = " + atoms.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static bool Sanitize(Dictionary<RewardItemType, long> map, string member)
    {
        var changed = false;
        foreach (var key in map.Keys.ToArray())
        {
            if (Enum.IsDefined(key) && map[key] >= 0) continue;
            CropSlide.Engine.Core.Log.Error($"RewardData.{member}[{key}] = {map[key]} is outside the ledger's rules; dropped");
            map.Remove(key);
            changed = true;
        }
        return changed;
    }

    // ---- conversions ----

    /// <summary><paramref name="count"/> units in atoms, held at the 64-bit limits.</summary>
    public static long ToAtomUnit(long count) => EconomyMath.SaturatingMultiply(count, AtomsPerUnit);

    /// <summary>
    /// <paramref name="count"/> units in atoms, truncated toward zero after a slack of at least 1e-7 atoms away from
    /// zero (0.3 gives exactly 3000); held at the 64-bit limits, NaN gives 0.
    /// </summary>
    public static long ToAtomUnit(double count)
    {
        var x = count * AtomsPerUnit;
        if (!double.IsFinite(x)) return double.IsNaN(x) ? 0 : x > 0 ? long.MaxValue : long.MinValue;
        var slack = Math.Max(1e-7, EconomyMath.Tolerance(x));
        return EconomyMath.SaturatingToLong(Math.Truncate(x + (x < 0 ? -slack : slack)));
    }

    public static double ToAtomUnitD(double count) => count * AtomsPerUnit + (count < 0 ? -1e-11 : 1e-11);

    public static long ToNormalUnit(long atoms) => atoms / AtomsPerUnit;

    public static double ToNormalUnit(double atoms) => atoms * 0.0001;

    public static RewardItemType ToRewardItemType(int value) => (RewardItemType)value;

    // ---- balances ----

    public long GetAtomCount(RewardItemType itemType) => _data.items.GetValueOrDefault(itemType);

    public long GetCount(RewardItemType itemType) => GetAtomCount(itemType) / AtomsPerUnit;

    public double GetCountD(RewardItemType itemType) => GetAtomCount(itemType) * 0.0001;

    public long GetHistoryRedeemCostAtomCount(RewardItemType itemType) => _data.redeemCosts.GetValueOrDefault(itemType);

    public long GetHistoryRedeemCostCount(RewardItemType itemType) => GetHistoryRedeemCostAtomCount(itemType) / AtomsPerUnit;

    public double GetHistoryRedeemCostCountD(RewardItemType itemType) => GetHistoryRedeemCostAtomCount(itemType) * 0.0001;

    /// <summary>Balance plus redemption spending, held at the 64-bit maximum.</summary>
    public long GetHistoryAtomCount(RewardItemType itemType) =>
        EconomyMath.SaturatingAdd(GetAtomCount(itemType), GetHistoryRedeemCostAtomCount(itemType));

    public long GetHistoryCount(RewardItemType itemType) => GetHistoryAtomCount(itemType) / AtomsPerUnit;

    public double GetHistoryCountD(RewardItemType itemType) => GetHistoryAtomCount(itemType) * 0.0001;

    public long gold => GetCount(RewardItemType.Gold);

    public long goldAtom => GetAtomCount(RewardItemType.Gold);

    public double diamond => GetCountD(RewardItemType.Diamond);

    public long diamondAtom => GetAtomCount(RewardItemType.Diamond);

    public long cash => GetAtomCount(RewardItemType.Cash);

    public double dollar => GetCountD(RewardItemType.Cash);

    /// <summary>Amazon balance in whole units, held at the 32-bit maximum.</summary>
    public int amazon => (int)Math.Min(int.MaxValue, GetCount(RewardItemType.Amazon));

    public bool HasCount(RewardItemType itemType, long value) => GetAtomCount(itemType) >= ToAtomUnit(value);

    public bool HasCount(RewardItemType itemType, double value) => GetAtomCount(itemType) >= ToAtomUnit(value);

    public bool HasCountAtom(RewardItemType itemType, long atoms) => GetAtomCount(itemType) >= atoms;

    public bool HasHistoryCount(RewardItemType itemType, long value) => GetHistoryAtomCount(itemType) >= ToAtomUnit(value);

    public bool HasHistoryCount(RewardItemType itemType, double value) => GetHistoryAtomCount(itemType) >= ToAtomUnit(value);

    public bool HasHistoryCountAtom(RewardItemType itemType, long atoms) => GetHistoryAtomCount(itemType) >= atoms;

    // ---- changes ----

    /// <summary>
    /// The single mutation. A zero delta does nothing. A gain with <paramref name="effectType"/> <see cref="RewardEffect.Fly"/>
    /// or <see cref="RewardEffect.Roll"/> first emits
    /// <see cref="EventType.OnShowFlyEffect"/> or <see cref="EventType.OnNumberRoll"/> (the balance is still the old
    /// one); the balance then moves by the delta, floored at 0 and held at the 64-bit maximum; a loss with
    /// <paramref name="way"/> <see cref="RewardWay.Redemption"/> adds its full amount to the redemption spending; the record is marked dirty,
    /// <see cref="EventType.OnCountChange"/> is emitted, and a gain is reported to tracking.
    /// </summary>
    public void AddAtom(RewardItemType itemType, long deltaAtom, int effectType, int way)
    {
        if (deltaAtom == 0) return;
        if (deltaAtom > 0)
        {
            if (effectType == RewardEffect.Fly) listener.EmitEvent(itemType, EventType.OnShowFlyEffect);
            else if (effectType == RewardEffect.Roll) listener.EmitEvent(itemType, EventType.OnNumberRoll);
        }

        var balance = EconomyMath.SaturatingAdd(GetAtomCount(itemType), deltaAtom);
        _data.items[itemType] = Math.Max(0, balance);
        if (deltaAtom < 0 && way == RewardWay.Redemption)
            _data.redeemCosts[itemType] = EconomyMath.SaturatingAdd(GetHistoryRedeemCostAtomCount(itemType),
                EconomyMath.SaturatingNegate(deltaAtom));
        _option.SetDirty(true);
        // Every booking is written to the log, so a crash can be checked against what was stored.
        CropSlide.Engine.Core.Log.Info(BookLine(deltaAtom > 0 ? "booked" : "spent", itemType, _data.items[itemType]));
        listener.EmitEvent(itemType, EventType.OnCountChange);
        if (deltaAtom > 0) TrackRewardItemCount(itemType);
    }

    /// <summary>Adds whole units (held at the 64-bit limits).</summary>
    public void Add(RewardItemType itemType, long delta, int effectType) => AddAtom(itemType, ToAtomUnit(delta), effectType, RewardWay.Other);

    /// <summary>Adds a fractional amount of units, converted with <see cref="ToAtomUnit(double)"/>.</summary>
    public void Add(RewardItemType itemType, double delta, int effectType) => AddAtom(itemType, ToAtomUnit(delta), effectType, RewardWay.Other);

    /// <summary>
    /// Whether <paramref name="atoms"/> can be spent: <see cref="ResultCode.Error"/> for an amount that is not
    /// positive, <see cref="ResultCode.NotEnough"/> when the balance is below it, else <see cref="ResultCode.Ok"/>.
    /// </summary>
    public ResultCode CheckCostAtom(RewardItemType itemType, long atoms)
    {
        if (atoms <= 0) return ResultCode.Error;
        return GetAtomCount(itemType) >= atoms ? ResultCode.Ok : ResultCode.NotEnough;
    }

    /// <summary>
    /// Gives back a redemption spend that could not be recorded: the balance grows by <paramref name="atoms"/> and the
    /// redemption spending shrinks by the same (never below 0). Nothing for an amount that is not positive.
    /// </summary>
    public void RefundRedeemAtom(RewardItemType itemType, long atoms)
    {
        if (atoms <= 0) return;
        _data.items[itemType] = EconomyMath.SaturatingAdd(GetAtomCount(itemType), atoms);
        _data.redeemCosts[itemType] = Math.Max(0, GetHistoryRedeemCostAtomCount(itemType) - atoms);
        _option.SetDirty(true);
        // The book in the log follows every change of a balance, or it and the store disagree.
        CropSlide.Engine.Core.Log.Info(BookLine("refunded", itemType, _data.items[itemType]));
        listener.EmitEvent(itemType, EventType.OnCountChange);
    }

    /// <summary>The ledger record's holder, for saving it together with the record of a redemption.</summary>
    public ISDataOption option => _option;

    /// <summary>Spends <paramref name="deltaAtom"/> atoms if the balance covers them; the refusal's code otherwise, and nothing changes.</summary>
    public ResultCode TryCostAtom(RewardItemType itemType, long deltaAtom, int way)
    {
        var code = CheckCostAtom(itemType, deltaAtom);
        if (code != ResultCode.Ok)
        {
            if (Util.IsLog) Util.LogDebug(logTag, "cost refused", itemType, deltaAtom, code);
            return code;
        }
        AddAtom(itemType, -deltaAtom, RewardEffect.None, way);
        return ResultCode.Ok;
    }

    /// <summary>Spends whole units; an amount past what any balance can hold is <see cref="ResultCode.NotEnough"/>.</summary>
    public ResultCode TryCost(RewardItemType itemType, long delta, int way)
    {
        if (delta <= 0) return Refuse(itemType, delta, ResultCode.Error);
        // More units than any balance can hold: the saturated atom count must not make it affordable.
        if (delta > long.MaxValue / AtomsPerUnit) return Refuse(itemType, delta, ResultCode.NotEnough);
        return TryCostAtom(itemType, delta * AtomsPerUnit, way);
    }

    /// <summary>
    /// Spends a fractional amount of units; an amount that is not positive, or that is less than one atom, is
    /// <see cref="ResultCode.Error"/> (it would otherwise buy something for nothing).
    /// </summary>
    public ResultCode TryCost(RewardItemType itemType, double delta, int way)
    {
        if (!(delta > 0)) return Refuse(itemType, delta, ResultCode.Error);
        if (delta * AtomsPerUnit >= 9223372036854775807.0) return Refuse(itemType, delta, ResultCode.NotEnough);
        return TryCostAtom(itemType, ToAtomUnit(delta), way);
    }

    private ResultCode Refuse(RewardItemType itemType, object amount, ResultCode code)
    {
        if (Util.IsLog) Util.LogDebug(logTag, "cost refused", itemType, amount, code);
        return code;
    }

    public bool Cost(RewardItemType itemType, long delta, int way) => TryCost(itemType, delta, way) == ResultCode.Ok;

    public bool Cost(RewardItemType itemType, double delta, int way) => TryCost(itemType, delta, way) == ResultCode.Ok;

    public bool CostAtom(RewardItemType itemType, long deltaAtom, int way) => TryCostAtom(itemType, deltaAtom, way) == ResultCode.Ok;

    /// <summary>Sets the balance to 0 and tells the listeners; a zero balance changes nothing and emits nothing.</summary>
    public void Clear(RewardItemType itemType)
    {
        if (GetAtomCount(itemType) == 0) return;
        _data.items[itemType] = 0;
        _option.SetDirty(true);
        listener.EmitEvent(itemType, EventType.OnCountChange);
    }

    // ---- collect targets ----

    /// <summary>The collect target of the kind in units from the numerical configuration; 1.0 when it is below 1e-7.</summary>
    public double GetCollectTarget(RewardItemType itemType)
    {
        var target = CoreDataPresenter.GameCoreConfig.GetCollectTarget(itemType);
        return target < 1e-7 || double.IsNaN(target) ? 1.0 : target;
    }

    /// <summary>Progress of the history amount toward the target in ten-thousandths (10000 = reached).</summary>
    public double GetCollectRatio(RewardItemType itemType) =>
        GetHistoryAtomCount(itemType) * 0.0001 / GetCollectTarget(itemType) * 10000;

    private long RatioAtoms(RewardItemType itemType, double ratio) =>
        EconomyMath.SaturatingToLong(EconomyMath.TruncTol(GetCollectTarget(itemType) * ratio));

    /// <summary>Whether the balance has reached <paramref name="ratio"/> ten-thousandths of the target.</summary>
    public bool IsLimitCollectWithRatio(RewardItemType itemType, double ratio) => GetAtomCount(itemType) >= RatioAtoms(itemType, ratio);

    public bool IsLimitHistoryCollectWithRatio(RewardItemType itemType, double ratio) =>
        GetHistoryAtomCount(itemType) >= RatioAtoms(itemType, ratio);

    /// <summary>Whether the balance has reached the fraction <paramref name="percent"/> of the target (1.0 = all of it).</summary>
    public bool IsLimitCollectWithPercent(RewardItemType itemType, double percent) =>
        GetAtomCount(itemType) >= ToAtomUnit(GetCollectTarget(itemType) * percent);

    public bool IsLimitHistroyCollectWithPercent(RewardItemType itemType, double percent) =>
        GetHistoryAtomCount(itemType) >= ToAtomUnit(GetCollectTarget(itemType) * percent);

    // ---- tracking ----

    /// <summary>Whole percent of the target the history amount has reached.</summary>
    public long ToTrackItemCountPercent(RewardItemType itemType) =>
        EconomyMath.SaturatingToLong(EconomyMath.TruncTol(GetHistoryAtomCount(itemType) * 0.0001 / GetCollectTarget(itemType) * 100));

    /// <summary>
    /// Reports the history amount after a gain: the first gain of a kind in the run, then whenever the whole percentage
    /// changes, and every gain from 96 % on. Amazon is not reported, nor gains before main-scene entry.
    /// </summary>
    public void TrackRewardItemCount(RewardItemType itemType)
    {
        // The target is undecided before main-scene entry (and missing without a configuration); such a gain is not
        // reported rather than failing half-way through its booking.
        if (!CoreDataPresenter.Instance.isConfigReady) return;
        var p = ToTrackItemCountPercent(itemType);
        var slot = (int)itemType;
        if (slot < 0 || slot >= _lastRewardRatio.Length) return;
        // Guarded: building the line would allocate on every gain even with diagnostics off.
        if (Util.IsLog) Util.LogDebug("GetRewardCash", "ratio:" + p, "lastRatio:" + _lastRewardRatio[slot]);
        if (p < 96 && p == _lastRewardRatio[slot]) return;
        _lastRewardRatio[slot] = p;
        var name = itemType switch
        {
            RewardItemType.Cash => "get_dollar",
            RewardItemType.Gold => "get_coin",
            RewardItemType.WzDiamond or RewardItemType.Diamond => "get_diamond",
            _ => null,
        };
        if (name == null) return;
        EconomyBridge.track512Commit(name, GetHistoryCount(itemType).ToString(CultureInfo.InvariantCulture));
    }

    private static long[] NewRatioSlots()
    {
        var slots = new long[10];
        Array.Fill(slots, -1);
        return slots;
    }

    /// <summary>Forgets what was reported to tracking in this run (a fresh world for tests).</summary>
    internal static void ResetForTests() => Array.Fill(_lastRewardRatio, -1);
}
