/*
 * Builds live UI objects from the definitions a package holds. Create starts from a package item
 * and hands component items to Build, which makes the controllers, then the children, then wires
 * up relations, gears and transitions and applies the settings of the widget kind. CreateNode
 * makes one child and calls Build again for nested components, so the two recurse down the tree.
 * They pass along one set of the definitions under construction, which is how a component that
 * contains itself is stopped. Settings are read straight from JSON values, whose getters throw
 * when a value is of another kind.
 */
using System.Numerics;
using System.Text.Json;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.UI;

/// <summary>Turns checked definitions into live objects. Definitions were validated at load, so reads here only take what is there.</summary>
internal static class PackageBuilder
{
    /// <summary>
    /// The caller supplies the set. It must not already hold the item's definition, or Build takes
    /// the call for a cycle and returns null. An item that is not an image and carries no component
    /// also gives null.
    /// </summary>
    public static UIObject? Create(PackageItem item, HashSet<ComponentDef> building)
    {
        if (item.kind == PackageItemKind.Image)
        {
            var img = new UIImage { name = item.name, texture = item.texture, scale9 = item.scale9, resourceURL = item.url };
            img.SetNativeSize();
            return img;
        }
        return item.component == null ? null : Build(item, item.component, building);
    }

    /// <summary>
    /// Null means only that a cycle was met. If A contains B and B contains A, the inner call for A
    /// returns null, B is finished without that child, and the outer A still completes with B
    /// inside it.
    /// </summary>
    private static UIComponent? Build(PackageItem item, ComponentDef def, HashSet<ComponentDef> building)
    {
        // Guards against cycles across packages, which a single file's check can't see.
        if (!building.Add(def))
        {
            // The set is left as it is on this path, because the entry belongs to the outer call
            // that is still building the same definition.
            Log.Error($"UI package {item.owner.file}: component '{def.name}' contains itself");
            return null;
        }
        // Picks the class the later type tests rely on, here and in CreateNode. A kind with no arm
        // of its own becomes a plain UIComponent.
        UIComponent com = def.kind switch
        {
            "button" => new UIButton(),
            "progress" => new UIProgressBar(),
            "slider" => new UISlider(),
            "combo" => new UIComboBox(),
            _ => new UIComponent(),
        };
        com.name = def.name;
        com.resourceURL = item.url;
        com.SetSize(def.width, def.height);
        if (def.props.TryGetValue("opaque", out var op)) com.opaque = op.GetBoolean();
        if (def.props.TryGetValue("clip", out var cl)) com.clipChildren = cl.GetBoolean();
        foreach (var cd in def.controllers)
        {
            var c = new UIController(cd.name, cd.pages);
            // The starting page is chosen before any gear is attached, so gears first meet the
            // controller on its selected page. Index 0 is left to the controller's own default.
            if (cd.selected > 0) c.selectedIndex = cd.selected;
            com.AddController(c);
        }
        // Keeps each definition next to its object. Nodes that fail to build are skipped, so
        // positions in def.nodes and among the children can differ.
        var made = new List<(NodeDef def, UIObject obj)>();
        foreach (var nd in def.nodes)
        {
            var obj = CreateNode(item, nd, building);
            if (obj == null) continue;
            com.AddChild(obj);
            made.Add((nd, obj));
        }
        // A second pass, because a relation may point at a sibling listed later. With nodes a then
        // b, a relation from a to b finds its target only once both have been added.
        foreach (var (nd, obj) in made)
        {
            foreach (var rel in nd.relations)
            {
                // A target name of length zero stands for the component itself; any other name is
                // looked up among its children.
                UIObject? target = rel.target.Length == 0 ? com : com.GetChild(rel.target);
                // The named sibling may be one that CreateNode could not make, so a missing target
                // drops this relation and leaves the others.
                if (target == null) continue;
                foreach (var t in rel.types) obj.AddRelation(target, t);
            }
            foreach (var gd in nd.gears)
            {
                var ctrl = com.GetController(gd.controller);
                if (ctrl == null) continue;
                var gear = UIGear.Create(obj, ctrl, gd.kind);
                // The reader fills visiblePages for visible gears and values for the other kinds,
                // so one of these two loops has nothing to do. Both run before Attach, which
                // therefore gets a gear with its data complete.
                foreach (var p in gd.visiblePages) gear.ShowOn(p);
                foreach (var (page, v) in gd.values) gear.Set(page, v);
                gear.Attach();
            }
        }
        foreach (var td in def.transitions)
        {
            var tr = new UITransition(td.name, td.tracks);
            com.AddTransition(tr);
            if (td.autoPlay)
            {
                var times = td.times;
                // Autoplay waits until the component is on screen, so a view built ahead of time starts when shown.
                Action<UIObject>? start = null;
                // The handler takes itself off the event before playing, so the transition starts
                // on the first showing and not again when the component is put back on stage. The
                // variable is declared before the lambda because the lambda has to refer to
                // itself.
                start = _ =>
                {
                    com.addedToStage -= start;
                    tr.Play(times: times);
                };
                com.addedToStage += start;
            }
        }
        // Runs after the children exist, since the button case looks one up. Combo boxes have no
        // case: their items and selection come from the node that uses them, in CreateNode.
        switch (com)
        {
            case UIButton b:
                if (def.props.TryGetValue("mode", out var m)) b.mode = m.GetString() == "check" ? ButtonMode.Check : ButtonMode.Common;
                if (def.props.TryGetValue("sound", out var s)) b.sound = s.GetString() ?? "";
                if (def.props.TryGetValue("downScale", out var ds)) b.downScale = ds.GetSingle();
                // The text written on the child named "title" becomes the button's own title. A
                // node that uses the button can replace it later with its "title" key.
                if (b.GetChild("title") is { } title) b.title = title.text;
                b.Refresh();
                break;
            case UIProgressBar pb:
                if (def.props.TryGetValue("titleType", out var tt))
                    pb.titleType = tt.GetString() switch
                    {
                        "valueAndMax" => ProgressTitle.ValueAndMax,
                        "value" => ProgressTitle.Value,
                        "max" => ProgressTitle.Max,
                        _ => ProgressTitle.Percent,
                    };
                if (def.props.TryGetValue("min", out var mn)) pb.min = mn.GetDouble();
                if (def.props.TryGetValue("max", out var mx)) pb.max = mx.GetDouble();
                // The range is set before the value, and a definition without "value" starts at
                // the lower end: with min 10 and max 50 it starts at 10.
                pb.value = def.props.TryGetValue("value", out var v0) ? v0.GetDouble() : pb.min;
                break;
            case UISlider sl:
                if (def.props.TryGetValue("min", out var smn)) sl.min = smn.GetDouble();
                if (def.props.TryGetValue("max", out var smx)) sl.max = smx.GetDouble();
                sl.value = def.props.TryGetValue("value", out var sv0) ? sv0.GetDouble() : sl.min;
                break;
        }
        // Leaves the set holding only the definitions still open further up. Without this, two
        // sibling nodes that use the same component would fail, the second being taken for a
        // cycle.
        building.Remove(def);
        return com;
    }

