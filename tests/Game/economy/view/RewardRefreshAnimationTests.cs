/*
 * Checks how the HUD counters follow the ledger. The third argument of a booking selects the
 * effect: 0 syncs the text plainly, 1 sends flying icons and then rolls the number, 2 rolls it
 * after a short wait. Add takes units and AddAtom takes atoms, 10,000 to a unit. Most tests build
 * a CounterRig, book a change, step frames and compare the text with the ledger's own formatting;
 * one drives an AnimationEntry directly. Timing windows are in frames of 1/60 s with a few frames
 * of slack.
 */
using System.Globalization;
using System.Numerics;
using CropSlide.Economy.Currencies;
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Engine.Audio;
using CropSlide.Runtime.Comfort;
using CropSlide.Runtime.Dialog;
using static CropSlide.Economy.View.RewardRefreshAnimation;

namespace CropSlide.Tests.Economy.View;

/// <summary>
/// Shares the collection with the tip tests so they do not run in parallel; the ledger, the top
/// layer and the vibration history are static.
/// </summary>
[Collection("World")]
public sealed class RewardRefreshAnimationTests
{
    /// <summary>
    /// Constants rather than properties, because attribute arguments such as those of InlineData
    /// must be known at compile time.
    /// </summary>
    private const RewardItemType Gold = RewardItemType.Gold;
    private const RewardItemType Diamond = RewardItemType.Diamond;

    /// <summary>
    /// Read afresh on each use instead of being kept in a static field, so it follows the instance
    /// the current rig works with.
    /// </summary>
    private static RewardPresenter Ledger => RewardPresenter.Instance;

    /// <summary>
    /// Drops the thousands separators and parses independently of the machine's culture: "1,234.5"
    /// becomes 1234.5.
    /// </summary>
    private static double Units(string text) => double.Parse(text.Replace(",", ""), CultureInfo.InvariantCulture);

    [Fact]
    public void The_counters_start_on_the_ledgers_texts()
    {
        // The gold literal is grouped at the unit: 123,456,789 atoms are 12,345.6789 gold.
        using var rig = new CounterRig(goldAtoms: 12_345_6789, diamondAtoms: 25_000);
        Assert.Equal(Ledger.ToGoldStringAtom(Ledger.goldAtom), rig.GoldText.text);
        // The 3 is the largest number of decimals, not a fixed one: 25,000 atoms show as "2.5",
        // without trailing zeros.
        Assert.Equal(RewardPresenter.ToDiamondStringAtom(Ledger.diamondAtom, 3), rig.DiamondText.text);
        Assert.Equal("2.5", rig.DiamondText.text);
    }

    [Theory]
    [InlineData(100_000L, 50_000L, true)] // 10 → 15 gold: whole numbers all the way
    [InlineData(100_000L, 5_000L, false)] // 10 → 10.5: the target is not whole, fractions show
    [InlineData(3_000L, 90_000L, false)] // 0.3 → 9.3
    public void A_number_roll_waits_a_tenth_then_rolls_half_a_second_to_the_exact_balance(long start, long gain, bool whole)
    {
        using var rig = new CounterRig(goldAtoms: start);
        var before = rig.GoldText.text;
        Ledger.AddAtom(Gold, gain, 2, 0);
        Assert.Equal(before, rig.GoldText.text); // no jump on booking

        // 45 frames are 0.75 s, which leaves some frames after the expected end at 0.6 s to show
        // that the text stays put.
        var seen = rig.Watch(rig.GoldText, 45);
        // 0.1 s of stillness (6 frames at 1/60 s; the first roll step lands on the frame after the timer).
        Assert.All(seen.Take(5), t => Assert.Equal(before, t));
        // The first frame showing the final balance. Index 35 is the 36th frame, 0.6 s in; if the
        // text never appears the result is -1 and the range check fails.
        var endFrame = seen.IndexOf(CounterRig.GoldLedgerText);
        Assert.InRange(endFrame, 34, 38); // 0.1 + 0.5 s
        Assert.All(seen.Skip(endFrame), t => Assert.Equal(CounterRig.GoldLedgerText, t));
        Assert.Equal(Ledger.ToGoldStringAtom(start + gain), seen[^1]);

        var values = seen.Select(Units).ToList();
        // A list equal to its sorted copy never decreases. Repeated values are allowed, since
        // neighbouring frames can show the same number.
        Assert.Equal(values.Order().ToList(), values); // never backwards
        // The 10 to 15 case passes with exactly the six values 10, 11, 12, 13, 14 and 15, so
        // skipping a single one would fail it.
        Assert.True(values.Distinct().Count() > 5, "the number rolls through several values");
        // Leaves out the final balance, so the 10 to 10.5 case has to show a fraction on the way
        // and not just at its end.
        var rolling = values.Take(endFrame).ToList();
        if (whole) Assert.All(rolling, v => Assert.Equal(Math.Floor(v), v));
        else Assert.Contains(rolling, v => v != Math.Floor(v));
        Assert.Equal(0, rig.Anim.GetEntry(AnimationType.Gold).flyCount);
    }

