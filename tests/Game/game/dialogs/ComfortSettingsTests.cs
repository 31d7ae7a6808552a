using System.Numerics;
using CropSlide.Engine.Audio;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;
using CropSlide.Game.Dialogs;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Comfort;
using CropSlide.Runtime.Dialog;
using CropSlide.Tests.GamePlay;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GameDialogs;

/// <summary>The volumes, reduced motion and the interface size of the settings dialog.</summary>
[Collection("World")]
public sealed class ComfortSettingsTests
{
    private static BoardRig NewRig(string? prefsFile = null) =>
        new(new[] { Draw("S###", "####"), Draw("#S##", "####") }, prefsFile: prefsFile);

    private static HeadlessAudioDevice Speakers => (HeadlessAudioDevice)AudioOutput.device;

    private static SettingDialog OpenSettings(BoardRig rig)
    {
        rig.PressHud("SettingBtn");
        return rig.WaitForDialog<SettingDialog>();
    }

    // The root point at a share of a slider's track.
    private static Vector2 AlongTrack(UIObject slider, float share) => slider.LocalToGlobal(new Vector2(slider.width * share, slider.height / 2f));

    private static float MusicVoiceVolume() => Assert.Single(Speakers.LiveVoices, v => v.Clip.name == "001_bgm").Volume;

    [Fact]
    public void Volumes_motion_and_size_chosen_in_the_settings_are_stored_and_read_back_at_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("crop-slide-comfort-").FullName;
        var file = Path.Combine(dir, "prefs.store");
        using (var rig = NewRig(file))
        {
            rig.Host.Step(10);
            var dialog = OpenSettings(rig);
            rig.Host.TapAtRoot(AlongTrack(dialog.musicVolume!, 0.3f));
            Assert.Equal(0.3f, MusicVoiceVolume(), 3); // heard at once, while the tune plays
            for (var i = 0; i < 8; i++) Assert.True(dialog.soundVolume!.Step(-1)); // as the arrow keys do
            rig.PressIn<SettingDialog>("MotionToggle").PressIn<SettingDialog>("ScaleBtn").PressIn<SettingDialog>("ScaleBtn");
            Assert.Equal("On", dialog.motionController!.selectedPage);
            Assert.Equal("150%", dialog.scaleBtn!.title);
            rig.PressIn<SettingDialog>("node.CloseBtn");

            Assert.Equal(30, Prefs.GetInt(SAudioManager.S_PREF_MUSIC_VOLUME, -1));
            Assert.Equal(60, Prefs.GetInt(SAudioManager.S_PREF_SOUND_VOLUME, -1));
            Assert.Equal(1, Prefs.GetInt(SComfortSettings.S_PREF_REDUCED_MOTION, -1));
            Assert.Equal(150, Prefs.GetInt(SComfortSettings.S_PREF_UI_SCALE, -1));
            // The switches keep their own records, untouched by the volumes.
            Assert.True(SAudioManager.isMusicOpen && SAudioManager.isSoundOpen);
            Assert.Equal(1, Prefs.GetInt(SAudioManager.S_PREF_MUSIC_OPEN, 1));
        }

