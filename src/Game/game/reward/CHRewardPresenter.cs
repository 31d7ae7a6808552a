using System.Globalization;
using CH;
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Ads;

namespace CropSlide.Game.Reward;

/// <summary>
/// The reward of a cleared normal level: diamonds while the diamond collection is below its reward limit, gold after
/// it; a basic amount and a turntable factor computed when the level ends, held while the reward screen is open and
/// booked when it closes. Main thread only.
/// </summary>
public sealed class CHRewardPresenter : Presenter<CHRewardPresenter>
{
    public const string Tag = "CHReward";

    /// <summary>Below this share of the diamond target (ten-thousandths) diamond rewards are whole numbers.</summary>
    public const int WholeDiamondRatio = 9000;

    public enum EventType
    {
        OnReward = 0,
        OnRewardClose = 1,
    }

    public sealed class Listener : SEventDispatch<EventType>
    {
        /// <summary>A reward was computed for the level just cleared.</summary>
        public void OnReward(object objKey, Action callback) => Add(objKey, EventType.OnReward, callback);

        /// <summary>The reward was booked; the next level may be loaded.</summary>
        public void OnRewardClose(object objKey, Action callback) => Add(objKey, EventType.OnRewardClose, callback);
    }

    public readonly Listener listener = new();

    public override ISRemoveAbleContainer listenerContainer => listener;

    public bool bReward;
    public RewardItemType rewardType = RewardItemType.Diamond;
    public double reward_num;
    public double reward_double = 1;
    public bool reward_bDouble;

    /// <summary>The factors the turntable shows, in the order the weight lists index them.</summary>
    public readonly double[] reward_doubleFactor = { 1, 1.1, 1.2, 1.5, 2, 2.5, 3, 3.5, 4, 5, 6, 7, 8, 10 };

    public string logType = "";
    public string logStr = "";

    private SDataOption<CHRewardData> _option = null!;

    public override string logTag => Tag;

    public bool IsReward => bReward;

    public RewardItemType RewardType => rewardType;

    public double Reward_Num => reward_num;

    public string Reward_numStr => FactorText(reward_num);

    public double Reward_Double => reward_double;

    public string reward_DoubleStr => FactorText(reward_double);

    public double[] Reward_DoubleFactor => reward_doubleFactor;

    /// <summary>A number as the reward screen writes a factor: up to 15 significant digits, no trailing zeros.</summary>
    public static string FactorText(double value) => value.ToString("G15", CultureInfo.InvariantCulture);

    public void SetReward_Double(bool value) => reward_bDouble = value;

    public override void OnInit() => _option = SDataManager.instance.GetOption(PlayJson.Game.CHRewardData);

    private static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    private static bool BelowWholeDiamonds => !RewardPresenter.Instance.IsLimitCollectWithRatio(RewardItemType.Diamond, WholeDiamondRatio);

    /// <summary>Computes the pending reward of the normal level just cleared and announces it; nothing in a reward level.</summary>
    public void OnReward()
    {
        if (Harvest.LvKind != LevelKind.Normal) return;
        logType = "";
        logStr = "";
        if (IsGetReward_Diamond())
        {
            rewardType = RewardItemType.Diamond;
            reward_num = AddDiamond_Reward_Basic();
            if (BelowWholeDiamonds) reward_num = EconomyMath.CeilTol(reward_num);
            reward_double = AddDiamond_Reward_Double();
        }
        else
        {
            rewardType = RewardItemType.Gold;
            reward_num = AddGlod_Reward_Basic();
            reward_double = AddGlod_Reward_Double();
        }
        bReward = true;
        listener.EmitEvent(EventType.OnReward);
    }

    /// <summary>
    /// What closing the reward books: the basic amount, times the factor when <paramref name="doubled"/>; diamonds
    /// are rounded up to whole ones below 90 % of their target. The reward screen counts up to this number.
    /// </summary>
    public double GetBookAmount(bool doubled)
    {
        var a = reward_num * (doubled ? reward_double : 1);
        if (rewardType == RewardItemType.Diamond && BelowWholeDiamonds) a = EconomyMath.CeilTol(a);
        return a;
    }

    /// <summary>Books the pending reward once and, half a second later, tells the game to go on.</summary>
    public void OnRewardClose()
    {
        if (!bReward) return;
        var a = GetBookAmount(reward_bDouble);
        // Nothing to book flies no icons to the counter.
        var effect = a > 0 ? CropsHarvestPresenter.FlyIconsThenRoll : RewardEffect.None;
        if (rewardType == RewardItemType.Gold) Harvest.AddGold(a, effect, 0.3f, 100);
        else Harvest.AddDiamond(a, effect, 0.3f, 100);
        if (Util.IsLog) Util.LogDebug(logType, logStr + "  是否开启翻倍:" + reward_bDouble + "  获得奖励：" + a);
        reward_bDouble = false;
        bReward = false;
        SPlayer.timer.SetTimer(0.5f, () => listener.EmitEvent(EventType.OnRewardClose), null, 1);
    }

