/*
 * Orders two parallel spans in place by ascending key, moving each item together with its key so
 * that pairs stay matched. Sort sets a depth budget for IntroSort, which partitions large ranges,
 * recurses into the right part and loops on the left. Ranges of 16 or fewer end in fixed swaps or
 * InsertionSort, and a larger range that has used up its budget goes to HeapSort. The sort isn't
 * stable as a whole, so changing any comparison or swap can change where equal keys land.
 */
using System.Numerics;

namespace CropSlide.Engine.Rendering;

/// <summary>
/// Sorts packed draw keys with the indices of their items, step for step as the runtime's introspective sort
/// (<c>Span.Sort</c> with a comparison) sorts: the same insertion sorts below 17 items, the same pivots and
/// partitions, the same heap sort past the depth limit. Items with equal keys therefore end up in the order the
/// comparison sort gave them, without a delegate call per comparison.
/// </summary>
internal static class DrawOrderSort
{
    private const int InsertionLimit = 16;

    public static void Sort(Span<ulong> keys, Span<int> items)
    {
        // The budget is twice the bit length of the count: 100 keys give 2 * (6 + 1) = 14
        // partition levels. Items must be at least as long as keys.
        if (keys.Length > 1) IntroSort(keys, items, 2 * (BitOperations.Log2((uint)keys.Length) + 1));
    }

    private static void IntroSort(Span<ulong> keys, Span<int> items, int depthLimit)
    {
        var size = keys.Length;
        while (size > 1)
        {
            if (size <= InsertionLimit)
            {
                if (size == 2)
                {
                    SwapIfGreater(keys, items, 0, 1);
                    return;
                }
                if (size == 3)
                {
                    SwapIfGreater(keys, items, 0, 1);
                    SwapIfGreater(keys, items, 0, 2);
                    SwapIfGreater(keys, items, 1, 2);
                    return;
                }
                InsertionSort(keys[..size], items[..size]);
                return;
            }
            if (depthLimit == 0)
            {
                HeapSort(keys[..size], items[..size]);
                return;
            }
            depthLimit--;
            var p = PickPivotAndPartition(keys[..size], items[..size]);
            // The pivot at p is already in its final place, so neither side includes it.
            IntroSort(keys[(p + 1)..size], items[(p + 1)..size], depthLimit);
            size = p;
        }
    }

    private static void SwapIfGreater(Span<ulong> keys, Span<int> items, int i, int j)
    {
        if (keys[i] > keys[j]) Swap(keys, items, i, j);
    }

    private static void Swap(Span<ulong> keys, Span<int> items, int i, int j)
    {
        (keys[i], keys[j]) = (keys[j], keys[i]);
        (items[i], items[j]) = (items[j], items[i]);
    }

    private static int PickPivotAndPartition(Span<ulong> keys, Span<int> items)
    {
        var hi = keys.Length - 1;
        var middle = hi >> 1;
        SwapIfGreater(keys, items, 0, middle);
        SwapIfGreater(keys, items, 0, hi);
        SwapIfGreater(keys, items, middle, hi);
        var pivot = keys[middle];
        // Parks the pivot next to the end; keys[hi] is already no smaller, so the scans only need
        // the range between.
        Swap(keys, items, middle, hi - 1);
        int left = 0, right = hi - 1;
        while (left < right)
        {
            // Both scans stop on keys equal to the pivot, which splits runs of duplicates evenly:
            // 17 equal keys return 8.
            while (left < hi - 1 && keys[++left] < pivot)
            {
            }
            while (right > 0 && pivot < keys[--right])
            {
            }
            if (left >= right) break;
            Swap(keys, items, left, right);
        }
        if (left != hi - 1) Swap(keys, items, left, hi - 1);
        return left;
    }

    private static void HeapSort(Span<ulong> keys, Span<int> items)
    {
        var n = keys.Length;
        for (var i = n >> 1; i >= 1; i--) DownHeap(keys, items, i, n);
        for (var i = n; i > 1; i--)
        {
            Swap(keys, items, 0, i - 1);
            DownHeap(keys, items, 1, i - 1);
        }
    }

    /// <summary>
    /// Positions are 1-based, so node i sits at index i - 1 and its children at 2 * i and 2 * i +
    /// 1.
    /// </summary>
    private static void DownHeap(Span<ulong> keys, Span<int> items, int i, int n)
    {
        var d = keys[i - 1];
        var dItem = items[i - 1];
        while (i <= n >> 1)
        {
            var child = 2 * i;
            if (child < n && keys[child - 1] < keys[child]) child++;
            if (!(d < keys[child - 1])) break;
            keys[i - 1] = keys[child - 1];
            items[i - 1] = items[child - 1];
            i = child;
        }
        keys[i - 1] = d;
        items[i - 1] = dItem;
    }

    private static void InsertionSort(Span<ulong> keys, Span<int> items)
    {
        for (var i = 0; i < keys.Length - 1; i++)
        {
            var t = keys[i + 1];
            var tItem = items[i + 1];
            var j = i;
            // The strict comparison keeps equal keys in order here; j reaches -1 when t is the
            // smallest so far.
            while (j >= 0 && t < keys[j])
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
            }
            keys[j + 1] = t;
            items[j + 1] = tItem;
        }
    }
}
