namespace CH;

/// <summary>
/// The level map's record: the best swipe count and the stars of every cleared level, by kind and index in the level
/// file, and the swipes made in every try. Best counts only fall and stars only rise.
/// </summary>
public class CHStarData
{
    public List<CHLevelBest> normal = new();
    public List<CHLevelBest> reward = new();

    /// <summary>Swipes that moved a character, over every try of every level.</summary>
    public long totalSwipes;
}

/// <summary>One cleared level: its index, the fewest swipes it was cleared in, and the most stars earned (0: no par known then).</summary>
public class CHLevelBest
{
    public int lv;
    public int best;
    public int stars;
}
