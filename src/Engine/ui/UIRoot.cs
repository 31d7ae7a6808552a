using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.UI;

/// <summary>
/// The top of the UI tree: the 1080×1920 design fitted into the window, drawn as one render pass and fed with the
/// engine's pointer every frame. Main thread only; <see cref="Reset"/> gives tests a fresh root.
/// </summary>
public sealed partial class UIRoot : UIComponent, IRenderPass
{
    /// <summary>Width of the design every package is laid out for.</summary>
    public const float DesignWidth = 1080f;

    /// <summary>Height of the design every package is laid out for.</summary>
    public const float DesignHeight = 1920f;

    private static UIRoot? _inst;
    private readonly List<UIObject> _hovered = new();
    private readonly List<UIObject> _modalPopups = new();
    private readonly List<UIObject> _pressChain = new();
    private UIObject? _pressTarget;
    private Vector2 _lastPointer;
    private bool _pressed;
    private UIGraph? _modalLayer;
    private int _screenW = -1, _screenH = -1;

    private UIRoot()
    {
        name = "UIRoot";
        opaque = false;
        ApplyScreenSize(Screen.width, Screen.height);
    }

    /// <summary>The root, created on first use: it registers its render pass and its per-frame input step.</summary>
    public static UIRoot inst
    {
        get
        {
            if (_inst != null) return _inst;
            _inst = new UIRoot();
            Graphics.AddPass(_inst);
            Input.PointerOverUi = () => _inst != null && _inst.isPointerOverUi;
            var driver = new SceneObject("UIRoot");
            SceneManager.DontDestroyOnLoad(driver);
            driver.AddComponent<UIRootDriver>();
            return _inst;
        }
    }

    /// <summary>Whether the root exists (so reading <see cref="inst"/> would not create it).</summary>
    public static bool exists => _inst != null;

    /// <summary>Design units to window pixels.</summary>
    public float contentScale { get; private set; } = 0.5f;

    /// <summary>Order of the UI pass among the render passes (above the scene).</summary>
    public int Order => 1000;

    /// <summary>
    /// Fits the design into a window of <paramref name="w"/>×<paramref name="h"/> pixels: a window taller than the
    /// design keeps the design width (the root grows taller), a wider one keeps the design height (the root grows wider).
    /// Children related to the root follow its new size.
    /// </summary>
    public void ApplyScreenSize(int w, int h)
    {
        if (w == _screenW && h == _screenH) return;
        _screenW = w;
        _screenH = h;
        if (w <= 0 || h <= 0)
        {
            appliedUiScale = 1f;
            contentScale = 1f;
            SetSize(DesignWidth, DesignHeight);
            return;
        }
        var fit = (float)w / h > DesignWidth / DesignHeight ? h / DesignHeight : w / DesignWidth;
        // Magnified, the root shrinks in design units; it keeps at least the design width and MinRootHeight.
        var room = MathF.Min(w / (fit * DesignWidth), h / (fit * MinRootHeight));
        appliedUiScale = Math.Clamp(_uiScale, 1f, MathF.Max(1f, room));
        contentScale = fit * appliedUiScale;
        SetSize(w / contentScale, h / contentScale);
    }

    /// <summary>The least height, in design units, a magnified root keeps: the tallest dialog panel still fits in it.</summary>
    public const float MinRootHeight = 1480f;

    private float _uiScale = 1f;

    /// <summary>
    /// Magnification asked for on top of fitting the design to the window (1 = none). It is clamped so the root
    /// keeps the design width and <see cref="MinRootHeight"/>: a window of the design's shape has no room for it,
    /// a wider one does. The tree is laid out again at once.
    /// </summary>
    public float uiScale
    {
        get => _uiScale;
        set
        {
            var v = float.IsFinite(value) ? Math.Max(1f, value) : 1f;
            if (v == _uiScale) return;
            _uiScale = v;
            var (w, h) = (_screenW, _screenH);
            _screenW = _screenH = -1;
            ApplyScreenSize(w, h);
        }
    }