    /// <summary>
    /// Prefers the item the reader has already resolved. The lookup by address or by name in the
    /// owner's package covers what was left open at load, such as a source in a package not loaded
    /// then. The kind of the result is not checked here, so each caller tests it.
    /// </summary>
    private static PackageItem? SourceOf(PackageItem owner, NodeDef nd)
    {
        if (nd.item != null) return nd.item;
        if (nd.src == null) return null;
        var item = UIPackage.TryParseURL(nd.src, out _, out _) ? UIPackage.GetItemByURL(nd.src) : owner.owner.GetItem(nd.src);
        if (item == null) Log.Error($"UI package {owner.owner.file}: component '{owner.name}', node '{nd.name}': \"src\" names a missing item '{nd.src}'");
        return item;
    }

    /// <summary>
    /// Returns null when a component node cannot be made, and Build then goes on with the next
    /// node. The type picks the branch; the name and the shared settings are applied at the end for
    /// every type.
    /// </summary>
    private static UIObject? CreateNode(PackageItem owner, NodeDef nd, HashSet<ComponentDef> building)
    {
        var p = nd.props;
        UIObject obj;
        switch (nd.type)
        {
            case "graph":
                obj = MakeGraph(p);
                break;
            case "text":
                obj = MakeText(p);
                break;
            case "image":
            {
                var src = SourceOf(owner, nd);
                var img = new UIImage();
                // Without an image source the node still becomes a UIImage, only with no texture,
                // so relations and lookups by name go on finding it. The native size set here
                // yields to "width" and "height" in ApplyCommon.
                if (src is { kind: PackageItemKind.Image })
                {
                    img.texture = src.texture;
                    img.scale9 = src.scale9;
                    img.SetNativeSize();
                }
                // A colour that does not parse is passed over and the default tint stays.
                if (p.TryGetValue("color", out var c) && Color32.TryParse(c.GetString(), out var col)) img.tint = col;
                obj = img;
                break;
            }
            case "loader":
            {
                var l = UILoader.Create();
                l.name = nd.name;
                SetSizeFrom(l, p);
                if (p.TryGetValue("fill", out var f)) l.fill = ParseFill(f.GetString());
                if (p.TryGetValue("align", out var a)) l.align = ParseAlign(a.GetString());
                if (p.TryGetValue("valign", out var va)) l.verticalAlign = ParseVAlign(va.GetString());
                if (p.TryGetValue("autoSize", out var au)) l.autoSize = au.GetBoolean();
                if (p.TryGetValue("color", out var c) && Color32.TryParse(c.GetString(), out var col)) l.tint = col;
                // The address comes last, so the loader has its size, fill, alignment and tint
                // before it is told what to show.
                if (p.TryGetValue("url", out var u)) l.url = u.GetString() ?? "";
                obj = l;
                break;
            }
            case "list":
            {
                var list = new UIList { name = nd.name };
                SetSizeFrom(list, p);
                if (p.TryGetValue("defaultItem", out var di)) list.defaultItem = di.GetString() ?? "";
                if (p.TryGetValue("layout", out var lo))
                    list.layout = lo.GetString() switch { "horizontal" => ListLayout.Horizontal, "grid" => ListLayout.Grid, _ => ListLayout.Vertical };
                // The reader lets 0 through for this key, and it is raised to 1 here.
                if (p.TryGetValue("columns", out var co)) list.columnCount = Math.Max(1, co.GetInt32());
                if (p.TryGetValue("lineGap", out var lg)) list.lineGap = lg.GetSingle();
                if (p.TryGetValue("columnGap", out var cg)) list.columnGap = cg.GetSingle();
                if (p.TryGetValue("endPadding", out var ep)) list.endPadding = ep.GetSingle();
                if (p.TryGetValue("virtual", out var vi)) list.isVirtual = vi.GetBoolean();
                // The count is set last, once the item address, layout, gaps and virtual mode are
                // known to the list.
                if (p.TryGetValue("numItems", out var ni)) list.numItems = ni.GetInt32();
                obj = list;
                break;
            }
            case "input":
                obj = MakeInput(p);
                break;
            case "movieclip":
            {
                var mc = new UIMovieClip { name = nd.name };
                if (p.TryGetValue("frames", out var fr))
                {
                    var textures = new List<UITexture>();
                    foreach (var f in fr.EnumerateArray())
                    {
                        var fname = f.GetString() ?? "";
                        var item = UIPackage.TryParseURL(fname, out _, out _) ? UIPackage.GetItemByURL(fname) : owner.owner.GetItem(fname);
                        // Frames that are missing or have no texture are left out and the order of
                        // the rest is kept: three names with one missing give a clip of two
                        // frames.
                        if (item?.texture != null) textures.Add(item.texture);
                    }
                    mc.SetFrames(textures);
                }
                if (p.TryGetValue("interval", out var iv)) mc.interval = iv.GetSingle();
                if (p.TryGetValue("playing", out var pl)) mc.playing = pl.GetBoolean();
                if (p.TryGetValue("loop", out var lp)) mc.loop = lp.GetBoolean();
                if (p.TryGetValue("color", out var c) && Color32.TryParse(c.GetString(), out var col)) mc.tint = col;
                obj = mc;
                break;
            }
            default:
            {
                var src = SourceOf(owner, nd);
                if (src?.component == null) return null;
                // The && applies to the whole list of types, since the "or" words belong to the
                // pattern. The reader tests this only for items of its own package, so a mismatch
                // in another package is caught here. A "component" node takes any kind.
                if (nd.type is "button" or "progress" or "combo" or "slider" && src.componentKind != nd.type)
                {
                    Log.Error($"UI package {owner.owner.file}: component '{owner.name}', node '{nd.name}': '{nd.src}' is not a {nd.type}");
                    return null;
                }
                // The source item becomes the owner, so plain names inside the nested component
                // are looked up in its own package and not in the one that uses it.
                var com = Build(src, src.component, building);
                if (com == null) return null;
                if (p.TryGetValue("opaque", out var op)) com.opaque = op.GetBoolean();
                // From here on the node's keys overwrite what Build took from the definition. The
                // tests look at the object made, not at nd.type, so a "component" node whose
                // source is a button also passes here.
                if (com is UIButton b)
                {
                    if (p.TryGetValue("title", out var t)) b.title = t.GetString() ?? "";
                    if (p.TryGetValue("icon", out var ic)) b.icon = ic.GetString() ?? "";
                    if (p.TryGetValue("sound", out var s)) b.sound = s.GetString() ?? "";
                    if (p.TryGetValue("selected", out var sel)) b.selected = sel.GetBoolean();
                    if (p.TryGetValue("enabled", out var en)) b.enabled = en.GetBoolean();
                }
                if (com is UIComboBox cb)
                {
                    if (p.TryGetValue("items", out var its)) cb.items = its.EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
                    if (p.TryGetValue("values", out var vs)) cb.values = vs.EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
                    if (p.TryGetValue("visibleItemCount", out var vc)) cb.visibleItemCount = Math.Max(1, vc.GetInt32());
                    // The selection follows the items and values, so the index is applied to the
                    // node's own entries.
                    if (p.TryGetValue("selectedIndex", out var si)) cb.selectedIndex = si.GetInt32();
                }
                if (com is UIProgressBar pb)
                {
                    if (p.TryGetValue("min", out var mn)) pb.min = mn.GetDouble();
                    if (p.TryGetValue("max", out var mx)) pb.max = mx.GetDouble();
                    if (p.TryGetValue("value", out var v)) pb.value = v.GetDouble();
                }
                if (com is UISlider sl)
                {
                    if (p.TryGetValue("min", out var mn)) sl.min = mn.GetDouble();
                    if (p.TryGetValue("max", out var mx)) sl.max = mx.GetDouble();
                    if (p.TryGetValue("value", out var v)) sl.value = v.GetDouble();
                }
                obj = com;
                break;
            }
        }
        // Replaces the definition's name that Build gave a nested component. It happens before
        // Build adds the child, so GetChild can find it by the name used in this parent.
        obj.name = nd.name;
        ApplyCommon(obj, p);
        return obj;
    }

