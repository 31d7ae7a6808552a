using CropSlide.Engine.Core;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Sdk.Bridge;

/// <summary>
/// What the two environments without a native side share: adverts succeed at once, network time is the device
/// clock, and the facts are fixed. Subclasses give the values that differ. Main thread only; every callback runs at
/// once on the calling thread.
/// </summary>
public abstract class OffDeviceBridge : IBridge
{
    /// <summary>Placeholder display name of the app.</summary>
    public const string AppName = "Crop Slide";

    /// <summary>Placeholder support address.</summary>
    public const string SupportEmail = "support@crop-slide.invalid";

    /// <summary>Interstitials shown so far.</summary>
    public int fullAdTimes;

    /// <summary>Rewarded videos shown so far.</summary>
    public int rewardAdTimes;

    /// <summary>What <c>Load2ShowAd</c> and <c>ShowAd</c> answer.</summary>
    protected abstract bool ShowsAds { get; }

    /// <summary>The served A/B content (whatever the name).</summary>
    protected abstract string TestJsonText { get; }

    protected abstract string TestConfigText { get; }

    protected abstract string GaIdText { get; }

    protected abstract string HostText { get; }

    protected abstract string HeaderText { get; }

    protected virtual string LanguageCode => "en";

    public void On(string key)
    {
    }

    public void LoadAd(int position)
    {
    }

    public bool Load2ShowAd(int position, AdEvent? adEvent, Action? sdkCallback)
    {
        sdkCallback?.Invoke();
        fullAdTimes++;
        return ShowsAds;
    }

    public void LoadRewardAd(int position)
    {
    }

    public void Load2ShowRewardAd(int position, AdEvent? adEvent, Action? sdkCallback, Action? sdkFailCallback)
    {
        sdkCallback?.Invoke();
        rewardAdTimes++;
    }

    public bool ShowOpenAd(int position, AdEvent? adEvent, Action? sdkCallback)
    {
        sdkCallback?.Invoke();
        return false;
    }

    public bool ShowAd(int position, AdEvent? adEvent, Action? sdkCallback)
    {
        sdkCallback?.Invoke();
        return ShowsAds;
    }

    public bool ShowRewardAd(int position, AdEvent? adEvent, Action? sdkCallback, Action? sdkFailCallback)
    {
        sdkCallback?.Invoke();
        rewardAdTimes++;
        return true;
    }

    public void Load2ShowBanner(int position, AdEvent? adEvent)
    {
    }

    public void SetBannerVisible(bool isVisible)
    {
    }

    public bool HadCache(int position) => true;

    public void AdPageShow(int position, AdEvent? adEvent)
    {
    }

    public void AdPageClick(int position, AdEvent? adEvent)
    {
    }

    public void AddAdListener(int position, AdAction action)
    {
    }

    public void PostAbRequest(string serverIdName)
    {
    }

    public void AddAbListener(string abName, AbAction action)
    {
    }

    public void RemoveAbListener(string abName)
    {
    }

    public void AddNtpListener(Action action) => action?.Invoke();

    /// <summary>Events are dropped: there is nowhere to send them.</summary>
    public void Track(int src, string eventName, string expands)
    {
    }

    public virtual void Jump(string key, string url)
    {
    }

    public bool Is(string key) => key is "NetworkOk" or "LoadingReady" or "InitNtpTime" or "AllowGameFun";

    public string? GetString(string key, string str) => key switch
    {
        "TestConfig" => TestConfigText,
        "SysLanguageCode" => LanguageCode,
        "SysCountryCode" or "NetCountryCode" => "US",
        "AppName" => AppName,
        "Email" => SupportEmail,
        "AbContent" => string.IsNullOrEmpty(str) ? "" : TestJsonText,
        "GaId" => GaIdText,
        "Host" => HostText,
        "Header" => HeaderText,
        _ => "",
    };

    public int GetInt(string key) => key switch
    {
        "RewardAdTimes" => rewardAdTimes,
        "FullAdTimes" => fullAdTimes,
        _ => 0,
    };

    public long GetLong(string key) => key == "CurrentNtpTime" ? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() : 0L;

    /// <summary>"PrintLog" writes the value to the engine log; every other key is ignored.</summary>
    public void SetKeyVal(string key, string val)
    {
        if (key == "PrintLog") Log.Info(val ?? "");
    }

    public void SetObject(string key, object ob)
    {
    }

    public abstract void SetFissionListener(ShareAction action);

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
}
