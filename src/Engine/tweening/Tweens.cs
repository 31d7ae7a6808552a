using System.Numerics;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.Tweening;

/// <summary>
/// The tween engine: makes tweens and sequences from pools, steps every automatic one once per frame
/// (<see cref="Update"/>, called by the host), and kills them by target. Main thread only.
/// </summary>
/// <remarks>
/// Stepping allocates nothing. A tween made during an update is first stepped on the next update; a tween killed
/// during an update is not stepped again. Ended tweens return to the pool after the update in which they ended.
/// </remarks>
public static class Tweens
{
    /// <summary>Value tweens reserved before any <see cref="SetCapacity"/> call.</summary>
    public const int DefaultTweenCapacity = 200;

    /// <summary>Sequences reserved before any <see cref="SetCapacity"/> call.</summary>
    public const int DefaultSequenceCapacity = 50;

    private static Tween[] _live = Array.Empty<Tween>();
    private static int _liveCount;
    private static Stack<ValueTween> _freeTweens = new();
    private static Stack<TweenSequence> _freeSequences = new();
    private static int _tweenCapacity;
    private static int _sequenceCapacity;
    private static int _walking;
    private static bool _needsCompact;
    private static long _nextSerial;

    static Tweens() => Reset();

    /// <summary>Value tweens reserved so far (the pool grows past it when needed).</summary>
    public static int TweenCapacity => _tweenCapacity;

    /// <summary>Sequences reserved so far (the pool grows past it when needed).</summary>
    public static int SequenceCapacity => _sequenceCapacity;

