using System.Globalization;
using CropSlide.Engine.Host;

namespace CropSlide.App;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    /// <summary>Far above any public key in XML.</summary>
    public const long MaxKeyFileBytes = 64 * 1024;

    public const string Usage = """
        Usage: crop-slide [options]

        Options:
          --data-dir DIR       keep saves, logs and crash reports in DIR (default: $XDG_DATA_HOME/crop-slide or
                               ~/.local/share/crop-slide; %APPDATA%\Crop Slide on Windows;
                               ~/Library/Application Support/Crop Slide on macOS)
          --assets DIR         read the game's files from DIR instead of the assets folder beside the program
          --seed N             seed the random generator, for a reproducible run
          --width W            window width in pixels, kept as given (default 540, shrunk to fit a smaller monitor)
          --height H           window height in pixels, kept as given (default 960, shrunk to fit a smaller monitor)
          --headless           run without a window, on a fixed 60 Hz clock
          --bridge empty       run on the neutral bridge, as players on a failed native SDK see the game
          --level N            play from normal level N (from 1), without the loading wait
          --reward-level N     the same from reward level N
          --autoplay           a bot plays: the solver's swipes as pointer drags, clicks on the screens
          --autoplay-levels    the bot plays the levels only; the reward, chest and skip screens wait for you
          --api-host URL       send API requests to URL (http(s)://host[:port]) instead of the native side's host
          --api-key FILE       the API server's RSA public key (XML) for those requests
          --redeem SCREEN      open a redeem screen once the main screen is up: home, skin, gift, chips or guide;
                               V:SCREEN first makes the player one of redeem version V (1-3), as in 2:home;
                               1:select or 2:select shows the game choice of a new player
          --lang CODE          switch the game's language at start (en, de, es, fr, ru)
          --open SCREEN        open a screen once the game is up: settings, help, restart, shop, rating or test
          --frames N           quit by itself after N frames
          --fixed-step         count every frame as 1/30 s whatever it took, so N frames are the same game time on a busy machine;
                               the window then draws frames as fast as they come, with no frame cap or vsync
          --screenshot FILE    save a PNG of the last frame when quitting
          --verbose            print every log line on the console, not only warnings and errors
          --test-mode          a tester's run: the bridge turns on the debug log, test panels and test adverts
          --version            print the game's version
          --help               show this text
        """;

    public string? DataDir { get; private set; }

    /// <summary>The folder of the game's files, or null for the one installed beside the program.</summary>
    public string? AssetsDir { get; private set; }

    /// <summary>
    /// Null when no seed was given, which keeps it apart from the valid seed 0.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// Parse accepts 100 to 8192 for width and height; the defaults apply to each separately, so
    /// giving one leaves the other as it is.
    /// </summary>
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>Whether --width or --height asked for an exact window size.</summary>
    public bool SizeGiven { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Null without a limit; otherwise at least 1.
    /// </summary>
    public long? Frames { get; private set; }

    /// <summary>Whether every frame counts as 1/30 s of game time, however long it really took.</summary>
    public bool FixedStep { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>
    /// Only a flag: Parse goes on after it, so a bad option later in the list still returns null
    /// with an error.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>Whether only the version was asked for.</summary>
    public bool Version { get; private set; }

    /// <summary>The level to play from, from 1, or null for the saved progress.</summary>
    public int? Level { get; private set; }

    /// <summary>Whether <see cref="Level"/> counts reward levels.</summary>
    public bool RewardLevel { get; private set; }

    /// <summary>Whether the bot leaves the reward, chest and skip screens to the player.</summary>
    public bool AutoplayLevelsOnly { get; private set; }

    /// <summary>Whether the bot plays.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>Whether every log line is echoed to the console.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Whether the desktop bridge answers with a tester's switches.</summary>
    public bool TestMode { get; private set; }

    /// <summary>The screen opened once the game is up, or null.</summary>
    public string? OpenScreen { get; private set; }

    /// <summary>Whether the neutral bridge was asked for ("--bridge empty"); otherwise the desktop's test bridge.</summary>
    public bool EmptyBridge { get; private set; }

    /// <summary>Scheme, host and port of the API server to use, or null for the native side's host.</summary>
    public string? ApiHost { get; private set; }

    /// <summary>A redeem screen to open once the main screen is up ("home", "skin", "gift"), or null.</summary>
    public string? Redeem { get; private set; }

    /// <summary>A language code to switch to at start, or null.</summary>
    public string? Language { get; private set; }

    /// <summary>The XML text of the API server's public key, or null for the built-in one.</summary>
    public string? ApiKeyXml { get; private set; }

    /// <summary>
    /// The window's options: its size, its icon, and on a fixed step no pacing, since that run's game time doesn't
    /// follow the clock.
    /// </summary>
    public HostOptions ToHostOptions(string? iconPath = null) =>
        new() { Width = Width, Height = Height, FitToMonitor = !SizeGiven, Paced = !FixedStep, IconPath = iconPath };

    /// <summary>Parses <paramref name="args"/>; on an unknown option or a bad value returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var cl = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    cl.Help = true;
                    break;
                case "--version":
                    cl.Version = true;
                    break;
                case "--level" or "--reward-level":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
                        return Fail(out error, $"{arg} needs a level number from 1");
                    if (cl.Level != null && cl.RewardLevel != (arg == "--reward-level"))
                        return Fail(out error, "--level and --reward-level can't be used together: a tour is over normal levels or over reward levels");
                    cl.Level = level;
                    cl.RewardLevel = arg == "--reward-level";
                    break;
                case "--redeem":
                    cl.Redeem = Value();
                    if (!CropSlide.Startup.GameOptions.IsRedeemScreen(cl.Redeem))
                        return Fail(out error, "--redeem takes " + string.Join(", ", CropSlide.Startup.GameOptions.RedeemScreens));
                    break;
                case "--lang":
                    cl.Language = Value();
                    if (string.IsNullOrWhiteSpace(cl.Language)) return Fail(out error, "--lang needs a language code such as de");
                    break;
                case "--open":
                    cl.OpenScreen = Value();
                    if (!CropSlide.Startup.GameOptions.OpenScreens.Contains(cl.OpenScreen ?? ""))
                        return Fail(out error, "--open takes one of: " + string.Join(", ", CropSlide.Startup.GameOptions.OpenScreens));
                    break;
                case "--autoplay":
                    cl.Autoplay = true;
                    break;
                case "--verbose":
                    cl.Verbose = true;
                    break;
                case "--test-mode":
                    cl.TestMode = true;
                    break;
                case "--autoplay-levels":
                    cl.Autoplay = true;
                    cl.AutoplayLevelsOnly = true;
                    break;
                case "--headless":
                    cl.Headless = true;
                    break;
                case "--fixed-step":
                    cl.FixedStep = true;
                    break;
                case "--bridge":
                    var bridge = Value();
                    if (bridge is not ("empty" or "default")) return Fail(out error, "--bridge takes 'empty' or 'default'");
                    cl.EmptyBridge = bridge == "empty";
                    break;
                case "--data-dir":
                    cl.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(cl.DataDir)) return Fail(out error, "--data-dir needs a folder");
                    break;
                case "--assets":
                    cl.AssetsDir = Value();
                    if (string.IsNullOrWhiteSpace(cl.AssetsDir) || !Directory.Exists(cl.AssetsDir))
                        return Fail(out error, "--assets needs an existing folder");
                    cl.AssetsDir = Path.GetFullPath(cl.AssetsDir);
                    break;
                case "--api-host":
                    var host = Value();
                    if (!Uri.TryCreate(host, UriKind.Absolute, out var hostUri) || hostUri.Scheme is not ("http" or "https") ||
                        hostUri.PathAndQuery != "/")
                        return Fail(out error, "--api-host needs an address such as http://127.0.0.1:5080");
                    cl.ApiHost = hostUri.GetLeftPart(UriPartial.Authority);
                    break;
                case "--api-key":
                    var keyFile = Value();
                    string? xml = null;
                    if (!string.IsNullOrWhiteSpace(keyFile))
                    {
                        // A key is a few hundred bytes; a device or a pipe given here would never end or never open.
                        var bytes = CropSlide.Engine.Storage.RegularFile.TryRead(keyFile, MaxKeyFileBytes, out _, out var why);
                        if (bytes == null) return Fail(out error, $"--api-key: {keyFile}: {why}");
                        xml = System.Text.Encoding.UTF8.GetString(bytes);
                    }
                    // A private key has no place in the game.
                    if (xml == null || !xml.Contains("<Modulus>", StringComparison.Ordinal) || xml.Contains("<D>", StringComparison.Ordinal))
                        return Fail(out error, "--api-key needs a file with an RSA public key in XML");
                    cl.ApiKeyXml = xml.Trim();
                    break;
                case "--screenshot":
                    cl.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(cl.Screenshot)) return Fail(out error, "--screenshot needs a file name");
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        return Fail(out error, "--seed needs a whole number");
                    cl.Seed = seed;
                    break;
                case "--frames":
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return Fail(out error, "--frames needs a positive whole number");
                    cl.Frames = frames;
                    break;
                case "--width" or "--height":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var px) || px < 100 || px > 8192)
                        return Fail(out error, $"{arg} needs a size from 100 to 8192 pixels");
                    if (arg == "--width") cl.Width = px;
                    else cl.Height = px;
                    cl.SizeGiven = true;
                    break;
                default:
                    return Fail(out error, $"unknown option '{arg}'");
            }
        }
        return cl;
    }

    /// <summary>
    /// Returns null typed as the result of Parse, so a failing case can set the message and leave
    /// in a single return statement.
    /// </summary>
    private static CommandLine? Fail(out string error, string message)
    {
        error = message;
        return null;
    }
}
