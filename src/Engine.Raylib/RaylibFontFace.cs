using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using CropSlide.Engine.Core;

namespace CropSlide.Engine.Backends.Raylib;

/// <summary>
/// One TrueType/OpenType font kept as its file bytes and codepoint set, rasterised lazily into one atlas per
/// <see cref="FontBuckets"/> size. Advances come from one reference rasterisation, so a text measures and lays
/// out the same whichever atlas draws it.
/// </summary>
internal sealed unsafe class RaylibFontFace
{
    private const int NoBreakSpace = 0xA0;

    /// <summary>Size the advances are measured at (the size fonts were drawn from before, so layouts keep their widths).</summary>
    internal const int MetricSize = 72;

    // Extra pixels between lines of a multi-line string, as raylib's own text functions use.
    private const int LineGap = 2;

    private const byte Unloaded = 0, Loaded = 1, Failed = 2;

    private readonly byte[] _data;
    private readonly string _fileType;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, int> _index;
    private readonly int _fallback;

    // Pen advance of each glyph as a fraction of the font size.
    private readonly float[] _advance;
    private readonly Font[] _atlases = new Font[FontBuckets.Sizes.Length];
    private readonly byte[] _state = new byte[FontBuckets.Sizes.Length];
    private readonly int _usable;

    /// <summary>The file the face was read from.</summary>
    internal string path { get; }

    /// <summary>The extra characters it was asked to cover.</summary>
    internal string characters { get; }

    private RaylibFontFace(string path, string characters, byte[] data, int[] codepoints, float[] advance)
    {
        this.path = path;
        this.characters = characters;
        _data = data;
        _fileType = Path.GetExtension(path).ToLowerInvariant();
        _codepoints = codepoints;
        _advance = advance;
        _index = new Dictionary<int, int>(codepoints.Length);
        for (var i = 0; i < codepoints.Length; i++) _index[codepoints[i]] = i;
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
        _usable = FontBuckets.Usable(codepoints.Length);
    }

