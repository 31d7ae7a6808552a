using CropSlide.Engine.Core;
using CropSlide.Engine.Host;

namespace CropSlide.Engine.UI;

/// <summary>How a loader fits its content into its box.</summary>
public enum LoaderFill
{
    /// <summary>Content keeps its own size.</summary>
    None,

    /// <summary>Uniform scale so the whole content fits.</summary>
    Scale,

    /// <summary>Uniform scale to the box height.</summary>
    ScaleMatchHeight,

    /// <summary>Uniform scale to the box width.</summary>
    ScaleMatchWidth,

    /// <summary>Stretched to the box.</summary>
    ScaleFree,

    /// <summary>Uniform scale so the content covers the box (parts may stick out).</summary>
    ScaleNoBorder,
}

/// <summary>
/// Shows what an address names: a package picture or component ("ui://Package/Item"), or any other address through
/// <see cref="loadExternal"/> (or, without a hook, a PNG path relative to the assets folder). A derived loader may
/// fetch external pictures itself by overriding <see cref="LoadExternal"/> and <see cref="FreeExternal"/>.
/// </summary>
public class UILoader : UIObject
{
    private string _url = "";
    private UITexture? _texture;
    private Scale9? _scale9;
    private bool _external;

    /// <summary>
    /// Makes the loaders of design files; null makes plain <see cref="UILoader"/>s. A game sets its own loader kind here.
    /// </summary>
    public static Func<UILoader>? extension { get; set; }

    /// <summary>A loader of the kind <see cref="extension"/> names.</summary>
    public static UILoader Create() => extension?.Invoke() ?? new UILoader();

    /// <summary>
    /// Called for addresses that are not "ui://": the hook fetches the picture (now or later) and hands it over with
    /// <see cref="SetExternalTexture"/>. Null means such addresses are PNG paths under the assets folder.
    /// </summary>
    public static Action<UILoader, string>? loadExternal { get; set; }

    /// <summary>The component shown when the address names a component, else null.</summary>
    public UIComponent? component { get; private set; }

    public UITexture? texture => _texture;

    public LoaderFill fill { get; set; } = LoaderFill.None;

    public TextAlign align { get; set; } = TextAlign.Center;

    public TextVAlign verticalAlign { get; set; } = TextVAlign.Middle;

    /// <summary>When on, the loader takes the size of what it loads.</summary>
    public bool autoSize { get; set; }

    public Color32 tint { get; set; } = Color32.White;

    public override Color32 color
    {
        get => tint;
        set => tint = value;
    }

    /// <summary>The address shown; setting it loads at once (external pictures may arrive later). A bad address is logged and shows nothing.</summary>
    public string url
    {
        get => _url;
        set
        {
            value ??= "";
            if (value == _url) return;
            _url = value;
            Load();
        }
    }

    public override string icon
    {
        get => url;
        set => url = value;
    }

    internal override void SetStage(bool on)
    {
        base.SetStage(on);
        component?.SetStage(on);
    }

    private void Clear()
    {
        component?.Dispose();
        component = null;
        ReleaseExternal();
        _texture = null;
        _scale9 = null;
    }

    private void ReleaseExternal()
    {
        if (!_external) return;
        _external = false;
        var tex = _texture;
        _texture = null;
        if (tex == null) return;
        try
        {
            FreeExternal(tex);
        }
        catch (Exception e)
        {
            Log.Error($"UI: loader '{name}': releasing {tex.path} failed: {e.Message}");
        }
    }

    private void Load()
    {
        Clear();
        if (_url.Length == 0) return;
        if (_url.StartsWith(UIPackage.URLPrefix, StringComparison.Ordinal))
        {
            var item = UIPackage.GetItemByURL(_url);
            if (item == null)
            {
                Log.Error($"UI: loader '{name}': no item {_url}");
                return;
            }
            if (item.kind == PackageItemKind.Image)
            {
                _texture = item.texture;
                _scale9 = item.scale9;
            }
            else
            {
                component = item.owner.CreateObject(item.name) as UIComponent;
                if (component != null)
                {
                    component.host = this;
                    if (onStage) component.SetStage(true);
                }
            }
            Fit();
            return;
        }
        try
        {
            LoadExternal();
        }
        catch (Exception e)
        {
            Log.Error($"UI: external load of {_url} failed: {e.Message}");
        }
    }

