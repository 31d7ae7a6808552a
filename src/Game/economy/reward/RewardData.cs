using System.Text.Json;
using System.Text.Json.Serialization;
using CropSlide.Economy;
using CropSlide.Economy.Reward;

namespace Reward;

/// <summary>The ledger's saved state: balances and what redemptions ever spent, in atoms (10000 per unit).</summary>
public class RewardData
{
    /// <summary>Current balance per kind in atoms; a missing kind holds 0.</summary>
    [JsonConverter(typeof(RewardItemMapConverter))]
    public Dictionary<RewardItemType, long> items = new();

    /// <summary>Atoms ever spent through redemption per kind; a missing kind holds 0.</summary>
    [JsonConverter(typeof(RewardItemMapConverter))]
    public Dictionary<RewardItemType, long> redeemCosts = new();
}

/// <summary>
/// A per-kind amount map keyed by the kind's name. Saves of an earlier build named the Amazon balance "GiftCard";
/// such a key is read as <see cref="RewardItemType.Amazon"/> and the next save writes "Amazon".
/// </summary>
public sealed class RewardItemMapConverter : JsonConverter<Dictionary<RewardItemType, long>>
{
    private const string EarlierAmazonKey = "GiftCard";

    public override Dictionary<RewardItemType, long> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object of amounts per kind");
        var map = new Dictionary<RewardItemType, long>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString()!;
            reader.Read();
            RewardItemType kind;
            if (name == EarlierAmazonKey) kind = RewardItemType.Amazon;
            else if (!Enum.TryParse(name, false, out kind))
            {
                // A kind of a newer release: that entry only is dropped, the other balances are kept.
                CropSlide.Engine.Core.Log.Error($"RewardData: unknown kind {name} is outside the ledger's rules; dropped");
                reader.Skip();
                continue;
            }
            var amount = reader.GetInt64();
            map[kind] = map.TryGetValue(kind, out var earlier) ? EconomyMath.SaturatingAdd(earlier, amount) : amount;
        }
        return map;
    }

    public override void Write(Utf8JsonWriter writer, Dictionary<RewardItemType, long> value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var (kind, amount) in value) writer.WriteNumber(kind.ToString(), amount);
        writer.WriteEndObject();
    }
}
