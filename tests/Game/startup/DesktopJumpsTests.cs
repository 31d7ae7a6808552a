/*
 * Tests the desktop's replacements for pages a phone opens natively, by clicking through the real
 * user interface on a stepped TestHost. Boot prepares the stored preferences and starts the game;
 * InSettings builds on it and goes on until the settings dialog accepts clicks. The mail tests
 * then swap the static delegate DesktopMail.start, so no mail program is launched, and read the
 * tips on the top layer. The decline test stays on the loading screen instead and follows the
 * consent dialog to the quit request.
 */
using System.ComponentModel;
using System.Diagnostics;
using CropSlide.Economy.View;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;
using CropSlide.Game.Dialogs;
using CropSlide.Game.Play;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Sdk.Bridge;
using CropSlide.Startup;
using CropSlide.Tests.Levels;

namespace CropSlide.Tests.Startup;

/// <summary>
/// What the desktop shows for the pages the phone opens natively: the bundled policy texts, the mail client with a
/// tip naming the address, and the end of the game when the player declines the terms.
/// </summary>
[Collection("World")]
public sealed class DesktopJumpsTests
{
    /// <summary>
    /// Stores three earlier starts, so the game does not treat this as a first one. With the terms
    /// agreed it jumps straight to a level; without them startLevel is null and the loading screen
    /// runs its normal course. The preferences must be set before GameEntry.Boot, and the caller
    /// owns the returned host and disposes it.
    /// </summary>
    private static TestHost Boot(bool agreedBefore = true)
    {
        var host = new TestHost();
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        Prefs.SetInt(LoadingScene.EnterGameCountKey, 3);
        if (agreedBefore) Prefs.SetInt(LoadingScene.EnterAgreeKey, 1);
        GameEntry.Boot(new GameOptions { startLevel = agreedBefore ? 2 : null });
        host.Step();
        return host;
    }

    /// <summary>
    /// The order matters: the level has to exist first, then the timer is removed so that it cannot
    /// fire in the 30 frames after the dialogs close. Only then are the settings opened, and the
    /// wait ends when they are both open and touchable, since the tests click at once.
    /// </summary>
    private static TestHost InSettings()
    {
        var host = Boot();
        host.RunUntil(() => GameManager.Instance != null, 900);
        SPlayer.timer.RemoveTimer(CropSlide.Redeem.RedeemInitMgr.GuideTimerKey);
        SDialogManager.instance.CloseAllDialog();
        host.Step(30);
        GameScreens.Open("settings");
        host.RunUntil(() => SDialogManager.instance.GetDialog<SettingDialog>() is { isOpen: true, touchable: true });
        return host;
    }

    /// <summary>
    /// Returns the list that the replaced delegate fills on later clicks. Answering true tells the
    /// caller that the mail program started.
    /// </summary>
    private static List<ProcessStartInfo> RecordMail()
    {
        var started = new List<ProcessStartInfo>();
        DesktopMail.start = info =>
        {
            started.Add(info);
            return true;
        };
        return started;
    }

    /// <summary>
    /// Evaluated anew at each use, so it has to be read after the click whose tip is wanted.
    /// </summary>
    private static IEnumerable<string> Tips => STopUILayer.instance.children.OfType<BigTips>().Select(t => t.title);

    [Theory]
    [InlineData("PrivacyBtn", "privacy")]
    [InlineData("TermsBtn", "terms")]
    public void The_settings_policy_buttons_show_the_bundled_text_over_the_settings(string button, string page)
    {
        using var host = InSettings();
        host.Click("SettingDialog." + button).Step();

        var policy = SDialogManager.instance.GetDialog<PolicyTextDialog>();
        Assert.NotNull(policy);
        Assert.Equal(page, policy!.contentPane!.GetController("page")!.selectedPage);
        Assert.Same(policy, SDialogManager.instance.topDialog);
        // The dialog is already on top but may not take input yet; clicking before it is touchable
        // would make the test depend on its opening time.
        host.RunUntil(() => policy.touchable);
        host.Click("PolicyTextDialog.okBtn");
        host.RunUntil(() => !PolicyTextDialog.isShowing);
        Assert.True(SDialogManager.instance.GetDialog<SettingDialog>() is { isOpen: true });
    }

    [Fact]
    public void Contact_opens_the_mail_client_on_the_support_address_as_one_argument_and_shows_the_address()
    {
        using var host = InSettings();
        var started = RecordMail();
        // Set before the click because the tip takes its text from the language current at that
        // moment; the German sentence below proves it.
        LanguageMgr.curLanguageKey = "de";
        host.Click("SettingDialog.ContactBtn").Step();

        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // ArgumentList passes the address as a single argument with no quoting to get right, so
        // the plain Arguments string has to stay empty.
        Assert.Equal("", info.Arguments);
        Assert.Equal(["mailto:support@crop-slide.invalid"], info.ArgumentList);
        Assert.Contains("Schreib uns an support@crop-slide.invalid", Tips);
    }

    [Fact]
    public void A_machine_without_a_mail_opener_gets_a_warning_and_still_the_address()
    {
        using var host = InSettings();
        // Process.Start throws this exception type when the program cannot be found, so the test
        // stands for a machine without xdg-open. The failure must end as a logged warning, with
        // the tip still shown and the settings still open.
        DesktopMail.start = _ => throw new Win32Exception(2, "No such file or directory");
        host.Click("SettingDialog.ContactBtn").Step();

        Assert.Contains(host.Logged, l => l.level == LogLevel.Warning && l.text.StartsWith("DesktopMail: xdg-open could not start", StringComparison.Ordinal));
        Assert.Contains(Tips, t => t.Contains("support@crop-slide.invalid", StringComparison.Ordinal));
        Assert.True(SDialogManager.instance.GetDialog<SettingDialog>() is { isOpen: true });
    }

    [Fact]
    public void Declining_the_terms_closes_the_confirmation_and_quits_the_game()
    {
        using var host = Boot(agreedBefore: false);
        var loading = LoadingScene.current!;
        ((UIComponent)loading.view!.GetChild("mTextBtnNode")!).GetChild("m_btn")!.FireClick(); // untick
        // 60 * 7 is 420 frames, seven seconds at the host's 60 Hz, which leaves room for the
        // loading time to pass before the unticked box brings up the question.
        host.RunUntil(() => LoadingPrivacyDialog.isShowing, 60 * 7);
        var dialog = SDialogManager.instance.GetDialog<LoadingPrivacyDialog>()!;
        host.RunUntil(() => dialog.touchable);
        // Checked before the click so that the quit request seen afterwards can only come from
        // declining.
        Assert.False(Application.isQuitRequested);

        host.Click("LoadingPrivacyDialog.m_btnNo").Step(30);

        Assert.False(LoadingPrivacyDialog.isShowing);
        Assert.True(Application.isQuitRequested);
        Assert.Equal(0, Prefs.GetInt(LoadingScene.EnterAgreeKey));
    }
}
