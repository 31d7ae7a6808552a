/*
 * Draws one skin row and holds the rules it shares with the version 1 row. SkinChipItemV2 keeps
 * the latest entry, re-reads it on chip count changes and hands the bar, the claim button and the
 * taps to SkinRows, whose static methods keep no state and get controls and entry as arguments.
 * ClaimTick runs each second and at the end of Refresh, and only decides how the claim button
 * looks; OnClaim and OnRedeem ask the presenter again at the tap before they open a dialog.
 */
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Redeem.Screens;

/// <summary>One skin of the version 2 skin home: its chips so far, and either more chips or the redeem button.</summary>
public sealed class SkinChipItemV2
{
    public const string ITEMURL = "ui://" + XRedeemHelper.redeemPkgV2 + "/皮肤item";

    public readonly UIComponent view;
    private SkinChipShowEntry? _skinEntry;
    private UIObject? _btnRedeem;
    private UIProgressBar? _progressBar;
    private UIObject? _iconLabel;
    private UIObject? _progressTitle;
    private UIObject? _nameText;
    private UIComponent? _btnClaim;
    private UIObject? _btnClaimTime;
    private int _skinChipId;

    public SkinChipItemV2(UIComponent view)
    {
        this.view = view;
        view.data = this;
        // The language listener is no presenter's: a row that goes must leave it too.
        view.disposed += _ =>
        {
            SPlayer.RemoveAllListener(this);
            LanguageMgr.listener.Remove(this);
        };
        LanguageMgr.AddObserver(view);
    }

    public SkinChipShowEntry? skinEntry => _skinEntry;

    public UIObject? btnRedeem => _btnRedeem;

    public UIComponent? btnClaim => _btnClaim;

    /// <summary>
    /// Call it once per item: it adds click handlers, and another call would add them again. They
    /// read _skinEntry when tapped, so they act on the entry of the last count change.
    /// </summary>
    public void Init(SkinChipShowEntry skinEntry)
    {
        _iconLabel = view.GetChildByPath("iconLoader.icon");
        _nameText = view.GetChild("nameText");
        _progressBar = view.GetChild("bar") as UIProgressBar;
        _progressTitle = _progressBar?.GetChild("m_title");
        _btnRedeem = view.GetChild("btnRedeem");
        _btnClaim = view.GetChild("btnClaim") as UIComponent;
        _btnClaimTime = _btnClaim?.GetChild("time");
        _skinEntry = skinEntry;
        _skinChipId = skinEntry.skinChipId;
        if (_btnRedeem != null) _btnRedeem.onClick += _ => SkinRows.OnRedeem(_skinEntry);
        if (_btnClaim != null) _btnClaim.onClick += _ => SkinRows.OnClaim(_skinEntry, _progressBar);
        Refresh();
        SkinChipPresenter.Instance.listener.OnSkinChipCountChange(this, () =>
        {
            if (_skinEntry == null) return;
            // A null answer keeps the entry already shown.
            _skinEntry = SkinChipPresenter.Instance.GetSkinChipShowEntry(_skinEntry.gameType, _skinChipId) ?? _skinEntry;
            Refresh();
        });
        SPlayer.listener.OnSecondTick(this, ClaimTick);
        // Of what Refresh sets, only the name goes through TextOrKey, so the rest is not redrawn.
        LanguageMgr.listener.OnLanguageChange(this, RefreshName);
        ScreenUi.InitSkinTestList(view.GetChild("testList") as UIList, () => _skinEntry is { } e ? (e.gameType, _skinChipId) : null);
    }

    public void Refresh()
    {
        var entry = _skinEntry;
        if (entry == null) return;
        if (_iconLabel != null) _iconLabel.icon = ScreenUi.PictureUrl(XRedeemHelper.redeemPkgV2, entry.iconUrl);
        RefreshName();
        ScreenUi.SetLabel(_progressBar, null, XRedeemHelper.configAdapter.GetRewardTypeIcon(GameOutType.Skin));
        SkinRows.RefreshBar(view, _progressBar, _progressTitle, _btnClaim, entry);
        ScreenUi.RefreshSkinTestList(view.GetChild("testList"));
        ClaimTick();
    }

