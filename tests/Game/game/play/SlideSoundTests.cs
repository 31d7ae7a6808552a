using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GamePlay;

/// <summary>The sound of a slide, on the recording audio device with the shipped sounds.</summary>
[Collection("World")]
public sealed class SlideSoundTests
{
    [Theory]
    [InlineData(LevelKind.Normal)]
    [InlineData(LevelKind.Reward)]
    public void Every_swipe_that_moves_sounds_in_either_kind_of_level(LevelKind kind)
    {
        Support.AudioRig? audio = null;
        var field = new[] { Draw("S###", "...#") };
        using var rig = new BoardRig(field, field, new PlayOptions { startKind = kind, startLevel = 0 }, beforeScene: () => audio = new Support.AudioRig());
        try
        {
            rig.Tap().Swipe(Swipe.Right).Settle();
            rig.Swipe(Swipe.Right).Settle(); // against the wall: no slide, no sound
            rig.Swipe(Swipe.Down).Settle();
            Assert.Equal(2, audio!.Device.Played.Count(p => p.Path == "Audio/012_crops"));
        }
        finally
        {
            audio?.Dispose();
        }
    }
}
