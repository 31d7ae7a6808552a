using CropSlide.Engine.Inputs;
using CropSlide.Engine.UI;
using CropSlide.Game.Level;
using CropSlide.Redeem;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Tests.GamePlay;

/// <summary>A new player with only a gamepad: the first levels and every screen between them, with the pad's buttons alone.</summary>
[Collection("World")]
public sealed class PadPlayTests
{
    private static Key Pad(Swipe s) => s switch
    {
        Swipe.Up => Key.GamepadUp,
        Swipe.Down => Key.GamepadDown,
        Swipe.Left => Key.GamepadLeft,
        _ => Key.GamepadRight,
    };

    [Fact]
    public void Levels_one_to_three_the_reward_level_and_their_screens_play_with_the_pad_alone()
    {
        using var rig = new BoardRig();
        var gm = rig.Gm;
        var screens = new List<string>();
        for (var level = 0; level < 4; level++)
        {
            // Three normal levels, then the reward level with its chest.
            Assert.Equal(level < 3 ? (LevelKind.Normal, level) : (LevelKind.Reward, gm.mapData!.lv), (gm.lvKind, gm.mapData!.lv));
            var plan = LevelSolver.Solve(gm.mapData)!;
            Assert.NotNull(plan);
            // A level waits for its first move: a press of the d-pad starts it.
            rig.Key(Key.GamepadDown);
            Assert.True(gm.bPlaying, $"level {level + 1} did not start on the d-pad");
            foreach (var s in plan)
            {
                rig.Host.RunUntil(() => gm.PlayerCanMove() && gm.canClick, 600);
                rig.Key(Pad(s));
            }
            for (var i = 0; i < 600 && !gm.bFill; i++) rig.Host.Step();
            Assert.True(gm.bFill, $"level {level + 1} not cleared by its plan on the d-pad: {string.Join(", ", plan)}");

            // The screens after the level: A on what the focus offers, until the next level is there to play.
            var presses = 0;
            // The next level may be a reward level: any level other than this one, built and waiting.
            var cleared = (gm.lvKind, gm.mapData.lv);
            bool NextLevelReady() => (gm.lvKind, gm.mapData!.lv) != cleared && !gm.bFill && gm.canClick && !SDialogManager.instance.hasAnyDialog;
            for (var frame = 0; frame < 3000 && !NextLevelReady(); frame++)
            {
                var top = SDialogManager.instance.topDialog;
                if (top is { isOpen: true, touchable: true } && UIRoot.inst.keyFocus is { } focus)
                {
                    if (!screens.Contains(top.name)) screens.Add(top.name);
                    Assert.True(++presses < 30, "the pad's A does not get past " + top.name + " (focus on " + HeadlessTestHost<TestHost>.PathOf(focus) + ")");
                    rig.Key(Key.GamepadA);
                    rig.Host.Step(30);
                }
                rig.Host.Step();
            }
            Assert.True(NextLevelReady(), $"after level {level + 1}: {gm.lvKind} level {gm.mapData!.lv + 1} filled {gm.bFill}, dialogs " +
                string.Join(", ", UIRoot.inst.children.OfType<SDialog>().Select(d => d.name + (d.touchable ? "" : " (untouchable)"))) +
                ", focus on " + (UIRoot.inst.keyFocus is { } f ? HeadlessTestHost<TestHost>.PathOf(f) : "nothing"));
        }
        Assert.Contains("RewardDialog", screens);
        Assert.Contains("ChestDialog", screens);
    }
}
