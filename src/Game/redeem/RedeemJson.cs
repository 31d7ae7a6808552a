using System.Text.Json.Serialization;
using CropSlide.Runtime.Data;

namespace CropSlide.Redeem;

/// <summary>The compiled JSON mapping of the redeem records and the redeem sections of the numerical configuration.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(global::XREDEEM.XRedeemData))]
[JsonSerializable(typeof(global::XREDEEM.SkinChipData))]
[JsonSerializable(typeof(global::XREDEEM.CropsHarvestData))]
[JsonSerializable(typeof(XRedeemAbUtil.XRedeemCoreConfig))]
public sealed partial class RedeemJson : JsonSerializerContext
{
    /// <summary>The context over the game's settings (<see cref="GameJson.NewOptions"/>).</summary>
    public static RedeemJson Game { get; } = new(GameJson.NewOptions());
}
