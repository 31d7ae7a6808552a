/*
 * Fills the lists for all games on entry, after which SelectGame only changes pages, tabs and the
 * banner and never touches the skin rows. Row views come from XRedeemObjPool, each carrying its
 * SkinChipItem in view.data; on exit they go back, and a later opening picks up the same items.
 * Chip count changes reach the rows through the dialog, while the claim countdown and language
 * changes reach each row directly. Drawing the bar and handling the redeem and claim taps is left
 * to SkinRows.
 */
using System.Globalization;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Redeem.Screens;

/// <summary>The version 1 skin home: a tab per displayed game, its banner, and a row per skin of the game.</summary>
public sealed class SkinChipDialog : SDialogX<SkinChipDialog>
{
    public const string ComponentName = "皮肤碎片-首页";
    public const string TabUrl = "ui://" + XRedeemHelper.skinPkg + "/皮肤兑换厂家-item";

    private UIList? _topList;
    /// <summary>
    /// Kept in the same order as _games: index i in either means the same tab and game.
    /// </summary>
    private readonly List<UIObject> _topItemList = new();
    private int _gameIndex;
    /// <summary>
    /// Rows now taken from the pool. OnExit hands back exactly these, so a row added to a list must
    /// be added here too.
    /// </summary>
    private readonly List<SkinChipItem> _skinItemList = new();
    private UILoader? _banner;
    private List<RedeemGameType> _games = new();

    public int gameIndex => _gameIndex;

    public IReadOnlyList<SkinChipItem> rows => _skinItemList;

    protected override void OnInit() => SetContentWith(XRedeemHelper.skinPkg, ComponentName, FixMode.Full);

    protected override void OnEnter()
    {
        var content = contentPane;
        if (content == null) return;
        _topList = content.GetChild("topList") as UIList;
        _banner = content.GetChild("banner") as UILoader;
        _games = SkinChipPresenter.Instance.AllGameTypes;
        if (_topList != null)
        {
            var views = GameLists.Make(_topList, TabUrl, _games.Count);
            for (var i = 0; i < views.Count; i++)
            {
                // A copy for each pass: the lambdas would otherwise share the loop variable, and a
                // tap on a tab would pass its final value to SelectGame.
                var index = i;
                views[i].icon = RedeemInitMgr.GetGameTopIcon(_games[i]);
                views[i].SetPivot(0.5f, 0.5f);
                views[i].onClick += _ => SelectGame(index);
                _topItemList.Add(views[i]);
            }
        }
        ShowGameNames();
        LanguageMgr.listener.OnLanguageChange(this, ShowGameNames);
        // Opens on the second game when there is one: with 3 games min(1, 2) gives 1, with 1 game
        // min(1, 0) gives 0. With none it is 0 too, which SelectGame turns down as out of range.
        // The tabs must already be in _topItemList, or none would be marked as chosen.
        SelectGame(Math.Min(1, Math.Max(0, _games.Count - 1)));
        BuildLists();
        // Opening this home counts as the skin-chip guide done.
        SkinChipPresenter.Instance.guideId = 1;
        // Rows do not listen for chip counts themselves, so the dialog reloads the ones it holds;
        // rows lying in the pool are left alone.
        SkinChipPresenter.Instance.listener.OnSkinChipCountChange(this, () =>
        {
            foreach (var row in _skinItemList) row.Reload();
        });
        ScreenUi.InitTestButton(content.GetChild("btnTest"));
    }

    private void ShowGameNames()
    {
        for (var t = 0; t < _topItemList.Count && t < _games.Count; t++)
            ScreenUi.SetText((_topItemList[t] as UIComponent)?.GetChild("title"),
                ScreenUi.TextOrKey(XRedeemPresenter.Instance.GetGameShowEntry(_games[t])?.gameName));
    }

    public void SelectGame(int i)
    {
        if (i < 0 || i >= _games.Count) return;
        _gameIndex = i;
        RedeemScreenUtil.SetPage(contentPane, "tabGame", "game_" + i.ToString(CultureInfo.InvariantCulture));
        for (var t = 0; t < _topItemList.Count; t++)
        {
            var on = t == _gameIndex;
            RedeemScreenUtil.SetPage(_topItemList[t] as UIComponent, "tabActive", on ? "show" : "hide");
            // The chosen tab takes no tap: it would choose the same game again.
            if (_topItemList[t] is { } tab) tab.touchable = !on;
            // Tabs not chosen are scaled to 1 as well, which shrinks the earlier choice without
            // having to remember it.
            tw.RunTween(_topItemList[t], tw.ScaleTo(0.2f, on ? 1.2f : 1f));
        }
        if (_banner != null) _banner.url = RedeemInitMgr.GetSkinBannerIcon(_games[i]);
    }

    private void BuildLists()
    {
        var all = SkinChipPresenter.Instance.GetAllSkinChipShowList();
        for (var i = 0; i < all.Count; i++)
        {
            // Inner list i goes to the child named game_list_i; when the screen has no such list,
            // that game is skipped.
            if (contentPane?.GetChild("game_list_" + i.ToString(CultureInfo.InvariantCulture)) is not UIList list) continue;
            foreach (var entry in all[i])
            {
                if (XRedeemObjPool.instance.GetObject(SkinChipItem.UI_URL) is not UIComponent view) continue;
                list.AddChild(view);
                // A view used before still carries its item, already subscribed and with click
                // handlers. A second item would double them, so one is made only when data holds
                // none.
                var row = view.data as SkinChipItem ?? new SkinChipItem(view);
                row.Init(entry);
                _skinItemList.Add(row);
            }
            list.defaultItem = SkinChipItem.UI_URL;
            list.numItems = list.numChildren;
        }
    }

