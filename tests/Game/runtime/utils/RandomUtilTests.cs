/*
 * Checks the random helpers: ranges, signs, weighted draws and shuffles. The constructor fixes the
 * engine's seed before each test, so the statistical checks repeat exactly, and their bands are
 * wide around the expected share. Weighted draws are also checked through the line they log, which
 * exposes the drawn key that the return value hides.
 */
using System.Text.RegularExpressions;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Utils;

namespace CropSlide.Tests.Runtime.Utility;

/// <summary>
/// The random state and the Util switches are shared by the process, so this class must not run in
/// parallel with others that use them.
/// </summary>
[Collection("World")]
public sealed class RandomUtilTests : IDisposable
{
    private const int Draws = 2000;

    public RandomUtilTests()
    {
        Util.Reset();
        EngineRandom.InitState(12345);
    }

    public void Dispose()
    {
        // Some tests leave Util.IsLog on and fix the seed; both are undone here so that later
        // tests do not inherit them.
        Util.Reset();
        EngineRandom.Reseed();
    }

    /// <summary>
    /// Tallies 2000 draws by value. A draw below zero or not below size throws on the array access,
    /// so the size is itself an upper bound check.
    /// </summary>
    private static int[] Count(Func<int> draw, int size)
    {
        var counts = new int[size];
        for (var i = 0; i < Draws; i++) counts[draw()]++;
        return counts;
    }

    [Fact]
    public void Integer_ranges_keep_their_bounds()
    {
        // Range leaves out its upper bound: only 1 and 2 may come up, about 1000 times each, and
        // slots 0 and 3 are there to catch a slip at either end.
        var range = Count(() => RandomUtil.Range(1, 3), 4);
        Assert.Equal(0, range[0]);
        Assert.Equal(0, range[3]);
        Assert.All(range[1..3], c => Assert.True(c > Draws / 4));

        var fromTo = Count(() => RandomUtil.FromTo(1, 3), 4);
        Assert.Equal(0, fromTo[0]);
        Assert.All(fromTo[1..4], c => Assert.True(c > Draws / 6));

        Assert.Equal(3, RandomUtil.FromTo(3, 3));
        // An empty range gives its lower bound instead of throwing.
        Assert.Equal(3, RandomUtil.Range(3, 3));
    }

    [Fact]
    public void FromTo_includes_the_largest_integer()
    {
        var seen = new HashSet<int>();
        // Adding 1 to this upper bound to make it inclusive would overflow an int, so the largest
        // value is the case to watch.
        for (var i = 0; i < 200; i++) seen.Add(RandomUtil.FromTo(int.MaxValue - 1, int.MaxValue));
        Assert.Equal(new HashSet<int> { int.MaxValue - 1, int.MaxValue }, seen);
        Assert.Equal(int.MaxValue, RandomUtil.FromTo(int.MaxValue, int.MaxValue));
    }

    [Fact]
    public void Float_draws_and_sign_stay_in_range()
    {
        for (var i = 0; i < Draws; i++)
        {
            Assert.InRange(RandomUtil.FromTo(-2f, 3f), -2f, 3f);
            Assert.InRange(RandomUtil.value, 0f, 1f);
        }
        var signs = Enumerable.Range(0, Draws).Select(_ => RandomUtil.sign).ToList();
        Assert.All(signs, s => Assert.True(s == 1 || s == -1));
        Assert.InRange(signs.Count(s => s == 1), Draws * 4 / 10, Draws * 6 / 10);
    }

    [Fact]
    public void Zero_weights_are_never_drawn()
    {
        // Keys start at 1, so the running sums 0, 0, 5 are first reached at index 2, whatever the
        // key.
        for (var i = 0; i < Draws; i++) Assert.Equal(2, RandomUtil.RandomWeightIndex(new[] { 0, 0, 5 }));
        for (var i = 0; i < Draws; i++) Assert.NotEqual(1, RandomUtil.RandomWeightIndex(new[] { 3, 0, 1 }));
    }

    [Fact]
    public void Draws_follow_the_weights()
    {
        var even = Count(() => RandomUtil.RandomWeightIndex(new[] { 1, 1 }), 2);
        Assert.InRange(even[0], Draws * 4 / 10, Draws * 6 / 10);

        var skewed = Count(() => RandomUtil.RandomWeightIndex(new[] { 1, 3 }), 2);
        // The expected share is 3 of 4, or 1500 of 2000 draws; the band allows 1300 to 1700.
        Assert.InRange(skewed[1], Draws * 65 / 100, Draws * 85 / 100);
    }

