/*
 * Checks tweens on the harness's frame clock, where 60 steps make one second: completion, killing,
 * disposal of the target, and the choice between scaled and unscaled time. Each test starts tweens
 * through the static UITween, steps frames, then reads the target and the callbacks. Because the
 * tween list and Time.timeScale are static, the tests belong to the World collection and do not
 * overlap.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;

namespace CropSlide.Tests.UI;

[Collection("World")]
public sealed class UITweenTests : IDisposable
{
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_show_animation_fades_and_scales_in_and_completes_once_even_while_the_game_is_paused()
    {
        var panel = new UIComponent { alpha = 0 };
        panel.SetScale(0.7f, 0.7f);
        UIRoot.inst.AddChild(panel);
        var done = 0;
        Time.timeScale = 0f; // a paused game: UI tweens run on the unscaled clock

        UITween.Fade(panel, 1f, 0.4f);
        UITween.Scale(panel, Vector2.One, 0.4f).SetEase(Ease.BounceOut).OnComplete(() => done++);
        _ui.Step(12); // 0.2 s
        // Halfway through 0.4 s; the range accepts a default ease that runs ahead of linear.
        Assert.InRange(panel.alpha, 0.5f, 0.99f);
        Assert.True(UITween.IsTweening(panel));
        // 32 frames in total make about 0.53 s, past the end of both tweens.
        _ui.Step(20);

        Assert.Equal(1f, panel.alpha, 4);
        Assert.Equal(1f, panel.scaleX, 4);
        Assert.Equal(1, done);
        Assert.False(UITween.IsTweening(panel));
        Assert.Equal(0, UITween.activeCount);
    }

    [Fact]
    public void Killing_stops_without_completing_unless_asked_and_a_disposed_target_ends_its_tweens()
    {
        var a = new UIGraph();
        var b = new UIGraph();
        var completions = new List<string>();
        UITween.Move(a, new Vector2(100, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions.Add("a"));
        UITween.Move(b, new Vector2(100, 0), 1f).OnComplete(() => completions.Add("b"));
        _ui.Step(30);

        // Kill returned 1 for the single tween on this target. Half of a linear 1 s move leaves x
        // at 50.
        Assert.Equal(1, UITween.Kill(a));
        Assert.Equal(50f, a.x, 0);
        // Completing moves the target to its end value and runs the callback.
        UITween.Kill(b, complete: true);
        Assert.Equal(100f, b.x);
        Assert.Equal(new[] { "b" }, completions);

        var c = new UIGraph();
        UITween.Fade(c, 0f, 1f).OnComplete(() => completions.Add("c"));
        c.Dispose();
        // 1.5 s would outlast the fade, so a callback that survived the disposal would have fired.
        _ui.Step(90);
        Assert.Equal(new[] { "b" }, completions);
        Assert.Equal(0, UITween.activeCount);
    }

    [Fact]
    public void A_scaled_tween_waits_while_time_is_stopped_and_a_delay_comes_first()
    {
        var g = new UIGraph();
        var fired = 0;
        // Opts in to the scaled clock; the delay below stays on the unscaled one and fires during
        // the stop.
        UITween.To(0f, 10f, 0.5f, v => g.x = v).SetIgnoreTimeScale(false).SetEase(Ease.Linear);
        UITween.Delay(0.5f, () => fired++);
        Time.timeScale = 0f;
        _ui.Step(60);
        Assert.Equal(0f, g.x);
        Assert.Equal(1, fired);

        Time.timeScale = 1f;
        _ui.Step(60);
        Assert.Equal(10f, g.x);
    }
}
