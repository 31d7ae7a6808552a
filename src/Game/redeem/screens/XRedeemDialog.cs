/*
 * Runs the version 1 redeem home from the game list taken in OnInit. OnEnter builds the tabs,
 * selects the second one (or the only one), then fills each game's list with pooled rows.
 * SetTopItemGameId is the path for changing the game: it sets the selection first, then updates
 * the page, names, showcase and tabs from it. Each XRedeemItem reads its own entry from
 * XRedeemPresenter, so a cash-out only needs RefreshItems. OnExit gives the rows back to the pool,
 * and a reused view brings its wrapper along in view.data.
 */
using System.Globalization;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The version 1 redeem home: the three displayed games as tabs along the top, each with its own list of the
/// configuration's items, and the player's gold and diamonds.
/// </summary>
public sealed class XRedeemDialog : SDialogX<XRedeemDialog>
{
    public const string ComponentName = "兑换首页V1";
    public const string TabUrl = "ui://" + XRedeemHelper.redeemPkgV1 + "/兑换厂家-item";
    public const float TabStep = 358f;

    public sealed class TopItem
    {
        public RedeemGameType RedeemGameType;
        /// <summary>
        /// Position in both the tab list and _gameList. ShowGameNames looks the name up by it, so
        /// _gameList must keep its order once the tabs exist.
        /// </summary>
        public int index;
        public UIObject? obj;
    }

    private UIList? _topList;
    private readonly List<TopItem> _topItemList = new();
    private readonly List<XRedeemItem> _itemList = new();
    private RedeemGameType _selectedRedeemGameId = RedeemGameType.Error;
    private UIObject? _goldLabel;
    private UIObject? _diamondLabel;
    private List<GameShowEntry> _gameList = new();
    private TopItem? _selectedItem;
    private UIObject? _btnBack;

    public RedeemGameType selectedGame => _selectedRedeemGameId;

    public IReadOnlyList<TopItem> topItems => _topItemList;

    public IReadOnlyList<XRedeemItem> items => _itemList;

    protected override void OnInit()
    {
        _gameList = XRedeemPresenter.Instance.GetGameShowList();
        SetContentWith(XRedeemHelper.redeemPkgV1, ComponentName, FixMode.Full);
    }

    protected override void OnEnter()
    {
        var content = contentPane;
        if (content == null) return;
        _topList = content.GetChild("gameList") as UIList;
        _goldLabel = content.GetChild("goldLabel");
        _diamondLabel = content.GetChild("diamondLabel");
        _btnBack = content.GetChild("btnBack");
        if (_topList != null) _topList.onScroll += _ => EnlargeTabs();
        BuildTabs();
        LanguageMgr.listener.OnLanguageChange(this, ShowGameNames);
        // The tabs must exist by now, as the selection is looked up in _topItemList. With several
        // games the second tab opens first, which leaves the scroll position at 0.
        if (_topItemList.Count > 1) SetTopItemGameId(_topItemList[1].RedeemGameType);
        else if (_topItemList.Count > 0) SetTopItemGameId(_topItemList[0].RedeemGameType);
        EnlargeTabs();
        BuildItemLists();
        // The showcase goes under the rows once they are there.
        ShowGameNames();
        var id = XRedeemPresenter.Instance.guideId;
        // A guide id from 0 up to but not including gid2004 has a step to show, so both buttons
        // lock here. Check unlocks them: after the 0.75 s wait below and, when there is a step, a
        // further 0.75 s of its own.
        if (id >= 0 && id < XRedeemGuideId.gid2004) SetGuideTouch(false);
        SPlayer.timer.SetTimer(RedeemHomeGuide.Delay, () =>
        {
            if (isOpen) RedeemHomeGuide.Check(this, () => SetGuideTouch(true));
        }, GuideTimerKey, 1);
        XRedeemPresenter.Instance.listener.OnCashOutOk(this, RefreshItems);
        ScreenUi.BindCounters(this, _goldLabel, _diamondLabel, RefreshItems);
        ScreenUi.InitTestButton(content.GetChild("btnTest"));
    }

    public const string GuideTimerKey = "XRedeemDialog.guide";

    // Back and rules wait for the guide, so its first step is not tapped away.
    private void SetGuideTouch(bool on)
    {
        // The release can come from a timer after the home has closed, when the button may already
        // be disposed.
        if (_btnBack is { isDisposed: false }) _btnBack.touchable = on;
        if (contentPane?.GetChild("redeemInfoBtn") is { } info) info.touchable = on;
    }

