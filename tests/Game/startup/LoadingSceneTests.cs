/*
 * Tests the loading screen from its first drawn frame to the switch into the main scene. Boot
 * writes the stored start count and consent, starts the game and takes a single frame; the tests
 * then advance the host frame by frame, with F turning seconds into frames. Loading and Consent
 * read the current scene anew at each use and work only until the switch, after which
 * LoadingScene.current is null. Two tests boot by hand because they need other options or must
 * count from the very first frame.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;
using CropSlide.Game.Play;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Startup;
using CropSlide.Tests.Levels;

namespace CropSlide.Tests.Startup;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. These need that, since the preferences,
/// the current scene and the dialog manager are static.
/// </summary>
[Collection("World")]
public class LoadingSceneTests
{
    /// <summary>
    /// Zero earlier starts and a missing consent are left unwritten rather than stored, as on a
    /// fresh installation. After the single step the title card is up but the runtime has not
    /// started yet, which later tests rely on.
    /// </summary>
    private static TestHost Boot(int startsBefore, bool agreedBefore)
    {
        var host = new TestHost();
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        if (startsBefore > 0) Prefs.SetInt(LoadingScene.EnterGameCountKey, startsBefore);
        if (agreedBefore) Prefs.SetInt(LoadingScene.EnterAgreeKey, 1);
        GameEntry.Boot(new GameOptions());
        host.Step();
        return host;
    }

    /// <summary>
    /// Throws instead of returning null, so a scene that has already switched away fails with a
    /// clear message.
    /// </summary>
    private static LoadingScene Loading => LoadingScene.current ?? throw new InvalidOperationException("no loading scene");

    private static UIComponent Consent => (UIComponent)Loading.view!.GetChild("mTextBtnNode")!;

    // Seconds to frames at the host's 60 Hz.
    private static int F(double seconds) => (int)Math.Round(seconds * 60);

    /// <summary>
    /// The columns are the starts before, the stored consent, the first-start page, the minimum
    /// loading time in seconds and the page of the consent line. A first start has a minimum of 4,
    /// a later one of 3.
    /// </summary>
    [Theory]
    // The desktop's SDK is ready from the first check: a first start's 15 s shrink to 1 + 3.
    [InlineData(0, false, "yes", 4, "no")]
    [InlineData(3, true, "no", 3, "yes")]
    public void The_loading_time_the_first_start_page_and_the_consent_line_follow_the_starts_before(
        int startsBefore, bool agreedBefore, string firstOpen, int minimum, string tab)
    {
        using var host = Boot(startsBefore, agreedBefore);
        Assert.Equal(firstOpen, Loading.view!.GetController("isFirstOpen")!.selectedPage);
        Assert.Equal("android", Loading.view.GetController("platform")!.selectedPage);
        Assert.Equal(tab, Consent.GetController("tab")!.selectedPage);
        Assert.Equal(!agreedBefore, Consent.GetChild("m_btn")!.visible);
        Assert.Equal("Crop Slide", ((UIText)Loading.view.GetChild("title")!).displayText);

        // By now the bar has begun and the start has been counted, so the stored number is one
        // higher and the loading time is settled, while the main scene does not exist yet.
        host.Step(F(LoadingScene.BarStartDelay + 1.2));
        Assert.Equal(startsBefore + 1, Prefs.GetInt(LoadingScene.EnterGameCountKey));
        Assert.Equal(minimum, Loading.timeNeedForLoad);
        Assert.Null(GameManager.Instance);
        // The switch comes at the fourth count (an even one past the minimum): 1.35 + 4 s.
        host.Step(F(2.6));
        // At 1.2 + 2.6 = 3.8 s after the bar's delay the fourth count is still to come; the switch
        // must then fall within the next 30 frames. Both rows switch at the same count: 4 is even
        // and meets a minimum of 4, and with a minimum of 3 the odd count 3 is passed over.
        Assert.False(Loading.allowSwitchScene);
        host.RunUntil(() => GameManager.Instance != null, F(0.5));
        Assert.Null(LoadingScene.current);
        // Holds for the first start too: the box begins ticked, and leaving it so stores the
        // consent at the switch.
        Assert.Equal(1, Prefs.GetInt(LoadingScene.EnterAgreeKey));
        Assert.DoesNotContain(UIRoot.inst.children, c => c.name == LoadingScene.ViewName);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// startLevel counts from zero, so 0 is level 1. Boot is not used here because it takes a frame
    /// of its own, and this test counts them all.
    /// </summary>
    [Fact]
    public void A_direct_jump_to_a_level_loads_the_main_scene_without_waiting_out_the_loading_screens_pause()
    {
        var host = new TestHost();
        using var _ = host;
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        Prefs.SetInt(LoadingScene.EnterGameCountKey, 3);
        Prefs.SetInt(LoadingScene.EnterAgreeKey, 1);
        GameEntry.Boot(new GameOptions { startLevel = 0 });
        // The title card's frame, the runtime's frame (the load starts with it), the build, the switch and the
        // level: the 0.2 s pause of a normal start alone would be 12 frames.
        var frames = 0;
        // The pattern is also true while there is no GameManager at all, so the loop covers both
        // the wait for the scene and the wait for its map. It gives up at 12 frames, 0.2 s at 60
        // Hz.
        while (GameManager.Instance is not { mapData: not null } && frames < 12)
        {
            host.Step();
            frames++;
        }
        Assert.True(GameManager.Instance is { mapData: not null }, $"level 1 not ready after {frames} frames");
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Boot has run exactly one frame, so the text is visible while the ads presenter is still
    /// absent; the second frame creates it and leaves the text unchanged.
    /// </summary>
    [Fact]
    public void The_title_card_is_drawn_before_the_runtime_starts_behind_it()
    {
        using var host = Boot(3, true);
        Assert.False(SPlayer.HasPresenter(typeof(CropSlide.Sdk.Ads.AdSdkPresenter)));
        var tips = (UIText)Loading.view!.GetChild("gText")!;
        Assert.True(tips.visible);
        Assert.Equal("Crop Slide is getting the field ready…", tips.displayText);

        host.Step();
        Assert.True(SPlayer.HasPresenter(typeof(CropSlide.Sdk.Ads.AdSdkPresenter)));
        Assert.Equal("Crop Slide is getting the field ready…", tips.displayText);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_start_is_tracked_before_it_is_counted_once_the_runtime_is_up()
    {
        var host = new TestHost();
        using var _ = host;
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        Prefs.SetInt(LoadingScene.EnterGameCountKey, 2);
        GameEntry.Boot(new GameOptions { testMode = true });
        host.Step();
        // The first frame shows the pages of the third start but stores nothing yet.
        Assert.Equal("no", Loading.view!.GetController("isFirstOpen")!.selectedPage);
        Assert.Equal(2, Prefs.GetInt(LoadingScene.EnterGameCountKey));
        host.Step();
        Assert.Equal(3, Prefs.GetInt(LoadingScene.EnterGameCountKey));
        // The order is judged by position in the log, since both events fall into the same frame
        // and the stored number alone could not show which came first.
        var lines = host.Log.Lines.Select(l => l.text).ToList();
        var tracked = lines.FindIndex(t => t.Contains("--Track-eventName:s_load", StringComparison.Ordinal));
        var counted = lines.FindIndex(t => t.Contains("进入次数", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. With tracked at 0 or more, counted > tracked also
        // proves that the count was logged.
        Assert.True(tracked >= 0 && counted > tracked, "s_load at line " + tracked + ", the count at line " + counted);
    }

    [Fact]
    public void An_unticked_box_asks_again_every_second_check_and_accepting_switches_at_once()
    {
        using var host = Boot(0, false);
        // The box starts ticked, so one click clears it and the loading time then ends in a
        // question rather than in the switch.
        var tick = Consent.GetChild("m_btn")!;
        tick.FireClick();
        Assert.False(Loading.agreeTicked);
        Assert.Equal("no", ((UIComponent)tick).GetController("state")!.selectedPage);

        host.RunUntil(() => LoadingPrivacyDialog.isShowing, F(7));
        Assert.False(Loading.allowSwitchScene);
        var dialog = SDialogManager.instance.GetDialog<LoadingPrivacyDialog>()!;
        host.RunUntil(() => dialog.touchable, 60);
        dialog.contentPane!.GetChildByPath("bg.CloseBtn")!.FireClick();
        host.RunUntil(() => !LoadingPrivacyDialog.isShowing, 60);
        // Closed without an answer: the next even count asks again.
        host.RunUntil(() => LoadingPrivacyDialog.isShowing, F(2.5));
        // Fetched again because the reopened dialog need not be the object that was closed.
        dialog = SDialogManager.instance.GetDialog<LoadingPrivacyDialog>()!;
        host.RunUntil(() => dialog.touchable, 60);
        dialog.contentPane!.GetChild("m_btnYes")!.FireClick();

        // No frame is stepped between the click and these checks, so accepting has to tick the
        // box, store the consent and allow the switch within the click itself.
        Assert.True(Loading.agreeTicked);
        Assert.True(Loading.allowSwitchScene);
        Assert.Equal("yes", Consent.GetController("tab")!.selectedPage);
        Assert.Equal(1, Prefs.GetInt(LoadingScene.EnterAgreeKey));
        host.RunUntil(() => GameManager.Instance != null, 60);
    }

    [Theory]
    [InlineData("link1", "privacy")]
    [InlineData("link2", "terms")]
    public void A_policy_link_shows_the_bundled_text_on_the_desktop(string link, string page)
    {
        using var host = Boot(0, false);
        LoadingScene.OpenLink(link);
        var dialog = SDialogManager.instance.GetDialog<PolicyTextDialog>();
        Assert.NotNull(dialog);
        Assert.Equal(page, dialog!.contentPane!.GetController("page")!.selectedPage);
        var text = (UIText)dialog.contentPane.GetChild(page == "privacy" ? "privacyText" : "termsText")!;
        var key = page == "privacy" ? "policy_privacy_text" : "policy_terms_text";
        // Kept before the language changes, so the last comparison can show that the French text
        // really differs and is not the English one again.
        var english = LanguageMgr.GetLanguageText(key);
        Assert.Equal(english, text.text);
        LanguageMgr.curLanguageKey = "fr";
        // The dialog is not reopened: the text object already on screen must follow the new
        // language by itself.
        Assert.Equal(LanguageMgr.GetLanguageText(key), text.text);
        Assert.NotEqual(english, text.text);
        // An unknown link name must open nothing, so the count stays at the one policy dialog.
        LoadingScene.OpenLink("other");
        Assert.Equal(1, SDialogManager.instance.dialogCount);
    }
}
