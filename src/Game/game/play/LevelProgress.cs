using CropSlide.Redeem;
using CropSlide.Runtime.Core;

namespace CropSlide.Game.Play;

/// <summary>
/// The controller's view of the level counters, kept by the crops-harvest presenter: the kind and index of the
/// level, the fission level, the cleared counts, the skin. Without a running presenter (a
/// bare world) it keeps the values itself. Main thread only.
/// </summary>
public static class LevelProgress
{
    private static LevelKind _kind = LevelKind.Normal;
    private static int _curLv, _fissionLv, _totalNormal, _totalReward, _skin = 1;
    private static event Action? LocalSkinChange;

    private static CropsHarvestPresenter? P =>
        SPlayer.instance.isInitAllPresenter && SPlayer.HasPresenter(typeof(CropsHarvestPresenter)) ? CropsHarvestPresenter.Instance : null;

    /// <summary>The kind of the current level.</summary>
    public static LevelKind LvKind => P?.LvKind ?? _kind;

    /// <summary>Index of the current level in its list.</summary>
    public static int CurLv => P?.CurLv ?? _curLv;

    /// <summary>Cleared normal levels that count for the fission prop.</summary>
    public static int FissionLv => P?.FissionLv ?? _fissionLv;

    public static int TotalLv_Normal => P?.TotalLv_Normal ?? _totalNormal;

    public static int TotalLv_Reward => P?.TotalLv_Reward ?? _totalReward;

    /// <summary>Pool id of the current character skin.</summary>
    public static int SkinID => P?.SkinID ?? _skin;

    /// <summary>Chooses the level to play next: kind and index.</summary>
    public static void SetLv(LevelKind kind, int curLv)
    {
        curLv = Math.Max(0, curLv);
        if (P is { } p)
        {
            p.SetLv(kind, curLv);
            return;
        }
        _kind = kind;
        _curLv = curLv;
    }

    public static void AddFissionLv(int n)
    {
        if (P is { } p) p.AddFissionLv(n);
        else _fissionLv += n;
    }

    /// <summary>Switches the skin and tells the controller (nothing when it is already the skin).</summary>
    public static void ChangeSkin(int skinId)
    {
        if (skinId == SkinID) return;
        if (P is { } p)
        {
            p.SetSkinID(skinId);
            p.OnSkinChange();
            return;
        }
        _skin = skinId;
        LocalSkinChange?.Invoke();
    }

    /// <summary>Calls <paramref name="callback"/> on every skin change, keyed by <paramref name="owner"/>.</summary>
    public static void ListenSkinChange(object owner, Action callback)
    {
        if (P is { } p) p.listener.OnSkinChange(owner, callback);
        else LocalSkinChange += callback;
    }

    /// <summary>Drops a listener set with <see cref="ListenSkinChange"/>.</summary>
    public static void StopListening(object owner, Action callback)
    {
        LocalSkinChange -= callback;
        SPlayer.RemoveAllListener(owner);
    }

    /// <summary>Back to a first start (tests).</summary>
    public static void Reset()
    {
        _kind = LevelKind.Normal;
        _curLv = _fissionLv = _totalNormal = _totalReward = 0;
        _skin = 1;
        LocalSkinChange = null;
    }
}
