using System.Text.Json;
using System.Text.Json.Serialization;
using CropSlide.Runtime.Data;

namespace CropSlide.Sdk.Bridge;

/// <summary>The compiled JSON mapping of the single values read out of native texts (A/B contents, test switches).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
public sealed partial class SdkJson : JsonSerializerContext
{
    /// <summary>The game's settings, except that numbers written as strings ("3") are read too: native contents carry both.</summary>
    internal static SdkJson Values { get; } = new(ValueOptions());

    private static JsonSerializerOptions ValueOptions()
    {
        var options = GameJson.NewOptions();
        options.NumberHandling = JsonNumberHandling.AllowReadingFromString;
        return options;
    }
}
