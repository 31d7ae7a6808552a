using System.Globalization;
using CropSlide.Game.Reward;
using CropSlide.Sdk.Ads;

namespace CropSlide.EconomySim;

/// <summary>
/// The player's side of the reward screens, played on the real presenters and the packaged ad limits: the level
/// reward (a free spin while the reward position has free uses, a video spin for the doubling player while
/// today's video limit lasts, else the plain reward), the chests of a reward level (all four while the chest
/// position has a free use; otherwise the free one, plus three by video for the doubling player) and a skip now and
/// then by video (the doubling player; the other keeps its gold and diamonds for redemptions). Counts what was
/// taken, and every screen that would book nothing where it shows an amount.
/// </summary>
public sealed class RewardScreenPlay
{
    /// <summary>Levels played a day: a new day starts after each run of this many.</summary>
    public const int LevelsPerDay = 30;

    /// <summary>One normal level in this many is skipped.</summary>
    public const int SkipEvery = 15;

    private readonly Strategy _strategy;

    public int freeSpins, videoSpins, plainRewards, chestScreens, chestsOpened, chestVideos, skips, zeroBookings;

    public RewardScreenPlay(Strategy strategy) => _strategy = strategy;

    private bool Doubling => _strategy == Strategy.Doubled;

    private static AdSdkPresenter Ads => AdSdkPresenter.Instance;

    private static bool HasFreeUse(SdkIdentify id) => Ads.GetValidAdCountResult(id).validFreeCount > 0;

    private static bool VideoLeft(SdkIdentify id)
    {
        var r = Ads.GetValidAdCountResult(id);
        return r.maxAdCount <= 0 || r.validAdCount > 0;
    }

    // A video watched to its end counts as the ad presenter counts it.
    private static void WatchVideo(SdkIdentify id) => Ads.AddForceCount(id, UsedType.AD, 1);

    /// <summary>The reward screen of a cleared normal level; the booking lands after the frames the caller steps.</summary>
    public void LevelReward()
    {
        var reward = CHRewardPresenter.Instance;
        reward.OnReward();
        var id = CHRewardMgr.identify_reward;
        var doubled = true;
        if (HasFreeUse(id))
        {
            Ads.AddCount(id, UsedType.FREE, 1);
            freeSpins++;
        }
        else if (Doubling && VideoLeft(id))
        {
            WatchVideo(id);
            videoSpins++;
        }
        else
        {
            doubled = false;
            plainRewards++;
        }
        reward.SetReward_Double(doubled);
        if (reward.GetBookAmount(doubled) <= 0) zeroBookings++;
        reward.OnRewardClose();
    }

    /// <summary>The chest screen of a cleared reward level; <paramref name="settle"/> lets each chest's booking land.</summary>
    public void Chests(Action settle)
    {
        var chest = CHChestPresenter.Instance;
        chest.OnChestInit();
        chestScreens++;
        var id = CHChestMgr.identify_reward;
        var free = HasFreeUse(id);
        for (var i = 0; i < CHChestPresenter.MaxChest; i++)
        {
            if (i > 0 && !free)
            {
                if (!Doubling || !VideoLeft(id)) break;
                WatchVideo(id);
                chestVideos++;
            }
            chest.OnChest();
            chestsOpened++;
            if (chest.ChestNum_Gold <= 0) zeroBookings++;
            chest.AddGlod();
            if (chest.ChestNum_Diamond > 0) chest.AddDiamond();
            settle();
        }
        if (free) Ads.AddCount(id, UsedType.FREE, 1);
        chest.OnChestClose();
    }

    /// <summary>Skips the level by video when its turn has come and today's limit allows; true when it was skipped.</summary>
    public bool Skip(int normalLevel)
    {
        if (!Doubling || normalLevel % SkipEvery != 0 || !VideoLeft(CHAutoMgr.identify_reward)) return false;
        var auto = CHAutoPresenter.Instance;
        auto.OnAuto();
        WatchVideo(CHAutoMgr.identify_reward);
        skips++;
        auto.OnCostAuto();
        return true;
    }

    /// <summary>The table of docs/economy.md's section on the reward screens.</summary>
    public static void PrintTable(IEnumerable<RunResult> results, int levels)
    {
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Reward screens ({levels} levels, {LevelsPerDay} a day: {(levels + LevelsPerDay - 1) / LevelsPerDay} days):"));
        Console.WriteLine();
        Console.WriteLine("| version | rewards | free spins | video spins | plain rewards | chest screens | chests opened | chest videos | skips | screens booking 0 |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in results)
        {
            var s = r.screens;
            if (s == null) continue;
            Console.WriteLine($"| {r.version} | {r.strategy} | {s.freeSpins} | {s.videoSpins} | {s.plainRewards} | {s.chestScreens} | {s.chestsOpened} | " +
                              $"{s.chestVideos} | {s.skips} | {s.zeroBookings} |");
        }
    }
}
