/*
 * Lets the player see, type and submit the account name of the main game on a redeem home. Init
 * finds the controls in the given view, wires them and calls Refresh, which looks up the game and
 * its stored name and picks the "reset" page when there is a name or "empty" when there is none. A
 * submit stores the name through XRedeemPresenter and calls Refresh again, so the box shows what
 * is stored and not what was typed. After Dispose, the _disposed flag stops Refresh and the submit
 * and reselect handlers.
 */
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Utils;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The user box of the V3 homes ("用户信息"): the main game's icon, its stored account name (or an input to type one)
/// and the button that changes the main game. It drops its subscriptions with <see cref="Dispose"/>.
/// </summary>
public sealed class UserInfoEditBox
{
    public const string ItemName = "用户信息";

    private UIComponent? _root;
    private UIObject? _btnReselect;
    private UIText? _userName;
    private UIObject? _btnReselectGame;
    private UIObject? _btnReset;
    private UIObject? _btnSubmit;
    private UITextInput? _inputText;
    private RedeemGameType _mainGame;
    private bool _disposed;

    public UIComponent? root => _root;

    public RedeemGameType mainGame => _mainGame;

    public UITextInput? inputText => _inputText;

    public UIText? userName => _userName;

    public UIObject? btnSubmit => _btnSubmit;

    /// <summary>
    /// Call once per box: each call adds the handlers again, so a second one on the same view would
    /// submit twice per tap. With a null root _root stays null too, which makes Refresh do nothing.
    /// </summary>
    public void Init(UIComponent? root)
    {
        _root = root;
        if (root == null)
        {
            CropSlide.Engine.Core.Log.Error(Util.ToLogMessage("UserInfoEditBox", "no user box"));
            return;
        }
        _btnReselectGame = root.GetChild("btnReselectGame");
        _btnReselect = _btnReselectGame;
        _btnReset = root.GetChild("btnReset");
        _btnSubmit = root.GetChild("btnSubmit");
        _inputText = RedeemScreenUtil.FitInput(root.GetChildByPath("inputBox.inputText") as UITextInput);
        _userName = root.GetChild("userName") as UIText;
        if (_btnReselectGame != null) _btnReselectGame.onClick += _ => OnReselectGame();
        // Only the page changes: the stored name stays, and the input still holds the copy Refresh
        // put there, ready to edit.
        if (_btnReset != null) _btnReset.onClick += _ => RedeemScreenUtil.SetPage(_root, "state", "empty");
        if (_btnSubmit != null) _btnSubmit.onClick += _ => OnSubmit();
        if (_inputText != null)
        {
            _inputText.onChanged += _ => RefreshSubmit();
            _inputText.onSubmit += _ => OnSubmit();
            _inputText.onFocusChanged += (input, on) =>
            {
                // Leaving the input blank cancels the edit, as Refresh puts back the stored name
                // and its page. Other text is kept, though not yet stored.
                if (!on && input.text.Length == 0) Refresh();
            };
        }
        Refresh();
    }

    public void Refresh()
    {
        if (_disposed || _root == null || _root.isDisposed) return;
        var redeem = XRedeemPresenter.Instance;
        // Before any choice the box names the game the home shows, not an empty icon.
        _mainGame = RedeemScreenUtil.FirstShownGame();
        RedeemScreenUtil.ShowGameIcon(_root.GetChildByPath("gameTypeIcon.icon"), _mainGame);
        var name = redeem.GetUserName(_mainGame);
        if (!string.IsNullOrEmpty(name))
        {
            if (_userName != null) _userName.text = RedeemScreenUtil.ShortName(name);
            if (_inputText != null) _inputText.text = name;
            RedeemScreenUtil.SetPage(_root, "state", "reset");
        }
        else
        {
            if (_inputText != null) _inputText.text = "";
            RedeemScreenUtil.SetPage(_root, "state", "empty");
        }
        RefreshSubmit();
    }

    private void RefreshSubmit()
    {
        if (_btnSubmit != null) _btnSubmit.grayed = !RedeemScreenUtil.IsValidAccount(_inputText?.text);
    }

    private void OnReselectGame()
    {
        if (_disposed || SelectGameDialogV3.isShowing) return;
        RedeemEventTrack.OnClickReselectGameBtn();
        var dialog = SelectGameDialogV3.OpenDialog(_mainGame);
        // The dialog may close after this box is disposed; Refresh checks for that itself.
        dialog.onClose.Add(Refresh);
    }

    private void OnSubmit()
    {
        if (_disposed) return;
        var text = _inputText?.text;
        // Checked here as well, since the input's own submit event arrives without passing the
        // button that RefreshSubmit greys.
        if (!RedeemScreenUtil.IsValidAccount(text))
        {
            RedeemScreenUtil.ShowFormatTip();
            return;
        }
        XRedeemPresenter.Instance.SetUserName(_mainGame, text);
        Refresh();
    }

    public void Dispose()
    {
        _disposed = true;
        SPlayer.RemoveAllListener(this);
    }
}
