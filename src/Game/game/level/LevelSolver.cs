using System.Numerics;

namespace CropSlide.Game.Level;

/// <summary>
/// Finds a swipe sequence that collects every floor cell of a level with one character, under the rules
/// of the <see cref="Board"/>; props count as floor (a fission is chance, so a plan never counts on one).
/// Pure: the board it is given is never changed, and nothing is shared, so it is safe on any thread.
/// </summary>
/// <remarks>
/// The stops of the character form a fixed directed graph (collecting never changes where a slide ends).
/// Inside one strongly connected part every slide can be repeated at will, so a level is solvable exactly
/// when some chain of parts, linked by one slide each, covers every cell. The search walks that chain
/// graph with pruning; the swipes are then laid out greedily inside each part, and the swipes the plan can
/// do without are dropped.
/// </remarks>
public static class LevelSolver
{
    /// <summary>Default bound on the chain search; well above what any shipped level needs.</summary>
    public const int DefaultBudget = 200_000;

    /// <summary>The swipe's letter in printed solutions: U, D, L, R.</summary>
    public static char Letter(Swipe swipe) => "UDLR"[(int)swipe];

    /// <summary>
    /// A complete solution from the level's start cell (which counts as collected), or null when the level
    /// is unsolvable, unbuildable (<see cref="LevelCheck.BuildFault"/>) or the search ran past <paramref name="budget"/>.
    /// </summary>
    public static Swipe[]? Solve(Data_Map map, int budget = DefaultBudget)
    {
        if (LevelCheck.BuildFault(map) != null) return null;
        return Solve(new Board(map), map.mapStartRow, map.mapStartCol, budget);
    }

    /// <summary>
    /// A swipe sequence that collects every floor cell not yet in <paramref name="collected"/> (indexed
    /// r × col + c; null: nothing yet) for a character standing at (<paramref name="row"/>, <paramref name="col"/>),
    /// whose own cell counts as collected. Empty when nothing is left; null when no sequence exists, the
    /// budget ran out, the map can't be built or the character is not on a floor cell.
    /// </summary>
    public static Swipe[]? Solve(Data_Map map, int row, int col, bool[]? collected, int budget = DefaultBudget) =>
        LevelCheck.BuildFault(map) != null ? null : Solve(WithCollected(map, collected), row, col, budget);

    /// <summary>
    /// As <see cref="Solve(Data_Map, int, int, bool[], int)"/> on a board in play: what the board has
    /// collected counts as collected.
    /// </summary>
    public static Swipe[]? Solve(Board board, int row, int col, int budget = DefaultBudget)
    {
        if (!OnFloor(board, row, col)) return null;
        var graph = new StopGraph(board, row * board.col + col);
        var moves = graph.Solve(budget);
        return moves == null ? null : Shorten(board, (row, col), moves);
    }

    private static bool OnFloor(Board board, int r, int c) => board.Inside(r, c) && board.Floor(r, c) != LevelCodes.NoFloor;

    // A board at the level's start with the given cells collected.
    private static Board WithCollected(Data_Map map, bool[]? collected)
    {
        var board = new Board(map);
        if (collected == null) return board;
        for (var i = 0; i < Math.Min(collected.Length, map.row * map.col); i++)
            if (collected[i]) board.SetCollected(i / map.col, i % map.col, true);
        return board;
    }

    // Drops every swipe the plan can do without, latest first; what is left still clears the level. A drop can
    // leave a later swipe pushing the character against the wall it already stands at, or clear the level before
    // the last swipes: a swipe that changes nothing goes, and so does every swipe after the level is cleared, so
    // each swipe of the plan moves the character while there is something left to collect.
    private static Swipe[] Shorten(Board board, (int row, int col) at, Swipe[] moves)
    {
        var plan = new List<Swipe>(moves);
        var one = new[] { at };
        var scratch = new Board(board);
        for (var i = plan.Count - 1; i >= 0; i--)
        {
            var swipe = plan[i];
            plan.RemoveAt(i);
            if (Replay(board, one, plan, scratch) != 0) plan.Insert(i, swipe);
        }
        scratch.Restore(board);
        scratch.SetCollected(at.row, at.col, true);
        var pieces = new List<BoardPiece> { new(at.row, at.col) };
        var kept = new List<Swipe>(plan.Count);
        foreach (var swipe in plan)
        {
            if (scratch.Left == 0) break;
            if (scratch.Play(pieces, swipe)) kept.Add(swipe);
        }
        return kept.ToArray();
    }

