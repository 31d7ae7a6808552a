using System.Numerics;
using CropSlide.Engine.Inputs;
using CropSlide.Runtime.Core;

namespace CropSlide.Game.Play;

public sealed partial class GameManager
{
    /// <summary>Seconds the characters take to go back to where a swipe found them.</summary>
    public const float UndoSeconds = 0.15f;

    // The states before each swipe of the try, oldest first; the first _undoCount are in use. The records are
    // kept and refilled, so a swipe allocates nothing once the try's depth was reached before.
    private readonly List<UndoStep> _undoSteps = new();
    private int _undoCount;
    private float _undoLeft;

    /// <summary>Swipes of this try that can still be taken back.</summary>
    public int undoDepth => _undoCount;

    /// <summary>The characters are on their way back after an undo.</summary>
    public bool undoing => _undoing != null;

    /// <summary>Whether an undo would take a swipe back now: in play, something to take back, nothing moving, no dialog.</summary>
    public bool CanUndo => bPlaying && !bFill && _undoCount > 0 && !undoing && canClick && SPlayer.isRunning && PlayerCanMove();

    private sealed class UndoStep
    {
        public bool[] collected = Array.Empty<bool>();
        public bool fissioned;
        public int curBlock;
        public readonly List<UndoPiece> pieces = new();
        public Vector3 cameraPos;
        public Quaternion cameraRot;
    }

    private struct UndoPiece
    {
        public int row, col;
        public Vector3 pos, from;
        public Quaternion rot;
    }

    // The state as the swipe about to be resolved finds it, in the next free record; kept by CommitUndo only when
    // the swipe moved a character.
    private void RecordUndo(MapManager map)
    {
        if (_undoCount == _undoSteps.Count) _undoSteps.Add(new UndoStep());
        var step = _undoSteps[_undoCount];
        var cells = map.row * map.col;
        if (step.collected.Length < cells) step.collected = new bool[cells];
        map.board.CopyCollected(step.collected);
        step.fissioned = map.board.fissioned;
        step.curBlock = curBlock;
        step.pieces.Clear();
        foreach (var p in player)
        {
            var t = p.playerManager.transform;
            step.pieces.Add(new UndoPiece { row = p.row, col = p.col, pos = t.position, rot = t.localRotation });
        }
        step.cameraPos = map.cameraObj?.position ?? Vector3.Zero;
        step.cameraRot = map.cameraObj?.localRotation ?? Quaternion.Identity;
    }

    private void CommitUndo()
    {
        _undoCount++;
        hud?.SetUndoEnabled(true);
    }

    // A new try: nothing to take back. The records stay for the next try.
    private void ClearUndo()
    {
        _undoCount = 0;
        _undoLeft = 0f;
        _undoing = null;
        hud?.SetUndoEnabled(false);
    }

    /// <summary>
    /// Takes back the last swipe of the try: the cells it harvested grow back, a fission it set off is undone, the
    /// characters go back to where it found them and the camera to where it was. What the swipe paid stays paid:
    /// its props come back as plain cover. The try's swipe count keeps the swipe. False when nothing was taken back
    /// (see <see cref="CanUndo"/>).
    /// </summary>
    public bool Undo()
    {
        var map = MapManager.Instance;
        if (!CanUndo || map == null) return false;
        var step = _undoSteps[--_undoCount];
        HideHint();
        mouseDown = false;
        nextMousePos = Vector2.Zero;
        vibrateType = VibrateType.None;

        var board = map.board;
        for (var r = 0; r < map.row; r++)
            for (var c = 0; c < map.col; c++)
                if (board.IsCollected(r, c) && !step.collected[r * map.col + c])
                    map.RegrowTop(r, c);
        board.fissioned = step.fissioned;
        curBlock = step.curBlock;

        // Characters the swipe merged away come back, those a fission added go; the rest keep their skins.
        while (player.Count > step.pieces.Count) RemovePlayer(player[^1]);
        for (var i = player.Count; i < step.pieces.Count; i++)
        {
            var at = step.pieces[i];
            CreatePlayer(at.row, at.col, at.pos - playerOffset, Vector3.Zero);
        }
        for (var i = 0; i < step.pieces.Count && i < player.Count; i++)
        {
            var p = player[i];
            var at = step.pieces[i];
            var here = p.playerManager.transform.position;
            at.from = here;
            step.pieces[i] = at;
            p.row = at.row;
            p.col = at.col;
            p.moveBlock.Clear();
            p.playerManager.bMove = true;
            if (Vector3.DistanceSquared(at.pos, here) > 1e-6f) p.playerManager.transform.localRotation = PlayerManager.Facing(at.pos - here);
        }
        if (map.cameraObj != null)
        {
            map.cameraObj.position = step.cameraPos;
            map.cameraObj.localRotation = step.cameraRot;
        }

        canClick = false;
        _undoLeft = UndoSeconds;
        _undoing = step;
        SetDeadEnd(false);
        _checkedBlock = -1;
        hud?.UpdateMain_Game(Progress);
        hud?.SetUndoEnabled(false);
        return true;
    }

    private UndoStep? _undoing;

    // The characters glide back; at the end they stand on their cells as they stood, and swiping is enabled again.
    private void UpdateUndo(float dt)
    {
        if (_undoing is not { } step) return;
        _undoLeft = Math.Max(0f, _undoLeft - dt);
        var k = 1f - _undoLeft / UndoSeconds;
        var done = _undoLeft <= 0f;
        for (var i = 0; i < step.pieces.Count && i < player.Count; i++)
        {
            var at = step.pieces[i];
            var pm = player[i].playerManager;
            pm.transform.position = done ? at.pos : Vector3.Lerp(at.from, at.pos, k);
            if (!done) continue;
            pm.transform.localRotation = at.rot;
            pm.bMove = false;
        }
        if (!done) return;
        _undoing = null;
        canClick = true;
        hud?.SetUndoEnabled(_undoCount > 0);
        if (_skinSwapPending)
        {
            _skinSwapPending = false;
            OnSkinChange();
        }
    }

    // Ctrl+Z, Backspace, U or the pad's left shoulder.
    private static bool UndoPressed() =>
        Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.U) || Input.GetKeyDown(Key.GamepadLeftShoulder)
        || (Input.GetKeyDown(Key.Z) && (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)));
}
