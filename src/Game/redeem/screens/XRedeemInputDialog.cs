using CropSlide.Economy;
using CropSlide.Economy.View;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;

namespace CropSlide.Redeem.Screens;

/// <summary>The page layout of a redeem dialog for the player's redeem version (V1 for any other version).</summary>
public static class RedeemVersionLayout
{
    public static (string pkg, string component) Of(string baseName)
    {
        var v = XRedeemPresenter.Instance.xRedeemVersion;
        var pkg = v switch { 2 => XRedeemHelper.redeemPkgV2, 3 => XRedeemHelper.redeemPkgV3, _ => XRedeemHelper.redeemPkgV1 };
        var suffix = v is 2 or 3 ? "V" + v : "V1";
        return (pkg, baseName + suffix);
    }

    /// <summary>The (game, cost kind, item or skin id) a redeem page is opened with.</summary>
    public static (RedeemGameType game, GameOutType outType, int id) Target(object?[] args) =>
        (Util.TryGetArgs(args, 0, RedeemGameType.Error), Util.TryGetArgs(args, 1, GameOutType.Gold), Util.TryGetArgs(args, 2, 0));

    /// <summary>Wires whichever of the four closing buttons the layout has.</summary>
    public static IEnumerable<string> CloseButtons(UIComponent? content)
    {
        foreach (var path in new[] { "node.btnClose", "node.btnOk", "btnClose", "btnOk" })
            if (content?.GetChildByPath(path) != null)
                yield return path;
    }
}

/// <summary>
/// The account input that completes a redemption ("提交页面" of the version): opened with (game, cost kind, item id),
/// or (game, Skin, skin id) by the skin rows. A valid account redeems; success opens the success page.
/// </summary>
public sealed class XRedeemInputDialog : SDialogX<XRedeemInputDialog>
{
    public bool isFocusIn;
    private UIComponent? _inputBox;
    private UITextInput? _input;
    private RedeemGameType _gameType = RedeemGameType.Error;
    private GameOutType _outType;
    private int _redeemId;
    private bool _done;

    public UITextInput? input => _input;

    protected override void InitData(object?[] args) => (_gameType, _outType, _redeemId) = RedeemVersionLayout.Target(args);

    protected override void OnInit()
    {
        var (pkg, component) = RedeemVersionLayout.Of("提交页面");
        SetContentWith(pkg, component, FixMode.Center);
    }

    protected override void OnEnter()
    {
        var content = contentPane;
        if (content == null) return;
        _inputBox = content.GetChild("inputBox") as UIComponent;
        _input = RedeemScreenUtil.FitInput(_inputBox?.GetChild("input") as UITextInput);
        var stored = XRedeemPresenter.Instance.mainGameUserName;
        if (_input != null)
        {
            if (!string.IsNullOrEmpty(stored))
            {
                _input.text = stored;
                _input.promptText = RedeemScreenUtil.ShortName(stored);
            }
            _input.onChanged += _ =>
            {
                Util.LogDebug("_inputs", "ChangedEv");
                isFocusIn = true;
                Check();
            };
            _input.onFocusChanged += (i, on) =>
            {
                if (on) i.promptText = "";
                Util.LogDebug("_inputs", on ? "FocusInEv" : "FocusOutEv");
                isFocusIn = on;
                Check();
            };
            _input.onSubmit += _ => OnSubmit();
        }
        RedeemScreenUtil.ShowGameIcon(content.GetChildByPath("gameTypeIcon.icon"), _gameType);
        Check();
    }

    protected override void InitTouchListener()
    {
        var content = contentPane;
        foreach (var path in new[] { "btnOk", "node.btnOk" })
            if (content?.GetChildByPath(path) != null)
                AddButtonClick(path, OnSubmit);
        foreach (var path in new[] { "btnClose", "node.btnClose" })
            if (content?.GetChildByPath(path) != null)
                AddButtonClick(path, Close);
    }

    protected override void OnExit()
    {
    }

    /// <summary>Whether the typed text is an account the redemption takes.</summary>
    public bool Check()
    {
        var text = AccountName.Clean(_input?.text);
        RedeemScreenUtil.SetPage(_inputBox, "tabColor", isFocusIn ? "pink" : text.Length == 0 ? "gray" : "white");
        RedeemScreenUtil.SetPage(_inputBox, "status", isFocusIn ? "focus" : "blur");
        return AccountName.IsValid(text);
    }

