using System.Numerics;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.UI;

/// <summary>An object holding children and controllers. Children draw in sorting order; the last drawn is hit first.</summary>
public partial class UIComponent : UIObject
{
    private readonly List<UIObject> _children = new();
    private readonly List<UIController> _controllers = new();
    private UIObject[] _drawOrder = Array.Empty<UIObject>();
    private int _drawOrderCount;
    private bool _orderDirty = true;

    /// <summary>
    /// Whether the component's own rectangle catches touches where no child is hit. A non-opaque component lets
    /// touches through between its children.
    /// </summary>
    public bool opaque { get; set; } = true;

    /// <summary>Whether children are cut to the component's rectangle when drawn and hit.</summary>
    public bool clipChildren { get; set; }

    public IReadOnlyList<UIObject> children => _children;

    /// <summary>
    /// While this component is the focus scope, the one object keys reach (an overlay pointing at a button under
    /// it); null for its own buttons.
    /// </summary>
    public UIObject? focusRedirect { get; set; }

    // Where the key focus was when another scope took over; it comes back there.
    internal UIObject? lastKeyFocus { get; set; }

    public int numChildren => _children.Count;

    public IReadOnlyList<UIController> controllers => _controllers;

    internal void MarkOrderDirty() => _orderDirty = true;

    internal ReadOnlySpan<UIObject> drawOrder
    {
        get
        {
            if (_orderDirty) SortChildren();
            return new ReadOnlySpan<UIObject>(_drawOrder, 0, _drawOrderCount);
        }
    }

    // Into the same array while it is big enough: a layer that coins join and leave every frame sorts without
    // allocating. Stable by insertion index within one sorting order; children are nearly always in order already.
    private void SortChildren()
    {
        _orderDirty = false;
        var n = _children.Count;
        if (_drawOrder.Length < n) _drawOrder = new UIObject[Math.Max(n, 2 * _drawOrder.Length)];
        else Array.Clear(_drawOrder, n, _drawOrderCount > n ? _drawOrderCount - n : 0);
        for (var i = 0; i < n; i++)
        {
            var c = _children[i];
            var j = i;
            for (; j > 0 && _drawOrder[j - 1].sortingOrder > c.sortingOrder; j--) _drawOrder[j] = _drawOrder[j - 1];
            _drawOrder[j] = c;
        }
        _drawOrderCount = n;
    }

    /// <summary>Adds <paramref name="child"/> on top (moving it from another parent); returns it.</summary>
    public UIObject AddChild(UIObject child) => AddChildAt(child, _children.Count);

    /// <summary>Inserts <paramref name="child"/> at <paramref name="index"/> (clamped); returns it.</summary>
    public UIObject AddChildAt(UIObject child, int index)
    {
        if (child == this || child.isDisposed) return child;
        for (var p = (UIComponent?)this; p != null; p = p.parent)
            if (p == child) return child; // an ancestor can't become its own child
        if (child.parent == this)
        {
            _children.Remove(child);
            _children.Insert(Math.Clamp(index, 0, _children.Count), child);
            MarkOrderDirty();
            return child;
        }
        var wasOnStage = child.onStage;
        // Moving between parents on screen is not a removal: the child never leaves the stage.
        child.parent?.Detach(child);
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        child.parent = this;
        MarkOrderDirty();
        var nowOnStage = onStage;
        if (nowOnStage != wasOnStage) child.SetStage(nowOnStage);
        return child;
    }

    private void Detach(UIObject child)
    {
        _children.Remove(child);
        child.parent = null;
        MarkOrderDirty();
    }

    /// <summary>Detaches <paramref name="child"/> without disposing it; nothing when it is not a child.</summary>
    public void RemoveChild(UIObject child)
    {
        if (child.parent != this) return;
        var wasOnStage = onStage;
        Detach(child);
        if (wasOnStage) child.SetStage(false);
    }

    /// <summary>Removes (and disposes) every child.</summary>
    public void RemoveChildren(bool dispose = true)
    {
        foreach (var c in _children.ToArray())
        {
            if (dispose) c.Dispose();
            else RemoveChild(c);
        }
    }

    public int GetChildIndex(UIObject child) => _children.IndexOf(child);

    /// <summary>The child at <paramref name="index"/> in insertion order, or null when out of range.</summary>
    public UIObject? GetChildAt(int index) => (uint)index < (uint)_children.Count ? _children[index] : null;

    /// <summary>The first direct child of that name, or null.</summary>
    public UIObject? GetChild(string childName)
    {
        foreach (var c in _children)
            if (c.name == childName)
                return c;
        return null;
    }

    /// <summary>
    /// The object at a '.'-separated path of child names ("frame.closeButton"). A step into a loader continues in
    /// the component it shows. Null when any step is missing or is not a component.
    /// </summary>
    public UIObject? GetChildByPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        UIObject? cur = this;
        foreach (var part in path.Split('.'))
        {
            var com = cur switch
            {
                UIComponent c => c,
                UILoader { component: { } lc } => lc,
                _ => null,
            };
            if (com == null) return null;
            cur = com.GetChild(part);
            if (cur == null) return null;
        }
        return cur;
    }

    /// <summary>The child at a path as <typeparamref name="T"/>, or null when missing or of another kind.</summary>
    public T? GetChildByPath<T>(string path) where T : UIObject => GetChildByPath(path) as T;

    /// <summary>The controller of that name, or null.</summary>
    public UIController? GetController(string controllerName)
    {
        foreach (var c in _controllers)
            if (c.name == controllerName)
                return c;
        return null;
    }

    /// <summary>Adds a controller owned by this component.</summary>
    public void AddController(UIController controller)
    {
        if (_controllers.Contains(controller)) return;
        controller.owner = this;
        _controllers.Add(controller);
    }

    internal override void SetStage(bool on)
    {
        base.SetStage(on);
        // A copy, as a handler may add or remove children; pooled, as coins join and leave a layer every frame.
        using var children = new PooledCopy<UIObject>(_children);
        foreach (var c in children.items) c.SetStage(on);
    }

    public override void Dispose()
    {
        if (isDisposed) return;
        base.Dispose();
        foreach (var c in _children.ToArray()) c.Dispose();
        _children.Clear();
        _drawOrder = Array.Empty<UIObject>();
        _drawOrderCount = 0;
        _orderDirty = true;
    }

    /// <summary>Sets <see cref="touchable"/> on this component and everything under it.</summary>
    public void SetTouchableDeep(bool value)
    {
        touchable = value;
        foreach (var c in _children)
        {
            if (c is UIComponent com) com.SetTouchableDeep(value);
            else c.touchable = value;
        }
    }

    /// <summary>Every object under this component, depth first (this one excluded).</summary>
    public IEnumerable<UIObject> Descendants()
    {
        foreach (var c in _children.ToArray())
        {
            yield return c;
            if (c is UIComponent com)
                foreach (var d in com.Descendants())
                    yield return d;
        }
    }

    internal UIObject? HitChildren(Vector2 global, Matrix3x2 toRoot)
    {
        var order = drawOrder;
        for (var i = order.Length - 1; i >= 0; i--)
        {
            var hit = UIRoot.HitTest(order[i], global, toRoot);
            if (hit != null) return hit;
        }
        return null;
    }
}
