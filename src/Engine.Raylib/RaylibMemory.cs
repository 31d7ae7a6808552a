using Raylib_cs;

namespace CropSlide.Engine.Backends.Raylib;

/// <summary>
/// What the window's drawing keeps in the process, by kind, as bytes of pixel and vertex data (what the software
/// renderer holds for it, or a GPU driver on its card): for the benchmark's memory split. Main thread only.
/// </summary>
public static class RaylibMemory
{
    /// <summary>Font atlases (the textures) and the glyph pictures raylib keeps beside them.</summary>
    public static long fontBytes { get; internal set; }

    /// <summary>Font atlases made.</summary>
    public static int fontAtlases { get; internal set; }

    /// <summary>The 3-D meshes' vertex and index data handed to GL, and the copy raylib keeps of it.</summary>
    public static long meshBytes { get; internal set; }

    /// <summary>Meshes uploaded.</summary>
    public static int meshes { get; internal set; }

    /// <summary>The window's multisampled framebuffer (colour and depth, every sample).</summary>
    public static long framebufferBytes { get; internal set; }

    /// <summary>Render textures (colour and depth) cameras draw pictures into.</summary>
    public static long renderTextureBytes { get; internal set; }

    /// <summary>Render textures made.</summary>
    public static int renderTextures { get; internal set; }

    /// <summary>The UI's pictures (textures loaded from files).</summary>
    public static long pictureBytes { get; internal set; }

    /// <summary>UI pictures loaded.</summary>
    public static int pictures { get; internal set; }

    internal static long Bytes(Texture2D t) => (long)t.Width * t.Height * PixelBytes(t.Format);

    internal static unsafe long Bytes(Image i) => i.Data == null ? 0 : (long)i.Width * i.Height * PixelBytes(i.Format);

    private static int PixelBytes(PixelFormat f) => f switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha or PixelFormat.UncompressedR5G6B5 or PixelFormat.UncompressedR5G5B5A1
            or PixelFormat.UncompressedR4G4B4A4 => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        _ => 4,
    };

    internal static unsafe long Bytes(Font font)
    {
        var bytes = Bytes(font.Texture);
        if (font.Glyphs != null)
            for (var i = 0; i < font.GlyphCount; i++)
                bytes += Bytes(font.Glyphs[i].Image);
        return bytes;
    }
}
