using System.Text.Json.Serialization;
using CropSlide.Runtime.Data;

namespace CropSlide.Side;

/// <summary>The compiled JSON mapping of the side features' records.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(global::Presenter.EvaluateData))]
public sealed partial class SideJson : JsonSerializerContext
{
    /// <summary>The context over the game's settings (<see cref="GameJson.NewOptions"/>).</summary>
    public static SideJson Game { get; } = new(GameJson.NewOptions());
}
