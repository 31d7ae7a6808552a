/*
 * Drives the redeem home, skin home, account input, reward and success dialogs by firing clicks on
 * their controls, then checks the orders, balances, chips, tips and listeners that result. Tests
 * start from Boot, which builds a host and a started game of the wanted version, and then use Open
 * to wait for a dialog, TypeAccount to fill in the account and Click to press a named button.
 * Balances, orders, chips, the language and the dialog manager are reached through static members,
 * so the class sits in one xUnit collection, whose tests do not run in parallel. Animations and
 * delayed closing advance only when the host is stepped, which is why steps stand between an
 * action and the check of its effect.
 */
using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Sdk.Ads;
using CropSlide.Tests.Levels;
using static CropSlide.Tests.Cashout.RedeemRig;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Tests.Cashout;

/// <summary>The version 1 and 2 redeem and skin screens driven through their named buttons.</summary>
[Collection("World")]
public sealed class RedeemScreensV12Tests
{
    private const RedeemGameType FF = RedeemGameType.FF;

    /// <summary>
    /// Callers dispose the returned host with a using declaration. The version passed to Start
    /// decides which generation of home dialog the helper opens, so a test must ask Open for the
    /// matching type: XRedeemDialog for 1, XRedeemDialogV2 for 2, XRedeemDialogV3 for 3.
    /// </summary>
    private static TestHost Boot(int version = 2)
    {
        var host = new TestHost();
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        Start(version: version);
        UIPackage.AddPackage("Common");
        XRedeemHelper.screens = new CropSlide.Redeem.Screens.RedeemScreens();
        // A player who picked FF as main game.
        XRedeem.SubmitSelection(FF);
        return host;
    }

    /// <summary>
    /// Runs the host until the dialog exists and is touchable, within a limit of 120. Waiting for
    /// touchable matters because a dialog can already be registered with the manager before it
    /// accepts input. The lookup is repeated on each poll, so a dialog created late is still found.
    /// </summary>
    private static T Open<T>(TestHost host) where T : SDialog
    {
        T? d = null;
        host.RunUntil(() => (d = SDialogManager.instance.GetDialog<T>()) is { touchable: true }, 120);
        return d!;
    }

    /// <summary>
    /// Fires the click on the child directly, without going through pointer hit testing. The
    /// assertion comes first so that a renamed or missing button fails the test by name instead of
    /// ending in a null dereference.
    /// </summary>
    private static void Click(SDialog dialog, string path)
    {
        var btn = dialog.contentPane!.GetChildByPath(path);
        Assert.NotNull(btn);
        btn!.FireClick();
    }

    /// <summary>
    /// Reads the newest tip, since the last BigTips child of the top layer is the one added last.
    /// Gives null when the layer holds no tip.
    /// </summary>
    private static string? LastTip() => STopUILayer.instance.children.OfType<BigTips>().LastOrDefault()?.title;

    /// <summary>
    /// Only fills in the account; nothing is submitted until the caller clicks btnOk. That gap lets
    /// tests change the balance, chips or network between opening the input and submitting.
    /// </summary>
    private static XRedeemInputDialog TypeAccount(TestHost host, string account)
    {
        var input = Open<XRedeemInputDialog>(host);
        input.input!.text = account;
        return input;
    }

    [Fact]
    public void A_player_redeems_an_item_of_the_tapped_game_and_the_order_is_stored_with_its_spend()
    {
        using var host = Boot();
        // One unit of collectTarget costs 10000 atoms, so the balance is the exact price plus 5.
        // With a target of 300 that is 3000005 atoms, and 5 must remain after the order. The cast
        // to long comes before the multiplication, which could otherwise overflow int.
        var item = Item(GameOutType.Gold);
        SetBalance(RewardItemType.Gold, (long)item.collectTarget * 10000 + 5);

        XRedeemHelper.OpenRedeemDialog();
        var home = Open<XRedeemDialogV2>(host);
        Assert.Equal(FF, home.selectedGame);
        // The running text at the bottom congratulates a masked account.
        Assert.Matches(@"^Congratulations to [A-Z0-9]\*{3,} redeeming", home.bottomText.runText!.text);
        // In the player's language, from the language table.
        CropSlide.Runtime.Language.LanguageMgr.curLanguageKey = "de";
        // The running text is rebuilt by hand here, so the check covers the wording chosen for the
        // current language and not the timing of the ticker.
        home.bottomText.UpdateText();
        Assert.Matches(@"^Glückwunsch an [A-Z0-9]\*{3,} zum Einlösen von ", home.bottomText.runText!.text);
        // The language key is static, so it goes back to English before the remaining steps.
        CropSlide.Runtime.Language.LanguageMgr.curLanguageKey = "en";
        var row = home.items.First(i => i.redeemId == item.id);
        row.btnRedeem!.FireClick();

        // The line break inside the account must be dropped on submit: the stored order is
        // expected to read FernPlayer.
        var input = TypeAccount(host, "Fern\nPlayer");
        Click(input, "btnOk");

        var order = Assert.Single(XRedeem.GetOrders());
        Assert.Equal((item.id, (int)FF, "FernPlayer"), (order.redeemId, order.gameType, order.centerText));
        Assert.Equal(5, Ledger.GetAtomCount(RewardItemType.Gold));
        // The order is checked in the live list above and again in the stored record here, so an
        // order that was never saved would fail.
        Assert.Single(StoredRecord().cashOutRecords);
        Assert.True(SDialogManager.instance.HasDialog<XRedeemSuccessDialog>());
        Assert.False(SDialogManager.instance.HasDialog<XRedeemInputDialog>());
    }

