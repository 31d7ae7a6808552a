/*
 * Converts single JSON values into C# values for the rest of the reader. A wrong value is logged
 * through Error under the caller's key, and the caller then picks a default with ?? or skips the
 * value with an "is { }" test, so it need not log again.
 */
using System.Text.Json;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.UI;

/// <summary>Typed value readers of the design-file check.</summary>
internal sealed partial class PackageReader
{
    // Typed readers: each logs a precise error and returns null for a wrong kind of value.
    private float? Num(JsonElement v, string key)
    {
        // A number too large for a float, such as 1e60, can parse to infinity, so finiteness is
        // tested as well.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        Error($"\"{key}\" must be a number");
        return null;
    }

    private float NonNegative(JsonElement v, string key)
    {
        var f = Num(v, key);
        if (f is < 0)
        {
            Error($"\"{key}\" can't be negative");
            return 0;
        }
        // A value Num refused becomes 0, so the caller gets a usable size and needs no null test.
        return f ?? 0;
    }

    private bool? Bool(JsonElement v, string key)
    {
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Error($"\"{key}\" must be true or false");
        return null;
    }

    private string? Str(JsonElement v, string key)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        // Accepts a key that already carries its quotes, as ReadControllers passes for "selected",
        // without doubling them.
        Error($"{(key.StartsWith('"') ? key : $"\"{key}\"")} must be a string");
        return null;
    }

    private Color32? Color(JsonElement v, string key)
    {
        if (v.ValueKind == JsonValueKind.String && Color32.TryParse(v.GetString(), out var c)) return c;
        Error($"\"{key}\" must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return null;
    }

    /// <summary>
    /// Only checks, comparing with exact case, and hands nothing back.
    /// </summary>
    private void Enum(JsonElement v, string key, params string[] values)
    {
        if (v.ValueKind == JsonValueKind.String && values.Contains(v.GetString())) return;
        Error($"\"{key}\" must be one of {string.Join(", ", values)}");
    }

    private float[]? Floats(JsonElement v, int count, string what)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == count)
        {
            var r = new float[count];
            var i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f)) break;
                r[i++] = f;
            }
            // A bad element ends the loop early: with [1, "a", 3] i stops at 1, which is not 3, so
            // the error follows.
            if (i == count) return r;
        }
        Error($"{what} must be an array of {count} numbers");
        return null;
    }
}
