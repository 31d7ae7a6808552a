/*
 * Checks that dialog content gets its texts from the language table when it opens and again when
 * the language changes. The table key is the dialog's class name followed by the path of the
 * child.
 */
using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;
using CropSlide.Tests.Runtime.Language;

namespace CropSlide.Tests.Runtime.Dialogs;

[Collection("World")]
public sealed class SDialogLanguageTests
{
    [Fact]
    public void A_dialog_content_is_translated_by_its_class_name_now_and_on_a_language_change()
    {
        using var rig = new LanguageRig("""
            [
              {"textKey": "languageName", "en": "English", "de": "Deutsch"},
              {"textKey": "SlowCloseTestDialog.frame.title", "en": "Well done", "de": "Gut gemacht"}
            ]
            """);
        rig.CopyShipped("ui/Common.json").Device("en");

        var d = SlowCloseTestDialog.OpenDialog();
        var title = (UIText)d.contentPane!.GetChildByPath("frame.title")!;
        Assert.Equal("Well done", title.text);

        // The text object fetched earlier is kept, so the open dialog must be retranslated in
        // place, not rebuilt.
        LanguageMgr.curLanguageKey = "de";

        Assert.Equal("Gut gemacht", title.text);
    }
}