    /// <summary>
    /// The first value selects which condition the test breaks, the second is the code whose tip
    /// must appear. The names are matched as text in the test, where anything other than poor takes
    /// the network branch.
    /// </summary>
    public static TheoryData<string, ResultCode> Refusals => new()
    {
        { "poor", ResultCode.NotEnough },
        { "offline", ResultCode.NetworkError },
    };

    // Each refusal shows the tip of its own code, at the item and again at the input when the state changed between.
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_redemption_shows_the_tip_of_its_code_and_stores_nothing(string why, ResultCode code)
    {
        using var host = Boot();
        var item = Item(GameOutType.Gold);
        // Exactly the price, so the row lets the player through to the input and the refusal can
        // only come from what changes afterwards.
        SetBalance(RewardItemType.Gold, (long)item.collectTarget * 10000);
        XRedeemHelper.OpenRedeemDialog();
        var home = Open<XRedeemDialogV2>(host);
        home.items.First(i => i.redeemId == item.id).btnRedeem!.FireClick();
        var input = TypeAccount(host, "FernPlayer");

        // The condition breaks after the input is open, so the refusal has to come from the check
        // made at submit and not from the one made at the row.
        if (why == "poor") SetBalance(RewardItemType.Gold, 10);
        else XRedeemPresenter.isNetworkOk = () => false;
        Click(input, "btnOk");

        Assert.Equal(BigTips.GetTipsText(code), LastTip());
        Assert.Empty(XRedeem.GetOrders());
        Assert.True(SDialogManager.instance.HasDialog<XRedeemInputDialog>());

        // Second half: the condition is still broken, so after a fresh visit the tap on the row
        // itself must be refused and the input must not open. The 30 steps let the closed dialogs
        // finish leaving before the home is opened again.
        SDialogManager.instance.CloseAllDialog();
        host.Step(30);
        home = OpenHome(host);
        home.items.First(i => i.redeemId == item.id).btnRedeem!.FireClick();
        Assert.Equal(BigTips.GetTipsText(code), LastTip());
        Assert.False(SDialogManager.instance.HasDialog<XRedeemInputDialog>());
    }

    [Fact]
    public void Chips_spent_before_the_submit_of_a_skin_say_not_enough_and_keep_the_dialog()
    {
        using var host = Boot();
        var skin = Chips.GetSkinChipShowList(FF)[0];
        // Grants a whole set, so the skin is affordable when the input opens. The input is opened
        // directly with the skin's id, without passing through a skin row.
        Chips.AddRewardChipCount(FF, skin.skinChipId, skin.maxCount, SkinFromId.game_fullAd);
        XRedeemInputDialog.OpenDialog(FF, GameOutType.Skin, skin.skinChipId);
        var input = TypeAccount(host, "FernPlayer");
        // Emptying the live chip record stands for chips spent elsewhere while the player types.
        // The submit has to read the count again to notice it.
        Chips.GetCurRewardChipData(FF, skin.skinChipId).curCount = 0;
        Click(input, "btnOk");
        Assert.Equal(BigTips.GetTipsText(ResultCode.NotEnough), LastTip());
        Assert.Empty(XRedeem.GetOrders());
        Assert.True(SDialogManager.instance.HasDialog<XRedeemInputDialog>());
    }

    private static XRedeemDialogV2 OpenHome(TestHost host)
    {
        XRedeemHelper.OpenRedeemDialog();
        return Open<XRedeemDialogV2>(host);
    }

    /// <summary>
    /// The first case has three characters but only two visible ones, the second has three spaces
    /// and no visible one, and the third sits exactly on the minimum. The balance covers the price
    /// in each case, so the account alone decides the outcome.
    /// </summary>
    [Theory]
    [InlineData("ab\n", false)]
    [InlineData("   ", false)]
    [InlineData("abc", true)]
    public void The_account_needs_three_visible_characters(string account, bool accepted)
    {
        using var host = Boot();
        var item = Item(GameOutType.Gold);
        SetBalance(RewardItemType.Gold, (long)item.collectTarget * 10000);
        OpenHome(host).items.First(i => i.redeemId == item.id).btnRedeem!.FireClick();
        Click(TypeAccount(host, account), "btnOk");
        Assert.Equal(accepted ? 1 : 0, XRedeem.GetOrders().Count);
        if (!accepted) Assert.Equal(LanguageMgr.GetLanguageText(AccountName.RefusedTip), LastTip());
    }

