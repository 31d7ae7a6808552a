using CropSlide.Engine.Core;
namespace CropSlide.Engine.Scenes;

/// <summary>An object of a scene: a name, a transform, an activation flag, a render layer and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object in the active scene (or the loading scene while one is being built).</summary>
    public SceneObject(string name = "Object")
    {
        this.name = name;
        transform = new Transform(this);
        scene = SceneManager.SceneForNewObjects;
        scene.AddRoot(this);
    }

    public string name { get; set; }

    public Transform transform { get; }

    /// <summary>Render layer, 0 to 31; cameras and UI graphs pick what they draw by it.</summary>
    public int layer { get; set; }

    public string tag { get; set; } = "";

    /// <summary>The scene that owns this object (the persistent scene after <see cref="SceneManager.DontDestroyOnLoad"/>).</summary>
    public Scene scene { get; internal set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public bool isDestroyed { get; private set; }

    public IReadOnlyList<Component> components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var was = activeInHierarchy;
        _activeSelf = value;
        if (!scene.isActive) return;
        // Components created earlier hear of the change first; those created now see only OnCreate.
        if (was != activeInHierarchy) NotifyActivation(value);
        if (value) CreatePending();
    }

    private void NotifyActivation(bool active)
    {
        using (var components = new PooledCopy<Component>(_components))
            foreach (var c in components.items)
                if (c.created && !c.destroyed)
                {
                    if (active) c.OnActivated();
                    else c.OnDeactivated();
                }
        using var children = new PooledCopy<Transform>(transform.children);
        foreach (var child in children.items)
            if (child.gameObject._activeSelf && !child.gameObject.isDestroyed)
                child.gameObject.NotifyActivation(active);
    }

    /// <summary>Adds a component; when the object is live it is created at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (isDestroyed) throw new InvalidOperationException($"'{name}' was destroyed");
        component.gameObject = this;
        _components.Add(component);
        if (scene.isActive && activeInHierarchy) CreateComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.destroyed)
                return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object, its children and their components (each component's OnDestroy runs now).</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.isDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Destroys one component.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed) return;
        component.destroyed = true;
        component.gameObject._components.Remove(component);
        if (component.created) component.OnDestroy();
    }

    /// <summary>
    /// A copy of <paramref name="template"/> and its children — names, layers, tags, activation, local transforms
    /// and a clone of every component — put under <paramref name="parent"/> (or at the root of the scene being
    /// built). The whole tree exists before any copied component is created, so an OnCreate can find children.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        if (template.isDestroyed) throw new ArgumentException($"'{template.name}' was destroyed", nameof(template));
        var copy = CloneTree(template, parent);
        copy._activeSelf = template._activeSelf;
        if (copy.scene.isActive && copy.activeInHierarchy) copy.CreatePending();
        return copy;
    }

    private static SceneObject CloneTree(SceneObject source, Transform? parent)
    {
        // Built inactive, so no component is created before the tree is complete.
        var o = new SceneObject(source.name) { layer = source.layer, tag = source.tag, _activeSelf = false };
        o.transform.localPosition = source.transform.localPosition;
        o.transform.localRotation = source.transform.localRotation;
        o.transform.localScale = source.transform.localScale;
        if (parent != null) o.transform.SetParent(parent);
        foreach (var c in source._components)
            if (!c.destroyed)
                o.AddComponent(c.CloneForInstantiate());
        for (var i = 0; i < source.transform.childCount; i++)
        {
            var child = source.transform.GetChild(i).gameObject;
            var copy = CloneTree(child, o.transform);
            copy._activeSelf = child._activeSelf;
        }
        return o;
    }

    /// <summary>The first live object of that name in any loaded scene, or null.</summary>
    public static SceneObject? Find(string name) => SceneManager.FindObject(name);

    internal void DestroyNow()
    {
        isDestroyed = true;
        foreach (var child in transform.children.ToArray()) child.gameObject.DestroyNow();
        foreach (var c in _components.ToArray())
        {
            if (c.destroyed) continue;
            c.destroyed = true;
            if (c.created) c.OnDestroy();
        }
        _components.Clear();
        transform.SetParent(null);
        scene.RemoveRoot(this);
    }

    internal void OnParentChanged()
    {
        var root = transform.parent == null;
        if (root) scene.AddRoot(this);
        else scene.RemoveRoot(this);
        if (transform.parent != null && transform.parent.gameObject.scene != scene)
            MoveToScene(transform.parent.gameObject.scene);
        if (scene.isActive && activeInHierarchy) CreatePending();
    }

    internal void MoveToScene(Scene target)
    {
        if (transform.parent == null)
        {
            scene.RemoveRoot(this);
            target.AddRoot(this);
        }
        scene = target;
        foreach (var child in transform.children) child.gameObject.MoveToScene(target);
    }

    /// <summary>Creates every not-yet-created component of this live subtree.</summary>
    internal void CreatePending()
    {
        if (isDestroyed || !_activeSelf) return;
        using (var components = new PooledCopy<Component>(_components))
            foreach (var c in components.items)
                if (!c.created && !c.destroyed)
                    CreateComponent(c);
        using var children = new PooledCopy<Transform>(transform.children);
        foreach (var child in children.items) child.gameObject.CreatePending();
    }

    private static void CreateComponent(Component c)
    {
        c.created = true;
        c.OnCreate();
    }

    /// <summary>Collects the live components of this subtree into <paramref name="into"/>.</summary>
    internal void CollectLive(List<Component> into)
    {
        if (isDestroyed || !_activeSelf) return;
        foreach (var c in _components)
            if (c.created && !c.destroyed)
                into.Add(c);
        // By index: a foreach over the read-only list would box its enumerator every frame.
        for (var i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.CollectLive(into);
    }

    public override string ToString() => name;
}
