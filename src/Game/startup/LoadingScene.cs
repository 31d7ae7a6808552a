using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Storage;
using CropSlide.Engine.UI;
using CropSlide.Game.Play;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Tweening;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Tracking;
namespace CropSlide.Startup;

using Sdk = CropSlide.Sdk.Bridge.Sdk;

/// <summary>
/// The loading scene's component: shows the title card with its progress bar and consent line, starts the
/// presenter runtime behind it, loads the main scene in the background, waits a minimum time (shortened once the
/// native SDK is ready), makes sure the privacy terms were accepted and then lets the main scene in. Main thread only.
/// </summary>
public sealed class LoadingScene : Component
{
    public const string Tag = "LoadingScene";
    public const string PackageName = "loading";
    public const string ViewName = "LoadingView";
    public const string EnterGameCountKey = "start_page_enterGameCount";
    public const string EnterAgreeKey = "start_page_enterAgree";
    public const string CheckTimerKey = "CheckSkipLoading";

    /// <summary>Seconds after the start before the bar and the check timer start.</summary>
    public const float BarStartDelay = 1.35f;

    /// <summary>Skips the minimum time: the main scene comes in as soon as it is built (a direct level jump).</summary>
    public static bool quickStart;

    private readonly STimer _timer = new();
    private UIComponent? _view;
    private UIProgressBar? _progress;
    private UIButton? _agreeBtn;
    private bool _hasFinishProgress;
    private bool _hasSwitchScene;
    private bool _hasSDKLoadingReady;
    private int _timeNeedForLoad = 1;
    private int _enterGameCount;
    private int _timeRunFromStart;
    public bool needAgree = true;
    private bool _agreeTicked = true;
    private readonly int _checkInterval = 2;
    private SceneLoad? _load;
    private bool _allowSwitchScene;
    private bool _switchSceneFinish;
    private long _startLoadTick;
    private bool _isLoadSceneFinish;
    private bool _runtimeStarted;
    private long _viewFrame;

    // The bar's own run: from where it stood to 99 with a quadratic ease-out.
    private float _barFrom, _barTime, _barDuration;
    private bool _barRunning;

    /// <summary>The live loading scene, or null.</summary>
    public static LoadingScene? current { get; private set; }

    public UIComponent? view => _view;

    public int timeNeedForLoad => _timeNeedForLoad;

    public int timeRunFromStart => _timeRunFromStart;

    public bool agreeTicked => _agreeTicked;

    public bool allowSwitchScene => _allowSwitchScene;

    protected override void OnCreate()
    {
        current = this;
        // The bundled fonts are registered before the first text is made.
        LanguageMgr.Instance.Init();
    }

    /// <summary>
    /// Builds the view from the store alone, so the player sees it while the presenter runtime starts behind it
    /// (<see cref="StartRuntime"/>, on the first update after the view was drawn).
    /// </summary>
    protected override void OnStart()
    {
        _viewFrame = Time.frameCount;
        // The player's interface scale holds from the first screen on.
        CropSlide.Runtime.Comfort.SComfortSettings.ApplyUiScale();
        if (UIPackage.GetByName(PackageName) == null) UIPackage.AddPackage(PackageName);
        _view = UIPackage.CreateObject(PackageName, ViewName) as UIComponent;
        if (_view == null)
        {
            // Without the view there is nothing to agree to: the game still starts.
            Log.Error(Util.ToLogMessage(Tag, "no view ui://" + PackageName + "/" + ViewName));
            needAgree = false;
        }
        else
        {
            var root = UIRoot.inst;
            _view.SetSize(root.width, root.height);
            root.AddChild(_view);
            _view.AddRelation(root, RelationType.Size);
            _view.sortingOrder = -100;
        }
        // The line shows at once with the game's own name; the native side's name replaces it once the runtime is up.
        SetAppName(CropSlide.Sdk.Bridge.OffDeviceBridge.AppName);
        var node = _view?.GetChild("mTextBtnNode") as UIComponent;
        _agreeBtn = node?.GetChild("m_btn") as UIButton;
        _progress = _view?.GetChild("m_proBar") as UIProgressBar;
        if (_progress != null) _progress.value = 0;

        // Read now for the first frame's pages; stored once the runtime started and the start was tracked.
        _enterGameCount = Prefs.GetInt(EnterGameCountKey, 0) + 1;

        needAgree = _view != null && !Util.IsIOS;
        SUIUtil.ApplyControllerPage(_view, "platform", Util.IsIOS ? "ios" : "android");
        SUIUtil.ApplyControllerPage(_view, "isFirstOpen", _enterGameCount == 1 ? "yes" : "no");
        _timeNeedForLoad = quickStart ? 0 : _enterGameCount == 1 ? 15 : 3;

        var acceptedBefore = Prefs.GetInt(EnterAgreeKey, 0) == 1;
        if (acceptedBefore) HideConsent();
        else if (_agreeBtn != null) _agreeBtn.onClick += _ => ToggleConsent();
        SUIUtil.ApplyControllerPage(node, "tab", acceptedBefore ? "yes" : "no");

        foreach (var linkText in new[] { node?.GetChild("textYes"), node?.GetChild("textNo") })
            if (linkText is UIText t)
                t.onClickLink += e => OpenLink(e.linkTag);

        LanguageMgr.AddObserver(_view);
    }

