namespace CropSlide.Engine;

/// <summary>
/// The process's preference store, reached the way game code expects it: by key, with an explicit
/// <see cref="Save"/>. Until the host attaches a file-backed store it is an in-memory one.
/// </summary>
public static class Prefs
{
    /// <summary>The store behind the facade.</summary>
    public static PrefsStore Store { get; private set; } = PrefsStore.InMemory();

    /// <summary>Replaces the store (the host at start-up, tests for a fresh world).</summary>
    public static void Use(PrefsStore store) => Store = store;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes every change to disk now; false when the write failed (the change stays in memory).</summary>
    public static bool Save() => Store.Flush();
}
