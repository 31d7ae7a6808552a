using System.Text.Json;
using System.Text.Json.Serialization;

namespace CropSlide.Runtime.Data;

/// <summary>
/// The one JSON mapping of every saved record and json meta: public fields and properties by declared name,
/// members missing from the text keep their constructor values, unknown names are ignored, enums are numbers
/// (dictionary keys of an enum type are written by name, as the serializer does by default).
/// </summary>
public static class GameJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        WriteIndented = false,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        MaxDepth = 64,
    };

    public static string Serialize(object? value, Type type) => JsonSerializer.Serialize(value, type, Options);

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses <paramref name="json"/> as <paramref name="type"/>; throws <see cref="JsonException"/> on bad text.</summary>
    public static object? Deserialize(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);

    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
