using CropSlide.Engine.Audio;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Tweening;
using CropSlide.Runtime.Audio;

namespace CropSlide.Tests.Runtime.Audio;

[Collection("World")]
public sealed class SVibrationManagerTests
{
    private static HapticFeedback[] Felt => Haptics.history.Select(h => h.Kind).ToArray();

    [Fact]
    public void Short_is_a_selection_and_long_a_warning_and_nothing_comes_while_switched_off()
    {
        using var rig = new AudioRig();

        SVibrationManager.ShortVibrate();
        SVibrationManager.LongVibrate();
        SVibrationManager.isVibrationOpen = false;
        SVibrationManager.ShortVibrate();
        SVibrationManager.LongVibrate();
        SVibrationManager.ShortVibrateLimit("k", 1, 5);
        SVibrationManager.ContinuousShortVibrate(rig.Player, 3);
        // Gives a burst of three time to play out, so one scheduled in spite of the switch would
        // show in the history.
        rig.Step(50);

        Assert.Equal(new[] { HapticFeedback.Selection, HapticFeedback.Warning }, Felt);
        Assert.True(Haptics.isPrepared);
    }

    [Fact]
    public void A_burst_of_three_gives_three_short_feedbacks_a_tenth_of_a_second_apart_starting_after_one()
    {
        using var rig = new AudioRig();
        var start = Time.unscaledTime;
        var controller = new SceneObject("controller");

        SVibrationManager.ContinuousShortVibrate(controller, 3);
        rig.Step(50);

        Assert.Equal(new[] { HapticFeedback.Selection, HapticFeedback.Selection, HapticFeedback.Selection }, Felt);
        var offsets = Haptics.history.Select(h => h.Time - start).ToArray();
        Assert.Equal(0.1, offsets[0], 0.011);
        Assert.Equal(0.2, offsets[1], 0.011);
        Assert.Equal(0.3, offsets[2], 0.011);
    }

    [Fact]
    public void Killing_the_targets_tweens_cancels_the_rest_of_a_burst()
    {
        using var rig = new AudioRig();
        var controller = new SceneObject("controller");

        SVibrationManager.ContinuousShortVibrate(controller, 4);
        // A count of 0 must add no feedback and leave the running burst alone.
        SVibrationManager.ContinuousShortVibrate(controller, 0);
        // Fifteen frames end between the first feedback at 0.1 s and the second at 0.2 s, so just
        // one has been felt when the tweens are killed.
        rig.Step(15);
        Tweens.KillTarget(controller);
        rig.Step(50);

        Assert.Single(Haptics.history);
    }

    [Fact]
    public void A_limited_vibration_passes_limit_times_then_one_per_duration()
    {
        using var rig = new AudioRig();

        for (var frame = 0; frame < 100; frame++)
        {
            SVibrationManager.ShortVibrateLimit("swipe", 0.25f, 2);
            rig.Step();
        }
        // Adds the sixth entry: 2 + 3 from "swipe" and 1 from this key.
        SVibrationManager.ShortVibrateLimit("other", 0.25f, 2);

        // Two at once, then one regained at 0.25, 0.5 and 0.75 s; the other key has its own count.
        Assert.Equal(6, Haptics.history.Count);
        Assert.All(Felt, k => Assert.Equal(HapticFeedback.Selection, k));
    }
}