    /// <summary>
    /// A swipe sequence that collects every floor cell left for a group of characters (after a fission),
    /// which all slide with each swipe; their own cells count as collected. Characters never block each
    /// other, so one character's plan is valid for the group: the shortest single plan is returned, and
    /// only when no character can clear the rest alone is the group searched jointly, up to
    /// <paramref name="jointStates"/> states. Null when nothing was found.
    /// </summary>
    public static Swipe[]? Solve(Data_Map map, IReadOnlyList<(int row, int col)> characters, bool[]? collected,
        int budget = DefaultBudget, int jointStates = 200_000) =>
        LevelCheck.BuildFault(map) != null ? null : Solve(WithCollected(map, collected), characters, budget, jointStates);

    /// <summary>As the group <see cref="Solve(Data_Map, IReadOnlyList{ValueTuple{int, int}}, bool[], int, int)"/> on a board in play.</summary>
    public static Swipe[]? Solve(Board board, IReadOnlyList<(int row, int col)> characters, int budget = DefaultBudget, int jointStates = 200_000)
    {
        if (characters.Count == 0) return null;
        var got = new Board(board);
        foreach (var (r, c) in characters)
        {
            if (!OnFloor(board, r, c)) return null;
            got.SetCollected(r, c, true);
        }
        Swipe[]? best = null;
        foreach (var (r, c) in characters)
        {
            var plan = Solve(got, r, c, budget);
            if (plan != null && (best == null || plan.Length < best.Length)) best = plan;
        }
        return best ?? SolveJointly(got, characters, jointStates);
    }

    // Breadth-first over (set of character cells, collected cells); characters on one cell are one.
    private static Swipe[]? SolveJointly(Board board, IReadOnlyList<(int row, int col)> characters, int limit)
    {
        var cols = board.col;
        var cells = board.row * cols;
        var words = (cells + 63) / 64;
        var need = new ulong[words];
        var have = new ulong[words];
        for (var i = 0; i < cells; i++)
        {
            if (board.FloorAt(i) != LevelCodes.Floor) continue;
            if (board.CollectedAt(i)) have[i >> 6] |= 1UL << (i & 63);
            else need[i >> 6] |= 1UL << (i & 63);
        }
        var first = new JointState(characters.Select(p => p.row * cols + p.col).Distinct().Order().ToArray(), have, null, Swipe.Up);
        var seen = new HashSet<string> { first.Key };
        var queue = new Queue<JointState>();
        queue.Enqueue(first);
        var entered = new List<int>();
        while (queue.Count > 0)
        {
            var state = queue.Dequeue();
            if (state.Covers(need)) return state.Moves();
            foreach (var swipe in Enum.GetValues<Swipe>())
            {
                var bits = (ulong[])state.Got.Clone();
                var ends = new int[state.Cells.Length];
                for (var k = 0; k < ends.Length; k++)
                {
                    entered.Clear();
                    var (r, c) = board.Slide(state.Cells[k] / cols, state.Cells[k] % cols, swipe, entered);
                    ends[k] = r * cols + c;
                    foreach (var i in entered) bits[i >> 6] |= 1UL << (i & 63);
                }
                var next = new JointState(ends.Distinct().Order().ToArray(), bits, state, swipe);
                if (!seen.Add(next.Key)) continue;
                if (seen.Count > limit) return null;
                queue.Enqueue(next);
            }
        }
        return null;
    }

    private sealed class JointState
    {
        public readonly int[] Cells;
        public readonly ulong[] Got;
        public readonly string Key;
        private readonly JointState? _before;
        private readonly Swipe _swipe;

        public JointState(int[] cells, ulong[] got, JointState? before, Swipe swipe)
        {
            Cells = cells;
            Got = got;
            _before = before;
            _swipe = swipe;
            Key = string.Join(",", cells) + "|" + string.Join(",", got);
        }

        public bool Covers(ulong[] need)
        {
            for (var w = 0; w < need.Length; w++)
                if ((need[w] & ~Got[w]) != 0) return false;
            return true;
        }

        public Swipe[] Moves()
        {
            var moves = new List<Swipe>();
            for (var s = this; s._before != null; s = s._before) moves.Add(s._swipe);
            moves.Reverse();
            return moves.ToArray();
        }
    }

