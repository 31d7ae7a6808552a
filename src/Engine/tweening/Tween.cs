using CropSlide.Engine.Core;

namespace CropSlide.Engine.Tweening;

/// <summary>
/// Something that plays over time: a value tween (<see cref="ValueTween"/>) or a sequence of them
/// (<see cref="TweenSequence"/>). Made by <see cref="Tweens"/>, configured with the fluent setters of
/// <see cref="TweenSettings"/>, and played until it completes or is killed; main thread only.
/// </summary>
/// <remarks>
/// Tween objects are pooled: once a tween has ended (completed or killed) its object is handed out again for a
/// later tween. A caller that keeps a reference past the end must hold a <see cref="TweenHandle"/> (from
/// <see cref="Handle"/>) instead, which stops answering for the old tween once it has ended.
/// </remarks>
public abstract class Tween
{
    // Settings.
    internal double _duration;
    internal float _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal float _timeScale = 1f;
    internal TweenClock _clock;
    internal object? _target;
    internal Action? _onStart;
    internal Action? _onStep;
    internal Action? _onComplete;
    internal Action? _onKill;

    // Play state. Positions are doubles so that a tween looping for hours keeps frame precision.
    internal bool _alive;
    internal bool _paused;
    internal bool _started;
    internal bool _completed;
    internal double _delayElapsed;
    internal double _position;
    internal long _serial;
    internal TweenSequence? _owner;
    internal bool _pooled;
    private bool _busy;
    private bool _completeRequested;

    internal Tween()
    {
    }

    /// <summary>A number unique to this tween's life; the object's next life gets a new one.</summary>
    public long Serial => _serial;

    /// <summary>A handle that answers for this tween only while it lives, even after its object is reused.</summary>
    public TweenHandle Handle => new(this, _serial);

    /// <summary>True from creation until the tween completes or is killed.</summary>
    public bool IsActive => _alive;

    /// <summary>True while the tween is active and not paused (its delay may still be running).</summary>
    public bool IsPlaying => _alive && !_paused;

    /// <summary>True while the tween is active and paused.</summary>
    public bool IsPaused => _alive && _paused;

    /// <summary>True once the tween reached its end and ran its completion notification.</summary>
    public bool IsComplete => _completed;

    /// <summary>True once the delay is over and the tween has read its start values.</summary>
    public bool HasStarted => _started;

    /// <summary>True when the tween belongs to a sequence, which alone then moves and ends it.</summary>
    public bool IsInSequence => _owner != null;

    /// <summary>Seconds of one cycle.</summary>
    public virtual float Duration => (float)_duration;

    /// <summary>Seconds waited before the first cycle.</summary>
    public float Delay => _delay;

    /// <summary>Number of cycles; −1 plays forever.</summary>
    public int Loops => _loops;

    /// <summary>How later cycles play.</summary>
    public LoopType LoopType => _loopType;

    /// <summary>Multiplier applied to every delta this tween is advanced by.</summary>
    public float TimeScale => _timeScale;

    /// <summary>Which clock advances the tween.</summary>
    public TweenClock Clock => _clock;

    /// <summary>The object the tween animates, for <see cref="Tweens.KillTarget"/>; may be null.</summary>
    public object? Target => _target;

    /// <summary>Seconds played since the delay ended, over all cycles.</summary>
    public float Position => (float)_position;

    /// <summary>Seconds of all cycles together (without the delay); infinity when looping forever.</summary>
    public float TotalDuration => (float)Total;

    internal bool IsInfinite => _loops < 0 && _duration > 0;

    internal double Total => _duration <= 0 ? 0 : _loops < 0 ? double.PositiveInfinity : _duration * _loops;

