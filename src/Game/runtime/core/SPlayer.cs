using System.Reflection;
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Tweening;
using CropSlide.Runtime.Clock;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Core;

/// <summary>
/// The presenter runtime: creates every presenter at start-up, keeps them sorted by priority, and drives them
/// once per frame and once per second, with the clock's new days and offline gaps. Owns the global timer list,
/// the plain per-frame callbacks, the running state and its own event dispatcher. Main thread only.
/// </summary>
public partial class SPlayer
{
    public delegate void UpdateCallback();

    public enum EventType
    {
        OnGameInitFinish = 0,
        OnSecondTick = 1,
        OnRunningChange = 2,
        OnUpdate = 3,
        OnNewDay = 4,
    }

    /// <summary>SPlayer's own events; each subscription is kept under its owner key.</summary>
    public sealed class Listener : SEventDispatch<EventType>
    {
        /// <summary>Calls <paramref name="callback"/> at once when the game-init-finished event already happened; otherwise subscribes.</summary>
        public void OnGameInitFinish(object objKey, Action callback)
        {
            if (instance._isGameInitFinish)
            {
                callback();
                return;
            }
            Add(objKey, EventType.OnGameInitFinish, callback);
        }

        public void OnSecondTick(object objKey, Action callback) => Add(objKey, EventType.OnSecondTick, callback);

        public void OnRunningChange(object objKey, Action callback) => Add(objKey, EventType.OnRunningChange, callback);

        public void OnUpdate(object objKey, Action callback) => Add(objKey, EventType.OnUpdate, callback);

        public void OnNewDay(object objKey, Action callback) => Add(objKey, EventType.OnNewDay, callback);
    }

    private static SPlayer? _instance;

    /// <summary>Selects the record key prefix and the currency symbol; set once from the native SDK at start-up.</summary>
    public static bool IsEmptyPackage;

    public static readonly List<SPresenter> s_presenters = new();
    public static readonly List<ISRemoveAbleContainer> s_presenterListeners = new();
    public static STimer timer = new();
    public static Listener listener = new();
    public static long curTime;
    private static int _pauseGame;
    private static bool _isPauseGameOtherTag;
    public static bool useNetworkTime = true;
    private static UpdateCallback? s_updateCallback;
    private static bool _isRunning = true;
    private static int _runningState = 1;
    private static readonly List<Action> s_instanceResets = new();

    /// <summary>Where network time comes from; the native SDK bridge replaces the device-clock default.</summary>
    public static INetworkClock networkClock = new DeviceNetworkClock();

    /// <summary>Steps the tweens that pause with the game; called with the frame's delta while the game runs.</summary>
    public static Action<float>? runningTweenUpdate;

    /// <summary>The presenter classes, in creation order; empty until the game's start-up hands over its registry (tests set their own).</summary>
    public static IReadOnlyList<PresenterEntry> registry = Array.Empty<PresenterEntry>();

    private bool _isInit;
    private float _secondTickInterval;
    private bool _isGameInitFinish;
    private bool _isInitAllPresenter;

    public static SPlayer instance => _instance ??= new SPlayer();

    public bool isInitValid => _isInit;

    public bool isInitAllPresenter => _isInitAllPresenter;

    /// <summary>Running: the game-set flag is on, the pause counter is not positive and the extra pause flag is off.</summary>
    public static bool isRunning
    {
        get => _isRunning && _pauseGame <= 0 && !_isPauseGameOtherTag;
        set
        {
            _isRunning = value;
            UpdateRunningState();
        }
    }

    public static bool isPauseGameOtherTag
    {
        get => _isPauseGameOtherTag;
        set
        {
            _isPauseGameOtherTag = value;
            UpdateRunningState();
        }
    }

    public static void AddPauseGame()
    {
        _pauseGame++;
        UpdateRunningState();
    }

    public static void CostPauseGame()
    {
        _pauseGame--;
        UpdateRunningState();
    }

    /// <summary>Clock value valid and confirmed by a network time.</summary>
    public static bool isTimeOk => curTime >= 1 && SDateManager.requestTimeOk;

