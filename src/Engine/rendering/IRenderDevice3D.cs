using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Rendering;

/// <summary>
/// What a backend does to draw the 3-D scene. <see cref="Scene3D"/> calls it on the main thread, inside the
/// frame, once per camera: <see cref="BeginCamera"/>, draws, <see cref="EndCamera"/>.
/// </summary>
public interface IRenderDevice3D
{
    /// <summary>Starts drawing for a camera into its target (the screen when null), wiping as the camera asks.</summary>
    void BeginCamera(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RenderTexture? target);

    /// <summary>
    /// Starts drawing for a picture's camera straight into the frame during a 2-D pass, inside <paramref name="window"/>
    /// (window pixels, top-left origin) and over what is drawn there, its depth wiped there only; <see cref="EndCamera"/>
    /// ends it and the 2-D pass goes on as it was.
    /// </summary>
    void BeginCameraInPlace(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RectF window);

    /// <summary>Draws a mesh with its material at <paramref name="world"/> (row-vector convention).</summary>
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world, in LightingState light);

    /// <summary>Draws rebuilt-per-frame triangles (world space, vertex colours) with the material's blending.</summary>
    void DrawDynamic(DynamicMesh mesh, Material material);

    void EndCamera();

    /// <summary>Shows a render texture in a 2-D pass (screen pixels, top-left origin).</summary>
    void DrawTexture(RenderTexture texture, float x, float y, float w, float h, Color32 tint);

    void Release(Mesh mesh);

    void Release(RenderTexture texture);
}

/// <summary>The light of one camera's frame, resolved from the scene's light and <see cref="RenderSettings"/>.</summary>
public readonly record struct LightingState(
    Vector3 lightDirection,
    Vector3 lightColor,
    Vector3 skyColor,
    Vector3 groundColor,
    Vector3 cameraPosition,
    bool fog,
    Vector3 fogColor,
    float fogStart,
    float fogEnd);

/// <summary>Counts of what the 3-D layer drew in the last frame, on every backend alike (tests read them).</summary>
public sealed class RenderStats3D
{
    /// <summary>Cameras drawn.</summary>
    public int cameras;

    /// <summary>Meshes, trails and particle batches handed to the backend.</summary>
    public int drawCalls;

    /// <summary>Triangles handed to the backend.</summary>
    public int triangles;

    /// <summary>Render-texture pictures shown by the UI.</summary>
    public int textureDraws;

    internal void Clear()
    {
        cameras = 0;
        drawCalls = 0;
        triangles = 0;
        textureDraws = 0;
    }
}

/// <summary>The device used when no backend installed one: it draws nothing (the counts still run).</summary>
internal sealed class NullRenderDevice3D : IRenderDevice3D
{
    public static readonly NullRenderDevice3D Instance = new();

    public void BeginCamera(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RenderTexture? target)
    {
    }

    public void BeginCameraInPlace(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, RectF window)
    {
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world, in LightingState light)
    {
    }

    public void DrawDynamic(DynamicMesh mesh, Material material)
    {
    }

    public void EndCamera()
    {
    }

    public void DrawTexture(RenderTexture texture, float x, float y, float w, float h, Color32 tint)
    {
    }

    public void Release(Mesh mesh)
    {
    }

    public void Release(RenderTexture texture)
    {
    }
}
