namespace CropSlide.Runtime.Events;

/// <summary>
/// A list of repeating or one-shot timers stepped by its owner once per frame. Keyed timers can be found again to
/// pause, resume, re-arm, shorten or cancel them; setting a key already in use re-arms that timer. Timers may be set
/// and removed from inside a timer callback; timers set during a step start with the next step. Main thread only.
/// </summary>
public sealed class STimer
{
    /// <summary>One timer; links and state are owned by its <see cref="STimer"/>.</summary>
    internal sealed class TimerNode
    {
        public TimerNode? _next;
        public TimerNode? _prev;
        public float _interval;
        public float _passTime;
        public string? _key;
        public int _runIndex;
        public int _runCount;
        public Action? _listener;
        public bool _disposed;
        public bool _running = true;
        public bool _tagToAdd;
    }

    private bool _isLocked;
    private TimerNode? _head;
    private TimerNode? _tail;
    private Dictionary<string, TimerNode>? _timers;
    private List<TimerNode>? _delayAddList;
    private int _count;

    /// <summary>Number of linked timers (timers set during the running step are not counted until it ends).</summary>
    public int Count => _count;

    /// <summary>
    /// Sets a timer firing <paramref name="callback"/> every <paramref name="interval"/> seconds, <paramref name="runCount"/>
    /// times (less than 1: forever). A live timer under the same non-empty <paramref name="key"/> is re-armed in place,
    /// keeping its paused or running state; a timer set during a step is first stepped by the next step.
    /// </summary>
    public void SetTimer(float interval, Action? callback, string? key = null, int runCount = -1)
    {
        var hasKey = !string.IsNullOrEmpty(key);
        if (!hasKey || !TryGet(key, out var node))
        {
            node = new TimerNode { _key = hasKey ? key : null };
            if (hasKey) (_timers ??= new Dictionary<string, TimerNode>(StringComparer.Ordinal))[key!] = node;
            if (_isLocked)
            {
                node._tagToAdd = true;
                (_delayAddList ??= new List<TimerNode>()).Add(node);
            }
            else
            {
                Link(node);
            }
        }
        node._listener = callback;
        node._interval = interval;
        node._runCount = runCount;
        node._runIndex = 0;
        node._passTime = 0;
    }

    /// <summary>Cancels the timer under <paramref name="key"/>, linked or still waiting to be linked; unknown keys are ignored.</summary>
    public void RemoveTimer(string? key)
    {
        if (!TryGet(key, out var node)) return;
        if (node._tagToAdd)
        {
            _timers!.Remove(key!);
            node._tagToAdd = false;
            node._listener = null;
            node._disposed = true;
        }
        else
        {
            Dispose(node);
        }
    }

    /// <summary>Pauses the keyed timer: it neither accumulates time nor fires until resumed.</summary>
    public void PauseTimerByKey(string? key)
    {
        if (TryGet(key, out var node)) node._running = false;
    }

    /// <summary>Resumes a paused keyed timer.</summary>
    public void ResumeTimerByKey(string? key)
    {
        if (TryGet(key, out var node)) node._running = true;
    }

    /// <summary>Restarts the keyed timer's current interval.</summary>
    public void ReClock(string? key)
    {
        if (TryGet(key, out var node)) node._passTime = 0;
    }

    /// <summary>Replaces the keyed timer's interval; the time accumulated so far stays.</summary>
    public void SetInterval(string? key, float interval)
    {
        if (TryGet(key, out var node)) node._interval = interval;
    }

    /// <summary>Sets the time the keyed timer has accumulated towards its next firing.</summary>
    public void SetPassTime(string? key, float passTime)
    {
        if (TryGet(key, out var node)) node._passTime = passTime;
    }

    /// <summary>Time accumulated since the keyed timer last fired; 0 for an unknown key.</summary>
    public float GetPassTime(string? key) => TryGet(key, out var node) ? node._passTime : 0f;

