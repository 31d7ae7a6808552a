/*
 * Checks Loom, the queue that carries work from any thread to the main thread and also runs
 * background actions in a limited number of slots. Tests either call Step directly, which runs
 * what is waiting without a frame, or call Loom.Initialize and let Frames step the queue through
 * the scene object that holds it. The last two classes cover the tap limiter of QuickUtils and the
 * start of a fresh queue after the engine world was reset.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Scenes;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Tests.Sdk.Bridge;

[Collection("World")]
public sealed class LoomTests : BridgeWorld
{
    [Fact]
    public void Callbacks_queued_from_eight_threads_each_run_once_on_the_main_thread_in_per_thread_order()
    {
        const int threads = 8;
        const int perThread = 12_500;
        var loom = Loom.Current;
        // Holds the sequence number expected next from each producer. These counters need no lock,
        // because the callbacks are meant to run on the main thread alone.
        var next = new int[threads];
        var wrongThread = 0;
        var outOfOrder = 0;
        var ran = 0;
        // Holds all producers back until they have been started, so that they compete for the
        // queue.
        using var go = new ManualResetEventSlim(false);
        var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.Wait();
            for (var i = 0; i < perThread; i++)
            {
                // A for loop has one variable for all its rounds, so each callback needs its own
                // copy of the number.
                var seq = i;
                Loom.QueueOnMainThread(() =>
                {
                    if (Environment.CurrentManagedThreadId != MainThread) wrongThread++;
                    if (next[t] != seq) outOfOrder++;
                    next[t] = seq + 1;
                    ran++;
                });
            }
        })).ToList();
        producers.ForEach(p => p.Start());

        go.Set();
        var frames = 0;
        // Steps while producers are still adding, so that queueing and draining overlap.
        while (producers.Any(p => p.IsAlive) || loom.PendingCount > 0)
        {
            loom.Step();
            frames++;
        }
        producers.ForEach(p => p.Join());
        // Picks up anything queued between the last look at the count and the end of the last
        // producer.
        loom.Step();

        Assert.Equal(threads * perThread, ran);
        Assert.All(next, n => Assert.Equal(perThread, n));
        Assert.Equal(0, outOfOrder);
        Assert.Equal(0, wrongThread);
        Assert.True(frames > 0);
    }

    [Fact]
    public void A_delayed_callback_runs_on_the_first_frame_whose_game_time_reaches_its_time()
    {
        Loom.Initialize();
        // Moves game time away from zero, so a delay measured from zero instead of from the
        // queueing moment would show.
        Frames(count: 3, seconds: 0.1f);
        var queuedAt = Time.time;
        double? ranAt = null;
        Loom.QueueOnMainThread(() => ranAt = Time.time, 0.5f);

        var before = new List<double>();
        // The limit of 20 frames ends the test with a failure, not a hang, if the callback does
        // not come.
        while (ranAt == null && before.Count < 20)
        {
            before.Add(Time.time);
            Frames(seconds: 0.1f);
        }

        Assert.NotNull(ranAt);
        Assert.True(ranAt >= queuedAt + 0.5 - 1e-4, $"ran at {ranAt}, queued at {queuedAt}");
        // The last entry is the time just before the frame that ran the callback. With steps of
        // 0.1 and a delay of 0.5 it is about 0.4 after queueing, so no earlier frame was due. The
        // 1e-4 absorbs float rounding.
        Assert.True(before[^1] < queuedAt + 0.5 - 1e-4, $"a frame at {before[^1]} was already due");
    }

    [Fact]
    public void Callbacks_queued_while_a_step_runs_wait_for_the_next_step_and_a_failing_one_spares_the_rest()
    {
        Test.Log.ExpectError("Loom: a queued callback failed: InvalidOperationException: bad callback");
        var loom = Loom.Current;
        var seen = new List<string>();
        Loom.QueueOnMainThread(() =>
        {
            seen.Add("a");
            Loom.QueueOnMainThread(() => seen.Add("queued during a"));
        });
        Loom.QueueOnMainThread(() => throw new InvalidOperationException("bad callback"));
        Loom.QueueOnMainThread(() => seen.Add("c"));

        loom.Step();
        // The callback queued by "a" is missing here although its delay is zero, and "c" ran in
        // spite of the exception before it.
        Assert.Equal(["a", "c"], seen);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("bad callback"));

        loom.Step();
        Assert.Equal(["a", "c", "queued during a"], seen);
    }

    [Fact]
    public void Initialize_puts_the_queue_on_one_persistent_object_that_the_frames_step()
    {
        var ran = 0;
        // Queued before Initialize, so the test also shows that waiting callbacks survive it. The
        // second Initialize must not add another object or run the callback twice.
        Loom.QueueOnMainThread(() => ran++);

        Loom.Initialize();
        Loom.Initialize();
        Frames();

        var host = SceneObject.Find("Loom");
        Assert.NotNull(host);
        Assert.Same(Loom.Current, host!.GetComponent<Loom>());
        Assert.Same(SceneManager.persistentScene, host.scene);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void After_shutdown_the_queue_refuses_new_callbacks_and_drops_waiting_ones()
    {
        var ran = 0;
        Loom.QueueOnMainThread(() => ran++);
        // One immediate and one delayed callback are waiting, so that both kinds are seen to be
        // dropped.
        Loom.QueueOnMainThread(() => ran++, 1f);

        Loom.Shutdown();

        Assert.False(Loom.QueueOnMainThread(() => ran++));
        Loom.Current.Step();
        Assert.Equal(0, ran);
        Assert.Equal(0, Loom.Current.PendingCount);
    }

    [Fact]
    public void RunAsync_blocks_its_caller_while_eight_actions_run_and_goes_on_when_one_finishes()
    {
        using var release = new SemaphoreSlim(0);
        var started = 0;
        for (var i = 0; i < Loom.MaxThreads; i++)
        {
            Loom.RunAsync(() =>
            {
                Interlocked.Increment(ref started);
                release.Wait();
            });
        }
        // Waits until every action is inside its slot; otherwise the ninth call could find one
        // free.
        SpinWait.SpinUntil(() => Volatile.Read(ref started) == Loom.MaxThreads, 5000);
        Assert.Equal(Loom.MaxThreads, Loom.RunningThreads);

        using var ninthRan = new ManualResetEventSlim(false);
        // Runs on its own thread because the call is expected to block, which would stall the
        // test.
        var caller = new Thread(() => Loom.RunAsync(ninthRan.Set));
        caller.Start();
        Assert.False(caller.Join(100), "the ninth RunAsync returned while eight were running");
        Assert.False(ninthRan.IsSet);

        // Ends one action and frees one slot, which is enough for the blocked call to return and
        // its action to run.
        release.Release();
        Assert.True(caller.Join(5000));
        Assert.True(ninthRan.Wait(5000));

        // One action has ended, so this leaves a spare permit, which does no harm. The wait below
        // keeps the semaphore alive until the actions are done with it.
        release.Release(Loom.MaxThreads);
        Assert.True(SpinWait.SpinUntil(() => Loom.RunningThreads == 0, 5000));
    }

    [Fact]
    public void A_failing_async_action_is_logged_and_frees_its_slot()
    {
        Test.Log.ExpectError("worker failed");
        Loom.RunAsync(() => throw new InvalidOperationException("worker failed"));

        Assert.True(SpinWait.SpinUntil(() => Loom.RunningThreads == 0, 5000));
        // Polled separately, so the test does not depend on whether the slot is freed before or
        // after the log line is written.
        Assert.True(SpinWait.SpinUntil(() => Lines(LogLevel.Error).Any(l => l.Contains("worker failed")), 5000));
    }
}

[Collection("World")]
public sealed class QuickUtilsTests : BridgeWorld
{
    [Fact]
    public void Taps_are_let_through_at_most_once_a_second_of_unscaled_time()
    {
        // Stops game time, so the frames below can advance the limiter through unscaled time
        // alone.
        Time.timeScale = 0f;
        Frames(count: 2, seconds: 0.3f);
        Assert.False(QuickUtils.IsValid());

        Frames(count: 2, seconds: 0.3f);
        Assert.True(QuickUtils.IsValid());
        Assert.False(QuickUtils.IsValid());

        // Refused 0.9 s after the accepted tap, then accepted at 1.1 s. The refused tap therefore
        // does not start the second anew.
        Frames(count: 3, seconds: 0.3f);
        Assert.False(QuickUtils.IsValid());
        Frames(seconds: 0.2f);
        Assert.True(QuickUtils.IsValid());
    }
}

[Collection("World")]
public sealed class LoomRestartTests : BridgeWorld
{
    [Fact]
    public void Initialize_after_the_queue_was_closed_by_a_world_reset_starts_a_fresh_queue()
    {
        Loom.Initialize();
        var old = Loom.Current;
        EngineHost.ResetWorld();
        Assert.False(old.isOpen);

        Loom.Initialize();
        var ran = false;
        // A closed queue returns false here, so true shows that Initialize replaced it. The frame
        // after it shows that the new queue is also being stepped.
        Assert.True(Loom.QueueOnMainThread(() => ran = true));
        Frames();

        Assert.NotSame(old, Loom.Current);
        Assert.True(ran);
    }
}
