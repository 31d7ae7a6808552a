using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GamePlay;

[Collection("World")]
public sealed class LevelHandOverTests
{
    private static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    // Clears the one-row level in play with a swipe and waits for the screen that takes it; that screen must be the
    // only one open.
    private static SDialog ClearAndAwaitScreen(BoardRig rig)
    {
        rig.Tap().Swipe(Swipe.Right);
        rig.Host.RunUntil(() => rig.Gm.bFill, 120);
        rig.Host.RunUntil(() => SDialogManager.instance.topDialog is { isOpen: true, touchable: true }, 600);
        Assert.Equal(1, SDialogManager.instance.dialogCount);
        return SDialogManager.instance.topDialog!;
    }

    // The screen closed and the next level is ready, with the reward's icons home (they take the board's touches).
    private static void AwaitNextLevel(BoardRig rig) =>
        rig.Host.RunUntil(() => !SDialogManager.instance.hasAnyDialog && rig.Gm.bStart && !rig.Gm.bFill
            && !STopUILayer.instance.children.Concat(STopUILayer.flyLayer.children).Any(c => c.name == "flyCoin"), 900);

    [Fact]
    public void A_normal_level_goes_to_the_turntable_a_reward_level_to_the_chest_and_each_screen_builds_the_level_chosen()
    {
        var normal = Enumerable.Range(0, 5).Select(_ => Draw("S#")).ToArray();
        using var rig = new BoardRig(normal, new[] { Draw("S##") }, new PlayOptions { startLevel = 0 });
        var gm = rig.Gm;
        // The last normal level before the reward level.
        var cycle = Harvest.cropsHarvestConfig.reward_level;
        gm.SetLv(LevelKind.Normal, cycle - 1);
        var hooked = new List<int>();
        var hook = GameManager.afterRewardLevel;
        GameManager.afterRewardLevel = hooked.Add;
        try
        {
            var screen = ClearAndAwaitScreen(rig);
            Assert.IsType<RewardDialog>(screen);
            Assert.Equal(LevelHandOver.Of(LevelKind.Normal).screen, screen.GetType());
            Assert.Equal(1, Harvest.FissionLv); // cleared by moving: counts for the fission prop
            Assert.Equal(cycle - 1, Harvest.TotalLv_Normal); // chosen only when the screen closes

            rig.Host.Click(RewardScreens.HasFreeUse(CHRewardMgr.identify_reward) ? "RewardDialog.FreeBtn" : "RewardDialog.NoThanksBtn");
            AwaitNextLevel(rig);
            Assert.Equal((LevelKind.Reward, 0, cycle), (gm.lvKind, gm.mapData!.lv, Harvest.TotalLv_Normal));
            Assert.Empty(hooked);
            Assert.True(SPlayer.isRunning);

            screen = ClearAndAwaitScreen(rig);
            Assert.IsType<ChestDialog>(screen);
            Assert.Equal(LevelHandOver.Of(LevelKind.Reward).screen, screen.GetType());
            Assert.Equal(1, Harvest.FissionLv);

            rig.PressIn<ChestDialog>("1.OpenBtn");
            rig.Host.RunUntil(() => rig.DialogChild<ChestDialog>("ClaimBtn").isShown, 300);
            rig.Host.Step(30);
            rig.PressIn<ChestDialog>("ClaimBtn");
            // The first claim already chose the next level; the level in play stays until the screen closes.
            Assert.Equal((LevelKind.Normal, 1), (Harvest.LvKind, Harvest.TotalLv_Reward));
            Assert.Equal(LevelKind.Reward, gm.lvKind);
            rig.Host.RunUntil(() => SDialogManager.instance.GetDialog<ChestDialog>() is { touchable: true } d
                && d.contentPane!.GetChild("ContinueBtn")!.isShown, 600);
            rig.PressIn<ChestDialog>("ContinueBtn");
            AwaitNextLevel(rig);
            Assert.Equal(new[] { 1 }, hooked);
            Assert.Equal((LevelKind.Normal, cycle), (gm.lvKind, gm.mapData!.lv));
            Assert.True(SPlayer.isRunning);
        }
        finally
        {
            GameManager.afterRewardLevel = hook;
        }
    }
}
