using System.Numerics;
using CropSlide.Engine;
using CropSlide.Engine.Tweening;
using CropSlide.Levels;
using CropSlide.Runtime;

namespace CropSlide.GamePlay;

public sealed partial class GameManager
{
    /// <summary>Tag of the controller's log lines.</summary>
    public const string LogTag = "CH.GameManager";

    private const string TourTimerKey = "tour";
    private bool _skinSwapPending;

    /// <summary>Builds and prepares a level in the ready state; the first character stands on the start cell, which counts as collected.</summary>
    public void ResetGame(Data_Map map)
    {
        RemovePlayer();
        PoolManager.Instance.RemoveAll();
        Tweens.KillTarget(this);
        _timer.RemoveTimer(TourTimerKey);
        HideHint();
        _skinSwapPending = false;

        mapData = map;
        var mm = MapManager.Instance;
        totalBlock = mm?.ResetGame(map) ?? 0;
        mm?.SetBlockTopActive(map.mapStartRow, map.mapStartCol, false);
        bNormal = LevelProgress.IsNormalLv;
        // Props (fission, diamonds, gold, skins) join the level with the economy.
        hud?.SetProgressTopVisible(bNormal);
        if (Util.IsLog) Util.LogDebug(LogTag, "关卡序号" + (map.lv + 1));

        curBlock = 1;
        mouseStartPos = Vector2.Zero;
        nextMousePos = Vector2.Zero;
        vibrateType = VibrateType.None;
        canClick = true;
        mouseDown = false;
        bStart = true;
        bFill = false;
        hud?.SetLevel(bNormal, map.lv);
        hud?.UpdateMain_Ready();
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
        hud?.UpdateMain_Game(Progress);
    }

    /// <summary>The effect of collecting the cell's top code (the ledger bookings join with the economy).</summary>
    public void EatProp(int curRow, int curCol)
    {
        var code = MapManager.Instance?.GetMapTopData(curRow, curCol) ?? -1;
        if (bNormal)
        {
            switch (code)
            {
                case LevelCodes.SkinBall:
                    vibrateType = VibrateType.Long;
                    break;
                case LevelCodes.DiamondBall:
                case LevelCodes.GoldBall:
                    vibrateType = VibrateType.Long;
                    SAudioManager.PlaySound("Audio/002_get_coin");
                    break;
            }
        }
        else if (code == LevelCodes.Cover)
        {
            vibrateType = VibrateType.Long;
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

    /// <summary>Ends the level: no more swipes, feedback and sound; the tour builds the next level of the same kind a moment later.</summary>
    public void FinishGame()
    {
        canClick = false;
        bPlaying = false;
        bStart = false;
        bFill = true;
        curBlock = totalBlock;
        vibrateType = VibrateType.Finish;
        HideHint();
        SVibrationManager.ContinuousShortVibrate(this, 3);
        SAudioManager.PlaySound("Audio/005_pass_level");
        hud?.UpdateMain_Game(Progress);
        hud?.ShowCleared();
        if (tour) _timer.SetTimer(tourDelay, NextTourLevel, TourTimerKey, 1);
    }

    private void NextTourLevel()
    {
        LevelProgress.NextOfSameKind(DataManager.Instance?.GetMapDataCount(LevelProgress.IsNormalLv) ?? 0);
        var map = GetMap(LevelProgress.CurLv);
        if (map != null) ResetGame(map);
        SPlayer.isRunning = true;
    }

    /// <summary>Restarts the current level; it stays in play, so the next press is already a swipe. Nothing outside of play.</summary>
    public void Resume()
    {
        if (!bPlaying) return;
        var map = GetMap(LevelProgress.CurLv);
        if (map == null) return;
        ResetGame(map);
        bStart = false;
        hud?.UpdateMain_Game(Progress);
    }

    /// <summary>Loads the chosen level in the ready state.</summary>
    public void SetLv(bool bNormalLv, int curLv)
    {
        LevelProgress.SetLv(bNormalLv, curLv);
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
