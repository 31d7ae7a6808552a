using System.Globalization;
using System.Text;
using CropSlide.Engine.Core;

namespace CropSlide.Runtime.Utils;

/// <summary>
/// Small shared helpers: the diagnostics switches and log line, platform checks, the number formats shown to the
/// player (all in the device culture), time-stamp conversion, the countdown text and dialog argument access.
/// Main thread only.
/// </summary>
public static class Util
{
    // Relative slack when truncating decimals: about twenty ulps, above what binary fractions lose (0.29 * 100 is
    // 28.999999999999996), capped so a large amount (151114809651.9 dong) is never carried to the next unit.
    private const double TruncateTolerance = 4e-15;

    private const double MaxTruncateSlack = 1e-3;

    // Past this a double has no fraction left to truncate.
    private const double NoFraction = 4503599627370496.0;

    private static readonly Dictionary<int, string> trimFormats = new();
    private static bool s_isCheckDotChar;
    private static char s_dotChar = '.';
    private static bool s_isInit1970;
    private static DateTime s_dateTime1970;
    private static readonly string[] s_timeFormatStrList = { "d", "h", "m", "s" };
    private static TimeZoneInfo? _timeZone;

    /// <summary>Unit letters of the compact format by power of 1000 (none, k, m, b, t).</summary>
    public static readonly char[] UnitList = { '\0', 'k', 'm', 'b', 't' };

    /// <summary>Diagnostics on; set at game start from the native SDK's log switch.</summary>
    public static bool IsLog { get; set; }

    /// <summary>Test panels and buttons shown; set at game start to the same value as <see cref="IsLog"/>.</summary>
    public static bool IsTestMode { get; set; }

    /// <summary>Receives the lines of <see cref="LogDebug"/>; the native bridge puts its log here, the engine log until then.</summary>
    public static Action<string> nativeLog { get; set; } = Log.Info;

    /// <summary>The zone local dates and days are reckoned in: the device's, unless a test set another (null restores it).</summary>
    public static TimeZoneInfo timeZone
    {
        get => _timeZone ?? TimeZoneInfo.Local;
        set => _timeZone = value;
    }

    /// <summary>Whether the game runs on iOS.</summary>
    public static bool IsIOS => Application.platform == Platform.IOS;

    /// <summary>Whether the game runs on Android.</summary>
    public static bool IsAndroid => Application.platform == Platform.Android;

