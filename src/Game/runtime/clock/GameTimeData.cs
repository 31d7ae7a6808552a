namespace CropSlide.Runtime.Clock;

/// <summary>The time source's saved state; stored as the Base64 of "time,createTime,playTime,loginTime".</summary>
public sealed class GameTimeData
{
    /// <summary>The value of <see cref="time"/> until a time has ever been saved.</summary>
    public const long DefaultTime = 1555100000;

    /// <summary>The last accepted time, Unix seconds.</summary>
    public long time = DefaultTime;

    /// <summary>When the game was first started, Unix seconds.</summary>
    public long createTime;

    /// <summary>Seconds played with a valid time.</summary>
    public long playTime;

    /// <summary>Loaded and saved as it stands; nothing here changes it.</summary>
    public long loginTime;
}
