using System.Text;
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;
using XREDEEM;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Redeem;

/// <summary>
/// Skin chips of the other games: chip counts per skin, random draws whose skin, amount and doubling depend on the
/// progress so far, the newbie gift, the daily video limit with its cooling time, redeeming a full set, and the switch
/// that turns the whole feature off. Main thread only; the configuration is read after main-scene entry.
/// </summary>
public sealed partial class SkinChipPresenter : Presenter<SkinChipPresenter>
{
    public const string LegacyKey = "__Option_SkinChip.SkinChipData";

    /// <summary>Seconds a skin's video reward cools down after a video.</summary>
    public const long VideoCoolingSeconds = 300;

    /// <summary>Chip atoms of each newbie gift card (10 chips).</summary>
    public const long NewbieChipCount = 100000;

    public enum EventType
    {
        OnSkinChipCountChange = 0,
    }

    public sealed class Listener : SEventDispatch<EventType>
    {
        public void OnSkinChipCountChange(object objKey, Action callback) => Add(objKey, EventType.OnSkinChipCountChange, callback);
    }

    public readonly Listener listener = new();

    public override ISRemoveAbleContainer listenerContainer => listener;

    private SDataOption<SkinChipData> _option = null!;
    private SkinChipData _data = new();
    private bool _newDayBeforeInit;

    public override string logTag => SkinUtil.Tag;

    public override void OnInit()
    {
        _option = SDataManager.instance.GetOption(RedeemJson.Game.SkinChipData);
        CheckUpgradeData();
        CheckRecord();
        _data = _option.data;
        CropsHarvestPresenter.Instance.isSkinChipOff = () => isSkinChipOff;
        if (_newDayBeforeInit) OnNewDay();
    }

    public override void OnNewDay()
    {
        // The clock can turn the day while the presenters are still starting: the record is reset once it is loaded.
        _newDayBeforeInit = _option == null;
        if (_option == null) return;
        foreach (var skin in _data.skinDatas.Values)
        {
            skin.rewardTime = 0;
            skin.dayVideoCount = 0;
        }
        _option.SetDirty(true);
        OnSkinChipCountChange();
    }

    /// <summary>The record itself, for the test panel and tools.</summary>
    public SkinChipData data => _data;

    /// <summary>The record's holder, for saving it together with a redemption order.</summary>
    public ISDataOption option => _option;

    private void CheckUpgradeData()
    {
        var old = Prefs.GetString(LegacyKey);
        if (string.IsNullOrEmpty(old)) return;
        Util.LogDebug(SkinUtil.Tag, "游戏币模块，SkinChipData 数据转移开始， oldDataStr=" + old);
        try
        {
            var moved = GameJson.Deserialize(Encoding.UTF8.GetString(Convert.FromBase64String(old)), RedeemJson.Game.SkinChipData);
            if (moved == null) return;
            _option.storeObject = moved;
            _option.SetDirty(true);
            Util.LogDebug(SkinUtil.Tag, "游戏币模块，SkinChipData 数据转移成功");
            Prefs.DeleteKey(LegacyKey);
            SDataManager.instance.NeedFlushData();
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or ArgumentException)
        {
            Log.Warning(ToLogMessage("SkinChipData migration failed: " + e.Message));
        }
    }

    // Negative counts can only come from a damaged or foreign save: the record is kept aside rather than trusted.
    private void CheckRecord()
    {
        var d = _option.data;
        if (d.skinDatas == null)
        {
            d.skinDatas = new Dictionary<string, SkinData>();
            _option.SetDirty(true);
            return;
        }
        foreach (var (key, skin) in d.skinDatas)
        {
            if (skin != null && skin.curCount >= 0 && skin.dayVideoCount >= 0) continue;
            SDataManager.instance.KeepAside(_option, "skin " + key + " holds negative counts");
            _option.SetDirty(true);
            return;
        }
    }

    // ---- configuration ----

    public SkinChipConfig? skinChipConfig => XRedeemAbUtil.instance.skinChipConfig;

    public long offRatio => skinChipConfig?.offRatio ?? 0;

    /// <summary>The games of the current redeem version.</summary>
    public List<RedeemGameType> AllGameTypes => XRedeemPresenter.Instance.GetGameList().ToList();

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

