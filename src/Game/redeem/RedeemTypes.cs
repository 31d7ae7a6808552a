using CropSlide.Economy.Reward;

namespace CropSlide.Redeem;

/// <summary>The other games whose currency or skins can be redeemed; 0 means no game in stored lists.</summary>
public enum RedeemGameType
{
    Error = -1,
    ML = 1,
    FF = 2,
    RB = 3,
    LOL = 4,
    PM = 5,
    BS = 6,
    LM = 7,
    CC = 8,
    CD = 9,
}

/// <summary>What a redeem item costs.</summary>
public enum GameOutType
{
    Gold = 1,
    Diamond = 2,
    Task = 3,
    Skin = 4,
}

/// <summary>One redeem item as the screens show it, with the player's progress towards it.</summary>
public class RedeemShowEntry
{
    public int index;
    public int redeemId;
    public GameOutType outType;

    /// <summary>Units of gold or diamonds, or the task level.</summary>
    public long collectTarget;

    public long rewardVal;
    public long curCount;
    public long target;
    public double progress;
    public string curStr = "";
    public string targetStr = "";

    /// <summary>The reward scaled for one game: scales[gameType − 1] × rewardVal, truncated; the plain reward for a game without a scale.</summary>
    public long GetRewardValWithGameID(int gameType)
    {
        var scales = XRedeemAbUtil.instance.redeemConfig?.scales;
        if (scales == null || gameType < 1 || gameType > scales.Length) return rewardVal;
        return (long)(scales[gameType - 1] * rewardVal + 0.0001);
    }
}

/// <summary>One game as the selection and redeem screens show it.</summary>
public class GameShowEntry
{
    public int id;
    public string name = "";
    public string style = "";
    public RedeemGameType gameType;
    public int sortIndex;
    public string gameName = "";
}

/// <summary>The V3 daily gift: diamonds, or gold once the diamond progress passed its limit.</summary>
public struct DailyDiamondReward
{
    public GameOutType type;
    public double reward;
}

/// <summary>Conversions between redeem cost kinds and ledger kinds.</summary>
public static class GameOutTypes
{
    /// <summary>The ledger kind of a currency cost; null for costs that are not ledger amounts.</summary>
    public static RewardItemType? ToLedger(GameOutType type) => type switch
    {
        GameOutType.Gold => RewardItemType.Gold,
        GameOutType.Diamond => RewardItemType.Diamond,
        _ => null,
    };
}
