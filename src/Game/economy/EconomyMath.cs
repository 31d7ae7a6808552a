namespace CropSlide.Economy;

/// <summary>
/// Rounding of binary products with a tolerance, so that 0.9 × 1000 (899.9999999999999) floors to 900 and 3 × 0.1
/// (0.30000000000000004) rounds up to 1 tenth, not 4; and conversions to 64-bit that saturate instead of wrapping.
/// </summary>
public static class EconomyMath
{
    /// <summary>
    /// The precision of an amount of <paramref name="atoms"/>: the largest of 10000 (a whole unit), 1000, 100, 10 and 1
    /// atoms that divides it. A count rolling to that amount moves in such steps, so it shows no more decimals than
    /// the amount it ends on.
    /// </summary>
    public static long PrecisionStep(long atoms)
    {
        for (var step = 10_000L; step > 1; step /= 10)
            if (atoms % step == 0) return step;
        return 1;
    }

    /// <summary>Absolute slack; covers products of small amounts.</summary>
    public const double AbsoluteTolerance = 1e-9;

    /// <summary>Relative slack: about twenty ulps, what a few chained products lose.</summary>
    public const double RelativeTolerance = 4e-15;

    /// <summary>Largest slack; keeps huge values (whose fraction is noise anyway) from being moved by a whole unit.</summary>
    public const double MaxTolerance = 1e-3;

    /// <summary>The slack allowed around <paramref name="x"/>: the larger of the absolute and the relative tolerance, capped.</summary>
    public static double Tolerance(double x) =>
        Math.Min(MaxTolerance, Math.Max(AbsoluteTolerance, Math.Abs(x) * RelativeTolerance));

    /// <summary>Floor of <paramref name="x"/>, taking a value within the tolerance below a whole number as that number.</summary>
    public static double FloorTol(double x) => double.IsFinite(x) ? Math.Floor(x + Tolerance(x)) : x;

    /// <summary>Ceiling of <paramref name="x"/>, taking a value within the tolerance above a whole number as that number.</summary>
    public static double CeilTol(double x) => double.IsFinite(x) ? Math.Ceiling(x - Tolerance(x)) : x;

    /// <summary>Truncation toward zero of <paramref name="x"/>, with the tolerance applied away from zero.</summary>
    public static double TruncTol(double x) => double.IsFinite(x) ? Math.Truncate(x + Math.Sign(x) * Tolerance(x)) : x;

    /// <summary>
    /// <paramref name="x"/> as a 64-bit integer, truncated toward zero; values past the range give the range's end
    /// and NaN gives 0 (a plain cast would give an undefined value).
    /// </summary>
    public static long SaturatingToLong(double x)
    {
        if (double.IsNaN(x)) return 0;
        // 2^63 is exactly representable; everything at or above it is out of range.
        if (x >= 9223372036854775808.0) return long.MaxValue;
        if (x <= -9223372036854775808.0) return long.MinValue;
        return (long)x;
    }

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the 64-bit limits instead of wrapping.</summary>
    public static long SaturatingAdd(long a, long b)
    {
        var r = unchecked(a + b);
        // Overflow happened when both operands share a sign that the result lost.
        if (((a ^ r) & (b ^ r)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return r;
    }

    /// <summary><paramref name="a"/> × <paramref name="b"/>, held at the 64-bit limits instead of wrapping.</summary>
    public static long SaturatingMultiply(long a, long b)
    {
        try
        {
            return checked(a * b);
        }
        catch (OverflowException)
        {
            return (a < 0) == (b < 0) ? long.MaxValue : long.MinValue;
        }
    }

    /// <summary>−<paramref name="a"/>, with −<see cref="long.MinValue"/> held at <see cref="long.MaxValue"/>.</summary>
    public static long SaturatingNegate(long a) => a == long.MinValue ? long.MaxValue : -a;
}
