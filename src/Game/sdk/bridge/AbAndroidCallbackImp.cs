namespace CropSlide.Sdk.Bridge;

/// <summary>The native side's callback object of one A/B name: "OnAbSuccess" reaches that name's listeners on the main thread.</summary>
public sealed class AbAndroidCallbackImp : NativeCallback
{
    // Main thread only: the last object made for each name (what "RemoveAbListener" sends).
    private static readonly Dictionary<string, AbAndroidCallbackImp> _map = new();

    private readonly string _abName;
    private volatile bool _isCache;

    /// <summary>Makes the object and records it as the name's latest one (main thread).</summary>
    public AbAndroidCallbackImp(string javaInterface, string abName)
        : base(javaInterface)
    {
        _abName = abName ?? "";
        _map[_abName] = this;
    }

    public string abName => _abName;

    /// <summary>The last isCache the native side reported.</summary>
    public bool isCache => _isCache;

    /// <summary>The last object made for the name, or null.</summary>
    public static AbAndroidCallbackImp? Get(string abName) => abName != null && _map.TryGetValue(abName, out var o) ? o : null;

    protected override bool Dispatch(string methodName, object?[] args)
    {
        if (methodName != "OnAbSuccess" || !TryArg<string>(args, 0, out var name) || !TryArg<bool>(args, 1, out var isCache))
            return false;
        _isCache = isCache;
        if (name != _abName)
        {
            Ignore(methodName, "A/B name " + name + " is not " + _abName);
            return true;
        }
        var own = _abName;
        Post(() => Mgr.Instance.PostAbListener(own, isCache), methodName);
        return true;
    }

    internal static void ResetForTests() => _map.Clear();
}
