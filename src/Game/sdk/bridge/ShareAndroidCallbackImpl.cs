namespace CropSlide.Sdk.Bridge;

/// <summary>
/// The native side's share callback object. Each notice updates its own values; the action then receives, on the
/// main thread, the notice's kind and all seven values as they stood when the notice came (zero and false before any).
/// </summary>
public sealed class ShareAndroidCallbackImpl : NativeCallback
{
    private readonly object _gate = new();
    private readonly ShareAction? _shareAction;
    private int _rewardType;
    private double _rewardVal;
    private int _animType;
    private bool _fissionSwitchOpen;
    private bool _crossSwitchOpen;
    private double _withdrawBalance;

    public ShareAndroidCallbackImpl(string javaInterface, ShareAction? shareAction)
        : base(javaInterface)
    {
        _shareAction = shareAction;
    }

    protected override bool Dispatch(string methodName, object?[] args)
    {
        ShareType type;
        // Native threads may report at once; one notice at a time keeps the seven values of a post step together.
        lock (_gate)
        {
            switch (methodName)
            {
                case "ShowFissionRewardAnimation":
                    if (!TryArg<int>(args, 0, out var rewardType) || !TryDouble(args, 1, out var rewardVal)) return false;
                    _rewardType = rewardType;
                    _rewardVal = rewardVal;
                    type = ShareType.RewardAnim;
                    break;
                case "ShowIconAnimation":
                    if (!TryArg<int>(args, 0, out var animType)) return false;
                    _animType = animType;
                    type = ShareType.IconAnim;
                    break;
                case "OnFissionSwitchStateChange":
                    if (!TryArg<bool>(args, 0, out var share) || !TryArg<bool>(args, 1, out var cross) ||
                        !TryDouble(args, 2, out var balance)) return false;
                    _fissionSwitchOpen = share;
                    _crossSwitchOpen = cross;
                    _withdrawBalance = balance;
                    type = ShareType.StateChage;
                    break;
                default:
                    return false;
            }
            var action = _shareAction;
            if (action == null) return true;
            var (rt, rv, at, so, co, wb) = (_rewardType, _rewardVal, _animType, _fissionSwitchOpen, _crossSwitchOpen, _withdrawBalance);
            Post(() => action(type, rt, rv, at, so, co, wb), methodName);
        }
        return true;
    }
}
