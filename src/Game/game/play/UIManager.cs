using System.Numerics;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Engine.Core;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Rendering;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Game.Play;

/// <summary>
/// The main screen over the field: the level header with its progress bar, the chest of reward levels with its
/// light, the gold and diamond counters and the buttons. The controller tells it when a level is ready or in play
/// and how far it got; it turns world positions of collected props into screen points for the flying rewards.
/// Its texts come from the language table and follow a language switch. Main thread only.
/// </summary>
public sealed class UIManager : Component
{
    public const string MainPackage = "Main";
    public const string CommonPackage = "Common";
    public const string ViewName = "Main";

    /// <summary>The daily field's package: its entrance and label are laid over the main screen.</summary>
    public const string DailyPackage = "Daily";
    public const string DailyHudName = "DailyHud";

    /// <summary>Language keys of the guide's pill: the ready prompt and the banner of a cleared level.</summary>
    public const string ReadyKey = "play_ready";
    public const string ClearedKey = "play_cleared";

    /// <summary>The one display of the scene, set when it is created.</summary>
    public static UIManager? Instance { get; private set; }

    /// <summary>Particle effect shown on the chest icon.</summary>
    public SceneTemplate? boxlightPrefab;

    public ParticleSystem? boxSystem;
    public UIComponent? gameView;
    public UIController? game_Controller;
    public UIComponent? progressTop_Label;
    public UIController? progressTop_Controller;
    public UIObject? game_curLvLabel;
    public UIObject? game_nextLvLabel;
    public UIProgressBar? game_progressBar;
    public UIText? game_levelText;
    private UIButton? _diamondBtn;
    private UIButton? _goldBtn;
    public UIComponent? chestIcon;
    public UIComponent? chestIcon_progress;
    public UIObject? chestIcon_progressBar;
    /// <summary>The graph holding the chest light: where diamonds collected in a reward level fly.</summary>
    public SObjectGraph? chestIcon_boxLight;
    private UIController? _shopRedPoint;
    private RewardRefreshConfig? _config;
    private RewardRefreshAnimation? _anim;
    private UIObject? _deadEnd;
    private UIObject? _replayBtn;
    private UIButton? _undoBtn;
    private UIComponent? _guide;
    private UIObject? _helpBtn;
    private UIObject? _autoBtn;
    private UIComponent? _dailyHud;
    private UIComponent? _dailyBtn;
    private UIComponent? _dailyPill;
    private UIComponent? _replayLabel;
    private UIText? _replayTitle;
    private UIText? _guideText;
    private float _pulse;
    private SceneObject? _boxLightObj;

    /// <summary>The graph holding the chest light: where diamonds collected in a reward level fly.</summary>
    public UIObject? ChestIcon => chestIcon_boxLight;

    /// <summary>The counter configuration handed to the counter animation; null before the display started.</summary>
    public RewardRefreshConfig? Config => _config;

    /// <summary>The counter animation of the gold and diamond counters; null before the display started.</summary>
    public RewardRefreshAnimation? counterAnim => _anim;

    public UIButton? goldBtn => _goldBtn;

    public UIButton? diamondBtn => _diamondBtn;

    /// <summary>Whether the dead-end notice shows (the restart button pulses meanwhile).</summary>
    public bool deadEndShown => _deadEnd is { visible: true };