    // A tap on the first frame can come before the runtime started: what it does needs the native SDK.
    private void EnsureRuntime()
    {
        if (!_runtimeStarted) StartRuntime();
    }

    /// <summary>Starts the presenter runtime (records, the native SDK, the ledger), then the loading itself.</summary>
    private void StartRuntime()
    {
        _runtimeStarted = true;
        SPlayer.instance.CheckInit();
        // A direct jump to a level has no loading time to fill: its load starts at once.
        if (quickStart) StartBackgroundLoad();
        else _timer.SetTimer(0.2f, StartBackgroundLoad, null, 1);
        SetAppName(Sdk.GetAppName());
        SdkTrack.Track512Commit("s_load", null, null, null);
        Prefs.SetInt(EnterGameCountKey, _enterGameCount);
        Prefs.Save();
        if (Util.IsLog)
        {
            Util.LogDebug(Tag, "进入次数", _enterGameCount);
            if (_enterGameCount == 1) Util.LogDebug(Tag, "首次登录", _view?.GetController("isFirstOpen")?.selectedPage ?? "");
            Util.LogDebug(Tag, "m_loadTime = " + _timeNeedForLoad);
        }
        tw.RunTween(gameObject, tw.Callback(BarStartDelay, () => RunProgress(_timeNeedForLoad)));
        tw.RunTween(gameObject, tw.Callback(BarStartDelay, () => _timer.SetTimer(1f, SecondCheck, CheckTimerKey, -1)));
    }

    private void SetAppName(string appName)
    {
        // A native side that has no name yet leaves the one shown.
        if (appName.Length == 0) return;
        if (_view?.GetChild("gText") is UIText gText)
        {
            gText.SetVar("AppName", appName);
            gText.FlushVars();
        }
        if (_view?.GetChild("title") is UIText title)
        {
            title.SetVar("AppName", appName);
            title.FlushVars();
        }
    }

    private void StartBackgroundLoad()
    {
        _load = SceneManager.LoadSceneAsync(GameScene.SceneName);
        if (_load != null) _load.allowSceneActivation = false;
        _startLoadTick = DateTime.UtcNow.Ticks;
        if (Util.IsLog) Util.LogDebug(Tag, "GetItemAsset->LoadMainResource");
    }

    private void RunProgress(float seconds)
    {
        _hasFinishProgress = false;
        _barFrom = (float)(_progress?.value ?? 0);
        _barTime = 0f;
        _barDuration = seconds;
        _barRunning = true;
        if (seconds <= 0f) StepBar(0f);
    }

    private void StepBar(float dt)
    {
        if (!_barRunning) return;
        _barTime += dt;
        var k = _barDuration <= 0f ? 1f : Math.Min(1f, _barTime / _barDuration);
        var eased = 1f - (1f - k) * (1f - k);
        if (_progress != null) _progress.value = _barFrom + (99f - _barFrom) * eased;
        if (k < 1f) return;
        _barRunning = false;
        _hasFinishProgress = true;
    }

    private void SecondCheck()
    {
        _timeRunFromStart += 1;
        if (!_hasSDKLoadingReady && Sdk.IsSdkReady())
        {
            _hasSDKLoadingReady = true;
            if (_timeNeedForLoad - _timeRunFromStart > 3)
            {
                _timeNeedForLoad = _timeRunFromStart + 3;
                if (Util.IsLog) Util.LogDebug(Tag, "CheckSkipLoading m_loadTime = " + _timeNeedForLoad);
                RunProgress(3);
            }
        }
        if (_timeRunFromStart % _checkInterval == 0) CheckFinish();
    }

