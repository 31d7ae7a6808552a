using System.Text.Json.Serialization;
using CropSlide.Game.Level;
using CropSlide.Runtime.Data;

namespace CropSlide.Game;

/// <summary>The compiled JSON mapping of the reward-level records and the level file.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(global::CH.CHAutoData))]
[JsonSerializable(typeof(global::CH.CHChestData))]
[JsonSerializable(typeof(global::CH.CHRewardData))]
[JsonSerializable(typeof(Data_Json))]
[JsonSerializable(typeof(CropSlide.Game.Daily.DailyData))]
[JsonSerializable(typeof(global::CH.CHStarData))]
public sealed partial class PlayJson : JsonSerializerContext
{
    /// <summary>The context over the game's settings (<see cref="GameJson.NewOptions"/>).</summary>
    public static PlayJson Game { get; } = new(GameJson.NewOptions());
}
