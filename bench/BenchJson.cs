using System.Text.Json.Serialization;
using CropSlide.Net;

namespace CropSlide.Bench;

/// <summary>The compiled JSON mapping of the answers the benches ask for.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ApiDataResponse<Dictionary<string, object>>))]
internal sealed partial class BenchJson : JsonSerializerContext
{
    /// <summary>The context over the game's settings, as the client reads.</summary>
    internal static BenchJson Game { get; } = new(CropSlide.Runtime.Data.GameJson.NewOptions());
}
