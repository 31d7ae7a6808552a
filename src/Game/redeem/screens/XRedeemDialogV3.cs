using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The V3 redeem home ("兑换首页V3"): the balances, the user box, the daily gift box and the redeem items of the main
/// game. Everything on it follows the presenters while it is open: balances, orders, the main game and the gift.
/// </summary>
public sealed class XRedeemDialogV3 : SDialogX<XRedeemDialogV3>
{
    public const string ComponentName = "兑换首页V3";

    private static bool _stopUpdateReward;

    /// <summary>The open redeem home, or null.</summary>
    public static XRedeemDialogV3? instance { get; private set; }

    public UIComponent? dailyBox;
    private UIText? _dailyInfo;
    public UIObject? btnDailyOpen;
    private RedeemGameType _mainGame;
    private UIObject? _btnBack;
    private UIObject? _btnRule;
    private UIComponent? _goldLabel;
    private UIComponent? _diamondLabel;
    public UIObject? diamondIcon;
    public UIObject? diamondText;
    public UIObject? goldIcon;
    public UIObject? goldText;
    private UIList? _list;
    private readonly UserInfoEditBox _userBox = new();
    private readonly List<XRedeemItemV3> _items = new();

    /// <summary>
    /// While set, the top counters keep what they show (a gift's count-up runs on them). Clearing it shows the balances
    /// at once.
    /// </summary>
    public static bool stopUpdateReward
    {
        get => _stopUpdateReward;
        set
        {
            _stopUpdateReward = value;
            if (!value) instance?.RefreshTopReward();
        }
    }

    public RedeemGameType mainGame => _mainGame;

    public UserInfoEditBox userBox => _userBox;

    public IReadOnlyList<XRedeemItemV3> items => _items;

    public UIList? list => _list;

    protected override void OnInit()
    {
        SetContentWith(XRedeemHelper.redeemPkgV3, ComponentName, FixMode.Full);
        instance = this;
    }

    protected override void OnEnter()
    {
        var content = contentPane;
        if (content == null) return;
        // A freeze left by a gift whose home closed before it ended must not keep these counters still.
        _stopUpdateReward = false;
        var redeem = XRedeemPresenter.Instance;
        _mainGame = RedeemScreenUtil.FirstShownGame();
        _goldLabel = content.GetChild("goldLabel") as UIComponent;
        _diamondLabel = content.GetChild("diamondLabel") as UIComponent;
        goldIcon = _goldLabel?.GetChild("icon");
        goldText = _goldLabel?.GetChild("title");
        diamondIcon = _diamondLabel?.GetChild("icon");
        diamondText = _diamondLabel?.GetChild("title");
        _btnBack = content.GetChild("btnBack");
        _btnRule = content.GetChild("btnRule");
        dailyBox = content.GetChild("dailyBox") as UIComponent;
        btnDailyOpen = dailyBox?.GetChild("btnOpen");
        _dailyInfo = dailyBox?.GetChild("info") as UIText;
        LanguageMgr.listener.OnLanguageChange(this, RefreshDailyBox);
        _list = content.GetChild("list") as UIList;
        _userBox.Init(content.GetChild("userBox") as UIComponent);

        InitTopReward();
        RefreshDailyBox();
        RefreshList();
        InitGuide();
        ScreenUi.InitTestButton(content.GetChild("btnTest"));

        RedeemScreenUtil.FollowMainGame(this, () => _mainGame, game =>
        {
            _mainGame = game;
            _userBox.Refresh();
            RefreshList();
        });
        redeem.listener.OnDailyDiamondChanged(this, RefreshDailyBox);
        redeem.listener.OnRewardValueUpdate(this, RefreshTopReward);
        redeem.listener.OnCashOutOk(this, RefreshTopReward);
    }

    protected override void InitTouchListener()
    {
        if (btnDailyOpen != null) AddButtonClick(btnDailyOpen, OnOpenDaily);
        if (_btnBack != null) AddButtonClick(_btnBack, Close);
        if (_btnRule != null) AddButtonClick(_btnRule, () => XRedeemRuleDialog.OpenDialog());
        if (_list != null)
            _list.onClickItem += (_, index) =>
            {
                if ((uint)index < (uint)_items.Count) _items[index].DoRedeem();
            };
    }