    /// <summary>The newbie gift was handed out; setting it (to anything) records that it was.</summary>
    public bool finishNewGuideReward
    {
        get => _data.finishGuideReward;
        set
        {
            _data.finishGuideReward = true;
            _option.SetDirty(true);
        }
    }

    public List<SkinChipConfig.SkinChipMeta>? GetSkinChipListMeta(RedeemGameType gameType)
    {
        var c = skinChipConfig;
        var list = c == null ? null : gameType switch
        {
            RedeemGameType.ML => c.gameML,
            RedeemGameType.FF => c.gameFF,
            RedeemGameType.RB => c.gameRB,
            RedeemGameType.LOL => c.gameLOL,
            RedeemGameType.PM => c.gamePM,
            RedeemGameType.BS => c.gameBS,
            RedeemGameType.LM => c.gameLM,
            RedeemGameType.CC => c.gameCC,
            RedeemGameType.CD => c.gameCD,
            _ => null,
        };
        if (list == null) Log.Error("gameType:null");
        return list;
    }

    /// <summary>The skin at position <paramref name="id"/> − 1 of the game's list; null outside the list.</summary>
    public SkinChipConfig.SkinChipMeta? GetSkinChipMeta(RedeemGameType type, int id)
    {
        var list = GetSkinChipListMeta(type);
        return list != null && id >= 1 && id <= list.Count ? list[id - 1] : null;
    }

    /// <summary>Sort key: the skin id, the first five after the others.</summary>
    public int GetSkinChipLevelIndex(RedeemGameType type, int id)
    {
        var meta = GetSkinChipMeta(type, id);
        if (meta == null) return int.MaxValue;
        return meta.id + (id <= 5 ? 10000 : 0);
    }

    // ---- state ----

    public static string SkinKey(RedeemGameType type, int id) => type + "_" + id;

    /// <summary>The skin's chip state, created and stored when missing.</summary>
    public SkinData GetCurRewardChipData(RedeemGameType type, int id)
    {
        var key = SkinKey(type, id);
        if (_data.skinDatas.TryGetValue(key, out var skin)) return skin;
        skin = new SkinData();
        _data.skinDatas[key] = skin;
        _option.SetDirty(true);
        return skin;
    }

    private long CountOf(RedeemGameType type, int id) =>
        _data.skinDatas.TryGetValue(SkinKey(type, id), out var skin) ? skin.curCount : 0;

    /// <summary>Ten-thousandths of a full set, in 32-bit floats, truncated; a skin that needs no chips counts as complete.</summary>
    public long GetCurProgress(RedeemGameType type, int id)
    {
        var meta = GetSkinChipMeta(type, id);
        if (meta == null) return 0;
        var need = meta.collectChip * 10000f;
        if (!(need > 0)) return 10000;
        return (long)(CountOf(type, id) / need * 10000f);
    }

    public bool IsVideoLimit(RedeemGameType type, int id, bool log)
    {
        var count = _data.skinDatas.TryGetValue(SkinKey(type, id), out var skin) ? skin.dayVideoCount : 0;
        var limit = skinChipConfig?.videoLimitCount ?? 0;
        var result = count >= limit;
        if (log && Util.IsLog) SkinUtil.LogTag("IsVideoLimit", "dayVideoCount:" + count, "videoLimitCount:" + limit, "结果:" + result);
        return result;
    }

    /// <summary>
    /// Whether a video for this skin may be offered now: under its daily video limit, not cooling down, and the
    /// video position's daily advert limit (where one is configured) not used up.
    /// </summary>
    public bool CanWatchVideo(RedeemGameType type, int id)
    {
        if (GetSkinChipMeta(type, id) == null || IsVideoLimit(type, id, false)) return false;
        var cooling = _data.skinDatas.TryGetValue(SkinKey(type, id), out var skin) ? skin.rewardTime : 0;
        if (cooling > Util.localTimeStamp) return false;
        return CropSlide.Sdk.Ads.AdSdkPresenter.Instance.HasValidAdCount(XRedeemConfigAdapter.skinChipVideoId);
    }

    public bool HasSkinChipOut(RedeemGameType type, int id)
    {
        var meta = GetSkinChipMeta(type, id);
        return meta != null && CountOf(type, id) >= meta.maxVal;
    }

    public ResultCode CheckRedeemOk(RedeemGameType type, int id) =>
        GetCurProgress(type, id) < 10000 ? ResultCode.NotEnoughSkinChip : ResultCode.Ok;