    private void BuildTabs()
    {
        if (_topList == null) return;
        var views = GameLists.Make(_topList, TabUrl, _gameList.Count);
        for (var i = 0; i < views.Count; i++)
        {
            var game = _gameList[i].gameType;
            views[i].icon = RedeemInitMgr.GetGameTopIcon(game);
            views[i].SetPivot(0.5f, 0.5f);
            _topItemList.Add(new TopItem { RedeemGameType = game, index = i, obj = views[i] });
            views[i].onClick += _ => SetTopItemGameId(game);
        }
    }

    /// <summary>Selects a game: its list box shows, its tab grows, and the tab list scrolls to it.</summary>
    public void SetTopItemGameId(RedeemGameType game)
    {
        _selectedRedeemGameId = game;
        // A game with no tab gives null: then every tab is drawn unselected and the list doesn't
        // scroll.
        _selectedItem = _topItemList.FirstOrDefault(t => t.RedeemGameType == game);
        // Page names, the "listBox-" children and the row url are built from the enum's member
        // names, so renaming a member breaks the match with the UI package.
        RedeemScreenUtil.SetPage(contentPane, "tabGame", game.ToString());
        ShowGameNames();
        UpdateTopItem();
    }

    // Tab names and the showcase under the list follow the language.
    private void ShowGameNames()
    {
        foreach (var tab in _topItemList)
            ScreenUi.SetText((tab.obj as UIComponent)?.GetChild("title"), ScreenUi.TextOrKey(_gameList[tab.index].gameName));
        var showcase = contentPane?.GetChild("showcase");
        RedeemScreenUtil.ShowGameShowcase(showcase, _gameList.FirstOrDefault(e => e.gameType == _selectedRedeemGameId));
        var box = contentPane?.GetChild("listBox-" + _selectedRedeemGameId);
        RedeemScreenUtil.FitShowcase((box as UIComponent)?.GetChild("list") as UIList, box, showcase, (contentPane?.height ?? 0f) - 30f);
    }

    private void UpdateTopItem()
    {
        foreach (var tab in _topItemList)
        {
            var on = ReferenceEquals(tab, _selectedItem);
            RedeemScreenUtil.SetPage(tab.obj as UIComponent, "tabActive", on ? "show" : "hide");
            // The chosen tab takes no tap: it would choose the same game again.
            if (tab.obj != null) tab.obj.touchable = !on;
            if (tab.obj != null) tw.RunTween(tab.obj, tw.ScaleTo(0.2f, on ? 1.2f : 1f));
        }
        // Puts the chosen tab one step in from the start: index 1 gives 0, index 2 gives 358.
        // Index 0 would give -358, so it is held at 0.
        if (_topList != null && _selectedItem != null)
            _topList.scrollPos = _selectedItem.index == 0 ? 0 : _selectedItem.index * TabStep - TabStep;
    }

    /// <summary>The selected tab grows as it nears the middle of the tab list: 1.3 right there, 1 from a tab's width away.</summary>
    private void EnlargeTabs()
    {
        if (_topList == null) return;
        var middle = _topList.scrollPos + _topList.width * 0.5f;
        foreach (var tab in _topItemList)
        {
            if (tab.obj is not { } obj) continue;
            // Item x is where the list shows it; adding the offset gives its place along the content.
            var c = MathF.Abs(middle - (obj.x + _topList.scrollPos) - obj.width * 0.5f);
            // For a selected tab 300 wide, c = 0 gives 1.3, c = 150 gives 1.15 and c = 300 gives
            // 1. This writes the same scale that UpdateTopItem tweens to 1.2, so a scroll after
            // the tween changes the size again.
            var scale = ReferenceEquals(tab, _selectedItem) && c <= obj.width ? 1f + 0.3f * (1f - c / obj.width) : 1f;
            obj.SetScale(scale, scale);
        }
    }

    private void BuildItemLists()
    {
        var taskOn = XRedeemAbUtil.openTaskRedeem;
        var shows = XRedeemPresenter.Instance.GetRedeemShowList();
        foreach (var tab in _topItemList)
        {
            var game = tab.RedeemGameType;
            var url = XRedeemItem.UI_URL + game;
            if (contentPane?.GetChildByPath("listBox-" + game + ".list") is not UIList list) continue;
            foreach (var show in shows)
            {
                // With task redeem on, entries with an index above 3 are left out. XRedeemDialogV2
                // applies the same limit, so change both together.
                if (taskOn && show.index > 3) continue;
                if (XRedeemObjPool.instance.GetObject(url) is not UIComponent view) continue;
                // Added before Init, because Refresh returns early for a row with no parent and
                // the row would keep its old contents.
                list.AddChild(view);
                // A pooled view still carries its wrapper in data. A second wrapper would add
                // another click handler, and one tap would redeem twice.
                var item = view.data as XRedeemItem ?? new XRedeemItem(view);
                item.Init(show, game);
                _itemList.Add(item);
            }
            list.defaultItem = url;
            list.numItems = list.numChildren;
        }
    }