    // Reduced motion: a roll lasts 0.35 of its half second, and an icon's burst and flight 0.35 of theirs; the icons
    // still leave on the same schedule and the counter still ends on the balance.
    [Theory]
    [InlineData(false, 34, 38, 67, 72)] // 0.1 + 0.5 s; 0.05 + 0.3 + 0.8 s
    [InlineData(true, 15, 19, 24, 29)] // 0.1 + 0.175 s; 0.05 + 0.105 + 0.28 s
    public void Reduced_motion_shortens_the_number_roll_and_the_icons_flight(bool reduced, int rollFrom, int rollTo, int landFrom, int landTo)
    {
        using var rig = new CounterRig(goldAtoms: 100_000);
        // Set before the booking, so that both the roll and the flight run under the setting.
        SComfortSettings.reducedMotion = reduced;
        Ledger.AddAtom(Gold, 50_000, 2, 0);
        // Also lets the first roll finish, so the icon effect below starts from a settled counter.
        var seen = rig.Watch(rig.GoldText, 45);
        Assert.InRange(seen.IndexOf(CounterRig.GoldLedgerText), rollFrom, rollTo);

        // The count and the start point must be set before the booking, because the burst is
        // prepared during that call.
        rig.Anim.SetConfigRewardNum(Gold, 5);
        rig.Anim.SetConfigRewardPos(Gold, new Vector3(400, 1200, 0));
        Ledger.Add(Gold, 5, 1);
        // The entry starts running when the first icon lands, so the number of frames stepped is
        // the landing time: 1.15 s is 69 frames, and 0.435 s under reduced motion is about 26.
        var landed = rig.Host.RunUntil(() => rig.Anim.GetEntry(AnimationType.Gold).running, 120);
        Assert.InRange(landed, landFrom, landTo);
        rig.Host.RunUntil(() => CounterRig.FlyingIcons == 0, 240);
        // 40 frames, about 0.67 s, outlast the half-second roll that the landing started.
        rig.Host.Step(40);
        Assert.Equal(RewardRefreshAnimation.ToCounterText(AnimationType.Gold, Ledger.GetAtomCount(Gold)), rig.GoldText.text);
    }

    [Fact]
    public void A_roll_booked_during_a_roll_carries_on_from_the_shown_value_to_the_new_balance()
    {
        using var rig = new CounterRig(goldAtoms: 100_000);
        Ledger.Add(Gold, 100L, 2);
        // After 20 frames the 0.1 s wait is over and about 0.23 s of the roll has run, which puts
        // the counter near 57 on its way from 10 to 110.
        var first = rig.Watch(rig.GoldText, 20); // mid-roll
        var mid = Units(first[^1]);
        Assert.InRange(mid, 11, 109);

        Ledger.Add(Gold, 50L, 2);
        var second = rig.Watch(rig.GoldText, 60);
        var values = second.Select(Units).ToList();
        // The second roll must start from the value on screen; restarting from the old balance of
        // 10 would show here as a step back.
        Assert.All(values, v => Assert.True(v >= mid, $"{v} went back below {mid}"));
        Assert.Equal(values.Order().ToList(), values);
        // The balance is 10 + 100 + 50 = 160 units, or 1,600,000 atoms.
        Assert.Equal(Ledger.ToGoldStringAtom(1_600_000), second[^1]);
        Assert.Equal(CounterRig.GoldLedgerText, second[^1]);
    }

