/*
 * Measures two costs of LanguageMgr: changing the current language while one large view is
 * registered, and registering a fresh smaller view. Both cases reset the game world, silence
 * console logging and set the assets folder before first touching LanguageMgr. Teardown resets the
 * world again and turns logging back on, so neither setting reaches the next case.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;
using CropSlide.Startup;

namespace CropSlide.Bench;

/// <summary>A language switch with 300 bound texts of the shipped table: what a tap in the settings box costs.</summary>
public sealed class LanguageSwitchBench : IBenchCase
{
    private string[] _codes = Array.Empty<string>();
    private int _next;

    public string Name => "LanguageMgr switch (300 bound texts, shipped table)";

    public string Group => "Languages";

    public void Setup()
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = false;
        Application.assetsPath = UiBenchWorld.AssetsFolder();
        var keys = LanguageTable.Parse(File.ReadAllText(Path.Combine(Application.assetsPath, "jsonmeta", "language_config.json")), "bench")
            .Select(r => r["textKey"]).Where(k => !k.Contains('.')).ToArray();
        var view = new UIComponent { name = "BenchView" };
        // The modulo repeats keys from the start when the table yields fewer than 300.
        for (var i = 0; i < 300; i++) view.AddChild(new UIText { text = keys[i % keys.Length] });
        LanguageMgr.AddObserver(view);
        _codes = LanguageMgr.supportTypes.Keys.ToArray();
    }

    /// <summary>
    /// Each run moves one code on and wraps: three codes give indexes 0, 1, 2, 0.
    /// </summary>
    public void Run() => LanguageMgr.curLanguageKey = _codes[_next++ % _codes.Length];

    public void Teardown()
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = true;
    }
}

/// <summary>Registering a dialog-sized view of 40 texts (half of them keys) with the language manager.</summary>
public sealed class LanguageAddObserverBench : IBenchCase
{
    private string[] _keys = Array.Empty<string>();

    public string Name => "LanguageMgr.AddObserver (view of 40 texts)";

    public string Group => "Languages";

    public void Setup()
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = false;
        Application.assetsPath = UiBenchWorld.AssetsFolder();
        _keys = new[] { "setting_title", "setting_music", "setting_sound", "Language", "Play" };
        // Only the getter's work matters here; reading it now keeps any first-use cost out of Run.
        _ = LanguageMgr.curLanguageKey;
    }

    public void Run()
    {
        var view = new UIComponent { name = "Dialog" };
        // Even i takes a key, in index order 0, 2, 4, 1, 3, so each of the five appears four
        // times.
        for (var i = 0; i < 40; i++) view.AddChild(new UIText { text = i % 2 == 0 ? _keys[i % _keys.Length] : "plain " + i });
        LanguageMgr.AddObserver(view);
        // Building and disposing the view are part of the measured time.
        view.Dispose();
    }

    public void Teardown()
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = true;
    }
}
