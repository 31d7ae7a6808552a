using System.Numerics;

namespace CropSlide.Runtime.Camera;

using Component = CropSlide.Engine.Scenes.Component;

/// <summary>
/// Keeps a world object's apparent size when <see cref="SCameraAdjust"/> widens the field of view: its designed
/// local scale is multiplied by the camera's fit factor, always from the designed scale (never cumulatively).
/// </summary>
public sealed class SFieldOfViewSyncScale : Component
{
    /// <summary>The object's local scale as designed.</summary>
    public Vector3 _rawScale = Vector3.One;

    private SCameraAdjust? _adjust;

    protected override void OnCreate() => _rawScale = transform.localScale;

    protected override void OnStart()
    {
        _adjust = SCameraAdjust.instance;
        _adjust?.listener.OnFieldOfViewUpdate(this, Apply);
    }

    protected override void OnDestroy() => _adjust?.listener.Remove(this);

    private void Apply()
    {
        if (_adjust != null) transform.localScale = _rawScale * _adjust.fixScale;
    }
}
