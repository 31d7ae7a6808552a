using System.Numerics;
using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Rendering;

/// <summary>Aiming helpers for transforms.</summary>
public static class TransformExtensions
{
    /// <summary>
    /// Turns <paramref name="t"/> so its forward axis (−Z, the way cameras and lights look) points at
    /// <paramref name="target"/>, keeping <paramref name="worldUp"/> (default +Y) up. Nothing when the target is at its position.
    /// </summary>
    public static void LookAt(this Transform t, Vector3 target, Vector3? worldUp = null)
    {
        var eye = t.position;
        var dir = target - eye;
        if (dir.LengthSquared() < 1e-12f) return;
        var up = worldUp ?? Vector3.UnitY;
        // Looking straight along up has no defined roll: pick another up.
        if (Vector3.Cross(Vector3.Normalize(dir), up).LengthSquared() < 1e-10f) up = Vector3.UnitZ;
        var view = Matrix4x4.CreateLookAt(eye, target, up);
        var rot = Quaternion.Normalize(Quaternion.Conjugate(Quaternion.CreateFromRotationMatrix(view)));
        t.rotation = rot;
    }
}
