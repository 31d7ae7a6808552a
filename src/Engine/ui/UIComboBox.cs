using System.Numerics;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.UI;

/// <summary>
/// A drop-down choice: a child "title" shows the selected item; a click opens a list of the items under the box,
/// above everything else, and a click on an item selects it (raising <see cref="onChanged"/>) while a click
/// anywhere else closes the list.
/// </summary>
public sealed class UIComboBox : UIComponent
{
    private string[] _items = Array.Empty<string>();
    private string[] _values = Array.Empty<string>();
    private int _selected = -1;
    private UIGraph? _blocker;
    private UIComponent? _dropdown;

    public UIComboBox()
    {
        onClick += _ =>
        {
            if (_dropdown == null) Open();
        };
    }

    /// <summary>Texts shown for the choices.</summary>
    public string[] items
    {
        get => _items;
        set
        {
            _items = value ?? Array.Empty<string>();
            if (_selected >= _items.Length) _selected = _items.Length - 1;
            if (_selected < 0 && _items.Length > 0) _selected = 0;
            UpdateTitle();
        }
    }

    /// <summary>Values of the choices (the item texts when none are given).</summary>
    public string[] values
    {
        get => _values;
        set => _values = value ?? Array.Empty<string>();
    }

    /// <summary>Index of the selected choice, -1 when there are none. Setting it does not raise <see cref="onChanged"/>.</summary>
    public int selectedIndex
    {
        get => _selected;
        set
        {
            _selected = _items.Length == 0 ? -1 : Math.Clamp(value, 0, _items.Length - 1);
            UpdateTitle();
        }
    }

    /// <summary>The selected choice's value ("" when none); setting an unknown value keeps the selection.</summary>
    public string value
    {
        get => _selected < 0 ? "" : _selected < _values.Length ? _values[_selected] : _items[_selected];
        set
        {
            var i = Array.IndexOf(_values.Length > 0 ? _values : _items, value);
            if (i >= 0) selectedIndex = i;
        }
    }

    public override string text
    {
        get => _selected < 0 ? "" : _items[_selected];
        set
        {
            var i = Array.IndexOf(_items, value);
            if (i >= 0) selectedIndex = i;
        }
    }

    /// <summary>Raised after the player picked another choice.</summary>
    public event Action<UIComboBox>? onChanged;

    /// <summary>Rows shown before the list scrolls.</summary>
    public int visibleItemCount { get; set; } = 6;

    public float rowHeight { get; set; } = 90f;

    public float fontSize { get; set; } = 40f;

    public Color32 dropdownColor { get; set; } = new(255, 250, 240);

    public Color32 dropdownTextColor { get; set; } = new(110, 78, 40);

    public Color32 highlightColor { get; set; } = new(255, 226, 170);

    /// <summary>Whether the list is open.</summary>
    public bool isOpen => _dropdown != null;

    private void UpdateTitle()
    {
        if (GetChild("title") is { } t) t.text = text;
    }

    /// <summary>Opens the list under the box (nothing when it has no items or is not on screen).</summary>
    public void Open()
    {
        if (_items.Length == 0 || !onStage || _dropdown != null) return;
        var root = UIRoot.inst;
        var topLeft = LocalToGlobal(new Vector2(0, height));
        var w = (LocalToGlobal(new Vector2(width, 0)) - LocalToGlobal(Vector2.Zero)).Length();
        var rows = Math.Min(visibleItemCount, _items.Length);

        _blocker = new UIGraph { name = "ComboBlocker", sortingOrder = 2000 };
        _blocker.DrawRect(root.width, root.height, 0, Color32.Clear, Color32.Clear);
        _blocker.onClick += _ => Close();
        root.AddChild(_blocker);

        _dropdown = new UIComponent { name = "ComboDropdown", sortingOrder = 2000 };
        _dropdown.SetSize(w, rows * rowHeight + 16);
        // Opens upwards when there is no room below.
        var y = topLeft.Y + _dropdown.height > root.height ? LocalToGlobal(Vector2.Zero).Y - _dropdown.height : topLeft.Y;
        _dropdown.SetXY(topLeft.X, y);
        var bg = new UIGraph { name = "bg" };
        bg.DrawRoundRect(_dropdown.width, _dropdown.height, 24, dropdownColor, 4, highlightColor);
        _dropdown.AddChild(bg);
        var list = new UIList { name = "list", isVirtual = false };
        list.SetXY(8, 8);
        list.SetSize(w - 16, rows * rowHeight);
        _dropdown.AddChild(list);
        for (var i = 0; i < _items.Length; i++) list.AddChild(MakeRow(i, w - 16));
        list.numItems = _items.Length;
        list.onClickItem += (_, index) => Pick(index);
        list.ScrollToView(Math.Max(0, _selected));
        root.AddChild(_dropdown);
        // The keys pick in the open list, starting on the chosen row; back closes it.
        if (list.GetItem(Math.Max(0, _selected)) is { } chosen) chosen.focusFirst = true;
        root.SetFocusOverlay(_dropdown, Close);
    }

    private UIComponent MakeRow(int index, float w)
    {
        var row = new UIComponent { name = index.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        row.SetSize(w, rowHeight);
        var hl = new UIGraph { name = "highlight", visible = index == _selected, touchable = false };
        hl.DrawRoundRect(w, rowHeight, 18, highlightColor);
        row.AddChild(hl);
        var label = new UIText
        {
            name = "title", autoSize = TextAutoSize.Shrink, singleLine = true, fontSize = fontSize,
            textColor = dropdownTextColor, verticalAlign = TextVAlign.Middle, touchable = false,
        };
        label.SetXY(24, 0);
        label.SetSize(w - 48, rowHeight);
        label.text = _items[index];
        row.AddChild(label);
        row.onRollOver += _ => hl.visible = true;
        row.onRollOut += _ => hl.visible = index == _selected;
        return row;
    }

    private void Pick(int index)
    {
        var changed = index != _selected;
        selectedIndex = index;
        Close();
        if (!changed) return;
        try
        {
            onChanged?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"UI: onChanged of combo box '{name}' failed: {e.Message}");
        }
    }

    /// <summary>Closes the list if it is open.</summary>
    public void Close()
    {
        _dropdown?.Dispose();
        _blocker?.Dispose();
        _dropdown = null;
        _blocker = null;
    }

    internal override void SetStage(bool on)
    {
        base.SetStage(on);
        if (!on) Close();
    }
}