    /// <summary>
    /// A missing side keeps its current length: an object of 64 by 32 with only "width" 100 becomes
    /// 100 by 32.
    /// </summary>
    private static void SetSizeFrom(UIObject obj, Dictionary<string, JsonElement> p)
    {
        var w = p.TryGetValue("width", out var we) ? we.GetSingle() : obj.width;
        var h = p.TryGetValue("height", out var he) ? he.GetSingle() : obj.height;
        obj.SetSize(w, h);
    }

    /// <summary>
    /// Runs before the parent adds relations and gears, so those start from the node's placed
    /// state. Absent keys leave the object's own setting, except "x" and "y", which fall back to 0.
    /// </summary>
    private static void ApplyCommon(UIObject obj, Dictionary<string, JsonElement> p)
    {
        SetSizeFrom(obj, p);
        if (p.TryGetValue("pivot", out var pv)) obj.SetPivot(pv[0].GetSingle(), pv[1].GetSingle());
        if (p.TryGetValue("pivotAsAnchor", out var pa)) obj.pivotAsAnchor = pa.GetBoolean();
        obj.SetXY(p.TryGetValue("x", out var x) ? x.GetSingle() : 0, p.TryGetValue("y", out var y) ? y.GetSingle() : 0);
        if (p.TryGetValue("scale", out var sc)) obj.SetScale(sc[0].GetSingle(), sc[1].GetSingle());
        if (p.TryGetValue("rotation", out var r)) obj.rotation = r.GetSingle();
        if (p.TryGetValue("alpha", out var a)) obj.alpha = a.GetSingle();
        if (p.TryGetValue("visible", out var v)) obj.visible = v.GetBoolean();
        if (p.TryGetValue("touchable", out var t)) obj.touchable = t.GetBoolean();
        if (p.TryGetValue("grayed", out var g)) obj.grayed = g.GetBoolean();
        if (p.TryGetValue("sortingOrder", out var so)) obj.sortingOrder = so.GetInt32();
    }

