using System.Globalization;
using System.Text.Json.Nodes;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Startup;

namespace CropSlide.EconomySim;

/// <summary>How the simulated player takes rewards.</summary>
public enum Strategy
{
    /// <summary>No videos: the plain level reward (the free spins excepted), the free chest (all four on a free chest screen), skips paid with gold.</summary>
    Plain,

    /// <summary>A spin on every level reward and all four chests, by video while the daily limits last; skips by video.</summary>
    Doubled,
}

/// <summary>What one simulated player reached: balances at checkpoints and the first level each redeem item was affordable.</summary>
public sealed class RunResult
{
    public int version;
    public Strategy strategy;
    public long firstDiamondItem;
    public long firstGoldItem;
    public int firstDiamondItemLevel = -1;
    public int firstGoldItemLevel = -1;
    public int taskTargetLevel = -1;
    public readonly SortedDictionary<int, (double gold, double diamond)> checkpoints = new();
    public readonly List<(double gold, double diamond)> perLevel = new();

    /// <summary>What the player took on the reward, chest and skip screens.</summary>
    public RewardScreenPlay? screens;

    /// <summary>Every gold and diamond item of the redeem section (kind, cost in units) and the first level it was affordable; −1 = never.</summary>
    public readonly List<(RewardItemType kind, long cost, int level)> items = new();

    public int FirstRedemptionLevel =>
        firstDiamondItemLevel < 0 ? firstGoldItemLevel
        : firstGoldItemLevel < 0 ? firstDiamondItemLevel
        : Math.Min(firstDiamondItemLevel, firstGoldItemLevel);
}

/// <summary>
/// One player on a fresh headless world pinned to one numerical version: clears levels through the real crops-harvest
/// and ledger presenters (balls and payouts booked with their delays, frames stepped until they land).
/// </summary>
public sealed class PlayerRun
{
    private const float BookingDelay = 0.3f;
    private const int FramesPerLevel = 24; // 0.4 s at 60 frames: every delayed booking of the level has landed

    private readonly int _version;
    private readonly Strategy _strategy;
    private readonly int _seed;
    private EngineHost _host = null!;
    private readonly RewardScreenPlay _screens;

    /// <summary>Edits the desktop A/B content before the world starts (the redeem run picks its redeem version there).</summary>
    public Action<JsonObject>? editAb;

    /// <summary>Runs after each cleared level, with the number of levels cleared so far (the redeem run redeems there).</summary>
    public Action<int>? afterLevel;

    public PlayerRun(int version, Strategy strategy, int seed)
    {
        _version = version;
        _strategy = strategy;
        _seed = seed;
        _screens = new RewardScreenPlay(strategy);
    }

    private static CropsHarvestPresenter Harvest => CropsHarvestPresenter.Instance;

    private static RewardPresenter Ledger => RewardPresenter.Instance;

    public RunResult Run(int levels, IReadOnlyList<int> checkpoints)
    {
        var abJson = CropSlide.Sdk.Ads.AdSdkPresenter._testJson;
        try
        {
            StartWorld();
            return Play(levels, checkpoints);
        }
        finally
        {
            CropSlide.Sdk.Ads.AdSdkPresenter._testJson = abJson;
            _host?.Shutdown();
            GameWorld.ResetForTests();
        }
    }

    private void StartWorld()
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = false;
        EngineRandom.InitState(_seed);
        // The A/B content asks for numerical version `_version` by number (Mode 1); main-scene entry pins it.
        var ab = JsonNode.Parse(CropSlide.Sdk.Ads.AdSdkPresenter._testJson)!.AsObject();
        ab["Mode"] = 1;
        ab[GameAbData.CoreConfigAbKey] = _version;
        editAb?.Invoke(ab);
        CropSlide.Sdk.Ads.AdSdkPresenter._testJson = ab.ToJsonString();

