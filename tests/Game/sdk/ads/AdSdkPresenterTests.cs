/*
 * Tests the ad presenter through whole starts of the game, on the desktop bridge or on Android
 * with a fake native side. AdsRig takes the ad configuration, and StartDesktop or StartAndroid
 * returns the running presenter. Requests go from the presenter to a position and its filters and
 * on to the native side; callbacks come back on another thread and take effect at the next Step,
 * where counters rise and listeners hear of it. Stored keys in Prefs are set or read directly to
 * place a filter in a known state.
 */
using System.Text;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Ads;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Tests.Sdk.Ads;

/// <summary>The ad presenter: start-up switches, showing and counting adverts, daily limits, new days and main-scene entry.</summary>
[Collection("World")]
public sealed class AdSdkPresenterTests
{
    // fl_1 and fl_2 share one count filter; ji_1 has a limit per used type, ji_2 one that is not reset daily.
    private const string Config = """
        {"AdConfigures":[
          {"SdkAdConfigureType":1,"StatictKey":"fl_1","AdFilterConfigures":[
            {"SdkFilterConfigureType":1,"NeedResetEverDay":false,"SaveKey":"shared","ControllerKey":"","DefaultContent":1},
            {"SdkFilterConfigureType":0,"NeedResetEverDay":true,"SaveKey":"","ControllerKey":"","DefaultContent":1}]},
          {"SdkAdConfigureType":1,"StatictKey":"fl_2","AdFilterConfigures":[
            {"SdkFilterConfigureType":1,"NeedResetEverDay":false,"SaveKey":"shared","ControllerKey":"","DefaultContent":1}]},
          {"SdkAdConfigureType":2,"StatictKey":"ji_1","AdCountConfigures":[
            {"UsedType":2,"NeedResetEverDay":true,"MaxCount":5},
            {"UsedType":0,"NeedResetEverDay":true,"MaxCount":3},
            {"UsedType":1,"NeedResetEverDay":false,"MaxCount":2}]},
          {"SdkAdConfigureType":2,"StatictKey":"ji_2","AdCountConfigures":[{"UsedType":0,"NeedResetEverDay":false,"MaxCount":2}]},
          {"SdkAdConfigureType":3,"StatictKey":"banner"}
        ]}
        """;

    /// <summary>
    /// Must match the last entry of Config letter for letter: one test finds it by this text to
    /// insert another entry in front, and Replace would silently change nothing if they differed.
    /// </summary>
    private const string Banner = "{\"SdkAdConfigureType\":3,\"StatictKey\":\"banner\"}";

    /// <summary>
    /// A bare name that is in no configuration and carries no position of its own.
    /// </summary>
    private static readonly SdkIdentify Unknown = SdkIdentify.Make("nope");

    [Fact]
    public void In_test_mode_a_free_video_pays_at_once_and_counts_before_and_after_the_finish_notice()
    {
        using var rig = new AdsRig(Config);
        var ads = rig.StartDesktop();
        Assert.True(Util.IsTestMode);
        ads.Test_FREE_VIDEO = true;
        // The listeners write down the count they see at the moment they are called, so the list
        // proves both the order and when the count rises.
        var seen = new List<string>();
        ads.listener.OnRewardAdFinish(this, () => seen.Add("finish:" + ads.GetDailyCount(SdkIdentify.ji_1, UsedType.AD)));
        ads.listener.OnVideoAdReward(this, id => seen.Add("reward:" + id + ":" + ads.GetDailyCount(SdkIdentify.ji_1, UsedType.AD)));

        ads.CheckShowReward(SdkIdentify.ji_1, () => seen.Add("action"));

        // The caller's action comes first, then the finish notice while the count is still 0, and
        // then the reward with the count at 1. A listener that needs the new count has to use
        // OnVideoAdReward.
        Assert.Equal(["action", "finish:0", "reward:ji_1:1"], seen);
        Assert.Equal(1, ads.dailyRewardAdPlayCount);
        Assert.Equal(1, ads.totalRewardAdPlayCount);
        Assert.Equal(1, ads.GetTotalCount(SdkIdentify.ji_1, UsedType.AD));
        // The configured maximum of 3 less the one video just counted.
        Assert.Equal(2, ads.GetValidAdCountResult(SdkIdentify.ji_1).validAdCount);
    }