    [Fact]
    public void Chips_from_a_skin_row_then_a_full_set_redeemed_for_the_skin_stores_the_order_and_spends_the_chips()
    {
        using var host = Boot();
        XRedeemHelper.OpenSkinDialog();
        var home = Open<SkinChipDialogV2>(host);
        var row = home.rows[0];
        var skin = row.skinEntry!;
        Assert.Equal("claim", row.view.GetController("tabBtn")!.selectedPage);

        // Not a full set yet: the redeem path refuses with the skin tip.
        SkinRows.OnRedeem(skin);
        // OnRedeem is called directly because the row shows its claim page at this point and
        // offers no redeem button to tap.
        Assert.Equal(BigTips.GetTipsText(ResultCode.NotEnoughSkinChip), LastTip());

        row.btnClaim!.FireClick();
        var reward = Open<SkinChipRewardDialog>(host);
        var dealt = Assert.Single(reward.randomChipList);
        Assert.Equal("more", reward.contentPane!.GetController("tab_title")!.selectedPage);
        host.Step(30);
        Click(reward, "m_btnFree");
        Assert.Equal(dealt.rewardChipCount, Chips.GetCurRewardChipData(skin.gameType, skin.skinChipId).curCount);
        // The reward dialog closes by itself after the claim. Waiting for it to go keeps it from
        // overlapping the row and the input used next.
        host.RunUntil(() => !SDialogManager.instance.HasDialog<SkinChipRewardDialog>(), 120);

        // The rest of the set, then the row offers the redemption.
        var max = Chips.GetSkinChipShowEntry(skin.gameType, skin.skinChipId)!.maxCount;
        // Tops the skin up to seven chips more than a full set. With a maximum of 100 and 30
        // dealt, 77 are added to reach 107; the order spends 100 and leaves the 7 checked below.
        // The surplus shows that the price is subtracted and the count is not simply reset.
        Chips.AddRewardChipCount(skin.gameType, skin.skinChipId, max - dealt.rewardChipCount + 7, SkinFromId.game_fullAd);
        Assert.Equal("redeem", row.view.GetController("tabBtn")!.selectedPage);
        row.btnRedeem!.FireClick();
        Click(TypeAccount(host, "FernPlayer"), "btnOk");

        var order = Assert.Single(XRedeem.GetOrders());
        Assert.Equal(((int)GameOutType.Skin, skin.skinChipId, (int)skin.gameType), (order.collectType, order.redeemId, order.gameType));
        Assert.Equal(7, Chips.GetCurRewardChipData(skin.gameType, skin.skinChipId).curCount);
        // The set is gone from the row; the success page names the skin it became, in the player's language.
        var success = Open<XRedeemSuccessDialog>(host);
        var name = LanguageMgr.GetLanguageText(Chips.GetSkinChipMeta(skin.gameType, skin.skinChipId)!.name);
        var info = success.contentPane!.GetChild("info")!;
        Assert.Equal(name + " is yours! Your order has been recorded.", info.text);
        // The success page stays open while the language changes, so the same info text must be
        // rewritten in place, skin name included.
        LanguageMgr.curLanguageKey = "de";
        Assert.StartsWith(LanguageMgr.GetLanguageText(Chips.GetSkinChipMeta(skin.gameType, skin.skinChipId)!.name) + " gehört dir!", info.text, StringComparison.Ordinal);
        LanguageMgr.curLanguageKey = "en";
    }

    // Three videos reach the day's limit (the skin also cools then); one only cools it.
    [Theory]
    [InlineData(3, "en", "ContinueTomorrowTps")]
    [InlineData(3, "ru", "ContinueTomorrowTps")]
    [InlineData(1, "de", "WaitInfo")]
    [InlineData(1, "es", "WaitInfo")]
    [InlineData(1, "fr", "WaitInfo")]
    public void A_claim_refused_for_the_day_or_while_cooling_tips_in_the_players_language(int videos, string lang, string key)
    {
        using var host = Boot();
        LanguageMgr.curLanguageKey = lang;
        // Each pass counts as one watched video for skin 3. After three passes both the daily
        // limit and the cooldown apply, and the expected key shows that the daily limit is
        // reported first; after one pass only the cooldown applies.
        for (var i = 0; i < videos; i++) Chips.AddRewardChipCount(FF, 3, 5000, SkinFromId.skinShop_video);
        SkinRows.OnClaim(Chips.GetSkinChipShowEntry(FF, 3), null);
        var tip = LastTip();
        // Checked separately because a blank table entry would equal a blank tip and let the
        // comparison below pass.
        Assert.False(string.IsNullOrWhiteSpace(tip));
        Assert.Equal(LanguageMgr.GetLanguageText(key), tip);
        Assert.False(SDialogManager.instance.HasDialog<SkinChipRewardDialog>());
    }

