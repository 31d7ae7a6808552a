/*
 * Exercises RewardPresenter through its public calls: conversion between units and atoms (10000
 * atoms make one unit), spending and its result codes, saturation, events, progress reports,
 * shares of the target, texts and the stored record. Tests that need a running ledger create a
 * TestHost, put in place what startup reads, such as a stored record, a country code or an edited
 * config, and only then call EconomyRig.Start. After that they work on the one shared instance
 * behind Ledger. Amounts passed as double or long are units, while the calls and properties with
 * Atom in their names deal in atoms.
 */
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Economy.Currencies;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Utils;
using CropSlide.Tests.Runtime.Utility;

namespace CropSlide.Tests.Economy;

/// <summary>
/// xUnit runs the tests of one collection one after another, which is needed because the ledger,
/// Prefs and the EconomyBridge callback are static and shared with the other classes in "World".
/// </summary>
[Collection("World")]
public sealed class RewardPresenterTests
{
    private const RewardItemType Gold = RewardItemType.Gold;
    private const RewardItemType Diamond = RewardItemType.Diamond;
    private const RewardItemType Cash = RewardItemType.Cash;

    /// <summary>
    /// Looked up on each use, so a test that restarts the economy can't hold on to a stale
    /// instance.
    /// </summary>
    private static RewardPresenter Ledger => RewardPresenter.Instance;

    /// <summary>
    /// Fractions of an atom are cut toward zero, so 0.29999 units gives 2999, while binary noise
    /// must not cost an atom: 0.1 + 0.2 still gives 3000. NaN becomes 0, and amounts beyond 64 bits
    /// stop at the nearest end.
    /// </summary>
    [Theory]
    [InlineData(0.3, 3000)]
    [InlineData(-0.3, -3000)]
    [InlineData(0.29999, 2999)]
    [InlineData(1.0 / 3, 3333)]
    [InlineData(0.1 + 0.2, 3000)]
    [InlineData(123456.7891, 1234567891)]
    [InlineData(double.NaN, 0)]
    [InlineData(1e300, long.MaxValue)]
    [InlineData(-1e300, long.MinValue)]
    public void Fractional_units_become_atoms(double units, long atoms) =>
        Assert.Equal(atoms, RewardPresenter.ToAtomUnit(units));

    [Fact]
    public void Whole_units_saturate_instead_of_wrapping()
    {
        Assert.Equal(50000, RewardPresenter.ToAtomUnit(5L));
        // A thousandth of the maximum times 10000 is ten times too large for a long, so this would
        // wrap without saturation.
        Assert.Equal(long.MaxValue, RewardPresenter.ToAtomUnit(long.MaxValue / 1000));
        Assert.Equal(long.MinValue, RewardPresenter.ToAtomUnit(long.MinValue / 1000));
        // -2.9999 units becomes -2: the conversion back cuts toward zero and does not round down
        // to -3.
        Assert.Equal(-2, RewardPresenter.ToNormalUnit(-29999L));
    }

    [Fact]
    public void Add_and_remove_three_tenths_exactly()
    {
        using var host = new TestHost();
        EconomyRig.Start();
        Ledger.Add(Gold, 0.3, 0);
        Assert.Equal(3000, Ledger.goldAtom);
        // Adding and then removing the same fraction must return to exactly 3000, which holds
        // because the balance is kept in whole atoms and not as a double.
        Ledger.Add(Gold, 0.3, 0);
        Ledger.Add(Gold, -0.3, 0);
        Assert.Equal(3000, Ledger.goldAtom);
    }

    /// <summary>
    /// The price is 2 units, or 20000 atoms: 19999 is one atom short and stays untouched, 20000 is
    /// used up, and 25000 leaves 5000.
    /// </summary>
    [Theory]
    [InlineData(19999L, false, ResultCode.NotEnough, 19999L)]
    [InlineData(20000L, true, ResultCode.Ok, 0L)]
    [InlineData(25000L, true, ResultCode.Ok, 5000L)]
    public void Cost_spends_only_what_the_balance_covers(long balance, bool ok, ResultCode code, long after)
    {
        using var host = new TestHost();
        EconomyRig.Start();
        Ledger.AddAtom(Diamond, balance, 0, 0);
        var changes = 0;
        Ledger.listener.OnDiamondUpdate(this, () => changes++);
        Assert.Equal(code, Ledger.TryCost(Diamond, 2L, 0));
        // After a successful spend from 25000 the balance is 5000, so 20000 goes back; after a
        // refusal the difference is 0 and nothing happens.
        Ledger.AddAtom(Diamond, balance - Ledger.diamondAtom, 0, 0); // put the balance back
        // Putting the balance back may itself raise a change, so the count starts again before the
        // call under test.
        changes = 0;
        Assert.Equal(ok, Ledger.Cost(Diamond, 2L, 0));
        Assert.Equal(after, Ledger.diamondAtom);
        // A refused spend must not raise a change event.
        Assert.Equal(ok ? 1 : 0, changes);
    }

