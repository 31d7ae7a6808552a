/*
 * Pins the static helpers of Util (number, time and list formatting, logging, case-blind
 * comparison, argument reading) to literal results. Util keeps state between calls, such as the
 * cached decimal separator, the IsLog switch, the nativeLog sink and the timeZone, so the
 * constructor and Dispose reset it around each test case. Tests whose text depends on separators
 * open a CultureScope before the first call into Util. The "World" collection keeps xUnit from
 * running this class in parallel with others that share the same static state.
 */
using CropSlide.Engine.Core;
using CropSlide.Runtime.Utils;

namespace CropSlide.Tests.Runtime.Utility;

[Collection("World")]
public sealed class UtilTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each fact and each data row, so this reset runs before every
    /// single case and not once per class.
    /// </summary>
    public UtilTests() => Util.Reset();

    public void Dispose() => Util.Reset();

    /// <summary>
    /// The extra digits are cut toward zero, not rounded: 7.999 with two decimals gives 7.99 and
    /// -5.7 with none gives -5. Without trim the kept decimals are padded with zeros (1.2 becomes
    /// 1.20), with trim trailing zeros go. A negative keepCount acts like 0, so 3.0 with -1 gives
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(1.26, 1, false, "1.2")]
    [InlineData(1.2, 2, false, "1.20")]
    [InlineData(1.2, 2, true, "1.2")]
    [InlineData(7.999, 2, false, "7.99")]
    [InlineData(5.7, 0, false, "5")]
    [InlineData(5.7, 0, true, "5")]
    // Binary fractions that sit just below their decimal value must keep their last digit.
    [InlineData(0.29, 2, false, "0.29")]
    [InlineData(0.57, 2, true, "0.57")]
    [InlineData(1.15, 2, false, "1.15")]
    [InlineData(4.35, 1, false, "4.3")]
    [InlineData(0.30000000000000004, 1, false, "0.3")]
    [InlineData(-0.29, 2, false, "-0.29")]
    [InlineData(-5.7, 0, false, "-5")]
    // ...while a value truly below the next digit is still truncated, large amounts included.
    [InlineData(1.005, 2, false, "1.00")]
    [InlineData(2.675, 2, false, "2.67")]
    [InlineData(1234567.8888, 2, false, "1234567.88")]
    [InlineData(98765432.19, 1, false, "98765432.1")]
    [InlineData(151114809651.9, 0, false, "151114809651")]
    [InlineData(123456789012.99, 1, false, "123456789012.9")]
    [InlineData(1.23456789, 6, false, "1.234567")]
    [InlineData(1.1, 6, true, "1.1")]
    [InlineData(12.5, 4, true, "12.5")]
    [InlineData(0.0, 2, false, "0.00")]
    [InlineData(3.0, -1, false, "3")]
    public void NumberToString_truncates_to_the_kept_decimals(double value, int keepCount, bool trim, string expected)
    {
        // Fixes the separator to a point, or the expected texts would depend on the machine's own
        // culture.
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, Util.NumberToString(value, keepCount, trim));
    }

    [Theory]
    [InlineData(1.25, 2, false, "1,25")]
    [InlineData(1.2, 2, true, "1,2")]
    [InlineData(0.29, 2, false, "0,29")]
    public void NumberToString_writes_the_device_decimal_separator(double value, int keepCount, bool trim, string expected)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, Util.NumberToString(value, keepCount, trim));
    }

    /// <summary>
    /// Numbers below one come out as a bare 0 with no sign, so -5 and -1234 give the same text as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1234567L, "1,234,567")]
    [InlineData("de-DE", 1234567L, "1.234.567")]
    [InlineData("en-US", 999L, "999")]
    [InlineData("en-US", 1L, "1")]
    [InlineData("en-US", 0L, "0")]
    [InlineData("en-US", -5L, "0")]
    [InlineData("de-DE", -1234L, "0")]
    public void ToThousandsString_groups_digits_and_shows_zero_below_one(string culture, long v, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, Util.ToThousandsString(v));
    }

    /// <summary>
    /// Here the fourth decimal is rounded, unlike in NumberToString: -1234.5678 becomes -1,234.568.
    /// Trailing zeros are dropped (1.0 gives 1), and -0.0001 rounds to zero and loses its sign.
    /// </summary>
    [Theory]
    [InlineData("en-US", 0.5, "0.5")]
    [InlineData("en-US", -0.25, "-0.25")]
    [InlineData("en-US", 1234.5, "1,234.5")]
    [InlineData("en-US", 1.0, "1")]
    [InlineData("en-US", 0.12345, "0.123")]
    [InlineData("en-US", -1234.5678, "-1,234.568")]
    [InlineData("en-US", 0.0, "0")]
    [InlineData("en-US", -0.0001, "0")]
    [InlineData("de-DE", 1234.5, "1.234,5")]
    [InlineData("de-DE", 0.5, "0,5")]
    public void ToThousandDecimalsString_keeps_up_to_three_decimals(string culture, double v, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, Util.ToThousandDecimalsString(v));
    }

    /// <summary>
    /// The decimals shrink as the whole part grows, leaving three digits: 1234 gives 1.23k, 12345
    /// gives 12.3k and 123456 gives 123k. Cutting instead of rounding keeps 999999 at 999k rather
    /// than moving it up to 1.00m. Nothing follows t, so larger numbers just grow there, as in
    /// 1234t.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1.00k")]
    [InlineData(1234L, "1.23k")]
    [InlineData(12345L, "12.3k")]
    [InlineData(123456L, "123k")]
    [InlineData(999999L, "999k")]
    [InlineData(1234567L, "1.23m")]
    [InlineData(123456789012L, "123b")]
    [InlineData(1234567890123L, "1.23t")]
    [InlineData(12345678901234L, "12.3t")]
    [InlineData(123456789012345L, "123t")]
    [InlineData(1234567890123456L, "1234t")]
    [InlineData(-1234L, "-1.2k")]
    [InlineData(-5L, "-5")]
    public void ToKMBTUnitString_shows_three_truncated_digits_and_a_unit(long v, string expected)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(expected, Util.ToKMBTUnitString(v));
        // The text overload must agree with the long one. The input is written in the invariant
        // culture, so its digits and minus sign don't vary with the scope.
        Assert.Equal(expected, Util.ToKMBTUnitString(v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void ToKMBTUnitString_uses_the_comma_of_a_comma_culture()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("1,23k", Util.ToKMBTUnitString(1234));
        Assert.Equal("12,3m", Util.ToKMBTUnitString(12345678));
        // A null can only bind to the text overload, which answers with an empty string instead of
        // throwing.
        Assert.Equal("", Util.ToKMBTUnitString(null!));
    }

    [Fact]
    public void GetDotChar_detects_the_separator_once_and_keeps_it()
    {
        using (new CultureScope("de-DE"))
        {
            Assert.Equal(',', Util.GetDotChar());
            // The culture changes while the separator is already cached, so the comma stays until
            // ResetCaches drops it. Code that switches culture at run time has to call ResetCaches
            // to see the new separator.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("en-US");
            Assert.Equal(',', Util.GetDotChar());
            Util.ResetCaches();
            Assert.Equal('.', Util.GetDotChar());
        }
    }

    /// <summary>
    /// 90061 is 86400 + 3600 + 60 + 1, so four parts give "1d 1h 1m 1s" and two stop after the
    /// hour. Parts other than seconds carry a trailing space, which stays when they come last. One
    /// zero part is written after a non-zero one and a second zero is left out: 86400 gives "1d 0h
    /// " and 172859 gives "2d 0h 59s". Negative input counts as 0.
    /// </summary>
    [Theory]
    [InlineData(90061L, 2, "1d 1h ")]
    [InlineData(3600L, 2, "1h 0m ")]
    [InlineData(61L, 2, "1m 1s")]
    [InlineData(45L, 2, "45s")]
    [InlineData(0L, 2, "0s")]
    [InlineData(3661L, 4, "1h 1m 1s")]
    [InlineData(90061L, 4, "1d 1h 1m 1s")]
    [InlineData(86400L, 1, "1d ")]
    [InlineData(86400L, 4, "1d 0h ")]
    [InlineData(60L, 4, "1m 0s")]
    [InlineData(172800L + 59, 4, "2d 0h 59s")]
    [InlineData(-30L, 2, "0s")]
    public void FormatSeconds_writes_at_most_maxCount_parts(long seconds, int maxCount, string expected)
    {
        Assert.Equal(expected, Util.FormatSeconds(seconds, maxCount));
    }

    [Fact]
    public void ToLogMessage_joins_the_values_after_the_tag()
    {
        Assert.Equal("Tag->", Util.ToLogMessage("Tag"));
        // A lone null binds to the whole params array, so it means no values. A null among other
        // values, as in the next line, is an element and is written out as a word.
        Assert.Equal("Tag->", Util.ToLogMessage("Tag", null));
        Assert.Equal("Tag->1, null, x", Util.ToLogMessage("Tag", 1, null, "x"));
    }

    [Fact]
    public void LogDebug_reaches_the_native_log_only_while_logging_is_on()
    {
        var lines = new List<string>();
        // The sink is attached before the switch is turned on, so the empty list below shows that
        // IsLog alone holds the line back.
        Util.nativeLog = lines.Add;
        Util.LogDebug("Ad", "shown", 3);
        Assert.Empty(lines);
        Util.IsLog = true;
        Util.LogDebug("Ad", "shown", 3);
        Assert.Equal(new[] { "Ad->shown, 3" }, lines);
    }

    [Fact]
    public void TimeStampToDate_converts_to_the_local_zone()
    {
        // A fixed zone five hours behind UTC makes the result independent of the machine: second 0
        // is midnight UTC on 1 January 1970, hence 19:00 on the day before.
        Util.timeZone = TimeZoneInfo.CreateCustomTimeZone("minus5", TimeSpan.FromHours(-5), "minus5", "minus5");
        Assert.Equal(new DateTime(1969, 12, 31, 19, 0, 0), Util.TimeStampToDate(0));
        Assert.Equal(new DateTime(2019, 4, 12, 15, 13, 20), Util.TimeStampToDate(1555100000));
        // Out-of-calendar values clamp instead of throwing.
        Assert.Equal(9999, Util.TimeStampToDate(long.MaxValue).Year);
        Assert.Equal(1, Util.TimeStampToDate(long.MinValue).Year);
    }

    [Fact]
    public void localTimeStamp_is_the_device_clock_in_unix_seconds()
    {
        // The clock is read on both sides of the stamp and the range is inclusive, so a second
        // that ticks over in between can't fail the test.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var stamp = Util.localTimeStamp;
        Assert.InRange(stamp, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }

    private enum Fruit { Apple, Pear }

    [Fact]
    public void ListToStr_brackets_the_values()
    {
        Assert.Equal("[1,2,3]", Util.ListToStr(new[] { 1, 2, 3 }));
        Assert.Equal("[Apple,Pear]", Util.ListToStr(new List<Fruit> { Fruit.Apple, Fruit.Pear }));
        Assert.Equal("[]", Util.ListToStr(Array.Empty<string>()));
        // The type argument is spelled out because a null gives the compiler nothing to infer it
        // from. A null list gives the word null, while an empty one gives bare brackets.
        Assert.Equal("null", Util.ListToStr<int>(null));
    }

    [Theory]
    [InlineData("abc", "ABC", true)]
    [InlineData("abc", "abd", false)]
    [InlineData("abc", null, false)]
    public void EqualsIgnoreCase_is_ordinal(string? a, string? b, bool expected)
    {
        Assert.Equal(expected, Util.EqualsIgnoreCase(a, b));
    }

    [Fact]
    public void EqualsIgnoreCase_ignores_the_culture_casing_rules()
    {
        // Under Turkish rules "i" upper-cases to a dotted capital; an ordinal comparison must not care.
        using var _ = new CultureScope("tr-TR");
        Assert.True(Util.EqualsIgnoreCase("id", "ID"));
    }

    /// <summary>
    /// Columns: arguments, index, expected text, and the log line or null when none may appear. An
    /// empty array is reported just like a null one. The last two rows have a valid index but an
    /// element that is no string (the number 7, and null), so the default comes back and the line
    /// shows the element.
    /// </summary>
    public static TheoryData<object?[]?, int, string, string?> ArgCases => new()
    {
        { new object?[] { "a", 7 }, 0, "a", null },
        { null, 0, "def", "GetArgsException on getting index=0 >>>args is null!!! " },
        { Array.Empty<object?>(), 0, "def", "GetArgsException on getting index=0 >>>args is null!!! " },
        { new object?[] { "a", 7 }, 2, "def", "GetArgsException on getting index=2 >>>error index!!! args Length=2" },
        { new object?[] { "a", 7 }, -1, "def", "GetArgsException on getting index=-1 >>>error index!!! args Length=2" },
        { new object?[] { "a", 7 }, 1, "def", "GetArgsException on getting index=1 >>> args=7" },
        { new object?[] { null }, 0, "def", "GetArgsException on getting index=0 >>> args=null" },
    };

    [Theory]
    [MemberData(nameof(ArgCases))]
    public void TryGetArgs_returns_the_argument_or_the_default_with_a_line(object?[]? args, int index, string expected, string? line)
    {
        using var log = new LogCapture();
        // The complaint is written only while IsLog is on, so the switch must be set before the
        // call.
        Util.IsLog = true;
        Assert.Equal(expected, Util.TryGetArgs(args, index, "def"));
        // Other information lines may be captured too, so only those with the helper's own prefix
        // are compared.
        var lines = log.Texts(LogLevel.Info).Where(t => t.StartsWith("GetArgsException", StringComparison.Ordinal)).ToList();
        if (line == null) Assert.Empty(lines);
        else Assert.Equal(new[] { line }, lines);
    }

    [Fact]
    public void TryGetArgs_is_silent_while_logging_is_off_and_reads_value_types()
    {
        using var log = new LogCapture();
        // The boxed 7 is read back as an int. On the next line "a" is no int, so the caller's
        // default -1 returns, and with IsLog off no line explains why.
        Assert.Equal(7, Util.TryGetArgs(new object?[] { "a", 7 }, 1, 0));
        Assert.Equal(-1, Util.TryGetArgs(new object?[] { "a", 7 }, 0, -1));
        Assert.DoesNotContain(log.Lines, l => l.text.StartsWith("GetArgsException", StringComparison.Ordinal));
    }
}
