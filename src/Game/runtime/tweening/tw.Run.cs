using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Tweening;
using CropSlide.Engine.UI;

namespace CropSlide.Runtime.Tweening;

#pragma warning disable CS8981 // The game's tween toolkit is spelled in lower case on purpose.
public static partial class tw
#pragma warning restore CS8981
{
    // Lists hold handles, not tweens: a tween's object is reused once it has ended, and a handle then answers
    // "inactive" instead of pointing at a stranger's tween.

    /// <summary>Normal tweens run on UI objects.</summary>
    internal static readonly Dictionary<UIObject, List<TweenHandle>> s_allTweenA = new();

    /// <summary>X tweens run on UI objects: their nodes in <see cref="s_allTweenListX"/>.</summary>
    internal static readonly Dictionary<UIObject, List<LinkedListNode<TweenHandle>>> s_allTweenX = new();

    /// <summary>Normal tweens run on scene objects, keyed by the object itself (reference identity).</summary>
    internal static readonly Dictionary<SceneObject, List<TweenHandle>> s_allTweenB = new();

    /// <summary>X tweens run on scene objects.</summary>
    internal static readonly Dictionary<SceneObject, List<LinkedListNode<TweenHandle>>> s_allTweenY = new();

    /// <summary>Every live X tween, in start order.</summary>
    internal static readonly LinkedList<TweenHandle> s_allTweenListX = new();

    private static readonly Action<UIObject> s_onTargetGone = OnTargetGone;

    // While the X list is walked its nodes stay linked (so the walk never loses its place); unlinks wait here.
    private static readonly List<LinkedListNode<TweenHandle>> s_unlinkLater = new(64);
    private static bool s_walkingX;

    /// <summary>Runs <paramref name="action"/> on a UI object on the engine's frame clock; returns its tween.</summary>
    public static Tween RunTween(UIObject target, TWAction action)
    {
        if (Refused(target, action, out var refused)) return refused;
        var t = action.ApplyTween(target).SetTarget(target);
        if (!s_allTweenA.TryGetValue(target, out var list))
        {
            list = new List<TweenHandle>(4);
            WatchDisposal(target);
            s_allTweenA[target] = list;
        }
        var h = t.Handle;
        list.Add(h);
        t.OnKill(() => ForgetNormal(target, h));
        return t;
    }

    /// <summary>Runs <paramref name="action"/> on a scene object on the engine's frame clock; returns its tween.</summary>
    public static Tween RunTween(SceneObject target, TWAction action)
    {
        if (Refused(target, action, out var refused)) return refused;
        var t = action.ApplyTween(target).SetTarget(target);
        if (!s_allTweenB.TryGetValue(target, out var list))
        {
            list = new List<TweenHandle>(4);
            s_allTweenB[target] = list;
        }
        var h = t.Handle;
        list.Add(h);
        t.OnKill(() => ForgetNormal(target, h));
        t.OnStep(() => StopIfDestroyed(target));
        return t;
    }

    /// <summary>
    /// Runs <paramref name="action"/> on a UI object as an X tween: it moves only when <see cref="UpdateTweenX"/>
    /// steps it, which the runtime does only while the game is running (no dialog open). Returns its tween.
    /// </summary>
    public static Tween RunTweenX(UIObject target, TWAction action)
    {
        if (Refused(target, action, out var refused)) return refused;
        TweenStartup.Register();
        var t = action.ApplyTween(target).SetTarget(target).SetClock(TweenClock.Manual);
        if (!s_allTweenX.TryGetValue(target, out var list))
        {
            list = new List<LinkedListNode<TweenHandle>>(4);
            WatchDisposal(target);
            s_allTweenX[target] = list;
        }
        var node = s_allTweenListX.AddLast(t.Handle);
        list.Add(node);
        t.OnKill(() => ForgetX(target, node));
        return t;
    }

    /// <summary>Runs <paramref name="action"/> on a scene object as an X tween (see <see cref="RunTweenX(UIObject, TWAction)"/>).</summary>
    public static Tween RunTweenX(SceneObject target, TWAction action)
    {
        if (Refused(target, action, out var refused)) return refused;
        TweenStartup.Register();
        var t = action.ApplyTween(target).SetTarget(target).SetClock(TweenClock.Manual);
        if (!s_allTweenY.TryGetValue(target, out var list))
        {
            list = new List<LinkedListNode<TweenHandle>>(4);
            s_allTweenY[target] = list;
        }
        var node = s_allTweenListX.AddLast(t.Handle);
        list.Add(node);
        t.OnKill(() => ForgetX(target, node));
        t.OnStep(() => StopIfDestroyed(target));
        return t;
    }

    /// <summary>
    /// Kills every tween, normal and X, running on <paramref name="target"/> (and any other engine tween aimed at it)
    /// without completion callbacks. Nothing happens for a target without tweens.
    /// </summary>
    public static void StopAllTween(UIObject target)
    {
        if (target == null) return;
        if (s_allTweenA.Remove(target, out var list)) KillAll(list);
        if (s_allTweenX.Remove(target, out var xList)) KillAll(xList);
        target.disposed -= s_onTargetGone;
        Tweens.KillTarget(target);
    }

    /// <summary>As <see cref="StopAllTween(UIObject)"/> for a scene object.</summary>
    public static void StopAllTween(SceneObject target)
    {
        if (target == null) return;
        if (s_allTweenB.Remove(target, out var list)) KillAll(list);
        if (s_allTweenY.Remove(target, out var xList)) KillAll(xList);
        Tweens.KillTarget(target);
    }

    /// <summary>Kills every tween this toolkit runs, on every target, without callbacks, and empties its registries.</summary>
    public static void ClearAllTween()
    {
        // Lists are taken out before any kill, so nothing a kill sets off can add to what is being emptied.
        foreach (var (target, list) in s_allTweenA.ToArray())
        {
            s_allTweenA.Remove(target);
            target.disposed -= s_onTargetGone;
            KillAll(list);
        }
        foreach (var (target, list) in s_allTweenX.ToArray())
        {
            s_allTweenX.Remove(target);
            target.disposed -= s_onTargetGone;
            KillAll(list);
        }
        foreach (var (target, list) in s_allTweenB.ToArray())
        {
            s_allTweenB.Remove(target);
            KillAll(list);
        }
        foreach (var (target, list) in s_allTweenY.ToArray())
        {
            s_allTweenY.Remove(target);
            KillAll(list);
        }
        s_allTweenListX.Clear();
        s_unlinkLater.Clear();
    }

    /// <summary>
    /// Advances every X tween by <paramref name="dt"/> seconds, delays first, in start order; notifications run as in
    /// normal play and an ended tween leaves the list. A tween started during the walk first moves on the next call.
    /// </summary>
    public static void UpdateTweenX(float dt)
    {
        if (s_walkingX) return;
        var last = s_allTweenListX.Last;
        if (last == null) return;
        s_walkingX = true;
        try
        {
            var node = s_allTweenListX.First;
            while (node != null)
            {
                var next = node.Next;
                var t = node.Value.Tween;
                if (t == null || !t.IsActive)
                {
                    // Ended without telling us (its kill notification was replaced): drop it now.
                    if (node.List != null) s_unlinkLater.Add(node);
                }
                else
                {
                    t.Update(dt);
                    if (t.IsActive && t.IsComplete) t.Kill();
                }
                if (node == last) break;
                node = next;
            }
        }
        finally
        {
            s_walkingX = false;
            for (var i = 0; i < s_unlinkLater.Count; i++) Unlink(s_unlinkLater[i]);
            s_unlinkLater.Clear();
        }
    }

    /// <summary>Number of live X tweens (for diagnostics and tests).</summary>
    public static int tweenXCount => s_allTweenListX.Count;

    /// <summary>Forgets every tween (a fresh world for tests).</summary>
    public static void Reset()
    {
        ClearAllTween();
        s_walkingX = false;
    }

    private static bool Refused(object? target, TWAction? action, out Tween refused)
    {
        var gone = target is UIObject { isDisposed: true } || target is SceneObject { isDestroyed: true };
        if (target != null && action != null && !gone)
        {
            refused = null!;
            return false;
        }
        if (target == null || action == null) Log.Error(target == null ? "tween: no target to run on" : "tween: no action to run");
        else Log.Warning($"tween: '{target}' is gone, nothing to run on");
        // Callers chain notifications on the result; a tween already ended takes them and never calls them.
        refused = Tweens.Idle(0f);
        refused.Kill();
        return true;
    }

    private static void WatchDisposal(UIObject target)
    {
        // One subscription per target, for as long as it has tweens in either registry.
        if (s_allTweenA.ContainsKey(target) || s_allTweenX.ContainsKey(target)) return;
        target.disposed += s_onTargetGone;
    }

    private static void UnwatchIfIdle(UIObject target)
    {
        if (s_allTweenA.ContainsKey(target) || s_allTweenX.ContainsKey(target)) return;
        target.disposed -= s_onTargetGone;
    }

    // A disposed object takes its tweens with it; none of their callbacks runs.
    private static void OnTargetGone(UIObject target) => StopAllTween(target);

    private static void StopIfDestroyed(SceneObject target)
    {
        if (target.isDestroyed) StopAllTween(target);
    }

    private static void ForgetNormal(UIObject target, TweenHandle h)
    {
        if (!s_allTweenA.TryGetValue(target, out var list)) return;
        list.Remove(h);
        if (list.Count > 0) return;
        s_allTweenA.Remove(target);
        UnwatchIfIdle(target);
    }

    private static void ForgetNormal(SceneObject target, TweenHandle h)
    {
        if (!s_allTweenB.TryGetValue(target, out var list)) return;
        list.Remove(h);
        if (list.Count == 0) s_allTweenB.Remove(target);
    }

    private static void ForgetX(UIObject target, LinkedListNode<TweenHandle> node)
    {
        Unlink(node);
        if (!s_allTweenX.TryGetValue(target, out var list)) return;
        list.Remove(node);
        if (list.Count > 0) return;
        s_allTweenX.Remove(target);
        UnwatchIfIdle(target);
    }

    private static void ForgetX(SceneObject target, LinkedListNode<TweenHandle> node)
    {
        Unlink(node);
        if (!s_allTweenY.TryGetValue(target, out var list)) return;
        list.Remove(node);
        if (list.Count == 0) s_allTweenY.Remove(target);
    }

    private static void Unlink(LinkedListNode<TweenHandle> node)
    {
        if (node.List != s_allTweenListX) return;
        if (s_walkingX) s_unlinkLater.Add(node);
        else s_allTweenListX.Remove(node);
    }

    // Last to first, each with its kill notification cleared: the caller empties the registry itself.
    private static void KillAll(List<TweenHandle> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var t = list[i].Tween;
            if (t == null) continue;
            t.OnKill(null).OnComplete(null);
            t.Kill();
        }
        list.Clear();
    }

    private static void KillAll(List<LinkedListNode<TweenHandle>> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var node = list[i];
            Unlink(node);
            var t = node.Value.Tween;
            if (t == null) continue;
            t.OnKill(null).OnComplete(null);
            t.Kill();
        }
        list.Clear();
    }
}
