namespace CropSlide.Engine.Tweening;

/// <summary>
/// A safe reference to one tween's life: once that tween has ended its object may serve another tween, and the
/// handle then reports inactive and ignores every call instead of touching the newcomer.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly long _serial;

    internal TweenHandle(Tween tween, long serial)
    {
        _tween = tween;
        _serial = serial;
    }

    /// <summary>The tween while it lives, else null.</summary>
    public Tween? Tween => IsValid ? _tween : null;

    /// <summary>True while the tween this handle was taken from is active.</summary>
    public bool IsActive => IsValid && _tween!._alive;

    /// <summary>True while that tween is active and not paused.</summary>
    public bool IsPlaying => IsValid && _tween!.IsPlaying;

    private bool IsValid => _tween != null && _tween._serial == _serial && !_tween._pooled;

    /// <summary>Kills the tween if it still lives (see <see cref="Tweening.Tween.Kill"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive) _tween!.Kill(complete);
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _serial == other._serial;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_tween, _serial);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
