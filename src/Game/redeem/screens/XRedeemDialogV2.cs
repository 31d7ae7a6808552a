using CropSlide.Engine.UI;
using CropSlide.Runtime;

using CropSlide.Redeem.Screens;

namespace CropSlide.Redeem;

/// <summary>
/// The version 2 redeem home: every available game in a list (the chosen games first) and the redeem items of the
/// tapped game, with the player's gold and diamonds at the top.
/// </summary>
public sealed class XRedeemDialogV2 : SDialogX<XRedeemDialogV2>
{
    public const string ComponentName = "兑换首页V2";

    private UIObject? _btnBack;
    private UIObject? _btnRule;
    private UIObject? _goldLabel;
    private UIObject? _diamondLabel;
    private UIList? _gameList;
    private UIList? _itemList;
    private readonly List<XRedeemItemV2> _items = new();

    public RedeemGameType selectedGame { get; private set; } = RedeemGameType.Error;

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
        GameLists.Fill(_gameList, this, OnSwitchGameTab);
        ScreenUi.BindCounters(this, _goldLabel, _diamondLabel);
        ScreenUi.InitTestButton(content.GetChild("btnTest"));
    }

    protected override void InitTouchListener()
    {
        AddButtonClick(_btnBack, Close);
        AddButtonClick(_btnRule, () => SDialogManager.instance.OpenDialog<XRedeemRuleDialog>());
    }

    /// <summary>The item list shows the items of <paramref name="entry"/>'s game.</summary>
    public void OnSwitchGameTab(GameShowEntry entry)
    {
        selectedGame = entry.gameType;
        _items.Clear();
        if (_itemList == null) return;
        GameLists.Empty(_itemList);
        var taskOn = XRedeemAbUtil.openTaskRedeem;
        foreach (var show in XRedeemPresenter.Instance.GetRedeemShowList())
        {
            if (taskOn && show.index > 3) continue;
            if (UIPackage.CreateObjectFromURL(XRedeemItemV2.ITEMURL) is not UIComponent view) continue;
            _itemList.AddChild(view);
            var item = new XRedeemItemV2(view);
            item.Init(entry.gameType, show);
            _items.Add(item);
        }
    }

    protected override void OnExit()
    {
    }

    protected override void OnClose() => RedeemEventTrack.ClickRedeemClose();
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
        foreach (var entry in entries)
        {
            if (UIPackage.CreateObjectFromURL(GameSelectItemV2.ITEMURL) is not UIComponent view) continue;
            list.AddChild(view);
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

    /// <summary>Removes and disposes every child of the list.</summary>
    public static void Empty(UIList list)
    {
        while (list.numChildren > 0)
        {
            var child = list.GetChildAt(list.numChildren - 1)!;
            list.RemoveChild(child);
            child.Dispose();
        }
    }
}
