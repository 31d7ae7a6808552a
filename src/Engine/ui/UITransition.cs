using System.Numerics;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.UI;

/// <summary>The standard easing curves; each maps 0..1 to 0..1 (some overshoot on the way).</summary>
public enum Ease
{
    Linear,
    SineIn,
    SineOut,
    SineInOut,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    CircIn,
    CircOut,
    BackIn,
    BackOut,
    ElasticOut,
    BounceOut,
}

/// <summary>Evaluates <see cref="Ease"/> curves.</summary>
public static class Easing
{
    /// <summary>The eased value at <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float s = 1.70158f;
        switch (ease)
        {
            case Ease.SineIn: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.SineOut: return MathF.Sin(t * MathF.PI / 2);
            case Ease.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.QuadIn: return t * t;
            case Ease.QuadOut: return 1 - (1 - t) * (1 - t);
            case Ease.QuadInOut: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.CubicIn: return t * t * t;
            case Ease.CubicOut: return 1 - MathF.Pow(1 - t, 3);
            case Ease.CubicInOut: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.CircIn: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.CircOut: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.BackIn: return (s + 1) * t * t * t - s * t * t;
            case Ease.BackOut: return 1 + (s + 1) * MathF.Pow(t - 1, 3) + s * MathF.Pow(t - 1, 2);
            case Ease.ElasticOut:
                return t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.BounceOut: return Bounce(t);
            default: return t;
        }
    }

    private static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }

    /// <summary>Parses a design-file name such as "quadOut"; false for an unknown one.</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.Linear;
        if (string.IsNullOrEmpty(name)) return false;
        return Enum.TryParse(name, ignoreCase: true, out ease) && Enum.IsDefined(ease);
    }
}

/// <summary>What a transition track animates.</summary>
public enum TransitionProperty
{
    XY,
    Scale,
    Alpha,
    Rotation,
    Visible,
    Sound,
}

/// <summary>One key of a track: the value at <see cref="time"/>, eased towards the next key with <see cref="ease"/>.</summary>
public readonly record struct TransitionKey(float time, Vector2 value, string? sound = null, Ease ease = Ease.Linear);

/// <summary>One animated property of one child (or of the component itself, target "").</summary>
public sealed class TransitionTrack
{
    public TransitionTrack(string target, TransitionProperty property, IEnumerable<TransitionKey> keys)
    {
        this.target = target;
        this.property = property;
        this.keys = keys.OrderBy(k => k.time).ToArray();
    }

    public string target { get; }

    public TransitionProperty property { get; }

    public IReadOnlyList<TransitionKey> keys { get; }
}

/// <summary>
/// A named keyframe animation of a component's children, played with <see cref="Play"/>. It runs on the unscaled
/// clock from the root's frame step (so a paused game still animates its UI) and ends at its last key.
/// </summary>
public sealed class UITransition
{
    private readonly List<TransitionTrack> _tracks = new();
    private float _time;
    private int _timesLeft;
    private Action? _onComplete;
    private float _delay;

    public UITransition(string name, IEnumerable<TransitionTrack> tracks)
    {
        this.name = name;
        _tracks.AddRange(tracks);
        duration = _tracks.Count == 0 ? 0 : _tracks.Max(t => t.keys.Count == 0 ? 0 : t.keys[^1].time);
    }

    public string name { get; }

    public UIComponent? owner { get; internal set; }

    /// <summary>Seconds from the first key to the last.</summary>
    public float duration { get; }

    public IReadOnlyList<TransitionTrack> tracks => _tracks;

    public bool playing { get; private set; }

    /// <summary>Multiplies the playing speed.</summary>
    public float timeScale { get; set; } = 1f;

    /// <summary>
    /// Plays from the start <paramref name="times"/> times (-1 forever) after <paramref name="delay"/> seconds;
    /// <paramref name="onComplete"/> runs once at the end (never for an endless play). A playing transition restarts.
    /// </summary>
    public void Play(Action? onComplete = null, int times = 1, float delay = 0f)
    {
        _time = 0;
        _timesLeft = times == 0 ? 1 : times;
        _onComplete = onComplete;
        _delay = Math.Max(0, delay);
        playing = true;
        _soundsPlayed.Clear();
        UIRoot.inst.StartTransition(this);
        if (_delay == 0) Apply(0);
    }