    /// <summary>Whether this level's reward is diamonds: the diamond collection is below the reward limit.</summary>
    public bool IsGetReward_Diamond() =>
        !RewardPresenter.Instance.IsLimitCollectWithRatio(RewardItemType.Diamond, Harvest.cropsHarvestConfig.limit_reward_diamond);

    // Spins left today that need no video; while there are any, the first levels pay their fixed rewards.
    private static int FreeUses => AdSdkPresenter.Instance.GetValidAdCountResult(CHRewardMgr.identify_reward).validFreeCount;

    private CropsHarvestConfig.RewardItem_Basic? BasicEntry()
    {
        var lv = Harvest.TotalLv_Normal + 1;
        foreach (var e in Harvest.cropsHarvestConfig.rewardList_basic)
            if (e != null && e.lv == lv) return e;
        return null;
    }

    public double AddDiamond_Reward_Basic()
    {
        if (FreeUses >= 1)
        {
            var entry = BasicEntry();
            double fixedReward = entry?.reward ?? 0;
            Append("Reward_basic", "  通关钻石基础奖励:" + fixedReward);
            return fixedReward;
        }
        var c = Harvest.cropsHarvestConfig;
        var factor = Harvest.GetFactor(RewardItemType.Diamond, c.diamondList);
        var random = Harvest.GetRandomFactor();
        var reward = c.reward_diamond * factor * random;
        Append("CHConfig", "  普通关卡通关钻石奖励=通关钻石基础奖励*钻石系数*随机奖励系数*翻倍倍数  通关钻石基础奖励:" + c.reward_diamond +
                           "  钻石系数:" + factor + "  随机奖励系数:" + random + "  钻石奖励:" + reward);
        return reward;
    }

    public double AddDiamond_Reward_Double()
    {
        double factor;
        if (FreeUses >= 1)
        {
            var entry = BasicEntry();
            factor = entry?.reward_double ?? 1;
        }
        else
        {
            factor = GetDoubleFactor(RewardItemType.Diamond, Harvest.cropsHarvestConfig.rewardList_diamond);
        }
        Append(logType, "  翻倍倍数:" + factor);
        if (Util.IsLog) Util.LogDebug(logType, logStr + "  获得奖励：" + reward_num);
        return factor;
    }

    public double AddGlod_Reward_Basic()
    {
        var c = Harvest.cropsHarvestConfig;
        var factor = Harvest.GetFactor(RewardItemType.Gold, c.goldList);
        var reward = c.reward_gold * factor;
        Append("CHConfig", "  普通关卡补偿金币基础奖励:" + c.reward_gold + "  金币系数:" + factor);
        return reward;
    }

    public double AddGlod_Reward_Double()
    {
        var factor = GetDoubleFactor(RewardItemType.Gold, Harvest.cropsHarvestConfig.rewardList_gold);
        Append(logType, "  翻倍倍数:" + factor);
        if (Util.IsLog) Util.LogDebug(logType, logStr + "  获得奖励：" + reward_num);
        return factor;
    }

    /// <summary>
    /// The turntable factor for the tier the collection of <paramref name="rewardItemType"/> lies in (between a
    /// tier's threshold and the next one's), drawn by that tier's weights and cut to one decimal; 1 outside every tier.
    /// </summary>
    public double GetDoubleFactor(RewardItemType rewardItemType, List<CropsHarvestConfig.RewardItem>? list)
    {
        if (list == null) return 1;
        var ledger = RewardPresenter.Instance;
        for (var i = list.Count - 2; i >= 0; i--)
        {
            if (!ledger.IsLimitCollectWithRatio(rewardItemType, list[i].progress)) continue;
            if (ledger.IsLimitCollectWithRatio(rewardItemType, list[i + 1].progress)) continue;
            var index = RandomUtil.RandomWeightIndex(list[i].weight);
            if (index < 0 || index >= reward_doubleFactor.Length) return 1;
            if (Util.IsLog)
                Util.LogDebug(rewardItemType == RewardItemType.Diamond ? "Reward_diamond" : "Reward_gold",
                    "进度万分比:" + list[i].progress + "  各倍数权值:" + Util.ListToStr(list[i].weight));
            return EconomyMath.TruncTol(reward_doubleFactor[index] * 10) * 0.1;
        }
        return 1;
    }

    private void Append(string type, string text)
    {
        if (!Util.IsLog) return;
        logType = type;
        logStr += text;
    }
}
