using CropSlide.Engine.UI;
using CropSlide.Runtime;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The redeem screens the game has, handed to the redeem core (<see cref="XRedeemHelper.screens"/>): version 3 here,
/// versions 1 and 2 through <see cref="RedeemScreensV12"/>. The guide overlays and the V1/V2 game selection are not
/// part of the game yet, so asking for them logs a debug line and opens nothing.
/// </summary>
public sealed class RedeemScreens : IRedeemScreens
{
    public const string Tag = "RedeemScreens";

    /// <summary>Registers the screens with the redeem core once per world.</summary>
    public static void Register() => XRedeemHelper.screens ??= new RedeemScreens();

    public bool isGuideStep1001Showing => false;

    public void PreloadUiAssets(int version)
    {
        if (UIPackage.GetByName(XRedeemHelper.commonPkg) == null) UIPackage.AddPackage(XRedeemHelper.commonPkg);
        if (version == 3 && UIPackage.GetByName(XRedeemHelper.redeemPkgV3) == null) UIPackage.AddPackage(XRedeemHelper.redeemPkgV3);
        if (version is 1 or 2) _v12.For(version).PreloadUiAssets();
    }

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

    public void OpenRedeemGuideDialog(int guideId) => Missing("guide overlay, step " + guideId);

    public void OpenRedeemGuideRewardDialogs() => Missing("guide reward");

    public void OpenSkinChipGuideDialog() => Missing("skin chip guide");

    private static bool Built(int version, string what)
    {
        if (version == 3) return true;
        Missing(what + " of version " + version);
        return false;
    }

    private static void Missing(string what) => Util.LogDebug(Tag, what + ": not in this build");
}
