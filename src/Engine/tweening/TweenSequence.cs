using CropSlide.Engine.Core;

namespace CropSlide.Engine.Tweening;

/// <summary>
/// Tweens, pauses and callbacks laid out on one timeline and played as one tween. Build it before it starts
/// (the first step after its delay); a tween put into a sequence belongs to it from then on: only the sequence
/// moves, loops, pauses and ends it, on the sequence's clock and time scale.
/// </summary>
/// <remarks>
/// Each cycle plays its entries in time order; a later cycle first puts the tweens back to their start values.
/// In a yoyo cycle the tweens play backwards and callbacks stay silent.
/// </remarks>
public sealed class TweenSequence : Tween
{
    private enum EntryKind
    {
        Append,
        Join,
        Insert,
        Interval,
        AppendCallback,
        InsertCallback,
    }

    private struct Entry
    {
        public EntryKind Kind;
        public float InsertAt;
        public float Length;
        public Tween? Tween;
        public Action? Callback;
        public double At;
    }

    /// <summary>Seconds within which two places on a sequence's timeline count as the same.</summary>
    internal const double Epsilon = 1e-6;

    private Entry[] _entries = new Entry[8];
    private int[] _order = new int[8];
    private int _count;
    private long _cycle;
    private double _mark = -1;

    internal TweenSequence()
    {
    }

    /// <summary>Seconds of one cycle: the end of the last entry.</summary>
    public override float Duration
    {
        get
        {
            if (!_started) Layout();
            return (float)_duration;
        }
    }

    /// <summary>Number of entries (tweens, pauses and callbacks) so far.</summary>
    public int Count => _count;

    /// <summary>Places <paramref name="tween"/> after everything so far (its own delay counts in).</summary>
    public TweenSequence Append(Tween tween) => AddTween(EntryKind.Append, 0, tween);

    /// <summary>Places <paramref name="tween"/> at the start of the last tween placed, to play alongside it.</summary>
    public TweenSequence Join(Tween tween) => AddTween(EntryKind.Join, 0, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atPosition"/> seconds from the start.</summary>
    public TweenSequence Insert(float atPosition, Tween tween) => AddTween(EntryKind.Insert, atPosition, tween);

    /// <summary>Adds a pause of <paramref name="seconds"/> after everything so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (!CanBuild()) return this;
        Add(new Entry { Kind = EntryKind.Interval, Length = Sanitize(seconds) });
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once per cycle when the timeline reaches everything so far.</summary>
    public TweenSequence AppendCallback(Action callback)
    {
        if (!CanBuild() || callback == null) return this;
        Add(new Entry { Kind = EntryKind.AppendCallback, Callback = callback });
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once per cycle at <paramref name="atPosition"/> seconds from the start.</summary>
    public TweenSequence InsertCallback(float atPosition, Action callback)
    {
        if (!CanBuild() || callback == null) return this;
        Add(new Entry { Kind = EntryKind.InsertCallback, InsertAt = Sanitize(atPosition), Callback = callback });
        return this;
    }

    private TweenSequence AddTween(EntryKind kind, float at, Tween tween)
    {
        if (!CanBuild()) return this;
        if (tween == null || tween == this || !tween._alive || tween._started || tween._owner != null)
        {
            Log.Warning("tween: only a new tween that has not started and is in no sequence can join a sequence");
            return this;
        }
        if (tween._loops < 0)
        {
            Log.Warning("tween: a tween looping forever plays once inside a sequence");
            tween._loops = 1;
        }
        tween._owner = this;
        tween._paused = false;
        Tweens.NoteEnded();
        Add(new Entry { Kind = kind, InsertAt = Sanitize(at), Tween = tween });
        return this;
    }

    private bool CanBuild()
    {
        if (_alive && !_started && _owner == null) return true;
        Log.Warning("tween: a sequence can be built only before it starts and outside another sequence");
        return false;
    }

    private static float Sanitize(float seconds) => seconds > 0 && !float.IsInfinity(seconds) ? seconds : 0;

    private void Add(Entry entry)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }
        _entries[_count++] = entry;
        Layout();
    }

    private static double Span(Tween t) => t._delay + (t._duration <= 0 ? 0 : t._duration * Math.Max(1, t._loops));

