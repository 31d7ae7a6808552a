/*
 * Opens the test panel over a board rig, works its rows as a user would and checks the effect on
 * the presenters, the game manager and the dialog stack. OpenPanel puts the panel up, Row and
 * Input find a row by the text it shows, and TypeAndLeave enters text in a field. Util.IsTestMode
 * decides whether the panel has any rows, so each test sets it before OpenPanel. That flag and the
 * advert flags are static, so tests give them a value instead of relying on the one they find.
 */
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Engine.UI;
using CropSlide.Game.Dialogs;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Ads;
using CropSlide.Side;
using CropSlide.Tests.GamePlay;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GameDialogs;

[Collection("World")]
public sealed class TestDialogTests
{
    private static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    /// <summary>
    /// Fifteen normal levels and two reward levels: 12 is a valid normal level number, and 16 is
    /// the first one past the end.
    /// </summary>
    private static BoardRig NewRig() => new(Enumerable.Range(0, 15).Select(_ => Draw("S###", "####")), new[] { Draw("S###"), Draw("#S##") });

    /// <summary>
    /// Stops the player before opening the panel and returns only when the rig reports the dialog
    /// there, so callers can use its rows at once.
    /// </summary>
    private static TestDialog OpenPanel(BoardRig rig)
    {
        SPlayer.isRunning = false;
        SDialogManager.instance.OpenDialog<TestDialog>();
        return rig.WaitForDialog<TestDialog>();
    }

    private static UIList Rows(TestDialog panel) => panel._listView!;

    /// <summary>
    /// Button and status rows are matched by title, input rows by the prompt in their field. First
    /// throws when nothing matches, so a renamed row fails here and not in a later check.
    /// </summary>
    private static UIObject Row(TestDialog panel, string title) =>
        Rows(panel).children.First(r => TestDialog.TitleOf(r) == title || (r as UIComponent)?.GetChild("input") is UITextInput { promptText: var p } && p == title);

    private static UITextInput Input(TestDialog panel, string title) => (UITextInput)((UIComponent)Row(panel, title)).GetChild("input")!;

    // Types into a field of the panel and leaves it by a press elsewhere, as a tester does.
    private static void TypeAndLeave(BoardRig rig, TestDialog panel, UITextInput input, string text)
    {
        // The press gives the field the focus, and the step lets the typed text arrive before it
        // is checked. The level loads or the tip comes only after the field is left, which the
        // last press does; it lands on row 0, a status line and not a button.
        rig.Press(input);
        rig.Host.Backend.Type(text);
        rig.Host.Step();
        Assert.Equal(text, input.text);
        rig.Press(Rows(panel).GetChildAt(0)!);
    }

    [Fact]
    public void Outside_test_mode_the_panel_opens_empty()
    {
        using var rig = NewRig();
        Util.IsTestMode = false;
        var panel = OpenPanel(rig);
        Assert.Equal(0, Rows(panel).numChildren);
        Assert.Empty(panel._actions);
    }

    [Fact]
    public void In_test_mode_the_rows_come_in_order_and_the_status_lines_follow_the_game()
    {
        using var rig = NewRig();
        Util.IsTestMode = true;
        var panel = OpenPanel(rig);
        // Same naming as in Row: the prompt for an input row, the title for the others.
        var titles = Rows(panel).children.Select(r => (r as UIComponent)?.GetChild("input") is UITextInput i ? i.promptText : TestDialog.TitleOf(r)).ToArray();
        Assert.Equal(new[]
        {
            "当前关卡等级:1 关卡类型:普通关卡", "普通关卡等级", "奖励关卡等级", "===========游戏相关功能===========",
            "打开关卡奖励", "打开节点宝箱", "打开评分引导",
            "===========广告相关功能===========\n全屏广告：False  插屏：False", "去广告", "开启广告",
        }, titles);

        // Both values change while the panel is open, and a single step must bring them into the
        // status lines. The level shown is the index plus one, so SetLv with 1 reads as 2.
        AdSdkPresenter.Instance.Test_FREE_FULL = true;
        rig.Gm.SetLv(LevelKind.Reward, 1);
        rig.Host.Step();
        Assert.Equal("当前关卡等级:2 关卡类型:奖励关卡", TestDialog.TitleOf(Rows(panel).GetChildAt(0)!));
        Assert.StartsWith("===========广告相关功能===========\n全屏广告：True", TestDialog.TitleOf(Rows(panel).GetChildAt(7)!));
    }