    [Fact]
    public void In_test_mode_a_free_interstitial_is_counted_without_an_advert_or_its_close_action()
    {
        using var rig = new AdsRig(Config);
        var ads = rig.StartDesktop();
        ads.Test_FREE_FULL = true;
        var finished = 0;
        var closed = 0;
        ads.listener.OnFullAdFinish(this, () => finished++);

        // The answer is false because no advert appeared, even though the play is counted and the
        // finish notice is sent. Callers can't take false to mean that nothing was counted.
        Assert.False(ads.CheckShowFull(SdkIdentify.fl_1, () => closed++));

        Assert.Equal((1, 1, 1, 0), (finished, ads.dailyFullAdPlayCount, ads.totalAdPlayCount, closed));
        Assert.False(Prefs.HasKey("AdFilter_First__fl_1")); // no filter was asked
    }

    [Fact]
    public void The_test_switches_do_nothing_outside_test_mode()
    {
        using var rig = new AdsRig(Config);
        // Logging stays on while test mode is off, so the result below depends on testmode alone.
        var ads = rig.StartAndroid(testConfig: "{\"log\":true,\"testmode\":false}");
        ads.Test_FREE_FULL = true;
        ads.Test_FREE_VIDEO = true;

        // fl_2 has only the count filter, which allows its first chance; fl_1 would be refused
        // here by its first-chance filter.
        Assert.True(ads.CheckShowFull(SdkIdentify.fl_2));
        ads.CheckShowReward(SdkIdentify.ji_1);

        Assert.Single(rig.CallsOf("Load2ShowAd"));
        Assert.Single(rig.CallsOf("Load2ShowRewardAd"));
        Assert.Equal((1, 0), (ads.dailyFullAdPlayCount, ads.dailyRewardAdPlayCount)); // the video has not paid yet
    }

    /// <summary>
    /// An explicit log value wins over engineLog, which is used only when log is absent. A missing
    /// testmode means off, and text that is empty or no JSON turns both switches off.
    /// </summary>
    public static TheoryData<string, bool, bool> TestConfigs => new()
    {
        // Test configuration, Util.IsLog, Util.IsTestMode.
        { "{\"log\":true,\"testmode\":true}", true, true },
        { "{\"log\":false,\"testmode\":true}", false, true },
        { "{\"log\":true,\"testmode\":false}", true, false },
        { "{\"engineLog\":true,\"log\":false}", false, false },
        { "{\"engineLog\":true}", true, false },
        { "not json", false, false },
        { "", false, false },
    };

    [Theory]
    [MemberData(nameof(TestConfigs))]
    public void The_log_switch_follows_log_and_the_test_mode_follows_testmode(string testConfig, bool isLog, bool isTestMode)
    {
        using var rig = new AdsRig(Config);
        rig.StartAndroid(testConfig);

        Assert.Equal((isLog, isTestMode), (Util.IsLog, Util.IsTestMode));
        Assert.Equal(isLog, CropSlide.Sdk.Bridge.Sdk.NeedLog());
        // Holds for the unreadable rows too: a bad test configuration is not reported as an error.
        Assert.Empty(rig.Host.Errors);
    }

    /// <summary>
    /// The second column is what the rig asks for, the third what must result. With the Empty
    /// choice the request for test mode has no effect, and only that choice sets IsEmptyPackage.
    /// </summary>
    [Theory]
    [InlineData(BridgeChoice.Auto, true, true)]
    [InlineData(BridgeChoice.Auto, false, false)] // a player's run
    [InlineData(BridgeChoice.Empty, true, false)]
    public void A_testers_desktop_bridge_is_in_test_mode_and_the_fallback_never_is(BridgeChoice choice, bool testMode, bool on)
    {
        using var rig = new AdsRig(Config);
        rig.StartDesktop(choice, testMode);

        Assert.Equal((on, on, choice == BridgeChoice.Empty), (Util.IsLog, Util.IsTestMode, SPlayer.IsEmptyPackage));
    }

