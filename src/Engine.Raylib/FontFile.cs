using System.Buffers.Binary;
using System.Text;

namespace CropSlide.Engine.Backends.Raylib;

/// <summary>
/// The checks a font file passes before its bytes reach raylib's rasteriser. That one trusts the file's table
/// directory and reads wherever it points, so a file that is not a font (or is cut short) would have it read past
/// the end of the bytes and take the process down; such a file is turned away here with the reason.
/// </summary>
internal static class FontFile
{
    private const int HeaderSize = 12;
    private const int RecordSize = 16;

    // The tables the rasteriser looks up and can't do without; the outlines are either TrueType or CFF.
    private static readonly string[] Required = { "cmap", "head", "hhea", "hmtx" };

    /// <summary>Why <paramref name="data"/> can't be handed to the rasteriser, or null when it can.</summary>
    internal static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderSize) return "too short for a font header";
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        // TrueType outlines (1.0 or Apple's 'true') or CFF ('OTTO'); a collection is not read as one font.
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return "no TrueType or OpenType header";
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (HeaderSize + (long)RecordSize * count > data.Length) return "its table directory runs past the end of the file";
        var tables = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = data.Slice(HeaderSize + RecordSize * i, RecordSize);
            var tag = Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length) return $"table '{tag}' runs past the end of the file";
            tables.Add(tag);
        }
        foreach (var tag in Required)
            if (!tables.Contains(tag))
                return $"no '{tag}' table";
        if (!(tables.Contains("glyf") && tables.Contains("loca")) && !tables.Contains("CFF ")) return "no glyph outlines";
        return null;
    }
}
