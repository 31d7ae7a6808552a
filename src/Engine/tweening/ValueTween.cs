using System.Numerics;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.Tweening;

/// <summary>The kind of value a <see cref="ValueTween"/> drives.</summary>
public enum TweenValueKind
{
    /// <summary>Nothing: the tween only lasts its duration.</summary>
    None,
    Float,
    Int64,
    Vector2,
    Vector3,
}

/// <summary>
/// A tween that drives one value (float, int64, 2-D or 3-D) from its start to an end value through a setter,
/// along an easing curve. The start is read from the getter (or fixed at creation) when the delay is over.
/// </summary>
public sealed class ValueTween : Tween
{
    internal TweenValueKind _kind;
    internal Ease _ease;
    internal Func<float, float>? _curve;
    internal bool _relative;
    internal bool _fixedStart;

    private Func<float>? _getFloat;
    private Action<float>? _setFloat;
    private float _startFloat, _endFloat, _changeFloat;

    private Func<long>? _getLong;
    private Action<long>? _setLong;
    private long _startLong, _endLong, _changeLong;

    private Func<Vector2>? _getVector2;
    private Action<Vector2>? _setVector2;
    private Vector2 _startVector2, _endVector2, _changeVector2;

    private Func<Vector3>? _getVector3;
    private Action<Vector3>? _setVector3;
    private Vector3 _startVector3, _endVector3, _changeVector3;

    internal ValueTween()
    {
    }

    /// <summary>The kind of value driven.</summary>
    public TweenValueKind Kind => _kind;

    /// <summary>The easing curve (ignored while a custom curve is set).</summary>
    public Ease Ease => _ease;

    /// <summary>Whether the end value is an offset added to the start value.</summary>
    public bool IsRelative => _relative;

    internal void SetFloat(Func<float>? getter, Action<float> setter, float start, float end, bool fixedStart)
    {
        _kind = TweenValueKind.Float;
        _getFloat = getter;
        _setFloat = setter;
        _startFloat = start;
        _endFloat = end;
        _fixedStart = fixedStart;
    }

    internal void SetLong(Func<long>? getter, Action<long> setter, long start, long end, bool fixedStart)
    {
        _kind = TweenValueKind.Int64;
        _getLong = getter;
        _setLong = setter;
        _startLong = start;
        _endLong = end;
        _fixedStart = fixedStart;
    }

    internal void SetVector2(Func<Vector2> getter, Action<Vector2> setter, Vector2 end)
    {
        _kind = TweenValueKind.Vector2;
        _getVector2 = getter;
        _setVector2 = setter;
        _endVector2 = end;
    }

    internal void SetVector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 end)
    {
        _kind = TweenValueKind.Vector3;
        _getVector3 = getter;
        _setVector3 = setter;
        _endVector3 = end;
    }

    internal override void Begin()
    {
        try
        {
            switch (_kind)
            {
                case TweenValueKind.Float:
                    if (!_fixedStart) _startFloat = _getFloat!();
                    if (_relative) _endFloat += _startFloat;
                    _changeFloat = _endFloat - _startFloat;
                    break;
                case TweenValueKind.Int64:
                    if (!_fixedStart) _startLong = _getLong!();
                    if (_relative) _endLong += _startLong;
                    _changeLong = _endLong - _startLong;
                    break;
                case TweenValueKind.Vector2:
                    _startVector2 = _getVector2!();
                    if (_relative) _endVector2 += _startVector2;
                    _changeVector2 = _endVector2 - _startVector2;
                    break;
                case TweenValueKind.Vector3:
                    _startVector3 = _getVector3!();
                    if (_relative) _endVector3 += _startVector3;
                    _changeVector3 = _endVector3 - _startVector3;
                    break;
            }
        }
        catch (Exception e)
        {
            Fail("getter", e);
        }
    }

    internal override void Render(double from, double to, bool ends)
    {
        if (_kind == TweenValueKind.None) return;
        GetCycle(to, ends, out var cycle, out var local);
        var t = _duration > 0 ? local / _duration : 1.0;
        if (_loopType == LoopType.Yoyo && (cycle & 1) == 1) t = 1 - t;
        Apply(t);
    }

    internal override void RewindState()
    {
        if (_kind != TweenValueKind.None) Apply(0);
    }

    private void Apply(double t)
    {
        try
        {
            double e;
            if (_curve != null)
            {
                // A custom curve is trusted in between but pinned at the ends, like the built-in ones.
                e = t <= 0 ? 0 : t >= 1 ? 1 : _curve((float)t);
            }
            else
            {
                e = EaseFunctions.Evaluate(_ease, t);
            }
            // Exact start and end values at the ends, whatever rounding the arithmetic would do.
            var atStart = e == 0;
            var atEnd = e == 1;
            switch (_kind)
            {
                case TweenValueKind.Float:
                    _setFloat!(atEnd ? _endFloat : atStart ? _startFloat : (float)(_startFloat + _changeFloat * e));
                    break;
                case TweenValueKind.Int64:
                    _setLong!(atEnd ? _endLong : atStart ? _startLong : _startLong + (long)Math.Round(_changeLong * e, MidpointRounding.AwayFromZero));
                    break;
                case TweenValueKind.Vector2:
                    _setVector2!(atEnd ? _endVector2 : atStart ? _startVector2 : _startVector2 + _changeVector2 * (float)e);
                    break;
                case TweenValueKind.Vector3:
                    _setVector3!(atEnd ? _endVector3 : atStart ? _startVector3 : _startVector3 + _changeVector3 * (float)e);
                    break;
            }
        }
        catch (Exception ex)
        {
            Fail("setter", ex);
        }
    }

    // A value that can't be read or written is given up; the tween keeps its timing and notifications.
    private void Fail(string what, Exception e)
    {
        Log.Error($"tween: the {what} of a {_kind} tween failed, it no longer changes its value: {e}");
        _kind = TweenValueKind.None;
    }

    internal override void Clear()
    {
        base.Clear();
        _kind = TweenValueKind.None;
        _ease = Ease.Linear;
        _curve = null;
        _relative = false;
        _fixedStart = false;
        _getFloat = null;
        _setFloat = null;
        _getLong = null;
        _setLong = null;
        _getVector2 = null;
        _setVector2 = null;
        _getVector3 = null;
        _setVector3 = null;
        _startFloat = _endFloat = _changeFloat = 0;
        _startLong = _endLong = _changeLong = 0;
        _startVector2 = _endVector2 = _changeVector2 = default;
        _startVector3 = _endVector3 = _changeVector3 = default;
    }
}
