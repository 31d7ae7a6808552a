using System.Globalization;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Game.Daily;

/// <summary>
/// The small result of a cleared daily field: swipes against par, stars, the gold of the day's first clear (or a
/// word that it was already paid), the streak. Its button (or Esc) leads back to the current level.
/// </summary>
public sealed class DailyResultDialog : SDialogX<DailyResultDialog>
{
    public const string PackageName = "Daily";
    public const string ComponentName = "Result";

    private DailyClear _clear;
    private DateOnly _date;

    /// <summary>Runs once the result closed (the controller builds the current level again).</summary>
    public Action? closed;

    /// <summary>The clear the dialog shows.</summary>
    public DailyClear clear => _clear;

    protected override void InitData(object?[] args)
    {
        _clear = TryGetArgs(args, 0, default(DailyClear));
        _date = TryGetArgs(args, 1, default(DateOnly));
    }

    protected override void OnInit() => SetContentWith(PackageName, ComponentName, FixMode.Full);

    protected override void OnEnter()
    {
        var pane = contentPane;
        if (pane == null) return;
        if (pane.GetChild("date") is UIText date) date.text = DailyPresenter.Key(_date);
        for (var i = 1; i <= 3; i++)
            if ((pane.GetChild("star" + i) as UIComponent)?.GetController("lit") is { } lit)
                lit.selectedIndex = i <= _clear.stars ? 1 : 0;
        Fill(pane, "swipes", ("swipes", _clear.swipes), ("par", _clear.par));
        Fill(pane, "best", ("best", _clear.best));
        Fill(pane, "reward", ("num", _clear.reward));
        Fill(pane, "streak", ("days", _clear.streak));
        if (pane.GetController("paid") is { } paid) paid.selectedIndex = _clear.reward > 0 ? 1 : 0;
    }

    private static void Fill(UIComponent pane, string child, params (string name, long value)[] vars)
    {
        if (pane.GetChild(child) is not UIText text) return;
        foreach (var (name, value) in vars) text.SetVar(name, value.ToString(CultureInfo.InvariantCulture));
        text.FlushVars();
    }

    protected override void InitTouchListener() => SetEscapeButton(AddButtonClick("OkBtn", Back));

    private void Back()
    {
        SPlayer.isRunning = true;
        Close();
    }

    protected override void OnClose()
    {
        var then = closed;
        closed = null;
        then?.Invoke();
    }

    protected override void OnExit()
    {
    }
}
