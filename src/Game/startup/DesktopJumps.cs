using CropSlide.Economy.View;
using CropSlide.Runtime.Language;
using CropSlide.Sdk.Bridge;

namespace CropSlide.Startup;

/// <summary>
/// The desktop's answers to the pages the phone opens natively: the bundled policy texts, and a tip with the support
/// address beside the mail client (which a machine may not have).
/// </summary>
public static class DesktopJumps
{
    public const string MailTipKey = "mail_tip";

    public static void Show(string key)
    {
        switch (key)
        {
            case "PrivacyCenter":
                PolicyTextDialog.Show(PolicyTextDialog.PrivacyPage);
                break;
            case "TermsUseCenter":
                PolicyTextDialog.Show(PolicyTextDialog.TermsPage);
                break;
            case "Email":
                BigTips.ShowTips(MailTip());
                break;
        }
    }

    /// <summary>The tip naming the support address, in the player's language.</summary>
    public static string MailTip() => LanguageMgr.GetLanguageText(MailTipKey).Replace("{mail}", OffDeviceBridge.SupportEmail);
}
