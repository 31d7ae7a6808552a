/*
 * Drives the redeem presenters and a simple Model side by side: each of the 700 steps picks an
 * action, applies its effect to both, then compares balances, spent totals, order keys and chip
 * counts. Both random generators take the row's seed, so that a failing row can be repeated. The
 * model is not reloaded, so a Restart step shows whether the compared state came back from the
 * store. The final check needs all four kinds of order, so a change to the odds, the step count or
 * the configuration can fail it with no rule broken.
 */
using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Core;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using static CropSlide.Tests.Cashout.RedeemRig;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Tests.Cashout;

/// <summary>
/// Seeded runs of earnings, chip draws, redemptions (currency, task and skin), daily gifts, new days and reloads
/// against a plain model of what each step must do.
/// </summary>
[Collection("World")]
public sealed class RedeemPropertyTests
{
    private sealed class Model
    {
        /// <summary>
        /// In atoms. The spent totals grow with redemptions only and are compared with the ledger's
        /// redemption history.
        /// </summary>
        public long gold, diamond, goldSpent, diamondSpent;
        /// <summary>
        /// Keyed by SkinChipPresenter.SkinKey, which Parse takes apart again.
        /// </summary>
        public readonly Dictionary<string, long> chips = new();
        /// <summary>
        /// The keys of the orders expected in the store. A duplicate key there would make the
        /// sorted lists differ.
        /// </summary>
        public readonly HashSet<string> orders = new();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    [InlineData(5, 3)]
    public void Balances_orders_and_chips_follow_the_model(int seed, int version)
    {
        // Restart needs a store on file to read back from.
        using var host = new TestHost(fileStore: true);
        EngineRandom.InitState(seed);
        var rnd = new Random(seed);
        Start(version);
        Ab["show_add_redeem"] = "1";
        // Sets the task goal to level 4, the same number the redemption step expects below.
        Ab["targt_level"] = "4";
        XRedeem.SubmitSelection(RedeemGameType.FF);
        XRedeem.SubmitSelection(RedeemGameType.ML);
        var m = new Model();
        var items = XRedeem.redeemMeta!.Values.ToList();
        var clock = Now;

        for (var step = 0; step < 700; step++)
        {
            if (rnd.Next(3) == 0) clock++; // several steps often share one second
            // Set again on each step, as a restart may have come before. Orders made within one
            // second must still get different keys.
            SPlayer.curTime = clock;
            switch (rnd.Next(10))
            {
                case 0:
                case 1:
                {
                    var g = rnd.Next(1, 300000) * 10000L;
                    // Dividing by 7 gives balances that are not whole diamonds, for example 10000
                    // / 7 = 1428 atoms, so lost fractions would show.
                    var d = rnd.Next(1, 2000) * 10000L / 7;
                    Ledger.AddAtom(RewardItemType.Gold, g, 0, 0);
                    Ledger.AddAtom(RewardItemType.Diamond, d, 0, 0);
                    m.gold += g;
                    m.diamond += d;
                    break;
                }
                case 2:
                    // Drawing the list books nothing; AddRewardChipCount does. The model adds to
                    // its count because the same skin can come up again.
                    foreach (var e in Chips.GetRandomChipList(RedeemGameType.Error))
                    {
                        Chips.AddRewardChipCount(e.gameType, e.showEntry!.skinChipId, e.rewardChipCount, SkinFromId.game_fullAd);
                        var key = SkinChipPresenter.SkinKey(e.gameType, e.showEntry.skinChipId);
                        m.chips[key] = m.chips.GetValueOrDefault(key) + e.rewardChipCount;
                    }
                    break;
                case 3:
                case 4:
                {
                    var item = items[rnd.Next(items.Count)];
                    var before = XRedeem.GetOrders().Count;
                    var r = XRedeem.DoRedeem(item.id, RedeemGameType.FF, "acct " + step);
                    // Targets are in whole units and costs in atoms. A task item costs nothing.
                    var cost = item.outType is 1 or 2 ? item.collectTarget * 10000 : 0;
                    var balance = item.outType == 1 ? m.gold : m.diamond;
                    // Worked out from the model's balances before they change; a balance equal to
                    // the cost is enough. The task level has no copy in the model and is read from
                    // the presenter.
                    var expectOk = item.outType == 3
                        ? CropsHarvestPresenter.Instance.TotalLv_Normal >= 4
                        : balance >= cost;
                    Assert.Equal(expectOk ? ResultCode.Ok : item.outType == 3 ? ResultCode.TargetNotReached : ResultCode.NotEnough, r);
                    if (r == ResultCode.Ok)
                    {
                        if (item.outType == 1) (m.gold, m.goldSpent) = (m.gold - cost, m.goldSpent + cost);
                        if (item.outType == 2) (m.diamond, m.diamondSpent) = (m.diamond - cost, m.diamondSpent + cost);
                        // The new order is the stored key the model does not know yet. A reused
                        // key would leave this list empty and fail the check.
                        var added = XRedeem.GetOrders().Select(o => o.orderKey).Except(m.orders).ToList();
                        Assert.Single(added);
                        m.orders.Add(added[0]);
                    }
                    else
                    {
                        // A refused redemption must not leave an order behind.
                        Assert.Equal(before, XRedeem.GetOrders().Count);
                    }
                    break;
                }
                case 5:
                {
                    // Looks for a skin with enough chips. When there is none, the default pair has
                    // a null key and the step does nothing but run the checks.
                    var full = m.chips.FirstOrDefault(kv => kv.Value >= MaxVal(kv.Key));
                    if (full.Key == null) break;
                    var (game, id) = Parse(full.Key);
                    Assert.Equal(ResultCode.Ok, XRedeem.DoSkinRedeem(game, id, "skin acct"));
                    // One redemption takes maxVal chips and the surplus stays: with a maxVal of
                    // 10, 12 chips leave 2.
                    m.chips[full.Key] -= MaxVal(full.Key);
                    m.orders.Add(XRedeem.GetOrders().Select(o => o.orderKey).Except(m.orders).Single());
                    break;
                }
                case 6:
                    // Null means nothing could be claimed, and the model stays as it is. Past the
                    // limit the gift is gold, so its type decides which balance grows.
                    if (XRedeem.ClaimDailyDiamondV3(false) is { } gift)
                    {
                        var atoms = XRedeemRewardUtil.ToAtomUnit(gift.reward);
                        if (gift.type == GameOutType.Gold) m.gold += atoms;
                        else m.diamond += atoms;
                    }
                    break;
                case 7:
                    // Opens the daily gift again; balances, orders and chips must not change.
                    XRedeem.OnNewDay();
                    Chips.OnNewDay();
                    break;
                case 8:
                    CropsHarvestPresenter.Instance.CalcLv(10, 99);
                    break;
                case 9:
                    Restart();
                    break;
            }

            Assert.Equal((m.gold, m.diamond), (Ledger.goldAtom, Ledger.diamondAtom));
            Assert.Equal((m.goldSpent, m.diamondSpent),
                (Ledger.GetHistoryRedeemCostAtomCount(RewardItemType.Gold), Ledger.GetHistoryRedeemCostAtomCount(RewardItemType.Diamond)));
            var orders = XRedeem.GetOrders();
            Assert.Equal(m.orders.OrderBy(k => k, StringComparer.Ordinal), orders.Select(o => o.orderKey).OrderBy(k => k, StringComparer.Ordinal));
            // Every spend has its order: the stored orders account for the whole redemption spending.
            Assert.Equal(m.goldSpent, orders.Where(o => o.collectType == 1).Sum(o => o.collectTarget * 10000));
            // Only currency orders are summed, because task and skin orders spend neither balance.
            Assert.Equal(m.diamondSpent, orders.Where(o => o.collectType == 2).Sum(o => o.collectTarget * 10000));
            foreach (var (key, count) in m.chips)
            {
                var (game, id) = Parse(key);
                Assert.Equal(count, Chips.GetCurRewardChipData(game, id).curCount);
            }
        }
        var kinds = XRedeem.GetOrders().Select(o => o.collectType).Distinct().Order().ToArray();
        Assert.Equal(new[] { 1, 2, 3, 4 }, kinds); // every kind of redemption took part
    }

    /// <summary>
    /// Splits a key at the underscore: FF_3 gives the game FF and the skin id 3.
    /// </summary>
    private static (RedeemGameType, int) Parse(string key)
    {
        var parts = key.Split('_');
        return (Enum.Parse<RedeemGameType>(parts[0]), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The number of chips one redemption of this skin takes. The skin must exist in the
    /// configuration.
    /// </summary>
    private static long MaxVal(string key)
    {
        var (game, id) = Parse(key);
        return Chips.GetSkinChipMeta(game, id)!.maxVal;
    }
}
