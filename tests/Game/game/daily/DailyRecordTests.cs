/*
 * Tests the daily record through `DailyPresenter` alone, with no board: `Field` supplies a date
 * and a par, and `Clear` books the try. `StartOn` fixes today's date and may plant a stored record
 * before the game starts, so loading is covered as well. Results are read back from the presenter,
 * the gold ledger and the raw preferences. That state is static, hence the shared "World"
 * collection and a fresh `TestHost` in each test that books or loads.
 */
using System.Text;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Game.Daily;
using CropSlide.Game.Level;
using static CropSlide.Tests.Redeem.HarvestRig;

namespace CropSlide.Tests.Daily;

/// <summary>The daily record: best and stars per date, the first clear's gold through the ledger, the streak, damaged entries.</summary>
[Collection("World")]
public sealed class DailyRecordTests
{
    private static readonly DateOnly Day = new(2027, 3, 14);
    /// <summary>
    /// Under this preferences key the record lies as Base64 of UTF-8 JSON; `StartOn` writes that
    /// form and the ledger test decodes it.
    /// </summary>
    private const string Key = "__Option_CropSlide.Game.Daily.DailyData";

    private static DailyPresenter Daily => DailyPresenter.Instance;

    // Clear only reads the date and par; the field itself is a stand-in.
    private static DailyLevel Field(DateOnly date, int par) =>
        new(date, CropSlide.Tests.Levels.LevelFixtures.Draw("S#"), Enumerable.Repeat(Swipe.Right, par).ToArray(), true);

    /// <summary>
    /// The order matters: the host comes first, then the clock and the stored text, and `Start`
    /// last, since the record is checked against today's date when it is loaded. The caller must
    /// dispose the host.
    /// </summary>
    private static TestHost StartOn(DateOnly today, string? storedRecord = null)
    {
        var host = new TestHost();
        DailyPresenter.today = () => today;
        if (storedRecord != null) Prefs.SetString(Key, Convert.ToBase64String(Encoding.UTF8.GetBytes(storedRecord)));
        Start();
        return host;
    }

    /// <summary>
    /// For par 8 a quarter is 2, so 10 swipes are the last to earn two stars and 11 earn one. A
    /// count below par still earns three.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 3)]
    [InlineData(7, 8, 3)]
    [InlineData(9, 8, 2)]
    [InlineData(10, 8, 2)]
    [InlineData(11, 8, 1)]
    [InlineData(17, 13, 2)] // ⌈13 / 4⌉ = 4
    [InlineData(18, 13, 1)]
    [InlineData(2, 1, 2)] // ⌈1 / 4⌉ = 1
    [InlineData(3, 1, 1)]
    public void Stars_are_three_at_par_two_within_a_quarter_more_rounded_up_else_one(int swipes, int par, int stars) =>
        Assert.Equal(stars, DailyPresenter.Stars(swipes, par));

    [Fact]
    public void Best_count_and_stars_only_ever_improve()
    {
        using var host = StartOn(Day);
        var field = Field(Day, 16);
        var seen = new List<(long best, long stars, int tryStars)>();
        // With par 16 the two-star limit is 16 + 4 = 20. The tries therefore earn 2, 1, 3 and 2
        // stars, while the record moves only on the third, from 20 swipes and two stars to 16 and
        // three.
        foreach (var swipes in new[] { 20, 30, 16, 19 })
        {
            var clear = Daily.Clear(field, swipes);
            var day = Daily.Day(Day)!;
            Assert.Equal(day.best, clear.best);
            seen.Add((day.best, day.stars, clear.stars));
        }
        Assert.Equal(new (long, long, int)[] { (20, 2, 2), (20, 2, 1), (16, 3, 3), (16, 3, 2) }, seen);
    }

