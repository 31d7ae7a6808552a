using CropSlide.Economy;
using CropSlide.Engine;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime;
using CropSlide.Tests.Cashout;
using CropSlide.Tests.GamePlay;

namespace CropSlide.Tests.RedeemScreens;

/// <summary>
/// The real game scene for a player of one redeem version who has chosen a game and been through the guide, with
/// test mode on or off; the redeem test panel is reached through "btnTest" and driven by clicks on its rows.
/// </summary>
internal sealed class PanelRig : IDisposable
{
    public readonly BoardRig Board;
    public int quits;

    public PanelRig(int version, bool testMode = true, string? prefsFile = null)
    {
        Board = new BoardRig(prefsFile: prefsFile, beforeScene: () => RedeemRig.StageOnly(version));
        SPlayer.curTime = RedeemRig.Now;
        Util.IsTestMode = testMode;
        XRedeemTestModeDialog.quitApp = () => quits++;
        var redeem = XRedeemPresenter.Instance;
        redeem.xRedeemVersion = version;
        if (!redeem.HasSelectGame()) redeem.SubmitSelection(RedeemGameType.FF);
        redeem.SetUserName(RedeemGameType.FF, "FernPlayer");
        redeem.isReceiveGuideVal = true;
        redeem.guideId = XRedeemGuideId.GetNextGuideId(XRedeemGuideId.gid2005);
    }

    public TestHost Host => Board.Host;

    public SDialog OpenHome(bool skin)
    {
        var before = SDialogManager.instance.dialogCount;
        Press(skin ? SkinChipInitMgr.BtnSkinChip! : Board.Gm.hud!.goldBtn!);
        Host.RunUntil(() => SDialogManager.instance.topDialog is { isOpen: true, touchable: true } && SDialogManager.instance.dialogCount > before, 300);
        return SDialogManager.instance.topDialog!;
    }

    public XRedeemTestModeDialog OpenPanel(bool skin = false)
    {
        OpenHome(skin);
        return OpenPanelOnTop();
    }

    /// <summary>The panel through "btnTest" of the dialog on top.</summary>
    public XRedeemTestModeDialog OpenPanelOnTop()
    {
        Press(SDialogManager.instance.topDialog!.contentPane!.GetChild("btnTest")!);
        return Board.WaitForDialog<XRedeemTestModeDialog>(300);
    }

    public static XRedeemTestModeDialog Panel => SDialogManager.instance.GetDialog<XRedeemTestModeDialog>()!;

    /// <summary>The row of the open panel named after <paramref name="title"/>, scrolled into view.</summary>
    public UIComponent Row(string title)
    {
        var list = Panel._listView!;
        var row = (UIComponent)list.GetChild(XRedeemTestModeDialog.RowName(title))!;
        list.ScrollToView(list.IndexOf(row));
        return row;
    }

    public static IEnumerable<string> Titles() =>
        Panel._listView!.children.Select(r => (r as UIComponent)?.GetChild("input") is UITextInput i ? i.promptText : XRedeemTestModeDialog.TitleOf(r));

    public PanelRig Click(string title) => Press(Row(title));

    /// <summary>Types <paramref name="text"/> into the input row <paramref name="title"/> and leaves it by a press on the panel's title.</summary>
    public PanelRig Type(string title, string text)
    {
        var input = (UITextInput)Row(title).GetChild("input")!;
        Press(input);
        Host.Backend.Type(text);
        Host.Step();
        Press(Panel.contentPane!.GetChild("title")!);
        return this;
    }

    public PanelRig Press(UIObject obj)
    {
        Host.Click(TestHost.PathOf(obj));
        Host.Step(2);
        return this;
    }

    /// <summary>Runs until the panel is gone and its fade (and the modal layer's) is over.</summary>
    public PanelRig WaitPanelClosed()
    {
        Host.RunUntil(() => !XRedeemTestModeDialog.isShowing, 300);
        Host.Step(30);
        return this;
    }

    public static string? LastTip() => STopUILayer.instance.children.OfType<BigTips>().LastOrDefault()?.title;

    public void Dispose() => Board.Dispose();
}

[Collection("World")]
public sealed class RedeemTestPanelTests
{
    private static RewardPresenter Ledger => RewardPresenter.Instance;

    private static XRedeemPresenter Redeem => XRedeemPresenter.Instance;

