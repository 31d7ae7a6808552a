namespace CropSlide.Sdk.Bridge;

/// <summary>
/// The neutral environment, used when the phone bridge cannot start (and on request): adverts succeed at once but
/// report not shown, every switch is off, and no device fact is known.
/// </summary>
public sealed class EmptyProxy : OffDeviceBridge
{
    public const string DefaultTestJson =
        "{\"fun_rate_switch\":0,\"lucky_gold_switch\":0,\"audit_mode_switch\":0,\"lucky_gift_switch\":0,\"game_gold_switch\":0}";

    private static string _testJson = DefaultTestJson;

    protected override bool ShowsAds => false;

    protected override string TestJsonText => _testJson;

    protected override string TestConfigText => "{\"log\":false,\"testmode\":false,\"adtest\":false}";

    protected override string GaIdText => "";

    protected override string HostText => "";

    protected override string HeaderText => "";

    /// <summary>Replaces the served A/B content (a JSON object text; null restores the default).</summary>
    public static void SetTestJson(string? json) => _testJson = json ?? DefaultTestJson;

    public static string GetTestJson() => _testJson;

    /// <summary>Answers at once with the neutral share state and keeps nothing.</summary>
    public override void SetFissionListener(ShareAction action) =>
        action?.Invoke(ShareType.StateChage, -1, -1.0, -1, true, false, 10.0);

    internal static void ResetForTests() => _testJson = DefaultTestJson;
}
