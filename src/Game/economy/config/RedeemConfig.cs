namespace CropSlide.Economy;

/// <summary>The redeem section of the numerical configuration: gifts, redeem items, per-game scales and the game list.</summary>
public class RedeemConfig
{
    public long guideReward;
    public long dailyDiamond1;
    public long dailyDiamond2;
    public long dailyDiamondLimit;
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
        public int outType;
        public long rewardVal;
        public long collectTarget;
        public int index;
    }

    /// <summary>One other game whose currency can be redeemed.</summary>
    public class GameMeta
    {
        public int id;
        public string gameName = "";
        public string name = "";
        public string style = "";
    }
}
