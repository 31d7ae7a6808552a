using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// Desktop look-at aid: opens one redeem screen as soon as the main screen has set up its entrances, for a player
/// who has chosen a game, typed an account (both chosen here when missing) and been through the guide. Screens:
/// "home", "skin", "gift" (V3), "chips" (the chip reward dialog of a skin ball), "select" (V1/V2: the game choice of a
/// new player) and "guide" (the guide from its start: the welcome diamonds in V1/V2, the entrance in V3); "1:home" or
/// "2:skin" first makes the player one of that redeem version.
/// </summary>
public static class RedeemScreenShow
{
    public static readonly string[] Screens = { "home", "skin", "gift", "chips", "select", "guide" };

    private static string? _pending;
    private static int _version;

    /// <summary>Whether <paramref name="request"/> names a screen, with or without a version.</summary>
    public static bool IsValid(string? request) => Parse(request, out _, out _);

    private static bool Parse(string? request, out int version, out string screen)
    {
        version = 0;
        screen = request ?? "";
        var colon = screen.IndexOf(':', StringComparison.Ordinal);
        if (colon >= 0)
        {
            if (!int.TryParse(screen[..colon], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out version)
                || version is < 1 or > 3)
                return false;
            screen = screen[(colon + 1)..];
        }
        return Array.IndexOf(Screens, screen) >= 0 && !(screen == "gift" && version is 1 or 2) && !(screen == "select" && version is not (1 or 2));
    }

    /// <summary>Whether a requested screen still waits to open.</summary>
    public static bool pending => _pending != null;

    /// <summary>Asks for <paramref name="request"/> ("home", "2:select", ...) to open once the entrances exist; an unknown one asks nothing.</summary>
    public static void Request(string request)
    {
        if (!Parse(request, out _version, out var screen)) return;
        _pending = screen;
    }

    /// <summary>Call once a frame; opens the requested screen once the redeem entrances exist.</summary>
    public static void Poll()
    {
        if (_pending == null || !XRedeemHelper.hasInit || !SPlayer.HasPresenter(typeof(XRedeemPresenter))) return;
        var screen = _pending;
        _pending = null;
        var redeem = XRedeemPresenter.Instance;
        if (_version is 1 or 2)
        {
            OpenV12(redeem, screen);
            return;
        }
        if (_version == 3) redeem.xRedeemVersion = 3;
        if (!redeem.HasSelectGame() && redeem.GetSelectableGames() is { Count: > 0 } games) redeem.SetFirstSelectGame(games[0].gameType);
        if (string.IsNullOrEmpty(redeem.mainGameUserName)) redeem.SetUserName(redeem.firstSelectGame, "GreenThumb_Ana");
        SDialogManager.instance.CloseDialog<SelectGameDialogV3>();
        SDialogManager.instance.CloseDialog<AccountInputDialogV3>();
        // The screen itself is looked at, not the guide over it.
        if (screen != "guide" && !redeem.isReceiveGuideVal)
        {
            SDialogManager.instance.CloseDialog<RedeemGuideDialog>();
            redeem.isReceiveGuideVal = true;
            redeem.guideId = XRedeemGuideId.GetNextGuideId(XRedeemGuideId.gidV3_3006, 3);
        }
        switch (screen)
        {
            case "guide":
                StartGuide(redeem);
                break;
            case "skin":
                SkinChipDialogV3.OpenDialog();
                break;
            case "chips":
                SDialogManager.instance.OpenDialog<SkinChipRewardDialog>();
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

    // The guide's own check opens its first screen as soon as the screen is free.
    private static void StartGuide(XRedeemPresenter redeem)
    {
        redeem.isReceiveGuideVal = false;
        redeem.guideId = 0;
        RedeemInitMgr.InitGuideTimer();
    }

    // Whatever a first start opened (the game selection of the A/B version) gives way to the screen.
    private static void OpenV12(XRedeemPresenter redeem, string screen)
    {
        SDialogManager.instance.CloseAllDialog();
        redeem.xRedeemVersion = _version;
        if (screen == "select")
        {
            redeem.ClearSelectGameData_Test();
            RedeemSelectGameDialog.OpenDialog();
            return;
        }
        if (!redeem.HasSelectGame()) redeem.SubmitSelection(redeem.GetSelectableGames().FirstOrDefault()?.gameType ?? RedeemGameType.FF);
        if (screen == "guide")
        {
            StartGuide(redeem);
            return;
        }
        redeem.isReceiveGuideVal = true;
        redeem.guideId = XRedeemGuideId.GetNextGuideId(XRedeemGuideId.gid2005);
        if (screen == "skin") XRedeemHelper.OpenSkinDialog();
        else if (screen == "chips") SDialogManager.instance.OpenDialog<SkinChipRewardDialog>();
        else XRedeemHelper.OpenRedeemDialog();
    }
}
