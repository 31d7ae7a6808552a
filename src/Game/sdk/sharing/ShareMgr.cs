using System.Globalization;
using System.Text;
using System.Text.Json;
using CropSlide.Engine.Core;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Sdk.Sharing;

/// <summary>
/// The game's side of the native share feature: forwards the share settings, keeps the listeners, and replays the
/// latest native notices to listeners that register late. Main thread only.
/// </summary>
public sealed class ShareMgr
{
    private static ShareMgr? _instance;

    private List<ShareAction>? _shareCallbacks;
    private IBridge? _bridge;
    private bool _isInit;
    private StateChageCache? _stateChageCache;
    private IconAnimCache? _iconAnimCache;
    private RewardAnimCache? _rewardAnimCache;

    public static ShareMgr Instance => _instance ??= new ShareMgr();

    /// <summary>Open when the money features are allowed and the app is not in audit mode.</summary>
    public static bool ShareGate() => SdkAb.AllowGameFun() && !SdkAb.IsAuditMode();

    /// <summary>First use: takes the bridge and follows the A/B contents that move the share gate.</summary>
    public void CheckInit()
    {
        if (_isInit) return;
        _isInit = true;
        _bridge = Mgr.Instance.getBridge();
        SdkAb.AddAbListener("eid", AbListener);
        SdkAb.AddAbListener("audit_mode", AbListener);
    }

    public void CheckShare()
    {
        CheckInit();
        _bridge!.On("CheckShare");
    }

    public void EnterShare(int from)
    {
        CheckInit();
        _bridge!.Jump("EnterShare", from.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Tells the native side whether the share feature may show.</summary>
    public void SetShareAppSwitch(bool open)
    {
        CheckInit();
        if (SdkLog.Enabled)
        {
            SdkLog.Log("Fission--SetShareAppSwitch:", open);
            SdkLog.Log("Fission--网赚\\游戏币开关:", SdkAb.AllowGameFun());
            SdkLog.Log("Fission--审核模式:", SdkAb.IsAuditMode());
        }
        _bridge!.SetKeyVal("ShareAppSwitch", open ? "true" : "false");
    }

    public void setMainGameAndBaseWithdrawThreshold(int mainGameID, double thresholdMoney, double money2Coin)
    {
        CheckInit();
        SdkLog.Log("Fission--setMainGameAndBaseWithdrawThreshold:", mainGameID, ",", thresholdMoney, ",", money2Coin);
        if (!double.IsFinite(thresholdMoney) || !double.IsFinite(money2Coin))
        {
            Log.Error("Fission--setMainGameAndBaseWithdrawThreshold: not a number, nothing sent");
            return;
        }
        _bridge!.SetKeyVal("setMainGameAndBaseWithdrawThreshold", Json(w =>
        {
            w.WriteNumber("mainGameID", mainGameID);
            w.WriteNumber("thresholdMoney", thresholdMoney);
            w.WriteNumber("money2Coin", money2Coin);
        }));
    }

    public void setFissionGameWithIDs(int[] gameIDs)
    {
        CheckInit();
        var ids = gameIDs ?? Array.Empty<int>();
        SdkLog.Log("Fission--setFissionGameWithIDs:", string.Join(",", ids));
        _bridge!.SetKeyVal("setFissionGameWithIDs", Json(w =>
        {
            w.WriteStartArray("gameIDs");
            foreach (var id in ids) w.WriteNumberValue(id);
            w.WriteEndArray();
        }));
    }

    /// <summary>
    /// Adds a listener once. The first one registers with the native side; a later one is told at once the cached
    /// state, icon animation and (once) reward animation.
    /// </summary>
    public void AddListener(ShareAction action)
    {
        CheckInit();
        if (action == null) return;
        SdkLog.Log("Fission--AddShareListener");
        if (_shareCallbacks == null)
        {
            _shareCallbacks = new List<ShareAction> { action };
            _bridge!.SetFissionListener(OnShareCallback);
            return;
        }
        if (_shareCallbacks.Contains(action)) return;
        _shareCallbacks.Add(action);
        _stateChageCache?.Call(action, ShareGate());
        _iconAnimCache?.Call(action);
        _rewardAnimCache?.Call(action);
    }

    public void RemoveListener(ShareAction action) => _shareCallbacks?.Remove(action);

    /// <summary>A native notice (main thread): caches it, refreshes the share switch, and tells every listener.</summary>
    public void OnShareCallback(ShareType shareType, int rewardType, double rewardVal, int animType,
        bool shareSwitchOpen, bool crossSwitchOpen, double withdrawBalance)
    {
        switch (shareType)
        {
            case ShareType.StateChage:
                SdkLog.Log("Fission--OnShareCallback_StateChage:", shareSwitchOpen, "，", crossSwitchOpen, "，", withdrawBalance);
                _stateChageCache = new StateChageCache(shareSwitchOpen, crossSwitchOpen, withdrawBalance);
                break;
            case ShareType.IconAnim:
                SdkLog.Log("Fission--OnShareCallback_IconAnim:", animType);
                _iconAnimCache = new IconAnimCache(animType);
                break;
            case ShareType.RewardAnim:
                if (_shareCallbacks == null || _shareCallbacks.Count == 0)
                {
                    SdkLog.Log("Fission--OnShareCallback_RewardAnim:", rewardType, "，", rewardVal);
                    _rewardAnimCache = new RewardAnimCache(rewardType, rewardVal);
                }
                break;
        }
        var gate = ShareGate();
        SetShareAppSwitch(gate);
        if (_shareCallbacks == null) return;
        foreach (var action in _shareCallbacks.ToArray())
            action(shareType, rewardType, rewardVal, animType, shareSwitchOpen && gate, crossSwitchOpen, withdrawBalance);
    }

    /// <summary>An A/B content that moves the gate arrived: replays the cached state so listeners see the new gate.</summary>
    public void AbListener(bool isCache)
    {
        if (_stateChageCache == null || _shareCallbacks == null || _shareCallbacks.Count == 0) return;
        var gate = ShareGate();
        foreach (var action in _shareCallbacks.ToArray()) _stateChageCache.Call(action, gate);
    }

    private static string Json(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Forgets the listeners and caches. Tests only.</summary>
    internal static void ResetForTests() => _instance = null;
}
