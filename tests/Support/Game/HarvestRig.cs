using System.Text.Json.Nodes;
using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Redeem;
using CropSlide.Tests.Economy;

namespace CropSlide.Tests.Redeem;

/// <summary>Starts the presenters with the packaged default configuration, its crops-harvest table edited as a test needs.</summary>
public static class HarvestRig
{
    public static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    public static RewardPresenter Ledger => RewardPresenter.Instance;

    public static void Start(Action<JsonObject>? editTable = null, bool enterMainScene = true)
    {
        if (editTable != null)
            EconomyRig.ServeMetas(new Dictionary<string, string>
            {
                [CoreDataPresenter.DefaultConfigName] = EconomyRig.Edited(CoreDataPresenter.DefaultConfigName,
                    d => editTable(d["CropsHarvest"]!.AsObject())),
            });
        EconomyRig.Start(enterMainScene);
    }

    /// <summary>A/B content whose only member is the reward cycle, synced as the native side would deliver it.</summary>
    public static void DeliverRewardLevel(int rewardLevel)
    {
        EconomyBridge.getAbContent = name => name == GameAbData.AbServerEid ? "{\"reward_level\":" + rewardLevel + "}" : "";
        CoreDataPresenter.Instance.SyncSdkGameData(false);
    }

    /// <summary>A tier list of (progress, factor) pairs as the configuration writes it.</summary>
    public static JsonArray Tiers(params (double progress, double factor)[] tiers)
    {
        var a = new JsonArray();
        foreach (var (p, f) in tiers) a.Add(new JsonObject { ["progress"] = p, ["factor"] = f });
        return a;
    }
}