    [Theory]
    [InlineData(0.0, ResultCode.Error)]
    [InlineData(-1.0, ResultCode.Error)]
    [InlineData(double.NaN, ResultCode.Error)]
    [InlineData(1e-9, ResultCode.Error)] // less than an atom would buy something for nothing
    [InlineData(1e300, ResultCode.NotEnough)]
    [InlineData(0.5, ResultCode.Ok)]
    public void Fractional_spends_are_refused_with_their_code(double units, ResultCode code)
    {
        using var host = new TestHost();
        EconomyRig.Start();
        // One unit is 10000 atoms, so the accepted spend of 0.5 leaves 5000 and, with way 1,
        // records 5000 as redeemed. Refused spends leave both figures alone.
        Ledger.Add(Gold, 1L, 0);
        Assert.Equal(code, Ledger.TryCost(Gold, units, 1));
        Assert.Equal(code == ResultCode.Ok ? 5000 : 10000, Ledger.goldAtom);
        Assert.Equal(code == ResultCode.Ok ? 5000 : 0, Ledger.GetHistoryRedeemCostAtomCount(Gold));
    }

    [Theory]
    [InlineData(0L, ResultCode.Error)]
    [InlineData(-3L, ResultCode.Error)]
    [InlineData(long.MaxValue, ResultCode.NotEnough)]
    [InlineData(long.MinValue, ResultCode.Error)]
    public void Whole_spends_are_refused_with_their_code(long units, ResultCode code)
    {
        using var host = new TestHost();
        EconomyRig.Start();
        // The balance is filled to the maximum on purpose: if long.MaxValue units were merely
        // capped to long.MaxValue atoms, this balance would cover them and the spend would wrongly
        // succeed.
        Ledger.AddAtom(Gold, long.MaxValue, 0, 0);
        Assert.Equal(code, Ledger.TryCost(Gold, units, 0));
        Assert.Equal(long.MaxValue, Ledger.goldAtom);
        // A negative cost is refused, as otherwise spending -5 would amount to a gain.
        Assert.False(Ledger.CostAtom(Gold, -5, 0));
    }

    [Fact]
    public void A_negative_add_floors_at_zero_without_recording_a_redemption()
    {
        using var host = new TestHost();
        EconomyRig.Start();
        Ledger.Add(Gold, 3L, 0);
        var changes = 0;
        Ledger.listener.OnGoldUpdate(this, () => changes++);
        // 30000 atoms less 50000 stops at 0 and counts as one change. Add takes no way argument,
        // and the loss is not entered as a redemption.
        Ledger.Add(Gold, -5L, 0);
        Assert.Equal(0, Ledger.goldAtom);
        Assert.Equal(1, changes);
        Assert.Equal(0, Ledger.GetHistoryRedeemCostAtomCount(Gold));
    }

    [Fact]
    public void Balances_and_history_saturate_at_the_64_bit_maximum()
    {
        using var host = new TestHost();
        EconomyRig.Start();
        Ledger.AddAtom(Gold, long.MaxValue - 5, 0, 0);
        // Five atoms below the maximum plus ten would wrap to a negative balance without the cap.
        Ledger.AddAtom(Gold, 10, 0, 0);
        Assert.Equal(long.MaxValue, Ledger.goldAtom);
        Ledger.Add(Gold, long.MaxValue, 0);
        Assert.Equal(long.MaxValue, Ledger.goldAtom);

        // A redemption of everything, then a negative add of the most negative value: costs saturate too.
        Assert.True(Ledger.CostAtom(Gold, long.MaxValue, 1));
        // long.MinValue has no positive counterpart in 64 bits, so simply negating it to get the
        // cost would give the same negative number. The balance is already 0 here and the costs
        // are already full.
        Ledger.AddAtom(Gold, long.MinValue, 0, 1);
        Assert.Equal(0, Ledger.goldAtom);
        Assert.Equal(long.MaxValue, Ledger.GetHistoryRedeemCostAtomCount(Gold));
        Ledger.AddAtom(Gold, 7, 0, 0);
        // History is balance plus redemption costs, here 7 plus the maximum, and has to stop at
        // the maximum as well.
        Assert.Equal(long.MaxValue, Ledger.GetHistoryAtomCount(Gold));
        Assert.True(Ledger.HasHistoryCount(Gold, long.MaxValue));
        // The balance holds only 7 atoms, less than one unit, however large the history is.
        Assert.False(Ledger.HasCount(Gold, 1L));
    }

