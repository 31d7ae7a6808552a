using System.Text.Json;
using Ad.Bean;
using CropSlide.Engine.Content;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Bridge;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Sdk.Ads;

using Sdk = CropSlide.Sdk.Bridge.Sdk;

/// <summary>
/// The game's way to adverts. It starts the native SDK and the crash reporter, builds the configured ad positions
/// and their filters from "SdkConfigure", shows interstitials and rewarded videos for named identifies, and counts
/// what was watched, ever and today, per identify and kind of use. First presenter of the registry. Main thread only.
/// </summary>
public sealed class AdSdkPresenter : Presenter<AdSdkPresenter>
{
    /// <summary>Resources path of the ad configuration asset.</summary>
    public const string ConfigureAssetName = "SdkConfigure";

    public enum EventType
    {
        OnVideoAdReward = 0,
        OnFullAdFinish = 1,
        OnRewardAdFinish = 2,
    }

    /// <summary>The presenter's events: a reward with the identify that earned it, and two plain notices.</summary>
    public sealed class Listener : SEventDispatch<EventType>
    {
        /// <summary>Callbacks taking the rewarded identify.</summary>
        public readonly SLockList<EventType, Action<SdkIdentify>> videoADItems = new();

        /// <summary>Plain callbacks.</summary>
        public readonly SLockList<EventType, Action> ADItems = new();

        /// <summary>A rewarded video paid out; the callback gets the identify, and should act only on its own.</summary>
        public void OnVideoAdReward(object objKey, Action<SdkIdentify> callback) => videoADItems.Add(objKey, EventType.OnVideoAdReward, callback);

        /// <summary>An interstitial or open advert was counted.</summary>
        public void OnFullAdFinish(object objKey, Action callback) => ADItems.Add(objKey, EventType.OnFullAdFinish, callback);

        /// <summary>A rewarded video was counted (before the per-identify counters move).</summary>
        public void OnRewardAdFinish(object objKey, Action callback) => ADItems.Add(objKey, EventType.OnRewardAdFinish, callback);

        public override void Remove(object objKey)
        {
            base.Remove(objKey);
            videoADItems.Remove(objKey);
            ADItems.Remove(objKey);
        }

        public void EmitAdReward(SdkIdentify identify)
        {
            foreach (var cb in videoADItems[EventType.OnVideoAdReward]) cb(identify);
        }

        public void EmitFullAdFinish()
        {
            foreach (var cb in ADItems[EventType.OnFullAdFinish]) cb();
        }

        public void EmitRewardAdFinish()
        {
            foreach (var cb in ADItems[EventType.OnRewardAdFinish]) cb();
        }
    }

    private const string _saveKeyPrefix = "AD_";

    private static SdkIdentify? s_fl0;

    /// <summary>
    /// Where the desktop's A/B test content comes from (the numerical configuration's test content); when set, it
    /// replaces the desktop bridge's built-in content at start-up.
    /// </summary>
    public static Func<string?>? testAbContent = DefaultTestAbContent;

    private static string? DefaultTestAbContent() => _testJson;

    /// <summary>The A/B content served when no native SDK is present; the redeem test panel edits it.</summary>
    public static string _testJson = DefaultTestJson;

    private const string DefaultTestJson =
        "{\"game_gold_switch\":1,\"fun_rate_switch\":2,\"fun_rate_state\":2,\"reward_level\":3," +
        "\"change_pages_version\":3,\"show_add_redeem\":1,\"choose_games\":\"1,2,3,4,5,6,7,8,9\"," +
        "\"choose_games_v3\":\"2,3,6,1,5,4\"}";

    private SdkConfigure? _configure;
    private readonly Dictionary<string, SdkAdConfigure> _configureDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AdPosition> _adPostionDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IAdFilter> _filterDict = new(StringComparer.Ordinal);

    // Every position this presenter has dealt with, so that each one's day reset runs once per new day.
    private readonly List<AdPosition> _knownPositions = new();

    private SDataOption<AdData>? _option;
    private AdData? _data;
    private readonly Listener _listener = new();

    // The scene the main-scene entry ran for; a second call for the same scene changes nothing.
    private Scene? _enteredScene;

    /// <summary>Test panel switch: rewarded videos pay at once without an advert (only in test mode).</summary>
    public bool Test_FREE_VIDEO;

