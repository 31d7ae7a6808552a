using CropSlide.Engine.Core;

namespace CropSlide.Engine.Content;

/// <summary>
/// The packaged assets by path, such as "LvConfig/game_map_config" or "Audio/001_bgm": a path without an
/// extension finds the file with any of the known extensions. Paths stay inside the assets folder; anything
/// else, and a missing asset, is logged and yields null.
/// </summary>
public static class Resources
{
    private static readonly string[] Extensions = { "", ".txt", ".json", ".bytes", ".asset", ".wav", ".ogg", ".png" };

    /// <summary>The folder the assets are read from (<see cref="Application.assetsPath"/>).</summary>
    public static string Root => Application.assetsPath;

    /// <summary>The full path of the asset, or null when there is none (or the path leaves the assets folder).</summary>
    public static string? Find(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var root = Path.GetFullPath(Root);
        var candidate = Path.GetFullPath(Path.Combine(root, path.Replace('\\', '/').TrimStart('/')));
        var rootWithSlash = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(rootWithSlash, StringComparison.Ordinal)) return null;
        foreach (var ext in Extensions)
        {
            var file = candidate + ext;
            if (File.Exists(file)) return file;
        }
        return null;
    }

    public static bool Exists(string path) => Find(path) != null;

    /// <summary>The asset's text (UTF-8), or null after a log line when it is missing or can't be read.</summary>
    public static string? LoadText(string path)
    {
        var bytes = LoadBytes(path);
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(StripBom(bytes));
    }

    /// <summary>The asset's bytes, or null after a log line when it is missing or can't be read.</summary>
    public static byte[]? LoadBytes(string path)
    {
        var file = Find(path);
        if (file == null)
        {
            Log.Error($"asset '{path}' not found under {Root}");
            return null;
        }
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"asset '{path}' can't be read: {e.Message}");
            return null;
        }
    }

    private static byte[] StripBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;
}
