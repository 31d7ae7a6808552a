using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Rendering;

namespace CropSlide.Engine.Scenes;

/// <summary>A perspective camera looking down its object's forward axis (−Z rotated by the transform).</summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Cameras = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Bit mask of the render layers this camera draws.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Drawing order among cameras; lower first.</summary>
    public float depth { get; set; }

    /// <summary>Draws into this picture instead of the screen when set; such cameras draw before the screen's.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>
    /// Drawn by its picture where the UI shows it (<see cref="Rendering.Scene3D.RenderInPlace"/>), not in the frame's
    /// 3-D layer: the target picture then only gives its size.
    /// </summary>
    internal bool drawnInPlace { get; set; }

    /// <summary>What is wiped before this camera draws.</summary>
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Depth;

    /// <summary>Colour of <see cref="CameraClearFlags.SolidColor"/> (a clear alpha lets the UI show through a picture).</summary>
    public Color32 backgroundColor { get; set; } = Color32.Clear;

    /// <summary>Parallel projection instead of perspective.</summary>
    public bool orthographic { get; set; }

    /// <summary>
    /// Shows the picture mirrored left to right, so that a world laid out for a left-handed engine (x to the
    /// right of a camera looking along +z) reads the same way. Projection and screen points follow it.
    /// </summary>
    public bool mirrorX { get; set; }

    /// <summary>Half the view's height in world units, for <see cref="orthographic"/> cameras.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Pixel size of what the camera draws into: its target picture, or else the screen.</summary>
    public int pixelWidth => targetTexture?.width ?? Screen.width;

    /// <summary>See <see cref="pixelWidth"/>.</summary>
    public int pixelHeight => targetTexture?.height ?? Screen.height;

    /// <summary>Width over height of what the camera draws into: its target picture, or else the screen.</summary>
    public float aspect => pixelHeight <= 0 ? 1f : (float)pixelWidth / pixelHeight;

    /// <summary>The first live camera, or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in Cameras)
                if (!c.isDestroyed && c.gameObject.activeInHierarchy)
                    return c;
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => Cameras;

    protected internal override void OnCreate() => Cameras.Add(this);

    protected internal override void OnDestroy() => Cameras.Remove(this);

    public Vector3 forward => Vector3.Transform(-Vector3.UnitZ, transform.rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, transform.rotation);

    public Matrix4x4 viewMatrix
    {
        get
        {
            var eye = transform.position;
            return Matrix4x4.CreateLookAt(eye, eye + forward, up);
        }
    }

    /// <summary>
    /// The projection (clip depth 0 to 1). Unusable settings are eased into range rather than failing the frame:
    /// near at least 0.0001, far beyond near, field of view 0.01° to 179°, a positive aspect.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var near = Math.Max(1e-4f, nearClipPlane);
            var far = Math.Max(near + 1e-3f, farClipPlane);
            var a = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
            if (orthographic)
            {
                var h = Math.Max(1e-4f, orthographicSize);
                var o = Matrix4x4.CreateOrthographic(2f * h * a, 2f * h, near, far);
                if (mirrorX) o.M11 = -o.M11;
                return o;
            }
            var p = Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fieldOfView, 0.01f, 179f) * MathF.PI / 180f, a, near, far);
            if (mirrorX) p.M11 = -p.M11;
            return p;
        }
    }

    /// <summary>
    /// Projects a world point to screen pixels (origin bottom-left, y up); z is the distance along the view axis.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewMatrix * projectionMatrix);
        var w = clip.W == 0f ? 1e-6f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX + 1f) * 0.5f * pixelWidth, (ndcY + 1f) * 0.5f * pixelHeight, clip.W);
    }

    /// <summary>A ray from the camera through a screen pixel (origin bottom-left): origin and unit direction.</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        var ndc = new Vector2(screen.X / Math.Max(1, pixelWidth) * 2f - 1f, screen.Y / Math.Max(1, pixelHeight) * 2f - 1f);
        Matrix4x4.Invert(viewMatrix * projectionMatrix, out var inv);
        var near = Vector4.Transform(new Vector4(ndc, 0f, 1f), inv);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (a, Vector3.Normalize(b - a));
    }

    internal static void ResetAll() => Cameras.Clear();
}

/// <summary>What a camera wipes before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, to <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Depth only: the camera draws over what is there.</summary>
    Depth,

    /// <summary>Nothing.</summary>
    Nothing,
}
