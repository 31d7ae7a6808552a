using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Redeem;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Bench;

/// <summary>The redeem home's item list with the packaged default configuration: nine items, balances set midway.</summary>
public sealed class RedeemShowListBench : IBenchCase
{
    private XRedeemPresenter _redeem = null!;
    private long _seen;

    public string Name => "XRedeemPresenter.GetRedeemShowList (packaged, 9 items, task listed)";

    public string Group => "Redeem";

    public void Setup()
    {
        var ledger = EconomyWorldSetup.Start();
        EconomyBridge.getFunAbInt = (_, key, d) => key == "show_add_redeem" ? 1 : d;
        ledger.Add(RewardItemType.Gold, 123_456L, 0);
        ledger.Add(RewardItemType.Diamond, 321.5, 0);
        _redeem = XRedeemPresenter.Instance;
        if (_redeem.GetRedeemShowList().Count != 9) throw new InvalidOperationException("the packaged configuration lists 9 items");
    }

    public void Run() => _seen += _redeem.GetRedeemShowList().Count;

    public void Teardown()
    {
        if (_seen == 0) throw new InvalidOperationException("nothing listed");
        EconomyWorldSetup.Stop();
    }
}

/// <summary>One chip draw of a chest or advert: a card for each displayed game (V1: three) with the packaged configuration.</summary>
public sealed class SkinChipDrawBench : IBenchCase
{
    private SkinChipPresenter _chips = null!;
    private long _seen;

    public string Name => "SkinChipPresenter.GetRandomChipList (packaged, V1, 3 games)";

    public string Group => "Redeem";

    public void Setup()
    {
        EconomyWorldSetup.Start();
        EconomyBridge.getFunAbInt = (_, key, d) => key == "change_pages_version" ? 1 : d;
        _chips = SkinChipPresenter.Instance;
        if (XRedeemPresenter.Instance.xRedeemVersion != 1) throw new InvalidOperationException("not V1");
        // Some progress on a few skins, so the draws walk more than the first step.
        _chips.AddRewardChipCount(RedeemGameType.ML, 1, 50000, SkinFromId.game_fullAd);
        _chips.AddRewardChipCount(RedeemGameType.FF, 2, 90000, SkinFromId.game_fullAd);
    }

    public void Run()
    {
        foreach (var card in _chips.GetRandomChipList(RedeemGameType.Error)) _seen += card.rewardChipCount;
    }

    public void Teardown()
    {
        if (_seen == 0) throw new InvalidOperationException("no chips drawn");
        EconomyWorldSetup.Stop();
    }
}
