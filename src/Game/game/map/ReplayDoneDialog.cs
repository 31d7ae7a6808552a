using System.Globalization;
using CropSlide.Engine.UI;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;

namespace CropSlide.Game.Map;

/// <summary>
/// The screen after a replayed level: its stars and swipes against par and the best on record; it pays nothing.
/// Continue (and Esc) goes back to the current level, Again plays the replay once more, the map button goes back to
/// the current level with the map open over it.
/// </summary>
public sealed class ReplayDoneDialog : SDialogX<ReplayDoneDialog>
{
    public const string PackageName = "LevelMap";
    public const string ComponentName = "ReplayDone";

    private LevelResult? _result;

    protected override void OnInit() => SetContentWith(PackageName, ComponentName, FixMode.Full);

    protected override void OnEnter()
    {
        _result = SPlayer.HasPresenter(typeof(CHStarPresenter)) ? CHStarPresenter.Instance.last : null;
        var content = contentPane;
        if (content == null) return;
        StarsLine.Fill(content.GetChild(StarsLine.ChildName), _result);
        if (_result is not { } r) return;
        var lv = ((long)r.lv + 1).ToString(CultureInfo.InvariantCulture);
        if (content.GetChild("level") is UIText level)
        {
            LanguageMgr.SetText(level, r.kind == LevelKind.Normal ? UIManager.ReplayKey : UIManager.ReplayRewardKey);
            level.SetVar("lv", lv);
            level.FlushVars();
        }
        if (content.GetChild("best") is UIText best)
        {
            best.SetVar("n", CHStarPresenter.Instance.Best(r.kind, r.lv).ToString(CultureInfo.InvariantCulture));
            best.FlushVars();
        }
    }

    protected override void InitTouchListener()
    {
        SetEscapeButton(AddButtonClick("ContinueBtn", () => Leave(null)));
        AddButtonClick("AgainBtn", () => Leave(gm =>
        {
            if (_result is { } r) gm.StartReplay(r.kind, r.lv);
        }));
        AddButtonClick("MapBtn", () => Leave(_ =>
        {
            SDialogManager.instance.OpenDialog<LevelMapDialog>();
            SPlayer.isRunning = false;
        }));
    }

    protected override void OnExit()
    {
    }

    // Every way out leaves the replay first; the current level is built again before anything else opens.
    private void Leave(Action<GameManager>? then)
    {
        SPlayer.isRunning = true;
        Close();
        if (GameManager.Instance is not { } gm) return;
        gm.EndReplay();
        then?.Invoke(gm);
    }
}
