/*
 * Checks that DrawOrderSort reorders the keys and the parallel index array exactly as the span
 * comparison sort reorders pairs of key and index, ties included.
 */
using CropSlide.Engine.Rendering;

namespace CropSlide.Tests.Render3D;

public sealed class DrawOrderSortTests
{
    // Few distinct keys make many equals (tiles at the same distance) and drive the sort into its heap sort.
    [Theory]
    [InlineData(2, 1)]
    [InlineData(16, 3)]
    [InlineData(17, 2)]
    [InlineData(200, 1)]
    [InlineData(300, 4)]
    [InlineData(1000, 40)]
    [InlineData(5000, 7)]
    public void Equal_keys_end_in_the_order_the_comparison_sort_gives_them(int length, int distinct)
    {
        // The seed comes from the row, so a failing row meets the same keys on the next run.
        var random = new Random(length * 31 + distinct);
        for (var round = 0; round < 20; round++)
        {
            var keys = new ulong[length];
            for (var i = 0; i < length; i++) keys[i] = (ulong)random.Next(distinct);
            // Rounds 1, 5, 9 and so on start sorted, rounds 2, 6, 10 reversed; the others stay
            // random.
            if (round % 4 == 1) Array.Sort(keys);
            if (round % 4 == 2) Array.Reverse(keys);
            var expected = keys.Select((k, i) => (k, i)).ToArray();
            // Only k is compared, so i plays no part in the sort and shows where each equal key
            // ended up.
            expected.AsSpan().Sort((a, b) => a.k.CompareTo(b.k));
            var order = Enumerable.Range(0, length).ToArray();

            DrawOrderSort.Sort(keys, order);

            Assert.Equal(expected.Select(e => e.i), order);
            Assert.Equal(expected.Select(e => e.k), keys);
        }
    }
}
