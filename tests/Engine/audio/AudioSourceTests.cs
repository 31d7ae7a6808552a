/*
 * Checks how audio sources start, pause, mix and end their voices, and which device the output
 * settles on when opening one fails. Each test builds its own rig, and those that play sound
 * compare the source's state with the voices the device recorded. Frame counts are chosen against
 * clip lengths, so a clip either must have ended or must have been held. The output's pause flag
 * and device are static, so sources in a test share them.
 */
using CropSlide.Engine.Audio;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Scenes;

namespace CropSlide.Tests.Audio;

/// <summary>
/// AudioOutput is static state, and xUnit does not run tests of one collection in parallel with
/// each other.
/// </summary>
[Collection("World")]
public sealed class AudioSourceTests
{
    [Fact]
    public void A_looping_main_clip_plays_until_stopped_and_a_plain_one_ends_with_its_length()
    {
        using var rig = new AudioRig();
        var music = rig.NewSource("music");
        music.clip = rig.Clip("Audio/tune", 0.1);
        music.loop = true;
        var sfx = rig.NewSource("sfx");
        sfx.clip = music.clip;

        music.Play();
        sfx.Play();
        // Thirty frames outlast the 0.1 s clip, so only looping can keep a voice going.
        rig.Step(30);

        Assert.True(music.isPlaying);
        Assert.False(sfx.isPlaying);
        Assert.Equal(new[] { true, false }, rig.Device.Played.Select(p => p.Loop));
        music.Stop();
        Assert.False(music.isPlaying);
    }

    [Fact]
    public void Play_starts_over_and_one_shots_overlap_until_stop_ends_them_all()
    {
        using var rig = new AudioRig();
        var source = rig.NewSource();
        var clip = rig.Clip("Audio/blip", 1);
        source.clip = clip;

        source.Play();
        var first = source.mainVoice!;
        source.Play();
        source.PlayOneShot(clip);
        source.PlayOneShot(clip);
        // A null clip starts nothing: the device count below stays at 4, two from Play and two
        // from the real one-shots.
        source.PlayOneShot(null);

        // The second Play ended the first main voice, while the one-shots were added beside the
        // new one.
        Assert.False(first.IsAlive);
        Assert.Equal(2, source.oneShotCount);
        Assert.Equal(4, rig.Device.Played.Count);
        source.Stop();
        Assert.Equal(0, source.oneShotCount);
        Assert.Empty(rig.Device.LiveVoices);
    }

