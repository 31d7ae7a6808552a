/*
 * Checks how STimer behaves when it is stepped by hand: when timers fire, in which order, and what
 * a callback may do to the list while a step is running. Tests register callbacks that append a
 * name to one shared list, then advance time through Step, which empties that list first, so a
 * result holds the firings of that step alone. xUnit builds a new instance of the class for each
 * test, so no timer carries over. The later tests set, remove, clear, throw or step again from
 * inside a callback; timers set there wait until the running step ends.
 */
using CropSlide.Runtime.Events;

namespace CropSlide.Tests.Runtime.Events;

public class STimerTests
{
    private readonly STimer _timer = new();
    private readonly List<string> _fired = new();

    /// <summary>
    /// Records the given name rather than the timer's key, so a test can tell an old callback from
    /// its replacement under the same key.
    /// </summary>
    private Action Rec(string name) => () => _fired.Add(name);

    /// <summary>
    /// Returns a copy because the next call clears _fired and would empty a list the caller still
    /// holds. The names stand in firing order, which many tests compare.
    /// </summary>
    private List<string> Step(float delta)
    {
        _fired.Clear();
        _timer.Update(delta);
        return new List<string>(_fired);
    }

    [Fact]
    public void A_one_shot_fires_once_when_its_interval_is_reached_and_is_then_gone()
    {
        _timer.SetTimer(1.0f, Rec("k"), "k", 1);

        // Two steps add up to 0.8, short of the interval; the third brings the time to 1.2 and
        // fires.
        Assert.Empty(Step(0.4f));
        Assert.Empty(Step(0.4f));
        Assert.Equal(["k"], Step(0.4f));

        Assert.False(_timer.HasTimer("k"));
        Assert.Equal(0, _timer.Count);
        Assert.Empty(Step(5f));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(-1, 10)]
    [InlineData(0, 10)]
    public void A_timer_fires_its_run_count_times_or_forever_below_one(int runCount, int expectedFirings)
    {
        _timer.SetTimer(0.5f, Rec("t"), "t", runCount);

        // Each step is exactly one interval. A run count of 3 fires in steps 1 to 3 and then the
        // timer is gone, while 0 and -1 fire in all ten steps and keep their key.
        var firings = 0;
        for (var i = 0; i < 10; i++) firings += Step(0.5f).Count;

        Assert.Equal(expectedFirings, firings);
        Assert.Equal(runCount is >= 1 and <= 10, !_timer.HasTimer("t"));
    }

    [Fact]
    public void A_late_timer_fires_once_per_step_and_catches_up_on_later_steps()
    {
        _timer.SetTimer(0.5f, Rec("t"), "t", -1);

        // A firing takes one interval off the passed time: 1.6 becomes 1.1, then 0.6, then 0.1
        // over the two steps of zero length. The third zero step finds 0.1, less than 0.5, and
        // stays silent.
        Assert.Single(Step(1.6f));
        Assert.Equal(1.1f, _timer.GetPassTime("t"), 4);
        Assert.Single(Step(0f));
        Assert.Single(Step(0f));
        Assert.Empty(Step(0f));
        Assert.Equal(0.1f, _timer.GetPassTime("t"), 4);
        Assert.Equal(3, _timer.GetRunIndex("t"));
    }

    [Fact]
    public void An_interval_0_timer_skips_its_first_step_then_fires_every_step()
    {
        _timer.SetTimer(0f, Rec("z"), "z", -1);

        Assert.Empty(Step(0.016f));
        Assert.Single(Step(0.016f));
        // Even a step of zero length fires it, since the passed time is not less than an interval
        // of 0.
        Assert.Single(Step(0f));
        Assert.Equal(2, _timer.GetRunIndex("z"));
    }

    [Fact]
    public void Setting_a_paused_key_again_re_arms_it_in_place_and_leaves_it_paused()
    {
        _timer.SetTimer(1f, Rec("first"), "first", -1);
        _timer.SetTimer(1f, Rec("old"), "k", -1);
        _timer.SetTimer(1f, Rec("last"), "last", -1);
        // The full step raises the run index to 1 and the next one leaves 0.7 passed, so the zeros
        // read after the second SetTimer prove a reset.
        Step(1f);
        Step(0.7f);
        _timer.PauseTimerByKey("k");

        _timer.SetTimer(2f, Rec("new"), "k", -1);

        Assert.Equal(0, _timer.GetRunIndex("k"));
        Assert.Equal(0f, _timer.GetPassTime("k"));
        Assert.Equal(3, _timer.Count);
        Assert.Equal(["first", "last"], Step(5f)); // paused: neither accumulates nor fires
        Assert.Equal(0f, _timer.GetPassTime("k"));

        _timer.ResumeTimerByKey("k");
        Step(1.9f);
        // "k" reaches its new interval with 1.9 + 0.1. "first" and "last" fire as well because the
        // 5 second step left them 4.7 behind, and they work off one interval per step.
        Assert.Equal(["first", "new", "last"], Step(0.1f)); // new callback and interval, old place
    }

