using System.Globalization;
using CH;
using CropSlide.Engine.Core;
using CropSlide.Game.Level;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;

namespace CropSlide.Game.Map;

/// <summary>
/// Keeps the best swipe count and the stars of every cleared level and the swipes of every try, and rates the try
/// just cleared for the end screens. A stored value that can't be right (a level no longer in the level file, a
/// count below 1 or past <see cref="MaxSwipes"/>, stars outside 0 … 3) is left out with one warning; the rest of the
/// record stays. Main thread only.
/// </summary>
public sealed class CHStarPresenter : Presenter<CHStarPresenter>
{
    public const string Tag = "CHStar";

    /// <summary>The largest swipe count taken as a real best; a level of ours is never near it.</summary>
    public const int MaxSwipes = 9999;

    /// <summary>The daily field's streak of consecutive days; the daily field fills it, until then 0.</summary>
    public static Func<int> dailyStreak = DailyStreak;

    /// <summary>Days in a row with a daily field cleared, up to today.</summary>
    public static int DailyStreak() => SPlayer.HasPresenter(typeof(CropSlide.Game.Daily.DailyPresenter))
        ? CropSlide.Game.Daily.DailyPresenter.Instance.Streak(CropSlide.Game.Daily.DailyPresenter.today())
        : 0;

    private SDataOption<CHStarData> _option = null!;
    private CHStarData _data = new();
    private int[] _normalBest = Array.Empty<int>(), _normalStars = Array.Empty<int>();
    private int[] _rewardBest = Array.Empty<int>(), _rewardStars = Array.Empty<int>();
    private bool _checked;
    private int _totalStars;

    public override string logTag => Tag;

    /// <summary>The rating of the try just cleared by moves, for the end screens; null after a skip and once the next level is built.</summary>
    public LevelResult? last;

    public override void OnInit()
    {
        _option = SDataManager.instance.GetOption(PlayJson.Game.CHStarData);
        _data = _option.data;
        _checked = false;
    }

    /// <summary>Swipes over every try.</summary>
    public long TotalSwipes
    {
        get
        {
            EnsureChecked();
            return _data.totalSwipes;
        }
    }

    /// <summary>Stars over every level of the level file.</summary>
    public int TotalStars
    {
        get
        {
            EnsureChecked();
            return _totalStars;
        }
    }

    /// <summary>The fewest swipes level <paramref name="lv"/> was cleared in, or 0 when there is none on record.</summary>
    public int Best(LevelKind kind, int lv)
    {
        EnsureChecked();
        var a = kind == LevelKind.Normal ? _normalBest : _rewardBest;
        return (uint)lv < (uint)a.Length ? a[lv] : 0;
    }

    /// <summary>The most stars level <paramref name="lv"/> earned (0: none, or cleared without a known par).</summary>
    public int Stars(LevelKind kind, int lv)
    {
        EnsureChecked();
        var a = kind == LevelKind.Normal ? _normalStars : _rewardStars;
        return (uint)lv < (uint)a.Length ? a[lv] : 0;
    }

    /// <summary>One swipe that moved a character.</summary>
    public void CountSwipe()
    {
        EnsureChecked();
        if (_data.totalSwipes < long.MaxValue) _data.totalSwipes++;
        _option.SetDirty(false);
    }

    /// <summary>
    /// Rates a try that cleared level <paramref name="lv"/> in <paramref name="swipes"/> and keeps the better of it
    /// and the record (saved on the next frame); the result is also <see cref="last"/>. A level outside the level file
    /// is rated and not kept.
    /// </summary>
    public LevelResult Record(LevelKind kind, int lv, int swipes)
    {
        EnsureChecked();
        var par = LevelStars.Par(kind, lv) ?? 0;
        var stars = LevelStars.Stars(swipes, par);
        var bestArr = kind == LevelKind.Normal ? _normalBest : _rewardBest;
        var starArr = kind == LevelKind.Normal ? _normalStars : _rewardStars;
        var newBest = false;
        if ((uint)lv < (uint)bestArr.Length && swipes is >= 1 and <= MaxSwipes)
        {
            newBest = bestArr[lv] == 0 || swipes < bestArr[lv];
            if (newBest) bestArr[lv] = swipes;
            if (stars > starArr[lv])
            {
                _totalStars += stars - starArr[lv];
                starArr[lv] = stars;
            }
            var list = kind == LevelKind.Normal ? _data.normal : _data.reward;
            var entry = list.Find(e => e.lv == lv);
            if (entry == null) list.Add(entry = new CHLevelBest { lv = lv });
            entry.best = bestArr[lv];
            entry.stars = starArr[lv];
            _option.SetDirty(true);
        }
        var result = new LevelResult(kind, lv, swipes, par, stars, newBest);
        last = result;
        return result;
    }

    // The level counts come with the level file; until it is read nothing is judged.
    private void EnsureChecked()
    {
        if (_checked) return;
        var dm = DataManager.Instance;
        var normalCount = dm?.GetMapDataCount(LevelKind.Normal) ?? 0;
        var rewardCount = dm?.GetMapDataCount(LevelKind.Reward) ?? 0;
        // No level file read (yet): nothing can be judged, and nothing is thrown away for it.
        if (normalCount == 0 && rewardCount == 0) return;
        _checked = true;
        var reasons = new List<string>();
        var dropped = 0;
        _totalStars = 0;
        (_normalBest, _normalStars) = Take(_data.normal, normalCount, "level");
        (_rewardBest, _rewardStars) = Take(_data.reward, rewardCount, "reward level");
        if (_data.totalSwipes < 0)
        {
            reasons.Add("total swipes " + _data.totalSwipes.ToString(CultureInfo.InvariantCulture));
            dropped++;
            _data.totalSwipes = 0;
        }
        if (dropped == 0) return;
        Log.Warning($"{Tag}: {dropped} stored value{(dropped == 1 ? "" : "s")} left out ({string.Join(", ", reasons)}" +
                    $"{(dropped > reasons.Count ? ", …" : "")}); the rest of the record is kept");
        _option.SetDirty(false);

        (int[] best, int[] stars) Take(List<CHLevelBest> list, int count, string what)
        {
            var best = new int[count];
            var stars = new int[count];
            var kept = new List<CHLevelBest>(list.Count);
            foreach (var e in list)
            {
                var why = e == null ? "an empty entry"
                    : e.lv < 0 || e.lv >= count ? $"{what} {((long)e.lv + 1).ToString(CultureInfo.InvariantCulture)} no longer exists"
                    : e.best is < 1 or > MaxSwipes ? $"best {e.best.ToString(CultureInfo.InvariantCulture)} of {what} {e.lv + 1}"
                    : e.stars is < 0 or > 3 ? $"{e.stars.ToString(CultureInfo.InvariantCulture)} stars of {what} {e.lv + 1}"
                    : best[e.lv] != 0 ? $"a second entry of {what} {e.lv + 1}"
                    : null;
                if (why != null)
                {
                    dropped++;
                    if (reasons.Count < 3) reasons.Add(why);
                    continue;
                }
                best[e!.lv] = e.best;
                stars[e.lv] = e.stars;
                _totalStars += e.stars;
                kept.Add(e);
            }
            list.Clear();
            list.AddRange(kept);
            return (best, stars);
        }
    }
}
