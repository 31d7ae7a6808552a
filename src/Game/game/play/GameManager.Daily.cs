using CropSlide.Engine.Core;
using CropSlide.Game.Daily;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Game.Play;

public sealed partial class GameManager
{
    /// <summary>
    /// The daily field in play, or null while the current level is. A daily try places no props, pays no level
    /// reward, chest or skip and leaves the level progress alone; its clear shows its own result, then the current
    /// level is built again.
    /// </summary>
    public DailyLevel? daily { get; private set; }

    private bool _dailyDue;

    /// <summary>
    /// Leaves the current try for today's daily field, in the ready state. False (nothing changes) while a level
    /// is being finished, or when no field could be made.
    /// </summary>
    public bool PlayDaily()
    {
        if (bFill || screenWaiting || _dailyDue) return false;
        DailyLevel level;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            level = DailyField.Today();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error($"{LogTag}->PlayDaily: {e.Message}");
            return false;
        }
        SDialogManager.instance.CloseDialog<CropSlide.Game.Dialogs.GuideDialog>();
        // A daily try takes the place of a replay as of the current level.
        replay = null;
        _replayDoneDue = false;
        daily = level;
        bPlaying = false;
        ResetGame(level.map);
        Log.Info($"daily field {DailyPresenter.Key(level.date)} ready to play (par {level.par}{(level.proven ? "" : ", not proven")}, {clock.ElapsedMilliseconds} ms)");
        return true;
    }

    /// <summary>Leaves the daily field for the current level (nothing outside a daily try).</summary>
    public void LeaveDaily()
    {
        if (daily == null) return;
        daily = null;
        _dailyDue = false;
        bPlaying = false;
        BuildCurrent();
    }

    // The daily's clear: recorded and paid at once (the result only shows it), its result opened after the fanfare.
    private void FinishDaily(DailyLevel level)
    {
        var clear = SPlayer.HasPresenter(typeof(DailyPresenter))
            ? DailyPresenter.Instance.Clear(level, trySwipes)
            : new DailyClear(trySwipes, level.par, DailyPresenter.Stars(trySwipes, level.par), trySwipes, 0, 0);
        _timer.SetTimer(handOverDelay, () =>
        {
            _dailyDue = true;
            _dailyClear = clear;
        }, HandOverTimerKey, 1);
    }

    private DailyClear _dailyClear;

    // Like the level screens, the result waits for any pop-up to close.
    private void OpenDueDaily()
    {
        if (!_dailyDue || SDialogManager.instance.hasAnyDialog || daily is not { } level) return;
        _dailyDue = false;
        hud?.HideCleared();
        var dialog = DailyResultDialog.OpenDialog(_dailyClear, level.date);
        // A result that could not be shown (logged) must not leave the player on a finished field.
        if (dialog is not { isOpen: true })
        {
            SPlayer.isRunning = true;
            LeaveDaily();
            return;
        }
        SPlayer.isRunning = false;
        dialog.closed = LeaveDaily;
    }
}