    [Fact]
    public void Keyed_adjustments_change_when_the_timer_fires()
    {
        _timer.SetTimer(1f, Rec("t"), "t", -1);
        Step(0.6f);

        // A new interval leaves the passed time alone, so the time left becomes 2 - 0.6 = 1.4.
        _timer.SetInterval("t", 2f);
        Assert.Equal(0.6f, _timer.GetPassTime("t"), 5);
        Assert.Equal(1.4f, _timer.GetLeftTime("t"), 5);

        // ReClock sets the passed time back to 0. Had the 0.6 stayed, a step of 1.9 would reach
        // 2.5 and fire.
        _timer.ReClock("t");
        Assert.Empty(Step(1.9f));

        // At 1.9 of 2 a zero step would not fire by itself. CallTimer makes the timer due, and the
        // firing happens in the next step, not inside the call.
        _timer.CallTimer("t");
        Assert.Single(Step(0f));

        // The passed time may exceed the interval, and the time left then goes negative. The
        // firing takes off 2 and leaves 1.
        _timer.SetPassTime("t", 3f);
        Assert.Equal(-1f, _timer.GetLeftTime("t"), 5);
        Assert.Single(Step(0f));
        Assert.Equal(1f, _timer.GetPassTime("t"), 5);
    }

    [Fact]
    public void Unknown_keys_are_ignored_and_read_as_zero()
    {
        _timer.SetTimer(1f, Rec("anon"), null, -1);
        _timer.SetTimer(1f, Rec("empty"), "", -1); // an empty key is no key

        // Two timers without a key are alive here, so a lookup by null or "" must not hit them.
        foreach (var key in new[] { "nope", null, "" })
        {
            _timer.RemoveTimer(key);
            _timer.PauseTimerByKey(key);
            _timer.CallTimer(key);
            _timer.SetPassTime(key, 9f);
            Assert.False(_timer.HasTimer(key));
            Assert.Equal(0f, _timer.GetPassTime(key));
            Assert.Equal(0f, _timer.GetLeftTime(key));
            Assert.Equal(0, _timer.GetRunIndex(key));
        }

        Assert.Equal(2, _timer.Count);
        Assert.Equal(["anon", "empty"], Step(1f));
    }

    /// <summary>
    /// A timer removed before its turn does not fire: when "a" removes "b", the step gives "a",
    /// "c". One that had its turn earlier stays in the result, as "a" does when "b" removes it.
    /// </summary>
    public static TheoryData<string, string[], string[]> RemovalsDuringStep => new()
    {
        // the callback of "by" removes the listed keys; what fires in that step
        { "a", ["a"], ["a", "b", "c"] },
        { "a", ["b"], ["a", "c"] },
        { "a", ["b", "c"], ["a"] },
        { "b", ["a", "b"], ["a", "b", "c"] },
        { "c", ["a", "b", "c"], ["a", "b", "c"] },
    };

    [Theory]
    [MemberData(nameof(RemovalsDuringStep))]
    public void Timers_removed_from_a_callback_stop_without_breaking_the_step(string by, string[] removes, string[] firedThisStep)
    {
        foreach (var key in new[] { "a", "b", "c" })
        {
            _timer.SetTimer(1f, () =>
            {
                _fired.Add(key);
                if (key != by) return;
                foreach (var r in removes) _timer.RemoveTimer(r);
            }, key, -1);
        }

        Assert.Equal(firedThisStep, Step(1f));

        // The survivors must fire in the following step. If "by" is among them it removes its keys
        // again, which must do nothing for keys already gone.
        var left = new[] { "a", "b", "c" }.Except(removes).ToList();
        Assert.Equal(left.Count, _timer.Count);
        Assert.Equal(left, Step(1f));
    }

