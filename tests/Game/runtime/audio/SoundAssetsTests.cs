/*
 * Loads each listed sound through the engine's clip loader and puts a ceiling on the total size of
 * the audio folder. Both tests read the repository's own assets, found by climbing from the test
 * binary's directory until the solution file appears, so they need a checkout around the build
 * output. The load test changes the global assets path, which is why it resets the world on both
 * sides of that change.
 */
using CropSlide.Engine.Audio;
using CropSlide.Engine.Core;

namespace CropSlide.Tests.Runtime.Audio;

/// <summary>The packaged sounds: every name the game plays must load as a clip from the repository's assets.</summary>
[Collection("World")]
public sealed class SoundAssetsTests
{
    [Theory]
    [InlineData("Audio/001_bgm", 16, 30)]
    [InlineData("Audio/002_get_coin", 0.1, 1)]
    [InlineData("Audio/003_wheel_s", 1, 4)]
    [InlineData("Audio/004_wheel_e", 0.3, 2)]
    [InlineData("Audio/005_pass_level", 1, 4)]
    [InlineData("Audio/008_get_coin", 0.03, 0.3)]
    [InlineData("Audio/009_open_box", 0.5, 3)]
    [InlineData("Audio/012_crops", 0.1, 1)]
    [InlineData("Audio/游戏币通用钻石音效", 0.1, 1)]
    [InlineData("Audio/ui/button_click", 0.02, 0.3)]
    [InlineData("Audio/ui/抽卡", 0.1, 1)]
    public void Every_sound_the_game_plays_is_packaged_as_a_playable_clip(string path, double minSeconds, double maxSeconds)
    {
        TestHost.ResetWorld();
        using var log = new LogCapture();
        try
        {
            Application.assetsPath = Path.Combine(RepoRoot(), "assets");

            var clip = AudioClip.Load(path);

            Assert.NotNull(clip);
            Assert.Equal(1, clip.channels);
            // Lengths are in seconds with both ends allowed; no minimum is zero, so a clip without
            // samples fails.
            Assert.InRange(clip.length, minSeconds, maxSeconds);
            Assert.Empty(log.Texts(LogLevel.Error));
        }
        finally
        {
            TestHost.ResetWorld();
        }
    }

    [Fact]
    public void The_audio_folder_stays_small()
    {
        var folder = new DirectoryInfo(Path.Combine(RepoRoot(), "assets", "Audio"));

        var bytes = folder.EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);

        // The lower bound of one byte makes an empty folder fail.
        Assert.InRange(bytes, 1, 3 * 1024 * 1024);
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
