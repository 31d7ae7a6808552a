using CropSlide.Redeem;

namespace CropSlide.Game.Map;

/// <summary>How a cleared level is rated: its swipes against the level's par.</summary>
public static class LevelStars
{
    /// <summary>
    /// The par of a level (the fewest swipes that clear it), or null when it is not known. The par table fills it;
    /// without one no level has a par and no stars are given.
    /// </summary>
    public static Func<LevelKind, int, int?> parOf = ShippedPar;

    /// <summary>The proven fewest swipes of the shipped table, or null without one.</summary>
    public static int? ShippedPar(LevelKind kind, int lv) => CropSlide.Game.Level.ParTable.Instance?.Par(kind, lv);

    /// <summary>The par of level <paramref name="lv"/> of <paramref name="kind"/>, or null (unknown, or not a positive count).</summary>
    public static int? Par(LevelKind kind, int lv)
    {
        int? par;
        try
        {
            par = parOf(kind, lv);
        }
        catch (Exception e)
        {
            CropSlide.Engine.Core.Log.Warning($"CHStar: the par of {kind} level {lv + 1} can't be read ({e.Message})");
            return null;
        }
        return par is > 0 ? par : null;
    }

    /// <summary>
    /// Stars for <paramref name="swipes"/> against <paramref name="par"/>: 3 at par or better, 2 within par + ⌈par / 4⌉,
    /// else 1; 0 without a positive par.
    /// </summary>
    public static int Stars(int swipes, int par)
    {
        if (par <= 0) return 0;
        if (swipes <= par) return 3;
        return swipes <= par + (par + 3) / 4 ? 2 : 1;
    }
}

/// <summary>The rating of one cleared try: the level, its swipes, the par (0 when unknown) and the stars.</summary>
public readonly record struct LevelResult(LevelKind kind, int lv, int swipes, int par, int stars, bool newBest);
