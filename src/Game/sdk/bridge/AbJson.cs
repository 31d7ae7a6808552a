using System.Text.Json;
using System.Text.Json.Nodes;
using CropSlide.Runtime.Data;

namespace CropSlide.Sdk.Bridge;

/// <summary>Reading single values out of the JSON texts the native side hands over (A/B contents, test switches).</summary>
internal static class AbJson
{
    /// <summary>Texts longer than this are refused unread: no content of the game comes near it.</summary>
    internal const int MaxContentLength = 1 << 20;

    internal static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
        // A member named twice is refused as not JSON here; let through, the first look-up would throw.
        AllowDuplicateProperties = false,
    };

    /// <summary>The node as a <typeparamref name="T"/>; the default for none, JSON null, an empty text, or a value that does not convert.</summary>
    internal static T Convert<T>(JsonNode? node, T defaultValue)
    {
        if (node == null) return defaultValue;
        if (node is JsonValue v && v.TryGetValue<string>(out var s) && s.Length == 0) return defaultValue;
        // A type without a mapping is the caller's fault, not the content's: it throws rather than reading as the default.
        var type = GameJson.Info<T>(SdkJson.Values);
        try
        {
            var value = node.Deserialize(type);
            return value is null ? defaultValue : value;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException or ArgumentException)
        {
            return defaultValue;
        }
    }

    /// <summary>The text as a JSON object, or null (with the reason) when it is empty, too long, not JSON or not an object.</summary>
    internal static JsonObject? ParseObject(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(text))
        {
            error = "empty";
            return null;
        }
        if (text.Length > MaxContentLength)
        {
            error = "too long:" + text.Length;
            return null;
        }
        try
        {
            var node = JsonNode.Parse(text, documentOptions: DocumentOptions);
            if (node is JsonObject jo) return jo;
            error = "not an object";
            return null;
        }
        catch (JsonException e)
        {
            error = "not JSON:" + e.Message;
            return null;
        }
    }
}
