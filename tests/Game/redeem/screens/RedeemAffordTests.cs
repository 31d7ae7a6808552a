/*
 * Checks how a redeem button behaves when the balance is too small, on the homes of all three
 * versions, and the text that states the missing amount. Boot prepares a player who has chosen a
 * game and finished the guide, so no overlay gets in the way. Button then opens the home of that
 * version and returns its greying face, title and tap in one common shape, which lets a single
 * test body cover all versions. The last test calls RedeemAfford.LackText directly, without
 * opening a home.
 */
using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Tests.Levels;
using static CropSlide.Tests.Cashout.RedeemRig;

namespace CropSlide.Tests.Cashout;

/// <summary>A redeem button the player can't afford looks so on every home, and still answers a tap with the tip.</summary>
[Collection("World")]
public sealed class RedeemAffordTests
{
    private const RedeemGameType FF = RedeemGameType.FF;

    private static TestHost Boot(int version)
    {
        var host = new TestHost();
        // The packages loaded below come from the repository's assets folder, so the path has to
        // be set before AddPackage.
        Application.assetsPath = Path.Combine(LevelFixtures.RepoRoot(), "assets");
        Start(version: version);
        UIPackage.AddPackage("Common");
        XRedeemHelper.screens = new CropSlide.Redeem.Screens.RedeemScreens();
        // Version 3 keeps the chosen game and the user name as separate values, while versions 1
        // and 2 take the choice through SubmitSelection.
        if (version == 3)
        {
            XRedeem.SetFirstSelectGame(FF);
            XRedeem.SetUserName(FF, "FernPlayer");
        }
        else
        {
            XRedeem.SubmitSelection(FF);
        }
        // Marks the guide's diamonds as received and moves the guide past its last step. Otherwise
        // a guide dialog could open over the home and take the taps.
        XRedeem.isReceiveGuideVal = true;
        XRedeem.guideId = XRedeemGuideId.GetNextGuideId(version == 3 ? XRedeemGuideId.gidV3_3006 : XRedeemGuideId.gid2005, version);
        return host;
    }

    private static T Open<T>(TestHost host) where T : SDialog
    {
        T? d = null;
        // An open dialog may still be animating, so the wait goes on until it also accepts
        // touches; the pattern stores the dialog it found in d.
        host.RunUntil(() => (d = SDialogManager.instance.GetDialog<T>()) is { touchable: true }, 120);
        return d!;
    }

    /// <summary>
    /// Takes the newest tip, since earlier ones may still be on the layer; it is null when none has
    /// been shown.
    /// </summary>
    private static string? LastTip() => STopUILayer.instance.children.OfType<BigTips>().LastOrDefault()?.title;

    // The face that greys, the title it shows and what a tap does, for the item on the player's home.
    private static (UIObject face, Func<string> title, Action tap) Button(TestHost host, int version, int redeemId)
    {
        XRedeemHelper.OpenRedeemDialog();
        host.Step(60);
        switch (version)
        {
            case 1:
            {
                // The version 1 home lists items of several games, so the id alone is not enough
                // and the game type is matched too.
                var item = Open<XRedeemDialog>(host).items.First(i => i.redeemId == redeemId && i.gameType == FF);
                var btn = (UIButton)item.btnRedeem!;
                return (btn, () => btn.title, () => btn.FireClick());
            }
            case 2:
            {
                var item = Open<XRedeemDialogV2>(host).items.First(i => i.redeemId == redeemId);
                var btn = (UIButton)item.btnRedeem!;
                return (btn, () => btn.title, () => btn.FireClick());
            }
            default:
            {
                // In version 3 the parts are separate: the "go" child greys, "goTitle" holds the
                // text, and the click belongs to the item's root.
                var item = Open<XRedeemDialogV3>(host).items.First(i => i.redeemId == redeemId);
                var title = (UIText)item.root.GetChild("goTitle")!;
                return (item.root.GetChild("go")!, () => title.text, () => item.root.FireClick());
            }
        }
    }

    [Theory]
    [InlineData(1, "en", GameOutType.Gold, "12.5 more")]
    [InlineData(2, "de", GameOutType.Gold, "Noch 12,5")]
    [InlineData(3, "ru", GameOutType.Gold, "Ещё 12,5")]
    [InlineData(2, "en", GameOutType.Diamond, "12.5 more")]
    [InlineData(3, "fr", GameOutType.Diamond, "Encore 12,5")]
    public void A_button_short_of_the_price_is_greyed_with_the_missing_amount_and_taps_to_the_tip(int version, string lang, GameOutType type, string lack)
    {
        using var host = Boot(version);
        LanguageMgr.curLanguageKey = lang;
        var item = Item(type);
        // collectTarget is in whole units and the ledger counts atoms, 10,000 to a unit. Being
        // 125,000 atoms short therefore shows as 12.5.
        var cost = (long)item.collectTarget * 10000;
        var ledgerType = type == GameOutType.Gold ? RewardItemType.Gold : RewardItemType.Diamond;
        SetBalance(ledgerType, cost - 125000);
        var (face, title, tap) = Button(host, version, item.id);

        Assert.True(face.grayed);
        Assert.Equal(lack, title());
        // Greyed must not mean disabled: the face stays touchable, or the tap could not bring up
        // the tip.
        Assert.True(face.touchable);
        tap();
        Assert.Equal(BigTips.GetTipsText(ResultCode.NotEnough), LastTip());
        Assert.False(SDialogManager.instance.HasDialog<XRedeemInputDialog>());

        // Enough now: the ordinary button is back and a tap asks for the account.
        SetBalance(ledgerType, cost);
        // The home stays open, so these frames give it time to notice the new balance and refresh
        // the button.
        host.Step(40);
        Assert.False(face.grayed);
        Assert.Equal(LanguageMgr.GetLanguageText("redeem_title"), title());
        tap();
        host.Step(2);
        Assert.True(SDialogManager.instance.HasDialog<XRedeemInputDialog>());
        // The language is static and would carry over into later tests, so it is set back to
        // English.
        LanguageMgr.curLanguageKey = "en";
    }

    // What a title says is missing: a level target counts levels; a price shows three decimals, rounded up, so a
    // sliver never reads as nothing missing.
    [Theory]
    [InlineData("en", GameOutType.Task, 3, 10, "7 levels to go")]
    [InlineData("de", GameOutType.Task, 3, 10, "Noch 7 Level")]
    [InlineData("en", GameOutType.Diamond, 499999, 500000, "0.001 more")]
    [InlineData("en", GameOutType.Gold, 0, 12345678, "1,234.568 more")]
    [InlineData("en", GameOutType.Gold, 500000, 500000, null)]
    public void The_missing_part_is_said_in_the_players_language(string lang, GameOutType type, long cur, long target, string? expected)
    {
        using var host = Boot(2);
        LanguageMgr.curLanguageKey = lang;
        // For prices, curCount and target are atoms: one atom short is 0.0001, rounded up to
        // 0.001, and 12,345,678 atoms read as 1,234.568. For a Task they are plain levels, so 10 -
        // 3 = 7. Nothing missing gives null.
        var entry = new RedeemShowEntry { outType = type, curCount = cur, target = target };
        Assert.Equal(expected, RedeemAfford.LackText(entry));
        LanguageMgr.curLanguageKey = "en";
    }
}
