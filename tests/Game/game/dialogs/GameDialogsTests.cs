/*
 * Opens the game's dialogs by pressing their real buttons on a `BoardRig` and checks what each
 * does to the game behind it: pausing, sound, vibration, language, restart, guide and test panel.
 * `NewRig` starts the game on two small drawn levels; two rigs made one after the other on the
 * same preferences file stand for a restart of the program. `Open` and `WaitForDialog` find the
 * dialog on show, `Speakers` and the haptics history tell what reached the devices, and `Box` and
 * `Wide` serve the layout checks.
 */
using CropSlide.Economy;
using CropSlide.Engine.Audio;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;
using CropSlide.Game.Dialogs;
using CropSlide.Redeem;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;
using CropSlide.Side;
using CropSlide.Tests.GamePlay;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GameDialogs;

/// <summary>
/// Preferences, language, the running flag and the dialog manager are static, and every rig changes
/// them. xUnit runs the classes of one collection one after another, which keeps them from
/// disturbing each other.
/// </summary>
[Collection("World")]
public sealed class GameDialogsTests
{
    private static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    /// <summary>
    /// Given a file, the rig keeps its preferences there, so a later rig on the same path reads
    /// what this one stored.
    /// </summary>
    private static BoardRig NewRig(string? prefsFile = null) =>
        new(new[] { Draw("S###", "####"), Draw("#S##", "####") }, prefsFile: prefsFile);

    /// <summary>
    /// The cast holds because the rig runs on the headless backend, whose audio device records
    /// sounds instead of playing them.
    /// </summary>
    private static HeadlessAudioDevice Speakers => (HeadlessAudioDevice)AudioOutput.device;

    /// <summary>
    /// Each row gives the HUD button, the dialog it opens, the path of the close button within that
    /// dialog, and the `c_index:` event the press must send, or null where it must send none.
    /// </summary>
    [Theory]
    [InlineData("HelpBtn", typeof(HelpDialog), "node.CloseBtn", null)]
    [InlineData("SettingBtn", typeof(SettingDialog), "node.CloseBtn", "c_index:eb_key1,1#")]
    [InlineData("ReplayBtn", typeof(ResumeDialog), "CloseBtn", null)]
    [InlineData("ShopBtn", typeof(ShopDialog), "_roback", "c_index:eb_key1,6#")]
    public void Each_button_of_the_main_screen_opens_its_dialog_which_pauses_the_game_until_its_close_button(string button, Type dialog, string close, string? track)
    {
        using var rig = NewRig();
        rig.Tap(); // in play: the restart button shows; the first level's guide is up
        Assert.True(GuideDialog.isShowing);

        // Recording starts after the tap, so only events caused by the button's press are
        // compared.
        var tracks = rig.RecordTracks();
        rig.PressHud(button);
        // The whole filtered list is compared, so a second `c_index:` event fails as well; events
        // with other prefixes are ignored.
        Assert.Equal(track == null ? [] : new[] { track }, tracks().Where(t => t.StartsWith("c_index:", StringComparison.Ordinal)));
        // Waits for a dialog that takes touches, not merely an open one, because its close button
        // is pressed next.
        rig.Host.RunUntil(() => Open(dialog) is { touchable: true });
        Assert.False(SPlayer.isRunning);
        Assert.False(GuideDialog.isShowing); // a button's dialog takes the guide's place
        Assert.Equal(1, SDialogManager.instance.dialogCount);

        rig.Press(Open(dialog)!.contentPane!.GetChildByPath(close)!);
        Assert.Null(Open(dialog));
        Assert.True(SPlayer.isRunning);
        Assert.True(rig.Gm.bPlaying);
    }