    /// <summary>Test panel switch: interstitials are counted without an advert (only in test mode).</summary>
    public bool Test_FREE_FULL;

    public AdSdkPresenter()
    {
        SPlayer.OnInstanceCached(ResetStatics);
    }

    /// <summary>The app-open advert of the presenter, with its own position.</summary>
    public static SdkIdentify fl_0 => s_fl0 ??= SdkIdentify.MakeOpenAd("fl_0");

    public Listener listener => _listener;

    public override ISRemoveAbleContainer listenerContainer => _listener;

    public override string logTag => "AdSdkPresenter";

    public override int Priority() => 1000;

    /// <summary>The loaded configuration asset, or null when it is missing or unreadable.</summary>
    public SdkConfigure? configure => _configure;

    // ----- saved counters -----

    public int totalRewardAdPlayCount
    {
        get => Data.totalRewardAdPlayCount;
        set
        {
            Data.totalRewardAdPlayCount = value;
            SetDirty();
        }
    }

    public int dailyRewardAdPlayCount
    {
        get => Data.dailyRewardAdPlayCount;
        set
        {
            Data.dailyRewardAdPlayCount = value;
            SetDirty();
        }
    }

    public int totalFullAdPlayCount
    {
        get => Data.totalFullAdPlayCount;
        set
        {
            Data.totalFullAdPlayCount = value;
            SetDirty();
        }
    }

    public int dailyFullAdPlayCount
    {
        get => Data.dailyFullAdPlayCount;
        set
        {
            Data.dailyFullAdPlayCount = value;
            SetDirty();
        }
    }

    public int totalAdPlayCount => totalRewardAdPlayCount + totalFullAdPlayCount;

    public int dailyAdPlayCount => dailyRewardAdPlayCount + dailyFullAdPlayCount;

    // The record, loaded on first need: a presenter reached through Instance outside start-up has had no OnInit.
    private AdData Data
    {
        get
        {
            if (_data == null) LoadRecord();
            return _data!;
        }
    }

    // ----- lifecycle -----

    /// <summary>Start-up: the bridge, the switches, the crash reporter and the ad positions, before any record loads.</summary>
    public override void OnAwake()
    {
        var testContent = testAbContent?.Invoke();
        if (!string.IsNullOrEmpty(testContent)) DefaultProxy.SetTestJson(testContent);
        ParseConfigure();
        InitGame();
        if (_configure != null) Util.LogDebug(logTag, "configure", _configureDict.Count + " positions\n" + _configure);
        if (fl_0.AdPosition is OpenAd open)
        {
            Remember(open);
            open.PreShow();
        }
        if (Util.IsIOS) Sdk.IOS_SetAudioAction(SAudioManager.Pause, SAudioManager.Resume);
    }

    public override void OnInit() => LoadRecord();

    /// <summary>Once per entry of the main scene: tells the native side, preloads, and shows the app-open advert.</summary>
    public override void OnEnterMainScene()
    {
        var scene = SceneManager.activeScene;
        if (ReferenceEquals(_enteredScene, scene))
        {
            Util.LogDebug(logTag, "OnEnterMainScene: already entered", scene.name);
            return;
        }
        _enteredScene = scene;
        Sdk.OnGameEnter();
        Mgr.Instance.LoadAd(SdkAdConfigure.PositionFull);
        Mgr.Instance.LoadAd(SdkAdConfigure.PositionReward);
        ShowOpenAd();
    }

    public override void OnExitMainScene() => _enteredScene = null;

    /// <summary>
    /// The day changed: today's totals, the daily counts whose limits reset every day, and every position's daily
    /// counter and day-reset filters are cleared.
    /// </summary>
    public override void OnNewDay()
    {
        base.OnNewDay();
        var data = Data;
        data.dailyRewardAdPlayCount = 0;
        data.dailyFullAdPlayCount = 0;
        var daily = data.dailyCounts!;
        foreach (var (name, configure) in _configureDict)
        {
            if (configure.AdCountConfigures == null) continue;
            foreach (var count in configure.AdCountConfigures)
            {
                if (count == null || !count.NeedResetEverDay) continue;
                var key = GetSaveKey(name, count.UsedType);
                if (daily.ContainsKey(key)) daily[key] = 0;
            }
        }
        SetDirty();
        foreach (var position in _knownPositions.ToArray()) position.OnNewDay();
    }

