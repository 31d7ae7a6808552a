using CropSlide.Engine.UI;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Startup;

/// <summary>The consent confirmation of the loading scene, shown when the player goes on without ticking the box.</summary>
public sealed class LoadingPrivacyDialog : SDialogX<LoadingPrivacyDialog>
{
    public const string ContentName = "确认界面";

    /// <summary>The player declined; set by the caller after opening.</summary>
    public Action? onCancelEnter;

    /// <summary>The player accepted; set by the caller after opening.</summary>
    public Action? onConfirmEnter;

    // The consent must be answered: Esc does not dismiss it.
    public override bool closeOnEscape => false;

    public override string? escapeRefusedTip => "keys_answer_consent";

    protected override void OnInit() => SetContentWith(LoadingScene.PackageName, ContentName, FixMode.Center);

    protected override void OnEnter()
    {
        if (contentPane?.GetChild("content") is UIText content) content.onClickLink += e => LoadingScene.OpenLink(e.linkTag);
    }

    protected override void InitTouchListener()
    {
        AddButtonClick("bg.CloseBtn", Close);
        AddButtonClick("m_btnNo", () =>
        {
            onCancelEnter?.Invoke();
            Close();
        });
        AddButtonClick("m_btnYes", () =>
        {
            onConfirmEnter?.Invoke();
            Close();
        });
    }

    protected override void OnExit()
    {
    }
}
