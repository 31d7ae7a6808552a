/*
 * Lets the player pick one main game, either for the first time or to replace the current one.
 * InitData settles the mode, which then decides the page shown, whether Esc may close the dialog
 * and what follows a confirmation. OnEnter fills the list and records the games in _order, through
 * which a clicked index finds its game. Select only stores and repaints the pick; OnConfirm hands
 * it to the presenter.
 */
using CropSlide.Economy;
using CropSlide.Economy.View;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The V3 choice of the main game ("选择游戏页面V3"). A new player opens it without arguments and goes on to the
/// account dialog; the user box opens it with the current main game to change it (reselect mode).
/// </summary>
public sealed class SelectGameDialogV3 : SDialogX<SelectGameDialogV3>
{
    public const string ComponentName = "选择游戏页面V3";
    public const string ButtonUrl = "ui://" + XRedeemHelper.redeemPkgV3 + "/选择游戏按钮V3";

    public UIObject? btnConfirm;
    public UIObject? btnReconfirm;
    public UIObject? btnCancel;
    public readonly Dictionary<RedeemGameType, UIComponent> gameBtns = new();
    /// <summary>
    /// Error means that nothing is chosen yet, and OnConfirm does nothing while it stands.
    /// </summary>
    public RedeemGameType curSelectGame = RedeemGameType.Error;
    public bool isReselect;
    private readonly List<RedeemGameType> _order = new();
    private bool _submitted;

    protected override float modalLayerAlpha => 0.9f;

    protected override void InitData(object?[] args)
    {
        // Error is also the fallback value, so only a real game switches to reselect mode, where
        // it is highlighted from the start.
        var preset = TryGetArgs(args, 0, RedeemGameType.Error);
        if (preset == RedeemGameType.Error) return;
        isReselect = true;
        curSelectGame = preset;
    }

    protected override void OnInit() => SetContentWith(XRedeemHelper.redeemPkgV3, ComponentName, FixMode.Center);

    protected override void OnEnter()
    {
        var content = contentPane;
        if (content == null) return;
        btnConfirm = content.GetChild("btnConfirm");
        btnReconfirm = content.GetChild("btnReconfirm");
        btnCancel = content.GetChild("btnCancel");
        RedeemScreenUtil.SetPage(content, "isReselect", isReselect ? "yes" : "no");
        if (content.GetChild("list") is UIList list)
        {
            var games = XRedeemPresenter.Instance.GetSelectableGames();
            list.defaultItem = ButtonUrl;
            list.numItems = games.Count;
            for (var i = 0; i < games.Count; i++)
            {
                if (list.GetItem(i) is not UIComponent btn) continue;
                var entry = games[i];
                btn.text = entry.gameName;
                if (btn.GetChild("title") is { } title) title.text = entry.gameName;
                RedeemScreenUtil.ShowGameIcon(btn.GetChildByPath("iLabel.icon"), entry.gameType);
                btn.name = entry.gameType.ToString();
                gameBtns[entry.gameType] = btn;
                _order.Add(entry.gameType);
            }
            // Short lists sit lower: 3 games move the list down by 250, 4 leave it in place.
            if (games.Count < 4) list.y += 250;
            list.scrollable = games.Count > MaxGamesUnscrolled;
            list.onClickItem += (_, index) =>
            {
                // A negative index becomes a huge number as uint, so this one comparison rejects
                // both -1 and an index past the end.
                if ((uint)index < (uint)_order.Count) Select(_order[index]);
            };
        }
        // Runs after the list is filled, so that a preset game's button is there to be marked.
        Refresh();
        if (isReselect) RedeemEventTrack.OnReselectGameDialogShow();
        RedeemEventTrack.OnChooseFirstDialogShow();
    }

    protected override void InitTouchListener()
    {
        if (btnConfirm != null) AddButtonClick(btnConfirm, OnConfirm);
        if (btnReconfirm != null) AddButtonClick(btnReconfirm, OnConfirm);
        if (btnCancel != null) AddButtonClick(btnCancel, OnCancel);
    }

    /// <summary>Up to this many games the list stands still.</summary>
    public const int MaxGamesUnscrolled = 6;

    /// <summary>A new player must choose: Esc does not close the first-time selection.</summary>
    public override bool closeOnEscape => isReselect && base.closeOnEscape;

    public override string? escapeRefusedTip => isReselect ? null : "keys_pick_game_first";

    protected override void OnExit()
    {
        // Reports the last pick of a first-time choice, which is Error when none was made.
        if (!isReselect) RedeemEventTrack.ChooseFirstGame(curSelectGame);
    }

    public void Select(RedeemGameType game)
    {
        // The pick is frozen while the account dialog is up, so the game marked here stays the one
        // that dialog was opened with.
        if (_submitted || AccountInputDialogV3.isShowing) return;
        curSelectGame = game;
        Refresh();
    }

    private void Refresh()
    {
        foreach (var (game, btn) in gameBtns) RedeemScreenUtil.SetPage(btn, "select", game == curSelectGame ? "yes" : "no");
        RedeemScreenUtil.SetOff(btnConfirm, curSelectGame == RedeemGameType.Error);
    }

    private void OnConfirm()
    {
        // One confirmation at a time: a second tap while the dialog closes or the account dialog is up changes nothing.
        if (_submitted || AccountInputDialogV3.isShowing || curSelectGame == RedeemGameType.Error) return;
        // The presenter can refuse the game. The tip is then shown and the dialog stays open with
        // its pick, so the player can try again or choose another.
        var code = XRedeemPresenter.Instance.SetFirstSelectGame(curSelectGame);
        if (code != ResultCode.Ok)
        {
            BigTips.ShowTips(code);
            return;
        }
        RedeemEventTrack.SubmitReselectMainGame(curSelectGame);
        if (isReselect)
        {
            _submitted = true;
            Close();
        }
        else AccountInputDialogV3.OpenDialog(curSelectGame);
    }

    private void OnCancel()
    {
        // Only a cancelled change is reported here; closing follows in both modes.
        if (isReselect) RedeemEventTrack.CancelReselectMainGame();
        Close();
    }
}
