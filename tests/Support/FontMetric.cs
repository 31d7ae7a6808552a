/*
 * Reads just enough of a TrueType file to know how wide each character is. The constructor locates
 * the tables, then maps characters to glyphs and stores their advances as fractions of the font
 * size; Measure only adds these up and scales them. Tests plug Measure into the headless canvas as
 * its metric.
 */
using System.Numerics;

namespace CropSlide.Tests.Support;

/// <summary>
/// Text widths from a TrueType font's own advances (cmap format 4 and hmtx, no kerning, as the window draws), so a
/// headless test sees how a text fits its box in the real font rather than in the fixed half-em advance.
/// </summary>
public sealed class FontMetric
{
    /// <summary>
    /// Keyed by code point, in ems: an advance of 1024 in a font of 2048 units is 0.5.
    /// </summary>
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _missing;

    private FontMetric(byte[] f)
    {
        int tables = U16(f, 4);
        int cmap = 0, hmtx = 0, hhea = 0, head = 0;
        for (var i = 0; i < tables; i++)
        {
            // The directory starts after a 12-byte header with 16 bytes per table, so the third
            // record is at 44.
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(f, rec, 4);
            var at = (int)U32(f, rec + 8);
            switch (tag)
            {
                case "cmap": cmap = at; break;
                case "hmtx": hmtx = at; break;
                case "hhea": hhea = at; break;
                case "head": head = at; break;
            }
        }
        float unitsPerEm = U16(f, head + 18);
        int metrics = U16(f, hhea + 34);
        // Glyphs past the last full metric share its advance, hence the Math.Min.
        float Advance(int glyph) => U16(f, hmtx + 4 * Math.Min(glyph, metrics - 1)) / unitsPerEm;
        _missing = Advance(0);
        int subtables = U16(f, cmap + 2);
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmap + 4 + i * 8;
            var sub = cmap + (int)U32(f, rec + 4);
            if (U16(f, rec) != 3 || U16(f, rec + 2) != 1 || U16(f, sub) != 4) continue;
            var segs = U16(f, sub + 6) / 2;
            var ends = sub + 14;
            // Two bytes of padding separate the end codes from the start codes.
            var starts = ends + segs * 2 + 2;
            var deltas = starts + segs * 2;
            var offsets = deltas + segs * 2;
            for (var s = 0; s < segs; s++)
            {
                int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
                var delta = (short)U16(f, deltas + s * 2);
                int rangeOffset = U16(f, offsets + s * 2);
                // 0xFFFF only closes the segment list and is no character.
                for (var c = start; c <= end && c != 0xFFFF; c++)
                {
                    // Without a range offset the glyph is the code plus delta, modulo 65536: 65
                    // with delta -29 gives 36. Otherwise the offset counts from its own position
                    // in the file.
                    var glyph = rangeOffset == 0
                        ? (c + delta) & 0xFFFF
                        : U16(f, offsets + s * 2 + rangeOffset + (c - start) * 2) is var g && g != 0 ? (g + delta) & 0xFFFF : 0;
                    if (glyph != 0) _advance[c] = Advance(glyph);
                }
            }
            break;
        }
    }

    public static FontMetric Load(string path) => new(File.ReadAllBytes(path));

    /// <summary>The width and line height of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size)
    {
        var w = 0f;
        // Characters without a glyph, and those beyond 0xFFFF, get the width of glyph 0.
        foreach (var rune in text.EnumerateRunes()) w += _advance.TryGetValue(rune.Value, out var a) ? a : _missing;
        return new Vector2(w * size, size);
    }

    /// <summary>
    /// TrueType numbers are big-endian, whatever the machine's own order.
    /// </summary>
    private static int U16(byte[] f, int at) => (f[at] << 8) | f[at + 1];

    private static uint U32(byte[] f, int at) => ((uint)f[at] << 24) | ((uint)f[at + 1] << 16) | ((uint)f[at + 2] << 8) | f[at + 3];
}
