namespace CropSlide.Engine.Storage;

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

    /// <summary>Whether <paramref name="key"/> holds an int or a string.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>The int under <paramref name="key"/>; <paramref name="defaultValue"/> when it is missing or holds a string.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>Stores an int under <paramref name="key"/> in memory, replacing any string there; <see cref="Save"/> writes it.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>The string under <paramref name="key"/>; <paramref name="defaultValue"/> when it is missing or holds an int.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>Stores a string under <paramref name="key"/> in memory, replacing any int there; <see cref="Save"/> writes it.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Removes <paramref name="key"/>, whatever it holds.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every key; the next <see cref="Save"/> writes an empty store.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes every change to disk now; false when the write failed (the change stays in memory).</summary>
    public static bool Save() => Store.Flush();
}
