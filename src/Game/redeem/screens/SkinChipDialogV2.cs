/*
 * Shows the skins of one game at a time. GameLists.Fill gets OnSwitchGame as its callback, and
 * each switch makes new row items from the presenter's list for that game. From then on a row
 * keeps itself current through its own listeners, so the dialog holds the items only to expose
 * them.
 */
using CropSlide.Engine.UI;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Redeem.Screens;

/// <summary>The version 2 skin home: the game list, and one row per skin of the tapped game.</summary>
public sealed class SkinChipDialogV2 : SDialogX<SkinChipDialogV2>
{
    public const string ComponentName = "皮肤首页V2";

    private UIObject? _btnBack;
    private UIObject? _btnRule;
    private readonly RunTextComp _bottomText = new();
    private UIList? _itemList;
    private readonly List<SkinChipItemV2> _rows = new();

    public RedeemGameType selectedGame { get; private set; } = RedeemGameType.Error;

    public IReadOnlyList<SkinChipItemV2> rows => _rows;

    protected override void OnInit() => SetContentWith(XRedeemHelper.redeemPkgV2, ComponentName, FixMode.Full);

    protected override void OnEnter()
    {
        var content = contentPane;
        if (content == null) return;
        _btnBack = content.GetChild("btnBack");
        _btnRule = content.GetChild("btnRule");
        // Must be found before Fill is given OnSwitchGame, which makes no rows while this is null.
        _itemList = content.GetChild("itemList") as UIList;
        GameLists.Fill(content.GetChild("gameList") as UIList, this, OnSwitchGame);
        ScreenUi.InitTestButton(content.GetChild("btnTest"));
        _bottomText.Start(this, content.GetChild("bottomText") as UIComponent, RunTextComp.fromId_Skin);
    }

    /// <summary>The running congratulations at the bottom.</summary>
    public RunTextComp bottomText => _bottomText;

    /// <summary>
    /// Takes the buttons from fields that OnEnter fills, so it has to run after OnEnter.
    /// </summary>
    protected override void InitTouchListener()
    {
        AddButtonClick(_btnBack, Close);
        AddButtonClick(_btnRule, () => SDialogManager.instance.OpenDialog<XRedeemRuleDialog>());
    }

    public void OnSwitchGame(GameShowEntry entry)
    {
        selectedGame = entry.gameType;
        // Cleared before the null check, so the old game's rows are not left beside the new
        // selectedGame.
        _rows.Clear();
        if (_itemList == null) return;
        var skins = SkinChipPresenter.Instance.GetSkinChipShowList(entry.gameType);
        var views = GameLists.Make(_itemList, SkinChipItemV2.ITEMURL, skins.Count);
        for (var i = 0; i < views.Count; i++)
        {
            var row = new SkinChipItemV2(views[i]);
            row.Init(skins[i]);
            _rows.Add(row);
        }
    }

    protected override void OnExit()
    {
    }
}
