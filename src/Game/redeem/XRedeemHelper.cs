using CropSlide.Engine.Core;
using CropSlide.Engine.UI;

namespace CropSlide.Redeem;

/// <summary>
/// What the redeem screens provide to the redeem core: opening each dialog and loading their UI packages. The screens
/// register themselves in <see cref="XRedeemHelper.screens"/>; until they do, nothing opens.
/// </summary>
public interface IRedeemScreens
{
    /// <summary>Loads the UI packages of a redeem version (and its pooled list items).</summary>
    void PreloadUiAssets(int version);

    void OpenRedeemDialog(int version);

    void OpenSkinDialog(int version);

    void OpenSelectGameDialog(int version);

    void OpenRedeemGuideDialog(int guideId);

    void OpenRedeemGuideRewardDialogs();

    void OpenSkinChipGuideDialog();

    /// <summary>The redeem guide overlay shows step 1001 now.</summary>
    bool isGuideStep1001Showing { get; }
}

/// <summary>
/// The host game's entry to the redeem feature: its UI package names, setting up the entrances once, opening the
/// screens of the player's version, and icon addresses.
/// </summary>
public static class XRedeemHelper
{
    public const string commonPkg = "XCommon";
    public const string skinPkg = "XSkinChipV1";
    public const string redeemPkgV1 = "XRedeemV1";
    public const string redeemPkgV2 = "XRedeemV2";
    public const string redeemPkgV3 = "XRedeemV3";

    private static bool _hasInit;
    private static bool _warnedNoScreens;
    private static XRedeemConfigAdapterBase? _configAdapter;

    /// <summary>The redeem screens; null until they are built.</summary>
    public static IRedeemScreens? screens;

    /// <summary>This game's adapter.</summary>
    public static XRedeemConfigAdapterBase configAdapter => _configAdapter ??= new XRedeemConfigAdapter();

    public static bool hasInit => _hasInit;

    /// <summary>The screens, or null after one error line when they are not built.</summary>
    internal static IRedeemScreens? Screens
    {
        get
        {
            if (screens == null && !_warnedNoScreens)
            {
                _warnedNoScreens = true;
                Log.Error(CropSlide.Runtime.Utils.Util.ToLogMessage(XRedeemPresenter.Tag, "the redeem screens are not registered; nothing opens"));
            }
            return screens;
        }
    }

    public static void Init(UIObject redeemBtn, UIObject skinBtn) => Init(redeemBtn, redeemBtn, skinBtn, skinBtn);

    /// <summary>Called by the main HUD; only the first call binds the entrances and preloads the screens.</summary>
    public static void Init(UIObject redeemBtn, UIObject redeemEndNode, UIObject skinBtn, UIObject skinEndNode)
    {
        if (_hasInit) return;
        _hasInit = true;
        screens?.PreloadUiAssets(XRedeemPresenter.Instance.xRedeemVersion);
        RedeemInitMgr.InitRedeem(redeemBtn, redeemEndNode);
        SkinChipInitMgr.InitSkinChip(skinBtn, skinEndNode);
    }

    public static void OpenRedeemDialog()
    {
        Screens?.OpenRedeemDialog(XRedeemPresenter.Instance.xRedeemVersion);
        RedeemEventTrack.ShowRedeem();
    }

    public static void OpenSkinDialog()
    {
        Screens?.OpenSkinDialog(XRedeemPresenter.Instance.xRedeemVersion);
        SkinChipEventTrack.ShowSkinRedeem();
    }

    public static string GetGameCoinIcon(RedeemGameType gameType) => "ui://" + commonPkg + "/coin-" + gameType;

    public static string GetGameCoinIconBig(RedeemGameType gameType) => "ui://" + commonPkg + "/coin_big_" + gameType;

    public static string GetMainGameCoinIcon() => GetGameCoinIcon(XRedeemPresenter.Instance.firstSelectGame);

    /// <summary>The first task item's reward for the main game; 0 without a task item.</summary>
    public static long GetMainGameRewardCount()
    {
        var redeem = XRedeemPresenter.Instance;
        var entry = redeem.GetTaskRedeemEntry();
        return entry?.GetRewardValWithGameID((int)redeem.firstSelectGame) ?? 0;
    }

    /// <summary>The skin-chip cards of a chest, drawn and ready to show; null when the design lacks them.</summary>
    public static CropSlide.Redeem.Screens.SkinRewardGroup? GetSkinRewardGroup()
    {
        var group = CropSlide.Redeem.Screens.SkinRewardGroup.Create();
        group?.Init(true);
        return group;
    }

    public static long skinProgress => SkinChipPresenter.Instance.minSkinChipProgress;

    /// <summary>Skin chips are off: money features off, or every displayed skin collected up to the off ratio.</summary>
    public static bool isSkinChipOff => SkinChipPresenter.Instance.isSkinChipOff;

    /// <summary>Forgets the set-up and the adapter (a fresh world for tests).</summary>
    public static void ResetForTests()
    {
        _hasInit = false;
        _warnedNoScreens = false;
        _configAdapter = null;
        screens = null;
        RedeemInitMgr.ResetForTests();
        SkinChipInitMgr.ResetForTests();
        XRedeemAbUtil.ResetForTests();
        XRedeemConfigAdapter.ResetForTests();
        XRedeemPresenter.ResetForTests();
        RedeemTrack.ResetForTests();
    }
}