    [Fact]
    public void The_first_clear_of_a_date_books_its_gold_once_saved_with_the_ledger_and_the_next_date_pays_again()
    {
        using var host = StartOn(Day);
        var before = Ledger.GetCount(RewardItemType.Gold);

        // Two stars (12 swipes, limit 10 + 3 = 13) pay the full gold, and so does the one-star
        // clear of the next date below: the reward hangs on the first clear, not on the stars.
        var first = Daily.Clear(Field(Day, 10), 12);
        Assert.Equal(DailyPresenter.RewardGold, first.reward);
        Assert.Equal(before + DailyPresenter.RewardGold, Ledger.GetCount(RewardItemType.Gold));
        // Booked and stored in one flush: neither record waits for a later frame.
        Assert.False(Daily.option.isDirty);
        Assert.False(Ledger.option.isDirty);
        // Reads the stored text itself, because the presenter's copy in memory would show the
        // payment even if nothing had been saved.
        Assert.Contains("\"paid\":true", Encoding.UTF8.GetString(Convert.FromBase64String(Prefs.GetString(Key))), StringComparison.Ordinal);

        var second = Daily.Clear(Field(Day, 10), 10);
        Assert.Equal(0, second.reward);
        Assert.Equal(before + DailyPresenter.RewardGold, Ledger.GetCount(RewardItemType.Gold));

        Assert.Equal(DailyPresenter.RewardGold, Daily.Clear(Field(Day.AddDays(1), 10), 14).reward);
        Assert.Equal(before + 2 * DailyPresenter.RewardGold, Ledger.GetCount(RewardItemType.Gold));
    }

    /// <summary>
    /// The numbers are day offsets from `Day`, in the order cleared. For -3, -2, 0 the day before
    /// today is missing, so counting back from today stops at 1.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { -2, -1, 0 }, 3)]
    [InlineData(new[] { -2, -1 }, 2)] // today not cleared yet: yesterday's streak still stands
    [InlineData(new[] { -3, -2, 0 }, 1)] // a gap starts it over
    [InlineData(new[] { -3, -2 }, 0)] // yesterday missed
    [InlineData(new[] { -40, -1, 0 }, 2)]
    public void The_streak_counts_consecutive_cleared_days_and_resets_after_a_gap(int[] clearedDaysAgo, int streak)
    {
        using var host = StartOn(Day);
        var reported = 0;
        foreach (var d in clearedDaysAgo) reported = Daily.Clear(Field(Day.AddDays(d), 9), 9).streak;
        Assert.Equal(streak, Daily.Streak(Day));
        // A clear reports the streak up to its own date.
        if (clearedDaysAgo.Length > 0 && clearedDaysAgo[^1] == 0) Assert.Equal(streak, reported);
    }

    [Fact]
    public void Damaged_entries_are_dropped_with_one_warning_and_the_rest_of_the_record_is_kept()
    {
        // Only 13 and 12 March are valid. The others each break one rule: a date after today, a
        // negative best, a best beyond the `int` range, stars outside 1 to 3, a key that is no
        // date, and a null entry.
        const string stored = """
            {"days": {
              "2027-03-13": {"best": 12, "stars": 3, "paid": true},
              "2027-03-12": {"best": 15, "stars": 2, "paid": true},
              "2027-03-20": {"best": 9, "stars": 3, "paid": true},
              "2027-03-11": {"best": -4, "stars": 1, "paid": true},
              "2027-03-10": {"best": 99999999999, "stars": 1, "paid": true},
              "2027-03-09": {"best": 10, "stars": 9, "paid": true},
              "2027-03-08": {"best": 10, "stars": 0, "paid": true},
              "yesterday": {"best": 5, "stars": 3, "paid": true},
              "2027-03-07": null
            }}
            """;
        using var host = StartOn(Day, stored);

        // Seven entries are dropped, yet the log holds a single warning for them all.
        Assert.Equal(1, host.Logged.Count(l => l.level == LogLevel.Warning && l.text.Contains(DailyPresenter.Tag, StringComparison.Ordinal)));
        Assert.Equal((12L, 3L), (Daily.Day(Day.AddDays(-1))!.best, Daily.Day(Day.AddDays(-1))!.stars));
        Assert.Equal(15L, Daily.Day(Day.AddDays(-2))!.best);
        // Offset 6 is 20 March and -3 to -7 are 11 down to 7 March. The key "yesterday" has no
        // date to look up.
        foreach (var gone in new[] { 6, -3, -4, -5, -6, -7 }) Assert.Null(Daily.Day(Day.AddDays(gone)));
        // 12 and 13 March count although today is not cleared yet.
        Assert.Equal(2, Daily.Streak(Day));
        // The future date's payment was no payment: when that day comes, its first clear pays.
        DailyPresenter.today = () => Day.AddDays(6);
        Assert.Equal(DailyPresenter.RewardGold, Daily.Clear(Field(Day.AddDays(6), 9), 9).reward);
    }
}
