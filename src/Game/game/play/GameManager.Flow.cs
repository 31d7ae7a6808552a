using System.Numerics;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Core;
using CropSlide.Engine.Tweening;
using CropSlide.Game.Level;
using CropSlide.Game.Reward;
using CropSlide.Redeem;
using CropSlide.Redeem.Screens;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Language;
using CropSlide.Runtime.Utils;
using CropSlide.Sdk.Ads;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Game.Play;

public sealed partial class GameManager
{
    /// <summary>Tag of the controller's log lines.</summary>
    public const string LogTag = "CH.GameManager";

    private const string HandOverTimerKey = "handOver";
    private bool _skinSwapPending;
    private bool _nextLevelChosen;

    /// <summary>Seconds between a cleared level and its reward screen: the fanfare and the last coins flying home.</summary>
    public float handOverDelay = 1.2f;

    /// <summary>
    /// Builds and prepares a level in the ready state; the first character stands on the start cell, which counts as
    /// collected. A normal level gets its props: maybe the fission prop, then diamonds, gold and skin balls.
    /// </summary>
    public void ResetGame(Data_Map map)
    {
        RemovePlayer();
        ClearUndo();
        PoolManager.Instance.RemoveAll();
        Tweens.KillTarget(this);
        _timer.RemoveTimer(HandOverTimerKey);
        _handOverDue = null;
        _dailyDue = false;
        HideHint();
        _skinSwapPending = false;
        _nextLevelChosen = false;

        mapData = map;
        // Before the map is built: the character placed with it reads the kind.
        lvKind = replay?.kind ?? LevelProgress.LvKind;
        var mm = MapManager.Instance;
        totalBlock = mm?.ResetGame(map) ?? 0;
        mm?.SetBlockTopActive(map.mapStartRow, map.mapStartCol, false);
        if (daily == null && !isReplay && kindRow.paysProps && mm != null) PlaceProps(mm, map);
        hud?.SetProgressTopVisible(kindRow.paysProps);
        hud?.ShowDaily(daily);
        hud?.ShowReplay(replay);
        ForgetRating();
        if (Util.IsLog) Util.LogDebug(LogTag, "关卡序号" + (map.lv + 1));

        curBlock = 1;
        trySwipes = 0;
        mouseStartPos = Vector2.Zero;
        nextMousePos = Vector2.Zero;
        vibrateType = VibrateType.None;
        canClick = true;
        mouseDown = false;
        bStart = true;
        bFill = false;
        deadEnd = false;
        _checkedBlock = -1;
        hud?.UpdateMain_Ready();
    }

    // Fission prop first, then diamonds before gold before skins, so when the cells run out skins go first. The
    // counts actually placed are stored, so a restarted level carries what the player saw.
    private void PlaceProps(MapManager mm, Data_Map map)
    {
        if (!SPlayer.HasPresenter(typeof(CropsHarvestPresenter))) return;
        var p = CropsHarvestPresenter.Instance;
        var f = p.FissionLv;
        if (f == fissionStartLv || (f > fissionStartLv && (f - fissionStartLv) % fissionPaddingLv == 0 && RandomUtil.Range(0, 100) < fissionProb))
            ChangeBlock(1, FissionID, FissionID);
        var cap = mm.row * mm.col - 1;
        var n = 0;
        if (p.IsCreateDiamond())
        {
            var want = Math.Min(p.CreateDiamondNum(), cap);
            n = ChangeBlock(want, Reward_DiamondID, Reward_DiamondID);
            if (n != p.data.diamondNum) StoreCount(() => p.data.diamondNum = n);
        }
        if (p.IsCreateGold())
        {
            var g = p.CreateGoldNum();
            if (n + g >= cap) g = cap - n;
            var placed = ChangeBlock(g, Reward_GoldID, Reward_GoldID);
            if (placed != p.data.goldNum) StoreCount(() => p.data.goldNum = placed);
            n += placed;
        }
        if (p.IsCreateSkin())
        {
            var s = p.CreateSkinNum();
            if (n + s >= cap) s = cap - n;
            var placed = ChangeBlock(s, Reward_SkinID, Reward_SkinID);
            if (placed != p.data.skinNum) StoreCount(() => p.data.skinNum = placed);
        }

        void StoreCount(Action set)
        {
            set();
            p.SetDirty();
        }
    }