    [Fact]
    public void A_plain_change_while_a_roll_is_in_flight_is_caught_up_and_a_plain_change_after_it_shows_at_once()
    {
        using var rig = new CounterRig(goldAtoms: 100_000);
        Ledger.Add(Gold, 5L, 2);
        rig.Host.Step(12); // 0.2 s: rolling to 15, direct syncs still blocked
        Ledger.Add(Gold, 7L, 0);
        // The plain booking does not redirect the running roll, which still aims at 15.
        Assert.Equal(150_000, rig.Anim.GetEntry(AnimationType.Gold).targetValue);
        var seen = rig.Watch(rig.GoldText, 60);
        // The 7 units booked meanwhile are made up afterwards: 10 + 5 + 7 = 22 units.
        Assert.Equal(Ledger.ToGoldStringAtom(220_000), seen[^1]);

        // A plain change once nothing is in flight shows on the spot, and stops a roll that would carry it off.
        Ledger.Add(Gold, 3L, 2);
        rig.Host.Step(10);
        Ledger.Add(Gold, -20L, 0);
        rig.Host.Step(25);
        Ledger.AddAtom(Gold, 10_000, 0, 0);
        // No frame has run since the booking, so the text was written during the call. The balance
        // is 22 + 3 - 20 + 1 = 6 units.
        Assert.Equal(CounterRig.GoldLedgerText, rig.GoldText.text);
        var settled = rig.Watch(rig.GoldText, 40);
        // A roll left alive would overwrite the synced text within these 40 frames.
        Assert.All(settled, t => Assert.Equal(CounterRig.GoldLedgerText, t));
    }

    /// <summary>
    /// A request for 30 icons is cut to 20 and a request for 0 is raised to 1. The ceiling on
    /// sounds at the end uses integer division: 20 icons give 2 + 38 / 5 = 9, while one or three
    /// icons give 2.
    /// </summary>
    [Theory]
    [InlineData(Gold, 30, 20, ArrivalSounds.Gold)]
    [InlineData(Gold, 0, 1, ArrivalSounds.Gold)] // 0.4 units books no whole icon: still one flies
    [InlineData(Diamond, 3, 3, ArrivalSounds.Diamond)]
    public void A_fly_effect_sends_its_icons_and_the_roll_starts_when_the_first_lands(RewardItemType kind, int num, int icons, string sound)
    {
        using var rig = new CounterRig(goldAtoms: 50_000, diamondAtoms: 50_000);
        var text = kind == Gold ? rig.GoldText : rig.DiamondText;
        var type = kind == Gold ? AnimationType.Gold : AnimationType.Diamond;
        var before = text.text;
        rig.Anim.SetConfigRewardNum(kind, num);
        rig.Anim.SetConfigRewardPos(kind, new Vector3(400, 1200, 0));
        // A count of 0 stands for the small gain: 0.4 units, or 4,000 atoms, are booked in its
        // place.
        Ledger.Add(kind, num == 0 ? 0.4 : num, 1);

        // The count covers the full burst at once, before any icon is on screen. It is what holds
        // the text back until the first landing.
        Assert.Equal(icons, rig.Anim.GetEntry(type).flyCount);
        // One vibration accompanies the burst as a whole, not each icon.
        Assert.Single(Haptics.history);
        rig.Host.Step(20); // 0.33 s: every icon is out, none has landed
        Assert.Equal(icons, CounterRig.FlyingIcons);
        Assert.Equal(before, text.text);
        Assert.Equal(0, rig.Plays(sound));

        var landed = rig.Host.RunUntil(() => rig.Anim.GetEntry(type).running, 120);
        // The first icon lands 0.05 + 0.3 + 0.8 s after the booking.
        Assert.InRange(20 + landed, 67, 72);
        // The arrival sound has already played by the frame in which the roll begins.
        Assert.Equal(1, rig.Plays(sound));

        rig.Host.RunUntil(() => CounterRig.FlyingIcons == 0, 240);
        Assert.Equal(0, rig.Anim.GetEntry(type).flyCount);
        rig.Host.Step(40);
        Assert.Equal(RewardRefreshAnimation.ToCounterText(type, Ledger.GetAtomCount(kind)), text.text);
        // Icons land 0.02 s apart; the arrival sound plays at most once per 0.05 s (one frame of slack each end).
        Assert.InRange(rig.Plays(sound), 1, 2 + (icons - 1) * 2 / 5);
    }

