namespace CropSlide.Sdk.Bridge;

/// <summary>The iOS bridge. This game has no native side on iOS, so the bridge falls back to <see cref="EmptyProxy"/> there.</summary>
public static class IosClass
{
    /// <summary>Always none here.</summary>
    public static IBridge? Create() => null;
}
