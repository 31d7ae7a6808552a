namespace CropSlide.Sdk.Bridge;

/// <summary>
/// The desktop's environment: adverts succeed at once, the test switches and debug log are on, and the facts are
/// test values. The device language comes from the LANG environment variable ("en" when it names none).
/// </summary>
public sealed class DefaultProxy : OffDeviceBridge
{
    public const string DefaultTestJson =
        "{\"fun_rate_switch\":1,\"lucky_gold_switch\":2,\"audit_mode_switch\":2,\"lucky_gift_switch\":1,\"game_gold_switch\":1}";

    /// <summary>Test host name of the game's HTTP API.</summary>
    public const string TestHost = "test.crop-slide.invalid";

    /// <summary>Advertising id of the test device.</summary>
    public const string TestGaId = "test";

    /// <summary>The test device header.</summary>
    public const string TestHeader =
        "{\"version_code\":100,\"media_source\":\"organic\",\"dpi\":420,\"imsi\":\"\",\"screen_height\":1920," +
        "\"country\":\"US\",\"adset\":\"\",\"is_upgrade_user\":0,\"imei\":\"\"," +
        "\"google_aid\":\"00000000-0000-4000-8000-000000000001\",\"uuid\":\"00000000-0000-4000-8000-000000000002\"," +
        "\"os\":1,\"version_name\":\"1.0.0\",\"package_name\":\"invalid.cropslide.game\",\"screen_width\":1080," +
        "\"android_id\":\"0000000000000001\",\"os_language\":\"en-US\",\"product_id\":1,\"stats_sdk_version\":\"1.0.0\"," +
        "\"net\":\"WIFI\",\"idfv\":\"00000000-0000-4000-8000-000000000003\",\"adgroup\":\"\",\"os_version\":\"14.0\"," +
        "\"phone_model\":\"Desktop\",\"install_days\":0,\"ab_test\":-1,\"campaign\":\"\"}";

    private static string _testJson = DefaultTestJson;

    private readonly Func<string, string?> _environment;
    private ShareAction? _shareAction;

    /// <summary>The desktop's environment over the process's environment variables.</summary>
    public DefaultProxy()
        : this(Environment.GetEnvironmentVariable)
    {
    }

    /// <summary>Makes the environment; <paramref name="environment"/> reads environment variables.</summary>
    public DefaultProxy(Func<string, string?> environment)
    {
        _environment = environment;
    }

    protected override bool ShowsAds => true;

    protected override string TestJsonText => _testJson;

    /// <summary>A tester's run: the debug log, test panels and test adverts are on. A player's run has them off.</summary>
    public static bool testMode { get; set; }

    protected override string TestConfigText => testMode
        ? "{\"log\":true,\"testmode\":true,\"adtest\":true}"
        : "{\"log\":false,\"testmode\":false,\"adtest\":false}";

    protected override string GaIdText => TestGaId;

    protected override string HostText => TestHost;

    protected override string HeaderText => TestHeader;

    /// <summary>The language of LANG ("de_DE.UTF-8" gives "de"); "en" when unset, "C", "POSIX" or not a language.</summary>
    protected override string LanguageCode => LanguageOf(_environment("LANG"));

    /// <summary>Replaces the served A/B content (a JSON object text; null restores the default).</summary>
    public static void SetTestJson(string? json) => _testJson = json ?? DefaultTestJson;

    public static string GetTestJson() => _testJson;

    /// <summary>Keeps the action and answers at once with the test share state.</summary>
    public override void SetFissionListener(ShareAction action)
    {
        _shareAction = action;
        action?.Invoke(ShareType.StateChage, -1, -1.0, -1, true, false, 10.0);
    }

    /// <summary>
    /// What the desktop shows in place of a page the phone opens: the key ("Email", "PrivacyCenter",
    /// "TermsUseCenter", …). Set by the game's composition root.
    /// </summary>
    public static Action<string>? showJump;

    /// <summary>
    /// "Email" opens the mail client on the support address; "EnterShare" plays a simulated reward animation on the
    /// kept share action. Every key is then handed to <see cref="showJump"/>, which shows the bundled stand-in.
    /// </summary>
    public override void Jump(string key, string url)
    {
        CropSlide.Engine.Core.Log.Info("DefaultProxy: jump " + key + (string.IsNullOrEmpty(url) ? "" : " " + url));
        if (key == "Email") DesktopMail.OpenSupport();
        if (key == "EnterShare") _shareAction?.Invoke(ShareType.RewardAnim, 2, 0.0, 1, true, true, 10.0);
        showJump?.Invoke(key);
    }

    internal static string LanguageOf(string? lang)
    {
        if (string.IsNullOrWhiteSpace(lang)) return "en";
        var end = 0;
        while (end < lang.Length && char.IsAsciiLetter(lang[end])) end++;
        if (end is < 2 or > 3) return "en";
        var code = lang[..end].ToLowerInvariant();
        return code is "c" or "posix" ? "en" : code;
    }

    internal static void ResetForTests()
    {
        _testJson = DefaultTestJson;
        testMode = false;
        DesktopMail.ResetForTests();
    }
}
