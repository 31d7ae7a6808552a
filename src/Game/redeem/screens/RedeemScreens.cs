using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Utils;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The redeem screens the game has, handed to the redeem core (<see cref="XRedeemHelper.screens"/>): version 3 here,
/// versions 1 and 2 through <see cref="RedeemScreensV12"/>, the game selection of each generation, and the guides of
/// every version.
/// </summary>
public sealed class RedeemScreens : IRedeemScreens
{
    public const string Tag = "RedeemScreens";

    /// <summary>Registers the screens with the redeem core once per world.</summary>
    public static void Register() => XRedeemHelper.screens ??= new RedeemScreens();

    public const string PendingGuideKey = "RedeemScreens.pendingGuide";

    public bool isGuideStep1001Showing =>
        SDialogManager.instance.GetDialog<RedeemGuideDialog>() is { isOpen: true } g && (g.guideId == XRedeemGuideId.gid1001 || g.initGuideId == XRedeemGuideId.gid1001);

    public void PreloadUiAssets(int version)
    {
        if (UIPackage.GetByName(XRedeemHelper.commonPkg) == null) UIPackage.AddPackage(XRedeemHelper.commonPkg);
        if (version == 3 && UIPackage.GetByName(XRedeemHelper.redeemPkgV3) == null) UIPackage.AddPackage(XRedeemHelper.redeemPkgV3);
        if (version is 1 or 2) _v12.For(version).PreloadUiAssets();
        if (version == 1 && !_skinRowsPooled)
        {
            // The skin home's rows are slow to build; a few frames after start-up they wait in the pool.
            _skinRowsPooled = true;
            XRedeemObjPool.instance.RegisterItemClass(SkinChipItem.UI_URL, view => _ = new SkinChipItem(view));
            XRedeemObjPool.instance.PreloadObject(SkinChipItem.UI_URL, SkinChipItem.PreloadCount);
        }
    }

    private bool _skinRowsPooled;

    private readonly RedeemScreensV12 _v12 = new();

    public void OpenRedeemDialog(int version)
    {
        if (version is 1 or 2) _v12.For(version).OpenRedeemDialog();
        else if (Built(version, "redeem home")) XRedeemDialogV3.OpenDialog();
    }

    public void OpenSkinDialog(int version)
    {
        if (version is 1 or 2) _v12.For(version).OpenSkinDialog();
        else if (Built(version, "skin home")) SkinChipDialogV3.OpenDialog();
    }

    public void OpenSelectGameDialog(int version)
    {
        if (version == 3) SelectGameDialogV3.OpenDialog();
        else RedeemSelectGameDialog.OpenDialog();
    }

    /// <summary>
    /// Opens the guide at <paramref name="guideId"/>. A screen opened by a tap on the guide's target asks before the
    /// guide has taken that tap; the ask waits a frame for the old step to close, and then replaces whatever is left.
    /// </summary>
    public void OpenRedeemGuideDialog(int guideId)
    {
        if (SDialogManager.instance.GetDialog<RedeemGuideDialog>() is not { isOpen: true })
        {
            RedeemGuideDialog.OpenDialog(guideId);
            return;
        }
        SPlayer.timer.SetTimer(0.01f, () =>
        {
            SDialogManager.instance.CloseDialog<RedeemGuideDialog>();
            RedeemGuideDialog.OpenDialog(guideId);
        }, PendingGuideKey, 1);
    }

    public void OpenRedeemGuideRewardDialogs()
    {
        PreloadUiAssets(XRedeemPresenter.Instance.xRedeemVersion);
        SDialogManager.instance.OpenDialog<RedeemGuideRewardDialogs>();
    }

    public void OpenSkinChipGuideDialog() => SkinChipGuideDialog.OpenDialog();

    private static bool Built(int version, string what)
    {
        if (version == 3) return true;
        Missing(what + " of version " + version);
        return false;
    }

    private static void Missing(string what) => Util.LogDebug(Tag, what + ": not in this build");
}
