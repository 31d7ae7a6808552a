/*
 * Runs the redeem test panel inside a real game scene and checks what its rows do to balances,
 * redeem version, skin chips, stored preferences and dialogs. PanelRig stages a player, opens a
 * home through its entrance button, then the panel through that home's "btnTest", and clicks rows
 * by title; the tests then read the result from the presenters, the panel's own titles or the last
 * tip. Rows that close the panel need WaitPanelClosed before the next click. Game state lives in
 * singletons and static fields, so each test builds a fresh rig and disposes of it at the end.
 */
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;
using CropSlide.Tests.Cashout;
using CropSlide.Tests.GamePlay;
using CropSlide.Tests.Levels;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Tests.RedeemScreens;

/// <summary>
/// The real game scene for a player of one redeem version who has chosen a game and been through the guide, with
/// test mode on or off; the redeem test panel is reached through "btnTest" and driven by clicks on its rows.
/// </summary>
internal sealed class PanelRig : IDisposable
{
    /// <summary>
    /// Owned by this rig and disposed with it; the host, backend and log used by the tests are
    /// reached through it.
    /// </summary>
    public readonly BoardRig Board;
    /// <summary>
    /// Counts the panel's requests to quit, so a test can see one without the test process ending.
    /// </summary>
    public int quits;

    public PanelRig(int version, bool testMode = true, string? prefsFile = null)
    {
        // The redeem version is staged in a callback that runs before the scene, while the lines
        // below adjust presenters once the board exists.
        Board = new BoardRig(prefsFile: prefsFile, beforeScene: () => RedeemRig.StageOnly(version));
        SPlayer.curTime = RedeemRig.Now;
        // Has to be set before a home is opened, since the home's test button and the panel's rows
        // depend on it.
        Util.IsTestMode = testMode;
        // The hook is static, so each new rig points it at its own counter.
        XRedeemTestModeDialog.quitApp = () => quits++;
        var redeem = XRedeemPresenter.Instance;
        redeem.xRedeemVersion = version;
        // A rig started on an existing preferences file may already have a chosen game; submitting
        // again would overwrite it.
        if (!redeem.HasSelectGame()) redeem.SubmitSelection(RedeemGameType.FF);
        redeem.SetUserName(RedeemGameType.FF, "FernPlayer");
        redeem.isReceiveGuideVal = true;
        // Stores the id that follows gid2005, not gid2005 itself, so the player counts as past
        // that step.
        redeem.guideId = XRedeemGuideId.GetNextGuideId(XRedeemGuideId.gid2005);
    }

    public TestHost Host => Board.Host;

    public SDialog OpenHome(bool skin)
    {
        // Taken before the press, so the wait below ends on a newly opened dialog and not on one
        // that was already up.
        var before = SDialogManager.instance.dialogCount;
        Press(skin ? SkinChipInitMgr.BtnSkinChip! : Board.Gm.hud!.goldBtn!);
        // Open alone is not enough: the dialog must also be touchable, or the next press could
        // come before it accepts input. The wait is limited to 300.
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
        // Rows are found by the name RowName derives from the title, so a title that differs by
        // one character finds no row and the helper fails here.
        var row = (UIComponent)list.GetChild(XRedeemTestModeDialog.RowName(title))!;
        // Clicks are sent through the host to the object's path, so a row further down the list is
        // brought into view first.
        list.ScrollToView(list.IndexOf(row));
        return row;
    }

    /// <summary>
    /// An input row has its title in the prompt text, other rows in what TitleOf returns. The
    /// sequence is lazy, so the titles are read when an assertion walks it, not when this is
    /// called.
    /// </summary>
    public static IEnumerable<string> Titles() =>
        Panel._listView!.children.Select(r => (r as UIComponent)?.GetChild("input") is UITextInput i ? i.promptText : XRedeemTestModeDialog.TitleOf(r));

    public PanelRig Click(string title) => Press(Row(title));

