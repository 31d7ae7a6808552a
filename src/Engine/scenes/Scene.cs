using CropSlide.Engine.Core;

namespace CropSlide.Engine.Scenes;

/// <summary>A set of root objects that is loaded, activated and unloaded together.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => this.name = name;

    public string name { get; }

    /// <summary>Objects of an active scene are live: created, started and updated.</summary>
    public bool isActive { get; internal set; }

    public IReadOnlyList<SceneObject> GetRootObjects() => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void DestroyAll()
    {
        foreach (var root in _roots.ToArray()) root.DestroyNow();
        _roots.Clear();
    }

    public override string ToString() => name;
}

/// <summary>A background scene load: built a step per frame, then activated once allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, Scene scene, IEnumerator<float> steps)
    {
        this.sceneName = sceneName;
        Scene = scene;
        Steps = steps;
    }

    public string sceneName { get; }

    internal Scene Scene { get; }

    internal IEnumerator<float>? Steps { get; set; }

    /// <summary>0 to 0.9 while the scene is built, 0.9 once it waits for activation, 1 when it is active.</summary>
    public float progress { get; internal set; }

    /// <summary>While false, a built scene waits at 0.9; set it to let the scene replace the active one.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }

    /// <summary>Raised on the main thread once the scene is active.</summary>
    public event Action<SceneLoad>? completed;

    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>Builds a scene: creates its objects, yielding a progress fraction (0..1) after each step.</summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);

/// <summary>Scenes by name, the active scene, the persistent scene and the per-frame object update. Main thread only.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, SceneBuilder> Builders = new(StringComparer.Ordinal);
    private static readonly Queue<SceneLoad> Loads = new();
    private static readonly List<Component> Live = new();
    private static Scene? _building;

    /// <summary>Objects kept across scene changes.</summary>
    public static Scene persistentScene { get; private set; } = NewActive("[Persistent]");

    /// <summary>The scene whose objects run now.</summary>
    public static Scene activeScene { get; private set; } = NewActive("[Start]");

    internal static Scene SceneForNewObjects => _building ?? activeScene;

    /// <summary>Raised on the main thread after a scene became active.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Raised on the main thread after a scene's objects were destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded;

    public static void Register(string name, SceneBuilder builder) => Builders[name] = builder;

    public static void Register(string name, Action<Scene> build) => Builders[name] = scene => Once(build, scene);

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Starts building <paramref name="name"/>; it replaces the active scene once built and allowed. Null for an unknown scene (logged).</summary>
    public static SceneLoad? LoadSceneAsync(string name)
    {
        if (!Builders.TryGetValue(name, out var builder))
        {
            Log.Error($"scene '{name}' is not registered");
            return null;
        }
        var scene = new Scene(name);
        var load = new SceneLoad(name, scene, BuildSteps(builder, scene).GetEnumerator());
        Loads.Enqueue(load);
        return load;
    }

    /// <summary>Builds and activates <paramref name="name"/> now, replacing the active scene. False for an unknown scene.</summary>
    public static bool LoadScene(string name)
    {
        var load = LoadSceneAsync(name);
        if (load == null) return false;
        // Finish the loads queued before it first, so scenes still activate in the order asked.
        while (!load.isDone)
        {
            var head = Loads.Peek();
            head.allowSceneActivation = true;
            while (!head.isDone) StepLoad(head);
        }
        return true;
    }

    /// <summary>Moves a root object (with its children) into the persistent scene.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.transform.parent != null) root = root.transform.parent.gameObject;
        var wasLive = root.scene.isActive;
        root.MoveToScene(persistentScene);
        if (!wasLive) root.CreatePending();
    }

    internal static SceneObject? FindObject(string name)
    {
        foreach (var scene in new[] { activeScene, persistentScene })
        foreach (var root in scene.GetRootObjects())
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (obj.name == name && !obj.isDestroyed) return obj;
        foreach (var child in obj.transform.children)
        {
            var found = FindIn(child.gameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Advances the head background load by one step, and activates it when built and allowed.</summary>
    internal static void TickLoads()
    {
        if (Loads.Count == 0) return;
        StepLoad(Loads.Peek());
    }

    private static void StepLoad(SceneLoad load)
    {
        if (load.Steps != null)
        {
            _building = load.Scene;
            try
            {
                if (load.Steps.MoveNext())
                {
                    load.progress = Math.Clamp(load.Steps.Current, 0f, 1f) * 0.9f;
                    return;
                }
            }
            finally
            {
                _building = null;
            }
            load.Steps.Dispose();
            load.Steps = null;
            load.progress = 0.9f;
        }
        if (!load.allowSceneActivation) return;
        Loads.Dequeue();
        Activate(load);
    }

    private static void Activate(SceneLoad load)
    {
        var old = activeScene;
        old.isActive = false;
        old.DestroyAll();
        sceneUnloaded?.Invoke(old);
        activeScene = load.Scene;
        activeScene.isActive = true;
        foreach (var root in activeScene.GetRootObjects().ToArray()) root.CreatePending();
        load.progress = 1f;
        load.isDone = true;
        sceneLoaded?.Invoke(activeScene);
        load.RaiseCompleted();
    }

    /// <summary>Starts new components, then updates and late-updates every live, enabled component.</summary>
    internal static void UpdateObjects()
    {
        Live.Clear();
        Collect(persistentScene);
        Collect(activeScene);
        foreach (var c in Live)
        {
            if (c.started || c.destroyed) continue;
            c.started = true;
            c.OnStart();
        }
        foreach (var c in Live)
            if (c.enabled && !c.destroyed && c.gameObject.activeInHierarchy)
                c.OnUpdate();
        foreach (var c in Live)
            if (c.enabled && !c.destroyed && c.gameObject.activeInHierarchy)
                c.OnLateUpdate();
        Live.Clear();
    }

    /// <summary>Calls <paramref name="call"/> on every live component (focus and quit notifications).</summary>
    internal static void ForEachLive(Action<Component> call)
    {
        var list = new List<Component>();
        foreach (var root in persistentScene.GetRootObjects()) root.CollectLive(list);
        foreach (var root in activeScene.GetRootObjects()) root.CollectLive(list);
        foreach (var c in list)
            if (!c.destroyed)
                call(c);
    }

    private static void Collect(Scene scene)
    {
        var roots = scene.GetRootObjects();
        for (var i = 0; i < roots.Count; i++) roots[i].CollectLive(Live);
    }

    /// <summary>Destroys every object of every scene and forgets the registered scenes (shutdown and tests).</summary>
    internal static void Reset()
    {
        Loads.Clear();
        activeScene.DestroyAll();
        persistentScene.DestroyAll();
        Builders.Clear();
        sceneLoaded = null;
        sceneUnloaded = null;
        persistentScene = NewActive("[Persistent]");
        activeScene = NewActive("[Start]");
    }

    /// <summary>Destroys every object of every scene (the quit path), keeping the registered scenes.</summary>
    internal static void DestroyEverything()
    {
        activeScene.DestroyAll();
        persistentScene.DestroyAll();
    }

    private static IEnumerable<float> BuildSteps(SceneBuilder builder, Scene scene)
    {
        foreach (var p in builder(scene)) yield return p;
    }

    private static IEnumerable<float> Once(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }

    private static Scene NewActive(string name) => new(name) { isActive = true };
}
