/*
 * Checks keyed transitions, the easing curves and movie clips. The constructor creates the Pop
 * view but leaves it off the root, so each test decides whether it is shown. Most timing is driven
 * by calling Animate on the root with exact seconds, which makes the expected positions plain
 * arithmetic; the auto-play test steps whole frames through the harness instead. Both ways move
 * the same static root, so the tests share the World collection and run one after another.
 */
using System.Numerics;
using CropSlide.Engine.UI;

namespace CropSlide.Tests.UI;

[Collection("World")]
public sealed class UITransitionTests : IDisposable
{
    private const string Package = """
    {
      "components": {
        "Pop": { "width": 200, "height": 200,
          "transitions": [
            { "name": "show", "tracks": [
              { "target": "dot", "property": "xy", "keys": [ { "time": 0, "value": [0, 0] }, { "time": 1, "value": [100, 40] } ] },
              { "target": "dot", "property": "alpha", "keys": [ { "time": 0, "value": 0, "ease": "quadOut" }, { "time": 0.5, "value": 1 } ] },
              { "target": "dot", "property": "visible", "keys": [ { "time": 0, "value": false }, { "time": 0.25, "value": true } ] },
              { "property": "sound", "keys": [ { "time": 0.5, "value": "ui://Anim/pop", "volume": 0.5 } ] }
            ] },
            { "name": "idle", "autoPlay": true, "times": -1, "tracks": [
              { "target": "dot", "property": "rotation", "keys": [ { "time": 0, "value": 0 }, { "time": 2, "value": 360 } ] }
            ] }
          ],
          "nodes": [ { "type": "graph", "name": "dot", "width": 20, "height": 20 } ] }
      }
    }
    """;

    private readonly UiHarness _ui = new();
    private readonly UIComponent _pop;
    private readonly UIObject _dot;

    public UITransitionTests()
    {
        Assert.NotNull(UIPackage.AddPackage("Anim", Package, "test/Anim.json"));
        _pop = (UIComponent)UIPackage.CreateObject("Anim", "Pop")!;
        _dot = _pop.GetChild("dot")!;
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_transition_plays_its_keys_with_easing_and_completes_once()
    {
        var sounds = new List<(string, float)>();
        // Replaces the static sound hook with a recorder that receives the key's address and
        // volume.
        UIConfig.playSound = (u, v) => sounds.Add((u, v));
        var done = 0;
        var show = _pop.GetTransition("show")!;
        // The longest track sets the length: xy ends at 1 s, while alpha is finished at 0.5 s.
        Assert.Equal(1f, show.duration);

        show.Play(() => done++);
        // Play applies the keys at time 0 at once, before any frame has been animated.
        Assert.False(_dot.visible);
        Assert.Equal(0f, _dot.alpha);

        UIRoot.inst.Animate(0.25f);
        // A quarter of the way to (100, 40). The alpha track lasts only 0.5 s, so it is already
        // half done and its ease is evaluated at 0.5; the visible key at 0.25 s has just been
        // reached.
        Assert.Equal(new Vector2(25, 10), _dot.xy);
        Assert.Equal(Easing.Evaluate(Ease.QuadOut, 0.5f), _dot.alpha, 4);
        Assert.True(_dot.visible);
        Assert.Empty(sounds);

        // Time goes to 0.75 s, past the sound key at 0.5 s. The next two calls reach 1.25 s and
        // then run on after the end, to show that neither the sound nor the callback repeats.
        UIRoot.inst.Animate(0.5f);
        Assert.Equal(new[] { ("ui://Anim/pop", 0.5f) }, sounds);
        UIRoot.inst.Animate(0.5f);
        UIRoot.inst.Animate(0.5f);

        Assert.Equal(new Vector2(100, 40), _dot.xy);
        Assert.Equal(1, done);
        Assert.False(show.playing);
        Assert.Single(sounds);
    }

    [Fact]
    public void Stop_can_jump_to_the_end_or_leave_things_where_they_are()
    {
        var show = _pop.GetTransition("show")!;
        var done = 0;
        show.Play(() => done++);
        UIRoot.inst.Animate(0.5f);
        // Stopped at half time without completing: the dot stays at (50, 20) and the callback is
        // dropped.
        show.Stop(complete: false);
        Assert.Equal(new Vector2(50, 20), _dot.xy);
        Assert.Equal(0, done);

        show.Play(() => done++);
        // Stop completes by default: with no frame in between, it jumps to the last keys and runs
        // the callback. A count of 1 therefore comes from this second play alone.
        show.Stop();
        Assert.Equal(new Vector2(100, 40), _dot.xy);
        Assert.Equal(1, done);
    }

    [Fact]
    public void An_auto_play_transition_starts_when_shown_and_loops_on_the_frame_clock()
    {
        var idle = _pop.GetTransition("idle")!;
        Assert.False(idle.playing);

        UIRoot.inst.AddChild(_pop);
        Assert.True(idle.playing);
        _ui.Step(150); // 2.5 s at 60 frames a second: the second lap, a quarter in
        Assert.Equal(90f, _dot.rotation, 0);
        Assert.True(idle.playing);

        // Even an endless transition must end with its view; a frame runs after the disposal
        // before the check.
        _pop.Dispose();
        _ui.Step();
        Assert.False(idle.playing);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.QuadInOut)]
    [InlineData(Ease.BackOut)]
    [InlineData(Ease.BounceOut)]
    [InlineData(Ease.ElasticOut)]
    [InlineData(Ease.CircIn)]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // Progress beyond 1 is held at the end value.
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 4);
    }

    [Fact]
    public void A_movie_clip_steps_its_frames_while_on_screen()
    {
        // A unique name keeps runs from colliding in the temp folder, and the finally block
        // deletes the copy even when an assertion fails.
        var tmp = Path.Combine(Path.GetTempPath(), "mc-" + Guid.NewGuid() + ".png");
        File.Copy(Path.Combine(Fixtures.AssetsFolder(), "ui", "Gallery", "star.png"), tmp);
        try
        {
            var tex = UITexture.FromFile(tmp)!;
            var clip = new UIMovieClip { interval = 0.1f, loop = false };
            clip.SetFrames(new[] { tex, tex, tex });
            var ended = 0;
            clip.onPlayEnd += _ => ended++;
            Assert.Equal(new Vector2(tex.width, tex.height), clip.size);

            UIRoot.inst.Animate(1f);
            Assert.Equal(0, clip.frame); // not on screen yet

            UIRoot.inst.AddChild(clip);
            // 0.15 s passes one 0.1 s interval, so the index is 1. The second spent off screen is
            // not caught up, or the clip would have ended here.
            UIRoot.inst.Animate(0.15f);
            Assert.Equal(1, clip.frame);
            UIRoot.inst.Animate(1f);
            // Without looping the clip stays on its last index and reports its end once, however
            // far the time overshoots.
            Assert.Equal(2, clip.frame);
            Assert.Equal(1, ended);
            Assert.False(clip.playing);
        }
        finally
        {
            File.Delete(tmp);
        }
    }
}
