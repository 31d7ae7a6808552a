/*
 * Boots the game into the guide of each version and measures every step's overlay in the
 * coordinates of its content pane. The main loop claims reward dialogs, waits for a step it has
 * not seen, passes it to Check and taps its target to move on. Check collects faults in a list
 * instead of asserting, so one run reports every misplaced tip or hole. The final comparison of
 * step ids makes sure that no step was passed over unchecked.
 */
using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Dialog;
using CropSlide.Startup;
using CropSlide.Tests.Levels;

namespace CropSlide.Tests.RedeemScreens;

/// <summary>
/// Where the redeem guide puts its tip and its hole, on every step of the three versions at both window sizes: the
/// tip inside the window and off its target (and off the amount it gives), the hole centred on the target.
/// </summary>
[Collection("World")]
public sealed class RedeemGuideLayoutTests
{
    /// <summary>
    /// Three versions times two window sizes gives six runs.
    /// </summary>
    public static TheoryData<int, int, int> Layouts()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var version in new[] { 1, 2, 3 })
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
            data.Add(version, w, h);
        return data;
    }

    private readonly record struct Box(float x, float y, float w, float h)
    {
        public float right => x + w;
        public float bottom => y + h;
        public Vector2 centre => new(x + w / 2f, y + h / 2f);

        /// <summary>
        /// The half-unit allowance keeps rounding from counting as an overlap: a box ending at 100
        /// and another starting at 99.7 only touch.
        /// </summary>
        public bool Overlaps(Box o) => x < o.right - 0.5f && o.x < right - 0.5f && y < o.bottom - 0.5f && o.y < bottom - 0.5f;

        public bool Within(Box o) => x >= o.x - 0.5f && y >= o.y - 0.5f && right <= o.right + 0.5f && bottom <= o.bottom + 0.5f;

        public override string ToString() => FormattableString.Invariant($"({x:0},{y:0} {w:0}x{h:0})");
    }

    /// <summary>
    /// Converts the corners (0,0) and (1,1) of the object into the content's space, so scaling and
    /// nesting are already included in the resulting size.
    /// </summary>
    private static Box BoxIn(UIObject o, UIComponent content)
    {
        var a = SUIUtil.ConvertToTargetXY(o, content, 0, 0);
        var b = SUIUtil.ConvertToTargetXY(o, content, 1, 1);
        return new Box(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_step_puts_its_tip_inside_the_window_beside_its_target_and_its_hole_on_the_target(int version, int width, int height)
    {
        using var host = new TestHost(width: width, height: height);
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        // Sets an earlier entry count and the accepted agreement, so that a first start's screens
        // do not stand before the guide.
        Prefs.SetInt(LoadingScene.EnterGameCountKey, 3);
        Prefs.SetInt(LoadingScene.EnterAgreeKey, 1);
        GameEntry.Boot(new GameOptions { redeemScreen = version + ":guide" });
        host.RunUntil(() => GameManager.Instance != null, 900);

        var faults = new List<string>();
        var checkedSteps = new List<int>();
        // Ends when the guide is finished and no dialog is open; the cap of 3600 frames stops a
        // stuck guide from looping forever.
        for (var frame = 0; frame < 60 * 60 && !(RedeemInitMgr.isFinishAllGuide && !SDialogManager.instance.hasAnyDialog); frame++)
        {
            if (SDialogManager.instance.GetDialog<RedeemGuideRewardDialogs>() is { isOpen: true, touchable: true })
            {
                host.Click("RedeemGuideRewardDialogs.btnClaim");
                continue;
            }
            // Steps one frame while there is no open guide with a target, the id is still 0, or
            // this step was already checked and the overlay has yet to move on.
            if (SDialogManager.instance.GetDialog<RedeemGuideDialog>() is not { isOpen: true, target: { } target } guide
                || guide.guideId == 0 || checkedSteps.Contains(guide.guideId))
            {
                host.Step();
                continue;
            }
            // The tip fades in a moment after the step shows.
            host.Step(32);
            // During the wait the overlay may have closed or changed target; measuring it then
            // would mix two steps, so the loop looks again.
            if (guide.target != target || !guide.isOpen) continue;
            var step = guide.guideId;
            checkedSteps.Add(step);
            Check(step, guide, target, faults);
            // When the target is the whole overlay, a tap at its centre counts; a named target is
            // clicked through its path.
            if (ReferenceEquals(target, guide.contentPane)) host.TapAtRoot(TestHost.CentreOf(target));
            else host.Click(TestHost.PathOf(target));
            host.Step(2);
        }

        // Order matters as well as presence. Step 2003 is missing because tapping through goes
        // from 2002 straight to 2004.
        var expected = version == 3 ? new[] { 1001, 3002, 3003, 3004, 3005, 3006 } : new[] { 1001, 2001, 2002, 2004, 2005 };
        Assert.Equal(expected, checkedSteps);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void Check(int step, RedeemGuideDialog guide, UIObject target, List<string> faults)
    {
        var content = guide.contentPane!;
        var window = new Box(0, 0, content.width, content.height);
        var root = UIRoot.inst;
        // Everything below is measured against the content pane, so that pane must first be shown
        // to fill the window.
        if (Math.Abs(content.width - root.width) > 1 || Math.Abs(content.height - root.height) > 1)
            faults.Add($"{step}: the overlay ({content.width:0}x{content.height:0}) is not the window ({root.width:0}x{root.height:0})");
        // A step that takes a tap anywhere has the overlay itself as its target, so hole and
        // overlap checks would mean nothing for it.
        var ownContent = ReferenceEquals(target, content);
        var aim = BoxIn(target, content);
        if (!ownContent && guide.maskSprite is { visible: true } hole && !Near(BoxIn(hole, content).centre, aim.centre))
            faults.Add($"{step}: the hole {BoxIn(hole, content)} is not centred on the target {target.name} {aim}");
        if (guide.tips is not { visible: true } tipsView) return;
        var tip = BoxIn(tipsView, content);
        // A tip flush with the window's edge has its border and shadow cut off there.
        var inner = new Box(window.x + EdgeRoom, window.y + EdgeRoom, window.w - 2 * EdgeRoom, window.h - 2 * EdgeRoom);
        if (!tip.Within(inner)) faults.Add($"{step}: the tip {tip} leaves the window {window} or touches its edge");
        if (ownContent) return;
        if (tip.Overlaps(aim)) faults.Add($"{step}: the tip {tip} covers its target {target.name} {aim}");
        // These version 3 steps show the home with its account box, whose visible buttons must
        // stay readable beside the tip.
        if (step is XRedeemGuideId.gidV3_3002 or XRedeemGuideId.gidV3_3004 or XRedeemGuideId.gidV3_3005
            && XRedeemDialogV3.instance?.contentPane?.GetChild("userBox") is UIComponent user)
            foreach (var name in new[] { "btnReselectGame", "btnReset", "btnSubmit" })
                if (user.GetChild(name) is { isShown: true } button && tip.Overlaps(BoxIn(button, content)))
                    faults.Add($"{step}: the tip {tip} covers the account's {name} {BoxIn(button, content)}");
        // On the gift step the amounts being given must not be hidden by the tip.
        if (step == XRedeemGuideId.gidV3_3003 && SDialogManager.instance.GetDialog<DailyRewardDialogV3>()?.contentPane is { } gift)
            foreach (var name in new[] { "diamondText", "goldText" })
                if (gift.GetChild(name) is { isShown: true } amount && tip.Overlaps(BoxIn(amount, content)))
                    faults.Add($"{step}: the tip {tip} covers the amount {name} {BoxIn(amount, content)}");
    }

    private const float EdgeRoom = 8f;

    /// <summary>
    /// Allows two units between the centres, enough for rounding but not for a misplaced hole.
    /// </summary>
    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= 2f;
}
