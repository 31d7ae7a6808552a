using CropSlide.Runtime;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// Opens one redeem screen at the start for a player of a given redeem version who has been through the first-time
/// steps (main game chosen, guide done), so the screen can be looked at in the window.
/// </summary>
public static class RedeemScreenPeek
{
    public const string TimerKey = "RedeemScreenPeek";

    public static void Schedule(int version, string screen) =>
        SPlayer.timer.SetTimer(0.5f, () => Open(version, screen), TimerKey, 1);

    private static void Open(int version, string screen)
    {
        // Whatever a first start opened (the game selection of the A/B version) gives way to the screen.
        SDialogManager.instance.CloseAllDialog();
        var redeem = XRedeemPresenter.Instance;
        redeem.xRedeemVersion = version;
        if (!redeem.HasSelectGame()) redeem.SubmitSelection(redeem.GetSelectableGames().FirstOrDefault()?.gameType ?? RedeemGameType.FF);
        redeem.isReceiveGuideVal = true;
        redeem.guideId = XRedeemGuideId.GetNextGuideId(XRedeemGuideId.gid2005);
        switch (screen)
        {
            case "home":
                XRedeemHelper.OpenRedeemDialog();
                break;
            case "skin":
                XRedeemHelper.OpenSkinDialog();
                break;
            default:
                SDialogManager.instance.OpenDialog<SkinChipRewardDialog>();
                break;
        }
    }
}