    protected override void OnCreate()
    {
        Instance = this;
        if (UIPackage.GetByName(CommonPackage) == null) UIPackage.AddPackage(CommonPackage);
        if (UIPackage.GetByName(MainPackage) == null) UIPackage.AddPackage(MainPackage);
        gameView = UIPackage.CreateObject(MainPackage, ViewName) as UIComponent;
        if (gameView == null)
        {
            Log.Error(Util.ToLogMessage("UIManager", "no view ui://" + MainPackage + "/" + ViewName));
            return;
        }
        var root = UIRoot.inst;
        gameView.SetSize(root.width, root.height);
        root.AddChild(gameView);
        gameView.AddRelation(root, RelationType.Size);
        // Below every dialog and tip, whatever order they were added in.
        gameView.sortingOrder = -10;

        game_Controller = gameView.GetController("State");
        progressTop_Label = gameView.GetChild("Progress_Top") as UIComponent;
        progressTop_Controller = progressTop_Label?.GetController("Progress_Top_State");
        game_curLvLabel = progressTop_Label?.GetChild("CurLv");
        game_nextLvLabel = progressTop_Label?.GetChild("NextLv");
        game_progressBar = progressTop_Label?.GetChild("ProgressBar") as UIProgressBar;
        game_levelText = progressTop_Label?.GetChild("title") as UIText;
        _diamondBtn = gameView.GetChild("DiamondBtn") as UIButton;
        _goldBtn = gameView.GetChild("GoldBtn") as UIButton;
        chestIcon = gameView.GetChild("ChestIcon") as UIComponent;
        chestIcon_progress = chestIcon?.GetChild("progress") as UIComponent;
        chestIcon_progressBar = chestIcon_progress?.GetChild("mask");
        _deadEnd = gameView.GetChild("deadEnd");
        rewardLvLabel = gameView.GetChild("RewardLvLabel");
        _replayBtn = gameView.GetChild("ReplayBtn");
        _undoBtn = gameView.GetChild("UndoBtn") as UIButton;
        SetUndoEnabled(false);
        _autoBtn = gameView.GetChild("AutoBtn");
        CreateDailyHud(gameView);
        _replayLabel = gameView.GetChild("ReplayLabel") as UIComponent;
        _replayTitle = _replayLabel?.GetChild("title") as UIText;
        _guide = gameView.GetChild("guide") as UIComponent;
        _guideText = _guide?.GetChild("title") as UIText;
        _helpBtn = gameView.GetChild("HelpBtn");

        if (chestIcon != null && chestIcon_progress != null)
        {
            chestIcon_boxLight = new SObjectGraph(160, 160) { name = "boxLight" };
            chestIcon.AddChild(chestIcon_boxLight);
            if (boxlightPrefab != null && chestIcon_boxLight.root != null)
            {
                _boxLightObj = boxlightPrefab.Instantiate();
                chestIcon_boxLight.Show(_boxLightObj);
                _boxLightObj.transform.localScale = new Vector3(0.5f);
                boxSystem = _boxLightObj.GetComponentInChildren<ParticleSystem>();
            }
            PlaceLight(chestIcon_progress.height / 2f);
        }
    }

    /// <summary>
    /// Wires the buttons and the counters and registers the view with the language manager. The controller calls it
    /// once it has started, so the economy it reads is set up.
    /// </summary>
    public void OnGameStart()
    {
        if (gameView == null) return;
        if (_replayBtn != null) _replayBtn.onClick += _ => OnReplay();
        if (_undoBtn != null) _undoBtn.onClick += _ => GameManager.Instance?.Undo();
        if (gameView.GetChild("HelpBtn") is { } help) help.onClick += _ => OpenDialog<CropSlide.Game.Dialogs.HelpDialog>();
        if (gameView.GetChild("SettingBtn") is { } setting)
            setting.onClick += _ =>
            {
                SdkTrack.Track512Commit("c_index", 1, null, null);
                OpenDialog<CropSlide.Game.Dialogs.SettingDialog>();
            };
        if (gameView.GetChild("ShopBtn") is { } shop)
        {
            shop.onClick += _ =>
            {
                SdkTrack.Track512Commit("c_index", 6, null, null);
                OpenDialog<CropSlide.Side.ShopDialog>(CropsHarvestPresenter.Instance.ShopData, (Func<int, SceneTemplate?>)GameManager.SkinTemplate);
            };
            _shopRedPoint = (shop as UIComponent)?.GetController("RedPoint");
            var harvest = CropsHarvestPresenter.Instance;
            harvest.listener.OnCalcLv(this, RefreshShopRedPoint);
            harvest.listener.OnSkinChange(this, RefreshShopRedPoint);
            RefreshShopRedPoint();
        }
        if (_autoBtn != null)
            _autoBtn.onClick += _ =>
            {
                if (GameManager.Instance is { daily: null, isReplay: false }) OpenDialog<CropSlide.Game.Reward.AutoDialog>();
            };
        if (_dailyBtn != null) _dailyBtn.onClick += _ => OnDaily();
        if (gameView.GetChild("MapBtn") is { } levelMap) levelMap.onClick += _ => OpenDialog<CropSlide.Game.Map.LevelMapDialog>();
        if (_replayLabel?.GetChild("LeaveBtn") is { } leave) leave.onClick += _ => GameManager.Instance?.EndReplay();
        CropSlide.Redeem.Screens.RedeemScreens.Register();
        InitRedeemEntrances();
        // The redeem and skin entrances come alive with the redeem screens; until then they stay hidden.
        if (XRedeemHelper.screens != null && gameView.GetChild("RedeemBtn") is { } redeem && gameView.GetChild("SkinBtn") is { } skin)
        {
            XRedeemHelper.Init(redeem, skin);
            skin.visible = !XRedeemHelper.isSkinChipOff;
        }
        _config = new RewardRefreshConfig(_goldBtn?.GetChild("title") as UIText, _diamondBtn?.GetChild("title") as UIText,
            _goldBtn?.GetChild("icon"), _diamondBtn?.GetChild("icon"));
        _anim = new RewardRefreshAnimation(_config);
        CropsHarvestPresenter.Instance.InitRewarAnim(_anim);

        LanguageMgr.AddObserver(gameView, true);
        // Esc on the bare main screen asks whether to quit.
        SDialogManager.instance.escapeWithoutDialog = OpenQuit;
        // Under every dialog, the keys reach the main screen's buttons (after Tab or the stick).
        UIRoot.inst.screenFocusScope = () => gameView is { isDisposed: false } v ? v : null;
    }

