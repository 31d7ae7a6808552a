using System.Globalization;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Core;
using CropSlide.Game.Level;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Utils;

namespace CropSlide.Game.Daily;

/// <summary>What one clear of a daily field gave.</summary>
/// <param name="swipes">Swipes of this try.</param>
/// <param name="par">The field's par.</param>
/// <param name="stars">Stars of this try.</param>
/// <param name="best">The date's fewest swipes, this try included.</param>
/// <param name="reward">Gold booked for this clear: the first clear of the date pays, later ones pay 0.</param>
/// <param name="streak">Consecutive days with a cleared field, up to the field's date.</param>
public readonly record struct DailyClear(int swipes, int par, int stars, int best, long reward, int streak);

/// <summary>
/// The daily field's record: best swipes and stars per date, the first clear's gold booked through the ledger
/// together with the record (one atomic flush), and the streak of consecutive days cleared. Entries the record
/// can't hold (a date not yet come, a count below 1 or past any par, stars outside 1 … 3, a date that doesn't
/// read) are dropped at load with one warning; the rest is kept. Main thread only.
/// </summary>
public sealed class DailyPresenter : Presenter<DailyPresenter>
{
    public const string Tag = "CH.Daily";

    /// <summary>Gold paid for the first clear of a date's field.</summary>
    public const long RewardGold = 100;

    public const string DateFormat = "yyyy-MM-dd";

    private SDataOption<DailyData> _option = null!;
    private DailyData _data = new();

    public override string logTag => Tag;

    /// <summary>The record's holder (saved with the ledger on a paid clear).</summary>
    public ISDataOption option => _option;

    /// <summary>The player's local date (the game's time zone); tests set a fixed one.</summary>
    public static Func<DateOnly> today = LocalToday;

    private static DateOnly LocalToday() => DateOnly.FromDateTime(Util.TimeStampToDate(Util.localTimeStamp));

    public override void OnInit()
    {
        _option = SDataManager.instance.GetOption(PlayJson.Game.DailyData);
        _data = _option.data;
        Sanitize(today());
    }

    /// <summary>Puts the clock back (tests).</summary>
    public static void ResetStatics() => today = LocalToday;

    public static string Key(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Stars of a clear in <paramref name="swipes"/>: 3 at par, 2 within par + ⌈par / 4⌉, else 1; 0 without a par.</summary>
    public static int Stars(int swipes, int par)
    {
        if (par <= 0 || swipes <= 0) return 0;
        if (swipes <= par) return 3;
        return swipes <= par + (par + 3) / 4 ? 2 : 1;
    }

    /// <summary>How the field of <paramref name="date"/> went; null when it was not cleared.</summary>
    public DailyDay? Day(DateOnly date) => _data.days.GetValueOrDefault(Key(date));

    /// <summary>Consecutive days cleared up to <paramref name="date"/>; a day not cleared yet doesn't break the streak of the days before.</summary>
    public int Streak(DateOnly date)
    {
        if (!_data.days.ContainsKey(Key(date))) date = date.AddDays(-1);
        var n = 0;
        while (_data.days.ContainsKey(Key(date)))
        {
            n++;
            if (date == DateOnly.MinValue) break;
            date = date.AddDays(-1);
        }
        return n;
    }

    /// <summary>
    /// Records a clear of <paramref name="level"/> in <paramref name="swipes"/>: the best count and stars only ever
    /// improve; the date's first clear books <see cref="RewardGold"/> gold into the ledger, saved together with the
    /// record so a crash can neither pay twice nor lose the payment.
    /// </summary>
    public DailyClear Clear(DailyLevel level, int swipes)
    {
        swipes = Math.Max(1, swipes);
        var key = Key(level.date);
        if (!_data.days.TryGetValue(key, out var day)) _data.days[key] = day = new DailyDay();
        var stars = Stars(swipes, level.par);
        if (day.best <= 0 || swipes < day.best) day.best = swipes;
        day.stars = Math.Max(day.stars, stars);
        long reward = 0;
        var ledger = SPlayer.HasPresenter(typeof(RewardPresenter)) ? RewardPresenter.Instance : null;
        if (!day.paid && ledger != null)
        {
            day.paid = true;
            reward = RewardGold;
            ledger.Add(RewardItemType.Gold, RewardGold, RewardEffect.Roll);
            if (!SDataManager.instance.SaveTogetherNow(_option, ledger.option))
                Log.Error($"{Tag}->Clear: the daily reward could not be stored now; it is saved with the next frame");
        }
        else
        {
            _option.SetDirty(true);
        }
        Log.Info($"{Tag}: field {key} cleared in {swipes} (par {level.par}), {stars} stars, best {day.best}{(reward > 0 ? $", {reward} gold" : "")}");
        return new DailyClear(swipes, level.par, stars, (int)day.best, reward, Streak(level.date));
    }

    // Drops what the record can't hold, with one warning for all of it; the rest stays as stored.
    private void Sanitize(DateOnly now)
    {
        var dropped = new List<string>();
        foreach (var (key, day) in _data.days.ToArray())
        {
            string? why = null;
            if (!DateOnly.TryParseExact(key, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) why = "not a date";
            else if (date > now) why = "a date not yet come";
            else if (day == null) why = "empty";
            else if (day.best < 1 || day.best > ParTable.MaxPar) why = $"best {day.best}";
            else if (day.stars is < 1 or > 3) why = $"stars {day.stars}";
            if (why == null) continue;
            _data.days.Remove(key);
            dropped.Add($"{key} ({why})");
        }
        if (dropped.Count == 0) return;
        Log.Warning($"{Tag}->Load: {dropped.Count} entr{(dropped.Count == 1 ? "y" : "ies")} of the daily record ignored: {string.Join(", ", dropped.Take(5))}{(dropped.Count > 5 ? ", …" : "")}".ReplaceLineEndings(" "));
    }
}