    [Fact]
    public void The_desktop_serves_the_game_test_content_handed_over_before_start()
    {
        using var rig = new AdsRig(Config);
        // Static, and therefore set before the start and cleared in the finally block; otherwise
        // later tests would read this content as well.
        AdSdkPresenter.testAbContent = () => "{\"full_level_interval\":7}";
        try
        {
            rig.StartDesktop();

            Assert.Equal("{\"full_level_interval\":7}", DefaultProxy.GetTestJson());
            // The fallback passed here is 0, so 7 can only come from the test content.
            Assert.Equal(7, SdkAb.GetFunAb("ab_ad_interval", "full_level_interval", 0));
        }
        finally
        {
            AdSdkPresenter.testAbContent = null;
        }
    }

    [Fact]
    public void Only_uses_that_are_not_adverts_are_counted_by_AddCount()
    {
        using var rig = new AdsRig(Config);
        var ads = rig.StartDesktop();
        var finished = 0;
        ads.listener.OnRewardAdFinish(this, () => finished++);

        // AddCount ignores the AD type completely: no count, no play total and no finish notice.
        ads.AddCount(SdkIdentify.ji_1, UsedType.AD, 1);
        Assert.Equal((0, 0, 0), (ads.GetDailyCount(SdkIdentify.ji_1, UsedType.AD), ads.dailyRewardAdPlayCount, finished));

        ads.AddCount(SdkIdentify.ji_1, UsedType.FREE, 2);
        // AddForceCount is the way to count an advert by hand, and it brings the play count and
        // the finish notice with it. The FREE uses above raised neither.
        ads.AddForceCount(SdkIdentify.ji_1, UsedType.AD, 1);
        Assert.Equal((2, 1, 1, 1), (ads.GetDailyCount(SdkIdentify.ji_1, UsedType.FREE), ads.GetDailyCount(SdkIdentify.ji_1, UsedType.AD),
            ads.dailyRewardAdPlayCount, finished));
        Assert.Equal(0, ads.dailyFullAdPlayCount);
    }

    /// <summary>
    /// What is left is the configured maximum minus the uses, stopped at zero: 5 free uses less 4
    /// leave 1, and less 7 leave 0 rather than -2.
    /// </summary>
    [Theory]
    [InlineData(UsedType.FREE, 0, 5)]
    [InlineData(UsedType.FREE, 4, 1)]
    [InlineData(UsedType.FREE, 7, 0)]
    [InlineData(UsedType.AD, 3, 0)]
    [InlineData(UsedType.AD, 1, 2)]
    [InlineData(UsedType.BUY, 1, 1)]
    public void The_daily_limit_of_each_used_type_is_counted_on_its_own_and_never_goes_below_zero(UsedType type, int uses, int left)
    {
        using var rig = new AdsRig(Config);
        var ads = rig.StartDesktop();

        ads.AddForceCount(SdkIdentify.ji_1, type, uses);
        var r = ads.GetValidAdCountResult(SdkIdentify.ji_1);

        Assert.Equal((5, 3, 2), (r.maxFreeCount, r.maxAdCount, r.maxBuyCount));
        var byType = new Dictionary<UsedType, int> { [UsedType.FREE] = r.validFreeCount, [UsedType.AD] = r.validAdCount, [UsedType.BUY] = r.validBuyCount };
        Assert.Equal(left, byType[type]);
        // Uses of one type must not eat into another, so the other two types still have their full
        // maximum.
        foreach (var other in byType.Keys.Where(t => t != type))
            Assert.Equal(ads.GetMaxCount(SdkIdentify.ji_1, other), byType[other]);
        // An unknown identify gives an all-default result instead of an exception.
        Assert.Equal(default, ads.GetValidAdCountResult(Unknown));
        Assert.Equal(0, ads.GetValidAdCountResult(SdkIdentify.ji_3).maxAdCount); // not configured
    }