    [Theory]
    [InlineData(RewardEffect.Fly, RewardPresenter.EventType.OnShowFlyEffect)]
    [InlineData(RewardEffect.Roll, RewardPresenter.EventType.OnNumberRoll)]
    public void Effects_come_before_the_change_and_see_the_old_balance(int effect, RewardPresenter.EventType expected)
    {
        using var host = new TestHost();
        EconomyRig.Start();
        Ledger.Add(Gold, 2L, 0);
        var seen = new List<(RewardPresenter.EventType ev, long balance)>();
        // Subscribes to each event type and notes the balance at the moment of the call, so the
        // comparison below also proves that no other event fires and in which order they come.
        foreach (var ev in Enum.GetValues<RewardPresenter.EventType>())
            Ledger.listener.Add(this, Gold, ev, () => seen.Add((ev, Ledger.goldAtom)));
        Ledger.Add(Gold, 3L, effect);
        // The effect still sees the old 2 units, so a view can animate from the old number; the
        // change event then sees 5 units.
        Assert.Equal(new[] { (expected, 20000L), (RewardPresenter.EventType.OnCountChange, 50000L) }, seen);

        // A loss never plays an effect.
        seen.Clear();
        Ledger.AddAtom(Gold, -1, effect, 0);
        Assert.Equal(new[] { (RewardPresenter.EventType.OnCountChange, 49999L) }, seen);
    }

