using System.Text.Json;
using System.Text.Json.Serialization;
using CropSlide.Net;

namespace CropSlide.Fuzz;

/// <summary>The compiled JSON mapping of the answers the fuzzer reads: a loose, a typed and a text payload.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ApiDataResponse<JsonElement>))]
[JsonSerializable(typeof(ApiDataResponse<Program.TypedAnswer>))]
[JsonSerializable(typeof(ApiDataResponse<string>))]
internal sealed partial class FuzzJson : JsonSerializerContext
{
    /// <summary>The context over the game's settings, as the client reads.</summary>
    internal static FuzzJson Game { get; } = new(CropSlide.Runtime.Data.GameJson.NewOptions());
}
