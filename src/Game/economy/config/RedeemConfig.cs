namespace CropSlide.Economy.Config;

/// <summary>The redeem section of the numerical configuration: gifts, redeem items, per-game scales and the game list.</summary>
public class RedeemConfig
{
    /// <summary>Diamonds of the guide reward.</summary>
    public long guideReward;

    /// <summary>Daily gift of a player who has not had the guide reward yet; 0 = not used.</summary>
    public long dailyDiamond1;

    /// <summary>Base of the daily diamond gift, multiplied by the diamond factor.</summary>
    public long dailyDiamond2;

    /// <summary>Diamond progress (ten-thousandths) from which the daily gift turns into gold.</summary>
    public long dailyDiamondLimit;

    /// <summary>Base of the daily gold gift, multiplied by the gold factor.</summary>
    public long dailyDiamondGold;

    /// <summary>Redeem items keyed by the decimal item id.</summary>
    public Dictionary<string, ItemMeta> redeemList = new();

    /// <summary>Reward multiplier per game; element gameType − 1.</summary>
    public double[] scales = Array.Empty<double>();

    /// <summary>Games keyed by the decimal game type.</summary>
    public Dictionary<string, GameMeta> gameList = new();

    /// <summary>One redeem item: what it costs (<see cref="outType"/>, <see cref="collectTarget"/>) and what it gives.</summary>
    public class ItemMeta
    {
        public int id;

        /// <summary>What the item costs: 1 gold, 2 diamonds, 3 a task level, 4 a skin.</summary>
        public int outType;

        /// <summary>Amount of the other game's currency given.</summary>
        public long rewardVal;

        /// <summary>Units of gold or diamonds spent, or the task level needed.</summary>
        public long collectTarget;

        /// <summary>Display order.</summary>
        public int index;
    }

    /// <summary>One other game whose currency can be redeemed.</summary>
    public class GameMeta
    {
        public int id;

        /// <summary>Name shown to the player.</summary>
        public string gameName = "";

        /// <summary>Short name (the game type).</summary>
        public string name = "";

        /// <summary>Display style key of the screens.</summary>
        public string style = "";
    }
}
