/*
 * Checks three sources against each other for each shipped level: the par table in assets, the
 * swipes stored in par_moves.txt, and the level itself. The swipes must be as many as the par,
 * clear the level and each move something, which shows that the par can be reached. The hint
 * solver then tests the other side: it must not find a shorter way than a proven par. Faults are
 * collected over all levels and asserted together at the end.
 */
using CropSlide.Game.Level;
using CropSlide.Redeem;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.Levels;

/// <summary>The shipped par table against the shipped level file, by replaying the swipes LevelForge found for each par.</summary>
public class ShippedParTests
{
    private static readonly Lazy<Data_Json> Levels = new(() =>
        DataManager.Decode(System.IO.File.ReadAllText(ShippedFile()), DataManager.DefaultEncryptionKey)
        ?? throw new InvalidDataException("the shipped level file does not decode"));

    /// <summary>
    /// ParTable.FilePath carries no extension, so it is added here for reading from disk.
    /// </summary>
    private static string TablePath => Path.Combine(RepoRoot(), "assets", ParTable.FilePath + ".json");

    // "normal 12 URDL…" per level, as LevelForge par writes them.
    private static Dictionary<(LevelKind, int), Swipe[]> Moves() =>
        System.IO.File.ReadAllLines(Path.Combine(RepoRoot(), "tools", "LevelForge", "par_moves.txt"))
            .Select(l => l.Split(' '))
            .ToDictionary(
                p => (p[0] == "normal" ? LevelKind.Normal : LevelKind.Reward, int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)),
                p => p[2].Select(ch => (Swipe)"UDLR".IndexOf(ch, StringComparison.Ordinal)).ToArray());

    [Fact]
    public void Every_par_is_proven_replays_to_a_cleared_level_and_is_never_beaten_by_the_hint_solver()
    {
        var table = ParTable.Parse(System.IO.File.ReadAllText(TablePath), out var fault) ?? throw new InvalidDataException("par.json " + fault);
        // Letters become Swipe values by their place in "UDLR", so URDL gives 0, 3, 1, 2; the
        // string must keep the order of the enum. A first word other than "normal" counts as
        // reward, and two lines for the same level throw.
        var moves = Moves();
        var faults = new List<string>();
        foreach (var (kind, list) in new[] { (LevelKind.Normal, Levels.Value.data_map_normal), (LevelKind.Reward, Levels.Value.data_map_reward) })
        {
            // Checked before the loop, because the loop reads a par for each index of the level
            // list.
            Assert.Equal(list.Count, table.Count(kind));
            for (var lv = 0; lv < list.Count; lv++)
            {
                var name = $"{kind} level {lv}";
                var par = table.Par(kind, lv)!.Value;
                if (!table.IsProven(kind, lv)) faults.Add($"{name}: par {par} is not proven");
                if (!moves.TryGetValue((kind, lv), out var plan))
                {
                    faults.Add($"{name}: no swipes for its par");
                    // Without swipes there is nothing to replay, so the remaining checks of this
                    // level are skipped.
                    continue;
                }
                if (plan.Length != par) faults.Add($"{name}: par {par}, but {plan.Length} swipes stored");
                if (LevelSolver.Replay(list[lv], plan) is var left and > 0) faults.Add($"{name}: the par's swipes leave {left} cells");
                if (FirstStillSwipe(list[lv], plan) is var still and >= 0) faults.Add($"{name}: swipe {still} of the par moves nothing");
                var hint = LevelSolver.Solve(list[lv])!.Length;
                // A longer hint is fine, a shorter one disproves the par: with a proven par of 7,
                // a hint of 9 passes and one of 6 is a fault.
                if (table.IsProven(kind, lv) && hint < par) faults.Add($"{name}: the hint solver clears it in {hint}, under the proven par {par}");
            }
        }
        // The loop only goes from levels to swipes, so this total is what catches lines for levels
        // that the file doesn't have.
        Assert.Equal(Levels.Value.data_map_normal.Count + Levels.Value.data_map_reward.Count, moves.Count);
        Assert.True(faults.Count == 0, $"{faults.Count} faults (rebuild with LevelForge par):\n" + string.Join("\n", faults));
    }
}
