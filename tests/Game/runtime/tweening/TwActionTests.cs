/*
 * Runs the actions built by tw on UI objects and scene objects and checks their values frame by
 * frame. A test passes an action to tw.RunTween, moves time on with TwRig.Step, and reads the
 * target or the returned tween. A frame lasts 0.05 s, so every expected frame count is a duration
 * divided by 0.05. Many tests stop one frame before the end and then take one more step, which
 * pins the exact frame on which a tween finishes.
 */
using System.Numerics;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Storage;
using CropSlide.Engine.Tweening;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Tweening;
using CropSlide.Tests.Runtime.Utility;
using Ease = CropSlide.Engine.Tweening.Ease;

namespace CropSlide.Tests.Runtime.TweenKit;

[Collection("World")]
public sealed class TwActionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own rig. Tests
    /// that count active tweens or errors rely on nothing being left over.
    /// </summary>
    private readonly TwRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // Every case runs 0.5 s (10 frames) with an in-quad curve, so a quarter of the way is reached at half time.
    private static (TWAction action, Func<UIObject, Vector3> read, Vector3 start, Vector3 end) UiCase(string name) => name switch
    {
        "alpha" => (tw.AlphaTo(0.5f, 0.2f, Ease.InQuad), o => new Vector3(o.alpha, 0, 0), new Vector3(1, 0, 0), new Vector3(0.2f, 0, 0)),
        "scale" => (tw.ScaleTo(0.5f, 2f, Ease.InQuad), Scale, new Vector3(1, 1, 0), new Vector3(2, 2, 0)),
        "scaleXY" => (tw.ScaleTo(0.5f, 2f, 3f, Ease.InQuad), Scale, new Vector3(1, 1, 0), new Vector3(2, 3, 0)),
        "move" => (tw.MoveTo(0.5f, 300, 400, Ease.InQuad), Position, new Vector3(100, 50, 0), new Vector3(300, 400, 0)),
        "movePoint" => (tw.MoveTo(0.5f, new Vector2(300, 400), Ease.InQuad), Position, new Vector3(100, 50, 0), new Vector3(300, 400, 0)),
        "moveXYZ" => (tw.MoveTo(0.5f, 300, 400, 9, Ease.InQuad), Position, new Vector3(100, 50, 0), new Vector3(300, 400, 0)),
        "moveBy" => (tw.MoveBy(0.5f, 20, -10, Ease.InQuad), Position, new Vector3(100, 50, 0), new Vector3(120, 40, 0)),
        "rotate" => (tw.RotateYBy(0.5f, 90, Ease.InQuad), o => new Vector3(o.rotation, 0, 0), new Vector3(30, 0, 0), new Vector3(120, 0, 0)),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// A UI object scales in two axes only; z is fixed at 0 so that both kinds of target can be
    /// compared as Vector3.
    /// </summary>
    private static Vector3 Scale(UIObject o) => new(o.scaleX, o.scaleY, 0);

    private static Vector3 Position(UIObject o) => new(o.x, o.y, 0);

    [Theory]
    [InlineData("alpha")]
    [InlineData("scale")]
    [InlineData("scaleXY")]
    [InlineData("move")]
    [InlineData("movePoint")]
    [InlineData("moveXYZ")]
    [InlineData("moveBy")]
    [InlineData("rotate")]
    public void Ui_actions_ease_over_their_duration_and_end_exactly_on_their_value(string name)
    {
        var (action, read, start, end) = UiCase(name);
        var ui = TwRig.NewUi();

        var t = tw.RunTween(ui, action);
        _rig.Step(5);
        // Half the time on an in-quad curve gives 0.5² = 0.25. For "move", x goes from 100 towards
        // 300 and reads 150 here.
        AssertNear(start + (end - start) * 0.25f, read(ui));
        _rig.Step(4);
        Assert.True(t.IsActive);
        _rig.Step();

        Assert.False(t.IsActive);
        // Compared without tolerance: the last frame must write the end value itself, not a
        // rounded result of the curve.
        Assert.Equal(end, read(ui));
    }

    /// <summary>
    /// The cases differ in what happens to z. One scale factor applies to all three axes, while two
    /// leave z at 1; a move given x and y keeps z at 3. The "alpha" case reads position plus scale,
    /// (1, 2, 3) + (1, 1, 1) = (2, 3, 4), so a change to either would show.
    /// </summary>
    private static (TWAction action, Func<Transform, Vector3> read, Vector3 start, Vector3 end) SceneCase(string name) => name switch
    {
        "scale" => (tw.ScaleTo(0.5f, 2f, Ease.InQuad), t => t.localScale, Vector3.One, new Vector3(2, 2, 2)),
        "scaleXY" => (tw.ScaleTo(0.5f, 2f, 3f, Ease.InQuad), t => t.localScale, Vector3.One, new Vector3(2, 3, 1)),
        "move" => (tw.MoveTo(0.5f, 5, 6, Ease.InQuad), t => t.localPosition, new Vector3(1, 2, 3), new Vector3(5, 6, 3)),
        "movePoint" => (tw.MoveTo(0.5f, new Vector2(5, 6), Ease.InQuad), t => t.localPosition, new Vector3(1, 2, 3), new Vector3(5, 6, 3)),
        "moveXYZ" => (tw.MoveTo(0.5f, 5, 6, 7, Ease.InQuad), t => t.localPosition, new Vector3(1, 2, 3), new Vector3(5, 6, 7)),
        "moveBy" => (tw.MoveBy(0.5f, 1, -1, Ease.InQuad), t => t.localPosition, new Vector3(1, 2, 3), new Vector3(2, 1, 3)),
        // A scene object has no alpha: the step only takes its time.
        "alpha" => (tw.AlphaTo(0.5f, 0f, Ease.InQuad), t => t.localPosition + t.localScale, new Vector3(2, 3, 4), new Vector3(2, 3, 4)),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [InlineData("scale")]
    [InlineData("scaleXY")]
    [InlineData("move")]
    [InlineData("movePoint")]
    [InlineData("moveXYZ")]
    [InlineData("moveBy")]
    [InlineData("alpha")]
    public void Scene_actions_ease_over_their_duration_and_end_exactly_on_their_value(string name)
    {
        var (action, read, start, end) = SceneCase(name);
        var go = new SceneObject("thing");
        go.transform.localPosition = new Vector3(1, 2, 3);

        var t = tw.RunTween(go, action);
        _rig.Step(5);
        AssertNear(start + (end - start) * 0.25f, read(go.transform));
        _rig.Step(4);
        Assert.True(t.IsActive);
        _rig.Step();

        Assert.False(t.IsActive);
        Assert.Equal(end, read(go.transform));
        // The "alpha" case also gets here: fading a scene object is accepted silently, unlike the
        // UI-only actions, which log an error.
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void Moving_a_scene_object_in_the_plane_leaves_a_z_changed_meanwhile_alone()
    {
        var go = new SceneObject("thing");
        tw.RunTween(go, tw.MoveTo(0.5f, 5, 6));
        _rig.Step(3);
        // Changes z while the tween is running. If the tween wrote back a whole position
        // remembered from its start, the 42 would be lost.
        go.transform.localPosition = go.transform.localPosition with { Z = 42 };
        _rig.Step(10);

        Assert.Equal(new Vector3(5, 6, 42), go.transform.localPosition);
    }

    /// <summary>
    /// At 5 of 10 frames a quarter of the turn is done: 90° gives 10 + 22.5. A full turn starts and
    /// ends on the same rotation, so blending between the two rotations would not move at all; 10 +
    /// 90 proves the angle is what is tweened.
    /// </summary>
    [Theory]
    [InlineData(90f, 5, 10f + 22.5f)]
    [InlineData(90f, 10, 100f)]
    [InlineData(360f, 5, 10f + 90f)] // the angle itself is tweened: a full turn passes through every yaw
    [InlineData(-45f, 10, -35f)]
    public void Turning_a_scene_object_changes_only_the_yaw_of_its_local_rotation(float turn, int frames, float expectedYaw)
    {
        const float pitch = 20, roll = 30;
        var go = new SceneObject("coin");
        // Non-zero pitch and roll are needed here, because with both at zero a tween that reset
        // them would still pass.
        go.transform.localRotation = Euler(10, pitch, roll);

        tw.RunTween(go, tw.RotateYBy(0.5f, turn, Ease.InQuad));
        _rig.Step(frames);

        var expected = Euler(expectedYaw, pitch, roll);
        // q and −q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, go.transform.localRotation)) > 0.99999f,
            $"expected yaw {expectedYaw}, got {go.transform.localRotation}");
    }

    /// <summary>
    /// Takes degrees, as the tests state them, and converts to the radians that
    /// CreateFromYawPitchRoll expects.
    /// </summary>
    private static Quaternion Euler(float yaw, float pitch, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch * MathF.PI / 180, roll * MathF.PI / 180);

    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_ends_exactly_at_to_on_time(Ease ease)
    {
        var seen = new List<float>();
        var ui = TwRig.NewUi();

        tw.RunTween(ui, tw.NumberFromTo(0.5f, 10, 20, seen.Add, ease));
        // Two frames more than the tween needs, so a value handed out after the end would raise
        // the count above 10.
        _rig.Step(12);

        Assert.Equal(10, seen.Count);
        Assert.Equal(20f, seen[^1]);
    }

    /// <summary>
    /// From 10 to 20 at half time: in-quad gives 0.25 and so 12.5, out-quad gives 1 − 0.25 = 0.75
    /// and so 17.5, and linear and in-out-cubic both pass through 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 15f)]
    [InlineData(Ease.InQuad, 12.5f)]
    [InlineData(Ease.OutQuad, 17.5f)]
    [InlineData(Ease.InOutCubic, 15f)]
    public void The_curve_given_shapes_the_middle(Ease ease, float atHalf)
    {
        float last = 0;
        var go = new SceneObject("n");

        tw.RunTween(go, tw.NumberFromTo(0.5f, 10, 20, v => last = v, ease));
        _rig.Step(5);

        Assert.Equal(atHalf, last, 3);
    }

    [Fact]
    public void Delay_holds_the_start_and_loops_replay_each_cycle_from_the_start()
    {
        var ui = TwRig.NewUi();

        // The delay is 5 frames and each cycle 10. The delay is taken once, not before each cycle,
        // so the tween ends on frame 5 + 20 = 25 and not on frame 30.
        var t = tw.RunTween(ui, tw.ScaleTo(0.5f, 2f).SetLoop(2).SetDelay(0.25f));
        _rig.Step(5);
        Assert.Equal(1f, ui.scaleX);
        _rig.Step(5);
        Assert.Equal(1.5f, ui.scaleX, 3);
        _rig.Step(10);
        Assert.Equal(1.5f, ui.scaleX, 3); // second cycle, same place
        _rig.Step(4);
        Assert.True(t.IsActive);
        _rig.Step(1);

        Assert.False(t.IsActive);
        Assert.Equal(2f, ui.scaleX);
    }

    [Fact]
    public void A_loop_of_minus_one_repeats_until_stopped()
    {
        var ui = TwRig.NewUi();

        var t = tw.RunTween(ui, tw.MoveBy(0.2f, 10, 0).SetLoop(-1));
        // 100 frames are 5 s, or 25 cycles of 0.2 s, and the tween must still be active.
        _rig.Step(100);

        Assert.True(t.IsActive);
        tw.StopAllTween(ui);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_callback_runs_once_after_its_time_and_delay_and_ignores_loops_and_ease()
    {
        var calls = 0;
        var ui = TwRig.NewUi();

        // Delay and time add up to 0.5 s, so the call falls on frame 10. The 40 frames that follow
        // leave room for the other loops, had they been kept.
        tw.RunTween(ui, tw.Callback(0.25f, () => calls++).SetDelay(0.25f).SetLoop(3).SetEase(Ease.InQuad));
        _rig.Step(9);
        Assert.Equal(0, calls);
        _rig.Step(1);
        Assert.Equal(1, calls);
        _rig.Step(40);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_callback_without_time_runs_on_the_first_frame()
    {
        var calls = 0;
        tw.RunTween(new SceneObject("s"), tw.Callback(() => calls++));
        // RunTween must not invoke the callback itself, even with no time to wait; it comes with
        // the next step.
        Assert.Equal(0, calls);

        _rig.Step();

        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_sequence_of_a_scale_a_pause_and_a_callback_calls_back_when_both_are_over()
    {
        var at = -1;
        var frame = 0;
        var ui = TwRig.NewUi();

        // The callback captures the variable frame, not its value at this point, so it records the
        // loop counter at the moment it runs.
        tw.RunTween(ui, tw.Sequence(tw.ScaleTo(0.2f, 2f), tw.Delay(0.5f), tw.Callback(() => at = frame)));
        // The pause is a gap on the sequence's timeline, not a tween of its own.
        Assert.Equal(1, Tweens.ActiveCount);
        for (frame = 1; frame <= 20; frame++) _rig.Step();

        // 0.2 s of scaling and 0.5 s of pause make 14 frames.
        Assert.Equal(14, at); // 0.7 s
        Assert.Equal(2f, ui.scaleX);
    }

    [Fact]
    public void A_sequence_plays_its_steps_in_order_with_its_own_delay_and_loops()
    {
        var log = new List<string>();
        var go = new SceneObject("s");

        var seq = tw.Sequence(
            tw.MoveTo(0.2f, 5, 0),
            tw.Callback(() => log.Add("moved " + go.transform.localPosition.X)),
            tw.Sequence(tw.Delay(0.1f), tw.Callback(() => log.Add("inner"))),
            tw.ScaleTo(0.1f, 3f));
        // The delay takes 2 frames and a cycle 0.2 + 0.1 + 0.1 s, or 8 frames, so two cycles end
        // on frame 18, well within the 31 steps taken.
        var t = tw.RunTween(go, seq.SetDelay(0.1f).SetLoop(2));
        _rig.Step(1);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
        _rig.Step(30);

        // "moved 5" shows that the move has written its exact end before the callback after it
        // runs, in both cycles. The inner sequence finishes before the outer one goes on.
        Assert.Equal(new[] { "moved 5", "inner", "moved 5", "inner" }, log);
        Assert.False(t.IsActive);
        Assert.Equal(new Vector3(3, 3, 3), go.transform.localScale);
    }

    [Fact]
    public void A_pause_run_alone_only_lasts_its_time()
    {
        var ui = TwRig.NewUi();

        // Loops and delay have no effect on a pause that is run alone: it ends after 0.25 s, which
        // is 5 frames, where counting them would give 2 s.
        var t = tw.RunTween(ui, tw.Delay(0.25f).SetLoop(4).SetDelay(1f));
        _rig.Step(4);
        Assert.True(t.IsActive);
        _rig.Step(1);

        Assert.False(t.IsActive);
    }

    [Fact]
    public void Remove_self_disposes_a_ui_object_and_destroys_a_scene_object_after_its_time()
    {
        var ui = TwRig.NewUi();
        var go = new SceneObject("s");

        tw.RunTween(ui, tw.RemoveSelf(0.2f));
        // 0.1 s of delay and 0.1 s of time end on frame 4, the same frame as the 0.2 s removal
        // without a delay.
        tw.RunTween(go, tw.RemoveSelf(0.1f).SetDelay(0.1f));
        _rig.Step(3);
        Assert.False(ui.isDisposed);
        Assert.False(go.isDestroyed);
        _rig.Step(1);

        Assert.True(ui.isDisposed);
        Assert.True(go.isDestroyed);
        // Disposing the object also takes it off its parent.
        Assert.Null(ui.parent);
    }

    [Fact]
    public void Number_from_to_hands_every_step_a_value_and_ends_on_to_for_both_kinds_of_target()
    {
        var onUi = new List<float>();
        var onScene = new List<float>();

        tw.RunTween(TwRig.NewUi(), tw.NumberFromTo(0.25f, 4, -1, onUi.Add));
        tw.RunTween(new SceneObject("s"), tw.NumberFromTo(0.25f, 4, -1, onScene.Add));
        _rig.Step(10);

        // The range of −5 over 5 frames moves by −1 a frame. The first value handed out is 3, not
        // the start value 4. Rounding hides float error in the middle, while the next assertion
        // checks the last value unrounded.
        Assert.Equal(new[] { 3f, 2f, 1f, 0f, -1f }, onUi.Select(v => MathF.Round(v, 3)));
        Assert.Equal(-1f, onUi[^1]);
        Assert.Equal(onUi, onScene);
    }

    /// <summary>
    /// KMBT leaves 999 as it is and shortens 1500 to 1.50k, and ThousandDecimals adds no decimals
    /// to a whole number. A mode outside the enum leaves the text empty, without even the prefix
    /// and suffix.
    /// </summary>
    [Theory]
    [InlineData(NumberMode.Normal, 0L, 12345L, "x", "y", "x12345y")]
    [InlineData(NumberMode.Normal, 100L, -5L, "", "", "-5")]
    [InlineData(NumberMode.KMBT, 0L, 1500L, "<", ">", "<1.50k>")]
    [InlineData(NumberMode.KMBT, 0L, 999L, "", " coins", "999 coins")]
    [InlineData(NumberMode.Thousand, 0L, 1234567L, "", "", "1,234,567")]
    [InlineData(NumberMode.ThousandDecimals, 10L, 1234567L, "+", "", "+1,234,567")]
    [InlineData((NumberMode)7, 0L, 10L, "a", "b", "")]
    public void Counting_text_ends_on_the_exact_end_value_in_its_number_mode(NumberMode mode, long from, long to,
        string prefix, string suffix, string expected)
    {
        // The expected texts use a comma for groups and a point for decimals, so the culture is
        // pinned.
        using var culture = new CultureScope("en-US");
        var text = new UIText();
        UIRoot.inst.AddChild(text);

        tw.RunTween(text, tw.TextIntFromTo(0.5f, from, to, mode, prefix, suffix, Ease.OutCubic));
        _rig.Step(11);

        Assert.Equal(expected, text.text);
    }

    /// <summary>
    /// 123456 ten-thousandths are 12.3456. At rate 1 that is cut to 12.345, where rounding would
    /// give 12.346. At rate 0.8 it is 9.87648, cut to 9.8764. The sign is the prefix passed in, so
    /// it does not change with the country.
    /// </summary>
    [Theory]
    [InlineData("US", "$12.345")] // rate 1, three decimals, cut rather than rounded
    [InlineData("DE", "$9.8764")] // rate 0.8, four decimals
    public void Counting_text_shows_money_in_ten_thousandths_in_the_players_currency(string country, string expected)
    {
        using var culture = new CultureScope("en-US");
        // The country is stored before OnGameInit, so the start-up already finds it.
        Prefs.SetString(CropSlide.Economy.Currencies.Currency.CountryCodeKey, country);
        CropSlide.Sdk.Bridge.Sdk.OnGameInit();
        CropSlide.Economy.EconomyBridge.netCountryCode = () => "";
        var money = new UIText();

        tw.RunTween(money, tw.TextIntFromTo(0.5f, 0, 123456, NumberMode.Currency, "$"));
        _rig.Step(11);

        Assert.Equal(expected, money.text);
    }

    [Fact]
    public void Counting_text_shows_whole_numbers_counting_up()
    {
        var coins = new UIText();
        var shown = new List<string>();

        tw.RunTween(coins, tw.TextIntFromTo(0.5f, 0, 7, NumberMode.Normal));
        for (var i = 0; i < 11; i++)
        {
            _rig.Step();
            shown.Add(coins.text);
        }

        // long.Parse throws on a fraction, so each frame must show a whole number.
        var numbers = shown.Select(long.Parse).ToArray();
        // The sequence must never fall but may repeat, since 11 frames share at most 8 different
        // numbers.
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        Assert.Equal(7, numbers[^1]);
        // A middle value proves that the text counts, rather than jumping from 0 to 7.
        Assert.Contains(3, numbers);
    }

    [Fact]
    public void Ui_only_actions_on_a_scene_object_log_an_error_and_only_last_their_time()
    {
        _rig.Host.Log.ExpectError("plays on UI objects only");
        var go = new SceneObject("s");

        var text = tw.RunTween(go, tw.TextIntFromTo(0.2f, 0, 10));
        var curve = tw.RunTween(go, tw.BezierFromTo(0.2f, 0, 0, 10, 10, 0.2f, 0.2f, 0.8f, 0.2f, 1));
        _rig.Step(3);
        Assert.True(text.IsActive && curve.IsActive);
        _rig.Step(1);

        Assert.False(text.IsActive || curve.IsActive);
        // One error for each tween, although both ran for 4 frames.
        Assert.Equal(2, _rig.Errors.Count());
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
    }

    /// <summary>
    /// The control points are (20, ±20) and (80, ±20), so halfway y = 0.375 · (20 + 20) = 15. Only
    /// the sign of dir counts: 0.5 bulges as far as 1, and −0.01 as far as −1.
    /// </summary>
    [Theory]
    [InlineData(1f, 15f)]
    [InlineData(0.5f, 15f)]
    [InlineData(-1f, -15f)]
    [InlineData(-0.01f, -15f)]
    public void The_curve_bulges_to_the_side_of_dir_and_ends_exactly_on_its_end_point(float dir, float midY)
    {
        var ui = TwRig.NewUi();

        tw.RunTween(ui, tw.BezierFromTo(0.5f, 0, 0, 100, 0, 0.2f, 0.2f, 0.8f, 0.2f, dir));
        _rig.Step(5);
        Assert.Equal(50f, ui.x, 3);
        Assert.Equal(midY, ui.y, 3);
        _rig.Step(5);

        Assert.Equal(new Vector2(100, 0), ui.xy);
    }

    [Fact]
    public void The_curve_places_its_control_points_along_and_across_the_line()
    {
        // A vertical line: "sideways" is along x, and the control points sit at 20 % and 80 % of the way.
        var curve = tw.BezierFromTo(1f, 10, 0, 10, 100, 0.2f, 0.5f, 0.8f, 0.25f, 1);

        // The parameter runs from 0 to 1, and both ends must be met exactly. The sideways
        // fractions are measured against the length of the line, 100 here, so 0.5 and 0.25 become
        // 50 and 25.
        Assert.Equal(new Vector2(10, 0), curve.PointAt(0));
        Assert.Equal(new Vector2(10, 100), curve.PointAt(1));
        // C1 = (10 − 50, 20), C2 = (10 − 25, 80): at t = 0.5 x = 10 + 0.375 (−50 − 25), y = 50.
        var mid = curve.PointAt(0.5);
        // Both control points weigh 3 · 0.5³ = 0.375 at the middle, which gives x = 10 − 28.125 =
        // −18.125.
        Assert.Equal(10 - 0.375f * 75, mid.X, 3);
        Assert.Equal(50f, mid.Y, 3);
    }

    /// <summary>
    /// For values in the middle of a tween, where float error is expected; end values are compared
    /// exactly instead.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
