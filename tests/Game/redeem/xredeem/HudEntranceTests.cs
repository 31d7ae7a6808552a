using CropSlide.Engine.UI;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Tests.GamePlay;

namespace CropSlide.Tests.Cashout;

/// <summary>The redeem and skin entrances of the real main screen: the daily gift's red dot and the games' pictures.</summary>
[Collection("World")]
public sealed class HudEntranceTests
{
    private static UIComponent Hud(string name) => (UIComponent)UIManager.Instance!.gameView!.GetChild(name)!;

    [Theory]
    [InlineData(3, false, "yes")]
    [InlineData(3, true, "no")]
    [InlineData(1, false, "no")] // outside V3 the dot never shows
    public void The_redeem_entrance_shows_the_red_dot_while_the_V3_daily_gift_waits(int version, bool taken, string page)
    {
        using var rig = new BoardRig(options: new PlayOptions { startLevel = 0 }, beforeScene: () => RedeemRig.StageOnly(version));
        XRedeemPresenter.Instance.hasGetDailyDiamond = taken;
        RedeemInitMgr.RefreshRedDot();
        var dot = Hud("RedeemBtn").GetController("showReddot");
        Assert.NotNull(dot);
        Assert.Equal(page, dot.selectedPage);
        Assert.Equal(page == "yes", Hud("RedeemBtn").GetChild("reddot")!.isShown);
    }

    public static TheoryData<int, RedeemGameType[], string[]> Pictures => new()
    {
        // version, games chosen (main first), the three pictures
        { 3, [], ["FF", "FF", "FF"] }, // no game yet: the fallback
        { 3, [RedeemGameType.CD], ["CD", "CD", "CD"] }, // one displayed game repeats
        { 1, [RedeemGameType.CD, RedeemGameType.RB, RedeemGameType.LOL], ["RB", "CD", "LOL"] }, // second, main, third
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_skin_entrance_pictures_the_displayed_games_with_drawn_pictures(int version, RedeemGameType[] chosen, string[] pictures)
    {
        using var rig = new BoardRig(options: new PlayOptions { startLevel = 0 }, beforeScene: () => RedeemRig.StageOnly(version));
        var redeem = XRedeemPresenter.Instance;
        if (version == 3 && chosen.Length > 0) redeem.SetFirstSelectGame(chosen[0]);
        else foreach (var g in chosen) redeem.SubmitSelection(g);
        redeem.OnChooseGameChanges();
        for (var i = 0; i < 3; i++)
        {
            var loader = Assert.IsType<UILoader>(Hud("SkinBtn").GetChild("role_" + i));
            Assert.Equal("ui://XCommon/img_PF_" + pictures[i], loader.url);
            Assert.NotNull(loader.component); // drawn in the package, not an empty frame
        }
    }
}
