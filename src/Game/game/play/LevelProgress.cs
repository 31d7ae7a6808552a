namespace CropSlide.GamePlay;

/// <summary>
/// The level counters the controller reads while the crops-harvest presenter is not in the game yet: which
/// kind of level is played and its index, the fission level, the current skin, and the skin-change event. Its
/// members carry the presenter's names so the controller's calls move over unchanged. Main thread only.
/// </summary>
public static class LevelProgress
{
    /// <summary>The current level is a normal level (false: a reward level).</summary>
    public static bool IsNormalLv = true;

    /// <summary>Index of the current level in its list.</summary>
    public static int CurLv;

    /// <summary>Cleared normal levels that count for the fission prop.</summary>
    public static int FissionLv;

    /// <summary>Normal and reward levels cleared so far.</summary>
    public static int TotalLv_Normal, TotalLv_Reward;

    /// <summary>Pool id of the current character skin.</summary>
    public static int SkinID = 1;

    /// <summary>Raised after <see cref="SkinID"/> changed through <see cref="ChangeSkin"/>.</summary>
    public static event Action? OnSkinChange;

    /// <summary>Chooses the level to play next: kind and index.</summary>
    public static void SetLv(bool bNormalLv, int curLv)
    {
        IsNormalLv = bNormalLv;
        CurLv = Math.Max(0, curLv);
    }

    public static void AddFissionLv(int n) => FissionLv += n;

    /// <summary>Counts the cleared level and moves to the next level of the same kind, wrapping at <paramref name="count"/>.</summary>
    public static void NextOfSameKind(int count)
    {
        if (IsNormalLv) TotalLv_Normal++;
        else TotalLv_Reward++;
        CurLv = count <= 0 ? 0 : (CurLv + 1) % count;
    }

    /// <summary>Switches the skin and tells the controller (nothing when it is already the skin).</summary>
    public static void ChangeSkin(int skinId)
    {
        if (skinId == SkinID) return;
        SkinID = skinId;
        OnSkinChange?.Invoke();
    }

    /// <summary>Back to a first start (tests).</summary>
    public static void Reset()
    {
        IsNormalLv = true;
        CurLv = 0;
        FissionLv = 0;
        TotalLv_Normal = 0;
        TotalLv_Reward = 0;
        SkinID = 1;
        OnSkinChange = null;
    }
}
