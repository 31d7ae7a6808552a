/*
 * Walks the redeem guide and the skin chip guide through the real scene, checking after each tap
 * which step is shown and which id is stored. GuideRig wraps BoardRig with waiting and tapping
 * helpers: WaitStep runs frames until the overlay points at a step, TapTarget presses that target,
 * and the test then reads Redeem.guideId. GuideHandle does the same on top of V3Rig. The shown
 * step and the stored id are separate: 1001 shows while 0 is stored, and an id past the last step
 * means the guide is over. Other tests cover restarts, double taps, covering dialogs and steps
 * without a target.
 */
using CropSlide.Economy.Reward;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.UI;
using CropSlide.Game.Dialogs;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Tests.Cashout;
using CropSlide.Tests.GamePlay;

namespace CropSlide.Tests.RedeemScreens;

/// <summary>
/// The redeem guide on the real game scene: the welcome diamonds, every step of the overlay through taps on its
/// targets, what each tap stores, and that the guide neither covers another dialog nor holds the player.
/// </summary>
[Collection("World")]
public sealed class RedeemGuideTests
{
    private const RedeemGameType FF = RedeemGameType.FF;

    /// <summary>
    /// Owns the board and disposes it, so each test holds it in a using. Helpers that return the
    /// rig can be chained.
    /// </summary>
    private sealed class GuideRig : IDisposable
    {
        public readonly BoardRig Board;
        /// <summary>
        /// The steps seen by WaitStep, in order and without immediate repeats, so a test can prove
        /// which steps appeared and which did not.
        /// </summary>
        public readonly List<int> Shown = new();

        public GuideRig(int version, string? prefsFile = null)
        {
            // The version has to be staged before the scene is built, because the scene picks its
            // redeem screens and guide by it.
            Board = new BoardRig(options: new CropSlide.Game.Play.PlayOptions(), prefsFile: prefsFile, beforeScene: () => RedeemRig.StageOnly(version));
            SPlayer.curTime = RedeemRig.Now;
        }

        public TestHost Host => Board.Host;

        public static RedeemGuideDialog? Guide => SDialogManager.instance.GetDialog<RedeemGuideDialog>();

        /// <summary>A V1/V2 player who has chosen FF; whatever the start opened gives way.</summary>
        public GuideRig Chosen()
        {
            Redeem.SubmitSelection(FF);
            SDialogManager.instance.CloseAllDialog();
            Host.Step(30);
            return this;
        }

        /// <summary>Waits until the dialog of <typeparamref name="T"/> is open and takes touches.</summary>
        /// <summary>Stops the repeating guide check and closes whatever is open, so only the test opens a guide.</summary>
        public GuideRig Quiet()
        {
            // The timer goes first; left running, it could open a guide during the half-second
            // runs below.
            SPlayer.timer.RemoveTimer(RedeemInitMgr.GuideTimerKey);
            // Twice: closing the welcome diamonds runs the check once more by itself.
            for (var i = 0; i < 2; i++)
            {
                SDialogManager.instance.CloseAllDialog();
                Run(0.5f);
            }
            Assert.False(SDialogManager.instance.hasAnyDialog);
            return this;
        }

        /// <summary>
        /// Being open is not enough, since a dialog may refuse touches while it animates in, and a
        /// press then would be lost.
        /// </summary>
        public T Wait<T>() where T : SDialog
        {
            var d = Board.WaitForDialog<T>();
            Host.RunUntil(() => d.touchable, 120);
            return d;
        }

        /// <summary>Runs until the overlay points at <paramref name="step"/>, noting every step it shows meanwhile.</summary>
        public RedeemGuideDialog WaitStep(int step)
        {
            Host.RunUntil(() =>
            {
                // The condition runs repeatedly while waiting, so an id is added only when it
                // differs from the last one; this also records steps that pass by before the
                // wanted one.
                if (Guide is { isOpen: true } g && g.guideId != 0 && (Shown.Count == 0 || Shown[^1] != g.guideId)) Shown.Add(g.guideId);
                // The target is required as well as the id, since a guide can carry a step before
                // it has found what to point at.
                return Guide is { isOpen: true, target: not null } d && d.guideId == step;
            }, 300);
            // The tip shows and a closing dialog's fading layer is gone, as a player waits to read it; a tap sooner
            // than half a second after the last one counts as its double.
            Host.Step(32);
            return Guide!;
        }