    private void OpenQuit() => OpenDialog<CropSlide.Game.Dialogs.QuitDialog>();

    // The header's template keeps its level number through language switches.
    private void RefreshLevelText()
    {
        if (game_levelText == null || !SPlayer.HasPresenter(typeof(CropsHarvestPresenter))) return;
        game_levelText.SetVar("lv", CropsHarvestPresenter.Instance.TotalLv_NormalStr);
        game_levelText.FlushVars();
    }

    // A button's dialog opens with no arguments; the game stands still until the dialog closes. The first level's
    // guide goes first, so no dialog is left open under which the game cannot run.
    private static void OpenDialog<T>(params object?[] args) where T : SDialog, new()
    {
        if (GameManager.Instance is { bFill: true }) return;
        SDialogManager.instance.CloseDialog<CropSlide.Game.Dialogs.GuideDialog>();
        SDialogManager.instance.OpenDialog<T>(args);
        SPlayer.isRunning = false;
    }

    // A level that can no longer be finished restarts at once: there is nothing left in the try to confirm losing.
    private static void OnReplay()
    {
        if (GameManager.Instance is { deadEnd: true, bPlaying: true } gm) gm.Resume();
        else OpenDialog<CropSlide.Game.Dialogs.ResumeDialog>();
    }

    // Over the main screen and sized with it; its own package keeps the daily field's parts together.
    private void CreateDailyHud(UIComponent view)
    {
        if (UIPackage.GetByName(DailyPackage) == null) UIPackage.AddPackage(DailyPackage);
        _dailyHud = UIPackage.CreateObject(DailyPackage, "Hud") as UIComponent;
        if (_dailyHud == null)
        {
            Log.Error(Util.ToLogMessage("UIManager", "no view ui://" + DailyPackage + "/Hud"));
            return;
        }
        _dailyHud.name = DailyHudName;
        _dailyHud.SetSize(view.width, view.height);
        view.AddChild(_dailyHud);
        _dailyHud.AddRelation(view, RelationType.Size);
        _dailyBtn = _dailyHud.GetChild("DailyBtn") as UIComponent;
        _dailyPill = _dailyHud.GetChild("DailyPill") as UIComponent;
    }

    // The entrance leads into today's field, and from it back to the current level.
    private static void OnDaily()
    {
        if (GameManager.Instance is not { bFill: false } gm) return;
        if (gm.daily != null) gm.LeaveDaily();
        else gm.PlayDaily();
    }

