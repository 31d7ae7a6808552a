using System.Globalization;
using System.Text;
using System.Text.Json;
using CropSlide.Engine.Content;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;

namespace CropSlide.Runtime.Language;

/// <summary>
/// The bundled fonts: each font name is a file "fonts/" + name + ".ttf" among the packaged assets. A font is
/// registered with the UI toolkit together with the characters it must draw: every character of the language
/// table (all languages, so a switch needs nothing new), every currency sign the font has (money amounts are built
/// at run time from a currency's symbol), and the characters of each UI design file as its package is added, but
/// its item names. Design files are taken as they load rather than all at start-up: reading every one of them
/// before the first frame cost more than the rest of the fonts' set-up. ASCII is always loaded by the toolkit.
/// </summary>
public static class LanguageFont
{
    /// <summary>The font that becomes the toolkit's default when none is set: it covers every language of the table.</summary>
    public const string BundledFont = "DejaVuSans";

    /// <summary>The packaged folder of the fonts.</summary>
    public const string FontFolder = "fonts/";

    private static readonly Dictionary<string, TrueTypeCmap?> Maps = new(StringComparer.Ordinal);

    // What the registered fonts must cover so far, and the fonts themselves with the currency signs each has.
    // A hash set: the table's tens of thousands of characters go in one by one, and only a few hundred differ.
    private static readonly HashSet<int> Used = new();
    private static readonly List<(string name, string path, TrueTypeCmap map, int[] currencies)> Registered = new();

    /// <summary>The characters of the last registration, in codepoint order (for diagnostics and tests).</summary>
    public static string registeredCharacters { get; private set; } = "";

    /// <summary>The packaged path of font <paramref name="fontName"/>.</summary>
    public static string AssetPath(string fontName) => FontFolder + fontName + ".ttf";

    /// <summary>
    /// Registers <see cref="BundledFont"/> and every font named in <paramref name="fontNames"/> with the characters
    /// of <paramref name="rows"/> and of the design files loaded so far, and makes the bundled font the toolkit's
    /// default when the default is unset; each package added later extends the registration before any object of
    /// it is made. A font file that is missing is logged and skipped; characters a font lacks are logged once.
    /// </summary>
    public static void Setup(IEnumerable<Dictionary<string, string>> rows, IEnumerable<string> fontNames)
    {
        Used.Clear();
        Registered.Clear();
        foreach (var row in rows)
            foreach (var (_, value) in row)
                AddAll(Used, value);
        // Packages added before the fonts were set up: their texts count too.
        foreach (var pkg in UIPackage.loaded)
            if (Resources.Exists("ui/" + pkg.name + ".json") && Resources.LoadText("ui/" + pkg.name + ".json") is { } design
                && Strings(design, pkg.name + ".json") is { } strings)
                foreach (var text in strings) AddAll(Used, text);

        var names = new List<string> { BundledFont };
        foreach (var n in fontNames)
            if (!string.IsNullOrWhiteSpace(n) && !names.Contains(n)) names.Add(n);

        foreach (var name in names)
        {
            var path = Resources.Find(AssetPath(name));
            var map = path == null ? null : Map(name);
            if (path == null || map == null)
            {
                Log.Error($"{TagName}: font \"{name}\" has no readable file {AssetPath(name)}; texts in it draw in the toolkit's fallback");
                continue;
            }
            var currencies = new List<int>();
            for (var c = 0x20; c <= 0xFFFF; c++)
                if (c is < 0xD800 or > 0xDFFF && CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.CurrencySymbol && map.Covers(c))
                    currencies.Add(c);
            Registered.Add((name, path, map, currencies.ToArray()));
            ReportMissing(name, map, Used);
        }
        Register();
        if (Registered.Any(f => f.name == BundledFont) && string.IsNullOrEmpty(UIConfig.defaultFont)) UIConfig.defaultFont = BundledFont;
        UIPackage.added -= OnPackageAdded;
        UIPackage.added += OnPackageAdded;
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
            if (text == null || Strings(text, Path.GetFileName(file)) is not { } strings) continue;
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
        Used.Clear();
        Registered.Clear();
        UIPackage.added -= OnPackageAdded;
        registeredCharacters = "";
    }

    private const string TagName = "LanguageFont";

    // A package's texts reach the fonts before the package can make a single text of them.
    private static void OnPackageAdded(UIPackage pkg, string design)
    {
        if (Registered.Count == 0 || Strings(design, pkg.file) is not { } strings) return;
        var fresh = new HashSet<int>();
        foreach (var text in strings) AddAll(fresh, text);
        fresh.ExceptWith(Used);
        if (fresh.Count == 0) return;
        Used.UnionWith(fresh);
        foreach (var (name, _, map, _) in Registered) ReportMissing(name, map, fresh);
        Register();
    }

    private static void Register()
    {
        foreach (var (name, path, _, currencies) in Registered)
        {
            var chars = new SortedSet<int>(Used);
            chars.UnionWith(currencies);
            var text = ToText(chars);
            UIConfig.RegisterFont(name, path, text);
            if (name == BundledFont) registeredCharacters = text;
        }
    }

    private static void ReportMissing(string name, TrueTypeCmap map, IEnumerable<int> wanted)
    {
        var missing = wanted.Where(c => c > 0x20 && !map.Covers(c)).Order().ToList();
        if (missing.Count > 0)
            Log.Error($"{TagName}: font \"{name}\" lacks {missing.Count} characters of the texts: {ToText(missing.Take(40))}");
    }

    // The drawn strings of one design file, or null (logged) when its text isn't JSON.
    private static List<string>? Strings(string designFileText, string file)
    {
        try
        {
            return DrawnStrings(designFileText);
        }
        catch (JsonException e)
        {
            Log.Error($"{TagName}: design file {file} can't be read for its characters: {e.Message}");
            return null;
        }
    }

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

    private static void AddAll(HashSet<int> set, string s)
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