    /// <summary>
    /// Counts by enumerating the handlers registered for the language change event. The figure
    /// covers listeners from everywhere, so callers compare it with a baseline taken before they
    /// open a dialog.
    /// </summary>
    private static int LanguageListeners()
    {
        var n = 0;
        foreach (var _ in LanguageMgr.listener.items[LanguageMgr.EventType.OnLanguageChange]) n++;
        return n;
    }

    // Every switch of game rebuilds the rows; the old rows, and a closed home, must stop hearing language changes.
    [Theory]
    [InlineData(2, "redeem")]
    [InlineData(2, "skin")]
    [InlineData(3, "redeem")]
    public void Ten_switches_of_game_and_a_language_change_leave_only_the_shown_rows_listening(int version, string home)
    {
        using var host = Boot(version);
        // Taken after Boot and before the dialog opens, so listeners belonging to the started game
        // cancel out of the later differences.
        var before = LanguageListeners();
        var games = XRedeem.GetGameList();
        // These three hide the differences between the homes from the loop below. The row count is
        // a function and not a number because switching games replaces the rows, and a value read
        // once would go stale.
        Func<int> shown;
        SDialog dialog;
        Action<int> switchTo;
        if (version == 3)
        {
            XRedeemHelper.OpenRedeemDialog();
            var v3 = Open<XRedeemDialogV3>(host);
            (dialog, shown, switchTo) = (v3, () => 1, i => XRedeem.SetFirstSelectGame(games[i % games.Length]));
        }
        else if (home == "redeem")
        {
            var v2 = OpenHome(host);
            var list = v2.gameList!;
            (dialog, shown, switchTo) = (v2, () => v2.items.Count, i => list.GetChildAt(i % list.numChildren)!.FireClick());
        }
        else
        {
            XRedeemHelper.OpenSkinDialog();
            var skins = Open<SkinChipDialogV2>(host);
            var list = (UIList)skins.contentPane!.GetChild("gameList")!;
            (dialog, shown, switchTo) = (skins, () => skins.rows.Count, i => list.GetChildAt(i % list.numChildren)!.FireClick());
        }
        // At least one listener per shown row must exist; otherwise the equality after the
        // switches would also hold for rows that never subscribed at all.
        var opened = LanguageListeners() - before;
        Assert.True(opened >= shown(), $"{opened} listeners for {shown()} rows");
        // Starting at 1 makes the first pass leave index 0, and the modulo in switchTo wraps
        // round. With three games the indices run 1, 2, 0, 1 and so on, ending at 1. A leak of
        // even one listener per switch would add ten to the count.
        for (var i = 1; i <= 10; i++)
        {
            switchTo(i);
            host.Step();
        }
        Assert.Equal(opened, LanguageListeners() - before);

        // The language changes while the rows are live, so unsubscribing has to work after a
        // change event has been delivered. The count must then fall back to the baseline once the
        // dialog is closed and the host has stepped.
        LanguageMgr.curLanguageKey = "de";
        host.Step();
        dialog.Close();
        host.Step(30);
        Assert.Equal(before, LanguageListeners());
        LanguageMgr.curLanguageKey = "en";
        host.Step();
    }

    [Fact]
    public void A_free_claim_from_a_skin_row_uses_the_day_s_free_use_and_the_next_claim_asks_for_a_video()
    {
        using var host = Boot();
        var ads = AdSdkPresenter.Instance;
        var id = XRedeemConfigAdapter.skinChipVideoId;
        // States the starting point: one free use is available. Without it the first dialog would
        // not open on its free page and the fall to zero would prove nothing.
        Assert.Equal(1, ads.GetValidAdCountResult(id).validFreeCount);
        XRedeemHelper.OpenSkinDialog();
        var home = Open<SkinChipDialogV2>(host);

        home.rows[0].btnClaim!.FireClick();
        var first = Open<SkinChipRewardDialog>(host);
        Assert.Equal("free", first.contentPane!.GetController("free_state")!.selectedPage);
        Click(first, "m_btnFree");
        Assert.Equal(0, ads.GetValidAdCountResult(id).validFreeCount);
        first.Close();

        // Opened at once, before the test clock's frames roll the day over.
        home.rows[1].btnClaim!.FireClick();
        // Read straight from the manager because Open may step the host while it waits for the
        // dialog to become touchable.
        var second = SDialogManager.instance.GetDialog<SkinChipRewardDialog>()!;
        Assert.NotSame(first, second);
        Assert.Equal("ad", second.contentPane!.GetController("free_state")!.selectedPage);
        Assert.False(second.allowFree);
    }

