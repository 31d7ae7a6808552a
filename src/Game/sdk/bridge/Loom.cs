using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;

namespace CropSlide.Sdk.Bridge;

/// <summary>
/// The one place where threads meet. Its queues may be filled from any thread; every queued callback runs on the
/// main thread in the per-frame step of the persistent "Loom" object, in the order it was queued. <see cref="RunAsync"/>
/// hands work to the thread pool with at most <see cref="MaxThreads"/> running at once.
/// </summary>
public sealed class Loom : Component
{
    public const int MaxThreads = 8;

    private static readonly object CurrentGate = new();
    private static int _numThreads;
    private static volatile Loom? _current;
    private static bool _initialized;

    private readonly List<Action> _actions = new();
    private readonly List<Action> _currentActions = new();
    private readonly List<DelayedQueueItem> _delayed = new();
    private readonly List<DelayedQueueItem> _currentDelayed = new();
    private volatile bool _closed;

    /// <summary>A callback waiting for a point of game time.</summary>
    public struct DelayedQueueItem
    {
        /// <summary>Game time (scaled seconds) from which the callback may run.</summary>
        public float Time;

        public Action Action;
    }

    /// <summary>
    /// The queue. Safe from any thread: off the main thread it only creates the queue; the persistent object that
    /// steps it is made by <see cref="Initialize"/>.
    /// </summary>
    public static Loom Current
    {
        get
        {
            var current = _current;
            if (current != null) return current;
            lock (CurrentGate)
            {
                return _current ??= new Loom();
            }
        }
    }

    /// <summary>Async actions running now.</summary>
    public static int RunningThreads => Volatile.Read(ref _numThreads);

    /// <summary>False once the game shut down; later callbacks are dropped.</summary>
    public bool isOpen => !_closed;

    /// <summary>
    /// Main thread, once, before any native callback can arrive: puts the queue on a persistent object named "Loom"
    /// whose per-frame step runs the queued callbacks. Later calls do nothing.
    /// </summary>
    public static void Initialize()
    {
        var current = _current;
        if (_initialized && current != null && !current._closed) return;
        if (current != null && (current._closed || current.gameObject is { isDestroyed: true }))
        {
            // Its object went with a world reset; start over rather than stay closed.
            lock (CurrentGate) _current = null;
        }
        _initialized = true;
        var loom = Current;
        if (loom.gameObject != null) return;
        var host = new SceneObject("Loom");
        SceneManager.DontDestroyOnLoad(host);
        host.AddComponent(loom);
    }

    /// <summary>Queues the action for the next frame step. Any thread. False (and nothing queued) after shutdown.</summary>
    public static bool QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    /// <summary>
    /// Queues the action for the first frame step whose game time is at least now + <paramref name="time"/> seconds
    /// (0: the next step). Any thread. False (and nothing queued) after shutdown or for a missing action.
    /// </summary>
    public static bool QueueOnMainThread(Action action, float time)
    {
        if (action == null) return false;
        var loom = Current;
        if (loom._closed) return false;
        if (time != 0f)
        {
            var item = new DelayedQueueItem { Time = (float)CropSlide.Engine.Core.Time.time + time, Action = action };
            lock (loom._delayed) loom._delayed.Add(item);
        }
        else
        {
            lock (loom._actions) loom._actions.Add(action);
        }
        return true;
    }

    /// <summary>
    /// Runs the action on the thread pool; while <see cref="MaxThreads"/> actions are running the caller waits.
    /// A failure of the action is logged and goes no further.
    /// </summary>
    public static void RunAsync(Action action)
    {
        if (action == null) return;
        while (true)
        {
            var n = Volatile.Read(ref _numThreads);
            if (n < MaxThreads && Interlocked.CompareExchange(ref _numThreads, n + 1, n) == n) break;
            Thread.Sleep(1);
        }
        ThreadPool.UnsafeQueueUserWorkItem(static a =>
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error("Loom: an async action failed: " + e.GetType().Name + ": " + e.Message);
            }
            finally
            {
                Interlocked.Decrement(ref _numThreads);
            }
        }, action, preferLocal: false);
    }

    /// <summary>Closes the queue: pending callbacks are dropped and later ones refused. Called when the game ends.</summary>
    public static void Shutdown()
    {
        var loom = _current;
        if (loom == null) return;
        loom.Close();
    }

    /// <summary>Callbacks waiting (immediate and delayed), for diagnostics.</summary>
    public int PendingCount
    {
        get
        {
            int n;
            lock (_actions) n = _actions.Count;
            lock (_delayed) n += _delayed.Count;
            return n;
        }
    }

    /// <summary>
    /// One frame step, main thread: runs everything queued before it, then the delayed callbacks that are due. A
    /// callback that fails is logged and the rest still run; callbacks queued while running wait for the next step.
    /// </summary>
    internal void Step()
    {
        lock (_actions)
        {
            if (_actions.Count > 0)
            {
                _currentActions.AddRange(_actions);
                _actions.Clear();
            }
        }
        if (_currentActions.Count > 0)
        {
            for (var i = 0; i < _currentActions.Count; i++) Run(_currentActions[i]);
            _currentActions.Clear();
        }

        var now = (float)CropSlide.Engine.Core.Time.time;
        lock (_delayed)
        {
            var kept = 0;
            for (var i = 0; i < _delayed.Count; i++)
            {
                var item = _delayed[i];
                if (item.Time <= now) _currentDelayed.Add(item);
                else _delayed[kept++] = item;
            }
            if (kept < _delayed.Count) _delayed.RemoveRange(kept, _delayed.Count - kept);
        }
        if (_currentDelayed.Count > 0)
        {
            for (var i = 0; i < _currentDelayed.Count; i++) Run(_currentDelayed[i].Action);
            _currentDelayed.Clear();
        }
    }

    protected override void OnUpdate()
    {
        if (!_closed) Step();
    }

    protected override void OnQuit() => Close();

    protected override void OnDestroy() => Close();

    private void Close()
    {
        _closed = true;
        lock (_actions) _actions.Clear();
        lock (_delayed) _delayed.Clear();
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // One failing callback must not swallow the others of the same frame.
            Log.Error("Loom: a queued callback failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Forgets the queue and its object; the next use starts a fresh one. Tests only.</summary>
    internal static void ResetForTests()
    {
        lock (CurrentGate)
        {
            var old = _current;
            _current = null;
            _initialized = false;
            if (old?.gameObject is { isDestroyed: false } go) SceneObject.Destroy(go);
        }
    }
}
