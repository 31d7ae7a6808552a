namespace CropSlide.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The world calls, on the main thread: <see cref="OnCreate"/> when the
/// component is added to (or its scene activates with) an active object; <see cref="OnStart"/> once, before its
/// first <see cref="OnUpdate"/>; <see cref="OnUpdate"/> every frame while enabled and active;
/// <see cref="OnDestroy"/> once when it or its object is destroyed (only if it was created).
/// </summary>
public abstract class Component
{
    internal bool created;
    internal bool started;
    internal bool destroyed;

    public SceneObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public string name => gameObject.name;

    /// <summary>A disabled component is not updated; it still receives its lifecycle calls.</summary>
    public bool enabled { get; set; } = true;

    public bool isDestroyed => destroyed;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// A fresh copy of this component's settings for <see cref="SceneObject.Instantiate"/>; its lifecycle starts
    /// anew. The default copies every field, so references are shared: override to give the copy its own
    /// buffers, and find sibling objects again in <see cref="OnCreate"/>.
    /// </summary>
    protected internal virtual Component CloneForInstantiate()
    {
        var copy = (Component)MemberwiseClone();
        copy.created = false;
        copy.started = false;
        copy.destroyed = false;
        copy.gameObject = null!;
        return copy;
    }

    /// <summary>The created component's object became active in the hierarchy again (it was hidden, itself or a parent).</summary>
    protected internal virtual void OnActivated()
    {
    }

    /// <summary>The created component's object stopped being active in the hierarchy.</summary>
    protected internal virtual void OnDeactivated()
    {
    }

    /// <summary>The window lost (false) or regained (true) the focus.</summary>
    protected internal virtual void OnFocus(bool focused)
    {
    }

    /// <summary>The application is quitting; called before the objects are destroyed.</summary>
    protected internal virtual void OnQuit()
    {
    }
}
