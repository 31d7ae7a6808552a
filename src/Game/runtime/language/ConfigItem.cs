namespace CropSlide.Runtime.Language;

/// <summary>A UI object bound to a row of the language table, with the language it shows now.</summary>
public sealed class ConfigItem
{
    /// <summary>The language code the object shows; empty until it is first written.</summary>
    public string currentKey = "";

    /// <summary>The object's row: language code → text (and "textKey" → its key or keys).</summary>
    public Dictionary<string, string> config = new(StringComparer.Ordinal);
}
