using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// Recycles UI objects of the redeem lists by their "ui://" address. A returned object waits off screen under a
/// hidden holder and comes back reset (shown, opaque, upright, unscaled, touchable). Pooled objects and the pool's
/// engine objects outlive scene changes. Main thread only.
/// </summary>
public sealed class XRedeemObjPool
{
    /// <summary>Name of the hidden holder of pooled objects.</summary>
    public const string ManagerName = "[XRedeemObjPool]";

    /// <summary>Name of the persistent engine object that runs the preloads.</summary>
    public const string PreloadHelperName = "[XRedeemPreloadHelper]";

    private static XRedeemObjPool? _instance;
    private static UIComponent? _manager;
    private static PreloadHelper? _preloadHelper;

    private readonly Dictionary<string, Queue<UIObject>> _pool = new(StringComparer.Ordinal);

    // Wrappers bound to every new object of an address, preloaded ones included.
    private readonly Dictionary<string, Action<UIComponent>> _itemClasses = new(StringComparer.Ordinal);

    private XRedeemObjPool()
    {
    }

    /// <summary>The pool, created with its holder and preload object on first use.</summary>
    public static XRedeemObjPool instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = new XRedeemObjPool();
            // Off the root and invisible: a pooled object is neither drawn nor hit.
            _manager = new UIComponent { name = ManagerName, visible = false, touchable = false };
            var host = new SceneObject(PreloadHelperName);
            SceneManager.DontDestroyOnLoad(host);
            _preloadHelper = host.AddComponent(new PreloadHelper());
            return _instance;
        }
    }

    /// <summary>Binds <paramref name="bind"/> (an item class's constructor) to every object the pool makes of <paramref name="url"/>.</summary>
    public void RegisterItemClass(string url, Action<UIComponent> bind) => _itemClasses[Normalize(url)] = bind;

    private UIObject? Create(string key)
    {
        var obj = UIPackage.CreateObjectFromURL(key);
        if (obj is UIComponent com && _itemClasses.TryGetValue(key, out var bind)) bind(com);
        return obj;
    }

    /// <summary>Objects waiting in the pool under <paramref name="url"/> (its normalized form).</summary>
    public int PooledCount(string url) => _pool.TryGetValue(Normalize(url), out var q) ? q.Count : 0;

    /// <summary>
    /// A pooled object of <paramref name="url"/>, or a new one from the UI packages, reset for use; null (logged) for
    /// an empty address or one that names nothing.
    /// </summary>
    public UIObject? GetObject(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("url Error == " + url);
            return null;
        }
        var key = Normalize(url);
        UIObject? obj = null;
        if (_pool.TryGetValue(key, out var queue))
        {
            // Someone may have disposed a pooled object behind the pool's back.
            while (queue.Count > 0 && (obj = queue.Dequeue()).isDisposed) obj = null;
        }
        if (obj != null) obj.RemoveFromParent();
        else obj = Create(key);
        if (obj == null) return null;
        obj.visible = true;
        obj.alpha = 1f;
        obj.rotation = 0f;
        obj.SetScale(1f, 1f);
        obj.touchable = true;
        if (obj is UIComponent com) ResetAttr(com);
        return obj;
    }

    /// <summary>
    /// Takes <paramref name="obj"/> off its parent and keeps it for reuse under its address. Null, disposed and
    /// already pooled objects are ignored; an object not made from a package can't be reused and is disposed.
    /// </summary>
    public void ReturnObject(UIObject? obj)
    {
        if (obj == null || obj.isDisposed || _manager == null) return;
        if (obj.parent == _manager) return; // already pooled: a second entry would hand it out twice
        if (string.IsNullOrEmpty(obj.resourceURL))
        {
            Log.Warning("XRedeemObjPool: " + obj + " has no package address and is not pooled");
            obj.Dispose();
            return;
        }
        obj.RemoveFromParent();
        if (!_pool.TryGetValue(obj.resourceURL, out var queue)) _pool[obj.resourceURL] = queue = new Queue<UIObject>();
        queue.Enqueue(obj);
        _manager.AddChild(obj);
    }

    /// <summary>Creates <paramref name="count"/> objects of <paramref name="url"/> into the pool, one per frame.</summary>
    public void PreloadObject(string? url, int count)
    {
        if (string.IsNullOrEmpty(url) || count <= 0) return;
        _preloadHelper?.Run(url, count);
    }

    /// <summary>Disposes every pooled object and empties the pool.</summary>
    public void Clear()
    {
        foreach (var queue in _pool.Values)
            while (queue.Count > 0)
                queue.Dequeue().Dispose();
        _pool.Clear();
    }

    /// <summary>Forgets the pool (a fresh world for tests; the engine's reset takes the scene objects).</summary>
    internal static void ResetForTests()
    {
        _instance?.Clear();
        _manager?.Dispose();
        _instance = null;
        _manager = null;
        _preloadHelper = null;
    }

    /// <summary>Shows, ungreys and makes touchable every descendant of <paramref name="com"/>.</summary>
    public static void ResetAttr(UIComponent com)
    {
        com.touchable = true;
        com.visible = true;
        com.grayed = false;
        foreach (var child in com.Descendants())
        {
            child.touchable = true;
            child.visible = true;
            child.grayed = false;
        }
    }

    // One form per item, so "ui://Pkg/Item" handed in and the created object's own address share a queue.
    private static string Normalize(string url) => UIPackage.GetItemByURL(url)?.url ?? url;

    /// <summary>Runs the preloads: each creates one object per frame and returns it to the pool.</summary>
    private sealed class PreloadHelper : Component
    {
        private readonly List<(string url, int left)> _routines = new();

        public void Run(string url, int count) => _routines.Add((url, count));

        protected override void OnUpdate()
        {
            for (var i = _routines.Count - 1; i >= 0; i--)
            {
                var (url, left) = _routines[i];
                var pool = _instance;
                var obj = pool?.Create(Normalize(url));
                // An address that names nothing would fail every frame: the routine ends.
                if (obj == null || pool == null || left <= 1) _routines.RemoveAt(i);
                else _routines[i] = (url, left - 1);
                if (obj != null) pool?.ReturnObject(obj);
            }
        }
    }
}
