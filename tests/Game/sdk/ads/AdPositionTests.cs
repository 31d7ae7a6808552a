/*
 * Runs open, interstitial, rewarded and banner positions against a fake native side that records
 * each call as text and gives the prepared answers. For open and interstitial adverts the filters
 * decide first, then the native answer to Load2ShowAd decides whether a show is counted. A
 * rewarded video is counted later, when the native OnAdShow callback has been fired and frames
 * have run. The answers are prepared before StartAndroid, and those given as lambdas can change
 * during a test.
 */
using CropSlide.Engine.Storage;
using CropSlide.Sdk.Ads;
using CropSlide.Sdk.Bridge;
using CropSlide.Tests.Sdk.Bridge;

namespace CropSlide.Tests.Sdk.Ads;

/// <summary>The ad positions against the fake native side: which requests go out, and when a show is counted.</summary>
[Collection("World")]
public sealed class AdPositionTests : BridgeWorld
{
    /// <summary>
    /// The added parenthesis makes this match the whole method name, so a longer name with the same
    /// beginning is not picked up.
    /// </summary>
    private List<string> CallsOf(string method) => Native.Calls.Where(c => c.StartsWith(method + "(", StringComparison.Ordinal)).ToList();

    [Fact]
    public void An_open_ad_shows_only_after_an_allowed_preload_and_only_once_per_preload()
    {
        Native.Answer("HadCache", true).Answer("Load2ShowAd", true);
        StartAndroid();
        var open = new OpenAd("fl_0", 1).AddAdFilter(new AdFilterFirstNoShow("fl_0", "", "", 1, false));

        // Without a preload the show is refused before the filter is asked. It spends no chance,
        // or the PreShow below would already be the second one and succeed.
        Assert.False(open.CheckShow(null, null));
        Assert.Empty(Native.Calls);

        Assert.False(open.PreShow()); // the first chance in the app's life is skipped
        Assert.False(open.CheckShow(null, null));
        Assert.True(open.PreShow());
        Assert.Equal(["LoadAd(1)"], CallsOf("LoadAd"));

        Assert.True(open.CheckShow(null, null));
        Assert.Equal(["Load2ShowAd(1,\"ext_key1,fl_0#\",<fake.IAd>)"], CallsOf("Load2ShowAd"));
        Assert.Equal(1, open.dailyCount);

        // A successful show uses up the preload; the next one needs another PreShow.
        Assert.False(open.CheckShow(null, null));
        Assert.Single(CallsOf("Load2ShowAd"));
    }

    [Fact]
    public void A_native_refusal_counts_no_show_and_leaves_the_count_filter_where_the_evaluation_left_it()
    {
        var shows = false;
        // The lambda reads the variable at call time, so the native side can refuse first and
        // agree later in the same test.
        Native.Answer("HadCache", true).Answer("Load2ShowAd", _ => shows);
        StartAndroid();
        var full = new FullAd("fl_1", 2).AddAdFilter(new AdFilterCount("fl_1", "", "", 1, false));

        Assert.False(full.CheckShow(null, null)); // allowed (never shown), but nothing to show
        Assert.Equal(0, full.dailyCount);
        // Still never shown: the count filter is told of a show only after the native side has
        // agreed to it.
        Assert.Equal(-1, Prefs.GetInt("AdFilter_Count__fl_1", -1));

        shows = true;
        Assert.True(full.CheckShow(null, null));
        Assert.False(full.CheckShow(null, null)); // one chance between two adverts
        Assert.True(full.CheckShow(null, null));
        Assert.Equal(2, full.dailyCount);
        Assert.Equal(2, Prefs.GetInt("Daily_Count_fl_1"));
        // A new object for the same key starts from the stored daily count, as after a restart of
        // the app.
        Assert.Equal(2, new FullAd("fl_1", 2).dailyCount);
    }