    [Fact]
    public void Zero_changes_and_clearing_a_zero_balance_emit_nothing()
    {
        using var host = new TestHost();
        EconomyRig.Start();
        var changes = 0;
        Ledger.listener.OnCashUpdate(this, () => changes++);
        // Effect 2 and way 1 are passed along with the zero amount to show that neither of them
        // causes an event by itself.
        Ledger.AddAtom(Cash, 0, 2, 1);
        Ledger.Clear(Cash);
        Assert.Equal(0, changes);
        Ledger.Add(Cash, 4L, 0);
        Ledger.Clear(Cash);
        Assert.Equal(0, Ledger.cash);
        // One change from the gain and one from clearing a balance that was not zero.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Removing_an_owner_drops_it_from_every_kind_and_a_throwing_callback_unlocks()
    {
        using var host = new TestHost();
        EconomyRig.Start();
        var owner = new object();
        var calls = 0;
        Ledger.listener.OnGoldUpdate(owner, () => calls++);
        Ledger.listener.OnDiamondUpdate(owner, () => calls++);
        // Goes through SPlayer and not the ledger's listener, and must still reach the gold and
        // the diamond subscription of this owner.
        SPlayer.RemoveAllListener(owner);
        Ledger.Add(Gold, 1L, 0);
        Ledger.Add(Diamond, 1L, 0);
        Assert.Equal(0, calls);

        Ledger.listener.OnGoldUpdate(owner, () => throw new InvalidOperationException("view failed"));
        // The callback's exception comes out to whoever called Add, so callers can see a failure
        // after the amount was booked.
        Assert.Throws<InvalidOperationException>(() => Ledger.Add(Gold, 1L, 0));
        Assert.Equal(20000, Ledger.goldAtom); // the booking happened before the event
        Ledger.listener.Remove(owner); // not deferred: the failed delivery released the list
        // Would throw again if the failing callback were still registered.
        Ledger.Add(Gold, 1L, 0);
        Assert.Equal(30000, Ledger.goldAtom);
    }

    [Fact]
    public void First_gain_reports_then_only_new_percentages_until_96()
    {
        using var host = new TestHost();
        var sent = new List<(string name, string value)>();
        EconomyBridge.track512Commit = (n, v) => sent.Add((n, v));
        // With a target of 1000 units one percent is 10 units, which gives the percentages in the
        // steps below. The target and the callback are set before Start.
        EconomyRig.UseGoldTarget(1000);
        EconomyRig.Start();

        Ledger.Add(Gold, 9L, 0);
        // 9 units is still 0 %, but the first gain is reported regardless.
        Assert.Equal(new[] { ("get_coin", "9") }, sent);
        Ledger.Add(Gold, 0.5, 0); // still 0 %
        Ledger.Add(Gold, 0.4, 2);
        Assert.Single(sent);
        Ledger.Add(Gold, 1L, 0); // 10 units: 1 %
        // The balance is 10.9 units; the reported value is cut to whole units.
        Assert.Equal(("get_coin", "10"), sent[^1]);
        // Jumping from 1 % to 95 % sends one report, not one for each percentage passed.
        Ledger.Add(Gold, 949L, 0); // 959.9: 95 %
        Ledger.Add(Gold, 0.05, 0); // still 95 %
        Assert.Equal(3, sent.Count);
        // From 96 % on each gain is reported, even within the same percentage: 960.95, 961.95 and
        // 962.95 units bring the count from 3 to 6.
        Ledger.Add(Gold, 1L, 0); // 96 %
        Ledger.Add(Gold, 1L, 0);
        Ledger.Add(Gold, 1L, 0);
        Assert.Equal(6, sent.Count);
        Assert.Equal(("get_coin", "962"), sent[^1]);

        // Redemption spending still counts toward the reported history; a loss reports nothing.
        Assert.True(Ledger.Cost(Gold, 100L, 1));
        Assert.Equal(6, sent.Count);
        // The balance falls to 862.95 units, and the 100 redeemed are added back to give 962.95,
        // cut to 962.
        Assert.Equal(962, Ledger.GetHistoryCount(Gold));
    }

    [Fact]
    public void A_gain_before_main_scene_entry_is_booked_but_not_reported()
    {
        using var host = new TestHost();
        var sent = 0;
        EconomyBridge.track512Commit = (_, _) => sent++;
        // Entry to the main scene decides only whether a gain is reported; the 3 units are booked
        // either way.
        EconomyRig.Start(enterMainScene: false);
        Ledger.Add(Gold, 3L, 0);
        Assert.Equal(30000, Ledger.goldAtom);
        Assert.Equal(0, sent);
    }

    [Fact]
    public void Each_kind_reports_under_its_own_name_and_amazon_not_at_all()
    {
        using var host = new TestHost();
        var sent = new List<string>();
        EconomyBridge.track512Commit = (n, _) => sent.Add(n);
        EconomyRig.Start();
        Ledger.Add(Cash, 1L, 0);
        Ledger.Add(RewardItemType.WzDiamond, 1L, 0);
        Ledger.Add(Diamond, 1L, 0);
        Ledger.Add(RewardItemType.Amazon, 1L, 0);
        // WzDiamond shares the name used for Diamond, so four gains give three reports with
        // get_diamond twice.
        Assert.Equal(new[] { "get_dollar", "get_diamond", "get_diamond" }, sent);
    }

    [Fact]
    public void Collect_shares_compare_the_balance_with_the_target()
    {
        using var host = new TestHost();
        EconomyRig.UseGoldTarget(1000);
        EconomyRig.Start();
        Assert.Equal(1000, Ledger.GetCollectTarget(Gold));
        // Cash is measured here against the same 1000 units as gold.
        Assert.Equal(1000, Ledger.GetCollectTarget(Cash));
        // The target is 10,000,000 atoms, so 90 % is 9,000,000. One atom below it fails both
        // checks, and the next atom passes them, which shows that the limit itself counts as
        // reached.
        Ledger.AddAtom(Gold, 8_999_999, 0, 0);
        Assert.False(Ledger.IsLimitCollectWithRatio(Gold, 9000));
        Assert.False(Ledger.IsLimitCollectWithPercent(Gold, 0.9));
        Ledger.AddAtom(Gold, 1, 0, 0);
        Assert.True(Ledger.IsLimitCollectWithRatio(Gold, 9000));
        Assert.True(Ledger.IsLimitCollectWithPercent(Gold, 0.9));
        // The ratio is in ten-thousandths of the target, while the percent checks take a fraction:
        // 9000 and 0.9 mean the same share.
        Assert.Equal(9000, Ledger.GetCollectRatio(Gold), 6);

        // 0.29 of the target is 290 units even though 1000 × 0.29 is 289.99… in binary.
        Ledger.Clear(Gold);
        Ledger.AddAtom(Gold, 2_900_000, 0, 0);
        Assert.True(Ledger.IsLimitCollectWithPercent(Gold, 0.29));
        Assert.True(Ledger.IsLimitCollectWithRatio(Gold, 2900));

        // Spent redemptions still count for the history variants.
        Assert.True(Ledger.CostAtom(Gold, 2_900_000, 1));
        // The balance is 0 after the spend, so even the smallest ratio fails, while the history
        // still holds the 2,900,000 atoms.
        Assert.False(Ledger.IsLimitCollectWithRatio(Gold, 1));
        Assert.True(Ledger.IsLimitHistoryCollectWithRatio(Gold, 2900));
        Assert.True(Ledger.IsLimitHistroyCollectWithPercent(Gold, 0.29));
    }

    [Fact]
    public void A_zero_target_counts_as_one_unit()
    {
        using var host = new TestHost();
        // Announced before Start because loading the edited config logs this error, and the
        // document is still used afterwards.
        host.Log.ExpectError("limit_diamondTotal: must be 1 or more");
        EconomyRig.ServeMetas(new Dictionary<string, string>
        {
            [CoreDataPresenter.DefaultConfigName] = EconomyRig.Edited(CoreDataPresenter.DefaultConfigName,
                d => d["CropsHarvest"]!["limit_diamondTotal"] = 0),
        });
        EconomyRig.Start();
        // A share is balance over target, so a target of at least one unit keeps zero out of the
        // division.
        Assert.Equal(1.0, Ledger.GetCollectTarget(Diamond));
    }

    /// <summary>
    /// At most three decimals are shown, cut and not rounded: 1234.5678 units reads 1,234.567.
    /// Trailing zeros go too, so 2.0004 units becomes a plain 2.
    /// </summary>
    [Theory]
    [InlineData(5000L, "0.5")]
    [InlineData(20000L, "2")]
    [InlineData(25000L, "2.5")]
    [InlineData(12345678L, "1,234.567")]
    [InlineData(12340000L, "1,234")]
    [InlineData(20004L, "2")]
    [InlineData(0L, "0")]
    public void Diamond_text(long atoms, string expected)
    {
        using var scope = new CultureScope("en-US");
        Assert.Equal(expected, RewardPresenter.ToDiamondStringAtom(atoms, 3));
    }

    [Theory]
    [InlineData("en-US", 25000L, "2.5", "1,234.5")]
    [InlineData("de-DE", 25000L, "2,5", "1.234,5")]
    public void Diamond_and_gold_text_follow_the_culture(string culture, long atoms, string diamond, string gold)
    {
        using var host = new TestHost();
        using var scope = new CultureScope(culture);
        EconomyRig.Start();
        Assert.Equal(diamond, RewardPresenter.ToDiamondStringAtom(atoms, 3));
        Assert.Equal(gold, Ledger.ToGoldString(1234.5));
        Ledger.StartSwitchGoldStringMode(1);
        // The compact mode cuts 1.2345 thousand to 1.23k. The separator is asked from Util so that
        // one expectation serves both cultures.
        Assert.Equal("1" + Util.GetDotChar() + "23k", Ledger.ToGoldString(1234.5));
        Ledger.EndSwitchGoldStringMode();
        // Ending the mode must bring back the full text, since the mode is held by the shared
        // ledger.
        Assert.Equal(gold, Ledger.ToGoldString(1234.5));
    }

    [Theory]
    [InlineData("en-US", "US")]
    [InlineData("de-DE", "US")]
    [InlineData("de-DE", "DE")]
    [InlineData("en-US", "VN")]
    [InlineData("en-US", "IN")]
    public void Static_money_text_and_counter_end_value_come_from_one_formatter(string culture, string country)
    {
        using var host = new TestHost();
        using var scope = new CultureScope(culture);
        // Written before Start so that the currency is already decided by this country when the
        // ledger starts.
        Prefs.SetString(Currency.CountryCodeKey, country);
        EconomyRig.Start();
        var random = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
            // The first thousand values go from 0 to 9.99 units in steps of 0.01, where rounding
            // errors show up best; the rest are random up to 10 million units. The fixed seed
            // repeats the same values on each run.
            var atoms = i < 1000 ? i * 100L : random.NextInt64(0, 100_000_000_000);
            Ledger.Clear(Cash);
            Ledger.AddAtom(Cash, atoms, 0, 0);
            // The same text is built from a double in units, as a rolling counter ends on, and
            // must agree to the last digit with cashString, which starts from the balance.
            var counterEnd = Currency.GetSymbol() + Currency.ToRateMoneyString(atoms / 10000.0, true);
            Assert.Equal(counterEnd, Ledger.cashString);
        }
        // 0.9 units in dollars is never shown as 0.899.
        Ledger.Clear(Cash);
        Ledger.Add(Cash, 0.9, 0);
        // Only dollars are checked because the expected text holds the dollar sign and an
        // unconverted amount; for the other countries nothing is asserted here.
        if (country == "US") Assert.Equal("$0" + Util.GetDotChar() + "9", Ledger.cashString);
    }

