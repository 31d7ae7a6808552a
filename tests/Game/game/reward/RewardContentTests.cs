/*
 * Runs one rig through 30 days of 8 levels, so balances, level counts and ad limits carry over
 * from screen to screen. Harvest.LvKind, as left by the screen before, decides whether the reward
 * dialog or the chest comes next. Each round compares the balances before and after its screen,
 * and SPlayer.OnNewDay ends the day.
 */
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using static CropSlide.Tests.GameRewards.RewardRig;

namespace CropSlide.Tests.GameRewards;

/// <summary>The packaged content played through the reward and chest screens for a month.</summary>
[Collection("World")]
public sealed class RewardContentTests
{
    private const int Days = 30;
    private const int LevelsPerDay = 8;

    [Fact]
    public void A_month_of_play_never_books_nothing_on_a_screen_that_announces_a_reward()
    {
        using var rig = new RewardRig();
        var screens = 0;
        var spins = 0;
        for (var day = 1; day <= Days; day++)
        {
            for (var level = 0; level < LevelsPerDay; level++)
            {
                // A RewardClose left from an earlier level would end the wait below at once,
                // before this screen had booked anything.
                rig.Journal.Clear();
                var before = (Gold, Diamonds);
                if (Harvest.LvKind == LevelKind.Normal)
                {
                    CHRewardMgr.OpenRewardDialog();
                    var d = rig.Opened<RewardDialog>();
                    var announced = Shown(d, "num");
                    // Spin whenever the screen lets the player (free, else a video), else take the plain reward.
                    var button = IsShown(d, "FreeBtn") ? "FreeBtn" : IsShown(d, "ADBtn") ? "ADBtn" : "NoThanksBtn";
                    if (button != "NoThanksBtn") spins++;
                    rig.Tap(d, button);
                    rig.Host.RunUntil(() => rig.Journal.Contains("RewardClose"), 600);
                    rig.Seconds(0.4f);
                    // The reward may be gold or diamonds, so the sum of both has to grow.
                    Assert.True(Gold + Diamonds > before.Gold + before.Diamonds,
                        $"day {day}, level {Harvest.TotalLv_Normal}: the screen announced {announced} and booked nothing");
                }
                else
                {
                    Chest.OnChestInit();
                    var d = rig.Opened<ChestDialog>();
                    rig.Tap(d, "1.OpenBtn");
                    // Read before the claim, while the chest is still shown; it serves only the
                    // failure message.
                    var gold = Shown(d, "Gold.title");
                    rig.Tap(d, "ClaimBtn");
                    rig.Seconds(ChestDialog.ClaimPause + 0.1f);
                    // Gold alone is checked, since a chest may hold no diamonds.
                    Assert.True(Gold > before.Gold, $"day {day}: the chest announced {gold} gold and booked none");
                    if (IsShown(d, "ContinueBtn")) rig.Tap(d, "ContinueBtn");
                    rig.Seconds(0.5f);
                    Assert.False(SDialogManager.instance.HasDialog<ChestDialog>());
                }
                screens++;
            }
            SPlayer.instance.OnNewDay();
        }
        Assert.Equal(Days * LevelsPerDay, screens);
        // More than 30 spins means over one a day on average, so the NoThanksBtn branch cannot
        // have carried nearly the whole run.
        Assert.True(spins > Days, "the month should include free and video spins, had " + spins);
    }
}