    /// <summary>Allows the switch once the minimum time passed and consent is given; asks for consent otherwise.</summary>
    public void CheckFinish()
    {
        if (_hasSwitchScene)
        {
            if (Util.IsLog) Util.LogDebug(Tag, "已切换场景");
            return;
        }
        if (!_hasFinishProgress && _timeRunFromStart < _timeNeedForLoad)
        {
            if (Util.IsLog) Util.LogDebug(Tag, "倒计时没走完", _timeRunFromStart, _timeNeedForLoad);
            return;
        }
        if (!needAgree || _agreeTicked)
        {
            _hasSwitchScene = true;
            Prefs.SetInt(EnterAgreeKey, 1);
            Prefs.Save();
            _allowSwitchScene = true;
            SdkTrack.Track512Commit("s_load_end", null, null, null);
            if (Util.IsLog) Util.LogDebug(Tag, "进入游戏", _timeRunFromStart);
            return;
        }
        if (Util.IsLog) Util.LogDebug(Tag, "没点勾");
        if (SDialogManager.instance.HasDialog<LoadingPrivacyDialog>())
        {
            if (Util.IsLog) Util.LogDebug(Tag, "窗口显示中");
            return;
        }
        var dialog = SDialogManager.instance.OpenDialog<LoadingPrivacyDialog>();
        dialog.onCancelEnter = () =>
        {
            // A player who declines the terms can't play: the phone and the desktop end the game (iOS never asks).
            if (Util.IsAndroid || Application.platform == Platform.Desktop) Application.Quit();
        };
        dialog.onConfirmEnter = () =>
        {
            SetTick(true);
            Prefs.SetInt(EnterAgreeKey, 1);
            Prefs.Save();
            HideConsent();
            CheckFinish();
        };
    }

    private void ToggleConsent()
    {
        EnsureRuntime();
        if (_agreeTicked)
        {
            SetTick(false);
            return;
        }
        SetTick(true);
        HideConsent();
        CheckFinish();
    }

    private void SetTick(bool ticked)
    {
        _agreeTicked = ticked;
        SUIUtil.ApplyControllerPage(_agreeBtn, "state", ticked ? "ok" : "no");
    }

    private void HideConsent()
    {
        SUIUtil.ApplyControllerPage(_view?.GetChild("mTextBtnNode") as UIComponent, "tab", "yes");
        if (_agreeBtn != null) _agreeBtn.visible = false;
    }

    /// <summary>
    /// A consent link: "link1" the privacy page, "link2" the terms page, through the native SDK (the desktop's
    /// bridge shows the bundled short texts).
    /// </summary>
    public static void OpenLink(string tag)
    {
        current?.EnsureRuntime();
        switch (tag)
        {
            case "link1":
                Sdk.Jump2PrivacyCenter("");
                break;
            case "link2":
                Sdk.Jump2TermsUse("");
                break;
        }
    }

    protected override void OnUpdate()
    {
        if (!_runtimeStarted)
        {
            if (Time.frameCount > _viewFrame) StartRuntime();
            return;
        }
        var dt = Time.deltaTime;
        _timer.Update(dt);
        StepBar(dt);
        // A direct jump checks every frame instead of on the second ticks.
        if (quickStart && !_hasSwitchScene && _load != null) CheckFinish();
        if (_load == null) return;
        if (!_isLoadSceneFinish && _load.progress >= 0.9f)
        {
            _isLoadSceneFinish = true;
            if (Util.IsLog)
                Util.LogDebug(Tag, "GetItemAsset->finish:" + TimeSpan.FromTicks(DateTime.UtcNow.Ticks - _startLoadTick).TotalSeconds);
        }
        if (!_switchSceneFinish && _allowSwitchScene && _load.progress >= 0.9f)
        {
            if (_progress != null) _progress.value = 100;
            _load.allowSceneActivation = true;
            _switchSceneFinish = true;
        }
    }

    protected override void OnDestroy()
    {
        SPlayer.RemoveAllListener(this);
        _timer.Clear();
        tw.StopAllTween(gameObject);
        SDialogManager.instance.CloseDialog<LoadingPrivacyDialog>();
        if (_view is { isDisposed: false })
        {
            LanguageMgr.RemoveObserver(_view);
            _view.Dispose();
        }
        _view = null;
        if (current == this) current = null;
    }
}