    [Fact]
    public void A_level_s_chip_dialog_deals_the_newbie_gift_once_and_pays_once()
    {
        using var host = Boot();
        SDialogManager.instance.OpenDialog<SkinChipRewardDialog>();
        var dialog = Open<SkinChipRewardDialog>(host);
        // Nothing in this test marks the newbie gift as finished, so the first dialog is the
        // guided one, and each entry carries the same fixed chip count.
        Assert.True(dialog.isNewGuide);
        Assert.All(dialog.randomChipList, e => Assert.Equal(SkinChipPresenter.NewbieChipCount, e.rewardChipCount));
        Assert.Equal("reward_" + dialog.randomChipList.Count, dialog.contentPane!.GetController("reward_count")!.selectedPage);
        // The cards appear over time, so their visibility is checked only after 60 steps.
        host.Step(60);
        Assert.All(dialog.chipItemList, c => Assert.True(c.card!.visible));

        Click(dialog, "m_btnFree");
        // The click has already claimed the reward, so this second route to the payout must add
        // nothing. Three entries must total three times NewbieChipCount, and a double payment
        // would give six times. The sum reads one balance per entry, so it relies on the entries
        // being different skins with no chips beforehand.
        dialog.CloseAndShowAward();
        var total = dialog.randomChipList.Sum(e => Chips.GetCurRewardChipData(e.gameType, e.showEntry!.skinChipId).curCount);
        Assert.Equal(dialog.randomChipList.Count * SkinChipPresenter.NewbieChipCount, total);
        Assert.True(Chips.finishNewGuideReward);
    }

    [Fact]
    public void The_chest_s_card_group_books_its_draw_once_and_shows_at_most_three_cards()
    {
        using var host = Boot();
        // Marks the newbie gift as done before Init, so the guide state of a new player does not
        // apply to this draw.
        Chips.finishNewGuideReward = true;
        var group = SkinRewardGroup.Create()!;
        group.Init(false);
        Assert.NotEmpty(group.rewards);
        var page = group.view.GetController("reward_count")!.selectedPage;
        // The page follows the number of drawn skins, held between 1 and MaxShownCards. A draw of
        // five with a maximum of three gives reward_3, while a draw of zero would still give
        // reward_1.
        Assert.Equal("reward_" + Math.Clamp(group.skinCount, 1, SkinRewardGroup.MaxShownCards), page);
        long Sum() => group.rewards.Sum(e => Chips.GetCurRewardChipData(e.gameType, e.showEntry!.skinChipId).curCount);

        // The argument multiplies the draw: entries of 10 and 20 chips must add 60. The second
        // call with the same factor has to leave the balances alone, as isRewarded is set by then.
        group.RewardChip(2);
        var after = Sum();
        Assert.Equal(group.rewards.Sum(e => e.rewardChipCount) * 2, after);
        group.RewardChip(2);
        Assert.Equal(after, Sum());
        Assert.True(group.isRewarded);
    }

    /// <summary>
    /// Crosses two versions with five languages, giving ten cases.
    /// </summary>
    public static TheoryData<int, string> HomesAndLanguages()
    {
        var data = new TheoryData<int, string>();
        foreach (var version in new[] { 1, 2 })
            foreach (var lang in new[] { "en", "de", "ru", "fr", "es" })
                data.Add(version, lang);
        return data;
    }

