using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Tweening;
using CropSlide.Engine.UI;

namespace CropSlide.Runtime.Tweening;

/// <summary>Fades a UI object's alpha; on a scene object it only lasts its duration.</summary>
public sealed class TWAlphaTo : TWAction
{
    internal float _alpha;

    public override Tween ApplyTween(UIObject target) =>
        Animated(Tweens.To(() => target.alpha, v => target.alpha = v, _alpha, _duration));

    // Scene objects carry no alpha of their own; the step keeps its place in time so sequences stay in step.
    public override Tween ApplyTween(SceneObject target) => Animated(TimeOnly(_duration));
}

/// <summary>Scales a UI object to (x, y), or a scene object's local scale to (x, y, z).</summary>
public sealed class TWScaleTo : TWAction
{
    internal float _scaleX, _scaleY, _scaleZ;

    public override Tween ApplyTween(UIObject target) =>
        Animated(Tweens.To(() => new Vector2(target.scaleX, target.scaleY), v => target.SetScale(v.X, v.Y),
            new Vector2(_scaleX, _scaleY), _duration));

    public override Tween ApplyTween(SceneObject target)
    {
        var tr = target.transform;
        return Animated(Tweens.To(() => tr.localScale, v => tr.localScale = v, new Vector3(_scaleX, _scaleY, _scaleZ), _duration));
    }
}

/// <summary>Moves a UI object to (x, y), or a scene object's local position to (x, y) keeping z, or to (x, y, z).</summary>
public sealed class TWMoveTo : TWAction
{
    internal float _x, _y, _z;
    internal bool _hasZ;

    // UI objects live in a plane: a z given for them is not used.
    public override Tween ApplyTween(UIObject target) =>
        Animated(Tweens.To(() => target.xy, v => target.SetXY(v.X, v.Y), new Vector2(_x, _y), _duration));

    public override Tween ApplyTween(SceneObject target)
    {
        var tr = target.transform;
        if (_hasZ)
            return Animated(Tweens.To(() => tr.localPosition, v => tr.localPosition = v, new Vector3(_x, _y, _z), _duration));
        // Only x and y are driven, so a z changed by someone else meanwhile stays as they set it.
        return Animated(Tweens.To(() => new Vector2(tr.localPosition.X, tr.localPosition.Y),
            v => tr.localPosition = new Vector3(v.X, v.Y, tr.localPosition.Z), new Vector2(_x, _y), _duration));
    }
}

/// <summary>Moves a UI object or a scene object's local position by (x, y) from where it is when the step starts.</summary>
public sealed class TWMoveBy : TWAction
{
    internal float _x, _y;

    public override Tween ApplyTween(UIObject target) =>
        Animated(Tweens.To(() => target.xy, v => target.SetXY(v.X, v.Y), new Vector2(_x, _y), _duration).SetRelative());

    public override Tween ApplyTween(SceneObject target)
    {
        var tr = target.transform;
        return Animated(Tweens.To(() => tr.localPosition, v => tr.localPosition = v, new Vector3(_x, _y, 0f), _duration)
            .SetRelative());
    }
}

/// <summary>
/// Turns a UI object's rotation, or the Euler Y angle (yaw) of a scene object's local rotation, by a number of
/// degrees from where it is when the step starts; pitch and roll stay as they are.
/// </summary>
public sealed class TWRotateYBy : TWAction
{
    internal float _rotation;

    public override Tween ApplyTween(UIObject target) =>
        Animated(Tweens.To(() => target.rotation, v => target.rotation = v, _rotation, _duration).SetRelative());

    public override Tween ApplyTween(SceneObject target)
    {
        // The angle itself is tweened (not the rotation), so a turn of 360 degrees or more goes all the way round.
        var turn = new YawTurn(target.transform);
        return Animated(Tweens.FromTo(0f, _rotation, turn.Set, _duration));
    }

    private sealed class YawTurn(Transform tr)
    {
        private Quaternion _start;
        private bool _hasStart;

        public void Set(float degrees)
        {
            if (!_hasStart)
            {
                _start = tr.localRotation;
                _hasStart = true;
            }
            // The yaw of a Z-X-Y Euler rotation is applied last, about the parent's Y axis: turning it keeps pitch and roll.
            tr.localRotation = Quaternion.Normalize(Quaternion.Concatenate(_start,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f))));
        }
    }
}

/// <summary>Hands a float running from one value to another to a callback on every step.</summary>
public sealed class TWNumberFromTo : TWAction
{
    internal float _from, _to;
    internal Action<float>? _stepCallback;

    public override Tween ApplyTween(UIObject target) => Build();

    public override Tween ApplyTween(SceneObject target) => Build();

    private ValueTween Build()
    {
        if (_stepCallback == null)
        {
            Log.Error("tween: NumberFromTo needs a step callback; it will only last its duration");
            return Animated(TimeOnly(_duration));
        }
        return Animated(Tweens.FromTo(_from, _to, _stepCallback, _duration));
    }
}

/// <summary>
/// A counting text: a UI object's text shows prefix + number + suffix for a whole number running from one value to
/// another, formatted by a <see cref="NumberMode"/>. The last step shows the end value exactly.
/// </summary>
public sealed class TWTextIntFromTo : TWAction
{
    internal long _from, _to;
    internal NumberMode _numberMode;
    internal string _prefix = "", _suffix = "";

