/*
 * Checks the redeem and skin entrances through XRedeemHelper.Init, using bare buttons and a
 * ScreensLog that records which screens are asked for. A test calls Start for a version, then Bind
 * installs the recorder and hooks up the buttons. Init preloads the assets and runs the first
 * guide check at once; later checks come from the timer under RedeemInitMgr.GuideTimerKey. Saved
 * records and the anyDialogOpen hook therefore have to be set before Bind when the first check
 * matters.
 */
using CropSlide.Economy.Config;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using static CropSlide.Tests.Cashout.RedeemRig;

namespace CropSlide.Tests.Cashout;

/// <summary>The redeem screens as the entrances see them: a record of what was opened.</summary>
internal sealed class ScreensLog : IRedeemScreens
{
    /// <summary>
    /// Keeps the order of the calls. Tests that compare the whole list also fail on an extra or
    /// repeated opening.
    /// </summary>
    public readonly List<string> opened = new();

    /// <summary>
    /// Raised by the click test: while it is true, a click on the skin entrance must open nothing.
    /// </summary>
    public bool isGuideStep1001Showing { get; set; }

    public void PreloadUiAssets(int version) => opened.Add("preload V" + version);

    public void OpenRedeemDialog(int version) => opened.Add("redeem V" + version);

    public void OpenSkinDialog(int version) => opened.Add("skin V" + version);

    public void OpenSelectGameDialog(int version) => opened.Add("select V" + version);

    public void OpenRedeemGuideDialog(int guideId) => opened.Add("guide " + guideId);

    public void OpenRedeemGuideRewardDialogs() => opened.Add("guide reward");

    public void OpenSkinChipGuideDialog() => opened.Add("skin guide");
}

[Collection("World")]
public sealed class RedeemEntranceTests
{
    private static (UIButton redeem, UIButton skin, ScreensLog screens) Bind(Action? before = null)
    {
        // The XCommon design package is not shipped yet: the skin entrance's role pictures can't be loaded.
        LogCapture.Current?.ExpectError("UI package 'XCommon'").ExpectError("no item ui://XCommon/");
        var screens = new ScreensLog();
        // The recorder must be in place before Init, which already asks for the preload and may
        // open a guide screen.
        XRedeemHelper.screens = screens;
        before?.Invoke();
        var redeem = new UIButton { name = "btnRedeem" };
        // Init's code finds these parts by name: the controller with its pages no and yes, and the
        // three loaders role_0 to role_2.
        redeem.AddController(new UIController("showReddot", new[] { "no", "yes" }));
        var skin = new UIButton { name = "btnSkin" };
        for (var i = 0; i < 3; i++) skin.AddChild(new UILoader { name = "role_" + i });
        XRedeemHelper.Init(redeem, skin);
        return (redeem, skin, screens);
    }

    /// <summary>
    /// The order of the guide is: choose a game, receive the guide reward, then step 1001. A
    /// non-zero entry in selectGameList counts as a chosen game. V3 goes from the chosen game
    /// straight to 1001, where V1 asks for the reward first. A record already at 1001 opens 1001
    /// again.
    /// </summary>
    public static TheoryData<int, string, string> GuideStates => new()
    {
        // version, saved record, what the first check opens
        { 1, "{}", "select V1" },
        { 1, "{\"selectGameList\":[0,2,0]}", "guide reward" },
        { 2, "{\"selectGameList\":[0,2,0],\"isReceiveGuideVal\":true}", "guide 1001" },
        { 2, "{\"selectGameList\":[0,2,0],\"isReceiveGuideVal\":true,\"guideId\":1001}", "guide 1001" },
        { 3, "{}", "select V3" },
        { 3, "{\"selectGameList\":[0,2,0]}", "guide 1001" },
    };

    [Theory]
    [MemberData(nameof(GuideStates))]
    public void The_guide_opens_the_first_thing_the_player_has_not_done(int version, string record, string opened)
    {
        using var host = new TestHost();
        // Puts the version into the record before Start, so that the world comes up with it. For
        // version 1, {} becomes {"version":1,} and the second Replace drops the comma left before
        // the brace.
        CropSlide.Engine.Storage.Prefs.SetString("__Option_XREDEEM.XRedeemData", Encode(record.Replace("{", "{\"version\":" + version + ",", StringComparison.Ordinal).Replace(",}", "}", StringComparison.Ordinal)));
        Start(version);
        var (_, _, screens) = Bind();
        Assert.Equal(new[] { "preload V" + version, opened }, screens.opened);
        // The guide is not finished, so the repeating check has to stay alive.
        Assert.True(SPlayer.timer.HasTimer(RedeemInitMgr.GuideTimerKey));
    }

