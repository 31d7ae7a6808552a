/*
 * Keeps a colour as four bytes, with alpha 255 unless given, reads one from hex text and scales
 * its alpha.
 */
namespace CropSlide.Engine.Core;

/// <summary>An 8-bit-per-channel colour.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParse(string? text, out Color32 color)
    {
        color = default;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Each cast keeps the low eight bits: "#FF8000" gives v = 0xFF8000, so 255, 128, 0, with
        // alpha left at 255.
        color = text.Length == 7
            ? new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Multiplies the present alpha instead of replacing it: 128 at 0.5 gives 64.
    /// </summary>
    public Color32 WithAlpha(float alpha) => this with { a = (byte)Math.Clamp(MathF.Round(a * alpha), 0, 255) };
}
