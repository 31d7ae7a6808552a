using CropSlide.Runtime.Dialog;

namespace CropSlide.Startup;

/// <summary>
/// The short privacy or terms text bundled with the game, translated: the desktop's answer to a policy link, where
/// the phone opens its store pages.
/// </summary>
public sealed class PolicyTextDialog : SDialogX<PolicyTextDialog>
{
    public const string ContentName = "PolicyText";
    public const string PrivacyPage = "privacy";
    public const string TermsPage = "terms";

    private string _page = PrivacyPage;

    /// <summary>Shows <paramref name="page"/> (<see cref="PrivacyPage"/> or <see cref="TermsPage"/>); an open one switches to it.</summary>
    public static void Show(string page)
    {
        var dialog = OpenDialog(page);
        dialog.SelectPage(page);
    }

    protected override void InitData(object?[] args) => _page = TryGetArgs(args, 0, PrivacyPage);

    protected override void OnInit() => SetContentWith(LoadingScene.PackageName, ContentName, FixMode.Center);

    protected override void OnEnter() => SelectPage(_page);

    protected override void InitTouchListener()
    {
        AddButtonClick("bg.CloseBtn", Close);
        AddButtonClick("okBtn", Close);
    }

    protected override void OnExit()
    {
    }

    private void SelectPage(string page)
    {
        _page = page;
        SUIUtil.ApplyControllerPage(contentPane, "page", page);
    }
}