    private static UIGraph MakeGraph(Dictionary<string, JsonElement> p)
    {
        var g = new UIGraph
        {
            shape = (p.TryGetValue("shape", out var s) ? s.GetString() : "rect") switch
            {
                "roundRect" => GraphShape.RoundRect,
                "ellipse" => GraphShape.Ellipse,
                "polygon" => GraphShape.Polygon,
                _ => GraphShape.Rect,
            },
        };
        if (p.TryGetValue("fill", out var f) && Color32.TryParse(f.GetString(), out var fc)) g.fillColor = fc;
        if (p.TryGetValue("line", out var l) && Color32.TryParse(l.GetString(), out var lc)) g.lineColor = lc;
        if (p.TryGetValue("gradient", out var gr) && Color32.TryParse(gr.GetString(), out var gc)) g.gradientBottom = gc;
        if (p.TryGetValue("lineSize", out var ls)) g.lineSize = ls.GetSingle();
        if (p.TryGetValue("radius", out var rd)) g.cornerRadius = rd.GetSingle();
        if (p.TryGetValue("points", out var pts))
        {
            var list = pts.EnumerateArray().Select(e => new Vector2(e[0].GetSingle(), e[1].GetSingle())).ToList();
            var shape = g.shape;
            // Needs the fill read above. The shape is saved before and put back after the call, so
            // the "shape" key decides the shape and the presence of points does not.
            g.DrawPolygon(list, g.fillColor);
            g.shape = shape;
            // The size reaches from the origin to the largest coordinates: points (0,0), (40,0)
            // and (20,30) give 40 by 30. A "height" given without "width" still replaces the 30 in
            // ApplyCommon.
            if (!p.ContainsKey("width") && list.Count > 0) g.SetSize(list.Max(v => v.X), list.Max(v => v.Y));
        }
        return g;
    }

