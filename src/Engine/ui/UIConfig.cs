using CropSlide.Engine.Core;

namespace CropSlide.Engine.UI;

/// <summary>Toolkit-wide settings and hooks. Main thread only; <see cref="Reset"/> restores the defaults.</summary>
public static class UIConfig
{
    /// <summary>Name of the font texts use when they name none.</summary>
    public static string defaultFont { get; set; } = "";

    /// <summary>Plays a UI sound by address (button clicks, transitions); null means silent.</summary>
    public static Action<string, float>? playSound { get; set; }

    /// <summary>Volume multiplier for every UI sound, 0..1.</summary>
    public static float soundVolume { get; set; } = 1f;

    /// <summary>Reads the system clipboard for pasting into inputs; null means paste does nothing.</summary>
    public static Func<string?>? getClipboard { get; set; }

    /// <summary>Sound a button plays when it names none ("" for none).</summary>
    public static string buttonSound { get; set; } = "";

    internal static readonly List<(string name, string path, string characters)> Fonts = new();

    /// <summary>Bumped on every registration so the root loads new fonts into its canvas.</summary>
    internal static int fontsVersion { get; private set; }

    /// <summary>
    /// Registers a font file under <paramref name="name"/> with the characters it must cover beyond ASCII and
    /// Latin-1 (every string of the language table, say); the canvas loads it before the next frame is drawn.
    /// Texts whose font (or the default font) is that name use it.
    /// </summary>
    public static void RegisterFont(string name, string path, string characters = "")
    {
        Fonts.RemoveAll(f => f.name == name);
        Fonts.Add((name, path, characters ?? ""));
        fontsVersion++;
    }

    /// <summary>Plays <paramref name="url"/> through <see cref="playSound"/>; a failing hook is logged, never thrown.</summary>
    public static void PlaySound(string url, float volume = 1f)
    {
        if (string.IsNullOrEmpty(url) || playSound == null) return;
        try
        {
            playSound(url, volume * soundVolume);
        }
        catch (Exception e)
        {
            Log.Error($"UI: sound {url} failed: {e.Message}");
        }
    }

    internal static void Reset()
    {
        defaultFont = "";
        playSound = null;
        soundVolume = 1f;
        buttonSound = "";
        getClipboard = null;
        Fonts.Clear();
        fontsVersion++;
    }
}
