using CropSlide.Engine.Core;

namespace CropSlide.Runtime.Utils;

/// <summary>
/// The one place game logic draws random numbers, all from the engine's global generator (never seeded here).
/// Main thread only.
/// </summary>
public static class RandomUtil
{
    /// <summary>Uniform integer from <paramref name="min"/> (included) to <paramref name="max"/> (excluded); min when max &lt;= min.</summary>
    public static int Range(int min, int max) => EngineRandom.Range(min, max);

    /// <summary>Uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included; min when max &lt;= min.</summary>
    public static int FromTo(int min, int max)
    {
        // max + 1 would wrap; shift the range down one instead.
        if (max == int.MaxValue && min > int.MinValue && max > min) return EngineRandom.Range(min - 1, max) + 1;
        return EngineRandom.Range(min, max + 1);
    }

    /// <summary>Uniform float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float FromTo(float min, float max) => EngineRandom.Range(min, max);

    /// <summary>+1 or −1 with equal chance.</summary>
    public static int sign => EngineRandom.Range(0, 2) == 1 ? 1 : -1;

    /// <summary>Uniform float in 0..1, both ends included.</summary>
    public static float value => EngineRandom.value;

    /// <summary>
    /// An index drawn with probability proportional to the weights; zero weights are never chosen while some weight
    /// is positive, and 0 is returned when the total is not positive (an empty or missing array included). With a
    /// <paramref name="name"/> and <see cref="Util.IsLog"/> on, the draw is logged.
    /// </summary>
    public static int RandomWeightIndex(int[]? array, string? name = null)
    {
        array ??= Array.Empty<int>();
        var draw = DrawWeighted(array);
        if (draw.index < 0)
        {
            if (name != null && Util.IsLog) Log.Info(Util.ToLogMessage(name, "totalKey:" + draw.total));
            return 0;
        }

        if (name != null && Util.IsLog)
        {
            var text = "randomKey:" + draw.key + ", totalKey:" + draw.reached + ",weightArray:" + string.Join(",", array) + ",index:" + draw.index;
            Log.Info(Util.ToLogMessage(name, text));
        }
        return draw.index;
    }

    /// <summary>One weighted draw and what it drew from, for <see cref="RandomWeightIndex"/> and callers that log it their own way.</summary>
    /// <param name="index">The drawn index; −1 (nothing drawn) when <paramref name="total"/> is not positive.</param>
    /// <param name="total">The sum of the weights.</param>
    /// <param name="key">The drawn key, 1..total.</param>
    /// <param name="reached">The running sum at the drawn index.</param>
    internal readonly record struct WeightDraw(int index, long total, long key, long reached);

    /// <summary>The draw of <see cref="RandomWeightIndex"/> without its log line; no generator draw when the total is not positive.</summary>
    internal static WeightDraw DrawWeighted(int[]? array)
    {
        array ??= Array.Empty<int>();
        // A 64-bit total, so large weights can't wrap to a negative sum.
        long total = 0;
        foreach (var w in array) total += w;
        if (total <= 0) return new WeightDraw(-1, total, 0, 0);

        var r = DrawFromOne(total);
        long sum = 0;
        for (var i = 0; i < array.Length; i++)
        {
            sum += array[i];
            if (sum >= r) return new WeightDraw(i, total, r, sum);
        }
        // Not reached: the last running sum is the total, which r never exceeds.
        return new WeightDraw(0, total, r, sum);
    }

    /// <summary>
    /// Permutes <paramref name="list"/> in place so that, with two or more items, every item leaves its place
    /// (one cycle through all positions); returns the same list.
    /// </summary>
    public static List<T> Shuffle<T>(List<T> list)
    {
        ShuffleInPlace(list);
        return list;
    }

    /// <inheritdoc cref="Shuffle{T}(List{T})"/>
    public static IList<T> Shuffle<T>(IList<T> list)
    {
        ShuffleInPlace(list);
        return list;
    }

    private static void ShuffleInPlace<T>(IList<T>? list)
    {
        if (list == null) return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var j = EngineRandom.Range(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // Uniform in 1..total; totals beyond the engine's 32-bit range are drawn from two parts.
    private static long DrawFromOne(long total)
    {
        if (total < int.MaxValue) return EngineRandom.Range(1, (int)total + 1);
        var high = (long)EngineRandom.Range(0, int.MaxValue);
        var low = (long)EngineRandom.Range(0, int.MaxValue);
        var wide = (ulong)high * int.MaxValue + (ulong)low;
        return (long)(wide % (ulong)total) + 1;
    }
}
