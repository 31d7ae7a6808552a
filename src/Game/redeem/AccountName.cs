using System.Globalization;
using System.Text;

namespace CropSlide.Redeem;

/// <summary>
/// Account names typed by the player: trimmed, line breaks, other control characters and direction formats removed,
/// at most two combining marks on a character, capped in length by visible characters and by UTF-16 units (a pair of
/// surrogates or a character with its marks is never cut in half); every other character is kept as typed.
/// </summary>
public static class AccountName
{
    /// <summary>Longest name kept, in visible characters.</summary>
    public const int MaxLength = 64;

    /// <summary>Fewest visible characters of a name the input dialog accepts.</summary>
    public const int MinLength = 3;

    /// <summary>The tip shown for a name that is refused.</summary>
    public const string RefusedTip = "PleaseCheckTheFormat";

    /// <summary>Longest name kept, in UTF-16 units: visible characters alone don't bound a name of stacked marks.</summary>
    public const int MaxUtf16Length = 256;

    /// <summary>Combining marks kept on one base character; more only stack up outside the name's box.</summary>
    public const int MaxMarksPerBase = 2;

    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, MaxUtf16Length * 2));
        var marks = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            // Line and paragraph separators and control characters would break the order log and the screens' one-line boxes;
            // direction overrides and marks would turn the text around them.
            if (Rune.IsControl(rune) || IsDirectionFormat(rune.Value) || rune.Value is 0x2028 or 0x2029) continue;
            if (IsCombining(rune))
            {
                if (++marks > MaxMarksPerBase) continue;
            }
            else
            {
                marks = 0;
            }
            sb.Append(rune.ToString());
            // Cleaning never needs more than the cap and some slack: the rest would be cut anyway.
            if (sb.Length > MaxUtf16Length * 2) break;
        }
        var s = sb.ToString().Trim();
        var info = new StringInfo(s);
        if (info.LengthInTextElements > MaxLength) s = info.SubstringByTextElements(0, MaxLength).TrimEnd();
        if (s.Length <= MaxUtf16Length) return s;
        // Cut at the last whole visible character that fits.
        var end = 0;
        var elements = StringInfo.GetTextElementEnumerator(s);
        while (elements.MoveNext())
        {
            var next = elements.ElementIndex + ((string)elements.Current).Length;
            if (next > MaxUtf16Length) break;
            end = next;
        }
        return s[..end].TrimEnd();
    }

    private static bool IsDirectionFormat(int c) => c is (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069) or 0x200E or 0x200F;

    private static bool IsCombining(Rune r) => Rune.GetUnicodeCategory(r) is UnicodeCategory.NonSpacingMark
        or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>A cleaned name the input dialog accepts: at least <see cref="MinLength"/> visible characters.</summary>
    public static bool IsValid(string? cleaned) =>
        !string.IsNullOrWhiteSpace(cleaned) && new StringInfo(cleaned).LengthInTextElements >= MinLength;
}