    /// <summary>
    /// Puts up to <paramref name="num"/> props with top code <paramref name="ID"/> on floor cells drawn at random from
    /// those that are not the start cell and carry no prop yet; returns how many were placed (fewer when the cells
    /// run out).
    /// </summary>
    public int ChangeBlock(int num, int ID, int prefabID)
    {
        var mm = MapManager.Instance;
        if (num <= 0 || mm == null || mapData == null) return 0;
        var free = new List<(int r, int c)>();
        for (var r = 0; r < mm.row; r++)
            for (var c = 0; c < mm.col; c++)
            {
                if (mm.GetMapData(r, c) == 0 || (r == mapData.mapStartRow && c == mapData.mapStartCol)) continue;
                var top = mm.GetMapTopData(r, c);
                if (top is LevelCodes.Fission or LevelCodes.DiamondBall or LevelCodes.GoldBall or LevelCodes.SkinBall) continue;
                free.Add((r, c));
            }
        var placed = 0;
        for (; placed < num && free.Count > 0; placed++)
        {
            var pick = RandomUtil.Range(0, free.Count);
            var (r, c) = free[pick];
            free.RemoveAt(pick);
            mm.SetBlock_Top(r, c, ID, prefabID);
        }
        return placed;
    }

    /// <summary>Adds a character of the current skin standing on (<paramref name="startRow"/>, <paramref name="startCol"/>) at <paramref name="pos"/> + <see cref="playerOffset"/>, facing <paramref name="lookAt"/>.</summary>
    public PlayerData? CreatePlayer(int startRow, int startCol, Vector3 pos, Vector3 lookAt)
    {
        var skin = SkinPool();
        var obj = PoolManager.Instance.Create(skin, pos + playerOffset, Vector3.Zero, -1);
        if (obj == null) return null;
        var pm = obj.GetComponent<PlayerManager>() ?? obj.AddComponent<PlayerManager>();
        var data = new PlayerData(pm, skin, startRow, startCol);
        player.Add(data);
        pm.OnInit(lookAt);
        return data;
    }

    // The current skin, or the first registered one when the current id has no pool.
    private int SkinPool()
    {
        var id = LevelProgress.SkinID;
        if (PoolManager.Instance.prefab.ContainsKey(id) || playerPrefab.Count == 0) return id;
        return playerPrefab[0].id;
    }

    /// <summary>The first press on the stage while the level is ready: the level is in play from now on.</summary>
    public void StartLevel()
    {
        bPlaying = true;
        if (daily == null && LevelProgress.TotalLv_Normal == 0) SDialogManager.instance.OpenDialog<CropSlide.Game.Dialogs.GuideDialog>();
        hud?.UpdateMain_Game(Progress);
        if (daily == null && !isReplay) SdkTrack.Track512Commit("stage_start", LevelNumber, TrackedKind, null);
    }

    /// <summary>The level number events carry: cleared levels of the current kind + 1.</summary>
    public int LevelNumber => kindRow.clearedLevels() + 1;

    // The second value of the level events: 0 for a normal, 1 for a reward level.
    private int TrackedKind => kindRow.trackedKind;

