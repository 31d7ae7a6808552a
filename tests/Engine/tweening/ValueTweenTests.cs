/*
 * Checks what a value tween writes over time: its start and end values, rounding, delay, relative
 * mode, loops, clocks, easing and the handling of callbacks that throw. Each test reads and writes
 * a local variable through a getter and setter, steps the engine by a known time and compares the
 * result with a value worked out by hand. Most end values are compared exactly, since a tween must
 * land on its end and not merely near it. Log lines are read through `TweenWorld`, where an
 * expected error has to be declared before it is written.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Tweening;

namespace CropSlide.Tests.Tweening;

[Collection("World")]
public class ValueTweenTests : TweenWorld
{
    [Fact]
    public void Every_value_kind_runs_from_the_getter_value_to_the_end_through_the_setter()
    {
        var f = 10f;
        var atoms = 1_000_000_000_000L; // large enough that float arithmetic would lose the last digits
        var p2 = new Vector2(1, 2);
        var p3 = new Vector3(1, 2, 3);
        var tweens = new CropSlide.Engine.Tweening.Tween[]
        {
            Tweens.To(() => f, v => f = v, 20f, 1f),
            Tweens.To(() => atoms, v => atoms = v, 1_000_000_000_400L, 1f),
            Tweens.To(() => p2, v => p2 = v, new Vector2(3, 6), 1f),
            Tweens.To(() => p3, v => p3 = v, new Vector3(3, 6, 9), 1f),
        };

        // Half of the duration, so each value is midway. At this size neighbouring floats are
        // 65536 apart, so the 200 added to `atoms` only comes out right if the sum is not done in
        // float.
        Frames(2, 0.25f);
        Assert.Equal(15f, f, 4);
        Assert.Equal(1_000_000_000_200L, atoms);
        Assert.Equal(new Vector2(2, 4), p2);
        Assert.Equal(new Vector3(2, 4, 6), p3);
        Assert.All(tweens, t => Assert.True(t.IsActive));

        Frames(2, 0.25f);
        Assert.Equal(20f, f);
        Assert.Equal(1_000_000_000_400L, atoms);
        Assert.Equal(new Vector2(3, 6), p2);
        Assert.Equal(new Vector3(3, 6, 9), p3);
        Assert.All(tweens, t => Assert.True(t.IsComplete));
    }

    [Fact]
    public void Int64_values_are_whole_steps_and_from_to_needs_no_getter()
    {
        var seen = new List<long>();
        Tweens.FromTo(0L, 3L, seen.Add, 1f);
        // The raw values are 0.375, 0.75, 1.125, 1.5, 1.875, 2.25, 2.625 and 3. Cutting off would
        // give 0 for the second and 1 for the fourth.
        Frames(8);
        // Rounded to the nearest step, not cut off, and landing exactly on the end.
        Assert.Equal(new long[] { 0, 1, 1, 2, 2, 2, 3, 3 }, seen);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        var x = 0f;
        var sets = 0;
        var started = 0f;
        // `sets` counts the writes, which shows that nothing is written during the delay, not even
        // the unchanged value. `started` keeps what `x` was when the tween began.
        var tween = Tweens.To(() => x, v => { x = v; sets++; }, 10f, 1f).SetDelay(0.5f).OnStart(() => started = x);

        Frames(3); // 0.375 s: still waiting
        Assert.Equal(0, sets);
        Assert.False(tween.HasStarted);
        x = 4f; // the value moves before the tween begins

        Frames(1); // 0.5 s: the delay is over, the tween begins from 4
        Assert.True(tween.HasStarted);
        Assert.Equal(4f, started);
        Assert.Equal(4f, x);

        // Half of the way counted from 4: 4 + 6 x 0.5 = 7. A start value read at creation would
        // give 5.
        Frames(4); // 1.0 s: half way from 4 to 10
        Assert.Equal(7f, x, 4);
        Frames(4); // 1.5 s: delay plus duration
        Assert.Equal(10f, x);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Relative_mode_adds_the_end_value_to_the_start_and_every_cycle_restarts_from_that_start()
    {
        var x = 5f;
        // The end is 5 + 2 = 7. The start is kept for all cycles, so the second also ends on 7 and
        // does not add up to 9.
        var tween = Tweens.To(() => x, v => x = v, 2f, 1f).SetRelative().SetLoops(2);
        Frames(4);
        Assert.Equal(6f, x, 4);
        // At exactly 1 s the first cycle is over and the value already belongs to the second, so
        // it is 5 and not 7.
        Frames(4);
        Assert.Equal(5f, x); // the second cycle begins from the start again
        Frames(8);
        Assert.Equal(7f, x);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// Zero loops play as one cycle. In a yoyo the odd cycles, counted from 0, run backwards: at
    /// 101.25 s, cycle 101 is a quarter of the way back, so 10 x 0.75 = 7.5. Three yoyo cycles end
    /// on a forward one, hence 10, and time beyond the last cycle is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, LoopType.Restart, 1.0f, 10f, true)]
    [InlineData(1, LoopType.Restart, 0.5f, 5f, false)]
    [InlineData(2, LoopType.Restart, 1.25f, 2.5f, false)]
    [InlineData(2, LoopType.Restart, 2.0f, 10f, true)]
    [InlineData(2, LoopType.Yoyo, 1.25f, 7.5f, false)]
    [InlineData(2, LoopType.Yoyo, 2.0f, 0f, true)]
    [InlineData(3, LoopType.Yoyo, 5.0f, 10f, true)]
    [InlineData(-1, LoopType.Restart, 100.25f, 2.5f, false)]
    [InlineData(-1, LoopType.Yoyo, 101.25f, 7.5f, false)]
    public void Loops_play_the_given_cycles_even_when_one_frame_spans_several(int loops, LoopType type, float time, float expected, bool complete)
    {
        var x = 0f;
        var completions = 0;
        var tween = Tweens.To(() => x, v => x = v, 10f, 1f).SetLoops(loops, type).OnComplete(() => completions++);
        // The whole time goes in as one frame, so the cycle has to be worked out from the total,
        // and the completion must still run once.
        Tweens.Update(time, time);
        Assert.Equal(expected, x, 3);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(!complete, tween.IsActive);
    }

    [Fact]
    public void Each_clock_and_time_scale_moves_its_tween_by_its_own_delta()
    {
        float scaled = 0, unscaled = 0, doubled = 0, manual = 0;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetClock(TweenClock.Unscaled);
        Tweens.To(() => doubled, v => doubled = v, 1f, 1f).SetTimeScale(2f);
        var m = Tweens.To(() => manual, v => manual = v, 1f, 1f).SetClock(TweenClock.Manual);

        // The two deltas differ so that the clocks can be told apart. The doubled tween uses the
        // scaled one: 0.125 x 2 = 0.25.
        Tweens.Update(0.125f, 0.25f);
        Assert.Equal(0.125f, scaled, 5);
        Assert.Equal(0.25f, unscaled, 5);
        Assert.Equal(0.25f, doubled, 5);
        Assert.Equal(0f, manual);
        Assert.False(m.HasStarted);
    }

    [Fact]
    public void A_paused_tween_holds_until_played_again()
    {
        var x = 0f;
        var tween = Tweens.To(() => x, v => x = v, 1f, 1f);
        Frames(2);
        tween.Pause();
        Assert.True(tween.IsPaused);
        Assert.False(tween.IsPlaying);
        // The time spent paused is lost, not saved up: two frames after `Play` the value is 0.25 +
        // 0.25 = 0.5.
        Frames(4);
        Assert.Equal(0.25f, x, 5);
        tween.Play();
        Assert.True(tween.IsPlaying);
        Frames(2);
        Assert.Equal(0.5f, x, 5);
    }

    [Fact]
    public void An_easing_curve_shapes_the_way_and_a_custom_curve_is_pinned_at_the_ends()
    {
        float a = 0, b = 0;
        Tweens.To(() => a, v => a = v, 100f, 1f).SetEase(Ease.InQuad);
        // A constant curve gives 50 all the way and would never arrive. The end value is written
        // regardless of the curve, so `b` still finishes on 100.
        Tweens.To(() => b, v => b = v, 100f, 1f).SetEase(t => 0.5f);
        // Half of the time, where `InQuad` gives 0.5 x 0.5 = 0.25 of the way.
        Frames(4);
        Assert.Equal(25f, a, 3);
        Assert.Equal(50f, b, 3);
        Frames(4);
        Assert.Equal(100f, a);
        Assert.Equal(100f, b);
    }

    [Fact]
    public void A_tween_without_a_setter_is_logged_and_only_measures_time()
    {
        // Declared first because `To` itself logs the error, and an error line that was not
        // declared fails the test.
        Captured.ExpectError("setter");
        var completed = false;
        var tween = Tweens.To(() => 1f, null!, 2f, 0.5f).OnComplete(() => completed = true);
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Line.Contains("setter"));
        Frames(4);
        Assert.True(completed);
        Assert.Equal(TweenValueKind.None, tween.Kind);
    }

    [Fact]
    public void A_throwing_setter_or_notification_is_logged_and_spares_the_other_tweens()
    {
        Captured.ExpectError("the setter of")
            .ExpectError("step boom");
        var steps = 0;
        var other = 0f;
        // Both the setter and the step callback throw on every frame. The tween must still keep
        // time and complete after four frames, and the tween made after it must get all of its
        // four steps.
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 0.5f)
            .OnStep(() => throw new InvalidOperationException("step boom"));
        var completed = false;
        broken.OnComplete(() => completed = true);
        Tweens.To(() => other, v => { other = v; steps++; }, 1f, 0.5f);

        Frames(4);
        Assert.True(completed);
        Assert.Equal(1f, other);
        Assert.Equal(4, steps);
        // A failing setter is reported once for the tween, while a failing notification is
        // reported on each of the four frames.
        Assert.Single(Logged, l => l.Level == LogLevel.Error && l.Line.Contains("the setter of"));
        Assert.Equal(4, Logged.Count(l => l.Level == LogLevel.Error && l.Line.Contains("step boom")));
    }
}
