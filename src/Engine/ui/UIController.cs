using System.Numerics;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.UI;

/// <summary>
/// Named pages of a component. Selecting a page applies every gear bound to the controller (visibility, position,
/// size, look, text, colour, icon of the component's children) and then raises <see cref="onChanged"/>.
/// </summary>
public sealed class UIController
{
    private readonly List<string> _pages = new();
    private readonly List<UIGear> _gears = new();
    private int _selectedIndex = -1;

    public UIController(string name, IEnumerable<string> pages)
    {
        this.name = name;
        _pages.AddRange(pages);
        if (_pages.Count > 0) _selectedIndex = 0;
    }

    public string name { get; }

    /// <summary>The component that owns the controller.</summary>
    public UIComponent? owner { get; internal set; }

    public IReadOnlyList<string> pages => _pages;

    public int pageCount => _pages.Count;

    /// <summary>Index of the current page, -1 when the controller has none. Out-of-range values are ignored (logged).</summary>
    public int selectedIndex
    {
        get => _selectedIndex;
        set
        {
            if (value == _selectedIndex) return;
            if ((uint)value >= (uint)_pages.Count)
            {
                Log.Warning($"UI: controller '{name}' has no page {value}");
                return;
            }
            previousIndex = _selectedIndex;
            _selectedIndex = value;
            Apply();
            try
            {
                onChanged?.Invoke(this);
            }
            catch (Exception e)
            {
                Log.Error($"UI: onChanged of controller '{name}' failed: {e.Message}");
            }
        }
    }

    /// <summary>The page selected before the current one, or -1.</summary>
    public int previousIndex { get; private set; } = -1;

    /// <summary>Name of the current page ("" when none); setting an unknown name is ignored (logged).</summary>
    public string selectedPage
    {
        get => _selectedIndex >= 0 ? _pages[_selectedIndex] : "";
        set
        {
            var i = _pages.IndexOf(value);
            if (i < 0)
            {
                Log.Warning($"UI: controller '{name}' has no page '{value}'");
                return;
            }
            selectedIndex = i;
        }
    }

    public bool HasPage(string page) => _pages.Contains(page);

    /// <summary>Raised after the page changed and the gears were applied.</summary>
    public event Action<UIController>? onChanged;

    internal void AddGear(UIGear gear)
    {
        _gears.Add(gear);
        gear.Apply(selectedPage);
    }

    /// <summary>Applies every gear for the current page again.</summary>
    public void Apply()
    {
        var page = selectedPage;
        foreach (var g in _gears)
            if (!g.owner.isDisposed)
                g.Apply(page);
    }
}

/// <summary>What a gear changes on its object.</summary>
public enum GearKind
{
    Visible,
    XY,
    Size,
    Look,
    Text,
    Color,
    Icon,
}

/// <summary>The look a <see cref="GearKind.Look"/> gear sets per page.</summary>
public readonly record struct GearLook(float alpha, float rotation, bool grayed, bool touchable);

/// <summary>
/// One property of one object bound to a controller: a value per page, with the object's design value on pages
/// that name none. A visibility gear shows the object only on its listed pages.
/// </summary>
public sealed class UIGear
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _visiblePages = new(StringComparer.Ordinal);
    private object? _default;

    internal UIGear(UIObject owner, UIController controller, GearKind kind)
    {
        this.owner = owner;
        this.controller = controller;
        this.kind = kind;
        _default = Read();
    }

    public UIObject owner { get; }

    public UIController controller { get; }

    public GearKind kind { get; }

    /// <summary>Binds a gear of <paramref name="kind"/> for <paramref name="owner"/> to <paramref name="controller"/>; the owner's current value is the default.</summary>
    public static UIGear Create(UIObject owner, UIController controller, GearKind kind)
    {
        var g = new UIGear(owner, controller, kind);
        return g;
    }

    /// <summary>Sets the value shown on <paramref name="page"/> (type by kind: Vector2 for XY and Size, string for Text and Icon, Color32, GearLook).</summary>
    public UIGear Set(string page, object value)
    {
        _values[page] = value;
        return this;
    }

    /// <summary>For a visibility gear: the object is shown on <paramref name="page"/>.</summary>
    public UIGear ShowOn(string page)
    {
        _visiblePages.Add(page);
        return this;
    }

    /// <summary>Starts applying the gear (call once its pages are set).</summary>
    public void Attach() => controller.AddGear(this);

    private object? Read() => kind switch
    {
        GearKind.XY => owner.xy,
        GearKind.Size => owner.size,
        GearKind.Look => new GearLook(owner.alpha, owner.rotation, owner.grayed, owner.touchable),
        GearKind.Text => owner.text,
        GearKind.Color => owner.color,
        GearKind.Icon => owner.icon,
        _ => null,
    };

    internal void Apply(string page)
    {
        if (kind == GearKind.Visible)
        {
            owner.gearHidden = !_visiblePages.Contains(page);
            return;
        }
        var v = _values.TryGetValue(page, out var found) ? found : _default;
        switch (kind)
        {
            case GearKind.XY when v is Vector2 p: owner.SetXY(p.X, p.Y); break;
            case GearKind.Size when v is Vector2 s: owner.SetSize(s.X, s.Y); break;
            case GearKind.Look when v is GearLook l:
                owner.alpha = l.alpha;
                owner.rotation = l.rotation;
                owner.grayed = l.grayed;
                owner.touchable = l.touchable;
                break;
            case GearKind.Text when v is string t: owner.text = t; break;
            case GearKind.Color when v is Color32 c: owner.color = c; break;
            case GearKind.Icon when v is string i: owner.icon = i; break;
        }
    }
}
