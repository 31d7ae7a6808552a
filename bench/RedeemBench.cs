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

/// <summary>
/// One frame of the redeem homes' marquee, crossing its line or, with reduced motion, standing still (the pass is
/// held so no new message is drawn during the measure).
/// </summary>
public class MarqueeFrameBench : IBenchCase
{
    private CropSlide.Redeem.Screens.RunTextComp _marquee = null!;
    private CropSlide.Engine.UI.UIText _text = null!;

    public virtual string Name => "RunTextComp.Update (one frame, crossing)";

    public string Group => "Redeem";

    protected virtual bool Reduced => false;

    public void Setup()
    {
        EconomyWorldSetup.Start();
        CropSlide.Runtime.Comfort.SComfortSettings.reducedMotion = Reduced;
        var owner = new CropSlide.Engine.UI.UIComponent { name = "owner" };
        var line = new CropSlide.Engine.UI.UIComponent { name = "runText" };
        line.SetSize(600, 60);
        _text = new CropSlide.Engine.UI.UIText { name = "title" };
        line.AddChild(_text);
        owner.AddChild(line);
        _marquee = new CropSlide.Redeem.Screens.RunTextComp { speed = 0.001f };
        _marquee.Init(owner, CropSlide.Redeem.Screens.RunTextComp.fromId_Redeem);
        // Past the first wait, so every measured frame is one of a pass.
        for (var i = 0; i < 70; i++) _marquee.Update(1f / 60f);
        if (!_marquee.isRunning) throw new InvalidOperationException("the marquee did not start its pass");
    }

    // Standing, no time passes, so the message stays; crossing, the pass is slow enough never to end here.
    public void Run() => _marquee.Update(Reduced ? 0f : 1f / 60f);

    public void Teardown()
    {
        if (!_marquee.isRunning) throw new InvalidOperationException("the pass ended during the measure");
        CropSlide.Runtime.Comfort.SComfortSettings.reducedMotion = false;
        EconomyWorldSetup.Stop();
    }
}

/// <summary>The marquee's frame with reduced motion: the message stands at the start of its line.</summary>
public sealed class MarqueeStillFrameBench : MarqueeFrameBench
{
    public override string Name => "RunTextComp.Update (one frame, standing: reduced motion)";

    protected override bool Reduced => true;
}
