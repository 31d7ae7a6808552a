using CropSlide.Redeem;

namespace CropSlide.Game.Map;

/// <summary>What a level's tile on the level map shows and does.</summary>
public enum TileState
{
    /// <summary>Not reached yet: nothing happens on a click.</summary>
    Locked,

    /// <summary>Cleared before: a click replays it for stars.</summary>
    Cleared,

    /// <summary>The level the stored progress plays next: a click goes back to it.</summary>
    Current,
}

/// <summary>The rules of the level map's tiles.</summary>
public static class LevelMapModel
{
    /// <summary>
    /// The state of level <paramref name="lv"/> of <paramref name="kind"/>. The current level is marked whatever else
    /// holds. A normal level is cleared below the cleared count or with a best on record; reward levels come in no
    /// order, so as many of them open as reward levels were cleared, and any other one with a best on record.
    /// </summary>
    /// <param name="cleared">Levels of <paramref name="kind"/> cleared so far (the stored progress).</param>
    /// <param name="best">The best swipe count on record for the level, 0 when none.</param>
    public static TileState State(LevelKind kind, int lv, int cleared, int best, LevelKind currentKind, int currentLv)
    {
        if (kind == currentKind && lv == currentLv) return TileState.Current;
        return lv < cleared || best > 0 ? TileState.Cleared : TileState.Locked;
    }

    /// <summary>Play time as hours and minutes, "h:mm" (seconds below 0 or not a number count as 0).</summary>
    public static string PlayTime(double seconds)
    {
        if (!(seconds > 0)) seconds = 0;
        var minutes = (long)Math.Min(seconds / 60.0, long.MaxValue / 2.0);
        return (minutes / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" +
               (minutes % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
