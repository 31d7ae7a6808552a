using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using CropSlide.Engine.Inputs;

namespace CropSlide.Engine.Backends.Raylib;

/// <summary>
/// Mouse presses as the window system delivered them. raylib keeps only the held state of a button, so a press and
/// release inside one frame leave no trace; this queue hears every press from the window's button callback (chained
/// in front of raylib's own) and lets the frame see a click that was already over.
/// </summary>
internal static unsafe class MouseButtonQueue
{
    private static readonly List<(int button, bool pressed)> Pending = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    /// <summary>Whether the window's button callback is ours (false: only the held state is read).</summary>
    public static bool Installed { get; private set; }

    /// <summary>One button event from the window system (a press, or a release).</summary>
    public static void Record(int button, bool pressed)
    {
        if ((uint)button >= InputState.MouseButtons) return;
        // A window that never polls must not grow the queue without end.
        if (Pending.Count < 256) Pending.Add((button, pressed));
    }

    /// <summary>
    /// Hands the frame the presses that ended before it was read: a button pressed since the last frame but not
    /// held now was a click shorter than the frame, so it gets both its down and its up edge.
    /// </summary>
    public static void Drain(InputState input, Func<int, bool> heldNow)
    {
        for (var b = 0; b < InputState.MouseButtons; b++)
        {
            var pressed = false;
            foreach (var (button, down) in Pending)
                if (button == b && down)
                    pressed = true;
            if (pressed && !heldNow(b)) input.TapButton(b);
        }
        Pending.Clear();
    }

    /// <summary>Puts our callback in front of raylib's on <paramref name="window"/>; says why when it can't.</summary>
    public static bool Install(nint window, out string why)
    {
        why = "";
        if (Installed) return true;
        if (window == 0)
        {
            why = "no window handle";
            return false;
        }
        var setCallback = FindGlfwFunction("glfwSetMouseButtonCallback", out why);
        if (setCallback == 0) return false;
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCallback;
        _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        Installed = true;
        return true;
    }

    /// <summary>Forgets the callback when the window closes (the window and its callbacks go with it).</summary>
    public static void Uninstall()
    {
        Installed = false;
        _previous = null;
        Pending.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            Record(button, action != 0);
        }
        catch
        {
            // Nothing may escape into native code.
        }
        if (_previous != null) _previous(window, button, action, mods);
    }

    // raylib links the window library in without exporting it, so its function is found through the library's own
    // symbol table, placed by the distance from an exported raylib function.
    private static nint FindGlfwFunction(string name, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            why = "the window library's callbacks are only reachable on Linux";
            return 0;
        }
        const string anchor = "GetWindowHandle";
        var path = LoadedLibraryPath("libraylib.so");
        if (path == null)
        {
            why = "raylib's library file was not found among the loaded ones";
            return 0;
        }
        var symbols = ElfSymbols.Read(path, new[] { anchor, name });
        if (!symbols.TryGetValue(anchor, out var anchorOffset) || !symbols.TryGetValue(name, out var offset))
        {
            why = $"{path} has no symbol table for {name}";
            return 0;
        }
        var lib = NativeLibrary.Load(path);
        var anchorAddress = NativeLibrary.GetExport(lib, anchor);
        return (nint)((long)anchorAddress - (long)anchorOffset + (long)offset);
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var slash = line.IndexOf('/');
                if (slash < 0) continue;
                var path = line[slash..];
                if (Path.GetFileName(path).StartsWith(fileName, StringComparison.Ordinal)) return path;
            }
        }
        catch (IOException)
        {
        }
        return null;
    }
}

/// <summary>Reads the offsets of named symbols from a 64-bit ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        try
        {
            var bytes = File.ReadAllBytes(path);
            var span = bytes.AsSpan();
            if (bytes.Length < 64 || span[0] != 0x7F || span[1] != 'E' || span[2] != 'L' || span[3] != 'F' || span[4] != 2)
                return found;
            var shoff = (long)BitConverter.ToUInt64(bytes, 0x28);
            int shentsize = BitConverter.ToUInt16(bytes, 0x3A), shnum = BitConverter.ToUInt16(bytes, 0x3C);
            for (var i = 0; i < shnum; i++)
            {
                var sh = shoff + (long)i * shentsize;
                if (sh + 64 > bytes.Length) break;
                if (BitConverter.ToUInt32(bytes, (int)sh + 4) != 2) continue; // the full symbol table
                var off = (long)BitConverter.ToUInt64(bytes, (int)sh + 0x18);
                var size = (long)BitConverter.ToUInt64(bytes, (int)sh + 0x20);
                var link = BitConverter.ToUInt32(bytes, (int)sh + 0x28);
                var strSh = shoff + link * shentsize;
                var strOff = (long)BitConverter.ToUInt64(bytes, (int)strSh + 0x18);
                for (var s = off; s + 24 <= off + size && s + 24 <= bytes.Length; s += 24)
                {
                    var nameAt = strOff + BitConverter.ToUInt32(bytes, (int)s);
                    if (nameAt >= bytes.Length) continue;
                    var end = Array.IndexOf(bytes, (byte)0, (int)nameAt);
                    if (end < 0) continue;
                    var symbol = Encoding.ASCII.GetString(bytes, (int)nameAt, end - (int)nameAt);
                    var value = BitConverter.ToUInt64(bytes, (int)s + 8);
                    if (value != 0 && names.Contains(symbol)) found[symbol] = value;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        return found;
    }
}
