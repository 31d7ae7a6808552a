/*
 * Checks when the rating prompt opens and what a tapped star leads to. A cleared reward level
 * reaches GameManager.afterRewardLevel with the count so far; counts 1 and 3 may open
 * EvaluateDialog, provided EvaluatePresenter allows it. A tapped star sets evaluateGuide, which
 * blocks later prompts, while closing the dialog leaves it at 0. Some tests play a real level
 * through ClearRewardLevel, and others call the hook or open the dialog directly to reach a later
 * case quickly.
 */
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Economy.View;
using CropSlide.Game.Play;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Side;
using CropSlide.Tests.GamePlay;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.Side;

[Collection("World")]
public sealed class EvaluateTests
{
    /// <summary>
    /// Starts on the first reward level, a single row that one swipe to the right clears, as
    /// ClearRewardLevel relies on. In fun_rate_switch, 1 means on and 2 means off.
    /// </summary>
    private static BoardRig NewRig(bool rateSwitch)
    {
        var rig = new BoardRig(new[] { Draw("S###") }, new[] { Draw("S###"), Draw("#S##") }, new PlayOptions { startKind = LevelKind.Reward, startLevel = 0 });
        CoreDataPresenter.GameAbData.fun_rate_switch = rateSwitch ? 1 : 2;
        CoreDataPresenter.GameAbData.fun_rate_state = 2;
        return rig;
    }

    // Clears the reward level in play and takes the first chest, then leaves the chest screen.
    private static void ClearRewardLevel(BoardRig rig)
    {
        rig.Tap().Swipe(CropSlide.Game.Level.Swipe.Right);
        rig.WaitForDialog<ChestDialog>();
        rig.PressIn<ChestDialog>("1.OpenBtn");
        // The claim button appears only some time after the chest is pressed, so the helper waits
        // for it, with a limit that keeps a broken screen from hanging the test.
        rig.Host.RunUntil(() => rig.DialogChild<ChestDialog>("ClaimBtn").isShown, 300);
        rig.Host.Step(30);
        rig.PressIn<ChestDialog>("ClaimBtn");
        // The dialog is looked up again on each try, and a missing one counts as not ready. Both
        // conditions matter: the button may be shown while the dialog still takes no touches.
        rig.Host.RunUntil(() => SDialogManager.instance.GetDialog<ChestDialog>() is { touchable: true } d
            && d.contentPane!.GetChild("ContinueBtn")!.isShown, 600);
        rig.PressIn<ChestDialog>("ContinueBtn");
        rig.Host.RunUntil(() => !ChestDialog.isShowing, 600);
        rig.Host.Step(30);
    }

    /// <summary>
    /// The last two rows show that an earlier answer outranks the switch: with the switch off and a
    /// star tapped the result is Error, not Evaluate_Ab_Close.
    /// </summary>
    [Theory]
    [InlineData(true, 0, ResultCode.Ok)]
    [InlineData(false, 0, ResultCode.Evaluate_Ab_Close)]
    [InlineData(true, 1, ResultCode.Error)]
    [InlineData(false, 1, ResultCode.Error)]
    public void The_prompt_is_allowed_only_with_the_switch_on_and_until_a_star_was_tapped(bool rateSwitch, int answered, ResultCode expected)
    {
        using var rig = NewRig(rateSwitch);
        EvaluatePresenter.Instance.SetEvaluateGuide(answered);
        Assert.Equal(expected, EvaluatePresenter.Instance.AllowShowEvaluate(1));
    }