    // ----- operations for the game -----

    /// <summary>The page offering a rewarded video opened: prepares that video. Other kinds do nothing.</summary>
    public void PreShow(SdkIdentify adkey, AdEvent? adEvent = null)
    {
        if (Resolve(adkey) is RewardAd reward) reward.PreShow(adEvent);
    }

    /// <summary>
    /// One chance for an interstitial or open advert: true when one is being shown (then counted, and
    /// <paramref name="closeAction"/> runs when it closes); false when refused, unknown or not shown.
    /// </summary>
    public bool CheckShowFull(SdkIdentify adkey, Action? closeAction = null, AdEvent? adEvent = null)
    {
        var position = Resolve(adkey);
        if (position == null) return false;
        if (Util.IsTestMode && Test_FREE_FULL)
        {
            CountFullAd();
            return false;
        }
        var shown = position switch
        {
            FullAd full => full.CheckShow(closeAction, adEvent),
            OpenAd open => open.CheckShow(closeAction, adEvent),
            _ => false,
        };
        if (!shown) return false;
        CountFullAd();
        return true;
    }

    /// <summary>
    /// Shows a rewarded video. When it pays, <paramref name="rewardAction"/> runs, the use is counted and
    /// <see cref="Listener.OnVideoAdReward"/> fires with <paramref name="adkey"/>, all on the main thread. An unknown
    /// identify or one that is not a rewarded video does nothing.
    /// </summary>
    public void CheckShowReward(SdkIdentify adkey, Action? rewardAction = null, Action? failAction = null, AdEvent? adEvent = null)
    {
        if (Resolve(adkey) is not RewardAd reward) return;
        if (!HasValidAdCount(adkey))
        {
            if (Util.IsLog) Util.LogDebug(logTag, "daily advert limit reached", adkey.Name);
            failAction?.Invoke();
            return;
        }
        if (Util.IsTestMode && Test_FREE_VIDEO)
        {
            OnAdReward(rewardAction, adkey);
            return;
        }
        reward.Load2ShowRewardAd(() => OnAdReward(rewardAction, adkey), failAction, adEvent);
    }

    /// <summary>Today's limits of the identify per kind of use and what is left of each (never below 0).</summary>
    public ValidAdCountResult GetValidAdCountResult(SdkIdentify adkey)
    {
        var r = new ValidAdCountResult
        {
            maxAdCount = GetMaxCount(adkey, UsedType.AD),
            maxBuyCount = GetMaxCount(adkey, UsedType.BUY),
            maxFreeCount = GetMaxCount(adkey, UsedType.FREE),
        };
        r.validAdCount = Math.Max(r.maxAdCount - GetDailyCount(adkey, UsedType.AD), 0);
        r.validBuyCount = Math.Max(r.maxBuyCount - GetDailyCount(adkey, UsedType.BUY), 0);
        r.validFreeCount = Math.Max(r.maxFreeCount - GetDailyCount(adkey, UsedType.FREE), 0);
        return r;
    }

    /// <summary>Whether an advert may still be offered today: no daily advert limit configured, or some of it left.</summary>
    public bool HasValidAdCount(SdkIdentify adkey)
    {
        var r = GetValidAdCountResult(adkey);
        return r.maxAdCount <= 0 || r.validAdCount > 0;
    }

    /// <summary>Counts a use that was not an advert (free or bought); advert uses are counted by the reward alone.</summary>
    public void AddCount(SdkIdentify adkey, UsedType type, int count)
    {
        if (type != UsedType.AD) AddRealCount(adkey, type, count);
    }

    /// <summary>Counts a use of any kind.</summary>
    public void AddForceCount(SdkIdentify adkey, UsedType type, int count) => AddRealCount(adkey, type, count);

    /// <summary>Uses of that kind, ever; 0 when none.</summary>
    public int GetTotalCount(SdkIdentify adkey, UsedType type) =>
        adkey == null ? 0 : Data.totalCounts!.GetValueOrDefault(GetSaveKey(adkey.Name, type));

