namespace CropSlide.Runtime.Core;

/// <summary>The network time that the native SDK reports.</summary>
public interface INetworkClock
{
    /// <summary>Whether a network time has been obtained.</summary>
    bool HadInitNtpTime();

    /// <summary>The current network time in milliseconds since 1970-01-01 UTC.</summary>
    long GetCurrentNtpTime();
}

/// <summary>Off the phone the device clock stands in for network time, as the off-device bridges answer.</summary>
public sealed class DeviceNetworkClock : INetworkClock
{
    public bool HadInitNtpTime() => true;

    public long GetCurrentNtpTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
