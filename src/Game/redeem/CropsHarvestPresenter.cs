using System.Globalization;
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Events;
using CropSlide.Runtime.Utils;
using XREDEEM;

namespace CropSlide.Redeem;

/// <summary>
/// The player's progression through the puzzle levels and the per-level economy: cleared level counters, which level
/// is played next (a reward level after every few normal ones), the balls the next map carries, the progress-tier and
/// random factors of payouts, delayed booking of gold and diamonds, and the character-skin shop state. Main thread only;
/// the crops-harvest table may only be read after main-scene entry.
/// </summary>
public sealed partial class CropsHarvestPresenter : Presenter<CropsHarvestPresenter>
{
    public const string Tag = "CropsHarvest";

    public enum EventType
    {
        OnCalcLv = 0,
        OnSkinSelectBallEvent = 1,
        OnSkinChange = 2,
    }

    /// <summary>The presenter's keyed listeners.</summary>
    public sealed class Listener : SEventDispatch<EventType>
    {
        /// <summary>The next normal level was chosen.</summary>
        public void OnCalcLv(object objKey, Action callback) => Add(objKey, EventType.OnCalcLv, callback);

        /// <summary>A skin was picked in the shop (<see cref="ShopItem"/> holds it).</summary>
        public void OnSkinSelectBallEvent(object objKey, Action callback) => Add(objKey, EventType.OnSkinSelectBallEvent, callback);

        /// <summary>The chosen skin changed.</summary>
        public void OnSkinChange(object objKey, Action callback) => Add(objKey, EventType.OnSkinChange, callback);
    }

    public readonly Listener listener = new();

    public override ISRemoveAbleContainer listenerContainer => listener;

    private SDataOption<CropsHarvestData> _option = null!;
    private CropsHarvestData _data = new();
    private CropsHarvestConfig? _cropsHarvestConfig;

    /// <summary>True while the game guide dialog is open.</summary>
    public bool bGuide;

    // Ball-count ranges; the upper bounds are exclusive.
    public int diamond_min = 1;
    public int diamond_max = 4;
    public int gold_min = 3;
    public int gold_max = 6;
    public int skin_min = 0;
    public int skin_max = 2;

    public override string logTag => Tag;

    public override void OnInit()
    {
        _option = SDataManager.instance.GetOption(RedeemJson.Game.CropsHarvestData);
        _data = _option.data;
        _data.skinOpen ??= "1";
        ClampCounts(_data);
    }

    /// <summary>
    /// Brings a loaded record's counters into their sound range (a hand-edited or damaged save): counts and
    /// indexes are never negative, the level kind is 0 or 1. Says which field was mended.
    /// </summary>
    internal static void ClampCounts(CropsHarvestData d)
    {
        static int AtLeastZero(int v, string field)
        {
            if (v >= 0) return v;
            CropSlide.Engine.Core.Log.Warning($"{Tag}: saved {field} {v} is out of range; using 0");
            return 0;
        }
        d.totalLv_normal = AtLeastZero(d.totalLv_normal, nameof(d.totalLv_normal));
        d.totalLv_reward = AtLeastZero(d.totalLv_reward, nameof(d.totalLv_reward));
        d.curLv = AtLeastZero(d.curLv, nameof(d.curLv));
        d.fissionLv = AtLeastZero(d.fissionLv, nameof(d.fissionLv));
        if (d.bNormalLv is not (CropsHarvestData.NormalLv or CropsHarvestData.RewardLv))
        {
            CropSlide.Engine.Core.Log.Warning($"{Tag}: saved bNormalLv {d.bNormalLv} is out of range; using 1");
            d.SetLvKind(LevelKind.Normal);
        }
    }

    // A counter at the top of its range stays there instead of wrapping to a negative count.
    private static int Saturated(int v, int add) => (int)Math.Clamp((long)v + add, 0, int.MaxValue);

    /// <summary>
    /// The crops-harvest table of the numerical configuration, bound on first use with the A/B reward cycle copied in
    /// (and copied again on every A/B update). Throws before main-scene entry, like every read of the configuration.
    /// </summary>
    public CropsHarvestConfig cropsHarvestConfig
    {
        get
        {
            if (_cropsHarvestConfig != null) return _cropsHarvestConfig;
            var config = CoreDataPresenter.GameCoreConfig.CropsHarvest;
            config.reward_level = CoreDataPresenter.GameAbData.reward_level;
            CoreDataPresenter.Instance.listener.OnAbUpdate(this, () =>
            {
                if (_cropsHarvestConfig != null) _cropsHarvestConfig.reward_level = CoreDataPresenter.GameAbData.reward_level;
            });
            _cropsHarvestConfig = config;
            return config;
        }
    }

