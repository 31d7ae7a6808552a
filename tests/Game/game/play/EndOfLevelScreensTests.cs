using CropSlide.Engine.UI;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Tests.GamePlay;

/// <summary>The end of a level as a new player meets it: one pop-up at a time, each one answering its buttons.</summary>
[Collection("World")]
public sealed class EndOfLevelScreensTests
{
    private static readonly Swipe[] Level6 = { Swipe.Down, Swipe.Up, Swipe.Left, Swipe.Down };

    // Whether root child a is drawn under root child b (drawing order first, then the order they were added).
    private static bool DrawnUnder(UIObject a, UIObject b)
    {
        var root = UIRoot.inst;
        return a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : root.GetChildIndex(a) < root.GetChildIndex(b);
    }

    private static UIObject RootChildOf(UIObject o)
    {
        while (o.parent is { } p && p is not UIRoot) o = p;
        return o;
    }

    [Fact]
    public void A_skin_ball_on_the_last_swipe_shows_its_cards_first_and_the_reward_screen_only_once_they_are_claimed()
    {
        // Level 6 of a first start: the first level with skin balls. One of them lies on the path of the last swipe.
        using var rig = new BoardRig(options: new PlayOptions { startLevel = 5 });
        var gm = rig.Gm;
        var map = rig.Map;
        Assert.Equal(0, LevelSolver.Replay(gm.mapData!, Level6));
        var (r, c) = (gm.mapData!.mapStartRow, gm.mapData.mapStartCol);
        foreach (var s in Level6[..^1]) (r, c) = map.board.Slide(r, c, s);
        var lastPath = new List<int>();
        map.board.Slide(r, c, Level6[^1], lastPath);
        var onPath = lastPath[lastPath.Count / 2];
        for (var i = 0; i < map.row * map.col; i++)
            if (map.GetMapTopData(i / map.col, i % map.col) == LevelCodes.SkinBall)
                map.SetBlock_Top(i / map.col, i % map.col, LevelCodes.Cover, LevelCodes.Cover);
        map.SetBlock_Top(onPath / map.col, onPath % map.col, LevelCodes.SkinBall, LevelCodes.SkinBall);
        var goldOnPath = lastPath.Count(i => map.GetMapTopData(i / map.col, i % map.col) == LevelCodes.GoldBall);
        Assert.True(goldOnPath > 0, "the last swipe also collects gold");

        rig.Tap();
        foreach (var s in Level6[..^1]) rig.Swipe(s).Settle();
        rig.Swipe(Level6[^1]);
        var chips = rig.WaitForDialog<SkinChipRewardDialog>(120);
        Assert.True(gm.bFill);

        // The coins of that swipe fly under the cards.
        var coins = STopUILayer.flyLayer.children.Where(o => o.name == "flyCoin").ToList();
        Assert.NotEmpty(coins);
        Assert.DoesNotContain(STopUILayer.instance.children, o => o.name == "flyCoin");
        Assert.True(DrawnUnder(STopUILayer.flyLayer, chips));

        // A second later, well past the moment the reward screen used to open, the cards are still the only pop-up.
        rig.Host.Step(60);
        Assert.Equal(1, SDialogManager.instance.dialogCount);
        Assert.False(RewardDialog.isShowing);
        Assert.True(gm.screenWaiting);
        Assert.False(SkinChipPresenter.Instance.finishNewGuideReward);
        rig.Host.Click("SkinChipRewardDialog.m_btnFree");
        Assert.True(SkinChipPresenter.Instance.finishNewGuideReward); // the cards are booked
        Assert.True(chips.isRewarded);
        var card = chips.chipItemList.Select(i => i.card).First(k => k != null)!;

        var reward = rig.WaitForDialog<RewardDialog>();
        Assert.False(chips.isOpen);
        Assert.Equal(1, SDialogManager.instance.dialogCount);
        // A card still on its way to the shop passes under the reward screen.
        Assert.True(card.onStage);
        Assert.True(DrawnUnder(RootChildOf(card), reward));

        rig.Host.Click(RewardScreens.HasFreeUse(CHRewardMgr.identify_reward) ? "RewardDialog.FreeBtn" : "RewardDialog.NoThanksBtn");
        rig.Host.RunUntil(() => !SDialogManager.instance.hasAnyDialog && gm.bStart && !gm.bFill, 900);
        Assert.Equal(6, CropsHarvestPresenter.Instance.TotalLv_Normal);
        Assert.True(SPlayer.isRunning);
        Assert.Null(SDialogManager.instance.GetDialog<SkinChipRewardDialog>());
    }
}
