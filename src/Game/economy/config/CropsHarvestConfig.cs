namespace CropSlide.Economy.Config;

/// <summary>The crops-harvest table of the numerical configuration: per-level payouts, start levels, limits, tiers and skins.</summary>
public class CropsHarvestConfig
{
    /// <summary>Base diamonds of a cleared normal level.</summary>
    public int reward_diamond;

    /// <summary>Base diamonds of a chest.</summary>
    public int chest_diamond_basic;

    /// <summary>Base gold of a chest.</summary>
    public int chest_gold_basic;

    /// <summary>Base diamonds of one diamond ball.</summary>
    public int lv_diamond;

    /// <summary>Base gold of one gold ball.</summary>
    public int lv_gold;

    /// <summary>Base gold of a cleared normal level.</summary>
    public int reward_gold;

    /// <summary>Compensation gold of a chest once chests stop holding diamonds.</summary>
    public int chest_gold;

    /// <summary>Spread f of the random factor of level rewards (uniform in 1 − f … 1 + f).</summary>
    public double reward_randomFactor;

    /// <summary>First normal level (1-based) whose map carries gold balls.</summary>
    public int gold_startLv;

    /// <summary>First normal level with diamond balls.</summary>
    public int diamond_startLv;

    /// <summary>First normal level with skin balls.</summary>
    public int skin_startLv;

    /// <summary>Cycle length of reward levels; replaced at run time by the A/B value.</summary>
    public int reward_level;

    /// <summary>Diamond progress (ten-thousandths) from which maps carry no diamond balls.</summary>
    public int limit_diamond;

    /// <summary>Gold progress from which maps carry no gold balls.</summary>
    public int limit_gold;

    /// <summary>Diamond progress from which chests hold no diamonds.</summary>
    public int limit_chest_diamond;

    /// <summary>Diamond progress from which level rewards give no diamonds.</summary>
    public double limit_reward_diamond;

    /// <summary>Diamond collect target in units.</summary>
    public long limit_diamondTotal;

    /// <summary>Gold collect target in units.</summary>
    public long limit_goldTotal;

    /// <summary>Diamond payout tiers, rising by progress.</summary>
    public List<ProgressFactor> diamondList = new();

    /// <summary>Gold payout tiers, rising by progress.</summary>
    public List<ProgressFactor> goldList = new();

    /// <summary>Fixed rewards of the first levels.</summary>
    public List<RewardItem_Basic> rewardList_basic = new();

    /// <summary>Turntable weights by diamond progress.</summary>
    public List<RewardItem> rewardList_diamond = new();

    /// <summary>Turntable weights by gold progress.</summary>
    public List<RewardItem> rewardList_gold = new();

    /// <summary>Character skins in shop order.</summary>
    public List<SkinItem> skinList = new();

    /// <summary>A payout tier: from <see cref="progress"/> ten-thousandths of the target on, payouts are multiplied by <see cref="factor"/>.</summary>
    public class ProgressFactor
    {
        public double progress;

        /// <summary>Payout multiplier of the tier.</summary>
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
