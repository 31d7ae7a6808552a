using System.Numerics;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.UI;

/// <summary>
/// The toolkit's own tweens: a value eased from a start to an end over a duration, stepped by the root every frame
/// on the unscaled clock (or the scaled one with <see cref="SetIgnoreTimeScale"/>(false)). Main thread only.
/// </summary>
public sealed class UITween
{
    private static readonly List<UITween> Active = new();
    private readonly Action<float> _apply;
    private float _elapsed;
    private float _delay;
    private Action? _onComplete;
    private Action<UITween>? _onUpdate;

    private UITween(float duration, Action<float> apply)
    {
        this.duration = Math.Max(0f, duration);
        _apply = apply;
    }

    public float duration { get; }

    public Ease ease { get; private set; } = Ease.QuadOut;

    /// <summary>What the tween animates, for <see cref="Kill(object, bool)"/>; may be null.</summary>
    public object? target { get; private set; }

    public bool ignoreTimeScale { get; private set; } = true;

    /// <summary>Eased progress 0..1 of the last step.</summary>
    public float normalizedValue { get; private set; }

    public bool isCompleted { get; private set; }

    public bool isKilled { get; private set; }

    /// <summary>Number of tweens running now.</summary>
    public static int activeCount => Active.Count;

    private static UITween Start(UITween t)
    {
        Active.Add(t);
        return t;
    }

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public static UITween To(float from, float to, float duration, Action<float> setter) =>
        Start(new UITween(duration, t => setter(from + (to - from) * t)));

    /// <summary>Tweens a 2-D value.</summary>
    public static UITween To(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) =>
        Start(new UITween(duration, t => setter(Vector2.Lerp(from, to, t))));

    /// <summary>Fades an object's alpha to <paramref name="to"/>.</summary>
    public static UITween Fade(UIObject obj, float to, float duration) =>
        To(obj.alpha, to, duration, v => obj.alpha = v).SetTarget(obj);

    /// <summary>Scales an object to <paramref name="to"/>.</summary>
    public static UITween Scale(UIObject obj, Vector2 to, float duration) =>
        To(new Vector2(obj.scaleX, obj.scaleY), to, duration, v => obj.SetScale(v.X, v.Y)).SetTarget(obj);

    /// <summary>Moves an object to <paramref name="to"/>.</summary>
    public static UITween Move(UIObject obj, Vector2 to, float duration) =>
        To(obj.xy, to, duration, v => obj.SetXY(v.X, v.Y)).SetTarget(obj);

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="seconds"/>.</summary>
    public static UITween Delay(float seconds, Action callback) =>
        Start(new UITween(0f, _ => { })).SetDelay(seconds).OnComplete(callback);

    public UITween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    public UITween SetDelay(float seconds)
    {
        _delay = Math.Max(0f, seconds);
        return this;
    }

    public UITween SetTarget(object? value)
    {
        target = value;
        return this;
    }

    public UITween SetIgnoreTimeScale(bool value)
    {
        ignoreTimeScale = value;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (not when it is killed without completing).</summary>
    public UITween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Runs after every step.</summary>
    public UITween OnUpdate(Action<UITween> callback)
    {
        _onUpdate += callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (isKilled || isCompleted) return;
        if (complete)
        {
            Apply(1f);
            Complete();
        }
        else isKilled = true;
        Active.Remove(this);
    }

    /// <summary>Kills every tween of <paramref name="tweenTarget"/>; returns how many.</summary>
    public static int Kill(object tweenTarget, bool complete = false)
    {
        var n = 0;
        foreach (var t in Active.ToArray())
            if (ReferenceEquals(t.target, tweenTarget))
            {
                t.Kill(complete);
                n++;
            }
        return n;
    }

    /// <summary>Whether <paramref name="tweenTarget"/> has a running tween.</summary>
    public static bool IsTweening(object tweenTarget) => Active.Exists(t => ReferenceEquals(t.target, tweenTarget));

    /// <summary>Stops every tween without completing any.</summary>
    public static void KillAll()
    {
        foreach (var t in Active) t.isKilled = true;
        Active.Clear();
    }

    /// <summary>Steps every running tween by <paramref name="unscaledDt"/> (and <paramref name="scaledDt"/> for scaled ones).</summary>
    internal static void StepAll(float unscaledDt, float scaledDt)
    {
        if (Active.Count == 0) return;
        foreach (var t in Active.ToArray())
            if (!t.isKilled && !t.isCompleted)
                t.Step(t.ignoreTimeScale ? unscaledDt : scaledDt);
        Active.RemoveAll(t => t.isKilled || t.isCompleted);
    }

    private void Step(float dt)
    {
        // A disposed target ends its tweens quietly: nothing is left to animate.
        if (target is UIObject { isDisposed: true })
        {
            isKilled = true;
            return;
        }
        if (_delay > 0)
        {
            _delay -= dt;
            if (_delay > 0) return;
            dt = -_delay;
            _delay = 0;
        }
        _elapsed += dt;
        var p = duration <= 0 ? 1f : Math.Min(1f, _elapsed / duration);
        Apply(p);
        if (p >= 1f) Complete();
    }

    private void Apply(float p)
    {
        normalizedValue = Easing.Evaluate(ease, p);
        try
        {
            _apply(normalizedValue);
            _onUpdate?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"UI: tween step failed: {e.Message}");
            isKilled = true;
        }
    }

    private void Complete()
    {
        isCompleted = true;
        try
        {
            _onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"UI: tween completion failed: {e.Message}");
        }
    }
}
