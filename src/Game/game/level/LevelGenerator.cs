namespace CropSlide.Game.Level;

/// <summary>
/// Makes the game's levels from a seed, deterministically: fields carved as chains of slides (kept solvable after every step), so every
/// field is a web of corridors with turns, crossings (loops), side branches (dead ends) and small open
/// patches, kept only when the solver clears it. Normal levels grow from 5×5 to 15 rows × 11 columns and
/// get harder along the list; reward levels are mid-sized and easy, covered with the chest cover.
/// </summary>
public sealed class LevelGenerator
{
    /// <summary>The seed the shipped level file is made from.</summary>
    public const ulong DefaultSeed = 20261223;

    public const int MinRows = 5, MaxRows = 15, MinCols = 5, MaxCols = 11;

    private const int Candidates = 4;
    private const int TrapFreeLevels = 10;
    private const int Attempts = 400;

    private readonly ulong _seed;
    private readonly HashSet<string> _seen = new();

    public LevelGenerator(ulong seed) => _seed = seed;

    /// <summary>A complete level file of <paramref name="normal"/> normal and <paramref name="reward"/> reward levels.</summary>
    /// <exception cref="InvalidOperationException">No acceptable field was found for some level (never with sane counts).</exception>
    public Data_Json Generate(int normal = 300, int reward = 30)
    {
        _seen.Clear();
        var data = new Data_Json();
        for (var i = 0; i < normal; i++) data.data_map_normal.Add(MakeNormal(i, normal));
        for (var i = 0; i < reward; i++) data.data_map_reward.Add(MakeReward(i));
        return data;
    }

    private Data_Map MakeNormal(int index, int count)
    {
        var t = count <= 1 ? 0 : index / (double)(count - 1);
        var rng = ForgeRandom.For(_seed, 0, index);
        var grow = Math.Pow(t, 0.8);
        var rows = MinRows + (int)Math.Round((MaxRows - MinRows) * grow);
        var cols = MinCols + (int)Math.Round((MaxCols - MinCols) * grow);
        if (index >= 10 && rng.Chance(0.35)) rows = Math.Clamp(rows + rng.Range(-1, 2), MinRows, MaxRows);
        if (index >= 10 && rng.Chance(0.35)) cols = Math.Clamp(cols + rng.Range(-1, 2), MinCols, MaxCols);
        // Denser fields later: more cells, more crossings.
        var density = 0.5 + 0.12 * t;
        var target = Math.Max(8, (int)Math.Round(rows * cols * density));
        // Early on keep the easiest candidate, late the hardest.
        var pick = 0.1 + 0.9 * t;
        var map = Make(rng, index, rows, cols, target, t, pick, isReward: false);
        return map;
    }

