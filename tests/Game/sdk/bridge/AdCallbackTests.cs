/*
 * Checks how advert events raised on native threads reach the game. `StartWithListener` registers
 * a listener for one position and returns the proxy the native side calls, and later show requests
 * for that position are answered through the same proxy. `Fire` raises an event off the main
 * thread, the event waits in `Loom`, and `Frames` runs it on the main thread. The recorders write
 * the caller's callbacks and the listener's events into one list, so the tests can compare their
 * exact order.
 */
using CropSlide.Sdk.Bridge;

namespace CropSlide.Tests.Sdk.Bridge;

/// <summary>Advert events from native threads: what reaches the caller and the position's listeners, on the main thread.</summary>
[Collection("World")]
public sealed class AdCallbackTests : BridgeWorld
{
    private readonly List<string> _seen = new();
    /// <summary>
    /// Grows in step with `_seen`, one entry for each recorded callback, so a callback on the wrong
    /// thread shows up even when the order is right.
    /// </summary>
    private readonly List<int> _threads = new();

    /// <summary>
    /// The thread id is taken when the returned action runs, not when it is created, so it names
    /// the thread that delivered the callback.
    /// </summary>
    private Action Rec(string what) => () =>
    {
        _seen.Add(what);
        _threads.Add(Environment.CurrentManagedThreadId);
    };

    /// <summary>
    /// The cache answer is set before start-up, and the listener is added before the proxy is
    /// fetched, because adding it is what hands a proxy to the native side.
    /// </summary>
    private AdAndroidCallbackImp StartWithListener(int position, bool cached = true)
    {
        Native.Answer("HadCache", cached);
        StartAndroid();
        Mgr.Instance.AddAdListener(position, t =>
        {
            _seen.Add("listener:" + t);
            _threads.Add(Environment.CurrentManagedThreadId);
        });
        return Native.LastProxy<AdAndroidCallbackImp>("AddAdListener");
    }

    /// <summary>
    /// Passes the proxy's own position as the argument. An event carrying another position is
    /// ignored, as `BadCalls` shows.
    /// </summary>
    private void Fire(AdAndroidCallbackImp imp, string method) => Native.Fire(imp, method, imp.Position);

    [Fact]
    public void An_interstitial_calls_back_on_close_on_the_main_thread_never_on_the_native_one()
    {
        var imp = StartWithListener(2);
        Mgr.Instance.Load2ShowAd(2, null, Rec("closed"));

        Fire(imp, "OnAdShow");
        Fire(imp, "OnAdClosed");
        // Both events have been fired but no frame has run, so nothing may have been delivered
        // yet. Running callbacks directly in `Fire` would fail here.
        Assert.Empty(_seen);

        Frames();

        Assert.Equal(["listener:AdShow", "closed", "listener:AdClose"], _seen);
        Assert.All(_threads, t => Assert.Equal(MainThread, t));
        Assert.DoesNotContain(MainThread, Native.CallbackThreads);
    }

    [Fact]
    public void An_interstitial_asked_for_while_nothing_is_cached_never_calls_the_caller()
    {
        var imp = StartWithListener(2, cached: false);

        Mgr.Instance.ShowAd(2, null, Rec("closed"));
        // With nothing cached the request leaves no pending action behind, so the later close
        // event reaches only the listener.
        Assert.Null(imp.Action);
        Fire(imp, "OnAdClosed");
        Frames();

        Assert.Equal(["listener:AdClose"], _seen);
    }

    /// <summary>
    /// A request is answered once, by the first reward or failure, and the caller hears it before
    /// the listener does. A close alone neither pays nor fails, so a reward or failure that follows
    /// it still gets through. Once answered, further events reach only the listener: fail then
    /// reward gives "fail", "listener:AdFail", "listener:AdReward" and no payment.
    /// </summary>
    public static TheoryData<string[], bool, string[]> RewardOrders => new()
    {
        // Events, whether each goes in its own frame, what is seen.
        { ["OnRewarded", "OnAdClosed"], true, ["reward", "listener:AdReward", "listener:AdClose"] },
        { ["OnRewarded", "OnAdClosed"], false, ["reward", "listener:AdReward", "listener:AdClose"] },
        { ["OnAdClosed", "OnRewarded"], true, ["listener:AdClose", "reward", "listener:AdReward"] },
        { ["OnAdClosed", "OnRewarded"], false, ["listener:AdClose", "reward", "listener:AdReward"] },
        { ["OnAdClosed"], true, ["listener:AdClose"] },
        { ["OnAdClosed", "OnAdFail"], false, ["listener:AdClose", "fail", "listener:AdFail"] },
        { ["OnAdFail", "OnRewarded"], true, ["fail", "listener:AdFail", "listener:AdReward"] },
        { ["OnRewarded", "OnRewarded"], false, ["reward", "listener:AdReward", "listener:AdReward"] },
    };

    [Theory]
    [MemberData(nameof(RewardOrders))]
    public void A_rewarded_video_pays_once_whichever_of_reward_and_close_comes_first(string[] events, bool framePerEvent, string[] expected)
    {
        var imp = StartWithListener(3);
        Mgr.Instance.Load2ShowRewardAd(3, null, Rec("reward"), Rec("fail"));

        foreach (var e in events)
        {
            Fire(imp, e);
            // Running a frame after each event tests deliveries spread over time. Otherwise all
            // events wait in the queue and are handled together by the `Frames` call after the
            // loop.
            if (framePerEvent) Frames();
        }
        Frames();

        Assert.Equal(expected, _seen);
        Assert.All(_threads, t => Assert.Equal(MainThread, t));
    }