    /// <summary>
    /// The stop graph's shape from the level's start: how many stop cells and strongly connected parts it
    /// has (more parts: more one-way slides and dead ends), with a solution as <see cref="Solve(Data_Map, int)"/> gives.
    /// </summary>
    public static (Swipe[]? moves, int stops, int parts) Analyze(Data_Map map, int budget = DefaultBudget)
    {
        if (LevelCheck.BuildFault(map) != null) return (null, 0, 0);
        var board = new Board(map);
        var graph = new StopGraph(board, map.mapStartRow * map.col + map.mapStartCol);
        var moves = graph.Solve(budget);
        if (moves != null) moves = Shorten(board, (map.mapStartRow, map.mapStartCol), moves);
        return (moves, graph.Stops, graph.Parts);
    }

    /// <summary>
    /// Plays <paramref name="moves"/> from the start cell and returns how many floor cells (code 1) are
    /// still uncollected afterwards; 0 means the sequence clears the level. The map must pass
    /// <see cref="LevelCheck.BuildFault"/>.
    /// </summary>
    public static int Replay(Data_Map map, IEnumerable<Swipe> moves) =>
        Replay(new Board(map), new[] { (map.mapStartRow, map.mapStartCol) }, moves);

    /// <summary>
    /// Plays <paramref name="moves"/> for a group of characters (all slide with each swipe; their cells
    /// and <paramref name="collected"/> count as collected) and returns how many floor cells are left.
    /// The map must pass <see cref="LevelCheck.BuildFault"/> and the characters stand inside its grid.
    /// </summary>
    public static int Replay(Data_Map map, IReadOnlyList<(int row, int col)> characters, bool[]? collected, IEnumerable<Swipe> moves) =>
        Replay(WithCollected(map, collected), characters, moves);

    /// <summary>As the group <see cref="Replay(Data_Map, IReadOnlyList{ValueTuple{int, int}}, bool[], IEnumerable{Swipe})"/> on a board in play, which is left unchanged.</summary>
    public static int Replay(Board board, IReadOnlyList<(int row, int col)> characters, IEnumerable<Swipe> moves) =>
        Replay(board, characters, moves, new Board(board));

    // Plays on `play`, a copy of `board` that is reset first, so one copy serves many replays.
    private static int Replay(Board board, IReadOnlyList<(int row, int col)> characters, IEnumerable<Swipe> moves, Board play)
    {
        play.Restore(board);
        var pieces = new List<BoardPiece>(characters.Count);
        foreach (var (r, c) in characters)
        {
            pieces.Add(new BoardPiece(r, c));
            play.SetCollected(r, c, true);
        }
        foreach (var move in moves) play.Play(pieces, move);
        return play.Left;
    }

    /// <summary>The stop graph of one character on one level, with its strongly connected parts.</summary>
    private sealed class StopGraph
    {
        private readonly int _words;
        private readonly ulong[] _target;
        private readonly ulong[] _initial;

        // Nodes are stop cells; edges are slides that move.
        private readonly List<int> _nodeCell = new();
        private readonly List<int>[] _out;
        private readonly List<int> _edgeFrom = new(), _edgeTo = new();
        private readonly List<Swipe> _edgeDir = new();
        private readonly List<ulong> _edgeMask = new(); // _words entries per edge

        private int[] _part = Array.Empty<int>();
        private int _parts;
        private ulong[][] _inner = Array.Empty<ulong[]>();   // cells covered by slides inside a part
        private ulong[][] _reach = Array.Empty<ulong[]>();   // cells coverable from a part onwards
        private List<int>[] _exits = Array.Empty<List<int>>();
        private List<ulong[]>[] _seen = Array.Empty<List<ulong[]>>();
        private int _budget;

