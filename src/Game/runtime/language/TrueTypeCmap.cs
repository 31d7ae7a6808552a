namespace CropSlide.Runtime.Language;

/// <summary>
/// The characters a TrueType or OpenType font maps to glyphs, read from its Unicode character map (formats 4 and
/// 12). Used to check that the bundled font draws every text of the language table.
/// </summary>
public sealed class TrueTypeCmap
{
    private readonly HashSet<int> _codepoints;

    private TrueTypeCmap(HashSet<int> codepoints) => _codepoints = codepoints;

    /// <summary>Every codepoint with a glyph.</summary>
    public IReadOnlySet<int> codepoints => _codepoints;

    /// <summary>Whether the font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool Covers(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>The map of <paramref name="font"/>, or null when the bytes are not a font with a Unicode map.</summary>
    public static TrueTypeCmap? Read(byte[] font)
    {
        try
        {
            return ReadUnchecked(font);
        }
        catch (IndexOutOfRangeException)
        {
            return null;
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static TrueTypeCmap? ReadUnchecked(byte[] f)
    {
        if (f.Length < 12) return null;
        int numTables = U16(f, 4);
        var cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + i * 16;
            if (f[rec] == 'c' && f[rec + 1] == 'm' && f[rec + 2] == 'a' && f[rec + 3] == 'p')
            {
                cmap = (int)U32(f, rec + 8);
                break;
            }
        }
        if (cmap < 0) return null;
        int subtables = U16(f, cmap + 2);
        int best = -1, bestFormat = 0;
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            var offset = cmap + (int)U32(f, rec + 4);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(f, offset);
            // The full-range map (format 12) holds everything format 4 does and more.
            if (format == 12 || (format == 4 && bestFormat != 12))
            {
                best = offset;
                bestFormat = format;
            }
        }
        if (best < 0) return null;
        var set = new HashSet<int>();
        if (bestFormat == 4) ReadFormat4(f, best, set);
        else ReadFormat12(f, best, set);
        return new TrueTypeCmap(set);
    }

    private static void ReadFormat4(byte[] f, int t, HashSet<int> set)
    {
        var segCount = U16(f, t + 6) / 2;
        var ends = t + 14;
        var starts = ends + segCount * 2 + 2;
        var deltas = starts + segCount * 2;
        var rangeOffsets = deltas + segCount * 2;
        for (var s = 0; s < segCount; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            var delta = (short)U16(f, deltas + s * 2);
            var roAt = rangeOffsets + s * 2;
            int ro = U16(f, roAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(f, roAt + ro + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
    }

    private static void ReadFormat12(byte[] f, int t, HashSet<int> set)
    {
        var groups = U32(f, t + 12);
        for (var g = 0L; g < groups; g++)
        {
            var rec = t + 16 + (int)(g * 12);
            long start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            for (var c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) set.Add((int)c);
        }
    }

    private static int U16(byte[] f, int at) => (f[at] << 8) | f[at + 1];

    private static long U32(byte[] f, int at) => ((long)f[at] << 24) | ((long)f[at + 1] << 16) | ((long)f[at + 2] << 8) | f[at + 3];
}
