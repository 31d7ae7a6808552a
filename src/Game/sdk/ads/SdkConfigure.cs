using System.Text;

namespace CropSlide.Sdk.Ads;

/// <summary>Kind of a configured ad position.</summary>
public enum SdkAdConfigureType
{
    Open = 0,
    Full = 1,
    Reward = 2,
    Banner = 3,
}

/// <summary>Kind of a configured filter.</summary>
public enum SdkFilterConfigureType
{
    FirstNoShow = 0,
    CountInterval = 1,
    TimeInterval = 2,
}

/// <summary>The ad configuration asset "SdkConfigure": every configured position, in order.</summary>
public sealed class SdkConfigure
{
    public List<SdkAdConfigure>? AdConfigures = new();

    public override string ToString()
    {
        var sb = new StringBuilder();
        if (AdConfigures == null) return "";
        foreach (var c in AdConfigures) sb.Append(c).Append('\n');
        return sb.ToString();
    }
}

/// <summary>One configured ad position: its kind, identify name, filters and daily limits.</summary>
public sealed class SdkAdConfigure
{
    public const int PositionOpen = 1;
    public const int PositionFull = 2;
    public const int PositionReward = 3;
    public const int PositionBanner = 4;

    public SdkAdConfigureType SdkAdConfigureType;
    public string StatictKey = "";
    public List<SdkFilterConfigure>? AdFilterConfigures = new();
    public List<SdkCountConfigure>? AdCountConfigures = new();

    /// <summary>The position id sent to the native side: the kind + 1, or the banner's for an unknown kind.</summary>
    public int position => SdkAdConfigureType is >= SdkAdConfigureType.Open and <= SdkAdConfigureType.Banner
        ? (int)SdkAdConfigureType + 1
        : PositionBanner;

    public override string ToString()
    {
        var sb = new StringBuilder();
        sb.Append("StatictKey:").Append(StatictKey).Append('\n');
        sb.Append("SdkAdConfigureType:").Append(SdkAdConfigureType).Append('\n');
        sb.Append("position:").Append(position).Append('\n');
        sb.Append("filter:").Append('\n');
        if (AdFilterConfigures != null)
            foreach (var f in AdFilterConfigures) sb.Append(f).Append('\n');
        sb.Append("count:").Append('\n');
        if (AdCountConfigures != null)
            foreach (var c in AdCountConfigures) sb.Append(c).Append('\n');
        return sb.ToString();
    }
}

/// <summary>One configured filter of a position.</summary>
public sealed class SdkFilterConfigure
{
    /// <summary>The A/B content under which <see cref="ControllerKey"/> is looked up.</summary>
    public const string AbServerIdName = "ab_ad_interval";

    public SdkFilterConfigureType SdkFilterConfigureType;

    /// <summary>The filter's counter is cleared on a new day.</summary>
    public bool NeedResetEverDay;

    /// <summary>Name of the stored counter; empty means the position's identify name.</summary>
    public string SaveKey = "";

    /// <summary>Member of the A/B content that replaces <see cref="DefaultContent"/>.</summary>
    public string ControllerKey = "";

    /// <summary>Chances to skip, chances between shows, or seconds between shows.</summary>
    public int DefaultContent;

    public string ServerIdName => AbServerIdName;

    public override string ToString() =>
        "SdkFilterConfigureType:" + SdkFilterConfigureType + "\n" +
        "NeedResetEverDay:" + NeedResetEverDay + "\n" +
        "ServerIdName:" + ServerIdName + "\n" +
        "SaveKey:" + SaveKey + "\n" +
        "ControllerKey:" + ControllerKey + "\n" +
        "DefaultContent:" + DefaultContent;
}

/// <summary>One daily limit of a position, for one kind of use.</summary>
public sealed class SdkCountConfigure
{
    public UsedType UsedType;

    /// <summary>Today's count of this kind is cleared on a new day.</summary>
    public bool NeedResetEverDay;

    /// <summary>Uses of this kind allowed per day.</summary>
    public int MaxCount;

    public override string ToString() =>
        "UsedType:" + UsedType + "\n" +
        "NeedResetEverDay:" + NeedResetEverDay + "\n" +
        "MaxCount:" + MaxCount;
}
