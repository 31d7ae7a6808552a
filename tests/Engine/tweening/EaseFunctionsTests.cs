/*
 * Checks the easing curves both one by one and against each other. AllCurves feeds the tests that
 * hold for any curve, namely exact ends and no jumps, while Families feeds the test that compares
 * the In, Out and InOut forms of one family. Fixed values pin down the shapes themselves, which
 * symmetry and end checks alone would not.
 */
using CropSlide.Engine.Tweening;

namespace CropSlide.Tests.Tweening;

public class EaseFunctionsTests
{
    /// <summary>
    /// The rows come from the enum itself, so a curve added to Ease is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<Ease> AllCurves()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    public static TheoryData<string> Families() => new()
    {
        "Sine", "Quad", "Cubic", "Quart", "Quint", "Expo", "Circ", "Elastic", "Back", "Bounce",
    };

    [Fact]
    public void There_are_linear_and_ten_families_in_three_forms()
    {
        // Linear plus ten families in three forms makes 1 + 10 × 3 = 31.
        Assert.Equal(31, Enum.GetValues<Ease>().Length);
        foreach (var family in Families())
        foreach (var form in new[] { "In", "Out", "InOut" })
            Assert.True(Enum.TryParse<Ease>(form + family, out _), form + family);
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        // These comparisons have no tolerance. A bare exponential such as 2^(10(t-1)) gives about
        // 0.00098 at 0 and would fail, so the ends have to be exact.
        Assert.Equal(0.0, EaseFunctions.Evaluate(ease, 0.0));
        Assert.Equal(1.0, EaseFunctions.Evaluate(ease, 1.0));
        // Outside [0, 1] the curve holds its end values.
        Assert.Equal(0.0, EaseFunctions.Evaluate(ease, -0.5));
        Assert.Equal(1.0, EaseFunctions.Evaluate(ease, 1.5));
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_is_continuous_at_its_ends_and_middle(Ease ease)
    {
        // A wrong constant in one branch of a formula shows up as a jump; the exponential curves' own step
        // at their ends is 2^-10.
        const double h = 1e-7;
        // The limit lies above the exponential step of about 0.00098 and above what the steepest
        // ends cover within h: InCirc at 1 - h is about 0.00045 short of 1.
        const double jump = 2e-3;
        Assert.InRange(EaseFunctions.Evaluate(ease, h), -jump, jump);
        Assert.InRange(EaseFunctions.Evaluate(ease, 1 - h), 1 - jump, 1 + jump);
        Assert.InRange(EaseFunctions.Evaluate(ease, 0.5 + h) - EaseFunctions.Evaluate(ease, 0.5 - h), -jump, jump);
    }

    /// <summary>
    /// Values are compared to six decimals. Many rows can be checked by hand: InQuad at 0.5 is
    /// 0.25, OutQuad is its mirror 0.75, and InOutQuad at 0.25 is half of InQuad at 0.5, so 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25, 0.25)]
    [InlineData(Ease.InSine, 0.5, 0.29289321881)]
    [InlineData(Ease.OutSine, 0.5, 0.70710678118)]
    [InlineData(Ease.InQuad, 0.5, 0.25)]
    [InlineData(Ease.OutQuad, 0.5, 0.75)]
    [InlineData(Ease.InOutQuad, 0.25, 0.125)]
    [InlineData(Ease.InCubic, 0.5, 0.125)]
    [InlineData(Ease.OutCubic, 0.5, 0.875)]
    [InlineData(Ease.InOutCubic, 0.25, 0.0625)]
    [InlineData(Ease.InQuart, 0.5, 0.0625)]
    [InlineData(Ease.OutQuart, 0.5, 0.9375)]
    [InlineData(Ease.InQuint, 0.5, 0.03125)]
    [InlineData(Ease.OutQuint, 0.5, 0.96875)]
    [InlineData(Ease.InExpo, 0.5, 0.03125)]
    [InlineData(Ease.OutExpo, 0.5, 0.96875)]
    [InlineData(Ease.InCirc, 0.5, 0.13397459622)]
    [InlineData(Ease.OutCirc, 0.5, 0.86602540378)]
    [InlineData(Ease.InElastic, 0.5, -0.015625)]
    [InlineData(Ease.OutElastic, 0.5, 1.015625)]
    [InlineData(Ease.InBack, 0.5, -0.0876975)]
    [InlineData(Ease.OutBack, 0.5, 1.0876975)]
    [InlineData(Ease.OutBounce, 0.5, 0.765625)]
    [InlineData(Ease.InBounce, 0.5, 0.234375)]
    [InlineData(Ease.OutBounce, 1 / 2.75, 1.0)]
    public void Known_values(Ease ease, double t, double expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 6);
    }

    /// <summary>
    /// Names are built from the family and parsed, so a missing form throws here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void In_out_and_in_out_forms_of_a_family_agree(string family)
    {
        var easeIn = Enum.Parse<Ease>("In" + family);
        var easeOut = Enum.Parse<Ease>("Out" + family);
        var easeInOut = Enum.Parse<Ease>("InOut" + family);
        Assert.Equal(0.5, EaseFunctions.Evaluate(easeInOut, 0.5), 9);
        for (var i = 1; i < 20; i++)
        {
            // Runs from 0.05 to 0.95; the ends have their own test. For Quad at t = 0.25, the
            // in-out form gives 0.125, and its mirror at 0.75 gives 0.875.
            var t = i / 20.0;
            // Out is In mirrored; the in-out form is In squeezed into the first half, point-symmetric about the middle.
            Assert.Equal(1 - EaseFunctions.Evaluate(easeIn, 1 - t), EaseFunctions.Evaluate(easeOut, t), 9);
            Assert.Equal(1 - EaseFunctions.Evaluate(easeInOut, 1 - t), EaseFunctions.Evaluate(easeInOut, t), 9);
            if (family is not ("Elastic" or "Back"))
            {
                // Those two stretch their wave or overshoot for the in-out form, so only the others halve exactly.
                if (t < 0.5) Assert.Equal(EaseFunctions.Evaluate(easeIn, 2 * t) / 2, EaseFunctions.Evaluate(easeInOut, t), 9);
                Assert.InRange(EaseFunctions.Evaluate(easeIn, t), 0, 1);
            }
        }
    }

    /// <summary>
    /// Guards against clamping the result to 0..1, which the end checks would not notice.
    /// </summary>
    [Theory]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.InElastic)]
    public void Overshooting_curves_leave_the_unit_range(Ease ease)
    {
        var min = 0.0;
        // The sample at 0.5 is already enough: InBack is about -0.088 there and InElastic
        // -0.015625, both below the limit of -0.01, which is far larger than rounding error.
        for (var i = 1; i < 100; i++) min = Math.Min(min, EaseFunctions.Evaluate(ease, i / 100.0));
        Assert.True(min < -0.01, $"{ease} never dips below 0");
    }
}
