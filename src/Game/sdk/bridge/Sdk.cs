using CropSlide.Engine.Core;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Utils;

namespace CropSlide.Sdk.Bridge;

/// <summary>
/// The facade the game calls for everything the native game SDK offers: adverts (through <see cref="Mgr"/>), A/B
/// content, network time, device facts, links and the log. Main thread only, after <see cref="OnGameInit"/>.
/// </summary>
public static class Sdk
{
    public const string Version = "SDK_13.0.2";

    /// <summary>The key under which the crash reporter's application id is read.</summary>
    public const string CrashReporterIdKey = "CrashReporterId";

    /// <summary>
    /// Starts the bridge once (main thread): chooses the environment, reads the test switches, starts the A/B flags,
    /// and points the runtime's network clock, debug log and switches at the bridge.
    /// </summary>
    public static void OnGameInit()
    {
        if (Mgr.Instance.IsInit) return;
        // Our engine's log lines carry no stack trace on any platform, so step one of the phone start-up has nothing to set.
        Mgr.Instance.OnGameInit();
        ConnectRuntime();
        SdkAb.OnGameInit();
        Log("OnGameInit():SDK:" + Version);
    }

    /// <summary>
    /// Plugs the bridge into the runtime before anything starts: the runtime starts <see cref="Loom"/> with its
    /// persistent object and asks the device's language through the bridge once it is started.
    /// </summary>
    public static void WireRuntime()
    {
        SPlayer.startMainThreadQueue = Loom.Initialize;
        // The bridge is started by the ad presenter at start-up; before that (tools, tests) there is no device to ask.
        CropSlide.Runtime.Language.LanguageMgr.deviceLanguage = () => Mgr.Instance.IsInit ? GetSysLanguageCode() ?? "" : "";
        CropSlide.Runtime.Language.LanguageMgr.tellNative = code =>
        {
            if (Mgr.Instance.IsInit) SetAppLanguageCode(code);
        };
    }

    /// <summary>The active bridge is the neutral fallback.</summary>
    public static bool IsEmptyPackage => Mgr.Instance.IsEmptyPackage;

    public static void On(string key) => Mgr.Instance.On(key);

    public static void OnGameEnter() => Mgr.Instance.OnGameEnter();

    public static void SetKeyVal(string key, string val) => Mgr.Instance.SetKeyVal(key, val);

    public static void SetTestKeyVal(string key, string val) => Mgr.Instance.SetKeyVal(key, val);

    public static int GetInt(string key) => Mgr.Instance.GetInt(key);

    /// <summary>Interstitials shown.</summary>
    public static int GetFullAdTimes() => Mgr.Instance.GetInt("FullAdTimes");

    /// <summary>Rewarded videos shown.</summary>
    public static int GetRewardAdTimes() => Mgr.Instance.GetInt("RewardAdTimes");

    public static string GetString(string key, string str) => Mgr.Instance.GetString(key, str);

    public static string getString(string key) => Mgr.Instance.GetString(key, "");

    /// <summary>The JSON object text of that A/B content, "" when none.</summary>
    public static string GetAbContent(string serverName) => Mgr.Instance.GetString("AbContent", serverName);

    /// <summary>The JSON object text of the test switches, "" when none.</summary>
    public static string GetTestConfig() => Mgr.Instance.GetString("TestConfig", "");

    public static int GetNotchScreen() => Mgr.Instance.GetInt("NotchScreen");

    /// <summary>The crash reporter's application id, "" when none.</summary>
    public static string GetConfigCrashReporterId() => Mgr.Instance.GetString(CrashReporterIdKey, "");

    public static bool IsUpdateUser() => Mgr.Instance.Is("UpdateUser");

    /// <summary>The native side finished its own start-up.</summary>
    public static bool IsSdkReady() => Mgr.Instance.Is("LoadingReady");

    /// <summary>Network time is known.</summary>
    public static bool HadInitNtpTime() => Mgr.Instance.HadInitNtpTime();

    /// <summary>Whether the Amazon app is on the device.</summary>
    public static bool HasAmazon() => Mgr.Instance.Is("HasAmazon");

    /// <summary>Network time in milliseconds since 1970-01-01 UTC.</summary>
    public static long GetCurrentNtpTime() => Mgr.Instance.GetLong("CurrentNtpTime");

    public static void Jump(string key, string url) => Mgr.Instance.Jump(key, url);

    public static void Jump2Email(string eMai) => Mgr.Instance.Jump("Email", eMai);

    public static void Jump2PrivacyCenter(string url) => Mgr.Instance.Jump("PrivacyCenter", url);

