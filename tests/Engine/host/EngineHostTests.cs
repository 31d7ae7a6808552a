/*
 * Runs the engine's frame loop on a headless backend and checks what each frame does to time,
 * input, focus, components and devices. Most tests set a state on the backend, call `Host.Frame()`
 * and then read the engine's static classes, such as `Time`, `Input` or `Screen`. `Recorder` is a
 * component that lists its lifecycle calls, which lets tests compare their order. Since that state
 * is static, each test gets a fresh `EngineTestHost` and disposes of it afterwards.
 */
using CropSlide.Engine.Audio;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Tests.Render3D;

namespace CropSlide.Tests.Host;

/// <summary>Records the lifecycle calls of a component.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Kept in call order, and still readable after the component is destroyed.
    /// </summary>
    public readonly List<string> Calls = new();

    protected internal override void OnCreate() => Calls.Add("create");

    protected internal override void OnStart() => Calls.Add("start");

    protected internal override void OnUpdate() => Calls.Add("update");

    protected internal override void OnLateUpdate() => Calls.Add("late");

    protected internal override void OnDestroy() => Calls.Add("destroy");

    protected internal override void OnFocus(bool focused) => Calls.Add(focused ? "focus" : "blur");

    protected internal override void OnQuit() => Calls.Add("quit");
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because they share the
/// engine's static state.
/// </summary>
[Collection("World")]
public sealed class EngineHostTests : IDisposable
{
    private readonly EngineTestHost _test = new();

    public void Dispose() => _test.Dispose();

    private sealed class Motor : IHapticsDevice
    {
        /// <summary>
        /// Returning true reports the pulse as played, which the history then shows as `Felt`.
        /// </summary>
        public bool Play(HapticFeedback kind) => true;
    }

    [Fact]
    public void The_backend_hands_its_devices_to_the_engine_at_start_and_takes_them_back_at_shutdown()
    {
        // The fixture already has a host of its own. It is shut down and the world reset, so the
        // second host starts from a clean state and its devices are the ones found.
        _test.Host.Shutdown();
        EngineHost.ResetWorld();
        var backend = new HeadlessBackend { Haptics = new Motor(), Device3D = new RecordingDevice(), ClipboardText = "pasted" };
        var host = new EngineHost(backend);

        host.Start();
        Haptics.Play(HapticFeedback.Selection);
        var voice = AudioOutput.device.Play(new AudioClip("beep", "Audio/beep", "", 22050, 1, 22050), true, 1f, 1f);

        Assert.Same(backend.Haptics, Haptics.device);
        // `Felt` proves that the call reached the motor and was not just recorded.
        Assert.True(Assert.Single(Haptics.history).Felt);
        Assert.NotNull(backend.Audio);
        Assert.Same(backend.Audio, AudioOutput.device);
        Assert.Same(backend.Device3D, Scene3D.device);
        Assert.Equal("pasted", UIConfig.getClipboard?.Invoke());

        // Shutdown has to undo each registration, or static classes would keep pointing at a
        // backend that is gone.
        host.Shutdown();

        Assert.Null(Haptics.device);
        Assert.NotSame(backend.Device3D, Scene3D.device);
        Assert.Null(UIConfig.getClipboard);
        // A missing voice counts as alive here, so the test fails if `Play` gave back null instead
        // of passing by accident.
        Assert.False(voice?.IsAlive ?? true);
        Assert.NotSame(backend.Audio, AudioOutput.device);
    }

    /// <summary>
    /// Shutdown may only take back devices the backend itself installed. Those put in later by
    /// `Use` belong to the caller and stay.
    /// </summary>
    [Fact]
    public void A_device_put_in_place_after_start_outlives_the_backend()
    {
        var own = new HeadlessAudioDevice();
        var motor = new Motor();
        AudioOutput.Use(own);
        Haptics.Use(motor);

        _test.Host.Shutdown();

        Assert.Same(own, AudioOutput.device);
        Assert.Same(motor, Haptics.device);
    }

