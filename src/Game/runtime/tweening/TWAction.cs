using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Tweening;
using CropSlide.Engine.UI;
using Ease = CropSlide.Engine.Tweening.Ease;

namespace CropSlide.Runtime.Tweening;

/// <summary>
/// A description of one animation step (scale, move, fade, a call after a while, a sequence of steps). Built by the
/// factories of <see cref="tw"/> and turned into a fresh engine tween each time it is run, so one action may run on
/// several targets.
/// </summary>
public abstract class TWAction
{
    /// <summary>Seconds the step lasts.</summary>
    protected internal float _duration;

    /// <summary>Easing curve of the step (linear unless set).</summary>
    protected internal Ease _ease = Ease.Linear;

    /// <summary>Loop count handed to the engine: 0 or 1 once, −1 forever, n cycles each from the start.</summary>
    protected internal int _loop;

    /// <summary>Seconds before the step starts.</summary>
    protected internal float _delay;

    /// <summary>Builds this step's tween on a UI object.</summary>
    public abstract Tween ApplyTween(UIObject target);

    /// <summary>Builds this step's tween on a scene object.</summary>
    public abstract Tween ApplyTween(SceneObject target);

    /// <summary>Places <paramref name="tween"/> (built by this action) into <paramref name="sequence"/>; by default after everything so far.</summary>
    public virtual void ApplySequence(TweenSequence sequence, Tween tween) => sequence.Append(tween);

    /// <summary>Sets the loop count and returns this action.</summary>
    public TWAction SetLoop(int loop)
    {
        _loop = loop;
        return this;
    }

    /// <summary>Sets the seconds waited before the step starts and returns this action.</summary>
    public TWAction SetDelay(float delay)
    {
        _delay = delay;
        return this;
    }

    /// <summary>Sets the easing curve and returns this action.</summary>
    public TWAction SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Hands ease, loops and delay to a value tween.</summary>
    protected ValueTween Animated(ValueTween tween) =>
        tween.SetEase(_ease).SetLoops(_loop, LoopType.Restart).SetDelay(_delay);

    /// <summary>A tween that changes nothing and only lasts <paramref name="seconds"/>.</summary>
    protected static ValueTween TimeOnly(float seconds) =>
        Tweens.To(tw.s_emptyFloatGetter, tw.s_emptyFloatSetter, 0f, seconds);

    /// <summary>What an action that cannot play on a scene object yields: a logged error and a tween that only lasts its time.</summary>
    protected ValueTween NotOnSceneObjects(SceneObject target)
    {
        Log.Error($"tween: {GetType().Name} plays on UI objects only, not on scene object '{target?.name}'");
        return TimeOnly(_duration).SetDelay(_delay);
    }
}
