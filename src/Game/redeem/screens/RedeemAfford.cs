using System.Globalization;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Language;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// The look of a redeem button the player can't afford yet: greyed, and its title says how much is missing. It stays
/// touchable, so a tap still answers with the tip of why.
/// </summary>
public static class RedeemAfford
{
    public const string TitleKey = "redeem_title";
    public const string LackKey = "redeem_lack";
    public const string LackLevelsKey = "redeem_lack_levels";

    /// <summary>What is missing for <paramref name="entry"/> ("12.5 more"), or null when it is covered.</summary>
    public static string? LackText(RedeemShowEntry entry)
    {
        if (entry.curCount >= entry.target) return null;
        var lack = entry.target - entry.curCount;
        // Amounts show three decimals: the missing part is rounded up so it never reads as 0.
        var shown = (lack + 9) / 10 * 10;
        string key, amount;
        switch (entry.outType)
        {
            case GameOutType.Gold:
                key = LackKey;
                amount = XRedeemRewardUtil.ToGoldAtomString(shown);
                break;
            case GameOutType.Diamond:
                key = LackKey;
                amount = XRedeemRewardUtil.ToDiamondAtomString(shown, 3);
                break;
            case GameOutType.Task:
                key = LackLevelsKey;
                amount = lack.ToString("N0", CultureInfo.CurrentCulture);
                break;
            default:
                return null;
        }
        return LanguageMgr.GetLanguageText(key).Replace("{count}", amount, StringComparison.Ordinal);
    }

    /// <summary>
    /// Greys <paramref name="face"/> while <paramref name="entry"/> is not covered and writes what is missing as the
    /// button's title (or into <paramref name="titleText"/>); a covered entry gets its ordinary look and title back.
    /// </summary>
    public static void Apply(UIObject? face, UIButton? button, UIText? titleText, RedeemShowEntry entry)
    {
        var lack = LackText(entry);
        if (face != null) face.grayed = lack != null;
        var title = lack ?? LanguageMgr.GetLanguageText(TitleKey);
        if (button != null) button.title = title;
        if (titleText != null)
        {
            titleText.grayed = lack != null;
            titleText.text = title;
        }
    }
}
