using System.Runtime.InteropServices;

namespace CropSlide.Engine.Storage;

/// <summary>
/// Reads a file the game was pointed at only when it is a regular file of bounded size: a device (/dev/zero) never
/// ends, a FIFO blocks the open until someone writes to it, and a huge file takes all memory.
/// </summary>
public static partial class RegularFile
{
    public enum Kind
    {
        Missing,
        Regular,
        Folder,
        Other,
    }

    /// <summary>
    /// Reads <paramref name="path"/> (links followed) when it is a regular file of at most <paramref name="maxBytes"/>;
    /// otherwise null with the reason. A missing file gives null with <paramref name="missing"/> set.
    /// </summary>
    public static byte[]? TryRead(string path, long maxBytes, out bool missing, out string why)
    {
        missing = false;
        why = "";
        var kind = KindOf(path, out var size);
        switch (kind)
        {
            case Kind.Missing:
                missing = true;
                why = "missing";
                return null;
            case Kind.Folder:
                why = "a folder is in its place";
                return null;
            case Kind.Other:
                why = "not a regular file (a device, a pipe or a socket); not read";
                return null;
        }
        if (size > maxBytes)
        {
            why = $"{size} bytes, over the {maxBytes} byte limit; not read";
            return null;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            // The file may have grown since it was measured: the cap holds for what is read, not for what was measured.
            using var bytes = new MemoryStream((int)Math.Min(Math.Max(size, 0), maxBytes));
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (bytes.Length + n > maxBytes)
                {
                    why = $"over the {maxBytes} byte limit; not read";
                    return null;
                }
                bytes.Write(chunk, 0, n);
            }
            return bytes.ToArray();
        }
        catch (FileNotFoundException)
        {
            missing = true;
            why = "missing";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>What is at <paramref name="path"/>, links followed, and its size in bytes.</summary>
    public static Kind KindOf(string path, out long size)
    {
        size = 0;
        if (Directory.Exists(path)) return Kind.Folder;
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Kind.Missing;
            size = info.Length;
            return Kind.Regular;
        }
        // statx has one layout on every Linux architecture: the mode at byte 28, the size at byte 40.
        var buf = new byte[256];
        const int AtFdCwd = -100;
        const uint StatxType = 0x1, StatxSize = 0x200;
        if (Native.statx(AtFdCwd, path, 0, StatxType | StatxSize, buf) != 0)
        {
            const int ENOENT = 2, ENOTDIR = 20;
            var errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return Kind.Missing;
            // Another failure (a denied folder): the open says what is wrong.
            var info = new FileInfo(path);
            size = info.Exists ? info.Length : 0;
            return info.Exists ? Kind.Regular : Kind.Missing;
        }
        var mode = BitConverter.ToUInt16(buf, 28);
        size = BitConverter.ToInt64(buf, 40);
        return (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            _ => Kind.Other,
        };
    }

    // Marshalling is generated at compile time: no stub is built at run time (the native build has no JIT).
    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
    }
}