    [Fact]
    public void Icons_start_at_the_given_point_or_the_screen_centre_and_land_on_the_counter_icon()
    {
        using var rig = new CounterRig();
        Ledger.Add(Gold, 1L, 1); // no position set: the centre
        // Four frames, about 0.07 s, get past the 0.05 s delay before an icon appears. With no
        // count set one icon flies, which Single relies on.
        rig.Host.Step(4);
        var icon = STopUILayer.instance.children.Single(c => c.name == "flyCoin");
        // The flying object is a wrapper, and the scaled image is its first child.
        var coin = ((CropSlide.Engine.UI.UIComponent)icon).GetChildAt(0)!;
        Assert.Equal(128f, coin.width * coin.scaleX, 2); // gold icons are 128 wide, aspect kept
        Assert.Equal(coin.scaleX, coin.scaleY);
        var centre = CounterRig.Centre;
        // The 260 units leave room for the burst, which moves an icon away from its starting
        // point.
        Assert.InRange(Vector2.Distance(icon.xy, new Vector2(centre.X, centre.Y)), 0, 260);

        // Converts the middle of the counter's icon into the top layer's coordinates, the space in
        // which the flying icon's position is measured.
        var target = SUIUtil.ConvertToTargetXY(rig.GoldIcon, STopUILayer.instance, 0.5f, 0.5f);
        // Position is checked after each frame, because the icon is disposed soon after landing.
        // The limit of 120 frames is 2 s against a flight of about 1.15 s.
        var landed = false;
        for (var i = 0; i < 120 && !landed; i++)
        {
            rig.Host.Step();
            landed = Vector2.Distance(icon.xy, target) < 0.5f;
        }
        Assert.True(landed, $"the icon ended at {icon.xy}, not {target}");
        rig.Host.Step(30);
        Assert.True(icon.isDisposed);
    }

    [Fact]
    public void Without_an_end_icon_nothing_flies_and_the_counter_still_ends_on_the_balance()
    {
        using var rig = new CounterRig(goldAtoms: 10_000);
        // Removed after the animation was built, so this holds only while the target is read from
        // the config at booking time.
        rig.Config.m_GoldTarget = null;
        rig.Anim.SetConfigRewardNum(Gold, 5);
        Ledger.Add(Gold, 9L, 1);
        rig.Host.Step(20);
        Assert.Equal(0, CounterRig.FlyingIcons);
        Assert.Equal(0, rig.Anim.GetEntry(AnimationType.Gold).flyCount);
        // With no icons to wait for, the counter is done within one second of the booking, at 1 +
        // 9 = 10 units.
        rig.Host.Step(40);
        Assert.Equal(Ledger.ToGoldStringAtom(100_000), rig.GoldText.text);
        Assert.Equal(0, rig.Plays(ArrivalSounds.Gold));
    }

    [Fact]
    public void Icons_lost_with_their_layer_count_off_instead_of_blocking_the_counter()
    {
        using var rig = new CounterRig(goldAtoms: 10_000);
        rig.Anim.SetConfigRewardNum(Gold, 4);
        Ledger.Add(Gold, 4L, 1);
        rig.Host.Step(20);
        Assert.Equal(4, CounterRig.FlyingIcons);
        // ToList takes a snapshot first, since disposing an icon can change the child list being
        // walked.
        foreach (var c in STopUILayer.instance.children.Where(c => c.name == "flyCoin").ToList()) c.Dispose();
        // Each disposed icon leaves the count straight away, without a frame. Otherwise the
        // counter would wait for landings that never come.
        Assert.Equal(0, rig.Anim.GetEntry(AnimationType.Gold).flyCount);
        rig.Host.Step(40);
        Assert.Equal(CounterRig.GoldLedgerText, rig.GoldText.text);
        Ledger.Add(Gold, 1L, 0);
        Assert.Equal(CounterRig.GoldLedgerText, rig.GoldText.text); // syncs directly again
    }

