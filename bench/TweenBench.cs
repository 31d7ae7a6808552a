/*
 * Measures the tween engine through the shared static Tweens in three cases: mixed value tweens,
 * looping sequences, and tweens that are made and finished in one go. Each Setup resets the engine
 * and reserves room for 750 tweens and 300 sequences, so it must run before Run. The first two
 * cases fill the engine once with endless loops, so each Run costs one steady 1/60 s frame. The
 * last one creates its tweens inside Run and steps until they end.
 */
using System.Numerics;
using CropSlide.Engine.Tweening;

namespace CropSlide.Bench;

/// <summary>One frame of the tween engine with the start-up reservation full of value tweens of every kind.</summary>
public sealed class TweenFrameBench : IBenchCase
{
    private const int Count = 750;
    private readonly float[] _floats = new float[Count];
    private readonly long[] _longs = new long[Count];
    private readonly Vector2[] _points = new Vector2[Count];
    private readonly Vector3[] _positions = new Vector3[Count];
    private int _steps;

    public string Name => "750 running tweens stepped per frame";

    public string Group => "Tweens";

    public void Setup()
    {
        Tweens.Reset();
        Tweens.SetCapacity(750, 300);
        var eases = Enum.GetValues<Ease>();
        for (var i = 0; i < Count; i++)
        {
            // A for loop has one shared variable, so the delegates capture this copy; capturing i
            // would make them index with 750, past the arrays, once the loop has ended.
            var k = i;
            ValueTween t = (i % 4) switch
            {
                0 => Tweens.To(() => _floats[k], v => _floats[k] = v, 1f, 0.5f + k % 7 * 0.1f),
                1 => Tweens.To(() => _longs[k], v => _longs[k] = v, 1_000_000L, 0.5f + k % 7 * 0.1f),
                2 => Tweens.To(() => _points[k], v => _points[k] = v, new Vector2(100, 200), 0.5f + k % 7 * 0.1f),
                _ => Tweens.To(() => _positions[k], v => _positions[k] = v, new Vector3(1, 2, 3), 0.5f + k % 7 * 0.1f),
            };
            // Even i gets Yoyo, so by the i % 4 choice above the floats and Vector2s swing back
            // while the longs and Vector3s restart.
            t.SetEase(eases[i % eases.Length]).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
            if (i % 10 == 0) t.OnStep(() => _steps++);
        }
        // Ten frames are about 0.17 s, less than the shortest duration of 0.5 s, so no loop has
        // ended when measuring starts.
        for (var i = 0; i < 10; i++) Run();
    }

    public void Run() => Tweens.Update(1f / 60f, 1f / 60f);

    public void Teardown() => Tweens.Reset();
}

/// <summary>One frame of the tween engine with the reservation of sequences, each of tweens, a pause and a callback.</summary>
public sealed class TweenSequenceFrameBench : IBenchCase
{
    private const int Count = 300;
    private readonly float[] _alphas = new float[Count];
    private readonly Vector2[] _scales = new Vector2[Count];
    private int _callbacks;

    public string Name => "300 looping sequences stepped per frame";

    public string Group => "Tweens";

    public void Setup()
    {
        Tweens.Reset();
        Tweens.SetCapacity(750, 300);
        for (var i = 0; i < Count; i++)
        {
            var k = i;
            // With the alpha tween joined to the first scale, one loop lasts 0.3 s + pause + 0.25
            // s: 0.65 s for k = 0, 0.85 s for k = 4. The spread keeps the callbacks from all
            // falling in one frame.
            Tweens.Sequence()
                .Append(Tweens.To(() => _scales[k], v => _scales[k] = v, new Vector2(1.2f, 1.2f), 0.3f).SetEase(Ease.OutBack))
                .Join(Tweens.To(() => _alphas[k], v => _alphas[k] = v, 1f, 0.2f))
                .AppendInterval(0.1f + k % 5 * 0.05f)
                .AppendCallback(() => _callbacks++)
                .Append(Tweens.To(() => _scales[k], v => _scales[k] = v, Vector2.One, 0.25f).SetEase(Ease.InQuad))
                .SetLoops(-1);
        }
        for (var i = 0; i < 10; i++) Run();
    }

    public void Run() => Tweens.Update(1f / 60f, 1f / 60f);

    public void Teardown() => Tweens.Reset();
}

/// <summary>Making 100 short tweens from the pool and playing them out; the delegates are made once, outside.</summary>
public sealed class TweenChurnBench : IBenchCase
{
    private static float _sink;
    private static readonly Action<float> Setter = v => _sink = v;
    private static readonly Action<long> LongSetter = v => _sink = v;

    public string Name => "100 tweens made from the pool and played out";

    public string Group => "Tweens";

    public void Setup()
    {
        Tweens.Reset();
        Tweens.SetCapacity(750, 300);
    }

    public void Run()
    {
        for (var i = 0; i < 50; i++)
        {
            Tweens.FromTo(0f, 1f, Setter, 0.05f).SetEase(Ease.OutQuad);
            Tweens.FromTo(0L, 100L, LongSetter, 0.05f).SetDelay(0.02f);
        }
        // Five frames are 0.083 s, past the longest life of 0.02 s delay + 0.05 s; four would be
        // only 0.067 s and leave tweens running into the next Run.
        for (var f = 0; f < 5; f++) Tweens.Update(1f / 60f, 1f / 60f);
    }

    public void Teardown() => Tweens.Reset();
}