    /// <summary>The magnification in use after the clamp of <see cref="uiScale"/>.</summary>
    public float appliedUiScale { get; private set; } = 1f;

    /// <summary>Converts an engine pointer position (pixels, origin bottom-left, y up) into root coordinates.</summary>
    public Vector2 ScreenToRoot(Vector2 enginePointer) =>
        new(enginePointer.X / contentScale, (_screenH - enginePointer.Y) / contentScale);

    /// <summary>Whether the pointer is over a UI object that takes touches, or a press that began on one is held.</summary>
    public bool isPointerOverUi
    {
        get
        {
            ApplyScreenSize(Screen.width, Screen.height);
            return (_pressed && _pressTarget != null) || HitTest(ScreenToRoot(Input.mousePosition)) != null;
        }
    }

    /// <summary>The object a touch at <paramref name="rootPoint"/> would reach, or null when it passes through the UI.</summary>
    public UIObject? HitTest(Vector2 rootPoint) => HitChildren(rootPoint, Matrix3x2.Identity);

    // Depth first from the top: a touchable child is hit before its parent; an opaque component stops what is under it.
    // The parent's transform is passed down so each object's is computed once.
    internal static UIObject? HitTest(UIObject obj, Vector2 global, Matrix3x2 parentToRoot)
    {
        if (!obj.isShown || !obj.touchable) return null;
        var toRoot = obj.localMatrix * parentToRoot;
        if (!Matrix3x2.Invert(toRoot, out var inv)) return null;
        var local = Vector2.Transform(global, inv);
        if (obj is UIComponent com)
        {
            if (com.clipChildren && !com.HitLocal(local)) return null;
            var hit = com.HitChildren(global, toRoot);
            if (hit != null) return hit;
            return com.opaque && com.HitLocal(local) ? com : null;
        }
        if (obj is UILoader { component: { } inner } loader)
        {
            var hit = HitTest(inner, global, toRoot);
            if (hit != null) return hit;
            return loader.HitLocal(local) ? loader : null;
        }
        return obj.HitLocal(local) ? obj : null;
    }

    private readonly Dictionary<string, UIComponent> _layers = new(StringComparer.Ordinal);

    /// <summary>
    /// A named layer: a component the size of the root (following it), not opaque, drawn at
    /// <paramref name="order"/> among the root's children. Created on first use; later calls return the same one.
    /// </summary>
    public UIComponent GetLayer(string layerName, int order)
    {
        if (_layers.TryGetValue(layerName, out var layer) && !layer.isDisposed) return layer;
        layer = new UIComponent { name = layerName, opaque = false, sortingOrder = order };
        layer.SetSize(width, height);
        layer.AddRelation(this, RelationType.Size);
        AddChild(layer);
        _layers[layerName] = layer;
        return layer;
    }

    /// <summary>The dimming layer put under the top modal popup; its click handlers see touches outside the popup.</summary>
    public UIGraph modalLayer
    {
        get
        {
            if (_modalLayer != null) return _modalLayer;
            _modalLayer = new UIGraph { name = "ModalLayer" };
            _modalLayer.DrawRect(width, height, 0, Color32.Clear, modalLayerColor);
            _modalLayer.AddRelation(this, RelationType.Size);
            return _modalLayer;
        }
    }

    /// <summary>Colour of the modal layer (dark, half transparent by default).</summary>
    public Color32 modalLayerColor { get; set; } = new(0, 0, 0, 150);

    /// <summary>Adds <paramref name="popup"/> on top of the root; a modal popup gets the modal layer right under it, blocking everything below.</summary>
    public void ShowPopup(UIObject popup, bool modal = true)
    {
        AddChild(popup);
        _modalPopups.Remove(popup);
        if (modal) _modalPopups.Add(popup);
        popup.removedFromStage -= OnPopupRemoved;
        popup.removedFromStage += OnPopupRemoved;
        PlaceModalLayer();
    }

