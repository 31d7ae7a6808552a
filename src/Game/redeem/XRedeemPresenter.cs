using System.Text;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;
using XREDEEM;

namespace CropSlide.Redeem;

/// <summary>
/// The player's redeem state: the screen generation (V1, V2 or V3, decided once), the chosen games, accounts, guide
/// progress, the daily diamond gift, and the redemption orders. Builds the lists the redeem screens show and performs
/// redemptions against the ledger, each stored as an order together with its spend. Main thread only.
/// </summary>
public sealed partial class XRedeemPresenter : Presenter<XRedeemPresenter>
{
    public const string Tag = "XRedeem";

    /// <summary>The preference of an earlier release's record, moved into this one once.</summary>
    public const string LegacyKey = "__Option_Redeems.RedeemData";

    public static readonly int[] supportVersions = { 1, 2, 3 };

    public enum EventType
    {
        OnCashOutOk = 0,
        OnChooseGameChanges = 1,
        OnUpdateRewardUi = 2,
        OnMainGameChanged = 3,
        OnDailyDiamondChanged = 4,
        OnRewardValueUpdate = 5,
    }

    public sealed class Listener : SEventDispatch<EventType>
    {
        public void OnCashOutOk(object objKey, Action callback) => Add(objKey, EventType.OnCashOutOk, callback);

        public void OnChooseGameChanges(object objKey, Action callback) => Add(objKey, EventType.OnChooseGameChanges, callback);

        public void OnMainGameChanged(object objKey, Action callback) => Add(objKey, EventType.OnMainGameChanged, callback);

        public void OnDailyDiamondChanged(object objKey, Action callback) => Add(objKey, EventType.OnDailyDiamondChanged, callback);

        public void OnRewardValueUpdate(object objKey, Action callback) => Add(objKey, EventType.OnRewardValueUpdate, callback);
    }

    public readonly Listener listener = new();

    public override ISRemoveAbleContainer listenerContainer => listener;

    private SDataOption<XRedeemData> _option = null!;
    private XRedeemData _data = new();
    private bool _enterMainScene;
    private long _lastDiamondAtom;
    private long _lastGoldAtom;

    /// <summary>Whether the device is online; the native SDK answers. Tests stage it.</summary>
    public static Func<bool> isNetworkOk = () => CropSlide.Sdk.Bridge.Sdk.IsNetworkOk();

    public override string logTag => Tag;

    public override void OnInit()
    {
        _option = SDataManager.instance.GetOption(RedeemJson.Game.XRedeemData);
        CheckUpgradeData();
        CheckRecord();
        _data = _option.data;
    }

    public override void OnEnterMainScene() => _enterMainScene = true;

    public override void Update(float dt)
    {
        var ledger = RewardPresenter.Instance;
        if (ledger == null) return;
        var diamond = ledger.diamondAtom;
        var gold = ledger.goldAtom;
        if (diamond == _lastDiamondAtom && gold == _lastGoldAtom) return;
        _lastDiamondAtom = diamond;
        _lastGoldAtom = gold;
        listener.EmitEvent(EventType.OnRewardValueUpdate);
    }

    public override void OnNewDay() => hasGetDailyDiamond = false;

    // ---- record ----

    /// <summary>The record itself, for the test panel and tools.</summary>
    public XRedeemData data => _data;

    /// <summary>The record's holder, for saving it together with the ledger or the chips.</summary>
    public ISDataOption option => _option;

    private void CheckUpgradeData()
    {
        var old = Prefs.GetString(LegacyKey);
        if (string.IsNullOrEmpty(old)) return;
        Util.LogDebug(Tag, "游戏币模块，RedeemData 数据转移开始 oldDataStr=" + old);
        try
        {
            var json = Encoding.UTF8.GetString(Convert.FromBase64String(old));
            var moved = GameJson.Deserialize(json, RedeemJson.Game.XRedeemData);
            if (moved == null) return;
            _option.storeObject = moved;
            _option.SetDirty(true);
            Util.LogDebug(Tag, "游戏币模块，RedeemData 数据转移成功");
            Prefs.DeleteKey(LegacyKey);
            SDataManager.instance.NeedFlushData();
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or ArgumentException)
        {
            // Kept for the next start; the current record stays as it is.
            Log.Warning(ToLogMessage("RedeemData migration failed: " + e.Message));
        }
    }

