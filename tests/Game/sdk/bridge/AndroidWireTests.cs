/*
 * Pins down the exact calls the phone bridge makes to its native side, and what happens when that
 * side fails. `StartAndroid` starts the game's bridge over `Native`, a fake that records each call
 * as text and returns prepared answers. The wire table compares those texts with the expected
 * ones, and the other tests cover start-up order, typed results, failures after start-up and the
 * fall back to `EmptyProxy`. Answers and breakages that concern start-up must be in place before
 * it runs, since the bridge is chosen there.
 */
using CropSlide.Engine.Core;
using CropSlide.Sdk.Bridge;
using CropSlide.Sdk.Bridge.Java;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Tests.Sdk.Bridge;

using Sdk = CropSlide.Sdk.Bridge.Sdk;

/// <summary>
/// The tests change process-wide state such as `Mgr.platform`. Sharing the "World" collection keeps
/// xUnit from running them in parallel with the other classes in it.
/// </summary>
[Collection("World")]
public sealed class AndroidWireTests : BridgeWorld
{
    private static readonly Action Noop = () => { };
    private static readonly AdAction NoAd = _ => { };
    private static readonly AbAction NoAb = _ => { };

    /// <summary>
    /// One parameter is enough to see the encoding: it crosses as "ext_key1,fl_1#", while a null
    /// event crosses as an empty string.
    /// </summary>
    private static AdEvent Ev() => new AdEvent().Put1("fl_1");

    /// <summary>
    /// Each row holds a label, the operation and the full list of native calls it may cause.
    /// Interstitial and open adverts ask `HadCache` first, while rewarded ones go straight to the
    /// show call. Callback arguments appear as the Java interface they implement, such as
    /// &lt;fake.IAd&gt;. An empty list means that nothing may cross at all, as for an empty
    /// currency unit. The operations are lambdas because `Mgr.Instance` and `Sdk` can be used only
    /// after the test has started the bridge.
    /// </summary>
    public static TheoryData<string, Action, string[]> Wire => new()
    {
        { "On(other)", () => Mgr.Instance.On("CheckShare"), [] },
        { "OnGameEnter", () => Sdk.OnGameEnter(), ["On(\"GameEnter\")"] },
        { "LoadAd", () => Mgr.Instance.LoadAd(2), ["LoadAd(2)"] },
        { "LoadRewardAd", () => Mgr.Instance.LoadRewardAd(3), ["LoadRewardAd(3)"] },
        { "HadCache", () => Mgr.Instance.HadCache(2), ["HadCache(2)"] },
        { "Load2ShowAd", () => Mgr.Instance.Load2ShowAd(2, Ev(), Noop), ["HadCache(2)", "Load2ShowAd(2,\"ext_key1,fl_1#\",<fake.IAd>)"] },
        { "ShowOpenAd", () => Mgr.Instance.ShowOpenAd(1, null, Noop), ["HadCache(1)", "ShowOpenAd(1,\"\",<fake.IAd>)"] },
        { "ShowAd", () => Mgr.Instance.ShowAd(2, Ev(), null), ["HadCache(2)", "ShowAd(2,\"ext_key1,fl_1#\",<fake.IAd>)"] },
        { "Load2ShowRewardAd", () => Mgr.Instance.Load2ShowRewardAd(3, Ev(), Noop, Noop), ["Load2ShowRewardAd(3,\"ext_key1,fl_1#\",<fake.IAd>)"] },
        { "ShowRewardAd", () => Mgr.Instance.ShowRewardAd(3, null, Noop, null), ["ShowRewardAd(3,\"\",<fake.IAd>)"] },
        { "Load2ShowBanner", () => Mgr.Instance.Load2ShowBanner(4, Ev()), ["Load2ShowBanner(4,\"ext_key1,fl_1#\")"] },
        { "SetBannerVisible", () => Mgr.Instance.SetBannerVisible(true), ["SetBannerVisible(true)"] },
        { "AdPageShow", () => Mgr.Instance.AdPageShow(3, Ev()), ["AdPageShow(3,\"ext_key1,fl_1#\")"] },
        { "AdPageClick", () => Mgr.Instance.AdPageClick(3, null), ["AdPageClick(3,\"\")"] },
        { "AddAdListener", () => Mgr.Instance.AddAdListener(3, NoAd), ["AddAdListener(3,<fake.IAd>)"] },
        { "PostAbRequest", () => Mgr.Instance.PostAbRequest("ab_ad_interval"), ["PostAbRequest(\"ab_ad_interval\")"] },
        { "AddAbListener", () => Mgr.Instance.AddAbListener("rate", NoAb), ["AddAbListener(\"rate\",<fake.IAb>)"] },
        { "RemoveAbListener", () => Mgr.Instance.getBridge().RemoveAbListener("eid"), ["RemoveAbListener(\"eid\",<fake.IAb>)"] },
        { "AddNtpListener", () => Mgr.Instance.AddNtpListener(Noop), ["Is(\"InitNtpTime\")", "AddNtpListener(<fake.INtp>)"] },
        { "Track", () => new Track(512, "c_index").Put1(5).Commit(), ["Track(512,\"c_index\",\"eb_key1,5#\")"] },
        { "Jump", () => Sdk.Jump2PrivacyCenter("https://p.invalid"), ["Jump(\"PrivacyCenter\",\"https://p.invalid\")"] },
        { "Is", () => Sdk.IsNetworkOk(), ["Is(\"NetworkOk\")"] },
        { "GetString", () => Sdk.GetAbContent("eid"), ["getString(\"AbContent\",\"eid\")"] },
        { "GetInt", () => Sdk.GetNotchScreen(), ["getInt(\"NotchScreen\")"] },
        { "GetLong", () => Sdk.GetCurrentNtpTime(), ["getLong(\"CurrentNtpTime\")"] },
        { "SetKeyVal", () => Sdk.SetAppLanguageCode("de"), ["SetKeyVal(\"AppLanguageCode\",\"de\")"] },
        { "SetObject", () => Mgr.Instance.getBridge().SetObject("k", "v"), ["SetObject(\"k\",\"v\")"] },
        { "SetFissionListener", () => Mgr.Instance.getBridge().SetFissionListener((_, _, _, _, _, _, _) => { }), ["SetObject(\"SetFissionListener\",<fake.IShare>)"] },
        { "SetAppCurrency", () => Sdk.SetAppCurrency("EUR", 0.9f, 2), ["SetKeyVal(\"AppCurrency\",\"{\"currenyUnit\":\"EUR\",\"currencyRate\":0.9,\"decimalPoint\":2}\")"] },
        { "SetAppCurrency empty", () => Sdk.SetAppCurrency("", 0.9f, 2), [] },
        { "IOS_", () =>
            {
                // These five share one row since the expectation is the same for all: on Android
                // they must cause no native call.
                Sdk.IOS_SetAudioAction(Noop, Noop);
                Sdk.IOS_SetIDFACallback(Noop);
                Sdk.IOS_SetIsHideIdfaReward(() => true);
                Sdk.IOS_SetIdfaRewardCallback(_ => { });
                Sdk.IOS_SetAddTipsCallback(_ => { });
            }, [] },
    };