    [Fact]
    public void Cash_and_amazon_effects_fly_nothing_and_only_sync()
    {
        using var rig = new CounterRig();
        // Both bookings ask for an effect, icons for cash and a roll for amazon, yet neither may
        // leave icons pending or touch the gold text.
        Ledger.Add(RewardItemType.Cash, 2.5, 1);
        Ledger.Add(RewardItemType.Amazon, 3L, 2);
        Assert.Equal(0, rig.Anim.GetEntry(AnimationType.Cash).flyCount);
        rig.Host.Step(60);
        Assert.Equal(0, CounterRig.FlyingIcons);
        Assert.Equal(0, rig.Anim.GetEntry(AnimationType.Amazon).flyCount);
        Assert.Equal(Ledger.ToGoldStringAtom(0), rig.GoldText.text);
    }

    [Theory]
    [InlineData(null, 12_345L)]
    [InlineData("DE", 12_345L)]
    [InlineData("ID", 1_230_000L)]
    [InlineData("BR", 99_999_999L)]
    public void The_money_counter_ends_on_the_same_text_as_the_static_money_text(string? country, long atoms)
    {
        using var rig = new CounterRig();
        // Applied after the rig has started the economy; the null case keeps the currency that
        // startup chose.
        if (country != null) Currency.GenCurrency(country);
        Ledger.AddAtom(RewardItemType.Cash, atoms, 0, 0);
        // Two formatting paths must agree here, or the counter would end on a text different from
        // the static one.
        Assert.Equal(Ledger.cashString, RewardRefreshAnimation.ToCounterText(AnimationType.Cash, Ledger.cash));
        Assert.StartsWith(Currency.GetSymbol(), Ledger.cashString);
    }

    [Fact]
    public void The_ledger_kinds_map_onto_the_counters()
    {
        Assert.Equal(AnimationType.Gold, ToAnimationType(Gold));
        Assert.Equal(AnimationType.Cash, ToAnimationType(RewardItemType.Cash));
        Assert.Equal(AnimationType.Amazon, ToAnimationType(RewardItemType.Amazon));
        Assert.Equal(AnimationType.Diamond, ToAnimationType(Diamond));
        // This kind has no counter, so the mapping gives null and callers must handle that.
        Assert.Null(ToAnimationType(RewardItemType.WzDiamond));
        // Maps each counter type to its ledger kind and back, so the two mappings have to stay
        // inverse to each other.
        foreach (var t in new[] { AnimationType.Gold, AnimationType.Cash, AnimationType.Amazon, AnimationType.Diamond })
            Assert.Equal(t, ToAnimationType(RewardRefreshAnimation.ToRewardItemType(t)));
    }

    [Fact]
    public void The_icon_count_is_held_between_one_and_twenty_and_only_gold_and_diamonds_take_a_count_or_a_place()
    {
        using var rig = new CounterRig();
        rig.Anim.SetConfigRewardNum(Gold, 500);
        rig.Anim.SetConfigRewardNum(Diamond, -3);
        rig.Anim.SetConfigRewardNum(RewardItemType.Cash, 7);
        rig.Anim.SetConfigRewardPos(RewardItemType.Cash, new Vector3(5, 5, 5));
        Assert.Equal(20, rig.Config.GetRewardNum(AnimationType.Gold));
        Assert.Equal(1, rig.Config.GetRewardNum(AnimationType.Diamond));
        // Cash ignores both setters: its count stays 0 and its place stays (1, 1, 1), not the (5,
        // 5, 5) passed in.
        Assert.Equal(0, rig.Config.GetRewardNum(AnimationType.Cash));
        Assert.Equal(new Vector3(1, 1, 1), rig.Config.GetRewardPos(AnimationType.Cash));
    }