    // Each game tab shows the game's own picture (no placeholder text in it) and its name at 70 % of its size or more;
    // the showcase under the lists shows the chosen game.
    [Theory]
    [MemberData(nameof(HomesAndLanguages))]
    public void Every_game_tab_of_the_V1_and_V2_homes_shows_its_picture_and_a_fitting_name(int version, string lang)
    {
        using var host = Boot(version);
        // Measures text with a real font file, so the widths and shrunken sizes checked below come
        // from actual glyphs. It is set before the home opens, because the names are laid out
        // then.
        host.Backend.Canvas.metric = FontMetric.Load(Path.Combine(LevelFixtures.RepoRoot(), "assets", "fonts", "DejaVuSans.ttf")).Measure;
        LanguageMgr.curLanguageKey = lang;
        XRedeemHelper.OpenRedeemDialog();
        SDialog home = version == 1 ? Open<XRedeemDialog>(host) : Open<XRedeemDialogV2>(host);
        host.Step(2);
        var games = XRedeem.GetGameShowList();
        var list = (UIList)home.contentPane!.GetChild("gameList")!;
        Assert.Equal(games.Count, list.numChildren);
        for (var i = 0; i < games.Count; i++)
        {
            var tab = (UIComponent)list.GetChildAt(i)!;
            // In version 1 the icon is a direct child of the tab, while in version 2 it sits one
            // level deeper inside iconLabel.
            var picture = (UILoader)(version == 1 ? tab.GetChild("icon") : ((UIComponent)tab.GetChild("iconLabel")!).GetChild("icon"))!;
            var game = games[i].gameType;
            Assert.Equal("ui://XCommon/gameIcon-" + game, picture.url);
            Assert.NotNull(picture.component);
            Assert.Empty(Texts(picture.component!));
            var name = (UIText)tab.GetChild(version == 1 ? "title" : "nameText")!;
            Assert.Equal(ScreenUi.TextOrKey(games[i].gameName), name.text);
            Assert.NotEqual("", name.text);
            // A name may shrink to fit, but not below 70 percent: at size 30 it must be drawn at
            // 21 or larger. The 0.01 absorbs float rounding, and the message names game and
            // language because one case covers several tabs.
            Assert.True(name.drawnFontSize >= name.fontSize * 0.7f - 0.01f, $"{game} in {lang}: \"{name.text}\" drawn at {name.drawnFontSize} of {name.fontSize}");
            Assert.True(name.textWidth <= name.width + 0.5f, $"{game} in {lang}: \"{name.text}\" is {name.textWidth} wide in {name.width}");
        }
        var chosen = version == 1 ? ((XRedeemDialog)home).selectedGame : ((XRedeemDialogV2)home).selectedGame;
        var showcase = (UIComponent)home.contentPane!.GetChild("showcase")!;
        // Under the last row when it fits, else hidden: it never covers a row.
        var rows = version == 1 ? (UIList)((UIComponent)home.contentPane!.GetChild("listBox-" + chosen)!).GetChild("list")! : (UIList)home.contentPane!.GetChild("itemList")!;
        // Needs at least one row; an empty list would give index -1.
        var lastRow = rows.GetChildAt(rows.numChildren - 1)!;
        // The bottom edge is converted to global coordinates because the list rows and the
        // showcase have different parents, so their local y values cannot be compared.
        var rowsEnd = lastRow.LocalToGlobal(new System.Numerics.Vector2(0, lastRow.height)).Y;
        // With three rows or fewer the showcase must be visible. With more it may be hidden, and
        // only its position is checked when it is shown.
        if (rows.numChildren <= 3) Assert.True(showcase.isShown, "no showcase under " + rows.numChildren + " rows");
        if (showcase.isShown) Assert.True(showcase.LocalToGlobal(System.Numerics.Vector2.Zero).Y >= rowsEnd, "the showcase covers the last row");
        var banner = (UILoader)showcase.GetChild("banner")!;
        Assert.Equal("ui://XCommon/gameBanner-" + chosen, banner.url);
        Assert.NotNull(banner.component);
        Assert.Equal(ScreenUi.TextOrKey(games.First(g => g.gameType == chosen).gameName), showcase.GetChild("name")!.text);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("ru")]
    [InlineData("fr")]
    [InlineData("es")]
    public void Every_game_tab_of_the_V1_skin_home_shows_its_picture_and_a_fitting_name(string lang)
    {
        using var host = Boot(1);
        host.Backend.Canvas.metric = FontMetric.Load(Path.Combine(LevelFixtures.RepoRoot(), "assets", "fonts", "DejaVuSans.ttf")).Measure;
        LanguageMgr.curLanguageKey = lang;
        XRedeemHelper.OpenSkinDialog();
        var home = Open<SkinChipDialog>(host);
        host.Step(2);
        var list = (UIList)home.contentPane!.GetChild("topList")!;
        // The expected order comes from the presenter's list of game types, so the tabs must match
        // it index by index and not only in number.
        var games = SkinChipPresenter.Instance.AllGameTypes;
        Assert.Equal(games.Count, list.numChildren);
        for (var i = 0; i < games.Count; i++)
        {
            var tab = (UIComponent)list.GetChildAt(i)!;
            var picture = (UILoader)tab.GetChild("icon")!;
            Assert.Equal("ui://XCommon/gameIcon-" + games[i], picture.url);
            Assert.Empty(Texts(picture.component!));
            var name = (UIText)tab.GetChild("title")!;
            Assert.Equal(ScreenUi.TextOrKey(XRedeem.GetGameShowEntry(games[i])!.gameName), name.text);
            Assert.NotEqual("", name.text);
            Assert.True(name.drawnFontSize >= name.fontSize * 0.7f - 0.01f, $"{games[i]} in {lang}: \"{name.text}\" drawn at {name.drawnFontSize} of {name.fontSize}");
        }
        var banner = (UILoader)home.contentPane!.GetChild("banner")!;
        // Only the prefix is checked, so any game's banner is accepted here.
        Assert.StartsWith("ui://XCommon/gameBanner-", banner.url);
        Assert.NotNull(banner.component);
    }

