using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Rendering;

/// <summary>
/// Shows 3-D objects inside a UI element: a picture of <see cref="width"/>×<see cref="height"/> pixels drawn by
/// a private orthographic camera in which one world unit is one pixel. Parent the objects under
/// <see cref="root"/> and place them in the element's own coordinates with y pointing up — (x, −y) is the pixel
/// x to the right of and y below the element's top-left corner — so a model scaled by 130 is 130 pixels tall.
/// Each picture sits far from every other, so pictures never show each other's objects; pictures are at most
/// 4096 pixels a side.
/// </summary>
public sealed class ObjectPicture : IDisposable
{
    // Far enough apart for the largest picture; slots are reused so coordinates stay small and precise.
    private const float Spacing = 10_000f;
    private const float Depth = 4_000f;
    private static readonly List<bool> Slots = new();
    private readonly int _slot;
    private readonly SceneObject _anchor;
    private readonly SceneObject _cameraObject;
    private readonly Camera _camera;
    private int _unitsW, _unitsH;
    private float _resolution = 1f;

    /// <param name="layer">Render layer the camera draws; objects to show go on it (the UI layer, 5, by default).</param>
    public ObjectPicture(int width, int height, int layer = 5)
    {
        this.layer = Math.Clamp(layer, 0, 31);
        _slot = TakeSlot();
        _anchor = new SceneObject("ObjectPicture") { layer = this.layer };
        _anchor.transform.position = new Vector3((_slot + 1) * Spacing, -Spacing, 0f);
        _cameraObject = new SceneObject("ObjectPicture Camera");
        _camera = _cameraObject.AddComponent(new Camera
        {
            orthographic = true, clearFlags = CameraClearFlags.SolidColor, backgroundColor = Color32.Clear,
            cullingMask = 1 << this.layer, nearClipPlane = 1f, farClipPlane = 2f * Depth,
        });
        Resize(width, height);
    }

    /// <summary>Parent of the shown objects; its local space is the element's pixels with y up.</summary>
    public Transform root => _anchor.transform;

    /// <summary>
    /// Whether the camera draws the picture each frame; off, it and the shown objects rest and the picture keeps
    /// what was drawn last (one kept in a pool costs nothing a frame).
    /// </summary>
    public bool active
    {
        get => _camera.enabled;
        set
        {
            _camera.enabled = value;
            _anchor.SetActive(value);
        }
    }

    /// <summary>The picture the camera draws; null after <see cref="Dispose"/>.</summary>
    public RenderTexture? texture { get; private set; }

    /// <summary>Picture width in pixels, its units times <see cref="resolution"/> (0 after <see cref="Dispose"/>).</summary>
    public int width => texture?.width ?? 0;

    /// <summary>Picture height in pixels (0 after <see cref="Dispose"/>).</summary>
    public int height => texture?.height ?? 0;

    /// <summary>The render layer the picture's camera draws.</summary>
    public int layer { get; }

    /// <summary>The camera drawing the picture (to tint its background, say).</summary>
    public Camera camera => _camera;

    /// <summary>
    /// Pixels of the picture per unit of the element (1 by default): an element shown smaller than its units needs
    /// fewer pixels, and its objects keep their places in units.
    /// </summary>
    public float resolution
    {
        get => _resolution;
        set
        {
            var k = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 1f) : 1f;
            if (k == _resolution) return;
            _resolution = k;
            Resize(_unitsW, _unitsH);
        }
    }

    /// <summary>Changes the picture's size, keeping the objects where they are relative to the top-left corner.</summary>
    public void Resize(int w, int h)
    {
        w = Math.Clamp(w, 1, 4096);
        h = Math.Clamp(h, 1, 4096);
        _unitsW = w;
        _unitsH = h;
        var pw = Math.Max(1, (int)MathF.Round(w * _resolution));
        var ph = Math.Max(1, (int)MathF.Round(h * _resolution));
        if (texture != null && texture.width == pw && texture.height == ph) return;
        texture?.Release();
        texture = new RenderTexture(pw, ph);
        _camera.targetTexture = texture;
        _camera.orthographicSize = h * 0.5f;
        _cameraObject.transform.position = _anchor.transform.position + new Vector3(w * 0.5f, -h * 0.5f, Depth);
        _cameraObject.transform.rotation = Quaternion.Identity;
    }

    /// <summary>
    /// Whether the objects are drawn straight into the frame where the picture is shown (<see cref="DrawInPlace"/>)
    /// rather than into a picture of their own first: no render texture is kept, and the frame never changes its
    /// target for them, which a software renderer pays for with memory and time. The objects are then drawn
    /// opaque, whatever the tint, over what is under them.
    /// </summary>
    public bool inPlace
    {
        get => _camera.drawnInPlace;
        set
        {
            if (value == _camera.drawnInPlace) return;
            _camera.drawnInPlace = value;
            // The size stays; a picture drawn before is no longer needed.
            if (value) texture?.Release();
        }
    }

    /// <summary>Draws the picture in a 2-D pass at (x, y, w, h), screen pixels with the top-left origin.</summary>
    public void Draw(float x, float y, float w, float h, Color32 tint)
    {
        if (!inPlace) texture?.Draw(x, y, w, h, tint);
    }

    /// <summary>
    /// In a 2-D pass, draws the objects of an <see cref="inPlace"/> picture into <paramref name="window"/> (window
    /// pixels, top-left origin); a picture of its own draws nothing here.
    /// </summary>
    public void DrawInPlace(RectF window)
    {
        if (inPlace && texture != null && window.width > 0f && window.height > 0f) Scene3D.RenderInPlace(_camera, window);
    }

    /// <summary>Destroys the camera and every object under <see cref="root"/>, and frees the picture.</summary>
    public void Dispose()
    {
        if (texture == null) return;
        SceneObject.Destroy(_cameraObject);
        SceneObject.Destroy(_anchor);
        texture.Release();
        texture = null;
        if (_slot < Slots.Count) Slots[_slot] = false;
    }

    private static int TakeSlot()
    {
        var free = Slots.IndexOf(false);
        if (free < 0)
        {
            Slots.Add(true);
            return Slots.Count - 1;
        }
        Slots[free] = true;
        return free;
    }

    internal static void ResetSlots() => Slots.Clear();
}