    [Fact]
    public void A_reward_later_than_the_grace_after_the_close_pays_nothing()
    {
        var imp = StartWithListener(3);
        Mgr.Instance.Load2ShowRewardAd(3, null, Rec("reward"), Rec("fail"));

        Fire(imp, "OnAdClosed");
        Frames();
        // Eight frames of 0.3 seconds add about 2.4 seconds after the close, which is past the
        // grace. The listener still hears the late reward, but the caller is not paid.
        Frames(count: 8, seconds: 0.3f);
        Fire(imp, "OnRewarded");
        Frames();

        Assert.Equal(["listener:AdClose", "listener:AdReward"], _seen);
    }

    [Fact]
    public void A_reward_shortly_after_the_close_pays_and_the_grace_of_an_old_request_does_not_clear_a_new_one()
    {
        var imp = StartWithListener(3);
        Mgr.Instance.Load2ShowRewardAd(3, null, Rec("first"), null);
        Fire(imp, "OnAdClosed");
        // Three frames of 0.3 seconds, about 0.9 seconds, are still within the grace, so the
        // reward pays.
        Frames(count: 3, seconds: 0.3f);
        Fire(imp, "OnRewarded");
        Frames();
        Assert.Equal(["listener:AdClose", "first", "listener:AdReward"], _seen);

        _seen.Clear();
        Mgr.Instance.Load2ShowRewardAd(3, null, Rec("second"), null);
        Fire(imp, "OnAdClosed");
        // The second request is closed and about 1.2 seconds pass before the third replaces it.
        // Another 2.4 seconds then outlast the grace begun by that close. The third request was
        // never closed itself, so it must still be waiting when the reward arrives, and a grace
        // that cleared the position regardless of request would lose "third".
        Frames(count: 4, seconds: 0.3f);
        Mgr.Instance.Load2ShowRewardAd(3, null, Rec("third"), null);
        Frames(count: 8, seconds: 0.3f);
        Fire(imp, "OnRewarded");
        Frames();

        Assert.Equal(["listener:AdClose", "third", "listener:AdReward"], _seen);
    }

    /// <summary>
    /// Both requests go through the same proxy, and the newer one replaces the pending action, so a
    /// single reward pays "new" and never "old".
    /// </summary>
    [Fact]
    public void Only_the_latest_request_of_a_position_is_answered()
    {
        var imp = StartWithListener(3);
        Mgr.Instance.Load2ShowRewardAd(3, null, Rec("old"), null);
        Mgr.Instance.Load2ShowRewardAd(3, null, Rec("new"), null);

        Fire(imp, "OnRewarded");
        Frames();

        Assert.Equal(["new", "listener:AdReward"], _seen);
    }

    /// <summary>
    /// The listener is on position 3, so 99 belongs elsewhere. The other rows give no argument, the
    /// string "3" where an int is expected, a method the proxy does not know, and an empty method
    /// name.
    /// </summary>
    public static TheoryData<string, object?[]> BadCalls => new()
    {
        { "OnRewarded", [99] },
        { "OnRewarded", [] },
        { "OnRewarded", ["3"] },
        { "OnSomethingNew", [3] },
        { "", [3] },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void Calls_for_other_positions_unknown_methods_or_bad_arguments_are_ignored(string method, object?[] args)
    {
        var imp = StartWithListener(3);
        Mgr.Instance.Load2ShowRewardAd(3, null, Rec("reward"), null);

        Native.Fire(imp, method, args);
        Frames();

        Assert.Empty(_seen);
        Assert.Equal(0, Loom.Current.PendingCount);
        // The pending request must survive an ignored call, so that a proper event can still
        // answer it.
        Assert.NotNull(imp.Action);
        Assert.Contains(Lines(CropSlide.Engine.Core.LogLevel.Warning), l => l.Contains("ignored native call"));
    }

    [Fact]
    public void Callbacks_after_shutdown_reach_nothing_and_throw_nothing_into_the_native_side()
    {
        var imp = StartWithListener(3);
        Mgr.Instance.Load2ShowRewardAd(3, null, Rec("reward"), null);
        // This event is queued but gets no frame before the shutdown, so the test covers work
        // already waiting as well as the callback that arrives afterwards.
        Fire(imp, "OnAdShow");

        Loom.Shutdown();
        Fire(imp, "OnRewarded");
        Frames();

        Assert.Empty(_seen);
        Assert.False(Loom.Current.isOpen);
    }

    [Fact]
    public void A_failing_game_callback_does_not_keep_the_listeners_from_hearing_of_the_event()
    {
        Test.Log.ExpectError("Loom: a queued callback failed: InvalidOperationException: boom");
        var imp = StartWithListener(3);
        // The reward callback throws before the listener's turn. The listener must still hear of
        // that reward, and of the close queued behind it.
        Mgr.Instance.Load2ShowRewardAd(3, null, () => throw new InvalidOperationException("boom"), null);

        Fire(imp, "OnRewarded");
        Fire(imp, "OnAdClosed");
        Frames();

        Assert.Equal(["listener:AdReward", "listener:AdClose"], _seen);
        Assert.Contains(Lines(CropSlide.Engine.Core.LogLevel.Error), l => l.Contains("boom"));
    }
}