    protected override void OnExit()
    {
        RedeemEventTrack.ClickRedeemClose();
        // The dialog manager drops the presenters' subscriptions; the language listener is not one of them.
        LanguageMgr.listener.Remove(this);
        DisposeItems();
        _userBox.Dispose();
        if (instance == this) instance = null;
    }

    private void InitTopReward()
    {
        var adapter = XRedeemHelper.configAdapter;
        if (goldIcon != null) goldIcon.icon = adapter.GetRewardTypeIcon(GameOutType.Gold);
        if (diamondIcon != null) diamondIcon.icon = adapter.GetRewardTypeIcon(GameOutType.Diamond);
        RefreshTopReward();
    }

    /// <summary>Shows the balances, unless a count-up holds the counters.</summary>
    public void RefreshTopReward()
    {
        if (_stopUpdateReward || contentPane == null) return;
        if (goldText != null) goldText.text = XRedeemRewardUtil.goldStr;
        if (diamondText != null) diamondText.text = XRedeemRewardUtil.diamondStr;
    }

    public void RefreshDailyBox()
    {
        var taken = XRedeemPresenter.Instance.hasGetDailyDiamond;
        RedeemScreenUtil.SetPage(dailyBox, "allowOpen", taken ? "no" : "yes");
        if (_dailyInfo != null)
        {
            // Written here in the current language, so the table's own rewrite must not put the offer back.
            LanguageMgr.RemoveObserver(_dailyInfo);
            LanguageMgr.SetText(_dailyInfo, taken ? "redeem_v3_daily_taken" : "redeem_v3_daily_info");
        }
        RedeemScreenUtil.SetOff(btnDailyOpen, taken);
    }

    /// <summary>One item per redeem entry of the main game; with task items on, entries past the third are left out.</summary>
    public void RefreshList()
    {
        DisposeItems();
        if (_list == null) return;
        var entries = XRedeemPresenter.Instance.GetRedeemShowList();
        if (XRedeemAbUtil.openTaskRedeem) entries = entries.Where(e => e.index <= 3).ToList();
        _list.defaultItem = XRedeemItemV3.ITEMURL;
        _list.numItems = 0;
        _list.numItems = entries.Count;
        for (var i = 0; i < entries.Count; i++)
        {
            if (_list.GetItem(i) is not UIComponent row) continue;
            var item = new XRedeemItemV3(row);
            item.Init(_mainGame, entries[i]);
            _items.Add(item);
        }
    }

    private void DisposeItems()
    {
        foreach (var item in _items) item.Dispose();
        _items.Clear();
    }

    private void OnOpenDaily()
    {
        if (XRedeemPresenter.Instance.hasGetDailyDiamond || DailyRewardDialogV3.isShowing) return;
        RedeemEventTrack.ClickDailyDiamondOpen();
        var dialog = DailyRewardDialogV3.OpenDialog();
        dialog.onClose.Add(RefreshDailyBox);
    }

    // The guide step the home continues with; the overlay is part of the guide dialogs.
    private void InitGuide()
    {
        var id = XRedeemPresenter.Instance.guideId;
        int step;
        if (id is 0 or XRedeemGuideId.gid1001 or XRedeemGuideId.gidV3_3003) step = XRedeemGuideId.gidV3_3002;
        else if (id >= 3001 && id < XRedeemGuideId.gidV3_3005) step = id;
        else return;
        if (contentPane?.GetChild("guide") is { } guide) guide.visible = true;
        XRedeemHelper.screens?.OpenRedeemGuideDialog(step);
        SetTouch(false);
        SPlayer.timer.SetTimer(0.75f, () => SetTouch(true), "XRedeemDialogV3.guideTouch", 1);
    }

    private void SetTouch(bool on)
    {
        if (_btnBack is { isDisposed: false }) _btnBack.touchable = on;
        if (_btnRule is { isDisposed: false }) _btnRule.touchable = on;
    }
}
