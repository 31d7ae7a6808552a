using System.Globalization;
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Runtime.Utils;

namespace CropSlide.Game.Play;

/// <summary>
/// Reusable scene objects grouped by pool id and, inside a pool, by variant. Objects are handed out and given
/// back instead of being destroyed; each handed-out object is named with its variant index. Main thread only.
/// </summary>
public sealed class PoolManager
{
    private static PoolManager? _instance;
    private static readonly string[] VariantNames = { "0", "1", "2", "3", "4", "5", "6", "7" };

    /// <summary>The process's pools, made on first use; <see cref="Reset"/> drops them (tests, scene rebuilds).</summary>
    public static PoolManager Instance => _instance ??= new PoolManager();

    /// <summary>The variants of each pool, in order.</summary>
    public readonly Dictionary<int, List<SceneTemplate>> prefab = new();

    /// <summary>Parent of new objects of each pool (may be none).</summary>
    public readonly Dictionary<int, Transform?> root = new();

    /// <summary>Objects handed out and not yet given back, per variant.</summary>
    public readonly Dictionary<int, List<List<SceneObject>>> usePool = new();

    /// <summary>Inactive objects ready for reuse, per variant.</summary>
    public readonly Dictionary<int, List<List<SceneObject>>> waitUsePool = new();

    /// <summary>Forgets every pool (its objects belong to the scene and die with it).</summary>
    public static void Reset() => _instance = null;

    /// <summary>Registers or replaces a pool's variants and parent; the object lists are made only the first time.</summary>
    public void OnInit(int poolType, List<SceneTemplate> prefabs, Transform? parent)
    {
        prefab[poolType] = prefabs;
        root[poolType] = parent;
        if (usePool.ContainsKey(poolType)) return;
        var use = new List<List<SceneObject>>();
        var wait = new List<List<SceneObject>>();
        for (var i = 0; i < prefabs.Count; i++)
        {
            use.Add(new List<SceneObject>());
            wait.Add(new List<SceneObject>());
        }
        usePool[poolType] = use;
        waitUsePool[poolType] = wait;
    }

    /// <summary>
    /// Hands out an object of pool <paramref name="poolType"/> (pool 0 when that id is not registered) at world
    /// position <paramref name="pos"/>, variant <paramref name="id"/> (random when −1 or out of range), with local
    /// scale <paramref name="scale"/> unless it is zero. A reused object keeps its rotation. Null only when pool 0
    /// is missing too.
    /// </summary>
    public SceneObject? Create(int poolType, Vector3 pos, Vector3 scale, int id)
    {
        if (!prefab.ContainsKey(poolType))
        {
            if (Util.IsLog) Log.Warning("该ID预制体没有加入对象池  " + poolType);
            poolType = 0;
            if (!prefab.ContainsKey(0)) return null;
        }
        var variants = prefab[poolType];
        if (variants.Count == 0) return null;
        if (id == -1 || id >= variants.Count || id < 0) id = EngineRandom.Range(0, variants.Count);
        var wait = waitUsePool[poolType];
        // A pool re-registered with more variants than its first registration gets lists for the new ones.
        while (wait.Count < variants.Count)
        {
            wait.Add(new List<SceneObject>());
            usePool[poolType].Add(new List<SceneObject>());
        }
        SceneObject obj;
        var free = wait[id];
        if (free.Count > 0)
        {
            obj = free[0];
            free.RemoveAt(0);
        }
        else obj = CreateItem(poolType, id);
        obj.name = id < VariantNames.Length ? VariantNames[id] : id.ToString(CultureInfo.InvariantCulture);
        obj.SetActive(false);
        obj.transform.position = pos;
        if (scale != Vector3.Zero) obj.transform.localScale = scale;
        obj.SetActive(true);
        usePool[poolType][id].Add(obj);
        return obj;
    }

    /// <summary>A new instance of variant <paramref name="index"/> under the pool's parent.</summary>
    public SceneObject CreateItem(int poolType, int index)
    {
        root.TryGetValue(poolType, out var parent);
        return prefab[poolType][index].Instantiate(parent);
    }

    /// <summary>Gives one object back; nothing for an unregistered pool. An object given back twice is held once.</summary>
    public void Remove(int poolType, SceneObject? obj)
    {
        if (obj == null || !prefab.ContainsKey(poolType)) return;
        obj.SetActive(false);
        if (!int.TryParse(obj.name, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id >= usePool[poolType].Count) return;
        usePool[poolType][id].Remove(obj);
        var wait = waitUsePool[poolType][id];
        if (!wait.Contains(obj)) wait.Add(obj);
    }

    /// <summary>Gives back every handed-out object of one pool.</summary>
    public void Remove(int poolType)
    {
        if (!usePool.TryGetValue(poolType, out var use)) return;
        var wait = waitUsePool[poolType];
        for (var v = 0; v < use.Count; v++)
        {
            foreach (var obj in use[v])
            {
                obj.SetActive(false);
                if (!wait[v].Contains(obj)) wait[v].Add(obj);
            }
            use[v].Clear();
        }
    }

    /// <summary>Gives back every handed-out object of every pool.</summary>
    public void RemoveAll()
    {
        foreach (var id in usePool.Keys) Remove(id);
    }
}
