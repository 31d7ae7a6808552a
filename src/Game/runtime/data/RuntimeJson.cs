using System.Text.Json.Serialization;
using CropSlide.Runtime.Config;

namespace CropSlide.Runtime.Data;

/// <summary>The compiled JSON mapping of the runtime's own files.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AssetBuildResult))]
public sealed partial class RuntimeJson : JsonSerializerContext
{
    /// <summary>The context over the game's settings (<see cref="GameJson.NewOptions"/>).</summary>
    public static RuntimeJson Game { get; } = new(GameJson.NewOptions());
}