    /// <summary>
    /// The daily field's look of the main screen: its label with par in place of the level header (or none),
    /// the entrance marked done once today's field was cleared, and no skip during a daily try.
    /// </summary>
    public void ShowDaily(CropSlide.Game.Daily.DailyLevel? level)
    {
        if (level != null)
        {
            if (progressTop_Label != null) progressTop_Label.visible = false;
            if (rewardLvLabel != null) rewardLvLabel.visible = false;
            if (_dailyPill?.GetChild("par") is UIText par)
            {
                par.SetVar("par", level.par.ToString(System.Globalization.CultureInfo.InvariantCulture));
                par.FlushVars();
            }
        }
        if (_dailyPill != null) _dailyPill.visible = level != null;
        if (_autoBtn != null) _autoBtn.visible = level == null;
        SetIndex(_dailyBtn?.GetController("mode"), level == null ? 0 : 1);
        var presenter = SPlayer.HasPresenter(typeof(CropSlide.Game.Daily.DailyPresenter)) ? CropSlide.Game.Daily.DailyPresenter.Instance : null;
        SetIndex(_dailyBtn?.GetController("done"), presenter?.Day(CropSlide.Game.Daily.DailyPresenter.today()) != null ? 1 : 0);
    }

    /// <summary>The daily field's label over the field (tests).</summary>
    public UIObject? dailyPill => _dailyPill;

    // A skin unlocked but not yet looked at in the shop.
    private void RefreshShopRedPoint() => SetIndex(_shopRedPoint, CropsHarvestPresenter.Instance.IsSkinShopRedPoint() == 1 ? 1 : 0);

    /// <summary>
    /// The counters open the redeem screen while the money features are allowed (touchable exactly then, applied now
    /// and on every A/B update). Until the redeem screens are registered the counters only show the balances.
    /// </summary>
    public void InitRedeemEntrances()
    {
        if (_goldBtn != null) _goldBtn.onClick += _ => OnCounter(2);
        if (_diamondBtn != null) _diamondBtn.onClick += _ => OnCounter(3);
        ApplyCounterTouch();
        CoreDataPresenter.Instance.listener.OnAbUpdate(this, ApplyCounterTouch);
    }

    private static bool RedeemOpens => CropSlide.Sdk.Bridge.SdkAb.AllowGameFun() && XRedeemHelper.screens != null;

    private void ApplyCounterTouch()
    {
        foreach (var counter in new UIObject?[] { _goldBtn, _diamondBtn })
            if (counter is { isDisposed: false })
                counter.touchable = RedeemOpens;
    }

    private static void OnCounter(int trackValue)
    {
        if (!RedeemOpens) return;
        SdkTrack.Track512Commit("c_index", trackValue, null, null);
        XRedeemHelper.OpenRedeemDialog();
    }

    protected override void OnUpdate()
    {
        if (_replayBtn == null) return;
        if (!deadEndShown)
        {
            if (_pulse != 0f)
            {
                _pulse = 0f;
                _replayBtn.SetScale(1f, 1f);
            }
            return;
        }
        _pulse += Time.unscaledDeltaTime;
        var s = 1f + 0.12f * MathF.Abs(MathF.Sin(_pulse * 4f));
        _replayBtn.SetScale(s, s);
    }

    protected override void OnDestroy()
    {
        if (_anim != null)
        {
            if (SPlayer.HasPresenter(typeof(CropsHarvestPresenter)) && ReferenceEquals(CropsHarvestPresenter.Instance.rewarAnim, _anim))
                CropsHarvestPresenter.Instance.rewarAnim = null;
            _anim.Dispose();
            _anim = null;
        }
        SPlayer.RemoveAllListener(this);
        if (SDialogManager.instance.escapeWithoutDialog == OpenQuit) SDialogManager.instance.escapeWithoutDialog = null;
        if (gameView is { isDisposed: false })
        {
            LanguageMgr.RemoveObserver(gameView);
            gameView.Dispose();
        }
        gameView = null;
        if (Instance == this) Instance = null;
    }

    private static void SetIndex(UIController? c, int index)
    {
        if (c != null && c.selectedIndex != index) c.selectedIndex = index;
    }

    /// <summary>The ready state: level numbers, an empty bar, no chest.</summary>
    public void UpdateMain_Ready()
    {
        SetIndex(game_Controller, 0);
        SetIndex(progressTop_Controller, 0);
        var p = CropsHarvestPresenter.Instance;
        if (game_curLvLabel != null) game_curLvLabel.text = p.TotalLv_NormalStr;
        if (game_nextLvLabel != null) game_nextLvLabel.text = p.TotalNextLv_NormalStr;
        RefreshLevelText();
        if (game_progressBar != null) game_progressBar.value = 0;
        if (chestIcon != null) chestIcon.visible = false;
        if (chestIcon_boxLight != null) chestIcon_boxLight.visible = false;
        // A hidden light's sparkles would still be drawn into its picture every frame.
        _boxLightObj?.SetActive(false);
        if (chestIcon_progress != null) PlaceLight(chestIcon_progress.height / 2f);
        SetMask(0f);
        ShowDeadEnd(false);
        // The first touch only starts the level, so the prompt says so before it asks for a swipe.
        LanguageMgr.SetText(_guideText, ReadyKey);
        PlaceGuide();
    }