    /// <summary>
    /// Ends the tween: runs its kill notification (not its completion). With <paramref name="complete"/>, it first
    /// jumps to its end (the end of the current cycle when looping forever) and runs its step and completion
    /// notifications. Does nothing on an ended tween or on a tween inside a sequence (kill the sequence).
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!_alive) return;
        if (_owner != null)
        {
            Log.Warning("tween: a tween inside a sequence is ended by its sequence; kill the sequence instead");
            return;
        }
        if (complete && !_completed)
        {
            if (_busy)
            {
                // Asked from one of its own notifications: finish once the current step has returned.
                _completeRequested = true;
                return;
            }
            _delayElapsed = _delay;
            MoveTo(0, forceComplete: true);
            if (!_alive) return;
        }
        KillNow();
    }

    /// <summary>Stops the tween where it is until <see cref="Play"/>; a paused tween ignores every clock.</summary>
    public void Pause()
    {
        if (_alive && _owner == null) _paused = true;
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (_alive && _owner == null) _paused = false;
    }

    /// <summary>
    /// Advances the tween by <paramref name="deltaSeconds"/> (times its time scale), delay first, running its
    /// notifications as in normal play. This is how a <see cref="TweenClock.Manual"/> tween moves; it works on any
    /// active, unpaused tween outside a sequence.
    /// </summary>
    public void Update(float deltaSeconds)
    {
        if (_owner != null)
        {
            Log.Warning("tween: a tween inside a sequence is moved by its sequence");
            return;
        }
        StepBy(deltaSeconds);
    }

    /// <summary>
    /// Sends the tween to <paramref name="position"/> seconds after its delay (over all cycles), skipping what is
    /// left of the delay; notifications run as in normal play, and reaching the end completes it.
    /// </summary>
    public void Goto(float position)
    {
        if (!_alive) return;
        if (_owner != null)
        {
            Log.Warning("tween: a tween inside a sequence is moved by its sequence");
            return;
        }
        _delayElapsed = _delay;
        MoveTo(position > 0 ? position : 0, forceComplete: false);
    }

    internal void StepBy(float deltaSeconds)
    {
        if (!_alive || _paused || _owner != null) return;
        double d = deltaSeconds * _timeScale;
        if (!(d >= 0) || double.IsInfinity(d)) d = 0;
        if (_delayElapsed < _delay)
        {
            _delayElapsed += d;
            if (_delayElapsed < _delay) return;
            d = _delayElapsed - _delay;
            _delayElapsed = _delay;
        }
        MoveTo(_position + d, forceComplete: false);
    }

    /// <summary>Moves a tween owned by a sequence to <paramref name="local"/> seconds after its place there.</summary>
    internal void DriveTo(double local)
    {
        if (!_started && local < _delay - TweenSequence.Epsilon) return;
        var pos = local - _delay;
        // Places in a sequence are sums of seconds; rounding must not leave a tween a hair short of its end.
        var total = Total;
        if (pos > total - TweenSequence.Epsilon) pos = total;
        MoveTo(pos > 0 ? pos : 0, forceComplete: false);
    }

    internal void MoveTo(double newPos, bool forceComplete)
    {
        if (!_alive) return;
        if (_busy)
        {
            Log.Warning("tween: a tween can't be moved from its own notification");
            return;
        }
        if (_completed && newPos >= _position && !forceComplete) return;
        _busy = true;
        Tweens.EnterStep();
        try
        {
            if (!_started)
            {
                _started = true;
                Begin();
                Invoke(_onStart);
                if (!_alive) return;
            }
            var total = Total;
            bool ends;
            if (forceComplete)
            {
                ends = true;
                newPos = IsInfinite ? (Math.Floor(_position / _duration) + 1) * _duration : total;
            }
            else
            {
                if (newPos < 0) newPos = 0;
                ends = newPos >= total;
                if (ends) newPos = total;
            }
            var from = _position;
            _position = newPos;
            Render(from, newPos, ends);
            if (!_alive) return;
            Invoke(_onStep);
            if (!_alive) return;
            if (ends && !_completed)
            {
                _completed = true;
                Invoke(_onComplete);
                if (_alive && _owner == null) KillNow();
            }
        }
        finally
        {
            _busy = false;
            Tweens.ExitStep();
        }
        if (_completeRequested)
        {
            _completeRequested = false;
            if (_alive && !_completed) MoveTo(0, forceComplete: true);
            if (_alive) KillNow();
        }
    }

    /// <summary>Cycle index and seconds into that cycle for a position; an ended tween sits at its last cycle's end.</summary>
    internal void GetCycle(double pos, bool ends, out long cycle, out double local)
    {
        var d = _duration;
        if (d <= 0)
        {
            cycle = 0;
            local = 0;
            return;
        }
        if (ends)
        {
            cycle = Math.Max(0, (long)Math.Ceiling(pos / d) - 1);
            local = d;
            return;
        }
        cycle = (long)Math.Floor(pos / d);
        local = pos - cycle * d;
        if (_loops > 0 && cycle >= _loops)
        {
            cycle = _loops - 1;
            local = d;
        }
    }

    /// <summary>Ends the tween now: kill notification only, and the manager drops it after the current update.</summary>
    internal void KillNow()
    {
        if (!_alive) return;
        _alive = false;
        _paused = false;
        _completeRequested = false;
        KillChildren();
        Invoke(_onKill);
        Tweens.NoteEnded();
    }

    /// <summary>Puts a tween owned by a sequence back to its start values, ready to play its next cycle.</summary>
    internal void Rewind()
    {
        if (!_started) return;
        _position = 0;
        _completed = false;
        RewindState();
    }

    /// <summary>Clears everything of the last life, so that nothing of it reaches the next one.</summary>
    internal virtual void Clear()
    {
        _duration = 0;
        _delay = 0;
        _loops = 1;
        _loopType = LoopType.Restart;
        _timeScale = 1f;
        _clock = TweenClock.Scaled;
        _target = null;
        _onStart = null;
        _onStep = null;
        _onComplete = null;
        _onKill = null;
        _alive = false;
        _paused = false;
        _started = false;
        _completed = false;
        _delayElapsed = 0;
        _position = 0;
        _owner = null;
        _busy = false;
        _completeRequested = false;
    }

    /// <summary>Reads start values (value tweens) or fixes the layout (sequences) when the delay is over.</summary>
    internal abstract void Begin();

    /// <summary>Shows the state at <paramref name="to"/>, coming from <paramref name="from"/>.</summary>
    internal abstract void Render(double from, double to, bool ends);

    internal abstract void RewindState();

    internal virtual void KillChildren()
    {
    }

    /// <summary>Drops the tween without any notification and keeps its object out of the pool for good.</summary>
    internal virtual void Abandon()
    {
        _alive = false;
        _pooled = true;
    }

    internal static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            // One broken notification must not stop every other tween of the frame.
            Log.Error($"tween: a notification failed: {e}");
        }
    }
}