    /// <summary>Removes a popup shown with <see cref="ShowPopup"/>; the modal layer moves under the next modal popup or goes away.</summary>
    public void HidePopup(UIObject popup)
    {
        _modalPopups.Remove(popup);
        if (popup.parent == this) RemoveChild(popup);
        PlaceModalLayer();
    }

    public bool hasModalPopup => _modalPopups.Count > 0;

    private void OnPopupRemoved(UIObject popup)
    {
        popup.removedFromStage -= OnPopupRemoved;
        if (!_modalPopups.Remove(popup)) return;
        PlaceModalLayer();
    }

    private void PlaceModalLayer()
    {
        _modalPopups.RemoveAll(p => p.parent != this || p.isDisposed);
        if (_modalPopups.Count == 0)
        {
            if (_modalLayer?.parent == this) RemoveChild(_modalLayer);
            return;
        }
        var top = _modalPopups[^1];
        var layer = modalLayer;
        layer.SetSize(width, height);
        layer.SetXY(0, 0);
        layer.DrawRect(width, height, 0, Color32.Clear, modalLayerColor);
        layer.sortingOrder = top.sortingOrder;
        if (layer.parent == this) RemoveChild(layer);
        AddChildAt(layer, GetChildIndex(top));
    }

    private ICanvas? _measureCanvas;
    private int _fontsLoaded = -1;

    /// <summary>Draws the tree into <paramref name="canvas"/>, scaled to the window.</summary>
    public void Render(ICanvas canvas)
    {
        ApplyScreenSize(canvas.Width, canvas.Height);
        if (_measureCanvas != canvas)
        {
            // One delegate per canvas: a method group converted every frame would allocate each time.
            _measureCanvas = canvas;
            UIText.measure = canvas.MeasureText;
            _fontsLoaded = -1;
        }
        if (_fontsLoaded != UIConfig.fontsVersion)
        {
            _fontsLoaded = UIConfig.fontsVersion;
            foreach (var (fontName, path, chars) in UIConfig.Fonts) canvas.LoadFont(fontName, path, chars);
        }
        var m = Matrix3x2.CreateScale(contentScale);
        foreach (var c in drawOrder) DrawTree(c, new UIDrawContext(canvas, m, 1f, false));
        DrawFocusRing(canvas);
        canvas.SetTransform(Matrix3x2.Identity);
    }

    /// <summary>
    /// Whether the tree as it stands fills a <paramref name="width"/>×<paramref name="height"/> window with an
    /// opaque, unrotated rectangle, so nothing drawn before the UI could be seen.
    /// </summary>
    public bool CoversWindow(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        ApplyScreenSize(width, height);
        var m = Matrix3x2.CreateScale(contentScale);
        foreach (var c in drawOrder)
            if (Covers(c, m, width, height))
                return true;
        return false;
    }

    private static bool Covers(UIObject obj, Matrix3x2 parent, int width, int height)
    {
        if (!obj.isShown || obj.alpha < 1f) return false;
        var m = obj.localMatrix * parent;
        // A turned or skewed box is never taken for a cover.
        if (m.M12 != 0f || m.M21 != 0f) return false;
        if (obj is UIGraph { shape: GraphShape.Rect } g && g.fillColor.a == 255 && (g.gradientBottom?.a ?? 255) == 255 &&
            CoversBox(Bounds(m, g.width, g.height), width, height))
            return true;
        var com = obj as UIComponent ?? (obj as UILoader)?.component;
        // Children of a clipping component may be cut short of the window: not followed. Nor are those of one that
        // doesn't itself span the window, so the walk stays down the few full-window layers of a screen.
        if (com == null || com.clipChildren || !CoversBox(Bounds(m, obj.width, obj.height), width, height)) return false;
        if (com != obj)
        {
            if (!com.isShown || com.alpha < 1f) return false;
            m = com.localMatrix * m;
            if (m.M12 != 0f || m.M21 != 0f) return false;
        }
        foreach (var c in com.drawOrder)
            if (Covers(c, m, width, height))
                return true;
        return false;
    }