    // Money texts are plain digits in the currency's decimals, whatever the size; only the compact mode shortens them.
    [Theory]
    [InlineData("ID", "en-US", 1.0, false, "14000")]
    [InlineData("ID", "de-DE", 1.0, false, "14000")]
    [InlineData("ID", "en-US", 100.0, true, "1400000")]
    [InlineData("US", "en-US", 1234.5, false, "1234.500")]
    [InlineData("US", "de-DE", 1234.5, true, "1234,5")]
    [InlineData("IN", "en-US", 0.123, false, "8.61")]
    public void Money_values_are_never_grouped(string country, string culture, double units, bool trim, string expected)
    {
        using var host = new TestHost();
        using var scope = new CultureScope(culture);
        Prefs.SetString(Currency.CountryCodeKey, country);
        EconomyRig.Start();
        // Passing -1 leaves the number of decimals to the currency: three for US, none for ID.
        // Trimming removes trailing zeros, so 1234.500 becomes 1234,5 under de-DE. The IN row
        // includes a rate of 70: 0.123 × 70 = 8.61.
        Assert.Equal(expected, Ledger.ToCurrencyValueAtom(RewardPresenter.ToAtomUnitD(units), trim, -1));
    }

    [Fact]
    public void Money_text_modes_symbol_and_other_kinds()
    {
        using var host = new TestHost();
        using var scope = new CultureScope("en-US");
        EconomyRig.Start();
        Ledger.Add(Cash, 12345.678, 0);
        Assert.Equal("$12345.678", Ledger.cashString);
        Assert.Equal("12345.678", Ledger.ToCurrencyValueAtom(Ledger.cash, false, -1));
        // One decimal is asked for, and 12345.678 is cut to 12345.6, where rounding would give
        // 12345.7.
        Assert.Equal("12345.6", Ledger.ToCurrencyValue(12345.678, true, 1));
        Ledger.StartSwitchCashStringMode(1);
        // Compact money also cuts: 12.345678 thousand becomes 12.3k.
        Assert.Equal("$12.3k", Ledger.cashString);
        Ledger.EndSwitchCashStringMode();
        SPlayer.IsEmptyPackage = true;
        // With IsEmptyPackage set the number stays the same and only the currency symbol is
        // dropped.
        Assert.Equal("12345.678", Ledger.cashString);
        // Amazon amounts are shown in whole units, so 7.9 is cut to 7.
        Assert.Equal("7", Ledger.ToString(RewardItemType.Amazon, 7.9, true, true, -1));
        Assert.False(string.IsNullOrEmpty(Ledger.AtomToString(Cash, double.NaN, true, true, -1)));
        Assert.False(string.IsNullOrEmpty(Ledger.AtomToString(Gold, long.MaxValue, true, true, -1)));
        Assert.False(string.IsNullOrEmpty(Ledger.AtomToString(Diamond, long.MinValue, true, true, -1)));
    }