    public static void Jump2TermsUse(string url) => Mgr.Instance.Jump("TermsUseCenter", url);

    public static void Jump2GpMark() => Mgr.Instance.Jump("Market", "");

    public static void Jump2FbPage() => Mgr.Instance.Jump("FbPage", "");

    /// <summary>Opens the Amazon app.</summary>
    public static void Jump2Amazon() => Mgr.Instance.Jump("Amazon", "");

    public static string GetAppName() => Mgr.Instance.GetString("AppName", "");

    public static string GetEmail() => Mgr.Instance.GetString("Email", "");

    /// <summary>The device's language code ("en" when unknown off the phone).</summary>
    public static string GetSysLanguageCode() => Mgr.Instance.GetString("SysLanguageCode", "");

    public static void SetAppLanguageCode(string code) => Mgr.Instance.SetKeyVal("AppLanguageCode", code);

    public static void SetAppCurrency(string currencyUnit, float currencyRate, int decimalPoint) =>
        Mgr.Instance.SetAppCurrency(currencyUnit, currencyRate, decimalPoint);

    public static string GetSysCountryCode() => Mgr.Instance.GetString("SysCountryCode", "");

    public static string GetNetCountryCode() => Mgr.Instance.GetString("NetCountryCode", "");

    public static void CopyTextToClipboard(string text) => Mgr.Instance.SetKeyVal("CopyTextToClipboard", text);

    /// <summary>Host name of the game's HTTP API.</summary>
    public static string GetHost() => Mgr.Instance.GetString("Host", "");

    /// <summary>JSON object text of the device header; never written to the log.</summary>
    public static string GetHeader() => Mgr.Instance.GetString("Header", "");

    /// <summary>The advertising id; never written to the log.</summary>
    public static string GetGaId() => Mgr.Instance.GetString("GaId", "");

    public static bool Is(string key) => Mgr.Instance.Is(key);

    /// <summary>The device is online.</summary>
    public static bool IsNetworkOk() => Mgr.Instance.Is("NetworkOk");

    public static string GetMediaSource() => Mgr.Instance.GetString("MediaSource", "");

    public static string GetMediaSourceAdSet() => Mgr.Instance.GetString("MediaSourceAdSet", "");

    /// <summary>The bridge's log switch. Safe from any thread.</summary>
    public static bool NeedLog() => TestMgr.Instance.NeedLog;

    /// <summary>Sets the log switch and tells the native side to turn its engine log on or off.</summary>
    public static void SetNeedLog(bool log)
    {
        TestMgr.Instance.NeedLog = log;
        Mgr.Instance.SetKeyVal(TestMgr.EngineLogKey, log ? "1" : "0");
    }

    public static void SetTestMode(bool isTest)
    {
        TestMgr.Instance.TestMode = isTest;
        Mgr.Instance.SetKeyVal("testMode", isTest ? "1" : "0");
    }

    /// <summary>Writes a debug line: on iOS through the native log (the engine log if that fails), elsewhere to the engine log.</summary>
    public static void PrintLog(string msg)
    {
        if (Application.platform == Platform.IOS && Mgr.Instance.IsInit)
        {
            try
            {
                Mgr.Instance.SetKeyVal("PrintLog", msg);
                return;
            }
            catch (Exception)
            {
                // Fall through to the engine log.
            }
        }
        CropSlide.Engine.Core.Log.Info(msg);
    }

    public static void IOS_SetIdfaRewardCallback(Action<int> callback) => Mgr.Instance.IOS_SetIdfaRewardCallback(callback);

    public static void IOS_SetIsHideIdfaReward(Func<bool> isHide) => Mgr.Instance.IOS_SetIsHideIdfaReward(isHide);

    public static void IOS_SetIDFACallback(Action action) => Mgr.Instance.IOS_SetIDFACallback(action);

    public static void IOS_SetAddTipsCallback(Action<string> callback) => Mgr.Instance.IOS_SetAddTipsCallback(callback);

    public static void IOS_SetAudioAction(Action audioPause, Action audioResume) => Mgr.Instance.IOS_SetAudioAction(audioPause, audioResume);

    /// <summary>One <see cref="SdkLog"/> line.</summary>
    public static void Log(string message) => SdkLog.Log(message);

    /// <summary>Points the runtime at the bridge: debug lines, the log and test switches, and network time.</summary>
    private static void ConnectRuntime()
    {
        Util.nativeLog = PrintLog;
        Util.IsLog = NeedLog();
        Util.IsTestMode = TestMgr.Instance.TestMode;
        SPlayer.IsEmptyPackage = IsEmptyPackage;
        SPlayer.networkClock = new SdkNetworkClock();
    }
}
