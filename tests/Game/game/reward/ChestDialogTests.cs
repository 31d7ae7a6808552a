/*
 * Takes the chest screen from opening to closing and checks what it books, which videos and
 * interstitials it counts, and which level comes next. Open prepares the day's free uses and the
 * reward level, then lets Chest.OnChestInit bring up the dialog; OpenAndClaim does one full chest
 * and can be repeated. The rig's journal records ChestInit, FirstClaim and ChestClose, and the
 * tests use its order and counts to show that each step happened once. Chest, Harvest and the
 * balances are static state, so settings such as the reward level count must be made before Open.
 */
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Engine.UI;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Dialog;
using CropSlide.Sdk.Ads;
using static CropSlide.Tests.GameRewards.RewardRig;

namespace CropSlide.Tests.GameRewards;

[Collection("World")]
public sealed class ChestDialogTests : IDisposable
{
    private readonly RewardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static SdkIdentify ChestVideo => CHChestMgr.identify_reward;

    private ChestDialog Open(bool freeUses)
    {
        // The free uses have to be spent before the screen opens, since the pages it shows depend
        // on them.
        if (!freeUses) NoFreeUses(ChestVideo);
        _rig.ToRewardLevel();
        Chest.OnChestInit();
        return _rig.Opened<ChestDialog>();
    }

