namespace CropSlide.Sdk.Bridge;

/// <summary>
/// The front for A/B content: typed reads with defaults, listeners, and the game-wide flags derived from fixed
/// members (money features allowed, audit mode, rating prompt). Main thread only.
/// </summary>
public static class SdkAb
{
    private static readonly string[] EidSwitches = { "lucky_gold_switch", "game_gold_switch", "value_state", "wz_state" };

    /// <summary>The money-feature flag; false until computed, and whenever the "eid" content is missing or malformed.</summary>
    public static bool _allowGameFun;

    private static AbAction? _eidABCallback;

    /// <summary>Computes the money flag and keeps it current on every "eid" content; runs once.</summary>
    public static void OnGameInit()
    {
        if (_eidABCallback != null) return;
        UpdateAllowGameFun();
        _eidABCallback = _ => UpdateAllowGameFun();
        AddAbListener("eid", _eidABCallback);
    }

    /// <summary>The member of the content as a <typeparamref name="T"/>, or the default.</summary>
    public static T GetFunAb<T>(string serverName, string key, T defaultValue) => Mgr.Instance.GetAb(serverName, key, defaultValue);

    public static bool AllowGameFun() => _allowGameFun;

    /// <summary>On when the native side allows the money features and one of the "eid" switches is 1.</summary>
    public static void UpdateAllowGameFun()
    {
        var allow = false;
        if (Mgr.Instance.Is("AllowGameFun"))
        {
            var text = Sdk.GetAbContent("eid");
            if (!string.IsNullOrEmpty(text))
            {
                var jo = Mgr.Instance.ParsedAb("eid", text);
                if (jo != null)
                {
                    foreach (var key in EidSwitches)
                    {
                        if (Mgr.Instance.GetJsonValue(jo, key, 0) != 1) continue;
                        allow = true;
                        break;
                    }
                }
            }
        }
        _allowGameFun = allow;
    }

    /// <summary>Store-review mode: "audit_mode_switch" = 1 when that member is present, else "audit_mode_state" = 1.</summary>
    public static bool IsAuditMode()
    {
        var a = GetFunAb("audit_mode", "audit_mode_switch", 9);
        if (a != 9) return a == 1;
        return GetFunAb("audit_mode", "audit_mode_state", 9) == 1;
    }

    public static bool IsRateOpen() =>
        GetFunAb("rate", "fun_rate_switch", 2) == 1 || GetFunAb("rate", "fun_rate_state", 2) == 1;

    public static void AddAbListener(string serverName, AbAction action) => Mgr.Instance.AddAbListener(serverName, action);

    public static void RemoveAbListener(string serverName, AbAction action) => Mgr.Instance.RemoveAbListener(serverName, action);

    internal static void ResetForTests()
    {
        _allowGameFun = false;
        _eidABCallback = null;
    }
}
