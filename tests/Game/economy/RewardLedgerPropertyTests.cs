/*
 * Runs the same random operations on the real RewardPresenter and on a small BigInteger model, and
 * after each step compares balances, redemption costs, history and the number of change events.
 * The model calculates without bounds and clamps only the result, so a 64-bit sum that wraps in
 * the ledger shows up as a difference. Each seed begins with the stored record deleted, and the
 * failure messages for balances and costs name seed, step and operation so that a run can be
 * repeated. Saving and reloading is one of the operations, which puts persistence under the same
 * comparison.
 */
using System.Numerics;
using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Data;

namespace CropSlide.Tests.Economy;

/// <summary>Random sequences of adds, spends, redemptions, clears and reloads against a plain model of the ledger's rules.</summary>
[Collection("World")]
public sealed class RewardLedgerPropertyTests
{
    /// <summary>
    /// Must equal the key the data manager writes under; otherwise the delete at the start of a
    /// seed would miss the record and the saved text could not be compared.
    /// </summary>
    private const string RecordKey = "__Option_Reward.RewardData";
    private static readonly RewardItemType[] Kinds = { RewardItemType.Gold, RewardItemType.Diamond, RewardItemType.Cash };
    private static readonly BigInteger Max = long.MaxValue;

    /// <summary>The rules in their plainest form, on unbounded integers.</summary>
    private sealed class Model
    {
        public readonly Dictionary<RewardItemType, BigInteger> Balance = Kinds.ToDictionary(k => k, _ => BigInteger.Zero);
        public readonly Dictionary<RewardItemType, BigInteger> Costs = Kinds.ToDictionary(k => k, _ => BigInteger.Zero);
        public int Changes;

        /// <summary>
        /// With way 1 the whole loss is booked as redemption cost, even the part the balance can't
        /// cover: 3 atoms and a delta of -5 leave a balance of 0 and add 5 to the costs.
        /// </summary>
        public void AddAtom(RewardItemType k, BigInteger delta, int way)
        {
            if (delta.IsZero) return;
            Balance[k] = BigInteger.Clamp(Balance[k] + delta, 0, Max);
            if (delta < 0 && way == 1) Costs[k] = BigInteger.Min(Max, Costs[k] - delta);
            // Counted even if clamping leaves the balance as it was, for example when adding to a
            // full balance; only a zero delta is silent.
            Changes++;
        }

        /// <summary>
        /// The amount is judged before the balance, so zero atoms against an empty balance is Error
        /// and not NotEnough.
        /// </summary>
        public ResultCode CostAtom(RewardItemType k, BigInteger atoms, int way)
        {
            if (atoms <= 0) return ResultCode.Error;
            if (Balance[k] < atoms) return ResultCode.NotEnough;
            AddAtom(k, -atoms, way);
            return ResultCode.Ok;
        }

        /// <summary>
        /// Costs are left alone, so clearing lowers the history by the balance but keeps what was
        /// redeemed.
        /// </summary>
        public void Clear(RewardItemType k)
        {
            if (Balance[k].IsZero) return;
            Balance[k] = 0;
            Changes++;
        }
    }

    /// <summary>
    /// Three of the eight draws give ordinary amounts, so balances grow enough for spends to
    /// succeed; the others aim at zero, both ends of the range, losses and arbitrary values.
    /// </summary>
    private static long Amount(Random r) => r.Next(8) switch
    {
        0 => 0,
        1 => long.MaxValue - r.Next(0, 1000),
        2 => long.MinValue + r.Next(0, 1000),
        3 => -r.NextInt64(0, 1_000_000_000),
        4 => r.NextInt64(long.MinValue, long.MaxValue),
        _ => r.NextInt64(0, 1_000_000_000),
    };

    /// <summary>
    /// Saving comes first because Reset discards the loaded data and OnInit then has only the
    /// stored record to read.
    /// </summary>
    private static RewardPresenter Reload()
    {
        SDataManager.instance.SaveAllDataNow();
        SDataManager.Reset();
        RewardPresenter.Instance.OnInit();
        return RewardPresenter.Instance;
    }

