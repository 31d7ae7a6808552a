using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace CropSlide.Engine.UI;

/// <summary>The encodings a picture file may have.</summary>
public enum PictureFormat
{
    None,
    Png,
    Jpeg,
}

/// <summary>
/// Reads what a picture file is from its bytes: the format and pixel size from the header, and whether the whole
/// file is intact (every PNG chunk present and the pixel data inflating to exactly the size the header promises; a
/// JPEG's frame header and end marker). Pure functions, any thread.
/// </summary>
public static class PictureFile
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The format and size from the first bytes; false when they are no PNG or JPEG header.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> data, out PictureFormat format, out int width, out int height)
    {
        format = PictureFormat.None;
        width = height = 0;
        if (data.Length >= 24 && data[..8].SequenceEqual(PngSignature) && data[12..16].SequenceEqual("IHDR"u8))
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(data[20..]);
            format = PictureFormat.Png;
        }
        else if (data.Length >= 4 && data[0] == 0xFF && data[1] == 0xD8 && TryJpegFrame(data, out width, out height))
        {
            format = PictureFormat.Jpeg;
        }
        if (format != PictureFormat.None && width > 0 && height > 0) return true;
        format = PictureFormat.None;
        width = height = 0;
        return false;
    }

    /// <summary>Whether the bytes are a whole picture: a valid header and no truncation or damage the check can see.</summary>
    public static bool IsIntact(ReadOnlySpan<byte> data)
    {
        if (!TryReadHeader(data, out var format, out var width, out var height)) return false;
        return format == PictureFormat.Png ? PngIntact(data, width, height) : JpegIntact(data);
    }

    /// <summary>Start-of-frame markers carry the size; skip every other segment by its length.</summary>
    private static bool TryJpegFrame(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        var i = 2;
        while (i + 4 <= data.Length)
        {
            if (data[i] != 0xFF) return false;
            var marker = data[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }
            if (marker is 0xD8 or 0x01 or >= 0xD0 and <= 0xD7)
            {
                i += 2;
                continue;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 2)..]);
            if (length < 2) return false;
            var isFrame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (isFrame)
            {
                if (i + 9 > data.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(data[(i + 7)..]);
                return true;
            }
            if (marker == 0xDA) return false;
            i += 2 + length;
        }
        return false;
    }

    private static bool JpegIntact(ReadOnlySpan<byte> data)
    {
        // A cut-off file loses its end-of-image marker; some encoders pad after it.
        var end = data.Length;
        while (end > 2 && data[end - 1] == 0) end--;
        return end >= 4 && data[end - 2] == 0xFF && data[end - 1] == 0xD9;
    }

    private static bool PngIntact(ReadOnlySpan<byte> data, int width, int height)
    {
        var bitDepth = data[24];
        var colorType = data[25];
        var interlace = data[28];
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16)) return false;
        long expected = interlace == 0 ? RawSize(width, height, channels, bitDepth) : Adam7Size(width, height, channels, bitDepth);
        if (expected <= 0 || expected > int.MaxValue) return false;

        // The pixel data of all IDAT chunks, joined, in a pooled buffer: pictures are checked every time they load.
        var idatLength = 0;
        var i = 8;
        var sawEnd = false;
        while (i + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data[i..]);
            if (length < 0 || i + 12L + length > data.Length) return false;
            var type = data.Slice(i + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) idatLength += length;
            if (type.SequenceEqual("IEND"u8))
            {
                sawEnd = true;
                break;
            }
            i += 12 + length;
        }
        if (!sawEnd || idatLength == 0) return false;
        var idat = ArrayPool<byte>.Shared.Rent(idatLength);
        var buffer = ArrayPool<byte>.Shared.Rent(16384);
        try
        {
            var at = 0;
            for (i = 8; at < idatLength; i += 12 + BinaryPrimitives.ReadInt32BigEndian(data[i..]))
            {
                var length = BinaryPrimitives.ReadInt32BigEndian(data[i..]);
                if (!data.Slice(i + 4, 4).SequenceEqual("IDAT"u8)) continue;
                data.Slice(i + 8, length).CopyTo(idat.AsSpan(at));
                at += length;
            }
            // The zlib stream checks its own checksum at the end; a short or damaged stream throws or comes up short.
            using var z = new ZLibStream(new MemoryStream(idat, 0, idatLength, writable: false), CompressionMode.Decompress);
            long total = 0;
            int n;
            while ((n = z.Read(buffer)) > 0)
            {
                total += n;
                if (total > expected) return false;
            }
            return total == expected;
        }
        catch (InvalidDataException)
        {
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            ArrayPool<byte>.Shared.Return(idat);
        }
    }

    private static long RawSize(long width, long height, int channels, int bitDepth)
    {
        if (width <= 0 || height <= 0) return 0;
        var rowBytes = (width * channels * bitDepth + 7) / 8;
        return height * (1 + rowBytes);
    }

    private static long Adam7Size(int width, int height, int channels, int bitDepth)
    {
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0];
        ReadOnlySpan<int> y0 = [0, 0, 4, 0, 2, 0, 1];
        ReadOnlySpan<int> dx = [8, 8, 4, 4, 2, 2, 1];
        ReadOnlySpan<int> dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (var p = 0; p < 7; p++)
        {
            var w = (width - x0[p] + dx[p] - 1) / dx[p];
            var h = (height - y0[p] + dy[p] - 1) / dy[p];
            total += RawSize(w, h, channels, bitDepth);
        }
        return total;
    }
}
