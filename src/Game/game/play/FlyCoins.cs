using System.Numerics;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Comfort;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Game.Play;

/// <summary>
/// The flying reward icons of the play screen. Each one holds a UI node, a picture's camera and a copy of a ball, too
/// costly to make for every coin of every burst, so a coin that has landed waits here for the next burst; the bursts and
/// flights are stepped here frame by frame instead of by tweens and timers, so a burst allocates nothing once the
/// pool is warm.
/// </summary>
internal sealed class FlyCoins : IDisposable
{
    /// <summary>Landed coins kept for reuse; a bigger burst makes new ones and lets the extra ones go.</summary>
    public const int MaxIdle = 64;

    // After landing: the coin shrinks away, its picture goes at 0.4 s and the node leaves its parent at 0.7 s.
    private const float PictureGoes = 0.4f, NodeGoes = 0.7f;
    private const float FlightSeconds = 0.8f;

    public sealed class Coin
    {
        public readonly UIComponent node;
        public readonly SObjectGraph graph;
        public readonly FlyCoinSpin spin;
        public readonly SceneTemplate template;
        public readonly int type, size;
        public Action<int>? onFinish;
        public float t, burstSeconds, flightSeconds;
        public Vector2 start, burst, target;
        public bool landed;

        public Coin(UIComponent node, SObjectGraph graph, FlyCoinSpin spin, SceneTemplate template, int type, int size)
        {
            this.node = node;
            this.graph = graph;
            this.spin = spin;
            this.template = template;
            this.type = type;
            this.size = size;
        }
    }

    private struct Pending
    {
        public float at;
        public int type;
        public UIComponent parent;
        public UIObject endIcon;
        public float delay, x, y, scale;
        public Action<int>? onFinish;
    }

    private readonly List<Pending> _pending = new();
    private readonly List<Coin> _flying = new();
    private readonly List<Coin> _idle = new();
    private readonly Func<int, UIComponent, UIObject, float, float, float, float, Action<int>?, Coin?> _launch;
    private readonly Action<int> _landed;
    private float _clock;

    /// <param name="launch">Makes or reuses the coin of one icon and places it; null when it can't fly.</param>
    /// <param name="landed">Told of every coin that reaches its target, before the caller's own callback.</param>
    public FlyCoins(Func<int, UIComponent, UIObject, float, float, float, float, Action<int>?, Coin?> launch, Action<int> landed)
    {
        _launch = launch;
        _landed = landed;
    }

    public int flyingCount => _flying.Count;

    public int idleCount => _idle.Count;

    /// <summary>Launches one icon after <paramref name="after"/> seconds.</summary>
    public void Schedule(float after, int type, UIComponent parent, UIObject endIcon, float delay, float x, float y, float scale, Action<int>? onFinish) =>
        _pending.Add(new Pending
        {
            at = _clock + after, type = type, parent = parent, endIcon = endIcon, delay = delay, x = x, y = y, scale = scale,
            onFinish = onFinish,
        });

    /// <summary>A landed coin of the same ball and size, or null.</summary>
    public Coin? Take(SceneTemplate template, int type, int size)
    {
        for (var i = _idle.Count - 1; i >= 0; i--)
        {
            var c = _idle[i];
            if (c.type != type || c.size != size || c.template != template) continue;
            _idle.RemoveAt(i);
            return c;
        }
        return null;
    }

    /// <summary>Starts <paramref name="coin"/>'s burst to <paramref name="burst"/> and its flight to <paramref name="target"/>, both in its parent's units.</summary>
    public void Fly(Coin coin, Vector2 start, Vector2 burst, Vector2 target, float delay, Action<int>? onFinish)
    {
        coin.start = start;
        coin.burst = burst;
        coin.target = target;
        coin.burstSeconds = SComfortSettings.MotionTime(delay + 0.2f);
        coin.flightSeconds = SComfortSettings.MotionTime(FlightSeconds);
        coin.onFinish = onFinish;
        coin.t = 0f;
        coin.landed = false;
        coin.graph.visible = true;
        coin.graph.pictureActive = true;
        Place(coin, start);
        _flying.Add(coin);
    }

    public void Update(float dt)
    {
        _clock += dt;
        if (_pending.Count > 0) LaunchDue();
        for (var i = 0; i < _flying.Count; i++)
        {
            var c = _flying[i];
            if (c.node.isDisposed)
            {
                _flying.RemoveAt(i--);
                continue;
            }
            c.t += dt;
            if (Step(c)) continue;
            _flying.RemoveAt(i--);
            c.node.RemoveFromParent();
            c.onFinish = null;
            c.spin.enabled = false; // stands still in the pool
            // Hidden in the pool, its picture would still be drawn every frame.
            c.graph.pictureActive = false;
            if (_idle.Count < MaxIdle) _idle.Add(c);
            else c.node.Dispose();
        }
    }

    // Launches in the order asked, so the random bursts come out as they were drawn before.
    private void LaunchDue()
    {
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.at > _clock)
            {
                _pending[kept++] = p;
                continue;
            }
            _launch(p.type, p.parent, p.endIcon, p.delay, p.x, p.y, p.scale, p.onFinish);
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    // One frame of a coin; false once it is done with.
    private bool Step(Coin c)
    {
        var t = c.t;
        if (t < c.burstSeconds)
        {
            Place(c, Lerp(c.start, c.burst, OutQuart(t / c.burstSeconds)));
            return true;
        }
        t -= c.burstSeconds;
        if (t < c.flightSeconds)
        {
            Place(c, Lerp(c.burst, c.target, OutQuart(t / c.flightSeconds)));
            return true;
        }
        if (!c.landed)
        {
            c.landed = true;
            Place(c, c.target);
            _landed(c.type);
            c.onFinish?.Invoke(c.type);
            c.spin.Vanish(0.2f);
        }
        t -= c.flightSeconds;
        if (t >= PictureGoes) c.graph.visible = false;
        return t < NodeGoes;
    }

    private static void Place(Coin c, Vector2 p) => c.node.SetXY(p.X, p.Y);

    private static float OutQuart(float k)
    {
        var r = 1f - Math.Clamp(k, 0f, 1f);
        return 1f - r * r * r * r;
    }

    private static Vector2 Lerp(Vector2 a, Vector2 b, float k) => a + (b - a) * k;

    /// <summary>Lets every coin go, flying or landed, and forgets the launches not made yet.</summary>
    public void Dispose()
    {
        _pending.Clear();
        foreach (var c in _flying) c.node.Dispose();
        foreach (var c in _idle) c.node.Dispose();
        _flying.Clear();
        _idle.Clear();
    }
}
