using System.Diagnostics;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Runtime.Dialog;
using Xunit.Abstractions;

namespace CropSlide.Tests.GamePlay;

/// <summary>The bot plays every shipped level through the pointer.</summary>
[Collection("World")]
public class AllLevelsBotTests(ITestOutputHelper output)
{
    [Fact]
    public void The_bot_clears_every_shipped_level_through_the_pointer()
    {
        var watch = Stopwatch.StartNew();
        foreach (var kind in new[] { LevelKind.Normal, LevelKind.Reward })
        {
            using var rig = new BoardRig(options: new PlayOptions { startKind = kind, startLevel = 0, autoplay = true }, step: 1f / 30f);
            var levels = kind == LevelKind.Normal ? DataManager.Instance!.data_json!.data_map_normal : DataManager.Instance!.data_json!.data_map_reward;
            var bot = rig.Gm.gameObject.GetComponent<AutoPlayer>()!;
            bot.skipEvery = 0;
            var frames = 0;
            // Each level in turn, by the test panel's jump: the reward screens between them are not what this checks.
            for (var i = 0; i < levels.Count; i++)
            {
                // Each level as shipped: no fission prop, whose extra characters would change the plan (fission
                // level 10 never places one).
                CropSlide.Redeem.CropsHarvestPresenter.Instance.data.fissionLv = 10;
                if (i > 0) SDialogManager.instance.CloseAllDialog();
                rig.Gm.SetLv(kind, i);
                while (!rig.Gm.bFill)
                {
                    rig.Host.Step();
                    Assert.False(bot.stuck, $"no plan for level {rig.Gm.mapData!.lv + 1}");
                    Assert.True(++frames < 400_000, $"level {i + 1} of {levels.Count} not cleared in {frames} frames");
                }
                Assert.Equal((kind, i), (rig.Gm.lvKind, rig.Gm.mapData!.lv));
                var bound = LevelSolver.Solve(levels[i])!.Length + 2;
                Assert.True(bot.swipesThisLevel <= bound, $"level {i + 1}: {bot.swipesThisLevel} swipes, bound {bound}");
            }
            output.WriteLine($"{kind}: {levels.Count} levels, {frames} frames");
        }
        output.WriteLine($"took {watch.Elapsed.TotalSeconds:F1} s");
    }
}