    [Theory]
    [InlineData("en-US", "US")]
    [InlineData("de-DE", "VN")]
    [InlineData("de-DE", "DE")]
    public void Texts_of_extreme_amounts_never_throw(string culture, string country)
    {
        using var host = new TestHost();
        using var scope = new CultureScope(culture);
        Prefs.SetString(Currency.CountryCodeKey, country);
        EconomyRig.Start();
        // Both ends of the range, where scaling or negating can overflow, and small amounts around
        // zero and one unit: 9999 is an atom short of a unit and -10001 an atom past minus one.
        long[] atoms = { long.MaxValue, long.MinValue, long.MaxValue - 1, -1, 1, 9999, -10001 };
        foreach (var mode in new[] { 0, 1 })
        {
            Ledger.StartSwitchGoldStringMode(mode);
            Ledger.StartSwitchCashStringMode(mode);
            foreach (var kind in Enum.GetValues<RewardItemType>())
            foreach (var a in atoms)
            {
                Assert.False(string.IsNullOrEmpty(Ledger.AtomToString(kind, a, true, true, -1)));
                // As a double long.MaxValue rounds up to 2^63, which no longer fits in a long, so
                // this overload meets a value the long one can't.
                Assert.False(string.IsNullOrEmpty(Ledger.AtomToString(kind, (double)a, true, false, 2)));
                // Here the same figures are read as units, 10000 times larger than as atoms, with
                // 20 decimals requested.
                Assert.False(string.IsNullOrEmpty(Ledger.ToString(kind, (double)a, true, true, 20)));
            }
            Ledger.EndSwitchGoldStringMode();
            Ledger.EndSwitchCashStringMode();
        }
    }

