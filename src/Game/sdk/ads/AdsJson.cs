using System.Text.Json.Serialization;
using CropSlide.Runtime.Data;

namespace CropSlide.Sdk.Ads;

/// <summary>The compiled JSON mapping of the ad record and the ad configuration.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(global::Ad.Bean.AdData))]
[JsonSerializable(typeof(SdkConfigure))]
public sealed partial class AdsJson : JsonSerializerContext
{
    /// <summary>The context over the game's settings (<see cref="GameJson.NewOptions"/>).</summary>
    public static AdsJson Game { get; } = new(GameJson.NewOptions());
}
