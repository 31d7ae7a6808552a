using System.Globalization;
using CropSlide.Runtime.Utils;

namespace CropSlide.Runtime.Language;

/// <summary>
/// Numbers follow the game's language, not the machine's: "50,000" in English, "50.000" in German, "50 000" in
/// Russian and French. The number helpers format with the current culture, which the language sets.
/// </summary>
public static class LanguageNumbers
{
    private static CultureInfo? _before;

    /// <summary>Formats numbers as <paramref name="code"/> writes them; an unknown code leaves them as they are.</summary>
    public static void Apply(string code)
    {
        CultureInfo culture;
        try
        {
            culture = (CultureInfo)CultureInfo.GetCultureInfo(code).Clone();
        }
        catch (CultureNotFoundException)
        {
            return;
        }
        // The bundled font has no narrow no-break space (French groups with it): the plain one looks the same.
        var format = culture.NumberFormat;
        format.NumberGroupSeparator = format.NumberGroupSeparator.Replace('\u202F', '\u00A0');
        format.CurrencyGroupSeparator = format.CurrencyGroupSeparator.Replace('\u202F', '\u00A0');
        _before ??= CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentCulture = culture;
        Util.ResetCaches();
    }

    /// <summary>Puts back the culture the process had before the first language (a fresh world).</summary>
    public static void Reset()
    {
        if (_before == null) return;
        CultureInfo.CurrentCulture = _before;
        CultureInfo.DefaultThreadCurrentCulture = null;
        _before = null;
        Util.ResetCaches();
    }
}