    private void RefreshName()
    {
        if (_skinEntry != null) ScreenUi.SetText(_nameText, ScreenUi.TextOrKey(_skinEntry.name));
    }

    private void ClaimTick()
    {
        if (_skinEntry == null || view.isDisposed) return;
        SkinRows.ClaimTick(_btnClaim, _btnClaimTime, _skinEntry);
    }
}

/// <summary>What the skin rows of versions 1 and 2 share.</summary>
public static class SkinRows
{
    public static void RefreshBar(UIComponent row, UIProgressBar? bar, UIObject? title, UIComponent? btnClaim, SkinChipShowEntry entry)
    {
        if (bar != null)
        {
            bar.max = entry.maxCount;
            bar.value = entry.curCount;
        }
        ScreenUi.SetText(title, SkinUtil.ToValueString(entry.curCount) + "/" + SkinUtil.ToValueString(entry.maxCount));
        // Progress of 1 or more turns the row to the redeem page; anything below stays on the
        // claim page.
        RedeemScreenUtil.SetPage(row, "tabBtn", entry.progress >= 1 ? "redeem" : "claim");
        if (btnClaim == null) return;
        // At the claim limit the button is hidden and takes no tap. The three values are written
        // both ways, so a row whose entry is no longer at the limit gets its button back.
        var limit = entry.isClaimLimit;
        btnClaim.alpha = limit ? 0 : 1;
        btnClaim.touchable = !limit;
        btnClaim.visible = !limit;
    }

    /// <summary>The claim button's page: the daily video limit, the cooling left, or ready.</summary>
    public static void ClaimTick(UIComponent? btnClaim, UIObject? time, SkinChipShowEntry entry)
    {
        var chips = SkinChipPresenter.Instance;
        var now = Util.localTimeStamp;
        // The video limit goes before the cooling. With rewardTime 100, a now of 97 gives cooling
        // with 3 seconds left, 100 still gives cooling with 0 left, and 101 gives title, the ready
        // page.
        var page = chips.IsVideoLimit(entry.gameType, entry.skinChipId, false) ? "limit" : entry.rewardTime < now ? "title" : "cooling";
        RedeemScreenUtil.SetPage(btnClaim, "tab", page);
        // Held at 0, since the difference turns negative once the wait is over.
        ScreenUi.SetText(time, Util.FormatSeconds(Math.Max(0, entry.rewardTime - now), 3));
    }

    public static void OnRedeem(SkinChipShowEntry? entry)
    {
        if (entry == null) return;
        // Asks the presenter, as the row's entry may lag behind: 9999 gives the tip, 10000 goes on
        // to the input dialog.
        if (SkinChipPresenter.Instance.GetCurProgress(entry.gameType, entry.skinChipId) < 10000)
        {
            ScreenUi.ShowTip(Economy.ResultCode.NotEnoughSkinChip);
            return;
        }
        SDialogManager.instance.OpenDialog<XRedeemInputDialog>(entry.gameType, GameOutType.Skin, entry.skinChipId);
    }

    /// <summary>
    /// The reward dialog flies its cards to endNode; with null it uses SkinChipInitMgr.EndNode
    /// instead.
    /// </summary>
    public static void OnClaim(SkinChipShowEntry? entry, UIObject? endNode)
    {
        if (entry == null) return;
        var chips = SkinChipPresenter.Instance;
        if (chips.IsVideoLimit(entry.gameType, entry.skinChipId, true))
        {
            ScreenUi.ShowTipKey("ContinueTomorrowTps");
            return;
        }
        // The row's entry may be older than the last claim, so rewardTime is read anew, and this
        // fresh entry is the one the dialog gets. A rewardTime equal to now still waits, in step
        // with ClaimTick.
        var fresh = chips.GetSkinChipShowEntry(entry.gameType, entry.skinChipId) ?? entry;
        if (fresh.rewardTime >= Util.localTimeStamp)
        {
            ScreenUi.ShowTipKey("WaitInfo");
            return;
        }
        SDialogManager.instance.OpenDialog<SkinChipRewardDialog>(new SkinChipRewardInfo
        {
            fromId = SkinFromId.skinShop_video,
            showEntry = fresh,
            gameType = fresh.gameType,
            endNode = endNode,
        });
    }
}
