/*
 * Turns normalised time into eased progress by plain arithmetic, keeping no state between calls.
 * The double form of Evaluate settles the two ends first, then picks one formula per curve; the
 * float form goes through it. Polynomial curves share the power helpers, and the bounce curves all
 * derive from one falling-ball shape. In-out curves change formula at t = 0.5, where both halves
 * must meet at 0.5.
 */
namespace CropSlide.Engine.Tweening;

/// <summary>The shapes of the easing curves, as functions of normalised time.</summary>
public static class EaseFunctions
{
    private const double BackOvershoot = 1.70158;
    /// <summary>
    /// Each half of the in-out curve is scaled by 0.5, so the larger constant (about 2.595) keeps
    /// the overshoot near 10%, as in the one-way curves.
    /// </summary>
    private const double BackOvershootInOut = BackOvershoot * 1.525;
    /// <summary>
    /// Radians per unit of the sine's argument: with 10 * t inside, one full wave takes 0.3 of the
    /// time.
    /// </summary>
    private const double ElasticPeriod = 2 * Math.PI / 3;
    private const double ElasticPeriodInOut = 2 * Math.PI / 4.5;

    /// <summary>
    /// The eased progress for <paramref name="t"/> in [0, 1] (clamped). Returns exactly 0 at 0 and exactly 1 at 1,
    /// so a tween always lands on its end values; an unknown curve falls back to linear.
    /// </summary>
    public static double Evaluate(Ease ease, double t)
    {
        // Written as a negated test so that NaN also gives 0. The early returns matter for the
        // exponential curves: InExpo's formula alone would give 2^-10, about 0.001, at 0.
        if (!(t > 0)) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.InSine: return 1 - Math.Cos(t * Math.PI / 2);
            case Ease.OutSine: return Math.Sin(t * Math.PI / 2);
            case Ease.InOutSine: return -(Math.Cos(Math.PI * t) - 1) / 2;
            case Ease.InQuad: return PowIn(t, 2);
            case Ease.OutQuad: return PowOut(t, 2);
            case Ease.InOutQuad: return PowInOut(t, 2);
            case Ease.InCubic: return PowIn(t, 3);
            case Ease.OutCubic: return PowOut(t, 3);
            case Ease.InOutCubic: return PowInOut(t, 3);
            case Ease.InQuart: return PowIn(t, 4);
            case Ease.OutQuart: return PowOut(t, 4);
            case Ease.InOutQuart: return PowInOut(t, 4);
            case Ease.InQuint: return PowIn(t, 5);
            case Ease.OutQuint: return PowOut(t, 5);
            case Ease.InOutQuint: return PowInOut(t, 5);
            case Ease.InExpo: return Math.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - Math.Pow(2, -10 * t);
            case Ease.InOutExpo:
                return t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - Math.Sqrt(1 - t * t);
            case Ease.OutCirc: return Math.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                return t < 0.5
                    ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2
                    : (Math.Sqrt(1 - (-2 * t + 2) * (-2 * t + 2)) + 1) / 2;
            case Ease.InElastic: return -Math.Pow(2, 10 * t - 10) * Math.Sin((10 * t - 10.75) * ElasticPeriod);
            case Ease.OutElastic: return Math.Pow(2, -10 * t) * Math.Sin((10 * t - 0.75) * ElasticPeriod) + 1;
            case Ease.InOutElastic:
                return t < 0.5
                    ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * ElasticPeriodInOut)) / 2
                    : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * ElasticPeriodInOut) / 2 + 1;
            case Ease.InBack: return (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                // Time measured back from the end, running from -1 to 0, so the overshoot above 1
                // comes late in the curve.
                var u = t - 1;
                return 1 + (BackOvershoot + 1) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                const double c = BackOvershootInOut;
                return t < 0.5
                    ? 4 * t * t * ((c + 1) * 2 * t - c) / 2
                    : ((2 * t - 2) * (2 * t - 2) * ((c + 1) * (2 * t - 2) + c) + 2) / 2;
            }
            // The out curve turned round in both time and value: t = 0.25 gives 1 -
            // BounceOut(0.75), about 0.027.
            case Ease.InBounce: return 1 - BounceOut(1 - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce: return t < 0.5 ? (1 - BounceOut(1 - 2 * t)) / 2 : (1 + BounceOut(2 * t - 1)) / 2;
            // Linear has no case of its own and lands here too.
            default: return t;
        }
    }

    /// <summary>Single-precision form of <see cref="Evaluate(Ease, double)"/>.</summary>
    public static float Evaluate(Ease ease, float t) => (float)Evaluate(ease, (double)t);

    private static double PowIn(double t, int n) => Pow(t, n);

    private static double PowOut(double t, int n) => 1 - Pow(1 - t, n);

    /// <summary>
    /// For n = 2, t = 0.25 gives 2 * 0.0625 = 0.125 and t = 0.75 gives 1 - 0.25 / 2 = 0.875.
    /// </summary>
    private static double PowInOut(double t, int n) =>
        t < 0.5 ? Pow(2, n - 1) * Pow(t, n) : 1 - Pow(-2 * t + 2, n) / 2;

    // Small integer powers by multiplication: exact where Math.Pow may not be, and cheaper.
    private static double Pow(double x, int n)
    {
        var r = 1.0;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }

    private static double BounceOut(double t)
    {
        // n equals d squared, so the first arc reaches exactly 1 at t = 1 / d; changing one
        // without the other breaks the joins.
        const double n = 7.5625;
        const double d = 2.75;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d)
        {
            // Centres the arc on its lowest point, 0.75; at either edge t is 0.5 / d off centre,
            // which adds 0.25 and gives 1.
            t -= 1.5 / d;
            return n * t * t + 0.75;
        }
        if (t < 2.5 / d)
        {
            t -= 2.25 / d;
            return n * t * t + 0.9375;
        }
        t -= 2.625 / d;
        return n * t * t + 0.984375;
    }
}
