using System.Numerics;
using CropSlide.Engine.Core;
using CropSlide.Engine.Inputs;
using CropSlide.Engine.Scenes;
using CropSlide.Game.Level;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Utils;

namespace CropSlide.Game.Play;

public sealed partial class GameManager
{
    /// <summary>Seconds the hint arrow stays up.</summary>
    public const float HintSeconds = 1.5f;

    /// <summary>The arrow shown by the hint key; null when the scene has none.</summary>
    public SceneObject? hintArrow;

    private float _hintLeft;

    /// <summary>A plan that clears the rest of the level from where the characters stand, or null when none is found.</summary>
    public Swipe[]? PlanFromHere()
    {
        var map = MapManager.Instance;
        if (map == null || mapData == null || player.Count == 0) return null;
        var at = new List<(int row, int col)>(player.Count);
        foreach (var p in player) at.Add((p.row, p.col));
        return LevelSolver.Solve(map.board, at);
    }

    /// <summary>World direction of a swipe on the board: Up to higher rows (+z), Right to higher columns (+x).</summary>
    public static Vector3 Direction(Swipe s) => s switch
    {
        Swipe.Up => Vector3.UnitZ,
        Swipe.Down => -Vector3.UnitZ,
        Swipe.Right => Vector3.UnitX,
        _ => -Vector3.UnitX,
    };

    /// <summary>Shows, for a moment, an arrow for the next swipe of a solution; false when there is nothing to show.</summary>
    public bool ShowHint()
    {
        if (hintArrow == null || bFill || player.Count == 0 || !PlayerCanMove()) return false;
        var plan = PlanFromHere();
        if (plan == null) SetDeadEnd(true);
        if (plan == null || plan.Length == 0) return false;
        var d = Direction(plan[0]);
        var at = player[0].playerManager.transform.position;
        hintArrow.transform.position = at + d * 0.85f + new Vector3(0, 0.45f, 0);
        hintArrow.transform.localRotation = PlayerManager.Facing(d);
        hintArrow.SetActive(true);
        _hintLeft = HintSeconds;
        return true;
    }

    private int _checkedBlock = -1;
    private int _checkedPlayers = -1;
    private int _checkedCell = -1;

    // Once a swipe has played out (every character still, swiping enabled again) the solver looks for a way to
    // finish from where the characters stand; without one the display says so and the restart button pulses.
    private void WatchDeadEnd()
    {
        if (!bPlaying || bFill || !canClick || mouseDown || player.Count == 0 || !PlayerCanMove()) return;
        var cell = player[0].row * 4096 + player[0].col;
        if (curBlock == _checkedBlock && player.Count == _checkedPlayers && cell == _checkedCell) return;
        _checkedBlock = curBlock;
        _checkedPlayers = player.Count;
        _checkedCell = cell;
        if (curBlock == 1 && !deadEnd) return; // a fresh level is solvable by construction
        SetDeadEnd(PlanFromHere() == null);
    }

    private void SetDeadEnd(bool value)
    {
        if (deadEnd == value) return;
        deadEnd = value;
        hud?.ShowDeadEnd(value);
        if (value) Log.Info(Util.ToLogMessage(LogTag, "no way to finish level " + ((mapData?.lv ?? 0) + 1) + " from here"));
    }

    private void HideHint()
    {
        _hintLeft = 0f;
        hintArrow?.SetActive(false);
    }

    private void UpdateHint(float dt)
    {
        if (Input.GetKeyDown(Key.H) && SPlayer.isRunning) ShowHint();
        if (_hintLeft <= 0f) return;
        _hintLeft -= dt;
        // The hint is for the characters as they stood: it goes once they move.
        if (_hintLeft <= 0f || !PlayerCanMove()) HideHint();
    }
}
