using System.Text;
using System.Text.Json;
using CropSlide.Engine.Core;
using CropSlide.Sdk.Bridge.Java;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Sdk.Bridge;

/// <summary>Which environment the desktop runs the bridge on.</summary>
public enum BridgeChoice
{
    /// <summary>By platform: the phone bridge on Android, the test environment elsewhere.</summary>
    Auto,

    /// <summary>The neutral fallback environment everywhere (no test switches, no debug log).</summary>
    Empty,
}

/// <summary>
/// The dispatcher between the game and the active <see cref="IBridge"/>: owns the listener lists and writes one log
/// line per call while logging is on. Main thread only. Every forwarding call before <see cref="OnGameInit"/> throws.
/// </summary>
public sealed partial class Mgr
{
    private static Mgr? _instance;

    private readonly Dictionary<string, List<AbAction>> _abCallbacks = new();
    private List<Action>? _ntpCallbacks;
    private readonly Dictionary<int, List<AdAction>> _adCallbacks = new();
    private IBridge? _bridge;

    /// <summary>The one dispatcher, created on first use.</summary>
    public static Mgr Instance => _instance ??= new Mgr();

    /// <summary>Set by the game's start-up from its options before the bridge is chosen (the app's "--bridge empty").</summary>
    public static BridgeChoice bridgeChoice { get; set; } = BridgeChoice.Auto;

    /// <summary>The platform the bridge is chosen for; the engine's, unless a test says otherwise.</summary>
    internal static Func<Platform> platform = () => Application.platform;

    /// <summary>The Java interop of the phone; none on this machine, so the phone bridge falls back.</summary>
    public static IJavaInterop? javaInterop { get; set; }

    /// <summary>True once the active bridge is the neutral fallback.</summary>
    public bool IsEmptyPackage => _bridge is EmptyProxy;

    /// <summary>Whether a bridge was chosen.</summary>
    public bool IsInit => _bridge != null;

    /// <summary>The active bridge.</summary>
    public IBridge getBridge() => Bridge;

    private IBridge Bridge => _bridge ?? throw new InvalidOperationException("SdkMgr: the bridge is used before Sdk.OnGameInit");

    private static bool L => Sdk.NeedLog();

    /// <summary>
    /// Chooses and starts the bridge once; main thread. A phone bridge that cannot start is replaced by
    /// <see cref="EmptyProxy"/>. Later calls do nothing.
    /// </summary>
    public void OnGameInit()
    {
        if (_bridge != null) return;
        Loom.Initialize();
        if (bridgeChoice == BridgeChoice.Empty)
        {
            _bridge = new EmptyProxy();
            _bridge.On("GameInit");
        }
        else
        {
            try
            {
                var bridge = platform() switch
                {
                    Platform.Android => new AndroidProxy(javaInterop ?? throw new JavaException("no Java interop on this platform")),
                    Platform.IOS => IosClass.Create(),
                    _ => (IBridge)new DefaultProxy(),
                } ?? throw new InvalidOperationException("no native bridge on this platform");
                _bridge = bridge;
                _bridge.On("GameInit");
            }
            catch (Exception e)
            {
                _bridge = new EmptyProxy();
                _bridge.On("GameInit");
                Log.Error("SdkMgr->Init Failed Use EmptyProxy:" + e.Message);
            }
        }
        Log.Warning("SdkMgr:bridge:" + _bridge.GetType().Name);
        TestMgr.Instance.OnGameInit();
    }

    public void OnGameEnter()
    {
        if (L) SdkLog.Log("--OnGameEnter");
        Bridge.On("GameEnter");
    }

    public void On(string key)
    {
        if (L) SdkLog.Log("--On-", key);
        Bridge.On(key);
    }

    // ----- adverts -----

    public void LoadAd(int position)
    {
        if (L) SdkLog.Log("--loadFullAd");
        Bridge.LoadAd(position);
    }

    public void LoadRewardAd(int position)
    {
        if (L) SdkLog.Log("--LoadRewardAd");
        Bridge.LoadRewardAd(position);
    }

    /// <summary>Loads and shows an interstitial; true when it is being shown. The callback runs on the main thread when it closes.</summary>
    public bool Load2ShowAd(int position, AdEvent? adEvent, Action? sdkCallback)
    {
        if (L) SdkLog.Log("--load2ShowFullAd--hadCache:", HadCache(position));
        return Bridge.Load2ShowAd(position, adEvent, sdkCallback);
    }

    /// <summary>Loads and shows a rewarded video; the callback runs on the main thread on the reward, the fail callback on a failure.</summary>
    public void Load2ShowRewardAd(int position, AdEvent? adEvent, Action? sdkCallback, Action? sdkFailCallback)
    {
        if (L)
        {
            SdkLog.Log("--Load2ShowRewsardAd--staticsBean==", adEvent == null ? "null" : adEvent.ToString());
            SdkLog.Log("--Load2ShowRewsardAd--hadCache:", HadCache(position));
        }
        Bridge.Load2ShowRewardAd(position, adEvent, sdkCallback, sdkFailCallback);
    }

