using System.Globalization;
using CropSlide.Economy;
using CropSlide.Economy.View;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Language;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// One row of the V3 redeem home: what the main game's player gets ("+" reward with the game's coin), what it costs,
/// and the progress towards it. It follows the balances, orders and language while it lives; <see cref="Dispose"/>
/// drops its subscriptions. A tap checks the item and opens the account input.
/// </summary>
public sealed class XRedeemItemV3
{
    public static readonly string ITEMURL = "ui://" + XRedeemHelper.redeemPkgV3 + "/兑换itemV3";

    public readonly UIComponent root;
    private RedeemGameType _gameType;
    private RedeemShowEntry? _redeemEntry;
    private int _redeemId;
    private readonly UILoader? _iconBig;
    private readonly UIText? _rewardText;
    private readonly UILoader? _ico;
    private readonly UIComponent? _barNode;
    private readonly UIProgressBar? _bar;
    private readonly UIText? _barTitle;
    private bool _disposed;
    private float _lastTap = float.NegativeInfinity;

    /// <summary>Seconds within which a second tap on the item is the same tap.</summary>
    public const float TapInterval = 0.5f;

    public XRedeemItemV3(UIComponent root)
    {
        this.root = root;
        _rewardText = root.GetChild("rewardText") as UIText;
        _ico = root.GetChild("ico") as UILoader;
        _iconBig = root.GetChild("iconBig") as UILoader;
        _barNode = root.GetChild("barNode") as UIComponent;
        _bar = _barNode?.GetChild("progressBar") as UIProgressBar;
        _barTitle = _barNode?.GetChild("title") as UIText;
    }

    public RedeemGameType gameType => _gameType;

    public int redeemId => _redeemId;

    public RedeemShowEntry? redeemEntry => _redeemEntry;

    public void Init(RedeemGameType gameType, RedeemShowEntry redeemEntry)
    {
        _gameType = gameType;
        _redeemEntry = redeemEntry;
        _redeemId = redeemEntry.redeemId;
        var redeem = XRedeemPresenter.Instance;
        redeem.listener.OnRewardValueUpdate(this, Refresh);
        redeem.listener.OnCashOutOk(this, Refresh);
        LanguageMgr.listener.OnLanguageChange(this, Refresh);
        // Rows are made after the dialog's texts were bound: their own keys are bound here.
        LanguageMgr.AddObserver(root);
        Refresh();
    }

    public void Refresh()
    {
        if (_disposed || root.isDisposed) return;
        var entry = XRedeemPresenter.Instance.GetRedeemShowEntry(_redeemId) ?? _redeemEntry;
        if (entry == null) return;
        _redeemEntry = entry;
        var outName = entry.outType.ToString();
        RedeemScreenUtil.SetPage(root, "type", outName);
        if (_barTitle != null)
        {
            _barTitle.SetVar("count", entry.curStr);
            _barTitle.SetVar("maxCount", entry.targetStr);
            _barTitle.FlushVars();
        }
        if (_bar != null) _bar.value = entry.progress * 100;
        if (_ico != null) _ico.url = XRedeemHelper.GetGameCoinIcon(_gameType);
        if (_iconBig != null) _iconBig.url = XRedeemHelper.GetGameCoinIconBig(_gameType);
        if (_rewardText != null) _rewardText.text = "+" + entry.GetRewardValWithGameID((int)_gameType).ToString(CultureInfo.InvariantCulture);
        RedeemScreenUtil.SetPage(_barNode, "type", outName.ToLowerInvariant());
        if (_barNode?.GetChild("icon") is { } barIcon) barIcon.icon = XRedeemHelper.configAdapter.GetRewardTypeIcon(entry.outType);
        if (entry.outType == GameOutType.Task && _barTitle != null) _barTitle.text = XRedeemHelper.configAdapter.taskProgressStr;
        foreach (var name in new[] { "goldText", "diamondText", "taskText" })
        {
            if (root.GetChild(name) is not UIText t) continue;
            t.SetVar("count", entry.targetStr);
            t.FlushVars();
        }
        var done = entry.outType == GameOutType.Task && entry.progress >= 1 && XRedeemPresenter.Instance.HasRedeemOut(GameOutType.Task);
        RedeemScreenUtil.SetOff(root, done);
        RedeemAfford.Apply(root.GetChild("go"), null, root.GetChild("goTitle") as UIText, entry);
    }

    /// <summary>The check of the item; refused with its tip, or the account input for the game and item.</summary>
    public void DoRedeem()
    {
        if (_disposed || _redeemEntry == null) return;
        // A second tap while the input is open, or a quick second tap on a refused item, does nothing: one answer per tap.
        var now = (float)CropSlide.Engine.Core.Time.time;
        if (XRedeemInputDialog.isShowing || now - _lastTap < TapInterval) return;
        _lastTap = now;
        var outType = _redeemEntry.outType;
        var code = XRedeemPresenter.Instance.AllowDoRedeem(_redeemId);
        if (code != ResultCode.Ok)
        {
            RedeemEventTrack.ClickRedeem(outType, 1);
            BigTips.ShowTips(code);
            return;
        }
        RedeemEventTrack.ClickRedeem(outType, 0);
        XRedeemInputDialog.OpenDialog(_gameType, outType, _redeemId);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        SPlayer.RemoveAllListener(this);
        LanguageMgr.listener.Remove(this);
    }
}
