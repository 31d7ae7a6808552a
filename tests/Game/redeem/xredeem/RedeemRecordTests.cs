using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Storage;
using CropSlide.Redeem;
using static CropSlide.Tests.Cashout.RedeemRig;

namespace CropSlide.Tests.Cashout;

/// <summary>
/// The shared collection keeps these tests from running in parallel with the others in it, which
/// matters because the presenters and the store are static.
/// </summary>
[Collection("World")]
public sealed class RedeemRecordTests
{
    /// <summary>
    /// Written out literally, so a change of the stored name fails here instead of leaving saved
    /// records behind unread.
    /// </summary>
    private const string RedeemKey = "__Option_XREDEEM.XRedeemData";
    private const string ChipKey = "__Option_XREDEEM.SkinChipData";

    [Fact]
    public void The_record_is_stored_by_name_in_its_field_order()
    {
        using var host = new TestHost();
        Start(version: 2);
        XRedeem.SubmitSelection(RedeemGameType.RB);
        XRedeem.SetUserName(RedeemGameType.RB, "Ana");
        SetBalance(RewardItemType.Gold, 80000 * 10000L);
        Assert.Equal(ResultCode.Ok, XRedeem.DoRedeem(1, RedeemGameType.RB, "Ana"));
        var json = Decode(Prefs.GetString(RedeemKey));
        var names = new[] { "\"version\"", "\"guideId\"", "\"isReceiveGuideVal\"", "\"selectGameList\"", "\"cashOutRecords\"", "\"userInfos\"", "\"hasGetDailyDiamond\"" };
        // The positions of the names must already be ascending, so sorting them changes nothing.
        Assert.Equal(names.Select(n => json.IndexOf(n, StringComparison.Ordinal)).Order(), names.Select(n => json.IndexOf(n, StringComparison.Ordinal)));
        // The first choice goes into the middle of the three slots, and games are stored by
        // number: RB is 3.
        Assert.Contains("\"selectGameList\":[0,3,0]", json, StringComparison.Ordinal);
        Assert.Contains("\"userInfos\":{\"3\":{\"userName\":\"Ana\",\"selectTimes\":1}}", json, StringComparison.Ordinal);
        Assert.Contains("\"orderKey\":\"RB_1_" + Now + "\",\"orderKey2\":\"RB_1\",\"redeemId\":1,\"createTime\":" + Now, json, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives the key, the raw record and a part of the error to be logged. They cover text
    /// that is not base64, an unsupported version, a negative count, and an array where an object
    /// keyed by skin is needed.
    /// </summary>
    public static TheoryData<string, string, string> UnusableRecords => new()
    {
        { RedeemKey, "not base64 at all", "can't be read" },
        { RedeemKey, Encode("{\"version\":7,\"cashOutRecords\":{}}"), "redeem version 7" },
        { ChipKey, Encode("{\"skinDatas\":{\"FF_1\":{\"curCount\":-50}}}"), "negative counts" },
        { ChipKey, Encode("{\"skinDatas\":[1,2]}"), "can't be read" },
    };

    [Theory]
    [MemberData(nameof(UnusableRecords))]
    public void A_record_that_cannot_be_used_is_kept_aside_and_the_player_starts_fresh(string key, string stored, string logged)
    {
        using var host = new TestHost();
        host.Log.ExpectError("record __Option_XREDEEM.");
        Prefs.SetString(key, stored);
        Start(version: 1);
        // The copy must equal the stored text exactly, so nothing of the player's record is lost
        // when a fresh one replaces it.
        Assert.Equal(stored, Prefs.GetString(key + ".corrupt"));
        Assert.Contains(host.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        Assert.Empty(XRedeem.GetOrders());
        Assert.Equal(0, Chips.GetCurRewardChipData(RedeemGameType.FF, 1).curCount);
        Assert.Equal(1, XRedeem.xRedeemVersion);
        // After two frames the fresh record has taken the place of the bad one under the normal
        // key.
        host.Step(2);
        Assert.NotEqual(stored, Prefs.GetString(key));
    }

    [Fact]
    public void An_older_record_without_newer_members_keeps_what_it_has()
    {
        using var host = new TestHost();
        // Has one game slot and an order without a queue index. Loading widens the list to three
        // slots and gives the order index 99, and the stored version 2 wins over the 3 that is
        // staged.
        Prefs.SetString(RedeemKey, Encode("{\"version\":2,\"selectGameList\":[4],\"cashOutRecords\":{\"FF_1_5\":{\"orderKey\":\"FF_1_5\",\"redeemId\":1}}}"));
        Start(version: 3);
        Assert.Equal((2, 3, 1), (XRedeem.xRedeemVersion, XRedeem.selectGameList.Length, XRedeem.GetOrders().Count));
        Assert.Equal(4, XRedeem.selectGameList[0]);
        Assert.Equal(99, XRedeem.GetOrders()[0].queueIndex);
    }

    [Fact]
    public void A_new_day_that_comes_before_the_chip_record_is_loaded_resets_its_day_counts_once_it_is()
    {
        using var host = new TestHost();
        Prefs.SetString(ChipKey, Encode("{\"skinDatas\":{\"FF_1\":{\"curCount\":30,\"rewardTime\":99,\"dayVideoCount\":3}}}"));
        Start(version: 1);
        // A presenter built by hand, so that OnNewDay can be called before OnInit has loaded
        // anything.
        var starting = new SkinChipPresenter();

        starting.OnNewDay();
        starting.OnInit();

        var skin = starting.data.skinDatas["FF_1"];
        // The day's fields go back to zero while the 30 chips earned earlier stay.
        Assert.Equal((30L, 0L, 0), (skin.curCount, skin.rewardTime, skin.dayVideoCount));
        // Only the day that came: a later start of the same presenter keeps what the day gives.
        skin.dayVideoCount = 1;
        starting.OnInit();
        Assert.Equal(1, starting.data.skinDatas["FF_1"].dayVideoCount);
    }

    [Fact]
    public void Records_of_the_earlier_release_move_over_once()
    {
        using var host = new TestHost();
        Prefs.SetString(XRedeemPresenter.LegacyKey, Encode("{\"version\":1,\"selectGameList\":[0,6,0],\"isReceiveGuideVal\":true}"));
        Prefs.SetString(SkinChipPresenter.LegacyKey, Encode("{\"guideId\":4,\"skinDatas\":{\"BS_2\":{\"curCount\":7000}}}"));
        Start(version: 3);
        // The version 1 of the moved record wins over the staged 3, and BS, number 6 in the middle
        // slot, is the first choice.
        Assert.Equal((1, RedeemGameType.BS, true), (XRedeem.xRedeemVersion, XRedeem.firstSelectGame, XRedeem.isReceiveGuideVal));
        Assert.Equal((4, 7000L), (Chips.guideId, Chips.GetCurRewardChipData(RedeemGameType.BS, 2).curCount));
        // The old keys go once their content is taken over. If they stayed, a later start could
        // move it again.
        Assert.False(Prefs.HasKey(XRedeemPresenter.LegacyKey) || Prefs.HasKey(SkinChipPresenter.LegacyKey));
        // Gives the moved records two frames to be stored before the restart reads them back.
        host.Step(2);
        Restart();
        Assert.Equal(7000, Chips.GetCurRewardChipData(RedeemGameType.BS, 2).curCount); // not added a second time
    }

    [Fact]
    public void An_unreadable_record_of_the_earlier_release_stays_for_the_next_start()
    {
        using var host = new TestHost();
        Prefs.SetString(XRedeemPresenter.LegacyKey, "%%%");
        Start(version: 2);
        // The old text is kept under its key, and the player meanwhile gets the staged version 2.
        Assert.Equal("%%%", Prefs.GetString(XRedeemPresenter.LegacyKey));
        Assert.Equal(2, XRedeem.xRedeemVersion);
    }
}
