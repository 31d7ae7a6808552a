/*
 * Turns a command line into one level-tool command and its exit code. Main calls Run with the
 * console's writers and maps the expected exceptions to exit code 2; Run splits the arguments into
 * positional words and options, checks the key and picks a handler. Handlers that need a level
 * file load it through Read, which has already reported the problem when it returns null.
 * Generating, verifying, solving and par searching are done by other classes, while the handlers
 * here resolve paths, check values and print.
 */
using CropSlide.Game.Daily;
using CropSlide.Game.Level;

namespace CropSlide.LevelForge;

/// <summary>Command line of the level tool: generate, verify and solve the level file.</summary>
public static class Program
{
    /// <summary>
    /// The defaults quoted here are plain text, so a change to a fallback in Generate, Par or Daily
    /// needs the same change here.
    /// </summary>
    private const string Usage = """
        LevelForge: makes and checks the level file.
          generate [--seed N] [--normal N] [--reward N] [--out FILE] [--key KEY]
              writes the level file (default assets/LvConfig/game_map_config, seed 20261223, 300 + 30 levels)
          verify FILE [--key KEY]
              checks every level and prints size, floor cells and solution length; exit 1 names each failure
          solve FILE KIND INDEX [--key KEY]
              prints a swipe sequence (U D L R) that clears the level; KIND is normal or reward
          show FILE KIND INDEX [--key KEY]
              draws the level (S start, # floor, f h t r wall blocks, . nothing), farthest row on top
          par [FILE] [--out FILE] [--moves FILE] [--budget N] [--threads N] [--key KEY]
              every level's fewest swipes into par.json beside FILE and their swipes into par_moves.txt (without
              FILE: the shipped file, its swipes in tools/LevelForge); N states per level at most (default 400000000)
          daily [--date YYYY-MM-DD] [--days N] [--budget N]
              makes the daily field of each of N days from the date (default today, 1 day): size, floor cells, par
              (proven or the hint's plan) and the time it took, as the game makes it (N states per field, default 4000000)
        """;

