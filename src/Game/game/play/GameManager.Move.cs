using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Inputs;
using CropSlide.Game.Level;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Game.Play;

public sealed partial class GameManager
{
    /// <summary>
    /// Resolves one swipe: every character slides from its cell over consecutive floor cells in the direction
    /// (<paramref name="bHorizontal"/>: along the columns; <paramref name="bPositive"/>: to higher indices). Dropped
    /// while a character still moves. Swiping is enabled again at once when no character could move.
    /// </summary>
    public void HandleDrag(bool bHorizontal, bool bPositive)
    {
        if (!PlayerCanMove()) return;
        canClick = false;
        var map = MapManager.Instance;
        if (map == null) return;
        var board = map.board;
        var swipe = Board.ToSwipe(bHorizontal, bPositive);
        RecordUndo(map);
        var anyMoved = false;
        var count = player.Count;
        for (var i = 0; i < count && i < player.Count; i++)
        {
            var p = player[i];
            p.moveBlock.Clear();
            _entered.Clear();
            var (r, c) = board.Slide(p.row, p.col, swipe, _entered);
            foreach (var cell in _entered) AddMoveBlock(p.moveBlock, cell / board.col, cell % board.col);
            if (p.moveBlock.Count == 0) continue;
            anyMoved = true;
            p.row = r;
            p.col = c;
            if (p.playerManager.SetMove(map.GetBlockBottomPos(r, c) + playerOffset)) vibrateType = VibrateType.Short;
        }
        if (anyMoved)
        {
            trySwipes++;
            CommitUndo();
            CountSwipe();
        }
        // Only when nobody moved: a character against a wall must not re-enable swiping while others slide.
        if (!anyMoved) canClick = true;
    }

    private readonly List<int> _entered = new();

    /// <summary>Appends the cell with its current top object and floor tile to a slide list.</summary>
    public void AddMoveBlock(List<MoveBolckData> moveBlock, int row, int col)
    {
        var map = MapManager.Instance;
        moveBlock.Add(new MoveBolckData { row = row, col = col, topObj = map?.GetBlockTop(row, col), bottomObj = map?.GetBlockBottom(row, col) });
    }

    /// <summary>Per frame while playing: collects the cells each moving character has reached and merges characters that meet.</summary>
    public void HandlePlayerMove()
    {
        var count = player.Count;
        for (var i = 0; i < count; i++)
        {
            var p = player[i];
            if (p.moveBlock.Count == 0) continue;
            var pos = p.playerManager.transform.position;
            var reached = -1;
            for (var j = 0; j < p.moveBlock.Count; j++)
            {
                var tile = p.moveBlock[j].bottomObj;
                if (tile == null) continue;
                var tp = tile.transform.position;
                tp.Y = pos.Y;
                if (Vector3.Distance(tp, pos) < 0.5f)
                {
                    reached = j;
                    break;
                }
            }
            if (reached >= 0)
            {
                SetBlockState(p.moveBlock, reached + 1);
                p.moveBlock.RemoveRange(0, reached + 1);
            }
            for (var k = i + 1; k < count; k++)
            {
                if (Vector3.Distance(player[k].playerManager.transform.position, pos) >= 0.3f) continue;
                RemovePlayer(player[k]);
                count--;
                k--;
            }
        }
    }

    /// <summary>Collects the first <paramref name="len"/> cells of a slide list; cells already collected are skipped and not counted again.</summary>
    public void SetBlockState(List<MoveBolckData> moveBlock, int len)
    {
        var map = MapManager.Instance;
        if (map == null) return;
        for (var i = 0; i < len && i < moveBlock.Count; i++)
        {
            var b = moveBlock[i];
            var code = map.board.Collect(b.row, b.col);
            if (code == Board.None) continue;
            if (code == LevelCodes.Fission) Fission();
            else EatProp(b.row, b.col);
            Harvested(map, b.row, b.col);
        }
    }

    // The look and the count of a cell the board has just collected.
    private void Harvested(MapManager map, int r, int c)
    {
        map.HarvestTop(r, c);
        curBlock++;
        if (curBlock == totalBlock) map.Celebrate(r, c);
        hud?.UpdateMain_Game(Progress);
    }

    /// <summary>One character's slide ended: its remaining cells are collected, characters on one cell merge, a queued swipe runs.</summary>
    public void OverMove(PlayerManager playerManager)
    {
        try
        {
            var p = Find(playerManager);
            if (p != null)
            {
                mouseStartPos = Input.mousePosition;
                SetBlockState(p.moveBlock, p.moveBlock.Count);
                p.moveBlock.Clear();
            }
            canClick = true;
            foreach (var q in player)
                if (q.sliding) canClick = false;
            int merged;
            while ((merged = Board.MergeVictim(player)) >= 0) RemovePlayer(player[merged]);
            if (canClick && curBlock < totalBlock && (Math.Abs(nextMousePos.X) > 10f || Math.Abs(nextMousePos.Y) > 20f))
            {
                canClick = false;
                var horizontal = Math.Abs(nextMousePos.X) > Math.Abs(nextMousePos.Y);
                var positive = (horizontal ? nextMousePos.X : nextMousePos.Y) > 0;
                nextMousePos = Vector2.Zero;
                HandleDrag(horizontal, positive);
            }
            if (canClick && PlayerCanMove() && _skinSwapPending)
            {
                _skinSwapPending = false;
                OnSkinChange();
            }
        }
        catch (Exception e)
        {
            Log.Warning($"CH.GameManager->OverMove: {e.Message}");
        }
    }

    /// <summary>A character's move tween completed: ends its slide, detects the cleared level and gives the feedback.</summary>
    public void FinishCheck(PlayerManager playerManager)
    {
        if (!bPlaying) return;
        OverMove(playerManager);
        var map = MapManager.Instance;
        if (curBlock >= totalBlock && map != null)
        {
            var left = map.GetTopActiveNum(map.row, map.col);
            if (left <= 0)
            {
                var handOver = LevelHandOver.Of(lvKind);
                RateTry();
                FinishGame();
                if (daily == null && !isReplay) handOver.clearedByMove?.Invoke();
                return;
            }
            curBlock -= left;
        }
        if (!kindRow.paysProps) SVibrationManager.LongVibrate();
        else if (vibrateType == VibrateType.Long) SVibrationManager.LongVibrate();
        else if (vibrateType == VibrateType.Short) SVibrationManager.ShortVibrate();
        vibrateType = VibrateType.None;
    }

    private PlayerData? Find(PlayerManager pm)
    {
        for (var i = 0; i < player.Count; i++)
            if (player[i].playerManager == pm)
                return player[i];
        return null;
    }

    /// <summary>Returns one character's object to its pool and drops it from <see cref="player"/>.</summary>
    public void RemovePlayer(PlayerData curPlayer)
    {
        // Its move must not finish on a pooled object.
        tw.StopAllTween(curPlayer.playerManager.gameObject);
        curPlayer.playerManager.bMove = false;
        PoolManager.Instance.Remove(curPlayer.id, curPlayer.playerManager.gameObject);
        player.Remove(curPlayer);
    }

    /// <summary>Returns every character's pool and forgets every character.</summary>
    public void RemovePlayer()
    {
        foreach (var p in player)
        {
            tw.StopAllTween(p.playerManager.gameObject);
            p.playerManager.bMove = false;
            PoolManager.Instance.Remove(p.id);
        }
        player.Clear();
    }
}
