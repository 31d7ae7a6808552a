using CropSlide.Engine.Core;

namespace CropSlide.Engine.UI;

public enum ButtonMode
{
    /// <summary>Pressed while held, up again on release.</summary>
    Common,

    /// <summary>A click toggles <see cref="UIButton.selected"/>.</summary>
    Check,
}

/// <summary>
/// A clickable component. Its look follows a controller named "button" when it has one, with any of the pages
/// "up", "down", "over", "disabled", "selectedOver" and "selectedDisabled"; a missing page falls back to a near one.
/// A child "title" (text) shows <see cref="title"/> and a child "icon" (loader) shows <see cref="icon"/>.
/// </summary>
public sealed class UIButton : UIComponent
{
    /// <summary>Name of the controller that carries the button's looks.</summary>
    public const string StateController = "button";

    private bool _selected;
    private bool _enabled = true;
    private bool _down;
    private bool _over;
    private string _title = "";
    private string _icon = "";

    public UIButton()
    {
        onRollOver += _ =>
        {
            _over = true;
            Refresh();
        };
        onRollOut += _ =>
        {
            _over = false;
            Refresh();
        };
        onTouchBegin += _ =>
        {
            _down = true;
            Refresh();
        };
        onTouchEnd += _ =>
        {
            _down = false;
            Refresh();
        };
        ownClick = _ =>
        {
            UIConfig.PlaySound(sound.Length > 0 ? sound : UIConfig.buttonSound, soundVolume);
            if (mode == ButtonMode.Check && changeStateOnClick) selected = !selected;
        };
        onClick += ownClick;
    }

    public ButtonMode mode { get; set; } = ButtonMode.Common;

    /// <summary>For check buttons, whether a click flips <see cref="selected"/> (on by default).</summary>
    public bool changeStateOnClick { get; set; } = true;

    /// <summary>Sound played on click (an address for <see cref="UIConfig.playSound"/>); empty uses <see cref="UIConfig.buttonSound"/>.</summary>
    public string sound { get; set; } = "";

    public float soundVolume { get; set; } = 1f;

    /// <summary>Scale applied while pressed when the button has no "down" page (1 for none).</summary>
    public float downScale { get; set; } = 1f;

    /// <summary>Whether the button is pressed, being held down now.</summary>
    public bool isDown => _down;

    /// <summary>Check state (check buttons); raises <see cref="onChanged"/> when it changes.</summary>
    public bool selected
    {
        get => _selected;
        set
        {
            if (_selected == value) return;
            _selected = value;
            Refresh();
            try
            {
                onChanged?.Invoke(this);
            }
            catch (Exception e)
            {
                Log.Error($"UI: onChanged of button '{name}' failed: {e.Message}");
            }
        }
    }

    /// <summary>Raised when <see cref="selected"/> changes.</summary>
    public event Action<UIButton>? onChanged;