        /// <summary>
        /// A tap on the step's target through the pointer (the host fails it when the target is covered), or with
        /// <paramref name="byKeys"/> the keys: Tab finds the target alone, the pad's A presses it.
        /// </summary>
        public GuideRig TapTarget(bool byKeys = false)
        {
            var guide = Guide!;
            var target = guide.target!;
            if (byKeys)
            {
                // Tab is pressed twice to prove that focus stays on the target and has nowhere
                // else to go.
                Host.TapKey(Key.Tab);
                Host.TapKey(Key.Tab);
                Assert.Same(target, UIRoot.inst.keyFocus);
                Host.TapKey(Key.GamepadA);
            }
            else if (ReferenceEquals(target, guide.contentPane)) Host.TapAtRoot(TestHost.CentreOf(target));
            else Host.Click(TestHost.PathOf(target));
            Host.Step(2);
            return this;
        }

        public GuideRig Run(float seconds)
        {
            // Rounds up, so a fraction of a frame still counts: 0.5 s is 30 frames and 0.51 s is
            // 31.
            Host.Step((int)MathF.Ceiling(seconds * 60f));
            return this;
        }

        public void Dispose() => Board.Dispose();
    }

    private static XRedeemPresenter Redeem => XRedeemPresenter.Instance;

    /// <summary>
    /// In whole diamonds as configured; ToAtomUnit converts it before it is compared with the
    /// balance.
    /// </summary>
    private static long GuideReward => XRedeemAbUtil.instance.redeemConfig!.guideReward;

    /// <summary>
    /// Pairs each version with the home it should open, once by pointer and once by keys.
    /// </summary>
    public static TheoryData<int, Type, bool> V12HomesByPointerOrKeys => new()
    {
        { 1, typeof(XRedeemDialog), false }, { 2, typeof(XRedeemDialogV2), false },
        { 1, typeof(XRedeemDialog), true }, { 2, typeof(XRedeemDialogV2), true },
    };

    [Theory]
    [MemberData(nameof(V12HomesByPointerOrKeys))]
    public void A_v1_or_v2_player_takes_the_welcome_diamonds_and_taps_through_every_step(int version, Type home, bool byKeys)
    {
        using var rig = new GuideRig(version).Chosen();
        Assert.Equal(version, Redeem.xRedeemVersion);

        var reward = rig.Wait<RedeemGuideRewardDialogs>();
        Assert.Equal("+" + XRedeemRewardUtil.ToDiamondString(GuideReward), reward.contentPane!.GetChild("m_valText")!.text);
        // Read before the claim, so the check is on the difference and does not depend on the
        // starting balance.
        var before = RewardPresenter.Instance.diamondAtom;
        rig.Board.PressIn<RedeemGuideRewardDialogs>("btnClaim");
        Assert.True(Redeem.isReceiveGuideVal);
        Assert.Equal(before + XRedeemRewardUtil.ToAtomUnit(GuideReward), RewardPresenter.Instance.diamondAtom);

        // The entrance on the main screen, through the hole in the overlay.
        var guide = rig.WaitStep(XRedeemGuideId.gid1001);
        Assert.Same(RedeemInitMgr.BtnRedeem, guide.target);
        // Showing the entrance step stores nothing; the stored id leaves 0 only with the tap.
        Assert.Equal(0, Redeem.guideId);
        rig.TapTarget(byKeys);
        Assert.Equal(XRedeemGuideId.gid2001, Redeem.guideId);
        // Two frames after the tap the overlay may or may not have opened over the home yet, so
        // either may be on top.
        Assert.Contains(SDialogManager.instance.topDialog!.GetType(), new[] { home, typeof(RedeemGuideDialog) });

        // Each row holds the step, the name of its target and the id stored after the tap. The tap
        // on 2002 stores 2004, so 2003 is left out.
        var steps = new[] { (XRedeemGuideId.gid2001, "gameList", XRedeemGuideId.gid2002), (XRedeemGuideId.gid2002, "guide2", XRedeemGuideId.gid2004),
            (XRedeemGuideId.gid2004, "btnBack", XRedeemGuideId.gid2005) };
        foreach (var (step, targetName, stored) in steps)
        {
            guide = rig.WaitStep(step);
            Assert.Equal(targetName, guide.target!.name);
            // The tip has one page per step, named by the step's number, so the page must match
            // for the right text to show.
            Assert.Equal(step.ToString(System.Globalization.CultureInfo.InvariantCulture), guide.tips!.GetController("guide")!.selectedPage);
            rig.TapTarget(byKeys);
            Assert.Equal(stored, Redeem.guideId);
        }
        // Back closed the home; the last step takes a tap anywhere.
        guide = rig.WaitStep(XRedeemGuideId.gid2005);
        Assert.Same(guide.contentPane, guide.target);
        // Only the overlay is left, which shows that the back button really closed the home.
        Assert.Equal(1, SDialogManager.instance.dialogCount);
        rig.TapTarget(byKeys);
        // One past the last step, 2005: this value marks the guide as done.
        Assert.Equal(2006, Redeem.guideId);
        rig.Run(0.5f);
        Assert.False(SDialogManager.instance.hasAnyDialog);
        Assert.Equal(new[] { 1001, 2001, 2002, 2004, 2005 }, rig.Shown);
        Assert.True(RedeemInitMgr.isFinishAllGuide);
        // A finished guide must also stop its repeating check.
        Assert.False(SPlayer.timer.HasTimer(RedeemInitMgr.GuideTimerKey));
    }

