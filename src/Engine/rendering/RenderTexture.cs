using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Rendering;

/// <summary>
/// An off-screen picture a camera draws into (<see cref="Camera.targetTexture"/>), shown by the UI with
/// <see cref="Draw"/>. The GPU copy is made on first use and freed by <see cref="Release"/>.
/// </summary>
public sealed class RenderTexture
{
    /// <summary>A picture of that size, clamped to 1..4096 pixels a side.</summary>
    public RenderTexture(int width, int height)
    {
        this.width = Math.Clamp(width, 1, 4096);
        this.height = Math.Clamp(height, 1, 4096);
    }

    /// <summary>Width in pixels.</summary>
    public int width { get; }

    /// <summary>Height in pixels.</summary>
    public int height { get; }

    /// <summary>The backend's GPU copy; owned by the backend.</summary>
    internal object? native;

    /// <summary>
    /// Draws the picture into the screen rectangle (x, y, w, h) — top-left origin, y down — during a 2-D pass,
    /// tinted; it follows the canvas's current transform and clip. Draws nothing before a camera rendered into it.
    /// </summary>
    public void Draw(float x, float y, float w, float h, Color32 tint)
    {
        Scene3D.stats.textureDraws++;
        Scene3D.device.DrawTexture(this, x, y, w, h, tint);
    }

    /// <summary>Pictures released so far: what was drawn into one is gone, so a frame shown again would be stale.</summary>
    internal static int releases;

    /// <summary>Frees the GPU copy (made again if used later).</summary>
    public void Release()
    {
        releases++;
        Scene3D.device.Release(this);
    }
}