    public override Tween ApplyTween(UIObject target)
    {
        var counter = new Counter(target, _numberMode, _prefix, _suffix);
        return Animated(Tweens.FromTo(_from, _to, counter.Set, _duration));
    }

    public override Tween ApplyTween(SceneObject target) => NotOnSceneObjects(target);

    private sealed class Counter(UIObject target, NumberMode mode, string prefix, string suffix)
    {
        private long _shown;
        private bool _hasShown;

        public void Set(long v)
        {
            // Most frames of a slow roll repeat the last number; formatting it again would only make garbage.
            if (_hasShown && v == _shown) return;
            _shown = v;
            _hasShown = true;
            var number = tw.ToNumberText(v, mode);
            target.text = number.Length == 0 ? "" : prefix + number + suffix;
        }
    }
}

/// <summary>Calls a function once, a number of seconds after the step starts (plus its delay).</summary>
public sealed class TWCallback : TWAction
{
    internal Action? _callback;

    public override Tween ApplyTween(UIObject target) => TimeOnly(_duration).SetDelay(_delay).OnComplete(Call);

    public override Tween ApplyTween(SceneObject target)
    {
        if (_callback == null) return TimeOnly(_duration).SetDelay(_delay);
        var callback = _callback;
        // A call made for a scene object that has been destroyed meanwhile is dropped with it.
        return TimeOnly(_duration).SetDelay(_delay).OnComplete(() =>
        {
            if (!target.isDestroyed) callback();
        });
    }

    private void Call() => _callback?.Invoke();
}

/// <summary>A pause: inside a sequence it holds the next step back; run alone it is a tween that only lasts its time.</summary>
public sealed class TWDelay : TWAction
{
    public override Tween ApplyTween(UIObject target) => TimeOnly(_duration);

    public override Tween ApplyTween(SceneObject target) => TimeOnly(_duration);

    /// <summary>Puts a pause of this action's duration into the sequence in place of the tween, which is dropped.</summary>
    public override void ApplySequence(TweenSequence sequence, Tween tween)
    {
        tween.Kill();
        sequence.AppendInterval(_duration);
    }
}

/// <summary>Disposes the UI object, or destroys the scene object, once the step's time (plus its delay) is over.</summary>
public sealed class TWRemoveSelf : TWAction
{
    public override Tween ApplyTween(UIObject target) =>
        TimeOnly(_duration).SetDelay(_delay).OnComplete(target.Dispose);

    public override Tween ApplyTween(SceneObject target) =>
        TimeOnly(_duration).SetDelay(_delay).OnComplete(() => SceneObject.Destroy(target));
}

/// <summary>Steps played one after another on the same target; the sequence has its own delay and loop count.</summary>
public sealed class TWSequence : TWAction
{
    internal TWAction[] _actions = Array.Empty<TWAction>();

    public override Tween ApplyTween(UIObject target)
    {
        var seq = Tweens.Sequence();
        foreach (var action in _actions)
        {
            if (action == null) continue;
            action.ApplySequence(seq, action.ApplyTween(target));
        }
        return Finish(seq);
    }

    public override Tween ApplyTween(SceneObject target)
    {
        var seq = Tweens.Sequence();
        foreach (var action in _actions)
        {
            if (action == null) continue;
            action.ApplySequence(seq, action.ApplyTween(target));
        }
        return Finish(seq);
    }

    private TweenSequence Finish(TweenSequence seq) => seq.SetDelay(_delay).SetLoops(_loop, LoopType.Restart);
}

/// <summary>
/// Moves a UI object along a cubic Bézier curve from a start to an end point; the control points sit along the
/// straight line (at fractions length1 and length2 of it) and are pushed sideways by height1 and height2 of its
/// length, to the left or right by the sign of dir.
/// </summary>
public sealed class TWBezierFromTo : TWAction
{
    internal double _sx, _sy, _c1x, _c1y, _c2x, _c2y, _ex, _ey;

    internal void Place(float fromX, float fromY, float toX, float toY, float length1, float height1, float length2,
        float height2, float dir)
    {
        double dx = toX - (double)fromX, dy = toY - (double)fromY;
        double side = dir < 0 ? -1 : 1;
        _sx = fromX;
        _sy = fromY;
        _ex = toX;
        _ey = toY;
        _c1x = fromX + dx * length1 + side * height1 * -dy;
        _c1y = fromY + dy * length1 + side * height1 * dx;
        _c2x = fromX + dx * length2 + side * height2 * -dy;
        _c2y = fromY + dy * length2 + side * height2 * dx;
    }

    /// <summary>The curve's point at ratio <paramref name="t"/> (0 the start, 1 the end).</summary>
    public Vector2 PointAt(double t) => new((float)Bezier(_sx, _c1x, _c2x, _ex, t), (float)Bezier(_sy, _c1y, _c2y, _ey, t));

    /// <summary>(1 − t)³a + 3t(1 − t)²b + 3t²(1 − t)c + t³d.</summary>
    public static double Bezier(double a, double b, double c, double d, double t)
    {
        var u = 1 - t;
        return u * u * u * a + 3 * t * u * u * b + 3 * t * t * u * c + t * t * t * d;
    }

    public override Tween ApplyTween(UIObject target) =>
        Tweens.FromTo(0f, 1f, t =>
        {
            var p = PointAt(t);
            target.SetXY(p.X, p.Y);
        }, _duration).SetEase(_ease).SetDelay(_delay);

    public override Tween ApplyTween(SceneObject target) => NotOnSceneObjects(target);
}
