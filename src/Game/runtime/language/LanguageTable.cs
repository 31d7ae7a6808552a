using System.Text;
using System.Text.Json;
using CropSlide.Engine.Core;

namespace CropSlide.Runtime.Language;

/// <summary>
/// Reads the language table: a JSON array of rows, each an object whose members are all strings. Whatever is
/// wrong is logged with the file's name and the row, and the readable rest is kept: a row that is not an object is
/// skipped, a member that is not a string is dropped, and a document cut short keeps the rows before the cut.
/// </summary>
public static class LanguageTable
{
    /// <summary>
    /// The rows of <paramref name="text"/> in file order, members in file order (a repeated member keeps its first
    /// place and its last value). Never throws; an unreadable document gives the rows read before the fault.
    /// </summary>
    public static List<Dictionary<string, string>> Parse(string? text, string fileName)
    {
        var rows = new List<Dictionary<string, string>>();
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error($"{fileName}: the language table is empty");
            return rows;
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
            MaxDepth = 64,
        });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            {
                Log.Error($"{fileName}: the language table must be a JSON array of rows");
                return rows;
            }
            var index = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // Each row is read whole before it is kept, so a cut inside a row loses that row only.
                using var doc = JsonDocument.ParseValue(ref reader);
                var row = ReadRow(doc.RootElement, index, fileName);
                if (row != null) rows.Add(row);
                index++;
            }
            // Anything but whitespace after the closing ']' is a fault too (the reader throws on it).
            if (reader.TokenType == JsonTokenType.EndArray) reader.Read();
        }
        catch (JsonException e)
        {
            Log.Error($"{fileName}: the language table is not valid JSON after {rows.Count} rows ({e.Message}); those rows are kept");
        }
        return rows;
    }

    private static Dictionary<string, string>? ReadRow(JsonElement element, int index, string fileName)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{fileName}: row {index} is a {element.ValueKind}, not an object; skipped");
            return null;
        }
        var row = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String)
            {
                Log.Error($"{fileName}: row {index} member \"{member.Name}\" is a {member.Value.ValueKind}, not a string; dropped");
                continue;
            }
            row[member.Name] = member.Value.GetString() ?? "";
        }
        return row;
    }
}
