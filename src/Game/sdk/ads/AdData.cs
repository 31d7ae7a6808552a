namespace Ad.Bean;

/// <summary>The saved advert counters: rewarded videos and interstitials watched, ever and today, and uses per counting key.</summary>
public sealed class AdData
{
    public int totalRewardAdPlayCount;
    public int dailyRewardAdPlayCount;
    public int totalFullAdPlayCount;
    public int dailyFullAdPlayCount;

    /// <summary>Uses per counting key ("AD_" + used type + "_" + identify name), ever.</summary>
    public Dictionary<string, int>? totalCounts = new();

    /// <summary>Uses per counting key, today.</summary>
    public Dictionary<string, int>? dailyCounts = new();
}
