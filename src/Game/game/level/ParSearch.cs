using System.Numerics;
using System.Runtime.CompilerServices;

namespace CropSlide.Game.Level;

/// <summary>What the fewest-swipes search found for one level.</summary>
/// <param name="moves">A shortest swipe sequence found (the best known when not proven).</param>
/// <param name="proven">True when the search finished: no shorter sequence exists.</param>
/// <param name="nodes">States the search expanded.</param>
public readonly record struct ParResult(Swipe[] moves, bool proven, long nodes)
{
    public int par => moves.Length;
}

/// <summary>
/// The fewest swipes that clear a level from its start with one character, by iterative deepening A* over
/// the character's stop graph (built with <see cref="Board.Slide"/>, so the game's own move rule). Props count
/// as floor and a fission is never counted on, as for the hint solver.
/// </summary>
/// <remarks>
/// The bound: a slide runs along one maximal straight run of floor, so one swipe collects cells of a single
/// row run or a single column run. The cells still to collect therefore need at least as many swipes as the
/// smallest set of runs that holds them all, which is a minimum vertex cover of the bipartite graph (row runs,
/// column runs, a cell joining its two runs) and equals its maximum matching (König). The bound drops by at
/// most one per swipe, so it is consistent. With k characters a swipe could serve k runs, so a group search
/// would divide it by k; par is for the one character the level starts with.
/// </remarks>
public static class ParSearch
{
    /// <summary>Default bound on expanded states per level.</summary>
    public const long DefaultBudget = 400_000_000;

    /// <summary>
    /// Searches <paramref name="map"/> (it must pass <see cref="LevelCheck.BuildFault"/> and be solvable) within
    /// <paramref name="budget"/> expanded states; <paramref name="upper"/> is a known solution (the hint solver's
    /// when null), returned unproven when the budget runs out first. <paramref name="tableBits"/> sizes the table of
    /// searched states (2^bits slots of 32 bytes; 0 picks by the level's size): a smaller one costs only time.
    /// </summary>
    public static ParResult Solve(Data_Map map, long budget = DefaultBudget, Swipe[]? upper = null, int tableBits = 0)
    {
        upper ??= LevelSolver.Solve(map) ?? throw new ArgumentException($"level {map.lv} has no solution", nameof(map));
        var search = new Search(map, budget, tableBits);
        return search.Run(upper);
    }

    /// <summary>A set of target cells (up to 192), by their dense index.</summary>
    private struct Mask : IEquatable<Mask>
    {
        public ulong a, b, c;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly Mask Or(in Mask o) => new() { a = a | o.a, b = b | o.b, c = c | o.c };

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly Mask AndNot(in Mask o) => new() { a = a & ~o.a, b = b & ~o.b, c = c & ~o.c };

        public readonly bool IsZero => (a | b | c) == 0;

        public readonly int Count => BitOperations.PopCount(a) + BitOperations.PopCount(b) + BitOperations.PopCount(c);

        public void Set(int k)
        {
            if (k < 64) a |= 1UL << k;
            else if (k < 128) b |= 1UL << (k - 64);
            else c |= 1UL << (k - 128);
        }

        public readonly bool Equals(Mask o) => a == o.a && b == o.b && c == o.c;

        public override readonly bool Equals(object? obj) => obj is Mask m && Equals(m);

        public override readonly int GetHashCode() => HashCode.Combine(a, b, c);
    }

    private sealed class Search
    {
        private const int MaxTargets = 192;

        private readonly int _startNode;
        private readonly Mask _target;
        private readonly int[] _edgeTo;     // 4 per node, −1 where the swipe does not move
        private readonly Mask[] _edgeMask;  // target cells entered
        private readonly int[] _part;       // strongly connected part per node
        private readonly Mask[] _reach;     // target cells coverable from a part onwards
        private readonly int[] _hRun, _vRun; // runs of each target cell
        private readonly int _hRuns, _vRuns;
        private readonly Table _table;
        private readonly long _budget;
        private long _nodes;
        private int _bound, _nextBound;
        private readonly Swipe[] _path = new Swipe[256];
        private bool _outOfBudget;
        private int _found;

        // Matching scratch.
        private readonly int[] _adjStart, _adjCount, _adj, _matchV, _seenV;
        private int _stamp;

