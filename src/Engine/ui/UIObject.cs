using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;

namespace CropSlide.Engine.UI;

/// <summary>
/// One object of the UI tree. Coordinates are design units (the 1080-wide design) in the parent's space, origin at
/// the parent's top-left, y down. Main thread only.
/// </summary>
public partial class UIObject
{
    private float _x, _y, _width, _height;
    private float _scaleX = 1f, _scaleY = 1f, _pivotX, _pivotY, _rotation, _alpha = 1f;
    private bool _pivotAsAnchor;
    private int _sortingOrder;

    /// <summary>The object's name, unique among its siblings in design files; used by child lookups.</summary>
    public string name { get; set; } = "";

    /// <summary>Anything the game wants to hang on the object.</summary>
    public object? data { get; set; }

    /// <summary>The component holding this object, or null.</summary>
    public UIComponent? parent { get; internal set; }

    /// <summary>The loader showing this component, when it is a loader's content.</summary>
    internal UIObject? host { get; set; }

    /// <summary>The object this one is drawn in: its parent, or the loader showing it.</summary>
    public UIObject? container => (UIObject?)parent ?? host;

    /// <summary>The design address this object was created from ("ui://Package/Item"), or empty.</summary>
    public string resourceURL { get; internal set; } = "";

    public bool isDisposed { get; private set; }

    /// <summary>Left edge in the parent (or the pivot's position when <see cref="pivotAsAnchor"/>).</summary>
    public float x
    {
        get => _x;
        set => SetXY(value, _y);
    }

    public float y
    {
        get => _y;
        set => SetXY(_x, value);
    }

    public Vector2 xy
    {
        get => new(_x, _y);
        set => SetXY(value.X, value.Y);
    }

    /// <summary>Moves the object; objects related to it (siblings following its edges) follow.</summary>
    public void SetXY(float nx, float ny)
    {
        if (nx == _x && ny == _y) return;
        float dx = nx - _x, dy = ny - _y;
        _x = nx;
        _y = ny;
        NotifyMoved(dx, dy);
    }

    public float width
    {
        get => _width;
        set => SetSize(value, _height);
    }

    public float height
    {
        get => _height;
        set => SetSize(_width, value);
    }

    public Vector2 size
    {
        get => new(_width, _height);
        set => SetSize(value.X, value.Y);
    }

    /// <summary>Resizes the object (negative sizes count as 0); children and siblings related to it follow.</summary>
    public void SetSize(float w, float h)
    {
        w = Math.Max(0f, w);
        h = Math.Max(0f, h);
        if (w == _width && h == _height) return;
        float dw = w - _width, dh = h - _height;
        _width = w;
        _height = h;
        OnSizeChanged(dw, dh);
        NotifyResized(dw, dh);
        sizeChanged?.Invoke(this);
    }

    /// <summary>Raised after the size changed.</summary>
    public event Action<UIObject>? sizeChanged;

    protected virtual void OnSizeChanged(float dw, float dh)
    {
    }

    public float scaleX
    {
        get => _scaleX;
        set => _scaleX = value;
    }

    public float scaleY
    {
        get => _scaleY;
        set => _scaleY = value;
    }

    public void SetScale(float sx, float sy)
    {
        _scaleX = sx;
        _scaleY = sy;
    }

    /// <summary>Pivot as fractions of the size (0..1): the point scaling and rotation turn around.</summary>
    public float pivotX
    {
        get => _pivotX;
        set => _pivotX = value;
    }

    public float pivotY
    {
        get => _pivotY;
        set => _pivotY = value;
    }

    /// <summary>When true, (x, y) is where the pivot sits in the parent rather than the top-left corner.</summary>
    public bool pivotAsAnchor
    {
        get => _pivotAsAnchor;
        set => _pivotAsAnchor = value;
    }

    /// <summary>Sets the pivot; with <paramref name="asAnchor"/> the pivot becomes the point (x, y) names.</summary>
    public void SetPivot(float px, float py, bool asAnchor = false)
    {
        _pivotX = px;
        _pivotY = py;
        _pivotAsAnchor = asAnchor;
    }

    /// <summary>Rotation in degrees, clockwise on screen, around the pivot.</summary>
    public float rotation
    {
        get => _rotation;
        set => _rotation = value;
    }

    /// <summary>Opacity 0..1, multiplied down the tree.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Hidden objects are neither drawn nor hit.</summary>
    public bool visible { get; set; } = true;

    /// <summary>Untouchable objects (and their children) let touches through to what lies under them.</summary>
    public bool touchable { get; set; } = true;

    /// <summary>Drawn in grey (with its children); does not change touchability.</summary>
    public bool grayed { get; set; }

