namespace CropSlide.Sdk.Bridge;

/// <summary>
/// The native side's callback object of one ad position, kept for the whole run. Each request of the position
/// overwrites its callbacks, so only the latest request is answered. Every event is handed to the main thread with
/// its own kind; the game's callbacks and the position's listeners run there.
/// </summary>
public sealed class AdAndroidCallbackImp : NativeCallback
{
    /// <summary>How long (game seconds) a rewarded video's reward callback waits for a reward that arrives after the close.</summary>
    public const float RewardGraceSeconds = 2f;

    /// <summary>The request's callback: on close for interstitials and open ads, on the reward for rewarded videos.</summary>
    public Action? Action;

    /// <summary>The rewarded video's failure callback.</summary>
    public Action? FailAction;

    /// <summary>The latest request is a rewarded video.</summary>
    public bool IsReward;

    /// <summary>The position this object answers for; events of other positions are ignored.</summary>
    public readonly int Position;

    // The last event seen by the native thread; diagnostics only, each post step carries its own kind.
    private volatile AdType _adType;

    // Main thread only: counts requests, so a grace period of an earlier request cannot clear a newer one.
    private int _request;
    private bool _closedWaiting;

    public AdAndroidCallbackImp(string javaInterface, int position)
        : base(javaInterface)
    {
        Position = position;
    }

    /// <summary>The last event the native side reported.</summary>
    public AdType LastAdType => _adType;

    /// <summary>Sets the callbacks of a new request (main thread).</summary>
    public void Set(bool isReward, Action? action, Action? failAction)
    {
        IsReward = isReward;
        Action = action;
        FailAction = failAction;
        _request++;
        _closedWaiting = false;
    }

    protected override bool Dispatch(string methodName, object?[] args)
    {
        AdType type;
        switch (methodName)
        {
            case "OnRewarded": type = AdType.AdReward; break;
            case "OnAdClosed": type = AdType.AdClose; break;
            case "OnAdFail": type = AdType.AdFail; break;
            case "OnAdClick": type = AdType.AdClick; break;
            case "OnAdShow": type = AdType.AdShow; break;
            default: return false;
        }
        if (!TryArg<int>(args, 0, out var position)) return false;
        if (position != Position)
        {
            Ignore(methodName, "position " + position + " is not " + Position);
            return true;
        }
        if (type == AdType.AdReward) SdkLog.Log("--OnRewarded,", position);
        else SdkLog.Log("--", methodName, ",", position, "--thread:", ThreadText());
        _adType = type;
        Post(() => PostStep(type), methodName);
        return true;
    }

    /// <summary>The main-thread half of one event.</summary>
    private void PostStep(AdType type)
    {
        // The listeners hear of the event even when the caller's callback fails.
        try
        {
            RunCallbacks(type);
        }
        finally
        {
            Mgr.Instance.PostAdListener(Position, type);
        }
    }

    private void RunCallbacks(AdType type)
    {
        switch (type)
        {
            case AdType.AdReward:
            {
                var action = IsReward ? Action : null;
                Clear();
                action?.Invoke();
                break;
            }
            case AdType.AdClose:
                if (IsReward)
                {
                    // The reward may still be on its way: keep the callbacks for a moment after the close.
                    if (Action != null || FailAction != null) WaitAfterClose();
                }
                else
                {
                    var action = Action;
                    Clear();
                    action?.Invoke();
                }
                break;
            case AdType.AdFail:
            {
                var fail = FailAction;
                Clear();
                fail?.Invoke();
                break;
            }
        }
    }

    private void WaitAfterClose()
    {
        _closedWaiting = true;
        var request = _request;
        Loom.QueueOnMainThread(() =>
        {
            if (_request != request || !_closedWaiting) return;
            SdkLog.Log("--OnAdClosed,", Position, "--no reward arrived, callbacks dropped");
            Clear();
        }, RewardGraceSeconds);
    }

    private void Clear()
    {
        Action = null;
        FailAction = null;
        _closedWaiting = false;
    }
}
