using System.Globalization;
using System.Text;

namespace CropSlide.Redeem;

/// <summary>
/// Account names typed by the player: trimmed, line breaks and other control characters removed, capped in length
/// (by visible characters, so a pair of surrogates or a combining mark is never cut in half); every other character
/// is kept as typed.
/// </summary>
public static class AccountName
{
    /// <summary>Longest name kept, in visible characters.</summary>
    public const int MaxLength = 64;

    /// <summary>Fewest visible characters of a name the input dialog accepts.</summary>
    public const int MinLength = 3;

    /// <summary>The tip shown for a name that is refused.</summary>
    public const string RefusedTip = "PleaseCheckTheFormat";

    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            // Line and paragraph separators and control characters would break the order log and the screens' one-line boxes.
            if (char.IsControl(c) || c is '\u2028' or '\u2029') continue;
            sb.Append(c);
        }
        var s = sb.ToString().Trim();
        var info = new StringInfo(s);
        return info.LengthInTextElements > MaxLength ? info.SubstringByTextElements(0, MaxLength).TrimEnd() : s;
    }

    /// <summary>A cleaned name the input dialog accepts: at least <see cref="MinLength"/> visible characters.</summary>
    public static bool IsValid(string? cleaned) =>
        !string.IsNullOrWhiteSpace(cleaned) && new StringInfo(cleaned).LengthInTextElements >= MinLength;
}