    public bool ShowOpenAd(int position, AdEvent? adEvent, Action? sdkCallback)
    {
        if (L) SdkLog.Log("--ShowOpenAd--hadCache:", HadCache(position));
        return Bridge.ShowOpenAd(position, adEvent, sdkCallback);
    }

    public bool ShowAd(int position, AdEvent? adEvent, Action? sdkCallback)
    {
        if (L) SdkLog.Log("--ShowFullAd--hadCache:", HadCache(position));
        return Bridge.ShowAd(position, adEvent, sdkCallback);
    }

    public bool ShowRewardAd(int position, AdEvent? adEvent, Action? sdkCallback, Action? sdkFailCallback)
    {
        if (L) SdkLog.Log("--ShowRewardAd--hadCache:", HadCache(position));
        return Bridge.ShowRewardAd(position, adEvent, sdkCallback, sdkFailCallback);
    }

    public void Load2ShowBanner(int position, AdEvent? adEvent)
    {
        if (L) SdkLog.Log("--Load2ShowBanner--hadCache:", HadCache(position));
        Bridge.Load2ShowBanner(position, adEvent);
    }

    public void SetBannerVisible(bool isVisible)
    {
        if (L) SdkLog.Log("--setBannerVisible,", isVisible);
        Bridge.SetBannerVisible(isVisible);
    }

    public bool HadCache(int position)
    {
        if (L) SdkLog.Log("--HadCache,", position);
        return Bridge.HadCache(position);
    }

    public void AdPageShow(int position, AdEvent? adEvent)
    {
        if (L) SdkLog.Log("--AdPageShow,", position);
        Bridge.AdPageShow(position, adEvent);
    }

    public void AdPageClick(int position, AdEvent? adEvent)
    {
        if (L) SdkLog.Log("--AdPageClick,", position);
        Bridge.AdPageClick(position, adEvent);
    }

    /// <summary>Adds a listener of the position's advert events (once per action); the native side is told once per position.</summary>
    public void AddAdListener(int position, AdAction action)
    {
        if (action == null) return;
        if (_adCallbacks.TryGetValue(position, out var list))
        {
            if (!list.Contains(action)) list.Add(action);
            return;
        }
        _adCallbacks[position] = new List<AdAction> { action };
        Bridge.AddAdListener(position, action);
    }

    /// <summary>Removes the listener (same target and method) from the position's list.</summary>
    public void RemoveAdListener(int position, AdAction action)
    {
        if (_adCallbacks.TryGetValue(position, out var list)) list.Remove(action);
    }

    /// <summary>Calls the position's listeners in order; changes made by them take effect next time.</summary>
    public void PostAdListener(int position, AdType adType)
    {
        if (!_adCallbacks.TryGetValue(position, out var list) || list.Count == 0) return;
        foreach (var action in list.ToArray()) action(adType);
    }

    // ----- A/B content -----

    public void PostAbRequest(string serverIdName)
    {
        Bridge.PostAbRequest(serverIdName);
    }

    /// <summary>Adds a listener of the A/B name (once per action); the first listener of a name registers it with the native side.</summary>
    public void AddAbListener(string abName, AbAction action)
    {
        if (action == null || abName == null) return;
        if (L) SdkLog.Log("--AddAbListener:", abName);
        if (_abCallbacks.TryGetValue(abName, out var list))
        {
            if (!list.Contains(action)) list.Add(action);
            return;
        }
        _abCallbacks[abName] = new List<AbAction> { action };
        Bridge.AddAbListener(abName, action);
    }

    /// <summary>Removes the action from the name's list; the native side is not told.</summary>
    public void RemoveAbListener(string abName, AbAction action)
    {
        if (L) SdkLog.Log("--RemoveAbListener:", abName);
        if (abName != null && _abCallbacks.TryGetValue(abName, out var list)) list.Remove(action);
    }

    /// <summary>Calls the name's listeners in order with <paramref name="isCache"/>; changes made by them take effect next time.</summary>
    public void PostAbListener(string abName, bool isCache)
    {
        if (abName == null || !_abCallbacks.TryGetValue(abName, out var list) || list.Count == 0) return;
        foreach (var action in list.ToArray()) action(isCache);
    }

    /// <summary><see cref="PostAbListener"/> for every name.</summary>
    public void PostAllAbListener(bool isCache)
    {
        foreach (var name in _abCallbacks.Keys.ToArray()) PostAbListener(name, isCache);
    }

    // ----- network time -----

    /// <summary>Whether network time is known.</summary>
    public bool HadInitNtpTime() => Is("InitNtpTime");

