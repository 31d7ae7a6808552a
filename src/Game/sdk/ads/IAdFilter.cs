using CropSlide.Sdk.Bridge;

namespace CropSlide.Sdk.Ads;

/// <summary>
/// One pacing rule of an ad position. Each filter keeps its small counter or time stamp in the preference store
/// under <see cref="GetRecordKey"/>; positions ask their filters in order and stop at the first refusal.
/// </summary>
public interface IAdFilter
{
    /// <summary>True when the position may load or show now; may advance the filter's own counter.</summary>
    bool Filter(AdPosition ad);

    /// <summary>An advert of the position was shown.</summary>
    void OnShow(AdPosition ad);

    /// <summary>The key of the stored counter (also what lets positions share one filter).</summary>
    string GetRecordKey();

    /// <summary>The day changed: clears the counter when the filter is reset every day.</summary>
    void Reset();
}

/// <summary>Base of the filters whose parameter can be replaced by a remote A/B value.</summary>
public abstract class AdFilterAb : IAdFilter
{
    protected readonly string _key;
    protected readonly string _abName;
    protected readonly string _abKey;
    protected readonly bool _needResetEverDay;

    protected AdFilterAb(string prefix, string name, string serverIdName, string abKey, bool needResetEverDay)
    {
        _key = prefix + "_" + (name ?? "");
        _abName = serverIdName ?? "";
        _abKey = abKey ?? "";
        _needResetEverDay = needResetEverDay;
    }

    /// <summary>Whether the counter is cleared on a new day.</summary>
    public bool needResetEverDay => _needResetEverDay;

    public abstract bool Filter(AdPosition ad);

    public abstract void OnShow(AdPosition ad);

    public string GetRecordKey() => _key;

    public abstract void Reset();

    /// <summary>The parameter as the A/B content has it now; <paramref name="current"/> when there is no remote value.</summary>
    protected int AbValue(int current)
    {
        if (_abName.Length == 0 || _abKey.Length == 0) return current;
        return SdkAb.GetFunAb(_abName, _abKey, current);
    }
}
