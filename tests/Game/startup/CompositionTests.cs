using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Sdk.Ads;
using CropSlide.Sdk.Bridge;
using CropSlide.Startup;

namespace CropSlide.Tests.Startup;

/// <summary>The start-up is the one place that knows every feature; the runtime underneath knows none.</summary>
[Collection("World")]
public sealed class CompositionTests
{
    [Fact]
    public void The_runtime_alone_starts_no_presenter_and_the_game_world_hands_it_the_registry()
    {
        using var host = new TestHost();
        Assert.Same(PresenterRegistry.CreationOrder, SPlayer.registry);

        RuntimeWorld.ResetForTests();
        Assert.Empty(SPlayer.registry);
        SPlayer.instance.CheckInit();
        Assert.True(SPlayer.instance.isInitAllPresenter);
        Assert.Empty(SPlayer.s_presenters);
    }

    [Theory]
    [InlineData(BridgeChoice.Empty, true)]
    [InlineData(BridgeChoice.Auto, false)]
    public void Boot_takes_the_bridge_from_the_options_and_starts_the_game_presenters(BridgeChoice choice, bool emptyPackage)
    {
        using var host = new TestHost();
        RuntimeWorld.ResetForTests(); // nothing handed over yet: the boot must do it
        GameEntry.Boot(new GameOptions { bridge = choice });
        host.RunUntil(() => SPlayer.instance.isInitAllPresenter);

        Assert.Equal(choice, Mgr.bridgeChoice);
        Assert.Equal(emptyPackage, Mgr.Instance.IsEmptyPackage);
        Assert.Equal(emptyPackage, SPlayer.IsEmptyPackage);
        var kinds = SPlayer.s_presenters.Select(p => p.GetType()).ToHashSet();
        Assert.Equal(
            new[]
            {
                typeof(CoreDataPresenter), typeof(AdSdkPresenter), typeof(CropSlide.Game.Reward.CHAutoPresenter),
                typeof(CropSlide.Game.Reward.CHChestPresenter), typeof(CropSlide.Game.Reward.CHRewardPresenter),
                typeof(CropsHarvestPresenter), typeof(XRedeemPresenter), typeof(SkinChipPresenter),
                typeof(CropSlide.Side.EvaluatePresenter), typeof(RewardPresenter),
            }.ToHashSet(),
            kinds);
    }
}
