using System.Globalization;
using System.Text;
using System.Text.Json;
using CropSlide.Engine;
using CropSlide.Engine.UI;

namespace CropSlide.Runtime;

/// <summary>
/// The bundled fonts: each font name is a file "fonts/" + name + ".ttf" among the packaged assets. A font is
/// registered with the UI toolkit together with the characters it must draw: every character of the language
/// table, every character of the UI design files but their item names, and every currency sign the font has
/// (money amounts are built at run time from a currency's symbol). ASCII is always loaded by the toolkit.
/// </summary>
public static class LanguageFont
{
    /// <summary>The font that becomes the toolkit's default when none is set: it covers every language of the table.</summary>
    public const string BundledFont = "DejaVuSans";

    /// <summary>The packaged folder of the fonts.</summary>
    public const string FontFolder = "fonts/";

    private static readonly Dictionary<string, TrueTypeCmap?> Maps = new(StringComparer.Ordinal);

    /// <summary>The characters of the last registration, in codepoint order (for diagnostics and tests).</summary>
    public static string registeredCharacters { get; private set; } = "";

    /// <summary>The packaged path of font <paramref name="fontName"/>.</summary>
    public static string AssetPath(string fontName) => FontFolder + fontName + ".ttf";

    /// <summary>
    /// Registers <see cref="BundledFont"/> and every font named in <paramref name="fontNames"/> with the characters
    /// of <paramref name="rows"/> and the design files, and makes the bundled font the toolkit's default when the
    /// default is unset. A font file that is missing is logged and skipped; characters a font lacks are logged once.
    /// </summary>
    public static void Setup(IEnumerable<Dictionary<string, string>> rows, IEnumerable<string> fontNames)
    {
        var used = new SortedSet<int>();
        foreach (var row in rows)
            foreach (var (_, value) in row)
                AddAll(used, value);
        foreach (var text in DesignFileStrings()) AddAll(used, text);

        var names = new List<string> { BundledFont };
        foreach (var n in fontNames)
            if (!string.IsNullOrWhiteSpace(n) && !names.Contains(n)) names.Add(n);

        var registered = false;
        foreach (var name in names)
        {
            var path = Resources.Find(AssetPath(name));
            var map = path == null ? null : Map(name);
            if (path == null || map == null)
            {
                Log.Error($"{TagName}: font \"{name}\" has no readable file {AssetPath(name)}; texts in it draw in the toolkit's fallback");
                continue;
            }
            var chars = new SortedSet<int>(used);
            for (var c = 0x20; c <= 0xFFFF; c++)
                if (c is < 0xD800 or > 0xDFFF && CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.CurrencySymbol && map.Covers(c))
                    chars.Add(c);
            var missing = used.Where(c => c > 0x20 && !map.Covers(c)).ToList();
            if (missing.Count > 0)
                Log.Error($"{TagName}: font \"{name}\" lacks {missing.Count} characters of the texts: {ToText(missing.Take(40))}");
            var text = ToText(chars);
            UIConfig.RegisterFont(name, path, text);
            if (name == BundledFont) registeredCharacters = text;
            registered |= name == BundledFont;
        }
        if (registered && string.IsNullOrEmpty(UIConfig.defaultFont)) UIConfig.defaultFont = BundledFont;
    }

    /// <summary>The character map of font <paramref name="fontName"/> (read once), or null when its file is missing or unreadable.</summary>
    public static TrueTypeCmap? Map(string fontName)
    {
        if (Maps.TryGetValue(fontName, out var known)) return known;
        var bytes = Resources.Exists(AssetPath(fontName)) ? Resources.LoadBytes(AssetPath(fontName)) : null;
        var map = bytes == null ? null : TrueTypeCmap.Read(bytes);
        Maps[fontName] = map;
        return map;
    }

    /// <summary>Every string value of every packaged UI design file ("ui/*.json"); unreadable files are logged and skipped.</summary>
    public static IEnumerable<string> DesignFileStrings()
    {
        var folder = UIPackage.folder;
        if (!Directory.Exists(folder)) yield break;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var text = Resources.LoadText("ui/" + Path.GetFileName(file));
            if (text == null) continue;
            List<string> strings;
            try
            {
                strings = DrawnStrings(text);
            }
            catch (JsonException e)
            {
                Log.Error($"{TagName}: design file {Path.GetFileName(file)} can't be read for its characters: {e.Message}");
                continue;
            }
            foreach (var s in strings) yield return s;
        }
    }

    /// <summary>The strings of one design file's text that may be drawn: every value and member name but the item names. Throws <see cref="JsonException"/> on bad text.</summary>
    public static List<string> DrawnStrings(string designFileText)
    {
        var strings = new List<string>();
        using var doc = JsonDocument.Parse(designFileText, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        Collect(doc.RootElement, strings);
        return strings;
    }

    /// <summary>Forgets the read character maps (tests that swap the assets folder).</summary>
    public static void Reset()
    {
        Maps.Clear();
        registeredCharacters = "";
    }

    private const string TagName = "LanguageFont";

    // The keys of a package's item maps are addresses ("ui://Common/新通用提示"), never drawn.
    private static bool IsItemMap(string member) => member is "components" or "images";

    // Members that name an item ("src": "卡面", "url": "ui://XCommon/卡光"), never drawn.
    private static bool IsItemReference(string member) => member is "src" or "url" or "defaultItem";

    private static void Collect(JsonElement e, List<string> into, bool itemKeys = false)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                // Addresses of items ("ui://XRedeemV3/兑换itemV3") name things; they are never drawn.
                var v = e.GetString() ?? "";
                if (!v.StartsWith("ui://", StringComparison.Ordinal)) into.Add(v);
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) Collect(x, into);
                break;
            case JsonValueKind.Object:
                foreach (var m in e.EnumerateObject())
                {
                    if (!itemKeys) into.Add(m.Name);
                    if (IsItemReference(m.Name)) continue;
                    Collect(m.Value, into, IsItemMap(m.Name));
                }
                break;
        }
    }

    private static void AddAll(SortedSet<int> set, string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsSurrogate(s[i]))
            {
                if (char.IsSurrogatePair(s, i))
                {
                    set.Add(char.ConvertToUtf32(s, i));
                    i++;
                }
                continue;
            }
            if (s[i] >= 0x20) set.Add(s[i]);
        }
    }

    private static string ToText(IEnumerable<int> codepoints)
    {
        var sb = new StringBuilder();
        foreach (var c in codepoints) sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }
}