    /// <summary>Active tweens and sequences, outside sequences, manual ones included.</summary>
    public static int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _liveCount; i++)
                if (_live[i]._alive && _live[i]._owner == null) n++;
            return n;
        }
    }

    /// <summary>Value tweens waiting in the pool.</summary>
    public static int PooledTweenCount => _freeTweens.Count;

    /// <summary>Sequences waiting in the pool.</summary>
    public static int PooledSequenceCount => _freeSequences.Count;

    /// <summary>
    /// Reserves room for <paramref name="tweens"/> value tweens and <paramref name="sequences"/> sequences, so that
    /// running that many makes no garbage. Never shrinks what was reserved.
    /// </summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        _tweenCapacity = Math.Max(_tweenCapacity, tweens);
        _sequenceCapacity = Math.Max(_sequenceCapacity, sequences);
        while (_freeTweens.Count < _tweenCapacity) _freeTweens.Push(new ValueTween { _pooled = true });
        while (_freeSequences.Count < _sequenceCapacity) _freeSequences.Push(new TweenSequence { _pooled = true });
        EnsureLiveRoom(_tweenCapacity + _sequenceCapacity);
    }

    /// <summary>A float tween from the getter's value (read at start) to <paramref name="end"/>.</summary>
    public static ValueTween To(Func<float> getter, Action<float> setter, float end, float duration)
    {
        var t = NewTween(duration);
        if (getter == null || setter == null) return Refuse(t, "float");
        t.SetFloat(getter, setter, 0, end, fixedStart: false);
        return t;
    }

    /// <summary>An int64 tween from the getter's value (read at start) to <paramref name="end"/>, rounded to whole steps.</summary>
    public static ValueTween To(Func<long> getter, Action<long> setter, long end, float duration)
    {
        var t = NewTween(duration);
        if (getter == null || setter == null) return Refuse(t, "int64");
        t.SetLong(getter, setter, 0, end, fixedStart: false);
        return t;
    }

    /// <summary>A 2-D tween from the getter's value (read at start) to <paramref name="end"/>.</summary>
    public static ValueTween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var t = NewTween(duration);
        if (getter == null || setter == null) return Refuse(t, "2-D");
        t.SetVector2(getter, setter, end);
        return t;
    }

    /// <summary>A 3-D tween from the getter's value (read at start) to <paramref name="end"/>.</summary>
    public static ValueTween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        var t = NewTween(duration);
        if (getter == null || setter == null) return Refuse(t, "3-D");
        t.SetVector3(getter, setter, end);
        return t;
    }

    /// <summary>A float tween from a fixed <paramref name="from"/> to <paramref name="to"/>, without a getter.</summary>
    public static ValueTween FromTo(float from, float to, Action<float> setter, float duration)
    {
        var t = NewTween(duration);
        if (setter == null) return Refuse(t, "float");
        t.SetFloat(null, setter, from, to, fixedStart: true);
        return t;
    }

    /// <summary>An int64 tween from a fixed <paramref name="from"/> to <paramref name="to"/>, without a getter.</summary>
    public static ValueTween FromTo(long from, long to, Action<long> setter, float duration)
    {
        var t = NewTween(duration);
        if (setter == null) return Refuse(t, "int64");
        t.SetLong(null, setter, from, to, fixedStart: true);
        return t;
    }

    /// <summary>A tween that changes nothing and only lasts <paramref name="duration"/>: a timer with the usual notifications.</summary>
    public static ValueTween Idle(float duration) => NewTween(duration);

    /// <summary>An empty sequence, to be filled before it starts.</summary>
    public static TweenSequence Sequence()
    {
        var s = _freeSequences.Count > 0 ? _freeSequences.Pop() : new TweenSequence();
        Activate(s);
        return s;
    }

    /// <summary>
    /// Steps every active, unpaused tween outside a sequence: scaled ones by <paramref name="scaledDeltaTime"/>,
    /// unscaled ones by <paramref name="unscaledDeltaTime"/>, manual ones not at all. Called by the host once per frame,
    /// after the scene objects' updates; a call from inside a tween notification is ignored.
    /// </summary>
    public static void Update(float scaledDeltaTime, float unscaledDeltaTime)
    {
        if (_walking > 0) return;
        _walking++;
        try
        {
            // Tweens made from now on sit past n and wait for the next frame.
            var n = _liveCount;
            for (var i = 0; i < n; i++)
            {
                var t = _live[i];
                if (!t._alive || t._paused || t._owner != null) continue;
                switch (t._clock)
                {
                    case TweenClock.Scaled:
                        t.StepBy(scaledDeltaTime);
                        break;
                    case TweenClock.Unscaled:
                        t.StepBy(unscaledDeltaTime);
                        break;
                }
            }
        }
        finally
        {
            _walking--;
        }
        if (_needsCompact) Compact();
    }

    /// <summary>Kills every active tween outside a sequence (see <see cref="Tween.Kill"/>); returns how many.</summary>
    public static int KillAll(bool complete = false) => KillWhere(null, any: true, complete);

    /// <summary>Kills every active tween outside a sequence whose target is <paramref name="target"/>; returns how many.</summary>
    public static int KillTarget(object target, bool complete = false) =>
        target == null ? 0 : KillWhere(target, any: false, complete);

    /// <summary>Pauses every active tween of <paramref name="target"/>; returns how many.</summary>
    public static int PauseTarget(object target) => SetPausedWhere(target, paused: true);

    /// <summary>Resumes every paused tween of <paramref name="target"/>; returns how many.</summary>
    public static int PlayTarget(object target) => SetPausedWhere(target, paused: false);

    /// <summary>True when an active tween outside a sequence has <paramref name="target"/> as its target.</summary>
    public static bool IsTweening(object target)
    {
        if (target == null) return false;
        for (var i = 0; i < _liveCount; i++)
        {
            var t = _live[i];
            if (t._alive && t._owner == null && ReferenceEquals(t._target, target)) return true;
        }
        return false;
    }

    /// <summary>
    /// Drops every tween without running any notification and restores the default reservation; for a fresh
    /// world in tests. Objects of dropped tweens are not reused, so references kept from before stay inert.
    /// </summary>
    public static void Reset()
    {
        for (var i = 0; i < _liveCount; i++) _live[i].Abandon();
        _live = Array.Empty<Tween>();
        _liveCount = 0;
        _freeTweens = new Stack<ValueTween>(DefaultTweenCapacity);
        _freeSequences = new Stack<TweenSequence>(DefaultSequenceCapacity);
        _tweenCapacity = 0;
        _sequenceCapacity = 0;
        _walking = 0;
        _needsCompact = false;
        SetCapacity(DefaultTweenCapacity, DefaultSequenceCapacity);
    }

    internal static void NoteEnded() => _needsCompact = true;

    // While a tween steps or the list is walked, no ended tween may go back to the pool: the code on the stack
    // still holds it, and a tween made from a notification must not get its object.
    internal static void EnterStep() => _walking++;

    internal static void ExitStep()
    {
        if (_walking > 0) _walking--;
    }

    internal static void Release(Tween t)
    {
        if (t._pooled) return;
        if (t is TweenSequence s) s.ReleaseChildren();
        // Everything goes but the outcome, so a reference kept past the end still reads how it ended.
        var completed = t._completed;
        t.Clear();
        t._completed = completed;
        t._pooled = true;
        if (t is ValueTween v) _freeTweens.Push(v);
        else _freeSequences.Push((TweenSequence)t);
    }

    private static ValueTween NewTween(float duration)
    {
        var t = _freeTweens.Count > 0 ? _freeTweens.Pop() : new ValueTween();
        Activate(t);
        t._duration = duration > 0 && !float.IsInfinity(duration) ? duration : 0;
        return t;
    }

    private static ValueTween Refuse(ValueTween t, string kind)
    {
        Log.Error($"tween: a {kind} tween needs a getter and a setter; it will only last its duration");
        return t;
    }

    private static void Activate(Tween t)
    {
        t.Clear();
        t._pooled = false;
        t._alive = true;
        t._serial = ++_nextSerial;
        if (_liveCount == _live.Length)
        {
            // Ended tweens make room first, unless the list is being walked right now.
            if (_needsCompact && _walking == 0) Compact();
            if (_liveCount == _live.Length) EnsureLiveRoom(Math.Max(16, _live.Length * 2));
        }
        _live[_liveCount++] = t;
    }

    private static void EnsureLiveRoom(int size)
    {
        if (_live.Length < size) Array.Resize(ref _live, size);
    }

    // Keeps the order of the survivors, so tweens always step in the order they were made.
    private static void Compact()
    {
        _needsCompact = false;
        var w = 0;
        for (var r = 0; r < _liveCount; r++)
        {
            var t = _live[r];
            if (t._alive && t._owner == null)
            {
                _live[w++] = t;
            }
            else if (t._owner == null)
            {
                Release(t);
            }
            // A tween inside a sequence leaves the list; its sequence hands it back to the pool.
        }
        Array.Clear(_live, w, _liveCount - w);
        _liveCount = w;
    }

    private static int KillWhere(object? target, bool any, bool complete)
    {
        var killed = 0;
        _walking++;
        try
        {
            var n = _liveCount;
            for (var i = 0; i < n; i++)
            {
                var t = _live[i];
                if (!t._alive || t._owner != null || (!any && !ReferenceEquals(t._target, target))) continue;
                t.Kill(complete);
                killed++;
            }
        }
        finally
        {
            _walking--;
        }
        return killed;
    }

    private static int SetPausedWhere(object target, bool paused)
    {
        if (target == null) return 0;
        var n = 0;
        for (var i = 0; i < _liveCount; i++)
        {
            var t = _live[i];
            if (!t._alive || t._owner != null || t._paused == paused || !ReferenceEquals(t._target, target)) continue;
            t._paused = paused;
            n++;
        }
        return n;
    }
}
