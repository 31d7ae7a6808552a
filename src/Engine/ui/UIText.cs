using System.Numerics;
using System.Text;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;

namespace CropSlide.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>How a text field's box follows its text.</summary>
public enum TextAutoSize
{
    /// <summary>The box stays; text wraps at its width and may overflow below.</summary>
    None,

    /// <summary>The box takes the text's size; lines break only at '\n'.</summary>
    Both,

    /// <summary>The width stays, text wraps, the height follows.</summary>
    Height,

    /// <summary>The box stays and the font shrinks until the text fits.</summary>
    Shrink,
}

/// <summary>
/// A text field. Template variables "{name}" or "{name=default}" are replaced once <see cref="templateVars"/> is on,
/// with values given by <see cref="SetVar"/> and applied by <see cref="FlushVars"/>. "[link=tag]words[/link]" marks a
/// clickable link whose tag <see cref="onClickLink"/> reports.
/// </summary>
public class UIText : UIObject
{
    /// <summary>Text metric used for layout; the root points it at the drawing canvas, the default is a fixed-advance one.</summary>
    internal static Func<string, float, string, Vector2> measure = DefaultMeasure;

    internal static Vector2 DefaultMeasure(string s, float size, string font) => new(s.Length * size * 0.5f, size);

    private readonly Dictionary<string, string> _vars = new(StringComparer.Ordinal);
    private string _text = "";
    private string _shown = "";
    private float _fontSize = 40f;
    private TextAutoSize _autoSize = TextAutoSize.Both;
    private bool _templateVars;
    private bool _layoutDirty = true;
    private Func<string, float, string, Vector2>? _layoutMeasure;
    private string _layoutFont = "";
    private readonly List<Line> _lines = new();
    private float _drawSize;
    private bool _inLayout;

    private readonly record struct Run(string text, string? link, float x, float width, int img = -1);

    /// <summary>A picture inside the text ("&lt;img src=... width='40' height='40'/&gt;"): its loader and its size at the set font size.</summary>
    private sealed record InlineImage(UILoader loader, float width, float height);

    private readonly List<InlineImage> _images = new();

    private sealed class Line
    {
        public readonly List<Run> runs = new();
        public float width;
        public float y;
    }

    public UIText()
    {
        touchable = true;
        ownClick = OnSelfClick;
        onClick += ownClick;
    }