    /// <summary>Uses of that kind, today; 0 when none.</summary>
    public int GetDailyCount(SdkIdentify adkey, UsedType type) =>
        adkey == null ? 0 : Data.dailyCounts!.GetValueOrDefault(GetSaveKey(adkey.Name, type));

    /// <summary>The configured daily limit of that kind; 0 when the identify or the kind has none.</summary>
    public int GetMaxCount(SdkIdentify adkey, UsedType type)
    {
        if (adkey == null || !_configureDict.TryGetValue(adkey.Name ?? "", out var configure)) return 0;
        if (configure.AdCountConfigures == null) return 0;
        foreach (var count in configure.AdCountConfigures)
            if (count != null && count.UsedType == type) return count.MaxCount;
        return 0;
    }

    /// <summary>Shows the app-open advert if it was loaded; true when shown (and counted).</summary>
    public bool ShowOpenAd()
    {
        if (fl_0.AdPosition is not OpenAd open) return false;
        Remember(open);
        if (!open.CheckShow(null, null)) return false;
        CountFullAd();
        return true;
    }

    /// <summary>The counting key of an identify name and a kind of use, e.g. "AD_FREE_ji_2".</summary>
    public static string GetSaveKey(string key, UsedType type) => _saveKeyPrefix + type + "_" + key;

    /// <summary>The position an identify stands for: its own, else the configured one of its name; null when none.</summary>
    public AdPosition? GetPosition(SdkIdentify? adkey) => Resolve(adkey);

    // ----- inside -----

    private void ParseConfigure()
    {
        if (!Resources.Exists(ConfigureAssetName))
        {
            Log.Warning("AdSdkPresenter: no ad configuration \"" + ConfigureAssetName + "\"; only identifies with their own positions work");
            return;
        }
        var text = Resources.LoadText(ConfigureAssetName);
        if (text == null) return;
        try
        {
            _configure = GameJson.Deserialize(text, AdsJson.Game.SdkConfigure);
        }
        catch (JsonException e)
        {
            Log.Error("AdSdkPresenter: the ad configuration can't be read: " + e.Message);
            _configure = null;
            return;
        }
        if (_configure?.AdConfigures == null) return;
        foreach (var c in _configure.AdConfigures)
        {
            if (c == null || string.IsNullOrEmpty(c.StatictKey)) continue;
            AdPosition position;
            switch (c.SdkAdConfigureType)
            {
                case SdkAdConfigureType.Open: position = new OpenAd(c.StatictKey, SdkAdConfigure.PositionOpen); break;
                case SdkAdConfigureType.Full: position = new FullAd(c.StatictKey, SdkAdConfigure.PositionFull); break;
                case SdkAdConfigureType.Reward: position = new RewardAd(c.StatictKey, SdkAdConfigure.PositionReward); break;
                default: continue;
            }
            if (_configureDict.ContainsKey(c.StatictKey))
            {
                Log.Error("AdSdkPresenter: the ad configuration names \"" + c.StatictKey + "\" twice; the second is ignored");
                continue;
            }
            AddFilter(c, position);
            _configureDict[c.StatictKey] = c;
            _adPostionDict[c.StatictKey] = position;
            Remember(position);
        }
    }

    // The VIP filter first, then the filters by kind (first-no-show, count, time), each kind in list order: the
    // evaluation stops at the first refusal, so a skipped chance leaves the later counters alone.
    private void AddFilter(SdkAdConfigure configure, AdPosition position)
    {
        position.AddAdFilter(new AdFilterVip(() => false));
        var filters = configure.AdFilterConfigures;
        if (filters == null) return;
        foreach (var kind in new[] { SdkFilterConfigureType.FirstNoShow, SdkFilterConfigureType.CountInterval, SdkFilterConfigureType.TimeInterval })
        foreach (var f in filters)
        {
            if (f == null || f.SdkFilterConfigureType != kind) continue;
            position.AddAdFilter(GenFilter(configure, f));
        }
    }

