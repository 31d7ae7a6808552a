using CropSlide.EconomySim;
using CropSlide.Redeem;

namespace CropSlide.Tests.Cashout;

/// <summary>
/// The packaged configurations can be redeemed whole: a scripted player of each numerical version, on each redeem
/// version, reaches and redeems every item within the number of levels docs/economy.md states for it, and every
/// redemption left its order.
/// </summary>
[Collection("World")]
public sealed class ScriptedRedeemTests
{
    [Theory]
    [InlineData(1, 1, Strategy.Plain, 1400)]
    [InlineData(1, 3, Strategy.Doubled, 750)]
    [InlineData(2, 2, Strategy.Doubled, 450)]
    [InlineData(3, 3, Strategy.Doubled, 1400)]
    public void A_scripted_player_redeems_every_packaged_item_within_the_stated_levels(int version, int redeemVersion, Strategy strategy, int levels)
    {
        var r = new RedeemRun(version, redeemVersion, strategy, seed: 7).Run(levels);
        Assert.All(r.items, i => Assert.True(i.level > 0, $"item {i.id} ({i.kind} {i.cost}) not redeemed within {levels} levels"));
        Assert.Equal(r.items.Count + r.skinsRedeemed, r.orders);
        Assert.Contains(r.items, i => i.kind == GameOutType.Task);
        Assert.True(r.skinsRedeemed > 0, "no skin set was completed");
        if (redeemVersion == 3) Assert.True(r.dailyGifts >= levels / RedeemRun.LevelsPerDay);
    }
}
