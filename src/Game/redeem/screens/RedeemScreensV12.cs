using CropSlide.Engine;
using CropSlide.Runtime;

namespace CropSlide.Redeem;

/// <summary>The homes of redeem versions 1 and 2 (version 1's homes are not built yet: they log and open nothing).</summary>
public sealed class RedeemScreensV12
{
    public int version = 2;

    public RedeemScreensV12 For(int v)
    {
        version = v == 2 ? 2 : 1;
        return this;
    }

    public void PreloadUiAssets()
    {
        ScreenUi.AddPackage(XRedeemHelper.commonPkg);
        if (version == 2) ScreenUi.AddPackage(XRedeemHelper.redeemPkgV2);
    }

    public void OpenRedeemDialog()
    {
        PreloadUiAssets();
        if (version == 2) SDialogManager.instance.OpenDialog<XRedeemDialogV2>();
        else Log.Error(Util.ToLogMessage(XRedeemPresenter.Tag, "the version 1 redeem home is not part of this build"));
    }

    public void OpenSkinDialog()
    {
        PreloadUiAssets();
        if (version == 2) SDialogManager.instance.OpenDialog<SkinChipDialogV2>();
        else Log.Error(Util.ToLogMessage(XRedeemPresenter.Tag, "the version 1 skin home is not part of this build"));
    }
}
