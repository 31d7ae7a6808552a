/*
 * Turns the JSON text of one UI design file into a UIPackage, or into null plus a list of errors.
 * Read parses the text and hands the root to ReadRoot, which registers images and components as
 * items first, then fills each component through ReadComponent and finally looks for components
 * that contain themselves. The small Def classes hold what was read. The fields _component and
 * _node say where the reader is, and Error puts them in front of each message, so they must be set
 * and cleared around each step. Reading goes on after a problem where it can, so one run can
 * report several.
 */
using System.Text.Json;

namespace CropSlide.Engine.UI;

/// <summary>
/// Filled by ReadControllers, which wants a unique name within the component and at least one page
/// without repeats.
/// </summary>
internal sealed class ControllerDef
{
    public string name = "";
    public List<string> pages = new();
    /// <summary>
    /// Index into pages, not a page name; 0, the first page, when the file names none.
    /// </summary>
    public int selected;
}

internal sealed class GearDef
{
    public string controller = "";
    public GearKind kind;
    public List<string> visiblePages = new();
    public Dictionary<string, object> values = new(StringComparer.Ordinal);
}

internal sealed class RelationDef
{
    /// <summary>
    /// Name of another node in the same component, or empty, which the sibling check in
    /// ReadComponent lets through.
    /// </summary>
    public string target = "";
    public List<RelationType> types = new();
}

internal sealed class NodeDef
{
    public string type = "";
    public string name = "";
    public string? src;
    public PackageItem? item; // resolved at load when in a loaded package
    public readonly Dictionary<string, JsonElement> props = new(StringComparer.Ordinal);
    public List<RelationDef> relations = new();
    public List<GearDef> gears = new();
}

internal sealed class ComponentDef
{
    public string name = "";
    /// <summary>
    /// Stays "component" when the file gives no kind. CheckComponentProps uses it to decide which
    /// other keys are allowed.
    /// </summary>
    public string kind = "component";
    public float width, height;
    /// <summary>
    /// Component keys that have no field of their own, kept as raw JSON. The elements are clones,
    /// so they stay readable after Read disposes the document.
    /// </summary>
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
    /// Plays once by default; -1 means for ever, and ReadTransitions refuses anything lower.
    /// </summary>
    public int times = 1;
    public List<TransitionTrack> tracks = new();
}

/// <summary>Reads and checks one design file. Every problem is an error naming the file, component and node.</summary>
internal sealed partial class PackageReader
{
    private static readonly HashSet<string> CommonKeys = new(StringComparer.Ordinal)
    {
        "type", "name", "x", "y", "width", "height", "scale", "pivot", "pivotAsAnchor", "rotation", "alpha",
        "visible", "touchable", "grayed", "sortingOrder", "relations", "gears",
    };

    private static readonly Dictionary<string, string[]> TypeKeys = new(StringComparer.Ordinal)
    {
        ["graph"] = new[] { "shape", "fill", "line", "lineSize", "radius", "points", "gradient" },
        ["text"] = new[] { "text", "fontSize", "color", "align", "valign", "autoSize", "outline", "outlineSize", "font", "templateVars", "singleLine", "leading" },
        ["image"] = new[] { "src", "color" },
        ["loader"] = new[] { "url", "fill", "align", "valign", "autoSize", "color" },
        ["component"] = new[] { "src", "opaque" },
        ["button"] = new[] { "src", "title", "icon", "selected", "sound", "enabled" },
        ["progress"] = new[] { "src", "value", "max", "min" },
        ["slider"] = new[] { "src", "value", "max", "min" },
        ["combo"] = new[] { "src", "items", "values", "selectedIndex", "visibleItemCount" },
        ["list"] = new[] { "defaultItem", "layout", "columns", "lineGap", "columnGap", "endPadding", "numItems", "virtual" },
        ["movieclip"] = new[] { "frames", "interval", "playing", "loop", "color" },
        ["input"] = new[] { "text", "fontSize", "color", "align", "valign", "font", "prompt", "promptColor", "maxLength", "password", "singleLine" },
    };

