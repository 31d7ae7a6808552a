using CropSlide.Sdk.Tracking;

namespace CropSlide.Sdk.Bridge;

/// <summary>
/// One environment of the native game SDK (the phone, the desktop, the fallback). Called on the main thread only;
/// every callback it is given is called on the main thread too (queued through <see cref="Loom"/> when the
/// native side answers on its own threads).
/// </summary>
public interface IBridge
{
    void On(string key);

    void LoadAd(int position);

    /// <summary>Loads and shows an interstitial; true when it is being shown. The callback runs when it closes.</summary>
    bool Load2ShowAd(int position, AdEvent? adEvent, Action? sdkCallback);

    void LoadRewardAd(int position);

    /// <summary>Loads and shows a rewarded video; the callback runs on the reward, the fail callback on a failure.</summary>
    void Load2ShowRewardAd(int position, AdEvent? adEvent, Action? sdkCallback, Action? sdkFailCallback);

    bool ShowOpenAd(int position, AdEvent? adEvent, Action? sdkCallback);

    bool ShowAd(int position, AdEvent? adEvent, Action? sdkCallback);

    bool ShowRewardAd(int position, AdEvent? adEvent, Action? sdkCallback, Action? sdkFailCallback);

    void Load2ShowBanner(int position, AdEvent? adEvent);

    void SetBannerVisible(bool isVisible);

    /// <summary>Whether an advert is ready for the position.</summary>
    bool HadCache(int position);

    void AdPageShow(int position, AdEvent? adEvent);

    void AdPageClick(int position, AdEvent? adEvent);

    void AddAdListener(int position, AdAction action);

    void PostAbRequest(string serverIdName);

    void AddAbListener(string abName, AbAction action);

    void RemoveAbListener(string abName);

    /// <summary>The action runs (on the main thread) once network time is known.</summary>
    void AddNtpListener(Action action);

    void Track(int src, string eventName, string expands);

    void Jump(string key, string url);

    bool Is(string key);

    /// <summary>The fact under the key; may be null for an unknown fact.</summary>
    string? GetString(string key, string str);

    int GetInt(string key);

    long GetLong(string key);

    void SetKeyVal(string key, string val);

    void SetObject(string key, object ob);

    void SetFissionListener(ShareAction action);

    void IOS_SetIsHideIdfaReward(Func<bool> isHide);

    void IOS_SetIdfaRewardCallback(Action<int> callback);

    void IOS_SetIDFACallback(Action action);

    void IOS_SetAddTipsCallback(Action<string> callback);

    void IOS_SetAudioAction(Action audioPause, Action audioResume);
}
