using System.Runtime.InteropServices;
using CropSlide.Engine.Audio;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Backends.Raylib;

namespace CropSlide.Tests.Audio;

/// <summary>
/// The speakers' device end to end. ALSA is pointed at its "null" output so the real raylib path runs on a
/// machine without a sound card; where even that can't open, the device must fall back to silence.
/// </summary>
[Collection("World")]
public sealed class RaylibAudioDeviceTests
{
    // The managed environment is not the one native libraries read.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name,
        [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [Fact]
    public void Voices_play_pause_and_stop_through_raylib_or_the_game_falls_back_to_silence()
    {
        using var rig = new AudioRig();
        var config = Path.Combine(rig.Assets, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        if (OperatingSystem.IsLinux()) SetEnv("ALSA_CONFIG_PATH", config, 1);
        var music = rig.Clip("Audio/tune", 0.5);
        var blip = rig.Clip("Audio/blip", 0.05);

        var device = AudioOutput.Open(RaylibAudioDevice.TryOpen);
        try
        {
            if (device is HeadlessAudioDevice)
            {
                Assert.Single(rig.Warnings);
                return;
            }
            var loop = device.Play(music, true, 0.5f, 1f)!;
            var shot = device.Play(blip, false, 1f, 1f)!;
            loop.Pause();
            loop.Update(0.016f);
            Assert.True(loop.IsPaused && loop.IsAlive);
            loop.Resume();
            loop.Volume = 0.2f;
            // The 50 ms blip ends on the device's own thread; a loaded machine may run that thread late, so the
            // wait is bounded well past the blip rather than tied to it.
            for (var i = 0; i < 300 && shot.IsAlive; i++)
            {
                loop.Update(0.016f);
                shot.Update(0.016f);
                Thread.Sleep(10);
            }
            Assert.True(loop.IsAlive);
            Assert.False(shot.IsAlive);
            Assert.Empty(rig.Errors);
        }
        finally
        {
            device.Dispose();
            if (OperatingSystem.IsLinux()) SetEnv("ALSA_CONFIG_PATH", "", 1);
        }
        var afterClose = device.Play(music, true, 1f, 1f);
        Assert.Null(afterClose);
    }
}
