/*
 * Checks the reward arithmetic and payouts of Harvest against the balances in Ledger. Each test
 * opens a TestHost, calls Start with an optional edit of the config table, sets a balance or pays
 * out, and reads back the result. Balances are whole atoms, 10,000 to one gold or diamond, which
 * lets the tests hit tier borders exactly. Delayed payouts are booked only as frames are stepped,
 * so those tests count steps of a sixtieth of a second.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Engine.Core;
using static CropSlide.Tests.Redeem.HarvestRig;

namespace CropSlide.Tests.Redeem;

/// <summary>
/// Harvest and Ledger are shared by the tests, and xUnit does not run tests of one collection in
/// parallel.
/// </summary>
[Collection("World")]
public sealed class CropsHarvestEconomyTests
{
    private const RewardItemType Gold = RewardItemType.Gold;
    private const RewardItemType Diamond = RewardItemType.Diamond;

    // Diamond target 1000 units, so 1 diamond = 10 ten-thousandths of progress.
    private static void DiamondTiers(JsonObject t, params (double, double)[] tiers)
    {
        // Each tier is a progress threshold in ten-thousandths of this target and a factor: 2000
        // means 20 %, or 200 diamonds, or 2,000,000 atoms.
        t["limit_diamondTotal"] = 1000;
        t["diamondList"] = Tiers(tiers);
    }

    [Theory]
    [InlineData(0L, 1.0)]
    [InlineData(1_999_999L, 1.0)] // 199.9999 diamonds: just below the 20 % border
    [InlineData(2_000_000L, 0.7)] // exactly on it
    [InlineData(6_000_000L, 0.7)] // the documented 60 % case lands in the 5000 tier below
    [InlineData(8_999_999L, 0.7)]
    [InlineData(9_000_000L, 0.04)] // the last tier once its threshold is reached
    [InlineData(50_000_000L, 0.04)]
    public void Tier_factor_changes_exactly_at_the_borders(long atoms, double factor)
    {
        using var host = new TestHost();
        Start(t => DiamondTiers(t, (0, 1.0), (2000, 0.7), (9000, 0.04)));
        // Books raw atoms, which Ledger.Add with whole units could not do for 199.9999 diamonds.
        // That balance is progress 1999.999, so rounding it before the comparison would give the
        // wrong tier.
        Ledger.AddAtom(Diamond, atoms, 0, 0);
        Assert.Equal(factor, Harvest.GetFactor(Diamond, Harvest.cropsHarvestConfig.diamondList));
    }

    [Fact]
    public void Tier_factor_of_the_documented_sixty_percent_case_and_the_unreached_and_single_lists()
    {
        using var host = new TestHost();
        Start(t => DiamondTiers(t, (0, 1.0), (5000, 0.5), (9000, 0.1)));
        // 600 of 1000 diamonds is progress 6000, past 5000 but short of 9000, hence factor 0.5.
        Ledger.Add(Diamond, 600L, 0);
        Assert.Equal(0.5, Harvest.GetFactor(Diamond, Harvest.cropsHarvestConfig.diamondList));

        // At progress 6000 neither threshold is reached, and the last entry's factor applies, not
        // the first's. A single entry likewise applies whatever its threshold.
        var unreached = new List<CropsHarvestConfig.ProgressFactor>
        {
            new() { progress = 7000, factor = 0.9 },
            new() { progress = 8000, factor = 0.3 },
        };
        Assert.Equal(0.3, Harvest.GetFactor(Diamond, unreached));
        Assert.Equal(0.25, Harvest.GetFactor(Diamond, new() { new() { progress = 9999, factor = 0.25 } }));
    }

    [Fact]
    public void An_empty_tier_list_is_logged_and_pays_unscaled()
    {
        using var host = new TestHost();
        host.Log.ExpectError("empty factor list");
        Start();
        Assert.Equal(1.0, Harvest.GetFactor(Gold, new List<CropsHarvestConfig.ProgressFactor>()));
        Assert.Contains(host.Errors, e => e.Contains("empty factor list", StringComparison.Ordinal));
    }

    [Fact]
    public void Random_factor_spreads_over_the_configured_band()
    {
        using var host = new TestHost();
        // A fixed seed makes the draws repeatable, so the checks on extremes and average cannot
        // fail by chance.
        EngineRandom.InitState(3);
        Start(t => t["reward_randomFactor"] = 0.25);
        var draws = Enumerable.Range(0, 2000).Select(_ => Harvest.GetRandomFactor()).ToArray();
        Assert.All(draws, d => Assert.InRange(d, 0.75, 1.25));
        // The band is 1 ± 0.25. An even spread puts about 4 % of the draws, some 80 of 2000,
        // within 0.02 of each end.
        Assert.True(draws.Min() < 0.77 && draws.Max() > 1.23, "both ends of the band are reached");
        Assert.InRange(draws.Average(), 0.98, 1.02);
    }

    [Theory]
    // lv_diamond × factor with binary noise above a whole number: the tolerance keeps the whole number.
    [InlineData(10, 0.7, 0L, 7.0)]                 // 7.000000000000001
    [InlineData(10, 1.2000000000000002, 0L, 12.0)] // ⌊1.2 × 10⌋ × 0.1 × 10 = 12.000000000000002
    [InlineData(3, 0.1, 0L, 1.0)]                  // 0.30000000000000004 is a real fraction: up to 1
    [InlineData(3, 1.1, 0L, 4.0)]                  // 3.3000000000000003
    [InlineData(3, 0.7, 9_000_000L, 2.1)]          // at 90 % the fraction stays
    public void Diamond_ball_rounds_up_with_tolerance_below_ninety_percent(int lvDiamond, double factor, long balance, double expected)
    {
        using var host = new TestHost();
        Start(t =>
        {
            // One tier from zero makes the given factor apply at every balance, so only the
            // rounding rule varies between rows.
            DiamondTiers(t, (0, factor));
            t["lv_diamond"] = lvDiamond;
        });
        // 9,000,000 atoms are 900 of 1000 diamonds, exactly 90 %, where rounding up stops: 3 × 0.7
        // stays 2.1.
        Ledger.AddAtom(Diamond, balance, 0, 0);
        Assert.Equal(expected, Harvest.AddDiamond_Level(), 12);
    }

    [Fact]
    public void Gold_ball_is_not_rounded()
    {
        using var host = new TestHost();
        Start(t =>
        {
            t["lv_gold"] = 60;
            t["goldList"] = Tiers((0, 0.45));
        });
        Assert.Equal(27.0, Harvest.AddGlod_Level(), 12);
    }

    /// <summary>
    /// Records what the payout code sends to the display. Its fly setup differs between gold and
    /// diamond, so a mix-up of the two shows in the request.
    /// </summary>
    private sealed class AnimProbe : IRewardCounterAnim
    {
        public readonly List<(RewardItemType, double)> values = new();
        public readonly List<(RewardItemType, Vector2)> positions = new();

        public void SetRewardValue(RewardItemType itemType, double num) => values.Add((itemType, num));

        public void SetRewardPos(RewardItemType itemType, Vector2 pos) => positions.Add((itemType, pos));

        public FlyEffectSetup GetFlySetup(RewardItemType itemType) =>
            new(itemType == Diamond ? 5 : 8, new Vector2(10, 20), itemType == Diamond ? "ui://Common/Diamond" : "ui://Common/Gold");
    }

    [Theory]
    [InlineData(Gold, 0)]
    [InlineData(Diamond, 3)]
    public void Payout_with_effect_three_flies_at_once_and_books_with_a_number_roll_after_the_delay(RewardItemType type, int animType)
    {
        using var host = new TestHost();
        Start();
        var anim = new AnimProbe();
        // Display and flight hook must be in place before the payout, because the flight is
        // requested inside the call and not after the delay.
        Harvest.InitRewarAnim(anim);
        var flights = new List<FlyEffectRequest>();
        Harvest.flyEffect = flights.Add;
        var rolls = 0;
        var flyEvents = 0;
        var key = new object();
        Ledger.listener.OnNumberRoll(key, type, () => rolls++);
        Ledger.listener.OnShowFlyEffect(key, type, () => flyEvents++);

        if (type == Gold) Harvest.AddGold(123.5, 3, 0.3f, 100);
        else Harvest.AddDiamond(7, 3, 0.3f, 100);
        // 123.5 gold and 7 diamonds in atoms.
        var amountAtoms = type == Gold ? 1_235_000L : 70_000L;

        Assert.Equal(new FlyEffectRequest(animType, type == Diamond ? 5 : 8, new Vector2(10, 20), 100,
            type == Diamond ? "ui://Common/Diamond" : "ui://Common/Gold"), Assert.Single(flights));
        Assert.Equal((type, type == Gold ? 123.5 : 7.0), Assert.Single(anim.values));
        host.Step(16); // 0.27 s
        Assert.Equal(0, Ledger.GetAtomCount(type));
        Assert.Equal(0, rolls);
        host.Step(4); // 0.33 s
        Assert.Equal(amountAtoms, Ledger.GetAtomCount(type));
        // Effect 3 announces a number roll and no fly event; effect 1, used in the next test,
        // raises the fly event.
        Assert.Equal((1, 0), (rolls, flyEvents));
        // A further second of frames shows that the payout is not booked twice.
        host.Step(60);
        Assert.Equal(amountAtoms, Ledger.GetAtomCount(type));
    }

    [Fact]
    public void Overlapping_delayed_payouts_all_arrive_and_a_zero_delay_books_at_once()
    {
        using var host = new TestHost();
        Start();
        var flyEvents = 0;
        Ledger.listener.OnShowFlyEffect(this, Gold, () => flyEvents++);
        Harvest.AddGold(10, 1, 0.3f, 1);
        host.Step(5);
        // The first payout is still pending after 5 frames, so this one must not replace it or
        // restart its delay.
        Harvest.AddGold(20, 1, 0.3f, 1);
        Harvest.AddGold(30, 0, 0.3f, 1);
        Harvest.AddDiamond(2, 0, 0f, 1);
        // No frame has run since the call, so a zero delay has to book immediately.
        Assert.Equal(20_000, Ledger.diamondAtom);
        host.Step(30);
        // 10 + 20 + 30 gold. The effect 0 payout is booked as well but raises no fly event, which
        // leaves two.
        Assert.Equal(600_000, Ledger.goldAtom);
        Assert.Equal(2, flyEvents);
    }

    [Fact]
    public void Payouts_without_a_display_still_book_and_start_points_pass_to_the_display()
    {
        using var host = new TestHost();
        Start();
        Harvest.SetRewardPos(Gold, new Vector2(1, 2)); // no display yet: ignored
        Harvest.AddGold(5, 3, 0.1f, 1);
        host.Step(10);
        Assert.Equal(50_000, Ledger.goldAtom);

        var anim = new AnimProbe();
        Harvest.InitRewarAnim(anim);
        Harvest.SetRewardPos(Diamond, new Vector2(3, 4));
        // A single entry also shows that the gold position sent before the display existed is not
        // replayed.
        Assert.Equal((Diamond, new Vector2(3, 4)), Assert.Single(anim.positions));
        // 5 − 2.5 leaves 2.5, so asking for 2.6 is refused and must leave the balance untouched at
        // 25,000 atoms.
        Assert.True(Harvest.CostGold(2.5));
        Assert.False(Harvest.CostGold(2.6));
        Assert.Equal(25_000, Ledger.goldAtom);
    }
}