    protected override void InitTouchListener()
    {
        AddButtonClick("btnClose", Close);
        AddButtonClick("btnInfo", () => XRedeemRuleDialog.OpenDialog());
    }

    protected override void OnExit()
    {
        // Returned, not disposed, so the items stay bound to their views and can be given another
        // skin by Init.
        foreach (var row in _skinItemList) XRedeemObjPool.instance.ReturnObject(row.view);
        _skinItemList.Clear();
        SPlayer.RemoveAllListener(this);
        LanguageMgr.listener.Remove(this);
    }
}

/// <summary>One skin of the version 1 skin home; pooled, so it stays subscribed until it is disposed.</summary>
public sealed class SkinChipItem
{
    public const string UI_URL = "ui://" + XRedeemHelper.skinPkg + "/皮肤兑换列表-item";

    /// <summary>Rows made ahead into the redeem object pool at start-up.</summary>
    public const int PreloadCount = 15;

    public readonly UIComponent view;
    private SkinChipShowEntry? _showEntry;
    private readonly UILoader? _gameIcon;
    private readonly UIObject? _nameText;
    private readonly UIObject? _infoText;
    private readonly UIProgressBar? _progressBar;
    private readonly UIObject? _btnRedeem;
    private readonly UIComponent? _btnClaim;
    private readonly UIObject? _progressTitle;
    private readonly UIObject? _btnClaimTime;
    private bool _hasInit;

    /// <summary>
    /// Binds the view once for its whole life. The handlers read _showEntry when they run, so a
    /// pooled row that Init gives another skin acts on that skin without new handlers.
    /// </summary>
    public SkinChipItem(UIComponent view)
    {
        this.view = view;
        view.data = this;
        _gameIcon = view.GetChild("gameIcon") as UILoader;
        _nameText = view.GetChild("nameText");
        _infoText = view.GetChild("infoText");
        _progressBar = view.GetChild("progressBar") as UIProgressBar;
        _progressTitle = _progressBar?.GetChild("m_title");
        _btnRedeem = view.GetChild("btnRedeem");
        _btnClaim = view.GetChild("btnClaim") as UIComponent;
        _btnClaimTime = _btnClaim?.GetChild("time");
        SPlayer.listener.OnSecondTick(this, ClaimTick);
        LanguageMgr.listener.OnLanguageChange(this, () =>
        {
            // The listener is on from the constructor, so a language change can come before the
            // first Init, when there is no skin to draw.
            if (_hasInit) Refresh();
        });
        if (_btnRedeem != null) _btnRedeem.onClick += _ => SkinRows.OnRedeem(_showEntry);
        if (_btnClaim != null) _btnClaim.onClick += _ => SkinRows.OnClaim(_showEntry, _progressBar);
        view.disposed += _ => SPlayer.RemoveAllListener(this);
        ScreenUi.InitSkinTestList(view.GetChild("testList") as UIList, () => _showEntry is { } e ? (e.gameType, e.skinChipId) : null);
        LanguageMgr.AddObserver(view);
    }

    public SkinChipShowEntry? showEntry => _showEntry;

    public UIObject? btnRedeem => _btnRedeem;

    public UIComponent? btnClaim => _btnClaim;

    public void Init(SkinChipShowEntry entry)
    {
        _hasInit = true;
        _showEntry = entry;
        Refresh();
    }

    /// <summary>Re-reads the skin's chips and refreshes.</summary>
    public void Reload()
    {
        if (_showEntry == null) return;
        // When the presenter returns null the last entry stays, and the row keeps showing what it
        // had.
        _showEntry = SkinChipPresenter.Instance.GetSkinChipShowEntry(_showEntry.gameType, _showEntry.skinChipId) ?? _showEntry;
        Refresh();
    }

    public void Refresh()
    {
        var entry = _showEntry;
        if (entry == null) return;
        if (_gameIcon != null) _gameIcon.url = ScreenUi.PictureUrl(XRedeemHelper.skinPkg, entry.iconUrl);
        ScreenUi.SetText(_nameText, ScreenUi.TextOrKey(entry.name));
        ScreenUi.SetText(_infoText, ScreenUi.TextOrKey(entry.info));
        RedeemScreenUtil.SetPage(view, "tabNamePos", string.IsNullOrEmpty(entry.info) ? "center" : "top");
        SkinRows.RefreshBar(view, _progressBar, _progressTitle, _btnClaim, entry);
        ScreenUi.RefreshSkinTestList(view.GetChild("testList"));
        // Sets the claim button at once instead of leaving it as it was until the next second
        // tick.
        ClaimTick();
    }

    private void ClaimTick()
    {
        if (_showEntry == null || view.isDisposed) return;
        SkinRows.ClaimTick(_btnClaim, _btnClaimTime, _showEntry);
    }
}