    [Fact]
    public void A_new_day_clears_the_daily_counts_and_the_day_reset_filters_and_keeps_the_rest()
    {
        using var rig = new AdsRig(Config);
        var ads = rig.StartAndroid();
        ads.AddCount(SdkIdentify.ji_1, UsedType.FREE, 5);
        ads.AddCount(SdkIdentify.ji_1, UsedType.BUY, 2);
        ads.CheckShowReward(SdkIdentify.ji_2);
        // The reward is fired as the native callback and counted during the Step that follows, so
        // the assertion has to come after it.
        Native(rig).Fire(Native(rig).LastProxy<AdAndroidCallbackImp>("AddAdListener"), "OnRewarded", 3);
        rig.Host.Step();
        Assert.Equal(1, ads.GetDailyCount(SdkIdentify.ji_2, UsedType.AD));

        Assert.False(ads.CheckShowFull(SdkIdentify.fl_1)); // the first chance is skipped
        Assert.True(ads.CheckShowFull(SdkIdentify.fl_1));
        Assert.False(ads.CheckShowFull(SdkIdentify.fl_1)); // one chance between two
        // The position object is held across the new day to show that the reset reaches the live
        // object and not only the store.
        var fl1 = ads.GetPosition(SdkIdentify.fl_1)!;
        Assert.Equal(1, fl1.dailyCount);
        // This identify brings its own position, absent from the configuration, with a count
        // filter that is reset daily. Its first chance is allowed because it was never shown.
        var own = SdkIdentify.MakeFullAd("fl_own", new AdFilterCount("fl_own", "", "", 1, true));
        Assert.True(ads.CheckShowFull(own));
        Assert.Equal(0, Prefs.GetInt("AdFilter_Count__fl_own", -5));

        // The day changes through SPlayer, the same way the game reports it, and not by a call on
        // the presenter.
        SPlayer.instance.OnNewDay();

        Assert.Equal((0, 0), (ads.dailyRewardAdPlayCount, ads.dailyFullAdPlayCount));
        // Lifetime totals survive: one video, and two interstitials from fl_1 and the feature's
        // own position.
        Assert.Equal((1, 2), (ads.totalRewardAdPlayCount, ads.totalFullAdPlayCount));
        Assert.Equal(0, ads.GetDailyCount(SdkIdentify.ji_1, UsedType.FREE));
        Assert.Equal(5, ads.GetTotalCount(SdkIdentify.ji_1, UsedType.FREE));
        Assert.Equal(2, ads.GetDailyCount(SdkIdentify.ji_1, UsedType.BUY)); // its limit is not reset daily
        // The AD limit of ji_2 is configured without a daily reset, so its count carries over
        // although the overall daily video count above went to 0.
        Assert.Equal(1, ads.GetDailyCount(SdkIdentify.ji_2, UsedType.AD));
        Assert.Equal(0, fl1.dailyCount);
        Assert.Equal(0, Prefs.GetInt("AdFilter_First__fl_1", -5)); // reset daily
        // The show set the shared counter to 0 and the refused third chance raised it to 1. With n
        // = 1 the owed chance is therefore already paid when the new day starts.
        Assert.Equal(1, Prefs.GetInt("AdFilter_Count__shared", -5)); // not reset: carries over
        Assert.Equal(-1, Prefs.GetInt("AdFilter_Count__fl_own", -5)); // a feature's own position is reset too

        Assert.False(ads.CheckShowFull(SdkIdentify.fl_1)); // the new day's first chance is skipped again
        Assert.True(ads.CheckShowFull(SdkIdentify.fl_1));
    }

    [Fact]
    public void Positions_configured_with_one_counter_name_share_one_filter()
    {
        using var rig = new AdsRig(Config);
        var ads = rig.StartAndroid();
        Prefs.SetInt("AdFilter_First__fl_1", 5); // past fl_1's skipped first chance

        Assert.True(ads.CheckShowFull(SdkIdentify.fl_1));
        Assert.False(ads.CheckShowFull(SdkIdentify.fl_2)); // fl_1's show advanced the shared counter
        Assert.True(ads.CheckShowFull(SdkIdentify.fl_2));
        Assert.False(ads.CheckShowFull(SdkIdentify.fl_1));

        // Both positions must hold the very same filter object, not two objects that merely use
        // one stored key.
        var shared = ads.GetPosition(SdkIdentify.fl_1)!.AdFilters!.OfType<AdFilterCount>().Single();
        Assert.Same(shared, ads.GetPosition(SdkIdentify.fl_2)!.AdFilters!.OfType<AdFilterCount>().Single());
    }

