using System.Globalization;
using CropSlide.Economy;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;

namespace CropSlide.Redeem.Screens;

/// <summary>One redeem item of the version 2 home: the game's currency it pays, its price and the redeem button.</summary>
public sealed class XRedeemItemV2
{
    public const string ITEMURL = "ui://" + XRedeemHelper.redeemPkgV2 + "/兑换item";

    public readonly UIComponent view;
    private RedeemGameType _gameType;
    private RedeemShowEntry? _redeemEntry;
    private int _redeemId;
    private UIObject? _iconBig;
    private UIObject? _rewardText;
    private UIObject? _ico;
    private UIComponent? _collectTarget;
    private UIObject? _btnRedeem;

    public XRedeemItemV2(UIComponent view)
    {
        this.view = view;
        view.data = this;
        // The language listener is no presenter's: a row that goes must leave it too.
        view.disposed += _ =>
        {
            SPlayer.RemoveAllListener(this);
            LanguageMgr.listener.Remove(this);
        };
        // Rows are made after the dialog's texts were bound: their own keys are bound here.
        LanguageMgr.AddObserver(view);
    }

    public RedeemGameType gameType => _gameType;

    public int redeemId => _redeemId;

    public UIObject? btnRedeem => _btnRedeem;

    public void Init(RedeemGameType gameType, RedeemShowEntry redeemEntry)
    {
        _rewardText = view.GetChild("rewardText");
        _ico = view.GetChild("ico");
        _iconBig = view.GetChild("iconBig");
        _collectTarget = view.GetChild("collectTarget") as UIComponent;
        _btnRedeem = view.GetChild("btnRedeem");
        _gameType = gameType;
        _redeemEntry = redeemEntry;
        _redeemId = redeemEntry.redeemId;
        var redeem = XRedeemPresenter.Instance;
        redeem.listener.OnRewardValueUpdate(this, Refresh);
        redeem.listener.OnCashOutOk(this, Refresh);
        LanguageMgr.listener.OnLanguageChange(this, Refresh);
        // Call Init once per row: each call adds another click handler, and a second one would run
        // DoRedeem twice per click.
        if (_btnRedeem != null) _btnRedeem.onClick += _ => DoRedeem();
        Refresh();
    }

    public void Refresh()
    {
        // The id is the lasting link to the entry; when the presenter returns null for it, the
        // last known entry is drawn again.
        var entry = XRedeemPresenter.Instance.GetRedeemShowEntry(_redeemId) ?? _redeemEntry;
        if (entry == null) return;
        _redeemEntry = entry;
        if (_ico != null) _ico.icon = XRedeemHelper.GetGameCoinIcon(_gameType);
        if (_iconBig != null) _iconBig.icon = XRedeemHelper.GetGameCoinIconBig(_gameType);
        ScreenUi.SetText(_rewardText, "+" + entry.GetRewardValWithGameID((int)_gameType).ToString(CultureInfo.InvariantCulture));
        var adapter = XRedeemHelper.configAdapter;
        RedeemScreenUtil.SetPage(_collectTarget, "type", entry.outType.ToString().ToLowerInvariant());
        // Task rows show the shared task progress text, while other types show the entry's own
        // target.
        ScreenUi.SetLabel(_collectTarget, entry.outType == GameOutType.Task ? adapter.taskProgressStr : entry.targetStr,
            adapter.GetRewardTypeIcon(entry.outType));
        XRedeemItems.ApplyTaskDone(_btnRedeem, entry);
    }

    public void DoRedeem() => XRedeemItems.DoRedeem(_gameType, _redeemId);
}

/// <summary>What the redeem items of versions 1 and 2 share.</summary>
public static class XRedeemItems
{
    /// <summary>A finished Task item whose Task order exists can't be pressed again.</summary>
    public static void ApplyTaskDone(UIObject? btnRedeem, RedeemShowEntry entry)
    {
        var done = entry.outType == GameOutType.Task && entry.progress >= 1 && XRedeemPresenter.Instance.HasRedeemOut(GameOutType.Task);
        ScreenUi.SetEnabled(btnRedeem, !done);
        if (!done) RedeemAfford.Apply(btnRedeem, btnRedeem as UIButton, null, entry);
    }

    /// <summary>The item's check: refused shows its tip, allowed asks for the account.</summary>
    public static void DoRedeem(RedeemGameType gameType, int redeemId)
    {
        var code = XRedeemPresenter.Instance.AllowDoRedeem(redeemId);
        // An id without an item yields enum value 0, so tracking still receives a type.
        var outType = (GameOutType)(XRedeemPresenter.Instance.GetRedeemItem(redeemId)?.outType ?? 0);
        if (code != ResultCode.Ok)
        {
            RedeemEventTrack.ClickRedeem(outType, 1);
            ScreenUi.ShowTip(code);
            return;
        }
        RedeemEventTrack.ClickRedeem(outType, 0);
        SDialogManager.instance.OpenDialog<XRedeemInputDialog>(gameType, outType, redeemId);
    }
}
