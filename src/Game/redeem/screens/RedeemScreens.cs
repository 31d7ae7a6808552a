using CropSlide.Engine;
using CropSlide.Runtime;

namespace CropSlide.Redeem;

/// <summary>
/// The screens of one redeem version: its home, its skin home and the loading of its packages.
/// </summary>
public interface IRedeemVersionScreens
{
    void PreloadUiAssets();

    void OpenRedeemDialog();

    void OpenSkinDialog();
}

/// <summary>
/// The redeem screens the core opens: each version's homes by the player's version, and the dialogs every version
/// shares (game selection, guide, guide reward, skin-chip guide).
/// </summary>
public sealed class RedeemScreens : IRedeemScreens
{
    /// <summary>Version 3's screens; null until they are part of the game (then version 3 opens nothing).</summary>
    public static IRedeemVersionScreens? v3;

    private readonly RedeemScreensV12 _v12 = new();

    private IRedeemVersionScreens? For(int version)
    {
        if (version == 3)
        {
            if (v3 == null) Log.Error(Util.ToLogMessage(XRedeemPresenter.Tag, "version 3 screens are not registered"));
            return v3;
        }
        _v12.version = version == 2 ? 2 : 1;
        return _v12;
    }

    public void PreloadUiAssets(int version) => For(version)?.PreloadUiAssets();

    public void OpenRedeemDialog(int version) => For(version)?.OpenRedeemDialog();

    public void OpenSkinDialog(int version) => For(version)?.OpenSkinDialog();

    public void OpenSelectGameDialog(int version) =>
        Log.Error(Util.ToLogMessage(XRedeemPresenter.Tag, "the game selection is not part of this build"));

    public void OpenRedeemGuideDialog(int guideId) =>
        Log.Error(Util.ToLogMessage(XRedeemPresenter.Tag, "the redeem guide is not part of this build"));

    public void OpenRedeemGuideRewardDialogs() =>
        Log.Error(Util.ToLogMessage(XRedeemPresenter.Tag, "the redeem guide reward is not part of this build"));

    public void OpenSkinChipGuideDialog() =>
        Log.Error(Util.ToLogMessage(XRedeemPresenter.Tag, "the skin-chip guide is not part of this build"));

    public bool isGuideStep1001Showing => false;
}

/// <summary>The screens of redeem versions 1 and 2.</summary>
public sealed class RedeemScreensV12 : IRedeemVersionScreens
{
    public int version = 2;

    public void PreloadUiAssets()
    {
        ScreenUi.AddPackage(XRedeemHelper.commonPkg);
        ScreenUi.AddPackage(version == 2 ? XRedeemHelper.redeemPkgV2 : XRedeemHelper.redeemPkgV1);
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
