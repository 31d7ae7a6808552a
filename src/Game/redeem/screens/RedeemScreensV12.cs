/*
 * Opens the redeem home and the skin dialog for versions 1 and 2, loading the UI packages of the
 * set version before each opening. For returns the same object, so it can be chained before an
 * open call, and its choice stays for later calls.
 */
using CropSlide.Runtime.Dialog;

namespace CropSlide.Redeem.Screens;

/// <summary>The homes of redeem versions 1 and 2.</summary>
public sealed class RedeemScreensV12
{
    public int version = 2;

    public RedeemScreensV12 For(int v)
    {
        // Any number but 2 counts as version 1, so For(3) sets 1.
        version = v == 2 ? 2 : 1;
        return this;
    }

    public void PreloadUiAssets()
    {
        ScreenUi.AddPackage(XRedeemHelper.commonPkg);
        if (version == 2) ScreenUi.AddPackage(XRedeemHelper.redeemPkgV2);
        else
        {
            ScreenUi.AddPackage(XRedeemHelper.redeemPkgV1);
            ScreenUi.AddPackage(XRedeemHelper.skinPkg);
        }
    }

    public void OpenRedeemDialog()
    {
        PreloadUiAssets();
        if (version == 2) SDialogManager.instance.OpenDialog<XRedeemDialogV2>();
        else SDialogManager.instance.OpenDialog<XRedeemDialog>();
    }

    public void OpenSkinDialog()
    {
        PreloadUiAssets();
        if (version == 2) SDialogManager.instance.OpenDialog<SkinChipDialogV2>();
        else SDialogManager.instance.OpenDialog<SkinChipDialog>();
    }
}
