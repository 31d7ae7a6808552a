namespace XREDEEM;

/// <summary>The player's saved skin chips: guide step, chip state per skin (key: game name, "_", skin id) and the newbie gift flag.</summary>
public class SkinChipData
{
    public int guideId;

    public Dictionary<string, SkinData> skinDatas = new();

    /// <summary>The newbie chip gift has been handed out.</summary>
    public bool finishGuideReward;
}

/// <summary>Chips of one skin and its video state.</summary>
public class SkinData
{
    /// <summary>Chip atoms (10000 per chip).</summary>
    public long curCount;

    /// <summary>Local Unix seconds until which this skin's video reward is cooling down.</summary>
    public long rewardTime;

    /// <summary>Videos watched today for this skin.</summary>
    public int dayVideoCount;
}