    /// <summary>
    /// One normal-style field of about <paramref name="rows"/> × <paramref name="cols"/> at difficulty
    /// <paramref name="t"/> (0 easy … 1 hard), drawn from the generator's seed and <paramref name="index"/> alone,
    /// outside any level file (the daily field). Null when no acceptable field was found for this index.
    /// </summary>
    public Data_Map? MakeField(int index, int rows, int cols, double t)
    {
        rows = Math.Clamp(rows, MinRows, MaxRows);
        cols = Math.Clamp(cols, MinCols, MaxCols);
        t = Math.Clamp(t, 0, 1);
        var rng = ForgeRandom.For(_seed, 2, index);
        var target = Math.Max(8, (int)Math.Round(rows * cols * (0.5 + 0.12 * t)));
        try
        {
            var map = Make(rng, TrapFreeLevels, rows, cols, target, t, 0.1 + 0.9 * t, isReward: false);
            map.lv = 0;
            return map;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private Data_Map MakeReward(int index)
    {
        var rng = ForgeRandom.For(_seed, 1, index);
        var rows = rng.Range(6, 10);
        var cols = rng.Range(6, 9);
        var target = (int)Math.Round(rows * cols * 0.5);
        return Make(rng, index, rows, cols, target, 0.25, 0.2, isReward: true);
    }

    private Data_Map Make(ForgeRandom rng, int index, int rows, int cols, int target, double t, double pick, bool isReward)
    {
        var found = new List<(Data_Map map, double score, string key)>();
        for (var attempt = 0; attempt < Attempts && found.Count < Candidates; attempt++)
        {
            var map = Carve(rng, rows, cols, target, t);
            if (map == null) continue;
            map.lv = index;
            var floor = map.mapData.Count(v => v == LevelCodes.Floor);
            if (floor < target * 0.75 || floor > target * 1.35) continue;
            if (map.row < rows || map.col < cols) continue;
            var key = Canonical(map);
            if (_seen.Contains(key) || found.Any(f => f.key == key)) continue;
            var (moves, _, parts) = LevelSolver.Analyze(map);
            if (moves == null || moves.Length == 0) continue;
            // The first normal levels and every reward level have no one-way traps.
            if (parts > 1 && (isReward || index < TrapFreeLevels)) continue;
            var score = moves.Length + 3.0 * (parts - 1) + 25.0 * (1 - RandomClearRate(map, moves.Length, rng));
            found.Add((map, score, key));
        }
        if (found.Count == 0)
            throw new InvalidOperationException($"no field found for {(isReward ? "reward" : "normal")} level {index}");
        found.Sort((a, b) => a.score.CompareTo(b.score));
        var chosen = found[(int)Math.Round(pick * (found.Count - 1))];
        _seen.Add(chosen.key);
        Decorate(chosen.map, rng);
        return chosen.map;
    }

    // Carves a field by sliding a character around: each step opens a straight run of floor from where the
    // character stands, then lets it slide over the field as it now is. Now and then it jumps to another
    // stop (a side branch) or opens a small patch. Returns the cropped level, start cell included.
    private static Data_Map? Carve(ForgeRandom rng, int rows, int cols, int target, double t)
    {
        var open = new bool[rows * cols];
        int sr = rng.Range(0, rows), sc = rng.Range(0, cols);
        open[sr * cols + sc] = true;
        var count = 1;
        int r = sr, c = sc, lastDir = -1;
        var maxRun = Math.Max(2, Math.Max(rows, cols) - 1);
        var branch = 0.08 + 0.25 * t;
        var patch = 0.03 + 0.08 * t;
        // The field is kept solvable after every step: a step that breaks it is taken back.
        var probe = new Data_Map
        {
            row = rows, col = cols, mapData = new int[rows * cols], mapType_Top = new int[rows * cols],
            mapType_Bottom = new int[rows * cols], mapStartRow = sr, mapStartCol = sc,
        };
        var before = new bool[open.Length];
        for (var step = 0; step < 400 && count < target; step++)
        {
            Array.Copy(open, before, open.Length);
            int countBefore = count, rBefore = r, cBefore = c, lastBefore = lastDir;
            if (count > 3 && rng.Chance(branch))
            {
                var stops = Stops(Field(open, probe), sr, sc);
                var s = stops[rng.Range(0, stops.Count)];
                (r, c) = (s / cols, s % cols);
                lastDir = -1;
            }
            var dir = PickDir(rng, lastDir);
            var (dr, dc) = Board.Step((Swipe)dir);
            if (rng.Chance(patch))
            {
                // A 2×2 or 2×3 patch beside the character opens the field up.
                int h = 2, w = rng.Chance(0.5) ? 2 : 3;
                int pr = r + (dr < 0 ? -h + 1 : dr > 0 ? 1 : -rng.Range(0, h));
                int pc = c + (dc < 0 ? -w + 1 : dc > 0 ? 1 : -rng.Range(0, w));
                for (var y = pr; y < pr + h; y++)
                for (var x = pc; x < pc + w; x++)
                    if (y >= 0 && y < rows && x >= 0 && x < cols && !open[y * cols + x])
                    {
                        open[y * cols + x] = true;
                        count++;
                    }
            }
            else
            {
                var room = 0;
                for (int y = r + dr, x = c + dc; y >= 0 && y < rows && x >= 0 && x < cols; y += dr, x += dc) room++;
                if (room == 0) continue;
                var longest = Math.Min(room, maxRun);
                var run = rng.Range(Math.Min(2, longest), longest + 1);
                for (var k = 1; k <= run; k++)
                {
                    var i = (r + dr * k) * cols + c + dc * k;
                    if (!open[i])
                    {
                        open[i] = true;
                        count++;
                    }
                }
            }
            var field = Field(open, probe);
            (r, c) = field.Slide(r, c, (Swipe)dir);
            lastDir = dir;
            if (count == countBefore) continue;
            if (LevelSolver.Solve(probe, 20_000) != null) continue;
            Array.Copy(before, open, open.Length);
            (count, r, c, lastDir) = (countBefore, rBefore, cBefore, lastBefore);
        }
        if (count < 4) return null;
        return Crop(open, rows, cols, sr, sc);
    }

    private static int PickDir(ForgeRandom rng, int lastDir)
    {
        if (lastDir < 0) return rng.Range(0, 4);
        // Mostly turn; sometimes go back the way it came (a there-and-back run), rarely straight on.
        var roll = rng.Value();
        var turn = (lastDir < 2 ? 2 : 0) + rng.Range(0, 2);
        if (roll < 0.75) return turn;
        if (roll < 0.93) return lastDir ^ 1;
        return lastDir;
    }

    // The field as it is now, on the probe level (whose start cell is always open).
    private static Board Field(bool[] open, Data_Map probe)
    {
        for (var i = 0; i < open.Length; i++) probe.mapData[i] = open[i] ? LevelCodes.Floor : LevelCodes.NoFloor;
        return new Board(probe);
    }

    // Cells where the character can come to rest, reached from the start, in discovery order.
    private static List<int> Stops(Board field, int sr, int sc)
    {
        var cols = field.col;
        var seen = new bool[field.row * cols];
        var list = new List<int> { sr * cols + sc };
        seen[sr * cols + sc] = true;
        for (var n = 0; n < list.Count; n++)
        {
            for (var d = 0; d < 4; d++)
            {
                var (er, ec) = field.Slide(list[n] / cols, list[n] % cols, (Swipe)d);
                var e = er * cols + ec;
                if (seen[e]) continue;
                seen[e] = true;
                list.Add(e);
            }
        }
        return list;
    }

    private static Data_Map Crop(bool[] open, int rows, int cols, int sr, int sc)
    {
        int r0 = rows, r1 = -1, c0 = cols, c1 = -1;
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < cols; c++)
        {
            if (!open[r * cols + c]) continue;
            r0 = Math.Min(r0, r);
            r1 = Math.Max(r1, r);
            c0 = Math.Min(c0, c);
            c1 = Math.Max(c1, c);
        }
        int h = r1 - r0 + 1, w = c1 - c0 + 1;
        var map = new Data_Map
        {
            row = h,
            col = w,
            mapData = new int[h * w],
            mapType_Top = new int[h * w],
            mapType_Bottom = new int[h * w],
            mapStartRow = sr - r0,
            mapStartCol = sc - c0,
        };
        for (var r = 0; r < h; r++)
        for (var c = 0; c < w; c++)
            map.mapData[r * w + c] = open[(r + r0) * cols + c + c0] ? LevelCodes.Floor : LevelCodes.NoFloor;
        return map;
    }

    // Share of random swipe sequences (three times the solution's length) that clear the field: the
    // lower, the fewer obvious routes.
    private static double RandomClearRate(Data_Map map, int solutionLength, ForgeRandom rng)
    {
        const int Playouts = 24;
        var cleared = 0;
        var moves = new Swipe[solutionLength * 3];
        for (var p = 0; p < Playouts; p++)
        {
            for (var m = 0; m < moves.Length; m++) moves[m] = (Swipe)rng.Range(0, 4);
            if (LevelSolver.Replay(map, moves) == 0) cleared++;
        }
        return cleared / (double)Playouts;
    }

    // Crops (the cover) on every floor cell, which is also what a reward level pays for; soil and grass
    // under them; fences, hay, trees and rocks around.
    private static void Decorate(Data_Map map, ForgeRandom rng)
    {
        var grass = 0.15 + 0.5 * rng.Value();
        var favourite = LevelCodes.WallBlocks[rng.Range(0, LevelCodes.WallBlocks.Length)];
        for (var r = 0; r < map.row; r++)
        for (var c = 0; c < map.col; c++)
        {
            var i = r * map.col + c;
            if (map.mapData[i] == LevelCodes.Floor)
            {
                map.mapType_Top[i] = LevelCodes.Cover;
                map.mapType_Bottom[i] = rng.Chance(grass) ? LevelCodes.Grass : LevelCodes.Soil;
                continue;
            }
            map.mapType_Bottom[i] = LevelCodes.BottomEmpty;
            var nearFloor = false;
            for (var y = r - 1; y <= r + 1; y++)
            for (var x = c - 1; x <= c + 1; x++)
                if (y >= 0 && y < map.row && x >= 0 && x < map.col && map.mapData[y * map.col + x] == LevelCodes.Floor)
                    nearFloor = true;
            int top;
            if (nearFloor && rng.Chance(0.85))
                top = rng.Chance(0.55) ? favourite : LevelCodes.WallBlocks[rng.Range(0, LevelCodes.WallBlocks.Length)];
            else if (!nearFloor && rng.Chance(0.35))
                top = rng.Chance(0.6) ? LevelCodes.Tree : LevelCodes.Rock;
            else
                top = LevelCodes.TopEmpty;
            map.mapType_Top[i] = top;
        }
    }

    /// <summary>The field's layout up to mirroring and transposing, so look-alike fields are caught too.</summary>
    public static string Canonical(Data_Map map)
    {
        string? best = null;
        for (var s = 0; s < 8; s++)
        {
            var transpose = (s & 4) != 0;
            int h = transpose ? map.col : map.row, w = transpose ? map.row : map.col;
            var chars = new char[h * w];
            for (var r = 0; r < h; r++)
            for (var c = 0; c < w; c++)
            {
                int rr = (s & 1) != 0 ? h - 1 - r : r, cc = (s & 2) != 0 ? w - 1 - c : c;
                int sr = transpose ? cc : rr, scol = transpose ? rr : cc;
                chars[r * w + c] = map.mapData[sr * map.col + scol] == 0 ? '.' : '#';
            }
            var key = $"{h}x{w}:{new string(chars)}";
            if (best == null || string.CompareOrdinal(key, best) < 0) best = key;
        }
        return best!;
    }
}