    [Fact]
    public void A_v3_player_is_guided_from_the_entrance_through_the_daily_gift_to_the_back_button()
    {
        using var v3 = new V3Rig(guide: true);
        var rig = new GuideHandle(v3);
        // Version 3 needs a game and an account before the guide can lead to the home.
        v3.ChooseGameAndAccount(FF, "FernPlayer");

        // The 0 is the id expected in storage after the tap: in version 3 neither the entrance nor
        // the gift button stores a step.
        rig.Step(XRedeemGuideId.gid1001, RedeemInitMgr.BtnRedeem!.name, 0);
        v3.Wait<XRedeemDialogV3>();
        rig.Step(XRedeemGuideId.gidV3_3002, "btnOpen", 0);
        v3.Wait<DailyRewardDialogV3>();
        var diamonds = RewardPresenter.Instance.diamondAtom;
        // The gift itself stores the next step with the reward.
        rig.Step(XRedeemGuideId.gidV3_3003, "btnClaim", XRedeemGuideId.gidV3_3004);
        Assert.True(Redeem.isReceiveGuideVal);
        // The gift's size is not fixed here, so only an increase is checked.
        Assert.True(RewardPresenter.Instance.diamondAtom > diamonds);
        rig.Step(XRedeemGuideId.gidV3_3004, "guide", XRedeemGuideId.gidV3_3005);
        rig.Step(XRedeemGuideId.gidV3_3005, "btnBack", XRedeemGuideId.gidV3_3006);
        Assert.False(XRedeemDialogV3.isShowing);
        // The last step's target is the overlay itself, recognised by its name, and 3007 is one
        // past the last step.
        rig.Step(XRedeemGuideId.gidV3_3006, nameof(RedeemGuideDialog), 3007);
        v3.Run(0.5f);
        Assert.False(SDialogManager.instance.hasAnyDialog);
        Assert.True(RedeemInitMgr.isFinishAllGuide);
    }

    // The V3 rig's host with the guide's step helpers.
    private sealed class GuideHandle(V3Rig rig)
    {
        public void Step(int step, string targetName, int stored)
        {
            // Waits for the step and its target, then 32 more frames so the tip is up and the next
            // tap is not taken as the double of the previous one.
            rig.Host.RunUntil(() => GuideRig.Guide is { isOpen: true, target: not null } g && g.guideId == step, 300);
            rig.Host.Step(32);
            var guide = GuideRig.Guide!;
            Assert.Equal(targetName, guide.target!.name);
            if (ReferenceEquals(guide.target, guide.contentPane)) rig.Host.TapAtRoot(TestHost.CentreOf(guide.target));
            else rig.Host.Click(TestHost.PathOf(guide.target));
            rig.Host.Step(2);
            Assert.Equal(stored, Redeem.guideId);
        }
    }