    /// <summary>
    /// Any shortage at the submit (balance, chips, task) says "not enough"; a missing network or a failed store keep
    /// their own tips, since the player does have enough there and can try again.
    /// </summary>
    public static ResultCode SubmitTip(ResultCode code) => code is ResultCode.NetworkError or ResultCode.Error ? code : ResultCode.NotEnough;

    private void OnSubmit()
    {
        // One redemption per dialog: a double tap on the button, or Enter and a tap, books once.
        if (_done || !isOpen) return;
        isFocusIn = false;
        Util.LogDebug("_inputs", "SubmitEv");
        if (!Check())
        {
            RedeemScreenUtil.ShowFormatTip();
            return;
        }
        var text = _input?.text;
        // Skins go through the presenter's skin redemption, which stores the order with the chips it spends.
        var code = _outType == GameOutType.Skin
            ? XRedeemPresenter.Instance.DoSkinRedeem(_gameType, _redeemId, text)
            : XRedeemPresenter.Instance.DoRedeem(_redeemId, _gameType, text);
        if (code != ResultCode.Ok)
        {
            BigTips.ShowTips(SubmitTip(code));
            return;
        }
        _done = true;
        Close();
        XRedeemSuccessDialog.OpenDialog(_gameType, _outType, _redeemId);
    }
}

/// <summary>The instructions page ("说明页面" of the version).</summary>
public sealed class XRedeemRuleDialog : SDialogX<XRedeemRuleDialog>
{
    protected override void OnInit()
    {
        var (pkg, component) = RedeemVersionLayout.Of("说明页面");
        SetContentWith(pkg, component, FixMode.Center);
    }

    protected override void OnEnter()
    {
        RedeemEventTrack.ShowCashOutInfo();
        if ((contentPane?.GetChild("list") as UIList)?.GetItem(0) is UIComponent row) LanguageMgr.AddObserver(row);
        RefreshText();
        LanguageMgr.listener.OnLanguageChange(this, RefreshText);
    }

    protected override void InitTouchListener()
    {
        foreach (var path in RedeemVersionLayout.CloseButtons(contentPane)) AddButtonClick(path, Close);
    }

    protected override void OnExit() => LanguageMgr.listener.Remove(this);

    // The store named in the rules is the device's own.
    private void RefreshText()
    {
        if (Application.platform != Platform.IOS) return;
        if ((contentPane?.GetChild("list") as UIList)?.GetItem(0) is not UIComponent first || first.GetChild("title") is not { } title) return;
        title.text = title.text.Replace("Google", "Apple", StringComparison.Ordinal).Replace("google", "Apple", StringComparison.Ordinal);
    }
}

/// <summary>The success page ("提交成功页面" of the version), opened with (game, cost kind, id).</summary>
public sealed class XRedeemSuccessDialog : SDialogX<XRedeemSuccessDialog>
{
    private RedeemGameType _gameType = RedeemGameType.Error;
    private GameOutType _outType;
    private int _redeemId;

    public RedeemGameType gameType => _gameType;

    public int redeemId => _redeemId;

    protected override void InitData(object?[] args) => (_gameType, _outType, _redeemId) = RedeemVersionLayout.Target(args);

    protected override void OnInit()
    {
        var (pkg, component) = RedeemVersionLayout.Of("提交成功页面");
        SetContentWith(pkg, component, FixMode.Center);
    }

    protected override void OnEnter()
    {
        if (_outType == GameOutType.Skin) SkinChipEventTrack.ShowSuccess(_gameType);
        else RedeemEventTrack.ShowRedeemOk(_gameType, _outType);
        RedeemScreenUtil.ShowGameIcon(contentPane?.GetChildByPath("gameTypeIcon.icon"), _gameType);
        ShowSkinText();
        if (_outType == GameOutType.Skin) LanguageMgr.listener.OnLanguageChange(this, ShowSkinText);
    }

    // The chips of a full set are gone from the row; the page says which skin they became.
    private void ShowSkinText()
    {
        if (_outType != GameOutType.Skin || contentPane?.GetChild("info") is not UIText info) return;
        var meta = SkinChipPresenter.Instance.GetSkinChipMeta(_gameType, _redeemId);
        if (meta == null) return;
        info.text = LanguageMgr.GetLanguageText(SkinSuccessKey).Replace("{skin}", LanguageMgr.GetLanguageText(meta.name), StringComparison.Ordinal);
    }

    public const string SkinSuccessKey = "redeem_skin_success";

    protected override void InitTouchListener()
    {
        foreach (var path in RedeemVersionLayout.CloseButtons(contentPane)) AddButtonClick(path, Close);
    }

    protected override void OnExit() => LanguageMgr.listener.Remove(this);
}
