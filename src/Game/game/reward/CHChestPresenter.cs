using CH;
using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;

namespace CropSlide.Game.Reward;

/// <summary>
/// The chest phase that ends a reward level: up to four chests, each holding basic gold plus diamonds (while the
/// diamond collection is below its chest limit) or compensation gold, computed when the chest is opened and booked
/// when it is claimed. Tells the game controller of the first claim and of the phase's end. Main thread only.
/// </summary>
public sealed class CHChestPresenter : Presenter<CHChestPresenter>
{
    public const string Tag = "CHChest";

    /// <summary>Chests of one phase.</summary>
    public const int MaxChest = 4;

    public enum EventType
    {
        OnChestInit = 0,
        OnChest = 1,
        OnChestADClose = 2,
        OnChestClose = 3,
        OnFirstClaim = 4,
    }

    public sealed class Listener : SEventDispatch<EventType>
    {
        /// <summary>A chest phase started (the controller opens the chest screen).</summary>
        public void OnChestInit(object objKey, Action callback) => Add(objKey, EventType.OnChestInit, callback);

        /// <summary>A chest was opened; its contents are in <see cref="ChestNum_Diamond"/> and <see cref="ChestNum_Gold"/>.</summary>
        public void OnChest(object objKey, Action callback) => Add(objKey, EventType.OnChest, callback);

        /// <summary>The video that opens a chest has paid.</summary>
        public void OnChestADClose(object objKey, Action callback) => Add(objKey, EventType.OnChestADClose, callback);

        /// <summary>The chest phase ended (the controller loads the next level).</summary>
        public void OnChestClose(object objKey, Action callback) => Add(objKey, EventType.OnChestClose, callback);

        /// <summary>The first chest of the phase was claimed (the controller chooses the next level).</summary>
        public void OnFirstClaim(object objKey, Action callback) => Add(objKey, EventType.OnFirstClaim, callback);
    }

    public readonly Listener listener = new();

    public override ISRemoveAbleContainer listenerContainer => listener;

    public bool bChest;
    public int chestNum;
    public double chestNum_diamond;
    public double chestNum_gold;
    public double chestNum_total_diamond;
    public double chestNum_total_gold;

    private SDataOption<CHChestData> _option = null!;

    public override string logTag => Tag;

    public bool IsChest => bChest;

    public int ChestNum => chestNum;

    public double ChestNum_Diamond => chestNum_diamond;

    public double ChestNum_Gold => chestNum_gold;

    public override void OnInit() => _option = SDataManager.instance.GetOption(PlayJson.Game.CHChestData);

    private static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    private static RewardPresenter Ledger => RewardPresenter.Instance;

    /// <summary>Starts the chest phase of a cleared reward level; nothing in a normal level.</summary>
    public void OnChestInit()
    {
        if (Harvest.LvKind != LevelKind.Reward) return;
        chestNum = 0;
        chestNum_total_diamond = 0;
        chestNum_total_gold = 0;
        bChest = true;
        listener.EmitEvent(EventType.OnChestInit);
    }

    /// <summary>Opens the next chest of the running phase and computes what it holds; nothing after the fourth.</summary>
    public void OnChest()
    {
        if (!bChest || chestNum >= MaxChest) return;
        chestNum_diamond = 0;
        chestNum_gold = 0;
        if (IsGetChest_Diamond()) chestNum_diamond = AddDiamond_Chest();
        else chestNum_gold = AddGlod_Chest_Compensate();
        chestNum_gold += AddGlod_Chest();
        chestNum_total_diamond += chestNum_diamond;
        chestNum_total_gold += chestNum_gold;
        chestNum += 1;
        listener.EmitEvent(EventType.OnChest);
    }

    public bool IsGetChest_Diamond() =>
        !Ledger.IsLimitCollectWithRatio(RewardItemType.Diamond, Harvest.cropsHarvestConfig.limit_chest_diamond);

    public double AddDiamond_Chest()
    {
        var c = Harvest.cropsHarvestConfig;
        var factor = Harvest.GetFactor(RewardItemType.Diamond, c.diamondList);
        var random = Harvest.GetRandomFactor();
        var reward = c.chest_diamond_basic * factor * random;
        if (!Ledger.IsLimitCollectWithRatio(RewardItemType.Diamond, CHRewardPresenter.WholeDiamondRatio)) reward = EconomyMath.CeilTol(reward);
        if (Util.IsLog)
            Util.LogDebug("CHConfig", "  单个节点宝箱钻石奖励=节点宝箱钻石基础奖励*钻石系数*随机奖励系数  节点宝箱钻石基础奖励:" + c.chest_diamond_basic +
                                      "  钻石系数:" + factor + "  随机奖励系数:" + random + "  钻石奖励:" + reward);
        return reward;
    }

    public double AddGlod_Chest() =>
        GoldTimesFactor(Harvest.cropsHarvestConfig.chest_gold_basic, "  单个节点宝箱金币奖励=节点宝箱金币基础奖励*金币系数  节点宝箱金币基础奖励:");

    public double AddGlod_Chest_Compensate() =>
        GoldTimesFactor(Harvest.cropsHarvestConfig.chest_gold, "  宝箱补偿金币奖励=宝箱补偿金币基础奖励*金币系数  宝箱补偿金币基础奖励:");

    // Chest gold of either kind: its base times the gold tier factor, not rounded.
    private static double GoldTimesFactor(int basic, string logText)
    {
        var factor = Harvest.GetFactor(RewardItemType.Gold, Harvest.cropsHarvestConfig.goldList);
        var reward = basic * factor;
        if (Util.IsLog) Util.LogDebug("CHConfig", logText + basic + "  金币系数:" + factor + "  金币奖励:" + reward);
        return reward;
    }

    /// <summary>Books the gold of the chest opened last.</summary>
    public void AddGlod() => Harvest.AddGold(chestNum_gold, CropsHarvestPresenter.FlyIconsThenRoll, 0.3f, 100);

    /// <summary>Books the diamonds of the chest opened last.</summary>
    public void AddDiamond() => Harvest.AddDiamond(chestNum_diamond, CropsHarvestPresenter.FlyIconsThenRoll, 0.3f, 100);

    /// <summary>The page of the chest screen's contents display: how many kinds the chest opened last shows.</summary>
    public string ShowState()
    {
        var diamonds = chestNum_diamond > 0;
        var gold = chestNum_gold > 0;
        if (XRedeemHelper.isSkinChipOff)
        {
            if (!diamonds) return "One_Gold";
            return gold ? "Two" : "One_Diamond";
        }
        if (!diamonds) return "Two_Gold";
        return gold ? "Three" : "Two_Diamond";
    }

    public void OnChestADClose()
    {
        if (bChest) listener.EmitEvent(EventType.OnChestADClose);
    }

    public void OnFirstClaim() => listener.EmitEvent(EventType.OnFirstClaim);

    /// <summary>Ends the running chest phase and tells the controller; nothing when none runs.</summary>
    public void OnChestClose()
    {
        if (!bChest) return;
        listener.EmitEvent(EventType.OnChestClose);
        bChest = false;
    }
}