    public static float totalPlayTime => SDateManager.instance.playTime;

    public static float offlineTime => SDateManager.instance.offlineTime;

    public static long countdownNewDay => SDateManager.instance.countdownNewDay;

    /// <summary>Starts the queue that brings native callbacks onto the main thread; the bridge sets it when the game is put together.</summary>
    public static Action? startMainThreadQueue;

    /// <summary>Start-up; only the first call does anything.</summary>
    public void CheckInit()
    {
        if (_isInit) return;
        _isInit = true;
        Application.neverSleep = true;
        Application.targetFrameRate = 60;

        // The layer behind modal dialogs: black at 60 %.
        CropSlide.Engine.UI.UIRoot.inst.modalLayerColor = new Color32(0, 0, 0, 153);
        // The main-thread queue must exist before any native callback can arrive.
        startMainThreadQueue?.Invoke();
        SDataManager.instance.CheckInit();
        var clock = SDateManager.instance;
        clock.CheckInit();
        clock.AddNewDayCallback(OnNewDay);
        clock.AddTimeUpdateCallback(OnTimeUpdate);
        clock.AddRequestServerTimeImpl(RequestServerTime);

        var host = new SceneObject("[GPlayer]");
        SceneManager.DontDestroyOnLoad(host);
        host.AddComponent(new SPlayerComponent(this));
        foreach (var attach in componentsOfPlayerObject) attach(host);

        Tweens.SetCapacity(750, 300);
        startupHook?.Invoke();

        LoadAllPresenter();
        foreach (var p in s_presenters.ToArray()) p.OnAwake();
        foreach (var p in s_presenters.ToArray()) p.OnInit();
        foreach (var p in s_presenters.ToArray()) p.OnEnter();
        _isInitAllPresenter = true;
    }

    /// <summary>Further components of "[GPlayer]" (the audio and vibration managers), added in order after the runtime's own.</summary>
    public static readonly List<Action<SceneObject>> componentsOfPlayerObject = new();

    /// <summary>Engine settings that other layers make at start-up (tween capacity, UI defaults), run before the presenters are created.</summary>
    public static Action? startupHook;

    public void OnEnterMainScene()
    {
        foreach (var p in s_presenters.ToArray()) p.OnEnterMainScene();
        SDataManager.AcceptRecords();
    }

    public void OnExitMainScene()
    {
        foreach (var p in s_presenters.ToArray()) p.OnExitMainScene();
    }

    public virtual void OnGameInitFinish()
    {
        _isGameInitFinish = true;
        listener.EmitEvent(EventType.OnGameInitFinish);
    }

    /// <summary>The registered presenter of exactly class <typeparamref name="T"/>; created and registered when missing. Null (after an error line) when creation fails.</summary>
    public static T? GetPresenter<T>() where T : SPresenter, new()
    {
        foreach (var p in s_presenters)
            if (p.GetType() == typeof(T))
                return (T)p;
        try
        {
            return AddPresenter(new T());
        }
        catch (Exception e)
        {
            LogCreationFailure(typeof(T), e);
            return null;
        }
    }

    public static bool HasPresenter(Type type)
    {
        foreach (var p in s_presenters)
            if (p.GetType() == type)
                return true;
        return false;
    }

    /// <summary>Registers <paramref name="presenter"/>: its listener joins the removable containers, and the list is re-sorted by priority (stable).</summary>
    public static T AddPresenter<T>(T presenter) where T : SPresenter
    {
        if (presenter.listenerContainer is { } container) s_presenterListeners.Add(container);
        s_presenters.Add(presenter);
        var sorted = s_presenters.OrderByDescending(p => p.Priority()).ToList();
        s_presenters.Clear();
        s_presenters.AddRange(sorted);
        return presenter;
    }

    public static void AddUpdate(UpdateCallback? callback)
    {
        if (callback == null) return;
        s_updateCallback -= callback;
        s_updateCallback += callback;
    }

    public static void RemoveUpdate(UpdateCallback? callback)
    {
        if (callback == null) return;
        s_updateCallback -= callback;
    }

