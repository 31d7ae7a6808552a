/*
 * Checks that `DailyField.Make` turns a date into one fixed board that its own swipes clear.
 * Boards are compared as text: `Layout` flattens a map to its size, start cell and filled cells,
 * and `Fnv` reduces that text plus the swipe letters to one number that can be pinned. The tests
 * that count from `Today` cover other dates on each day they run, while the rest use fixed dates.
 */
using CropSlide.Game.Daily;
using CropSlide.Game.Level;

namespace CropSlide.Tests.Daily;

/// <summary>The daily field as the generator makes it from the date.</summary>
public class DailyFieldTests
{
    private static readonly DateOnly Today = DateOnly.FromDateTime(DateTime.Now);

    [Fact]
    public void A_date_always_gives_the_same_field_and_two_months_of_dates_give_different_ones()
    {
        var a = DailyField.Make(new DateOnly(2027, 3, 14));
        var b = DailyField.Make(new DateOnly(2027, 3, 14));
        Assert.Equal(Layout(a.map), Layout(b.map));
        Assert.Equal(a.map.mapType_Top, b.map.mapType_Top);
        Assert.Equal(a.map.mapType_Bottom, b.map.mapType_Bottom);
        Assert.Equal(a.moves, b.moves);

        // Sixty distinct canonical forms out of sixty mean that no two dates share a board.
        var layouts = Enumerable.Range(0, 60).Select(d => LevelGenerator.Canonical(DailyField.Make(Today.AddDays(d)).map)).ToList();
        Assert.Equal(60, layouts.Distinct().Count());
    }

    [Fact]
    public void A_dates_field_does_not_depend_on_the_process_it_is_made_in()
    {
        // Pinned from a first run: a runtime whose random, hashing or culture leaked into the generator makes another field.
        var field = DailyField.Make(new DateOnly(2027, 1, 4));
        Assert.Equal(("12x8", 16, 2452432787734864259UL), ($"{field.map.row}x{field.map.col}", field.par, Fnv(Layout(field.map) + string.Concat(field.moves.Select(LevelSolver.Letter)))));
    }

    [Fact]
    public void Every_field_of_the_next_60_days_builds_and_is_cleared_by_its_par_swipes()
    {
        // Faults are gathered instead of asserted one by one, so a single run names every bad
        // date.
        var faults = new List<string>();
        for (var d = 0; d < 60; d++)
        {
            var level = DailyField.Make(Today.AddDays(d));
            var name = DailyPresenter.Key(level.date);
            if (LevelCheck.BuildFault(level.map) is { } fault) faults.Add($"{name}: {fault}");
            else if (LevelSolver.Replay(level.map, level.moves) is var left and > 0) faults.Add($"{name}: par's swipes leave {left} cells");
            if (LevelSolver.Solve(level.map) is not { } hint) faults.Add($"{name}: the hint solver finds no way");
            else if (level.par > hint.Length) faults.Add($"{name}: par {level.par} above the hint's {hint.Length}");
            if (!level.proven) faults.Add($"{name}: par {level.par} not proven within the budget");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_search_out_of_budget_falls_back_to_the_hint_plan_which_still_clears()
    {
        var date = new DateOnly(2027, 5, 1);
        var open = DailyField.Make(date, budget: 1);
        Assert.False(open.proven);
        Assert.Equal(LevelSolver.Solve(open.map)!, open.moves);
        Assert.Equal(0, LevelSolver.Replay(open.map, open.moves));
        Assert.True(DailyField.Make(date).par <= open.par);
    }

    /// <summary>
    /// Keeps only whether a cell is empty: a 2x2 map starting at 0,0 with the data 0,1,1,0 gives
    /// "2x2@0,0:.##.". The top and bottom map types are left out, so they need their own
    /// comparison.
    /// </summary>
    private static string Layout(Data_Map map) =>
        $"{map.row}x{map.col}@{map.mapStartRow},{map.mapStartCol}:" + string.Concat(map.mapData.Select(v => v == 0 ? '.' : '#'));

    /// <summary>
    /// FNV-1a over the UTF-16 units, wrapping at 64 bits. `string.GetHashCode` could not be pinned,
    /// since .NET seeds it anew in each process.
    /// </summary>
    private static ulong Fnv(string text)
    {
        var h = 0xCBF29CE484222325UL;
        foreach (var ch in text)
        {
            h ^= ch;
            h *= 0x100000001B3UL;
        }
        return h;
    }
}
