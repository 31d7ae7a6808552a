/*
 * Checks the two bridges used away from a phone: DefaultProxy, which plays a test environment on
 * the desktop, and EmptyProxy, which gives neutral answers. Most tests build a proxy directly and
 * need no running bridge, since its answers and callbacks come at once. The last three start the
 * whole bridge with StartDesktop and look at what it sets in Sdk, Util and SPlayer and what it
 * writes to the log. DefaultProxy keeps its test mode and A/B content in static state, so a value
 * set there also reaches instances made later.
 */
using CropSlide.Engine.Core;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Tests.Sdk.Bridge;

using Sdk = CropSlide.Sdk.Bridge.Sdk;

/// <summary>The desktop and fallback environments, the "--bridge empty" choice, and the runtime seams they fill.</summary>
[Collection("World")]
public sealed class OffDeviceTests : BridgeWorld
{
    /// <summary>
    /// Passes names and not instances, so each case builds its own proxy and its counters start at
    /// zero.
    /// </summary>
    public static TheoryData<string> Both => new() { nameof(DefaultProxy), nameof(EmptyProxy) };

    /// <summary>
    /// The lookup that returns null keeps the environment variables of the machine out of the
    /// desktop proxy.
    /// </summary>
    private static OffDeviceBridge Make(string kind) =>
        kind == nameof(DefaultProxy) ? new DefaultProxy(_ => null) : new EmptyProxy();

    [Theory]
    [InlineData(nameof(DefaultProxy), true, true)]
    [InlineData(nameof(EmptyProxy), false, false)]
    public void Interstitials_call_back_at_once_and_report_shown_only_on_the_desktop(string kind, bool load2Show, bool show)
    {
        var p = Make(kind);
        var calls = 0;

        Assert.Equal(load2Show, p.Load2ShowAd(2, null, () => calls++));
        Assert.Equal(show, p.ShowAd(2, null, () => calls++));
        Assert.False(p.ShowOpenAd(1, null, () => calls++));
        // The callback runs for each of the three calls, even where the result is false, so a game
        // waiting for it goes on. Just one of the three adds to FullAdTimes, and the fallback
        // counts it too although it reports nothing shown.
        Assert.Equal(3, calls);
        Assert.Equal(1, p.GetInt("FullAdTimes"));
    }

    [Theory]
    [MemberData(nameof(Both))]
    public void Rewarded_videos_pay_at_once_never_fail_and_are_counted(string kind)
    {
        var p = Make(kind);
        var paid = 0;
        var failed = 0;

        p.Load2ShowRewardAd(3, null, () => paid++, () => failed++);
        p.Load2ShowRewardAd(3, null, () => paid++, () => failed++);
        Assert.True(p.ShowRewardAd(3, null, () => paid++, () => failed++));

        // Both ways of asking for a video count alike: two Load2ShowRewardAd calls and one
        // ShowRewardAd call give three payments and a RewardAdTimes of 3.
        Assert.Equal((3, 0), (paid, failed));
        Assert.Equal(3, p.GetInt("RewardAdTimes"));
        Assert.Equal(0, p.GetInt("NotchScreen"));
        Assert.True(p.HadCache(2));
    }

    /// <summary>
    /// The true rows are the switches for network, loading, time and play, so a game run off the
    /// phone is not held up waiting for them. The other keys listed, the empty one included, answer
    /// false.
    /// </summary>
    [Theory]
    [InlineData("NetworkOk", true)]
    [InlineData("LoadingReady", true)]
    [InlineData("InitNtpTime", true)]
    [InlineData("AllowGameFun", true)]
    [InlineData("UpdateUser", false)]
    [InlineData("", false)]
    [InlineData("HasAmazon", false)]
    public void Both_environments_answer_the_same_switches(string key, bool expected)
    {
        Assert.Equal(expected, new DefaultProxy().Is(key));
        Assert.Equal(expected, new EmptyProxy().Is(key));
    }

