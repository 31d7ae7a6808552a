using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Startup;

/// <summary>
/// Everything a start of the game can be told from outside (the App's command line): the first level and the bot,
/// the bridge and test mode, the API server, the language, and the screens to open once the game is up.
/// </summary>
public sealed class GameOptions
{
    /// <summary>The kind of the first level.</summary>
    public LevelKind startKind = LevelKind.Normal;

    /// <summary>Whether the first level is a reward level.</summary>
    public bool startOnRewardLevel
    {
        get => startKind == LevelKind.Reward;
        set => startKind = value ? LevelKind.Reward : LevelKind.Normal;
    }

    /// <summary>Index of the first level in its list, or null to keep the saved progress.</summary>
    public int? startLevel;

    /// <summary>The solver plays through the controller's input.</summary>
    public bool autoplay;

    /// <summary>The bot also clicks through the reward, chest and skip screens (false: they wait for the player).</summary>
    public bool autoplayScreens = true;

    /// <summary>A screen of the game opened as soon as the main screen is up (settings, help, shop, ...), or null.</summary>
    public string? openScreen;

    /// <summary>A redeem screen opened once the redeem entrances exist ("home", "2:select", ...), or null.</summary>
    public string? redeemScreen;

    /// <summary>The environment the native bridge runs on ("--bridge empty" asks for the neutral one).</summary>
    public BridgeChoice bridge = BridgeChoice.Auto;

    /// <summary>Whether the game runs on the neutral bridge, as players on a failed native SDK see it.</summary>
    public bool neutralBridge
    {
        get => bridge == BridgeChoice.Empty;
        set => bridge = value ? BridgeChoice.Empty : BridgeChoice.Auto;
    }

    /// <summary>A tester's run: the desktop bridge turns on the debug log, the test panels and the test adverts.</summary>
    public bool testMode;

    /// <summary>The API server's address, or null for the deployment's own.</summary>
    public string? apiHost;

    /// <summary>The API server's RSA public key (XML), or null for the deployment's own.</summary>
    public string? apiKeyXml;

    /// <summary>The display language switched to once the game's records are up (en, de, ...), or null.</summary>
    public string? language;

    /// <summary>The names <see cref="openScreen"/> takes.</summary>
    public static IReadOnlyList<string> OpenScreens => CropSlide.Game.Dialogs.GameScreens.Names;

    /// <summary>The screens <see cref="redeemScreen"/> names, without a version.</summary>
    public static IReadOnlyList<string> RedeemScreens => CropSlide.Redeem.Screens.RedeemScreenShow.Screens;

    /// <summary>Whether <paramref name="request"/> is a redeem screen <see cref="redeemScreen"/> can open.</summary>
    public static bool IsRedeemScreen(string? request) => CropSlide.Redeem.Screens.RedeemScreenShow.IsValid(request);

    /// <summary>The part the main scene reads.</summary>
    public PlayOptions Play() => new()
    {
        startKind = startKind, startLevel = startLevel, autoplay = autoplay, autoplayScreens = autoplayScreens,
        openScreen = openScreen,
    };
}