    // Each drawn key r (1..total) against the index it must give: the first whose running sum reaches r, so a key
    // exactly on a running sum belongs to that entry, not the next.
    [Theory]
    [InlineData(new[] { 1, 1 }, new[] { 0, 1 })]
    [InlineData(new[] { 2, 0, 3, 1 }, new[] { 0, 0, 2, 2, 2, 3 })]
    [InlineData(new[] { 0, 0, 5 }, new[] { 2, 2, 2, 2, 2 })]
    [InlineData(new[] { 4, -1, 2 }, new[] { 0, 0, 0, 0, 2 })]
    public void A_key_on_a_running_sum_draws_that_entry(int[] weights, int[] indexByKey)
    {
        using var log = new LogCapture();
        // The drawn key is visible only in the log line, so logging must be on for the key to be
        // compared with the index.
        Util.IsLog = true;
        var keys = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            log.Clear();
            var index = RandomUtil.RandomWeightIndex(weights, "w");
            var m = Regex.Match(Assert.Single(log.Texts(LogLevel.Info)), @"^w->randomKey:(\d+), totalKey:-?\d+,weightArray:[-\d,]+,index:(\d+)$");
            Assert.True(m.Success);
            var key = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // One comparison covers two facts: the index returned is the one expected for the key,
            // and the logged index equals the returned one. With weights 4, -1, 2 the sums run 4,
            // 3, 5, so keys 1 to 4 give index 0 and key 5 gives index 2.
            Assert.Equal((indexByKey[key - 1], index), (index, int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)));
            keys.Add(key);
        }
        // Every key from 1 to the total must have come up, otherwise some entries of the table
        // would go untested.
        Assert.Equal(Enumerable.Range(1, indexByKey.Length), keys.Order());
    }

    [Fact]
    public void Weights_too_large_for_a_32_bit_total_still_draw_both_sides()
    {
        // The total is 4294967294, which wraps to -2 in 32 bits and would then count as a
        // non-positive total, always giving index 0.
        var counts = Count(() => RandomUtil.RandomWeightIndex(new[] { int.MaxValue, int.MaxValue }), 2);
        Assert.InRange(counts[0], Draws * 4 / 10, Draws * 6 / 10);
    }

    [Fact]
    public void Non_positive_totals_give_index_zero_and_one_line_when_named()
    {
        using var log = new LogCapture();
        Assert.Equal(0, RandomUtil.RandomWeightIndex(new[] { 0, 0 }, "w"));
        Assert.Equal(0, RandomUtil.RandomWeightIndex(Array.Empty<int>()));
        Assert.Equal(0, RandomUtil.RandomWeightIndex(null));
        // The first call has a name, yet it writes nothing while Util.IsLog is off.
        Assert.DoesNotContain(log.Lines, l => l.text.StartsWith("w->", StringComparison.Ordinal));

        Util.IsLog = true;
        Assert.Equal(0, RandomUtil.RandomWeightIndex(new[] { 0, 0 }, "w"));
        Assert.Equal(0, RandomUtil.RandomWeightIndex(new[] { 0, 0 }));
        // The filter looks for the arrow alone and not for the name, so a line from the unnamed
        // call would be caught too.
        Assert.Equal(new[] { "w->totalKey:0" }, log.Texts(LogLevel.Info).Where(t => t.Contains("->", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_named_draw_logs_the_draw_while_logging_is_on()
    {
        using var log = new LogCapture();
        Util.IsLog = true;
        // With all the weight on the last entry only the key can vary, so the rest of the line can
        // be matched literally.
        RandomUtil.RandomWeightIndex(new[] { 0, 0, 5 }, "w");
        var line = Assert.Single(log.Texts(LogLevel.Info), t => t.StartsWith("w->", StringComparison.Ordinal));
        Assert.Matches(new Regex(@"^w->randomKey:[1-5], totalKey:5,weightArray:0,0,5,index:2$"), line);
    }

    [Fact]
    public void Shuffle_of_two_always_swaps()
    {
        // A uniform shuffle would leave a pair in order about half the time; 100 rounds make such
        // a change show up.
        for (var i = 0; i < 100; i++)
        {
            var list = new List<string> { "a", "b" };
            Assert.Same(list, RandomUtil.Shuffle(list));
            Assert.Equal(new[] { "b", "a" }, list);
        }
    }

    [Fact]
    public void Shuffle_moves_every_item_and_keeps_them_all()
    {
        for (var seed = 0; seed < 200; seed++)
        {
            EngineRandom.InitState(seed);
            var list = Enumerable.Range(0, 7).ToList();
            RandomUtil.Shuffle(list);
            Assert.Equal(Enumerable.Range(0, 7), list.Order());
            // The values equal their starting indexes, so an item that stayed in place would show
            // as list[i] == i.
            for (var i = 0; i < list.Count; i++) Assert.NotEqual(i, list[i]);
        }
        var one = new List<int> { 9 };
        Assert.Equal(new[] { 9 }, RandomUtil.Shuffle(one));
        Assert.Empty(RandomUtil.Shuffle(new List<int>()));
        int[] array = { 1, 2 };
        // An array seen as IList cannot grow or shrink, so the shuffle has to work by swapping
        // elements in place.
        RandomUtil.Shuffle((IList<int>)array);
        Assert.Equal(new[] { 2, 1 }, array);
    }
}
