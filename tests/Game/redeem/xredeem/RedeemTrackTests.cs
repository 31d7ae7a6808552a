using CropSlide.Redeem;
using static CropSlide.Tests.Cashout.RedeemRig;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Tests.Cashout;

[Collection("World")]
public sealed class RedeemTrackTests
{
    /// <summary>
    /// Needs at least one tracked event; on an empty list the index throws.
    /// </summary>
    private static string Last() => Tracked[^1].name + ":" + Tracked[^1].Expands();

    [Fact]
    public void A_chip_gain_sends_the_count_with_one_decimal_and_the_game_as_a_number()
    {
        using var host = new TestHost();
        Start();
        Chips.AddRewardChipCount(RedeemGameType.PM, 4, 123456, SkinFromId.skinShop_video);
        // 123456 chips are sent in units of 10000, so 12.3456 becomes 12.3. PM goes out as 5.
        Assert.Equal("get_skin:eb_key1,12.3#eb_key2,1#skin_type,5#skin_id,4#", Last());
    }

    /// <summary>
    /// The value sent is not the number of choices itself: one choice gives 2, three give 1.
    /// </summary>
    [Theory]
    [InlineData(1, "2")]
    [InlineData(3, "1")]
    public void Reselecting_a_main_game_tells_how_often_it_was_chosen(int times, string key2)
    {
        using var host = new TestHost();
        Start(version: 3);
        for (var i = 0; i < times; i++) XRedeem.SetFirstSelectGame(RedeemGameType.LOL);
        RedeemEventTrack.SubmitReselectMainGame(RedeemGameType.LOL);
        Assert.Equal("reselect_game:eb_key1,LOL#eb_key2," + key2 + "#", Last());
    }

    /// <summary>
    /// The extra event depends on both the version and the step. In version 3, step 3003 adds
    /// progress 5 and step 1001 progress 1, while 3006 adds none; in version 1, step 1001 adds
    /// none.
    /// </summary>
    [Theory]
    [InlineData(3, 3003, "yxb_show_guide:eb_key1,3003#|exchange_guide_v3_5:")]
    [InlineData(3, 3006, "yxb_show_guide:eb_key1,3006#")]
    [InlineData(1, 1001, "yxb_show_guide:eb_key1,1001#")]
    [InlineData(3, 1001, "yxb_show_guide:eb_key1,1001#|exchange_guide_v3_1:")]
    public void A_guide_step_is_tracked_with_the_V3_progress_event_where_it_has_one(int version, int step, string events)
    {
        using var host = new TestHost();
        Start(version);
        RedeemEventTrack.ShowGuide(step);
        Assert.Equal(events, string.Join("|", Tracked.Select(t => t.name + ":" + t.Expands())));
    }

    [Fact]
    public void Events_carry_their_values_and_are_sent_with_logging_off()
    {
        using var host = new TestHost();
        Start(version: 2);
        CropSlide.Runtime.Utils.Util.IsLog = false;
        RedeemEventTrack.ClickRedeem(GameOutType.Diamond, 1);
        RedeemEventTrack.ShowRedeemOk(RedeemGameType.CC, GameOutType.Gold);
        RedeemEventTrack.ChooseNextGame(RedeemGameType.ML, RedeemGameType.CD);
        RedeemEventTrack.OnChooseFirstDialogShow();
        SkinChipEventTrack.ShowSkinReward(RedeemGameType.FF, 7);
        Assert.Equal(new[]
        {
            "c_redeem:eb_key1,2#eb_key2,1#", "d_redeem_sus:eb_key1,CC#eb_key2,1#", "choose_next_game:eb_key1,ML#eb_key2,CD#",
            "s_choose_first_game:eb_key1,2#", "skin_show:eb_key1,FF#eb_key2,7#",
        }, Tracked.Select(t => t.name + ":" + t.Expands()));
        Assert.DoesNotContain(host.Logged, l => l.text.Contains("Statics512:", StringComparison.Ordinal));
    }
}
