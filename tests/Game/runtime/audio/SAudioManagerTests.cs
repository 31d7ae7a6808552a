using CropSlide.Engine.Audio;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Core;

namespace CropSlide.Tests.Runtime.Audio;

[Collection("World")]
public sealed class SAudioManagerTests
{
    [Fact]
    public void Start_up_puts_three_sources_on_the_player_object_set_up_for_their_use()
    {
        using var rig = new AudioRig();
        AudioStartup.Register();

        Assert.Equal(2, SPlayer.componentsOfPlayerObject.Count);
        Assert.NotNull(SVibrationManager.instance);
        Assert.Same(rig.Player, rig.Audio.gameObject);
        Assert.Equal(3, rig.Sources.Length);
        Assert.Equal(new[] { true, false, false }, rig.Sources.Select(s => s.loop));
        Assert.Equal(new[] { true, false, true }, rig.Sources.Select(s => s.playsThroughPause));
        Assert.Equal(new[] { false, true, true }, rig.Sources.Select(s => s.bypassEffects));
        Assert.All(rig.Sources, s => Assert.False(s.playOnAwake || s.mute || s.bypassListenerEffects || s.bypassReverbZones));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Each_switch_is_on_only_when_its_stored_value_is_exactly_one(int? stored, bool expected)
    {
        using var rig = new AudioRig(() =>
        {
            if (stored is not { } v) return;
            Prefs.SetInt("S_PREF_MUSIC_OPEN", v);
            Prefs.SetInt("S_PREF_SOUND_OPEN", v);
            Prefs.SetInt("S_PREF_VIBRATION_OPEN", v);
        });

        Assert.Equal(expected, SAudioManager.isMusicOpen);
        Assert.Equal(expected, SAudioManager.isSoundOpen);
        Assert.Equal(expected, SVibrationManager.isVibrationOpen);
    }

    [Fact]
    public void Writing_a_switch_stores_one_or_zero_under_its_key_and_flushes()
    {
        string file = "";
        using var rig = new AudioRig(() =>
        {
            file = Path.Combine(Application.assetsPath, "prefs.dat");
            Prefs.Use(PrefsStore.Open(file));
        });

        SAudioManager.isMusicOpen = false;
        SAudioManager.isSoundOpen = false;
        SVibrationManager.isVibrationOpen = false;
        SAudioManager.isSoundOpen = true;

        var onDisk = PrefsStore.Open(file);
        Assert.Equal(0, onDisk.GetInt("S_PREF_MUSIC_OPEN", -9));
        Assert.Equal(1, onDisk.GetInt("S_PREF_SOUND_OPEN", -9));
        Assert.Equal(0, onDisk.GetInt("S_PREF_VIBRATION_OPEN", -9));
        Assert.False(Prefs.Store.IsDirty);
    }

    [Fact]
    public void Music_asked_for_while_off_is_remembered_and_starts_when_music_is_switched_on()
    {
        using var rig = new AudioRig();
        SAudioManager.isMusicOpen = false;
        SAudioManager.isMusicOpen = true;
        Assert.Empty(rig.Device.Played);

        SAudioManager.isMusicOpen = false;
        SAudioManager.PlayMusic(AudioRig.Bgm);
        Assert.Empty(rig.Device.Played);
        Assert.Equal(AudioRig.Bgm, SAudioManager.currentMusicName);

        SAudioManager.isMusicOpen = true;
        rig.Step(100);
        Assert.True(rig.Music.isPlaying);
        Assert.True(rig.Music.mainVoice!.Loop);
        Assert.Equal(new[] { "001_bgm" }, rig.PlayedNames);

        SAudioManager.isMusicOpen = false;
        Assert.False(rig.Music.isPlaying);
        Assert.False(SAudioManager.isMusicPlaying);
    }

    [Fact]
    public void Playing_the_same_music_again_starts_it_over_and_an_unknown_name_keeps_the_current_one()
    {
        using var rig = new AudioRig();
        rig.Log.ExpectError("not found audio:Audio/no_such_tune");
        SAudioManager.PlayMusic(AudioRig.Bgm);
        var first = rig.Music.mainVoice!;

        SAudioManager.PlayMusic(AudioRig.Bgm);
        Assert.False(first.IsAlive);
        var second = rig.Music.mainVoice!;

        SAudioManager.PlayMusic("Audio/no_such_tune");
        SAudioManager.PlayMusic((string?)null);

        Assert.Equal("AudioManager->PlayMusic not found audio:Audio/no_such_tune", Assert.Single(rig.Errors));
        Assert.Same(second, rig.Music.mainVoice);
        Assert.True(second.IsAlive);
        Assert.Equal(AudioRig.Bgm, SAudioManager.currentMusicName);
    }

    [Fact]
    public void Sounds_follow_the_sound_switch_and_a_missing_one_is_ignored_without_a_log()
    {
        using var rig = new AudioRig();

        SAudioManager.PlaySound(AudioRig.Coin);
        SAudioManager.PlayUISound(AudioRig.Tick);
        SAudioManager.PlaySound("Audio/nothing_here");
        SAudioManager.PlayUISound("");
        SAudioManager.isSoundOpen = false;
        SAudioManager.PlaySound(AudioRig.Coin);
        SAudioManager.PlayUISound(AudioRig.Tick);

        Assert.Equal(new[] { "002_get_coin", "008_get_coin" }, rig.PlayedNames);
        Assert.Equal(1, rig.Game.oneShotCount);
        Assert.Equal(1, rig.Ui.oneShotCount);
        Assert.DoesNotContain(rig.Log.Lines, l => l.level != LogLevel.Info);
    }

    [Fact]
    public void A_dialog_holds_game_sounds_while_music_and_interface_sounds_go_on()
    {
        using var rig = new AudioRig();
        SAudioManager.PlayMusic(AudioRig.Bgm);

        SPlayer.AddPauseGame();
        SAudioManager.PlaySound(AudioRig.Coin);
        SAudioManager.PlayUISound(AudioRig.Tick);
        rig.Step(50);

        Assert.True(AudioOutput.paused);
        Assert.True(rig.Music.isPlaying);
        Assert.Equal(1, rig.Game.oneShotCount);
        Assert.Equal(0, rig.Ui.oneShotCount);

        SPlayer.CostPauseGame();
        Assert.False(AudioOutput.paused);
        rig.Step(50);
        Assert.Equal(0, rig.Game.oneShotCount);
    }

    [Fact]
    public void With_the_sound_switch_off_a_dialog_leaves_the_global_pause_as_it_is()
    {
        using var rig = new AudioRig();
        SAudioManager.isSoundOpen = false;

        SPlayer.AddPauseGame();
        Assert.False(AudioOutput.paused);

        SAudioManager.isSoundOpen = true;
        AudioOutput.paused = true;
        SAudioManager.isSoundOpen = false;
        SPlayer.CostPauseGame();
        Assert.True(AudioOutput.paused);
    }

    [Fact]
    public void Pause_holds_the_music_in_place_and_refuses_interface_sounds_until_resume()
    {
        using var rig = new AudioRig();
        SAudioManager.PlayMusic(AudioRig.Bgm);
        var music = rig.Music.mainVoice!;

        SAudioManager.Pause();
        SAudioManager.Pause();
        SAudioManager.PlayUISound(AudioRig.Tick);
        SAudioManager.PlayUISoundLimit(AudioRig.Tick, 0.05f, 1);
        SAudioManager.PlayFairyUISound("ui://Common/抽卡");
        SAudioManager.PlayMusic(AudioRig.Bgm);

        Assert.True(SAudioManager.isPause);
        Assert.True(AudioOutput.paused);
        Assert.False(rig.Music.isPlaying);
        Assert.Equal(new[] { "001_bgm", "001_bgm" }, rig.PlayedNames);

        SAudioManager.Resume();
        Assert.False(AudioOutput.paused);
        Assert.True(rig.Music.isPlaying);
        Assert.False(music.IsAlive);
        SAudioManager.Resume();
        Assert.False(SAudioManager.isPause);
    }

    [Fact]
    public void A_limited_sound_called_every_frame_plays_at_most_once_per_window()
    {
        using var rig = new AudioRig();

        for (var frame = 0; frame < 100; frame++)
        {
            SAudioManager.PlayUISoundLimit(AudioRig.Tick, 0.05f, 1);
            rig.Step();
        }

        var times = rig.Device.Played.Select(p => p.Time).ToArray();
        Assert.InRange(times.Length, 15, 21);
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 0.05 - 1e-4, $"gap {gap}"));
    }

    [Fact]
    public void A_limit_counts_plays_per_key_and_map_and_regains_one_per_duration()
    {
        using var rig = new AudioRig();

        for (var i = 0; i < 5; i++) SAudioManager.PlayUISoundLimit(AudioRig.Tick, 0.2f, 3);
        SAudioManager.PlayUISoundLimit(AudioRig.Coin, 0.2f, 3);
        SAudioManager.PlaySoundLimit(AudioRig.Tick, 0.2f, 3);
        Assert.Equal(new[] { "008_get_coin", "008_get_coin", "008_get_coin", "002_get_coin" },
            rig.Device.Played.Take(4).Select(p => p.Name));
        Assert.Equal(1, rig.Game.oneShotCount);

        rig.Step(15);
        SAudioManager.PlayUISoundLimit(AudioRig.Tick, 0.2f, 3);
        Assert.Equal(5, rig.Device.Played.Count);
        rig.Step(6);
        for (var i = 0; i < 5; i++) SAudioManager.PlayUISoundLimit(AudioRig.Tick, 0.2f, 3);
        Assert.Equal(6, rig.Device.Played.Count);
    }

    [Fact]
    public void Limited_sounds_are_refused_while_sound_is_off_and_a_missing_one_is_named()
    {
        using var rig = new AudioRig();
        rig.Log.ExpectError("not found audio:Audio/lost");
        SAudioManager.isSoundOpen = false;
        SAudioManager.PlayUISoundLimit(AudioRig.Tick, 0.05f, 1);
        SAudioManager.isSoundOpen = true;

        SAudioManager.PlayUISoundLimit("Audio/lost", 0.05f, 1);
        SAudioManager.PlayUISoundLimit(AudioRig.Tick, 0.05f, 1);

        Assert.Equal("AudioManager->not found audio:Audio/lost", Assert.Single(rig.Errors));
        Assert.Equal(new[] { "008_get_coin" }, rig.PlayedNames);
    }

    [Fact]
    public void Package_sound_items_play_through_the_toolkit_player_while_sound_is_on()
    {
        using var rig = new AudioRig();

        SAudioManager.PlayFairyUISound("ui://Common/抽卡");
        SAudioManager.PlayFairyUISound("ui://Common/not_a_sound");
        SAudioManager.isSoundOpen = false;
        SAudioManager.PlayFairyUISound("ui://Common/抽卡");
        UISound.Play(AudioClip.Load("Audio/ui/抽卡"));

        Assert.Equal(new[] { "抽卡" }, rig.PlayedNames);
        Assert.True(UISound.source!.playsThroughPause);
        Assert.False(UISound.enabled);
    }
}
