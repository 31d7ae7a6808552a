using System.Numerics;
using CropSlide.Economy.Config;
using CropSlide.Economy.View;
using CropSlide.Engine.Core;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.Storage;
using CropSlide.Engine.Tweening;
using CropSlide.Engine.UI;
using CropSlide.Game.Dialogs;
using CropSlide.Game.Level;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Game.Play;

/// <summary>
/// The game controller of the game scene: reads the pointer (and, on the desktop, keys) as swipes, slides the
/// characters, collects the cells they pass, merges characters that meet, and runs the level flow. Split by
/// concern: this file holds the state and the per-frame input; Move and Flow hold the rules, Undo takes swipes back.
/// Main thread only.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>Pointer sampling interval in seconds.</summary>
    public const float mouseTime = 0.05f;

    /// <summary>The one controller of the scene, set when it is created.</summary>
    public static GameManager? Instance { get; private set; }

    public int Top_emptyID => LevelCodes.TopEmpty;
    public int Chest_DiamondID => LevelCodes.Cover;
    public int Reward_GoldID => LevelCodes.GoldBall;
    public int Reward_DiamondID => LevelCodes.DiamondBall;
    public int Reward_SkinID => LevelCodes.SkinBall;
    public int FissionID => LevelCodes.Fission;
    public int Bottom_emptyID => LevelCodes.BottomEmpty;

    public bool bWin = true;
    public bool bPlaying;
    public bool bStart = true;
    public bool bFill;
    public LevelKind lvKind = LevelKind.Normal;

    /// <summary>Whether the level in play is a normal level (false: a reward level).</summary>
    public bool bNormal => lvKind == LevelKind.Normal;

    /// <summary>How the level in play plays and what follows it.</summary>
    public LevelHandOver kindRow => LevelHandOver.Of(lvKind);
    public bool canClick = true;
    public bool mouseDown;
    public float mouseDt;
    public Vector2 mouseStartPos;
    public Vector2 nextMousePos;
    public Vector2 touchOffset = new(5f, 10f);
    public Data_Map? mapData;
    public int totalBlock;
    public int curBlock;
    public float speed = 10f;
    public VibrateType vibrateType = VibrateType.None;
    public Vector3 playerOffset = new(0f, 1f, 0f);
    public readonly List<PlayerData> player = new();
    public STimer _timer = new();

    /// <summary>The character skins: pool id and template each.</summary>
    public List<PlayerPrefab> playerPrefab = new();

    /// <summary>The character template of skin <paramref name="id"/>, or null; the shop shows these as its models.</summary>
    public static SceneTemplate? SkinTemplate(int id) => Instance?.playerPrefab.FirstOrDefault(p => p.id == id)?.prefab;

    /// <summary>Characters after a fission (the prop adds fissionNum − 1).</summary>
    public int fissionNum = 3;

    /// <summary>A fission already happened in this level (kept by the board, so a new level starts without).</summary>
    public bool bFission => MapManager.Instance?.board.fissioned ?? false;

    public const int fissionStartLv = 9;
    public const int fissionPaddingLv = 3;
    public const int fissionProb = 50;

    /// <summary>The main screen of the scene, or null when it has none.</summary>
    public UIManager? hud => UIManager.Instance;

    /// <summary>The solver found no way to finish the level from where the characters stand.</summary>
    public bool deadEnd;

    /// <summary>Swipes that moved a character in this try; a restart or a new level starts again at 0.</summary>
    public int trySwipes;

    protected override void OnCreate()
    {
        Instance = this;
        SPlayer.instance.CheckInit();
        bWin = !(Util.IsAndroid || Util.IsIOS);
    }

    // The main scene was entered when its first object was created (MainScene), so the economy is set up here. The
    // order is fixed: pools and map, then the display, then the level, the subscriptions and the counters.
    protected override void OnStart()
    {
        // Every level reads the numerical configuration: without one sound document the game says so and stays up.
        if (SPlayer.HasPresenter(typeof(CoreDataPresenter)) && !CoreDataPresenter.Instance.isConfigReady)
        {
            Log.Error("the numerical configuration can't be read: no sound document, so no level can start");
            hud?.ShowError("The game's settings could not be read.");
            return;
        }
        SdkTrack.Track512Commit("s_index", null, null, null);
        if (SPlayer.HasPresenter(typeof(CropsHarvestPresenter)))
        {
            CropsHarvestPresenter.Instance.InitShopItem(playerPrefab.Count);
            CropsHarvestPresenter.Instance.flyEffect = OnFlyEffect;
        }
        foreach (var p in playerPrefab)
            if (p.prefab != null)
                PoolManager.Instance.OnInit(p.id, new List<SceneTemplate> { p.prefab }, null);
        OnInit();
        SAudioManager.PlayMusic("Audio/001_bgm");
        if (openScreen != null) GameScreens.Open(openScreen);
    }

    /// <summary>A screen to open once the game has started (a start option for testers and window checks), or null.</summary>
    public string? openScreen;

    protected override void OnDestroy()
    {
        LevelProgress.StopListening(this, OnSkinChange);
        if (SPlayer.HasPresenter(typeof(CropsHarvestPresenter)) && CropsHarvestPresenter.Instance.flyEffect == OnFlyEffect)
            CropsHarvestPresenter.Instance.flyEffect = null;
        Tweens.KillTarget(this);
        _timer.Clear();
        _flyCoins?.Dispose();
        MainScene.Teardown(this);
        if (Instance == this) Instance = null;
    }

    /// <summary>The first level was asked for by number (the line about a level past the last says so).</summary>
    public bool clampsStartLevel;

    /// <summary>Game start: the map pools, the display, the current level, the subscriptions, the counters.</summary>
    public void OnInit()
    {
        MapManager.Instance?.OnInit();
        var count = DataManager.Instance?.GetMapDataCount(LevelProgress.LvKind) ?? 0;
        // A level asked for by number, or a stored index past the file (a damaged save, int.MaxValue), plays the
        // last level of its kind, and the line says which.
        if (count > 0 && LevelProgress.CurLv >= count)
        {
            var kind = LevelProgress.LvKind.ToString().ToLowerInvariant();
            var asked = ((long)LevelProgress.CurLv + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Log.Warning($"{(clampsStartLevel ? "" : "saved ")}level {asked} is past the last {kind} level: playing {kind} level {count}");
            LevelProgress.SetLv(LevelProgress.LvKind, count - 1);
        }
        hud?.OnGameStart();
        BuildCurrent();
        LevelProgress.StopListening(this, OnSkinChange);
        LevelProgress.ListenSkinChange(this, OnSkinChange);
        if (SPlayer.HasPresenter(typeof(CHRewardPresenter)))
        {
            CHAutoPresenter.Instance.listener.OnCostAuto(this, OnCostAuto);
            foreach (var handOver in LevelHandOver.All) handOver.listen(this, () => OnScreenClosed(handOver));
        }
        foreach (var type in _animationList) SyncCurrentValue(type);
    }

    // The counters the display shows, refreshed at start.
    private readonly RewardRefreshAnimation.AnimationType[] _animationList =
    {
        RewardRefreshAnimation.AnimationType.Gold, RewardRefreshAnimation.AnimationType.Cash,
        RewardRefreshAnimation.AnimationType.Amazon, RewardRefreshAnimation.AnimationType.Diamond,
    };

    /// <summary>Starts the player over: the crops-harvest progress back to its first start and every stored preference gone. No control of the game calls it.</summary>
    public void DeleteData()
    {
        CropsHarvestPresenter.Instance.ResetData();
        Prefs.DeleteAll();
    }

    /// <summary>Sets one counter of the display to its balance at once.</summary>
    public void SyncCurrentValue(RewardRefreshAnimation.AnimationType animationType)
    {
        if (hud?.Config is not { } config) return;
        config.UpdateCurrentText(animationType, config.GetCurrentValue(animationType));
    }

    /// <summary>The level of the current kind at <paramref name="lv"/>; null (logged) when the level file gave nothing.</summary>
    public Data_Map? GetMap(int lv) => DataManager.Instance?.GetMap(LevelProgress.LvKind, lv);

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        if (bPlaying)
        {
            // The first level's guide goes at the next press on the board.
            if (GuideDialog.isShowing && PressBegan() && !UIManager.ClickInStage())
                SDialogManager.instance.CloseDialog<GuideDialog>();
            // A press on a dialog or a button of the display is no swipe.
            if (canClick && !mouseDown && SPlayer.isRunning && PressBegan() && !UIManager.ClickInStage())
            {
                mouseStartPos = Input.mousePosition;
                mouseDt = 0f;
                mouseDown = true;
            }
            if (undoing) UpdateUndo(dt);
            else
            {
                if (mouseDown) ReadDrag(dt);
                if (!(SPlayer.isRunning && UndoPressed() && Undo())) ReadKeys();
                HandlePlayerMove();
            }
        }
        else
        {
            if (SPlayer.isRunning && !UIManager.ClickInStage() && PressBegan() && bStart && !bFill) StartLevel();
            else if (bStart && SPlayer.isRunning && KeySwipe(out _, out _)) StartLevel();
        }
        UpdateHint(dt);
        WatchDeadEnd();
        _timer.Update(dt);
        OpenDueScreen();
        OpenDueDaily();
        _flyCoins?.Update(dt);
    }

    private void ReadDrag(float dt)
    {
        if (Released())
        {
            mouseDown = false;
            // The release is a last sample: a drag let go within one sampling period (or after a long frame that
            // sampled it before it moved) is still the swipe it shows, whatever the frame times were.
            SampleDrag(last: true);
            return;
        }
        if (!HeldAndMoving()) return;
        mouseDt += dt;
        if (mouseDt < mouseTime) return;
        mouseDt = 0f;
        SampleDrag(last: false);
    }

    private void SampleDrag(bool last)
    {
        var pos = PointerPosition();
        var d = pos - mouseStartPos;
        if (canClick)
        {
            if (Math.Abs(d.X) > touchOffset.X || Math.Abs(d.Y) > touchOffset.Y)
            {
                mouseStartPos = pos;
                canClick = false;
                var horizontal = Math.Abs(d.X) > Math.Abs(d.Y);
                HandleDrag(horizontal, (horizontal ? d.X : d.Y) > 0);
            }
        }
        else
        {
            var moved = Math.Abs(d.X) > 10f || Math.Abs(d.Y) > 20f;
            // A release where the last sample left the pointer keeps the swipe queued by then.
            if (last && !moved) return;
            nextMousePos = d;
            if (moved) mouseStartPos = pos;
        }
    }

    // A key press is one swipe through the same path as a recognised drag: applied now, or queued while sliding.
    private void ReadKeys()
    {
        if (!SPlayer.isRunning || !KeySwipe(out var horizontal, out var positive)) return;
        // A key swipe is a press on the board: the first level's guide goes, as it does for the pointer, or the
        // level's screen would wait for it for ever.
        if (GuideDialog.isShowing) SDialogManager.instance.CloseDialog<GuideDialog>();
        if (canClick)
        {
            canClick = false;
            HandleDrag(horizontal, positive);
        }
        else
        {
            var s = positive ? 100f : -100f;
            nextMousePos = horizontal ? new Vector2(s, 0) : new Vector2(0, s);
        }
    }

    // While Tab or the stick gave the main screen's buttons the focus, the arrows and the d-pad move it; WASD
    // still swipes, and gives the arrows back to the board.
    private static bool KeySwipe(out bool horizontal, out bool positive)
    {
        horizontal = false;
        positive = false;
        var arrows = !UIRoot.exists || !UIRoot.inst.screenFocusClaimed;
        if ((arrows && (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.GamepadUp))) || Input.GetKeyDown(Key.W)) positive = true;
        else if ((arrows && (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.GamepadDown))) || Input.GetKeyDown(Key.S)) { }
        else if ((arrows && (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.GamepadRight))) || Input.GetKeyDown(Key.D)) horizontal = positive = true;
        else if ((arrows && (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.GamepadLeft))) || Input.GetKeyDown(Key.A)) horizontal = true;
        else return false;
        if (!arrows) UIRoot.inst.ReleaseScreenFocus();
        return true;
    }

    private bool PressBegan() => bWin
        ? Input.GetMouseButtonDown(0)
        : Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began;

    private bool Released() => bWin
        ? Input.GetMouseButtonUp(0)
        : Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Ended;

    private bool HeldAndMoving() => bWin
        ? Input.GetMouseButton(0)
        : Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Moved;

    private Vector2 PointerPosition() => bWin || Input.touchCount == 0 ? Input.mousePosition : Input.GetTouch(0).position;

    /// <summary>Character speed in world units per second.</summary>
    public float GetSpeed() => speed;

    /// <summary>Number of characters.</summary>
    public int GetPlayerNum() => player.Count;

    /// <summary>True when no character is moving (also when there are none).</summary>
    public bool PlayerCanMove()
    {
        for (var i = 0; i < player.Count; i++)
            if (player[i].playerManager.bMove)
                return false;
        return true;
    }

    /// <summary>Completed share of the level, 0 … 1; 0 for a level without cells.</summary>
    public float Progress => totalBlock <= 0 ? 0f : Math.Clamp((float)curBlock / totalBlock, 0f, 1f);
}
