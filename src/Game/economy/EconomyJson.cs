using System.Text.Json.Serialization;
using CropSlide.Economy.Config;
using CropSlide.Runtime.Data;

namespace CropSlide.Economy;

/// <summary>The compiled JSON mapping of the ledger record, the numerical configuration and the A/B switches.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(global::Reward.RewardData))]
[JsonSerializable(typeof(GameCoreConfig))]
[JsonSerializable(typeof(GameCoreDocument))]
[JsonSerializable(typeof(GameAbData))]
public sealed partial class EconomyJson : JsonSerializerContext
{
    /// <summary>The context over the game's settings (<see cref="GameJson.NewOptions"/>).</summary>
    public static EconomyJson Game { get; } = new(GameJson.NewOptions());
}
