using CropSlide.Engine.Core;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Game.Dialogs;

/// <summary>
/// "Quit?" on the desktop, opened by Esc on the bare main screen. Quitting goes through the engine's quit path, which
/// saves every record before the window closes; the main screen pauses the game while the question is open.
/// </summary>
public sealed class QuitDialog : SDialogX<QuitDialog>
{
    public const string PackageName = "Main";
    public const string ComponentName = "Quit";

    /// <summary>Ends the app; tests put a recorder here.</summary>
    public static Action quitApp = Application.Quit;

    protected override void OnInit() => SetContentWith(PackageName, ComponentName, FixMode.Full);

    protected override void OnEnter()
    {
    }

    protected override void InitTouchListener()
    {
        SetEscapeButton(AddButtonClick("NoBtn", Stay));
        AddButtonClick("CloseBtn", Stay);
        AddButtonClick("YesBtn", () =>
        {
            Close();
            quitApp();
        });
    }

    private void Stay()
    {
        SPlayer.isRunning = true;
        Close();
    }

    protected override void OnExit()
    {
    }
}
