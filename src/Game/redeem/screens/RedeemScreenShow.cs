using CropSlide.Runtime;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// Desktop look-at aid: opens one V3 redeem screen as soon as the main screen has set up its entrances, for a player
/// who has chosen a game and typed an account (chosen here when missing). Screens: "home", "skin", "gift".
/// </summary>
public static class RedeemScreenShow
{
    public static readonly string[] Screens = { "home", "skin", "gift" };

    private static string? _pending;

    public static void Request(string screen) => _pending = screen;

    /// <summary>Call once a frame; opens the requested screen once the redeem entrances exist.</summary>
    public static void Poll()
    {
        if (_pending == null || !XRedeemHelper.hasInit || !SPlayer.HasPresenter(typeof(XRedeemPresenter))) return;
        var screen = _pending;
        _pending = null;
        var redeem = XRedeemPresenter.Instance;
        if (!redeem.HasSelectGame() && redeem.GetSelectableGames() is { Count: > 0 } games) redeem.SetFirstSelectGame(games[0].gameType);
        if (string.IsNullOrEmpty(redeem.mainGameUserName)) redeem.SetUserName(redeem.firstSelectGame, "GreenThumb_Ana");
        SDialogManager.instance.CloseDialog<SelectGameDialogV3>();
        SDialogManager.instance.CloseDialog<AccountInputDialogV3>();
        switch (screen)
        {
            case "skin":
                SkinChipDialogV3.OpenDialog();
                break;
            case "gift":
                XRedeemDialogV3.OpenDialog();
                DailyRewardDialogV3.OpenDialog();
                break;
            default:
                XRedeemDialogV3.OpenDialog();
                break;
        }
    }
}