    private static UIText MakeText(Dictionary<string, JsonElement> p)
    {
        var t = new UIText();
        // With no "autoSize" key, a given width means a fixed box and no width means the text
        // sizes itself both ways. An unknown word also means both ways.
        t.autoSize = p.TryGetValue("autoSize", out var au)
            ? au.GetString() switch
            {
                "none" => TextAutoSize.None,
                "height" => TextAutoSize.Height,
                "shrink" => TextAutoSize.Shrink,
                _ => TextAutoSize.Both,
            }
            : p.ContainsKey("width") ? TextAutoSize.None : TextAutoSize.Both;
        SetSizeFrom(t, p);
        if (p.TryGetValue("fontSize", out var fs)) t.fontSize = fs.GetSingle();
        if (p.TryGetValue("color", out var c) && Color32.TryParse(c.GetString(), out var col)) t.textColor = col;
        if (p.TryGetValue("outline", out var o) && Color32.TryParse(o.GetString(), out var oc)) t.outlineColor = oc;
        if (p.TryGetValue("outlineSize", out var os)) t.outlineSize = os.GetSingle();
        if (p.TryGetValue("align", out var a)) t.align = ParseAlign(a.GetString());
        if (p.TryGetValue("valign", out var va)) t.verticalAlign = ParseVAlign(va.GetString());
        if (p.TryGetValue("font", out var f)) t.font = f.GetString() ?? "";
        if (p.TryGetValue("singleLine", out var sl)) t.singleLine = sl.GetBoolean();
        if (p.TryGetValue("leading", out var ld)) t.leading = ld.GetSingle();
        if (p.TryGetValue("templateVars", out var tv)) t.templateVars = tv.GetBoolean();
        // The text is set after font, size, outline and templateVars, so its setter runs with all
        // of them in place.
        if (p.TryGetValue("text", out var tx)) t.text = tx.GetString() ?? "";
        return t;
    }