    private static bool CoversBox(RectF b, int width, int height) =>
        b.x <= 0.5f && b.y <= 0.5f && b.xMax >= width - 0.5f && b.yMax >= height - 0.5f;

    private static void DrawTree(UIObject obj, UIDrawContext parent)
    {
        if (!obj.isShown || obj.alpha <= 0f) return;
        var ctx = new UIDrawContext(parent.canvas, obj.localMatrix * parent.matrix, parent.alpha * obj.alpha,
            parent.grayed || obj.grayed);
        ctx.canvas.SetTransform(ctx.matrix);
        obj.Draw(ctx);
        if (obj is UIText { inlineImageCount: > 0 } text)
            for (var i = 0; i < text.inlineImageCount; i++) DrawTree(text.InlineImageAt(i), ctx);
        UIComponent? com = obj as UIComponent ?? (obj as UILoader)?.component;
        if (com == null) return;
        var childCtx = ctx;
        if (com != obj)
            childCtx = new UIDrawContext(ctx.canvas, com.localMatrix * ctx.matrix, ctx.alpha * com.alpha, ctx.grayed || com.grayed);
        var clip = com.clipChildren;
        if (clip)
        {
            ctx.canvas.SetTransform(Matrix3x2.Identity);
            ctx.canvas.PushClip(Bounds(childCtx.matrix, com.width, com.height));
        }
        if (com != obj)
        {
            if (!com.isShown) return;
            childCtx.canvas.SetTransform(childCtx.matrix);
            com.Draw(childCtx);
        }
        foreach (var c in com.drawOrder) DrawTree(c, childCtx);
        if (clip) ctx.canvas.PopClip();
    }

    private static RectF Bounds(Matrix3x2 m, float w, float h)
    {
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = Vector2.Transform(Vector2.Zero, m);
        pts[1] = Vector2.Transform(new Vector2(w, 0), m);
        pts[2] = Vector2.Transform(new Vector2(0, h), m);
        pts[3] = Vector2.Transform(new Vector2(w, h), m);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts)
        {
            x0 = Math.Min(x0, p.X);
            y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X);
            y1 = Math.Max(y1, p.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private readonly List<UITransition> _playing = new();
    private readonly List<IUITicker> _tickers = new();

    internal void StartTransition(UITransition t)
    {
        if (!_playing.Contains(t)) _playing.Add(t);
    }

    internal void AddTicker(IUITicker t)
    {
        if (!_tickers.Contains(t)) _tickers.Add(t);
    }

    internal void RemoveTicker(IUITicker t) => _tickers.Remove(t);

    /// <summary>Advances the UI's own animations (transitions, movie clips) by <paramref name="dt"/> seconds.</summary>
    public void Animate(float dt)
    {
        for (var i = 0; i < _playing.Count; i++) _playing[i].Advance(dt);
        _playing.RemoveAll(t => !t.playing);
        for (var i = _tickers.Count - 1; i >= 0; i--)
            if (i < _tickers.Count)
                _tickers[i].Tick(dt);
    }

    /// <summary>Drops the root, every loaded package and the UI hooks: the next use starts from nothing (tests, restarts).</summary>
    public static void Reset()
    {
        if (_inst != null)
        {
            Graphics.RemovePass(_inst);
            var old = _inst;
            _inst = null;
            old.RemoveChildren();
        }
        if (Input.PointerOverUi != null) Input.PointerOverUi = null;
        UIPackage.RemoveAllPackages();
        UIPackage.ClearListeners();
        UIConfig.Reset();
        UILoader.loadExternal = null;
        UILoader.extension = null;
        UIText.measure = UIText.DefaultMeasure;
        UITween.KillAll();
    }
}

/// <summary>Something the root advances every frame on the unscaled clock (movie clips).</summary>
internal interface IUITicker
{
    void Tick(float dt);
}

/// <summary>Feeds the root with input once per frame; lives on a persistent scene object the root creates.</summary>
internal sealed class UIRootDriver : Component
{
    protected internal override void OnUpdate()
    {
        if (UIRoot.exists) UIRoot.inst.Update();
    }
}
