/*
 * Checks the skin shop behind Harvest: the items built from the skin table, the red point for
 * unopened skins, and the events sent to listeners. InitShopItem builds the list from the opened
 * skins and the current choice, so most tests set those first and call it afterwards. Later calls
 * such as SetSkinID must show up in the list already built.
 */
using CropSlide.Economy;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using static CropSlide.Tests.Redeem.HarvestRig;

namespace CropSlide.Tests.Redeem;

[Collection("World")]
public sealed class CropsHarvestShopTests
{
    // Packaged skins: ids 1..8 unlocking at 0, 5, 10, 20, 35, 50, 75, 100 cleared normal levels.
    [Fact]
    public void Shop_items_mirror_the_table_the_choice_and_the_opened_skins()
    {
        using var host = new TestHost();
        Start();
        Harvest.AddSkinID(3);
        Harvest.InitShopItem(8);
        var items = Harvest.ShopData!.shopItemDatas;
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, items.Select(i => i.id));
        Assert.Equal(new[] { 0, 5, 10, 20, 35, 50, 75, 100 }, items.Select(i => i.level));
        // Despite the name, isnew is 1 for the skins already opened: skin 1 from the start and
        // skin 3 through AddSkinID.
        Assert.Equal(new[] { 1, 0, 1, 0, 0, 0, 0, 0 }, items.Select(i => i.isnew));
        Assert.Equal(1, Harvest.ShopData.selectid);

        // The items list was taken before this call, so the next check also proves that the
        // existing items are updated rather than replaced.
        Harvest.SetSkinID(3);
        Assert.Equal(new[] { 3 }, items.Where(i => i.select).Select(i => i.id));
        Assert.Equal((3, 3), (Harvest.ShopData.selectid, Harvest.SkinID));
    }

    [Fact]
    public void A_shop_larger_than_the_table_is_held_to_the_table()
    {
        using var host = new TestHost();
        host.Log.ExpectError("12 skins");
        Start();
        Harvest.InitShopItem(12);
        // Twelve were asked for and the table holds 8, so the count is capped at 8 and the error
        // names the number requested.
        Assert.Equal(8, Harvest.SkinCount);
        Assert.Contains(host.Errors, e => e.Contains("12 skins", StringComparison.Ordinal));
    }

    /// <summary>
    /// The point needs a skin that is unlocked but missing from the opened list. Tracking needs
    /// more: the cleared count must equal the unlock level, so 5 tracks skin 2 while 7 only shows
    /// the point.
    /// </summary>
    [Theory]
    [InlineData(4, "1", 0, false)]       // only skin 1 unlocked, and opened
    [InlineData(5, "1", 1, true)]        // skin 2 unlocks right now: tracked
    [InlineData(7, "1", 1, false)]       // skin 2 unlocked earlier, not opened
    [InlineData(7, "1,2", 0, false)]
    [InlineData(10, "1,2", 1, true)]     // skin 3 unlocks right now
    [InlineData(200, "1,2,3,4,5,6,7,8", 0, false)]
    public void Red_point_shows_while_an_unlocked_skin_is_unopened(int cleared, string opened, int expected, bool tracked)
    {
        using var host = new TestHost();
        var sent = new List<(string, string)>();
        Start();
        // Replaces the tracking hook with a recorder, so events can be checked without a real
        // tracker.
        EconomyBridge.track512Commit = (n, v) => sent.Add((n, v));
        Harvest.SetLv(LevelKind.Normal, cleared);
        Harvest.data.skinOpen = opened;
        Harvest.InitShopItem(8);
        Assert.Equal(expected, Harvest.IsSkinShopRedPoint());
        Assert.Equal(tracked, sent.Any(s => s.Item1 == "unlock_skins"));
    }

    [Fact]
    public void Shop_events_reach_their_listeners_until_removed()
    {
        using var host = new TestHost();
        Start();
        Harvest.InitShopItem(3);
        // The key identifies the owner of both listeners, so one RemoveAllListener call drops them
        // together.
        var key = new object();
        var (selects, changes) = (0, 0);
        Harvest.listener.OnSkinSelectBallEvent(key, () => selects++);
        Harvest.listener.OnSkinChange(key, () => changes++);
        var picked = Harvest.ShopData!.shopItemDatas[2];
        Harvest.OnSkinSelectBallEvent(picked);
        Harvest.OnSkinChange();
        Assert.Same(picked, Harvest.ShopItem);
        SPlayer.RemoveAllListener(key);
        Harvest.OnSkinChange();
        // OnSkinChange fired twice, but the second came after the removal, so each counter stays
        // at 1.
        Assert.Equal((1, 1), (selects, changes));
    }
}