    /// <summary>Interval minus accumulated time (negative when due); 0 for an unknown key.</summary>
    public float GetLeftTime(string? key) => TryGet(key, out var node) ? node._interval - node._passTime : 0f;

    /// <summary>Makes the keyed timer due, so it fires at its next step.</summary>
    public void CallTimer(string? key)
    {
        if (TryGet(key, out var node)) node._passTime = node._interval;
    }

    /// <summary>Firings of the keyed timer since it was set or re-armed; 0 for an unknown key.</summary>
    public int GetRunIndex(string? key) => TryGet(key, out var node) ? node._runIndex : 0;

    /// <summary>Whether a live timer (linked or waiting to be linked) is known under <paramref name="key"/>.</summary>
    public bool HasTimer(string? key) => TryGet(key, out _);

    /// <summary>Removes every timer, including those set during the running step that are not linked yet.</summary>
    public void Clear()
    {
        for (var node = _head; node != null;)
        {
            var next = node._next;
            node._disposed = true;
            node._tagToAdd = false;
            node._listener = null;
            node._next = node._prev = null;
            node = next;
        }
        // A waiting timer would otherwise be linked after the step with its key already forgotten.
        _delayAddList?.Clear();
        _head = _tail = null;
        _count = 0;
        _timers?.Clear();
    }

    /// <summary>
    /// Steps every linked timer by <paramref name="delta"/> seconds, firing each due timer at most once, then links the
    /// timers set during the step. A callback's exception ends the step and reaches the caller, after the list has been
    /// unlocked and the waiting timers linked. A call made from inside a timer callback of this list does nothing.
    /// </summary>
    public void Update(float delta)
    {
        if (_count < 1 || _isLocked) return;
        _isLocked = true;
        TimerNode? node = _head;
        try
        {
            while (node != null)
            {
                StepOne(node, delta);
                var next = node._next;
                if (node._disposed) node._next = node._prev = null;
                node = next;
            }
        }
        finally
        {
            // Reached with node set only when a callback threw; its stale links must not outlive the step.
            if (node is { _disposed: true }) node._next = node._prev = null;
            _isLocked = false;
            LinkWaiting();
        }
    }

    private void StepOne(TimerNode node, float delta)
    {
        if (!node._running || node._disposed) return;
        var before = node._passTime;
        node._passTime += delta;
        if (node._passTime < node._interval) return;
        // An interval of 0 waits one step, then fires every step.
        if (node._interval <= 0 && before <= 0) return;
        node._passTime -= node._interval;
        node._runIndex++;
        var callback = node._listener;
        if (node._runCount >= 1 && node._runIndex >= node._runCount) Dispose(node);
        callback?.Invoke();
    }

    private void LinkWaiting()
    {
        if (_delayAddList is not { Count: > 0 } waiting) return;
        for (var i = 0; i < waiting.Count; i++)
        {
            var node = waiting[i];
            if (node._disposed || !node._tagToAdd) continue;
            node._tagToAdd = false;
            Link(node);
        }
        waiting.Clear();
    }

    private void Link(TimerNode node)
    {
        node._prev = _tail;
        node._next = null;
        if (_tail != null) _tail._next = node;
        else _head = node;
        _tail = node;
        _count++;
    }

    private void Dispose(TimerNode node)
    {
        if (node._disposed) return;
        node._tagToAdd = false;
        if (node._prev != null) node._prev._next = node._next;
        else _head = node._next;
        if (node._next != null) node._next._prev = node._prev;
        else _tail = node._prev;
        if (node._key != null && _timers != null && _timers.TryGetValue(node._key, out var known) && known == node)
            _timers.Remove(node._key);
        node._listener = null;
        node._disposed = true;
        // The running step still needs the successor link; it clears the links itself.
        if (!_isLocked) node._next = node._prev = null;
        _count--;
    }

    private bool TryGet(string? key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TimerNode? node)
    {
        if (key != null && _timers != null && _timers.TryGetValue(key, out node) && !node._disposed) return true;
        node = null;
        return false;
    }
}
