/*
 * Checks how ad, A/B, time and share listeners are kept and called. Most tests start the bridge
 * over FakeNative, add listeners, then either post an event straight through Mgr or fetch the
 * registered callback object with LastProxy and Fire it from another thread. Fired events wait
 * until Frames steps the queue, so their results are checked after a frame, while posted events
 * are checked at once. Listeners append text to a list, which makes both the values and the
 * delivery order visible.
 */
using CropSlide.Engine.Core;
using CropSlide.Sdk.Bridge;
using CropSlide.Sdk.Bridge.Java;

namespace CropSlide.Tests.Sdk.Bridge;

/// <summary>The listener lists of the dispatcher and the A/B and time callbacks that feed them.</summary>
[Collection("World")]
public sealed class ListenerTests : BridgeWorld
{
    /// <summary>
    /// Starts empty for each test, since xUnit builds a new instance of the class per test method.
    /// </summary>
    private readonly List<string> _seen = new();

    private void OnAd(AdType type) => _seen.Add("ad:" + type);

    private void OnAb(bool isCache) => _seen.Add("ab:" + isCache);

    [Fact]
    public void The_same_ad_listener_is_kept_once_and_the_native_side_is_told_once_per_position()
    {
        StartAndroid();

        Mgr.Instance.AddAdListener(3, OnAd);
        // Adding an equal delegate again must change nothing: the post below yields one
        // "ad:AdShow", not two.
        Mgr.Instance.AddAdListener(3, OnAd);
        Mgr.Instance.AddAdListener(3, t => _seen.Add("other:" + t));
        Mgr.Instance.PostAdListener(3, AdType.AdShow);

        Assert.Equal(["ad:AdShow", "other:AdShow"], _seen);
        // Start-up calls were cleared, so this prefix counts the registrations for position 3:
        // one, although Add was called three times.
        Assert.Single(Native.Calls, c => c.StartsWith("AddAdListener(3", StringComparison.Ordinal));

        // A new delegate of the same target and method is the same listener.
        Mgr.Instance.RemoveAdListener(3, new AdAction(OnAd));
        _seen.Clear();
        Mgr.Instance.PostAdListener(3, AdType.AdClick);
        Assert.Equal(["other:AdClick"], _seen);
    }

    [Fact]
    public void Listeners_added_or_removed_while_an_event_is_delivered_take_effect_next_time()
    {
        StartAndroid();
        AdAction late = t => _seen.Add("late:" + t);
        // Assigned in a second step because the lambda has to name itself in order to remove
        // itself.
        AdAction first = null!;
        first = t =>
        {
            _seen.Add("first:" + t);
            Mgr.Instance.RemoveAdListener(2, first);
            Mgr.Instance.AddAdListener(2, late);
        };
        Mgr.Instance.AddAdListener(2, first);
        Mgr.Instance.AddAbListener("eid", _ =>
        {
            _seen.Add("ab-self-removing");
            // Removes the listener that is next in line, not the running one, to show that a
            // delivery already under way still reaches it.
            Mgr.Instance.RemoveAbListener("eid", OnAb);
        });
        Mgr.Instance.AddAbListener("eid", OnAb);

        Mgr.Instance.PostAdListener(2, AdType.AdShow);
        Mgr.Instance.PostAdListener(2, AdType.AdClose);
        Mgr.Instance.PostAbListener("eid", true);
        Mgr.Instance.PostAbListener("eid", false);

        // AdShow reaches "first", which swaps itself for "late", so "late" hears AdClose but not
        // AdShow. OnAb is removed during the true post, still hears that one, and misses the false
        // post.
        Assert.Equal(["first:AdShow", "late:AdClose", "ab-self-removing", "ab:True", "ab-self-removing"], _seen);
    }

    [Fact]
    public void An_ab_success_for_its_own_name_reaches_that_names_listeners_on_the_main_thread()
    {
        StartAndroid();
        var threads = new List<int>();
        Mgr.Instance.AddAbListener("rate", c =>
        {
            _seen.Add("rate:" + c);
            threads.Add(Environment.CurrentManagedThreadId);
        });
        // Fetched before the second name is added, because LastProxy returns the newest matching
        // callback object passed to the method.
        var rate = Native.LastProxy<AbAndroidCallbackImp>("AddAbListener");
        Mgr.Instance.AddAbListener("audit_mode", OnAb);

        Native.Fire(rate, "OnAbSuccess", "rate", true);
        // A callback object serves its own name, so a result for another name is dropped. The next
        // call is dropped too, as it lacks the flag.
        Native.Fire(rate, "OnAbSuccess", "audit_mode", false);
        Native.Fire(rate, "OnAbSuccess", "rate");
        // Fire has already joined its thread, so an empty list shows that the result was queued
        // and not run on the calling thread.
        Assert.Empty(_seen);
        Frames();

        Assert.Equal(["rate:True"], _seen);
        Assert.Equal([MainThread], threads);
        Assert.Same(rate, AbAndroidCallbackImp.Get("rate"));
    }

