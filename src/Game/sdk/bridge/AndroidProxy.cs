using CropSlide.Engine.Core;
using CropSlide.Sdk.Bridge.Java;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Sdk.Bridge;

/// <summary>
/// The phone's bridge: every call goes by method name to the native bridge object found at start-up, and the
/// native side answers through callback objects whose events reach the game on the main thread. Main thread only.
/// A native failure after start-up is logged and answered with the neutral value.
/// </summary>
public sealed class AndroidProxy : IBridge
{
    private readonly IJavaInterop _interop;
    private IJavaObject? _androidJavaObject;
    private readonly Dictionary<int, AdAndroidCallbackImp> _adCallbacks = new();

    public AndroidProxy(IJavaInterop interop)
    {
        _interop = interop ?? throw new ArgumentNullException(nameof(interop));
    }

    /// <summary>"GameInit" finds the native bridge object and starts it (throwing when it cannot); "GameEnter" is forwarded; other keys send nothing.</summary>
    public void On(string key)
    {
        if (key == "GameInit")
        {
            var classes = AndroidClass.Load(_interop);
            var bridgeClass = classes.Name("bridge");
            if (bridgeClass.Length == 0) throw new JavaException("no \"bridge\" class named");
            _androidJavaObject = _interop.FindClass(bridgeClass).GetStatic("sInstance");
            _androidJavaObject.Call("On", "GameInit");
        }
        else if (key == "GameEnter")
        {
            Send("On", key);
        }
    }

    public void LoadAd(int position) => Send("LoadAd", position);

    public void LoadRewardAd(int position) => Send("LoadRewardAd", position);

    public bool HadCache(int position) => Ask("HadCache", false, position);

    public bool Load2ShowAd(int position, AdEvent? adEvent, Action? sdkCallback) =>
        Ask("Load2ShowAd", false, position, Text(adEvent), FullCallback(position, sdkCallback));

    public bool ShowOpenAd(int position, AdEvent? adEvent, Action? sdkCallback) =>
        Ask("ShowOpenAd", false, position, Text(adEvent), FullCallback(position, sdkCallback));

    public bool ShowAd(int position, AdEvent? adEvent, Action? sdkCallback) =>
        Ask("ShowAd", false, position, Text(adEvent), FullCallback(position, sdkCallback));

    public void Load2ShowRewardAd(int position, AdEvent? adEvent, Action? sdkCallback, Action? sdkFailCallback) =>
        Send("Load2ShowRewardAd", position, Text(adEvent), GetSdkAdCallback(position, true, sdkCallback, sdkFailCallback));

    public bool ShowRewardAd(int position, AdEvent? adEvent, Action? sdkCallback, Action? sdkFailCallback) =>
        Ask("ShowRewardAd", false, position, Text(adEvent), GetSdkAdCallback(position, true, sdkCallback, sdkFailCallback));

    public void Load2ShowBanner(int position, AdEvent? adEvent) => Send("Load2ShowBanner", position, Text(adEvent));

    public void SetBannerVisible(bool isVisible) => Send("SetBannerVisible", isVisible);

    public void AdPageShow(int position, AdEvent? adEvent) => Send("AdPageShow", position, Text(adEvent));

    public void AdPageClick(int position, AdEvent? adEvent) => Send("AdPageClick", position, Text(adEvent));

    /// <summary>Sends the position's one callback object; the game-side listeners stay in <see cref="Mgr"/>.</summary>
    public void AddAdListener(int position, AdAction action) => Send("AddAdListener", position, AdCallback(position));

    public void PostAbRequest(string serverIdName) => Send("PostAbRequest", serverIdName);

    public void AddAbListener(string abName, AbAction action) =>
        Send("AddAbListener", abName, new AbAndroidCallbackImp(ClassName("iab"), abName));

    public void RemoveAbListener(string abName) => Send("RemoveAbListener", abName, AbAndroidCallbackImp.Get(abName));

    public void AddNtpListener(Action action) => Send("AddNtpListener", new NtpAndroidCallbackImp(ClassName("intp"), action));

    public void Track(int src, string eventName, string expands) => Send("Track", src, eventName, expands);

    public void Jump(string key, string url) => Send("Jump", key, url);

    public bool Is(string key) => Ask("Is", false, key);

    public string? GetString(string key, string str) => Ask<string?>("getString", null, key, str);

    public int GetInt(string key) => Ask("getInt", 0, key);

    public long GetLong(string key) => Ask("getLong", 0L, key);

    public void SetKeyVal(string key, string val) => Send("SetKeyVal", key, val);

    public void SetObject(string key, object ob) => Send("SetObject", key, ob);

    /// <summary>Registers a share callback object when the native side names its interface; a failure is logged and the game goes on without share notices.</summary>
    public void SetFissionListener(ShareAction action)
    {
        try
        {
            var iface = ClassName("ishare");
            if (iface.Length == 0 || _androidJavaObject == null) return;
            _androidJavaObject.Call("SetObject", "SetFissionListener", new ShareAndroidCallbackImpl(iface, action));
        }
        catch (Exception e)
        {
            Log.Error("SdkMgr:native SetFissionListener failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    public void IOS_SetIsHideIdfaReward(Func<bool> isHide)
    {
    }

    public void IOS_SetIdfaRewardCallback(Action<int> callback)
    {
    }

    public void IOS_SetIDFACallback(Action action)
    {
    }

    public void IOS_SetAddTipsCallback(Action<string> callback)
    {
    }

    public void IOS_SetAudioAction(Action audioPause, Action audioResume)
    {
    }

    /// <summary>The position's callback object with the request's callbacks set (main thread).</summary>
    public AdAndroidCallbackImp GetSdkAdCallback(int position, bool isReward, Action? callback, Action? failCallback)
    {
        var imp = AdCallback(position);
        imp.Set(isReward, callback, failCallback);
        return imp;
    }

    // An interstitial's callback is kept only when an advert was cached when asked: otherwise the native side may
    // still show one, but its close is not the caller's.
    private AdAndroidCallbackImp FullCallback(int position, Action? callback) =>
        GetSdkAdCallback(position, false, HadCache(position) ? callback : null, null);

    private AdAndroidCallbackImp AdCallback(int position)
    {
        if (!_adCallbacks.TryGetValue(position, out var imp))
        {
            imp = new AdAndroidCallbackImp(ClassName("iad"), position);
            _adCallbacks[position] = imp;
        }
        return imp;
    }

    private static string Text(AdEvent? adEvent) => adEvent?.ToString() ?? "";

    private static string ClassName(string key) => AndroidClass.Instance.Name(key);

    private IJavaObject Native => _androidJavaObject ?? throw new JavaException("the native bridge is not started");

    private void Send(string method, params object?[] args)
    {
        try
        {
            Native.Call(method, args);
        }
        catch (JavaException e)
        {
            Log.Error("SdkMgr:native " + method + " failed: " + e.Message);
        }
    }

    private T Ask<T>(string method, T fallback, params object?[] args)
    {
        try
        {
            return Native.Call<T>(method, args);
        }
        catch (JavaException e)
        {
            Log.Error("SdkMgr:native " + method + " failed: " + e.Message);
            return fallback;
        }
    }
}