    /// <summary>
    /// The scale applies after the cap: a 2 second frame counts as 1/3 s, while 0.1 s at scale 0.5
    /// gives 0.05 s. A negative scale acts as zero, so time never runs backwards.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 1f / 60f)]
    [InlineData(2.0f, 1f, 1f / 3f)]
    [InlineData(0.1f, 0.5f, 0.05f)]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.1f, -2f, 0f)]
    public void Scaled_time_is_capped_after_a_long_frame_and_scaled(float frame, float scale, float expected)
    {
        _test.Backend.Step = frame;
        Time.timeScale = scale;

        _test.Host.Frame();

        Assert.Equal(expected, Time.deltaTime, 5);
        // The unscaled time keeps the full frame length, even where the scaled one is capped.
        Assert.Equal(frame, Time.unscaledDeltaTime, 5);
    }

    [Fact]
    public void A_capture_step_replaces_the_real_frame_time_and_scaling_still_applies()
    {
        Time.captureDeltaTime = 0.05f;
        Time.timeScale = 0.5f;
        var start = Time.time;
        // Very short, very long and not-a-number frame times must all be ignored while a capture
        // step is set.
        foreach (var frame in new[] { 0.001f, 2.0f, float.NaN })
        {
            _test.Backend.Step = frame;
            _test.Host.Frame();
            Assert.Equal(0.05f, Time.unscaledDeltaTime, 5);
            Assert.Equal(0.025f, Time.deltaTime, 5);
        }
        // Three frames of 0.05 s at half scale add 3 × 0.025 = 0.075 s.
        Assert.Equal(start + 0.075, Time.time, 5);

        // Zero turns the capture step off, so the backend's frame time counts again.
        Time.captureDeltaTime = 0f;
        _test.Backend.Step = 0.2f;
        _test.Host.Frame();
        Assert.Equal(0.2f, Time.unscaledDeltaTime, 5);
        EngineHost.ResetWorld();
        Assert.Equal(0f, Time.captureDeltaTime);
    }

    [Fact]
    public void Components_are_created_started_once_updated_and_destroyed_in_order()
    {
        var obj = new SceneObject("thing");
        var rec = obj.AddComponent<Recorder>();

        _test.Host.Frame();
        _test.Host.Frame();
        SceneObject.Destroy(obj);
        _test.Host.Frame();

        // `start` comes once, before the first update, and `late` follows `update` in each frame.
        // The third frame adds no update, because the object was destroyed before it.
        Assert.Equal(new[] { "create", "start", "update", "late", "update", "late", "destroy" }, rec.Calls);
    }

    [Fact]
    public void Inactive_objects_are_not_updated_and_disabled_components_are_skipped()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform);
        var rec = child.AddComponent<Recorder>();
        var other = new SceneObject("other").AddComponent<Recorder>();
        other.enabled = false;

        // Only the parent is switched off; the child must be skipped because of its parent, with
        // its own state untouched.
        parent.SetActive(false);
        _test.Host.Frame();
        parent.SetActive(true);
        _test.Host.Frame();

        // Two frames ran but there is one update, from the frame in which the parent was active.
        Assert.Equal(new[] { "create", "start", "update", "late" }, rec.Calls);
        Assert.DoesNotContain("update", other.Calls);
    }

    [Fact]
    public void Focus_changes_reach_components_and_the_application_event_once_each()
    {
        var rec = new SceneObject("r").AddComponent<Recorder>();
        var events = new List<bool>();
        Application.focusChanged += events.Add;

        // Sets the starting point: the window has focus already, so this frame must report no
        // change.
        _test.Host.Frame();
        _test.Backend.IsFocused = false;
        _test.Host.Frame();
        // A second frame without focus checks that only the change is reported, not the state.
        _test.Host.Frame();
        _test.Backend.IsFocused = true;
        _test.Host.Frame();

        Assert.Equal(new[] { false, true }, events);
        Assert.Equal(new[] { "blur", "focus" }, rec.Calls.Where(c => c is "blur" or "focus"));
    }

    [Fact]
    public void Losing_the_focus_releases_held_buttons()
    {
        _test.Backend.SetButton(0, true);
        _test.Host.Frame();
        Assert.True(Input.GetMouseButton(0));

        _test.Backend.SetButton(0, false);
        _test.Backend.IsFocused = false;
        _test.Host.Frame();

        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void Quit_runs_the_quit_path_once_then_destroys_everything()
    {
        var rec = new SceneObject("r").AddComponent<Recorder>();
        var quitting = 0;
        Application.quitting += () => quitting++;
        _test.Host.Frame();

        Application.Quit();
        // False tells the caller's loop to stop.
        Assert.False(_test.Host.Frame());
        _test.Host.Shutdown();
        // The repeated shutdown must not raise `quitting` or call the components again.
        _test.Host.Shutdown();

        Assert.Equal(1, quitting);
        // Looks at the last two calls only: components hear of the quit while they still exist,
        // and are destroyed after it.
        Assert.Equal(new[] { "quit", "destroy" }, rec.Calls.Skip(rec.Calls.Count - 2));
    }

    [Fact]
    public void A_closed_window_asks_for_a_quit()
    {
        // Closing the window takes the same route as `Application.Quit`, and the frame that sees
        // it already returns false.
        _test.Backend.CloseRequested = true;
        Assert.False(_test.Host.Frame());
        Assert.True(Application.isQuitRequested);
    }

    [Fact]
    public void Mouse_and_key_edges_last_one_frame()
    {
        _test.Backend.SetButton(0, true);
        _test.Backend.TapKey(Key.Left);
        _test.Host.Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKeyDown(Key.Left));

        _test.Host.Frame();
        Assert.False(Input.GetMouseButtonDown(0));
        // The button is still held, so its state stays true while the down edge is gone after one
        // frame.
        Assert.True(Input.GetMouseButton(0));
        Assert.False(Input.GetKeyDown(Key.Left));

        _test.Backend.SetButton(0, false);
        _test.Host.Frame();
        Assert.True(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void F11_toggles_full_screen()
    {
        _test.Backend.TapKey(Key.F11);
        _test.Host.Frame();
        Assert.True(Screen.fullScreen);
        _test.Backend.TapKey(Key.F11);
        _test.Host.Frame();
        Assert.False(Screen.fullScreen);
    }

    [Fact]
    public void Random_generator_is_reproducible_from_a_seed_and_keeps_its_bounds()
    {
        EngineRandom.InitState(42);
        var first = Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 100)).ToArray();
        // The same seed must restart the sequence from its beginning, although 20 numbers have
        // been drawn since.
        EngineRandom.InitState(42);
        var second = Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 100)).ToArray();

        Assert.Equal(first, second);
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(3, EngineRandom.Range(3, 3));
        Assert.Equal(2.5f, EngineRandom.Range(2.5f, 2.5f));
        for (var i = 0; i < 2000; i++)
        {
            // The upper bound of the integer range is exclusive, so `Range(0, 2)` gives 0 or 1.
            // Many draws make a stray 2 likely to show.
            Assert.InRange(EngineRandom.Range(0, 2), 0, 1);
            Assert.InRange(EngineRandom.value, 0f, 1f);
        }
    }
}