    /// <summary>
    /// Walks the tree depth first and yields each text at any depth. The loop has no count and ends
    /// when GetChildAt returns null past the last child.
    /// </summary>
    private static IEnumerable<UIText> Texts(UIComponent com)
    {
        for (var i = 0; com.GetChildAt(i) is { } child; i++)
        {
            if (child is UIText t) yield return t;
            if (child is UIComponent c)
                foreach (var inner in Texts(c)) yield return inner;
        }
    }

    [Fact]
    public void The_card_group_s_cards_fly_small_to_the_skin_entrance_and_the_group_leaves_its_parent()
    {
        using var host = Boot();
        Chips.finishNewGuideReward = true;
        var entrance = new UIButton { name = "skinEntrance", x = 400, y = 300, width = 100, height = 100 };
        UIRoot.inst.AddChild(entrance);
        // The cards fly to this button, so it has to be registered before RewardChip starts the
        // flight.
        SkinChipInitMgr.BtnSkinChip = entrance;
        var holder = new UIComponent { name = "chestHolder" };
        UIRoot.inst.AddChild(holder);
        var group = SkinRewardGroup.Create()!;
        holder.AddChild(group.view);
        group.Init(false);
        // Card names count from 1. The group can draw more skins than it shows, so missing or
        // hidden cards are filtered out and only those that really fly are checked.
        var cards = Enumerable.Range(1, group.skinCount).Select(n => group.view.GetChild("card_" + n)).OfType<UIComponent>().Where(c => c.visible).ToList();
        Assert.NotEmpty(cards);
        group.RewardChip(1);
        host.Step(19); // the first shrink (0.3 s) is over
        Assert.All(cards, c => Assert.Equal(SkinChipRewardDialog.FlyScale, c.scaleX, 2));
        Assert.Same(holder, group.view.parent); // still in place while the cards fly
        // The remaining steps let the flight finish, after which the group must have removed its
        // view from the holder by itself.
        host.Step(90);
        Assert.Null(group.view.parent);
    }

    [Fact]
    public void A_version_1_player_redeems_from_the_tab_of_a_game_and_a_full_skin_set_from_the_skin_home()
    {
        using var host = Boot(version: 1);
        var item = Item(GameOutType.Diamond);
        SetBalance(RewardItemType.Diamond, (long)item.collectTarget * 10000);

        XRedeemHelper.OpenRedeemDialog();
        var home = Open<XRedeemDialog>(host);
        // Opened on the second tab; a tap on the first switches the list box.
        Assert.Equal(home.topItems[1].RedeemGameType, home.selectedGame);
        var first = home.topItems[0];
        first.obj!.FireClick();
        Assert.Equal(first.RedeemGameType.ToString(), home.contentPane!.GetController("tabGame")!.selectedPage);
        Assert.Equal("show", ((UIComponent)first.obj).GetController("tabActive")!.selectedPage);
        // Version 1 builds the rows of all its tabs at once. While openTaskRedeem is on, only
        // entries with index 3 or lower count: three tabs and four entries with indices 1 to 4
        // give 9 rows, or 12 with the flag off.
        Assert.Equal(home.topItems.Count * XRedeem.GetRedeemShowList().Count(e => !XRedeemAbUtil.openTaskRedeem || e.index <= 3), home.items.Count);
        // The same redeem id occurs once per game, so the game type is needed to pick the row of
        // the tapped tab.
        home.items.First(i => i.gameType == first.RedeemGameType && i.redeemId == item.id).btnRedeem!.FireClick();
        Click(TypeAccount(host, "LagoonFan"), "btnOk");
        var order = Assert.Single(XRedeem.GetOrders());
        Assert.Equal((item.id, (int)first.RedeemGameType), (order.redeemId, order.gameType));
        Assert.Equal(0, Ledger.GetAtomCount(RewardItemType.Diamond));

        SDialogManager.instance.CloseAllDialog();
        host.Step(30);
        XRedeemHelper.OpenSkinDialog();
        var skins = Open<SkinChipDialog>(host);
        Assert.Equal(1, Chips.guideId);
        var row = skins.rows[0];
        var skin = row.showEntry!;
        // Chips are granted while the home is open, so the row has to move to its redeem page
        // without being rebuilt by the test.
        Chips.AddRewardChipCount(skin.gameType, skin.skinChipId, skin.maxCount, SkinFromId.game_fullAd);
        Assert.Equal("redeem", row.view.GetController("tabBtn")!.selectedPage);
        row.btnRedeem!.FireClick();
        Click(TypeAccount(host, "LagoonFan"), "btnOk");
        Assert.Equal(2, XRedeem.GetOrders().Count);
        Assert.Equal(0, Chips.GetCurRewardChipData(skin.gameType, skin.skinChipId).curCount);

        // Closing gives the pooled rows back; the next visit takes them again.
        var shown = skins.rows.Count;
        SDialogManager.instance.CloseAllDialog();
        host.Step(30);
        // No rows were preloaded in this test, so the pool must hold exactly the rows that the
        // closed home gave back. The next visit has to drain it to zero instead of building new
        // ones.
        Assert.Equal(shown, XRedeemObjPool.instance.PooledCount(SkinChipItem.UI_URL));
        XRedeemHelper.OpenSkinDialog();
        Assert.Equal(shown, Open<SkinChipDialog>(host).rows.Count);
        Assert.Equal(0, XRedeemObjPool.instance.PooledCount(SkinChipItem.UI_URL));
    }

