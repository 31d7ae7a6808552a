/*
 * Turns the JSON text of a UI package into a UIPackage of images and component definitions,
 * collecting problems as messages instead of stopping at the first. Read parses the text and
 * ReadRoot registers the items; ReadComponent then fills each definition in the order controllers,
 * nodes, transitions, because the later ones refer to the earlier. ResolveSource ties nodes to
 * items, and CheckCycles walks those ties at the end. The current component and node are kept in
 * two fields, which Error puts in front of a message. One message in the list is enough for Read
 * to return null.
 */
using System.Numerics;
using System.Text.Json;

namespace CropSlide.Engine.UI;

internal sealed class ControllerDef
{
    public string name = "";
    public List<string> pages = new();
    /// <summary>
    /// Index into pages, not a page name; it stays 0, the first page, when the file gives no
    /// "selected".
    /// </summary>
    public int selected;
}

internal sealed class GearDef
{
    public string controller = "";
    public GearKind kind;
    public List<string> visiblePages = new();
    /// <summary>
    /// Keyed by page name. The boxed type follows kind: Vector2 for XY and Size, string for Text
    /// and Icon, Color32 for Color, GearLook for Look. A Visible gear leaves this empty and fills
    /// visiblePages instead.
    /// </summary>
    public Dictionary<string, object> values = new(StringComparer.Ordinal);
}

internal sealed class RelationDef
{
    public string target = "";
    public List<RelationType> types = new();
}

internal sealed class NodeDef
{
    public string type = "";
    public string name = "";
    public string? src;
    public PackageItem? item; // resolved at load when in a loaded package
    /// <summary>
    /// Holds clones of the JSON values, so they stay readable after Read disposes the document they
    /// were parsed from.
    /// </summary>
    public readonly Dictionary<string, JsonElement> props = new(StringComparer.Ordinal);
    public List<RelationDef> relations = new();
    public List<GearDef> gears = new();
}

internal sealed class ComponentDef
{
    public string name = "";
    /// <summary>
    /// One of component, button, progress or combo. ResolveSource compares it with the type of the
    /// nodes that use the component.
    /// </summary>
    public string kind = "component";
    public float width, height;
    public readonly Dictionary<string, JsonElement> props = new(StringComparer.Ordinal);
    public List<ControllerDef> controllers = new();
    public List<NodeDef> nodes = new();
    public List<UITransitionDef> transitions = new();
}

internal sealed class UITransitionDef
{
    public string name = "";
    public bool autoPlay;
    /// <summary>
    /// Play count, where -1 means for ever; ReadTransitions refuses anything lower.
    /// </summary>
    public int times = 1;
    public List<TransitionTrack> tracks = new();
}

/// <summary>Reads and checks one design file. Every problem is an error naming the file, component and node.</summary>
internal sealed class PackageReader
{
    /// <summary>
    /// Keys accepted on a node of whatever type. ReadNode refuses a key that is neither here nor in
    /// the node type's TypeKeys row. Unless ReadNode handles it itself, a new key also needs a case
    /// in CheckProp, which has no default and would let its value through unchecked.
    /// </summary>
    private static readonly HashSet<string> CommonKeys = new(StringComparer.Ordinal)
    {
        "type", "name", "x", "y", "width", "height", "scale", "pivot", "pivotAsAnchor", "rotation", "alpha",
        "visible", "touchable", "grayed", "sortingOrder", "relations", "gears",
    };

    /// <summary>
    /// The keys of this table double as the list of valid node types: ReadNode looks "type" up here
    /// and prints these names in its error. Each row holds what a type accepts beyond CommonKeys,
    /// so "points" is fine on a graph but an unknown key on a text.
    /// </summary>
    private static readonly Dictionary<string, string[]> TypeKeys = new(StringComparer.Ordinal)
    {
        ["graph"] = new[] { "shape", "fill", "line", "lineSize", "radius", "points", "gradient" },
        ["text"] = new[] { "text", "fontSize", "color", "align", "valign", "autoSize", "outline", "outlineSize", "font", "templateVars", "singleLine", "leading" },
        ["image"] = new[] { "src", "color" },
        ["loader"] = new[] { "url", "fill", "align", "valign", "autoSize", "color" },
        ["component"] = new[] { "src", "opaque" },
        ["button"] = new[] { "src", "title", "icon", "selected", "sound", "enabled" },
        ["progress"] = new[] { "src", "value", "max", "min" },
        ["combo"] = new[] { "src", "items", "values", "selectedIndex", "visibleItemCount" },
        ["list"] = new[] { "defaultItem", "layout", "columns", "lineGap", "columnGap", "numItems", "virtual" },
        ["movieclip"] = new[] { "frames", "interval", "playing", "loop", "color" },
        ["input"] = new[] { "text", "fontSize", "color", "align", "valign", "font", "prompt", "promptColor", "maxLength", "password", "singleLine" },
    };