    /// <summary>The text as set, template markers and link markup included.</summary>
    public override string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            Rebuild();
        }
    }

    /// <summary>The text as shown: variables replaced and link markup removed.</summary>
    public string displayText => _shown;

    public float fontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = Math.Max(1f, value);
            _layoutDirty = true;
        }
    }

    /// <summary>Font name; empty means <see cref="UIConfig.defaultFont"/>.</summary>
    public string font
    {
        get => _font;
        set
        {
            _font = value ?? "";
            _layoutDirty = true;
        }
    }

    private string _font = "";

    /// <summary>The font the text is drawn in: its own, else the toolkit's default.</summary>
    public string drawnFont => _font.Length > 0 ? _font : UIConfig.defaultFont;

    public Color32 textColor { get; set; } = Color32.Black;

    public override Color32 color
    {
        get => textColor;
        set => textColor = value;
    }

    /// <summary>Outline colour; drawn when <see cref="outlineSize"/> is above 0.</summary>
    public Color32 outlineColor { get; set; } = Color32.Black;

    public float outlineSize { get; set; }

    public TextAlign align { get; set; }

    public TextVAlign verticalAlign { get; set; }

    /// <summary>Extra space between lines, in design units.</summary>
    public float leading { get; set; } = 6f;

    /// <summary>Whether lines only break at '\n' (never wrapped at the width).</summary>
    public bool singleLine { get; set; }

    public TextAutoSize autoSize
    {
        get => _autoSize;
        set
        {
            _autoSize = value;
            _layoutDirty = true;
        }
    }

    /// <summary>Whether "{name}" markers are template variables.</summary>
    public bool templateVars
    {
        get => _templateVars;
        set
        {
            _templateVars = value;
            Rebuild();
        }
    }

    /// <summary>Raised with the link's tag when a link of the text is clicked.</summary>
    public event Action<UIEventArgs>? onClickLink;

    /// <summary>Sets a template variable; it shows after <see cref="FlushVars"/>. Returns this for chaining.</summary>
    public UIText SetVar(string varName, string value)
    {
        _vars[varName] = value ?? "";
        return this;
    }

    /// <summary>Applies the variables set so far to the shown text.</summary>
    public void FlushVars() => Rebuild();

    /// <summary>Width of the laid-out text in design units.</summary>
    public float textWidth
    {
        get
        {
            EnsureLayout();
            return _lines.Count == 0 ? 0 : _lines.Max(l => l.width);
        }
    }

    /// <summary>Height of the laid-out text in design units.</summary>
    public float textHeight
    {
        get
        {
            EnsureLayout();
            return _lines.Count == 0 ? 0 : _lines.Count * _drawSize + (_lines.Count - 1) * leading;
        }
    }

    /// <summary>The font size actually drawn (smaller than <see cref="fontSize"/> when shrunk to fit).</summary>
    public float drawnFontSize
    {
        get
        {
            EnsureLayout();
            return _drawSize;
        }
    }

    private readonly List<(string text, string? link, int img)> _segments = new();

    /// <summary>The loaders of the pictures inside the text; the tree draws them over the text.</summary>
    internal int inlineImageCount => _images.Count;

    internal UILoader InlineImageAt(int i) => _images[i].loader;

    /// <summary>Whether "[link=...]" and "&lt;img/&gt;" markup is read (inputs show what is typed as it is).</summary>
    protected virtual bool readsMarkup => true;

    /// <summary>The text to lay out for <paramref name="raw"/>; inputs swap in their prompt or mask here.</summary>
    protected virtual string Shown(string raw) => _templateVars ? ApplyTemplate(raw) : raw;

    /// <summary>The colour the text is drawn in now.</summary>
    protected virtual Color32 drawColor => textColor;

    /// <summary>Lays the text out again (after a change a subclass makes to what is shown).</summary>
    protected void Relayout() => Rebuild();

    private void Rebuild()
    {
        var s = Shown(_text);
        _segments.Clear();
        ClearImages();
        var sb = new StringBuilder();
        var i = 0;
        while (readsMarkup && i < s.Length)
        {
            var link = s.IndexOf("[link=", i, StringComparison.Ordinal);
            var img = s.IndexOf("<img", i, StringComparison.OrdinalIgnoreCase);
            if (img >= 0 && (link < 0 || img < link))
            {
                var tagEnd = s.IndexOf('>', img);
                if (tagEnd < 0) break;
                if (img > i) _segments.Add((s[i..img], null, -1));
                _segments.Add(("", null, AddImage(s[(img + 4)..tagEnd].TrimEnd('/'))));
                i = tagEnd + 1;
                continue;
            }
            if (link < 0) break;
            var close = s.IndexOf(']', link);
            var end = close < 0 ? -1 : s.IndexOf("[/link]", close, StringComparison.Ordinal);
            if (close < 0 || end < 0) break;
            if (link > i) _segments.Add((s[i..link], null, -1));
            _segments.Add((s[(close + 1)..end], s[(link + 6)..close], -1));
            i = end + 7;
        }
        if (i < s.Length) _segments.Add((s[i..], null, -1));
        foreach (var seg in _segments) sb.Append(seg.text);
        _shown = sb.ToString();
        _layoutDirty = true;
        EnsureLayout();
    }

    /// <summary>Adds the picture of an "img" tag's attributes; a tag without a source still takes its place, empty.</summary>
    private int AddImage(string attributes)
    {
        var src = Attribute(attributes, "src") ?? "";
        var size = _fontSize;
        var w = ParseSize(Attribute(attributes, "width"), size);
        var h = ParseSize(Attribute(attributes, "height"), size);
        var loader = new UILoader { name = "img", fill = LoaderFill.Scale, touchable = false };
        loader.SetSize(w, h);
        if (src.Length > 0) loader.url = src;
        _images.Add(new InlineImage(loader, w, h));
        return _images.Count - 1;
    }

    private static float ParseSize(string? v, float fallback) =>
        float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) && f > 0 && f < 4096 ? f : fallback;

    /// <summary>The value of <paramref name="name"/>=value, 'value' or "value" in a tag's attributes.</summary>
    private static string? Attribute(string attributes, string name)
    {
        var at = 0;
        while (true)
        {
            var k = attributes.IndexOf(name, at, StringComparison.OrdinalIgnoreCase);
            if (k < 0) return null;
            at = k + name.Length;
            if (k > 0 && !char.IsWhiteSpace(attributes[k - 1])) continue;
            var j = at;
            while (j < attributes.Length && attributes[j] == ' ') j++;
            if (j >= attributes.Length || attributes[j] != '=') continue;
            j++;
            while (j < attributes.Length && attributes[j] == ' ') j++;
            if (j >= attributes.Length) return "";
            var q = attributes[j];
            if (q is '\'' or '"')
            {
                var e = attributes.IndexOf(q, j + 1);
                return e < 0 ? attributes[(j + 1)..] : attributes[(j + 1)..e];
            }
            var end = j;
            while (end < attributes.Length && !char.IsWhiteSpace(attributes[end])) end++;
            return attributes[j..end];
        }
    }

    private void ClearImages()
    {
        foreach (var im in _images) im.loader.Dispose();
        _images.Clear();
    }

    public override void Dispose()
    {
        if (isDisposed) return;
        ClearImages();
        base.Dispose();
    }

    private string ApplyTemplate(string s)
    {
        if (s.IndexOf('{') < 0) return s;
        var sb = new StringBuilder(s.Length);
        var i = 0;
        while (i < s.Length)
        {
            var c = s[i];
            var close = c == '{' ? s.IndexOf('}', i + 1) : -1;
            if (close < 0)
            {
                sb.Append(c);
                i++;
                continue;
            }
            var body = s[(i + 1)..close];
            var eq = body.IndexOf('=');
            var key = eq < 0 ? body : body[..eq];
            var fallback = eq < 0 ? "" : body[(eq + 1)..];
            sb.Append(_vars.TryGetValue(key, out var v) ? v : fallback);
            i = close + 1;
        }
        return sb.ToString();
    }

    protected override void OnSizeChanged(float dw, float dh)
    {
        if (!_inLayout) _layoutDirty = true;
    }

    private void EnsureLayout()
    {
        if (!_layoutDirty && _layoutMeasure == measure && _layoutFont == drawnFont) return;
        _layoutDirty = false;
        _layoutMeasure = measure;
        _layoutFont = drawnFont;
        _drawSize = _fontSize;
        Layout(_drawSize);
        if (_autoSize == TextAutoSize.Shrink && width > 0 && height > 0)
        {
            // Shrink in small steps until every line fits the box (never below a legible floor).
            while (_drawSize > 8f && (MaxWidth() > width + 0.01f || TotalHeight() > height + 0.01f))
            {
                _drawSize = Math.Max(8f, _drawSize * 0.9f);
                Layout(_drawSize);
            }
            // The last step may have gone well below what fits: take the largest size between it and the one before.
            if (_drawSize < _fontSize && Fits())
            {
                float fits = _drawSize, fails = Math.Min(_fontSize, _drawSize / 0.9f);
                for (var i = 0; i < 5; i++)
                {
                    var mid = (fits + fails) / 2f;
                    Layout(mid);
                    if (Fits()) fits = mid;
                    else fails = mid;
                }
                _drawSize = fits;
                Layout(_drawSize);
            }
        }
        _inLayout = true;
        if (_autoSize == TextAutoSize.Both) SetSize(MathF.Ceiling(MaxWidth()), MathF.Ceiling(TotalHeight()));
        else if (_autoSize == TextAutoSize.Height) SetSize(width, MathF.Ceiling(TotalHeight()));
        _inLayout = false;
    }

    private bool Fits() => MaxWidth() <= width + 0.01f && TotalHeight() <= height + 0.01f;

    private float MaxWidth() => _lines.Count == 0 ? 0 : _lines.Max(l => l.width);

    private float TotalHeight() => _lines.Count == 0 ? 0 : _lines.Count * _drawSize + (_lines.Count - 1) * leading;

    private void Layout(float size)
    {
        _lines.Clear();
        var wrap = !singleLine && _autoSize != TextAutoSize.Both && width > 0;
        // Each line is built as (text, link) pieces; widths are measured on whole prefixes because a font's
        // spacing makes the sum of token widths differ from the width of the joined text.
        var pieces = new List<List<(string text, string? link, int img)>> { new() };
        var lineText = new StringBuilder();
        var scale = _fontSize > 0 ? size / _fontSize : 1f;
        var lineImages = 0f;
        foreach (var (segText, link, img) in _segments)
        {
            if (img >= 0)
            {
                var w = _images[img].width * scale;
                if (wrap && (lineText.Length > 0 || lineImages > 0) && measure(lineText.ToString(), size, _layoutFont).X + lineImages + w > width)
                {
                    pieces.Add(new List<(string, string?, int)>());
                    lineText.Clear();
                    lineImages = 0;
                }
                pieces[^1].Add(("", null, img));
                lineImages += w;
                continue;
            }
            var parts = segText.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0)
                {
                    pieces.Add(new List<(string, string?, int)>());
                    lineText.Clear();
                    lineImages = 0;
                }
                foreach (var token in Tokens(parts[p]))
                {
                    if (wrap && (lineText.Length > 0 || lineImages > 0) && token != " " &&
                        measure(lineText + token, size, _layoutFont).X + lineImages > width)
                    {
                        pieces.Add(new List<(string, string?, int)>());
                        lineText.Clear();
                        lineImages = 0;
                    }
                    if (lineText.Length == 0 && lineImages == 0 && token == " " && pieces.Count > 1 && wrap) continue;
                    var cur = pieces[^1];
                    if (cur.Count > 0 && cur[^1].link == link && cur[^1].img < 0) cur[^1] = (cur[^1].text + token, link, -1);
                    else cur.Add((token, link, -1));
                    lineText.Append(token);
                }
            }
        }
        for (var i = 0; i < pieces.Count; i++)
        {
            var line = new Line { y = i * (size + leading) };
            var prefix = "";
            var images = 0f;
            foreach (var (t, link, img) in pieces[i])
            {
                if (img >= 0)
                {
                    var x0 = (prefix.Length == 0 ? 0f : measure(prefix, size, _layoutFont).X) + images;
                    var w = _images[img].width * scale;
                    line.runs.Add(new Run("", null, x0, w, img));
                    images += w;
                    line.width = x0 + w;
                    continue;
                }
                var whole = measure(prefix + t, size, _layoutFont).X + images;
                var x = prefix.Length == 0 ? images : whole - measure(t, size, _layoutFont).X;
                line.runs.Add(new Run(t, link, x, whole - x));
                prefix += t;
                line.width = whole;
            }
            // A space a wrapped line ends with is not drawn: it neither widens the line nor shifts its alignment,
            // else a text that fits would shrink for it.
            if (prefix.Length > 0 && prefix[^1] == ' ' && line.runs.Count > 0 && line.runs[^1].img < 0)
                line.width = measure(prefix.TrimEnd(' '), size, _layoutFont).X + images;
            _lines.Add(line);
        }
        if (_shown.Length == 0 && _images.Count == 0) _lines.Clear();
    }

    // Words with their trailing space kept apart; ideographs break anywhere.
    private static IEnumerable<string> Tokens(string s)
    {
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == ' ' || c >= 0x2E80)
            {
                if (i > start) yield return s[start..i];
                yield return c.ToString();
                start = i + 1;
            }
        }
        if (start < s.Length) yield return s[start..];
    }

    /// <summary>Local point at the left of shown character <paramref name="index"/> on the first line (the caret of a one-line input).</summary>
    internal Vector2 CharPosition(int index)
    {
        EnsureLayout();
        var top = TopY();
        if (_lines.Count == 0)
        {
            var x = align switch { TextAlign.Center => width / 2f, TextAlign.Right => width, _ => 0f };
            return new Vector2(x, verticalAlign switch { TextVAlign.Middle => (height - _drawSize) / 2f, TextVAlign.Bottom => height - _drawSize, _ => 0f });
        }
        var line = _lines[0];
        var shown = _shown.Split('\n')[0];
        index = Math.Clamp(index, 0, shown.Length);
        return new Vector2(LineX(line) + (index == 0 ? 0 : measure(shown[..index], _drawSize, _layoutFont).X), top);
    }

    private float LineX(Line l) => align switch
    {
        TextAlign.Center => (width - l.width) / 2f,
        TextAlign.Right => width - l.width,
        _ => 0f,
    };

    private float TopY() => verticalAlign switch
    {
        TextVAlign.Middle => (height - TotalHeight()) / 2f,
        TextVAlign.Bottom => height - TotalHeight(),
        _ => 0f,
    };

    /// <summary>The link tag at a local point, or null.</summary>
    public string? LinkAt(Vector2 local)
    {
        EnsureLayout();
        var top = TopY();
        foreach (var l in _lines)
        {
            if (local.Y < top + l.y || local.Y >= top + l.y + _drawSize + leading) continue;
            var lx = LineX(l);
            foreach (var r in l.runs)
                if (r.link != null && local.X >= lx + r.x && local.X < lx + r.x + r.width)
                    return r.link;
        }
        return null;
    }

    /// <summary>Whether a link of the text has a handler: the text is then a stop of the key focus.</summary>
    public bool hasLinkHandlers => onClickLink != null;

    /// <summary>How many links the text shows (a link broken over lines counts once).</summary>
    public int linkCount
    {
        get
        {
            EnsureLayout();
            var n = 0;
            string? last = null;
            foreach (var l in _lines)
                foreach (var r in l.runs)
                {
                    if (r.link != null && r.link != last) n++;
                    last = r.link;
                }
            return n;
        }
    }

    /// <summary>The link the keys point at when the text holds the focus (left and right move it).</summary>
    public int focusedLink { get; set; }

    /// <summary>Local box of the first words of link <paramref name="index"/>, or null when there is no such link.</summary>
    public RectF? LinkBounds(int index)
    {
        EnsureLayout();
        var top = TopY();
        var n = -1;
        string? last = null;
        foreach (var l in _lines)
        {
            var lx = LineX(l);
            foreach (var r in l.runs)
            {
                if (r.link != null && r.link != last) n++;
                last = r.link;
                if (r.link != null && n == index) return new RectF(lx + r.x, top + l.y, r.width, _drawSize);
            }
        }
        return null;
    }

    /// <summary>Clicks link <paramref name="index"/> as a tap on it does.</summary>
    public void ClickLink(int index)
    {
        if (LinkBounds(index) is not { } box) return;
        var centre = Vector2.Transform(new Vector2(box.x + box.width / 2f, box.y + box.height / 2f), globalMatrix);
        OnSelfClick(new UIEventArgs { target = this, sender = this, position = centre });
    }

    private void OnSelfClick(UIEventArgs e)
    {
        if (onClickLink == null) return;
        var tag = LinkAt(GlobalToLocal(e.position));
        if (tag == null) return;
        var le = new UIEventArgs { target = this, sender = this, position = e.position, linkTag = tag };
        try
        {
            onClickLink(le);
        }
        catch (Exception ex)
        {
            Log.Error($"UI: link handler of {this} failed: {ex.Message}");
        }
    }

    /// <summary>Puts a picture's loader on its run, centred on the line; the tree draws it after the text.</summary>
    private void PlaceImage(Run r, float lineX, float lineTop)
    {
        var im = _images[r.img];
        var scale = _fontSize > 0 ? _drawSize / _fontSize : 1f;
        var h = im.height * scale;
        if (im.loader.width != r.width || im.loader.height != h) im.loader.SetSize(r.width, h);
        im.loader.SetXY(lineX + r.x, lineTop + (_drawSize - h) / 2f);
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        EnsureLayout();
        if (_lines.Count == 0) return;
        var m = ctx.matrix;
        // Without rotation the text is drawn at its pixel size in screen space, so it stays crisp at any scale.
        var upright = m.M12 == 0f && m.M21 == 0f && m.M11 > 0f && m.M22 > 0f;
        var pxScale = upright ? m.M22 : 1f;
        if (upright) ctx.canvas.SetTransform(Matrix3x2.Identity);
        var col = ctx.Tint(drawColor);
        var outline = ctx.Tint(outlineColor);
        var size = _drawSize * pxScale;
        var top = TopY();
        foreach (var l in _lines)
        {
            var lx = LineX(l);
            foreach (var r in l.runs)
            {
                if (r.img >= 0)
                {
                    PlaceImage(r, lx, top + l.y);
                    continue;
                }
                var local = new Vector2(lx + r.x, top + l.y);
                var p = upright ? Vector2.Transform(local, m) : local;
                if (outlineSize > 0 && outline.a > 0)
                {
                    var o = outlineSize * pxScale;
                    for (var dx = -1; dx <= 1; dx++)
                    for (var dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0)
                            ctx.canvas.DrawText(r.text, p.X + dx * o, p.Y + dy * o, size, outline, _layoutFont);
                }
                ctx.canvas.DrawText(r.text, p.X, p.Y, size, col, _layoutFont);
                if (r.link != null)
                {
                    var ul = upright ? new Vector2(r.width * pxScale, size) : new Vector2(r.width, size);
                    ctx.canvas.FillRect(p.X, p.Y + ul.Y * 1.02f, ul.X, Math.Max(1f, size / 14f), col);
                }
            }
        }
    }
}
