/*
 * Checks that sequences place their entries on one time line and play them in order, forwards,
 * backwards, looped and nested. Each test builds a sequence, steps the engine by hand and compares
 * a log or a value with the position worked out from the entry lengths. Building has to be
 * finished before the first step, and from then on the sequence alone moves and ends the tweens it
 * holds. The engine is static, so the class shares the "World" collection and the reset done by
 * `TweenWorld`.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.Tweening;

namespace CropSlide.Tests.Tweening;

[Collection("World")]
public class TweenSequenceTests : TweenWorld
{
    [Fact]
    public void A_scale_a_pause_and_a_callback_call_back_after_their_sum()
    {
        var scale = 1f;
        var calledAt = -1;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => scale, v => scale = v, 1.2f, 0.2f))
            .AppendInterval(0.5f);
        var frame = 0;
        // The callback captures `frame` itself, so it records the loop counter as it stands when
        // the callback runs. It lands at 0.2 + 0.5 = 0.7 s.
        s.AppendCallback(() => calledAt = frame);
        Assert.Equal(0.7f, s.Duration, 5);
        for (frame = 1; frame <= 10; frame++) Tweens.Update(0.1f, 0.1f);

        Assert.Equal(7, calledAt); // 0.7 s, the first frame at or past the sum
        Assert.Equal(1.2f, scale);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void Entries_play_in_time_order_with_joins_inserts_and_child_delays()
    {
        var log = new List<string>();
        // An idle child that only takes up time and logs its two ends, so the log shows the order
        // of entries and nothing else.
        ValueTween Child(string name, float d) =>
            Tweens.Idle(d).OnStart(() => log.Add(name + " start")).OnComplete(() => log.Add(name + " end"));

        // The time line is a 0 to 0.25, c1 at 0.25, b 0.5 to 0.75 and c 0.5 to 1.0. `Append` goes
        // after the longest of the joined entries, so d is placed at 1.0 and starts at 1.25 after
        // its delay. The inserted callback plays at 0.125 although it was added last.
        var s = Tweens.Sequence()
            .Append(Child("a", 0.25f))
            .AppendCallback(() => log.Add("c1"))
            .AppendInterval(0.25f)
            .Append(Child("b", 0.25f))
            .Join(Child("c", 0.5f))
            .Append(Child("d", 0.25f).SetDelay(0.25f))
            .InsertCallback(0.125f, () => log.Add("early"));
        s.OnComplete(() => log.Add("done"));

        Assert.Equal(1.5f, s.Duration, 5); // a 0.25, pause 0.25, c 0.5 alongside b, then d's delay and 0.25
        Frames(12);
        Assert.Equal(
            new[] { "a start", "early", "a end", "c1", "b start", "c start", "b end", "c end", "d start", "d end", "done" },
            log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Each_cycle_of_a_looping_sequence_starts_its_tweens_afresh_and_calls_back_again()
    {
        var x = 0f;
        var calls = 0;
        var completions = 0;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 0.5f))
            .Append(Tweens.To(() => x, v => x = v, 3f, 0.5f))
            .AppendCallback(() => calls++)
            .SetLoops(3)
            .OnComplete(() => completions++);

        // 0.875 s is 0.375 s into the second tween, three quarters of its length: 1 + 2 x 0.75 =
        // 2.5.
        Frames(7);
        Assert.Equal(2.5f, x, 4);
        Assert.Equal(0, calls);
        Frames(1); // one cycle: its callback runs, and the second cycle puts the tweens back to their start
        Assert.Equal(1, calls);
        Assert.Equal(0f, x);
        // 0.125 s into the second cycle is a quarter of the first tween, which again runs from 0
        // to 1 and not from the 3 that the last cycle ended on.
        Frames(1);
        Assert.Equal(0.25f, x, 4);
        // 24 frames in all, 3 s, which is three cycles of 1 s.
        Frames(15);
        Assert.Equal(3f, x);
        Assert.Equal(3, calls);
        Assert.Equal(1, completions);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        var x = 0f;
        var s = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 0.5f))
            .Append(Tweens.To(() => x, v => x = v, 3f, 0.5f))
            .SetLoops(2, LoopType.Yoyo);
        // Going back from 1.0, the sequence stands at 0.75 s. That is the middle of the second
        // tween, between 1 and 3, so 2.
        Frames(10); // 1.25 s: a quarter into the way back, inside the second tween
        Assert.Equal(2f, x, 4);
        Frames(6);
        Assert.Equal(0f, x);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void A_sequence_nested_in_a_yoyo_plays_its_later_tweens_back_first()
    {
        float x = 0, y = 0;
        // Forwards, `x` moves in the first half second and `y` in the second. Played back, `y` has
        // to return before `x` starts to.
        var inner = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 0.5f))
            .Append(Tweens.To(() => y, v => y = v, 1f, 0.5f));
        Tweens.Sequence().Append(inner).SetLoops(2, LoopType.Yoyo);
        Frames(5, 0.25f); // a quarter of the way back: only the second tween has moved
        Assert.Equal((1f, 0.5f), (x, y));
        // This frame takes the position from 0.75 to 0.25, across the border between the two
        // tweens at 0.5. `y` must be put exactly on its start even though no frame stops there.
        Frames(1, 0.5f); // three quarters back in one frame: the second tween is home, the first half way
        Assert.Equal((0.5f, 0f), (x, y));
        Frames(1, 0.25f);
        Assert.Equal((0f, 0f), (x, y));
    }

    [Fact]
    public void Sequences_nest_and_the_outer_delay_and_loops_apply()
    {
        var log = new List<string>();
        var inner = Tweens.Sequence()
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("inner"));
        var outer = Tweens.Sequence()
            .AppendCallback(() => log.Add("outer"))
            .Append(inner)
            .SetDelay(0.5f)
            .SetLoops(2);
        Assert.True(inner.IsInSequence);
        // `Duration` is the length of one cycle, without the delay of 0.5 or the two loops.
        Assert.Equal(0.25f, outer.Duration, 5);

        Frames(3); // 0.375 s: still in the delay
        Assert.Empty(log);
        // The delay ends at exactly 0.5 s, and the callback at time 0 runs in that same frame.
        Frames(1);
        Assert.Equal(new[] { "outer" }, log);
        Frames(1);
        Assert.Equal(new[] { "outer" }, log);
        Frames(1); // 0.75 s: the inner sequence's callback ends the first cycle, and the second begins at once
        Assert.Equal(new[] { "outer", "inner", "outer" }, log);
        // The second cycle ends at 0.5 + 2 x 0.25 = 1.0 s.
        Frames(2);
        Assert.Equal(new[] { "outer", "inner", "outer", "inner" }, log);
        Assert.True(outer.IsComplete);
    }

    [Fact]
    public void A_sequence_of_callbacks_only_runs_them_once_on_its_first_step()
    {
        var calls = 0;
        // The sequence has no length, so endless looping could never advance. It plays one cycle
        // and completes despite the -1.
        var s = Tweens.Sequence().AppendCallback(() => calls++).AppendCallback(() => calls++).SetLoops(-1);
        Frames(3);
        Assert.Equal(2, calls);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void Killing_a_sequence_ends_its_tweens_without_completing_them()
    {
        var events = new List<string>();
        var x = 0f;
        var child = Tweens.To(() => x, v => x = v, 1f, 1f)
            .OnComplete(() => events.Add("child complete"))
            .OnKill(() => events.Add("child kill"));
        var s = Tweens.Sequence().Append(child).AppendCallback(() => events.Add("callback"));
        s.OnComplete(() => events.Add("complete")).OnKill(() => events.Add("kill"));
        Frames(4);
        // Half way through the child. The child is ended before the sequence reports its own kill,
        // and neither completes nor runs the callback still ahead.
        s.Kill();
        Frames(8);
        Assert.Equal(new[] { "child kill", "kill" }, events);
        Assert.Equal(0.5f, x, 4);
        Assert.False(child.IsActive);
    }

    [Fact]
    public void A_tween_in_a_sequence_answers_only_to_its_sequence()
    {
        var x = 0f;
        var child = Tweens.To(() => x, v => x = v, 1f, 1f);
        Tweens.Sequence().Append(child);
        // These three calls must be ignored, because a child stopped or moved on its own would no
        // longer match the time line of its sequence.
        child.Kill();
        child.Update(0.5f);
        child.Pause();
        Assert.True(child.IsActive);
        Assert.Equal(0f, x);
        Frames(4);
        Assert.Equal(0.5f, x, 4); // stepped once per frame, by the sequence only
    }

    [Fact]
    public void Building_is_refused_once_started_or_for_a_tween_that_already_plays()
    {
        var x = 0f;
        var started = Tweens.To(() => x, v => x = v, 1f, 1f);
        Frames(1);
        // `started` has already been stepped, so it is refused with a warning and keeps playing
        // alone. The interval is accepted, which leaves one entry.
        var s = Tweens.Sequence().Append(started).AppendInterval(0.5f);
        Assert.Equal(1, s.Count);
        Frames(1);
        // The sequence has begun, so both calls are refused. With the refusal above that makes the
        // three warnings counted below.
        s.AppendInterval(1f).Append(Tweens.Idle(1f));
        Assert.Equal(1, s.Count);
        Assert.Equal(0.5f, s.Duration);
        Assert.Equal(3, Logged.Count(l => l.Level == LogLevel.Warning && l.Line.Contains("sequence")));
        Assert.False(started.IsInSequence);
    }
}
