using System.Globalization;
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Utils;
using XREDEEM;

namespace CropSlide.Redeem;

public sealed partial class XRedeemPresenter
{
    private static XRedeemConfigAdapterBase Adapter => XRedeemHelper.configAdapter;

    // ---- redeem items ----

    /// <summary>Every item of the configuration with the player's progress, task items only while the A/B switch lists them, by display order.</summary>
    public List<RedeemShowEntry> GetRedeemShowList()
    {
        var list = new List<RedeemShowEntry>();
        if (redeemMeta == null) return list;
        var withTask = XRedeemAbUtil.openTaskRedeem;
        foreach (var item in redeemMeta.Values)
        {
            if (item.outType == (int)GameOutType.Task && !withTask) continue;
            list.Add(BuildShowEntry(item));
        }
        list.Sort((a, b) => a.index.CompareTo(b.index));
        return list;
    }

    /// <summary>The item's entry; null (after an error line) for an id the configuration does not list.</summary>
    public RedeemShowEntry? GetRedeemShowEntry(int redeemId)
    {
        var item = GetRedeemItem(redeemId);
        if (item != null) return BuildShowEntry(item);
        Log.Error(ToLogMessage("redeem item " + redeemId + " is not in the configuration"));
        return null;
    }

    private RedeemShowEntry BuildShowEntry(RedeemConfig.ItemMeta item)
    {
        var e = new RedeemShowEntry
        {
            redeemId = item.id,
            index = item.index,
            outType = (GameOutType)item.outType,
            collectTarget = item.collectTarget,
            rewardVal = item.rewardVal,
        };
        switch (e.outType)
        {
            case GameOutType.Task:
                e.curCount = TaskTargetCurrentVal;
                e.target = TaskTarget;
                e.curStr = e.curCount.ToString(CultureInfo.InvariantCulture);
                e.targetStr = e.target.ToString(CultureInfo.InvariantCulture);
                break;
            case GameOutType.Diamond:
                e.curCount = XRedeemRewardUtil.diamondAtom;
                e.target = XRedeemRewardUtil.ToAtomUnit(item.collectTarget);
                e.curStr = XRedeemRewardUtil.ToDiamondAtomString(e.curCount, 3);
                e.targetStr = XRedeemRewardUtil.ToDiamondAtomString(e.target, 3);
                break;
            case GameOutType.Gold:
                e.curCount = XRedeemRewardUtil.goldAtom;
                e.target = XRedeemRewardUtil.ToAtomUnit(item.collectTarget);
                e.curStr = XRedeemRewardUtil.ToGoldAtomString(e.curCount);
                e.targetStr = XRedeemRewardUtil.ToGoldAtomString(e.target);
                break;
            default:
                e.target = item.collectTarget;
                break;
        }
        // A target of 0 is reached by anything.
        e.progress = e.target != 0 ? (double)e.curCount / e.target : 1.0;
        return e;
    }

    public RedeemShowEntry? GetTaskRedeemEntry()
    {
        var item = FirstTaskItem();
        return item == null ? null : BuildShowEntry(item);
    }

    private RedeemConfig.ItemMeta? FirstTaskItem() =>
        redeemMeta?.Values.FirstOrDefault(i => i.outType == (int)GameOutType.Task);

    /// <summary>The first task item's level, else 1000000.</summary>
    public int TaskTargetConfig => (int)Math.Clamp(FirstTaskItem()?.collectTarget ?? 1000000, 0, int.MaxValue);

    public int TaskTarget => Adapter.TaskTarget;

    public long TaskTargetCurrentVal => Adapter.TaskTargetCurrentValue;

    public bool HasTaskTarget(long v) => TaskTargetCurrentVal >= v;

    public bool HasRedeemOut(GameOutType outType) => _data.cashOutRecords.Values.Any(r => r.collectType == (int)outType);

    public static GameOutType RedeemIdToType(int redeemId) => (GameOutType)redeemId;

    // ---- redemption ----

    /// <summary>Whether the item can be redeemed now: online, listed, and its target reached or its price covered.</summary>
    public ResultCode AllowDoRedeem(int redeemId)
    {
        if (!isNetworkOk()) return ResultCode.NetworkError;
        var item = GetRedeemItem(redeemId);
        if (item == null) return ResultCode.Error;
        switch ((GameOutType)item.outType)
        {
            case GameOutType.Task:
                return TaskTargetCurrentVal < TaskTarget ? ResultCode.TargetNotReached : ResultCode.Ok;
            case GameOutType.Gold:
            case GameOutType.Diamond:
                return XRedeemRewardUtil.HasRewardAtom((GameOutType)item.outType, XRedeemRewardUtil.ToAtomUnit(item.collectTarget))
                    ? ResultCode.Ok
                    : ResultCode.NotEnough;
            default:
                return ResultCode.Error;
        }
    }

