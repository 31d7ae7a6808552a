/*
 * Checks that the desktop crash reporter writes each report to a `crashes` folder under the data
 * path and to the log, and hands back null when no file can be written. The constructor silences
 * the console and tells the log capture to expect error lines, then each test points
 * `Application.dataPath` at a temporary folder or at something unusable before reporting.
 * Reporter, log and application settings are static, so `Dispose` has to put them back for the
 * next test.
 */
using CropSlide.Engine.Core;

namespace CropSlide.Tests.Core;

/// <summary>The desktop crash reporter: what a report holds and where it goes, and that it never throws itself.</summary>
[Collection("World")]
public sealed class CrashReporterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-crash-").FullName;
    private readonly string _oldData = Application.dataPath;
    private readonly string _oldVersion = Application.version;
    /// <summary>
    /// Collects log lines in memory, so tests can compare them with the report file.
    /// </summary>
    private readonly LogCapture _capture = new();

    public CrashReporterTests()
    {
        Log.ConsoleEnabled = false;
        // Every test here writes crash reports on purpose: they are error lines.
        _capture.ExpectError("crash report");
    }

    public void Dispose()
    {
        // Clears the app id and the handler, which are static and would otherwise carry over into
        // the next test.
        CrashReporter.Disable();
        Log.ConsoleEnabled = true;
        Application.dataPath = _oldData;
        Application.version = _oldVersion;
        Directory.Delete(_dir, recursive: true);
        _capture.Dispose();
    }

    /// <summary>
    /// Throws and catches for real, because an exception that was only constructed has no stack
    /// trace and the report is checked for the name of `ThrowDeep`.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            ThrowDeep();
        }
        catch (Exception e)
        {
            return e;
        }
        // Needed only so that every path returns or throws; `ThrowDeep` never returns normally.
        throw new InvalidOperationException("unreachable");
    }

    private static void ThrowDeep() => throw new InvalidOperationException("the board fell over");

    [Fact]
    public void A_report_holds_time_version_id_and_stack_and_goes_to_the_crashes_folder_and_the_log()
    {
        Application.dataPath = _dir;
        Application.version = "9.8.7";
        CrashReporter.Init("app-42");

        var path = CrashReporter.Report(Thrown(), isTerminating: true);

        Assert.NotNull(path);
        Assert.Equal(Path.Combine(_dir, "crashes"), Path.GetDirectoryName(path));
        var text = File.ReadAllText(path!);
        Assert.Matches(@"time: \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z", text);
        Assert.Contains("version: 9.8.7", text);
        Assert.Contains("app id: app-42", text);
        Assert.Contains("terminating: yes", text);
        Assert.Contains("System.InvalidOperationException: the board fell over", text);
        Assert.Contains(nameof(ThrowDeep), text);
        // The log gets the whole report as a single error line, identical to the file's text.
        Assert.Contains(_capture.Lines, l => l.level == LogLevel.Error && l.text == text);
    }

    [Fact]
    public void Two_reports_never_overwrite_each_other()
    {
        Application.dataPath = _dir;

        var first = CrashReporter.Report(Thrown(), true);
        var second = CrashReporter.Report("not an exception", false);

        Assert.NotEqual(first, second);
        // Both reports are written back to back, so file names must differ even within the same
        // moment.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(_dir, "crashes")).Length);
        Assert.Contains("non-exception object: not an exception", File.ReadAllText(second!));
        // `Init` is not called here, so the id is empty and printed as `(none)`.
        Assert.Contains("app id: (none)", File.ReadAllText(second!));
    }

    [Fact]
    public void Without_a_usable_data_folder_the_report_still_reaches_the_log_and_nothing_throws()
    {
        Application.dataPath = "";
        Assert.Null(CrashReporter.Report(Thrown(), true));

        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        Application.dataPath = blocker; // "crashes" can't be made under a file
        // A null exception object is accepted too.
        Assert.Null(CrashReporter.Report(null, true));

        // The newline in the prefix counts only the two reports themselves and leaves out the
        // "could not be written" line checked next.
        Assert.Equal(2, _capture.Lines.Count(l => l.text.StartsWith("crash report\n", StringComparison.Ordinal)));
        Assert.Contains(_capture.Lines, l => l.text.StartsWith("crash report could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void The_handler_is_enabled_once_and_disabling_forgets_the_id()
    {
        CrashReporter.Init("x");
        CrashReporter.EnableExceptionHandler();
        CrashReporter.EnableExceptionHandler();
        Assert.True(CrashReporter.isEnabled);

        CrashReporter.Disable();
        // A second call must be harmless, just like the second enable above.
        CrashReporter.Disable();

        Assert.False(CrashReporter.isEnabled);
        Assert.Equal("", CrashReporter.appId);
    }
}