    [Theory]
    [MemberData(nameof(Wire))]
    public void Each_bridge_operation_reaches_the_native_method_with_its_arguments_in_order(string name, Action call, string[] expected)
    {
        // Start-up makes native calls of its own. They are cleared by default here, so the list
        // compared below holds only what the row's operation caused.
        StartAndroid();

        call();

        // `SequenceEqual` checks order and count, so an extra or repeated call fails too. The
        // message carries the label and the recorded calls, because a failed boolean assertion
        // would not show them.
        Assert.True(expected.SequenceEqual(Native.Calls), name + ": " + string.Join(" | ", Native.Calls));
    }

    [Fact]
    public void Start_up_finds_the_bridge_object_starts_it_and_reads_the_test_switches()
    {
        Native.Answer("getString", a => (string)a[0]! == "TestConfig" ? "{\"log\":false,\"testmode\":true}" : null);

        StartAndroid(clearCalls: false);

        // Only the first three calls are compared, because start-up goes on to make others, such
        // as registering its A/B listener. "GameInit" must come before the configuration is read,
        // and `testmode` true is then passed back as "1".
        Assert.Equal(["On(\"GameInit\")", "getString(\"TestConfig\",\"\")", "SetKeyVal(\"testMode\",\"1\")"], Native.Calls.Take(3));
        Assert.False(Sdk.IsEmptyPackage);
        Assert.IsType<AndroidProxy>(Mgr.Instance.getBridge());
        Assert.Contains("SdkMgr:bridge:AndroidProxy", Lines(LogLevel.Warning));
        Assert.True(TestMgr.Instance.TestMode);
        Assert.False(Sdk.NeedLog());
    }

    [Fact]
    public void Native_results_come_back_typed_and_a_missing_string_becomes_empty()
    {
        // The answers depend on the argument, so each getter is also shown to send the right key:
        // only position 2 is cached, and only "LoadingReady" is true, which leaves `IsNetworkOk`
        // false. The long answer is beyond the int range and would be damaged by a narrower
        // conversion.
        Native.Answer("HadCache", a => (int)a[0]! == 2)
            .Answer("Load2ShowAd", true)
            .Answer("ShowRewardAd", false)
            .Answer("Is", a => (string)a[0]! == "LoadingReady")
            .Answer("getInt", a => (string)a[0]! == "RewardAdTimes" ? 7 : 0)
            .Answer("getLong", 1_700_000_000_123L)
            .Answer("getString", a => (string)a[0]! == "AppName" ? "Crop Slide" : null);
        StartAndroid();

        Assert.True(Mgr.Instance.HadCache(2));
        Assert.False(Mgr.Instance.HadCache(3));
        Assert.True(Mgr.Instance.Load2ShowAd(2, null, null));
        Assert.False(Mgr.Instance.ShowRewardAd(3, null, null, null));
        Assert.True(Sdk.IsSdkReady());
        Assert.False(Sdk.IsNetworkOk());
        Assert.Equal(7, Sdk.GetRewardAdTimes());
        Assert.Equal(1_700_000_000_123L, Sdk.GetCurrentNtpTime());
        Assert.Equal("Crop Slide", Sdk.GetAppName());
        // The fake answers null for every string but "AppName", and callers receive an empty
        // string instead, so they need no null check.
        Assert.Equal("", Sdk.GetEmail());
    }