        _host = new EngineHost(new HeadlessBackend(), new HostOptions { FixedStep = 1f / 60f });
        _host.Start();
        CropSlide.Sdk.Bridge.Sdk.OnGameInit();
        SPlayer.instance.CheckInit();
        SPlayer.instance.OnEnterMainScene();
        var chosen = CoreDataPresenter.GameCoreConfig.version;
        if (chosen != _version)
            throw new InvalidOperationException($"asked for numerical version {_version}, the game chose {chosen}");
    }

    private RunResult Play(int levels, IReadOnlyList<int> checkpoints)
    {
        var result = new RunResult { version = _version, strategy = _strategy, screens = _screens };
        var (diamondItem, goldItem, taskLevel) = CheapestItems(result.items);
        result.firstDiamondItem = diamondItem;
        result.firstGoldItem = goldItem;
        result.taskTargetLevel = taskLevel;
        var normalMax = CropSlide.Game.Level.DataManager.LoadLevels()?.data_map_normal.Count ?? 0;
        if (normalMax <= 0) normalMax = 100;
        const int rewardLv = 0;

        for (var level = 1; level <= levels; level++)
        {
            var goldBefore = Ledger.GetCountD(RewardItemType.Gold);
            var diamondBefore = Ledger.GetCountD(RewardItemType.Diamond);
            if (Harvest.LvKind == LevelKind.Normal) PlayNormalLevel();
            else PlayRewardLevel();
            Step(FramesPerLevel);
            Harvest.CalcLv(normalMax, rewardLv);
            afterLevel?.Invoke(level);

            var gold = Ledger.GetCountD(RewardItemType.Gold);
            var diamond = Ledger.GetCountD(RewardItemType.Diamond);
            result.perLevel.Add((gold - goldBefore, diamond - diamondBefore));
            if (result.firstDiamondItemLevel < 0 && Ledger.HasCount(RewardItemType.Diamond, diamondItem)) result.firstDiamondItemLevel = level;
            if (result.firstGoldItemLevel < 0 && Ledger.HasCount(RewardItemType.Gold, goldItem)) result.firstGoldItemLevel = level;
            for (var i = 0; i < result.items.Count; i++)
                if (result.items[i].level < 0 && Ledger.HasCount(result.items[i].kind, result.items[i].cost))
                    result.items[i] = (result.items[i].kind, result.items[i].cost, level);
            if (checkpoints.Contains(level)) result.checkpoints[level] = (gold, diamond);
            if (level % RewardScreenPlay.LevelsPerDay == 0) SPlayer.instance.OnNewDay();
        }
        return result;
    }

    /// <summary>Runs frames so delayed bookings land.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) _host.Frame();
    }

    // Balls are eaten one by one as the character rolls over them; each pays at the tier reached so far.
    private void PlayNormalLevel()
    {
        if (Harvest.IsCreateGold())
        {
            var n = Harvest.CreateGoldNum();
            for (var i = 0; i < n; i++)
            {
                Harvest.AddGold(Harvest.AddGlod_Level(), CropsHarvestPresenter.FlyIconsThenRoll, BookingDelay, 100);
                Harvest.UpdateGoldNum();
                Step(FramesPerLevel);
            }
        }
        if (Harvest.IsCreateDiamond())
        {
            var n = Harvest.CreateDiamondNum();
            for (var i = 0; i < n; i++)
            {
                Harvest.AddDiamond(Harvest.AddDiamond_Level(), CropsHarvestPresenter.FlyIconsThenRoll, BookingDelay, 100);
                Harvest.UpdateDiamondNum();
                Step(FramesPerLevel);
            }
        }
        if (!_screens.Skip(Harvest.TotalLv_Normal + 1)) Harvest.AddFissionLv(1);
        _screens.LevelReward();
    }

    // A reward level ends in the chest screen.
    private void PlayRewardLevel() => _screens.Chests(() => Step(FramesPerLevel));

    // The cheapest gold item, the cheapest diamond item and the task level of the redeem section.
    private static (long diamond, long gold, int task) CheapestItems(List<(RewardItemType, long, int)> items)
    {
        long diamond = long.MaxValue, gold = long.MaxValue;
        var task = -1;
        var doc = JsonNode.Parse(CoreDataPresenter.GameCoreConfigOriginData)!.AsObject();
        if (doc["redeems"]?["redeemList"] is JsonObject list)
        {
            foreach (var (_, node) in list)
            {
                if (node is not JsonObject item) continue;
                var outType = item["outType"]!.GetValue<int>();
                var target = item["collectTarget"]!.GetValue<long>();
                if (outType == 1) gold = Math.Min(gold, target);
                else if (outType == 2) diamond = Math.Min(diamond, target);
                if (outType is 1 or 2) items.Add((outType == 1 ? RewardItemType.Gold : RewardItemType.Diamond, target, -1));
                else if (outType == 3 && task < 0) task = (int)target;
            }
        }
        items.Sort((a, b) => a.Item1 != b.Item1 ? a.Item1.CompareTo(b.Item1) : a.Item2.CompareTo(b.Item2));
        return (diamond, gold, task);
    }

    internal static string Fmt(double v) => v.ToString("#,0.##", CultureInfo.InvariantCulture);
}