    [Theory]
    [InlineData(1, SkinChipItem.PreloadCount)]
    [InlineData(2, 0)] // V2 has no pooled skin rows
    public void Start_up_pools_the_V1_skin_rows_ready_wrapped_and_the_skin_home_takes_them(int version, int pooled)
    {
        using var host = Boot(version);
        // Both messages are declared as expected errors because the rows are preloaded here before
        // any dialog has been opened.
        LogCapture.Current?.ExpectError("UI package 'XCommon'").ExpectError("no item ui://XCommon/");
        XRedeemHelper.Init(new UIButton(), new UIButton());
        // Five steps more than the number of rows leave some slack for the preloading to begin and
        // end.
        host.Step(SkinChipItem.PreloadCount + 5); // one row a frame
        Assert.Equal(pooled, XRedeemObjPool.instance.PooledCount(SkinChipItem.UI_URL));
        if (version != 1) return;
        var made = XRedeemObjPool.instance.GetObject(SkinChipItem.UI_URL)!;
        Assert.IsType<SkinChipItem>(made.data); // wrapped when made, not when shown
        // The inspected row goes back so that the pool count is whole again for the last check.
        XRedeemObjPool.instance.ReturnObject(made);
        XRedeemHelper.OpenSkinDialog();
        var rows = Open<SkinChipDialog>(host).rows.Count;
        // The home takes rows from the pool first and the count cannot go below zero: 10 pooled
        // and 6 shown leave 4, while 6 pooled and 8 shown leave 0.
        Assert.Equal(Math.Max(0, pooled - rows), XRedeemObjPool.instance.PooledCount(SkinChipItem.UI_URL));
    }

    // The list is three tabs wide: the middle tab sits at the centre unscrolled, the last one 358 further on.
    [Fact]
    public void V1_tabs_scroll_to_the_selected_game_and_the_selected_tab_grows_near_the_middle_while_dragged()
    {
        using var host = Boot(version: 1);
        // A player past the guide: its overlay would take these taps.
        XRedeem.guideId = XRedeemGuideId.GetNextGuideId(XRedeemGuideId.gid2005, 1);
        XRedeemHelper.OpenRedeemDialog();
        var home = Open<XRedeemDialog>(host);
        var list = (UIList)home.contentPane!.GetChild("gameList")!;
        var tabs = home.topItems.Select(t => t.obj!).ToArray();
        Assert.Equal(3, tabs.Length);
        Assert.Equal(0, list.scrollPos);

        host.Tap(tabs[0]).Step(20);
        Assert.Equal((home.topItems[0].RedeemGameType, 0f), (home.selectedGame, list.scrollPos));
        host.Tap(tabs[2]).Step(20);
        Assert.Equal((home.topItems[2].RedeemGameType, XRedeemDialog.TabStep), (home.selectedGame, list.scrollPos));

        // Drags move the list; a tab's width or more from the middle the selected tab is at 1, centred at 1.3.
        var middle = TestHost.CentreOf(list);
        // dx in the list's own units, as the pointer covers it on screen.
        void Drag(float dx) => host.DragFromRoot(middle).ToRoot(middle + list.LocalToGlobal(new System.Numerics.Vector2(dx, 0)) - list.LocalToGlobal(default));
        Drag(XRedeemDialog.TabStep);
        Assert.Equal(0, list.scrollPos, 1);
        // The list is back at 0, so the selected last tab is a full step from the middle and has
        // shrunk to 1. The first two tabs stay at 1 because they are not selected, even the one
        // now at the centre.
        Assert.All(tabs, t => Assert.Equal(1f, t.scaleX, 3));
        Drag(-XRedeemDialog.TabStep);
        Assert.Equal(XRedeemDialog.TabStep, list.scrollPos, 1);
        Assert.Equal(1.3f, tabs[2].scaleX, 2);
        Assert.Equal(1f, tabs[1].scaleX, 3);
        var half = tabs[2].width / 2;
        // Half a tab's width from the middle gives half of the extra 0.3, so 1 + 0.3 × 0.5 = 1.15.
        Drag(half);
        Assert.Equal(1.15f, tabs[2].scaleX, 2);
        // Dragging only scrolls; the selection changes by tapping a tab.
        Assert.Equal(home.topItems[2].RedeemGameType, home.selectedGame);
    }
}
