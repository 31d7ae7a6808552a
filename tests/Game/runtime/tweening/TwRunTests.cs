/*
 * Checks how the toolkit starts, tracks, stops and cleans up tweens, by running them on UI and
 * scene objects and moving time with the rig's frames. Normal tweens go on while the game is
 * paused, whereas X tweens advance only through the runtime's own step. Running tweens sit in
 * shared registries: s_allTweenA and s_allTweenX hold normal and X tweens of UI objects,
 * s_allTweenB and s_allTweenY those of scene objects, and s_allTweenListX orders X tweens of both
 * kinds. Durations convert to frames of 0.05 s, so 0.25 s is five frames.
 */
using CropSlide.Engine.Audio;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Tweening;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Tests.Runtime.TweenKit;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because the
/// registries, SPlayer and UIRoot are shared by the whole process.
/// </summary>
[Collection("World")]
public sealed class TwRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with its own
    /// rig and disposes it at the end.
    /// </summary>
    private readonly TwRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void An_x_tween_waits_while_a_dialog_is_open_and_a_normal_one_runs_at_once()
    {
        var normal = TwRig.NewUi("normal");
        var x = TwRig.NewUi("x");
        SPlayer.AddPauseGame(); // a dialog opens

        tw.RunTween(normal, tw.MoveTo(0.5f, 300, 50));
        var xt = tw.RunTweenX(x, tw.MoveTo(0.5f, 300, 50));
        // 20 frames are 1 s, twice the tween's length, so an x still at 100 means the tween is
        // held and not just slow.
        _rig.Step(20);
        Assert.Equal(300f, normal.x);
        Assert.Equal(100f, x.x);
        Assert.True(xt.IsActive);

        SPlayer.CostPauseGame(); // it closes
        _rig.Step(5);
        // Five of ten frames cover half the way from 100 to 300, which gives 200. The 20 paused
        // frames count for nothing, or the tween would already be at its end.
        Assert.Equal(200f, x.x, 3);
        _rig.Step(5);

        Assert.Equal(300f, x.x);
        Assert.False(xt.IsActive);
        Assert.Equal(0, tw.tweenXCount);
        Assert.Empty(tw.s_allTweenX);
    }

    [Fact]
    public void X_tweens_move_only_through_the_runtime_step_and_honour_their_delay()
    {
        var go = new SceneObject("s");
        var calls = 0;

        // The delay and the callback's own wait add up: 0.25 s + 0.25 s = 0.5 s, or ten frames,
        // hence nine silent steps and then one that fires.
        tw.RunTweenX(go, tw.Callback(0.25f, () => calls++).SetDelay(0.25f));
        // While this is false the 30 frames (1.5 s) must not use up any of the delay either,
        // otherwise the nine-frame check below would fail.
        SPlayer.isRunning = false;
        _rig.Step(30);
        Assert.Equal(0, calls);
        SPlayer.isRunning = true;
        _rig.Step(9);
        Assert.Equal(0, calls);
        _rig.Step(1);

        Assert.Equal(1, calls);
        Assert.Empty(tw.s_allTweenY);
    }

    [Fact]
    public void Registering_the_step_twice_adds_it_once_and_keeps_whatever_else_is_on_the_seam()
    {
        var other = 0;
        // Plain assignment drops the step that the rig's constructor registered, so the first
        // Register below has to put it back beside this counter, and the second has to notice that
        // it is there.
        SPlayer.runningTweenUpdate = _ => other++;
        var ui = TwRig.NewUi();

        TweenStartup.Register();
        TweenStartup.Register();
        // 10 units in ten frames is 1 per frame: five frames give 105, while a step registered
        // twice would give 110.
        tw.RunTweenX(ui, tw.MoveBy(0.5f, 10, 0));
        _rig.Step(5);

        Assert.Equal(5, other);
        Assert.Equal(105f, ui.x, 3); // stepped once per frame, not twice
    }

    [Fact]
    public void Registries_hold_each_targets_tweens_until_they_end_and_the_x_list_keeps_start_order()
    {
        var ui = TwRig.NewUi();
        var go = new SceneObject("s");

        var a1 = tw.RunTween(ui, tw.ScaleTo(0.25f, 2));
        var a2 = tw.RunTween(ui, tw.AlphaTo(0.5f, 0));
        var b = tw.RunTween(go, tw.ScaleTo(0.25f, 2));
        var x1 = tw.RunTweenX(go, tw.Delay(0.5f));
        var x2 = tw.RunTweenX(ui, tw.Delay(0.25f));
        var x3 = tw.RunTweenX(go, tw.Delay(0.25f));

        Assert.Equal(new[] { a1.Handle, a2.Handle }, tw.s_allTweenA[ui]);
        Assert.Equal(new[] { b.Handle }, tw.s_allTweenB[go]);
        // The list follows the order of the RunTweenX calls across both targets, whereas the
        // dictionaries below split the same handles by target.
        Assert.Equal(new[] { x1.Handle, x2.Handle, x3.Handle }, tw.s_allTweenListX);
        // The X registries store nodes that wrap the handles, unlike s_allTweenA and s_allTweenB,
        // so the values are taken out before comparing.
        Assert.Equal(new[] { x1.Handle, x3.Handle }, tw.s_allTweenY[go].Select(n => n.Value));
        Assert.Equal(new[] { x2.Handle }, tw.s_allTweenX[ui].Select(n => n.Value));

        // Five frames end the 0.25 s tweens a1, b, x2 and x3. A target whose last tween ends loses
        // its key altogether, so the checks below look for a missing key and not for an empty
        // list.
        _rig.Step(5);
        Assert.Equal(new[] { a2.Handle }, tw.s_allTweenA[ui]);
        Assert.False(tw.s_allTweenB.ContainsKey(go));
        Assert.Equal(new[] { x1.Handle }, tw.s_allTweenListX);
        Assert.False(tw.s_allTweenX.ContainsKey(ui));

        // A kill from outside the toolkit also leaves the registry.
        a2.Kill();
        x1.Kill();
        Assert.Empty(tw.s_allTweenA);
        Assert.Empty(tw.s_allTweenY);
        Assert.Equal(0, tw.tweenXCount);
    }

    [Fact]
    public void Stop_kills_every_tween_of_one_target_without_callbacks_and_leaves_others_running()
    {
        var ui = TwRig.NewUi();
        var other = TwRig.NewUi("other");
        var called = new List<string>();

        tw.RunTween(ui, tw.Callback(0.2f, () => called.Add("normal"))).OnComplete(() => called.Add("complete"));
        tw.RunTweenX(ui, tw.Sequence(tw.Delay(0.1f), tw.Callback(() => called.Add("x"))));
        // Started on the engine directly, so the toolkit never registered it; the stop has to find
        // it by its target.
        var engineOnly = Tweens.Idle(0.2f).SetTarget(ui).OnComplete(() => called.Add("engine"));
        tw.RunTween(other, tw.Callback(0.2f, () => called.Add("other")));
        tw.RunTweenX(other, tw.Callback(0.2f, () => called.Add("otherX")));
        // One frame (0.05 s) comes before the earliest callback, due at 0.1 s, so everything is
        // stopped in mid-run.
        _rig.Step(1);

        tw.StopAllTween(ui);
        _rig.Step(10);

        // Sorted first, because the order between a normal and an X callback due at the same time
        // is not part of this test.
        Assert.Equal(new[] { "other", "otherX" }, called.Order());
        Assert.False(engineOnly.IsActive);
        Assert.Empty(tw.s_allTweenA);
        Assert.Empty(tw.s_allTweenX);
    }

    [Fact]
    public void Stop_on_a_target_without_tweens_changes_nothing()
    {
        var busy = TwRig.NewUi();
        var t = tw.RunTween(busy, tw.MoveBy(0.5f, 10, 0));

        tw.StopAllTween(TwRig.NewUi("idle"));
        tw.StopAllTween(new SceneObject("idle"));
        // The cast picks the UIObject overload; a bare null would fit the scene object one as
        // well.
        tw.StopAllTween((UIObject)null!);
        _rig.Step(10);

        Assert.Equal(110f, busy.x);
        Assert.False(t.IsActive);
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void Stop_on_a_scene_object_also_cancels_a_pending_vibration_burst()
    {
        var player = new SceneObject("[GPlayer]");
        SVibrationManager.Attach(player);
        _rig.Step();
        var controller = new SceneObject("controller");
        var spared = new SceneObject("spared");

        SVibrationManager.ContinuousShortVibrate(controller, 3);
        SVibrationManager.ContinuousShortVibrate(spared, 1);
        var moving = tw.RunTween(controller, tw.MoveTo(0.5f, 1, 1));
        // Stopped before any frame has run, so neither the three vibrations nor the move of the
        // controller may begin.
        tw.StopAllTween(controller);
        _rig.Step(20);

        // The single entry is the one vibration asked for spared; the controller's burst adds
        // none.
        Assert.Single(Haptics.history);
        Assert.False(moving.IsActive);
        Assert.Equal(System.Numerics.Vector3.Zero, controller.transform.localPosition);
    }

    [Fact]
    public void Disposing_a_ui_object_kills_its_tweens_without_their_completion_callbacks()
    {
        var ui = TwRig.NewUi();
        var called = new List<string>();
        var normal = tw.RunTween(ui, tw.ScaleTo(0.5f, 2)).OnComplete(() => called.Add("normal"));
        var x = tw.RunTweenX(ui, tw.Callback(0.2f, () => called.Add("x")));
        var seq = tw.RunTween(ui, tw.Sequence(tw.Delay(0.2f), tw.Callback(() => called.Add("seq"))));
        // Two frames are 0.1 s, so the disposal finds all three tweens active, with their
        // callbacks still due at 0.2 s.
        _rig.Step(2);

        ui.Dispose();
        _rig.Step(20);

        Assert.Empty(called);
        Assert.False(normal.IsActive || x.IsActive || seq.IsActive);
        Assert.Empty(tw.s_allTweenA);
        Assert.Empty(tw.s_allTweenX);
        Assert.Equal(0, tw.tweenXCount);
    }

    [Fact]
    public void A_tween_started_after_earlier_ones_ended_or_were_stopped_still_dies_with_its_object()
    {
        var ui = TwRig.NewUi();
        tw.RunTween(ui, tw.MoveBy(0.25f, 1, 0));
        // Ten frames outlast the 0.25 s tween, so the first run ends by itself while the second is
        // stopped by hand: two ways for the object to lose its last tween.
        _rig.Step(10);
        tw.RunTween(ui, tw.MoveBy(0.25f, 1, 0));
        tw.StopAllTween(ui);
        var late = tw.RunTween(ui, tw.Callback(0.25f, () => { }));

        // The object stopped being watched when its tweens were gone; the new run watches it again.
        ui.Dispose();
        // A second disposal must do no harm once the tweens are gone.
        ui.Dispose();

        Assert.False(late.IsActive);
        Assert.Empty(tw.s_allTweenA);
    }

    [Fact]
    public void A_destroyed_scene_object_takes_its_tweens_with_it_on_their_next_step()
    {
        var go = new SceneObject("s");
        var calls = 0;
        var move = tw.RunTween(go, tw.MoveBy(0.5f, 1, 0));
        tw.RunTween(go, tw.Callback(0.2f, () => calls++));
        tw.RunTween(go, tw.Sequence(tw.Delay(0.2f), tw.Callback(() => calls++)));
        _rig.Step(1);

        // The tweens need not be gone right after this call, so the checks wait until frames have
        // passed.
        SceneObject.Destroy(go);
        _rig.Step(10);

        Assert.Equal(0, calls);
        Assert.False(move.IsActive);
        Assert.Empty(tw.s_allTweenB);
    }

    [Fact]
    public void Clear_kills_everything_of_all_four_registries_without_callbacks()
    {
        var calls = 0;
        var ui = TwRig.NewUi();
        var go = new SceneObject("s");
        tw.RunTween(ui, tw.Callback(0.1f, () => calls++));
        tw.RunTweenX(ui, tw.Callback(0.1f, () => calls++));
        tw.RunTween(go, tw.Callback(0.1f, () => calls++));
        tw.RunTweenX(go, tw.Callback(0.1f, () => calls++)).OnComplete(() => calls++);

        tw.ClearAllTween();
        _rig.Step(10);

        Assert.Equal(0, calls);
        Assert.Empty(tw.s_allTweenA);
        Assert.Empty(tw.s_allTweenX);
        Assert.Empty(tw.s_allTweenB);
        Assert.Empty(tw.s_allTweenY);
        Assert.Equal(0, tw.tweenXCount);
        // The engine's own count must fall to zero too: a tween that only left the registries
        // would still run.
        Assert.Equal(0, Tweens.ActiveCount);
        // A disposal after the clear finds no subscription left.
        ui.Dispose();
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void An_x_tween_that_stops_the_next_ones_or_starts_another_keeps_the_walk_whole()
    {
        var first = TwRig.NewUi("first");
        var second = TwRig.NewUi("second");
        var third = TwRig.NewUi("third");
        var log = new List<string>();
        Tween? late = null;

        tw.RunTweenX(first, tw.Callback(() =>
        {
            log.Add("first");
            // Removes the entry that the running walk would visit next, and the line after it
            // appends a new one, so the walk has to reach third in spite of both changes.
            tw.StopAllTween(second);
            late = tw.RunTweenX(second, tw.MoveBy(0.25f, 10, 0));
        }));
        tw.RunTweenX(second, tw.Callback(() => log.Add("second")));
        tw.RunTweenX(third, tw.Callback(() => log.Add("third")));
        _rig.Step(1);

        Assert.Equal(new[] { "first", "third" }, log);
        Assert.Equal(100f, second.x); // started during the walk: first moves on the next frame
        Assert.Equal(new[] { late!.Handle }, tw.s_allTweenListX);
        _rig.Step(5);

        Assert.Equal(110f, second.x);
        Assert.Equal(0, tw.tweenXCount);
    }

    [Fact]
    public void A_clear_from_inside_an_x_callback_ends_the_walk_safely()
    {
        var ui = TwRig.NewUi();
        var calls = 0;
        // The clear kills the very tween whose callback is running, along with the two still
        // waiting in the list.
        tw.RunTweenX(ui, tw.Callback(() => tw.ClearAllTween()));
        tw.RunTweenX(ui, tw.Callback(() => calls++));
        tw.RunTweenX(new SceneObject("s"), tw.Callback(() => calls++));

        _rig.Step(3);

        Assert.Equal(0, calls);
        Assert.Equal(0, tw.tweenXCount);
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void Running_on_nothing_or_on_a_gone_target_is_logged_and_yields_an_ended_tween()
    {
        _rig.Host.Log.ExpectError("tween: no target to run on")
            .ExpectError("tween: no action to run");
        var gone = TwRig.NewUi();
        gone.Dispose();
        var destroyed = new SceneObject("s");
        SceneObject.Destroy(destroyed);
        var called = 0;

        // The null target and the null action each log an error, while the disposed and the
        // destroyed target each log a warning, which gives the two counts of 2 below. Each call
        // still returns a tween, so callers can chain on the result without a null check.
        var results = new[]
        {
            tw.RunTween((UIObject)null!, tw.Delay(1)),
            tw.RunTween(TwRig.NewUi("ok"), null!),
            tw.RunTween(gone, tw.Callback(() => called++)),
            tw.RunTweenX(destroyed, tw.Callback(() => called++)),
        };
        // A completion callback attached to an already ended tween must not fire, neither at once
        // nor on a later frame.
        foreach (var t in results) t.OnComplete(() => called++);
        _rig.Step(5);

        Assert.All(results, t => Assert.False(t.IsActive));
        Assert.Equal(0, called);
        Assert.Equal(2, _rig.Errors.Count());
        Assert.Equal(2, _rig.Host.Log.Lines.Count(l => l.level == LogLevel.Warning));
        Assert.Empty(tw.s_allTweenA);
        Assert.Empty(tw.s_allTweenY);
    }
}
