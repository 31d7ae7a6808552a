/*
 * Checks the turntable screen after a normal level: what it books, how the strip and the amount
 * move, and when it counts a free use, a video or an interstitial. Open goes through CHRewardMgr,
 * which also chooses the reward; tests that need a certain amount set the static LevelReward
 * fields and open the dialog through the manager instead. After a tap on one of the three buttons,
 * WaitForClose runs the game until the journal holds RewardClose, and the balances are final by
 * then. Free uses and video limits are set before opening, because the buttons depend on them.
 */
using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Game.Reward;
using CropSlide.Sdk.Ads;
using static CropSlide.Tests.GameRewards.RewardRig;

namespace CropSlide.Tests.GameRewards;

[Collection("World")]
public sealed class RewardDialogTests : IDisposable
{
    private readonly RewardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static SdkIdentify Spin => CHRewardMgr.identify_reward;

    private RewardDialog Open()
    {
        CHRewardMgr.OpenRewardDialog();
        return _rig.Opened<RewardDialog>();
    }

    /// <summary>
    /// Waits for the journal entry and not for the dialog. The entry stays in the journal, so a
    /// second call in the same test would not wait again.
    /// </summary>
    private void WaitForClose() => _rig.Host.RunUntil(() => _rig.Journal.Contains("RewardClose"), 600);

    [Fact]
    public void A_free_spin_pays_the_first_levels_fixed_reward_times_its_factor()
    {
        var d = Open();
        Assert.Equal("Free", Page(d, "State"));
        Assert.False(IsShown(d, "NoThanksBtn"));
        Assert.False(IsShown(d, "ADBtn"));
        Assert.Equal("+20", Shown(d, "num"));

        _rig.Tap(d, "FreeBtn");
        Assert.False(d.touchable);
        // The free use is counted when the spin starts, not when the reward is booked.
        Assert.Equal(1, Ads.GetDailyCount(Spin, UsedType.FREE));
        WaitForClose();

        // Level 1 of the packaged table: 20 diamonds, doubled by 3.
        Assert.Equal(60, Diamonds);
        // Index 2 is the cell that ends in the middle of the strip.
        Assert.Equal("x3", Shown(d, "doubleLabel.turntable.2.title"));
        Assert.Equal("x3", Shown(d, "doubleBG.title"));
        Assert.Equal("+60", Shown(d, "num"));
        Assert.Equal(0, Interstitials);
        Assert.Equal(1, Harvest.TotalLv_Normal);
        Assert.False(SDialogManagerHas());
    }

    private static bool SDialogManagerHas() => CropSlide.Runtime.Dialog.SDialogManager.instance.HasDialog<RewardDialog>();

    [Fact]
    public void The_plain_reward_books_the_basic_amount_once_gives_the_interstitial_its_chance_and_leaves_the_screen_untouchable()
    {
        NoFreeUses(Spin);
        var d = Open();
        Assert.Equal("AD", Page(d, "State"));
        Assert.True(IsShown(d, "NoThanksBtn"));
        Assert.True(IsShown(d, "ADBtn"));
        var basic = LevelReward.reward_num;
        // With a basic amount of zero the comparison below would pass even if nothing were booked.
        Assert.True(basic > 0);

        _rig.Tap(d, "NoThanksBtn");
        Assert.False(d.touchable);
        // The interstitial gets its chance on the tap itself, before the wait for the close.
        Assert.Equal(1, Interstitials);
        WaitForClose();

        Assert.Equal(basic, Diamonds);
        Assert.Equal(0, Ads.GetDailyCount(Spin, UsedType.AD));
        Assert.Equal(1, Harvest.TotalLv_Normal);
    }

