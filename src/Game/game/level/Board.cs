using System.Runtime.CompilerServices;

namespace CropSlide.Game.Level;

/// <summary>A swipe direction: Up moves to higher rows (away from the viewer), Right to higher columns.</summary>
public enum Swipe
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>A character as the board's rules see it: its cell (during a slide already the end cell) and whether it still slides.</summary>
public interface IBoardPiece
{
    int row { get; }

    int col { get; }

    /// <summary>True while cells of the current slide are still to be passed.</summary>
    bool sliding { get; }
}

/// <summary>A character standing still on a cell, for playing swipes at once (<see cref="Board.Play"/>).</summary>
public readonly record struct BoardPiece(int row, int col) : IBoardPiece
{
    public bool sliding => false;
}

/// <summary>
/// The level in play: the floor and top codes of every cell, which floor cells are collected, and the rules of
/// a swipe. A swipe slides every character from its cell over consecutive floor cells (non-zero floor code) to
/// the last one before a wall or the grid's edge; every floor cell entered (code 1) is collected once; the
/// fission prop, when collected, adds characters on free floor cells once a level; characters that stop on one
/// cell become one, the latest in list order. Cells are indexed r × col + c, row 0 nearest to the viewer.
/// The game's controller runs these rules over time as its characters move; <see cref="Play"/> runs one swipe
/// at once. Not thread-safe; a board belongs to one user.
/// </summary>
public sealed class Board
{
    /// <summary>What <see cref="Collect(int, int)"/> gives for a cell that is not collected now.</summary>
    public const int None = -1;

    private readonly int[] _floor;
    private readonly int[] _top;
    private readonly bool[] _collected;
    private List<int>? _path, _pathEnds; // made by the first Play

    /// <summary>An empty 0 × 0 board: nothing to slide on, nothing to collect.</summary>
    public static Board Empty => new(0, 0);

    private Board(int rows, int cols)
    {
        row = rows;
        col = cols;
        _floor = new int[rows * cols];
        _top = new int[rows * cols];
        _collected = new bool[rows * cols];
    }

    /// <summary>
    /// The level's layers at its start: floor codes as the file has them (the level's array itself, which
    /// the board only reads), top codes with the old cover codes read as the plain cover, nothing collected.
    /// The level must pass <see cref="LevelCheck.BuildFault"/>.
    /// </summary>
    public Board(Data_Map map)
    {
        var fault = LevelCheck.BuildFault(map);
        if (fault != null) throw new ArgumentException("the level can't be built: " + fault, nameof(map));
        row = map.row;
        col = map.col;
        var cells = row * col;
        _floor = map.mapData; // the level's own array: only ever read, here as everywhere
        _top = new int[cells];
        _collected = new bool[cells];
        for (var i = 0; i < cells; i++)
        {
            var top = map.mapType_Top[i];
            _top[i] = LevelCodes.IsCover(top) ? LevelCodes.Cover : top;
            if (_floor[i] != LevelCodes.NoFloor) totalBlock++;
        }
    }

    /// <summary>A copy to play on: the same layers, collected cells and fission.</summary>
    public Board(Board other)
    {
        row = other.row;
        col = other.col;
        _floor = other._floor; // never written after construction
        _top = (int[])other._top.Clone();
        _collected = (bool[])other._collected.Clone();
        totalBlock = other.totalBlock;
        fissioned = other.fissioned;
    }

    /// <summary>Takes back the top codes, collected cells and fission of <paramref name="other"/>, a board of the same level (this one's source or a copy of it).</summary>
    public void Restore(Board other)
    {
        if (other._floor != _floor) throw new ArgumentException("not a board of the same level", nameof(other));
        Array.Copy(other._top, _top, _top.Length);
        Array.Copy(other._collected, _collected, _collected.Length);
        fissioned = other.fissioned;
    }

    /// <summary>Copies which cells are collected into <paramref name="collected"/> (at least row × col long), by cell index.</summary>
    public void CopyCollected(bool[] collected) => Array.Copy(_collected, collected, _collected.Length);

    public int row { get; }

    public int col { get; }

    /// <summary>The floor codes as a [row, col] grid.</summary>
    public BoardLayer floorLayer => _floorLayer ??= new BoardLayer(this, false);

    /// <summary>The top codes as a [row, col] grid that can be written.</summary>
    public BoardLayer topLayer => _topLayer ??= new BoardLayer(this, true);

    private BoardLayer? _floorLayer, _topLayer;

    /// <summary>Cells with a non-zero floor code: what the level's progress counts.</summary>
    public int totalBlock { get; }

    /// <summary>Set once the fission prop has split a character in this level.</summary>
    public bool fissioned { get; set; }

    public bool Inside(int r, int c) => r >= 0 && r < row && c >= 0 && c < col;

    /// <summary>Floor code of the cell; −1 outside the grid.</summary>
    public int Floor(int r, int c) => Inside(r, c) ? _floor[r * col + c] : -1;

    /// <summary>Floor code of a cell by index (inside the grid).</summary>
    public int FloorAt(int cell) => _floor[cell];

