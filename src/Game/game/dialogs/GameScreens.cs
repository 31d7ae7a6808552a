using CropSlide.Engine.Scenes;
using CropSlide.Game.Play;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Utils;
using CropSlide.Side;

namespace CropSlide.Game.Dialogs;

/// <summary>The game's screens by a short name, for the start option that opens one at once.</summary>
public static class GameScreens
{
    public static readonly IReadOnlyList<string> Names = new[] { "settings", "help", "restart", "shop", "rating", "test", "quit", "daily", "map" };

    /// <summary>Opens the screen <paramref name="name"/> with the game paused; false for an unknown name or the test panel outside test mode.</summary>
    public static bool Open(string name)
    {
        var dialogs = SDialogManager.instance;
        // The daily field is a try on the board, not a dialog: the game keeps running.
        if (name == "daily") return GameManager.Instance?.PlayDaily() ?? false;
        switch (name)
        {
            case "settings":
                dialogs.OpenDialog<SettingDialog>();
                break;
            case "help":
                dialogs.OpenDialog<HelpDialog>();
                break;
            case "restart":
                dialogs.OpenDialog<ResumeDialog>();
                break;
            case "shop":
                dialogs.OpenDialog<ShopDialog>(CropsHarvestPresenter.Instance.ShopData, (Func<int, SceneTemplate?>)GameManager.SkinTemplate);
                break;
            case "rating":
                dialogs.OpenDialog<EvaluateDialog>(1);
                break;
            case "quit":
                dialogs.OpenDialog<QuitDialog>();
                break;
            case "map":
                dialogs.OpenDialog<CropSlide.Game.Map.LevelMapDialog>();
                break;
            case "test" when Util.IsTestMode:
                dialogs.OpenDialog<TestDialog>();
                break;
            default:
                return false;
        }
        SPlayer.isRunning = false;
        return true;
    }
}