    [Fact]
    public void An_overlay_opened_with_step_0_shows_1001_and_a_quick_double_tap_moves_it_on_once()
    {
        using var rig = new GuideRig(2).Chosen();
        // Counts the welcome diamonds as received, so their dialog does not come before the
        // overlay this test opens itself.
        Redeem.isReceiveGuideVal = true;
        rig.Quiet();
        RedeemGuideDialog.OpenDialog(0);
        // Step 0 is turned into 1001 when the overlay opens, and initGuideId holds the converted
        // value.
        Assert.Equal(XRedeemGuideId.gid1001, rig.WaitStep(XRedeemGuideId.gid1001).initGuideId);
        rig.TapTarget();

        var list = rig.WaitStep(XRedeemGuideId.gid2001).target!;
        var centre = TestHost.CentreOf(list);
        // No frames are stepped between the taps. If the second one counted, the guide would go on
        // from 2002 and store 2004.
        rig.Host.TapAtRoot(centre).TapAtRoot(centre).Step(2);
        Assert.Equal(XRedeemGuideId.gid2002, Redeem.guideId);
        Assert.Equal(XRedeemGuideId.gid2002, GuideRig.Guide!.guideId);

        // Back closes the home and the closing step takes taps anywhere: the quick second tap must not end it too.
        rig.WaitStep(XRedeemGuideId.gid2002);
        rig.TapTarget();
        var backBtn = rig.WaitStep(XRedeemGuideId.gid2004).target!;
        var at = TestHost.CentreOf(backBtn);
        rig.Host.TapAtRoot(at).TapAtRoot(at).Step(2);
        Assert.Equal(XRedeemGuideId.gid2005, Redeem.guideId);
        Assert.True(GuideRig.Guide is { isOpen: true, guideId: XRedeemGuideId.gid2005 });
    }

    [Fact]
    public void The_guide_waits_for_other_dialogs_and_gives_way_when_one_covers_its_target()
    {
        using var rig = new GuideRig(2).Chosen();
        Redeem.isReceiveGuideVal = true;
        // Opened before the reward dialog closes, because that closing runs the guide check at
        // once and the check must find another dialog open.
        SDialogManager.instance.OpenDialog<SettingDialog>();
        SDialogManager.instance.CloseDialog<RedeemGuideRewardDialogs>();
        rig.Run(2f);
        Assert.Null(GuideRig.Guide);
        // Waiting its turn is normal for the guide, so it must not log a warning, unlike closing
        // or skipping a step.
        Assert.DoesNotContain(rig.Host.Log.Warnings, w => w.Contains(RedeemGuideDialog.Tag, StringComparison.Ordinal));
        SDialogManager.instance.CloseDialog<SettingDialog>();
        rig.WaitStep(XRedeemGuideId.gid1001);

        // A dialog over the main screen hides the entrance: the overlay closes instead of holding every touch.
        SDialogManager.instance.OpenDialog<SettingDialog>();
        rig.Run(0.5f);
        Assert.False(RedeemGuideDialog.isShowing);
        Assert.Contains(rig.Host.Log.Warnings, w => w.Contains("guideId:1001", StringComparison.Ordinal) && w.Contains("guide closed", StringComparison.Ordinal));
        // Giving way stores nothing, so the same step comes back once the other dialog is gone.
        Assert.Equal(0, Redeem.guideId);
        SDialogManager.instance.CloseDialog<SettingDialog>();
        rig.WaitStep(XRedeemGuideId.gid1001);
        rig.TapTarget();
        rig.WaitStep(XRedeemGuideId.gid2001);
        rig.TapTarget();

        // A step whose target is gone while its home stays is skipped, and the skip is stored.
        var hotspot = rig.WaitStep(XRedeemGuideId.gid2002).target!;
        // Hides only the hotspot and leaves the home open, which makes the guide skip ahead to
        // 2004 instead of closing.
        hotspot.visible = false;
        rig.WaitStep(XRedeemGuideId.gid2004);
        Assert.Contains(rig.Host.Log.Warnings, w => w.Contains("guideId:2002", StringComparison.Ordinal) && w.Contains("skipped", StringComparison.Ordinal));
        Assert.Equal(XRedeemGuideId.gid2004, Redeem.guideId);
    }

