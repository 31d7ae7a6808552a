using System.Numerics;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.UI;

public enum ListLayout
{
    /// <summary>One column, top to bottom; scrolls vertically.</summary>
    Vertical,

    /// <summary>One row, left to right; scrolls horizontally.</summary>
    Horizontal,

    /// <summary>Rows of <see cref="UIList.columnCount"/> items, left to right then down; scrolls vertically.</summary>
    Grid,
}

/// <summary>
/// A scrolling list of items made from <see cref="defaultItem"/>. Set <see cref="itemRenderer"/>, then
/// <see cref="numItems"/>; each item is filled by the renderer. A virtual list keeps only the items in view and
/// reuses them as it scrolls; otherwise child i is item i. Children are clipped to the list's box.
/// </summary>
public sealed class UIList : UIComponent
{
    private readonly List<UIObject> _pool = new();
    private readonly Dictionary<int, UIObject> _shown = new();
    private int _numItems;
    private float _scroll;
    private float _dragDistance;
    private Vector2 _itemSize;
    private float _endPadding;

    public UIList()
    {
        clipChildren = true;
        onMouseWheel += e =>
        {
            if (!scrollable) return;
            scrollPos -= e.wheel * scrollStep;
            e.StopPropagation();
        };
        onTouchBegin += _ => _dragDistance = 0;
        onTouchMove += e =>
        {
            _dragDistance += e.delta.Length();
            if (!scrollable) return;
            scrollPos -= layout == ListLayout.Horizontal ? e.delta.X : e.delta.Y;
            // A press that scrolled the list is a drag, not a click on the item under it.
            if (_dragDistance > dragThreshold) UIRoot.inst.CancelClick();
        };
        ownClick = OnItemClick;
        onClick += ownClick;
    }

    /// <summary>Whether anything listens to item clicks (so each item is something to press).</summary>
    public bool hasItemClickHandlers => onClickItem != null;

    /// <summary>Address of the component every item is made from ("ui://Package/Item").</summary>
    public string defaultItem { get; set; } = "";

    public ListLayout layout { get; set; }

    /// <summary>Items per row of a grid (at least 1).</summary>
    public int columnCount { get; set; } = 1;

    /// <summary>Space between rows.</summary>
    public float lineGap { get; set; }

    /// <summary>Space between columns.</summary>
    public float columnGap { get; set; }

    /// <summary>Distance a wheel notch scrolls.</summary>
    public float scrollStep { get; set; } = 80f;

    /// <summary>Drag distance after which a press no longer clicks.</summary>
    public float dragThreshold { get; set; } = 12f;

    /// <summary>Whether only the items in view exist (reused while scrolling).</summary>
    public bool isVirtual { get; set; }

    /// <summary>Fills item <c>index</c>; called when an item is made or reused for another index.</summary>
    public Action<int, UIObject>? itemRenderer { get; set; }

    /// <summary>Raised with the item clicked (and its index) when a press began and ended on it without scrolling.</summary>
    public event Action<UIObject, int>? onClickItem;

    /// <summary>Raised after the scroll offset changed, whether by a drag, the wheel or code.</summary>
    public event Action<UIList>? onScroll;

    /// <summary>Room after the last item along the scrolling direction, so the last items can scroll to the middle.</summary>
    public float endPadding
    {
        get => _endPadding;
        set
        {
            _endPadding = Math.Max(0, value);
            scrollPos = _scroll;
        }
    }

    /// <summary>Number of items; setting it makes, reuses or drops items and refreshes every one shown.</summary>
    public int numItems
    {
        get => _numItems;
        set
        {
            _numItems = Math.Max(0, value);
            if (!isVirtual)
            {
                while (numChildren > _numItems) Recycle(GetChildAt(numChildren - 1)!);
                while (numChildren < _numItems)
                {
                    var item = Obtain();
                    if (item == null) break;
                    AddChild(item);
                }
            }
            else
            {
                foreach (var (_, item) in _shown) Recycle(item);
                _shown.Clear();
            }
            var before = _scroll;
            _scroll = Math.Clamp(_scroll, 0, maxScroll);
            Refresh(renderAll: true);
            if (_scroll != before) RaiseScroll();
        }
    }

    /// <summary>Whether the wheel and drags scroll the list (code can still set <see cref="scrollPos"/>).</summary>
    public bool scrollable { get; set; } = true;

    /// <summary>Scroll offset in design units along the scrolling direction, clamped to the content.</summary>
    public float scrollPos
    {
        get => _scroll;
        set
        {
            var v = Math.Clamp(value, 0, maxScroll);
            if (v == _scroll) return;
            _scroll = v;
            Refresh(renderAll: false);
            RaiseScroll();
        }
    }

    /// <summary>The largest scroll offset (0 when everything fits).</summary>
    public float maxScroll => Math.Max(0, contentLength + (_numItems > 0 ? _endPadding : 0) - (layout == ListLayout.Horizontal ? width : height));

    /// <summary>Length of all items along the scrolling direction.</summary>
    public float contentLength
    {
        get
        {
            var size = ItemSize();
            if (_numItems == 0) return 0;
            if (layout == ListLayout.Horizontal) return _numItems * size.X + (_numItems - 1) * columnGap;
            var rows = layout == ListLayout.Grid ? (_numItems + Math.Max(1, columnCount) - 1) / Math.Max(1, columnCount) : _numItems;
            return rows * size.Y + (rows - 1) * lineGap;
        }
    }