    [Fact]
    public void Entering_the_main_scene_twice_acts_once_until_it_is_left_or_loaded_again()
    {
        using var rig = new AdsRig(Config);
        // Has to be stored before the start, because the start already preloads the open advert
        // and asks its filter.
        Prefs.SetInt("AdFilter_First__fl_0", 1); // not the first start: the open advert may show
        var ads = rig.StartAndroid();
        Assert.Equal(["LoadAd(1)"], rig.CallsOf("LoadAd"));

        // The first entry reports GameEnter, loads the interstitial and the video, and shows the
        // open advert; the second must do nothing.
        SPlayer.instance.OnEnterMainScene();
        SPlayer.instance.OnEnterMainScene();

        Assert.Single(rig.CallsOf("On"), "On(\"GameEnter\")");
        Assert.Equal(["LoadAd(1)", "LoadAd(2)", "LoadAd(3)"], rig.CallsOf("LoadAd"));
        Assert.Equal(["Load2ShowAd(1,\"ext_key1,fl_0#\",<fake.IAd>)"], rig.CallsOf("Load2ShowAd"));
        Assert.Equal(1, ads.totalFullAdPlayCount);

        // Leaving the scene makes the next entry count again. Below, LoadScene has the same effect
        // without an exit, and of the two entries after it only one acts.
        SPlayer.instance.OnExitMainScene();
        SPlayer.instance.OnEnterMainScene();
        SceneManager.Register("MainScene", _ => { });
        SceneManager.LoadScene("MainScene");
        SPlayer.instance.OnEnterMainScene();
        SPlayer.instance.OnEnterMainScene();

        // One GameEnter from the first pair, one after the exit and one after the scene load.
        Assert.Equal(3, rig.CallsOf("On").Count(c => c == "On(\"GameEnter\")"));
        Assert.Single(rig.CallsOf("Load2ShowAd")); // the open advert shows once per preload
        Assert.Equal(1, ads.totalFullAdPlayCount);
    }

    [Fact]
    public void A_reward_from_a_native_thread_reaches_the_listeners_on_the_main_thread_with_its_identify()
    {
        using var rig = new AdsRig(Config);
        var ads = rig.StartAndroid();
        // Remembered before any callback is fired, to compare with the thread each listener runs
        // on.
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<(string what, int thread)>();
        ads.listener.OnVideoAdReward(this, id => seen.Add(("reward:" + id.Name, Environment.CurrentManagedThreadId)));

        ads.CheckShowReward(SdkIdentify.ji_2, () => seen.Add(("action", Environment.CurrentManagedThreadId)),
            () => seen.Add(("fail", Environment.CurrentManagedThreadId)));
        var imp = Native(rig).LastProxy<AdAndroidCallbackImp>("AddAdListener");
        Native(rig).Fire(imp, "OnAdShow", 3);
        Native(rig).Fire(imp, "OnRewarded", 3);
        // The callbacks have already run on the native side, yet no listener was called and
        // nothing was counted: the work waits for the next frame.
        Assert.Empty(seen);
        Assert.Equal(0, ads.dailyRewardAdPlayCount);

        rig.Host.Step();

        // The caller's action runs before the listeners, and the fail action never runs.
        Assert.Equal(["action", "reward:ji_2"], seen.Select(s => s.what));
        Assert.All(seen, s => Assert.Equal(main, s.thread));
        // Makes sure that the fake really called back from another thread; otherwise the thread
        // check above would prove nothing.
        Assert.DoesNotContain(main, Native(rig).CallbackThreads);
        Assert.Equal((1, 1), (ads.dailyRewardAdPlayCount, ads.GetDailyCount(SdkIdentify.ji_2, UsedType.AD)));
        // The position counts on OnAdShow and the presenter on OnRewarded, so both callbacks had
        // to be fired for these two counts to agree.
        Assert.Equal(1, ads.GetPosition(SdkIdentify.ji_2)!.dailyCount);
    }

