using CropSlide.Sdk.Bridge;

namespace CropSlide.Sdk.Sharing;

/// <summary>The last switch state of the share feature, replayed to listeners that register later.</summary>
public sealed class StateChageCache
{
    public readonly bool _fissionSwitchOpenCache;
    public readonly bool _crossSwitchOpenCache;
    public readonly double _withdrawBalanceCache;

    public StateChageCache(bool fissionSwitchOpen, bool crossSwitchOpen, double withdrawBalance)
    {
        _fissionSwitchOpenCache = fissionSwitchOpen;
        _crossSwitchOpenCache = crossSwitchOpen;
        _withdrawBalanceCache = withdrawBalance;
    }

    /// <summary>Replays the state; the share switch is seen through the share gate.</summary>
    public void Call(ShareAction? action, bool gate)
    {
        if (action == null) return;
        SdkLog.Log("Fission--CacheCall_StateChage:", _fissionSwitchOpenCache, ",", _crossSwitchOpenCache, ",", _withdrawBalanceCache);
        action(ShareType.StateChage, -1, -1.0, -1, _fissionSwitchOpenCache && gate, _crossSwitchOpenCache, _withdrawBalanceCache);
    }
}

/// <summary>The last icon animation, replayed to listeners that register later.</summary>
public sealed class IconAnimCache
{
    public readonly int _animTypeCache;

    public IconAnimCache(int animType)
    {
        _animTypeCache = animType;
    }

    public void Call(ShareAction? action)
    {
        if (action == null) return;
        SdkLog.Log("Fission--CacheCall_IconAnim:", _animTypeCache);
        action(ShareType.IconAnim, -1, -1.0, _animTypeCache, true, false, 0.0);
    }
}

/// <summary>A reward animation that found no listener; played once, by the first listener that arrives.</summary>
public sealed class RewardAnimCache
{
    public readonly int _rewardTypeCache;
    public readonly double _rewardVal;
    private bool _hasCall;

    public RewardAnimCache(int rewardType, double rewardVal)
    {
        _rewardTypeCache = rewardType;
        _rewardVal = rewardVal;
    }

    /// <summary>Whether the animation was played already.</summary>
    public bool hasCall => _hasCall;

    public void Call(ShareAction? action)
    {
        if (action == null || _hasCall) return;
        _hasCall = true;
        SdkLog.Log("Fission--CacheCall_RewardAnim:", _rewardTypeCache, "，", _rewardVal);
        action(ShareType.RewardAnim, _rewardTypeCache, _rewardVal, -1, true, false, 0.0);
    }
}
