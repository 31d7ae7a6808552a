/*
 * Pins down how SPlayer starts its presenters, orders the work of a frame, tracks pausing, removes
 * listeners and takes in time. Small presenters append their calls to one static journal, so a
 * test can compare the order of calls across several of them. A typical test sets the registry,
 * calls CheckInit, then drives the player by hand with Update or a server time and reads the
 * journal or a counter. The order matters: the registry must be set before CheckInit, and the
 * journal is often cleared after it to drop the start-up lines.
 */
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Events;

namespace CropSlide.Tests.Runtime;

/// <summary>Presenters made for the runtime's tests; each writes its calls into one shared journal.</summary>
internal static class Journal
{
    /// <summary>
    /// Static so that presenters with parameterless constructors can reach it. It outlives a single
    /// test and holds its lines until somebody clears it.
    /// </summary>
    public static readonly List<string> Lines = new();
}

/// <summary>
/// T is the deriving class itself, which gives it a typed Instance of its own through
/// Presenter&lt;T&gt;. The overrides don't call the base, so a hook does nothing here beyond adding
/// its line.
/// </summary>
internal abstract class JournalPresenter<T> : Presenter<T> where T : SPresenter, new()
{
    /// <summary>
    /// Taken from the runtime type, so a line reads "LowPresenter.OnInit" and doesn't name this
    /// generic base.
    /// </summary>
    private string Name => GetType().Name;

    public override void OnAwake() => Journal.Lines.Add(Name + ".OnAwake");

    public override void OnInit() => Journal.Lines.Add(Name + ".OnInit");

    public override void OnEnter() => Journal.Lines.Add(Name + ".OnEnter");

    public override void OnSecondTick() => Journal.Lines.Add(Name + ".OnSecondTick");

    public override void OnNewDay() => Journal.Lines.Add(Name + ".OnNewDay");

    public override void OnOfflineTimeTick(long offlineTime) => Journal.Lines.Add($"{Name}.OnOfflineTimeTick({offlineTime})");

    public override void Update(float dt) => Journal.Lines.Add(Name + ".Update");
}

/// <summary>
/// Keeps the inherited priority, which sorts after the 100 of MidPresenter.
/// </summary>
internal sealed class LowPresenter : JournalPresenter<LowPresenter>
{
}

internal sealed class HighPresenter : JournalPresenter<HighPresenter>
{
    /// <summary>
    /// A higher number comes earlier, so 1000 goes ahead of 100 and of the inherited value.
    /// </summary>
    public override int Priority() => 1000;
}

internal sealed class MidPresenter : JournalPresenter<MidPresenter>
{
    public override int Priority() => 100;
}

/// <summary>
/// Ties with LowPresenter on priority, so the pair shows whether sorting keeps the registry order
/// of equals.
/// </summary>
internal sealed class OtherLowPresenter : JournalPresenter<OtherLowPresenter>
{
}

internal sealed class BrokenPresenter : SPresenter
{
    /// <summary>
    /// Both failure tests match this message, so it has to be changed together with them.
    /// </summary>
    public BrokenPresenter() => throw new InvalidOperationException("broken presenter can't start");

    public override void OnInit()
    {
    }
}

internal sealed class ListeningPresenter : Presenter<ListeningPresenter>
{
    public enum EventType
    {
        Changed,
    }

    public sealed class Listener : SEventDispatch<EventType>
    {
        /// <summary>
        /// objKey stands for the subscriber. Removal later goes by this key, not by the callback.
        /// </summary>
        public void OnChanged(object objKey, Action callback) => Add(objKey, EventType.Changed, callback);
    }

    public Listener listener { get; } = new();

    /// <summary>
    /// Exposes the dispatcher to the player, which is how RemoveAllListener reaches subscriptions
    /// made on this presenter.
    /// </summary>
    public override ISRemoveAbleContainer listenerContainer => listener;

    public override void OnInit()
    {
    }
}

