using CropSlide.Economy;
using CropSlide.Economy.Reward;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Storage;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;
using CropSlide.Startup;
using SkinFromId = CropSlide.Redeem.Screens.SkinChipRewardDialog.SkinFromId;

namespace CropSlide.RedeemChild;

/// <summary>
/// The game world of the redeem kill test, shared by the child that redeems until it is killed and the test that
/// reopens its store: a V1 player with money features on, one grant of gold and chips, and the items it redeems.
/// </summary>
public static class KillWorld
{
    public const long Now = 1_700_000_000;
    public const int GoldItem = 1;
    public const RedeemGameType Game = RedeemGameType.FF;
    public const int Skin = 1;
    public const string Account = "kill test";

    /// <summary>Gold granted once, in atoms: enough for far more redemptions than a run makes.</summary>
    public const long GoldGrant = 1_000_000_000L * 10000;

    /// <summary>Skin chips granted once, in chip atoms.</summary>
    public const long ChipGrant = 1_000_000_000L;

    /// <summary>Starts the presenters over the store file and makes the first start's grant (stored at once).</summary>
    public static EngineHost Start(string storeFile)
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = false;
        Prefs.Use(PrefsStore.Open(storeFile));
        var host = new EngineHost(new HeadlessBackend(), new HostOptions { FixedStep = 1f / 60f });
        host.Start();
        Sdk.Bridge.Sdk.OnGameInit();
        EconomyBridge.getFunAbInt = (server, key, d) => key == "change_pages_version" ? 1 : d;
        EconomyBridge.allowGameFun = () => true;
        XRedeemPresenter.isNetworkOk = () => true;
        SPlayer.instance.CheckInit();
        SPlayer.instance.OnEnterMainScene();
        SPlayer.curTime = Now;
        var redeem = XRedeemPresenter.Instance;
        if (redeem.xRedeemVersion == 1 && !redeem.HasSelectGame())
        {
            redeem.SubmitSelection(Game);
            RewardPresenter.Instance.AddAtom(RewardItemType.Gold, GoldGrant, 0, 0);
            SkinChipPresenter.Instance.AddRewardChipCount(Game, Skin, ChipGrant, SkinFromId.game_fullAd);
            if (!SDataManager.instance.SaveTogetherNow(redeem.option, RewardPresenter.Instance.option, SkinChipPresenter.Instance.option))
                throw new IOException("the first grant could not be stored");
        }
        return host;
    }

    public static long GoldCost => XRedeemPresenter.Instance.GetRedeemItem(GoldItem)!.collectTarget * 10000;

    public static long ChipCost => SkinChipPresenter.Instance.GetSkinChipMeta(Game, Skin)!.maxVal;
}