    /// <summary>Siblings draw by ascending sorting order, then by the order they were added; higher is on top.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            parent?.MarkOrderDirty();
        }
    }

    /// <summary>Hidden by a visibility gear of a controller's current page.</summary>
    internal bool gearHidden { get; set; }

    /// <summary>Whether the object is shown: visible and not hidden by its controller page.</summary>
    public bool isShown => visible && !gearHidden;

    /// <summary>Whether the object is under the root (so drawn and hit-tested).</summary>
    public bool onStage
    {
        get
        {
            UIObject o = this;
            while (o.container != null) o = o.container;
            return o is UIRoot;
        }
    }

    /// <summary>The object's text; a plain object has none (setting it does nothing).</summary>
    public virtual string text
    {
        get => "";
        set { }
    }

    /// <summary>The object's icon address; objects without an icon ignore it.</summary>
    public virtual string icon
    {
        get => "";
        set { }
    }

    /// <summary>The object's main colour where it has one (graph fill, text colour, image tint).</summary>
    public virtual Color32 color
    {
        get => Color32.White;
        set { }
    }

    /// <summary>Places the object in the middle of its parent (or the root when it has none).</summary>
    public void Center()
    {
        var p = (UIObject?)parent ?? UIRoot.inst;
        var ox = _pivotAsAnchor ? _pivotX * _width : 0f;
        var oy = _pivotAsAnchor ? _pivotY * _height : 0f;
        SetXY(MathF.Round((p.width - _width) / 2f + ox), MathF.Round((p.height - _height) / 2f + oy));
    }

    /// <summary>This object's transform from local coordinates into its parent's.</summary>
    public Matrix3x2 localMatrix
    {
        get
        {
            var pv = new Vector2(_pivotX * _width, _pivotY * _height);
            var origin = _pivotAsAnchor ? new Vector2(_x, _y) : new Vector2(_x, _y) + pv;
            var m = Matrix3x2.CreateTranslation(-pv) * Matrix3x2.CreateScale(_scaleX, _scaleY);
            if (_rotation != 0f) m *= Matrix3x2.CreateRotation(_rotation * MathF.PI / 180f);
            return m * Matrix3x2.CreateTranslation(origin);
        }
    }

    /// <summary>This object's transform from local coordinates into the root's (design units of the whole screen).</summary>
    public Matrix3x2 globalMatrix
    {
        get
        {
            var m = localMatrix;
            for (var p = container; p != null && p is not UIRoot; p = p.container) m *= p.localMatrix;
            return m;
        }
    }

    /// <summary>A local point in root coordinates.</summary>
    public Vector2 LocalToGlobal(Vector2 local) => Vector2.Transform(local, globalMatrix);

    /// <summary>A root point in local coordinates; a degenerate transform (scale 0) gives a point far outside.</summary>
    public Vector2 GlobalToLocal(Vector2 global) =>
        Matrix3x2.Invert(globalMatrix, out var inv) ? Vector2.Transform(global, inv) : new Vector2(float.NaN, float.NaN);

    /// <summary>Whether a local point lies on the object's shape (its rectangle unless a kind says otherwise).</summary>
    protected internal virtual bool HitLocal(Vector2 local) =>
        local.X >= 0 && local.Y >= 0 && local.X < _width && local.Y < _height;

    /// <summary>Removes the object from its parent, if any.</summary>
    public void RemoveFromParent() => parent?.RemoveChild(this);

    /// <summary>Removes the object from the tree and frees it; later calls do nothing. Raises the removal events.</summary>
    public virtual void Dispose()
    {
        if (isDisposed) return;
        RemoveFromParent();
        isDisposed = true;
        ClearRelations();
        disposed?.Invoke(this);
    }

    /// <summary>Raised once when the object is disposed.</summary>
    public event Action<UIObject>? disposed;

    /// <summary>Draws the object itself (children are the component's business) in local coordinates.</summary>
    protected internal virtual void Draw(UIDrawContext ctx)
    {
    }

    // Stage membership is announced once per change so dialogs can drop what they hold.
    internal virtual void SetStage(bool on)
    {
        if (on) addedToStage?.Invoke(this);
        else removedFromStage?.Invoke(this);
    }

    /// <summary>Raised when the object (or an ancestor) is attached under the root.</summary>
    public event Action<UIObject>? addedToStage;

    /// <summary>Raised when the object (or an ancestor) leaves the root, including by disposal.</summary>
    public event Action<UIObject>? removedFromStage;

    public override string ToString() => $"{GetType().Name} '{name}'";
}

/// <summary>What an object draws with: the canvas, its transform to screen pixels, the combined alpha and grey.</summary>
public readonly struct UIDrawContext
{
    public UIDrawContext(ICanvas canvas, Matrix3x2 matrix, float alpha, bool grayed)
    {
        this.canvas = canvas;
        this.matrix = matrix;
        this.alpha = alpha;
        this.grayed = grayed;
    }

    public ICanvas canvas { get; }

    /// <summary>Local design units to screen pixels.</summary>
    public Matrix3x2 matrix { get; }

    public float alpha { get; }

    public bool grayed { get; }

    /// <summary>A colour as it should be drawn here: alpha applied, and grey when grayed.</summary>
    public Color32 Tint(Color32 c)
    {
        if (grayed)
        {
            var l = (byte)Math.Clamp(0.299f * c.r + 0.587f * c.g + 0.114f * c.b, 0, 255);
            c = new Color32(l, l, l, c.a);
        }
        return alpha >= 1f ? c : c.WithAlpha(alpha);
    }
}
