/*
 * Checks the rounding helpers that absorb binary noise next to whole numbers, and the long
 * arithmetic that stops at its limits instead of wrapping. The helpers are pure functions, so no
 * TestHost or shared collection is needed.
 */
using CropSlide.Economy;

namespace CropSlide.Tests.Economy;

public sealed class EconomyMathTests
{
    /// <summary>
    /// The slack must stay tiny: 899.5 still floors to 899, and at 1e15 the half is not taken for
    /// noise.
    /// </summary>
    [Theory]
    [InlineData(0.9 * 1000, 900)] // 899.9999999999999
    [InlineData(0.29 * 100, 29)] // 28.999999999999996
    [InlineData(899.5, 899)]
    [InlineData(-0.5, -1)]
    [InlineData(1e15 + 0.5, 1e15)]
    [InlineData(1e300, 1e300)]
    public void Floor_takes_a_hair_below_a_whole_number_as_that_number(double x, double expected) =>
        Assert.Equal(expected, EconomyMath.FloorTol(x));

    [Theory]
    [InlineData(0.1 * 3 * 10, 3)] // 3.0000000000000004
    [InlineData(1.1 * 1.1 * 100, 121)] // 121.00000000000003
    [InlineData(2.5, 3)]
    [InlineData(-2.5, -2)]
    [InlineData(4.0, 4)]
    public void Ceiling_takes_a_hair_above_a_whole_number_as_that_number(double x, double expected) =>
        Assert.Equal(expected, EconomyMath.CeilTol(x));

    /// <summary>
    /// -28.999999999999996 counts as -29, while -2.7 still drops to -2.
    /// </summary>
    [Theory]
    [InlineData(0.29 * 100, 29)]
    [InlineData(-0.29 * 100, -29)]
    [InlineData(-2.7, -2)]
    public void Truncation_is_toward_zero_with_the_slack_away_from_it(double x, double expected) =>
        Assert.Equal(expected, EconomyMath.TruncTol(x));

    /// <summary>
    /// Opposite signs cannot overflow, so long.MaxValue plus long.MinValue is a plain -1.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue, 1L, long.MaxValue)]
    [InlineData(long.MinValue, -1L, long.MinValue)]
    [InlineData(long.MaxValue, long.MinValue, -1L)]
    [InlineData(5L, -7L, -2L)]
    public void Addition_saturates(long a, long b, long expected) => Assert.Equal(expected, EconomyMath.SaturatingAdd(a, b));

    [Fact]
    public void Conversions_saturate_and_NaN_is_zero()
    {
        // 9.3e18 lies just above long.MaxValue, about 9.22e18.
        Assert.Equal(long.MaxValue, EconomyMath.SaturatingToLong(9.3e18));
        Assert.Equal(long.MinValue, EconomyMath.SaturatingToLong(double.NegativeInfinity));
        Assert.Equal(0, EconomyMath.SaturatingToLong(double.NaN));
        Assert.Equal(-3, EconomyMath.SaturatingToLong(-3.9));
        Assert.Equal(long.MaxValue, EconomyMath.SaturatingMultiply(long.MaxValue / 2, 3));
        Assert.Equal(long.MinValue, EconomyMath.SaturatingMultiply(-(long.MaxValue / 2), 3));
        // long.MinValue has no positive counterpart, so plain negation would overflow.
        Assert.Equal(long.MaxValue, EconomyMath.SaturatingNegate(long.MinValue));
    }
}
