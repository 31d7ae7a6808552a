using CropSlide.Engine.Storage;
using CropSlide.Runtime.Data;
using CropSlide.Sdk.Bridge;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Sdk.Ads;

/// <summary>
/// One place in the game where an advert can appear: a name, the position id the native side knows (1 open,
/// 2 interstitial, 3 rewarded video, 4 banner), its filters in evaluation order and its daily show counter.
/// Main thread only.
/// </summary>
public abstract class AdPosition
{
    /// <summary>Prefix of the preference key of the daily show counter.</summary>
    public const string DailyCountPrefix = "Daily_Count_";

    public readonly int PositionId;
    public readonly string Name;
    protected readonly string _key;
    private int _dailyCount;

    /// <summary>The filters in the order they are asked; null until the first <see cref="AddAdFilter"/>.</summary>
    public List<IAdFilter>? AdFilters { get; private set; }

    protected AdPosition(string name, int positionId)
    {
        Name = name ?? "";
        PositionId = positionId;
        _key = DailyCountPrefix + Name;
        _dailyCount = Prefs.GetInt(_key, 0);
    }

    /// <summary>Adverts shown from this position (today, once the day resets run); written to the store on change.</summary>
    public int dailyCount
    {
        get => _dailyCount;
        set
        {
            _dailyCount = value;
            Prefs.SetInt(_key, value);
            SDataManager.instance.NeedFlushData();
        }
    }

    /// <summary>The prefix of this position's log lines.</summary>
    public virtual string LogTag() => "[" + KindName + ",name:" + Name + ",pId:" + PositionId + "]";

    protected abstract string KindName { get; }

    /// <summary>Asks the native side to load an advert for this position.</summary>
    public void LoadAd() => Mgr.Instance.LoadAd(PositionId);

    /// <summary>Whether the native side has an advert ready for this position.</summary>
    public bool HadCache() => Mgr.Instance.HadCache(PositionId);

    /// <summary>Appends the filters, in the given order, after those already there.</summary>
    public AdPosition AddAdFilter(params IAdFilter[] filters)
    {
        AdFilters ??= new List<IAdFilter>();
        foreach (var f in filters)
            if (f != null) AdFilters.Add(f);
        return this;
    }

    /// <summary>Whether the position may load an advert now; the base always allows.</summary>
    public virtual bool CheckFilter4Load() => true;

    /// <summary>Asks every filter in order and stops at the first refusal; true without filters.</summary>
    public bool CheckFilter4Show()
    {
        if (AdFilters == null) return true;
        foreach (var f in AdFilters)
            if (!f.Filter(this)) return false;
        return true;
    }

    /// <summary>Counts one shown advert: the daily counter, then every filter's <see cref="IAdFilter.OnShow"/>.</summary>
    public void OnFilterShow()
    {
        dailyCount = dailyCount + 1;
        if (AdFilters == null) return;
        foreach (var f in AdFilters) f.OnShow(this);
    }

    /// <summary>The day changed: clears the daily counter and resets every filter (each decides whether it clears).</summary>
    public void OnNewDay()
    {
        dailyCount = 0;
        if (AdFilters == null) return;
        foreach (var f in AdFilters) f.Reset();
    }

    public static void AddAdListener(int positionId, AdAction action) => Mgr.Instance.AddAdListener(positionId, action);

    public static void RemoveAdListener(int positionId, AdAction action) => Mgr.Instance.RemoveAdListener(positionId, action);

    /// <summary>Asks only the VIP filters, in order (the load check of interstitials and banners).</summary>
    protected bool CheckVipFilters()
    {
        if (AdFilters == null) return true;
        foreach (var f in AdFilters)
            if (f is AdFilterVip && !f.Filter(this)) return false;
        return true;
    }

    /// <summary>The caller's event (or a new one) with this position's name under "ext_key1".</summary>
    protected AdEvent CompleteEvent(AdEvent? adEvent) => (adEvent ?? new AdEvent()).Put1(Name);
}