    [Fact]
    public void A_restart_resumes_the_guide_at_the_stored_step_when_the_home_opens()
    {
        // The random name keeps test runs from reading each other's saved data.
        var file = Path.Combine(Path.GetTempPath(), "cropslide-guide-" + Guid.NewGuid().ToString("N") + ".prefs");
        try
        {
            // The first rig must be disposed before the second opens the same file, hence two
            // separate using blocks.
            using (var rig = new GuideRig(2, file).Chosen())
            {
                rig.Wait<RedeemGuideRewardDialogs>();
                rig.Board.PressIn<RedeemGuideRewardDialogs>("btnClaim");
                rig.WaitStep(XRedeemGuideId.gid1001);
                rig.TapTarget();
                rig.WaitStep(XRedeemGuideId.gid2001);
                rig.TapTarget();
                Assert.Equal(XRedeemGuideId.gid2002, Redeem.guideId);
                rig.Host.Step(5);
            }
            using (var rig = new GuideRig(2, file))
            {
                rig.Run(1.5f);
                // The second rig never calls Chosen or taps a step, so the id can only have come
                // from the file.
                Assert.Equal(XRedeemGuideId.gid2002, Redeem.guideId);
                // Step 2002 points into the home, so nothing shows on the main screen until the
                // player opens it.
                Assert.False(RedeemGuideDialog.isShowing);
                rig.Host.Click(TestHost.PathOf(RedeemInitMgr.BtnRedeem!));
                rig.Wait<XRedeemDialogV2>();
                Assert.Equal("guide2", rig.WaitStep(XRedeemGuideId.gid2002).target!.name);
                // Only 2002 was shown, so the entrance and the first step on the home are not
                // repeated after a restart.
                Assert.Equal(new[] { XRedeemGuideId.gid2002 }, rig.Shown);
            }
        }
        finally
        {
            // Runs even when a check fails, so no file stays behind in the temp folder.
            File.Delete(file);
        }
    }

    [Fact]
    public void The_welcome_diamonds_are_paid_once_however_often_the_dialog_shows()
    {
        using var rig = new GuideRig(1).Chosen();
        rig.Wait<RedeemGuideRewardDialogs>();
        rig.Board.PressIn<RedeemGuideRewardDialogs>("btnClaim");
        // Taken after the first claim; the second claim must leave the balance exactly here.
        var paid = RewardPresenter.Instance.diamondAtom;
        rig.WaitStep(XRedeemGuideId.gid1001);
        SDialogManager.instance.CloseAllDialog();
        rig.Run(0.5f);
        SDialogManager.instance.OpenDialog<RedeemGuideRewardDialogs>();
        rig.Wait<RedeemGuideRewardDialogs>();
        rig.Board.PressIn<RedeemGuideRewardDialogs>("btnClaim");
        Assert.Equal(paid, RewardPresenter.Instance.diamondAtom);
        Assert.True(Redeem.isReceiveGuideVal);
    }

    public static TheoryData<int, Type, bool> SkinHomes => new()
    {
        { 1, typeof(SkinChipDialog), false }, { 2, typeof(SkinChipDialogV2), false }, { 2, typeof(SkinChipDialogV2), true },
    };

    [Theory]
    [MemberData(nameof(SkinHomes))]
    public void After_the_first_chips_the_finger_points_at_the_skin_entrance_and_its_tap_opens_the_skin_home(int version, Type skinHome, bool byKeys)
    {
        using var rig = new GuideRig(version).Chosen();
        Redeem.isReceiveGuideVal = true;
        // The id one past the last step marks the redeem guide as finished, so it does not compete
        // with the skin guide.
        Redeem.guideId = 2006;
        SDialogManager.instance.CloseAllDialog();
        rig.Run(0.5f);
        SDialogManager.instance.OpenDialog<SkinChipRewardDialog>();
        rig.Wait<SkinChipRewardDialog>();
        rig.Run(2f);
        rig.Board.PressIn<SkinChipRewardDialog>("m_btnFree");
        var guide = rig.Wait<SkinChipGuideDialog>();
        // The guide opens before it has its entrance button, and a tap before that would not be
        // handled by the guide.
        rig.Host.RunUntil(() => guide.button != null, 200);
        Assert.Equal(0, SkinChipPresenter.Instance.guideId);
        if (byKeys)
        {
            // The highlighted entrance is all the keys reach; Enter takes it.
            rig.Host.TapKey(Key.Tab);
            rig.Host.TapKey(Key.Down);
            Assert.Same(SkinChipInitMgr.BtnSkinChip, UIRoot.inst.keyFocus);
            rig.Host.TapKey(Key.Enter);
        }
        else rig.Host.Click(TestHost.PathOf(SkinChipInitMgr.BtnSkinChip!));
        rig.Host.Step(2);
        // The id goes from 0 to 1 with the tap and not when the guide shows, so a guide that was
        // interrupted can appear again.
        Assert.Equal(1, SkinChipPresenter.Instance.guideId);
        Assert.False(SkinChipGuideDialog.isShowing);
        Assert.Equal(skinHome, SDialogManager.instance.topDialog!.GetType());
    }
    // Step 2003 is never reached by tapping through, but a record holding it resumes on the V1 home's third hotspot.
    [Fact]
    public void A_v1_home_resuming_at_step_2003_points_at_its_third_hotspot_and_goes_on_to_the_back_button()
    {
        using var rig = new GuideRig(1).Chosen();
        Redeem.isReceiveGuideVal = true;
        Redeem.guideId = XRedeemGuideId.gid2003;
        // With the repeating check stopped, only the opening of the home can bring up the guide.
        rig.Quiet();
        XRedeemHelper.OpenRedeemDialog();
        rig.Wait<XRedeemDialog>();
        var guide = rig.WaitStep(XRedeemGuideId.gid2003);
        Assert.Equal("guide3", guide.target!.name);
        rig.TapTarget();
        Assert.Equal(XRedeemGuideId.gid2004, Redeem.guideId);
        Assert.Equal("btnBack", rig.WaitStep(XRedeemGuideId.gid2004).target!.name);
    }