    /// <summary>
    /// Reads the font at <paramref name="path"/> for ASCII, Latin-1, '?' and every character of
    /// <paramref name="characters"/>, and measures its glyphs; null (logged) when the file can't be read as a font.
    /// No atlas is made until a text is drawn.
    /// </summary>
    internal static RaylibFontFace? Load(string path, string characters)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"font {path} could not be read: {e.Message}");
            return null;
        }
        if (FontFile.Problem(data) is { } problem)
        {
            Log.Error($"font {path} could not be loaded: {problem}");
            return null;
        }
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        for (var c = 160; c < 256; c++) set.Add(c);
        // Runes, not chars: a lone surrogate becomes U+FFFD instead of throwing.
        foreach (var r in characters.EnumerateRunes())
            if (r.Value >= 32)
                set.Add(r.Value);
        set.Add('?');
        var codepoints = set.ToArray();
        var advance = new float[codepoints.Length];
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(d, data.Length, MetricSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Error($"font {path} could not be loaded");
            return null;
        }
        for (var i = 0; i < codepoints.Length; i++)
        {
            var g = glyphs[i];
            // A glyph without an advance is as wide as its bitmap, the way raylib measures it.
            advance[i] = (g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX) / (float)MetricSize;
        }
        // A no-break space (numbers grouped in Russian and French) has no bitmap: it is as wide as a space.
        var space = Array.IndexOf(codepoints, ' ');
        var noBreak = Array.IndexOf(codepoints, NoBreakSpace);
        if (space >= 0 && noBreak >= 0 && advance[noBreak] <= 0f) advance[noBreak] = advance[space];
        RL.UnloadFontData(glyphs, codepoints.Length);
        return new RaylibFontFace(path, characters, data, codepoints, advance);
    }

    /// <summary>Width and height of <paramref name="text"/> at <paramref name="size"/>, the same for every atlas.</summary>
    internal Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float widest = 0f, line = 0f;
        var lines = 1;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += _advance[Index(r.Value)];
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest * size, size + (lines - 1) * (size + LineGap));
    }

    /// <summary>
    /// Draws <paramref name="text"/> with its top-left at (x, y) from the atlas that suits
    /// <paramref name="size"/> × <paramref name="screenScale"/> on-screen pixels. With <paramref name="snap"/>, glyphs
    /// land on whole screen pixels (<paramref name="origin"/> is the transform's translation). False when no atlas
    /// of this font can be made.
    /// </summary>
    internal bool Draw(string text, float x, float y, float size, Color tint, float screenScale, bool snap, Vector2 origin)
    {
        if (string.IsNullOrEmpty(text)) return true;
        var b = Atlas(FontBuckets.Pick(size * screenScale, _usable));
        if (b < 0) return false;
        var font = _atlases[b];
        var k = size / font.BaseSize;
        var pad = (float)font.GlyphPadding;
        float penX = x, penY = y;
        foreach (var r in text.EnumerateRunes())
        {
            var cp = r.Value;
            if (cp == '\n')
            {
                penX = x;
                penY += size + LineGap;
                continue;
            }
            var i = Index(cp);
            if (cp != ' ' && cp != '\t' && cp != NoBreakSpace)
            {
                var rec = font.Recs[i];
                var g = font.Glyphs[i];
                var dx = penX + (g.OffsetX - pad) * k;
                var dy = penY + (g.OffsetY - pad) * k;
                if (snap)
                {
                    dx = MathF.Round(dx + origin.X) - origin.X;
                    dy = MathF.Round(dy + origin.Y) - origin.Y;
                }
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
                RL.DrawTexturePro(font.Texture, src, new Rectangle(dx, dy, src.Width * k, src.Height * k), Vector2.Zero, 0f, tint);
            }
            penX += _advance[i] * size;
        }
        return true;
    }

    /// <summary>Frees every atlas made so far; the face can make them again if drawn later.</summary>
    internal void Unload()
    {
        for (var i = 0; i < _atlases.Length; i++)
        {
            if (_state[i] == Loaded)
            {
                RaylibMemory.fontBytes -= RaylibMemory.Bytes(_atlases[i]);
                RaylibMemory.fontAtlases--;
                RL.UnloadFont(_atlases[i]);
            }
            _atlases[i] = default;
            _state[i] = Unloaded;
        }
    }

    private int Index(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : _fallback;

    // The wanted atlas, else the nearest one that can be made (larger first); -1 when none can.
    private int Atlas(int want)
    {
        if (_state[want] == Loaded) return want;
        for (var d = 0; d < _usable; d++)
        {
            if (want + d < _usable && TryLoad(want + d)) return want + d;
            if (d > 0 && want - d >= 0 && TryLoad(want - d)) return want - d;
        }
        return -1;
    }

    private bool TryLoad(int bucket)
    {
        if (_state[bucket] != Unloaded) return _state[bucket] == Loaded;
        var font = RL.LoadFontFromMemory(_fileType, _data, FontBuckets.Sizes[bucket], _codepoints, _codepoints.Length);
        var ok = font.GlyphCount == _codepoints.Length && font.Texture.Id != 0 && font.Glyphs != null && font.Recs != null;
        // Glyph i must be codepoint i in every atlas: the advances and the index are shared.
        for (var i = 0; ok && i < _codepoints.Length; i++) ok = font.Glyphs[i].Value == _codepoints[i];
        if (!ok)
        {
            if (font.Texture.Id != 0 || font.Glyphs != null) RL.UnloadFont(font);
            Log.Error($"font {path} could not be rasterised at {FontBuckets.Sizes[bucket]} px");
            _state[bucket] = Failed;
            return false;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // raylib keeps each glyph's own picture beside the atlas; drawing reads only the atlas.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        _atlases[bucket] = font;
        _state[bucket] = Loaded;
        RaylibMemory.fontBytes += RaylibMemory.Bytes(font);
        RaylibMemory.fontAtlases++;
        return true;
    }
}