    [Fact]
    public void After_the_first_reward_level_the_prompt_opens_and_a_tapped_star_ends_it_for_good()
    {
        using var rig = NewRig(rateSwitch: true);
        ClearRewardLevel(rig);
        Assert.Equal(1, CropsHarvestPresenter.Instance.TotalLv_Reward);
        var prompt = rig.WaitForDialog<EvaluateDialog>();
        // The enter type tells the two occasions apart: 1 after the first reward level, 2 after
        // the third.
        Assert.Equal(1, prompt.m_enterType);
        Assert.False(SPlayer.isRunning);
        Assert.All(prompt.m_starList, s => Assert.Equal(0f, s.starIcon!.alpha));

        rig.PressIn<EvaluateDialog>("star_node.star_gray3");
        // Three steps are enough to catch the stars partway through lighting up, when star 1 must
        // be brighter than star 3. Forty more let the animation finish.
        rig.Host.Step(3);
        var lit = prompt.m_starList.Select(s => s.starIcon!.alpha).ToArray();
        Assert.True(lit[0] > lit[2], $"star 1 ({lit[0]}) lights before star 3 ({lit[2]})");
        rig.Host.Step(40);
        Assert.Equal(new[] { 1f, 1f, 1f, 0f, 0f }, prompt.m_starList.Select(s => s.starIcon!.alpha));
        // Three stars lead to the feedback page with the mail button; the store button belongs to
        // the five-star page.
        Assert.Equal("feedback", prompt.contentPane!.GetController("state")!.selectedPage);
        Assert.True(rig.DialogChild<EvaluateDialog>("m_btnFeedback").isShown);
        Assert.False(rig.DialogChild<EvaluateDialog>("m_btnGp").isShown);
        Assert.Equal(1, EvaluatePresenter.Instance.evaluateGuide);
        Assert.Equal(1, prompt.m_ratingType);

        // The stars take no second tap, and one pressed anyway changes nothing.
        Assert.All(Enumerable.Range(1, 5), n => Assert.False(rig.DialogChild<EvaluateDialog>("star_node.star_gray" + n).touchable));
        rig.DialogChild<EvaluateDialog>("star_node.star_gray5").FireClick();
        rig.Host.Step(40);
        // FireClick was sent straight to the button although it is not touchable, so the count
        // staying at 3 shows that the handler itself refuses a second rating.
        Assert.Equal(3, prompt.m_starCount);
        Assert.Equal(0f, prompt.m_starList[4].starIcon!.alpha);

        var mails = new List<System.Diagnostics.ProcessStartInfo>();
        // Replaces the launcher before the button is pressed, so the request is captured and no
        // mail client opens. Returning true reports a successful start.
        CropSlide.Sdk.Bridge.DesktopMail.start = info =>
        {
            mails.Add(info);
            return true;
        };
        rig.PressIn<EvaluateDialog>("m_btnFeedback");
        Assert.False(EvaluateDialog.isShowing);
        Assert.True(SPlayer.isRunning);
        // Off the phone the mail client opens on the support address, which a tip shows too.
        Assert.Equal(["mailto:" + CropSlide.Sdk.Bridge.OffDeviceBridge.SupportEmail], Assert.Single(mails).ArgumentList);
        Assert.Contains(STopUILayer.instance.children.OfType<BigTips>(), tip => tip.title.Contains(CropSlide.Sdk.Bridge.OffDeviceBridge.SupportEmail, StringComparison.Ordinal));

        // The third reward level would qualify, but the prompt was answered.
        GameManager.afterRewardLevel!(3);
        // Gives a wrongly opened prompt time to appear before the check.
        rig.Host.Step(5);
        Assert.False(EvaluateDialog.isShowing);
    }

    [Fact]
    public void Five_stars_offer_the_store_page()
    {
        using var rig = NewRig(rateSwitch: true);
        // Opening the dialog directly skips the usual path, so the test pauses the game itself.
        SPlayer.isRunning = false;
        var prompt = SDialogManager.instance.OpenDialog<EvaluateDialog>(2);
        rig.WaitForDialog<EvaluateDialog>();
        Assert.Equal(2, prompt.m_enterType);
        rig.PressIn<EvaluateDialog>("star_node.star_gray5");
        // Longer than the wait for three stars, since all five light up in turn.
        rig.Host.Step(60);
        Assert.All(prompt.m_starList, s => Assert.Equal(1f, s.starIcon!.alpha));
        Assert.Equal("evaluate", prompt.contentPane!.GetController("state")!.selectedPage);
        Assert.True(rig.DialogChild<EvaluateDialog>("m_btnGp").isShown);
        Assert.False(rig.DialogChild<EvaluateDialog>("m_btnFeedback").isShown);
        Assert.True(prompt.m_btnMak!.visible);
        Assert.False(prompt.m_head!.visible);
        rig.PressIn<EvaluateDialog>("m_btnGp");
        Assert.False(EvaluateDialog.isShowing);
        // Off the phone the store page is a line of the log and a thank-you tip.
        Assert.Contains(rig.Host.Logged, l => l.text == "DefaultProxy: jump Market");
        Assert.Contains(STopUILayer.instance.children.OfType<BigTips>(), tip => tip.title == LanguageMgr.GetLanguageText("rate_thanks"));
    }

    [Fact]
    public void Closed_without_a_tap_the_prompt_comes_back_after_the_third_reward_level_and_never_between()
    {
        using var rig = NewRig(rateSwitch: true);
        ClearRewardLevel(rig);
        rig.WaitForDialog<EvaluateDialog>();
        rig.PressIn<EvaluateDialog>("node.CloseBtn");
        Assert.False(EvaluateDialog.isShowing);
        // Closing is not an answer: the guide stays 0, so the presenter still allows the prompt.
        Assert.Equal(0, EvaluatePresenter.Instance.evaluateGuide);
        Assert.Equal(ResultCode.Ok, EvaluatePresenter.Instance.AllowShowEvaluate(1));

        // Reporting 4 and 5 before 3 shows that the decision rests on the number passed in, not on
        // how often the hook has run.
        foreach (var count in new[] { 2, 4, 5 })
        {
            GameManager.afterRewardLevel!(count);
            Assert.False(EvaluateDialog.isShowing);
        }
        GameManager.afterRewardLevel!(3);
        var again = rig.WaitForDialog<EvaluateDialog>();
        Assert.Equal(2, again.m_enterType);
    }

    [Fact]
    public void With_the_rating_switch_off_the_prompt_never_opens()
    {
        using var rig = NewRig(rateSwitch: false);
        ClearRewardLevel(rig);
        // Proves that the level was really counted, so the missing prompt is due to the switch and
        // not to an unfinished level.
        Assert.Equal(1, CropsHarvestPresenter.Instance.TotalLv_Reward);
        // Waits long enough for a late prompt to show up.
        rig.Host.Step(60);
        Assert.False(EvaluateDialog.isShowing);
        GameManager.afterRewardLevel!(3);
        Assert.False(EvaluateDialog.isShowing);
    }
}
