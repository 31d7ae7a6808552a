using CropSlide.Economy.Config;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Data;
using CropSlide.Runtime.Utils;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.Redeem;

public sealed partial class SkinChipPresenter
{
    /// <summary>The highest step of <c>stepList</c> that <paramref name="ratio"/> reached; 0 when none.</summary>
    public int GetStepIndex(long ratio)
    {
        var steps = skinChipConfig?.stepList;
        if (steps == null) return 0;
        var index = 0;
        for (var i = 0; i < steps.Length; i++)
            if (ratio >= steps[i])
                index = i;
        return index;
    }

    // Each skin's draw weight at its current step; a skin without a weight for that step weighs 0.
    private int[] SkinWeights(RedeemGameType type, List<SkinChipConfig.SkinChipMeta> metas)
    {
        var weights = new int[metas.Count];
        for (var i = 0; i < metas.Count; i++)
        {
            var id = i + 1;
            var progress = GetCurProgress(type, id);
            var step = GetStepIndex(progress);
            var w = metas[i].weights;
            weights[i] = w != null && step < w.Length ? w[step] : 0;
            if (Util.IsLog) SkinUtil.LogTag("GetRandomSkinChipRoleMeta-Item", type + "_" + id, "progress:" + progress, "index:" + step);
        }
        return weights;
    }

    /// <summary>A skin of the game drawn by its weight at its step; null when the weights sum to 0 or the game has no skins.</summary>
    public SkinChipConfig.SkinChipMeta? GetRandomSkinChipRoleMeta(RedeemGameType type)
    {
        var metas = GetSkinChipListMeta(type);
        if (metas == null || metas.Count == 0) return null;
        var weights = SkinWeights(type, metas);
        var index = SkinUtil.GetRandomWeightIndex(weights, "GetRewardChipList");
        if (Util.IsLog) SkinUtil.LogTag("GetRandomSkinChipRoleMeta", "weights:[" + string.Join(",", weights) + "]", "randomIndex:" + index);
        if (index < 0)
        {
            if (Util.IsLog) SkinUtil.LogTag("无随机权重");
            return null;
        }
        return metas[index];
    }

    /// <summary>The skin with the largest weight (the first on ties; the first skin when no weight is positive).</summary>
    public SkinChipConfig.SkinChipMeta? GetMaxWeightSkinMeta(RedeemGameType type)
    {
        var metas = GetSkinChipListMeta(type);
        if (metas == null || metas.Count == 0) return null;
        var weights = SkinWeights(type, metas);
        var best = 0;
        for (var i = 1; i < weights.Length; i++)
            if (weights[i] > weights[best])
                best = i;
        if (Util.IsLog) SkinUtil.LogTag("GetMaxWeightSkinMeta", "maxWeightIndex:" + best);
        return metas[best];
    }

    /// <summary>
    /// Chip atoms of one draw for the skin: an amount of <c>rewardCountList</c> drawn by the weights of the last
    /// <c>config</c> entry its progress reached, doubled early on for games of more than five skins. A weight row that
    /// can't draw, or draws past the amount list, is a configuration fault: 0 chips, logged.
    /// </summary>
    public long CalcRewardChipCount(RedeemGameType type, int id)
    {
        var c = skinChipConfig;
        if (c == null || c.config.Count == 0) return 0;
        var p = GetCurProgress(type, id);
        var entry = c.config[0];
        foreach (var item in c.config)
            if (item.progress <= p)
                entry = item;
        var index = SkinUtil.GetRandomWeightIndex(entry.weight, "CalcRewardChipCount");
        if (index < 0 || index >= c.rewardCountList.Length)
        {
            Log.Error(ToLogMessage("skinChip config: the chip weights from progress " + entry.progress + " give no amount (index " + index +
                                   " of " + c.rewardCountList.Length + "); no chips"));
            return 0;
        }
        var count = c.rewardCountList[index];
        var metas = GetSkinChipListMeta(type);
        if (p <= c.skinChipDoubled && metas != null && metas.Count > 5) count *= 2;
        if (Util.IsLog)
            SkinUtil.LogTag("CalcRewardChipCount", "weights=" + string.Join(",", entry.weight), "CountList=" + string.Join(",", c.rewardCountList),
                "randomIndex=" + index, "Result Count=" + count);
        return count;
    }

    public SkinChipRewardEntry GetSingleRewardChip(RedeemGameType type, int id) => new()
    {
        gameType = type,
        rewardChipCount = CalcRewardChipCount(type, id),
        showEntry = GetSkinChipShowEntry(type, id),
    };

