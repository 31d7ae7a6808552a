using CropSlide.Runtime.Core;

namespace CropSlide.Sdk.Bridge;

/// <summary>The runtime's network time, asked of the native SDK on every read.</summary>
public sealed class SdkNetworkClock : INetworkClock
{
    public bool HadInitNtpTime() => Sdk.HadInitNtpTime();

    public long GetCurrentNtpTime() => Sdk.GetCurrentNtpTime();
}