        using (var again = NewRig(file))
        {
            again.Host.Step(10);
            Assert.Equal((30, 60), (SAudioManager.musicVolume, SAudioManager.soundVolume));
            Assert.Equal(0.3f, MusicVoiceVolume(), 3);
            Assert.True(SComfortSettings.reducedMotion);
            Assert.Equal(1.5f, UIRoot.inst.uiScale);
            var dialog = OpenSettings(again);
            Assert.Equal((30d, 60d), (dialog.musicVolume!.value, dialog.soundVolume!.value));
            Assert.Equal("On", dialog.motionController!.selectedPage);
            Assert.Equal("150%", dialog.scaleBtn!.title);
            // A third press of the size comes round to 100 %.
            again.PressIn<SettingDialog>("ScaleBtn");
            Assert.Equal((100, 1f), (SComfortSettings.uiScale, UIRoot.inst.uiScale));
        }
        Directory.Delete(dir, true);
    }

    // The music volume sets the music source, the sound volume every sound: the game's, the dialogs' and the
    // toolkit's button sounds. A switch that is off stays silent whatever its volume.
    [Theory]
    [InlineData(100, 100)]
    [InlineData(30, 30)]
    [InlineData(0, 55)]
    [InlineData(80, 0)]
    public void The_volumes_scale_what_the_sources_play_and_a_switch_off_stays_silent(int music, int sound)
    {
        using var rig = NewRig();
        rig.Host.Step(10);
        SAudioManager.musicVolume = music;
        SAudioManager.soundVolume = sound;
        Assert.Equal(music / 100f, MusicVoiceVolume(), 3);

        Speakers.ClearRecord();
        SAudioManager.PlaySound("Audio/002_get_coin");
        SAudioManager.PlayUISound("Audio/002_get_coin");
        UISound.Play(AudioClip.Load("Audio/002_get_coin"));
        rig.Host.Step();
        Assert.Equal(3, Speakers.Played.Count);
        Assert.All(Speakers.Played, p => Assert.Equal(sound / 100f, p.Volume, 3));

        SAudioManager.isSoundOpen = false;
        SAudioManager.isMusicOpen = false;
        SAudioManager.soundVolume = 100;
        Speakers.ClearRecord();
        SAudioManager.PlaySound("Audio/002_get_coin");
        SAudioManager.PlayUISound("Audio/002_get_coin");
        UISound.Play(AudioClip.Load("Audio/002_get_coin"));
        rig.Host.Step();
        Assert.Empty(Speakers.Played);
        Assert.DoesNotContain(Speakers.LiveVoices, v => v.Clip.name == "001_bgm" && !v.IsPaused);
    }

    // The size grows the content scale as far as the window has room, and the settings and the play screen still fit.
    [Theory]
    [InlineData(540, 960, 150, 1f)] // the design's own shape: no room, nothing is cut
    [InlineData(1080, 1920, 125, 1f)]
    [InlineData(1920, 1080, 125, 1.25f)]
    [InlineData(1920, 1080, 150, 1920f / UIRoot.MinRootHeight)]
    [InlineData(1200, 1600, 125, 1.25f)]
    [InlineData(1080, 2400, 150, 1f)] // taller: the width holds it
    public void The_interface_size_grows_the_content_scale_and_the_settings_and_the_screen_still_fit(int w, int h, int size, float applied)
    {
        using var rig = NewRig();
        rig.Host.Backend.Width = w;
        rig.Host.Backend.Height = h;
        rig.Host.Step(2);
        var fit = UIRoot.inst.contentScale;

        SComfortSettings.uiScale = size;
        rig.Host.Step(2);
        Assert.Equal(fit * applied, UIRoot.inst.contentScale, 4);

        var dialog = OpenSettings(rig);
        rig.Host.Step(30);
        AllInside(dialog.contentPane!, "settings");
        rig.PressIn<SettingDialog>("node.CloseBtn");
        rig.Host.Step(5);
        AllInside(rig.Host.Find("Main") as UIComponent ?? throw new InvalidOperationException("no HUD"), "play screen");
    }

    // A size the window has no room for is said, with how far it does grow; one that fits says nothing.
    [Theory]
    [InlineData(540, 960, 1, "This window has room for 100% at most")]
    [InlineData(1920, 1080, 1, null)] // 125 %
    [InlineData(1920, 1080, 2, "This window has room for 129% at most")]
    public void Choosing_a_size_the_window_has_no_room_for_tells_how_far_it_grows(int w, int h, int presses, string? tip)
    {
        using var rig = NewRig();
        rig.Host.Backend.Width = w;
        rig.Host.Backend.Height = h;
        rig.Host.Step(2);
        OpenSettings(rig);
        for (var i = 0; i < presses; i++) rig.PressIn<SettingDialog>("ScaleBtn");
        Assert.Equal(tip, STopUILayer.instance.children.OfType<CropSlide.Economy.View.BigTips>().LastOrDefault()?.title);
    }

    // Every shown button, text and panel of the tree lies inside the window.
    private static void AllInside(UIComponent com, string what)
    {
        var root = UIRoot.inst.size;
        var seen = 0;
        foreach (var o in com.Descendants())
        {
            if (!IsShown(o) || o.width <= 0 || o.height <= 0 || o is UIComponent { numChildren: > 0 } and not UIButton) continue;
            if (o is not (UIButton or UIText or UIGraph or UISlider or UIComboBox)) continue;
            var a = o.LocalToGlobal(Vector2.Zero);
            var b = o.LocalToGlobal(o.size);
            var lo = Vector2.Min(a, b);
            var hi = Vector2.Max(a, b);
            Assert.True(lo.X >= -1f && lo.Y >= -1f && hi.X <= root.X + 1f && hi.Y <= root.Y + 1f,
                $"{what}: '{o.name}' spans {lo}..{hi}, outside the root {root}");
            seen++;
        }
        Assert.True(seen >= 10, $"{what}: only {seen} objects looked at");
    }

    private static bool IsShown(UIObject o)
    {
        for (var p = o; p != null; p = p.parent)
            if (!p.visible || p.alpha <= 0f)
                return false;
        return true;
    }
}
