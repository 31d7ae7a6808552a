/*
 * Drives the quit dialog through a board rig: key presses and button presses go in, and the tests
 * check the open dialogs, SPlayer.isRunning and the application's quit flag. Dialogs may take
 * several frames to come or go, so the tests step the host until the state they want is there and
 * only then assert. The save test runs two rigs in turn over one prefs file, the second reading
 * what the first left on disk. Language, dialogs and presenter are reached through statics shared
 * between tests, and xUnit runs the classes of one collection one after another.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.Inputs;
using CropSlide.Game.Dialogs;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Tests.GamePlay;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.GameDialogs;

/// <summary>Quitting on the desktop: Esc on the bare main screen asks first; both ways out save the game.</summary>
[Collection("World")]
public sealed class QuitDialogTests
{
    /// <summary>
    /// Asked for again at each use, so the save test sees the presenter of whichever rig is open.
    /// </summary>
    private static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    // Past the first level, so no guide is up over the main screen.
    private static BoardRig NewRig(string? prefsFile = null) =>
        new(new[] { Draw("S###", "####"), Draw("#S##", "####") }, options: new PlayOptions { startLevel = 1 }, prefsFile: prefsFile);

    [Theory]
    [InlineData("en", "Quit?", "Quit", "Keep playing")]
    [InlineData("de", "Beenden?", "Beenden", "Weiterspielen")]
    [InlineData("ru", "Выйти?", "Выйти", "Играть дальше")]
    public void Esc_on_the_main_screen_asks_to_quit_and_a_second_Esc_or_no_goes_back_to_the_game(string lang, string title, string yes, string no)
    {
        using var rig = NewRig();
        // Must be set before Esc, because the checks below read texts the dialog already shows.
        LanguageMgr.curLanguageKey = lang;
        rig.Tap();
        Assert.False(SDialogManager.instance.hasAnyDialog);

        rig.Key(Key.Escape);
        var quit = rig.WaitForDialog<QuitDialog>();
        Assert.False(SPlayer.isRunning);
        Assert.Equal(title, quit.contentPane!.GetChild("title")!.text);
        Assert.Equal(yes, ((Engine.UI.UIComponent)quit.contentPane.GetChild("YesBtn")!).GetChild("title")!.text);
        Assert.Equal(no, ((Engine.UI.UIComponent)quit.contentPane.GetChild("NoBtn")!).GetChild("title")!.text);

        rig.Key(Key.Escape);
        rig.Host.RunUntil(() => !SDialogManager.instance.hasAnyDialog, 120);
        Assert.True(SPlayer.isRunning);
        Assert.False(Application.isQuitRequested);

        rig.Key(Key.Escape);
        rig.WaitForDialog<QuitDialog>();
        rig.PressIn<QuitDialog>("NoBtn");
        rig.Host.RunUntil(() => !SDialogManager.instance.hasAnyDialog, 120);
        Assert.True(SPlayer.isRunning);
        Assert.True(rig.Gm.bPlaying);
        Assert.False(Application.isQuitRequested);
        // The key is static and would otherwise carry the last language into later code.
        LanguageMgr.curLanguageKey = "en";
    }

    [Fact]
    public void Esc_over_another_dialog_closes_that_dialog_and_asks_nothing()
    {
        using var rig = NewRig();
        rig.PressHud("SettingBtn");
        rig.WaitForDialog<SettingDialog>();
        rig.Key(Key.Escape);
        rig.Host.RunUntil(() => !SDialogManager.instance.hasAnyDialog, 120);
        // A quit dialog opened late by the same key press gets ten more steps to show up; without
        // them the check could pass too early.
        rig.Host.Step(10);
        Assert.False(QuitDialog.isShowing);
    }

    // Whichever way the player leaves, what changed just before is on disk at the next start.
    [Theory]
    [InlineData("YesBtn")]
    [InlineData("window close")]
    public void Quitting_saves_the_game_first(string how)
    {
        var dir = Directory.CreateTempSubdirectory("crop-slide-quit-").FullName;
        var file = Path.Combine(dir, "prefs.store");
        try
        {
            int skin;
            using (var rig = NewRig(file))
            {
                rig.Host.Step(120);
                // Any skin other than the current one will do: were it the same, the last check
                // would pass even if nothing had been saved.
                skin = Harvest.ShopData!.shopItemDatas.First(d => d.id != Harvest.SkinID).id;
                if (how == "YesBtn")
                {
                    rig.Key(Key.Escape);
                    rig.WaitForDialog<QuitDialog>();
                    // Changed only once the dialog is up, so a save made on opening it would miss
                    // the new skin and the test would fail.
                    Harvest.SetSkinID(skin);
                    rig.PressIn<QuitDialog>("YesBtn");
                }
                else
                {
                    Harvest.SetSkinID(skin);
                    rig.Host.Backend.CloseRequested = true;
                }
                Assert.False(rig.Host.Host.Frame());
                Assert.True(Application.isQuitRequested);
                rig.Host.Host.Shutdown();
            }
            // The first rig is disposed by now, so the skin can only match if it came back through
            // the file.
            using (NewRig(file))
                Assert.Equal(skin, Harvest.SkinID);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
