using CropSlide.Game.Play;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Game.Dialogs;

/// <summary>Asks before the level restarts. The main screen pauses the game before opening it.</summary>
public sealed class ResumeDialog : SDialogX<ResumeDialog>
{
    public const string PackageName = "Main";
    public const string ComponentName = "Resume";

    protected override void OnInit() => SetContentWith(PackageName, ComponentName, FixMode.Full);

    protected override void OnEnter()
    {
    }

    protected override void InitTouchListener()
    {
        SetEscapeButton(AddButtonClick("CloseBtn", () =>
        {
            SPlayer.isRunning = true;
            Close();
        }));
        AddButtonClick("YesBtn", () =>
        {
            SPlayer.isRunning = true;
            // Outside of play the restart does nothing.
            GameManager.Instance?.Resume();
            Close();
        });
    }

    protected override void OnExit()
    {
    }
}