    // ---- display ----

    public SkinChipShowEntry? GetSkinChipShowEntry(RedeemGameType type, int id)
    {
        var meta = GetSkinChipMeta(type, id);
        if (meta == null) return null;
        var skin = _data.skinDatas.GetValueOrDefault(SkinKey(type, id));
        var cur = skin?.curCount ?? 0;
        var max = meta.maxVal;
        return new SkinChipShowEntry
        {
            gameType = type,
            skinChipId = id,
            name = meta.name,
            info = meta.msg,
            cardUrl = meta.card,
            iconUrl = meta.icon,
            progress = max > 0 ? (double)cur / max : 1.0,
            curCount = cur,
            maxCount = max,
            rewardTime = skin?.rewardTime ?? 0,
            level = meta.level,
            isClaimLimit = cur >= max - 1000,
            index = GetSkinChipLevelIndex(type, id),
        };
    }

    public List<SkinChipShowEntry> GetSkinChipShowList(RedeemGameType gameType)
    {
        var list = new List<SkinChipShowEntry>();
        var metas = GetSkinChipListMeta(gameType);
        if (metas == null) return list;
        for (var id = 1; id <= metas.Count; id++)
            if (GetSkinChipShowEntry(gameType, id) is { } e)
                list.Add(e);
        list.Sort((a, b) => a.index.CompareTo(b.index));
        return list;
    }

    public List<List<SkinChipShowEntry>> GetAllSkinChipShowList() => AllGameTypes.Select(GetSkinChipShowList).ToList();

    // ---- changes ----

    /// <summary>Adds chip atoms; a video reward also starts five minutes of cooling and counts toward the daily video limit.</summary>
    public void AddRewardChipCount(RedeemGameType type, int id, long count, SkinFromId fromId)
    {
        var skin = GetCurRewardChipData(type, id);
        skin.curCount = EconomyMath.SaturatingAdd(skin.curCount, count);
        if (skin.curCount < 0) skin.curCount = 0;
        if (fromId == SkinFromId.skinShop_video)
        {
            skin.rewardTime = Util.localTimeStamp + VideoCoolingSeconds;
            skin.dayVideoCount += 1;
        }
        _option.SetDirty(true);
        OnSkinChipCountChange();
        SkinChipEventTrack.OnSkinChipReward(skin.curCount, type, fromId, id);
    }

    /// <summary>Spends a full set of the skin's chips; false (nothing spent) without one.</summary>
    public bool CostSkinChip(RedeemGameType type, int id)
    {
        var meta = GetSkinChipMeta(type, id);
        var skin = GetCurRewardChipData(type, id);
        if (meta != null && skin.curCount >= meta.maxVal)
        {
            skin.curCount -= meta.maxVal;
            _option.SetDirty(true);
            OnSkinChipCountChange();
            return true;
        }
        SkinUtil.LogTag("CostSkinChip Err", "GameType:" + type, "skinChipId:" + id);
        return false;
    }

    /// <summary>Gives back chips of a skin redemption that could not be recorded.</summary>
    public void RefundSkinChip(RedeemGameType type, int id, long atoms)
    {
        if (atoms <= 0) return;
        var skin = GetCurRewardChipData(type, id);
        skin.curCount = EconomyMath.SaturatingAdd(skin.curCount, atoms);
        _option.SetDirty(true);
        OnSkinChipCountChange();
    }

    public void OnSkinChipCountChange() => listener.EmitEvent(EventType.OnSkinChipCountChange);

    // ---- switch ----

    /// <summary>The smallest progress of any skin of the displayed games; the 64-bit maximum when there are none.</summary>
    public long minSkinChipProgress
    {
        get
        {
            var min = long.MaxValue;
            // Without the section there are no skins (its absence was logged when it was first asked for).
            if (skinChipConfig == null) return min;
            foreach (var game in AllGameTypes)
            {
                var metas = game == RedeemGameType.Error ? null : GetSkinChipListMeta(game);
                if (metas == null) continue;
                for (var id = 1; id <= metas.Count; id++) min = Math.Min(min, GetCurProgress(game, id));
            }
            return min;
        }
    }

    /// <summary>Off while money features are off, or once every displayed skin reached <see cref="offRatio"/>.</summary>
    public bool isSkinChipOff => !CoreDataPresenter.GameAbData.openMoney || minSkinChipProgress >= offRatio;
}