    /// <summary>
    /// The field takes numbers counted from one, while CurLv and mapData.lv count from zero: typing
    /// 12 loads index 11.
    /// </summary>
    [Theory]
    [InlineData("普通关卡等级", "12", LevelKind.Normal, 11)]
    [InlineData("奖励关卡等级", "2", LevelKind.Reward, 1)]
    public void A_level_number_typed_and_left_loads_that_level_ready_to_play(string field, string typed, LevelKind kind, int index)
    {
        using var rig = NewRig();
        Util.IsTestMode = true;
        var panel = OpenPanel(rig);
        TypeAndLeave(rig, panel, Input(panel, field), typed);
        Assert.Equal(kind, Harvest.LvKind);
        Assert.Equal(index, Harvest.CurLv);
        Assert.Equal(index, rig.Gm.mapData!.lv);
        Assert.True(rig.Gm.bStart);
        // Started but not yet playing: the level is loaded and waits for the player, with the
        // panel still open above it.
        Assert.False(rig.Gm.bPlaying);
        Assert.True(panel.isOpen);
    }

    /// <summary>
    /// Covers text that is no whole number (abc, 1.5), numbers below one, the first number past the
    /// fifteen levels, and one far beyond them that still fits an int.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("16")]
    [InlineData("999999999")]
    [InlineData("1.5")]
    public void Text_that_is_no_level_number_is_refused_with_a_tip_and_changes_nothing(string typed)
    {
        using var rig = NewRig();
        Util.IsTestMode = true;
        var panel = OpenPanel(rig);
        // Level, board cells and gold are noted first, so a refused entry that still reloads the
        // board or pays out is caught.
        var before = (Harvest.LvKind, Harvest.CurLv);
        var cells = rig.Cells();
        var gold = RewardPresenter.Instance.GetAtomCount(RewardItemType.Gold);
        TypeAndLeave(rig, panel, Input(panel, "普通关卡等级"), typed);

        Assert.Equal(before, (Harvest.LvKind, Harvest.CurLv));
        Assert.Equal(cells, rig.Cells());
        Assert.Equal(gold, RewardPresenter.Instance.GetAtomCount(RewardItemType.Gold));
        Assert.Contains(STopUILayer.instance.children.OfType<BigTips>(), t => t.title == LanguageMgr.GetLanguageText("PleaseCheckTheFormat"));
        Assert.Empty(rig.Host.Errors);
    }

    [Theory]
    [InlineData("打开关卡奖励", typeof(RewardDialog))]
    [InlineData("打开节点宝箱", typeof(ChestDialog))]
    [InlineData("打开评分引导", typeof(EvaluateDialog))]
    public void Each_screen_button_closes_the_panel_and_opens_its_screen(string button, Type screen)
    {
        using var rig = NewRig();
        Util.IsTestMode = true;
        var panel = OpenPanel(rig);
        rig.Press(Row(panel, button));
        // Waits for the exact type to be on top and open. The count of one afterwards shows that
        // the panel has left the stack and is not just covered.
        rig.Host.RunUntil(() => SDialogManager.instance.topDialog is { isOpen: true } d && d.GetType() == screen, 300);
        Assert.False(TestDialog.isShowing);
        Assert.Equal(1, SDialogManager.instance.dialogCount);
    }

    [Theory]
    [InlineData("去广告", true)]
    [InlineData("开启广告", false)]
    public void The_advert_buttons_set_both_test_flags_and_close_the_panel(string button, bool free)
    {
        using var rig = NewRig();
        Util.IsTestMode = true;
        // Both flags start at the opposite of what is expected, so a button that sets only one of
        // them fails.
        AdSdkPresenter.Instance.Test_FREE_FULL = !free;
        AdSdkPresenter.Instance.Test_FREE_VIDEO = !free;
        var panel = OpenPanel(rig);
        rig.Press(Row(panel, button));
        Assert.Equal((free, free), (AdSdkPresenter.Instance.Test_FREE_FULL, AdSdkPresenter.Instance.Test_FREE_VIDEO));
        Assert.False(panel.isOpen);
    }
}
