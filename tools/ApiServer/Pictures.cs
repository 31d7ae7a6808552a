using System.Buffers.Binary;
using System.IO.Compression;

namespace CropSlide.Tools.ApiServer;

/// <summary>Pictures for the server to serve: whole PNG files of a given size, and a minimal JPEG header.</summary>
public static class Pictures
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// An RGBA PNG of <paramref name="width"/> x <paramref name="height"/> pixels. With <paramref name="noise"/> the
    /// pixels are random and stored uncompressed, so the file is about width * height * 4 bytes.
    /// </summary>
    public static byte[] Png(int width, int height, int seed = 1, bool noise = false)
    {
        var random = new Random(seed);
        var raw = new byte[height * (1 + width * 4)];
        for (var y = 0; y < height; y++)
        {
            var row = y * (1 + width * 4);
            for (var x = 0; x < width; x++)
            {
                var p = row + 1 + x * 4;
                if (noise)
                {
                    random.NextBytes(raw.AsSpan(p, 3));
                }
                else
                {
                    raw[p] = (byte)(seed * 40);
                    raw[p + 1] = (byte)(x * 255 / Math.Max(1, width - 1));
                    raw[p + 2] = (byte)(y * 255 / Math.Max(1, height - 1));
                }
                raw[p + 3] = 255;
            }
        }
        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, noise ? CompressionLevel.NoCompression : CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The header of a baseline JPEG of the given size through its frame header, and the end marker.</summary>
    public static byte[] JpegShell(int width, int height)
    {
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 };
        b.AddRange("JFIF\0"u8.ToArray());
        b.AddRange([1, 1, 0, 0, 1, 0, 1, 0, 0]);
        b.AddRange([0xFF, 0xC0, 0x00, 0x11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3]);
        b.AddRange([1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1]);
        b.AddRange([0xFF, 0xD9]);
        return b.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        s.Write(word);
    }

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