    /// <summary>
    /// The last step differs by version: a record at 2001 is finished in V2, while V1 is finished
    /// at 2003.
    /// </summary>
    [Theory]
    [InlineData(2, 2001)]
    [InlineData(1, 2003)]
    [InlineData(3, 0)] // V3: the received reward is the whole guide
    public void A_player_who_finished_every_guide_sees_nothing_and_the_timer_goes(int version, int guideId)
    {
        using var host = new TestHost();
        CropSlide.Engine.Storage.Prefs.SetString("__Option_XREDEEM.XRedeemData",
            Encode("{\"version\":" + version + ",\"guideId\":" + guideId + ",\"isReceiveGuideVal\":true,\"selectGameList\":[0,5,0]}"));
        Start(version);
        var (_, _, screens) = Bind();
        Assert.True(RedeemInitMgr.isFinishAllGuide);
        Assert.Equal(new[] { "preload V" + version }, screens.opened);
        Assert.False(SPlayer.timer.HasTimer(RedeemInitMgr.GuideTimerKey));
    }

    [Fact]
    public void While_a_dialog_is_open_the_check_waits_and_opens_as_soon_as_it_closes()
    {
        using var host = new TestHost();
        Start(version: 1);
        var dialogOpen = true;
        RedeemInitMgr.anyDialogOpen = () => dialogOpen;
        var (_, _, screens) = Bind();
        // About four of the 0.5 s checks pass in 120 frames, and the open dialog holds each of
        // them back.
        host.Step(120);
        Assert.Equal(new[] { "preload V1" }, screens.opened);
        dialogOpen = false;
        host.Step(31); // the next 0.5 s check
        Assert.Equal(new[] { "preload V1", "select V1" }, screens.opened);
    }

    [Fact]
    public void The_entrances_follow_the_money_switch_and_their_clicks_open_the_version_screens()
    {
        using var host = new TestHost();
        Start(version: 3);
        RedeemInitMgr.anyDialogOpen = () => true; // keep the guide out of the way
        var (redeem, skin, screens) = Bind();
        Assert.True(redeem.visible && redeem.touchable && skin.visible);
        redeem.FireClick();
        skin.FireClick();
        Assert.Equal(new[] { "preload V3", "redeem V3", "skin V3" }, screens.opened);
        // Two clicks leave three tracked events, in this order.
        Assert.Equal(new[] { "c_redeem_enter", "s_redeem", "skin_redeem" }, Tracked.Select(t => t.name));

        // From here no click may open a screen. The skin click is stopped by the guide step. Then
        // the money switch goes off and OnAbUpdate makes the entrances read it again, so the click
        // on the hidden redeem button does nothing and the list stays at 3.
        screens.isGuideStep1001Showing = true;
        skin.FireClick();
        Money = false;
        CoreDataPresenter.Instance.listener.EmitEvent(CoreDataPresenter.EventType.OnAbUpdate);
        redeem.FireClick();
        Assert.Equal(3, screens.opened.Count);
        Assert.False(redeem.visible || redeem.touchable || skin.visible);
    }

    [Fact]
    public void The_V3_red_dot_shows_while_the_daily_gift_waits()
    {
        using var host = new TestHost();
        Start(version: 3);
        var (redeem, _, _) = Bind();
        var dot = redeem.GetController("showReddot")!;
        Assert.Equal("yes", dot.selectedPage);
        var days = 0;
        SPlayer.listener.OnNewDay(this, () => days++);
        // A new day makes the gift available again, so the first day has to start before the gift
        // is marked as taken; otherwise it could undo the mark.
        host.RunUntil(() => days > 0); // the clock's first day starts
        XRedeem.hasGetDailyDiamond = true;
        // The dot is not refreshed directly here: just over a second of frames lets the running
        // check notice the change.
        host.Step(61);
        Assert.Equal("no", dot.selectedPage);
    }

    [Fact]
    public void The_skin_entrance_pictures_the_displayed_games_repeating_the_last()
    {
        using var host = new TestHost();
        Start(version: 3);
        var (_, skin, _) = Bind();
        // Reads the loader on each call, so it shows the picture of that moment.
        string Role(int i) => ((UILoader)skin.GetChild("role_" + i)!).url;
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal("ui://XCommon/img_PF_FF", Role(i)));
        // The pictures change within this call, with no frame stepped. Slot 2 shows CD because a
        // single displayed game fills the remaining slots.
        XRedeem.SetFirstSelectGame(RedeemGameType.CD);
        Assert.Equal("ui://XCommon/img_PF_CD", Role(2));
    }

    [Fact]
    public void Init_binds_only_once_and_the_skin_guide_opens_once_outside_V3()
    {
        using var host = new TestHost();
        Start(version: 1);
        RedeemInitMgr.anyDialogOpen = () => false;
        var (redeem, _, screens) = Bind();
        var other = new UIButton();
        // The second Init must leave the first pair of buttons bound.
        XRedeemHelper.Init(other, other);
        Assert.Same(redeem, RedeemInitMgr.BtnRedeem);
        SkinChipInitMgr.CheckSkinChipGuide();
        // The check runs before and after this change and must open the skin guide once in all.
        // Only that entry is counted, because Init's own guide check adds others to the list.
        Chips.guideId = 1;
        SkinChipInitMgr.CheckSkinChipGuide();
        Assert.Equal(1, screens.opened.Count(o => o == "skin guide"));
    }
}
