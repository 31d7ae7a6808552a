/*
 * Counts the frames the headless backend draws while the host steps, to check that a still scene
 * causes no redraws. Both tests raise IdleRedrawSeconds to float.MaxValue, let the motion run out
 * and then expect a DrawnFrames difference of zero.
 */
using CropSlide.Game.Level;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GamePlay;

[Collection("World")]
public class IdleSceneTests
{
    private static int Drawn(BoardRig rig, int frames)
    {
        var before = rig.Host.Backend.DrawnFrames;
        rig.Host.Step(frames);
        return rig.Host.Backend.DrawnFrames - before;
    }

    [Fact]
    public void A_level_in_play_with_nothing_moving_draws_no_new_frames_and_a_swipe_draws_until_it_settles()
    {
        using var rig = new BoardRig(new[] { Draw("S###", "####") });
        rig.Host.Host.IdleRedrawSeconds = float.MaxValue;
        // The first level's guide hand moves until the first swipe; after that nothing does.
        rig.Tap().Swipe(Swipe.Down).Settle();
        // Steps taken before the count starts, so that late effects of the swipe do not land in
        // the 40 measured ones.
        rig.Host.Step(120);
        Assert.Equal(0, Drawn(rig, 40));

        rig.Swipe(Swipe.Right);
        Assert.True(Drawn(rig, 10) >= 8, "the slide is drawn frame by frame");
        rig.Settle();
        rig.Host.Step(120);
        Assert.Equal(0, Drawn(rig, 40));
        // The two still stretches alone make 40 + 40 = 80 steps, so the bound needs kept frames
        // outside them too.
        Assert.True(rig.Host.Host.KeptFrames > 80);
    }

    [Fact]
    public void The_ready_screen_hides_the_chest_light_with_its_sparkles()
    {
        using var rig = new BoardRig(new[] { Draw("S#") }, new[] { Draw("S###") });
        rig.Host.Host.IdleRedrawSeconds = float.MaxValue;
        var hud = rig.Gm.hud!;
        hud.SetBoxSystem();
        hud.UpdateMain_Ready();
        Assert.False(hud.ChestIcon!.visible);
        Assert.False(hud.boxSystem!.gameObject.activeInHierarchy);
        rig.Host.Step(30);
        Assert.Equal(0, Drawn(rig, 20));
    }
}