    private static UITextInput MakeInput(Dictionary<string, JsonElement> p)
    {
        var t = new UITextInput();
        SetSizeFrom(t, p);
        if (p.TryGetValue("fontSize", out var fs)) t.fontSize = fs.GetSingle();
        if (p.TryGetValue("color", out var c) && Color32.TryParse(c.GetString(), out var col)) t.textColor = col;
        if (p.TryGetValue("promptColor", out var pc) && Color32.TryParse(pc.GetString(), out var pcol)) t.promptColor = pcol;
        if (p.TryGetValue("align", out var a)) t.align = ParseAlign(a.GetString());
        if (p.TryGetValue("valign", out var va)) t.verticalAlign = ParseVAlign(va.GetString());
        if (p.TryGetValue("font", out var f)) t.font = f.GetString() ?? "";
        if (p.TryGetValue("singleLine", out var sl)) t.singleLine = sl.GetBoolean();
        if (p.TryGetValue("maxLength", out var ml)) t.maxLength = ml.GetInt32();
        if (p.TryGetValue("password", out var pw)) t.password = pw.GetBoolean();
        if (p.TryGetValue("prompt", out var pr)) t.promptText = pr.GetString() ?? "";
        // Set after singleLine, maxLength and password, so those are in force when the starting
        // text arrives.
        if (p.TryGetValue("text", out var tx)) t.text = tx.GetString() ?? "";
        return t;
    }

    /// <summary>
    /// Null and unknown words give Left. The two parsers below work the same way, falling back to
    /// Top and None.
    /// </summary>
    private static TextAlign ParseAlign(string? s) => s switch { "center" => TextAlign.Center, "right" => TextAlign.Right, _ => TextAlign.Left };

    private static TextVAlign ParseVAlign(string? s) => s switch { "middle" => TextVAlign.Middle, "bottom" => TextVAlign.Bottom, _ => TextVAlign.Top };

    private static LoaderFill ParseFill(string? s) => s switch
    {
        "scale" => LoaderFill.Scale,
        "scaleMatchHeight" => LoaderFill.ScaleMatchHeight,
        "scaleMatchWidth" => LoaderFill.ScaleMatchWidth,
        "scaleFree" => LoaderFill.ScaleFree,
        "scaleNoBorder" => LoaderFill.ScaleNoBorder,
        _ => LoaderFill.None,
    };
}