        public Search(Data_Map map, long budget, int tableBits)
        {
            _budget = budget;
            var board = new Board(map);
            int rows = map.row, cols = map.col, cells = rows * cols;
            var start = map.mapStartRow * cols + map.mapStartCol;
            var bit = new int[cells];
            Array.Fill(bit, -1);
            var targets = 0;
            for (var i = 0; i < cells; i++)
                if (board.FloorAt(i) == LevelCodes.Floor && i != start) bit[i] = targets++;
            if (targets > MaxTargets) throw new ArgumentException($"level {map.lv} has more than {MaxTargets} cells to collect", nameof(map));
            for (var k = 0; k < targets; k++) _target.Set(k);

            // Runs: maximal straight stretches of floor, along the rows and along the columns.
            _hRun = new int[targets];
            _vRun = new int[targets];
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < cols; c++)
                {
                    var i = r * cols + c;
                    if (board.FloorAt(i) == LevelCodes.NoFloor) continue;
                    if (c == 0 || board.FloorAt(i - 1) == LevelCodes.NoFloor) _hRuns++;
                    if (bit[i] >= 0) _hRun[bit[i]] = _hRuns - 1;
                }
            for (var c = 0; c < cols; c++)
                for (var r = 0; r < rows; r++)
                {
                    var i = r * cols + c;
                    if (board.FloorAt(i) == LevelCodes.NoFloor) continue;
                    if (r == 0 || board.FloorAt(i - cols) == LevelCodes.NoFloor) _vRuns++;
                    if (bit[i] >= 0) _vRun[bit[i]] = _vRuns - 1;
                }
            _adjStart = new int[_hRuns];
            _adjCount = new int[_hRuns];
            var perRun = new int[_hRuns];
            for (var k = 0; k < targets; k++) perRun[_hRun[k]]++;
            for (int h = 0, at = 0; h < _hRuns; h++)
            {
                _adjStart[h] = at;
                at += perRun[h];
            }
            _adj = new int[targets];
            _matchV = new int[_vRuns];
            _seenV = new int[_vRuns];

            // The stop graph from the start cell.
            var nodeOf = new int[cells];
            Array.Fill(nodeOf, -1);
            var nodeCell = new List<int> { start };
            nodeOf[start] = 0;
            var to = new List<int>();
            var masks = new List<Mask>();
            var entered = new List<int>();
            for (var n = 0; n < nodeCell.Count; n++)
            {
                int r = nodeCell[n] / cols, c = nodeCell[n] % cols;
                for (var d = 0; d < 4; d++)
                {
                    entered.Clear();
                    var (er, ec) = board.Slide(r, c, (Swipe)d, entered);
                    var mask = new Mask();
                    foreach (var i in entered)
                        if (bit[i] >= 0) mask.Set(bit[i]);
                    masks.Add(mask);
                    if (entered.Count == 0)
                    {
                        to.Add(-1);
                        continue;
                    }
                    var end = er * cols + ec;
                    if (nodeOf[end] < 0)
                    {
                        nodeOf[end] = nodeCell.Count;
                        nodeCell.Add(end);
                    }
                    to.Add(nodeOf[end]);
                }
            }
            _edgeTo = to.ToArray();
            _edgeMask = masks.ToArray();
            _startNode = 0;
            (_part, _reach) = Parts(nodeCell.Count);
            // 32 bytes a slot: 2 MB for a small level, 32 MB for a large one.
            _table = new Table(tableBits > 0 ? Math.Clamp(tableBits, 8, 24) : targets < 40 ? 16 : 20);
        }

        public ParResult Run(Swipe[] upper)
        {
            var h = Bound(_target);
            for (_bound = h; _bound < upper.Length; _bound = _nextBound)
            {
                _nextBound = int.MaxValue;
                if (Dfs(_startNode, default, 0, h)) return new ParResult(_path[.._found].ToArray(), true, _nodes);
                if (_outOfBudget) return new ParResult(upper, false, _nodes);
                if (_nextBound == int.MaxValue) break; // nothing left below the known solution
            }
            return new ParResult(upper, true, _nodes);
        }

        // True when a sequence of at most _bound − g more swipes clears the level from here; its swipes are in _path.
        private bool Dfs(int node, Mask got, int g, int h)
        {
            if (g + h > _bound)
            {
                if (g + h < _nextBound) _nextBound = g + h;
                return false;
            }
            var left = _target.AndNot(got);
            if (left.IsZero)
            {
                _found = g;
                return true;
            }
            if (++_nodes > _budget)
            {
                _outOfBudget = true;
                return false;
            }
            var rest = _bound - g;
            if (!_table.Fresh(node, got, rest)) return false;

            // Swipes that collect the most come first.
            Span<int> order = stackalloc int[4];
            Span<int> gain = stackalloc int[4];
            var n = 0;
            for (var d = 0; d < 4; d++)
            {
                var e = node * 4 + d;
                var next = _edgeTo[e];
                if (next < 0) continue;
                var nextGot = got.Or(_edgeMask[e]);
                if (!_target.AndNot(nextGot).AndNot(_reach[_part[next]]).IsZero) continue; // a trap: cells it can never reach again
                var gn = left.Count - _target.AndNot(nextGot).Count;
                var k = n++;
                while (k > 0 && gain[k - 1] < gn)
                {
                    order[k] = order[k - 1];
                    gain[k] = gain[k - 1];
                    k--;
                }
                order[k] = d;
                gain[k] = gn;
            }
            for (var i = 0; i < n; i++)
            {
                var e = node * 4 + order[i];
                var nextGot = got.Or(_edgeMask[e]);
                var nh = gain[i] == 0 ? h : Bound(_target.AndNot(nextGot));
                if (nh < h - 1) nh = h - 1; // the bound falls by one per swipe at most
                _path[g] = (Swipe)order[i];
                if (Dfs(_edgeTo[e], nextGot, g + 1, nh)) return true;
                if (_outOfBudget) return false;
            }
            _table.Failed(node, got, rest);
            return false;
        }

