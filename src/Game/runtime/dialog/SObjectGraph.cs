using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;

namespace CropSlide.Runtime.Dialog;

/// <summary>
/// A UI element that shows 3-D objects: a picture the size of the element in design units, drawn where the element
/// is. Objects parented under <see cref="root"/> are placed in the element's units with y up, its centre at
/// (width / 2, −height / 2). The picture and its objects go when the element is disposed.
/// </summary>
public sealed class SObjectGraph : UIObject
{
    private ObjectPicture? _picture;

    /// <param name="layer">Render layer of the shown objects (5, the UI layer, by default).</param>
    public SObjectGraph(int width, int height, int layer = 5)
    {
        touchable = false;
        SetSize(width, height);
        _picture = new ObjectPicture(width, height, layer) { resolution = ScreenResolution() };
    }

    // The picture needs no more pixels than the element covers in the window (at most its units).
    private static float ScreenResolution() => Math.Min(1f, CropSlide.Engine.UI.UIRoot.inst.contentScale);

    /// <summary>Parent of the shown objects; null once disposed.</summary>
    public Transform? root => _picture?.root;

    /// <summary>Whether the picture is drawn each frame (off for one resting in a pool); on by default.</summary>
    public bool pictureActive
    {
        get => _picture?.active ?? false;
        set
        {
            if (_picture != null) _picture.active = value;
        }
    }

    /// <summary>
    /// Whether the objects are drawn straight into the frame where the element is (opaque, with no picture of
    /// their own) rather than through a picture: for many small pictures at once, such as flying coins.
    /// </summary>
    public bool drawnInPlace
    {
        get => _picture?.inPlace ?? false;
        set
        {
            if (_picture != null) _picture.inPlace = value;
        }
    }

    /// <summary>Render layer of the shown objects.</summary>
    public int layer => _picture?.layer ?? 5;

    /// <summary>Adds <paramref name="obj"/> at the element's centre, on the picture's layer with all its children.</summary>
    public void Show(SceneObject obj)
    {
        if (_picture == null) return;
        obj.transform.SetParent(_picture.root);
        obj.transform.localPosition = new System.Numerics.Vector3(width / 2f, -height / 2f, 0f);
        SetLayer(obj, _picture.layer);
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.layer = layer;
        foreach (var child in obj.transform.children) SetLayer(child.gameObject, layer);
    }

    protected override void Draw(UIDrawContext ctx)
    {
        if (_picture == null) return;
        if (_picture.inPlace)
        {
            // The element's box in window pixels (pictures are shown upright).
            var a = System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, ctx.matrix);
            var b = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(width, height), ctx.matrix);
            _picture.DrawInPlace(new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
            return;
        }
        _picture.resolution = ScreenResolution();
        var alpha = (byte)Math.Clamp((int)(ctx.alpha * 255f), 0, 255);
        _picture.Draw(0, 0, width, height, new Color32(255, 255, 255, alpha));
    }

    public override void Dispose()
    {
        _picture?.Dispose();
        _picture = null;
        base.Dispose();
    }
}