    /// <summary>
    /// Redeems the item for <paramref name="gameType"/> with the account <paramref name="inputVal"/>. The order and the
    /// spend (a redemption spend of the ledger) are stored together: when they can't be stored, the spend is given back,
    /// the order dropped and the answer is <see cref="ResultCode.Error"/>. An account name that cleans to fewer than
    /// three characters is refused with <see cref="ResultCode.Error"/>.
    /// </summary>
    public ResultCode DoRedeem(int redeemId, RedeemGameType gameType, string? inputVal)
    {
        var allow = AllowDoRedeem(redeemId);
        if (allow != ResultCode.Ok) return allow;
        var item = GetRedeemItem(redeemId)!;
        var account = AccountName.Clean(inputVal);
        if (!AccountName.IsValid(account)) return ResultCode.Error;
        var outType = (GameOutType)item.outType;
        long cost = 0;
        if (outType is GameOutType.Gold or GameOutType.Diamond) cost = XRedeemRewardUtil.ToAtomUnit(item.collectTarget);
        else if (outType != GameOutType.Task) return ResultCode.Error;

        var order = CreateOrder(gameType, item.id.ToString(CultureInfo.InvariantCulture), item.id, item.rewardVal, outType,
            item.collectTarget, account);
        if (order == null) return ResultCode.Error;
        if (cost > 0 && !XRedeemRewardUtil.CostRewardAtom(outType, cost))
        {
            DropOrder(order);
            return ResultCode.NotEnough;
        }
        var ledger = RewardPresenter.Instance;
        if (!SDataManager.instance.SaveTogetherNow(_option, ledger.option))
        {
            if (cost > 0) ledger.RefundRedeemAtom(GameOutTypes.ToLedger(outType)!.Value, cost);
            DropOrder(order);
            SaveBack(ledger.option);
            return ResultCode.Error;
        }
        listener.EmitEvent(EventType.OnCashOutOk);
        return ResultCode.Ok;
    }

    /// <summary>
    /// Stores an order for the item without spending anything (the order log of a redemption made elsewhere); false
    /// when the clock is not set, the item is unknown, or the order could not be stored.
    /// </summary>
    public bool DoCreatOrder(RedeemGameType gameType, int redeemId, string? msg)
    {
        var item = GetRedeemItem(redeemId);
        if (item == null) return false;
        var order = CreateOrder(gameType, item.id.ToString(CultureInfo.InvariantCulture), item.id, item.rewardVal,
            (GameOutType)item.outType, item.collectTarget, AccountName.Clean(msg));
        if (order == null) return false;
        if (SDataManager.instance.SaveTogetherNow(_option)) return true;
        DropOrder(order);
        SaveBack();
        return false;
    }

    /// <summary>
    /// Redeems a skin: an order (cost kind Skin, the skin id, the account, the game) and the chip spend are stored
    /// together; when they can't be, the chips are given back. <see cref="ResultCode.NotEnoughSkinChip"/> without a full
    /// set, <see cref="ResultCode.Error"/> for a refused account, an unset clock or a failed store.
    /// </summary>
    public ResultCode DoSkinRedeem(RedeemGameType gameType, int skinChipId, string? inputVal)
    {
        var chips = SkinChipPresenter.Instance;
        var meta = chips.GetSkinChipMeta(gameType, skinChipId);
        if (meta == null) return ResultCode.Error;
        if (chips.CheckRedeemOk(gameType, skinChipId) != ResultCode.Ok) return ResultCode.NotEnoughSkinChip;
        var account = AccountName.Clean(inputVal);
        if (!AccountName.IsValid(account)) return ResultCode.Error;
        var order = CreateOrder(gameType, "Skin" + skinChipId.ToString(CultureInfo.InvariantCulture), skinChipId, 0,
            GameOutType.Skin, meta.maxVal, account);
        if (order == null) return ResultCode.Error;
        if (!chips.CostSkinChip(gameType, skinChipId))
        {
            DropOrder(order);
            return ResultCode.NotEnoughSkinChip;
        }
        if (!SDataManager.instance.SaveTogetherNow(_option, chips.option))
        {
            chips.RefundSkinChip(gameType, skinChipId, meta.maxVal);
            DropOrder(order);
            SaveBack(chips.option);
            return ResultCode.Error;
        }
        listener.EmitEvent(EventType.OnCashOutOk);
        return ResultCode.Ok;
    }

