namespace CropSlide.Sdk.Ads;

/// <summary>How a use of an ad position is counted: by watching the advert, by paying, or for free.</summary>
public enum UsedType
{
    AD = 0,
    BUY = 1,
    FREE = 2,
}

/// <summary>
/// An ad position known by name, optionally carrying its own position object. Two identifies are equal when their
/// names are equal; the text form is the name.
/// </summary>
public class AdSdkIdInfo : IEquatable<AdSdkIdInfo>
{
    /// <summary>The identify's own position; none means the position is looked up by <see cref="Name"/> when used.</summary>
    public AdPosition? AdPosition { get; set; }

    public string Name { get; set; } = "";

    public bool Equals(AdSdkIdInfo? other) => other is not null && string.Equals(Name, other.Name, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is AdSdkIdInfo other && Equals(other);

    public override int GetHashCode() => (Name ?? "").GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Name;

    public static bool operator ==(AdSdkIdInfo? a, AdSdkIdInfo? b)
    {
        if (a is null) return b is null;
        return a.Equals(b);
    }

    public static bool operator !=(AdSdkIdInfo? a, AdSdkIdInfo? b) => !(a == b);
}

/// <summary>Identifies of the concrete class <typeparamref name="T"/>, with their factories.</summary>
public abstract class AdSdkIdentify<T> : AdSdkIdInfo where T : AdSdkIdentify<T>, new()
{
    /// <summary>A rewarded-video identify with its own position.</summary>
    public static T MakeRewardAd(string name) => new() { Name = name, AdPosition = new RewardAd(name, SdkAdConfigure.PositionReward) };

    /// <summary>An interstitial identify with its own position, carrying <paramref name="adFilter"/> when given.</summary>
    public static T MakeFullAd(string name, IAdFilter? adFilter = null)
    {
        var position = new FullAd(name, SdkAdConfigure.PositionFull);
        if (adFilter != null) position.AddAdFilter(adFilter);
        return new T { Name = name, AdPosition = position };
    }

    /// <summary>An app-open identify with its own position, which skips the very first chance in the app's life.</summary>
    public static T MakeOpenAd(string name) => new()
    {
        Name = name,
        AdPosition = new OpenAd(name, SdkAdConfigure.PositionOpen).AddAdFilter(new AdFilterFirstNoShow(name, "", "", 1, false)),
    };

    /// <summary>An identify by name only; its position is the configured one of that name.</summary>
    public static T Make(string name) => new() { Name = name };

    /// <summary>Adds the filter to the identify's own position (nothing for a name-only identify); returns the identify.</summary>
    public T AddAdFilter(IAdFilter filter)
    {
        AdPosition?.AddAdFilter(filter);
        return (T)this;
    }
}

/// <summary>The game's ad identifies. Each feature names the one it uses; the positions come from "SdkConfigure".</summary>
public sealed class SdkIdentify : AdSdkIdentify<SdkIdentify>
{
    public static readonly SdkIdentify ji_skin = Make("ji_skin");
    public static readonly SdkIdentify ji_1 = Make("ji_1");
    public static readonly SdkIdentify ji_2 = Make("ji_2");
    public static readonly SdkIdentify ji_3 = Make("ji_3");
    public static readonly SdkIdentify fl_skin = Make("fl_skin");
    public static readonly SdkIdentify fl_0 = Make("fl_0");
    public static readonly SdkIdentify fl_1 = Make("fl_1");
    public static readonly SdkIdentify fl_2 = Make("fl_2");
}

/// <summary>Today's daily limits of one identify and what is left of them (never negative).</summary>
public struct ValidAdCountResult
{
    public int maxFreeCount;
    public int maxAdCount;
    public int maxBuyCount;
    public int validFreeCount;
    public int validAdCount;
    public int validBuyCount;

    public override readonly string ToString() =>
        "free:" + validFreeCount + "/" + maxFreeCount + ",ad:" + validAdCount + "/" + maxAdCount + ",buy:" + validBuyCount + "/" + maxBuyCount;
}
