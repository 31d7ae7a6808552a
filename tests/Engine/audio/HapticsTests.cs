/*
 * Checks that haptic feedback is recorded whether or not a device plays it. Tests call the static
 * Haptics class and read its history, where an entry holds the kind, the frame and whether it was
 * felt. The rig supplies the frame steps and the captured log.
 */
using CropSlide.Engine.Audio;

namespace CropSlide.Tests.Audio;

[Collection("World")]
public sealed class HapticsTests
{
    /// <summary>
    /// Throws on each call, to show that the exception ends as a warning and does not reach the
    /// caller of Haptics.Play.
    /// </summary>
    private sealed class FailingMotor : IHapticsDevice
    {
        public bool Play(HapticFeedback kind) => throw new InvalidOperationException("motor stuck");
    }

    [Fact]
    public void Every_feedback_is_recorded_in_order_with_its_frame_even_with_no_device()
    {
        using var rig = new AudioRig();

        Haptics.Play(HapticFeedback.Selection);
        rig.Step(2);
        Haptics.Play(HapticFeedback.Warning);

        Assert.Null(Haptics.device);
        Assert.Equal(new[] { HapticFeedback.Selection, HapticFeedback.Warning }, Haptics.history.Select(h => h.Kind));
        // Comparing the two frames with each other leaves the test independent of the frame number
        // it starts at.
        Assert.Equal(2, Haptics.history[1].Frame - Haptics.history[0].Frame);
        Assert.All(Haptics.history, h => Assert.False(h.Felt));
    }

    [Fact]
    public void A_failing_device_is_logged_and_the_feedback_still_recorded()
    {
        using var rig = new AudioRig();
        Haptics.Use(new FailingMotor());

        Haptics.Play(HapticFeedback.LongVibration);

        Assert.Single(Haptics.history);
        Assert.Contains("motor stuck", Assert.Single(rig.Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void The_record_keeps_only_the_latest_entries()
    {
        using var rig = new AudioRig();

        // Plays five more than the limit, and only the last, at i = MaxRecords + 4, is a Warning.
        // Finding it at the end shows that old entries are dropped, not new ones.
        for (var i = 0; i < Haptics.MaxRecords + 5; i++)
            Haptics.Play(i == Haptics.MaxRecords + 4 ? HapticFeedback.Warning : HapticFeedback.Selection);

        Assert.Equal(Haptics.MaxRecords, Haptics.history.Count);
        Assert.Equal(HapticFeedback.Warning, Haptics.history[^1].Kind);
    }
}