    /// <summary>
    /// Covers the four component kinds together. CheckComponentProps then refuses keys that don't
    /// suit the kind, such as "mode" on a progress bar.
    /// </summary>
    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal)
    {
        "kind", "width", "height", "opaque", "clip", "controllers", "nodes", "transitions", "mode", "sound", "downScale", "titleType",
        "value", "max", "min",
    };

    private readonly string _file;
    /// <summary>
    /// The caller's own list: messages land in it directly, and Read judges success by its count.
    /// </summary>
    private readonly List<string> _errors;
    /// <summary>
    /// Where the reader is now, used by Error alone. It has to be cleared when a component or node
    /// is finished, or a later message would blame the wrong place.
    /// </summary>
    private string _component = "";
    private string _node = "";

    private PackageReader(string file, List<string> errors)
    {
        _file = file;
        _errors = errors;
    }

    /// <summary>
    /// Records a problem and lets reading go on, so one run can report several. For component
    /// 'Shop' and node 'buy' in main.json the message starts "UI package main.json: component
    /// 'Shop', node 'buy': "; a part that isn't set is left out.
    /// </summary>
    private void Error(string message)
    {
        var where = $"UI package {_file}";
        if (_component.Length > 0) where += $": component '{_component}'";
        if (_node.Length > 0) where += $", node '{_node}'";
        _errors.Add($"{where}: {message}");
    }

    /// <summary>
    /// Returns the package only if the error list is empty at the end. Messages that were in the
    /// list before the call count too, so the caller should pass one that holds none.
    /// </summary>
    public static UIPackage? Read(string packageName, string json, string file, string pictureFolder, List<string> errors)
    {
        var r = new PackageReader(file, errors);
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted. Nesting deeper than 64 levels throws
            // JsonException as well, and so ends up as the malformed JSON message.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            errors.Add($"UI package {file}: malformed JSON: {e.Message}");
            return null;
        }
        // The elements read below point into this document and can't be used once it is disposed,
        // which is why values kept in definitions are cloned or converted first.
        using (doc)
        {
            var pkg = r.ReadRoot(packageName, doc.RootElement, pictureFolder);
            return errors.Count == 0 ? pkg : null;
        }
    }

    /// <summary>
    /// Returns null just for a root that isn't an object; with other problems it still returns a
    /// package, and Read decides from the error list. "images" and "components" may come in either
    /// order, as component bodies are put aside in componentDefs until the loop is done.
    /// </summary>
    private UIPackage? ReadRoot(string packageName, JsonElement root, string pictureFolder)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error("the file must hold one JSON object");
            return null;
        }
        var pkg = new UIPackage(packageName, _file);
        var componentDefs = new List<(PackageItem item, JsonElement el)>();
        foreach (var prop in Members(root))
        {
            switch (prop.Name)
            {
                case "name":
                    // The key may be left out, but when given it has to match the name passed in.
                    if (prop.Value.ValueKind != JsonValueKind.String || prop.Value.GetString() != packageName)
                        Error($"\"name\" must be \"{packageName}\"");
                    break;
                case "images":
                    if (!IsObject(prop.Value, "\"images\"")) break;
                    foreach (var img in Members(prop.Value)) ReadImage(pkg, img.Name, img.Value, pictureFolder);
                    break;
                case "components":
                    if (!IsObject(prop.Value, "\"components\"")) break;
                    foreach (var c in Members(prop.Value))
                    {
                        // A component with a bad or repeated name is dropped whole, so its body
                        // isn't checked until the name is put right.
                        if (!ValidName(c.Name, "component") || Duplicate(pkg, c.Name)) continue;
                        var item = new PackageItem(pkg, c.Name, PackageItemKind.Component) { component = new ComponentDef { name = c.Name } };
                        pkg.AddItem(item);
                        componentDefs.Add((item, c.Value));
                    }
                    break;
                default:
                    Error($"unknown key \"{prop.Name}\"");
                    break;
            }
        }
        // Components are read once every item is known, so references may point forwards.
        foreach (var (item, el) in componentDefs)
        {
            _component = item.name;
            ReadComponent(pkg, item.component!, el);
            _component = "";
        }
        // Needs the node.item links that ResolveSource sets, so it can run only after the
        // components are read.
        CheckCycles(pkg);
        return pkg;
    }

    /// <summary>
    /// Images and components share one set of names, so an image 'coin' and a component 'coin'
    /// clash. A name repeated inside one JSON object is caught as well, since JsonDocument keeps
    /// repeated members and enumerates both.
    /// </summary>
    private bool Duplicate(UIPackage pkg, string itemName)
    {
        if (pkg.GetItem(itemName) == null) return false;
        Error($"item '{itemName}' is defined twice");
        return true;
    }

    private bool ValidName(string n, string what)
    {
        if (n.Length > 0 && n.IndexOf('.') < 0 && n.IndexOf('/') < 0) return true;
        Error($"{what} name '{n}' must be non-empty, without '.' or '/'");
        return false;
    }

    /// <summary>
    /// EnumerateObject throws on anything but an object, so callers check the kind before they come
    /// here. Members arrive in file order.
    /// </summary>
    private static IEnumerable<JsonProperty> Members(JsonElement el) => el.EnumerateObject();

    private bool IsObject(JsonElement el, string what)
    {
        if (el.ValueKind == JsonValueKind.Object) return true;
        Error($"{what} must be an object");
        return false;
    }

    private void ReadImage(UIPackage pkg, string itemName, JsonElement el, string pictureFolder)
    {
        _component = "";
        if (!ValidName(itemName, "image") || Duplicate(pkg, itemName)) return;
        var item = new PackageItem(pkg, itemName, PackageItemKind.Image);
        // Registered before its body is checked, so nodes that name an image with a faulty body
        // still find it and don't add missing-item errors of their own.
        pkg.AddItem(item);
        if (!IsObject(el, $"image '{itemName}'")) return;
        string? file = null;
        foreach (var p in Members(el))
        {
            switch (p.Name)
            {
                case "file":
                    file = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    if (string.IsNullOrEmpty(file)) Error($"image '{itemName}': \"file\" must be a path");
                    break;
                case "scale9":
                    // Takes four insets, none of them negative. Whether they fit the picture is
                    // judged after the loop, when the texture is loaded, because "file" may come
                    // after "scale9".
                    if (Floats(p.Value, 4, $"image '{itemName}': \"scale9\"") is { } g)
                    {
                        if (g.Any(v => v < 0)) Error($"image '{itemName}': \"scale9\" insets can't be negative");
                        else item.scale9 = new Scale9(g[0], g[1], g[2], g[3]);
                    }
                    break;
                default:
                    Error($"image '{itemName}': unknown key \"{p.Name}\"");
                    break;
            }
        }
        if (file == null)
        {
            // A "file" of the wrong type was reported inside the loop and also leaves file null.
            // Searching the list for this image's name avoids a second message for the same cause.
            if (!_errors.Any(e => e.Contains($"image '{itemName}'", StringComparison.Ordinal))) Error($"image '{itemName}' has no \"file\"");
            return;
        }
        var full = Path.GetFullPath(Path.Combine(pictureFolder, file));
        if (!File.Exists(full))
        {
            Error($"image '{itemName}': picture {file} is missing");
            return;
        }
        item.texture = UITexture.FromFile(full);
        // Opposite insets may together use up the picture but not exceed it: 10 left and 10 right
        // fit a width of 20 and fail on 16.
        if (item.texture == null) Error($"image '{itemName}': {file} is not a readable PNG");
        else if (item.scale9 is { } s && (s.left + s.right > item.texture.width || s.top + s.bottom > item.texture.height))
            Error($"image '{itemName}': \"scale9\" insets are larger than the picture");
    }

    private void ReadComponent(UIPackage pkg, ComponentDef def, JsonElement el)
    {
        if (!IsObject(el, "the definition")) return;
        // JSON keys may come in any order, yet these three sections depend on one another, so they
        // are only noted in the loop and read after it.
        JsonElement? nodes = null, controllers = null, transitions = null;
        foreach (var p in Members(el))
        {
            if (!ComponentKeys.Contains(p.Name))
            {
                Error($"unknown key \"{p.Name}\"");
                continue;
            }
            switch (p.Name)
            {
                case "kind":
                    var k = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                    if (k is "component" or "button" or "progress" or "combo") def.kind = k;
                    else Error("\"kind\" must be \"component\", \"button\", \"progress\" or \"combo\"");
                    break;
                case "width": def.width = NonNegative(p.Value, "width"); break;
                case "height": def.height = NonNegative(p.Value, "height"); break;
                case "nodes": nodes = p.Value; break;
                case "controllers": controllers = p.Value; break;
                case "transitions": transitions = p.Value; break;
                default: def.props[p.Name] = p.Value.Clone(); break;
            }
        }
        // Waits for the end of the loop because the check depends on def.kind, and "kind" may
        // stand after the keys it governs.
        CheckComponentProps(def);
        // Controllers go first, since ReadGears looks them up while nodes are read. Transitions go
        // last, since ReadTrack looks up node names.
        if (controllers is { } cs) ReadControllers(def, cs);
        if (nodes is { } ns)
        {
            if (ns.ValueKind != JsonValueKind.Array) Error("\"nodes\" must be an array");
            else
                foreach (var n in ns.EnumerateArray())
                {
                    // ReadNode compares the new name with the nodes already in def.nodes, so a
                    // node is added only after it has been read. Null means it was too broken to
                    // keep and its error is already logged.
                    var node = ReadNode(pkg, def, n);
                    if (node != null) def.nodes.Add(node);
                    // ReadNode leaves _node set when it returns, early returns included, so it is
                    // cleared here.
                    _node = "";
                }
        }
        if (transitions is { } ts) ReadTransitions(def, ts);
        // Relations and gears may name any node of the component, so they are checked once all are read.
        foreach (var node in def.nodes)
        {
            _node = node.name;
            // A target of no length stands for the parent and is let through. A node that names
            // itself is refused, and so is a name that matches no kept node.
            foreach (var rel in node.relations)
                if (rel.target.Length > 0 && (rel.target == node.name || def.nodes.All(n => n.name != rel.target)))
                    Error($"relation target '{rel.target}' is not a sibling");
        }
        _node = "";
    }

    private void ReadTransitions(ComponentDef def, JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Array)
        {
            Error("\"transitions\" must be an array");
            return;
        }
        foreach (var t in el.EnumerateArray())
        {
            if (!IsObject(t, "a transition")) continue;
            var td = new UITransitionDef();
            // The name is fetched ahead of the loop so that messages carry it even when "name"
            // isn't the first key.
            if (t.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) td.name = n.GetString() ?? "";
            var label = $"transition '{td.name}'";
            if (td.name.Length == 0) Error("a transition has no name");
            else if (def.transitions.Any(x => x.name == td.name)) Error($"{label} is defined twice");
            foreach (var p in Members(t))
            {
                switch (p.Name)
                {
                    case "name": break;
                    case "autoPlay": td.autoPlay = Bool(p.Value, "autoPlay") ?? false; break;
                    case "times":
                        // 0 and -1 are accepted; -2 or 2.5 is refused and the default of 1 stays.
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var times) && times >= -1) td.times = times;
                        else Error($"{label}: \"times\" must be a whole number, -1 for ever");
                        break;
                    case "tracks":
                        if (p.Value.ValueKind != JsonValueKind.Array) Error($"{label}: \"tracks\" must be an array");
                        else
                            foreach (var tr in p.Value.EnumerateArray())
                                if (ReadTrack(def, label, tr) is { } track)
                                    td.tracks.Add(track);
                        break;
                    default: Error($"{label}: unknown key \"{p.Name}\""); break;
                }
            }
            def.transitions.Add(td);
        }
    }

    /// <summary>
    /// Returns null, after an error, for a track without a usable target, property or key list, or
    /// with a key that isn't an object. A key with a smaller problem is only left out of the list.
    /// A target of no length skips the node check.
    /// </summary>
    private TransitionTrack? ReadTrack(ComponentDef def, string label, JsonElement el)
    {
        if (!IsObject(el, $"{label}: a track")) return null;
        var target = el.TryGetProperty("target", out var tg) && tg.ValueKind == JsonValueKind.String ? tg.GetString()! : "";
        if (target.Length > 0 && def.nodes.All(n => n.name != target))
        {
            Error($"{label}: track target '{target}' is not a node of the component");
            return null;
        }
        var propName = el.TryGetProperty("property", out var pr) && pr.ValueKind == JsonValueKind.String ? pr.GetString() : null;
        // Null marks a missing, mistyped or unknown property. It is reported only after the loop
        // below has named the track's unknown keys, so both kinds of problem show up in one run.
        TransitionProperty? prop = propName switch
        {
            "xy" => TransitionProperty.XY,
            "scale" => TransitionProperty.Scale,
            "alpha" => TransitionProperty.Alpha,
            "rotation" => TransitionProperty.Rotation,
            "visible" => TransitionProperty.Visible,
            "sound" => TransitionProperty.Sound,
            _ => null,
        };
        foreach (var p in Members(el))
            if (p.Name is not ("target" or "property" or "keys"))
                Error($"{label}: unknown track key \"{p.Name}\"");
        if (prop == null)
        {
            Error($"{label}: \"property\" must be xy, scale, alpha, rotation, visible or sound");
            return null;
        }
        if (!el.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            Error($"{label}: a track needs a non-empty \"keys\" array");
            return null;
        }
        var list = new List<TransitionKey>();
        foreach (var k in keys.EnumerateArray())
        {
            if (!IsObject(k, $"{label}: a key")) return null;
            float time = 0;
            // Carries the numbers of a key: xy and scale use both parts, alpha, rotation and
            // visible use X alone, and a sound track puts its volume in X while the sound itself
            // goes into the string below.
            Vector2 value = default;
            string? sound = null;
            var ease = Ease.Linear;
            var ok = true;
            foreach (var p in Members(k))
            {
                switch (p.Name)
                {
                    case "time":
                        var tv = Num(p.Value, "time");
                        // Num has already reported a null, and tv < 0 is false for null, so only a
                        // negative time gets a message here.
                        if (tv is null or < 0) { ok = false; if (tv < 0) Error($"{label}: key times can't be negative"); }
                        else time = tv.Value;
                        break;
                    case "ease":
                        if (p.Value.ValueKind != JsonValueKind.String || !Easing.TryParse(p.Value.GetString(), out ease))
                        {
                            Error($"{label}: unknown ease {p.Value.GetRawText()}");
                            ok = false;
                        }
                        break;
                    case "value":
                        // The property decides how a value is read: [12, 40] for xy becomes (12,
                        // 40), true for visible becomes (1, 0), and an alpha of 1.5 is clamped
                        // without an error to (1, 0). Rotation keeps its number as given.
                        switch (prop)
                        {
                            case TransitionProperty.XY or TransitionProperty.Scale:
                                if (Floats(p.Value, 2, $"{label}: a {propName} value") is { } f) value = new Vector2(f[0], f[1]);
                                else ok = false;
                                break;
                            case TransitionProperty.Alpha or TransitionProperty.Rotation:
                                if (Num(p.Value, "value") is { } x) value = new Vector2(prop == TransitionProperty.Alpha ? Math.Clamp(x, 0, 1) : x, 0);
                                else ok = false;
                                break;
                            case TransitionProperty.Visible:
                                if (Bool(p.Value, "value") is { } b) value = new Vector2(b ? 1 : 0, 0);
                                else ok = false;
                                break;
                            // Only Sound is left for this branch, as a null property has returned
                            // earlier.
                            default:
                                sound = Str(p.Value, "value");
                                ok &= sound != null;
                                break;
                        }
                        break;
                    case "volume":
                        // Clamped to between 0 and 1. A sound's own "value" goes into the sound
                        // string and doesn't touch this vector, so the two keys may come in either
                        // order.
                        if (Num(p.Value, "volume") is { } vol) value = new Vector2(Math.Clamp(vol, 0, 1), 0);
                        break;
                    default:
                        Error($"{label}: unknown key field \"{p.Name}\"");
                        break;
                }
            }
            // The loop sees only keys that are present, so a missing "value" has to be looked for
            // separately.
            if (!k.TryGetProperty("value", out _))
            {
                Error($"{label}: every key needs a \"value\"");
                ok = false;
            }
            // Keys stay in file order.
            if (ok) list.Add(new TransitionKey(time, value, sound, ease));
        }
        return new TransitionTrack(target, prop.Value, list);
    }

    /// <summary>
    /// Only checks: the results of the typed readers are thrown away and def.props keeps the raw
    /// JSON. It runs over what ReadComponent put in props, so a key added to ComponentKeys needs a
    /// case here if its value is to be checked.
    /// </summary>
    private void CheckComponentProps(ComponentDef def)
    {
        foreach (var (key, v) in def.props)
        {
            switch (key)
            {
                case "opaque" or "clip": Bool(v, key); break;
                case "mode":
                    // Str gives null for a value that isn't a string, which skips the second test,
                    // so a wrong type yields one message and not two. The "titleType" case relies
                    // on the same thing.
                    if (def.kind != "button") Error("\"mode\" is only for buttons");
                    else if (Str(v, key) is { } m && m is not ("common" or "check")) Error("\"mode\" must be \"common\" or \"check\"");
                    break;
                case "sound":
                    if (def.kind != "button") Error("\"sound\" is only for buttons");
                    else Str(v, key);
                    break;
                case "downScale":
                    if (def.kind != "button") Error("\"downScale\" is only for buttons");
                    else Num(v, key);
                    break;
                case "titleType":
                    if (def.kind != "progress") Error("\"titleType\" is only for progress bars");
                    else if (Str(v, key) is { } t && t is not ("percent" or "valueAndMax" or "value" or "max"))
                        Error("\"titleType\" must be percent, valueAndMax, value or max");
                    break;
                case "value" or "max" or "min":
                    if (def.kind != "progress") Error($"\"{key}\" is only for progress bars");
                    else Num(v, key);
                    break;
            }
        }
    }

    private void ReadControllers(ComponentDef def, JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Array)
        {
            Error("\"controllers\" must be an array");
            return;
        }
        foreach (var c in el.EnumerateArray())
        {
            if (!IsObject(c, "a controller")) continue;
            var cd = new ControllerDef();
            string? selected = null;
            foreach (var p in Members(c))
            {
                switch (p.Name)
                {
                    case "name": cd.name = Str(p.Value, "controller name") ?? ""; break;
                    case "pages":
                        if (p.Value.ValueKind != JsonValueKind.Array) Error($"controller '{cd.name}': \"pages\" must be an array of names");
                        else
                            foreach (var pg in p.Value.EnumerateArray())
                            {
                                var page = pg.ValueKind == JsonValueKind.String ? pg.GetString() ?? "" : "";
                                // Page names are kept unique within a controller, so the IndexOf
                                // below and the gears' lookups by name have a single answer.
                                if (page.Length == 0) Error($"controller '{cd.name}': page names must be non-empty strings");
                                else if (cd.pages.Contains(page)) Error($"controller '{cd.name}': page '{page}' is listed twice");
                                else cd.pages.Add(page);
                            }
                        break;
                    case "selected": selected = Str(p.Value, "\"selected\""); break;
                    default: Error($"controller '{cd.name}': unknown key \"{p.Name}\""); break;
                }
            }
            if (cd.name.Length == 0) Error("a controller has no name");
            else if (def.controllers.Any(x => x.name == cd.name)) Error($"controller '{cd.name}' is defined twice");
            if (cd.pages.Count == 0) Error($"controller '{cd.name}' has no pages");
            // Resolved after the loop because "selected" may come before "pages". With pages up
            // and down, "down" gives 1. A name that isn't listed makes IndexOf return -1, which is
            // reported and replaced by 0 to keep the index in range.
            if (selected != null)
            {
                cd.selected = cd.pages.IndexOf(selected);
                if (cd.selected < 0)
                {
                    Error($"controller '{cd.name}': selected page '{selected}' is not one of its pages");
                    cd.selected = 0;
                }
            }
            def.controllers.Add(cd);
        }
    }

    /// <summary>
    /// Returns null when the node has no usable name or type, since the later checks depend on
    /// both. After other problems the node is still returned, so relations and tracks that name it
    /// don't fail in turn.
    /// </summary>
    private NodeDef? ReadNode(UIPackage pkg, ComponentDef owner, JsonElement el)
    {
        if (!IsObject(el, "a node")) return null;
        var node = new NodeDef();
        if (el.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) node.name = n.GetString() ?? "";
        // Set before the name is checked, so that a refused or repeated name appears in the
        // message.
        _node = node.name;
        if (!ValidName(node.name, "node")) return null;
        if (owner.nodes.Any(x => x.name == node.name))
        {
            Error("a sibling has the same name");
            return null;
        }
        if (!el.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || !TypeKeys.ContainsKey(t.GetString()!))
        {
            Error($"\"type\" must be one of {string.Join(", ", TypeKeys.Keys)}");
            return null;
        }
        node.type = t.GetString()!;
        var allowed = TypeKeys[node.type];
        foreach (var p in Members(el))
        {
            if (!CommonKeys.Contains(p.Name) && !allowed.Contains(p.Name))
            {
                Error($"unknown key \"{p.Name}\" for a {node.type}");
                continue;
            }
            switch (p.Name)
            {
                case "type" or "name": break;
                case "relations": ReadRelations(node, p.Value); break;
                case "gears": ReadGears(owner, node, p.Value); break;
                case "src": node.src = Str(p.Value, "src"); break;
                default:
                    // Kept even if the check on the next line fails: CheckProp only logs, and that
                    // error already stops Read from returning the package.
                    node.props[p.Name] = p.Value.Clone();
                    CheckProp(node, p.Name, p.Value);
                    break;
            }
        }
        // Comes after the loop because it needs "src", "defaultItem" or "frames", depending on the
        // type, and these may stand anywhere in the object.
        ResolveSource(pkg, node);
        return node;
    }

    /// <summary>
    /// Checks the items a node refers to and, for types with a "src", stores the match in
    /// node.item. Lists and movie clips are only checked, so their node.item stays null and
    /// CheckCycles doesn't follow them.
    /// </summary>
    private void ResolveSource(UIPackage pkg, NodeDef node)
    {
        if (node.type == "list")
        {
            // A list may do without a default item, and CheckProp has already reported one that
            // isn't a string.
            if (!node.props.TryGetValue("defaultItem", out var di) || di.ValueKind != JsonValueKind.String) return;
            var url = di.GetString()!;
            // A full address is required here; a bare item name, which "src" accepts, is an error.
            if (!UIPackage.TryParseURL(url, out var lp, out var li))
            {
                Error($"\"defaultItem\" '{url}' must be a ui://Package/Item address");
                return;
            }
            if (lp != pkg.name) return;
            var listItem = pkg.GetItem(li);
            if (listItem == null) Error($"\"defaultItem\" names a missing item '{url}'");
            else if (listItem.kind != PackageItemKind.Component) Error($"\"defaultItem\" '{url}' is not a component");
            return;
        }
        if (node.type == "movieclip")
        {
            if (!node.props.TryGetValue("frames", out var fr) || fr.ValueKind != JsonValueKind.Array) return;
            foreach (var f in fr.EnumerateArray())
            {
                var fname = f.ValueKind == JsonValueKind.String ? f.GetString()! : "";
                // Three cases: an address into this package is looked up in pkg, an address into
                // another package is looked up there if that package is loaded, and text that
                // isn't an address counts as a bare name in pkg.
                var fitem = UIPackage.TryParseURL(fname, out var fp, out var fi) ? fp == pkg.name ? pkg.GetItem(fi) : UIPackage.GetByName(fp)?.GetItem(fi) : pkg.GetItem(fname);
                if (fitem == null && UIPackage.TryParseURL(fname, out var fp2, out _) && fp2 != pkg.name && UIPackage.GetByName(fp2) == null) continue;
                if (fitem is not { kind: PackageItemKind.Image }) Error($"frame '{fname}' is not an image item");
            }
            return;
        }
        var needsSrc = node.type is "image" or "component" or "button" or "progress" or "combo";
        if (!needsSrc) return;
        if (string.IsNullOrEmpty(node.src))
        {
            Error($"a {node.type} needs \"src\"");
            return;
        }
        PackageItem? item;
        string label = node.src;
        if (UIPackage.TryParseURL(node.src, out var p, out var i))
        {
            if (p != pkg.name)
            {
                // Other packages are checked when loaded; one not loaded yet is checked when the node is created.
                var other = UIPackage.GetByName(p);
                if (other == null) return;
                item = other.GetItem(i);
            }
            else item = pkg.GetItem(i);
        }
        else if (node.src.StartsWith(UIPackage.URLPrefix, StringComparison.Ordinal))
        {
            // Reached when the text has the address prefix but doesn't parse. Without this branch
            // it would be looked up as a bare name and reported as a missing item, which would
            // mislead.
            Error($"\"src\" '{node.src}' is not a ui://Package/Item address");
            return;
        }
        else item = pkg.GetItem(node.src);
        if (item == null)
        {
            Error($"\"src\" names a missing item '{label}'");
            return;
        }
        // Only the last branch sets node.item, so a mismatch leaves it null. A component node
        // takes a component of whatever kind, while button, progress and combo nodes need their
        // own kind when the item belongs to this package; for an item of another package the kind
        // isn't compared.
        if (node.type == "image" && item.kind != PackageItemKind.Image) Error($"\"src\" '{label}' is not an image");
        else if (node.type != "image" && item.kind != PackageItemKind.Component) Error($"\"src\" '{label}' is not a component");
        else if (node.type is "button" or "progress" or "combo" && item.componentKind != node.type && item.owner == pkg)
            Error($"\"src\" '{label}' is a {item.componentKind}, not a {node.type}");
        else node.item = item;
    }

    /// <summary>
    /// Judges a value by its key, and looks at the node type only where two types give one key
    /// different meanings. It logs what is wrong and neither converts nor stores anything.
    /// </summary>
    private void CheckProp(NodeDef node, string key, JsonElement v)
    {
        switch (key)
        {
            case "x" or "y" or "rotation" or "lineSize" or "radius" or "outlineSize" or "leading" or "value" or "max" or "min"
                or "lineGap" or "columnGap":
                Num(v, key);
                break;
            case "width" or "height" or "fontSize": NonNegative(v, key); break;
            case "sortingOrder":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out _)) Error("\"sortingOrder\" must be an integer");
                break;
            case "items" or "values":
                if (v.ValueKind != JsonValueKind.Array || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
                    Error($"\"{key}\" must be an array of strings");
                break;
            case "columns" or "numItems" or "maxLength" or "selectedIndex" or "visibleItemCount":
                // One range serves these counts: 0 and 100000 pass, while 100001, 1.5 and a
                // selectedIndex of -1 are refused.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var count) || count < 0 || count > 100000)
                    Error($"\"{key}\" must be a whole number from 0 to 100000");
                break;
            case "virtual" or "password" or "playing" or "loop": Bool(v, key); break;
            case "interval":
                // A null from Num doesn't match the pattern, so a value that isn't a number is
                // reported once. Zero is refused along with negative numbers.
                if (Num(v, key) is { } iv && iv <= 0) Error("\"interval\" must be above 0");
                break;
            case "frames":
                // Only the shape of the list is checked here; ResolveSource looks up each frame.
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0) Error("\"frames\" must list image items");
                break;
            case "layout": Enum(v, key, "vertical", "horizontal", "grid"); break;
            case "prompt" or "defaultItem": Str(v, key); break;
            case "promptColor": Color(v, key); break;
            case "alpha":
                if (Num(v, key) is { } a && (a < 0 || a > 1)) Error("\"alpha\" must be between 0 and 1");
                break;
            case "scale" or "pivot": Floats(v, 2, $"\"{key}\""); break;
            case "visible" or "touchable" or "grayed" or "pivotAsAnchor" or "templateVars" or "singleLine" or "opaque"
                or "selected" or "enabled":
                Bool(v, key);
                break;
            // This case and the next must stay above the plain "autoSize" and "fill" cases, which
            // would otherwise take their keys. A loader's autoSize is true or false while a text's
            // is a word such as "both"; a graph's fill is a colour while a loader's is a scaling
            // mode.
            case "autoSize" when node.type == "loader": Bool(v, key); break;
            case "fill" when node.type == "graph": Color(v, key); break;
            case "color" or "line" or "outline" or "gradient": Color(v, key); break;
            case "text" or "title" or "icon" or "font" or "sound" or "url": Str(v, key); break;
            case "shape": Enum(v, key, "rect", "roundRect", "ellipse", "polygon"); break;
            case "align": Enum(v, key, "left", "center", "right"); break;
            case "valign": Enum(v, key, "top", "middle", "bottom"); break;
            case "autoSize": Enum(v, key, "none", "both", "height", "shrink"); break;
            case "fill": Enum(v, key, "none", "scale", "scaleMatchHeight", "scaleMatchWidth", "scaleFree", "scaleNoBorder"); break;
            case "points":
                // Three points are the fewest that enclose an area. Each pair is then checked on
                // its own, so two bad points give two messages.
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < 3) Error("\"points\" must list at least 3 [x, y] pairs");
                else
                    foreach (var pt in v.EnumerateArray())
                        Floats(pt, 2, "a point");
                break;
        }
    }

    private void ReadRelations(NodeDef node, JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            Error("\"relations\" must map a target (\"\" for the parent) to a list of kinds");
            return;
        }
        foreach (var p in Members(el))
        {
            var rel = new RelationDef { target = p.Name };
            if (p.Value.ValueKind != JsonValueKind.Array)
            {
                Error($"relations to '{p.Name}' must be a list of kinds");
                continue;
            }
            // Unknown kinds are reported one by one and left out; the relation is still added with
            // those that parsed, possibly none.
            foreach (var k in p.Value.EnumerateArray())
            {
                if (k.ValueKind == JsonValueKind.String && UIRelation.TryParse(k.GetString()!, out var type)) rel.types.Add(type);
                else Error($"unknown relation kind {k.GetRawText()}");
            }
            node.relations.Add(rel);
        }
    }

    /// <summary>
    /// Builds one GearDef for each gear under each controller, so "xy" and "look" under the same
    /// controller make two. It relies on owner.controllers being filled already.
    /// </summary>
    private void ReadGears(ComponentDef owner, NodeDef node, JsonElement el)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            Error("\"gears\" must map a controller name to its gears");
            return;
        }
        foreach (var byController in Members(el))
        {
            var ctrl = owner.controllers.Find(c => c.name == byController.Name);
            if (ctrl == null)
            {
                Error($"gear names a missing controller '{byController.Name}'");
                continue;
            }
            if (!IsObject(byController.Value, $"gears of '{ctrl.name}'")) continue;
            foreach (var g in Members(byController.Value))
            {
                var gear = new GearDef { controller = ctrl.name };
                switch (g.Name)
                {
                    case "visible":
                        gear.kind = GearKind.Visible;
                        if (g.Value.ValueKind != JsonValueKind.Array) Error("a visible gear lists the pages the node shows on");
                        else
                            foreach (var pg in g.Value.EnumerateArray())
                            {
                                // A value that isn't a string becomes a name of no length, which
                                // ReadControllers admits for no page, so the next test refuses it.
                                var page = pg.ValueKind == JsonValueKind.String ? pg.GetString()! : "";
                                if (!ctrl.pages.Contains(page)) Error($"gear page '{page}' is not a page of '{ctrl.name}'");
                                else gear.visiblePages.Add(page);
                            }
                        break;
                    case "xy" or "size" or "look" or "text" or "color" or "icon":
                        // Only the six names in the case label arrive here, so the last arm can
                        // stand for "icon".
                        gear.kind = g.Name switch
                        {
                            "xy" => GearKind.XY,
                            "size" => GearKind.Size,
                            "look" => GearKind.Look,
                            "text" => GearKind.Text,
                            "color" => GearKind.Color,
                            _ => GearKind.Icon,
                        };
                        // This continue goes on to the next gear, so the faulty one isn't added to
                        // the node.
                        if (!IsObject(g.Value, $"the {g.Name} gear")) continue;
                        foreach (var pv in Members(g.Value))
                        {
                            if (!ctrl.pages.Contains(pv.Name))
                            {
                                Error($"gear page '{pv.Name}' is not a page of '{ctrl.name}'");
                                continue;
                            }
                            var value = GearValue(gear.kind, pv.Value);
                            // A page without a usable value gets no entry, and pages the file
                            // leaves out have none either, so code reading values must expect
                            // missing pages.
                            if (value != null) gear.values[pv.Name] = value;
                        }
                        break;
                    default:
                        Error($"unknown gear \"{g.Name}\"");
                        continue;
                }
                node.gears.Add(gear);
            }
        }
    }

    /// <summary>
    /// Null means the value was refused and the reason logged. An empty Color32? boxes to null too,
    /// so the caller needs just one test. Visible has no case because ReadGears handles it itself.
    /// </summary>
    private object? GearValue(GearKind kind, JsonElement v)
    {
        switch (kind)
        {
            case GearKind.XY or GearKind.Size:
                return Floats(v, 2, $"a {kind} gear value") is { } f ? new Vector2(f[0], f[1]) : null;
            case GearKind.Text or GearKind.Icon:
                return Str(v, $"a {kind} gear value");
            case GearKind.Color:
                return Color(v, "a colour gear value");
            case GearKind.Look:
                if (!IsObject(v, "a look gear value")) return null;
                // Keys left out of a look take these values, not the node's own: a look with only
                // "alpha": 0.5 also means rotation 0, not grayed and touchable.
                float alpha = 1, rot = 0;
                bool grayed = false, touchable = true;
                foreach (var p in Members(v))
                {
                    switch (p.Name)
                    {
                        case "alpha": alpha = Num(p.Value, "alpha") ?? 1; break;
                        case "rotation": rot = Num(p.Value, "rotation") ?? 0; break;
                        case "grayed": grayed = Bool(p.Value, "grayed") ?? false; break;
                        case "touchable": touchable = Bool(p.Value, "touchable") ?? true; break;
                        default: Error($"unknown look key \"{p.Name}\""); break;
                    }
                }
                // An alpha outside 0 to 1 is clamped here without an error, whereas CheckProp
                // refuses one on the node itself.
                return new GearLook(Math.Clamp(alpha, 0, 1), rot, grayed, touchable);
        }
        return null;
    }

    /// <summary>
    /// Walks depth-first along node.item links, since a component that contains itself would need
    /// endless nested copies. Links into other packages aren't followed.
    /// </summary>
    private void CheckCycles(UIPackage pkg)
    {
        // No entry means not visited yet, 1 means on the path being walked, 2 means finished.
        var state = new Dictionary<ComponentDef, int>();
        foreach (var item in pkg.items)
            if (item.component != null)
                Visit(item.component);

        void Visit(ComponentDef def)
        {
            // Meeting a 1 means the path has come back on itself: with A holding B and B holding
            // A, the walk goes A, B, A and reports A. Meeting a 2 is just a component used in more
            // than one place, which is allowed.
            if (state.TryGetValue(def, out var s))
            {
                if (s == 1)
                {
                    _component = def.name;
                    Error("contains itself (through its nodes)");
                    _component = "";
                }
                return;
            }
            state[def] = 1;
            foreach (var n in def.nodes)
                if (n.item?.component is { } inner && n.item.owner == pkg)
                    Visit(inner);
            // Without this mark a component shared by two others would still be 1 on the second
            // visit and be reported as a cycle.
            state[def] = 2;
        }
    }

    // Typed readers: each logs a precise error and returns null for a wrong kind of value.
    private float? Num(JsonElement v, string key)
    {
        // A number too large for a float, such as 1e99, is refused just like a value of the wrong
        // type.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        Error($"\"{key}\" must be a number");
        return null;
    }

    /// <summary>
    /// Gives 0 for a refused value, so ReadComponent can assign the result directly. A wrong type
    /// is reported by Num alone, because null doesn't match the &lt; 0 pattern.
    /// </summary>
    private float NonNegative(JsonElement v, string key)
    {
        var f = Num(v, key);
        if (f is < 0)
        {
            Error($"\"{key}\" can't be negative");
            return 0;
        }
        return f ?? 0;
    }

    private bool? Bool(JsonElement v, string key)
    {
        // Only the JSON literals pass; 1 or a quoted "true" is refused.
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Error($"\"{key}\" must be true or false");
        return null;
    }

    private string? Str(JsonElement v, string key)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        // A key that already starts with a quote is used as it is, so the "selected" passed by
        // ReadControllers isn't quoted twice.
        Error($"{(key.StartsWith('"') ? key : $"\"{key}\"")} must be a string");
        return null;
    }

    /// <summary>
    /// Only GearValue uses the colour returned; CheckProp calls this just for the error.
    /// </summary>
    private Color32? Color(JsonElement v, string key)
    {
        if (v.ValueKind == JsonValueKind.String && Color32.TryParse(v.GetString(), out var c)) return c;
        Error($"\"{key}\" must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return null;
    }

    private void Enum(JsonElement v, string key, params string[] values)
    {
        // The comparison is exact, so "Left" doesn't match "left".
        if (v.ValueKind == JsonValueKind.String && values.Contains(v.GetString())) return;
        Error($"\"{key}\" must be one of {string.Join(", ", values)}");
    }

    /// <summary>
    /// Wants exactly count finite numbers: too few, too many or one wrong element gives null and a
    /// single message for the whole array.
    /// </summary>
    private float[]? Floats(JsonElement v, int count, string what)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == count)
        {
            var r = new float[count];
            var i = 0;
            foreach (var e in v.EnumerateArray())
            {
                // Stopping at the first bad element leaves i below count, which leads to the error
                // after the loop: [1, "a"] with a count of 2 ends with i at 1.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var f) || !float.IsFinite(f)) break;
                r[i++] = f;
            }
            if (i == count) return r;
        }
        Error($"{what} must be an array of {count} numbers");
        return null;
    }
}
