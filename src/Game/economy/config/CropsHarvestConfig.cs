namespace CropSlide.Economy;

/// <summary>The crops-harvest table of the numerical configuration: per-level payouts, start levels, limits, tiers and skins.</summary>
public class CropsHarvestConfig
{
    public int reward_diamond;
    public int chest_diamond_basic;
    public int chest_gold_basic;
    public int lv_diamond;
    public int lv_gold;
    public int reward_gold;
    public int chest_gold;
    public double reward_randomFactor;
    public int gold_startLv;
    public int diamond_startLv;
    public int skin_startLv;

    /// <summary>Cycle length of reward levels; replaced at run time by the A/B value.</summary>
    public int reward_level;

    public int limit_diamond;
    public int limit_gold;
    public int limit_chest_diamond;
    public double limit_reward_diamond;

    /// <summary>Diamond collect target in units.</summary>
    public long limit_diamondTotal;

    /// <summary>Gold collect target in units.</summary>
    public long limit_goldTotal;

    public List<ProgressFactor> diamondList = new();
    public List<ProgressFactor> goldList = new();
    public List<RewardItem_Basic> rewardList_basic = new();
    public List<RewardItem> rewardList_diamond = new();
    public List<RewardItem> rewardList_gold = new();
    public List<SkinItem> skinList = new();

    /// <summary>A payout tier: from <see cref="progress"/> ten-thousandths of the target on, payouts are multiplied by <see cref="factor"/>.</summary>
    public class ProgressFactor
    {
        public double progress;
        public double factor;
    }

    /// <summary>The fixed reward of one of the first levels.</summary>
    public class RewardItem_Basic
    {
        public int lv;
        public int reward;
        public int reward_double;
    }

    /// <summary>Turntable weights (one per turntable factor) from <see cref="progress"/> ten-thousandths on.</summary>
    public class RewardItem
    {
        public int progress;
        public int[] weight = Array.Empty<int>();
    }

    /// <summary>A character skin and the cleared normal levels that unlock it.</summary>
    public class SkinItem
    {
        public int ID;
        public int lv;
    }
}
