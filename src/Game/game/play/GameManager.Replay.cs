using CropSlide.Engine.Core;
using CropSlide.Game.Level;
using CropSlide.Game.Map;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Game.Play;

public sealed partial class GameManager
{
    /// <summary>
    /// The cleared level played again for stars, or null while the current level is played. A replay places no
    /// props, pays nothing, fills no chest, can't be skipped and leaves the stored progress alone.
    /// </summary>
    public (LevelKind kind, int lv)? replay { get; private set; }

    /// <summary>Whether the level in play is a replay.</summary>
    public bool isReplay => replay != null;

    // The replay's result screen, due once the fanfare is over.
    private bool _replayDoneDue;

    /// <summary>
    /// Builds level <paramref name="lv"/> of <paramref name="kind"/> for a replay, in the ready state. The try of the
    /// current level is given up, as by a restart. False (nothing changes) at the end of a level or for a level the
    /// file doesn't hold.
    /// </summary>
    public bool StartReplay(LevelKind kind, int lv)
    {
        // A level's own end (its reward screen on the way) is never cut short; a replay's end may be.
        if (bFill && !isReplay) return false;
        var dm = DataManager.Instance;
        if (dm == null || (uint)lv >= (uint)dm.GetMapDataCount(kind)) return false;
        var map = dm.GetMap(kind, lv);
        if (map == null) return false;
        daily = null;
        _dailyDue = false;
        replay = (kind, lv);
        _replayDoneDue = false;
        bPlaying = false;
        ResetGame(map);
        Log.Info($"replay of {(kind == LevelKind.Normal ? "" : "reward ")}level {(long)lv + 1} ready to play");
        return true;
    }

    /// <summary>Leaves a replay (given up or finished): the current level is built again, ready to play. Nothing outside a replay.</summary>
    public void EndReplay()
    {
        if (replay == null) return;
        replay = null;
        _replayDoneDue = false;
        _timer.RemoveTimer(HandOverTimerKey);
        bPlaying = false;
        BuildCurrent();
    }

    // The level a restart builds: the replayed one, else the current one.
    private Data_Map? CurrentMap() => replay is { } r ? DataManager.Instance?.GetMap(r.kind, r.lv) : GetMap(LevelProgress.CurLv);

    // The level was cleared by the player's moves: the try is rated (and kept) before its screen opens.
    private void RateTry()
    {
        // The daily field keeps its own record.
        if (daily != null || !SPlayer.HasPresenter(typeof(CHStarPresenter))) return;
        var (kind, lv) = replay ?? (lvKind, LevelProgress.CurLv);
        CHStarPresenter.Instance.Record(kind, lv, trySwipes);
    }

    private void CountSwipe()
    {
        if (SPlayer.HasPresenter(typeof(CHStarPresenter))) CHStarPresenter.Instance.CountSwipe();
    }

    // A new level or try forgets the last rating, so a skipped level shows none.
    private static void ForgetRating()
    {
        if (SPlayer.HasPresenter(typeof(CHStarPresenter))) CHStarPresenter.Instance.last = null;
    }

    private void OpenReplayDone()
    {
        if (!_replayDoneDue || SDialogManager.instance.hasAnyDialog) return;
        _replayDoneDue = false;
        hud?.HideCleared();
        SDialogManager.instance.OpenDialog<ReplayDoneDialog>();
        SPlayer.isRunning = false;
    }
}
