/*
 * Takes the player's account name for the game passed as the first opening argument and stores it
 * through XRedeemPresenter. OnEnter looks up the controls that InitTouchListener wires, so it has
 * to run first. Typing only refreshes the submit button's look, while that button and the input's
 * submit event both end in OnSubmit. The buttons and a valid submit leave through Close, and
 * OnClose tells going back from finishing by isClickBack.
 */
using CropSlide.Engine.UI;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The V3 account dialog ("账号输入页面V3") of the first-time flow: the chosen game's banner and an input for the
/// player's account name in that game. Closing it (other than back to the selection) ends the flow.
/// </summary>
public sealed class AccountInputDialogV3 : SDialogX<AccountInputDialogV3>
{
    public const string ComponentName = "账号输入页面V3";

    public UIObject? btnSubmit;
    public UIComponent? inputBox;
    public UITextInput? inputText;
    public RedeemGameType curSelectGame = RedeemGameType.Error;
    public bool isClickBack;

    protected override float modalLayerAlpha => 0.9f;

    protected override void InitData(object?[] args) => curSelectGame = TryGetArgs(args, 0, RedeemGameType.Error);

    protected override void OnInit() => SetContentWith(XRedeemHelper.redeemPkgV3, ComponentName, FixMode.Center);

    protected override void OnEnter()
    {
        var content = contentPane;
        if (content == null) return;
        if (content.GetChildByPath("banner.iLabel") is { } banner) banner.icon = "ui://" + XRedeemHelper.redeemPkgV3 + "/banner_" + curSelectGame;
        btnSubmit = content.GetChild("btnSubmit");
        inputBox = content.GetChild("inputBox") as UIComponent;
        inputText = RedeemScreenUtil.FitInput(inputBox?.GetChild("inputText") as UITextInput);
        if (inputText != null)
        {
            inputText.onChanged += _ => RefreshSubmit();
            inputText.onSubmit += _ => OnSubmit();
        }
        RefreshSubmit();
        RedeemEventTrack.ShowLoginPage();
    }

    protected override void InitTouchListener()
    {
        // Esc is the back button: to the game choice, which keeps the first-time flow going.
        SetEscapeButton(AddButtonClick("btnBack", () =>
        {
            RedeemEventTrack.ClickBackGameChoose();
            // Set before Close, because OnClose reads it to leave the game selection open and skip
            // the guide check.
            isClickBack = true;
            Close();
        }));
        AddButtonClick("btnSubmitLater", () =>
        {
            RedeemEventTrack.ClickSubmitLate();
            Close();
        });
        if (btnSubmit != null) AddButtonClick(btnSubmit, OnSubmit);
    }

    protected override void OnClose()
    {
        base.OnClose();
        if (isClickBack) return;
        SDialogManager.instance.CloseDialog<SelectGameDialogV3>();
        RedeemInitMgr.CheckXRedeemGuide();
    }

    protected override void OnExit()
    {
    }

    private void RefreshSubmit()
    {
        // The grey look is not the gate: OnSubmit checks the name again, since the input's submit
        // event does not pass through the button.
        if (btnSubmit != null) btnSubmit.grayed = !RedeemScreenUtil.IsValidAccount(inputText?.text);
    }

    private void OnSubmit()
    {
        // A submit that arrives once the dialog is closed is dropped, so the name is not stored or
        // tracked twice.
        if (!isOpen) return;
        var text = inputText?.text;
        if (!RedeemScreenUtil.IsValidAccount(text))
        {
            RedeemScreenUtil.ShowFormatTip();
            return;
        }
        RedeemEventTrack.ClickSubmitGameId();
        // Stored before Close, since OnClose goes straight on to the guide check.
        XRedeemPresenter.Instance.SetUserName(curSelectGame, text);
        Close();
    }
}
