using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The version 2 redeem home: every available game in a list (the chosen games first) and the redeem items of the
/// tapped game, with the player's gold and diamonds at the top.
/// </summary>
public sealed class XRedeemDialogV2 : SDialogX<XRedeemDialogV2>
{
    public const string ComponentName = "兑换首页V2";

    private UIObject? _btnBack;
    private UIObject? _btnRule;
    private readonly RunTextComp _bottomText = new();
    private UIObject? _goldLabel;
    private UIObject? _diamondLabel;
    private UIList? _gameList;
    private UIList? _itemList;
    private readonly List<XRedeemItemV2> _items = new();

    public RedeemGameType selectedGame { get; private set; } = RedeemGameType.Error;
    private GameShowEntry? _shownEntry;

    public IReadOnlyList<XRedeemItemV2> items => _items;

    public UIList? gameList => _gameList;

    /// <summary>The first entry of the game list, or null before the list exists.</summary>
    public UIObject? firstGameBtn => _gameList is { numChildren: > 0 } list ? list.GetChildAt(0) : null;

    protected override void OnInit() => SetContentWith(XRedeemHelper.redeemPkgV2, ComponentName, FixMode.Full);

    protected override void OnEnter()
    {
        var content = contentPane;
        if (content == null) return;
        _btnBack = content.GetChild("btnBack");
        _btnRule = content.GetChild("btnRule");
        _goldLabel = content.GetChild("goldLabel");
        _diamondLabel = content.GetChild("diamondLabel");
        _gameList = content.GetChild("gameList") as UIList;
        _itemList = content.GetChild("itemList") as UIList;
        LanguageMgr.listener.OnLanguageChange(this, () => RedeemScreenUtil.ShowGameShowcase(contentPane?.GetChild("showcase"), _shownEntry));
        GameLists.Fill(_gameList, this, OnSwitchGameTab);
        ScreenUi.BindCounters(this, _goldLabel, _diamondLabel);
        RedeemHomeGuide.Check(this, () =>
        {
            if (_btnBack is { isDisposed: false }) _btnBack.touchable = true;
        });
        ScreenUi.InitTestButton(content.GetChild("btnTest"));
        _bottomText.Start(this, content.GetChild("bottomText") as UIComponent, RunTextComp.fromId_Redeem);
    }

    /// <summary>The running congratulations at the bottom.</summary>
    public RunTextComp bottomText => _bottomText;

    protected override void InitTouchListener()
    {
        AddButtonClick(_btnBack, Close);
        AddButtonClick(_btnRule, () => SDialogManager.instance.OpenDialog<XRedeemRuleDialog>());
    }

    /// <summary>The item list shows the items of <paramref name="entry"/>'s game.</summary>
    public void OnSwitchGameTab(GameShowEntry entry)
    {
        selectedGame = entry.gameType;
        _shownEntry = entry;
        RedeemScreenUtil.ShowGameShowcase(contentPane?.GetChild("showcase"), entry);
        _items.Clear();
        if (_itemList == null) return;
        var taskOn = XRedeemAbUtil.openTaskRedeem;
        var shown = XRedeemPresenter.Instance.GetRedeemShowList().Where(show => !taskOn || show.index <= 3).ToList();
        var views = GameLists.Make(_itemList, XRedeemItemV2.ITEMURL, shown.Count);
        for (var i = 0; i < views.Count; i++)
        {
            var item = new XRedeemItemV2(views[i]);
            item.Init(entry.gameType, shown[i]);
            _items.Add(item);
        }
        var strip = contentPane?.GetChild("bottomText");
        RedeemScreenUtil.FitShowcase(_itemList, _itemList, contentPane?.GetChild("showcase"), strip?.y ?? contentPane?.height ?? 0f);
    }

    protected override void OnExit() => LanguageMgr.listener.Remove(this);

    protected override void OnClose() => RedeemEventTrack.ClickRedeemClose();
}

/// <summary>The guide check of the version 1 and 2 homes: the step to go on with, pointed at over the home.</summary>
internal static class RedeemHomeGuide
{
    public const float Delay = 0.75f;

    /// <summary>2001 for a new player, the stored step below 2004, else none.</summary>
    public static int StepFor(int guideId) => guideId == 0 ? XRedeemGuideId.gid2001 : guideId < XRedeemGuideId.gid2004 ? guideId : 0;

    /// <summary>
    /// Opens the guide at the home's step with its hotspot "guide2" shown, and runs <paramref name="release"/> a moment
    /// later; without a step at once, so no button stays untouchable.
    /// </summary>
    public static void Check(SDialog home, Action release)
    {
        var step = StepFor(XRedeemPresenter.Instance.guideId);
        if (step <= 0)
        {
            release();
            return;
        }
        if (home.contentPane?.GetChild("guide2") is { } guide) guide.visible = true;
        XRedeemHelper.screens?.OpenRedeemGuideDialog(step);
        SPlayer.timer.SetTimer(Delay, release, home.GetType().Name + ".guideTouch", 1);
    }
}

/// <summary>The game list of the version 2 homes.</summary>
internal static class GameLists
{
    /// <summary>One entry per game of the player's game list; tapping one (and, at once, the first) picks it.</summary>
    public static void Fill(UIList? list, object owner, Action<GameShowEntry> onPick)
    {
        if (list == null) return;
        Empty(list);
        var entries = XRedeemPresenter.Instance.GetGameShowList();
        var views = Make(list, GameSelectItemV2.ITEMURL, entries.Count);
        for (var i = 0; i < views.Count; i++)
        {
            var view = views[i];
            var entry = entries[i];
            new GameSelectItemV2(view).Init(entry);
            view.onClick += _ =>
            {
                Select(list, view);
                onPick(entry);
            };
        }
        if (entries.Count == 0 || list.numChildren == 0) return;
        Select(list, list.GetChildAt(0));
        onPick(entries[0]);
    }

    private static void Select(UIList list, UIObject? picked)
    {
        for (var i = 0; i < list.numChildren; i++)
            if (list.GetChildAt(i) is UIButton b)
                b.selected = ReferenceEquals(b, picked);
    }

    /// <summary>Removes and disposes every item of the list (their views drop their subscriptions).</summary>
    public static void Empty(UIList list)
    {
        while (list.numChildren > 0)
        {
            var child = list.GetChildAt(list.numChildren - 1)!;
            list.RemoveChild(child);
            child.Dispose();
        }
        list.numItems = 0;
    }

    /// <summary>Fills an emptied list with <paramref name="count"/> new items made from <paramref name="url"/>, laid out by the list.</summary>
    public static List<UIComponent> Make(UIList list, string url, int count)
    {
        Empty(list);
        list.defaultItem = url;
        list.numItems = count;
        var views = new List<UIComponent>(count);
        for (var i = 0; i < list.numChildren; i++)
            if (list.GetChildAt(i) is UIComponent c)
                views.Add(c);
        return views;
    }
}