    /// <summary>
    /// Gives the page of chests 1 to 4 in that order, so chest 3 is at index 2 of the array.
    /// </summary>
    private static string[] ChestPages(ChestDialog d) =>
        Enumerable.Range(1, 4).Select(i => Page(d, "ChestState", i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    // Opens a chest by its button, claims it and waits until the screen takes touches again; returns what it held.
    private (double gold, double diamonds) OpenAndClaim(ChestDialog d, string button)
    {
        var before = (Gold, Diamonds);
        _rig.Tap(d, button);
        Assert.Equal("Show", Page(d, "State"));
        // Read while the chest is open and before the claim, so the booking is compared with what
        // the player was shown.
        var held = (Chest.ChestNum_Gold, Chest.ChestNum_Diamond);
        Assert.True(held.ChestNum_Gold > 0);
        Assert.True(IsShown(d, "Gold"));
        // A chest must hold gold but may hold no diamonds, and then the diamond part stays hidden.
        Assert.Equal(held.ChestNum_Diamond > 0, IsShown(d, "Diamond"));
        _rig.Tap(d, "ClaimBtn");
        Assert.False(d.touchable);
        // The screen refuses touches for ClaimPause after a claim; the extra 0.1 s carries the
        // test past its end, so a caller may tap the next button at once.
        _rig.Seconds(ChestDialog.ClaimPause + 0.1f);
        // Balances are sums of doubles, so they are compared to nine decimal places and not bit
        // for bit.
        Assert.Equal(before.Gold + held.ChestNum_Gold, Gold, 9);
        Assert.Equal(before.Diamonds + held.ChestNum_Diamond, Diamonds, 9);
        return held;
    }

    [Fact]
    public void Without_free_uses_the_first_chest_is_free_the_others_need_a_video_and_a_video_skips_the_interstitial()
    {
        var d = Open(freeUses: false);
        Assert.Equal("First", Page(d, "State"));
        // Until one chest is opened all four read Free; opening the first turns the other three to
        // AD, as checked after the claim.
        Assert.Equal(new[] { "Free", "Free", "Free", "Free" }, ChestPages(d));

        OpenAndClaim(d, "1.OpenBtn");
        Assert.Equal(new[] { "Open", "AD", "AD", "AD" }, ChestPages(d));
        Assert.Equal("Second", Page(d, "State"));
        // The first claim chose the next level: a normal one, with the reward level counted.
        Assert.Equal(new[] { "ChestInit", "FirstClaim" }, _rig.Journal);
        Assert.Equal(LevelKind.Normal, Harvest.LvKind);
        Assert.Equal(1, Harvest.TotalLv_Reward);

        OpenAndClaim(d, "3.ADBtn");
        Assert.Equal(1, Ads.GetDailyCount(ChestVideo, UsedType.AD));
        Assert.Equal(new[] { "Open", "AD", "Open", "AD" }, ChestPages(d));

        _rig.Tap(d, "ContinueBtn");
        // The video watched for chest 3 takes the place of the interstitial on leaving.
        Assert.Equal(0, Interstitials);
        Assert.Equal(new[] { "ChestInit", "FirstClaim", "ChestClose" }, _rig.Journal);
        Assert.False(SDialogManager.instance.HasDialog<ChestDialog>());
        // Still 1: closing after a claim must not count the reward level a second time.
        Assert.Equal(1, Harvest.TotalLv_Reward);
    }

    [Fact]
    public void With_a_free_use_all_four_are_free_the_use_is_counted_once_and_the_fourth_claim_closes_the_screen()
    {
        var d = Open(freeUses: true);
        double gold = 0, diamonds = 0;
        // An order other than 1 to 4 shows that the free first chest is whichever the player
        // picks, not a fixed one.
        foreach (var chest in new[] { "2", "4", "1", "3" })
        {
            // Runs before each opening, so the free use taken at the start has to keep the
            // remaining chests off the AD page until the last one.
            Assert.All(ChestPages(d), p => Assert.NotEqual("AD", p));
            var (g, dm) = OpenAndClaim(d, chest + ".OpenBtn");
            gold += g;
            diamonds += dm;
        }
        Assert.Equal(1, Ads.GetDailyCount(ChestVideo, UsedType.FREE));
        Assert.Equal(0, Ads.GetDailyCount(ChestVideo, UsedType.AD));
        // ChestClose is journalled though ContinueBtn was never tapped: the fourth claim closes
        // the screen by itself.
        Assert.Equal(new[] { "ChestInit", "FirstClaim", "ChestClose" }, _rig.Journal);
        Assert.False(SDialogManager.instance.HasDialog<ChestDialog>());
        Assert.Equal(Chest.chestNum_total_gold, gold, 9);
        Assert.Equal(Chest.chestNum_total_diamond, diamonds, 9);
        Assert.Equal(0, Interstitials);
    }

    /// <summary>
    /// The first number is the count before this screen, and the claim adds one. With 2 before, the
    /// screen ends the third reward level, which is when the second prompt is due; the same 2 with
    /// the switch off keeps the interstitial.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)] // the first rating prompt follows this screen, after its interstitial
    [InlineData(1, true, true)]
    [InlineData(2, true, false)] // the second prompt follows (the third reward level): no interstitial before it
    [InlineData(3, true, true)]
    [InlineData(2, false, true)] // the rating switch is off: no prompt follows
    public void Continuing_gives_the_interstitial_its_chance_unless_the_second_rating_prompt_follows(int rewardLevelsBefore, bool rateSwitch, bool interstitial)
    {
        // For this switch 1 means on and 2 means off.
        CoreDataPresenter.GameAbData.fun_rate_switch = rateSwitch ? 1 : 2;
        CoreDataPresenter.GameAbData.fun_rate_state = 2;
        Harvest.data.totalLv_reward = rewardLevelsBefore;
        var d = Open(freeUses: false);
        OpenAndClaim(d, "2.OpenBtn");
        _rig.Tap(d, "ContinueBtn");
        Assert.Equal(interstitial ? 1 : 0, Interstitials);
        Assert.Equal(rewardLevelsBefore + 1, Harvest.TotalLv_Reward);
    }

    [Fact]
    public void Continuing_before_any_claim_still_chooses_the_next_level()
    {
        var d = Open(freeUses: false);
        _rig.Tap(d, "ContinueBtn");
        // FirstClaim appears without a claim because leaving also has to settle the next level; it
        // comes before ChestClose, and nothing is paid.
        Assert.Equal(new[] { "ChestInit", "FirstClaim", "ChestClose" }, _rig.Journal);
        Assert.Equal(LevelKind.Normal, Harvest.LvKind);
        Assert.Equal(1, Harvest.TotalLv_Reward);
        Assert.Equal((0.0, 0.0), (Gold, Diamonds));
        Assert.False(Chest.IsChest);
    }

    [Fact]
    public void A_chest_opened_but_not_claimed_is_booked_when_the_screen_closes()
    {
        var d = Open(freeUses: false);
        _rig.Tap(d, "4.OpenBtn");
        var held = (Chest.ChestNum_Gold, Chest.ChestNum_Diamond);
        // Closes the dialog without ClaimBtn or ContinueBtn, so the booking and the choice of the
        // next level must come from the closing itself.
        SDialogManager.instance.CloseAllDialog();
        _rig.Seconds(1f);
        Assert.Equal(held, (Gold, Diamonds));
        Assert.Contains("FirstClaim", _rig.Journal);
        Assert.Equal(LevelKind.Normal, Harvest.LvKind);
    }

    [Fact]
    public void Double_clicks_open_one_chest_and_book_it_once()
    {
        Harvest.data.totalLv_reward = 1; // no rating prompt after this screen, so the interstitial has its chance
        var d = Open(freeUses: false);
        _rig.DoubleTap(d, "1.OpenBtn");
        // The second tap lands on a screen that already shows a chest and must not open another.
        Assert.Equal(1, Chest.ChestNum);
        var held = (Chest.ChestNum_Gold, Chest.ChestNum_Diamond);
        _rig.DoubleTap(d, "ClaimBtn");
        _rig.Seconds(ChestDialog.ClaimPause + 0.5f);
        Assert.Equal(held, (Gold, Diamonds));
        Assert.Single(_rig.Journal, "FirstClaim");

        _rig.DoubleTap(d, "ContinueBtn");
        Assert.Single(_rig.Journal, "ChestClose");
        Assert.Equal(1, Interstitials);
        // Started at 1, so one counted screen gives 2; a claim or close handled twice would give
        // more.
        Assert.Equal(2, Harvest.TotalLv_Reward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Chest_videos_are_offered_only_while_todays_video_limit_lasts(bool videosLeft)
    {
        if (!videosLeft) NoVideosLeft(ChestVideo);
        var d = Open(freeUses: false);
        OpenAndClaim(d, "1.OpenBtn");
        // The page stays AD with or without videos left; only the button on it goes away, and
        // ContinueBtn keeps a way out.
        Assert.Equal("AD", Page(d, "ChestState", "2"));
        Assert.Equal(videosLeft, IsShown(d, "2.ADBtn"));
        Assert.True(IsShown(d, "ContinueBtn"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // an installation whose design lacks the card group
    [InlineData(true, true)]
    public void A_skin_chip_card_is_laid_out_and_granted_only_when_skin_chips_are_on_and_one_comes(bool skinChipsOn, bool designHasCards)
    {
        EconomyBridge.allowGameFun = () => skinChipsOn;
        if (!designHasCards)
        {
            // Swaps the common package for an empty one of the same name before the screen opens,
            // so building the card fails; the log is told beforehand to expect that error.
            UIPackage.RemovePackage(XRedeemHelper.commonPkg);
            UIPackage.AddPackage(XRedeemHelper.commonPkg, "{ \"name\": \"XCommon\", \"images\": {}, \"components\": {} }", "XCommon.json");
            _rig.Host.Log.ExpectError("UI package XCommon.json: no item '皮肤碎片-奖励组'");
        }
        var d = Open(freeUses: false);
        _rig.Tap(d, "1.OpenBtn");
        var withCard = skinChipsOn && designHasCards;
        Assert.Equal(withCard, d.skinNode != null);
        var page = Page(d, "ShowState");
        // The whole "is ... or ..." pattern is one bool: the page must be one of these three
        // exactly when a card is laid out.
        Assert.Equal(withCard, page is "Three" or "Two_Diamond" or "Two_Gold");
        // Kept now because the claim clears d.skinNode, and the group is still needed to see
        // whether it was granted.
        var group = d.skinNode?.data as SkinRewardGroup;
        if (withCard)
        {
            // The card hangs on the top layer and not under the dialog, so the dialog has to clear
            // it away itself, as checked after the claim.
            Assert.Same(STopUILayer.instance, d.skinNode!.parent);
            Assert.NotNull(group);
            Assert.NotEmpty(group.rewards);
        }

        _rig.Tap(d, "ClaimBtn");
        _rig.Seconds(ChestDialog.ClaimPause + 0.1f);
        // The pattern is false for a null group, so the rows without a card need no case of their
        // own.
        Assert.Equal(withCard, group is { isRewarded: true });
        Assert.Null(d.skinNode);
    }
}
