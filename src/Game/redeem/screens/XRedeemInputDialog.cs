using CropSlide.Economy;
using CropSlide.Engine.UI;
using CropSlide.Runtime;

namespace CropSlide.Redeem;

/// <summary>The page of each redeem version's package: version 1 for any version other than 2 and 3.</summary>
internal static class VersionLayouts
{
    public static string Package(int version) => version switch
    {
        2 => XRedeemHelper.redeemPkgV2,
        3 => XRedeemHelper.redeemPkgV3,
        _ => XRedeemHelper.redeemPkgV1,
    };

    public static string Suffix(int version) => version is 2 or 3 ? "V" + version : "V1";

    public static void SetContent(SDialogContent dialog, string baseName)
    {
        var v = XRedeemPresenter.Instance.xRedeemVersion;
        ScreenUi.AddPackage(Package(v));
        dialog.SetVersionContent(Package(v), baseName + Suffix(v));
    }
}

/// <summary>A centred dialog whose layout comes from the player's redeem version, closed by its close and OK buttons.</summary>
public abstract class SDialogContent : SDialog
{
    internal void SetVersionContent(string pkg, string component) => SetContentWith(pkg, component, FixMode.Center);

    protected void AddCloseButtons(params string[] paths)
    {
        foreach (var p in paths)
            if (contentPane?.GetChildByPath(p) != null)
                AddButtonClick(p, Close);
    }

    protected override void OnExit()
    {
    }
}

/// <summary>
/// The account input that completes a redemption: gold, diamond and task items redeem through the core, a skin
/// redeems its full set of chips; either way the order is stored before anything is spent.
/// </summary>
public sealed class XRedeemInputDialog : SDialogContent
{
    public const string Tag = "_inputs";

    public bool isFocusIn;
    private UIComponent? _inputBox;
    private UITextInput? _input;
    private RedeemGameType _gameType;
    private GameOutType _outType;
    private int _redeemId;

    public UITextInput? input => _input;

    protected override void InitData(object?[] args)
    {
        _gameType = TryGetArgs(args, 0, RedeemGameType.Error);
        _outType = TryGetArgs(args, 1, GameOutType.Gold);
        _redeemId = TryGetArgs(args, 2, 0);
    }

    protected override void OnInit() => VersionLayouts.SetContent(this, "提交页面");

    protected override void OnEnter()
    {
        _inputBox = contentPane?.GetChild("inputBox") as UIComponent;
        _input = _inputBox?.GetChild("input") as UITextInput;
        if (_input != null)
        {
            _input.onChanged += _ =>
            {
                Util.LogDebug(Tag, "ChangedEv");
                isFocusIn = true;
                Check();
            };
            _input.onFocusChanged += (_, on) =>
            {
                if (on) _input.promptText = "";
                Util.LogDebug(Tag, on ? "FocusInEv" : "FocusOutEv");
                isFocusIn = on;
                Check();
            };
            _input.onSubmit += _ => Submit();
            var stored = XRedeemPresenter.Instance.mainGameUserName;
            if (!string.IsNullOrEmpty(stored))
            {
                _input.text = stored;
                _input.promptText = stored.Length > 16 ? stored[..16] + "..." : stored;
            }
        }
        ScreenUi.ShowGameIcon(contentPane?.GetChild("gameTypeIcon"), _gameType);
        Check();
    }

    protected override void InitTouchListener()
    {
        AddCloseButtons("btnClose", "node.btnClose");
        foreach (var p in new[] { "btnOk", "node.btnOk" })
            if (contentPane?.GetChildByPath(p) != null)
                AddButtonClick(p, Submit);
    }

    private string Text => (_input?.text ?? "").Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);

    /// <summary>Valid: at least three visible characters once line breaks and control characters are gone.</summary>
    public bool Check()
    {
        var text = Text;
        ScreenUi.SetPage(_inputBox, "tabColor", isFocusIn ? "pink" : text.Length == 0 ? "gray" : "white");
        ScreenUi.SetPage(_inputBox, "status", isFocusIn ? "focus" : "blur");
        return AccountName.IsValid(AccountName.Clean(text));
    }

    public void Submit()
    {
        isFocusIn = false;
        Util.LogDebug(Tag, "SubmitEv");
        if (!Check())
        {
            ScreenUi.ShowTipKey(AccountName.RefusedTip);
            return;
        }
        var redeem = XRedeemPresenter.Instance;
        var code = _outType == GameOutType.Skin
            ? redeem.DoSkinRedeem(_gameType, _redeemId, Text)
            : redeem.DoRedeem(_redeemId, _gameType, Text);
        if (code != ResultCode.Ok)
        {
            ScreenUi.ShowTip(_outType == GameOutType.Skin && code == ResultCode.NotEnough ? ResultCode.NotEnoughSkinChip : code);
            return;
        }
        Close();
        SDialogManager.instance.OpenDialog<XRedeemSuccessDialog>(_gameType, _outType, _redeemId);
    }
}

/// <summary>The instructions page of the player's redeem version.</summary>
public sealed class XRedeemRuleDialog : SDialogContent
{
    protected override void OnInit() => VersionLayouts.SetContent(this, "说明页面");

    protected override void OnEnter()
    {
        RedeemEventTrack.ShowCashOutInfo();
        RefreshText();
        LanguageMgr.listener.OnLanguageChange(this, RefreshText);
    }

    // On iOS the store in the text is Apple's.
    private void RefreshText()
    {
        if (Engine.Application.platform != Engine.Platform.IOS) return;
        if ((contentPane?.GetChild("list") as UIComponent)?.GetChildAt(0) is UIComponent first && first.GetChild("title") is { } title)
            title.text = title.text.Replace("Google", "Apple", StringComparison.Ordinal).Replace("google", "Apple", StringComparison.Ordinal);
    }

    protected override void InitTouchListener() => AddCloseButtons("node.btnClose", "node.btnOk", "btnClose", "btnOk");
}

/// <summary>The page that confirms a stored order.</summary>
public sealed class XRedeemSuccessDialog : SDialogContent
{
    private RedeemGameType _gameType;
    private GameOutType _outType;
    private int _redeemId;

    public int redeemId => _redeemId;

    protected override void InitData(object?[] args)
    {
        _gameType = TryGetArgs(args, 0, RedeemGameType.Error);
        _outType = TryGetArgs(args, 1, GameOutType.Gold);
        _redeemId = TryGetArgs(args, 2, 0);
    }

    protected override void OnInit() => VersionLayouts.SetContent(this, "提交成功页面");

    protected override void OnEnter()
    {
        if (_outType == GameOutType.Skin) SkinChipEventTrack.ShowSuccess(_gameType);
        else RedeemEventTrack.ShowRedeemOk(_gameType, _outType);
        ScreenUi.ShowGameIcon(contentPane?.GetChild("gameTypeIcon"), _gameType);
    }

    protected override void InitTouchListener() => AddCloseButtons("node.btnClose", "node.btnOk", "btnClose", "btnOk");
}