    /// <summary>A disabled button takes no touches and shows its "disabled" page (grey without one).</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            touchable = value;
            if (!value)
            {
                _down = false;
                _over = false;
            }
            Refresh();
        }
    }

    public string title
    {
        get => _title;
        set
        {
            _title = value ?? "";
            if (GetChild("title") is { } t) t.text = _title;
        }
    }

    public override string text
    {
        get => title;
        set => title = value;
    }

    public override string icon
    {
        get => _icon;
        set
        {
            _icon = value ?? "";
            if (GetChild("icon") is { } i) i.icon = _icon;
        }
    }

    /// <summary>The page the look controller shows for the current state.</summary>
    public string statePage
    {
        get
        {
            if (!_enabled) return _selected ? "selectedDisabled" : "disabled";
            if (_down || (_selected && mode == ButtonMode.Check)) return _selected && !_down && _over ? "selectedOver" : "down";
            return _over ? "over" : "up";
        }
    }

    private bool _autoGrayed;
    private float _restScaleX = 1f, _restScaleY = 1f;
    private bool _scaledDown;

    /// <summary>Shows the look of the current state.</summary>
    public void Refresh()
    {
        var c = GetController(StateController);
        var page = statePage;
        if (c != null)
        {
            var chosen = Fallback(c, page);
            if (chosen != null) c.selectedPage = chosen;
        }
        // Grey stands in for a missing "disabled" page.
        var hasDisabled = c != null && (c.HasPage("disabled") || c.HasPage("selectedDisabled"));
        if (!hasDisabled && !_enabled && !grayed)
        {
            _autoGrayed = true;
            grayed = true;
        }
        else if (_autoGrayed && (_enabled || hasDisabled))
        {
            // Only the grey this button put on is taken off; a design-time grey stays.
            _autoGrayed = false;
            grayed = false;
        }
        var wantDown = _down && downScale != 1f && (c == null || !c.HasPage("down"));
        if (wantDown && !_scaledDown)
        {
            _restScaleX = scaleX;
            _restScaleY = scaleY;
            SetScale(scaleX * downScale, scaleY * downScale);
            _scaledDown = true;
        }
        else if (!wantDown && _scaledDown)
        {
            SetScale(_restScaleX, _restScaleY);
            _scaledDown = false;
        }
    }

    private static string? Fallback(UIController c, string page)
    {
        string[] chain = page switch
        {
            "selectedOver" => new[] { "selectedOver", "down" },
            "selectedDisabled" => new[] { "selectedDisabled", "disabled", "down" },
            "over" => new[] { "over", "up" },
            "disabled" => new[] { "disabled", "up" },
            "down" => new[] { "down", "up" },
            _ => new[] { "up" },
        };
        foreach (var p in chain)
            if (c.HasPage(p))
                return p;
        return null;
    }
}

/// <summary>What a progress bar's "title" text shows.</summary>
public enum ProgressTitle
{
    Percent,
    ValueAndMax,
    Value,
    Max,
}

/// <summary>
/// A bar showing <see cref="value"/> between <see cref="min"/> and <see cref="max"/>: its child "bar" is stretched
/// from no width to its design width, and a child "title" (text) shows the amount.
/// </summary>
public sealed class UIProgressBar : UIComponent
{
    private double _value;
    private double _min;
    private double _max = 100;
    private float _barFullWidth = -1;

    public UIProgressBar()
    {
        // After the relations ran, so a bar that follows the width is not widened twice.
        sizeChanged += _ => Update();
    }

    public ProgressTitle titleType { get; set; } = ProgressTitle.Percent;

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

    /// <summary>The shown amount; any value is kept, the bar is clamped to the range.</summary>
    public double value
    {
        get => _value;
        set
        {
            _value = value;
            Update();
        }
    }

    /// <summary>Fraction of the bar filled, 0..1 (0 when the range is empty).</summary>
    public float fraction => _max > _min ? (float)Math.Clamp((_value - _min) / (_max - _min), 0, 1) : 0f;

    protected override void OnSizeChanged(float dw, float dh)
    {
        // A bar that follows the progress bar's width keeps its full width in step.
        if (_barFullWidth < 0 || GetChild("bar") is not { } bar) return;
        foreach (var r in bar.relations)
            if (r.target == this && (r.types.Contains(RelationType.Width) || r.types.Contains(RelationType.Size)))
                _barFullWidth += dw;
    }

    /// <summary>Recomputes the bar and title for the current value.</summary>
    public void Update()
    {
        var bar = GetChild("bar");
        if (bar != null)
        {
            if (_barFullWidth < 0) _barFullWidth = bar.width;
            bar.visible = fraction > 0f;
            bar.width = _barFullWidth * fraction;
        }
        if (GetChild("title") is { } t)
        {
            t.text = titleType switch
            {
                ProgressTitle.ValueAndMax => $"{Math.Round(_value)}/{Math.Round(_max)}",
                ProgressTitle.Value => $"{Math.Round(_value)}",
                ProgressTitle.Max => $"{Math.Round(_max)}",
                _ => $"{Math.Round(fraction * 100)}%",
            };
        }
    }
}
