using System.Numerics;

namespace CropSlide.Engine.Backends.Raylib;

/// <summary>
/// The pixel sizes a font is rasterised at, and which one a draw uses: the smallest at least as large as the
/// text on screen, so glyphs are only ever scaled down a little and stay sharp.
/// </summary>
internal static class FontBuckets
{
    /// <summary>Rasterisation sizes in pixels, ascending.</summary>
    internal static readonly int[] Sizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128, 160, 192];

    // An atlas beyond this many texels (4096 × 4096) costs more memory than the sharpness is worth.
    private const float MaxAtlasTexels = 4096f * 4096f;

    // Average share of the size² box a glyph's bitmap fills, padding included.
    private const float GlyphFill = 0.6f;

    /// <summary>
    /// How many of <see cref="Sizes"/> (from the smallest) a font of <paramref name="glyphCount"/> glyphs may use
    /// before its largest atlas grows too big; always at least one.
    /// </summary>
    internal static int Usable(int glyphCount)
    {
        var n = 1;
        while (n < Sizes.Length && Math.Max(1, glyphCount) * GlyphFill * Sizes[n] * Sizes[n] <= MaxAtlasTexels) n++;
        return n;
    }

    /// <summary>
    /// Index of the smallest of the first <paramref name="usable"/> sizes that is ≥ <paramref name="pixels"/>;
    /// the largest usable one when the text is bigger than all of them.
    /// </summary>
    internal static int Pick(float pixels, int usable)
    {
        var last = Math.Clamp(usable, 1, Sizes.Length) - 1;
        for (var i = 0; i < last; i++)
            if (Sizes[i] >= pixels) return i;
        return last;
    }

    /// <summary>How much <paramref name="m"/> enlarges text: the larger of its two axis scales (1 for the identity).</summary>
    internal static float Scale(Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
}