    /// <summary>Stops; with <paramref name="complete"/> the end values are applied and the completion runs.</summary>
    public void Stop(bool complete = true)
    {
        if (!playing) return;
        playing = false;
        if (complete)
        {
            Apply(duration);
            Finish();
        }
    }

    private readonly HashSet<(TransitionTrack, int)> _soundsPlayed = new();

    internal void Advance(float dt)
    {
        if (!playing) return;
        if (owner == null || owner.isDisposed)
        {
            playing = false;
            return;
        }
        dt *= timeScale;
        if (_delay > 0)
        {
            _delay -= dt;
            if (_delay > 0) return;
            dt = -_delay;
            _delay = 0;
        }
        _time += dt;
        if (_time < duration)
        {
            Apply(_time);
            return;
        }
        Apply(duration);
        if (_timesLeft > 0) _timesLeft--;
        if (_timesLeft != 0)
        {
            _time = duration > 0 ? _time % duration : 0;
            _soundsPlayed.Clear();
            Apply(_time);
            return;
        }
        playing = false;
        Finish();
    }

    private void Finish()
    {
        var done = _onComplete;
        _onComplete = null;
        try
        {
            done?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"UI: completion of transition '{name}' failed: {e.Message}");
        }
    }

    private void Apply(float time)
    {
        if (owner == null) return;
        foreach (var track in _tracks)
        {
            var target = track.target.Length == 0 ? owner : owner.GetChild(track.target);
            if (target == null || track.keys.Count == 0) continue;
            if (track.property == TransitionProperty.Sound)
            {
                for (var i = 0; i < track.keys.Count; i++)
                    if (track.keys[i].time <= time && _soundsPlayed.Add((track, i)))
                        UIConfig.PlaySound(track.keys[i].sound ?? "", track.keys[i].value.X > 0 ? track.keys[i].value.X : 1f);
                continue;
            }
            var v = Sample(track, time, out var step);
            switch (track.property)
            {
                case TransitionProperty.XY: target.SetXY(v.X, v.Y); break;
                case TransitionProperty.Scale: target.SetScale(v.X, v.Y); break;
                case TransitionProperty.Alpha: target.alpha = v.X; break;
                case TransitionProperty.Rotation: target.rotation = v.X; break;
                case TransitionProperty.Visible: target.visible = step.X > 0.5f; break;
            }
        }
    }

    // The eased value between the keys around time; step is the last key reached (for on/off properties).
    private static Vector2 Sample(TransitionTrack track, float time, out Vector2 step)
    {
        var keys = track.keys;
        if (time <= keys[0].time)
        {
            step = keys[0].value;
            return keys[0].value;
        }
        for (var i = 0; i < keys.Count - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (time > b.time) continue;
            step = time >= b.time ? b.value : a.value;
            var span = b.time - a.time;
            var t = span <= 0 ? 1f : Easing.Evaluate(a.ease, (time - a.time) / span);
            return Vector2.Lerp(a.value, b.value, t);
        }
        step = keys[^1].value;
        return keys[^1].value;
    }
}

public partial class UIComponent
{
    private List<UITransition>? _transitions;

    public IReadOnlyList<UITransition> transitions => (IReadOnlyList<UITransition>?)_transitions ?? Array.Empty<UITransition>();

    /// <summary>Adds a transition owned by this component.</summary>
    public void AddTransition(UITransition transition)
    {
        transition.owner = this;
        (_transitions ??= new List<UITransition>()).Add(transition);
    }

    /// <summary>The transition of that name, or null.</summary>
    public UITransition? GetTransition(string transitionName)
    {
        // A plain loop: a predicate capturing the name would allocate on every look-up, as each card dealt does.
        if (_transitions == null) return null;
        foreach (var t in _transitions)
            if (t.name == transitionName)
                return t;
        return null;
    }
}
