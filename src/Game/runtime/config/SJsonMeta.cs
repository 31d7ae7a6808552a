using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Data;

namespace CropSlide.Runtime.Config;

/// <summary>
/// Json metas by short name, parsed with the game's one JSON mapping (<see cref="GameJson"/>). Text that can't be
/// found or parsed is logged and gives the type's default (null for classes). The text is parsed on every call.
/// </summary>
public static class SJsonMeta
{
    /// <summary>The json meta <paramref name="name"/> (no extension) as <typeparamref name="T"/>; default after a log line when missing or malformed.</summary>
    public static T? Load<T>(string name, JsonTypeInfo<T> type) => LoadOrigin(name, type, out _);

    /// <summary>As <see cref="Load{T}"/>, also handing back the raw text (empty when the json meta is missing).</summary>
    public static T? LoadOrigin<T>(string name, JsonTypeInfo<T> type, out string originData)
    {
        var asset = SAssetsManager.instance.LoadJsonMetaAsset(name);
        if (asset == null)
        {
            Log.Error("Not Found Json File:" + name);
            originData = "";
            return default;
        }
        originData = asset.text;
        return Parse(asset.text, type, $"json meta '{name}'");
    }

    /// <summary>Parses <paramref name="text"/> (from elsewhere, such as A/B content) as <typeparamref name="T"/>; default after a log line when it is not valid.</summary>
    public static T? LoadData<T>(string text, JsonTypeInfo<T> type) => Parse(text, type, "json text");

    private static T? Parse<T>(string text, JsonTypeInfo<T> type, string what)
    {
        try
        {
            return GameJson.Deserialize(text, type);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"{what} can't be parsed as {typeof(T).Name}: {e.Message}");
            return default;
        }
    }
}