        public StopGraph(Board board, int startCell)
        {
            var cols = board.col;
            var cells = board.row * cols;
            _words = (cells + 63) / 64;
            _target = new ulong[_words];
            _initial = new ulong[_words];
            for (var i = 0; i < cells; i++)
            {
                if (board.FloorAt(i) != LevelCodes.Floor) continue;
                if (i == startCell || board.CollectedAt(i)) Set(_initial, i);
                else Set(_target, i);
            }

            var nodeOf = new int[cells];
            Array.Fill(nodeOf, -1);
            var outLists = new List<List<int>>();
            nodeOf[startCell] = 0;
            _nodeCell.Add(startCell);
            outLists.Add(new List<int>());
            var entered = new List<int>();
            for (var n = 0; n < _nodeCell.Count; n++)
            {
                int r = _nodeCell[n] / cols, c = _nodeCell[n] % cols;
                for (var d = 0; d < 4; d++)
                {
                    entered.Clear();
                    var (er, ec) = board.Slide(r, c, (Swipe)d, entered);
                    if (entered.Count == 0) continue;
                    var end = er * cols + ec;
                    if (nodeOf[end] < 0)
                    {
                        nodeOf[end] = _nodeCell.Count;
                        _nodeCell.Add(end);
                        outLists.Add(new List<int>());
                    }
                    var e = _edgeFrom.Count;
                    _edgeFrom.Add(n);
                    _edgeTo.Add(nodeOf[end]);
                    _edgeDir.Add((Swipe)d);
                    var mask = new ulong[_words];
                    foreach (var i in entered) Set(mask, i);
                    for (var w = 0; w < _words; w++) _edgeMask.Add(mask[w] & _target[w]);
                    outLists[n].Add(e);
                }
            }
            _out = outLists.ToArray();
        }

        public int Stops => _nodeCell.Count;

        public int Parts => _parts;

        public Swipe[]? Solve(int budget)
        {
            FindParts();
            if (IsZero(_target)) return Array.Empty<Swipe>();
            _budget = budget;
            var chain = new List<int>();
            var exits = new List<int>();
            var covered = (ulong[])_initial.Clone();
            if (!Search(_part[0], covered, chain, exits)) return null;
            return Lay(chain, exits);
        }

        // Depth-first over the chain graph; true when the chain ending in `part` can cover every target.
        private bool Search(int part, ulong[] coveredIn, List<int> chain, List<int> exits)
        {
            if (--_budget < 0) return false;
            var covered = new ulong[_words];
            bool complete = true, hopeless = false;
            for (var w = 0; w < _words; w++)
            {
                covered[w] = coveredIn[w] | _inner[part][w];
                if ((_target[w] & ~covered[w]) != 0) complete = false;
                if ((_target[w] & ~(covered[w] | _reach[part][w])) != 0) hopeless = true;
            }
            chain.Add(part);
            if (complete) return true;
            if (hopeless || Dominated(part, covered))
            {
                chain.RemoveAt(chain.Count - 1);
                return false;
            }
            _seen[part].Add(covered);

            // Try the exits that promise the most uncovered cells first.
            var order = _exits[part]
                .Select(e => (e, gain: Gain(e, covered)))
                .OrderByDescending(x => x.gain).ThenBy(x => x.e).Select(x => x.e).ToList();
            var next = new ulong[_words];
            foreach (var e in order)
            {
                for (var w = 0; w < _words; w++) next[w] = covered[w] | _edgeMask[e * _words + w];
                exits.Add(e);
                if (Search(_part[_edgeTo[e]], next, chain, exits)) return true;
                exits.RemoveAt(exits.Count - 1);
                if (_budget < 0) break;
            }
            chain.RemoveAt(chain.Count - 1);
            return false;
        }

        private int Gain(int e, ulong[] covered)
        {
            var gain = 0;
            var reach = _reach[_part[_edgeTo[e]]];
            for (var w = 0; w < _words; w++)
                gain += BitOperations.PopCount((_edgeMask[e * _words + w] | reach[w]) & _target[w] & ~covered[w]);
            return gain;
        }

        private bool Dominated(int part, ulong[] covered)
        {
            foreach (var seen in _seen[part])
            {
                var subset = true;
                for (var w = 0; w < _words && subset; w++) subset = (covered[w] & ~seen[w]) == 0;
                if (subset) return true;
            }
            return false;
        }