    private IAdFilter GenFilter(SdkAdConfigure configure, SdkFilterConfigure f)
    {
        var name = string.IsNullOrEmpty(f.SaveKey) ? configure.StatictKey : f.SaveKey;
        IAdFilter filter = f.SdkFilterConfigureType switch
        {
            SdkFilterConfigureType.TimeInterval => new AdFilterTime(name, f.ServerIdName, f.ControllerKey, f.DefaultContent, f.NeedResetEverDay),
            SdkFilterConfigureType.CountInterval => new AdFilterCount(name, f.ServerIdName, f.ControllerKey, f.DefaultContent, f.NeedResetEverDay),
            _ => new AdFilterFirstNoShow(name, f.ServerIdName, f.ControllerKey, f.DefaultContent, f.NeedResetEverDay),
        };
        // Positions configured with the same counter name share one filter, and so one counter.
        if (_filterDict.TryGetValue(filter.GetRecordKey(), out var existing)) return existing;
        _filterDict[filter.GetRecordKey()] = filter;
        return filter;
    }

    private void InitGame()
    {
        Sdk.OnGameInit();
        SPlayer.IsEmptyPackage = Mgr.Instance.IsEmptyPackage;
        AdjustLog();
        Util.IsLog = Sdk.NeedLog();
        Util.IsTestMode = TestMgr.Instance.TestMode;
        InitCrashReporter();
    }

    // The test configuration's "log" member sets the native log switch; anything unusable leaves it as it was.
    private static void AdjustLog()
    {
        var text = Sdk.GetTestConfig();
        if (string.IsNullOrEmpty(text)) return;
        var jo = AbJson.ParseObject(text, out _);
        if (jo == null || !jo.TryGetPropertyValue("log", out var node) || node is not System.Text.Json.Nodes.JsonValue value) return;
        if (value.TryGetValue<bool>(out var log)) Sdk.SetNeedLog(log);
    }

    // The desktop's reporter keeps its reports in the data folder and needs no id from the native side; the id,
    // when there is one, goes into every report.
    private static void InitCrashReporter()
    {
        var id = Sdk.GetConfigCrashReporterId();
        CrashReporter.Init(id);
        CrashReporter.EnableExceptionHandler();
        if (Util.IsLog) Log.Info("CrashReporter init success, appId:" + (id.Length == 0 ? "(none)" : id));
    }

    private AdPosition? Resolve(SdkIdentify? adkey)
    {
        if (adkey is null) return null;
        var position = adkey.AdPosition;
        if (position == null && !string.IsNullOrEmpty(adkey.Name)) _adPostionDict.TryGetValue(adkey.Name, out position);
        if (position != null) Remember(position);
        return position;
    }

    private void Remember(AdPosition position)
    {
        foreach (var p in _knownPositions)
            if (ReferenceEquals(p, position)) return;
        _knownPositions.Add(position);
    }

    private void OnAdReward(Action? rewardAction, SdkIdentify adkey)
    {
        rewardAction?.Invoke();
        AddRealCount(adkey, UsedType.AD, 1);
        _listener.EmitAdReward(adkey);
    }

    private void AddRealCount(SdkIdentify adkey, UsedType type, int count)
    {
        if (adkey == null) return;
        var key = GetSaveKey(adkey.Name, type);
        var data = Data;
        if (type == UsedType.AD)
        {
            data.totalRewardAdPlayCount += count;
            data.dailyRewardAdPlayCount += count;
            SetDirty();
            _listener.EmitRewardAdFinish();
        }
        data.totalCounts![key] = data.totalCounts.GetValueOrDefault(key) + count;
        data.dailyCounts![key] = data.dailyCounts.GetValueOrDefault(key) + count;
        SetDirty();
    }

    private void CountFullAd()
    {
        var data = Data;
        data.totalFullAdPlayCount += 1;
        data.dailyFullAdPlayCount += 1;
        SetDirty();
        _listener.EmitFullAdFinish();
    }

    private void LoadRecord()
    {
        _option = SDataManager.instance.GetOption(AdsJson.Game.AdData);
        _data = _option.data;
        _data.totalCounts ??= new Dictionary<string, int>();
        _data.dailyCounts ??= new Dictionary<string, int>();
    }

    private void SetDirty() => _option?.SetDirty(true);

    // A fresh world forgets the class-wide open advert (its position read the old store) and the crash handler.
    private static void ResetStatics()
    {
        s_fl0 = null;
        testAbContent = DefaultTestAbContent;
        _testJson = DefaultTestJson;
        CrashReporter.Disable();
    }
}