    // A record from a newer release (a redeem version this build doesn't know) is kept aside, not guessed at; missing
    // members of an older one get their defaults.
    private void CheckRecord()
    {
        var d = _option.data;
        if (d.version != 0 && Array.IndexOf(supportVersions, d.version) < 0)
        {
            SDataManager.instance.KeepAside(_option, "redeem version " + d.version);
            _option.SetDirty(true);
            return;
        }
        var changed = false;
        if (d.selectGameList == null || d.selectGameList.Length != 3)
        {
            var list = new int[3];
            if (d.selectGameList != null) Array.Copy(d.selectGameList, list, Math.Min(3, d.selectGameList.Length));
            d.selectGameList = list;
            changed = true;
        }
        if (d.cashOutRecords == null)
        {
            d.cashOutRecords = new Dictionary<string, RedeemRecordData>();
            changed = true;
        }
        if (d.userInfos == null)
        {
            d.userInfos = new Dictionary<int, UserInfo>();
            changed = true;
        }
        // Names an earlier build stored whole (thousands of stacked marks, direction overrides) are cleaned as typed
        // names are now, in the orders too, so the save stops growing with them.
        var cleaned = 0;
        foreach (var info in d.userInfos.Values)
        {
            if (info?.userName is not { } name) continue;
            var clean = AccountName.Clean(name);
            if (clean == name) continue;
            info.userName = clean.Length > 0 ? clean : null;
            cleaned++;
        }
        foreach (var order in d.cashOutRecords.Values)
        {
            if (order?.centerText is not { } text) continue;
            var clean = AccountName.Clean(text);
            if (clean == text) continue;
            order.centerText = clean;
            cleaned++;
        }
        if (cleaned > 0)
        {
            Log.Warning(ToLogMessage($"{cleaned} stored account names were cleaned (marks, formats or length)"));
            changed = true;
        }
        if (changed) _option.SetDirty(true);
    }

    // ---- version and state ----

    /// <summary>The redeem version (1, 2 or 3), decided on first use after main-scene entry and kept for good.</summary>
    public int xRedeemVersion
    {
        get
        {
            if (!_enterMainScene)
            {
                Log.Error("没进入主界面，还没确定游戏币版本，不允许调用");
                return 1;
            }
            if (_data.version != 0) return _data.version;
            if (HasSelectGame() || _data.isReceiveGuideVal)
            {
                _data.version = 1;
                Util.LogDebug(Tag, "游戏币版本，升级用户，默认游戏币版本=V" + 1);
            }
            else
            {
                var ab = XRedeemAbUtil.abVersion;
                if (Array.IndexOf(supportVersions, ab) < 0)
                {
                    Util.LogDebug(Tag, "游戏币版本，首次进入，获取ab错误, abVersion=" + ab, "使用默认版本V1");
                    ab = 1;
                }
                _data.version = ab;
                Util.LogDebug(Tag, "游戏币版本，首次进入，确定游戏币版本=V" + _data.version);
            }
            _option.SetDirty(true);
            return _data.version;
        }
        set
        {
            _data.version = value;
            _option.SetDirty(true);
        }
    }

    public int guideId
    {
        get => _data.guideId;
        set
        {
            if (_data.guideId == value) return;
            _data.guideId = value;
            _option.SetDirty(true);
        }
    }

    public bool isReceiveGuideVal
    {
        get => _data.isReceiveGuideVal;
        set
        {
            if (_data.isReceiveGuideVal == value) return;
            _data.isReceiveGuideVal = value;
            _option.SetDirty(true);
        }
    }

    public bool hasGetDailyDiamond
    {
        get => _data.hasGetDailyDiamond;
        set
        {
            _data.hasGetDailyDiamond = value;
            _option.SetDirty(true);
            Util.LogDebug(Tag, "游戏币，每日钻石领取状态更新，hasGetDailyDiamond=" + value);
            listener.EmitEvent(EventType.OnDailyDiamondChanged);
        }
    }

    public RedeemConfig? redeemConfig => XRedeemAbUtil.instance.redeemConfig;

    public Dictionary<string, RedeemConfig.ItemMeta>? redeemMeta => redeemConfig?.redeemList;

    public Dictionary<string, RedeemConfig.GameMeta>? configGameList => redeemConfig?.gameList;

    /// <summary>The item of that id; null when the configuration does not list it.</summary>
    public RedeemConfig.ItemMeta? GetRedeemItem(int redeemId) =>
        redeemMeta != null && redeemMeta.TryGetValue(redeemId.ToString(System.Globalization.CultureInfo.InvariantCulture), out var item)
            ? item
            : null;

    /// <summary>Forgets the statics of this feature (a fresh world for tests).</summary>
    public static void ResetForTests() => isNetworkOk = () => CropSlide.Sdk.Bridge.Sdk.IsNetworkOk();
}