    [Fact]
    public void A_failed_video_calls_the_fail_action_and_counts_nothing()
    {
        using var rig = new AdsRig(Config);
        var ads = rig.StartAndroid();
        var seen = new List<string>();
        ads.listener.OnVideoAdReward(this, id => seen.Add("reward"));

        ads.CheckShowReward(SdkIdentify.ji_1, () => seen.Add("action"), () => seen.Add("fail"));
        // Only the failure is fired, with no show or reward before it, so neither the reward
        // listener nor any total may react.
        Native(rig).Fire(Native(rig).LastProxy<AdAndroidCallbackImp>("AddAdListener"), "OnAdFail", 3);
        rig.Host.Step();

        Assert.Equal(["fail"], seen);
        Assert.Equal(0, ads.totalAdPlayCount);
    }

    [Fact]
    public void Without_the_configuration_only_identifies_with_their_own_positions_work()
    {
        using var rig = new AdsRig();
        var ads = rig.StartAndroid();
        // The identify carries its own position and so doesn't depend on the configuration that is
        // missing here.
        var own = SdkIdentify.MakeRewardAd("ji_own");

        Assert.False(ads.CheckShowFull(SdkIdentify.fl_1));
        ads.CheckShowReward(SdkIdentify.ji_1);
        // Asking for an identify without a position does not throw; the request simply never
        // reaches the native side.
        Assert.Empty(rig.CallsOf("Load2ShowRewardAd"));
        ads.CheckShowReward(own);

        Assert.Equal(["Load2ShowRewardAd(3,\"ext_key1,ji_own#\",<fake.IAd>)"], rig.CallsOf("Load2ShowRewardAd"));
        // A missing configuration is only a warning, in contrast to an unreadable one, which is
        // logged as an error.
        Assert.Contains(rig.Host.Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("SdkConfigure", StringComparison.Ordinal));
        Assert.Empty(rig.Host.Errors);
    }

    /// <summary>
    /// Three ways to be unreadable: text where a number belongs, JSON that is cut off, and an array
    /// in place of the object.
    /// </summary>
    [Theory]
    [InlineData("{\"AdConfigures\":[{\"SdkAdConfigureType\":\"Full\"}]}")]
    [InlineData("{\"AdConfigures\":")]
    [InlineData("[]")]
    public void An_unreadable_configuration_is_logged_and_the_start_goes_on(string text)
    {
        using var rig = new AdsRig(text);
        rig.Host.Log.ExpectError("ad configuration can't be read");
        var ads = rig.StartDesktop();

        Assert.Contains(rig.Host.Errors, e => e.Contains("ad configuration", StringComparison.Ordinal));
        // The presenter runs on with no configuration at all, so code that reads configure must
        // expect null even after a completed start.
        Assert.Null(ads.configure);
        Assert.True(Mgr.Instance.IsInit);
        Assert.False(ads.CheckShowFull(SdkIdentify.fl_1));
    }

    [Fact]
    public void A_name_configured_twice_keeps_its_first_configure_and_banners_build_no_position()
    {
        // Adds a second ji_2, this time of the interstitial kind, behind the rewarded one already
        // in Config.
        using var rig = new AdsRig(Config.Replace(Banner, "{\"SdkAdConfigureType\":1,\"StatictKey\":\"ji_2\"}," + Banner, StringComparison.Ordinal));
        rig.Host.Log.ExpectError("\"ji_2\" twice");
        var ads = rig.StartDesktop();

        // Kind and maximum both come from the first entry; the later one is dropped whole and not
        // merged in.
        Assert.IsType<RewardAd>(ads.GetPosition(SdkIdentify.ji_2));
        Assert.Equal(2, ads.GetMaxCount(SdkIdentify.ji_2, UsedType.AD));
        Assert.Single(rig.Host.Errors, e => e.Contains("\"ji_2\" twice", StringComparison.Ordinal));
        // A banner entry is accepted in the configuration but has no position, so GetPosition
        // gives null for it.
        Assert.Null(ads.GetPosition(SdkIdentify.Make("banner")));
    }

