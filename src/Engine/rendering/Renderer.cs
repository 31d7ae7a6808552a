using CropSlide.Engine.Scenes;

namespace CropSlide.Engine.Rendering;

/// <summary>
/// Something drawn by the 3-D cameras: a mesh, a trail or particles. It is drawn by every camera whose culling
/// mask holds its object's layer, while it is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Renderer : Component
{
    private bool _registered;

    /// <summary>The material shared by this renderer; null draws nothing.</summary>
    public Material? material { get; set; }

    /// <summary>True when a camera that sees this layer would draw it this frame.</summary>
    public bool isVisible => enabled && !isDestroyed && _registered && gameObject.activeInHierarchy && material != null;

    protected internal override void OnCreate()
    {
        _registered = true;
        Scene3D.Register(this);
    }

    protected internal override void OnDestroy()
    {
        _registered = false;
        Scene3D.Unregister(this);
    }

    protected internal override Component CloneForInstantiate()
    {
        var copy = (Renderer)base.CloneForInstantiate();
        copy._registered = false;
        return copy;
    }

    /// <summary>Adds what this renderer draws for <paramref name="camera"/> to <paramref name="list"/>.</summary>
    internal abstract void Submit(Camera camera, RenderList list);

    /// <summary>The world box of what <see cref="Submit"/> would add, when it is known before building it; a camera that can't see the box skips the renderer.</summary>
    internal virtual bool TryWorldBox(out Bounds box)
    {
        box = default;
        return false;
    }

    /// <summary>As <see cref="Submit"/>, once the camera has seen the box <see cref="TryWorldBox"/> gave this frame.</summary>
    internal virtual void SubmitSeen(Camera camera, RenderList list, in Bounds box) => Submit(camera, list);
}