    [Fact]
    public void A_rewarded_video_reports_its_page_once_and_listens_once_however_often_it_is_asked_for()
    {
        StartAndroid();
        var reward = new RewardAd("ji_1", 3);

        reward.PreShow(null);
        reward.Load2ShowRewardAd(null, null, null);
        reward.Load2ShowRewardAd(null, null, null);

        // PreShow accounts for AdPageShow and LoadAd. The first request reports the click and
        // registers the listener before asking for the video; the second only asks again.
        Assert.Equal(["AdPageShow(3,\"ext_key1,ji_1#\")", "LoadAd(3)", "AdPageClick(3,\"ext_key1,ji_1#\")",
            "AddAdListener(3,<fake.IAd>)", "Load2ShowRewardAd(3,\"ext_key1,ji_1#\",<fake.IAd>)",
            "Load2ShowRewardAd(3,\"ext_key1,ji_1#\",<fake.IAd>)"], Native.Calls);

        var imp = Native.LastProxy<AdAndroidCallbackImp>("AddAdListener");
        Native.Fire(imp, "OnAdShow", 3);
        // A fired callback has no effect on the count until frames run.
        Frames();
        Assert.Equal(1, reward.dailyCount); // one listener, one count
    }

    [Theory]
    [InlineData("OnRewarded")]
    [InlineData("OnAdClosed")]
    [InlineData("OnAdFail")]
    public void A_rewarded_video_counts_its_show_until_the_video_is_over(string end)
    {
        StartAndroid();
        var reward = new RewardAd("ji_2", 3);
        reward.Load2ShowRewardAd(null, null, null);
        var imp = Native.LastProxy<AdAndroidCallbackImp>("AddAdListener");

        Native.Fire(imp, "OnAdShow", 3);
        // A click neither adds to the count nor ends the counting.
        Native.Fire(imp, "OnAdClick", 3);
        Frames();
        Assert.Equal(1, reward.dailyCount);

        Native.Fire(imp, end, 3);
        Frames();
        // Any of the three endings stops the counting, so a later OnAdShow, perhaps for another
        // position's video, leaves this count at 1.
        Native.Fire(imp, "OnAdShow", 3);
        Frames();
        Assert.Equal(1, reward.dailyCount);
    }

    [Fact]
    public void A_banner_is_requested_once_and_made_visible_once_for_two_show_calls()
    {
        StartAndroid();
        var banner = new BannerAd("banner", 4);

        banner.SetVisible(true, null);
        banner.SetVisible(true, null);
        banner.SetVisible(false, null);
        banner.SetVisible(true, null);

        // The first two show calls produce one request and one SetBannerVisible(true) between
        // them. Hiding and showing again reaches the native side without a second request.
        Assert.Equal(["Load2ShowBanner(4,\"ext_key1,banner#\")", "SetBannerVisible(true)",
            "SetBannerVisible(false)", "SetBannerVisible(true)"], Native.Calls);
    }

    [Fact]
    public void A_remote_value_replaces_the_filter_default_and_stays_until_another_arrives()
    {
        var content = "{\"nofull_t\":2}";
        // Plays the remote configuration: only the AbContent key returns JSON, and the lambda
        // picks up whatever the variable holds when it is called.
        Native.Answer("getString", args => args[0] is "AbContent" ? content : "");
        StartAndroid();
        // The default of 0 would allow the very first chance, so the refusal below proves that the
        // remote 2 is already in force at the first check.
        var first = new AdFilterFirstNoShow("fl_t", "ab_ad_interval", "nofull_t", 0, false);
        var position = new FullAd("fl_t", 2).AddAdFilter(first);

        Assert.False(position.CheckFilter4Show());
        Assert.Equal(2, first.firstNoShowTimes);
        // The new content lacks the key, and the filter keeps 2 instead of falling back to 0: the
        // second chance is refused and the third allowed.
        content = "{}";
        Assert.False(position.CheckFilter4Show());
        Assert.True(position.CheckFilter4Show());
        Assert.Equal(2, first.firstNoShowTimes);
    }
}