    /// <summary>
    /// Covers a call that returns a value and one that returns nothing. `getInt` falls back to 0,
    /// `Track` simply returns, and each leaves an error line with the method and the Java
    /// exception.
    /// </summary>
    [Fact]
    public void A_native_failure_after_start_up_is_logged_and_answered_with_the_neutral_value()
    {
        Test.Log.ExpectError("failed: RemoteException");
        Native.Answer("getInt", _ => throw new JavaException("RemoteException"))
            .Answer("Track", _ => throw new JavaException("RemoteException"));
        StartAndroid();

        Assert.Equal(0, Sdk.GetFullAdTimes());
        new Track(512, "x").Commit();

        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("getInt") && l.Contains("RemoteException"));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("Track") && l.Contains("RemoteException"));
    }

    /// <summary>
    /// Each row breaks a different step of start-up: finding the bridge class, finding the player
    /// class, parsing the activity's class list, finding "bridge" in that list, and the first `On`
    /// call. The last column is the text that must appear in the failure line, so a fallback for
    /// the wrong reason does not pass.
    /// </summary>
    public static TheoryData<string, Action<FakeNative>, string> StartFailures => new()
    {
        { "no bridge class", n => n.MissingClasses.Add(FakeNative.BridgeClass), "ClassNotFoundException: fake.NativeBridge" },
        { "no player class", n => n.MissingClasses.Add(AndroidClass.PlayerClassName), "ClassNotFoundException" },
        { "activity names no classes", n => n.Classes = "not json", "the activity names no classes" },
        { "no bridge key", n => n.Classes = "{\"iad\":\"fake.IAd\"}", "no \"bridge\" class named" },
        { "native start throws", n => n.Answer("On", _ => throw new JavaException("IllegalStateException: sdk")), "IllegalStateException: sdk" },
    };

    [Theory]
    [MemberData(nameof(StartFailures))]
    public void A_phone_bridge_that_cannot_start_falls_back_to_the_empty_proxy_with_the_failure_line(
        string name, Action<FakeNative> breakIt, string reason)
    {
        Test.Log.ExpectError("SdkMgr->Init Failed Use EmptyProxy:");
        // The breakage must be applied before `StartAndroid`, which is where the classes are
        // looked up and the bridge is chosen.
        breakIt(Native);

        StartAndroid();

        Assert.True(Sdk.IsEmptyPackage, name);
        Assert.IsType<EmptyProxy>(Mgr.Instance.getBridge());
        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith("SdkMgr->Init Failed Use EmptyProxy:", StringComparison.Ordinal) && l.Contains(reason));
        Assert.Contains("SdkMgr:bridge:EmptyProxy", Lines(LogLevel.Warning));
        // The fallback answers at once, so the game carries on.
        var paid = false;
        // No frame is run before the check, so the empty proxy must pay inside the call itself,
        // unlike the phone bridge, whose rewards wait for the main thread.
        Mgr.Instance.Load2ShowRewardAd(3, null, () => paid = true, null);
        Assert.True(paid);
    }

    [Fact]
    public void Without_a_java_interop_or_on_ios_the_game_runs_on_the_empty_proxy()
    {
        Test.Log.ExpectError("SdkMgr->Init Failed Use EmptyProxy:no native bridge on this platform");
        // The platform is set before `OnGameInit`, which selects the bridge. The test calls
        // `OnGameInit` directly and expects the same failure line as a broken phone bridge.
        Mgr.platform = () => Platform.IOS;
        Sdk.OnGameInit();

        Assert.True(Sdk.IsEmptyPackage);
        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith("SdkMgr->Init Failed Use EmptyProxy:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Before start-up a call throws instead of giving a neutral value, which exposes a wrong call
    /// order at once. A second `OnGameInit` must not start the native side again.
    /// </summary>
    [Fact]
    public void Calls_before_start_up_fail_loudly_and_start_up_runs_once()
    {
        Assert.Throws<InvalidOperationException>(() => Sdk.IsNetworkOk());

        // The start-up calls are kept, so the single "GameInit" counted below is the first
        // start's, and a repeated start would make it two.
        StartAndroid(clearCalls: false);
        Sdk.OnGameInit();

        Assert.Single(Native.Calls, c => c == "On(\"GameInit\")");
    }
}