    [Fact]
    public void The_record_stores_kinds_by_name_and_a_reload_gives_it_back()
    {
        using var host = new TestHost();
        EconomyRig.Start();
        Ledger.Add(Gold, 12L, 0);
        Assert.True(Ledger.Cost(Gold, 2L, 1));
        // The record is read straight from Prefs below, so it has to be written out first.
        SDataManager.instance.SaveAllDataNow();
        var stored = Prefs.GetString("__Option_Reward.RewardData");
        var json = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(stored));
        // 12 units less 2 redeemed leaves 100000 atoms beside a cost of 20000. Kinds without an
        // amount are left out, and the exact text pins member names and order, on which existing
        // saves depend.
        Assert.Equal("{\"items\":{\"Gold\":100000},\"redeemCosts\":{\"Gold\":20000}}", json);

        EconomyRig.Restart();
        Assert.Equal(100000, Ledger.goldAtom);
        // History is not stored; it is worked out after the reload as 100000 + 20000.
        Assert.Equal(120000, Ledger.GetHistoryAtomCount(Gold));
    }

    [Fact]
    public void A_record_with_the_earlier_amazon_key_loads_and_saves_under_amazon()
    {
        using var host = new TestHost();
        var json = "{\"items\":{\"Gold\":20000,\"GiftCard\":70000},\"redeemCosts\":{\"GiftCard\":10000}}";
        // Stored before Start, as the record is read during startup, and in the Base64 form in
        // which the ledger saves it.
        Prefs.SetString("__Option_Reward.RewardData", EconomyRig.Base64(json));
        EconomyRig.Start();
        Assert.Equal(7, Ledger.amazon);
        // 70000 held plus 10000 redeemed shows that the old key is understood in both maps, not
        // only in items.
        Assert.Equal(80000, Ledger.GetHistoryAtomCount(RewardItemType.Amazon));
        Assert.Equal(20000, Ledger.goldAtom);

        // The gain changes the record so that it is saved again, and raises the amount from 70000
        // to 80000.
        Ledger.Add(RewardItemType.Amazon, 1L, 0);
        SDataManager.instance.SaveAllDataNow();
        var stored = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(Prefs.GetString("__Option_Reward.RewardData")));
        // The old key is gone from both maps, so the next load no longer depends on it.
        Assert.Equal("{\"items\":{\"Gold\":20000,\"Amazon\":80000},\"redeemCosts\":{\"Amazon\":10000}}", stored);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_tampered_record_is_brought_back_inside_the_rules()
    {
        using var host = new TestHost();
        // Registered before Start because the record is checked while it loads.
        host.Log.ExpectError("is outside the ledger's rules");
        var json = "{\"items\":{\"Gold\":-5,\"Diamond\":70000},\"redeemCosts\":{\"Diamond\":-1}}";
        Prefs.SetString("__Option_Reward.RewardData", EconomyRig.Base64(json));
        EconomyRig.Start();
        Assert.Equal(0, Ledger.goldAtom);
        // A valid amount survives beside the bad ones; the record is repaired value by value and
        // not thrown away.
        Assert.Equal(70000, Ledger.diamondAtom);
        // Were the cost of -1 still in place, the history would come to 69999.
        Assert.Equal(70000, Ledger.GetHistoryAtomCount(Diamond));
        // Two errors naming the record are logged for the two values out of range, the gold
        // balance and the diamond cost.
        Assert.Equal(2, host.Errors.Count(e => e.Contains("RewardData")));
    }
}
