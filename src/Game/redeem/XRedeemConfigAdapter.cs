using CropSlide.Economy;
using CropSlide.Economy.Config;
using CropSlide.Economy.Reward;
using CropSlide.Sdk.Ads;

namespace CropSlide.Redeem;

/// <summary>What the generic redeem code asks of the host game: progress values, reward factors and icons. The base answers "unknown" (−1).</summary>
public class XRedeemConfigAdapterBase
{
    public virtual bool AllowShowXRedeemGuide => true;

    public virtual long TaskTargetCurrentValue => -1;

    public virtual int TaskTarget => XRedeemAbUtil.abTargetLv;

    public virtual string taskProgressStr => "LV " + TaskTargetCurrentValue + "/" + TaskTarget;

    public virtual double goldProgress => -1;

    public virtual double diamondProgress => -1;

    public virtual double diamondRewardCoef => -1;

    public virtual double goldRewardCoef => -1;

    public virtual void CheckGameGuide()
    {
    }

    public virtual string GetRewardTypeIcon(GameOutType outType) => outType switch
    {
        GameOutType.Gold => "ui://" + XRedeemHelper.commonPkg + "/ico_Gold",
        GameOutType.Diamond => "ui://" + XRedeemHelper.commonPkg + "/ico_Diamond",
        GameOutType.Task => "ui://" + XRedeemHelper.commonPkg + "/ico_Task",
        GameOutType.Skin => "ui://" + XRedeemHelper.commonPkg + "/ico_Skin",
        _ => "",
    };
}

/// <summary>This game's answers: the normal levels cleared, balances against the collect targets, the payout tier factors.</summary>
public class XRedeemConfigAdapter : XRedeemConfigAdapterBase
{
    /// <summary>The level reward's icons, which the redeem screens show for gold and diamonds; the start-up joins them to the level-reward feature.</summary>
    public static string goldUrl = "ui://Common/Gold";

    public static string diamondUrl = "ui://Common/Diamond";

    private static SdkIdentify? _skinChipVideoId;
    private static SdkIdentify? _skinChipFullId;

    /// <summary>The rewarded video of the skin chips.</summary>
    public static SdkIdentify skinChipVideoId => _skinChipVideoId ??= SdkIdentify.MakeRewardAd("ji_skin");

    /// <summary>The interstitial after a skin-chip reward, paced by a count, a first-time and a time filter.</summary>
    public static SdkIdentify skinChipFullId => _skinChipFullId ??= SdkIdentify.MakeFullAd("fl_skin")
        .AddAdFilter(new AdFilterCount("fl_skin", GameAbData.AbServerGame, "full_piece_bubble", 0, false))
        .AddAdFilter(new AdFilterFirstNoShow("fl_skin", GameAbData.AbServerGame, "nofull_piece_bubble", 3, false))
        .AddAdFilter(new AdFilterTime("split_time_common", GameAbData.AbServerGame, "split_time", 45, false));

    /// <summary>Forgets the ad identities (a fresh world for tests).</summary>
    public static void ResetForTests()
    {
        _skinChipVideoId = null;
        _skinChipFullId = null;
        levelTour = false;
    }

    /// <summary>
    /// A level tour (a start level chosen on the command line or by a test rig) plays levels at once: the redeem guide
    /// and the first-time game choice wait while it runs.
    /// </summary>
    public static bool levelTour;

    public override bool AllowShowXRedeemGuide => !levelTour;

    public override long TaskTargetCurrentValue => CropsHarvestPresenter.Instance.TotalLv_Normal;

    public override double diamondProgress => Progress(RewardItemType.Diamond);

    public override double goldProgress => Progress(RewardItemType.Gold);

    public override double diamondRewardCoef =>
        CropsHarvestPresenter.Instance.GetFactor(RewardItemType.Diamond, CropsHarvestPresenter.Instance.cropsHarvestConfig.diamondList);

    public override double goldRewardCoef =>
        CropsHarvestPresenter.Instance.GetFactor(RewardItemType.Gold, CropsHarvestPresenter.Instance.cropsHarvestConfig.goldList);

    public override string GetRewardTypeIcon(GameOutType outType) => outType switch
    {
        GameOutType.Gold => goldUrl,
        GameOutType.Diamond => diamondUrl,
        GameOutType.Task => "ui://" + XRedeemHelper.commonPkg + "/ico_Task",
        GameOutType.Skin => "ui://" + XRedeemHelper.commonPkg + "/ico_Skin",
        _ => "",
    };

    // Balance atoms against the collect target in units: ten-thousandths of the target.
    private static double Progress(RewardItemType type) =>
        RewardPresenter.Instance.GetAtomCount(type) / RewardPresenter.Instance.GetCollectTarget(type);

    public static void Track_ClickRedeem() => EconomyBridge.track512Commit("c_index", "4");

    public static void Track_ClickSkinChip() => EconomyBridge.track512Commit("c_index", "5");
}