    public static int Main(string[] args)
    {
        try
        {
            return Run(args, Console.Out, Console.Error);
        }
        catch (ArgumentException e)
        {
            // Run and its handlers signal bad usage by throwing ArgumentException, so this branch
            // adds the usage text. The branch below prints the message alone, and other exception
            // types escape.
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    /// <summary>Runs one command; returns the process exit code (0 success, 1 failed levels, 2 bad usage or unreadable file).</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // An argument starting with "--" takes the next one as its value, whatever that looks
        // like: "generate --seed 7" gives the word "generate" and the option seed = 7, while
        // "--seed --normal" gives seed the value "--normal". When an option is repeated, the last
        // value wins.
        var positional = new List<string>();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"option {args[i]} needs a value");
                options[args[i][2..]] = args[++i];
            }
            else positional.Add(args[i]);
        }
        // The length is counted in bytes, not characters, so a letter such as é counts twice. The
        // check runs before any command, even one that reads no level file, and also covers the
        // default key.
        var key = options.GetValueOrDefault("key", DataManager.data_encryption_key);
        if (System.Text.Encoding.UTF8.GetByteCount(key) != 32) throw new ArgumentException("--key must be 32 bytes of UTF-8 (an AES-256 key)");
        // The count guards send a command with missing or surplus words to the default case, which
        // leads to the usage text. An empty command line gives null here and ends there too.
        switch (positional.FirstOrDefault())
        {
            case "generate":
                return Generate(options, key, output);
            case "verify" when positional.Count == 2:
                return Verify(positional[1], key, output, error);
            case "solve" when positional.Count == 4:
                return Solve(positional[1], positional[2], positional[3], key, output, error, show: false);
            case "show" when positional.Count == 4:
                return Solve(positional[1], positional[2], positional[3], key, output, error, show: true);
            case "daily" when positional.Count == 1:
                return Daily(options, output);
            case "par" when positional.Count <= 2:
                return Par(positional.Count == 2 ? positional[1] : null, options, key, output, error);
            default:
                throw new ArgumentException("unknown or incomplete command");
        }
    }

    /// <summary>
    /// Writes a new level file and overwrites one already at the path. The same key must be given
    /// later to read it, unless it was the default.
    /// </summary>
    private static int Generate(Dictionary<string, string> options, string key, TextWriter output)
    {
        // The seed is unsigned, so "--seed -1" is refused like any text that is not a number.
        var seed = options.TryGetValue("seed", out var seedText)
            ? ulong.TryParse(seedText, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : throw new ArgumentException("--seed is a whole number")
            : LevelGenerator.DefaultSeed;
        var normal = Count(options, "normal", 300);
        var reward = Count(options, "reward", 30);
        var path = options.GetValueOrDefault("out") ?? Path.Combine(RepoRoot(), "assets", DataManager.data_filePath);
        var data = new LevelGenerator(seed).Generate(normal, reward);
        // The full path is taken first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, DataManager.Encode(data, key));
        output.WriteLine($"wrote {normal} normal and {reward} reward levels (seed {seed}) to {path}");
        return 0;
    }

    /// <summary>
    /// Resolves all paths and limits first, then reads the levels, searches them and writes the
    /// table and the swipes. A level whose par stays unproven does not change the exit code, which
    /// is 0 once both files are written.
    /// </summary>
    private static int Par(string? path, Dictionary<string, string> options, string key, TextWriter output, TextWriter error)
    {
        // Another level file's table and swipes go beside it, never over the shipped ones.
        var shipped = path == null;
        // After this line path is never null, so whether the shipped file is meant had to be
        // recorded before it.
        path ??= Path.Combine(RepoRoot(), "assets", DataManager.data_filePath);
        var budget = options.TryGetValue("budget", out var budgetText)
            ? long.TryParse(budgetText, System.Globalization.CultureInfo.InvariantCulture, out var b) && b > 0 ? b : throw new ArgumentException("--budget is a positive number")
            : ParSearch.DefaultBudget;
        // The fallback of 1 is never used, because Count is called only when the option is
        // present. Without the option there is one thread per processor, and the upper limit in
        // Count does not apply.
        var threads = options.ContainsKey("threads") ? Count(options, "threads", 1) : Environment.ProcessorCount;
        var tablePath = options.GetValueOrDefault("out") ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, ParTableForge.TableFile);
        var movesPath = options.GetValueOrDefault("moves")
            ?? (shipped ? Path.Combine(RepoRoot(), "tools", "LevelForge", "par_moves.txt") : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, "par_moves.txt"));
        var data = Read(path, key, error);
        if (data == null) return 2;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Build calls this under a lock, so lines from different threads do not mix. They appear
        // in the order the searches finish, while the returned entries are in level order, normal
        // before reward.
        var entries = ParTableForge.Build(data, budget, threads, e => output.WriteLine(
            $"{e.kind} {e.index,3}  floor {e.floor,3}  hint {e.hint,3}  par {e.result.par,3} {(e.result.proven ? "proven" : "open  ")}  {e.result.nodes,12:N0} states  {e.time.TotalSeconds,7:F2} s"));
        var elapsed = clock.Elapsed;
        // Nothing is written until all levels are searched, so a run that stops during the search
        // leaves the earlier table and swipes in place.
        File.WriteAllText(tablePath, ParTableForge.TableJson(entries));
        File.WriteAllText(movesPath, ParTableForge.MovesText(entries));
        var proven = entries.Where(e => e.result.proven).ToList();
        // The sort is stable, so among proven levels with equal floor counts the first in level
        // order is named. With none proven this is null and the summary leaves that part out.
        var largest = proven.OrderByDescending(e => e.floor).FirstOrDefault();
        output.WriteLine($"proven {proven.Count} of {entries.Count} in {elapsed.TotalSeconds:F1} s on {threads} threads"
            + (largest == null ? "" : $"; largest proven: {largest.kind} {largest.index} ({largest.floor} floor cells, par {largest.result.par})")
            + $"; below the hint on {entries.Count(e => e.result.par < e.hint)}");
        output.WriteLine($"wrote {tablePath} and {movesPath}");
        return 0;
    }

    /// <summary>
    /// Makes the fields one after another, so each time printed belongs to a single field without
    /// others competing for the processor. The date must match the pattern exactly: a month without
    /// its leading zero is refused.
    /// </summary>
    private static int Daily(Dictionary<string, string> options, TextWriter output)
    {
        var from = options.TryGetValue("date", out var dateText)
            ? DateOnly.TryParseExact(dateText, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var d)
                ? d
                : throw new ArgumentException("--date is YYYY-MM-DD")
            : DailyPresenter.today();
        var days = Count(options, "days", 1);
        var budget = options.TryGetValue("budget", out var budgetText)
            ? long.TryParse(budgetText, System.Globalization.CultureInfo.InvariantCulture, out var b) && b > 0 ? b : throw new ArgumentException("--budget is a positive number")
            : DailyField.ParBudget;
        var slowest = TimeSpan.Zero;
        var open = 0;
        for (var i = 0; i < days; i++)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // Stepping past the last date DateOnly can hold throws an ArgumentOutOfRangeException,
            // which Main reports as bad usage after the earlier days have been printed.
            var level = DailyField.Make(from.AddDays(i), budget);
            var time = clock.Elapsed;
            if (time > slowest) slowest = time;
            // Counts the fields whose par is not proven; with 7 days and 2 of them open, the
            // summary says 5 proven.
            if (!level.proven) open++;
            output.WriteLine($"{DailyPresenter.Key(level.date)}  {level.map.row,2}x{level.map.col,-2}  floor {ParTableForge.Floor(level.map),3}  par {level.par,3} {(level.proven ? "proven" : "hint  ")}  {time.TotalMilliseconds,7:F0} ms");
        }
        output.WriteLine($"{days} days, {days - open} proven, slowest {slowest.TotalMilliseconds:F0} ms");
        return 0;
    }

    /// <summary>
    /// Reads a count option. An absent option returns the fallback unchecked; a present one must be
    /// a whole number in range, so "0", "5001" and "x" all throw, and Main prints the message with
    /// the usage.
    /// </summary>
    private static int Count(Dictionary<string, string> options, string name, int fallback)
    {
        if (!options.TryGetValue(name, out var text)) return fallback;
        return int.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 5000
            ? n
            : throw new ArgumentException($"--{name} is a number from 1 to 5000");
    }

    /// <summary>
    /// Returns 0 when no report has a fault, 1 when at least one does, and 2 when the file could
    /// not be read. Each level gets its line on the output either way, and the names of the failed
    /// ones are repeated on the error writer.
    /// </summary>
    private static int Verify(string path, string key, TextWriter output, TextWriter error)
    {
        var data = Read(path, key, error);
        if (data == null) return 2;
        var reports = LevelVerifier.VerifyAll(data);
        foreach (var r in reports)
        {
            var solution = r.solution == null ? "-" : r.solution.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
            output.WriteLine($"{r.Name,-11} {r.row,2}x{r.col,-2}  floor {r.floor,3}  solution {solution,3}  {(r.Ok ? "ok" : "FAIL: " + string.Join("; ", r.faults))}");
        }
        var failed = reports.Where(r => !r.Ok).ToList();
        if (failed.Count == 0)
        {
            output.WriteLine($"all {reports.Count} levels ok");
            return 0;
        }
        error.WriteLine($"{failed.Count} level(s) failed: {string.Join(", ", failed.Select(r => r.Name))}");
        return 1;
    }

    /// <summary>
    /// Serves both solve and show: show only adds the drawing, so it also prints the swipes and
    /// also returns 1 when none are found. The kind and the index's form are checked before the
    /// file is read, so a typing mistake is reported first.
    /// </summary>
    private static int Solve(string path, string kind, string indexText, string key, TextWriter output, TextWriter error, bool show)
    {
        if (kind is not ("normal" or "reward")) throw new ArgumentException("KIND is normal or reward");
        if (!int.TryParse(indexText, System.Globalization.CultureInfo.InvariantCulture, out var index)) throw new ArgumentException("INDEX is a number");
        var data = Read(path, key, error);
        if (data == null) return 2;
        var list = kind == "normal" ? data.data_map_normal : data.data_map_reward;
        // A negative index parses as a number and is caught here. This is reported as a missing
        // level, without the usage text.
        if (index < 0 || index >= list.Count)
        {
            error.WriteLine($"{kind} level {index} does not exist ({list.Count} levels)");
            return 2;
        }
        // Drawing comes before solving so that a level without a solution can still be looked at.
        if (show) Draw(list[index], output);
        var moves = LevelSolver.Solve(list[index]);
        if (moves == null)
        {
            error.WriteLine($"{kind} level {index}: no solution found");
            return 1;
        }
        output.WriteLine(string.Join(" ", moves.Select(LevelSolver.Letter)));
        return 0;
    }

    /// <summary>
    /// Row 0 is the nearest row and is printed last, which is why the rows run downwards.
    /// </summary>
    private static void Draw(Data_Map map, TextWriter output)
    {
        output.WriteLine($"{map.row} rows x {map.col} columns, start ({map.mapStartRow}, {map.mapStartCol})");
        for (var r = map.row - 1; r >= 0; r--)
        {
            var line = new char[map.col];
            for (var c = 0; c < map.col; c++)
            {
                // Cells are stored row by row: with 4 columns, row 2 and column 1 give index 9.
                // Both arrays are read with this index.
                var i = r * map.col + c;
                // The order of the tests matters: the start cell shows as S even when it is floor,
                // and the block type is looked at only where mapData is zero.
                line[c] = r == map.mapStartRow && c == map.mapStartCol ? 'S'
                    : map.mapData[i] != 0 ? '#'
                    : map.mapType_Top[i] switch
                    {
                        LevelCodes.Fence => 'f',
                        LevelCodes.HayBale => 'h',
                        LevelCodes.Tree => 't',
                        LevelCodes.Rock => 'r',
                        _ => '.',
                    };
            }
            output.WriteLine(new string(line));
        }
    }

    /// <summary>
    /// Null means the reason has already gone to the error writer, so callers just return 2. A file
    /// that exists but cannot be opened throws instead and is handled in Main.
    /// </summary>
    private static Data_Json? Read(string path, string key, TextWriter error)
    {
        if (!File.Exists(path))
        {
            error.WriteLine($"{path}: no such file");
            return null;
        }
        var data = DataManager.Decode(File.ReadAllText(path), key);
        if (data == null) error.WriteLine($"{path}: not a level file (Base64, key or JSON)");
        return data;
    }

    /// <summary>
    /// Climbs from the current directory to the folder with the solution file. If there is none it
    /// returns the current directory, so the default paths are then built from wherever the tool
    /// was started.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