    /// <summary>Whether the money and redeem features are shown.</summary>
    public bool openMoney => CoreDataPresenter.GameAbData.openMoney;

    // ---- counters ----

    public int TotalLv_Normal => _data.totalLv_normal;

    /// <summary>The number of the level being played (cleared normal levels + 1) as text.</summary>
    public string TotalLv_NormalStr => ((long)_data.totalLv_normal + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The number of the normal level after this one as text.</summary>
    public string TotalNextLv_NormalStr => ((long)_data.totalLv_normal + 2).ToString(CultureInfo.InvariantCulture);

    public int TotalLv_Reward => _data.totalLv_reward;

    /// <summary>Index into the level file of the level to play next.</summary>
    public int CurLv => _data.curLv;

    public int FissionLv => _data.fissionLv;

    /// <summary>The kind of the level to play next.</summary>
    public LevelKind LvKind => _data.LvKind();

    /// <summary>Whether the level to play next is a normal level (false: a reward level).</summary>
    public bool IsNormalLv => LvKind == LevelKind.Normal;

    /// <summary>Percentage of the way to the next reward level: with a cycle of 3, 33.3, 66.7, 100, 33.3, …; 0 when no reward level is ever inserted.</summary>
    public float LvProgress
    {
        get
        {
            var rl = cropsHarvestConfig.reward_level;
            if (rl == 0) return 0f;
            var m = (int)(((long)_data.totalLv_normal + 1) % rl);
            return m == 0 ? 100f : (float)m / rl * 100f;
        }
    }

    public void AddFissionLv(int n)
    {
        _data.fissionLv = Saturated(_data.fissionLv, n);
        _option.SetDirty(true);
    }

    /// <summary>The record itself, for the test panel and tools; changes through it must be followed by <see cref="SetDirty"/>.</summary>
    public CropsHarvestData data => _data;

    public void SetDirty() => _option.SetDirty(true);

    // ---- levels ----

    /// <summary>
    /// Decides the level after the one just finished: after every <c>reward_level</c>-th normal level the reward level
    /// <paramref name="rewardLv"/>, otherwise the next normal index (a random one once all
    /// <paramref name="normalMaxCount"/> normal levels were played). Clears the drawn ball counts; emits
    /// <see cref="EventType.OnCalcLv"/> whenever a normal level comes next.
    /// </summary>
    public void CalcLv(int normalMaxCount, int rewardLv)
    {
        var emit = false;
        if (_data.LvKind() == LevelKind.Normal)
        {
            _data.totalLv_normal = Saturated(_data.totalLv_normal, 1);
            var rl = cropsHarvestConfig.reward_level;
            var m = rl == 0 ? _data.totalLv_normal : _data.totalLv_normal % rl;
            if (m != 0)
            {
                _data.curLv = _data.totalLv_normal < normalMaxCount ? _data.curLv + 1 : RandomNormalIndex(normalMaxCount);
                emit = true;
            }
            else
            {
                _data.SetLvKind(LevelKind.Reward);
                _data.curLv = rewardLv;
            }
        }
        else
        {
            _data.totalLv_reward = Saturated(_data.totalLv_reward, 1);
            _data.curLv = _data.totalLv_normal < normalMaxCount ? _data.totalLv_normal : RandomNormalIndex(normalMaxCount);
            _data.SetLvKind(LevelKind.Normal);
            emit = true;
        }
        ClearBallNums();
        _option.SetDirty(true);
        if (emit) OnCalcLv();
    }

    // An empty level file has no index to draw; 0 keeps the caller's lookup in range of what it can check.
    private static int RandomNormalIndex(int normalMaxCount) => normalMaxCount > 0 ? RandomUtil.Range(0, normalMaxCount) : 0;

    /// <summary>The same as <see cref="SetLv(LevelKind, int)"/> with true for a normal level.</summary>
    public void SetLv(bool bNormalLv, int curLv) => SetLv(bNormalLv ? LevelKind.Normal : LevelKind.Reward, curLv);

    /// <summary>Jumps to a level (test panel); a normal level also sets the cleared count to <paramref name="curLv"/>.</summary>
    public void SetLv(LevelKind kind, int curLv)
    {
        if (kind == LevelKind.Normal) _data.totalLv_normal = curLv;
        _data.curLv = curLv;
        _data.SetLvKind(kind);
        ClearBallNums();
        _option.SetDirty(true);
    }

    /// <summary>Every record field back to its first-start value.</summary>
    public void ResetData()
    {
        var fresh = new CropsHarvestData();
        _data.totalLv_normal = fresh.totalLv_normal;
        _data.totalLv_reward = fresh.totalLv_reward;
        _data.curLv = fresh.curLv;
        _data.fissionLv = fresh.fissionLv;
        _data.SetLvKind(fresh.LvKind());
        _data.skinID = fresh.skinID;
        _data.skinOpen = fresh.skinOpen;
        _data.diamondNum = fresh.diamondNum;
        _data.goldNum = fresh.goldNum;
        _data.skinNum = fresh.skinNum;
        _option.SetDirty(true);
    }

    public void OnCalcLv() => listener.EmitEvent(EventType.OnCalcLv);

    private void ClearBallNums()
    {
        _data.diamondNum = -1;
        _data.goldNum = -1;
        _data.skinNum = -1;
    }

    // ---- factors ----

    /// <summary>
    /// The payout factor of the tier the balance of <paramref name="rewardItemType"/> lies in: the highest tier whose
    /// threshold is reached, the last tier's factor when none is (or the list has one tier). An empty list is a
    /// configuration fault: logged, and 1.
    /// </summary>
    public double GetFactor(RewardItemType rewardItemType, List<CropsHarvestConfig.ProgressFactor>? list)
    {
        if (list == null || list.Count == 0)
        {
            CropSlide.Engine.Core.Log.Error(ToLogMessage("empty factor list of " + rewardItemType + "; factor 1 used"));
            return 1.0;
        }
        var last = list[^1];
        var ledger = RewardPresenter.Instance;
        if (list.Count == 1 || ledger.IsLimitCollectWithRatio(rewardItemType, last.progress)) return last.factor;
        for (var i = list.Count - 2; i >= 0; i--)
        {
            if (!ledger.IsLimitCollectWithRatio(rewardItemType, list[i].progress)) continue;
            if (ledger.IsLimitCollectWithRatio(rewardItemType, list[i + 1].progress)) continue;
            if (Util.IsLog)
            {
                if (rewardItemType == RewardItemType.Diamond)
                    Util.LogDebug("Factor_diamond", "  钻石进度万分比:" + list[i].progress + "  钻石系数:" + list[i].factor);
                else
                    Util.LogDebug("Factor_gold", "  金币进度万分比:" + list[i].progress + "  金币系数:" + list[i].factor);
            }
            return list[i].factor;
        }
        return last.factor;
    }

    /// <summary>A factor uniform in [1 − f, 1 + f], f being the table's <c>reward_randomFactor</c>.</summary>
    public double GetRandomFactor()
    {
        var f = cropsHarvestConfig.reward_randomFactor;
        var u = RandomUtil.value;
        if (Util.IsLog) Util.LogDebug(Tag, "  随机奖励系数=1+随机奖励波动系数-随机奖励波动系数*random(0,1)*2  随机奖励波动系数:" + f);
        return 1 + f - f * u * 2;
    }

    // ---- balls on the next map ----

    /// <summary>Whether the next map carries diamond balls: from <c>diamond_startLv</c> on, until the diamond balance reaches <c>limit_diamond</c>.</summary>
    public bool IsCreateDiamond()
    {
        var c = cropsHarvestConfig;
        if (RewardPresenter.Instance.IsLimitCollectWithRatio(RewardItemType.Diamond, c.limit_diamond)) return false;
        return _data.totalLv_normal + 1 >= c.diamond_startLv;
    }

    /// <summary>Whether the next map carries gold balls: from <c>gold_startLv</c> on, until the gold balance reaches <c>limit_gold</c>.</summary>
    public bool IsCreateGold()
    {
        var c = cropsHarvestConfig;
        if (RewardPresenter.Instance.IsLimitCollectWithRatio(RewardItemType.Gold, c.limit_gold)) return false;
        return _data.totalLv_normal + 1 >= c.gold_startLv;
    }

    /// <summary>Whether the next map carries skin balls: skin chips on and <c>skin_startLv</c> reached.</summary>
    public bool IsCreateSkin()
    {
        if (isSkinChipOff()) return false;
        return _data.totalLv_normal + 1 >= cropsHarvestConfig.skin_startLv;
    }

    /// <summary>
    /// Whether skin chips are switched off; the skin-chip feature sets it when it starts. Until then skin chips count
    /// as off, since nothing could collect them.
    /// </summary>
    public Func<bool> isSkinChipOff = () => true;

    /// <summary>Diamond balls of the current map: the stored count, else a fresh draw of 1 to 3 that is stored so a restarted map carries the same.</summary>
    public int CreateDiamondNum()
    {
        if (_data.diamondNum >= 0) return _data.diamondNum;
        _data.diamondNum = RandomUtil.Range(diamond_min, diamond_max);
        _option.SetDirty(true);
        if (Util.IsLog) Util.LogDebug(Tag, "钻石球数量为random.range(" + diamond_min + "," + (diamond_max - 1) + ") = " + _data.diamondNum);
        return _data.diamondNum;
    }

    /// <summary>Gold balls of the current map: the stored count, else a fresh stored draw of 3 to 5.</summary>
    public int CreateGoldNum()
    {
        if (_data.goldNum >= 0) return _data.goldNum;
        _data.goldNum = RandomUtil.Range(gold_min, gold_max);
        _option.SetDirty(true);
        if (Util.IsLog) Util.LogDebug(Tag, "金币球数量为random.range(" + gold_min + "," + (gold_max - 1) + ") = " + _data.goldNum);
        return _data.goldNum;
    }

    /// <summary>Skin balls of the current map: the stored count, else exactly 1 on the first skin level and a stored draw of 0 or 1 after it.</summary>
    public int CreateSkinNum()
    {
        if (_data.skinNum >= 0) return _data.skinNum;
        _data.skinNum = _data.totalLv_normal + 1 == cropsHarvestConfig.skin_startLv
            ? skin_max - 1
            : RandomUtil.Range(skin_min, skin_max);
        _option.SetDirty(true);
        if (Util.IsLog) Util.LogDebug(Tag, "皮肤球数量为random.range(" + skin_min + "," + (skin_max - 1) + ") = " + _data.skinNum);
        return _data.skinNum;
    }

    /// <summary>A diamond ball was eaten: one fewer to place on a rebuilt map, never below 0.</summary>
    public void UpdateDiamondNum()
    {
        if (_data.diamondNum <= 0) return;
        _data.diamondNum--;
        _option.SetDirty(true);
    }

    public void UpdateGoldNum()
    {
        if (_data.goldNum <= 0) return;
        _data.goldNum--;
        _option.SetDirty(true);
    }

    public void UpdateSkinNum()
    {
        if (_data.skinNum <= 0) return;
        _data.skinNum--;
        _option.SetDirty(true);
    }

    /// <summary>
    /// Diamonds of one diamond ball: <c>lv_diamond</c> × the diamond tier factor, rounded up to a whole number (with a
    /// tolerance for binary products) while the diamond balance is below 90 % of the target.
    /// </summary>
    public double AddDiamond_Level()
    {
        var c = cropsHarvestConfig;
        var factor = GetFactor(RewardItemType.Diamond, c.diamondList);
        var reward = factor * c.lv_diamond;
        if (!RewardPresenter.Instance.IsLimitCollectWithRatio(RewardItemType.Diamond, 9000)) reward = EconomyMath.CeilTol(reward);
        if (Util.IsLog)
            Util.LogDebug("CHConfig", "  单个钻石球奖励=钻石球基础奖励*钻石系数  钻石球基础奖励:" + c.lv_diamond + "  钻石系数" + factor + "  奖励:" + reward);
        return reward;
    }

    /// <summary>Gold of one gold ball: <c>lv_gold</c> × the gold tier factor, not rounded.</summary>
    public double AddGlod_Level()
    {
        var c = cropsHarvestConfig;
        var factor = GetFactor(RewardItemType.Gold, c.goldList);
        var reward = factor * c.lv_gold;
        if (Util.IsLog)
            Util.LogDebug("CHConfig", "  单个金币球奖励=金币球基础奖励*金币系数  金币球基础奖励:" + c.lv_gold + "  金币系数" + factor + "  奖励:" + reward);
        return reward;
    }
}
