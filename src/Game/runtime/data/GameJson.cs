using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace CropSlide.Runtime.Data;

/// <summary>
/// The one JSON mapping of every saved record and json meta: public fields and properties by declared name,
/// members missing from the text keep their constructor values, unknown names are ignored, enums are numbers
/// (dictionary keys of an enum type are written by name, as the serializer does by default).
/// The members of each type come from a compiled context of its layer (<see cref="NewOptions"/> gives its settings),
/// so the native build reads and writes exactly what the JIT build does, without reflection.
/// </summary>
public static class GameJson
{
    /// <summary>The mapping's settings; a layer's context is created over a fresh copy (a context owns its options).</summary>
    public static JsonSerializerOptions NewOptions() => new()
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

    public static string Serialize<T>(T value, JsonTypeInfo<T> type) => JsonSerializer.Serialize(value, type);

    public static string Serialize(object? value, JsonTypeInfo type) => JsonSerializer.Serialize(value, type);

    /// <summary>Parses <paramref name="json"/> as <paramref name="type"/>; throws <see cref="JsonException"/> on bad text.</summary>
    public static T? Deserialize<T>(string json, JsonTypeInfo<T> type) => JsonSerializer.Deserialize(json, type);

    public static object? Deserialize(string json, JsonTypeInfo type) => JsonSerializer.Deserialize(json, type);

    /// <summary>The metadata of <paramref name="type"/> in <paramref name="context"/>; throws when the context was not compiled with it.</summary>
    public static JsonTypeInfo<T> Info<T>(JsonSerializerContext context) =>
        context.GetTypeInfo(typeof(T)) as JsonTypeInfo<T>
        ?? throw new NotSupportedException($"{context.GetType().Name} has no JSON mapping of {typeof(T).FullName}");
}
