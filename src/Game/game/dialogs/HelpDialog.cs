using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Game.Dialogs;

/// <summary>How to play: one picture of the rule and a short text. The main screen pauses the game before opening it.</summary>
public sealed class HelpDialog : SDialogX<HelpDialog>
{
    public const string PackageName = "Main";
    public const string ComponentName = "Help";

    protected override void OnInit() => SetContentWith(PackageName, ComponentName, FixMode.Full);

    protected override void OnEnter()
    {
    }

    protected override void InitTouchListener() => SetEscapeButton(AddButtonClick("node.CloseBtn", () =>
    {
        SPlayer.isRunning = true;
        Close();
    }));

    protected override void OnExit()
    {
    }
}
