using CropSlide.Economy.Reward;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GamePlay;

/// <summary>Balls collected in a try stay collected: a restart or a quit mid-level never pays them twice.</summary>
[Collection("World")]
public sealed class RestartPropsTests
{
    private static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    private static long Atoms(RewardItemType t) => RewardPresenter.Instance.GetAtomCount(t);

    private static int CountTops(MapManager map, int code)
    {
        var n = 0;
        for (var r = 0; r < map.row; r++)
            for (var c = 0; c < map.col; c++)
                if (map.GetMapTopData(r, c) == code && map.IsBlockTopActive(r, c))
                    n++;
        return n;
    }

    // One swipe right collects the top row; the cell below the start is left, so the level stays in play.
    private static BoardRig NewRig(string file, bool first) =>
        new(new[] { Draw("S#####", "#.....") }, options: first ? new PlayOptions { startLevel = 0 } : new PlayOptions(), prefsFile: file);

    [Theory]
    [InlineData(false)] // the restart button
    [InlineData(true)] // the game quit mid-level and started again
    public void What_was_paid_and_what_lies_on_the_board_again_add_up_to_the_balls_the_level_drew(bool quit)
    {
        const int gold = 3, diamonds = 2;
        var dir = Directory.CreateTempSubdirectory("crop-slide-restart-").FullName;
        var file = Path.Combine(dir, "prefs.store");
        var rig = NewRig(file, first: true);
        try
        {
            Harvest.data.totalLv_normal = 20;
            Harvest.data.goldNum = gold;
            Harvest.data.diamondNum = diamonds;
            rig.Gm.ResetGame(rig.Gm.mapData!);
            var goldEach = RewardPresenter.ToAtomUnit(Harvest.AddGlod_Level());
            var diamondEach = RewardPresenter.ToAtomUnit(Harvest.AddDiamond_Level());
            rig.Tap();
            for (var i = 0; i < 6; i++)
            {
                rig.Swipe(Swipe.Right).Settle();
                rig.Host.Step(60); // the bookings and the record's save
                Assert.False(rig.Gm.bFill);
                if (quit)
                {
                    rig.Dispose();
                    rig = NewRig(file, first: false);
                    rig.Tap();
                }
                else rig.Gm.Resume();
                var paidGold = Atoms(RewardItemType.Gold) / goldEach;
                var paidDiamonds = Atoms(RewardItemType.Diamond) / diamondEach;
                Assert.Equal(gold, paidGold + CountTops(rig.Map, LevelCodes.GoldBall));
                Assert.Equal(diamonds, paidDiamonds + CountTops(rig.Map, LevelCodes.DiamondBall));
                // Five balls on six cells: the first swipe takes at least four of them.
                Assert.True(paidGold + paidDiamonds >= 4, $"{paidGold} gold, {paidDiamonds} diamond balls paid");
            }
        }
        finally
        {
            rig.Dispose();
            Directory.Delete(dir, true);
        }
    }
}