        // Maximum matching between row runs and column runs over the cells left (Kuhn's augmenting paths).
        private int Bound(Mask left)
        {
            Array.Clear(_adjCount);
            ForEach(left.a, 0);
            ForEach(left.b, 64);
            ForEach(left.c, 128);
            Array.Fill(_matchV, -1);
            var size = 0;
            for (var h = 0; h < _hRuns; h++)
            {
                if (_adjCount[h] == 0) continue;
                // Greedy first: a free column run ends the search at once.
                var done = false;
                for (var j = 0; j < _adjCount[h]; j++)
                {
                    var v = _adj[_adjStart[h] + j];
                    if (_matchV[v] >= 0) continue;
                    _matchV[v] = h;
                    done = true;
                    break;
                }
                if (!done)
                {
                    _stamp++;
                    done = Augment(h);
                }
                if (done) size++;
            }
            return size;
        }

        private void ForEach(ulong word, int offset)
        {
            while (word != 0)
            {
                var k = offset + BitOperations.TrailingZeroCount(word);
                word &= word - 1;
                var h = _hRun[k];
                _adj[_adjStart[h] + _adjCount[h]++] = _vRun[k];
            }
        }

        private bool Augment(int h)
        {
            for (var j = 0; j < _adjCount[h]; j++)
            {
                var v = _adj[_adjStart[h] + j];
                if (_seenV[v] == _stamp) continue;
                _seenV[v] = _stamp;
                if (_matchV[v] < 0 || Augment(_matchV[v]))
                {
                    _matchV[v] = h;
                    return true;
                }
            }
            return false;
        }

        private IEnumerable<int> Successors(int v)
        {
            for (var d = 0; d < 4; d++)
                if (_edgeTo[v * 4 + d] is var w and >= 0)
                    yield return w;
        }

        // Strongly connected parts (sinks first) and the cells coverable from each part onwards.
        private (int[] part, Mask[] reach) Parts(int n)
        {
            var part = new int[n];
            var parts = StrongParts.Find(n, Successors, part);
            var reach = new Mask[parts];
            var byPart = new List<int>[parts];
            for (var p = 0; p < parts; p++) byPart[p] = new List<int>();
            for (var v = 0; v < n; v++) byPart[part[v]].Add(v);
            // A part's successors have lower numbers, so one ascending pass is enough.
            for (var p = 0; p < parts; p++)
                foreach (var v in byPart[p])
                    for (var d = 0; d < 4; d++)
                    {
                        var w = _edgeTo[v * 4 + d];
                        if (w < 0) continue;
                        reach[p] = reach[p].Or(_edgeMask[v * 4 + d]);
                        if (part[w] != p) reach[p] = reach[p].Or(reach[part[w]]);
                    }
            return (part, reach);
        }
    }

    /// <summary>
    /// States already searched without success, with the most swipes they were given: a state met again with
    /// no more swipes to spend can't succeed either. Lossy (a full slot is overwritten), which only costs time.
    /// </summary>
    private sealed class Table
    {
        private readonly Mask[] _keys;
        private readonly int[] _node; // node + 1; 0 for an empty slot
        private readonly int[] _rest;
        private readonly int _mask;

        public Table(int bits)
        {
            var size = 1 << bits;
            _keys = new Mask[size];
            _node = new int[size];
            _rest = new int[size];
            _mask = size - 1;
        }

        private int Slot(int node, in Mask got)
        {
            var h = (got.a * 0x9E3779B97F4A7C15UL) ^ (got.b * 0xC2B2AE3D27D4EB4FUL) ^ (got.c * 0x165667B19E3779F9UL) ^ ((ulong)node * 0xD6E8FEB86659FD93UL);
            h ^= h >> 29;
            return (int)(h & (ulong)_mask);
        }

        /// <summary>False when this state already failed with at least <paramref name="rest"/> swipes to spend.</summary>
        public bool Fresh(int node, in Mask got, int rest)
        {
            var s = Slot(node, got);
            return !(_node[s] == node + 1 && _keys[s].Equals(got) && _rest[s] >= rest);
        }

        public void Failed(int node, in Mask got, int rest)
        {
            var s = Slot(node, got);
            if (_node[s] == node + 1 && _keys[s].Equals(got) && _rest[s] >= rest) return;
            _node[s] = node + 1;
            _keys[s] = got;
            _rest[s] = rest;
        }
    }
}
