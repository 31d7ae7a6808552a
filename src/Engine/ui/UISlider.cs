using System.Numerics;

namespace CropSlide.Engine.UI;

/// <summary>
/// A value picked on a track: a press or a drag puts the value where the pointer is along the component's width,
/// and <see cref="Step"/> moves it by <see cref="step"/> (the arrow keys of whoever gives the slider focus). A child
/// "bar" is stretched from no width to its design width, a child "grip" sits at the end of the bar, and a child text
/// "title" shows the percentage. <see cref="onChanged"/> is raised for every change the player makes, not for writes
/// of <see cref="value"/>.
/// </summary>
public sealed class UISlider : UIComponent
{
    private double _value;
    private double _min;
    private double _max = 100;
    private float _barFullWidth = -1;
    private float _gripStart = float.NaN;

    public UISlider()
    {
        onTouchBegin += e => SetFromPointer(e.position);
        onTouchMove += e => SetFromPointer(e.position);
    }

    public double min
    {
        get => _min;
        set
        {
            _min = value;
            Update();
        }
    }

    public double max
    {
        get => _max;
        set
        {
            _max = value;
            Update();
        }
    }

    /// <summary>How far one <see cref="Step"/> moves the value; values picked by the pointer are rounded to it as well.</summary>
    public double step { get; set; } = 1;

    /// <summary>The value, kept within <see cref="min"/>..<see cref="max"/>. Writing it does not raise <see cref="onChanged"/>.</summary>
    public double value
    {
        get => _value;
        set
        {
            _value = Clamp(value);
            Update();
        }
    }

    /// <summary>Where the value stands on the track, 0..1 (0 when the range is empty).</summary>
    public float fraction => _max > _min ? (float)Math.Clamp((_value - _min) / (_max - _min), 0, 1) : 0f;

    /// <summary>Raised when a press, a drag or <see cref="Step"/> changed the value.</summary>
    public event Action<UISlider>? onChanged;

    /// <summary>
    /// Moves the value by <paramref name="direction"/> steps (negative: toward <see cref="min"/>); false when it stood
    /// at the end already. For keyboard and pad focus: left is -1, right is +1.
    /// </summary>
    public bool Step(int direction) => Change(_value + direction * step);

    /// <summary>Puts the value where <paramref name="rootPoint"/> (root coordinates) falls along the track.</summary>
    public bool SetFromPointer(Vector2 rootPoint)
    {
        if (width <= 0f || !enabled) return false;
        var local = GlobalToLocal(rootPoint);
        var k = Math.Clamp(local.X / width, 0f, 1f);
        var v = _min + (_max - _min) * k;
        if (step > 0) v = _min + Math.Round((v - _min) / step) * step;
        return Change(v);
    }

    /// <summary>Whether the player can move it; a disabled slider ignores presses and steps.</summary>
    public bool enabled { get; set; } = true;

    private bool Change(double v)
    {
        if (!enabled) return false;
        v = Clamp(v);
        if (v == _value) return false;
        _value = v;
        Update();
        onChanged?.Invoke(this);
        return true;
    }

    private double Clamp(double v) => double.IsNaN(v) ? _min : Math.Clamp(v, _min, Math.Max(_min, _max));

    /// <summary>Places the bar, the grip and the title for the current value.</summary>
    public void Update()
    {
        var bar = GetChild("bar");
        if (bar != null)
        {
            if (_barFullWidth < 0) _barFullWidth = bar.width;
            bar.visible = fraction > 0f;
            bar.width = _barFullWidth * fraction;
        }
        if (GetChild("grip") is { } grip)
        {
            // The grip's design place is the track's start; it travels the bar's full width.
            if (float.IsNaN(_gripStart)) _gripStart = grip.x;
            var travel = _barFullWidth >= 0 ? _barFullWidth : width;
            grip.x = _gripStart + travel * fraction;
        }
        if (GetChild("title") is { } t) t.text = $"{Math.Round(fraction * 100)}%";
    }
}