    // Design units between the prompt's home and the help button under it, and the least gap above the board.
    private const float GuideAboveHelp = 180f, GuideClearance = 12f, GuideBesideHelp = 30f;

    /// <summary>
    /// The prompt stands centred over the help button, unless the board reaches down to it (a tall field's near
    /// row): then it stands beside the help button, under the board, so it never hides the crops it asks for.
    /// </summary>
    public void PlaceGuide()
    {
        if (_guide == null || _helpBtn == null || gameView == null) return;
        var x = (gameView.width - _guide.width) / 2f;
        var y = _helpBtn.y - GuideAboveHelp;
        var scale = UIRoot.inst.contentScale;
        if (MapManager.Instance?.BoardLowestScreenY() is { } lowest && scale > 0f && lowest / scale > y - GuideClearance)
        {
            x = Math.Min(_helpBtn.x + _helpBtn.width * _helpBtn.scaleX + GuideBesideHelp, gameView.width - _guide.width);
            y = _helpBtn.y + (_helpBtn.height * _helpBtn.scaleY - _guide.height) / 2f;
        }
        _guide.SetXY(x, y);
    }

    /// <summary>The cleared state: the guide's pill comes back with the harvest banner until the reward screen opens.</summary>
    public void ShowCleared()
    {
        LanguageMgr.SetText(_guideText, ClearedKey);
        SetIndex(game_Controller, 2);
    }

    /// <summary>The reward or chest screen is opening: the harvest banner goes, so it never shows through the screen.</summary>
    public void HideCleared() => SetIndex(game_Controller, 1);

    /// <summary>The in-play state with <paramref name="progress"/> (0 … 1) of the level done.</summary>
    public void UpdateMain_Game(float progress)
    {
        progress = float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : 0f;
        SetIndex(game_Controller, 1);
        SetIndex(progressTop_Controller, 1);
        if (game_progressBar != null) game_progressBar.value = progress * 100f;
        var showChest = GameManager.Instance?.daily == null && !LevelHandOver.Of(CropsHarvestPresenter.Instance.LvKind).paysProps && GameManager.Instance is not { isReplay: true };
        if (chestIcon != null && chestIcon.visible != showChest) chestIcon.visible = showChest;
        if (!showChest || chestIcon_progress == null) return;
        var maskHeight = chestIcon_progress.height * progress;
        SetMask(maskHeight);
        PlaceLight(chestIcon_progress.height / 2f - maskHeight);
    }

    // The mask fills the chest's gauge from the bottom.
    private void SetMask(float maskHeight)
    {
        if (chestIcon_progressBar == null || chestIcon_progress == null) return;
        chestIcon_progressBar.height = maskHeight;
        chestIcon_progressBar.y = chestIcon_progress.height - maskHeight;
    }

    // The light's centre sits at the gauge's centre moved down by dy.
    private void PlaceLight(float dy)
    {
        if (chestIcon_boxLight == null || chestIcon_progress == null) return;
        var cx = chestIcon_progress.x + chestIcon_progress.width / 2f;
        var cy = chestIcon_progress.y + chestIcon_progress.height / 2f + dy;
        chestIcon_boxLight.SetXY(cx - chestIcon_boxLight.width / 2f, cy - chestIcon_boxLight.height / 2f);
    }

    /// <summary>The centre of the light in the chest icon's coordinates (tests).</summary>
    public Vector2 lightCentre => chestIcon_boxLight == null ? Vector2.Zero : new Vector2(chestIcon_boxLight.x + chestIcon_boxLight.width / 2f, chestIcon_boxLight.y + chestIcon_boxLight.height / 2f);

    /// <summary>Shows or hides the level header (hidden in reward levels, where a label says what the level is instead).</summary>
    public void SetProgressTopVisible(bool visible)
    {
        if (progressTop_Label != null) progressTop_Label.visible = visible;
        if (rewardLvLabel != null) rewardLvLabel.visible = !visible;
    }