    /// <summary>
    /// A new order under "game_item_time"; a second order of the same item and game in the same second gets "_2", "_3" …
    /// so it never overwrites the first. Null while the game clock is not set.
    /// </summary>
    private RedeemRecordData? CreateOrder(RedeemGameType gameType, string itemPart, int redeemId, long rewardVal, GameOutType outType,
        long collectTarget, string account)
    {
        var time = SPlayer.curTime;
        if (time == 0) return null;
        var key2 = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", gameType, itemPart);
        var key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", gameType, itemPart, time);
        for (var seq = 2; _data.cashOutRecords.ContainsKey(key); seq++)
            key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}", gameType, itemPart, time, seq);
        var order = new RedeemRecordData
        {
            orderKey = key,
            orderKey2 = key2,
            redeemId = redeemId,
            createTime = time,
            rewardVal = rewardVal,
            collectType = (int)outType,
            collectTarget = collectTarget,
            centerText = account,
            queueRatio = RandomUtil.value,
            queueIndex = 99,
            gameType = (int)gameType,
        };
        _data.cashOutRecords[key] = order;
        _option.SetDirty(true);
        return order;
    }

    private void DropOrder(RedeemRecordData order)
    {
        _data.cashOutRecords.Remove(order.orderKey);
        _option.SetDirty(true);
    }

    // After a failed store the in-memory store holds what could not be written: put the rolled-back records there.
    private void SaveBack(params ISDataOption[] others)
    {
        var all = new List<ISDataOption> { _option };
        all.AddRange(others);
        if (!SDataManager.instance.SaveTogetherNow(all.ToArray()))
            Log.Error(ToLogMessage("the rolled-back redemption waits in memory for the next save"));
    }

    /// <summary>Every stored order, oldest first.</summary>
    public List<RedeemRecordData> GetOrders() =>
        _data.cashOutRecords.Values.OrderBy(o => o.createTime).ThenBy(o => o.orderKey, StringComparer.Ordinal).ToList();

    // ---- daily gift (V3) ----

    /// <summary>
    /// Today's V3 gift: diamonds while the diamond progress is below <c>dailyDiamondLimit</c> (the first gift
    /// <c>dailyDiamond1</c> until the guide reward is received, then the coefficient × <c>dailyDiamond2</c>, cut to two
    /// decimals from 95 % to 99 %, to one from 90 %, rounded up to a whole diamond below that); gold above it.
    /// </summary>
    public DailyDiamondReward GetDailyRewardDiamondV3()
    {
        var config = redeemConfig;
        var result = new DailyDiamondReward { type = GameOutType.Diamond };
        if (config == null) return result;
        var p = Adapter.diamondProgress;
        var first = config.dailyDiamond1 != 0 && !isReceiveGuideVal;
        Util.LogDebug(Tag, "游戏币V3, -----每日钻石奖励数值-----start-----, " + (first ? "是" : "不是") + "首次领取");
        if (p < config.dailyDiamondLimit)
        {
            Util.LogDebug(Tag, string.Format(CultureInfo.InvariantCulture, "游戏币V3每日礼盒，当前钻石万分比={0}，每日钻石限制={1}，奖励类型={2}",
                p, config.dailyDiamondLimit, GameOutType.Diamond));
            double coef = 0;
            if (first)
            {
                result.reward = config.dailyDiamond1;
            }
            else
            {
                coef = Adapter.diamondRewardCoef;
                result.reward = RoundDailyDiamond(coef * config.dailyDiamond2, p);
            }
            Util.LogDebug(Tag, string.Format(CultureInfo.InvariantCulture, "游戏币V3每日礼盒，奖励类型={0}，d1={1}, d2={2}, 钻石奖励系数={3}, 结果={4}",
                result.type, config.dailyDiamond1, config.dailyDiamond2, coef, result.reward));
        }
        else
        {
            result.type = GameOutType.Gold;
            var coef = Adapter.goldRewardCoef;
            var gold = Math.Truncate(EconomyMath.TruncTol(coef * config.dailyDiamondGold));
            result.reward = gold <= 1 ? 1 : gold;
            Util.LogDebug(Tag, string.Format(CultureInfo.InvariantCulture, "游戏币V3每日礼盒，奖励类型={0}，每日礼盒金币补偿基础奖励={1}, 金币奖励系数={2}, 结果={3}",
                result.type, config.dailyDiamondGold, coef, result.reward));
        }
        Util.LogDebug(Tag, "游戏币V3, -----每日钻石奖励数值-----end-----");
        return result;
    }

    /// <summary>
    /// The gift's rounding by diamond progress <paramref name="p"/>: two decimals for 9500 ≤ p &lt; 9900, one decimal
    /// for the rest from 9000 on, a whole diamond (rounded up) below 9000. Cuts use the economy's tolerance, so a binary
    /// product just under a cut value keeps it.
    /// </summary>
    public static double RoundDailyDiamond(double r, double p)
    {
        if (p >= 9500 && p < 9900) return EconomyMath.TruncTol(r * 100) / 100;
        if (p >= 9000) return EconomyMath.TruncTol(r * 10) / 10;
        return EconomyMath.CeilTol(r);
    }

    /// <summary>
    /// Takes today's V3 gift: marks it taken (and, for the guide's gift, the guide reward received with step 3004) and
    /// books it, storing both at once so a kill can neither lose nor repeat it. Null when today's gift was already taken.
    /// </summary>
    public DailyDiamondReward? ClaimDailyDiamondV3(bool isGuide)
    {
        if (_data.hasGetDailyDiamond) return null;
        var reward = GetDailyRewardDiamondV3();
        hasGetDailyDiamond = true;
        if (isGuide)
        {
            isReceiveGuideVal = true;
            guideId = XRedeemGuideId.gidV3_3004;
        }
        XRedeemRewardUtil.AddReward(reward.type, reward.reward, false);
        if (!SDataManager.instance.SaveTogetherNow(_option, RewardPresenter.Instance.option))
            Log.Error(ToLogMessage("daily gift could not be stored now; it is saved with the next frame"));
        return reward;
    }
}