    /// <summary>
    /// The third column is the desktop's answer and the fourth the fallback's. They part on GaId
    /// and Host, where the desktop has test values and the fallback an empty string. The TestConfig
    /// row needs DefaultProxy.testMode to be off.
    /// </summary>
    [Theory]
    [InlineData("TestConfig", "", "{\"log\":false,\"testmode\":false,\"adtest\":false}", "{\"log\":false,\"testmode\":false,\"adtest\":false}")]
    [InlineData("SysCountryCode", "", "US", "US")]
    [InlineData("NetCountryCode", "", "US", "US")]
    [InlineData("AppName", "", "Crop Slide", "Crop Slide")]
    [InlineData("Email", "", "support@crop-slide.invalid", "support@crop-slide.invalid")]
    [InlineData("GaId", "", "test", "")]
    [InlineData("Host", "", "test.crop-slide.invalid", "")]
    [InlineData("AbContent", "", "", "")]
    [InlineData("MediaSource", "", "", "")]
    [InlineData(Sdk.CrashReporterIdKey, "", "", "")]
    public void Facts_are_test_values_on_the_desktop_and_neutral_on_the_fallback(string key, string str, string desktop, string fallback)
    {
        Assert.Equal(desktop, new DefaultProxy(_ => null).GetString(key, str));
        Assert.Equal(fallback, new EmptyProxy().GetString(key, str));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Only_a_testers_run_turns_the_desktop_test_switches_on(bool testMode, bool on)
    {
        DefaultProxy.testMode = testMode;
        // The flag is static, so it is put back even when an assertion fails; left on, it would
        // change the TestConfig answer in other tests.
        try
        {
            var config = System.Text.Json.Nodes.JsonNode.Parse(new DefaultProxy().GetString("TestConfig", "")!)!.AsObject();
            // Compares the three switches as one array, so a failure shows which of them differs.
            Assert.Equal(new[] { on, on, on }, new[] { "log", "testmode", "adtest" }.Select(k => (bool)config[k]!));
        }
        finally
        {
            DefaultProxy.testMode = false;
        }
    }

    [Fact]
    public void The_served_ab_content_is_one_object_for_every_name_and_the_header_has_every_member()
    {
        Assert.Equal(DefaultProxy.DefaultTestJson, new DefaultProxy().GetString("AbContent", "eid"));
        Assert.Equal(EmptyProxy.DefaultTestJson, new EmptyProxy().GetString("AbContent", "rate"));
        // Set through the class, yet served by the instance made on the next line, for whatever
        // name is asked.
        DefaultProxy.SetTestJson("{\"k\":1}");
        Assert.Equal("{\"k\":1}", new DefaultProxy().GetString("AbContent", "anything"));
        Assert.Equal("{\"k\":1}", DefaultProxy.GetTestJson());

        var header = System.Text.Json.Nodes.JsonNode.Parse(new DefaultProxy().GetString("Header", "")!)!.AsObject();
        string[] members =
        [
            "version_code", "media_source", "dpi", "imsi", "screen_height", "country", "adset", "is_upgrade_user", "imei",
            "google_aid", "uuid", "os", "version_name", "package_name", "screen_width", "android_id", "os_language",
            "product_id", "stats_sdk_version", "net", "idfv", "adgroup", "os_version", "phone_model", "install_days",
            "ab_test", "campaign",
        ];
        // Both sides are sorted, so the order of members is free, but a missing, extra or renamed
        // one fails.
        Assert.Equal(members.Order(), header.Select(m => m.Key).Order());
        // The cast also requires ab_test to be a JSON number; the text "-1" would throw.
        Assert.Equal(-1, (int)header["ab_test"]!);
    }

    /// <summary>
    /// The part before the underscore is taken and put in lower case: "pt_BR" gives "pt" and "ES"
    /// gives "es". "fil_PH.UTF-8" gives "fil", so cutting to two letters would be wrong. C and
    /// POSIX name no language and fall back to "en", also with an encoding behind them.
    /// </summary>
    [Theory]
    [InlineData(null, "en")]
    [InlineData("", "en")]
    [InlineData("C", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("pt_BR", "pt")]
    [InlineData("fil_PH.UTF-8", "fil")]
    [InlineData("ES", "es")]
    public void The_desktop_language_comes_from_LANG(string? lang, string expected)
    {
        // The lookup answers LANG alone, so a language read from another variable would fail the
        // rows that do not expect "en".
        Assert.Equal(expected, new DefaultProxy(k => k == "LANG" ? lang : null).GetString("SysLanguageCode", ""));
        Assert.Equal("en", new EmptyProxy().GetString("SysLanguageCode", ""));
    }

    [Fact]
    public void Network_time_is_the_device_clock_and_time_listeners_run_at_once()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var p = new EmptyProxy();
        var ran = false;

        var now = p.GetLong("CurrentNtpTime");
        p.AddNtpListener(() => ran = true);

        // The clock is read before and after the call, so the answer must lie between the two
        // readings, with no guess at how long the call takes.
        Assert.InRange(now, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Assert.Equal(0, p.GetLong("other"));
        // No bridge was started and no frame was run, so the listener must have been called inside
        // AddNtpListener.
        Assert.True(ran);
    }

    [Fact]
    public void Share_listeners_hear_the_test_state_and_only_the_desktop_simulates_a_reward_animation()
    {
        var got = new List<string>();
        // Writes all seven values with the invariant culture, so the expected text does not depend
        // on the machine's number format.
        ShareAction rec = (t, rt, rv, at, so, co, wb) => got.Add(FormattableString.Invariant($"{t}:{rt},{rv},{at},{so},{co},{wb}"));
        var desktop = new DefaultProxy();
        var fallback = new EmptyProxy();

        desktop.SetFissionListener(rec);
        desktop.Jump("EnterShare", "1");
        desktop.Jump("Other", "");
        fallback.SetFissionListener(rec);
        fallback.Jump("EnterShare", "1");

        // The first line comes from setting the desktop listener, the second from its EnterShare
        // jump, and the third from setting the fallback listener. The "Other" jump and the
        // fallback's EnterShare jump add nothing.
        Assert.Equal(
            ["StateChage:-1,-1,-1,True,False,10", "RewardAnim:2,0,1,True,True,10", "StateChage:-1,-1,-1,True,False,10"], got);
    }

    [Fact]
    public void PrintLog_reaches_the_engine_log_and_other_keys_are_dropped()
    {
        var p = new DefaultProxy();

        p.SetKeyVal("PrintLog", "hello from the game");
        p.SetKeyVal("AppLanguageCode", "de");

        // Compares the whole log, which works because no bridge was started and so no start-up
        // lines are in it. The language key must leave no trace.
        Assert.Equal(["hello from the game"], AllLines());
    }

    [Fact]
    public void The_desktop_runs_on_the_test_environment_with_log_and_test_mode_on_and_fills_the_runtime_seams()
    {
        StartDesktop();

        Assert.IsType<DefaultProxy>(Mgr.Instance.getBridge());
        Assert.False(Sdk.IsEmptyPackage);
        Assert.True(Sdk.NeedLog());
        Assert.True(Util.IsLog);
        Assert.True(Util.IsTestMode);
        Assert.False(SPlayer.IsEmptyPackage);
        Assert.IsType<SdkNetworkClock>(SPlayer.networkClock);
        Assert.True(SPlayer.networkClock.HadInitNtpTime());
        // Allows the clock to be up to one minute behind and sets no real upper limit, so this
        // checks for Unix milliseconds and not for accuracy.
        Assert.InRange(SPlayer.networkClock.GetCurrentNtpTime(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000, long.MaxValue);
        Assert.Contains("SdkMgr:OnGameInit():SDK:SDK_13.0.2", AllLines());

        Util.LogDebug("tag", 1, "x");
        Assert.Contains("tag->1, x", Lines(LogLevel.Info));
        Assert.DoesNotContain(AllLines(), l => l.StartsWith("SdkMgr->Init Failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Choosing_the_empty_bridge_runs_neutral_without_debug_log_or_test_mode()
    {
        // StartDesktop still turns DefaultProxy.testMode on here, so the false Util.IsTestMode
        // below shows that the empty bridge does not take it over.
        StartDesktop(BridgeChoice.Empty);

        Assert.IsType<EmptyProxy>(Mgr.Instance.getBridge());
        Assert.True(Sdk.IsEmptyPackage);
        Assert.True(SPlayer.IsEmptyPackage);
        Assert.False(Sdk.NeedLog());
        Assert.False(Util.IsLog);
        Assert.False(Util.IsTestMode);
        // The choice is reported as a warning, so it can still be seen while debug logging is off.
        // The last check confirms that no tagged info lines were written.
        Assert.Contains("SdkMgr:bridge:EmptyProxy", Lines(LogLevel.Warning));
        Assert.DoesNotContain(AllLines(), l => l.StartsWith("SdkMgr->Init Failed", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines(LogLevel.Info), l => l.StartsWith(SdkLog.LogTag, StringComparison.Ordinal));
    }

    [Fact]
    public void With_logging_on_device_identifiers_are_logged_as_a_length_only()
    {
        StartDesktop();
        // Must hold first: with logging off, the checks for missing identifiers would pass without
        // proving anything.
        Assert.True(Sdk.NeedLog());

        var header = Sdk.GetHeader();
        var gaid = Sdk.GetGaId();
        Sdk.GetHost();

        Assert.NotEmpty(header);
        // google_aid is a member name inside the header, so finding it in the log would mean the
        // header text had been written out.
        Assert.DoesNotContain(AllLines(), l => l.Contains("google_aid"));
        Assert.DoesNotContain(AllLines(), l => l.Contains("GaId", StringComparison.Ordinal) && l.EndsWith(":" + gaid, StringComparison.Ordinal));
        Assert.Contains($"SdkMgr:--getString-Header,:<{header.Length} chars>", AllLines());
        // An identifier such as "test" appears as "<4 chars>", which still tells an empty value
        // from a filled one. The host is not treated as an identifier and is logged in full.
        Assert.Contains($"SdkMgr:--getString-GaId,:<{gaid.Length} chars>", AllLines());
        Assert.Contains("SdkMgr:--getString-Host,:test.crop-slide.invalid", AllLines());
    }
}