    // The help explains every prop of the field: its picture beside a text from the language table, inside the panel,
    // the text at 70 % of its size or more.
    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("ru")]
    [InlineData("fr")]
    [InlineData("es")]
    public void The_help_shows_each_prop_with_its_picture_and_its_text_in_the_language(string lang)
    {
        using var rig = NewRig();
        // The measuring function goes in before the dialog opens, so its texts are laid out with
        // the glyph widths of a real font. The size check below depends on those widths.
        rig.Host.Backend.Canvas.metric = CropSlide.Tests.Support.FontMetric.Load(Path.Combine(RepoRoot(), "assets", "fonts", "DejaVuSans.ttf")).Measure;
        LanguageMgr.curLanguageKey = lang;
        rig.PressHud("HelpBtn");
        var help = rig.WaitForDialog<HelpDialog>();
        rig.Host.Step(2);
        // The expected texts come straight from the JSON table rather than through `LanguageMgr`,
        // so a wrong lookup there cannot confirm itself.
        var table = System.Text.Json.JsonSerializer.Deserialize<List<Dictionary<string, string>>>(
            System.IO.File.ReadAllText(Path.Combine(RepoRoot(), "assets", "jsonmeta", "language_config.json")))!;
        var panel = Box(help.contentPane!.GetChild("bg")!);
        var rows = new List<System.Drawing.RectangleF>();
        foreach (var prop in new[] { "gold", "diamond", "skin", "fission" })
        {
            var picture = Assert.IsAssignableFrom<UIComponent>(help.contentPane!.GetChild("prop_" + prop));
            Assert.True(picture.isShown, prop);
            Assert.True(picture.numChildren >= 3, prop + " has no picture");
            var text = Assert.IsType<UIText>(help.contentPane!.GetChild("prop_" + prop + "_text"));
            Assert.Equal(table.Single(r => r["textKey"] == "help_prop_" + prop)[lang], text.text);
            // For a text set at 30 the drawn size must be at least 21; the 0.01 only absorbs float
            // rounding.
            Assert.True(text.drawnFontSize >= text.fontSize * 0.7f - 0.01f, $"{prop}: {text.drawnFontSize} of {text.fontSize}");
            var (p, t) = (Box(picture), Box(text));
            Assert.True(panel.Contains(p) && panel.Contains(t), prop + " lies outside the panel");
            Assert.False(p.IntersectsWith(t), prop + ": the picture covers its text");
            // Beside means that the picture ends left of the text and the two overlap in height.
            Assert.True(p.Right <= t.Left && p.Top < t.Bottom && t.Top < p.Bottom, prop + ": the picture is not beside its text");
            var row = System.Drawing.RectangleF.Union(p, t);
            // Each row is compared with those before it, which covers every pair by the end of the
            // loop.
            Assert.DoesNotContain(rows, r => r.IntersectsWith(row));
            rows.Add(row);
        }
    }

    /// <summary>
    /// The object's rectangle in root coordinates. Both corners are converted, so any scaling by
    /// its parents shows in the size, and boxes from different parents can be compared.
    /// </summary>
    private static System.Drawing.RectangleF Box(UIObject o)
    {
        var a = o.LocalToGlobal(System.Numerics.Vector2.Zero);
        var b = o.LocalToGlobal(new System.Numerics.Vector2(o.width, o.height));
        return new System.Drawing.RectangleF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>
    /// Returns the top dialog only if it is open and of exactly this type. A dialog lying under
    /// another one, or an instance of a derived type, gives null.
    /// </summary>
    private static SDialog? Open(Type dialog) =>
        SDialogManager.instance.topDialog is { isOpen: true } top && top.GetType() == dialog ? top : null;

    /// <summary>
    /// The preference keys are spelled out as text instead of taken from constants, so renaming a
    /// key, which would lose players' stored choices, fails here.
    /// </summary>
    [Theory]
    [InlineData("MusicToggle", "S_PREF_MUSIC_OPEN")]
    [InlineData("AudioToggle", "S_PREF_SOUND_OPEN")]
    [InlineData("VibrationToggle", "S_PREF_VIBRATION_OPEN")]
    public void A_settings_switch_flips_its_page_and_its_stored_value_each_click(string toggle, string key)
    {
        using var rig = NewRig();
        rig.PressHud("SettingBtn");
        var dialog = rig.WaitForDialog<SettingDialog>();
        var page = ((UIComponent)rig.DialogChild<SettingDialog>(toggle)).GetController("Toggle")!;
        Assert.Equal("On", page.selectedPage);

        rig.PressIn<SettingDialog>(toggle);
        Assert.Equal("Off", page.selectedPage);
        // The default of -1 tells a stored 0 from a value that was never written.
        Assert.Equal(0, Prefs.GetInt(key, -1));

        rig.PressIn<SettingDialog>(toggle);
        Assert.Equal("On", page.selectedPage);
        Assert.Equal(1, Prefs.GetInt(key, -1));
        Assert.True(dialog.isOpen);
    }

    [Fact]
    public void With_sound_and_vibration_switched_off_no_sound_is_played_and_no_feedback_recorded()
    {
        using var rig = NewRig();
        rig.PressHud("SettingBtn");
        rig.WaitForDialog<SettingDialog>();
        rig.PressIn<SettingDialog>("AudioToggle").PressIn<SettingDialog>("VibrationToggle").PressIn<SettingDialog>("node.CloseBtn");
        // The presses above can make sounds and vibrations of their own, so the speakers' record
        // is emptied and the length of the haptics history noted before the calls under test.
        Speakers.ClearRecord();
        var felt = Haptics.history.Count;

        SAudioManager.PlaySound("Audio/002_get_coin");
        SAudioManager.PlayUISound("Audio/002_get_coin");
        SVibrationManager.ShortVibrate();
        SVibrationManager.LongVibrate();
        rig.Host.Step(5);

        // The history is compared by length because it is not emptied: it must not have grown by
        // either vibration.
        Assert.Empty(Speakers.Played);
        Assert.Equal(felt, Haptics.history.Count);

        // Switched on again, both reach the devices.
        SAudioManager.isSoundOpen = true;
        SVibrationManager.isVibrationOpen = true;
        SAudioManager.PlaySound("Audio/002_get_coin");
        SVibrationManager.ShortVibrate();
        Assert.Single(Speakers.Played);
        Assert.Equal(felt + 1, Haptics.history.Count);
    }

    [Fact]
    public void Music_switched_off_and_on_goes_on_with_the_same_tune_and_stays_silent_after_a_restart_while_off()
    {
        var dir = Directory.CreateTempSubdirectory("crop-slide-music-").FullName;
        var file = Path.Combine(dir, "prefs.store");
        using (var rig = NewRig(file))
        {
            rig.Host.Step(10);
            // The device records a start each time a tune begins, so this single entry is the
            // reference for the rounds below.
            var tune = Assert.Single(Speakers.Played, p => p.Name == "001_bgm");
            Assert.True(SAudioManager.isMusicPlaying);
            // Each round switches the music off and on again within one visit to the settings. A
            // tune that was started anew instead of resumed would add a second entry to `Played`.
            for (var round = 0; round < 3; round++)
            {
                rig.PressHud("SettingBtn");
                rig.WaitForDialog<SettingDialog>();
                rig.PressIn<SettingDialog>("MusicToggle").PressIn<SettingDialog>("MusicToggle").PressIn<SettingDialog>("node.CloseBtn");
                rig.Host.Step(30);
            }
            Assert.Single(Speakers.Played, p => p.Name == "001_bgm");
            Assert.True(SAudioManager.isMusicPlaying);
            Assert.Contains(Speakers.LiveVoices, v => v.Clip.name == "001_bgm" && !v.IsPaused);

            rig.PressHud("SettingBtn");
            rig.WaitForDialog<SettingDialog>();
            // A single press this time, so the switch is left off when the rig is disposed and the
            // second rig finds that choice in the file.
            rig.PressIn<SettingDialog>("MusicToggle").PressIn<SettingDialog>("node.CloseBtn");
            Assert.DoesNotContain(Speakers.LiveVoices, v => v.Clip.name == "001_bgm" && !v.IsPaused);
        }

        using (var again = NewRig(file))
        {
            // Opening and closing a dialog pauses and resumes the game, and that resume must not
            // bring the music back while its switch is off.
            again.PressHud("HelpBtn");
            again.WaitForDialog<HelpDialog>();
            again.PressIn<HelpDialog>("node.CloseBtn");
            again.Host.Step(30);
            Assert.False(SAudioManager.isMusicOpen);
            Assert.False(SAudioManager.isMusicPlaying);
            Assert.DoesNotContain(Speakers.LiveVoices, v => v.Clip.name == "001_bgm" && !v.IsPaused);
        }
        // The directory can go only after both rigs are disposed, as they work on the file inside
        // it.
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_language_chosen_in_the_settings_is_stored_and_used_at_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("crop-slide-lang-").FullName;
        var file = Path.Combine(dir, "prefs.store");
        using (var rig = NewRig(file))
        {
            rig.PressHud("SettingBtn");
            rig.WaitForDialog<SettingDialog>();
            var box = (UIComboBox)rig.DialogChild<SettingDialog>("LanguageComboBox");
            // Keys and display names must come in the same order as in `supportTypes`, since the
            // box pairs a value with its item by position.
            Assert.Equal(LanguageMgr.supportTypes.Keys, box.values);
            Assert.Equal(LanguageMgr.supportTypes.Values, box.items);
            Assert.Equal(LanguageMgr.curLanguageKey, box.value);

            rig.Press(box);
            // The open list hangs on the UI root, not in the dialog, and is looked up after the
            // press that opens it. Its entries are named by their index, so the position of "de"
            // among the values is also the name of the child to press.
            var dropdown = (UIComponent)UIRoot.inst.GetChild("ComboDropdown")!;
            var index = Array.IndexOf(box.values, "de");
            rig.Press(((UIComponent)dropdown.GetChild("list")!).GetChild(index.ToString(System.Globalization.CultureInfo.InvariantCulture))!);

            Assert.Equal("de", LanguageMgr.curLanguageKey);
            // The title changes while the dialog is still open: the choice takes effect at once,
            // without reopening the settings.
            Assert.Equal("Einstellungen", ((UIText)rig.DialogChild<SettingDialog>("title")).text);
        }
        using (var again = NewRig(file))
        {
            Assert.Equal("de", LanguageMgr.curLanguageKey);
            again.PressHud("HelpBtn");
            again.WaitForDialog<HelpDialog>();
            Assert.Equal("So wird gespielt", ((UIText)again.DialogChild<HelpDialog>("title")).text);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void An_unknown_stored_language_falls_back_and_is_replaced()
    {
        var dir = Directory.CreateTempSubdirectory("crop-slide-lang-").FullName;
        var file = Path.Combine(dir, "prefs.store");
        // The bad value is written by a separate store and flushed before the rig starts, so that
        // it is in the file when the game reads its language.
        var store = PrefsStore.Open(file);
        store.SetString(LanguageMgr.SaveKey, "xx-klingon");
        store.Flush();
        using (var rig = NewRig(file))
        {
            // Which language is chosen is left open. It must be a supported one, and it must also
            // overwrite the stored value, or the next start would meet the unknown key again.
            Assert.Contains(LanguageMgr.curLanguageKey, LanguageMgr.supportTypes.Keys);
            Assert.Equal(LanguageMgr.curLanguageKey, Prefs.GetString(LanguageMgr.SaveKey, ""));
            rig.PressHud("SettingBtn");
            var dialog = rig.WaitForDialog<SettingDialog>();
            Assert.Equal(LanguageMgr.curLanguageKey, ((UIComboBox)rig.DialogChild<SettingDialog>("LanguageComboBox")).value);
            Assert.True(dialog.isOpen);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_settings_restart_asks_first_and_yes_restarts_the_level_in_play()
    {
        using var rig = NewRig();
        // The swipe moves the board away from its start, so that a restart can be told from a
        // dialog that merely closes.
        rig.Tap().Swipe(CropSlide.Game.Level.Swipe.Right).Settle();
        var moved = rig.Cells();
        Assert.True(rig.Gm.curBlock > 1);

        rig.PressHud("SettingBtn");
        rig.WaitForDialog<SettingDialog>();
        rig.PressIn<SettingDialog>("RestartBtn");
        // The settings give way to the question, and the game stays paused while it waits for the
        // answer.
        rig.WaitForDialog<ResumeDialog>();
        Assert.False(SettingDialog.isShowing);
        Assert.False(SPlayer.isRunning);

        rig.PressIn<ResumeDialog>("YesBtn");
        Assert.False(ResumeDialog.isShowing);
        Assert.True(SPlayer.isRunning);
        // `curBlock` is back at 1, the count of a level in which nothing has been swiped yet.
        Assert.Equal(1, rig.Gm.curBlock);
        Assert.NotEqual(moved, rig.Cells());
        Assert.True(rig.Gm.bPlaying);
    }

    [Fact]
    public void Yes_in_the_restart_dialog_outside_of_play_only_closes_it()
    {
        using var rig = NewRig();
        var before = rig.Cells();
        // No tap was made, so the level is ready but not in play. The game is paused by hand here
        // so that the last assertion can show the dialog's closing set it running again.
        SPlayer.isRunning = false;
        var dialog = SDialogManager.instance.OpenDialog<ResumeDialog>();
        rig.WaitForDialog<ResumeDialog>();
        rig.PressIn<ResumeDialog>("YesBtn");
        Assert.False(dialog.isOpen);
        // `bStart` still set and `bPlaying` still clear mean that Yes did not start the level
        // either.
        Assert.False(rig.Gm.bPlaying);
        Assert.True(rig.Gm.bStart);
        Assert.Equal(before, rig.Cells());
        Assert.True(SPlayer.isRunning);
    }

    [Fact]
    public void The_guide_shows_on_the_very_first_level_only_keeps_the_board_playable_and_goes_at_the_next_press()
    {
        using var rig = NewRig();
        rig.Tap();
        var guide = SDialogManager.instance.GetDialog<GuideDialog>()!;
        Assert.True(guide is { isOpen: true, touchable: false }); // presses go through it to the board
        Assert.True(Harvest.bGuide);
        Assert.True(SPlayer.isRunning);
        // The guide has no visible dimming, unlike a dialog that stops the game.
        Assert.False(guide.modalLayer is { visible: true });
        var hand = guide.handObj!;
        var start = hand.x;
        rig.Host.Step(20);
        // The hand must travel more than 100 units within 20 frames, which shows that its
        // animation runs.
        Assert.True(hand.x > start + 100, $"the hand stands at {hand.x} (from {start})");

        var before = rig.Cells();
        rig.Swipe(CropSlide.Game.Level.Swipe.Right).Settle();
        Assert.False(GuideDialog.isShowing);
        Assert.False(Harvest.bGuide);
        Assert.NotEqual(before, rig.Cells()); // the press that closed the guide was a swipe too

        // Once a normal level is cleared, a level start shows no guide.
        Harvest.data.totalLv_normal = 1;
        // The level is set anew and tapped as at the beginning, so the recorded clear is what
        // keeps the guide away.
        rig.Gm.SetLv(LevelKind.Normal, 1);
        rig.Tap();
        rig.Host.Step(5);
        Assert.False(GuideDialog.isShowing);
    }

    [Fact]
    public void The_test_button_of_the_settings_shows_only_in_test_mode_and_opens_the_panel()
    {
        using var rig = NewRig();
        // The flag is set before the dialog opens, both here and in the second half, so each visit
        // to the settings shows the button according to the mode at that time.
        Util.IsTestMode = false;
        rig.PressHud("SettingBtn");
        rig.WaitForDialog<SettingDialog>();
        Assert.False(rig.DialogChild<SettingDialog>("testBtn").visible);
        rig.PressIn<SettingDialog>("node.CloseBtn");
        rig.Host.Step(30); // the dark layer fades out

        Util.IsTestMode = true;
        rig.PressHud("SettingBtn");
        rig.WaitForDialog<SettingDialog>();
        Assert.True(rig.DialogChild<SettingDialog>("testBtn").visible);
        rig.PressIn<SettingDialog>("testBtn");
        // Errors are checked before waiting for the panel, so an exception thrown while it opens
        // is reported as such and not as a dialog that never came.
        Assert.Empty(rig.Host.Errors);
        rig.WaitForDialog<TestDialog>();
        Assert.False(SettingDialog.isShowing);
    }

    /// <summary>
    /// Each row holds the switch for the money features, the wanted widths of the two links, their
    /// common font size and the size expected after fitting. The second row is narrow enough to
    /// stay at 30, and the last keeps 30 despite its width because the features are off.
    /// </summary>
    [Theory]
    [InlineData(true, 500f, 460f, 30f, 20f)]
    [InlineData(true, 300f, 300f, 30f, 30f)]
    [InlineData(true, 420f, 420f, 40f, 33f)]
    [InlineData(false, 500f, 460f, 30f, 30f)]
    public void The_privacy_and_terms_links_shrink_together_to_share_one_line_while_the_money_features_are_on(bool money,
        float privacy, float terms, float size, float expected)
    {
        using var rig = NewRig();
        EconomyBridge.allowGameFun = () => money;
        rig.PressHud("SettingBtn");
        var dialog = rig.WaitForDialog<SettingDialog>();
        // The font sizes are set before the texts are made, since `Wide` measures at the size the
        // text has at that moment.
        dialog.basicFontSize = size;
        dialog.privacyText!.fontSize = size;
        dialog.termsText!.fontSize = size;
        dialog.privacyText.text = Wide(dialog.privacyText, privacy);
        dialog.termsText.text = Wide(dialog.termsText, terms);
        // Both links shrink by one factor taken from their joint width. In the first row the
        // ceiling comes to about 25, and taking off 5 gives about 20.
        var sum = dialog.privacyText.textWidth + dialog.termsText.textWidth;
        // The texts are only about as wide as asked: the size follows from the measured sum.
        var wanted = !money || sum < SettingDialog.LinksWidth ? size : MathF.Ceiling(SettingDialog.LinksWidth / sum * size) - 5f;

        dialog.FitTexts();

        Assert.Equal(wanted, dialog.privacyText.fontSize);
        Assert.Equal(wanted, dialog.termsText.fontSize);
        // `wanted` repeats the calculation, so this ties it to the table's fixed number. One unit
        // of slack covers texts that are built from whole letters and miss the asked width a
        // little.
        Assert.InRange(wanted, expected - 1f, expected + 1f);
    }

    // A run of 'm' about `width` units wide at the text's size.
    private static string Wide(UIText t, float width)
    {
        // Measuring leaves the text as a single letter, so the caller has to assign the returned
        // string itself.
        t.text = "m";
        var one = t.textWidth;
        // If one letter is 25 wide, a width of 460 gives 18.4, so 18 letters and 450 units. At
        // least one letter is returned however small the width.
        return new string('m', Math.Max(1, (int)MathF.Round(width / one)));
    }
}