    // Times are worked out from the entries each time, so a child's delay or loops set after placing it still count
    // until the sequence starts.
    private void Layout()
    {
        double end = 0, lastStart = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            switch (e.Kind)
            {
                case EntryKind.Append:
                    e.At = end;
                    lastStart = end;
                    end = Math.Max(end, e.At + Span(e.Tween!));
                    break;
                case EntryKind.Join:
                    e.At = lastStart;
                    end = Math.Max(end, e.At + Span(e.Tween!));
                    break;
                case EntryKind.Insert:
                    e.At = e.InsertAt;
                    lastStart = e.At;
                    end = Math.Max(end, e.At + Span(e.Tween!));
                    break;
                case EntryKind.Interval:
                    e.At = end;
                    end += e.Length;
                    break;
                case EntryKind.AppendCallback:
                    e.At = end;
                    break;
                case EntryKind.InsertCallback:
                    e.At = e.InsertAt;
                    end = Math.Max(end, e.At);
                    break;
            }
        }
        _duration = end;

        // Stable insertion sort by time, so equal times keep the order they were built in.
        for (var i = 0; i < _count; i++)
        {
            var idx = i;
            var j = i - 1;
            while (j >= 0 && _entries[_order[j]].At > _entries[idx].At)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = idx;
        }
    }

    internal override void Begin()
    {
        Layout();
        _cycle = 0;
        StartCycleMark();
    }

    internal override void Render(double from, double to, bool ends)
    {
        if (_duration <= 0)
        {
            // Nothing to spread over time: everything plays once, at the first step.
            if (_mark < 0) PlayCycle(0);
            return;
        }
        GetCycle(to, ends, out var cycle, out var local);
        if (cycle < _cycle)
        {
            // Sent back to an earlier cycle: replay that cycle from its start.
            RewindChildren();
            _cycle = cycle;
            StartCycleMark();
        }
        while (_cycle < cycle)
        {
            PlayCycle(_duration);
            if (!_alive) return;
            _cycle++;
            StartCycleMark();
            // A yoyo cycle runs back from where the last one ended; only a forward cycle starts afresh.
            if (_loopType == LoopType.Restart || (_cycle & 1) == 0) RewindChildren();
        }
        PlayCycle(local);
    }

    private bool IsBackwardCycle => _loopType == LoopType.Yoyo && (_cycle & 1) == 1;

    // Before anything of the cycle has played: ahead of its start going forward, past its end going back.
    private void StartCycleMark() => _mark = IsBackwardCycle ? double.PositiveInfinity : -1;

    private void PlayCycle(double local)
    {
        var place = IsBackwardCycle ? _duration - local : local;
        var prev = _mark;
        _mark = place;
        if (place >= prev) PlayForward(prev, place);
        else PlayBackward(place);
    }

    private void PlayForward(double prev, double place)
    {
        for (var i = 0; i < _count; i++)
        {
            // Read through the index each time: a callback may not change the layout, but it may kill the sequence.
            var at = _entries[_order[i]].At;
            if (at > place + Epsilon) break;
            var child = _entries[_order[i]].Tween;
            if (child != null)
            {
                child.DriveTo(place - at);
            }
            else
            {
                var callback = _entries[_order[i]].Callback;
                if (callback != null && at > prev + Epsilon) Invoke(callback);
            }
            if (!_alive) return;
        }
    }

    // Going back, later tweens return to their start before earlier ones, and callbacks stay silent.
    private void PlayBackward(double place)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            var child = _entries[_order[i]].Tween;
            if (child == null || !child._started) continue;
            child.DriveTo(place - _entries[_order[i]].At);
            if (!_alive) return;
        }
    }

    private void RewindChildren()
    {
        // Last to first, so that tweens of one property end on the earliest one's start value.
        for (var i = _count - 1; i >= 0; i--)
            _entries[_order[i]].Tween?.Rewind();
    }

    internal override void RewindState()
    {
        RewindChildren();
        _cycle = 0;
        StartCycleMark();
    }

    internal override void KillChildren()
    {
        for (var i = 0; i < _count; i++)
        {
            var child = _entries[i].Tween;
            if (child != null && child._alive) child.KillNow();
        }
    }

    internal override void Abandon()
    {
        base.Abandon();
        for (var i = 0; i < _count; i++) _entries[i].Tween?.Abandon();
    }

    /// <summary>Hands the children back to the pool along with this sequence.</summary>
    internal void ReleaseChildren()
    {
        for (var i = 0; i < _count; i++)
        {
            var child = _entries[i].Tween;
            if (child == null) continue;
            child._alive = false;
            child._owner = null;
            Tweens.Release(child);
        }
    }

    internal override void Clear()
    {
        base.Clear();
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _cycle = 0;
        _mark = -1;
    }
}