    /// <summary>
    /// The effect of collecting the cell's top code: in a normal level a diamond or gold ball pays into the ledger with
    /// icons flying from the ball; in a reward level every cover sends a diamond to the chest.
    /// </summary>
    public void EatProp(int curRow, int curCol)
    {
        // The daily field carries no props and fills no chest.
        if (daily != null) return;
        var mm = MapManager.Instance;
        var code = mm?.GetMapTopData(curRow, curCol) ?? -1;
        var at = mm?.GetBlockTop(curRow, curCol)?.transform.position ?? Vector3.Zero;
        var harvest = SPlayer.HasPresenter(typeof(CropsHarvestPresenter)) ? CropsHarvestPresenter.Instance : null;
        if (kindRow.paysProps)
        {
            switch (code)
            {
                case LevelCodes.SkinBall:
                    vibrateType = VibrateType.Long;
                    harvest?.UpdateSkinNum();
                    AdSdkPresenter.Instance.CheckShowFull(SdkIdentify.fl_skin);
                    SDialogManager.instance.OpenDialog<SkinChipRewardDialog>();
                    break;
                case LevelCodes.DiamondBall:
                    vibrateType = VibrateType.Long;
                    harvest?.UpdateDiamondNum();
                    SAudioManager.PlaySound("Audio/002_get_coin");
                    hud?.SetRewardPos(RewardItemType.Diamond, at);
                    harvest?.AddDiamond(harvest.AddDiamond_Level(), 3, 0.3f, 100);
                    break;
                case LevelCodes.GoldBall:
                    vibrateType = VibrateType.Long;
                    harvest?.UpdateGoldNum();
                    SAudioManager.PlaySound("Audio/002_get_coin");
                    hud?.SetRewardPos(RewardItemType.Gold, at);
                    harvest?.AddGold(harvest.AddGlod_Level(), 3, 0.3f, 100);
                    break;
            }
        }
        else if (code == LevelCodes.Cover && !isReplay)
        {
            vibrateType = VibrateType.Long;
            if (hud == null) return;
            var p = hud.GetRewardPos(RewardItemType.Diamond, at);
            ShowFlyEffect(3, 1, p, 100, hud.chestIcon_boxLight);
            if (bPlaying && curBlock > 1) hud.SetBoxSystem();
        }
    }

    /// <summary>
    /// Splits the character: once per level, adds <see cref="fissionNum"/> − 1 characters on random floor cells
    /// that no character holds, each collecting its cell. With fewer free cells, as many as fit.
    /// </summary>
    public void Fission()
    {
        var map = MapManager.Instance;
        if (map == null) return;
        map.board.Fission(player, fissionNum - 1, PickBelow, (r, c, code) =>
        {
            if (code != Board.None)
            {
                EatProp(r, c);
                Harvested(map, r, c);
            }
            CreatePlayer(r, c, map.GetBlockBottomPos(r, c), map.StartFacing(r, c));
        });
    }

    private static readonly Func<int, int> PickBelow = n => RandomUtil.Range(0, n);

    /// <summary>Collects every floor cell not collected yet, in row-major order.</summary>
    public void FillMap()
    {
        var map = MapManager.Instance;
        if (map == null) return;
        for (var r = 0; r < map.row; r++)
            for (var c = 0; c < map.col; c++)
            {
                if (map.board.Collect(r, c) == Board.None) continue;
                EatProp(r, c);
                Harvested(map, r, c);
            }
    }

    /// <summary>
    /// Ends the level: no more swipes, the fanfare, and a moment later (while the last coins fly home) the reward
    /// screen of a normal level or the chest of a reward level.
    /// </summary>
    public void FinishGame()
    {
        if (daily == null && !isReplay) SdkTrack.Track512Commit("stage_finish", LevelNumber, TrackedKind, null);
        canClick = false;
        bPlaying = false;
        bStart = false;
        bFill = true;
        curBlock = totalBlock;
        vibrateType = VibrateType.Finish;
        HideHint();
        deadEnd = false;
        hud?.ShowDeadEnd(false);
        SVibrationManager.ContinuousShortVibrate(this, 3);
        SAudioManager.PlaySound("Audio/005_pass_level");
        hud?.UpdateMain_Game(Progress);
        hud?.ShowCleared();
        if (daily is { } field)
        {
            FinishDaily(field);
            return;
        }
        if (isReplay)
        {
            _timer.SetTimer(handOverDelay, () => _replayDoneDue = true, HandOverTimerKey, 1);
            return;
        }
        var handOver = LevelHandOver.Of(lvKind);
        _timer.SetTimer(handOverDelay, () => _handOverDue = handOver, HandOverTimerKey, 1);
    }

    // The screen of a cleared level, due once its delay ran out; it waits for pop-ups of the level (the skin-chip
    // cards of a ball on the last swipe) to close, so only one pop-up is ever up and none is left over the next level.
    private LevelHandOver? _handOverDue;

