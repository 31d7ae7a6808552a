namespace XREDEEM;

/// <summary>
/// The player's saved redeem state: the screen generation, guide progress, the chosen games (stored as
/// [second, main, third]), accounts per game, the daily-gift flag and the log of redemption orders.
/// </summary>
public class XRedeemData
{
    /// <summary>Redeem version 1, 2 or 3; 0 = not decided yet.</summary>
    public int version;

    /// <summary>Last guide step reached.</summary>
    public int guideId;

    /// <summary>The guide reward (first daily gift) has been received.</summary>
    public bool isReceiveGuideVal;

    /// <summary>Chosen games as game-type values: [second, main, third]; 0 = empty slot.</summary>
    public int[] selectGameList = new int[3];

    /// <summary>Redemption orders by order key; never removed.</summary>
    public Dictionary<string, RedeemRecordData> cashOutRecords = new();

    /// <summary>Accounts per game-type value.</summary>
    public Dictionary<int, UserInfo> userInfos = new();

    /// <summary>Today's daily diamond gift has been taken.</summary>
    public bool hasGetDailyDiamond;
}

/// <summary>One redemption order.</summary>
public class RedeemRecordData
{
    public string orderKey = "";
    public string orderKey2 = "";
    public int redeemId;

    /// <summary>Game-clock time of the order.</summary>
    public long createTime;

    public long rewardVal;

    /// <summary>What the item cost (a GameOutType value).</summary>
    public int collectType;

    public long collectTarget;

    /// <summary>The account text entered.</summary>
    public string centerText = "";

    /// <summary>Random in 0..1, drawn at creation.</summary>
    public float queueRatio;

    public int queueIndex = 99;

    /// <summary>The game (a RedeemGameType value).</summary>
    public int gameType;
}

/// <summary>The player's account in one other game.</summary>
public class UserInfo
{
    /// <summary>Null until set.</summary>
    public string? userName;

    /// <summary>How often the game was made the main game.</summary>
    public int selectTimes;
}