    /// <summary>Scrolls so item <paramref name="index"/> is in view.</summary>
    public void ScrollToView(int index)
    {
        if ((uint)index >= (uint)_numItems) return;
        var p = ItemPosition(index);
        var size = ItemSize();
        if (layout == ListLayout.Horizontal)
        {
            if (p.X < _scroll) scrollPos = p.X;
            else if (p.X + size.X > _scroll + width) scrollPos = p.X + size.X - width;
        }
        else
        {
            if (p.Y < _scroll) scrollPos = p.Y;
            else if (p.Y + size.Y > _scroll + height) scrollPos = p.Y + size.Y - height;
        }
    }

    /// <summary>The item object showing <paramref name="index"/> now, or null (out of range, or not in view in a virtual list).</summary>
    public UIObject? GetItem(int index)
    {
        if ((uint)index >= (uint)_numItems) return null;
        if (!isVirtual) return GetChildAt(index);
        return _shown.GetValueOrDefault(index);
    }

    /// <summary>The index an item object shows, or -1.</summary>
    public int IndexOf(UIObject item)
    {
        if (!isVirtual) return GetChildIndex(item);
        foreach (var (i, o) in _shown)
            if (o == item)
                return i;
        return -1;
    }

    private Vector2 ItemSize()
    {
        if (_itemSize == Vector2.Zero)
        {
            var probe = GetChildAt(0) ?? _pool.FirstOrDefault();
            if (probe == null && _numItems > 0)
            {
                probe = Obtain();
                if (probe != null) _pool.Add(probe);
            }
            if (probe != null) _itemSize = probe.size;
        }
        return _itemSize;
    }

    private Vector2 ItemPosition(int index)
    {
        var s = ItemSize();
        return layout switch
        {
            ListLayout.Horizontal => new Vector2(index * (s.X + columnGap), 0),
            ListLayout.Grid => new Vector2(index % Math.Max(1, columnCount) * (s.X + columnGap),
                index / Math.Max(1, columnCount) * (s.Y + lineGap)),
            _ => new Vector2(0, index * (s.Y + lineGap)),
        };
    }

    private UIObject? Obtain()
    {
        if (_pool.Count > 0)
        {
            var o = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
            o.visible = true;
            return o;
        }
        return UIPackage.CreateObjectFromURL(defaultItem);
    }

    private void Recycle(UIObject item)
    {
        RemoveChild(item);
        _pool.Add(item);
    }

    private void Render(int index, UIObject item)
    {
        if (itemRenderer == null) return;
        try
        {
            itemRenderer(index, item);
        }
        catch (Exception e)
        {
            Log.Error($"UI: item renderer of list '{name}' failed at {index}: {e.Message}");
        }
    }

    private Vector2 ScrollOffset => layout == ListLayout.Horizontal ? new Vector2(-_scroll, 0) : new Vector2(0, -_scroll);

    private void Refresh(bool renderAll)
    {
        if (!isVirtual)
        {
            for (var i = 0; i < numChildren; i++)
            {
                var item = GetChildAt(i)!;
                item.xy = ItemPosition(i) + ScrollOffset;
                if (renderAll) Render(i, item);
            }
            return;
        }
        var (first, last) = VisibleRange();
        foreach (var i in _shown.Keys.ToArray())
        {
            if (i >= first && i <= last) continue;
            Recycle(_shown[i]);
            _shown.Remove(i);
        }
        for (var i = first; i <= last; i++)
        {
            if (!_shown.TryGetValue(i, out var item))
            {
                item = Obtain();
                if (item == null) return;
                AddChild(item);
                _shown[i] = item;
                Render(i, item);
            }
            else if (renderAll) Render(i, item);
            item.xy = ItemPosition(i) + ScrollOffset;
        }
    }

    private (int first, int last) VisibleRange()
    {
        if (_numItems == 0) return (0, -1);
        var s = ItemSize();
        var perLine = layout == ListLayout.Grid ? Math.Max(1, columnCount) : 1;
        float step = layout == ListLayout.Horizontal ? s.X + columnGap : s.Y + lineGap;
        float view = layout == ListLayout.Horizontal ? width : height;
        if (step <= 0) return (0, _numItems - 1);
        var firstLine = (int)MathF.Floor(_scroll / step);
        var lastLine = (int)MathF.Floor((_scroll + view) / step);
        return (Math.Max(0, firstLine * perLine), Math.Min(_numItems - 1, (lastLine + 1) * perLine - 1));
    }

    private void RaiseScroll()
    {
        try
        {
            onScroll?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"UI: onScroll of list '{name}' failed: {e.Message}");
        }
    }

    private void OnItemClick(UIEventArgs e)
    {
        if (onClickItem == null) return;
        for (var o = e.target; o != null && o != this; o = o.container)
        {
            if (o.parent != this) continue;
            var index = IndexOf(o);
            if (index < 0) return;
            try
            {
                onClickItem(o, index);
            }
            catch (Exception ex)
            {
                Log.Error($"UI: onClickItem of list '{name}' failed: {ex.Message}");
            }
            return;
        }
    }

    protected override void OnSizeChanged(float dw, float dh)
    {
        var before = _scroll;
        _scroll = Math.Clamp(_scroll, 0, maxScroll);
        Refresh(renderAll: false);
        if (_scroll != before) RaiseScroll();
    }

    public override void Dispose()
    {
        if (isDisposed) return;
        base.Dispose();
        foreach (var o in _pool) o.Dispose();
        _pool.Clear();
        _shown.Clear();
    }
}
