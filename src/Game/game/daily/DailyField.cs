using CropSlide.Game.Level;

namespace CropSlide.Game.Daily;

/// <summary>One day's field: the level, the swipes of its par and whether no shorter way exists.</summary>
/// <param name="date">The player's local date the field belongs to.</param>
/// <param name="map">The level, checked by <see cref="LevelCheck.BuildFault"/>.</param>
/// <param name="moves">The swipes of par: they clear the level from its start.</param>
/// <param name="proven">The exact search finished within its budget (false: par is the hint solver's plan).</param>
public sealed record DailyLevel(DateOnly date, Data_Map map, Swipe[] moves, bool proven)
{
    public int par => moves.Length;
}

/// <summary>
/// The daily field: a level made by <see cref="LevelGenerator"/> from the date alone, so every player gets the same
/// field on the same local date, on any machine and runtime (our own seeded generator, no runtime hash or random).
/// Its size is bounded so the par search ends quickly; when the search runs out of its budget, par is the hint
/// solver's plan, which clears the level as well. The last field made is kept, so a day's field is made once.
/// </summary>
public static class DailyField
{
    /// <summary>The seed every daily field is drawn from, with the day's number.</summary>
    public const ulong Seed = 20270104;

    /// <summary>States the par search may expand per field (a few hundred milliseconds at most).</summary>
    public const long ParBudget = 4_000_000;

    /// <summary>The search's table of 2^16 slots (2 MB): enough for fields of this size, and no large allocation on open.</summary>
    private const int TableBits = 16;

    /// <summary>Sub-seeds tried for a day before giving up (the generator finds a field at the first in practice).</summary>
    private const int Tries = 8;

    private static DailyLevel? _last;

    /// <summary>Today's field, in the player's time zone.</summary>
    public static DailyLevel Today() => For(DailyPresenter.today());

    /// <summary>The field of <paramref name="date"/>, made on first request and kept until another date is asked for.</summary>
    public static DailyLevel For(DateOnly date)
    {
        if (_last is { } last && last.date == date) return last;
        return _last = Make(date);
    }

    /// <summary>Makes the field of <paramref name="date"/> (no cache).</summary>
    /// <exception cref="InvalidOperationException">No field could be made for the date (never seen).</exception>
    public static DailyLevel Make(DateOnly date, long budget = ParBudget)
    {
        var day = date.DayNumber;
        var shape = ForgeRandom.For(Seed, 3, day);
        // Mid-sized fields of middling difficulty: interesting, and their exact par is quick to find.
        var rows = shape.Range(8, 13);
        var cols = shape.Range(7, 11);
        var t = 0.35 + 0.4 * shape.Value();
        var generator = new LevelGenerator(Seed);
        for (var k = 0; k < Tries; k++)
        {
            var map = generator.MakeField(day * Tries + k, rows, cols, t);
            if (map == null || LevelCheck.BuildFault(map) != null) continue;
            var hint = LevelSolver.Solve(map);
            if (hint == null) continue;
            var result = ParSearch.Solve(map, budget, hint, TableBits);
            // Proven clearable: par's own swipes are played once more from the start.
            if (LevelSolver.Replay(map, result.moves) != 0) continue;
            return new DailyLevel(date, map, result.moves, result.proven);
        }
        throw new InvalidOperationException("no daily field for " + date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Forgets the kept field (tests).</summary>
    public static void ResetStatics() => _last = null;
}