    /// <summary>Top code of the cell; −1 outside the grid.</summary>
    public int Top(int r, int c) => Inside(r, c) ? _top[r * col + c] : -1;

    /// <summary>Puts another code on the cell; ignored outside the grid.</summary>
    public void SetTop(int r, int c, int code)
    {
        if (Inside(r, c)) _top[r * col + c] = code;
    }

    /// <summary>Whether the cell counts as collected (false outside the grid).</summary>
    public bool IsCollected(int r, int c) => Inside(r, c) && _collected[r * col + c];

    /// <summary>Whether a cell by index (inside the grid) counts as collected.</summary>
    public bool CollectedAt(int cell) => _collected[cell];

    /// <summary>Marks a cell collected or not without any effect of collecting it; ignored outside the grid.</summary>
    public void SetCollected(int r, int c, bool collected)
    {
        if (Inside(r, c)) _collected[r * col + c] = collected;
    }

    /// <summary>
    /// Collects the cell when it is a floor cell (code 1) not collected yet and gives its top code, which says
    /// what was picked up; <see cref="None"/> otherwise (collected before, no floor, outside the grid).
    /// </summary>
    public int Collect(int r, int c) => Inside(r, c) ? CollectAt(r * col + c) : None;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CollectAt(int i)
    {
        if (!ToCollect(i)) return None;
        _collected[i] = true;
        return _top[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool ToCollect(int i) => _floor[i] == LevelCodes.Floor && !_collected[i];

    /// <summary>Floor cells (code 1) not collected yet.</summary>
    public int Left
    {
        get
        {
            var n = 0;
            for (var i = 0; i < row * col; i++)
                if (ToCollect(i)) n++;
            return n;
        }
    }

    /// <summary>Floor cells (code 1) not collected yet among the rows below <paramref name="rows"/> and the columns below <paramref name="cols"/>.</summary>
    public int LeftIn(int rows, int cols)
    {
        var n = 0;
        for (var r = 0; r < Math.Min(rows, row); r++)
            for (var c = 0; c < Math.Min(cols, col); c++)
                if (ToCollect(r * col + c)) n++;
        return n;
    }

    /// <summary>The swipe of a drag: <paramref name="horizontal"/> along the columns, <paramref name="positive"/> to higher indices.</summary>
    public static Swipe ToSwipe(bool horizontal, bool positive) =>
        horizontal ? positive ? Swipe.Right : Swipe.Left : positive ? Swipe.Up : Swipe.Down;

    /// <summary>Row and column step of a swipe.</summary>
    public static (int dr, int dc) Step(Swipe swipe) => swipe switch
    {
        Swipe.Up => (1, 0),
        Swipe.Down => (-1, 0),
        Swipe.Left => (0, -1),
        _ => (0, 1),
    };

    /// <summary>
    /// The slide: from (row, col) over consecutive cells with a non-zero floor code in the swipe's direction, to
    /// the last one before a wall or the grid's edge. Gives the end cell (the start when nothing moves) and
    /// appends the cells entered, in order of travel, to <paramref name="entered"/> when given.
    /// </summary>
    public (int row, int col) Slide(int row, int col, Swipe swipe, List<int>? entered = null)
    {
        var visit = new ListVisit(entered);
        return Slide(row, col, swipe, ref visit);
    }

    // The one slide; what happens to each cell entered is the visitor's (a struct, so nothing is allocated or dispatched).
    private (int row, int col) Slide<TVisit>(int row, int col, Swipe swipe, ref TVisit visit) where TVisit : struct, ICellVisit
    {
        var (dr, dc) = Step(swipe);
        while (true)
        {
            int nr = row + dr, nc = col + dc;
            if (nr < 0 || nr >= this.row || nc < 0 || nc >= this.col || _floor[nr * this.col + nc] == LevelCodes.NoFloor) break;
            row = nr;
            col = nc;
            visit.Enter(row * this.col + col);
        }
        return (row, col);
    }

    private interface ICellVisit
    {
        void Enter(int cell);
    }

    private readonly struct ListVisit(List<int>? list) : ICellVisit
    {
        public void Enter(int cell) => list?.Add(cell);
    }

    private readonly struct CollectVisit(Board board) : ICellVisit
    {
        public void Enter(int cell) => board.CollectAt(cell);
    }

    /// <summary>The direction toward the cell's first floor neighbour, looked for below, above, left, right; null when it has none.</summary>
    public Swipe? Facing(int r, int c)
    {
        if (Floor(r - 1, c) > 0) return Swipe.Down;
        if (Floor(r + 1, c) > 0) return Swipe.Up;
        if (Floor(r, c - 1) > 0) return Swipe.Left;
        if (Floor(r, c + 1) > 0) return Swipe.Right;
        return null;
    }

    /// <summary>
    /// The next merge among characters that stopped: the index of one standing on the cell of a later stopped
    /// character (it gives way to the later one), or −1 when every stopped character has a cell of its own.
    /// Remove it and ask again until −1. Characters still sliding are left out.
    /// </summary>
    public static int MergeVictim<T>(IReadOnlyList<T> pieces) where T : IBoardPiece
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].sliding) continue;
            for (var j = 0; j < i; j++)
                if (!pieces[j].sliding && pieces[j].row == pieces[i].row && pieces[j].col == pieces[i].col)
                    return j;
        }
        return -1;
    }

    /// <summary>
    /// The split of the fission prop, once a level (nothing once <see cref="fissioned"/> is set): up to
    /// <paramref name="count"/> cells are drawn with <paramref name="pick"/> (an index below its argument) from
    /// the cells with a non-zero floor code that no character holds, each collected (<see cref="Collect(int, int)"/>)
    /// and handed to <paramref name="split"/> as (row, col, what was collected or <see cref="None"/>) before the
    /// next is drawn. With fewer free cells, as many as there are.
    /// </summary>
    public void Fission<T>(IReadOnlyList<T> pieces, int count, Func<int, int> pick, Action<int, int, int> split) where T : IBoardPiece
    {
        if (fissioned) return;
        fissioned = true;
        var free = new List<int>();
        for (var i = 0; i < row * col; i++)
            if (_floor[i] != LevelCodes.NoFloor && !Holds(pieces, i / col, i % col))
                free.Add(i);
        for (var n = 0; n < count && free.Count > 0; n++)
        {
            var k = pick(free.Count);
            var cell = free[k];
            free.RemoveAt(k);
            int r = cell / col, c = cell % col;
            split(r, c, Collect(r, c));
        }
    }

    private static bool Holds<T>(IReadOnlyList<T> pieces, int r, int c) where T : IBoardPiece
    {
        for (var i = 0; i < pieces.Count; i++)
            if (pieces[i].row == r && pieces[i].col == c)
                return true;
        return false;
    }

    /// <summary>
    /// One swipe at once: every character slides (<see cref="Slide"/>); then, character by character in list
    /// order, the cells it entered are collected in order of travel, and a fission prop collected splits as
    /// <see cref="Fission"/> does when <paramref name="fissionPick"/> is given (the new characters stand still);
    /// last, characters on one cell merge. Gives whether any character moved; newly collected cells (fission
    /// cells included) are appended to <paramref name="collected"/> when given.
    /// </summary>
    public bool Play(List<BoardPiece> pieces, Swipe swipe, List<int>? collected = null, int fissionCount = 0, Func<int, int>? fissionPick = null)
    {
        if (collected == null && fissionPick == null) return PlayQuietly(pieces, swipe);
        var path = _path ??= new List<int>();
        var ends = _pathEnds ??= new List<int>();
        path.Clear();
        ends.Clear();
        var count = pieces.Count;
        for (var k = 0; k < count; k++)
        {
            var end = Slide(pieces[k].row, pieces[k].col, swipe, path);
            ends.Add(path.Count);
            pieces[k] = new BoardPiece(end.row, end.col);
        }
        var moved = path.Count > 0;
        var from = 0;
        for (var k = 0; k < count; k++)
        {
            for (var p = from; p < ends[k]; p++)
            {
                var code = CollectAt(path[p]);
                if (code == None) continue;
                collected?.Add(path[p]);
                if (code == LevelCodes.Fission && fissionPick != null) Split(pieces, collected, fissionCount, fissionPick);
            }
            from = ends[k];
        }
        MergeAll(pieces);
        return moved;
    }

    // Without a fission nothing depends on where the others stand, so each character collects as it slides:
    // the same cells in the same order, without the lists.
    private bool PlayQuietly(List<BoardPiece> pieces, Swipe swipe)
    {
        var moved = false;
        var visit = new CollectVisit(this);
        for (var k = 0; k < pieces.Count; k++)
        {
            var (r, c) = pieces[k];
            var end = Slide(r, c, swipe, ref visit);
            if (end == (r, c)) continue;
            moved = true;
            pieces[k] = new BoardPiece(end.row, end.col);
        }
        MergeAll(pieces);
        return moved;
    }

    private static void MergeAll(List<BoardPiece> pieces)
    {
        int victim;
        while (pieces.Count > 1 && (victim = MergeVictim(pieces)) >= 0) pieces.RemoveAt(victim);
    }

    // Kept apart so that a swipe without fission allocates no closure.
    private void Split(List<BoardPiece> pieces, List<int>? collected, int count, Func<int, int> pick) =>
        Fission(pieces, count, pick, (r, c, got) =>
        {
            if (got != None) collected?.Add(r * col + c);
            pieces.Add(new BoardPiece(r, c));
        });
}

/// <summary>One layer of a board seen as a [row, col] grid: the floor codes (read only) or the top codes; −1 outside the grid.</summary>
public sealed class BoardLayer(Board board, bool top)
{
    public int this[int r, int c]
    {
        get => top ? board.Top(r, c) : board.Floor(r, c);
        set
        {
            if (!top) throw new InvalidOperationException("the floor layer is fixed for the level");
            board.SetTop(r, c, value);
        }
    }

    /// <summary>Rows (dimension 0) or columns (dimension 1), as for a two-dimensional array.</summary>
    public int GetLength(int dimension) => dimension == 0 ? board.row : board.col;
}
