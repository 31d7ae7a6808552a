/*
 * Checks how share events from the native side reach listeners through a gate made of two
 * settings, and how share settings travel back. StartWithListener scripts the native answers,
 * starts the Android bridge, adds a listener and returns the callback proxy on which the tests
 * fire events. Frames runs between a fired event and the check of _seen, where Rec writes down
 * what each listener heard. The last test uses the desktop bridge, where nothing has to be fired.
 */
using System.Globalization;
using CropSlide.Sdk.Bridge;
using CropSlide.Sdk.Sharing;
using CropSlide.Tests.Sdk.Bridge;

namespace CropSlide.Tests.Sdk.Sharing;

[Collection("World")]
public sealed class ShareTests : BridgeWorld
{
    /// <summary>
    /// Answers to getString by key, looked up at the time of each call, so a test may change an
    /// entry before or after the start. These defaults open the gate. xUnit builds a new instance
    /// for each test, so a change does not leak into the next one.
    /// </summary>
    private readonly Dictionary<string, string?> _contents = new()
    {
        ["eid"] = "{\"value_state\":1}",
        ["audit_mode"] = "{\"audit_mode_switch\":0}",
    };

    private readonly List<string> _seen = new();

    /// <summary>
    /// Each call makes a new delegate, so a test that removes a listener or adds it again must keep
    /// the one it got. The invariant culture keeps 3.5 from being written as 3,5 on some machines.
    /// </summary>
    private ShareAction Rec(string who) => (t, rt, rv, at, so, co, wb) =>
        _seen.Add(string.Create(CultureInfo.InvariantCulture, $"{who}:{t}:{rt},{rv},{at},{so},{co},{wb}"));

    private ShareAndroidCallbackImpl StartWithListener(ShareAction first)
    {
        Native.Answer("getString", a => (string)a[0]! == "AbContent" ? _contents.GetValueOrDefault((string)a[1]!) : null)
            .Answer("Is", a => (string)a[0]! == "AllowGameFun");
        StartAndroid();
        SdkShare.AddListener(first);
        // The proxy is the callback object handed over in the last SetObject call, so it exists
        // only once the bridge has started.
        return Native.LastProxy<ShareAndroidCallbackImpl>("SetObject");
    }

    [Theory]
    [InlineData("{\"audit_mode_switch\":1}", "{\"value_state\":1}", false)]
    [InlineData("{\"audit_mode_switch\":0}", "{\"value_state\":1}", true)]
    [InlineData("{\"audit_mode_switch\":0}", "{\"value_state\":0}", false)]
    public void Listeners_see_the_share_switch_through_the_gate_and_the_native_side_is_told_it(string audit, string eid, bool open)
    {
        _contents["audit_mode"] = audit;
        _contents["eid"] = eid;
        var share = StartWithListener(Rec("a"));

        Native.Fire(share, "OnFissionSwitchStateChange", true, true, 5.0);
        Frames();

        // The fifth field is the fired switch combined with the gate: the event says true in each
        // row, yet only audit 0 with eid 1 lets it through. The other two values pass unchanged.
        Assert.Equal([$"a:StateChage:0,0,0,{open},True,5"], _seen);
        Assert.Equal($"SetKeyVal(\"ShareAppSwitch\",\"{(open ? "true" : "false")}\")", Native.Calls.Last());
    }

    [Fact]
    public void A_reward_animation_that_finds_no_listener_is_played_once_by_the_next_listener()
    {
        ShareAction gone = Rec("gone");
        var share = StartWithListener(gone);
        SdkShare.RemoveListener(gone);

        Native.Fire(share, "ShowFissionRewardAnimation", 2, 3.5);
        Frames();
        // No Frames call follows, so the replay has to happen inside AddListener. The first
        // newcomer uses it up, which leaves nothing for c.
        SdkShare.AddListener(Rec("b"));
        SdkShare.AddListener(Rec("c"));

        Assert.Equal(["b:RewardAnim:2,3.5,-1,True,False,0"], _seen);
    }

    [Fact]
    public void A_reward_animation_heard_by_a_listener_is_not_replayed_and_a_listener_added_twice_hears_no_replay()
    {
        var a = Rec("a");
        var share = StartWithListener(a);
        Native.Fire(share, "ShowIconAnimation", 7);
        Native.Fire(share, "ShowFissionRewardAnimation", 1, 1.0);
        Native.Fire(share, "OnFissionSwitchStateChange", true, false, 2.0);
        Frames();
        _seen.Clear();

        SdkShare.AddListener(a);
        Assert.Empty(_seen);
        SdkShare.AddListener(Rec("late"));

        // The state was fired last but is replayed first, and the reward animation is missing
        // because a heard it live.
        Assert.Equal(["late:StateChage:-1,-1,-1,True,False,2", "late:IconAnim:-1,-1,7,True,False,0"], _seen);
    }

    [Fact]
    public void A_change_of_audit_mode_replays_the_cached_state_with_the_new_gate()
    {
        var share = StartWithListener(Rec("a"));
        Native.Fire(share, "OnFissionSwitchStateChange", true, false, 1.0);
        Frames();
        var audit = AbAndroidCallbackImp.Get("audit_mode")!;
        _seen.Clear();

        _contents["audit_mode"] = "{\"audit_mode_switch\":1}";
        // Changing the stored text does nothing by itself; this callback makes the share code work
        // out the gate again and resend the cached state.
        Native.Fire(audit, "OnAbSuccess", "audit_mode", false);
        Frames();

        Assert.Equal(["a:StateChage:-1,-1,-1,False,False,1"], _seen);
    }

    [Fact]
    public void Share_settings_go_to_the_native_side_as_json_after_the_share_switch()
    {
        Test.Log.ExpectError("setMainGameAndBaseWithdrawThreshold: not a number, nothing sent");
        StartWithListener(Rec("a"));
        Native.ClearCalls();

        SdkShare.setFissionGameWithIDs([3, 1, 2]);
        SdkShare.setMainGameAndBaseWithdrawThreshold(7, 10.5, 0.25);
        SdkShare.setMainGameAndBaseWithdrawThreshold(7, double.NaN, 0.25);
        SdkShare.EnterShare(4);
        SdkShare.CheckShare();

        // Each of the five calls sends the switch first. The NaN call stops after that, hence two
        // switch lines in a row before the Jump. The getString lookups are filtered out.
        Assert.Equal(
        [
            "SetKeyVal(\"ShareAppSwitch\",\"true\")",
            "SetKeyVal(\"setFissionGameWithIDs\",\"{\"gameIDs\":[3,1,2]}\")",
            "SetKeyVal(\"ShareAppSwitch\",\"true\")",
            "SetKeyVal(\"setMainGameAndBaseWithdrawThreshold\",\"{\"mainGameID\":7,\"thresholdMoney\":10.5,\"money2Coin\":0.25}\")",
            "SetKeyVal(\"ShareAppSwitch\",\"true\")",
            "SetKeyVal(\"ShareAppSwitch\",\"true\")",
            "Jump(\"EnterShare\",\"4\")",
            "SetKeyVal(\"ShareAppSwitch\",\"true\")",
        ], Native.Calls.Where(c => !c.StartsWith("getString", StringComparison.Ordinal)));
    }

    [Fact]
    public void On_the_desktop_a_listener_hears_the_test_state_at_once_and_entering_share_plays_a_reward_animation()
    {
        StartDesktop();

        SdkShare.AddListener(Rec("a"));
        SdkShare.EnterShare(1);

        Assert.Equal(["a:StateChage:-1,-1,-1,True,False,10", "a:RewardAnim:2,0,1,True,True,10"], _seen);
    }
}