    [Fact]
    public void Every_ab_name_is_posted_by_post_all_and_removing_from_an_unknown_name_is_harmless()
    {
        StartDesktop();
        Mgr.Instance.AddAbListener("a", c => _seen.Add("a:" + c));
        Mgr.Instance.AddAbListener("b", c => _seen.Add("b:" + c));

        Mgr.Instance.RemoveAbListener("nobody", OnAb);
        Mgr.Instance.PostAllAbListener(true);

        // Contains is used because the order between names is not part of what is checked.
        Assert.Contains("a:True", _seen);
        Assert.Contains("b:True", _seen);
    }

    [Fact]
    public void Time_listeners_wait_for_the_native_time_and_then_run_in_order_on_the_main_thread()
    {
        StartAndroid();
        Mgr.Instance.AddNtpListener(() => _seen.Add("one"));
        Mgr.Instance.AddNtpListener(() => _seen.Add("two"));
        var ntp = Native.LastProxy<NtpAndroidCallbackImp>("AddNtpListener");

        // Both listeners share one native registration, so a single OnNtpGet must run the two of
        // them.
        Assert.Single(Native.Calls, c => c.StartsWith("AddNtpListener", StringComparison.Ordinal));
        Native.Fire(ntp, "OnNtpGet");
        Assert.Empty(_seen);
        Frames();

        Assert.Equal(["one", "two"], _seen);
    }

    [Fact]
    public void A_time_listener_added_once_time_is_known_runs_at_once_and_sends_nothing()
    {
        // Set before the start so that start-up calls get the same answer. Any other switch is
        // answered with false.
        Native.Answer("Is", a => (string)a[0]! == "InitNtpTime");
        StartAndroid();

        Mgr.Instance.AddNtpListener(() => _seen.Add("now"));

        Assert.Equal(["now"], _seen);
        Assert.DoesNotContain(Native.Calls, c => c.StartsWith("AddNtpListener", StringComparison.Ordinal));
    }

    [Fact]
    public void Share_notices_carry_all_seven_values_as_they_stood_when_each_came()
    {
        StartAndroid();
        var got = new List<string>();
        Mgr.Instance.getBridge().SetFissionListener((type, rt, rv, at, so, co, wb) =>
            got.Add(FormattableString.Invariant($"{type}:{rt},{rv},{at},{so},{co},{wb}")));
        var share = Native.LastProxy<ShareAndroidCallbackImpl>("SetObject");

        Native.Fire(share, "ShowIconAnimation", 4);
        Native.Fire(share, "ShowFissionRewardAnimation", 2, 1.5);
        Native.Fire(share, "OnFissionSwitchStateChange", true, false, 12.5);
        Native.Fire(share, "OnFissionSwitchStateChange", "yes");
        Frames();

        // A value not given by a notice keeps its last setting: 4 from the first call is still
        // there in the third. All were fired before one frame, yet the first line shows 0,0, so
        // each notice holds the values of its arrival. The "yes" call does not fit and gives no
        // line.
        Assert.Equal(["IconAnim:0,0,4,False,False,0", "RewardAnim:2,1.5,4,False,False,0", "StateChage:2,1.5,4,True,False,12.5"], got);
    }

    [Fact]
    public void No_share_listener_is_registered_when_the_native_side_names_no_share_interface()
    {
        // Leaves out the ishare entry, and is set before the start so that the bridge cannot read
        // the full list first.
        Native.Classes = "{\"bridge\":\"fake.NativeBridge\",\"iad\":\"fake.IAd\"}";
        StartAndroid();

        Mgr.Instance.getBridge().SetFissionListener((_, _, _, _, _, _, _) => { });

        Assert.Empty(Native.Calls);
    }

    [Fact]
    public void A_share_listener_the_native_side_refuses_is_logged_and_the_game_goes_on()
    {
        Test.Log.ExpectError("SetFissionListener failed");
        StartAndroid();
        // Set after the start so that the refusal comes from the registration made below.
        Native.Answer("SetObject", _ => throw new JavaException("NoSuchMethodError: SetObject"));

        Mgr.Instance.getBridge().SetFissionListener((_, _, _, _, _, _, _) => { });

        Assert.Equal(["SdkMgr:native SetFissionListener failed: JavaException: NoSuchMethodError: SetObject"], Lines(LogLevel.Error));
    }
}
