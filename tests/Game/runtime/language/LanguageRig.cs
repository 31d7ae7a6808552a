using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;
using CropSlide.Sdk.Bridge;
using CropSlide.Tests.Levels;
using CropSlide.Tests.Sdk.Bridge;

namespace CropSlide.Tests.Runtime.Language;

using Sdk = CropSlide.Sdk.Bridge.Sdk;

/// <summary>
/// A fresh world for the language manager: packaged assets in a temporary folder (a language table, the bundled
/// font), an in-memory store, and a phone bridge over a fake native side whose device language the test picks.
/// </summary>
internal sealed class LanguageRig : IDisposable
{
    private readonly string _oldAssets = Application.assetsPath;

    public const string Small = """
        [
          {"textKey": "languageName", "en": "English", "de": "Deutsch", "ar": "Arabi"},
          {"textKey": "textFont", "en": "", "de": "", "ar": ""},
          {"textKey": "title_key", "en": "Hello", "de": "Hallo", "ar": "Marhaba"},
          {"textKey": "Main.node.label#btn_play", "en": "Play", "de": "Spielen"},
          {"textKey": "lv_key#HudView.head", "en": "Level {lv}", "de": "Stufe {lv}", "ar": "Mustawa {lv}"},
          {"textKey": "prompt_key", "en": "Your name", "de": "Dein Name", "ar": "Ismuka"},
          {"textKey": "pic_key", "en": "pics/en.png", "de": "pics/de.png", "ar": "pics/ar.png"}
        ]
        """;

    public LanguageRig(string? table = Small, bool font = true)
    {
        Host = new TestHost();
        LanguageMgr.Reset();
        Assets = Directory.CreateTempSubdirectory("crop-slide-lang-").FullName;
        Application.assetsPath = Assets;
        if (table != null) Packaged("jsonmeta/language_config.json", table);
        if (font) CopyShipped("fonts/DejaVuSans.ttf");
        // Pictures named by the table are recorded, not fetched.
        UILoader.loadExternal = (_, url) => LoadedPictures.Add(url);
    }

    public TestHost Host { get; }

    public string Assets { get; }

    public readonly FakeNative Native = new();

    public readonly List<string> LoadedPictures = new();

    public static string ShippedAssets => Path.Combine(LevelFixtures.RepoRoot(), "assets");

    public LanguageRig Packaged(string path, string text)
    {
        var file = Path.Combine(Assets, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public LanguageRig CopyShipped(string path, string? asPath = null)
    {
        var file = Path.Combine(Assets, asPath ?? path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Copy(Path.Combine(ShippedAssets, path), file, overwrite: true);
        return this;
    }

    /// <summary>Starts the phone bridge; the device reports <paramref name="code"/> as its language.</summary>
    public LanguageRig Device(string? code)
    {
        Mgr.platform = () => Platform.Android;
        Mgr.javaInterop = Native;
        Native.Answer("getString", args => args.Length > 0 && (string?)args[0] == "SysLanguageCode" ? code : null);
        Sdk.OnGameInit();
        Native.ClearCalls();
        return this;
    }

    /// <summary>The language codes the native side was told, in order.</summary>
    public List<string> ToldNative() =>
        Native.Calls.Where(c => c.StartsWith("SetKeyVal(\"AppLanguageCode\"", StringComparison.Ordinal))
            .Select(c => c.Split('"')[3]).ToList();

    public void Dispose()
    {
        LanguageMgr.Reset();
        Host.Dispose();
        Application.assetsPath = _oldAssets;
        Directory.Delete(Assets, recursive: true);
    }
}