    private void OpenDueScreen()
    {
        OpenReplayDone();
        if (_handOverDue is not { } handOver || SDialogManager.instance.hasAnyDialog) return;
        _handOverDue = null;
        hud?.HideCleared();
        handOver.open();
    }

    /// <summary>The cleared level's screen is waiting for an open pop-up to close.</summary>
    public bool screenWaiting => _handOverDue != null;

    /// <summary>Chooses the level after this one (the crops-harvest presenter decides its kind and index).</summary>
    public void ChooseNextLevel()
    {
        _nextLevelChosen = true;
        var dm = DataManager.Instance;
        var normalCount = dm?.GetMapDataCount(LevelKind.Normal) ?? 0;
        var rewardCount = dm?.GetMapDataCount(LevelKind.Reward) ?? 0;
        CropsHarvestPresenter.Instance.CalcLv(normalCount, rewardCount > 0 ? RandomUtil.Range(0, rewardCount) : 0);
    }

    /// <summary>The next level was chosen since this level was built (the chest chooses it at its first claim).</summary>
    public bool nextLevelChosen => _nextLevelChosen;

    private void BuildCurrent()
    {
        var map = GetMap(LevelProgress.CurLv);
        if (map == null)
        {
            hud?.ShowError(LanguageMgr.GetLanguageText("Error"));
            return;
        }
        ResetGame(map);
        Log.Info($"{(LevelProgress.LvKind == LevelKind.Normal ? "" : "reward ")}level {(long)LevelProgress.CurLv + 1} ready to play");
    }

    // The screen after a level closed: its hand-over readies the next level, which is built here.
    private void OnScreenClosed(LevelHandOver handOver)
    {
        handOver.closed(this);
        BuildCurrent();
    }

    /// <summary>Called after each reward level with the reward levels cleared: where the rating prompt plugs in.</summary>
    public static Action<int>? afterRewardLevel;

    // The skip was paid: the rest of the level is collected and the level ends. The running flag is set first, so the
    // screen that follows turns it off again.
    private void OnCostAuto()
    {
        SDialogManager.instance.CloseDialog<AutoDialog>();
        SPlayer.isRunning = true;
        if (bFill || daily != null || isReplay) return;
        FillMap();
        SDialogManager.instance.GetDialog<SkinChipRewardDialog>()?.CloseAndShowAward();
        SDialogManager.instance.CloseDialog<CropSlide.Game.Dialogs.GuideDialog>();
        FinishGame();
    }

    /// <summary>Restarts the current level; it stays in play, so the next press is already a swipe. Nothing outside of play.</summary>
    public void Resume()
    {
        if (!bPlaying) return;
        var map = daily?.map ?? CurrentMap();
        if (map == null) return;
        ResetGame(map);
        bStart = false;
        hud?.UpdateMain_Game(Progress);
        if (daily == null && !isReplay) SdkTrack.Track512Commit("restart_level", LevelNumber, TrackedKind, null);
    }

    /// <summary>Loads the chosen level in the ready state.</summary>
    public void SetLv(LevelKind kind, int curLv)
    {
        daily = null;
        replay = null;
        LevelProgress.SetLv(kind, curLv);
        bPlaying = true;
        Resume();
        bPlaying = false;
        bStart = true;
        hud?.UpdateMain_Ready();
    }

    /// <summary>
    /// Swaps the first character for one of the new skin on its cell, keeping its place and turn. While a
    /// character moves the swap waits for the end of the slide.
    /// </summary>
    private void OnSkinChange()
    {
        if (player.Count == 0) return;
        if (!PlayerCanMove())
        {
            _skinSwapPending = true;
            return;
        }
        var first = player[0];
        var t = first.playerManager.transform;
        var added = CreatePlayer(first.row, first.col, t.position - new Vector3(0, playerOffset.Y, 0), Vector3.Zero);
        if (added == null) return;
        added.playerManager.transform.localRotation = t.localRotation;
        RemovePlayer(first);
    }
}
