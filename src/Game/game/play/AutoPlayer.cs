using System.Numerics;
using CropSlide.Engine;
using CropSlide.Levels;

namespace CropSlide.GamePlay;

/// <summary>
/// A bot that plays the current level: it asks the solver for a plan from where the characters stand and feeds
/// each swipe as a pointer drag through the engine's input, so the controller sees exactly what a player's
/// mouse would give. It waits while a slide runs and re-plans when the plan is used up or the characters changed.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Pointer travel of one drag in pixels; past every threshold of a swipe.</summary>
    public const float DragPixels = 40f;

    private readonly Queue<Swipe> _plan = new();
    private Data_Map? _planned;
    private int _plannedPlayers;

    /// <summary>Swipes fed in the current level.</summary>
    public int swipesThisLevel { get; private set; }

    /// <summary>Swipes fed in every level played so far, in order: kind, index, swipes.</summary>
    public List<(bool bNormal, int lv, int swipes)> finished { get; } = new();

    /// <summary>Set when the solver found no plan for a level; the bot then leaves it alone.</summary>
    public bool stuck { get; private set; }

    protected override void OnUpdate()
    {
        var gm = GameManager.Instance;
        var host = EngineHost.Current;
        if (gm?.mapData == null || host == null || host.PendingInjectedFrames > 0) return;
        if (!ReferenceEquals(gm.mapData, _planned) || (gm.bStart && !gm.bPlaying && swipesThisLevel > 0)) NewLevel(gm);
        if (gm.bFill || stuck) return;
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        if (!gm.bPlaying)
        {
            if (gm.bStart) Tap(host, centre);
            return;
        }
        if (!gm.canClick || gm.mouseDown || !gm.PlayerCanMove()) return;
        if (_plan.Count == 0 || _plannedPlayers != gm.GetPlayerNum())
        {
            _plan.Clear();
            var plan = gm.PlanFromHere();
            if (plan == null || plan.Length == 0)
            {
                stuck = plan == null;
                if (stuck) Log.Warning($"autoplay: no plan for {(gm.bNormal ? "normal" : "reward")} level {gm.mapData.lv + 1}");
                return;
            }
            foreach (var s in plan) _plan.Enqueue(s);
            _plannedPlayers = gm.GetPlayerNum();
        }
        Drag(host, centre, _plan.Dequeue());
        swipesThisLevel++;
    }

    private void NewLevel(GameManager gm)
    {
        if (_planned != null)
        {
            finished.Add((_wasNormal, _planned.lv, swipesThisLevel));
            Log.Info($"autoplay: {(_wasNormal ? "normal" : "reward")} level {_planned.lv + 1} cleared in {swipesThisLevel} swipes");
        }
        _planned = gm.mapData;
        _wasNormal = gm.bNormal;
        _plan.Clear();
        _plannedPlayers = 0;
        swipesThisLevel = 0;
        stuck = false;
    }

    private bool _wasNormal;

    private static void Tap(EngineHost host, Vector2 at)
    {
        host.InjectInput(i => { i.PointerPosition = at; i.SetButton(0, true); });
        host.InjectInput(i => { i.PointerPosition = at; i.SetButton(0, false); });
    }

    // Press, jump the whole way, hold still until the controller has sampled it, release.
    private static void Drag(EngineHost host, Vector2 from, Swipe s)
    {
        var d = s switch
        {
            Swipe.Up => new Vector2(0, DragPixels),
            Swipe.Down => new Vector2(0, -DragPixels),
            Swipe.Right => new Vector2(DragPixels, 0),
            _ => new Vector2(-DragPixels, 0),
        };
        var to = from + d;
        host.InjectInput(i => { i.PointerPosition = from; i.SetButton(0, true); });
        for (var k = 0; k < 3; k++) host.InjectInput(i => { i.PointerPosition = to; i.SetButton(0, true); });
        host.InjectInput(i => { i.PointerPosition = to; i.SetButton(0, false); });
    }
}