    /// <summary>Language keys of the replay label: a normal level, a reward level (each with {lv}).</summary>
    public const string ReplayKey = "map_replay_label";
    public const string ReplayRewardKey = "map_replay_bonus";

    /// <summary>
    /// Shows the replay label for <paramref name="replay"/> in place of the level header (and without the skip), or
    /// takes it away when null. Call after <see cref="SetProgressTopVisible"/>.
    /// </summary>
    public void ShowReplay((LevelKind kind, int lv)? replay)
    {
        if (_autoBtn != null) _autoBtn.visible = replay == null;
        if (_replayLabel == null) return;
        _replayLabel.visible = replay != null;
        if (replay is not { } r) return;
        if (progressTop_Label != null) progressTop_Label.visible = false;
        if (rewardLvLabel != null) rewardLvLabel.visible = false;
        if (_replayTitle == null) return;
        LanguageMgr.SetText(_replayTitle, r.kind == LevelKind.Normal ? ReplayKey : ReplayRewardKey);
        _replayTitle.SetVar("lv", ((long)r.lv + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _replayTitle.FlushVars();
    }

    /// <summary>The replay label, while a replay is played.</summary>
    public bool replayShown => _replayLabel is { visible: true };

    /// <summary>The "bonus level" label shown in place of the level header.</summary>
    public UIObject? rewardLvLabel;

    /// <summary>Lights the chest icon; nothing while it already glows.</summary>
    public void SetBoxSystem()
    {
        if (chestIcon_boxLight == null) return;
        if (boxSystem is { isPlaying: true } && chestIcon_boxLight.visible) return;
        chestIcon_boxLight.visible = true;
        if (_boxLightObj == null) return;
        _boxLightObj.SetActive(false);
        _boxLightObj.SetActive(true);
    }

    /// <summary>True when the pointer is over an element of the UI (a press there is no swipe).</summary>
    public static bool ClickInStage() => Input.IsPointerOverUi();

    /// <summary>UI coordinates of the world position <paramref name="pos"/> (the item type is not used).</summary>
    public Vector3 GetRewardPos(RewardItemType rewardItemType, Vector3 pos)
    {
        var cam = Camera.main;
        if (cam == null) return Vector3.Zero;
        var p = cam.WorldToScreenPoint(pos);
        var scale = UIRoot.inst.contentScale;
        if (scale <= 0f) scale = 1f;
        return new Vector3(p.X / scale, (Screen.height - p.Y) / scale, 0f);
    }

    /// <summary>The next flying icons of <paramref name="rewardItemType"/> start at the world position <paramref name="pos"/>.</summary>
    public void SetRewardPos(RewardItemType rewardItemType, Vector3 pos)
    {
        var p = GetRewardPos(rewardItemType, pos);
        CropsHarvestPresenter.Instance.SetRewardPos(rewardItemType, new Vector2(p.X, p.Y));
    }

    /// <summary>Whether the undo button is enabled; it is greyed while there is nothing to take back.</summary>
    public bool undoEnabled => _undoBtn is { enabled: true };

    /// <summary>Enables or greys the undo button.</summary>
    public void SetUndoEnabled(bool enabled)
    {
        if (_undoBtn == null || (_undoBtn.enabled == enabled && _undoBtn.touchable)) return;
        _undoBtn.enabled = enabled;
        // Greyed it still takes the press, silently, so a press on it is no swipe, as on every button here.
        _undoBtn.touchable = true;
        _undoBtn.soundVolume = enabled ? 1f : 0f;
    }

    /// <summary>Shows or hides the notice that the level can no longer be finished; the restart button pulses while it shows.</summary>
    public void ShowDeadEnd(bool show)
    {
        if (_deadEnd != null && _deadEnd.visible != show) _deadEnd.visible = show;
    }

    /// <summary>The message shown by <see cref="ShowError"/>, or null.</summary>
    public string? error { get; private set; }

    /// <summary>A message over the field until the scene closes (the level data could not be read).</summary>
    public void ShowError(string message)
    {
        error = message;
        if (_deadEnd is not UIComponent pill) return;
        if (pill.GetChild("title") is { } t) t.text = message;
        pill.visible = true;
    }
}