    /// <summary>Drops every subscription made under <paramref name="objKey"/> in every presenter's listener, then in SPlayer's.</summary>
    public static void RemoveAllListener(object objKey)
    {
        foreach (var container in s_presenterListeners) container.Remove(objKey);
        listener.Remove(objKey);
    }

    /// <summary>The per-frame step; does nothing before start-up.</summary>
    public virtual void Update() => Update(Time.deltaTime);

    internal void Update(float dt)
    {
        if (!_isInit) return;
        _secondTickInterval += dt;
        timer.Update(dt);
        s_updateCallback?.Invoke();
        listener.EmitEvent(EventType.OnUpdate);
        for (var i = 0; i < s_presenters.Count; i++) s_presenters[i].Update(dt);
        SDateManager.instance.Update();
        if (_secondTickInterval >= 1f)
        {
            _secondTickInterval -= 1f;
            if (_isInitAllPresenter)
                for (var i = 0; i < s_presenters.Count; i++)
                    s_presenters[i].OnSecondTick();
            listener.EmitEvent(EventType.OnSecondTick);
        }
        SDataManager.instance.Update();
        if (isRunning) runningTweenUpdate?.Invoke(dt);
    }

    public virtual void OnTimeUpdate(long time)
    {
        curTime = time;
        var offline = SDateManager.instance.offlineTime;
        if (offline > 10 && _isInitAllPresenter)
            foreach (var p in s_presenters.ToArray())
                p.OnOfflineTimeTick(offline);
    }

    public virtual void OnNewDay()
    {
        if (Util.IsLog) Log.Info("Player:on new day:" + curTime);
        foreach (var p in s_presenters.ToArray()) p.OnNewDay();
        listener.EmitEvent(EventType.OnNewDay);
    }

    public virtual void RequestServerTime()
    {
        long time;
        if (useNetworkTime) time = networkClock.HadInitNtpTime() ? networkClock.GetCurrentNtpTime() / 1000 : 0;
        else time = Util.localTimeStamp;
        ResponseServerTime(time);
    }

    public virtual void ResponseServerTime(long time) => SDateManager.instance.OnTimeResponse(time);

    private void LoadAllPresenter()
    {
        foreach (var entry in registry)
        {
            // One made earlier through its Instance (by another's start-up) is the one kept.
            if (HasPresenter(entry.type)) continue;
            try
            {
                AddPresenter(entry.create());
            }
            catch (Exception e)
            {
                LogCreationFailure(entry.type, e);
            }
        }
    }

    // `new T()` on the JIT reaches the constructor through reflection, which wraps what it throws; the cause is the inner one.
    private static void LogCreationFailure(Type type, Exception e)
    {
        var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
        Log.Error($"Player:presenter {type.Name} could not be created: {cause}");
    }

    private static void UpdateRunningState()
    {
        var state = isRunning ? 1 : 0;
        if (state == _runningState) return;
        _runningState = state;
        if (MasterConst.ValidPausePhysic3D) Physics.autoSimulation3D = state == 1;
        if (MasterConst.ValidPausePhysic2D) Physics.autoSimulation2D = state == 1;
        listener.EmitEvent(EventType.OnRunningChange);
    }

    internal static void OnInstanceCached(Action reset) => s_instanceResets.Add(reset);

    /// <summary>Forgets the runtime, its presenters, listeners, timers, callbacks and running state (a fresh world for tests).</summary>
    public static void Reset()
    {
        foreach (var reset in s_instanceResets) reset();
        s_instanceResets.Clear();
        _instance = null;
        IsEmptyPackage = false;
        s_presenters.Clear();
        s_presenterListeners.Clear();
        timer = new STimer();
        listener = new Listener();
        curTime = 0;
        _pauseGame = 0;
        _isPauseGameOtherTag = false;
        useNetworkTime = true;
        s_updateCallback = null;
        _isRunning = true;
        _runningState = 1;
        networkClock = new DeviceNetworkClock();
        runningTweenUpdate = null;
        registry = Array.Empty<PresenterEntry>();
        componentsOfPlayerObject.Clear();
        startupHook = null;
    }
}