    [Fact]
    public void After_dispose_the_counter_hears_nothing_more()
    {
        using var rig = new CounterRig(goldAtoms: 10_000);
        Ledger.Add(Gold, 5L, 2);
        // Disposed before a frame has run, so the booked roll is still in its 0.1 s wait and the
        // text still shows the opening balance.
        rig.Anim.Dispose();
        var frozen = rig.GoldText.text;
        Ledger.Add(Gold, 5L, 0);
        Ledger.Add(Gold, 5L, 1);
        // Two seconds would be enough for a flight to land and a roll to begin, if the plain or
        // the icon booking had been heard.
        rig.Host.Step(120);
        Assert.Equal(frozen, rig.GoldText.text);
        Assert.Equal(0, CounterRig.FlyingIcons);
    }

    [Theory]
    [InlineData(0L, 269_000L)] // 0 → 26.9: tenths, never 26.861
    [InlineData(255_000L, 14_000L)] // 25.5 → 26.9
    [InlineData(12_340L, 100_000L)] // 1.234 → 11.234: thousandths all the way
    [InlineData(0L, 2_000_000L)] // → 200: whole numbers
    public void A_diamond_counter_rolls_at_the_precision_of_the_balance_it_ends_on(long start, long gain)
    {
        using var rig = new CounterRig(diamondAtoms: start);
        Ledger.AddAtom(RewardItemType.Diamond, gain, 2, 0);
        var seen = rig.Watch(rig.DiamondText, 45);
        var last = RewardPresenter.ToDiamondStringAtom(start + gain, 3);
        Assert.Equal(last, seen[^1]);
        // Counts the digits after the point: "26.9" has length 4 with its point at index 2, giving
        // 1. A text without a point gives 0.
        static int Decimals(string t) => t.Contains('.') ? t.Length - t.IndexOf('.') - 1 : 0;
        // The first frame falls in the wait and still shows the old balance, so the finer of the
        // start and end precisions is the limit: one decimal from 25.5 to 26.9, three from 1.234
        // to 11.234.
        Assert.All(seen, t => Assert.True(Decimals(t) <= Math.Max(Decimals(last), Decimals(seen[0])), $"{t} on the way to {last}"));
        Assert.True(seen.Skip(1).Distinct().Count() > 5, "the number rolls through several values: " + string.Join(" ", seen));
    }

    [Fact]
    public void An_entry_rolls_in_whole_units_only_towards_a_whole_target()
    {
        var e = new AnimationEntry { isUpdateValueWith10000 = true, curValue = 5_000 };
        e.StartRoll(5_000, 305_000); // 0.5 → 30.5: not whole
        // Half of the half-second roll: 5,000 + 300,000 / 2 = 155,000, which is 15.5 and not a
        // whole unit.
        e.Update(0.25);
        Assert.Equal(155_000, e.curValue);
        e.StartRoll(5_000, 300_000); // 0.5 → 30: whole units 0 + k × 29
        e.Update(0.25);
        // Half of 29 is 14.5, cut down to 14 whole units, so 140,000 atoms.
        Assert.Equal(140_000, e.curValue);
        Assert.True(e.isValueChange);
        // Time now totals 0.55 s, past the end of the roll; the value lands on the target instead
        // of overshooting.
        e.Update(0.3);
        Assert.Equal(300_000, e.curValue);
        Assert.False(e.running);
        e.Update(0.1);
        // The change flag describes the latest Update, so it clears on the first one that moves
        // nothing.
        Assert.False(e.isValueChange);
        // The largest long cannot be represented exactly as a double, and rounding close to the
        // end could carry the value out of range and turn it negative. Progress of 0.9999998
        // probes that, and the final value must still be exact.
        e.StartRoll(0, long.MaxValue);
        e.Update(0.4999999);
        Assert.InRange(e.curValue, 0, long.MaxValue);
        e.Update(1);
        Assert.Equal(long.MaxValue, e.curValue);
    }
}

/// <summary>The arrival sounds, by the names the recording device reports.</summary>
internal static class ArrivalSounds
{
    /// <summary>
    /// Taken from the config so that the tests follow a renamed sound, and kept const so that
    /// InlineData can use it.
    /// </summary>
    public const string Gold = RewardRefreshConfig.GoldFlyFinishSound;
    public const string Diamond = RewardRefreshConfig.DiamondFlyFinishSound;
}
