using System.Globalization;
using CropSlide.Economy;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Utils;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.EconomySim;

/// <summary>What one redeeming player reached: the level each redeem item was redeemed at, skins and daily gifts.</summary>
public sealed class RedeemResult
{
    public int version;
    public int redeemVersion;
    public Strategy strategy;

    /// <summary>Every redeem item (id, cost kind, price) and the level it was redeemed at; −1 = not within the run.</summary>
    public readonly List<(int id, GameOutType kind, long cost, int level)> items = new();

    public int firstSkinLevel = -1;
    public int skinsRedeemed;
    public int dailyGifts;
    public double dailyDiamonds;
    public double dailyGold;
    /// <summary>Orders stored at the end.</summary>
    public int orders;

    /// <summary>The level by which every item was redeemed once; −1 when one was not.</summary>
    public int AllItemsLevel => items.Any(i => i.level < 0) ? -1 : items.Max(i => i.level);
}

/// <summary>
/// A player of <see cref="PlayerRun"/> who also redeems, through the real redeem presenters: every item once, each kind
/// in rising price as soon as it is affordable (the task item once its level is reached); eats the skin balls of each
/// normal level (one chip card each) and redeems every full skin set; in V3 takes the daily gift once per
/// <see cref="LevelsPerDay"/> levels; outside V3 takes the guide reward at the start.
/// </summary>
public sealed class RedeemRun
{
    public const int LevelsPerDay = 20;
    private const long ClockStart = 1_700_000_000;
    private const string Account = "sim player";

    private readonly PlayerRun _run;
    private readonly RedeemResult _result;
    private bool _started;

    public RedeemRun(int version, int redeemVersion, Strategy strategy, int seed)
    {
        _result = new RedeemResult { version = version, redeemVersion = redeemVersion, strategy = strategy };
        _run = new PlayerRun(version, strategy, seed)
        {
            editAb = ab =>
            {
                ab["change_pages_version"] = redeemVersion;
                ab["show_add_redeem"] = 1;
            },
        };
        _run.afterLevel = AfterLevel;
    }

    private static XRedeemPresenter Redeem => XRedeemPresenter.Instance;

    private static SkinChipPresenter Chips => SkinChipPresenter.Instance;

    public RedeemResult Run(int levels)
    {
        _run.Run(levels, Array.Empty<int>());
        return _result;
    }

    private void Begin()
    {
        _started = true;
        XRedeemPresenter.isNetworkOk = () => true;
        EconomyBridge.allowGameFun = () => true;
        if (Redeem.xRedeemVersion != _result.redeemVersion)
            throw new InvalidOperationException($"asked for redeem version {_result.redeemVersion}, the game chose {Redeem.xRedeemVersion}");
        if (_result.redeemVersion == 3) Redeem.SetFirstSelectGame(RedeemGameType.FF);
        else
            foreach (var g in new[] { RedeemGameType.FF, RedeemGameType.ML, RedeemGameType.PM })
                Redeem.SubmitSelection(g);
        if (_result.redeemVersion != 3)
        {
            XRedeemRewardUtil.AddReward(GameOutType.Diamond, Redeem.redeemConfig!.guideReward, false);
            Redeem.isReceiveGuideVal = true;
        }
        foreach (var item in Redeem.redeemMeta!.Values.OrderBy(i => i.outType).ThenBy(i => i.collectTarget))
            _result.items.Add((item.id, (GameOutType)item.outType, item.collectTarget, -1));
    }

    private void AfterLevel(int level)
    {
        if (!_started) Begin();
        SPlayer.curTime = ClockStart + level * 60L;
        if (_result.redeemVersion == 3 && level % LevelsPerDay == 1)
        {
            Redeem.OnNewDay();
            if (Redeem.ClaimDailyDiamondV3(!Redeem.isReceiveGuideVal) is { } gift)
            {
                _result.dailyGifts++;
                if (gift.type == GameOutType.Gold) _result.dailyGold += gift.reward;
                else _result.dailyDiamonds += gift.reward;
            }
        }
        EatSkinBalls();
        RedeemSkins(level);
        RedeemItems(level);
        _result.orders = Redeem.GetOrders().Count;
        _run.Step(2);
    }

    // The map just built carries skin balls while skin chips are on; each one eaten is one chip card of a draw.
    private static void EatSkinBalls()
    {
        var harvest = CropsHarvestPresenter.Instance;
        if (harvest.LvKind != LevelKind.Normal || !harvest.IsCreateSkin()) return;
        var n = harvest.CreateSkinNum();
        for (var i = 0; i < n; i++)
        {
            var cards = Chips.GetRandomChipList(RedeemGameType.Error);
            if (cards.Count > 0)
            {
                var card = cards[RandomUtil.Range(0, cards.Count)];
                Chips.AddRewardChipCount(card.gameType, card.showEntry!.skinChipId, card.rewardChipCount, SkinFromId.game_fullAd);
            }
            harvest.UpdateSkinNum();
        }
    }

    private void RedeemSkins(int level)
    {
        foreach (var list in Chips.GetAllSkinChipShowList())
        foreach (var skin in list)
        {
            if (Chips.CheckRedeemOk(skin.gameType, skin.skinChipId) != ResultCode.Ok) continue;
            if (Redeem.DoSkinRedeem(skin.gameType, skin.skinChipId, Account) != ResultCode.Ok) continue;
            _result.skinsRedeemed++;
            if (_result.firstSkinLevel < 0) _result.firstSkinLevel = level;
        }
    }

    private void RedeemItems(int level)
    {
        foreach (var kind in new[] { GameOutType.Gold, GameOutType.Diamond, GameOutType.Task })
        {
            var next = _result.items.FindIndex(i => i.kind == kind && i.level < 0);
            if (next < 0) continue;
            var item = _result.items[next];
            if (Redeem.DoRedeem(item.id, RedeemGameType.FF, Account) != ResultCode.Ok) continue;
            _result.items[next] = (item.id, item.kind, item.cost, level);
        }
    }

    internal static string Lv(int level) => level < 0 ? "never" : level.ToString(CultureInfo.InvariantCulture);
}
