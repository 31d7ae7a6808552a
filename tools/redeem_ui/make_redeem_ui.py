# Writes assets/ui/XCommon.json (game icons, coins, reward-kind icons shared by the redeem screens) and
# assets/ui/XRedeemV3.json (the redeem screens of version 3). Every picture is drawn from vector shapes here:
# the games are the invented ones of the numerical configuration.
# Run: python3 tools/redeem_ui/make_redeem_ui.py (from the repository root); commit the JSON with it.
import json, math

# name, main colour, dark colour, light colour, symbol
GAMES = [
    ("ML", "#3FA9F5", "#1D6FB8", "#BFE6FF", "wave"),     # Misty Lagoon
    ("FF", "#5CBF5A", "#2E7D32", "#D6F5C9", "leaf"),     # Fern Fables
    ("RB", "#FF8A3D", "#C2551A", "#FFE0C2", "rocket"),   # Rocket Burrow
    ("LOL", "#F27BB0", "#B83F78", "#FFDDEB", "flower"),  # Lots of Lilies
    ("PM", "#8BC34A", "#4F7F1E", "#E5F5C8", "pixel"),    # Pixel Meadow
    ("BS", "#36C6D3", "#1A8793", "#C8F3F6", "bubble"),   # Bubble Shore
    ("LM", "#9B6BF2", "#5E36B0", "#E6DAFF", "lantern"),  # Lantern March
    ("CC", "#7E57C2", "#4527A0", "#DCCFF5", "crystal"),  # Crystal Caverns
    ("CD", "#FF7043", "#BF360C", "#FFD8CC", "fish"),     # Coral Divers
]

def g(name, shape="rect", **kw):
    d = {"type": "graph", "name": name, "shape": shape}
    d.update(kw)
    return d

def t(name, text, **kw):
    d = {"type": "text", "name": name, "text": text, "autoSize": "shrink", "singleLine": True, "align": "center", "valign": "middle"}
    d.update(kw)
    return d

def poly(name, pts, x, y, s, fill, **kw):
    return g(name, "polygon", points=[[round(px * s, 1), round(py * s, 1)] for px, py in pts], x=x, y=y, fill=fill, **kw)

def symbol(kind, cx, cy, s, main, dark, light):
    """Nodes of a game's symbol centred at (cx, cy), s = size of the symbol box."""
    h = s / 2
    if kind == "wave":
        return [g("sym0", "ellipse", x=cx - h, y=cy - h * 0.2, width=s, height=h * 0.9, fill=light),
                g("sym1", "ellipse", x=cx - h * 0.7, y=cy - h * 0.7, width=s * 0.7, height=s * 0.7, fill="#FFFFFF"),
                g("sym2", "ellipse", x=cx - h * 0.35, y=cy - h * 0.35, width=s * 0.35, height=s * 0.35, fill=main)]
    if kind == "leaf":
        return [poly("sym0", [[0.5, 0], [1, 0.45], [0.5, 1], [0, 0.45]], cx - h, cy - h, s, light),
                g("sym1", x=cx - s * 0.03, y=cy - h * 0.7, width=s * 0.06, height=s * 0.8, fill=dark)]
    if kind == "rocket":
        return [poly("sym0", [[0.5, 0], [0.75, 0.3], [0.75, 0.75], [0.25, 0.75], [0.25, 0.3]], cx - h, cy - h, s, "#FFFFFF"),
                g("sym1", "ellipse", x=cx - s * 0.1, y=cy - s * 0.2, width=s * 0.2, height=s * 0.2, fill=main),
                poly("sym2", [[0.35, 0.75], [0.65, 0.75], [0.5, 1]], cx - h, cy - h, s, "#FFD54F")]
    if kind == "flower":
        nodes = []
        for i in range(5):
            a = i * 2 * math.pi / 5 - math.pi / 2
            px, py = cx + math.cos(a) * s * 0.24, cy + math.sin(a) * s * 0.24
            nodes.append(g("sym%d" % i, "ellipse", x=round(px - s * 0.2, 1), y=round(py - s * 0.2, 1), width=s * 0.4, height=s * 0.4, fill="#FFFFFF"))
        nodes.append(g("sym5", "ellipse", x=cx - s * 0.14, y=cy - s * 0.14, width=s * 0.28, height=s * 0.28, fill="#FFD54F"))
        return nodes
    if kind == "pixel":
        q = s / 4
        cells = [(1, 0), (2, 0), (0, 1), (1, 1), (2, 1), (3, 1), (1, 2), (2, 2), (1, 3)]
        return [g("sym%d" % i, x=cx - h + c * q, y=cy - h + r * q, width=q - 2, height=q - 2, fill="#FFFFFF" if (c + r) % 2 else light)
                for i, (c, r) in enumerate(cells)]
    if kind == "bubble":
        return [g("sym0", "ellipse", x=cx - h * 0.9, y=cy - h * 0.5, width=s * 0.6, height=s * 0.6, fill=light, line="#FFFFFF", lineSize=3),
                g("sym1", "ellipse", x=cx + h * 0.05, y=cy - h * 0.9, width=s * 0.4, height=s * 0.4, fill=light, line="#FFFFFF", lineSize=3),
                g("sym2", "ellipse", x=cx, y=cy + h * 0.2, width=s * 0.3, height=s * 0.3, fill="#FFFFFF")]
    if kind == "lantern":
        return [g("sym0", "roundRect", radius=s * 0.2, x=cx - h * 0.6, y=cy - h * 0.6, width=s * 0.6, height=s * 0.8, fill="#FFD54F", line="#FFFFFF", lineSize=3),
                g("sym1", x=cx - h * 0.3, y=cy - h * 0.85, width=s * 0.3, height=s * 0.12, fill=dark),
                g("sym2", "ellipse", x=cx - s * 0.1, y=cy - s * 0.05, width=s * 0.2, height=s * 0.25, fill="#FF8A3D")]
    if kind == "crystal":
        return [poly("sym0", [[0.5, 0], [0.85, 0.35], [0.5, 1], [0.15, 0.35]], cx - h, cy - h, s, light, line="#FFFFFF", lineSize=3),
                poly("sym1", [[0.5, 0], [0.85, 0.35], [0.5, 0.35]], cx - h, cy - h, s, "#FFFFFF")]
    # fish
    return [g("sym0", "ellipse", x=cx - h * 0.8, y=cy - h * 0.45, width=s * 0.65, height=s * 0.45, fill="#FFFFFF"),
            poly("sym1", [[0, 0], [1, 0.5], [0, 1]], cx + h * 0.4, cy - h * 0.4, s * 0.4, "#FFFFFF"),
            g("sym2", "ellipse", x=cx - h * 0.55, y=cy - h * 0.15, width=s * 0.1, height=s * 0.1, fill=dark)]

# ---------------------------------------------------------------- XCommon
common = {}