public sealed class SPlayerTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the shared journal starts out empty every time.
    /// The host field is already set when this body runs.
    /// </summary>
    public SPlayerTests() => Journal.Lines.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Call it before CheckInit, which turns the entries into presenters. Without arguments the
    /// registry is empty.
    /// </summary>
    private static void UseRegistry(params PresenterEntry[] entries) => SPlayer.registry = entries;

    [Fact]
    public void Start_up_creates_in_order_sorts_stably_by_priority_and_runs_three_passes()
    {
        // Registered as Mid, High, Low, OtherLow, so the expected order can't come about by
        // leaving the list unsorted.
        UseRegistry(PresenterEntry.Of(() => new MidPresenter()), PresenterEntry.Of(() => new HighPresenter()), PresenterEntry.Of(() => new LowPresenter()), PresenterEntry.Of(() => new OtherLowPresenter()));

        SPlayer.instance.CheckInit();

        Assert.Equal(new[] { "HighPresenter", "MidPresenter", "LowPresenter", "OtherLowPresenter" },
            SPlayer.s_presenters.Select(p => p.GetType().Name));
        var order = new[] { "HighPresenter", "MidPresenter", "LowPresenter", "OtherLowPresenter" };
        // A pass covers all presenters before the next pass begins: four OnAwake, four OnInit,
        // then four OnEnter lines, twelve in total.
        var expected = order.Select(n => n + ".OnAwake").Concat(order.Select(n => n + ".OnInit")).Concat(order.Select(n => n + ".OnEnter"));
        Assert.Equal(expected, Journal.Lines);
        Assert.True(SPlayer.instance.isInitAllPresenter);
    }

    [Fact]
    public void Second_check_init_changes_nothing()
    {
        UseRegistry(PresenterEntry.Of(() => new LowPresenter()));
        SPlayer.instance.CheckInit();
        var before = Journal.Lines.Count;

        SPlayer.instance.CheckInit();

        Assert.Equal(before, Journal.Lines.Count);
        Assert.Single(SPlayer.s_presenters);
        // No second root object may be made for the player either.
        Assert.Single(SceneObjectsNamed("[GPlayer]"));
    }

    [Fact]
    public void Instance_before_start_up_registers_early_and_start_up_skips_the_class()
    {
        UseRegistry(PresenterEntry.Of(() => new LowPresenter()), PresenterEntry.Of(() => new HighPresenter()));

        // Reading Instance creates and registers the presenter before CheckInit has looked at the
        // registry.
        var early = LowPresenter.Instance;
        SPlayer.instance.CheckInit();

        Assert.Same(early, LowPresenter.Instance);
        Assert.Equal(2, SPlayer.s_presenters.Count);
        // HighPresenter awakes first although LowPresenter existed earlier, so the hooks wait for
        // the sorted start-up and don't run when Instance makes the object.
        Assert.Equal(new[] { "HighPresenter.OnAwake", "LowPresenter.OnAwake" }, Journal.Lines.Take(2));
        Assert.Single(Journal.Lines, l => l == "LowPresenter.OnInit");
    }

    [Fact]
    public void A_presenter_that_fails_to_start_is_logged_and_skipped()
    {
        _host.Log.ExpectError("broken presenter can't start");
        // The broken one sits between two sound ones. Reaching OnEnter of the last shows that
        // start-up went on past the failure.
        UseRegistry(PresenterEntry.Of(() => new LowPresenter()), PresenterEntry.Of(() => new BrokenPresenter()), PresenterEntry.Of(() => new OtherLowPresenter()));

        SPlayer.instance.CheckInit();

        Assert.Equal(2, SPlayer.s_presenters.Count);
        Assert.Contains(_host.Errors, e => e.Contains("broken presenter can't start"));
        Assert.Contains("OtherLowPresenter.OnEnter", Journal.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_presenter_constructor_failure_is_logged_with_its_own_type_message_and_stack(bool fromRegistry)
    {
        _host.Log.ExpectError("presenter BrokenPresenter could not be created");
        if (fromRegistry)
        {
            UseRegistry(PresenterEntry.Of(() => new BrokenPresenter()));
            SPlayer.instance.CheckInit();
        }
        else
        {
            // Asks for the presenter without any start-up. The same constructor failure must end
            // in null and a log line, not in an exception for the caller.
            Assert.Null(SPlayer.GetPresenter<BrokenPresenter>());
        }

        var line = Assert.Single(_host.Errors);
        Assert.StartsWith("Player:presenter BrokenPresenter could not be created: System.InvalidOperationException: broken presenter can't start", line);
        // The stack has to lead into the constructor itself. The text ruled out on the next line
        // belongs to the wrapper that reflection puts around an exception, which would hide the
        // real cause.
        Assert.Contains("BrokenPresenter..ctor", line);
        Assert.DoesNotContain("target of an invocation", line);
        Assert.Empty(SPlayer.s_presenters);
    }

    [Fact]
    public void A_long_frame_gives_one_second_tick_per_frame_until_the_rest_is_used_up()
    {
        UseRegistry(PresenterEntry.Of(() => new LowPresenter()));
        SPlayer.instance.CheckInit();
        var ticks = 0;
        SPlayer.listener.OnSecondTick(this, () => ticks++);

        var perFrame = new List<int>();
        // A frame spends at most one second of the saved-up time. 3.5 ticks and leaves 2.5, the
        // next two frames tick and leave 1.5 and 0.5, and half a second is too little for the last
        // two.
        foreach (var dt in new[] { 3.5f, 0f, 0f, 0f, 0f })
        {
            var before = ticks;
            SPlayer.instance.Update(dt);
            perFrame.Add(ticks - before);
        }

        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, perFrame);
        Assert.Equal(3, Journal.Lines.Count(l => l == "LowPresenter.OnSecondTick"));
    }

    [Fact]
    public void Frame_runs_timers_callbacks_event_then_presenters_in_that_order()
    {
        UseRegistry(PresenterEntry.Of(() => new LowPresenter()));
        SPlayer.instance.CheckInit();
        Journal.Lines.Clear();
        SPlayer.timer.SetTimer(0f, () => Journal.Lines.Add("timer"), "t", -1);
        SPlayer.AddUpdate(() => Journal.Lines.Add("callback"));
        SPlayer.listener.OnUpdate(this, () => Journal.Lines.Add("OnUpdate"));

        SPlayer.instance.Update(0.1f);
        SPlayer.instance.Update(0.1f);

        // Compares the last four lines only, which are the second frame's, so whatever the first
        // frame wrote doesn't affect the result.
        Assert.Equal(new[] { "timer", "callback", "OnUpdate", "LowPresenter.Update" }, Journal.Lines.Skip(Journal.Lines.Count - 4));
    }

    [Fact]
    public void The_same_update_callback_added_twice_runs_once_per_frame()
    {
        SPlayer.instance.CheckInit();
        var calls = 0;
        // Held in a variable so that both adds and the removal pass the same delegate.
        SPlayer.UpdateCallback cb = () => calls++;
        SPlayer.AddUpdate(cb);
        SPlayer.AddUpdate(cb);

        SPlayer.instance.Update(0.016f);
        // One removal is enough after two adds: the first frame made the single call, and the
        // second must make none.
        SPlayer.RemoveUpdate(cb);
        SPlayer.instance.Update(0.016f);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void Running_change_is_emitted_only_when_the_state_flips()
    {
        var changes = new List<bool>();
        SPlayer.listener.OnRunningChange(this, () => changes.Add(SPlayer.isRunning));

        // The player starts out running. False flips it, the repeated false is silent, true flips
        // it back; the pause flips it again, the first CostPauseGame ends the pause, and the
        // surplus one changes nothing. Six steps give four changes.
        SPlayer.isRunning = false;
        SPlayer.isRunning = false;
        SPlayer.isRunning = true;
        SPlayer.AddPauseGame();
        SPlayer.CostPauseGame();
        SPlayer.CostPauseGame();

        Assert.Equal(new[] { false, true, false, true }, changes);
        Assert.True(SPlayer.isRunning);
    }

    [Fact]
    public void Remove_all_listener_drops_the_key_everywhere_and_ignores_unknown_keys()
    {
        UseRegistry(PresenterEntry.Of(() => new ListeningPresenter()));
        SPlayer.instance.CheckInit();
        var view = new object();
        var calls = 0;
        ListeningPresenter.Instance.listener.OnChanged(view, () => calls++);
        SPlayer.listener.OnNewDay(view, () => calls++);

        // A key nobody subscribed with must leave the others in place, so the emit that follows is
        // the one call counted at the end.
        SPlayer.RemoveAllListener(new object());
        ListeningPresenter.Instance.listener.EmitEvent(ListeningPresenter.EventType.Changed);
        SPlayer.RemoveAllListener(view);
        ListeningPresenter.Instance.listener.EmitEvent(ListeningPresenter.EventType.Changed);
        SPlayer.listener.EmitEvent(SPlayer.EventType.OnNewDay);

        Assert.Equal(1, calls);
        // Removing a key takes away subscriptions only; the presenter's container stays registered
        // with the player.
        Assert.Single(SPlayer.s_presenterListeners);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void Offline_gap_above_ten_seconds_reaches_the_presenters(int gap, bool reported)
    {
        const long saved = 1_700_000_000;
        // Stored ahead of start-up so that the player finds it. The gap is measured from the first
        // number in the text.
        CropSlide.Engine.Storage.Prefs.SetString("S_GameTimeData",
            Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes($"{saved},1690000000,0,0")));
        UseRegistry(PresenterEntry.Of(() => new LowPresenter()));
        SPlayer.instance.CheckInit();
        Journal.Lines.Clear();

        SPlayer.instance.ResponseServerTime(saved + gap);

        // The time is accepted in both rows, but the limit is strict: a gap of 10 is not reported
        // and 11 is.
        Assert.Equal(saved + gap, SPlayer.curTime);
        Assert.Equal(reported, Journal.Lines.Contains($"LowPresenter.OnOfflineTimeTick({gap})"));
    }

    [Fact]
    public void Network_time_comes_from_the_injected_clock_and_zero_while_it_is_not_ready()
    {
        // Millis holds a valid time from the start, so the 0 below can only come from the clock
        // not being ready.
        var clock = new FakeNetworkClock { Ready = false, Millis = 1_700_000_123_999 };
        SPlayer.networkClock = clock;
        // No ad presenter: its start-up points the clock at the native bridge.
        UseRegistry();
        SPlayer.instance.CheckInit();

        SPlayer.instance.RequestServerTime();
        Assert.Equal(0, SPlayer.curTime);

        clock.Ready = true;
        SPlayer.instance.RequestServerTime();
        // Milliseconds are cut down to whole seconds: 1,700,000,123,999 becomes 1,700,000,123 and
        // is not rounded up.
        Assert.Equal(1_700_000_123, SPlayer.curTime);
        Assert.True(SPlayer.isTimeOk);
    }

    [Fact]
    public void First_accepted_time_raises_one_new_day_on_presenters_and_listeners()
    {
        UseRegistry(PresenterEntry.Of(() => new LowPresenter()));
        SPlayer.instance.CheckInit();
        var days = 0;
        SPlayer.listener.OnNewDay(this, () => days++);

        SPlayer.instance.ResponseServerTime(1_700_000_000);
        // One second later on the same day, so no further new day may be raised.
        SPlayer.instance.ResponseServerTime(1_700_000_001);

        Assert.Equal(1, days);
        Assert.Single(Journal.Lines, l => l == "LowPresenter.OnNewDay");
    }

    /// <summary>
    /// Looks at root objects of the persistent scene only; nested ones are not counted.
    /// </summary>
    private static IEnumerable<CropSlide.Engine.Scenes.SceneObject> SceneObjectsNamed(string name) =>
        CropSlide.Engine.Scenes.SceneManager.persistentScene.GetRootObjects().Where(o => o.name == name);

    /// <summary>
    /// Returns Millis whether or not Ready is set, so the caller has to ask HadInitNtpTime first.
    /// </summary>
    private sealed class FakeNetworkClock : INetworkClock
    {
        public bool Ready;
        public long Millis;

        public bool HadInitNtpTime() => Ready;

        public long GetCurrentNtpTime() => Millis;
    }
}