    /// <summary>
    /// ReadComponent rejects a key that isn't listed here. A key added here without a case in
    /// ReadComponent lands in props, and CheckComponentProps must get a case too or its value goes
    /// unchecked.
    /// </summary>
    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal)
    {
        "kind", "width", "height", "opaque", "clip", "controllers", "nodes", "transitions", "mode", "sound", "downScale", "titleType",
        "value", "max", "min",
    };

    private readonly string _file;
    private readonly List<string> _errors;
    /// <summary>
    /// Name of the component being read, empty outside one. A value left behind would put later
    /// errors under the wrong component.
    /// </summary>
    private string _component = "";
    private string _node = "";

    private PackageReader(string file, List<string> errors)
    {
        _file = file;
        _errors = errors;
    }

    /// <summary>
    /// Builds the place from whatever is set, for example: UI package a.json: component 'Main',
    /// node 'title': "width" must be a number. Empty parts are left out.
    /// </summary>
    private void Error(string message)
    {
        var where = $"UI package {_file}";
        if (_component.Length > 0) where += $": component '{_component}'";
        if (_node.Length > 0) where += $", node '{_node}'";
        _errors.Add($"{where}: {message}");
    }

    /// <summary>
    /// Returns a package only if the error list is empty at the end. The list belongs to the caller
    /// and must be empty on entry, since an older entry makes the result null as well.
    /// </summary>
    public static UIPackage? Read(string packageName, string json, string file, string pictureFolder, List<string> errors)
    {
        var r = new PackageReader(file, errors);
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted in design files. Nesting deeper than 64
            // levels throws JsonException and is reported like any other malformed text.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            errors.Add($"UI package {file}: malformed JSON: {e.Message}");
            return null;
        }
        // Elements of the document can't be read once it is disposed, so whatever outlives this
        // block has to be cloned, as ReadComponent does for props.
        using (doc)
        {
            var pkg = r.ReadRoot(packageName, doc.RootElement, pictureFolder);
            return errors.Count == 0 ? pkg : null;
        }
    }

    private UIPackage? ReadRoot(string packageName, JsonElement root, string pictureFolder)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error("the file must hold one JSON object");
            return null;
        }
        var pkg = new UIPackage(packageName, _file);
        // Holds each component's JSON until the root loop is done. Only components that got an
        // item are listed, so a bad or repeated name is not read further.
        var componentDefs = new List<(PackageItem item, JsonElement el)>();
        foreach (var prop in Members(root))
        {
            switch (prop.Name)
            {
                case "name":
                    // The name may be left out, but if it is there it must equal the package name
                    // exactly.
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
                        // Images and components share one set of names, so a component can't reuse
                        // the name of an image read before it.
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
        // Has to come last, because it follows the items that the nodes of all components point
        // to.
        CheckCycles(pkg);
        return pkg;
    }

    /// <summary>
    /// True means the name is taken and the error is already logged, so callers just skip the
    /// entry.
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

    private static IEnumerable<JsonProperty> Members(JsonElement el) => el.EnumerateObject();

    /// <summary>
    /// Guards the calls to Members and TryGetProperty, which throw on an element that isn't an
    /// object.
    /// </summary>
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
        // Registered before its body is checked, so the name is taken and can be found even when
        // the picture turns out to be bad.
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
        // Reached when "file" is absent or not a string. The second case was logged in the loop,
        // so the message is added only if no earlier error names this image.
        if (file == null)
        {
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
        if (item.texture == null) Error($"image '{itemName}': {file} is not a readable PNG");
        else if (item.scale9 is { } s && (s.left + s.right > item.texture.width || s.top + s.bottom > item.texture.height))
            Error($"image '{itemName}': \"scale9\" insets are larger than the picture");
    }

    private void ReadComponent(UIPackage pkg, ComponentDef def, JsonElement el)
    {
        if (!IsObject(el, "the definition")) return;
        // Set aside during the loop because the file may list its keys in any order, while these
        // three must be read in a fixed one.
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
                    if (k is "component" or "button" or "progress" or "combo" or "slider") def.kind = k;
                    else Error("\"kind\" must be \"component\", \"button\", \"progress\", \"combo\" or \"slider\"");
                    break;
                case "width": def.width = NonNegative(p.Value, "width"); break;
                case "height": def.height = NonNegative(p.Value, "height"); break;
                case "nodes": nodes = p.Value; break;
                case "controllers": controllers = p.Value; break;
                case "transitions": transitions = p.Value; break;
                // Cloned because props outlives the JSON document, which Read disposes.
                default: def.props[p.Name] = p.Value.Clone(); break;
            }
        }
        // Waits until the loop is over, since "kind" may stand after the keys whose use depends on
        // it.
        CheckComponentProps(def);
        // Controllers go first so that def.controllers is filled when ReadNode receives def.
        // Transitions go last because their tracks look up node names.
        if (controllers is { } cs) ReadControllers(def, cs);
        if (nodes is { } ns)
        {
            if (ns.ValueKind != JsonValueKind.Array) Error("\"nodes\" must be an array");
            else
                foreach (var n in ns.EnumerateArray())
                {
                    var node = ReadNode(pkg, def, n);
                    if (node != null) def.nodes.Add(node);
                    // Cleared after each node so that errors of the component itself don't name
                    // the last node.
                    _node = "";
                }
        }
        if (transitions is { } ts) ReadTransitions(def, ts);
        // Relations and gears may name any node of the component, so they are checked once all are read.
        foreach (var node in def.nodes)
        {
            _node = node.name;
            foreach (var rel in node.relations)
                if (rel.target.Length > 0 && (rel.target == node.name || def.nodes.All(n => n.name != rel.target)))
                    Error($"relation target '{rel.target}' is not a sibling");
        }
        _node = "";
    }

    /// <summary>
    /// Only checks: the typed results are dropped and the raw elements stay in props. A key used
    /// with the wrong kind gets that one error, and its value isn't looked at.
    /// </summary>
    private void CheckComponentProps(ComponentDef def)
    {
        foreach (var (key, v) in def.props)
        {
            switch (key)
            {
                case "opaque" or "clip": Bool(v, key); break;
                case "mode":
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
                    if (def.kind is not ("progress" or "slider")) Error($"\"{key}\" is only for progress bars and sliders");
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
                                // A page that isn't a string becomes an empty one, so the test
                                // below covers both mistakes with one message.
                                var page = pg.ValueKind == JsonValueKind.String ? pg.GetString() ?? "" : "";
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
            // Looked up after the loop because "selected" may stand before "pages". With pages up
            // and down, selecting down gives index 1.
            if (selected != null)
            {
                cd.selected = cd.pages.IndexOf(selected);
                if (cd.selected < 0)
                {
                    Error($"controller '{cd.name}': selected page '{selected}' is not one of its pages");
                    // IndexOf gave -1; going back to 0 keeps a negative index out of the
                    // definition.
                    cd.selected = 0;
                }
            }
            // Added in spite of errors, so later controllers are still compared with this name.
            def.controllers.Add(cd);
        }
    }

    /// <summary>
    /// Walks depth first from each component into the components its nodes use. If A holds B and B
    /// holds A, Visit(A) enters B, meets A again while it is still open and reports A.
    /// </summary>
    private void CheckCycles(UIPackage pkg)
    {
        // A missing entry means not visited, 1 means still open on the current path, and 2 means
        // finished.
        var state = new Dictionary<ComponentDef, int>();
        foreach (var item in pkg.items)
            if (item.component != null)
                Visit(item.component);

        void Visit(ComponentDef def)
        {
            if (state.TryGetValue(def, out var s))
            {
                // Only an open component is a cycle. One that two others both use is at 2 on the
                // second visit and is passed over, which also keeps each from being walked twice.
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
            // Set only after all nodes are walked; set earlier, a loop back to this component
            // would pass as finished.
            state[def] = 2;
        }
    }
}
