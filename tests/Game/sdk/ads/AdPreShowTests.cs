/*
 * Checks that a video offered by a dialog is prepared once per dialog object. The dialog calls
 * PreShow on its own AdPreShow when it enters and again on a button click, and AdPreShow lets only
 * the first call for an identify through. The test reads this from the AdPageShow calls on the
 * native side: one after opening and clicking, two after a new dialog has opened.
 */
using CropSlide.Engine.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Sdk.Ads;
using CropSlide.Tests.Runtime.Dialogs;

namespace CropSlide.Tests.Sdk.Ads;

/// <summary>A dialog offering a video: it prepares the video when it opens, and again when asked.</summary>
internal sealed class OfferTestDialog : SDialogX<OfferTestDialog>
{
    public static readonly SdkIdentify identify_reward = SdkIdentify.MakeRewardAd("ji_1");

    /// <summary>
    /// Being an instance field, its memory of prepared videos lives as long as the dialog object. A
    /// static field would keep the second dialog from preparing anything.
    /// </summary>
    private readonly AdPreShow _adPreShow = new();

    protected override void OnInit() => SetContentWith("Common", "MessageDialog");

    protected override void OnEnter() => _adPreShow.PreShow(identify_reward);

    protected override void InitTouchListener() => AddButtonClick("okButton", () => _adPreShow.PreShow(identify_reward));

    protected override void OnExit()
    {
    }
}

[Collection("World")]
public sealed class AdPreShowTests
{
    [Fact]
    public void One_dialog_object_prepares_each_video_once_and_a_new_one_prepares_it_again()
    {
        using var rig = new AdsRig();
        rig.StartAndroid();
        Application.assetsPath = DialogRig.AssetsFolder();

        var d = OfferTestDialog.OpenDialog();
        rig.Host.Step(30);
        // Asks for the same identify a second time within one dialog object, which must add no
        // AdPageShow.
        d.contentPane!.GetChild("okButton")!.FireClick();

        Assert.Single(rig.CallsOf("AdPageShow"));

        d.Close();
        OfferTestDialog.OpenDialog();

        Assert.Equal(2, rig.CallsOf("AdPageShow").Count);
    }
}