    [Fact]
    public void Pause_keeps_the_main_clip_and_unpause_goes_on()
    {
        using var rig = new AudioRig();
        var source = rig.NewSource();
        source.clip = rig.Clip("Audio/short", 0.2);

        source.Play();
        source.Pause();
        // Sixty frames would outlast the 0.2 s clip, so a voice still alive shows that paused time
        // does not use up the clip.
        rig.Step(60);
        Assert.False(source.isPlaying);
        Assert.True(source.mainVoice!.IsAlive);

        source.UnPause();
        Assert.True(source.isPlaying);
        rig.Step(20);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void The_global_pause_holds_every_source_except_those_playing_through_it()
    {
        using var rig = new AudioRig();
        var clip = rig.Clip("Audio/loop", 0.5);
        var game = rig.NewSource("game");
        var ui = rig.NewSource("ui", playsThroughPause: true);
        game.clip = clip;
        game.loop = true;
        game.Play();
        game.PlayOneShot(clip);
        ui.PlayOneShot(clip);

        AudioOutput.paused = true;
        // A one-shot started during the global pause is kept, not dropped: the game source then
        // holds 2, the earlier one and this one.
        game.PlayOneShot(clip);
        ui.PlayOneShot(clip);
        // Long enough for the 0.5 s clip to end, so both of the ui source's shots finish while the
        // game source's shots wait.
        rig.Step(45);

        Assert.False(game.isPlaying);
        Assert.Equal(2, game.oneShotCount);
        Assert.Equal(0, ui.oneShotCount);

        AudioOutput.paused = false;
        // No frame is stepped in between: clearing the flag is enough for isPlaying to turn true
        // again.
        Assert.True(game.isPlaying);
        rig.Step(45);
        Assert.Equal(0, game.oneShotCount);
    }

    [Fact]
    public void A_source_paused_by_call_stays_paused_when_the_global_pause_ends()
    {
        using var rig = new AudioRig();
        var source = rig.NewSource();
        source.clip = rig.Clip("Audio/loop", 0.5);
        source.loop = true;
        source.Play();

        // The global pause and the source's own pause are separate states, and a source plays only
        // when neither holds it. Here the own pause outlives the global one; below, UnPause clears
        // the own pause while the global one still holds.
        AudioOutput.paused = true;
        source.Pause();
        AudioOutput.paused = false;
        Assert.False(source.isPlaying);

        AudioOutput.paused = true;
        source.UnPause();
        Assert.False(source.isPlaying);
        AudioOutput.paused = false;
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Volume_and_mute_reach_the_playing_voices()
    {
        using var rig = new AudioRig();
        var source = rig.NewSource();
        var clip = rig.Clip("Audio/loop", 2);
        source.clip = clip;
        source.volume = 0.5f;
        source.Play();
        source.PlayOneShot(clip, 0.5f);
        // The one-shot was started last, so it is the last live voice.
        var shot = rig.Device.LiveVoices.Last();

        source.mute = true;
        Assert.Equal(0f, source.mainVoice!.Volume);
        Assert.Equal(0f, shot.Volume);

        source.mute = false;
        // Source volume is capped at 1 before the one-shot's scale applies: the main voice gets 1
        // and the shot 1 × 0.5 = 0.5. Uncapped, the shot would reach 1.
        source.volume = 2f;
        Assert.Equal(1f, source.mainVoice.Volume);
        Assert.Equal(0.5f, shot.Volume);
    }

    [Fact]
    public void A_destroyed_source_falls_silent()
    {
        using var rig = new AudioRig();
        var source = rig.NewSource();
        source.clip = rig.Clip("Audio/loop", 1);
        source.loop = true;
        source.Play();

        SceneObject.Destroy(source.gameObject);
        // The voices are checked after one full frame, not straight after the Destroy call.
        rig.Step();

        Assert.Empty(rig.Device.LiveVoices);
    }

    [Fact]
    public void Without_a_device_the_game_runs_silent_after_one_warning()
    {
        using var rig = new AudioRig();
        var clip = rig.Clip("Audio/loop", 1);

        // An opener that returns null gives a headless device instead, so callers still get a
        // device to play on.
        var device = AudioOutput.Open(() => null);
        var source = rig.NewSource();
        source.clip = clip;
        source.loop = true;
        source.Play();
        source.PlayOneShot(clip);
        AudioOutput.paused = true;
        rig.Step(3);

        Assert.IsType<HeadlessAudioDevice>(device);
        Assert.False(device.IsAudible);
        // One warning in total: playing, pausing and stepping on the silent device add none.
        Assert.Single(rig.Warnings);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_device_that_fails_to_open_is_named_in_the_warning()
    {
        using var rig = new AudioRig();

        var device = AudioOutput.Open(() => throw new InvalidOperationException("no sound card"));

        Assert.IsType<HeadlessAudioDevice>(device);
        Assert.Contains("no sound card", Assert.Single(rig.Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void The_headless_backend_chooses_the_recording_device_without_a_warning()
    {
        using var rig = new AudioRig();
        // Nothing calls Open after the reset, so reading the device property must itself supply
        // one, without the warning a failed open gives.
        AudioOutput.Reset();

        Assert.IsType<HeadlessAudioDevice>(AudioOutput.device);
        Assert.Empty(rig.Warnings);
    }
}