    [Fact]
    public void A_video_spin_starts_only_on_the_reward_of_its_own_position_and_books_the_doubled_amount()
    {
        NoFreeUses(Spin);
        var d = Open();
        // The listener is shared by all ad positions, so a reward for another position reaches
        // this dialog too and must not start its spin.
        Ads.listener.EmitAdReward(SdkIdentify.ji_2);
        Assert.False(d.IsSpinning);
        Assert.True(d.touchable);

        // Taken before the spin and compared with the balance afterwards; the second check works
        // it out again as the basic amount times the factor, rounded up.
        var expected = LevelReward.GetBookAmount(true);
        _rig.Tap(d, "ADBtn");
        Assert.True(d.IsSpinning);
        Assert.Equal(1, Ads.GetDailyCount(Spin, UsedType.AD));
        WaitForClose();

        Assert.Equal(expected, Diamonds);
        Assert.Equal(expected, EconomyMath.CeilTol(LevelReward.reward_num * LevelReward.reward_double));
        Assert.Equal(0, Interstitials);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_is_offered_only_while_todays_video_limit_lasts(bool videosLeft)
    {
        NoFreeUses(Spin);
        if (!videosLeft) NoVideosLeft(Spin);
        var d = Open();
        Assert.Equal(videosLeft, IsShown(d, "ADBtn"));
        Assert.True(IsShown(d, "NoThanksBtn"));
    }

    /// <summary>
    /// The free row starts with free uses left and must end with one counted; the other two spend
    /// them first, so their count must stay as it was.
    /// </summary>
    [Theory]
    [InlineData("FreeBtn", true)]
    [InlineData("ADBtn", false)]
    [InlineData("NoThanksBtn", false)]
    public void A_double_click_books_once(string button, bool free)
    {
        if (!free) NoFreeUses(Spin);
        // Has to follow NoFreeUses, which itself changes this count.
        var freeBefore = Ads.GetDailyCount(Spin, UsedType.FREE);
        var d = Open();
        // The argument says whether the factor applies: both kinds of spin book the doubled
        // amount, NoThanksBtn the basic one.
        var once = LevelReward.GetBookAmount(button != "NoThanksBtn");

        _rig.DoubleTap(d, button);
        WaitForClose();
        // Two more seconds after the close, so that a late second booking would still be seen.
        _rig.Seconds(2f);

        Assert.Equal(once, Diamonds);
        Assert.Single(_rig.Journal, "RewardClose");
        Assert.Equal(free ? 1 : freeBefore, Ads.GetDailyCount(Spin, UsedType.FREE));
        Assert.Equal(button == "ADBtn" ? 1 : 0, Ads.GetDailyCount(Spin, UsedType.AD));
        Assert.Equal(button == "NoThanksBtn" ? 1 : 0, Interstitials);
        Assert.Equal(1, Harvest.TotalLv_Normal);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(1.1)]
    [InlineData(1.5)]
    [InlineData(2.5)]
    [InlineData(5.0)]
    [InlineData(10.0)]
    public void The_strip_stops_with_the_result_in_the_middle_and_nowhere_else(double factor)
    {
        var d = Open();
        // Replaces the drawn factor after the screen has opened and before the tap, so the spin
        // must take its result from here.
        LevelReward.reward_double = factor;
        _rig.Tap(d, "FreeBtn");
        // Nine steps of 0.08 s make 0.72 s, and 0.7 s more reaches 1.42 s: past the 0.6 s bounce,
        // which ends at 1.32 s, and before the next stage at about 1.6 s.
        _rig.Seconds(0.08f * 9 + 0.7f);

        var x = d.turntableItem.Select(i => i.root.x).ToArray();
        // The cells stand 184 apart, and exact positions mean the strip has come to rest without
        // drift. The cells at index 1 and 3 are the neighbours that must not show the result as
        // well.
        Assert.Equal(new float[] { -159, 25, 209, 393 }, x);
        var result = "x" + CHRewardPresenter.FactorText(factor);
        Assert.Equal(result, Shown(d, "doubleLabel.turntable.2.title"));
        Assert.NotEqual(result, Shown(d, "doubleLabel.turntable.1.title"));
        Assert.NotEqual(result, Shown(d, "doubleLabel.turntable.3.title"));
        WaitForClose();
        // The first level's 20 diamonds times the factor, for example 20 x 1.1 = 22 and 20 x 2.5 =
        // 50.
        Assert.Equal(EconomyMath.CeilTol(20 * factor), Diamonds);
    }

    [Theory]
    [InlineData(RewardItemType.Gold, 100, 2.5, "+100", "+250")]
    [InlineData(RewardItemType.Diamond, 20, 1.3, "+20", "+26")] // whole diamonds: no "+25.609" on the way
    [InlineData(RewardItemType.Gold, 3, 1.5, "+3", "+4.5")] // tenths on the way to tenths
    public void The_amount_counts_up_from_the_basic_reward_to_the_doubled_one_at_the_precision_of_its_end(
        RewardItemType type, double basic, double factor, string first, string last)
    {
        // OnReward picks a reward of its own, so the row's values are written after it. Open is
        // not used here because it would choose the reward anew.
        LevelReward.OnReward();
        LevelReward.rewardType = type;
        LevelReward.reward_num = basic;
        LevelReward.reward_double = factor;
        CropSlide.Runtime.Dialog.SDialogManager.instance.OpenDialog<RewardDialog>();
        var d = _rig.Opened<RewardDialog>();
        _rig.Tap(d, "FreeBtn");
        var seen = new List<string>();
        // The condition doubles as a sampler: it notes the amount whenever the text has changed,
        // so the list holds each step once and ends with the text shown at the close.
        _rig.Host.RunUntil(() =>
        {
            var t = Shown(d, "num");
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
            return _rig.Journal.Contains("RewardClose");
        });
        Assert.Equal(first, seen[0]);
        Assert.Equal(last, seen[^1]);
        Assert.True(seen.Count > 5, "the amount jumped instead of counting: " + string.Join(" ", seen));
        // Counts the characters after the point: "+4.5" has length 4 and its point at index 2,
        // which gives 1; "+26" gives 0.
        static int Decimals(string t) => t.Contains('.') ? t.Length - t.IndexOf('.') - 1 : 0;
        Assert.All(seen, t => Assert.True(Decimals(t) <= Decimals(last), $"{t} on the way to {last}"));
        var values = seen.Select(t => double.Parse(t.TrimStart('+').Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The list equals its sorted copy only if the amount never went down on the way.
        Assert.Equal(values.Order().ToList(), values);
        Assert.Equal(double.Parse(last.TrimStart('+'), System.Globalization.CultureInfo.InvariantCulture), type == RewardItemType.Gold ? Gold : Diamonds);
    }

    // The count of the doubled amount lasts a second, or 0.35 s with reduced motion.
    [Theory]
    [InlineData(false, 55, 62)]
    [InlineData(true, 18, 23)]
    public void With_reduced_motion_the_amount_counts_up_in_a_third_of_the_time(bool reduced, int from, int to)
    {
        CropSlide.Runtime.Comfort.SComfortSettings.reducedMotion = reduced;
        LevelReward.OnReward();
        LevelReward.rewardType = RewardItemType.Gold;
        LevelReward.reward_num = 100;
        LevelReward.reward_double = 2.5;
        CropSlide.Runtime.Dialog.SDialogManager.instance.OpenDialog<RewardDialog>();
        var d = _rig.Opened<RewardDialog>();
        _rig.Tap(d, "FreeBtn");
        // Ends when the amount first leaves +100, so the next wait measures the count alone,
        // without the spin. RunUntil returns frames at 60 a second: about 60 for one second and 21
        // for 0.35 s.
        _rig.Host.RunUntil(() => Shown(d, "num") != "+100");
        Assert.InRange(_rig.Host.RunUntil(() => Shown(d, "num") == "+250"), from, to);
        WaitForClose();
        Assert.Equal(250, Gold);
    }

    [Fact]
    public void A_result_of_one_books_the_basic_amount_right_after_the_spin()
    {
        var d = Open();
        LevelReward.reward_double = 1;
        _rig.Tap(d, "FreeBtn");
        // Spin 0.72 s, bounce 0.6 s, result after 0.28 s and 1.58 s: the booking follows without a count.
        var frames = _rig.Host.RunUntil(() => _rig.Journal.Contains("RewardClose"));
        // The stages add up to 3.18 s. A count of one second on top would give about 4.18 s and
        // fall outside the range.
        Assert.InRange(frames / 60f, 3.0f, 4.0f);
        Assert.Equal(20, Diamonds);
        Assert.Equal("+20", Shown(d, "num"));
    }

    [Theory]
    [InlineData(0, true)] // level 1: its fixed reward
    [InlineData(9, false)] // level 10 with free spins left: the fixed rewards end at level 3, so nothing
    public void A_level_without_a_reward_shows_no_amount_and_flies_no_icons(int cleared, bool rewarded)
    {
        // Takes the number of levels already cleared, so 0 means level 1 is being rewarded and 9
        // means level 10.
        Harvest.SetLv(CropSlide.Redeem.LevelKind.Normal, cleared);
        var flights = 0;
        // Puts a counter in place of the icon flight before the screen opens, so no flight can be
        // missed.
        Harvest.flyEffect = _ => flights++;
        var d = Open();
        Assert.Equal(rewarded, IsShown(d, "num"));
        Assert.Equal(rewarded, IsShown(d, "icon"));
        Assert.Equal(rewarded, IsShown(d, "iconGlow"));

        _rig.Tap(d, "FreeBtn");
        // Even with nothing to book the spin has to run to its close, or the player would be stuck
        // on the screen.
        WaitForClose();
        Assert.Equal(rewarded, IsShown(d, "num"));
        Assert.Equal(rewarded, Diamonds > 0);
        Assert.Equal(rewarded, flights > 0);
    }
}
