namespace CropSlide.Engine.UI;

/// <summary>
/// Pictures held in memory instead of a file (a download that could not be stored), by the path their
/// <see cref="UITexture"/> carries. Canvases read such a path from here. Main thread.
/// </summary>
public static class PictureMemory
{
    public const string Scheme = "memory:";

    private static readonly Dictionary<string, byte[]> Pictures = new(StringComparer.Ordinal);

    /// <summary>Pictures held.</summary>
    public static int count => Pictures.Count;

    /// <summary>The bytes of a memory picture's path, or false.</summary>
    public static bool TryGet(string path, out byte[] bytes)
    {
        if (Pictures.TryGetValue(path, out var b))
        {
            bytes = b;
            return true;
        }
        bytes = [];
        return false;
    }

    internal static string Add(string name, byte[] bytes)
    {
        var path = Scheme + name;
        Pictures[path] = bytes;
        return path;
    }

    internal static void Remove(string path) => Pictures.Remove(path);

    internal static void Reset() => Pictures.Clear();
}
