using CropSlide.Engine.Core;

namespace CropSlide.Engine.UI;

public enum PackageItemKind
{
    Component,
    Image,
}

/// <summary>One named item of a package: a component definition or a picture.</summary>
public sealed class PackageItem
{
    internal PackageItem(UIPackage owner, string name, PackageItemKind kind)
    {
        this.owner = owner;
        this.name = name;
        this.kind = kind;
    }

    public UIPackage owner { get; }

    public string name { get; }

    public PackageItemKind kind { get; }

    /// <summary>"ui://Package/Item".</summary>
    public string url => UIPackage.URLPrefix + owner.name + "/" + name;

    /// <summary>For pictures: the PNG (null when its file was unreadable at load).</summary>
    public UITexture? texture { get; internal set; }

    public Scale9? scale9 { get; internal set; }

    internal ComponentDef? component { get; set; }

    /// <summary>For components: which class it builds ("component", "button", "progress", "combo" or "slider").</summary>
    public string componentKind => component?.kind ?? "";
}

/// <summary>
/// A package of UI items loaded from one design file (assets/ui/&lt;Package&gt;.json) and the registry of loaded
/// packages. Loading checks the whole file: a malformed file or a broken reference fails with errors naming the file,
/// component and node, and nothing is registered. Main thread only.
/// </summary>
public sealed partial class UIPackage
{
    /// <summary>Start of every item address: "ui://Package/Item".</summary>
    public const string URLPrefix = "ui://";

    private static readonly Dictionary<string, UIPackage> Packages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PackageItem> _items = new(StringComparer.Ordinal);
    private readonly List<PackageItem> _itemList = new();

    internal UIPackage(string name, string file)
    {
        this.name = name;
        this.file = file;
    }

    public string name { get; }

    /// <summary>The file (or label) the package was read from.</summary>
    public string file { get; }

    public IReadOnlyList<PackageItem> items => _itemList;

    /// <summary>Folder of the design files and their pictures.</summary>
    public static string folder => Path.Combine(Application.assetsPath, "ui");

    /// <summary>Every package loaded now.</summary>
    public static IReadOnlyCollection<UIPackage> loaded => Packages.Values;

    internal void AddItem(PackageItem item)
    {
        _items[item.name] = item;
        _itemList.Add(item);
    }

    public PackageItem? GetItem(string itemName) => _items.GetValueOrDefault(itemName);

    /// <summary>
    /// Loads (once) the package <paramref name="packageName"/> from <see cref="folder"/>. Returns the package, or null
    /// after logging every error when the file is missing or does not check.
    /// </summary>
    public static UIPackage? AddPackage(string packageName)
    {
        if (Packages.TryGetValue(packageName, out var existing)) return existing;
        var path = Path.Combine(folder, packageName + ".json");
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"UI package '{packageName}': {path} can't be read: {e.Message}");
            return null;
        }
        return AddPackage(packageName, json, path, Path.GetDirectoryName(path) ?? folder);
    }

    /// <summary>Loads a package from design text; <paramref name="file"/> names it in errors, <paramref name="pictureFolder"/> holds its PNGs. Null (logged) on any error.</summary>
    public static UIPackage? AddPackage(string packageName, string json, string file, string? pictureFolder = null)
    {
        if (Packages.TryGetValue(packageName, out var existing)) return existing;
        var pkg = Parse(packageName, json, file, pictureFolder ?? folder, out var errors);
        if (pkg == null)
        {
            foreach (var e in errors.Take(20)) Log.Error(e);
            if (errors.Count > 20) Log.Error($"UI package {file}: {errors.Count - 20} more errors");
            return null;
        }
        Packages[packageName] = pkg;
        try
        {
            added?.Invoke(pkg, json);
        }
        catch (Exception e)
        {
            Log.Error($"UI package {file}: a listener of its loading failed: {e.Message}");
        }
        return pkg;
    }

    /// <summary>
    /// Called with each package and its design text as it is registered, before any object of it can be made
    /// (fonts take the characters of its texts here).
    /// </summary>
    public static event Action<UIPackage, string>? added;

    /// <summary>Checks design text without registering it: the package, or null with every error found.</summary>
    public static UIPackage? Parse(string packageName, string json, string file, string pictureFolder, out List<string> errors)
    {
        errors = new List<string>();
        try
        {
            return PackageReader.Read(packageName, json, file, pictureFolder, errors);
        }
        catch (Exception e)
        {
            // The reader checks every value it takes; this is the last guard so a design file can never crash the game.
            errors.Add($"UI package {file}: unreadable ({e.GetType().Name}: {e.Message})");
            return null;
        }
    }

    public static UIPackage? GetByName(string packageName) => Packages.GetValueOrDefault(packageName);

    public static void RemovePackage(string packageName) => Packages.Remove(packageName);

    public static void RemoveAllPackages() => Packages.Clear();

    /// <summary>Drops every listener of <see cref="added"/> (a restart of the UI).</summary>
    internal static void ClearListeners() => added = null;

    /// <summary>Splits "ui://Package/Item"; false for anything else.</summary>
    public static bool TryParseURL(string? url, out string packageName, out string itemName)
    {
        packageName = itemName = "";
        if (url == null || !url.StartsWith(URLPrefix, StringComparison.Ordinal)) return false;
        var rest = url[URLPrefix.Length..];
        var slash = rest.IndexOf('/');
        if (slash <= 0 || slash == rest.Length - 1) return false;
        packageName = rest[..slash];
        itemName = rest[(slash + 1)..];
        return true;
    }

    /// <summary>The item an address names in a loaded package (loading the package from <see cref="folder"/> if needed), or null.</summary>
    public static PackageItem? GetItemByURL(string url)
    {
        if (!TryParseURL(url, out var p, out var i)) return null;
        var pkg = GetByName(p) ?? AddPackage(p);
        return pkg?.GetItem(i);
    }

    /// <summary>Creates the item <paramref name="itemName"/> of package <paramref name="packageName"/>; null (logged) when either is missing.</summary>
    public static UIObject? CreateObject(string packageName, string itemName)
    {
        var pkg = GetByName(packageName);
        if (pkg == null)
        {
            Log.Error($"UI: package '{packageName}' is not loaded (creating {itemName})");
            return null;
        }
        return pkg.CreateObject(itemName);
    }

    /// <summary>Creates the object an address "ui://Package/Item" names; null (logged) when it names nothing.</summary>
    public static UIObject? CreateObjectFromURL(string url)
    {
        if (!TryParseURL(url, out var p, out var i))
        {
            Log.Error($"UI: '{url}' is not a ui:// address");
            return null;
        }
        var pkg = GetByName(p) ?? AddPackage(p);
        return pkg?.CreateObject(i);
    }

    /// <summary>Creates an item of this package: a component with its children, or an image at its own size. Null (logged) for a missing item.</summary>
    public UIObject? CreateObject(string itemName)
    {
        var item = GetItem(itemName);
        if (item == null)
        {
            Log.Error($"UI package {file}: no item '{itemName}'");
            return null;
        }
        return PackageBuilder.Create(item, new HashSet<ComponentDef>());
    }
}
