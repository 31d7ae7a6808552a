namespace CropSlide.Game.Level;

/// <summary>
/// A small seeded generator (SplitMix64) of our own, so the level file depends on nothing but the seed:
/// the same seed gives the same numbers on every runtime and machine.
/// </summary>
public sealed class ForgeRandom
{
    private ulong _state;

    public ForgeRandom(ulong seed) => _state = seed;

    /// <summary>The next 64 random bits.</summary>
    public ulong NextBits()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number in [min, max), or min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextBits() % (ulong)(max - min));

    /// <summary>A number in [0, 1).</summary>
    public double Value() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>True with probability <paramref name="p"/>.</summary>
    public bool Chance(double p) => Value() < p;

    /// <summary>A generator for a sub-task, independent of how much this one has drawn since.</summary>
    public static ForgeRandom For(ulong seed, int kind, int index) =>
        new(seed * 0x9E3779B97F4A7C15UL ^ ((ulong)(uint)kind << 32) ^ (uint)index ^ 0xD1B54A32D192ED03UL);
}