    // A stored step the home has no target for must not leave its buttons dead or an overlay over it.
    [Theory]
    [InlineData(-1)]
    [InlineData(XRedeemGuideId.gid1001)]
    public void A_v1_home_with_a_step_it_cannot_show_gives_its_buttons_back(int stored)
    {
        using var rig = new GuideRig(1).Chosen();
        Redeem.isReceiveGuideVal = true;
        Redeem.guideId = stored;
        rig.Quiet();
        XRedeemHelper.OpenRedeemDialog();
        var home = rig.Wait<XRedeemDialog>();
        // Long enough for an overlay to appear if one were going to, so its absence means
        // something.
        rig.Run(1.5f);
        Assert.False(RedeemGuideDialog.isShowing);
        Assert.True(home.contentPane!.GetChild("btnBack")!.touchable);
        Assert.True(home.contentPane.GetChild("redeemInfoBtn")!.touchable);
        rig.Host.Click("XRedeemDialog.btnBack");
        rig.Run(0.5f);
        Assert.False(XRedeemDialog.isShowing);
        // The stored id is left alone here, whereas a step whose hotspot has vanished is skipped
        // and the skip is stored.
        Assert.Equal(stored, Redeem.guideId);
    }

    [Fact]
    public void The_skin_chip_guide_gives_way_to_another_dialog_and_comes_back_after_the_next_chips()
    {
        using var rig = new GuideRig(2).Chosen();
        Redeem.isReceiveGuideVal = true;
        Redeem.guideId = 2006;
        SDialogManager.instance.CloseAllDialog();
        rig.Run(0.5f);
        // Runs the check directly, without going through a reward dialog first.
        SkinChipInitMgr.CheckSkinChipGuide();
        var guide = rig.Wait<SkinChipGuideDialog>();
        rig.Host.RunUntil(() => guide.button != null, 200);
        SDialogManager.instance.OpenDialog<SettingDialog>();
        rig.Host.Step(2);
        Assert.False(SkinChipGuideDialog.isShowing);
        Assert.Contains(rig.Host.Log.Warnings, w => w.Contains(SkinChipGuideDialog.ComponentName, StringComparison.Ordinal));
        // Being closed by another dialog does not count as done, so the id stays 0.
        Assert.Equal(0, SkinChipPresenter.Instance.guideId);

        // Its tap handler went with it: the entrance opens the skin home and stores nothing.
        SDialogManager.instance.CloseDialog<SettingDialog>();
        rig.Run(0.5f);
        rig.Host.Click(TestHost.PathOf(SkinChipInitMgr.BtnSkinChip!));
        rig.Host.Step(2);
        Assert.True(SkinChipDialogV2.isShowing);
        // The same tap stores 1 while the guide is open, so 0 shows that its handler was removed.
        Assert.Equal(0, SkinChipPresenter.Instance.guideId);
        SDialogManager.instance.CloseAllDialog();
        rig.Run(0.5f);
        // Stands for the check made after the next chips; with 0 still stored, the guide opens
        // again.
        SkinChipInitMgr.CheckSkinChipGuide();
        Assert.True(SkinChipGuideDialog.isShowing);
    }
}
