/*
 * Checks how a single tween lives and ends: the order of its start, step, complete and kill
 * notifications, and what kills, jumps and new tweens do in the middle of an update. Most tests
 * build tweens through the static `Tweens` engine, advance it with `Frames` (0.125 s a frame
 * unless told otherwise) and compare a log or a captured variable. Because that engine is shared
 * static state, `TweenWorld` resets it around each test and the "World" collection keeps these
 * classes from running in parallel. A second class drives the same engine through
 * `EngineTestHost`.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.Tweening;

namespace CropSlide.Tests.Tweening;

[Collection("World")]
public class TweenLifecycleTests : TweenWorld
{
    /// <summary>
    /// Builds a tween that writes its start, completion and kill to `log` under `name`, so a test
    /// can compare the exact order across several tweens. Steps are not logged; a test that needs
    /// them adds its own `OnStep` to the returned tween.
    /// </summary>
    private static ValueTween Recorded(List<string> log, string name, Func<float> get, Action<float> set, float end, float d) =>
        Tweens.To(get, set, end, d)
            .OnStart(() => log.Add(name + " start"))
            .OnComplete(() => log.Add(name + " complete"))
            .OnKill(() => log.Add(name + " kill"));

    [Fact]
    public void Completion_runs_the_completion_then_the_kill_notification_once_each()
    {
        var log = new List<string>();
        var x = 0f;
        var tween = Recorded(log, "t", () => x, v => x = v, 1f, 0.25f);
        // The tween ends on the second frame (2 x 0.125 = 0.25 s). The three further frames would
        // expose a notification that ran twice.
        Frames(5);
        Assert.Equal(new[] { "t start", "t complete", "t kill" }, log);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_runs_only_the_kill_notification_and_leaves_the_value_where_it_was()
    {
        var log = new List<string>();
        var x = 0f;
        var tween = Recorded(log, "t", () => x, v => x = v, 1f, 1f);
        // Two frames are 0.25 of the 1 s duration, which is where `x` must stay after the kill.
        Frames(2);
        tween.Kill();
        // A second kill on an ended tween must do nothing, so the log still holds one kill line.
        tween.Kill();
        // Eight frames are a full second, enough to finish the tween if it were still being
        // stepped.
        Frames(8);
        Assert.Equal(new[] { "t start", "t kill" }, log);
        Assert.Equal(0.25f, x, 5);
        Assert.False(tween.IsComplete);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 0f)] // a yoyo of two cycles ends where it began
    [InlineData(-1, 1f)] // looping forever: the end of the current cycle
    public void Kill_with_complete_jumps_to_the_end_and_completes(int loops, float expected)
    {
        var log = new List<string>();
        var x = 0f;
        var tween = Recorded(log, "t", () => x, v => x = v, 1f, 1f).SetLoops(loops, LoopType.Yoyo).SetDelay(5f);
        // Logs the value as well, which proves the setter has already written the end value when
        // the step notification runs.
        tween.OnStep(() => log.Add("step " + x));
        // No frame has run and the 5 s delay is untouched, so the kill itself has to begin the
        // tween, write the end value and raise every notification in the usual order.
        tween.Kill(complete: true);
        Assert.Equal(expected, x);
        Assert.Equal(new[] { "t start", "step " + expected, "t complete", "t kill" }, log);
    }

    [Fact]
    public void Kill_target_ends_only_that_targets_tweens()
    {
        var a = new object();
        var b = new object();
        var log = new List<string>();
        float x = 0, y = 0, z = 0;
        Recorded(log, "a1", () => x, v => x = v, 1f, 1f).SetTarget(a);
        // On the manual clock this tween is not moved by `Frames`, so it has no start line in the
        // log, yet it still counts as tweening its target and is killed with it.
        Recorded(log, "a2", () => y, v => y = v, 1f, 1f).SetTarget(a).SetClock(TweenClock.Manual);
        var other = Recorded(log, "b", () => z, v => z = v, 1f, 1f).SetTarget(b);
        Frames(1);
        Assert.True(Tweens.IsTweening(a));

        Assert.Equal(2, Tweens.KillTarget(a));
        // Ended tweens no longer count for their target, so a repeated call finds none.
        Assert.Equal(0, Tweens.KillTarget(a));
        Assert.False(Tweens.IsTweening(a));
        Assert.True(other.IsActive);
        // With `complete`, the jump to the end also applies when killing by target: `z` goes from
        // 0.125 to 1 and the completion precedes the kill.
        Assert.Equal(1, Tweens.KillTarget(b, complete: true));
        Assert.Equal(1f, z);
        Assert.Equal(new[] { "a1 start", "b start", "a1 kill", "a2 kill", "b complete", "b kill" }, log);
    }

    [Fact]
    public void Pause_and_play_by_target()
    {
        var a = new object();
        float x = 0;
        var tween = Tweens.To(() => x, v => x = v, 1f, 1f).SetTarget(a);
        Assert.Equal(1, Tweens.PauseTarget(a));
        // Half a second passes while paused and must not be made up later: after playing again,
        // four frames give 0.5 and not 1.
        Frames(4);
        Assert.Equal(0f, x);
        Assert.Equal(1, Tweens.PlayTarget(a));
        Frames(4);
        Assert.Equal(0.5f, x, 5);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void A_manual_tween_moves_only_when_told()
    {
        var log = new List<string>();
        var x = 0f;
        var tween = Recorded(log, "m", () => x, v => x = v, 1f, 1f).SetClock(TweenClock.Manual).SetDelay(0.5f);
        // 40 frames are 5 s, well beyond the 1.5 s of delay and duration together, so any stepping
        // by the engine would show.
        Frames(40);
        Assert.Equal(0f, x);
        Assert.Empty(log);

        tween.Update(0.25f); // still inside the delay
        Assert.False(tween.HasStarted);
        tween.Update(0.5f); // 0.25 past the delay
        Assert.Equal(0.25f, x, 5);
        // `Goto` takes a position on the tween's own time line, not a delta, and that position
        // leaves out the delay: 0.75 here means three quarters of the way.
        tween.Goto(0.75f);
        Assert.Equal(0.75f, x, 5);
        Assert.Equal(0.75f, tween.Position, 5);
        // 0.75 + 0.5 passes the end, so the value is held at exactly 1 and the tween completes.
        tween.Update(0.5f);
        Assert.Equal(1f, x);
        Assert.Equal(new[] { "m start", "m complete", "m kill" }, log);
    }

    [Fact]
    public void Goto_skips_the_delay_and_reaching_the_end_completes()
    {
        var x = 0f;
        var completed = 0;
        var tween = Tweens.To(() => x, v => x = v, 4f, 1f).SetDelay(10f).SetLoops(2).OnComplete(() => completed++)
            .SetClock(TweenClock.Manual);
        // 1.5 s lies half way through the second 1 s cycle, so the value is 4 x 0.5 = 2, and the
        // 10 s delay plays no part.
        tween.Goto(1.5f);
        Assert.Equal(2f, x, 5);
        Assert.True(tween.IsActive);
        // Both cycles last 2 s together. Going past that stops at the end value and completes
        // once.
        tween.Goto(5f);
        Assert.Equal(4f, x);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_tween_killed_during_an_update_is_not_stepped_again()
    {
        float a = 0, b = 0;
        var bSteps = 0;
        ValueTween? later = null;
        // `first` was made first and is stepped first, so it ends `later` before its turn in the
        // same frame. The variable is declared ahead because the callback captures it before it is
        // assigned.
        var first = Tweens.To(() => a, v => a = v, 1f, 1f).OnStep(() => later!.Kill());
        later = Tweens.To(() => b, v => b = v, 1f, 1f).OnStep(() => bSteps++);
        Frames(3);
        Assert.Equal(0, bSteps);
        Assert.Equal(0f, b);
        Assert.False(later.IsActive);
        Assert.True(first.IsActive);
    }

    [Fact]
    public void A_tween_made_during_an_update_starts_stepping_on_the_next_one()
    {
        var made = new List<ValueTween>();
        var y = 0f;
        // Lasts exactly one frame, so its completion creates the second tween while the engine is
        // in the middle of an update.
        Tweens.To(() => 0f, _ => { }, 1f, 0.125f)
            .OnComplete(() => made.Add(Tweens.To(() => y, v => y = v, 1f, 1f)));
        Frames(1);
        Assert.Single(made);
        Assert.False(made[0].HasStarted);
        Assert.Equal(0f, y);
        // The new tween gets its first 0.125 s here and not in the frame that made it, so a tween
        // never moves by a delta that passed before it existed.
        Frames(1);
        Assert.Equal(0.125f, y, 5);
    }

    [Fact]
    public void A_tween_may_kill_itself_from_its_own_notifications()
    {
        var log = new List<string>();
        var x = 0f;
        ValueTween? self = null;
        // The step notification runs after the setter, so it sees 0.25 on the second frame and
        // kills the tween from inside its own step.
        self = Recorded(log, "t", () => x, v => x = v, 1f, 1f).OnStep(() => { if (x >= 0.25f) self!.Kill(); });
        Frames(8);
        Assert.Equal(new[] { "t start", "t kill" }, log);
        Assert.Equal(0.25f, x, 5);

        log.Clear();
        ValueTween? other = null;
        // `x` is still 0.25 from the first half, and this tween takes it to 3. Here the forced
        // completion is called from within a step, and start, complete and kill must still come
        // once each.
        other = Recorded(log, "u", () => x, v => x = v, 3f, 1f)
            .OnStep(() => other!.Kill(complete: true))
            .SetClock(TweenClock.Manual);
        other.Update(0.125f);
        Assert.Equal(3f, x);
        Assert.Equal(new[] { "u start", "u complete", "u kill" }, log);
    }

    [Fact]
    public void A_tween_that_ends_in_its_own_notification_is_not_handed_out_while_that_notification_runs()
    {
        var made = new List<ValueTween>();
        var completions = 0;
        ValueTween? self = null;
        self = Tweens.Idle(1f).SetClock(TweenClock.Manual).OnComplete(() => completions++).OnStep(() =>
        {
            // Ends the tween while its own callback is still running, before the loop below asks
            // the engine for new ones. Handing this object out now would let the rest of the step
            // act on a tween that belongs to someone else.
            self!.Kill();
            // Enough new tweens to fill the list and the pool, which makes ended tweens go back to the pool.
            for (var i = 0; i < Tweens.DefaultTweenCapacity * 2; i++) made.Add(Tweens.Idle(1f));
        });
        // Half of the duration, so the step itself does not reach the end and `completions` stays
        // 0.
        self.Update(0.5f);
        Assert.DoesNotContain(made, t => ReferenceEquals(t, self));
        Assert.Equal(0, completions);
        Assert.All(made, t => Assert.True(t.IsActive));
    }

    [Fact]
    public void Kill_all_from_a_notification_ends_every_tween_including_those_made_in_it()
    {
        var killed = 0;
        for (var i = 0; i < 5; i++) Tweens.Idle(1f).OnKill(() => killed++);
        // Completes on the first frame. It has no kill callback of its own, so the expected 6 is
        // the five tweens above plus the one made in here.
        Tweens.Idle(0.125f).OnComplete(() =>
        {
            Tweens.Idle(1f).OnKill(() => killed++);
            Tweens.KillAll();
        });
        Frames(1);
        Assert.Equal(6, killed);
        Assert.Equal(0, Tweens.ActiveCount);
        Frames(4); // nothing left to step, and nothing breaks
    }

    [Fact]
    public void A_sequence_killed_from_its_own_callback_plays_nothing_more()
    {
        var log = new List<string>();
        TweenSequence? s = null;
        // The three callbacks all sit at time 0 and fall due in the same step. The kill in the
        // second must stop that pass at once, before "two" and before the child starts.
        s = Tweens.Sequence()
            .AppendCallback(() => log.Add("one"))
            .AppendCallback(() => s!.Kill())
            .AppendCallback(() => log.Add("two"))
            .Append(Tweens.Idle(1f).OnStart(() => log.Add("child")));
        s.OnKill(() => log.Add("kill"));
        Frames(4);
        Assert.Equal(new[] { "one", "kill" }, log);
    }

    [Fact]
    public void An_ended_tweens_object_is_reused_clean_and_its_old_handle_goes_inert()
    {
        var oldSteps = 0;
        var first = Tweens.Idle(0.125f).OnStep(() => oldSteps++).SetTarget("old");
        // Taken while the tween is alive. The handle stands for this one use of the object,
        // whereas `first` goes on pointing at the object after it is reused.
        var handle = first.Handle;
        Frames(2); // completes, then returns to the pool after the update
        Assert.False(handle.IsActive);

        ValueTween? reused = null;
        // Keeps taking tweens until the pool gives the old object back, at most one more than the
        // default capacity. The order in which the pool hands them out is left open.
        for (var i = 0; i < Tweens.DefaultTweenCapacity + 1 && reused == null; i++)
        {
            var t = Tweens.Idle(1f);
            if (ReferenceEquals(t, first)) reused = t;
        }
        Assert.NotNull(reused);
        Assert.True(reused!.IsActive);
        Assert.Null(reused.Target);
        Assert.False(handle.IsActive);
        Assert.Null(handle.Tween);
        // The old handle must not reach the new user of the same object.
        handle.Kill();
        Assert.True(reused.IsActive);
        Frames(1);
        // The old step callback ran once, on the frame that completed the first tween. A count of
        // 2 would mean it had survived the reuse.
        Assert.Equal(1, oldSteps);
        Assert.True(reused.Handle.IsActive);
    }

    [Fact]
    public void Capacity_is_reserved_up_front_and_the_pools_grow_past_it()
    {
        Tweens.SetCapacity(750, 300);
        Assert.Equal(750, Tweens.PooledTweenCount);
        Assert.Equal(300, Tweens.PooledSequenceCount);
        Tweens.SetCapacity(10, 10); // never shrinks
        Assert.Equal(750, Tweens.TweenCapacity);

        var values = new float[900];
        var sequenceCompletions = 0;
        for (var i = 0; i < values.Length; i++)
        {
            // A copy for each pass, since the lambdas would otherwise share the loop variable and
            // index with its final value.
            var k = i;
            Tweens.To(() => values[k], v => values[k] = v, k, 0.5f);
        }
        for (var i = 0; i < 350; i++)
            Tweens.Sequence().Append(Tweens.Idle(0.25f)).AppendInterval(0.25f).OnComplete(() => sequenceCompletions++);
        // 900 tweens plus 350 sequences. The child inside each sequence is not counted, because
        // its sequence steps it.
        Assert.Equal(1250, Tweens.ActiveCount);

        // Four frames make 0.5 s, which ends the tweens and the sequences (0.25 + 0.25) together.
        Frames(4);
        for (var i = 0; i < values.Length; i++) Assert.Equal(i, values[i]);
        Assert.Equal(350, sequenceCompletions);
        Assert.Equal(0, Tweens.ActiveCount);
        // Children return to the tween pool as well, hence 900 + 350.
        Assert.True(Tweens.PooledTweenCount >= 900 + 350);
        Assert.True(Tweens.PooledSequenceCount >= 350);
    }

    [Fact]
    public void Reset_drops_everything_without_notifications()
    {
        var notified = 0;
        var t = Tweens.Idle(1f).OnKill(() => notified++).OnComplete(() => notified++);
        // A tween inside a sequence must stay silent too, unlike with `KillAll`, which does run
        // the kill notifications.
        Tweens.Sequence().Append(Tweens.Idle(1f).OnKill(() => notified++));
        Tweens.Reset();
        Frames(10);
        Assert.Equal(0, notified);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}

[Collection("World")]
public class TweenHostTests : TweenWorld
{
    [Fact]
    public void The_host_steps_scaled_tweens_on_scaled_time_and_unscaled_ones_on_real_time()
    {
        // Frames come from the host here instead of `Frames`. Two steps are 0.25 s of real time,
        // and the time scale of 0.5 makes that 0.125 s of scaled time.
        using var test = new EngineTestHost(step: 0.125f);
        float scaled = 0, unscaled = 0, manual = 0;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetClock(TweenClock.Unscaled);
        Tweens.To(() => manual, v => manual = v, 1f, 1f).SetClock(TweenClock.Manual);
        Time.timeScale = 0.5f;
        test.Step(2);
        Assert.Equal(0.125f, scaled, 5);
        Assert.Equal(0.25f, unscaled, 5);
        Assert.Equal(0f, manual);
    }
}