    public static TheoryData<int, bool> Homes => new()
    {
        { 1, false }, { 1, true }, { 2, false }, { 2, true }, { 3, false }, { 3, true },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void In_test_mode_the_test_button_of_every_home_opens_the_panel_with_its_rows(int version, bool skin)
    {
        using var rig = new PanelRig(version);
        rig.OpenPanel(skin);
        var titles = PanelRig.Titles().ToList();
        Assert.Equal("游戏币版本:V" + version, titles[0]);
        Assert.Equal(new[] { "游戏币版本=1", "游戏币版本=2", "游戏币版本=3" }, titles.Skip(1).Take(3));
        Assert.Matches(@"^数值版本:1_0_0$", titles[4]);
        Assert.Contains("+钻石: 0.05", titles);
        Assert.Contains("+金币: 1,000,000", titles);
        Assert.Contains("碎片=100%", titles);
        Assert.Equal("1,2,3,4,5,6,7,8,9", titles[^1]);
        Assert.Empty(rig.Host.Errors);
    }

    [Theory]
    [MemberData(nameof(Homes))]
    public void Outside_test_mode_the_test_button_is_hidden_and_the_panel_stays_empty(int version, bool skin)
    {
        using var rig = new PanelRig(version, testMode: false);
        var home = rig.OpenHome(skin);
        Assert.False(rig.Host.Has(TestHost.PathOf(home.contentPane!.GetChild("btnTest")!)));
        var panel = XRedeemTestModeDialog.OpenDialog();
        rig.Host.Step(10);
        Assert.Equal(0, panel._listView!.numChildren);
        Assert.Empty(panel._actions);
    }

    [Theory]
    [InlineData("钻石", RewardItemType.Diamond)]
    [InlineData("金币", RewardItemType.Gold)]
    public void The_balance_rows_add_clear_and_set_and_the_line_follows(string name, RewardItemType type)
    {
        using var rig = new PanelRig(3);
        rig.OpenPanel();
        RedeemRig.SetBalance(type, 123);
        rig.Click("+" + name + ": 0.05").Click("+" + name + ": 10");
        Assert.Equal(123 + 500 + 100000, Ledger.GetAtomCount(type));
        rig.Click(name + "清零");
        Assert.Equal(0, Ledger.GetAtomCount(type));

        // The typed amount is the new balance, whatever it was before, and the field is emptied.
        foreach (var before in new long[] { 0, 987654321 })
        {
            RedeemRig.SetBalance(type, before);
            rig.Type("输入" + name + "=", "4.5");
            Assert.Equal(45000, Ledger.GetAtomCount(type));
        }
        Assert.Equal("", ((UITextInput)rig.Row("输入" + name + "=").GetChild("input")!).text);
        var str = type == RewardItemType.Gold ? XRedeemRewardUtil.goldStr : XRedeemRewardUtil.diamondStr;
        Assert.Contains(PanelRig.Titles(), t => t.StartsWith(name + ":" + str + ", 万分比:", StringComparison.Ordinal));
        Assert.Empty(rig.Host.Errors);
    }

    [Theory]
    [InlineData("钻石", RewardItemType.Diamond, "-5")]
    [InlineData("钻石", RewardItemType.Diamond, "abc")]
    [InlineData("钻石", RewardItemType.Diamond, "1e30")]
    [InlineData("金币", RewardItemType.Gold, "1,5")]
    [InlineData("金币", RewardItemType.Gold, "4.5.1")]
    public void A_typed_amount_that_is_no_plain_number_is_refused_with_a_tip_and_changes_nothing(string name, RewardItemType type, string typed)
    {
        using var rig = new PanelRig(3);
        rig.OpenPanel();
        RedeemRig.SetBalance(type, 70000);
        rig.Type("输入" + name + "=", typed);
        Assert.Equal(70000, Ledger.GetAtomCount(type));
        Assert.Equal(LanguageMgr.GetLanguageText("PleaseCheckTheFormat"), PanelRig.LastTip());
    }

    [Theory]
    [InlineData("4.5", true, 45000)]
    [InlineData("1.13", true, 11300)]
    [InlineData("0.00009", true, 0)]
    [InlineData("1000000000", true, 10_000_000_000_000)]
    [InlineData("1000000000.5", false, 0)]
    [InlineData("-0", false, 0)]
    [InlineData("+3", false, 0)]
    [InlineData(" ", false, 0)]
    public void Typed_amounts_are_read_exactly_and_only_within_range(string text, bool ok, long atoms)
    {
        Assert.Equal((ok, atoms), (XRedeemTestModeDialog.TryUnitsToAtoms(text, out var read), read));
    }

    [Theory]
    [InlineData(1, typeof(XRedeemDialog))]
    [InlineData(2, typeof(XRedeemDialogV2))]
    public void Switching_the_redeem_version_closes_every_dialog_and_the_next_entrance_tap_opens_that_home(int version, Type home)
    {
        using var rig = new PanelRig(3);
        rig.OpenPanel();
        rig.Click("游戏币版本=" + version).WaitPanelClosed();
        Assert.Equal(0, SDialogManager.instance.dialogCount);
        Assert.Equal(version, Redeem.xRedeemVersion);
        Assert.Equal(home, rig.OpenHome(skin: false).GetType());
        // And back: the V3 home follows from a V1/V2 home's own test button.
        rig.OpenPanelOnTop();
        rig.Click("游戏币版本=3").WaitPanelClosed();
        Assert.Equal(0, SDialogManager.instance.dialogCount);
        Assert.IsType<XRedeemDialogV3>(rig.OpenHome(skin: false));
        Assert.Empty(rig.Host.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Full_chips_make_every_displayed_skin_redeemable_and_a_share_sets_rather_than_adds(int version)
    {
        using var rig = new PanelRig(version);
        var chips = SkinChipPresenter.Instance;
        rig.OpenPanel(skin: true);
        rig.Click("碎片=100%").WaitPanelClosed();
        var all = chips.GetAllSkinChipShowList().SelectMany(l => l).ToList();
        Assert.NotEmpty(all);
        Assert.All(all, e => Assert.Equal(10000, chips.GetCurProgress(e.gameType, e.skinChipId)));
        Assert.All(all, e => Assert.Equal(e.maxCount, chips.GetSkinChipShowEntry(e.gameType, e.skinChipId)!.curCount));

        rig.OpenPanelOnTop();
        rig.Click("碎片=50%");
        Assert.All(all, e => Assert.InRange(chips.GetSkinChipShowEntry(e.gameType, e.skinChipId)!.curCount, e.maxCount / 2 - 1, e.maxCount / 2 + 1));
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void The_daily_reset_marks_the_gift_as_not_taken_and_closes_the_panel()
    {
        using var rig = new PanelRig(3);
        Redeem.hasGetDailyDiamond = true;
        rig.OpenPanel();
        rig.Click("每日钻石重置");
        Assert.False(Redeem.hasGetDailyDiamond);
        Assert.False(XRedeemTestModeDialog.isShowing);
    }
}
