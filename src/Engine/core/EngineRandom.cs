namespace CropSlide.Engine.Core;

/// <summary>
/// The global uniform generator. Unseeded by default; <see cref="InitState"/> makes a run reproducible.
/// Main thread only.
/// </summary>
public static class EngineRandom
{
    private static Random _rng = new();

    /// <summary>Restarts the generator from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => _rng = new Random(seed);

    /// <summary>Restarts the generator from an unpredictable seed.</summary>
    public static void Reseed() => _rng = new Random();

    /// <summary>Uniform integer in [min, max); min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        return min + (max - min) * value;
    }

    /// <summary>Uniform float in [0, 1], both ends included.</summary>
    public static float value => (float)(_rng.Next(0, 16_777_217) / 16_777_216.0);
}