    /// <summary>V2: the main game, one of the second and third, then random other games until three can draw a skin.</summary>
    public List<RedeemGameType> GetRandomRewardGamesV2()
    {
        var redeem = XRedeemPresenter.Instance;
        var result = new List<RedeemGameType>();
        var log = "皮肤奖励随机游戏类型:" + "新版皮肤兑换";
        var main = redeem.firstSelectGame;
        if (main > 0 && GetRandomSkinChipRoleMeta(main) != null)
        {
            result.Add(main);
            log += string.Format("，首选游戏={0}", main);
        }
        var second = redeem.secondSelectGame;
        var third = redeem.thirdSelectGame;
        RedeemGameType pick = 0;
        var slot = 0;
        if (second > 0 && third > 0)
        {
            slot = RandomUtil.FromTo(0, 1) == 0 ? 1 : 2;
            pick = slot == 1 ? second : third;
        }
        else if (second > 0)
        {
            (pick, slot) = (second, 1);
        }
        else if (third > 0)
        {
            (pick, slot) = (third, 2);
        }
        if (pick > 0 && GetRandomSkinChipRoleMeta(pick) != null)
        {
            result.Add(pick);
            log += string.Format("，次选游戏{0}={1}", slot, pick);
        }
        if (result.Count <= 2)
        {
            var candidates = AllGameTypes.Where(g => g != main && g != second && g != third && g != RedeemGameType.Error).ToList();
            RandomUtil.Shuffle(candidates);
            log += "，非选游戏列表=" + Util.ListToStr(candidates);
            while (result.Count < 3 && candidates.Count > 0)
            {
                var i = RandomUtil.Range(0, candidates.Count);
                var game = candidates[i];
                candidates.RemoveAt(i);
                if (GetRandomSkinChipRoleMeta(game) == null) continue;
                result.Add(game);
                log += string.Format("，非选游戏={0}", game);
            }
        }
        SkinUtil.LogTag("RandomSkinChipRole", log);
        return result;
    }

    /// <summary>One draw per game (every displayed game for −1; V2 picks its own games); a card that would carry no chips is left out.</summary>
    public List<SkinChipRewardEntry> GetRandomChipList(RedeemGameType gameType)
    {
        var log = Util.IsLog;
        if (log) SkinUtil.LogTag("===================== 随机皮肤列表 begin  =====================");
        List<RedeemGameType> games = gameType == RedeemGameType.Error ? AllGameTypes : new List<RedeemGameType> { gameType };
        if (XRedeemPresenter.Instance.xRedeemVersion == 2) games = GetRandomRewardGamesV2();
        var list = new List<SkinChipRewardEntry>();
        foreach (var game in games)
        {
            var meta = GetRandomSkinChipRoleMeta(game);
            if (log) SkinUtil.LogTag("RandomSkinChipRole", "isRandomRoleOk:" + (meta != null));
            if (meta == null) continue;
            var entry = GetSingleRewardChip(game, meta.id);
            if (log) SkinUtil.LogTag("RandomSkinChipRole", "随机结果Name:" + meta.name, "rewardChipCount:" + entry.rewardChipCount);
            if (entry.rewardChipCount > 0) list.Add(entry);
        }
        if (log) SkinUtil.LogTag("===================== 随机皮肤列表 end  =====================");
        return list;
    }

    /// <summary>The newbie gift: for each displayed game (V2: its drawn games) the heaviest skin, 10 chips each.</summary>
    public List<SkinChipRewardEntry> GetNewbieRewardList()
    {
        var games = XRedeemPresenter.Instance.xRedeemVersion == 2 ? GetRandomRewardGamesV2() : AllGameTypes;
        var list = new List<SkinChipRewardEntry>();
        foreach (var game in games)
        {
            var meta = GetMaxWeightSkinMeta(game);
            if (meta == null) continue;
            list.Add(new SkinChipRewardEntry { gameType = game, rewardChipCount = NewbieChipCount, showEntry = GetSkinChipShowEntry(game, meta.id) });
        }
        return list;
    }

    /// <summary>Hands out the newbie gift once: the chips of every card and the flag are stored together. Empty when it was handed out before.</summary>
    public List<SkinChipRewardEntry> ClaimNewbieReward()
    {
        if (finishNewGuideReward) return new List<SkinChipRewardEntry>();
        var list = GetNewbieRewardList();
        foreach (var e in list)
            if (e.showEntry != null)
                AddRewardChipCount(e.gameType, e.showEntry.skinChipId, e.rewardChipCount, SkinFromId.game_fullAd);
        finishNewGuideReward = true;
        if (!SDataManager.instance.SaveTogetherNow(_option))
            Log.Error(ToLogMessage("newbie chips could not be stored now; they are saved with the next frame"));
        return list;
    }
}