    /// <summary>Types <paramref name="text"/> into the input row <paramref name="title"/> and leaves it by a press on the panel's title.</summary>
    public PanelRig Type(string title, string text)
    {
        var input = (UITextInput)Row(title).GetChild("input")!;
        // The press gives the field the focus that the typed text needs, the step lets the text
        // arrive, and the press on the title takes the focus away, which is what submits the
        // entry.
        Press(input);
        Host.Backend.Type(text);
        Host.Step();
        Press(Panel.contentPane!.GetChild("title")!);
        return this;
    }

    public PanelRig Press(UIObject obj)
    {
        Host.Click(TestHost.PathOf(obj));
        // The two steps let the click's effects take place before the caller checks them.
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

/// <summary>
/// Shares the "World" collection, and so does not run in parallel with other tests that use the
/// same singletons.
/// </summary>
[Collection("World")]
public sealed class RedeemTestPanelTests
{
    private static RewardPresenter Ledger => RewardPresenter.Instance;

    private static XRedeemPresenter Redeem => XRedeemPresenter.Instance;

    /// <summary>
    /// Pairs each redeem version with both entrances: false is the home behind the gold button,
    /// true the skin chip home.
    /// </summary>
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
        // The order of the first five rows is fixed: the current version, the three version
        // switches, then the configuration version. The later rows are checked by presence, apart
        // from the last.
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
        // The button still exists in the home's content, hence the lookup by name; the host must
        // not find it on screen.
        Assert.False(rig.Host.Has(TestHost.PathOf(home.contentPane!.GetChild("btnTest")!)));
        // Opened directly because the button is hidden: even then the panel may build no rows and
        // register no actions.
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
        // Set after the panel is open, so the rows have to work on the current balance and not on
        // one read at opening.
        RedeemRig.SetBalance(type, 123);
        rig.Click("+" + name + ": 0.05").Click("+" + name + ": 10");
        // One unit is 10,000 atoms, so +0.05 adds 500 and +10 adds 100,000, giving 100,623 from a
        // start of 123.
        Assert.Equal(123 + 500 + 100000, Ledger.GetAtomCount(type));
        rig.Click(name + "清零");
        Assert.Equal(0, Ledger.GetAtomCount(type));

        // The typed amount is the new balance, whatever it was before, and the field is emptied.
        foreach (var before in new long[] { 0, 987654321 })
        {
            // A zero and a large start both have to end at 45,000, that is 4.5 units, which rules
            // out adding to the old balance.
            RedeemRig.SetBalance(type, before);
            rig.Type("输入" + name + "=", "4.5");
            Assert.Equal(45000, Ledger.GetAtomCount(type));
        }
        Assert.Equal("", ((UITextInput)rig.Row("输入" + name + "=").GetChild("input")!).text);
        var str = type == RewardItemType.Gold ? XRedeemRewardUtil.goldStr : XRedeemRewardUtil.diamondStr;
        // Compares just the start of the line, built from the same formatted string the game
        // shows; the figure after the ratio label is left open.
        Assert.Contains(PanelRig.Titles(), t => t.StartsWith(name + ":" + str + ", 万分比:", StringComparison.Ordinal));
        Assert.Empty(rig.Host.Errors);
    }

    /// <summary>
    /// The cases cover a sign, letters, an exponent, a comma, a second point, a value one above the
    /// limit of 1,000,000,000 and a fraction finer than one atom.
    /// </summary>
    [Theory]
    [InlineData("钻石", RewardItemType.Diamond, "-5")]
    [InlineData("钻石", RewardItemType.Diamond, "abc")]
    [InlineData("钻石", RewardItemType.Diamond, "1e30")]
    [InlineData("金币", RewardItemType.Gold, "1,5")]
    [InlineData("金币", RewardItemType.Gold, "4.5.1")]
    [InlineData("金币", RewardItemType.Gold, "1000000001")]
    [InlineData("金币", RewardItemType.Gold, "0.00001")]
    public void A_typed_amount_that_is_no_plain_number_is_refused_with_a_tip_and_changes_nothing(string name, RewardItemType type, string typed)
    {
        using var rig = new PanelRig(3);
        rig.OpenPanel();
        // A start of 7 units makes a partial reading visible: taking 4.5 out of "4.5.1" would
        // leave 45,000, and a reset would leave 0.
        RedeemRig.SetBalance(type, 70000);
        rig.Type("输入" + name + "=", typed);
        Assert.Equal(70000, Ledger.GetAtomCount(type));
        Assert.Equal(LanguageMgr.GetLanguageText("PleaseCheckTheFormat"), PanelRig.LastTip());
        // The refused entry stays whole in the field, for the tester to mend.
        Assert.Equal(typed, ((UITextInput)rig.Row("输入" + name + "=").GetChild("input")!).text);
    }

    /// <summary>
    /// One atom is 0.0001 units. 0.00009 is refused, not rounded, while 2.00010 passes because its
    /// fifth decimal is zero, giving 20,001. The limit of 1,000,000,000 is itself allowed, anything
    /// above it is not, and a leading sign is refused even on zero.
    /// </summary>
    [Theory]
    [InlineData("4.5", true, 45000)]
    [InlineData("1.13", true, 11300)]
    [InlineData("0.00009", false, 0)]
    [InlineData("0.00001", false, 0)]
    [InlineData("4.56789", false, 0)]
    [InlineData("0", true, 0)]
    [InlineData("2.00010", true, 20001)]
    [InlineData("1000000000", true, 10_000_000_000_000)]
    [InlineData("1000000000.5", false, 0)]
    [InlineData("-0", false, 0)]
    [InlineData("+3", false, 0)]
    [InlineData(" ", false, 0)]
    public void Typed_amounts_are_read_exactly_and_only_within_range(string text, bool ok, long atoms)
    {
        // Tuple elements are evaluated left to right, so the call has filled read before it is
        // used as the second element. A refusal must also leave it at 0.
        Assert.Equal((ok, atoms), (XRedeemTestModeDialog.TryUnitsToAtoms(text, out var read), read));
    }

    [Theory]
    [InlineData(1, typeof(XRedeemDialog))]
    [InlineData(2, typeof(XRedeemDialogV2))]
    public void Switching_the_redeem_version_closes_every_dialog_and_the_next_entrance_tap_opens_that_home(int version, Type home)
    {
        // Starts at version 3, so both cases are real changes of version.
        using var rig = new PanelRig(3);
        rig.OpenPanel();
        rig.Click("游戏币版本=" + version).WaitPanelClosed();
        Assert.Equal(0, SDialogManager.instance.dialogCount);
        Assert.Equal(version, Redeem.xRedeemVersion);
        // The entrance is the same gold button each time; which dialog it opens follows from the
        // version just set.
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
        // Flattens the nested show lists, so the checks below cover the skins of every list.
        var all = chips.GetAllSkinChipShowList().SelectMany(l => l).ToList();
        Assert.NotEmpty(all);
        // Progress is counted in ten-thousandths, so 10,000 is a full set.
        Assert.All(all, e => Assert.Equal(10000, chips.GetCurProgress(e.gameType, e.skinChipId)));
        // Entries are fetched again by game and skin id, so the count checked is the presenter's
        // current one and not that of the earlier list.
        Assert.All(all, e => Assert.Equal(e.maxCount, chips.GetSkinChipShowEntry(e.gameType, e.skinChipId)!.curCount));

        // The full-share row closed the panel but left the skin home on top, so the panel is
        // reopened from there.
        rig.OpenPanelOnTop();
        rig.Click("碎片=50%");
        // Coming down from a full set shows that the share replaces the count. The margin of one
        // chip allows for rounding when half of maxCount is not whole.
        Assert.All(all, e => Assert.InRange(chips.GetSkinChipShowEntry(e.gameType, e.skinChipId)!.curCount, e.maxCount / 2 - 1, e.maxCount / 2 + 1));
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void The_daily_reset_marks_the_gift_as_not_taken_and_closes_the_panel()
    {
        using var rig = new PanelRig(3);
        rig.OpenPanel();
        // The game clock settles first: a new day would clear the flag by itself.
        rig.Host.Step(150);
        Redeem.hasGetDailyDiamond = true;
        // Running on with the flag set, then finding it still true, shows that the clock no longer
        // clears it, so the later false comes from the click.
        rig.Host.Step(70);
        Assert.True(Redeem.hasGetDailyDiamond);
        rig.Click("每日钻石重置");
        Assert.False(Redeem.hasGetDailyDiamond);
        Assert.False(XRedeemTestModeDialog.isShowing);
    }

    /// <summary>
    /// Preferences key of the redeem record, used below as the sign of whether the player's data
    /// was deleted.
    /// </summary>
    private const string RecordKey = "__Option_XREDEEM.XRedeemData";

    [Fact]
    public void Pinning_a_packaged_version_asks_first_then_keeps_only_that_version_and_quits_and_the_next_start_uses_it()
    {
        // A directory of its own keeps the preferences file out of other tests' way, and the two
        // rigs below share that file to play a quit and the next start.
        var dir = Directory.CreateTempSubdirectory("crop-slide-pin-").FullName;
        var file = Path.Combine(dir, "prefs.store");
        try
        {
            using (var rig = new PanelRig(3, prefsFile: file))
            {
                // Gives the pin something to wipe: the second rig expects this gold to be 0.
                RedeemRig.SetBalance(RewardItemType.Gold, 5000);
                rig.Host.Step(5);
                rig.OpenPanel();
                rig.Type("输入数值版本=", "2");
                // Asked, not done: the row says what pinning deletes, and every record is still there.
                Assert.Equal(2, PanelRig.Panel.pendingPin);
                Assert.Equal(string.Format(LanguageMgr.GetLanguageText("TestPinConfirm"), 2),
                    XRedeemTestModeDialog.TitleOf(rig.Row(XRedeemTestModeDialog.PinRowName)));
                Assert.True(Prefs.HasKey(RecordKey));
                Assert.Equal(0, rig.quits);

                // A change not yet saved must not come back with the quit.
                RedeemRig.SetBalance(RewardItemType.Diamond, 777);
                rig.Click(XRedeemTestModeDialog.PinRowName);
                Assert.Equal(1, rig.quits);
                // The replaced quit hook merely counts, so the host is shut down by hand, giving
                // any pending save its chance to write before the store is checked.
                rig.Host.Host.Shutdown();
                var packaged = File.ReadAllText(Path.Combine(LevelFixtures.RepoRoot(), "assets", "jsonmeta", "game_core_config_2.json"));
                // The configuration is stored encoded, so it is decoded first and must then equal
                // the packaged file's text exactly.
                Assert.Equal(packaged, RedeemRig.Decode(Prefs.GetString(SGameCoreAbManager.AbGameCoreDataKey)));
                Assert.Equal(2, Prefs.GetInt(SGameCoreAbManager.PlayCoreDataVersionKey));
                // The two remaining entries are the configuration and its version read just above,
                // so the redeem record and both balances are gone.
                Assert.Equal(2, Prefs.Store.Count);
            }
            // The first rig is disposed before this one starts on the same file, so everything it
            // knows comes from the preferences.
            using (var next = new PanelRig(3, prefsFile: file))
            {
                Assert.Equal(2, CoreDataPresenter.GameCoreConfig.version);
                Assert.Equal(0, RewardPresenter.Instance.GetAtomCount(RewardItemType.Gold));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Pinning_a_version_without_a_packaged_configuration_shows_the_tip_and_deletes_nothing()
    {
        using var rig = new PanelRig(3);
        // The lookup for version 101 reports the missing file as an error, so it is announced
        // before the click that causes it.
        rig.Host.Log.ExpectError("Not Found Json File:game_core_config_101");
        rig.Host.Step(5);
        rig.OpenPanel();
        // Holds the pinned version and its data from before the click, to show afterwards that
        // neither was touched.
        var pinned = (Prefs.GetInt(SGameCoreAbManager.PlayCoreDataVersionKey), Prefs.GetString(SGameCoreAbManager.AbGameCoreDataKey));
        rig.Click("数值版本=101");
        Assert.Equal(XRedeemTestModeDialog.PinErrorTip(101), PanelRig.LastTip());
        Assert.Equal(0, PanelRig.Panel.pendingPin);
        // With no version pending, a click on the pin row must neither delete nor quit.
        rig.Click(XRedeemTestModeDialog.PinRowName);
        Assert.Equal(0, rig.quits);
        Assert.True(Prefs.HasKey(RecordKey));
        Assert.Equal(pinned, (Prefs.GetInt(SGameCoreAbManager.PlayCoreDataVersionKey), Prefs.GetString(SGameCoreAbManager.AbGameCoreDataKey)));
        Assert.Equal(LanguageMgr.GetLanguageText("TestPinInfo"), XRedeemTestModeDialog.TitleOf(rig.Row(XRedeemTestModeDialog.PinRowName)));

        // Text that is no number gets the format tip, unlike 101, which is a readable version but
        // has no packaged file.
        rig.Type("输入数值版本=", "abc");
        Assert.Equal(LanguageMgr.GetLanguageText("PleaseCheckTheFormat"), PanelRig.LastTip());
        Assert.Equal(0, PanelRig.Panel.pendingPin);
    }

    [Fact]
    public void Hiding_the_test_buttons_closes_everything_and_keeps_test_buttons_and_lists_hidden_for_the_run()
    {
        using var rig = new PanelRig(3);
        // Sets up the language test button first, so there is a visible one for the hide row to
        // act on.
        LanguageMgr.InitTestModeBtn();
        Assert.True(LanguageMgr.languageTestBtn!.visible);
        rig.OpenPanel(skin: true);
        // Fetched while the skin home is open, to show that its test list was visible before the
        // hide row is used.
        var testList = SDialogManager.instance.GetDialog<SkinChipDialogV3>()!.items[0].root.GetChild("testList")!;
        Assert.True(testList.visible);
        rig.Click("隐藏测试按钮").WaitPanelClosed();
        Assert.False(LanguageMgr.languageTestBtn.visible);
        Assert.Equal(0, SDialogManager.instance.dialogCount);
        Assert.True(XRedeemTestModeDialog.HideTestBtn);

        // Both homes are opened anew, so the hidden state has to come from the lasting flag and
        // not from the dialogs that were closed.
        foreach (var skin in new[] { false, true })
        {
            var home = rig.OpenHome(skin);
            Assert.False(home.contentPane!.GetChild("btnTest")!.visible);
            if (home is SkinChipDialogV3 skins) Assert.All(skins.items, i => Assert.False(i.root.GetChild("testList")!.visible));
            SDialogManager.instance.CloseAllDialog();
            // Lets the closing finish, because OpenHome compares dialog counts and a dialog still
            // going away would upset that.
            rig.Host.Step(30);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_skin_rows_test_list_adds_chips_up_to_a_full_set_and_resets(int version)
    {
        using var rig = new PanelRig(version);
        var chips = SkinChipPresenter.Instance;
        var home = rig.OpenHome(skin: true);
        // The three versions keep their rows in different types. The V1 home can hold rows whose
        // parent is not shown, so the first one on display is taken; the others use their first
        // row.
        var (row, entry) = home switch
        {
            SkinChipDialog v1 => v1.rows.Where(r => r.view.parent!.isShown).Select(r => (r.view, r.showEntry!)).First(),
            SkinChipDialogV2 v2 => (v2.rows[0].view, v2.rows[0].skinEntry!),
            _ => (((SkinChipDialogV3)home).items[0].root, ((SkinChipDialogV3)home).items[0].skinEntry!),
        };
        var list = (UIList)row.GetChild("testList")!;
        // Labels are in whole chips while the button names are in ten-thousandths: "+1" is
        // add10000 and "+50" is add500000.
        Assert.Equal(new[] { "+0.1", "+1", "+5", "+10", "+50", "+0", "-60s", "-300s" }, list.children.Select(b => b.text));
        long Count() => chips.GetSkinChipShowEntry(entry.gameType, entry.skinChipId)!.curCount;

        rig.Press(list.GetChild("add10000")!);
        Assert.Equal(10000, Count());
        // Twelve presses would add 6,000,000 to the 10,000 already there; the count must stop at
        // maxCount instead of running past it.
        for (var i = 0; i < 12; i++) rig.Press(list.GetChild("add500000")!);
        Assert.Equal(entry.maxCount, Count());
        // The "+0" button resets the count; it does not add nothing.
        rig.Press(list.GetChild("add0")!);
        Assert.Equal(0, Count());
        // The taps stayed on the test list: the row under it neither redeemed nor told the player off.
        Assert.Equal(1, SDialogManager.instance.dialogCount);
        Assert.Null(PanelRig.LastTip());
        Assert.Empty(rig.Host.Errors);
    }

    [Fact]
    public void A_game_list_is_put_in_the_input_and_confirmed_into_the_off_device_ab_content()
    {
        using var rig = new PanelRig(1);
        rig.OpenPanel();
        // Choosing a list only fills the input and asks for a confirmation; the values are staged
        // by the confirm row clicked next.
        rig.Click("1,2,3,4");
        Assert.Equal("选择后，确定输入", PanelRig.LastTip());
        rig.Click("确定输入");
        Assert.Equal("当前输入=1,2,3,4 => 打开选择页面", PanelRig.LastTip());
        // One confirmation writes the same list under both keys, the plain one and the V3 one.
        Assert.Equal(("1,2,3,4", "1,2,3,4"), (XRedeemTestModeDialog.TestAbMember("choose_games"), XRedeemTestModeDialog.TestAbMember("choose_games_v3")));
        Assert.Contains("\"choose_games\":\"1,2,3,4\"", CropSlide.Sdk.Bridge.DefaultProxy.GetTestJson());
        // The panel's line shows the staged list after a further step, so the titles are read only
        // then.
        rig.Host.Step();
        Assert.Contains("当前输入:choose_games=1,2,3,4", PanelRig.Titles());
    }

    // Lists the game reads only in part are staged as typed; the game then falls back to the configuration's games.
    [Theory]
    [InlineData("3,3,12,2")] // only 3 and 2 are games, fewer than three
    [InlineData("1,1,2")]
    [InlineData("1,2,x")]
    public void A_game_list_the_game_reads_only_in_part_is_staged_and_the_game_falls_back(string list)
    {
        using var rig = new PanelRig(1);
        rig.OpenPanel();
        ((UITextInput)rig.Row("输入游戏列表 1,2,3,4").GetChild("input")!).text = list;
        // The list was put in the field without typing or leaving it, so staging it rests on this
        // click alone.
        rig.Click("确定输入");
        Assert.Equal("当前输入=" + list + " => 打开选择页面", PanelRig.LastTip());
        Assert.Equal((list, list), (XRedeemTestModeDialog.TestAbMember("choose_games"), XRedeemTestModeDialog.TestAbMember("choose_games_v3")));
        // Hands the staged value to the game as its AB value, so the presenter has to judge the
        // list itself and fall back to the configured games.
        RedeemRig.Ab["choose_games"] = XRedeemTestModeDialog.TestAbMember("choose_games")!;
        Assert.Equal(XRedeemPresenter.Instance.AllRedeemGameTypesConfig, XRedeemPresenter.Instance.AllRedeemGameTypes);
    }

    [Fact]
    public void The_advert_rows_toggle_the_free_switches_and_the_line_shows_the_adverts_as_on_or_off()
    {
        using var rig = new PanelRig(2);
        var ads = CropSlide.Sdk.Ads.AdSdkPresenter.Instance;
        // The presenter is a singleton whose switches may carry over from an earlier test, so both
        // start from a known state.
        ads.Test_FREE_VIDEO = ads.Test_FREE_FULL = false;
        rig.OpenPanel();
        // The line shows the opposite of the free switches: a switch that is off means the advert
        // is on and reads True.
        Assert.Contains("广告开关, 当前Video=True, 当前Full=True", PanelRig.Titles());
        rig.Click("广告-Video");
        Assert.Equal((true, false), (ads.Test_FREE_VIDEO, ads.Test_FREE_FULL));
        rig.Click("广告-Full").Click("广告-Video");
        Assert.Equal((false, true), (ads.Test_FREE_VIDEO, ads.Test_FREE_FULL));
        // Video was toggled twice and is back to showing adverts; Full was toggled once and is
        // free, hence False.
        Assert.Contains("广告开关, 当前Video=True, 当前Full=False", PanelRig.Titles());
        Assert.True(XRedeemTestModeDialog.isShowing);
    }

    [Theory]
    [InlineData(1, typeof(RedeemSelectGameDialog))]
    [InlineData(2, typeof(RedeemSelectGameDialog))]
    [InlineData(3, typeof(SelectGameDialogV3))]
    public void Opening_the_game_selection_forgets_the_chosen_games_and_shows_the_selection_of_the_version(int version, Type selection)
    {
        using var rig = new PanelRig(version);
        rig.OpenPanel();
        rig.Click("打开游戏选择").WaitPanelClosed();
        // The rig chose a game when it was built, so this shows that the row made the presenter
        // forget it.
        Assert.False(Redeem.HasSelectGame());
        Assert.IsType(selection, SDialogManager.instance.topDialog);
        Assert.Equal(1, SDialogManager.instance.dialogCount);
    }

    [Fact]
    public void The_cooling_rows_shorten_every_skins_cooling_and_clearing_forgets_every_skin()
    {
        using var rig = new PanelRig(3);
        var chips = SkinChipPresenter.Instance;
        rig.OpenPanel();
        // The game clock settles first (its first tick may start a new day, which ends every cooling).
        rig.Host.Step(150);
        var skins = chips.GetAllSkinChipShowList().SelectMany(l => l).Take(3).ToList();
        // Rewarding chips from the video source starts a skin's cooling, which the rows below need
        // in order to have something to shorten.
        foreach (var e in skins) chips.AddRewardChipCount(e.gameType, e.skinChipId, 1000, SkinFromId.skinShop_video);
        // Reads the times in the order of the skins list, so the lists from before and after can
        // be compared place by place.
        List<long> Cooling() => skins.Select(e => chips.GetCurRewardChipData(e.gameType, e.skinChipId).rewardTime).ToList();
        var before = Cooling();
        Assert.All(before, t => Assert.True(t > 0));
        rig.Click("减少冷却240").Click("减少冷却10");
        // The two clicks add up: 240 and 10 take 250 off each skin's time.
        Assert.Equal(before.Select(t => t - 250), Cooling());
        rig.Click("清除皮肤数据").WaitPanelClosed();
        // Each of these skins was given 1000 above, so a count of 0 comes from the clearing.
        Assert.All(skins, e => Assert.Equal(0, chips.GetSkinChipShowEntry(e.gameType, e.skinChipId)!.curCount));
    }
}