    /// <summary>Runs the action at once when network time is known, else (on the main thread) once the native side reports it.</summary>
    public void AddNtpListener(Action action)
    {
        if (action == null) return;
        if (L) SdkLog.Log("--AddNtpListener:");
        if (HadInitNtpTime())
        {
            action();
            return;
        }
        if (_ntpCallbacks == null)
        {
            _ntpCallbacks = new List<Action> { action };
            Bridge.AddNtpListener(OnNtpCallback);
            return;
        }
        if (!_ntpCallbacks.Contains(action)) _ntpCallbacks.Add(action);
    }

    public void RemoveNtpListener(Action action)
    {
        if (L) SdkLog.Log("--RemoveNtpListener:");
        _ntpCallbacks?.Remove(action);
    }

    /// <summary>Calls every waiting time listener in order; the list is kept.</summary>
    public void OnNtpCallback()
    {
        if (_ntpCallbacks == null || _ntpCallbacks.Count == 0) return;
        foreach (var action in _ntpCallbacks.ToArray()) action();
    }

    // ----- tracking, links, facts -----

    /// <summary>Sends one tracking event; never reports a failure.</summary>
    public void Track(short src, string eventName, string expands)
    {
        if (L) SdkLog.Log("--Track-eventName:", eventName, "--espands:", expands);
        Bridge.Track(src, eventName ?? "", expands ?? "");
    }

    public void Jump(string key, string url)
    {
        if (L) SdkLog.Log("--Jump-", key, "--url:", url);
        Bridge.Jump(key, url ?? "");
    }

    public bool Is(string key)
    {
        var result = Bridge.Is(key ?? "");
        if (L) SdkLog.Log("--Is-key:", key, "-", result);
        return result;
    }

    /// <summary>The fact under the key, never null: "" for an unknown fact.</summary>
    public string GetString(string key, string str)
    {
        var result = Bridge.GetString(key ?? "", str ?? "") ?? "";
        if (L)
        {
            // Device identifiers stay out of the log; their length is enough to tell whether one came.
            if (IsPrivateKey(key)) SdkLog.Log("--getString-", key, ",", str, ":<", result.Length, " chars>");
            else SdkLog.Log("--getString-", key, ",", str, ":", result);
        }
        return result;
    }

    public int GetInt(string key)
    {
        var result = Bridge.GetInt(key ?? "");
        if (L) SdkLog.Log("--getInt-", key, ":", result);
        return result;
    }

    public long GetLong(string key)
    {
        var result = Bridge.GetLong(key ?? "");
        if (L) SdkLog.Log("--getLong-", key, ":", result);
        return result;
    }

    public void SetKeyVal(string key, string val)
    {
        if (L && key != "PrintLog") SdkLog.Log("--SetKeyVal-", key, ":", val);
        Bridge.SetKeyVal(key ?? "", val ?? "");
    }

    /// <summary>Tells the native side the player's currency as JSON; nothing for an empty unit or a rate that is not a finite number.</summary>
    public void SetAppCurrency(string currencyUnit, float currencyRate, int decimalPoint)
    {
        if (string.IsNullOrEmpty(currencyUnit)) return;
        if (!float.IsFinite(currencyRate))
        {
            Log.Error("SdkMgr:SetAppCurrency: the rate is not a number: " + currencyRate);
            return;
        }
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("currenyUnit", currencyUnit);
            w.WriteNumber("currencyRate", currencyRate);
            w.WriteNumber("decimalPoint", decimalPoint);
            w.WriteEndObject();
        }
        SetKeyVal("AppCurrency", Encoding.UTF8.GetString(buffer.ToArray()));
    }

    public void IOS_SetIsHideIdfaReward(Func<bool> isHide) => Bridge.IOS_SetIsHideIdfaReward(isHide);

    public void IOS_SetIdfaRewardCallback(Action<int> callback) => Bridge.IOS_SetIdfaRewardCallback(callback);

    public void IOS_SetIDFACallback(Action action) => Bridge.IOS_SetIDFACallback(action);

    public void IOS_SetAddTipsCallback(Action<string> callback) => Bridge.IOS_SetAddTipsCallback(callback);

    public void IOS_SetAudioAction(Action audioPause, Action audioResume) => Bridge.IOS_SetAudioAction(audioPause, audioResume);

    private static bool IsPrivateKey(string? key) => key is "Header" or "GaId";

    /// <summary>Forgets the dispatcher and every bridge singleton; the next start-up begins afresh. Tests only.</summary>
    public static void ResetForTests()
    {
        _instance = null;
        bridgeChoice = BridgeChoice.Auto;
        platform = () => Application.platform;
        javaInterop = null;
        TestMgr.ResetForTests();
        AndroidClass.ResetForTests();
        AbAndroidCallbackImp.ResetForTests();
        SdkAb.ResetForTests();
        Sharing.ShareMgr.ResetForTests();
        DefaultProxy.ResetForTests();
        EmptyProxy.ResetForTests();
        QuickUtils.ResetForTests();
        Loom.ResetForTests();
    }
}