    private void RefreshItems()
    {
        foreach (var item in _itemList) item.Refresh();
    }

    protected override void InitTouchListener()
    {
        // Needs _btnBack from OnEnter, so it has to run after that.
        AddButtonClick(_btnBack, Close);
        AddButtonClick("redeemInfoBtn", () => XRedeemRuleDialog.OpenDialog());
    }

    protected override void OnClose() => RedeemEventTrack.ClickRedeemClose();

    protected override void OnExit()
    {
        foreach (var item in _itemList) XRedeemObjPool.instance.ReturnObject(item.view);
        _itemList.Clear();
        LanguageMgr.listener.Remove(this);
    }
}

/// <summary>One item of a version 1 game list: its price as a progress bar, what it pays, and the redeem button.</summary>
public sealed class XRedeemItem
{
    public const string UI_URL = "ui://" + XRedeemHelper.redeemPkgV1 + "/兑换-item-diamond-";

    public readonly UIComponent view;
    private readonly UIObject? _btnRedeem;
    private RedeemShowEntry? _showEntry;
    private RedeemGameType _gameType;
    private readonly UIProgressBar? _bar;
    private readonly UIText? _barTitle;
    /// <summary>
    /// The icon's width before any Refresh of this row resized it. Sizes are worked out from this
    /// and not from the current width, so repeated refreshes don't compound the 1.5 factor.
    /// </summary>
    private readonly float _iconWidth = 80;

    public XRedeemItem(UIComponent view)
    {
        this.view = view;
        view.data = this;
        _btnRedeem = view.GetChild("btnRedeem");
        _bar = view.GetChild("bar") as UIProgressBar;
        _barTitle = _bar?.GetChild("m_title") as UIText;
        if (_bar?.GetChild("icon") is { } icon) _iconWidth = icon.width;
        if (_btnRedeem != null) _btnRedeem.onClick += _ => DoRedeem();
        LanguageMgr.listener.OnLanguageChange(this, Refresh);
        // A row can outlive the dialog in the pool, so its language subscription ends with the
        // view and not with the dialog.
        view.disposed += _ => SPlayer.RemoveAllListener(this);
        // Rows are made after the dialog's texts were bound: their own keys are bound here.
        LanguageMgr.AddObserver(view);
    }

    public UIObject? btnRedeem => _btnRedeem;

    public RedeemGameType gameType => _gameType;

    public int redeemId => _showEntry?.redeemId ?? 0;

    public void Init(RedeemShowEntry showEntry, RedeemGameType gameType)
    {
        _showEntry = showEntry;
        _gameType = gameType;
        Refresh();
    }

    public void Refresh()
    {
        if (view.parent == null || _showEntry == null) return;
        // The entry is read anew by id, since its progress and texts may have changed; the last
        // known one is kept if the lookup finds nothing.
        var entry = XRedeemPresenter.Instance.GetRedeemShowEntry(_showEntry.redeemId) ?? _showEntry;
        _showEntry = entry;
        if (_barTitle != null)
        {
            _barTitle.SetVar("count", entry.curStr);
            _barTitle.SetVar("maxCount", entry.targetStr);
            _barTitle.FlushVars();
        }
        if (_bar != null) _bar.value = entry.progress * 100;
        if (_bar?.GetChild("icon") is UILoader icon)
        {
            icon.url = XRedeemHelper.configAdapter.GetRewardTypeIcon(entry.outType);
            var size = entry.outType == GameOutType.Task ? _iconWidth * 1.5f : _iconWidth;
            // Re-anchored at its right-middle point, which stays where it was.
            var anchor = new System.Numerics.Vector2(icon.x + icon.width * (1 - icon.pivotX), icon.y + icon.height * (0.5f - icon.pivotY));
            icon.SetPivot(1f, 0.5f, true);
            icon.SetSize(size, size);
            icon.SetXY(anchor.X, anchor.Y);
        }
        ScreenUi.SetText(view.GetChild("addText"), "+" + entry.GetRewardValWithGameID((int)_gameType).ToString(CultureInfo.InvariantCulture));
        XRedeemItems.ApplyTaskDone(_btnRedeem, entry);
    }

    public void DoRedeem()
    {
        if (_showEntry != null) XRedeemItems.DoRedeem(_gameType, _showEntry.redeemId);
    }
}