        // Turns the chain of parts into swipes: inside each part go for the nearest slide that still
        // collects something, then take the exit slide to the next part.
        private Swipe[]? Lay(List<int> chain, List<int> exits)
        {
            var moves = new List<Swipe>();
            var got = (ulong[])_initial.Clone();
            var pos = 0;
            var parent = new int[_nodeCell.Count];
            var queue = new Queue<int>();
            for (var k = 0; k < chain.Count; k++)
            {
                var part = chain[k];
                var last = k == chain.Count - 1;
                while (!(last && Covers(got, _target)))
                {
                    // Breadth-first inside the part for the nearest slide with something new.
                    Array.Fill(parent, -2);
                    parent[pos] = -1;
                    queue.Clear();
                    queue.Enqueue(pos);
                    var found = -1;
                    while (queue.Count > 0 && found < 0)
                    {
                        var u = queue.Dequeue();
                        foreach (var e in _out[u])
                        {
                            if (_part[_edgeTo[e]] != part) continue;
                            if (Adds(e, got))
                            {
                                found = e;
                                break;
                            }
                            if (parent[_edgeTo[e]] == -2)
                            {
                                parent[_edgeTo[e]] = e;
                                queue.Enqueue(_edgeTo[e]);
                            }
                        }
                    }
                    if (found < 0) break;
                    Walk(_edgeFrom[found], parent, moves, got);
                    Take(found, moves, got);
                    pos = _edgeTo[found];
                }
                if (last) break;
                var exit = exits[k];
                if (!PathInside(pos, _edgeFrom[exit], part, parent, queue)) return null;
                Walk(_edgeFrom[exit], parent, moves, got);
                Take(exit, moves, got);
                pos = _edgeTo[exit];
            }
            return Covers(got, _target) ? moves.ToArray() : null;
        }

        private bool PathInside(int from, int to, int part, int[] parent, Queue<int> queue)
        {
            Array.Fill(parent, -2);
            parent[from] = -1;
            queue.Clear();
            queue.Enqueue(from);
            while (queue.Count > 0)
            {
                var u = queue.Dequeue();
                if (u == to) return true;
                foreach (var e in _out[u])
                {
                    var v = _edgeTo[e];
                    if (_part[v] != part || parent[v] != -2) continue;
                    parent[v] = e;
                    queue.Enqueue(v);
                }
            }
            return false;
        }

        // Appends the breadth-first path that ends at `to` (as recorded in `parent`).
        private void Walk(int to, int[] parent, List<Swipe> moves, ulong[] got)
        {
            var path = new List<int>();
            for (var v = to; parent[v] >= 0; v = _edgeFrom[parent[v]]) path.Add(parent[v]);
            for (var i = path.Count - 1; i >= 0; i--) Take(path[i], moves, got);
        }

        private void Take(int e, List<Swipe> moves, ulong[] got)
        {
            moves.Add(_edgeDir[e]);
            for (var w = 0; w < _words; w++) got[w] |= _edgeMask[e * _words + w];
        }

        private bool Adds(int e, ulong[] got)
        {
            for (var w = 0; w < _words; w++)
                if ((_edgeMask[e * _words + w] & ~got[w]) != 0) return true;
            return false;
        }

        // Parts come out sinks first, which is the order the reach sets need.
        private void FindParts()
        {
            var n = _nodeCell.Count;
            _part = new int[n];
            _parts = StrongParts.Find(n, v => _out[v].Select(e => _edgeTo[e]), _part);
            _inner = new ulong[_parts][];
            _reach = new ulong[_parts][];
            _exits = new List<int>[_parts];
            _seen = new List<ulong[]>[_parts];
            for (var p = 0; p < _parts; p++)
            {
                _inner[p] = new ulong[_words];
                _reach[p] = new ulong[_words];
                _exits[p] = new List<int>();
                _seen[p] = new List<ulong[]>();
            }
            for (var e = 0; e < _edgeFrom.Count; e++)
            {
                int a = _part[_edgeFrom[e]], b = _part[_edgeTo[e]];
                if (a == b)
                    for (var w = 0; w < _words; w++) _inner[a][w] |= _edgeMask[e * _words + w];
                else _exits[a].Add(e);
            }
            // Successor parts always have lower numbers, so one ascending pass fills the reach sets.
            for (var p = 0; p < _parts; p++)
            {
                var reach = _reach[p];
                for (var w = 0; w < _words; w++) reach[w] = _inner[p][w];
                foreach (var e in _exits[p])
                {
                    var after = _reach[_part[_edgeTo[e]]];
                    for (var w = 0; w < _words; w++) reach[w] |= _edgeMask[e * _words + w] | after[w];
                }
            }
        }

        private static void Set(ulong[] bits, int i) => bits[i >> 6] |= 1UL << (i & 63);

        private static bool IsZero(ulong[] bits)
        {
            foreach (var b in bits)
                if (b != 0) return false;
            return true;
        }

        private static bool Covers(ulong[] have, ulong[] need)
        {
            for (var w = 0; w < need.Length; w++)
                if ((need[w] & ~have[w]) != 0) return false;
            return true;
        }
    }
}
