/*
 * Lists the skins of the main game and makes the rows anew when that game changes. Each
 * SkinChipItemV3 redraws itself on chip count and language changes and stays on those listeners
 * until Dispose, so the dialog has to dispose its items before letting them go; RefreshList and
 * OnExit both do. Taps take another path: the list reports an index, and the dialog calls OnClick
 * of the item at that index.
 */
using CropSlide.Economy;
using CropSlide.Economy.View;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;

namespace CropSlide.Redeem.Screens;

/// <summary>The V3 skin home ("皮肤首页V3"): the user box and one row per skin of the main game, kept live.</summary>
public sealed class SkinChipDialogV3 : SDialogX<SkinChipDialogV3>
{
    public const string ComponentName = "皮肤首页V3";

    private RedeemGameType _mainGame;
    private UIList? _list;
    private readonly UserInfoEditBox _userBox = new();
    private readonly List<SkinChipItemV3> _items = new();

    public RedeemGameType mainGame => _mainGame;

    public IReadOnlyList<SkinChipItemV3> items => _items;

    public UIList? list => _list;

    protected override void OnInit() => SetContentWith(XRedeemHelper.redeemPkgV3, ComponentName, FixMode.Full);

    protected override void OnEnter()
    {
        var content = contentPane;
        if (content == null) return;
        _mainGame = RedeemScreenUtil.FirstShownGame();
        _userBox.Init(content.GetChild("userBox") as UIComponent);
        _list = content.GetChild("list") as UIList;
        RefreshList();
        ScreenUi.InitTestButton(content.GetChild("btnTest"));
        // The current game is passed as a lambda, so the field is read at the time of asking. The
        // callback sets _mainGame before RefreshList, which takes its skins from it.
        RedeemScreenUtil.FollowMainGame(this, () => _mainGame, game =>
        {
            _mainGame = game;
            _userBox.Refresh();
            RefreshList();
        });
    }

    protected override void InitTouchListener()
    {
        AddButtonClick("btnBack", Close);
        AddButtonClick("btnRule", () => XRedeemRuleDialog.OpenDialog());
        // _list is found in OnEnter, so this has to run after it, or row taps would go unheard.
        if (_list != null)
            _list.onClickItem += (_, index) =>
            {
                // One unsigned compare covers both ends: -1 becomes 4294967295 and fails just like
                // an index past the end.
                if ((uint)index < (uint)_items.Count) _items[index].OnClick();
            };
    }

    protected override void OnExit()
    {
        DisposeItems();
        _userBox.Dispose();
    }

    public void RefreshList()
    {
        // Comes before the null check and before the rows change, so the old items stop listening
        // whatever follows.
        DisposeItems();
        if (_list == null) return;
        var skins = SkinChipPresenter.Instance.GetSkinChipShowList(_mainGame);
        _list.defaultItem = SkinChipItemV3.ITEMURL;
        _list.numItems = 0;
        _list.numItems = skins.Count;
        for (var i = 0; i < skins.Count; i++)
        {
            if (_list.GetItem(i) is not UIComponent row) continue;
            var item = new SkinChipItemV3(row);
            item.Init(skins[i]);
            _items.Add(item);
        }
    }

    private void DisposeItems()
    {
        foreach (var item in _items) item.Dispose();
        _items.Clear();
    }
}

/// <summary>One skin of the V3 skin home: its card, name and chip progress; a full set opens the account input.</summary>
public sealed class SkinChipItemV3
{
    public static readonly string ITEMURL = "ui://" + XRedeemHelper.redeemPkgV3 + "/皮肤itemV3";

    public readonly UIComponent root;
    public int skinChipId;
    public SkinChipShowEntry? skinEntry;
    public readonly UIObject? iconLabel;
    public readonly UIText? nameText;
    public readonly UIComponent? barNode;
    public readonly UIProgressBar? progressBar;
    public readonly UIText? progressTitle;
    /// <summary>
    /// Set once by Dispose; Refresh and OnClick do nothing from then on.
    /// </summary>
    private bool _disposed;

    public SkinChipItemV3(UIComponent root)
    {
        this.root = root;
        iconLabel = root.GetChildByPath("iconLoader.icon");
        nameText = root.GetChild("nameText") as UIText;
        barNode = root.GetChild("barNode") as UIComponent;
        progressBar = barNode?.GetChild("bar") as UIProgressBar;
        progressTitle = barNode?.GetChild("title") as UIText;
    }

    public void Init(SkinChipShowEntry entry)
    {
        // Stored before anything else, since Refresh returns at once while skinEntry is null.
        skinEntry = entry;
        skinChipId = entry.skinChipId;
        SkinChipPresenter.Instance.listener.OnSkinChipCountChange(this, Refresh);
        LanguageMgr.listener.OnLanguageChange(this, Refresh);
        // Rows are made after the dialog's texts were bound: their own keys are bound here.
        LanguageMgr.AddObserver(root);
        ScreenUi.InitSkinTestList(root.GetChild("testList") as UIList, () => skinEntry is { } e ? (e.gameType, e.skinChipId) : null);
        Refresh();
    }

    public void Refresh()
    {
        if (_disposed || root.isDisposed || skinEntry == null) return;
        var game = RedeemScreenUtil.FirstShownGame();
        // The callbacks bring no data, so the entry is asked for again by game and id; on null the
        // entry last shown stays.
        var entry = SkinChipPresenter.Instance.GetSkinChipShowEntry(game, skinChipId) ?? skinEntry;
        skinEntry = entry;
        // A cardUrl that already starts with the ui scheme is used whole. A bare name such as
        // card_1 gets the scheme and the common package put before it. The test is ordinal, so it
        // does not vary with the player's culture.
        if (iconLabel != null)
            iconLabel.icon = entry.cardUrl.StartsWith("ui://", StringComparison.Ordinal) ? entry.cardUrl : "ui://" + XRedeemHelper.commonPkg + "/" + entry.cardUrl;
        if (nameText != null) nameText.text = LanguageMgr.GetLanguageText(entry.name);
        if (barNode?.GetChild("icon") is { } icon) icon.icon = XRedeemHelper.configAdapter.GetRewardTypeIcon(GameOutType.Skin);
        if (progressBar != null)
        {
            progressBar.max = entry.maxCount;
            progressBar.value = entry.curCount;
        }
        if (progressTitle != null) progressTitle.text = SkinUtil.ToValueString(entry.curCount) + "/" + SkinUtil.ToValueString(entry.maxCount);
        ScreenUi.RefreshSkinTestList(root.GetChild("testList"));
    }

    public void OnClick()
    {
        // While the input dialog is showing a tap is ignored, so it is not opened a second time.
        if (_disposed || skinEntry == null || XRedeemInputDialog.isShowing) return;
        var game = RedeemScreenUtil.FirstShownGame();
        // Progress is asked of the presenter at the tap, not worked out from the counts on the
        // row: 9999 shows the tip, 10000 opens the input.
        if (SkinChipPresenter.Instance.GetCurProgress(game, skinChipId) < 10000)
        {
            BigTips.ShowTips(ResultCode.NotEnoughSkinChip);
            return;
        }
        XRedeemInputDialog.OpenDialog(game, GameOutType.Skin, skinChipId);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Language changes have a listener of their own, so leaving takes both calls.
        SPlayer.RemoveAllListener(this);
        LanguageMgr.listener.Remove(this);
    }
}