    /// <summary>
    /// Fetches the picture of an address that is not "ui://" and hands it over with <see cref="OnExternalLoadSuccess"/>
    /// (now or later). By default through <see cref="loadExternal"/>, or as a PNG path under the assets folder.
    /// </summary>
    protected virtual void LoadExternal()
    {
        if (loadExternal != null)
        {
            loadExternal(this, _url);
            return;
        }
        SetExternalTexture(UITexture.FromFile(Path.Combine(Application.assetsPath, _url)));
    }

    /// <summary>Called once when a picture handed over by <see cref="OnExternalLoadSuccess"/> is no longer shown.</summary>
    protected virtual void FreeExternal(UITexture texture)
    {
    }

    /// <summary>Shows a fetched picture; it is handed back to <see cref="FreeExternal"/> when the loader lets it go.</summary>
    protected void OnExternalLoadSuccess(UITexture texture)
    {
        if (isDisposed)
        {
            FreeExternal(texture);
            return;
        }
        SetExternalTexture(texture);
        _external = true;
    }

    /// <summary>The fetch failed: the loader shows nothing.</summary>
    protected void OnExternalLoadFailed() => SetExternalTexture(null);

    /// <summary>Shows a picture fetched by <see cref="loadExternal"/>; null shows nothing.</summary>
    public void SetExternalTexture(UITexture? tex)
    {
        if (isDisposed) return;
        component?.Dispose();
        component = null;
        ReleaseExternal();
        _texture = tex;
        _scale9 = null;
        Fit();
    }

    private (float w, float h) contentSize =>
        component != null ? (component.width, component.height) : _texture != null ? (_texture.width, _texture.height) : (0, 0);

    protected override void OnSizeChanged(float dw, float dh) => PlaceComponent();

    private void Fit()
    {
        var (cw, ch) = contentSize;
        if (autoSize && cw > 0 && ch > 0) SetSize(cw, ch);
        PlaceComponent();
    }

    private RectF ContentRect()
    {
        var (cw, ch) = contentSize;
        if (cw <= 0 || ch <= 0) return new RectF(0, 0, 0, 0);
        float sx = 1, sy = 1;
        switch (fill)
        {
            case LoaderFill.Scale: sx = sy = Math.Min(width / cw, height / ch); break;
            case LoaderFill.ScaleMatchHeight: sx = sy = height / ch; break;
            case LoaderFill.ScaleMatchWidth: sx = sy = width / cw; break;
            case LoaderFill.ScaleFree: sx = width / cw; sy = height / ch; break;
            case LoaderFill.ScaleNoBorder: sx = sy = Math.Max(width / cw, height / ch); break;
        }
        float w = cw * sx, h = ch * sy;
        var x = align switch { TextAlign.Center => (width - w) / 2f, TextAlign.Right => width - w, _ => 0f };
        var y = verticalAlign switch { TextVAlign.Middle => (height - h) / 2f, TextVAlign.Bottom => height - h, _ => 0f };
        return new RectF(x, y, w, h);
    }

    private void PlaceComponent()
    {
        if (component == null) return;
        var r = ContentRect();
        component.SetPivot(0, 0);
        component.SetXY(r.x, r.y);
        component.SetScale(r.width / Math.Max(1e-6f, component.width), r.height / Math.Max(1e-6f, component.height));
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        if (_texture == null) return;
        var r = ContentRect();
        UIImage.DrawTexture(ctx, _texture, _scale9, tint, r.x, r.y, r.width, r.height);
    }

    public override void Dispose()
    {
        if (isDisposed) return;
        base.Dispose();
        Clear();
    }
}
