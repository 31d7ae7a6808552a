/*
 * Plays the AutoDialog screen with simulated taps and checks the balances, the journal, the daily
 * ad counts and Auto.bAuto afterwards. xUnit builds the class anew for each test case, so each
 * gets its own RewardRig, which Dispose releases. A test fills the balances with Hold where it
 * needs them, may change the switches, and then calls Open, because the dialog lays itself out
 * from the state it finds. The "World" collection keeps these tests from running beside other
 * classes of that collection, with which they share static game state.
 */
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Game.Reward;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Sdk.Ads;
using static CropSlide.Tests.GameRewards.RewardRig;

namespace CropSlide.Tests.GameRewards;

[Collection("World")]
public sealed class AutoDialogTests : IDisposable
{
    private readonly RewardRig _rig = new();

    /// <summary>
    /// The rig's field initializer has already run, so this setting comes on top of the rig's own
    /// set-up. Two tests replace it again before they open the dialog.
    /// </summary>
    public AutoDialogTests() => EconomyBridge.allowGameFun = () => true;

    public void Dispose() => _rig.Dispose();

    private AutoDialog Open()
    {
        SDialogManager.instance.OpenDialog<AutoDialog>();
        return _rig.Opened<AutoDialog>();
    }

    /// <summary>
    /// Adds to the balances instead of setting them; the exact totals checked later rely on a new
    /// rig holding nothing.
    /// </summary>
    private static void Hold(double diamonds, double gold)
    {
        Ledger.Add(RewardItemType.Diamond, diamonds, 0);
        Ledger.Add(RewardItemType.Gold, gold, 0);
    }

    [Fact]
    public void The_skip_logs_under_the_presenters_own_tag() =>
        Assert.Equal("Presenter->skip, 1", CHAutoPresenter.Instance.ToLogMessage("skip", 1));

    /// <summary>
    /// The prices are 500 diamonds and 5000 gold: 600 - 500 leaves 100, 6000 - 5000 leaves 1000,
    /// and the video leaves both balances alone.
    /// </summary>
    [Theory]
    [InlineData("ADBtn", 600, 6000)]
    [InlineData("DiamondBtn", 100, 6000)]
    [InlineData("GoldBtn", 600, 1000)]
    public void Each_way_of_skipping_pays_once_even_on_a_double_click(string button, double diamondsAfter, double goldAfter)
    {
        Hold(600, 6000);
        var d = Open();
        Assert.Equal("500", Shown(d, "DiamondBtn.title"));
        Assert.Equal("5000", Shown(d, "GoldBtn.title"));

        _rig.DoubleTap(d, button);
        // Time for the dialog to close, and for a second booking to show up if the second click
        // had started one.
        _rig.Seconds(1f);

        Assert.Single(_rig.Journal, "CostAuto");
        Assert.Equal((diamondsAfter, goldAfter), (Diamonds, Gold));
        Assert.Equal(button == "ADBtn" ? 1 : 0, Ads.GetDailyCount(CHAutoMgr.identify_reward, UsedType.AD));
        Assert.False(Auto.bAuto);
        Assert.False(SDialogManager.instance.HasDialog<AutoDialog>());
    }

    /// <summary>
    /// Each row is one short of its price while the other currency would suffice, so a button that
    /// looked at the wrong balance would be caught.
    /// </summary>
    [Theory]
    [InlineData("DiamondBtn", 499, 6000)]
    [InlineData("GoldBtn", 600, 4999)]
    public void A_price_the_balance_does_not_cover_shows_the_tip_and_changes_nothing(string button, double diamonds, double gold)
    {
        Hold(diamonds, gold);
        var d = Open();
        _rig.Tap(d, button);
        _rig.Seconds(0.5f);

        var tip = Assert.Single(STopUILayer.instance.children.OfType<BigTips>());
        Assert.Equal("Not enough yet!", tip.title);
        Assert.Equal((diamonds, gold), (Diamonds, Gold));
        Assert.Empty(_rig.Journal);
        // A refused purchase must leave the player free to pick another way, so the dialog stays
        // open and takes touches.
        Assert.True(d.isOpen);
        Assert.True(d.touchable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_thanks_or_escape_closes_without_a_skip_and_lets_the_game_run(bool escape)
    {
        var d = Open();
        // Switched on first, so that the false checked below comes from closing the dialog and is
        // not just the starting value.
        Auto.SetAuto(true);
        if (escape)
        {
            _rig.Host.TapKey(CropSlide.Engine.Inputs.Key.Escape);
            _rig.Host.Step();
        }
        else
        {
            _rig.Tap(d, "NoThanksBtn");
        }
        Assert.False(Auto.bAuto);
        Assert.False(SDialogManager.instance.HasDialog<AutoDialog>());
        Assert.True(SPlayer.isRunning);
        Assert.Empty(_rig.Journal);
    }

    [Theory]
    [InlineData(true, true, "on")]
    [InlineData(false, true, "on")]
    [InlineData(true, false, "off")]
    public void The_video_follows_its_daily_limit_and_the_prices_follow_the_money_features(bool videosLeft, bool money, string page)
    {
        if (!videosLeft) NoVideosLeft(CHAutoMgr.identify_reward);
        EconomyBridge.allowGameFun = () => money;
        var d = Open();
        Assert.Equal(videosLeft, IsShown(d, "ADBtn"));
        Assert.Equal(page, Page(d, "game_gold_switch"));
        Assert.Equal(money, IsShown(d, "DiamondBtn"));
        Assert.Equal(money, IsShown(d, "GoldBtn"));
        Assert.True(IsShown(d, "NoThanksBtn"));
    }

    [Fact]
    public void The_prices_appear_when_an_update_of_the_switches_turns_the_money_features_on()
    {
        EconomyBridge.allowGameFun = () => false;
        var d = Open();
        Assert.Equal("off", Page(d, "game_gold_switch"));
        EconomyBridge.allowGameFun = () => true;
        // The dialog is already open and is not reopened, so the new switch value can reach it
        // only through this event.
        CoreDataPresenter.Instance.listener.EmitEvent(CoreDataPresenter.EventType.OnAbUpdate);
        Assert.Equal("on", Page(d, "game_gold_switch"));
        Assert.True(IsShown(d, "GoldBtn"));
    }
}