    /// <summary><paramref name="tag"/>, "->", then the values joined by ", " (a missing value is written "null").</summary>
    public static string ToLogMessage(string tag, params object?[]? values)
    {
        var sb = new StringBuilder(tag).Append("->");
        if (values == null) return sb.ToString();
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(values[i]?.ToString() ?? "null");
        }
        return sb.ToString();
    }

    /// <summary>While <see cref="IsLog"/> is on, hands the log line of the values to the native SDK's log; otherwise nothing.</summary>
    public static void LogDebug(string tag, params object?[]? values)
    {
        if (!IsLog) return;
        nativeLog(ToLogMessage(tag, values));
    }

    /// <summary>
    /// <paramref name="value"/> truncated (never rounded up) to <paramref name="keepCount"/> decimals in the device
    /// culture; with <paramref name="isTrimZero"/> trailing zeros are dropped. A negative count counts as 0.
    /// </summary>
    public static string NumberToString(double value, int keepCount, bool isTrimZero)
    {
        if (keepCount < 0) keepCount = 0;
        var culture = CultureInfo.CurrentCulture;
        string? trimFormat = null;
        if (keepCount >= 1 && !trimFormats.TryGetValue(keepCount, out trimFormat))
        {
            trimFormat = "0." + new string('#', keepCount);
            trimFormats[keepCount] = trimFormat;
        }

        var p = Math.Pow(10, keepCount);
        var scaled = value * p;
        double shown;
        if (!double.IsFinite(scaled) || Math.Abs(scaled) >= NoFraction)
        {
            shown = value;
        }
        else
        {
            // A tenth of the last kept unit keeps the formatter's rounding from carrying the digit up.
            var nudged = scaled + Math.Min(MaxTruncateSlack, Math.Abs(scaled) * TruncateTolerance) * Math.Sign(scaled);
            // Up to four decimals truncate toward zero; longer counts floor, as the shown amounts always have.
            var truncated = keepCount > 4 ? Math.Floor(nudged) : Math.Truncate(nudged);
            shown = truncated / p + 0.1 / p;
        }

        if (keepCount >= 1 && isTrimZero) return shown.ToString(trimFormat, culture);
        return shown.ToString("F" + keepCount.ToString(CultureInfo.InvariantCulture), culture);
    }

    /// <summary>Digits in groups of three with the culture's group separator; "0" for everything below 1.</summary>
    public static string ToThousandsString(long v) =>
        v >= 1 ? v.ToString("###,###", CultureInfo.CurrentCulture) : "0";

    /// <summary>Up to three decimals without trailing zeros, grouped when at least 1 in size; never "-0".</summary>
    public static string ToThousandDecimalsString(double v)
    {
        // Below half a thousandth the text is zero; without this a small negative would show as "-0".
        if (Math.Abs(v) < 0.0005) v = 0;
        var format = v > -1 && v < 1 ? "0.###" : "###,###.###";
        return v.ToString(format, CultureInfo.CurrentCulture);
    }

    /// <summary>The compact text of <paramref name="v"/>: three leading digits, truncated, and a unit letter.</summary>
    public static string ToKMBTUnitString(long v) => ToKMBTUnitString(v.ToString(CultureInfo.CurrentCulture));

    /// <summary>
    /// The compact text of a whole number's decimal text: three leading digits, truncated, the decimal separator where
    /// needed and a lower-case unit (k, m, b, t); texts of fewer than four characters are returned unchanged.
    /// </summary>
    public static string ToKMBTUnitString(string numberStr)
    {
        if (numberStr == null) return "";
        var n = numberStr.Length;
        if (n < 4) return numberStr;
        var q = n / 3;
        var r = n - 3 * q;
        if (q >= 5) return numberStr[..(n - 12)] + UnitList[4];
        return r switch
        {
            0 => numberStr[..3] + UnitList[q - 1],
            1 => numberStr[..1] + GetDotChar() + numberStr.Substring(1, 2) + UnitList[q],
            _ => numberStr[..2] + GetDotChar() + numberStr.Substring(2, 1) + UnitList[q],
        };
    }

    /// <summary>The device's decimal separator (',' or '.'), detected on the first call and kept until <see cref="ResetCaches"/>.</summary>
    public static char GetDotChar()
    {
        if (!s_isCheckDotChar)
        {
            s_isCheckDotChar = true;
            s_dotChar = 3.1415.ToString("F2", CultureInfo.CurrentCulture).Contains(',') ? ',' : '.';
        }
        return s_dotChar;
    }

    /// <summary>The device clock as Unix seconds (UTC, truncated).</summary>
    public static long localTimeStamp => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The local date-time (in <see cref="timeZone"/>) of a Unix time in seconds; values past the calendar are clamped to it.</summary>
    public static DateTime TimeStampToDate(long secondTick)
    {
        if (!s_isInit1970)
        {
            s_isInit1970 = true;
            s_dateTime1970 = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            // The zone rules may have changed since the process cached them.
            TimeZoneInfo.ClearCachedData();
        }
        var min = (long)(DateTime.MinValue - s_dateTime1970).TotalSeconds + 86400;
        var max = (long)(DateTime.MaxValue - s_dateTime1970).TotalSeconds - 86400;
        var utc = s_dateTime1970.AddSeconds(Math.Clamp(secondTick, min, max));
        return TimeZoneInfo.ConvertTimeFromUtc(utc, timeZone);
    }

    /// <summary>
    /// A countdown such as "1d 1h " or "1m 1s": at most <paramref name="maxCount"/> parts, each but the seconds
    /// followed by a space; "0s" for zero. Negative seconds count as zero.
    /// </summary>
    public static string FormatSeconds(long seconds, int maxCount)
    {
        if (seconds < 0) seconds = 0;
        var culture = CultureInfo.CurrentCulture;
        var sb = new StringBuilder();
        var count = 0;
        var inDay = seconds % 86400;
        var inHour = seconds % 3600;
        var inMinute = seconds % 60;
        if (seconds >= 86400 && count < maxCount)
        {
            sb.Append((seconds / 86400).ToString(culture)).Append(s_timeFormatStrList[0]).Append(' ');
            count++;
        }
        if ((seconds >= 86400 || inDay >= 3600) && count < maxCount)
        {
            sb.Append((inDay / 3600).ToString(culture)).Append(s_timeFormatStrList[1]).Append(' ');
            count++;
        }
        if ((inDay >= 3600 || inHour >= 60) && count < maxCount)
        {
            sb.Append((inHour / 60).ToString(culture)).Append(s_timeFormatStrList[2]).Append(' ');
            count++;
        }
        if ((inHour >= 60 || inMinute > 0) && count < maxCount)
        {
            sb.Append(inMinute.ToString(culture)).Append(s_timeFormatStrList[3]);
            count++;
        }
        if (count == 0 && inMinute == 0) return "0" + s_timeFormatStrList[3];
        return sb.ToString();
    }

    /// <summary>"[" + the values joined by "," + "]" (enumeration values by name); "null" for a missing list.</summary>
    public static string ListToStr<T>(IEnumerable<T>? values)
    {
        if (values == null) return "null";
        var sb = new StringBuilder("[");
        var first = true;
        foreach (var v in values)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(v?.ToString() ?? "null");
        }
        return sb.Append(']').ToString();
    }

    /// <summary>Ordinal, case-insensitive equality; two missing strings are equal, one missing string equals nothing.</summary>
    public static bool EqualsIgnoreCase(string? str1, string? str2) =>
        string.Equals(str1, str2, StringComparison.OrdinalIgnoreCase);

    /// <summary><c>args[index]</c> as a <typeparamref name="T"/>, or <paramref name="defaultValue"/> when it is missing or of another type.</summary>
    public static T TryGetArgs<T>(object?[]? args, int index, T defaultValue)
    {
        if (args == null || args.Length == 0)
        {
            if (IsLog) Log.Info("GetArgsException on getting index=" + index + " >>>args is null!!! ");
            return defaultValue;
        }
        if (index < 0 || index >= args.Length)
        {
            if (IsLog) Log.Info("GetArgsException on getting index=" + index + " >>>error index!!! " + "args Length=" + args.Length);
            return defaultValue;
        }
        if (args[index] is T value) return value;
        if (IsLog) Log.Info("GetArgsException on getting index=" + index + " >>> args=" + (args[index]?.ToString() ?? "null"));
        return defaultValue;
    }

    /// <summary>Forgets the detected decimal separator, the trimming formats and the 1970 date (a culture change in tests).</summary>
    public static void ResetCaches()
    {
        trimFormats.Clear();
        s_isCheckDotChar = false;
        s_dotChar = '.';
        s_isInit1970 = false;
    }

    /// <summary>Puts every process-wide value of this class back to its start (a fresh world for tests).</summary>
    public static void Reset()
    {
        ResetCaches();
        IsLog = false;
        IsTestMode = false;
        nativeLog = Log.Info;
        _timeZone = null;
    }
}