    [Fact]
    public void Random_sequences_follow_the_model_through_saves_and_reloads()
    {
        using var host = new TestHost();
        EconomyRig.Start();
        var ledger = RewardPresenter.Instance;
        for (var seed = 0; seed < 300; seed++)
        {
            var r = new Random(seed);
            // The record is deleted before the ledger starts again, so that it opens at zero like
            // the new model and not with the previous seed's balances.
            Prefs.DeleteKey(RecordKey);
            SDataManager.Reset();
            ledger.OnInit();
            var model = new Model();
            var changes = 0;
            var owner = new object();
            foreach (var k in Kinds) ledger.listener.OnCountChange(owner, k, () => changes++);

            for (var step = 0; step < 80; step++)
            {
                var k = Kinds[r.Next(Kinds.Length)];
                var way = r.Next(2);
                // Read before the operation so that spends can be aimed at its exact edge.
                var balance = ledger.GetAtomCount(k);
                var op = r.Next(8);
                string what;
                switch (op)
                {
                    case 0:
                    {
                        var d = Amount(r);
                        what = $"AddAtom({k}, {d}, way {way})";
                        // The random effect argument is not passed to the model: an effect may not
                        // alter what is booked or how many changes are counted.
                        ledger.AddAtom(k, d, r.Next(3), way);
                        model.AddAtom(k, d, way);
                        break;
                    }
                    case 1:
                    {
                        var units = r.Next(2) == 0 ? r.NextInt64(-100_000, 1_000_000) : Amount(r);
                        what = $"Add({k}, {units}L)";
                        ledger.Add(k, units, 0);
                        // The delta itself is limited to 64 bits before it is added: 10^15 units
                        // would be 10^19 atoms, which becomes long.MaxValue.
                        model.AddAtom(k, BigInteger.Clamp((BigInteger)units * 10000, long.MinValue, long.MaxValue), 0);
                        break;
                    }
                    case 2:
                    {
                        // Covers exactly the balance, one atom more and one less. The largest
                        // balance is not raised by one, as that would wrap to a negative amount.
                        var atoms = r.Next(5) switch
                        {
                            0 => balance,
                            1 => balance == long.MaxValue ? balance : balance + 1,
                            2 => balance - 1,
                            _ => Amount(r),
                        };
                        what = $"CostAtom({k}, {atoms}, way {way})";
                        Assert.Equal(model.CostAtom(k, atoms, way), ledger.TryCostAtom(k, atoms, way));
                        break;
                    }
                    case 3:
                    {
                        // A redemption of whole units.
                        var units = r.Next(3) == 0 ? balance / 10000 : r.Next(2) == 0 ? r.NextInt64(-5, 200_000) : Amount(r);
                        what = $"Cost({k}, {units}L, redeem)";
                        // An amount whose atoms don't fit in 64 bits can't be covered by any
                        // balance, so NotEnough is expected without asking the model.
                        // Model.CostAtom also books the spend, so it runs only in the last branch.
                        var expected = units <= 0 ? ResultCode.Error
                            : (BigInteger)units * 10000 > Max ? ResultCode.NotEnough
                            : model.CostAtom(k, (BigInteger)units * 10000, 1);
                        Assert.Equal(expected, ledger.TryCost(k, units, 1));
                        break;
                    }
                    case 4:
                    {
                        // Decimal amounts of whole atoms arrive exactly.
                        var atoms = r.NextInt64(-1_000_000_000_000, 1_000_000_000_000);
                        what = $"Add({k}, {atoms}/10000.0)";
                        // 12345 atoms are 1.2345 units, which binary can't hold exactly, yet the
                        // conversion must return 12345.
                        Assert.Equal(atoms, RewardPresenter.ToAtomUnit(atoms / 10000.0));
                        ledger.Add(k, atoms / 10000.0, 0);
                        model.AddAtom(k, atoms, 0);
                        break;
                    }
                    case 5:
                        what = $"Clear({k})";
                        ledger.Clear(k);
                        model.Clear(k);
                        break;
                    // Takes draws 6 and 7, so about a quarter of the steps reload.
                    default:
                    {
                        what = "reload";
                        // Marked dirty so that the record is written even if the last step changed
                        // nothing.
                        SDataManager.instance.GetOption(CropSlide.Economy.EconomyJson.Game.RewardData).SetDirty(true);
                        SDataManager.instance.SaveAllDataNow();
                        var saved = Prefs.GetString(RecordKey);
                        // Removed before the reload and registered again after it, so a change is
                        // counted once whether or not listeners outlive OnInit.
                        ledger.listener.Remove(owner);
                        ledger = Reload();
                        foreach (var kind in Kinds) ledger.listener.OnCountChange(owner, kind, () => changes++);
                        // The reloaded record saves to exactly what was saved.
                        SDataOption<Reward.RewardData> option = SDataManager.instance.GetOption(CropSlide.Economy.EconomyJson.Game.RewardData);
                        option.SetDirty(true);
                        option.SaveNow();
                        Assert.Equal(saved, Prefs.GetString(RecordKey));
                        break;
                    }
                }

                foreach (var kind in Kinds)
                {
                    var at = $"seed {seed}, step {step}, after {what}: {kind}";
                    Assert.True(model.Balance[kind] == ledger.GetAtomCount(kind), at + " balance");
                    Assert.True(model.Costs[kind] == ledger.GetHistoryRedeemCostAtomCount(kind), at + " redeem costs");
                    Assert.InRange(ledger.GetAtomCount(kind), 0, long.MaxValue);
                    // The sum is made in BigInteger and capped afterwards; adding two longs near
                    // the maximum would wrap.
                    Assert.Equal((long)BigInteger.Min(Max, model.Balance[kind] + model.Costs[kind]), ledger.GetHistoryAtomCount(kind));
                }
                // Both counters run on through the seed, so a missing or doubled event fails at
                // the step that caused it.
                Assert.Equal(model.Changes, changes);
            }
            ledger.listener.Remove(owner);
        }
    }
}