for name, main, dark, light, kind in GAMES:
    common["gameIcon-" + name] = {"width": 200, "height": 200, "opaque": False, "nodes": [
        g("shadow", "roundRect", radius=48, y=8, width=200, height=192, fill=dark),
        g("face", "roundRect", radius=48, width=200, height=190, fill=main, gradient=dark, line="#FFFFFF", lineSize=6),
        g("shine", "roundRect", radius=30, x=24, y=16, width=152, height=40, fill="#FFFFFF33"),
    ] + symbol(kind, 100, 92, 120, main, dark, light)}
    for item, size in (("coin-" + name, 80), ("coin_big_" + name, 200)):
        r = size
        common[item] = {"width": r, "height": r, "opaque": False, "nodes": [
            g("rim", "ellipse", width=r, height=r, fill=dark),
            g("face", "ellipse", x=r * 0.06, y=r * 0.05, width=r * 0.88, height=r * 0.86, fill=main, gradient=dark),
            g("inner", "ellipse", x=r * 0.16, y=r * 0.15, width=r * 0.68, height=r * 0.66, fill="#00000000", line=light, lineSize=max(2, r // 30)),
        ] + symbol(kind, r / 2, r / 2, r * 0.46, main, dark, light) + [
            g("shine", "ellipse", x=r * 0.2, y=r * 0.12, width=r * 0.3, height=r * 0.16, fill="#FFFFFF66")]}

def banner_nodes(name, main, dark, light, kind):
    """A game's wide picture (780 x 280): its symbol on its colours, with its coins."""
    return [g("bg", "roundRect", radius=40, width=780, height=280, fill=main, gradient=dark),
            g("sun", "ellipse", x=520, y=-80, width=340, height=340, fill=light + "55"),
            g("hill", "ellipse", x=-120, y=180, width=1020, height=260, fill=dark + "AA")] + symbol(kind, 180, 130, 190, main, dark, light) + [
            {"type": "component", "name": "coin", "src": "ui://XCommon/coin_big_" + name, "x": 470, "y": 60, "scale": [0.8, 0.8]},
            {"type": "component", "name": "coin2", "src": "ui://XCommon/coin-" + name, "x": 640, "y": 150}]

# The V1/V2 homes and the V1 skin home show the same pictures: the wide one on the skin home and under the lists.
for name, main, dark, light, kind in GAMES:
    common["gameBanner-" + name] = {"width": 780, "height": 280, "opaque": False, "clip": True, "nodes": banner_nodes(name, main, dark, light, kind)}
# Fills the V1/V2 homes under the item lists: the chosen game's picture and name (code sets both).
common["gameShowcase"] = {"width": 980, "height": 520, "opaque": False, "nodes": [
    g("shadow", "roundRect", radius=48, y=10, width=980, height=510, fill="#E0B87A"),
    g("frame", "roundRect", radius=48, width=980, height=505, fill="#FFF8EC", line="#F0C98E", lineSize=6),
    {"type": "loader", "name": "banner", "x": 40, "y": 34, "width": 900, "height": 323, "fill": "scale"},
    t("name", "", x=40, y=380, width=900, height=100, fontSize=58, color="#8A5A2B", outline="#FFFFFF", outlineSize=3)]}

# Skin cards: a figure of the game in the outfit of its role, on the game's colours.
ROLES = [  # role, outfit, hat kind
    ("Scout", "#6D8B3A", "cap"), ("Gardener", "#8BC34A", "straw"), ("Ranger", "#2E7D32", "hood"), ("Tinker", "#8D6E63", "goggles"),
    ("Captain", "#1565C0", "captain"), ("Sorcerer", "#6A1B9A", "wizard"), ("Guardian", "#9E9E9E", "helmet"), ("Legend", "#FFB300", "crown"),
]

def hat(kind, colour):
    if kind == "cap":
        return [g("hat", "roundRect", radius=20, x=140, y=40, width=80, height=34, fill=colour), g("brim", x=200, y=62, width=44, height=12, fill=colour)]
    if kind == "straw":
        return [g("brim", "ellipse", x=118, y=56, width=124, height=26, fill="#F2D16B"), g("hat", "ellipse", x=146, y=30, width=68, height=46, fill="#F2D16B")]
    if kind == "hood":
        return [poly("hat", [[0.5, 0], [1, 0.7], [0.85, 1], [0.15, 1], [0, 0.7]], 130, 24, 100, colour)]
    if kind == "goggles":
        return [g("band", x=140, y=66, width=80, height=12, fill="#5D4037"), g("lensL", "ellipse", x=148, y=58, width=28, height=28, fill="#81D4FA", line="#5D4037", lineSize=3),
                g("lensR", "ellipse", x=184, y=58, width=28, height=28, fill="#81D4FA", line="#5D4037", lineSize=3)]
    if kind == "captain":
        return [g("hat", "roundRect", radius=10, x=138, y=36, width=84, height=36, fill="#FFFFFF"), g("band", x=138, y=62, width=84, height=12, fill=colour),
                g("badge", "ellipse", x=170, y=42, width=20, height=16, fill="#FFD54F")]
    if kind == "wizard":
        return [poly("hat", [[0.5, 0], [0.85, 1], [0.15, 1]], 120, -20, 120, colour), g("star", "ellipse", x=172, y=40, width=16, height=16, fill="#FFD54F")]
    if kind == "helmet":
        return [g("hat", "roundRect", radius=36, x=138, y=34, width=84, height=50, fill="#B0BEC5", line="#78909C", lineSize=3), g("crest", x=176, y=22, width=8, height=20, fill="#E53935")]
    return [poly("hat", [[0, 1], [0, 0.3], [0.25, 0.6], [0.5, 0], [0.75, 0.6], [1, 0.3], [1, 1]], 140, 26, 80, "#FFD54F", line="#E0A020", lineSize=3)]

for name, main, dark, light, kind in GAMES:
    for i, (role, outfit, hk) in enumerate(ROLES, start=1):
        common["card_%s_%d" % (name, i)] = {"width": 360, "height": 280, "opaque": False, "clip": True, "nodes": [
            g("bg", "roundRect", radius=28, width=360, height=280, fill=light, gradient=main),
            g("sun", "ellipse", x=230, y=-40, width=180, height=180, fill="#FFFFFF44"),
            g("ground", "ellipse", x=-40, y=230, width=440, height=120, fill=dark + "88"),
            g("body", "roundRect", radius=40, x=130, y=120, width=100, height=140, fill=outfit, line="#FFFFFF", lineSize=4),
            g("belt", x=130, y=190, width=100, height=12, fill=dark),
            g("head", "ellipse", x=140, y=50, width=80, height=80, fill="#FFD7B5", line="#FFFFFF", lineSize=3),
            g("eyeL", "ellipse", x=160, y=82, width=10, height=12, fill="#3E2723"),
            g("eyeR", "ellipse", x=190, y=82, width=10, height=12, fill="#3E2723"),
        ] + hat(hk, outfit) + [
            {"type": "component", "name": "coin", "src": "coin-" + name, "x": 16, "y": 16, "scale": [0.7, 0.7]},
            t("rank", str(i), x=300, y=16, width=44, height=44, fontSize=30, color="#FFFFFF", outline=dark, outlineSize=3)]}

# Game portraits of the skin entrance ("img_PF_<game>"): the game's figure, head and shoulders, in a round frame.
for name, main, dark, light, kind in GAMES:
    common["img_PF_" + name] = {"width": 160, "height": 160, "opaque": False, "clip": True, "nodes": [
        g("rim", "ellipse", width=160, height=160, fill="#FFFFFF"),
        g("bg", "ellipse", x=6, y=6, width=148, height=148, fill=light, gradient=main),
        g("body", "ellipse", x=26, y=104, width=108, height=90, fill=main, line=dark, lineSize=4),
        g("head", "ellipse", x=44, y=34, width=72, height=72, fill="#FFD7B5", line=dark, lineSize=3),
        g("eyeL", "ellipse", x=62, y=64, width=9, height=11, fill="#3E2723"),
        g("eyeR", "ellipse", x=89, y=64, width=9, height=11, fill="#3E2723"),
        g("cap", "roundRect", radius=18, x=42, y=26, width=76, height=26, fill=dark),
    ] + symbol(kind, 80, 130, 30, main, dark, light)}

# The frame every game icon sits in; code puts the game's icon into "icon".
common["gameIcon"] = {"width": 200, "height": 200, "opaque": False, "nodes": [
    g("back", "roundRect", radius=52, x=-6, y=-6, width=212, height=212, fill="#FFFFFF"),
    {"type": "loader", "name": "icon", "width": 200, "height": 200, "fill": "scale"},
]}
common["ico_Gold"] = {"width": 120, "height": 120, "opaque": False, "nodes": [{"type": "component", "name": "pic", "src": "ui://Common/Gold"}]}
common["ico_Diamond"] = {"width": 120, "height": 120, "opaque": False, "nodes": [{"type": "component", "name": "pic", "src": "ui://Common/Diamond"}]}
common["ico_Task"] = {"width": 120, "height": 120, "opaque": False, "nodes": [
    g("pole", x=26, y=14, width=10, height=96, fill="#8D6E63"),
    poly("flag", [[0, 0], [1, 0.3], [0, 0.6]], 36, 14, 76, "#F26B4C", line="#FFFFFF", lineSize=3),
    g("base", "ellipse", x=10, y=100, width=44, height=16, fill="#6D4C41"),
]}
common["ico_Skin"] = {"width": 120, "height": 120, "opaque": False, "nodes": [
    poly("shirt", [[0.3, 0], [0.7, 0], [1, 0.25], [0.85, 0.42], [0.78, 0.36], [0.78, 1], [0.22, 1], [0.22, 0.36], [0.15, 0.42], [0, 0.25]],
         6, 8, 108, "#F6B73C", line="#FFFFFF", lineSize=4),
    g("star", "ellipse", x=48, y=52, width=24, height=24, fill="#FFFFFF"),
]}
common["skin_测试按钮"] = {"kind": "button", "width": 150, "height": 70, "downScale": 0.92,
    "controllers": [{"name": "button", "pages": ["up", "down"]}], "nodes": [
    g("face", "roundRect", radius=20, width=150, height=70, fill="#455A64", line="#FFFFFF", lineSize=3),
    t("title", "+0", width=150, height=70, fontSize=34, color="#FFFFFF")]}

# V1/V2 game choice. Buttons are anchored at their centre; "tabBox" holds the slots the code moves them between:
# "start_N" (first stage, page "startPos" = number of games), "tab_N" (the other games under the main one, page
# "tabPos" = number of games - 1) and "bigIconPos" (the main game in the next stage).
SEL_W, SEL_BOX_W, SEL_BTN = 1000, 790, (220, 250)

def sel_slot(name, cx, cy, gears=None):
    d = g(name, "roundRect", radius=40, x=cx, y=cy, width=SEL_BTN[0], height=SEL_BTN[1], fill="#00000000",
          pivot=[0.5, 0.5], pivotAsAnchor=True, visible=False, touchable=False)
    if gears:
        d["gears"] = gears
    return d

def sel_rows(count, per_row, x_step, top, y_step, single_y=None):
    """Centres of `count` slots in rows of `per_row`, each row centred in the box."""
    out = []
    rows = (count + per_row - 1) // per_row
    for i in range(count):
        r, c = divmod(i, per_row)
        m = min(per_row, count - r * per_row)
        y = single_y if rows == 1 and single_y is not None else top + r * y_step
        out.append((round(SEL_BOX_W / 2 + (c - (m - 1) / 2) * x_step), y))
    return out

START = {k: sel_rows(k, 3, 260, 140, 280, single_y=280) for k in range(1, 10)}
TAB = {k: sel_rows(k, 4, 200, 415, 225) for k in range(0, 9)}

def slot_gears(ctrl, table, n):
    """The place of slot n on every page; a page without the slot keeps it where the fullest page has it."""
    full = table[max(table)][n - 1]
    return {ctrl: {"xy": {str(k): list(table[k][n - 1] if len(table[k]) >= n else full) for k in sorted(table)}}}

sel_nodes = [g("bigIconPos", "ellipse", x=275, y=-35, width=240, height=240, fill="#00000000", touchable=False)]
for n in range(1, 10):
    sx, sy = START[9][n - 1]
    sel_nodes.append(sel_slot("start_%d" % n, sx, sy, slot_gears("startPos", START, n)))
for n in range(1, 10):
    # The ninth end position is recorded but never taken: the main game keeps one of the nine.
    m = min(n, 8)
    tx, ty = TAB[8][m - 1]
    sel_nodes.append(sel_slot("tab_%d" % n, tx, ty, slot_gears("tabPos", TAB, m)))
common["选择游戏-格子"] = {"width": SEL_BOX_W, "height": 840, "opaque": False,
    "controllers": [{"name": "tabPos", "pages": [str(k) for k in range(0, 9)], "selected": "2"},
                    {"name": "startPos", "pages": [str(k) for k in range(1, 10)], "selected": "3"}], "nodes": sel_nodes}

common["选择游戏按钮"] = {"kind": "button", "width": SEL_BTN[0], "height": SEL_BTN[1], "downScale": 0.95,
    "controllers": [{"name": "button", "pages": ["up", "down"]}, {"name": "select", "pages": ["no", "yes"], "selected": "no"}], "nodes": [
    g("selGlow", "roundRect", radius=60, x=0, y=-10, width=220, height=220, fill="#7DCB6A", gears={"select": {"visible": ["yes"]}}),
    g("ring", "roundRect", radius=50, x=10, y=0, width=200, height=200, fill="#FFFFFF", line="#E0C9A6", lineSize=6,
      gears={"select": {"color": {"yes": "#7DCB6A"}}}),
    {"type": "loader", "name": "icon", "x": 25, "y": 15, "width": 170, "height": 170, "fill": "scale"},
    g("tickBack", "ellipse", x=160, y=140, width=60, height=60, fill="#7DCB6A", line="#FFFFFF", lineSize=4,
      gears={"select": {"visible": ["yes"]}}),
    poly("tick", [[0, 0.55], [0.35, 0.9], [1, 0.1], [0.85, 0], [0.35, 0.6], [0.15, 0.4]], 172, 154, 36, "#FFFFFF",
         gears={"select": {"visible": ["yes"]}}),
    t("title", "", x=0, y=202, width=220, height=48, fontSize=32, color="#8A5A2B")]}

SEL_H = 1160
common["选择游戏页面"] = {"width": SEL_W, "height": SEL_H, "opaque": True,
    "controllers": [{"name": "tab", "pages": ["main", "optional"], "selected": "main"}], "nodes": [
    g("shadow", "roundRect", radius=64, y=14, width=SEL_W, height=SEL_H, fill="#00000033", relations={"bg": ["height"]}),
    g("bg", "roundRect", radius=64, width=SEL_W, height=SEL_H, fill="#FFF8EC", line="#F0C98E", lineSize=8),
    g("ribbon", "roundRect", radius=52, x=110, y=-60, width=780, height=130, fill="#F6B73C", line="#FFFFFF", lineSize=6),
    t("m_title", "redeem_select_title", x=140, y=-60, width=720, height=130, fontSize=60, color="#FFFFFF", outline="#B97A1E", outlineSize=3),
    t("m_info", "redeem_select_info", x=70, y=80, width=860, height=80, fontSize=38, color="#7A4E1E", singleLine=False),
    g("glow", "ellipse", x=240, y=80, width=520, height=300, fill="#FFE9A8AA", gears={"tab": {"visible": ["optional"]}}),
    t("m_infoMore", "redeem_select_more", x=70, y=388, width=860, height=70, fontSize=38, color="#7A4E1E",
      gears={"tab": {"visible": ["optional"]}}),
    {"type": "component", "name": "tabBox", "src": "选择游戏-格子", "x": 105, "y": 160},
    {"type": "button", "name": "btnSubmit", "src": "GreenBtn", "title": "redeem_confirm", "x": 290, "y": SEL_H - 240,
     "relations": {"bg": ["bottom-bottom"]}},
    {"type": "button", "name": "noThanks", "src": "ui://Common/TextButton", "title": "reward_no_thanks", "x": 300, "y": SEL_H - 100, "width": 400,
     "relations": {"bg": ["bottom-bottom"]}}]}

def ordered(comps):
    """Components in an order where each one comes after the items it uses (the reader wants the kinds known)."""
    done, out = set(), {}
    def uses(c):
        for n in c.get("nodes", []):
            for k in ("src", "defaultItem"):
                v = n.get(k)
                if v:
                    yield v.split("/")[-1]
    def visit(k):
        if k in done or k not in comps:
            return
        done.add(k)
        for u in uses(comps[k]):
            visit(u)
        out[k] = comps[k]
    for k in comps:
        visit(k)
    return out

def qualify(comps, pkg):
    """Item references with other than ASCII names are written as addresses: addresses are not texts for the font."""
    for c in comps.values():
        for n in c.get("nodes", []):
            v = n.get("src")
            if v and not v.startswith("ui://") and not v.isascii():
                n["src"] = "ui://" + pkg + "/" + v

def write(path, name, comment, comps):
    comps = ordered(comps)
    qualify(comps, name)
    with open(path, "w", encoding="utf-8") as f:
        f.write("// " + comment + "\n// Written by tools/redeem_ui/make_redeem_ui.py: edit the script for the parts it writes.\n")
        json.dump({"name": name, "images": {}, "components": comps}, f, ensure_ascii=False, indent=1)
        f.write("\n")

def kept(path, ours):
    """Components of the file that this script does not write (hand-written parts such as the testers' panel), kept as they are."""
    import re
    try:
        text = open(path, encoding="utf-8").read()
    except FileNotFoundError:
        return {}
    text = re.sub(r'^\s*//.*$', '', text, flags=re.M)
    text = re.sub(r',(\s*[}\]])', r'\1', text)
    return {k: v for k, v in json.loads(text).get("components", {}).items() if k not in ours}


# ---------------------------------------------------------------- XRedeemV3
V3 = {}
CREAM, LINE, BROWN, ORANGE, GREEN = "#FFF8EC", "#F0C98E", "#8A5A2B", "#F6B73C", "#7DCB6A"
FULL = {"": ["size"]}
CX = {"": ["center-center"]}

def button(name, src, title, x, y, w, **kw):
    d = {"type": "button", "name": name, "src": src, "title": title, "x": x, "y": y, "width": w}
    d.update(kw)
    return d

V3["PillButton"] = {"kind": "button", "width": 300, "height": 110, "downScale": 0.94,
    "controllers": [{"name": "button", "pages": ["up", "down", "over", "disabled"]}], "nodes": [
    g("shadow", "roundRect", radius=55, y=8, width=300, height=102, fill="#C9781F", relations={"": ["width"]}),
    g("face", "roundRect", radius=55, width=300, height=100, fill="#FFB547", gradient="#F59A23", line="#FFFFFF", lineSize=5, relations={"": ["width"]},
      gears={"button": {"color": {"over": "#FFC466", "down": "#F0A332"}}}),
    t("title", "", x=20, width=260, height=100, fontSize=46, color="#FFFFFF", outline="#B0651A", outlineSize=3, relations={"": ["width"]})]}
V3["BackButton"] = {"kind": "button", "width": 120, "height": 120, "downScale": 0.9,
    "controllers": [{"name": "button", "pages": ["up", "down"]}], "nodes": [
    g("shadow", "ellipse", y=8, width=120, height=112, fill="#C9781F"),
    g("face", "ellipse", width=120, height=112, fill="#FFB547", line="#FFFFFF", lineSize=5),
    poly("arrow", [[0.7, 0], [0.7, 1], [0, 0.5]], 30, 30, 52, "#FFFFFF")]}
# A quiet text button for the cream panels (the common one is white, for dark overlays).
V3["TextButtonV3"] = {"kind": "button", "width": 420, "height": 96, "downScale": 0.94,
    "controllers": [{"name": "button", "pages": ["up", "down", "over"]}], "nodes": [
    t("title", "", width=420, height=96, fontSize=44, color=BROWN, relations={"": ["width"]},
      gears={"button": {"color": {"over": "#5C3A18"}}})]}
V3["RuleButton"] = {"kind": "button", "width": 120, "height": 120, "downScale": 0.9,
    "controllers": [{"name": "button", "pages": ["up", "down"]}], "nodes": [
    g("shadow", "ellipse", y=8, width=120, height=112, fill="#2B7BB9"),
    g("face", "ellipse", width=120, height=112, fill="#4FB3F6", line="#FFFFFF", lineSize=5),
    t("title", "?", width=120, height=112, fontSize=70, color="#FFFFFF", outline="#2B7BB9", outlineSize=3)]}

# A balance at the top: icon and amount.
V3["货币标签V3"] = {"width": 420, "height": 110, "opaque": False, "nodes": [
    g("back", "roundRect", radius=50, x=44, y=14, width=370, height=84, fill="#5A3A1EAA", line="#FFFFFF88", lineSize=4),
    {"type": "loader", "name": "icon", "width": 110, "height": 110, "fill": "scale"},
    t("title", "0", x=120, y=14, width=280, height=84, fontSize=50, color="#FFFFFF", outline="#3A2414", outlineSize=3)]}

V3["进度条V3"] = {"kind": "progress", "width": 520, "height": 56, "max": 100, "value": 40, "nodes": [
    g("track", "roundRect", radius=28, width=520, height=56, fill="#F1E2CC", line="#E0C9A6", lineSize=3),
    g("bar", "roundRect", radius=28, width=520, height=56, fill=GREEN, gradient="#5DAE4B")]}

# The progress of an item: its cost kind's icon, the bar and "count/maxCount".
V3["进度标签V3"] = {"width": 600, "height": 70, "opaque": False,
    "controllers": [{"name": "type", "pages": ["gold", "diamond", "task", "skin"], "selected": "gold"}], "nodes": [
    {"type": "progress", "name": "progressBar", "src": "进度条V3", "x": 44, "y": 8},
    {"type": "loader", "name": "icon", "x": 0, "y": 0, "width": 70, "height": 70, "fill": "scale"},
    t("title", "{count=0}/{maxCount=0}", templateVars=True, x=74, y=8, width=480, height=56, fontSize=34, color="#6B4320")]}

V3["兑换itemV3"] = {"kind": "button", "width": 1000, "height": 280, "downScale": 0.98,
    "controllers": [{"name": "button", "pages": ["up", "down", "disabled"]},
                    {"name": "type", "pages": ["Gold", "Diamond", "Task", "Skin"], "selected": "Gold"}], "nodes": [
    g("shadow", "roundRect", radius=44, y=10, width=1000, height=266, fill="#E3B878"),
    g("bg", "roundRect", radius=44, width=1000, height=264, fill="#FFFFFF", line=LINE, lineSize=5,
      gears={"button": {"color": {"down": "#FFF1D6"}}}),
    g("iconBack", "roundRect", radius=36, x=24, y=22, width=220, height=220, fill="#FFF1D6"),
    {"type": "loader", "name": "iconBig", "x": 44, "y": 30, "width": 180, "height": 180, "fill": "scale"},
    t("rewardText", "+0", x=24, y=196, width=220, height=60, fontSize=46, color="#FFFFFF", outline="#B0651A", outlineSize=4),
    {"type": "loader", "name": "ico", "x": 270, "y": 36, "width": 64, "height": 64, "fill": "scale"},
    t("goldText", "redeem_v3_gold_desc", templateVars=True, x=344, y=30, width=420, height=76, fontSize=38, color=BROWN, align="left",
      gears={"type": {"visible": ["Gold"]}}),
    t("diamondText", "redeem_v3_diamond_desc", templateVars=True, x=344, y=30, width=420, height=76, fontSize=38, color=BROWN, align="left",
      gears={"type": {"visible": ["Diamond"]}}),
    t("taskText", "redeem_v3_task_desc", templateVars=True, x=344, y=30, width=420, height=76, fontSize=38, color=BROWN, align="left",
      gears={"type": {"visible": ["Task"]}}),
    {"type": "component", "name": "barNode", "src": "进度标签V3", "x": 270, "y": 140},
    g("go", "roundRect", radius=44, x=790, y=96, width=180, height=88, fill=GREEN, gradient="#4E9E3C", line="#FFFFFF", lineSize=4),
    t("goTitle", "redeem_title", x=800, y=96, width=160, height=88, fontSize=40, color="#FFFFFF", outline="#3E7F2F", outlineSize=3)]}

V3["输入框V3"] = {"width": 620, "height": 100, "opaque": True, "clip": True, "nodes": [
    g("bg", "roundRect", radius=30, width=620, height=100, fill="#FFFFFF", line="#E0C9A6", lineSize=4, relations={"": ["width"]}),
    {"type": "input", "name": "inputText", "prompt": "redeem_account_prompt", "promptColor": "#B9A58C", "x": 24, "y": 10, "width": 572, "height": 80,
     "fontSize": 40, "color": "#4A3020", "singleLine": True, "valign": "middle", "relations": {"": ["width"]}}]}

V3["用户信息"] = {"width": 1000, "height": 240, "opaque": True,
    "controllers": [{"name": "state", "pages": ["empty", "reset"], "selected": "empty"}], "nodes": [
    g("shadow", "roundRect", radius=44, y=10, width=1000, height=226, fill="#E3B878"),
    g("bg", "roundRect", radius=44, width=1000, height=224, fill=CREAM, line=LINE, lineSize=5),
    {"type": "component", "name": "gameTypeIcon", "src": "用户游戏图标V3", "x": 28, "y": 22},
    button("btnReselectGame", "小按钮V3", "redeem_v3_change", 24, 160, 190),
    t("userLabel", "redeem_v3_account", x=250, y=20, width=720, height=50, fontSize=34, color="#A07A50", align="left"),
    t("userName", "", x=250, y=76, width=470, height=90, fontSize=48, color="#4A3020", align="left", gears={"state": {"visible": ["reset"]}}),
    button("btnReset", "PillButton", "redeem_v3_edit", 740, 70, 230, gears={"state": {"visible": ["reset"]}}),
    {"type": "component", "name": "inputBox", "src": "输入框V3", "x": 250, "y": 70, "width": 470, "gears": {"state": {"visible": ["empty"]}}},
    button("btnSubmit", "PillButton", "redeem_v3_save", 740, 70, 230, gears={"state": {"visible": ["empty"]}})]}
V3["用户游戏图标V3"] = {"width": 190, "height": 130, "opaque": False, "nodes": [
    {"type": "loader", "name": "icon", "x": 30, "y": 0, "width": 130, "height": 130, "fill": "scale"}]}
V3["小按钮V3"] = {"kind": "button", "width": 190, "height": 60, "downScale": 0.94,
    "controllers": [{"name": "button", "pages": ["up", "down"]}], "nodes": [
    g("face", "roundRect", radius=30, width=190, height=60, fill="#4FB3F6", line="#FFFFFF", lineSize=3, relations={"": ["width"]}),
    t("title", "", x=10, width=170, height=60, fontSize=30, color="#FFFFFF", outline="#2B7BB9", outlineSize=2, relations={"": ["width"]})]}

# The daily gift box, drawn: a red box with a golden ribbon and bow.
GIFT = [
    g("glow", "ellipse", x=-30, y=-20, width=320, height=300, fill="#FFE08A66"),
    g("shadow", "ellipse", x=30, y=220, width=200, height=40, fill="#00000022"),
    g("box", "roundRect", radius=16, x=30, y=110, width=200, height=130, fill="#F25C54", gradient="#C73A33", line="#FFFFFF", lineSize=4),
    g("lid", "roundRect", radius=16, x=18, y=80, width=224, height=50, fill="#FF7B6E", gradient="#E0483F", line="#FFFFFF", lineSize=4),
    g("ribbonV", x=114, y=80, width=32, height=160, fill="#FFD54F"),
    g("ribbonH", x=30, y=160, width=200, height=22, fill="#FFD54F"),
    poly("bowL", [[1, 0.5], [0, 0], [0.1, 1]], 60, 28, 70, "#FFD54F", line="#E0A020", lineSize=3),
    poly("bowR", [[0, 0.5], [1, 0], [0.9, 1]], 130, 28, 70, "#FFD54F", line="#E0A020", lineSize=3),
    g("knot", "ellipse", x=112, y=50, width=36, height=36, fill="#FFC107", line="#E0A020", lineSize=3),
]
V3["礼盒V3"] = {"width": 260, "height": 260, "opaque": False, "nodes": GIFT}

V3["每日礼盒V3"] = {"width": 1000, "height": 230, "opaque": True,
    "controllers": [{"name": "allowOpen", "pages": ["yes", "no"], "selected": "yes"}], "nodes": [
    g("shadow", "roundRect", radius=44, y=10, width=1000, height=216, fill="#C9781F"),
    g("bg", "roundRect", radius=44, width=1000, height=214, fill="#FFD27A", gradient="#F6A93C", line="#FFFFFF", lineSize=5),
    {"type": "component", "name": "gift", "src": "礼盒V3", "x": 30, "y": -30, "scale": [0.9, 0.9]},
    t("title", "daily_gift", x=290, y=24, width=440, height=80, fontSize=54, color="#FFFFFF", outline="#B0651A", outlineSize=4, align="left"),
    # The code writes the taken text: a gear's text is a key the language table would not see.
    t("info", "redeem_v3_daily_info", x=290, y=110, width=440, height=80, fontSize=34, color="#7A4A14", align="left"),
    button("btnOpen", "PillButton", "redeem_v3_open", 740, 58, 230)]}

def top_bar(title):
    return [
        g("sky", width=1080, height=1920, fill="#7FD0F5", gradient="#DFF4D8", relations=FULL),
        g("hill", "ellipse", x=-200, y=1500, width=1480, height=900, fill="#B5DB74", relations={"": ["width", "bottom-bottom"]}),
        g("header", "roundRect", radius=0, width=1080, height=300, fill="#F6B73C", gradient="#F29A2E", relations={"": ["width"]}),
        t("title", title, x=200, y=40, width=680, height=110, fontSize=72, color="#FFFFFF", outline="#B0651A", outlineSize=4, relations=CX),
        {"type": "button", "name": "btnBack", "src": "BackButton", "x": 40, "y": 36},
        {"type": "button", "name": "btnRule", "src": "RuleButton", "x": 920, "y": 36, "relations": {"": ["right-right"]}},
    ]


# Above every other node, and at the bottom left, clear of the language test button.
def test_button():
    return {"type": "button", "name": "btnTest", "src": "小按钮V3", "title": "TEST", "x": 20, "y": 1840, "width": 160, "visible": False,
            "relations": {"": ["left-left", "bottom-bottom"]}}

V3["兑换首页V3"] = {"width": 1080, "height": 1920, "opaque": True, "nodes": top_bar("redeem_title") + [
    {"type": "component", "name": "goldLabel", "src": "货币标签V3", "x": 90, "y": 170},
    {"type": "component", "name": "diamondLabel", "src": "货币标签V3", "x": 570, "y": 170, "relations": {"": ["right-right"]}},
    {"type": "component", "name": "userBox", "src": "用户信息", "x": 40, "y": 310, "relations": CX},
    {"type": "component", "name": "dailyBox", "src": "每日礼盒V3", "x": 40, "y": 580, "relations": CX},
    {"type": "list", "name": "list", "defaultItem": "ui://XRedeemV3/兑换itemV3", "x": 40, "y": 840, "width": 1000, "height": 1040,
     "lineGap": 24, "relations": {"": ["center-center", "height"]}},
    g("guide", "roundRect", radius=44, x=40, y=840, width=1000, height=560, fill="#00000000", visible=False, touchable=False, relations=CX),
    test_button()]}

V3["皮肤条V3"] = {"kind": "progress", "width": 360, "height": 48, "max": 100, "value": 40, "nodes": [
    g("track", "roundRect", radius=24, width=360, height=48, fill="#F1E2CC", line="#E0C9A6", lineSize=3),
    g("bar", "roundRect", radius=24, width=360, height=48, fill="#F27BB0", gradient="#D45A93")]}
V3["皮肤进度V3"] = {"width": 420, "height": 60, "opaque": False, "nodes": [
    {"type": "progress", "name": "bar", "src": "皮肤条V3", "x": 50, "y": 6},
    {"type": "loader", "name": "icon", "width": 60, "height": 60, "fill": "scale"},
    t("title", "0/0", x=60, y=6, width=350, height=48, fontSize=30, color="#6B4320")]}
V3["皮肤图V3"] = {"width": 400, "height": 300, "opaque": False, "nodes": [
    g("back", "roundRect", radius=30, width=400, height=300, fill="#FFF1D6", gradient="#FFE0B2"),
    {"type": "loader", "name": "icon", "x": 20, "y": 10, "width": 360, "height": 280, "fill": "scale"}]}
V3["皮肤itemV3"] = {"kind": "button", "width": 480, "height": 560, "downScale": 0.97,
    "controllers": [{"name": "button", "pages": ["up", "down"]}], "nodes": [
    g("shadow", "roundRect", radius=40, y=10, width=480, height=546, fill="#E3B878"),
    g("bg", "roundRect", radius=40, width=480, height=544, fill="#FFFFFF", line=LINE, lineSize=5, gears={"button": {"color": {"down": "#FFF1D6"}}}),
    {"type": "component", "name": "iconLoader", "src": "皮肤图V3", "x": 40, "y": 30},
    t("nameText", "", x=30, y=340, width=420, height=70, fontSize=42, color=BROWN),
    {"type": "component", "name": "barNode", "src": "皮肤进度V3", "x": 30, "y": 430},
    {"type": "list", "name": "testList", "layout": "grid", "columns": 3, "x": 10, "y": 180, "width": 460, "height": 150, "lineGap": 6, "columnGap": 4,
     "defaultItem": "ui://XCommon/skin_测试按钮", "visible": False}]}
V3["皮肤首页V3"] = {"width": 1080, "height": 1920, "opaque": True, "nodes": top_bar("skin_chip_title") + [
    {"type": "component", "name": "userBox", "src": "用户信息", "x": 40, "y": 310, "relations": CX},
    {"type": "list", "name": "list", "layout": "grid", "columns": 2, "columnGap": 30, "lineGap": 30, "defaultItem": "ui://XRedeemV3/皮肤itemV3",
     "x": 45, "y": 590, "width": 990, "height": 1290, "relations": {"": ["center-center", "height"]}},
    test_button()]}

def panel(w, h, title):
    return [
        g("shadow", "roundRect", radius=64, y=12, width=w, height=h, fill="#00000033"),
        g("panel", "roundRect", radius=64, width=w, height=h, fill=CREAM, line=LINE, lineSize=8),
        g("ribbon", "roundRect", radius=52, x=80, y=-60, width=w - 160, height=130, fill=ORANGE, line="#FFFFFF", lineSize=6),
        t("title", title, x=110, y=-60, width=w - 220, height=130, fontSize=60, color="#FFFFFF", outline="#B97A1E", outlineSize=3)]

V3["选择游戏按钮V3"] = {"kind": "button", "width": 260, "height": 320, "downScale": 0.95,
    "controllers": [{"name": "button", "pages": ["up", "down"]}, {"name": "select", "pages": ["no", "yes"], "selected": "no"}], "nodes": [
    g("ring", "roundRect", radius=56, x=20, y=0, width=220, height=220, fill="#FFFFFF", line="#E0C9A6", lineSize=6,
      gears={"select": {"color": {"yes": "#7DCB6A"}}}),
    {"type": "component", "name": "iLabel", "src": "用户游戏图标V3", "x": 35, "y": 45, "scale": [1, 1]},
    poly("tick", [[0, 0.55], [0.35, 0.9], [1, 0.1], [0.85, 0], [0.35, 0.6], [0.15, 0.4]], 180, 150, 60, "#FFFFFF", line="#4E9E3C", lineSize=4,
         gears={"select": {"visible": ["yes"]}}),
    t("title", "", x=0, y=228, width=260, height=90, fontSize=34, color=BROWN, singleLine=False)]}
V3["选择游戏页面V3"] = {"width": 940, "height": 1300, "opaque": True,
    "controllers": [{"name": "isReselect", "pages": ["no", "yes"], "selected": "no"}], "nodes": panel(940, 1300, "redeem_v3_select_title") + [
    t("info", "redeem_v3_select_info", x=70, y=100, width=800, height=110, fontSize=38, color=BROWN, singleLine=False),
    {"type": "list", "name": "list", "layout": "grid", "columns": 3, "columnGap": 20, "lineGap": 10, "defaultItem": "ui://XRedeemV3/选择游戏按钮V3",
     "x": 60, "y": 230, "width": 820, "height": 830},
    button("btnConfirm", "PillButton", "redeem_confirm", 290, 1110, 360, gears={"isReselect": {"visible": ["no"]}}),
    button("btnCancel", "PillButton", "redeem_v3_cancel", 70, 1110, 360, gears={"isReselect": {"visible": ["yes"]}}),
    button("btnReconfirm", "PillButton", "redeem_confirm", 510, 1110, 360, gears={"isReselect": {"visible": ["yes"]}})]}

V3["横幅V3"] = {"width": 780, "height": 280, "opaque": False, "nodes": [
    {"type": "loader", "name": "iLabel", "width": 780, "height": 280, "fill": "scale"}]}
for name, main, dark, light, kind in GAMES:
    V3["banner_" + name] = {"width": 780, "height": 280, "opaque": False, "clip": True, "nodes": banner_nodes(name, main, dark, light, kind)}
V3["账号输入页面V3"] = {"width": 900, "height": 1080, "opaque": True, "nodes": panel(900, 1080, "redeem_v3_account_title") + [
    {"type": "component", "name": "banner", "src": "横幅V3", "x": 60, "y": 110},
    t("info", "redeem_v3_account_info", x=70, y=410, width=760, height=120, fontSize=36, color=BROWN, singleLine=False),
    {"type": "component", "name": "inputBox", "src": "输入框V3", "x": 60, "y": 550, "width": 780},
    button("btnSubmit", "PillButton", "redeem_v3_save", 220, 700, 460),
    {"type": "button", "name": "btnSubmitLater", "src": "TextButtonV3", "title": "redeem_v3_later", "x": 240, "y": 850, "width": 420},
    {"type": "button", "name": "btnBack", "src": "BackButton", "x": 20, "y": 960, "scale": [0.8, 0.8]}]}

V3["每日奖励弹窗V3"] = {"width": 860, "height": 1000, "opaque": True,
    "controllers": [{"name": "type", "pages": ["diamond", "gold"], "selected": "diamond"}], "nodes": panel(860, 1000, "daily_gift") + [
    g("rays", "ellipse", x=180, y=120, width=500, height=500, fill="#FFE9A8AA"),
    {"type": "component", "name": "gift", "src": "礼盒V3", "x": 300, "y": 150},
    {"type": "loader", "name": "icon", "url": "ui://XCommon/ico_Diamond", "x": 370, "y": 440, "width": 120, "height": 120, "fill": "scale",
     "gears": {"type": {"icon": {"gold": "ui://XCommon/ico_Gold"}}}},
    t("diamondText", "+0", x=80, y=580, width=700, height=130, fontSize=100, color="#3DA0D8", outline="#FFFFFF", outlineSize=4,
      gears={"type": {"visible": ["diamond"]}}),
    t("goldText", "+0", x=80, y=580, width=700, height=130, fontSize=100, color="#E0981E", outline="#FFFFFF", outlineSize=4,
      gears={"type": {"visible": ["gold"]}}),
    button("btnClaim", "ui://Common/GreenButton", "redeem_v3_claim", 220, 790, 420)]}

def centred_dialog(title, w, h, extra):
    return {"width": w, "height": h, "opaque": True, "nodes": panel(w, h, title) + extra + [
        {"type": "button", "name": "btnClose", "src": "ui://Common/CloseButton", "x": w - 90, "y": -70}]}

V3["提交框V3"] = {"width": 780, "height": 110, "opaque": True, "clip": True,
    "controllers": [{"name": "tabColor", "pages": ["gray", "white", "pink"], "selected": "gray"},
                    {"name": "status", "pages": ["blur", "focus"], "selected": "blur"}], "nodes": [
    g("bg", "roundRect", radius=30, width=780, height=110, fill="#EFE7DC", line="#E0C9A6", lineSize=4,
      gears={"tabColor": {"color": {"white": "#FFFFFF", "pink": "#FFF0F5"}}}),
    g("focusLine", "roundRect", radius=30, width=780, height=110, fill="#00000000", line="#F27BB0", lineSize=6, gears={"status": {"visible": ["focus"]}}),
    {"type": "input", "name": "input", "prompt": "redeem_account_prompt", "promptColor": "#B9A58C", "x": 26, "y": 12, "width": 728, "height": 86,
     "fontSize": 42, "color": "#4A3020", "singleLine": True, "valign": "middle"}]}
V3["提交页面V3"] = centred_dialog("redeem_title", 900, 860, [
    {"type": "component", "name": "gameTypeIcon", "src": "用户游戏图标V3", "x": 355, "y": 110},
    t("info", "redeem_v3_input_info", x=70, y=270, width=760, height=110, fontSize=36, color=BROWN, singleLine=False),
    {"type": "component", "name": "inputBox", "src": "提交框V3", "x": 60, "y": 410},
    button("btnOk", "ui://Common/GreenButton", "redeem_confirm", 240, 620, 420)])
V3["说明条V3"] = {"width": 760, "height": 900, "opaque": False, "nodes": [
    t("title", "redeem_v3_rule_text", width=760, height=900, fontSize=36, color=BROWN, align="left", valign="top", singleLine=False, autoSize="shrink")]}
V3["说明页面V3"] = centred_dialog("redeem_v3_rule_title", 900, 1200, [
    {"type": "list", "name": "list", "defaultItem": "ui://XRedeemV3/说明条V3", "numItems": 1, "x": 70, "y": 110, "width": 760, "height": 900},
    button("btnOk", "ui://Common/GreenButton", "redeem_v3_ok", 240, 1040, 420)])
V3["提交成功页面V3"] = centred_dialog("redeem_v3_success_title", 900, 820, [
    {"type": "component", "name": "gameTypeIcon", "src": "用户游戏图标V3", "x": 355, "y": 120},
    t("info", "redeem_success", x=70, y=300, width=760, height=200, fontSize=42, color=BROWN, singleLine=False),
    button("btnOk", "ui://Common/GreenButton", "redeem_v3_ok", 240, 580, 420)])

# ---------------------------------------------------------------- XCommon: the redeem guide
GUIDE_STEPS = ["1001", "2001", "2002", "2003", "2004", "2005", "3002", "3003", "3004", "3005", "3006"]

# A pointing hand whose fingertip is the component's origin; "side" turns it to point from the left.
common["guideFinger"] = {"width": 10, "height": 10, "opaque": False,
    "controllers": [{"name": "side", "pages": ["left", "right"], "selected": "left"}],
    "transitions": [{"name": "tap", "autoPlay": True, "times": -1, "tracks": [
        {"target": "hand", "property": "scale", "keys": [{"time": 0, "value": [1, 1], "ease": "sineInOut"}, {"time": 0.35, "value": [0.88, 0.88], "ease": "sineInOut"},
                                                         {"time": 0.7, "value": [1, 1]}]},
        {"target": "ripple", "property": "scale", "keys": [{"time": 0, "value": [0.4, 0.4], "ease": "quadOut"}, {"time": 0.7, "value": [1.3, 1.3]}]},
        {"target": "ripple", "property": "alpha", "keys": [{"time": 0, "value": 0.9, "ease": "quadOut"}, {"time": 0.7, "value": 0}]}]}],
    "nodes": [
        g("ripple", "ellipse", x=0, y=0, width=120, height=120, fill="#FFFFFF55", line="#FFFFFF", lineSize=6, pivot=[0.5, 0.5], pivotAsAnchor=True,
          touchable=False),
        {"type": "component", "name": "hand", "src": "guideHand", "x": 0, "y": 0, "rotation": -28, "touchable": False,
         "gears": {"side": {"look": {"right": {"rotation": 28, "alpha": 1}}}}}]}
common["guideHand"] = {"width": 10, "height": 10, "opaque": False, "nodes": [
    g("shadow", "roundRect", radius=40, x=-34, y=104, width=128, height=120, fill="#00000033"),
    g("cuff", "roundRect", radius=16, x=-44, y=208, width=124, height=64, fill="#F6B73C", gradient="#E08A1E", line="#8A5A2B", lineSize=5),
    g("palm", "roundRect", radius=42, x=-46, y=96, width=122, height=126, fill="#FFE0BD", line="#8A5A2B", lineSize=6),
    g("knuckle1", "roundRect", radius=20, x=14, y=96, width=44, height=62, fill="#FFE0BD", line="#8A5A2B", lineSize=5),
    g("knuckle2", "roundRect", radius=20, x=38, y=120, width=40, height=58, fill="#FFE0BD", line="#8A5A2B", lineSize=5),
    g("thumb", "roundRect", radius=22, x=-62, y=120, width=48, height=82, fill="#FFE0BD", line="#8A5A2B", lineSize=5),
    g("finger", "roundRect", radius=24, x=-24, y=-4, width=48, height=150, fill="#FFE0BD", line="#8A5A2B", lineSize=6),
    g("nail", "roundRect", radius=12, x=-12, y=6, width=24, height=28, fill="#FFF6EC")]}

common["guideTips"] = {"width": 660, "height": 200, "opaque": False,
    "controllers": [{"name": "guide", "pages": ["0"] + GUIDE_STEPS, "selected": "0"}],
    "nodes": [g("shadow", "roundRect", radius=44, y=10, width=660, height=190, fill="#00000033"),
              g("bubble", "roundRect", radius=44, width=660, height=190, fill="#FFF8EC", line="#F6B73C", lineSize=8),
              g("spark", "ellipse", x=28, y=62, width=66, height=66, fill="#FFD54F", line="#FFFFFF", lineSize=4),
              t("sparkMark", "!", x=28, y=62, width=66, height=66, fontSize=48, color="#FFFFFF", outline="#C9781F", outlineSize=3)] +
             [t("tip_" + step, "redeem_guide_" + step, x=110, y=18, width=520, height=154, fontSize=42, color="#6B4320", singleLine=False,
                gears={"guide": {"visible": [step]}}) for step in GUIDE_STEPS]}

common["指引页面"] = {"width": 1080, "height": 1920, "opaque": False, "nodes": [
    {"type": "component", "name": "maskLayer", "src": "guideMask", "x": 0, "y": 0, "width": 1080, "height": 1920, "relations": FULL},
    {"type": "component", "name": "finger", "src": "guideFinger", "x": 540, "y": 960, "touchable": False},
    {"type": "component", "name": "tips", "src": "guideTips", "x": 210, "y": 700, "touchable": False}]}
# Four dark bands around the hole; the ring marks the hole itself and takes no touches.
common["guideMask"] = {"width": 1080, "height": 1920, "opaque": False, "nodes": [
    g(name, x=0, y=0, width=1080, height=0, fill="#24140ABF") for name in ("shadeTop", "shadeBottom", "shadeLeft", "shadeRight")] + [
    g("maskSprite", "roundRect", radius=30, x=440, y=860, width=200, height=200, fill="#FFFFFF14", line="#FFE27A", lineSize=8, touchable=False)]}

common["兑换新手奖励页面"] = {"width": 860, "height": 960, "opaque": True, "nodes": panel(860, 960, "redeem_guide_reward_title") + [
    g("rays", "ellipse", x=180, y=110, width=500, height=440, fill="#FFE9A8AA"),
    {"type": "component", "name": "gift", "src": "ui://XRedeemV3/礼盒V3", "x": 300, "y": 130},
    {"type": "loader", "name": "icon", "url": "ui://XCommon/ico_Diamond", "x": 370, "y": 400, "width": 120, "height": 120, "fill": "scale"},
    t("m_valText", "+0", x=80, y=520, width=700, height=130, fontSize=100, color="#3DA0D8", outline="#FFFFFF", outlineSize=4),
    t("info", "redeem_guide_reward_info", x=70, y=650, width=720, height=100, fontSize=36, color=BROWN, singleLine=False),
    button("btnClaim", "ui://Common/GreenButton", "redeem_v3_claim", 220, 790, 420)]}

common = {**kept("assets/ui/XCommon.json", common), **common}
write("assets/ui/XCommon.json", "XCommon", "The common package of the redeem screens: game icons, game coins, reward-kind icons, skin cards, and\n"
      "// (kept from the file as they are) every other part, such as the testers' panel and the V1/V2 pictures.", common)

write("assets/ui/XRedeemV3.json", "XRedeemV3", "The redeem screens of version 3: redeem home, skin home, user box, game choice, account, daily gift.", V3)