    [Fact]
    public void A_timer_set_during_a_step_starts_with_the_next_step()
    {
        _timer.SetTimer(1f, () =>
        {
            _fired.Add("outer");
            _timer.SetTimer(0f, Rec("zero"), "zero", -1);
            _timer.SetTimer(0.5f, Rec("new"), "new", 1);
            _timer.SetPassTime("new", 0.25f); // keyed calls reach a waiting timer
            // A failed assert in here still fails the test, because Update lets a callback's
            // exception through.
            Assert.True(_timer.HasTimer("new"));
            Assert.Equal(0, _timer.Count); // the one-shot is gone, the new ones are still waiting
        }, "outer", 1);

        Assert.Equal(["outer"], Step(1f));
        Assert.Equal(2, _timer.Count);
        Assert.Equal(0.25f, _timer.GetPassTime("new"));
        // "new" was moved to 0.25 while waiting, so another 0.25 completes its interval of 0.5.
        Assert.Equal(["new"], Step(0.25f)); // "zero" waits its own first step
        Assert.Equal(["zero"], Step(0.25f));
    }

    [Fact]
    public void A_timer_set_and_removed_in_the_same_step_is_never_linked()
    {
        _timer.SetTimer(1f, () =>
        {
            _timer.SetTimer(0.1f, Rec("gone"), "gone", -1);
            _timer.RemoveTimer("gone");
            _timer.SetTimer(0.1f, Rec("kept"), "kept", -1);
        }, "outer", 1);

        Step(1f);

        Assert.False(_timer.HasTimer("gone"));
        // The one-shot "outer" is used up and "gone" was dropped while waiting, which leaves
        // "kept".
        Assert.Equal(1, _timer.Count);
        Assert.Equal(["kept"], Step(1f));
    }

    [Fact]
    public void A_key_removed_and_set_again_in_one_step_is_a_fresh_timer()
    {
        _timer.SetTimer(1f, () =>
        {
            _fired.Add("self");
            _timer.RemoveTimer("self");
            _timer.SetTimer(3f, Rec("again"), "self", -1);
        }, "self", -1);

        Assert.Equal(["self"], Step(1f));
        Assert.Equal(1, _timer.Count);
        // The full 3 seconds are left, so the step that created the timer did not charge its own
        // second to it.
        Assert.Equal(3f, _timer.GetLeftTime("self"));
        Assert.Empty(Step(2.9f));
        Assert.Equal(["again"], Step(0.1f));
    }

    [Fact]
    public void A_throwing_callback_ends_the_step_but_unlocks_and_links_waiting_timers()
    {
        _timer.SetTimer(1f, () =>
        {
            _timer.SetTimer(1f, Rec("set-before-throw"), "late", -1);
            throw new InvalidOperationException("boom");
        }, "bad", 1);
        _timer.SetTimer(1f, Rec("after"), "after", -1);

        // Calls Update directly because the exception would keep Step from returning a list.
        Assert.Throws<InvalidOperationException>(() => _timer.Update(1f));

        Assert.False(_timer.HasTimer("bad"));
        Assert.Equal(2, _timer.Count);
        // The waiting timer was linked behind "after" despite the exception, hence this order.
        Assert.Equal(["after", "set-before-throw"], Step(1f));

        _timer.SetTimer(1f, Rec("outside"), null, 1); // linked at once: the list is unlocked
        Assert.Equal(3, _timer.Count);
    }

    [Fact]
    public void Clear_drops_linked_and_waiting_timers()
    {
        // "b" is due in the same step but must not fire once Clear has run. The name is added
        // after Clear to show that the callback itself runs to its end.
        _timer.SetTimer(1f, () =>
        {
            _timer.SetTimer(1f, Rec("waiting"), "waiting", -1);
            _timer.Clear();
            _fired.Add("cleared");
        }, "a", -1);
        _timer.SetTimer(1f, Rec("b"), "b", -1);

        Assert.Equal(["cleared"], Step(1f));

        Assert.Equal(0, _timer.Count);
        Assert.False(_timer.HasTimer("a") || _timer.HasTimer("b") || _timer.HasTimer("waiting"));
        Assert.Empty(Step(1f));

        _timer.SetTimer(1f, Rec("fresh"), "a", 1);
        Assert.Equal(["fresh"], Step(1f));
    }

    [Fact]
    public void Stepping_the_list_again_from_its_own_callback_does_nothing()
    {
        // If the inner Update took effect, "b" would gain a second interval and a second firing; a
        // run index of 1 rules that out.
        _timer.SetTimer(1f, () => { _fired.Add("a"); _timer.Update(1f); }, "a", -1);
        _timer.SetTimer(1f, Rec("b"), "b", -1);

        Assert.Equal(["a", "b"], Step(1f));
        Assert.Equal(1, _timer.GetRunIndex("b"));
    }
}