    /// <summary>
    /// The fallback bridge saves under its own key, so its counters never mix with those of the
    /// normal desktop bridge.
    /// </summary>
    [Theory]
    [InlineData(BridgeChoice.Auto, "__Option_Ad.Bean.AdData")]
    [InlineData(BridgeChoice.Empty, "__PlaceOption_Ad.Bean.AdData")]
    public void The_counters_are_saved_on_the_next_frame_under_the_key_of_the_bridge(BridgeChoice choice, string key)
    {
        using var rig = new AdsRig(Config);
        var ads = rig.StartDesktop(choice);

        ads.AddCount(SdkIdentify.ji_1, UsedType.FREE, 2);
        // Counting only marks the data for saving; without this frame the key would still be
        // empty.
        rig.Host.Step();

        // The stored value is Base64 over UTF-8 JSON, and it has to be undone in that order.
        var json = Encoding.UTF8.GetString(Convert.FromBase64String(Prefs.GetString(key)));
        var saved = GameJson.Deserialize(json, AdsJson.Game.AdData)!;
        // A counter's key joins AD, the used type and the identify's name, so a change to any of
        // these would orphan the saved counts of players.
        Assert.Equal(2, saved.dailyCounts!["AD_FREE_ji_1"]);
        Assert.Equal(2, saved.totalCounts!["AD_FREE_ji_1"]);
    }

    [Fact]
    public void The_crash_reporter_is_enabled_at_start_with_the_native_application_id()
    {
        using var rig = new AdsRig(Config);
        rig.StartAndroid(crashId: "app-7");

        Assert.True(CrashReporter.isEnabled);
        // The id is the one the native side supplies, not a value from the ad configuration.
        Assert.Equal("app-7", CrashReporter.appId);
        Assert.Contains(rig.Host.Log.Lines, l => l.text == "CrashReporter init success, appId:app-7");
    }

    [Fact]
    public void The_shipped_configuration_gives_every_identify_a_position_of_its_kind()
    {
        // Uses the configuration delivered with the game instead of the test one, so a mistake in
        // that data fails here.
        using var rig = AdsRig.Shipped();
        var ads = rig.StartDesktop();

        Assert.Empty(rig.Host.Errors);
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.level == LogLevel.Warning && l.text.StartsWith("AdSdkPresenter", StringComparison.Ordinal));
        foreach (var id in new[] { SdkIdentify.ji_1, SdkIdentify.ji_2, SdkIdentify.ji_3, SdkIdentify.ji_skin })
        {
            Assert.IsType<RewardAd>(ads.GetPosition(id));
            Assert.True(ads.GetMaxCount(id, UsedType.AD) > 0, id.Name);
        }
        foreach (var id in new[] { SdkIdentify.fl_1, SdkIdentify.fl_2, SdkIdentify.fl_skin })
        {
            var filters = ads.GetPosition(id)!.AdFilters!;
            Assert.IsType<FullAd>(ads.GetPosition(id));
            // The VIP filter has to stand first: a refusal ends the chain, and so a VIP's chances
            // don't advance the counters behind it.
            Assert.IsType<AdFilterVip>(filters[0]);
            Assert.Contains(filters, f => f.GetRecordKey() == "AdFilter_Time__split_time_common");
        }
        Assert.IsType<OpenAd>(ads.GetPosition(SdkIdentify.fl_0));
        // The presenter's own fl_0 and the configured one have the same name but are two separate
        // positions, as the next line checks. A preload on one doesn't allow a show on the other.
        Assert.IsType<OpenAd>(ads.GetPosition(AdSdkPresenter.fl_0));
        Assert.NotSame(ads.GetPosition(SdkIdentify.fl_0), ads.GetPosition(AdSdkPresenter.fl_0));
        Assert.True(ads.GetValidAdCountResult(SdkIdentify.ji_1).validFreeCount > 0);

        var time1 = ads.GetPosition(SdkIdentify.fl_1)!.AdFilters!.Single(f => f is AdFilterTime);
        // One time filter object serves both positions, so a show at fl_1 also starts the waiting
        // time for fl_skin.
        Assert.Same(time1, ads.GetPosition(SdkIdentify.fl_skin)!.AdFilters!.Single(f => f is AdFilterTime));
    }

    /// <summary>
    /// Only for tests that have called StartAndroid; the null check is waived here on that
    /// condition.
    /// </summary>
    private static Bridge.FakeNative Native(AdsRig rig) => rig.Native!;
}
