using CropSlide.Engine.Audio;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Audio;
using CropSlide.Tests.GamePlay;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GameRewards;

/// <summary>
/// The sounds the turntable and the chest play for themselves sound while their screen is open (the game's own
/// sounds are held under every dialog), on the recording audio device with the shipped sounds.
/// </summary>
[Collection("World")]
public sealed class DialogSoundsTests
{
    private static Support.AudioRig? _audio;

    // The game on the recording device; the rig's own folder stays unused, the game loads the shipped sounds.
    private static BoardRig Game(PlayOptions options, Data_Map[]? normal = null, Data_Map[]? reward = null) =>
        new(normal ?? new[] { Draw("S###") }, reward ?? new[] { Draw("S###") }, options, beforeScene: () => _audio = new Support.AudioRig());

    // The voice of the last play of `path`: it must have been played and still be sounding.
    private static IAudioVoice LastVoice(string path)
    {
        Assert.Contains(_audio!.Device.Played, p => p.Path == path);
        var voice = _audio.Device.LiveVoices.LastOrDefault(v => v.Clip.path == path);
        Assert.True(voice != null, path + " is not sounding");
        return voice!;
    }

    private static void Clear(BoardRig rig)
    {
        rig.Tap().Swipe(Swipe.Right);
        rig.Host.RunUntil(() => rig.Gm.bFill, 120);
    }

    [Fact]
    public void The_turntable_is_heard_while_it_spins_and_a_game_sound_waits_under_it()
    {
        using var rig = Game(new PlayOptions { startLevel = 0 });
        try
        {
            Clear(rig);
            var dialog = rig.WaitForDialog<RewardDialog>();
            rig.Host.Click(RewardScreens.HasFreeUse(CHRewardMgr.identify_reward) ? "RewardDialog.FreeBtn" : "RewardDialog.NoThanksBtn");
            Assert.True(dialog.isOpen);
            Assert.False(LastVoice("Audio/003_wheel_s").IsPaused);

            SAudioManager.PlaySound("Audio/002_get_coin");
            Assert.True(LastVoice("Audio/002_get_coin").IsPaused);

            rig.Host.RunUntil(() => _audio!.Device.Played.Any(p => p.Path == "Audio/004_wheel_e"), 600);
            Assert.True(dialog.isOpen);
            Assert.False(LastVoice("Audio/004_wheel_e").IsPaused);
        }
        finally
        {
            _audio?.Dispose();
        }
    }

    [Fact]
    public void A_chest_is_heard_as_it_opens()
    {
        using var rig = Game(new PlayOptions { startKind = LevelKind.Reward, startLevel = 0 });
        try
        {
            Clear(rig);
            var dialog = rig.WaitForDialog<ChestDialog>();
            rig.PressIn<ChestDialog>("1.OpenBtn");
            Assert.True(dialog.isOpen);
            Assert.False(LastVoice("Audio/009_open_box").IsPaused);
        }
        finally
        {
            _audio?.Dispose();
        }
    }
}
