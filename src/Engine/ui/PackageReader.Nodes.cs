/*
 * Turns the JSON of one node into a NodeDef and reports what is wrong with it. ReadNode settles
 * the name and type, sorts the remaining keys into relations, gears, source and plain properties,
 * and then has ResolveSource tie the node to a package item. Most mistakes are reported and
 * reading goes on, so one pass can show several; a node is dropped only when it is no object or
 * its name or type is unusable. The component's controllers and earlier nodes, and the package's
 * items, must already be in place, since the checks look them up.
 */
using System.Numerics;
using System.Text.Json;

namespace CropSlide.Engine.UI;

/// <summary>Reading and checking the nodes of a component: their keys, sources, relations and gears.</summary>
internal sealed partial class PackageReader
{
    /// <summary>
    /// Does not add the node to the owner. The caller has to do that before reading the next one,
    /// or the test for equal names has nothing to compare with.
    /// </summary>
    private NodeDef? ReadNode(UIPackage pkg, ComponentDef owner, JsonElement el)
    {
        if (!IsObject(el, "a node")) return null;
        var node = new NodeDef();
        if (el.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) node.name = n.GetString() ?? "";
        // Set before the name is checked, so that _node already belongs to this node when the
        // checks below report.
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
            // Each type has its own list of keys besides the common ones. An unknown key is
            // reported and skipped, and the rest of the node is still read.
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
                    // A JsonElement is a view into its document, so a clone is kept that outlives
                    // it. The value is stored whether or not the check on the next line complains;
                    // that check only reports.
                    node.props[p.Name] = p.Value.Clone();
                    CheckProp(node, p.Name, p.Value);
                    break;
            }
        }
        // Waits for the end of the loop because it needs "src", "defaultItem" or "frames", and
        // JSON keys can come in any order.
        ResolveSource(pkg, node);
        return node;
    }

    /// <summary>
    /// Sets node.item only for types that need a source, and only when every test passes. Lists and
    /// movie clips are just checked, since their items are looked up by name or address when they
    /// are used.
    /// </summary>
    private void ResolveSource(UIPackage pkg, NodeDef node)
    {
        if (node.type == "list")
        {
            if (!node.props.TryGetValue("defaultItem", out var di) || di.ValueKind != JsonValueKind.String) return;
            var url = di.GetString()!;
            // A list's item has to be a full address. A bare name is refused here, unlike in "src"
            // and "frames".
            if (!UIPackage.TryParseURL(url, out var lp, out var li))
            {
                Error($"\"defaultItem\" '{url}' must be a ui://Package/Item address");
                return;
            }
            // Items of other packages are not looked at, whether loaded or not.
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
                // Three ways to an item: an address in this package, an address in another
                // package, which gives null if that one is not loaded, or a plain name in this
                // package.
                var fitem = UIPackage.TryParseURL(fname, out var fp, out var fi) ? fp == pkg.name ? pkg.GetItem(fi) : UIPackage.GetByName(fp)?.GetItem(fi) : pkg.GetItem(fname);
                // Passes over a frame whose package is not loaded, as nothing can be said about it
                // yet. If the package is loaded but lacks the item, the next line reports it.
                if (fitem == null && UIPackage.TryParseURL(fname, out var fp2, out _) && fp2 != pkg.name && UIPackage.GetByName(fp2) == null) continue;
                if (fitem is not { kind: PackageItemKind.Image }) Error($"frame '{fname}' is not an image item");
            }
            return;
        }
        var needsSrc = node.type is "image" or "component" or "button" or "progress" or "combo" or "slider";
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
                // Leaves node.item null without an error; PackageBuilder.SourceOf looks the
                // address up again when the node is created.
                if (other == null) return;
                item = other.GetItem(i);
            }
            else item = pkg.GetItem(i);
        }
        else if (node.src.StartsWith(UIPackage.URLPrefix, StringComparison.Ordinal))
        {
            // The text begins like an address but did not parse as one. Catching it here keeps it
            // from being reported as a missing item of that name.
            Error($"\"src\" '{node.src}' is not a ui://Package/Item address");
            return;
        }
        else item = pkg.GetItem(node.src);
        if (item == null)
        {
            Error($"\"src\" names a missing item '{label}'");
            return;
        }
        // Reports the first mismatch and leaves node.item unset. The widget kind is compared only
        // for items of this package: a "button" node on a slider is an error here, while the same
        // node on another package's slider is stored and refused in PackageBuilder.CreateNode.
        if (node.type == "image" && item.kind != PackageItemKind.Image) Error($"\"src\" '{label}' is not an image");
        else if (node.type != "image" && item.kind != PackageItemKind.Component) Error($"\"src\" '{label}' is not a component");
        else if (node.type is "button" or "progress" or "combo" or "slider" && item.componentKind != node.type && item.owner == pkg)
            Error($"\"src\" '{label}' is a {item.componentKind}, not a {node.type}");
        else node.item = item;
    }

    /// <summary>
    /// Checks by key, mostly without regard to type, because ReadNode has already refused keys the
    /// type does not allow. A key with no case here passes unchecked.
    /// </summary>
    private void CheckProp(NodeDef node, string key, JsonElement v)
    {
        switch (key)
        {
            case "x" or "y" or "rotation" or "lineSize" or "radius" or "outlineSize" or "leading" or "value" or "max" or "min"
                or "lineGap" or "columnGap":
                Num(v, key);
                break;
            case "width" or "height" or "fontSize" or "endPadding": NonNegative(v, key); break;
            case "sortingOrder":
                // The kind is tested first because TryGetInt32 throws on anything but a number.
                // Negative values pass; 1.5 does not.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out _)) Error("\"sortingOrder\" must be an integer");
                break;
            case "items" or "values":
                if (v.ValueKind != JsonValueKind.Array || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
                    Error($"\"{key}\" must be an array of strings");
                break;
            case "columns" or "numItems" or "maxLength" or "selectedIndex" or "visibleItemCount":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var count) || count < 0 || count > 100000)
                    Error($"\"{key}\" must be a whole number from 0 to 100000");
                break;
            case "virtual" or "password" or "playing" or "loop": Bool(v, key); break;
            case "interval":
                // Num gives null for a value it cannot use, and the range test is then skipped.
                if (Num(v, key) is { } iv && iv <= 0) Error("\"interval\" must be above 0");
                break;
            case "frames":
                // Only the list itself is checked here; its entries are checked one by one in
                // ResolveSource.
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() == 0) Error("\"frames\" must list image items");
                break;
            case "layout": Enum(v, key, "vertical", "horizontal", "grid"); break;
            case "prompt" or "defaultItem": Str(v, key); break;
            case "promptColor": Color(v, key); break;
            case "alpha":
                if (Num(v, key) is { } a && (a < 0 || a > 1)) Error("\"alpha\" must be between 0 and 1");
                break;
            // Exactly two numbers are asked for because the builder reads elements 0 and 1 without
            // looking at the length.
            case "scale" or "pivot": Floats(v, 2, $"\"{key}\""); break;
            case "visible" or "touchable" or "grayed" or "pivotAsAnchor" or "templateVars" or "singleLine" or "opaque"
                or "selected" or "enabled":
                Bool(v, key);
                break;
            // "autoSize" is true or false on a loader but a word on text, and "fill" is a colour
            // on a graph but a scaling mode on a loader. The cases with a type condition must stay
            // above the plain ones for the same key.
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
            foreach (var k in p.Value.EnumerateArray())
            {
                // An unknown kind is reported and the others in the list still count. The raw JSON
                // is shown because the entry may not be a string.
                if (k.ValueKind == JsonValueKind.String && UIRelation.TryParse(k.GetString()!, out var type)) rel.types.Add(type);
                else Error($"unknown relation kind {k.GetRawText()}");
            }
            // The target name is not checked here, as it may belong to a sibling not read yet. A
            // relation left without kinds is added too and has no effect when built.
            node.relations.Add(rel);
        }
    }

    /// <summary>
    /// The nesting is controller, then gear, then page. With a controller "tab", {"tab":
    /// {"visible": ["home"]}} gives one GearDef for "tab" that shows the node on "home". A gear on
    /// an unknown controller is reported and skipped.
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
                                var page = pg.ValueKind == JsonValueKind.String ? pg.GetString()! : "";
                                if (!ctrl.pages.Contains(page)) Error($"gear page '{page}' is not a page of '{ctrl.name}'");
                                else gear.visiblePages.Add(page);
                            }
                        break;
                    case "xy" or "size" or "look" or "text" or "color" or "icon":
                        // The last arm serves "icon" alone, because the case label admits just
                        // these six names. A name added to the label but not here would silently
                        // become an icon gear.
                        gear.kind = g.Name switch
                        {
                            "xy" => GearKind.XY,
                            "size" => GearKind.Size,
                            "look" => GearKind.Look,
                            "text" => GearKind.Text,
                            "color" => GearKind.Color,
                            _ => GearKind.Icon,
                        };
                        // This continue moves on to the next gear and so skips the Add below,
                        // while a break reaches it. A gear with some bad pages is therefore kept
                        // with its good ones.
                        if (!IsObject(g.Value, $"the {g.Name} gear")) continue;
                        foreach (var pv in Members(g.Value))
                        {
                            if (!ctrl.pages.Contains(pv.Name))
                            {
                                Error($"gear page '{pv.Name}' is not a page of '{ctrl.name}'");
                                continue;
                            }
                            var value = GearValue(gear.kind, pv.Value);
                            // A value that could not be read leaves its page without an entry.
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
    /// The type of the result depends on the kind: a Vector2 for position and size, a string for
    /// text and icon, a GearLook for look. Null means there is no usable value, which is also the
    /// answer for a visible gear.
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
                // These stand in for keys that are absent or unreadable, so a look describes the
                // whole state and takes nothing from the node's own settings: {"grayed": true}
                // gives alpha 1, rotation 0, grayed and touchable.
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
                // An alpha outside the range is pulled in without an error, so 1.5 becomes 1,
                // whereas the node's own "alpha" key is reported in CheckProp.
                return new GearLook(Math.Clamp(alpha, 0, 1), rot, grayed, touchable);
        }
        return null;
    }
}
