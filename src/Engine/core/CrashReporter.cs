using System.Globalization;
using System.Text;

namespace CropSlide.Engine.Core;

/// <summary>
/// The desktop's crash reporter: once enabled, an exception that no code caught is written as a report (time,
/// version, application id, thread, the exception with its stack) to the log and to a file in the data folder's
/// "crashes" folder. The report never stops the process from ending as it would have. Any thread.
/// </summary>
public static class CrashReporter
{
    /// <summary>Folder of the reports inside <see cref="Application.dataPath"/>.</summary>
    public const string FolderName = "crashes";

    private static readonly object Gate = new();
    private static bool _handlerEnabled;
    private static string _appId = "";

    /// <summary>The application id the reports carry ("" when none was given).</summary>
    public static string appId
    {
        get
        {
            lock (Gate) return _appId;
        }
    }

    /// <summary>Whether unhandled exceptions are being reported.</summary>
    public static bool isEnabled
    {
        get
        {
            lock (Gate) return _handlerEnabled;
        }
    }

    /// <summary>Keeps the application id for later reports.</summary>
    public static void Init(string? applicationId)
    {
        lock (Gate) _appId = applicationId ?? "";
    }

    /// <summary>Starts reporting unhandled exceptions of the process; a second call changes nothing.</summary>
    public static void EnableExceptionHandler()
    {
        lock (Gate)
        {
            if (_handlerEnabled) return;
            _handlerEnabled = true;
        }
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    /// <summary>Stops reporting and forgets the id (a fresh world for tests).</summary>
    public static void Disable()
    {
        lock (Gate)
        {
            _appId = "";
            if (!_handlerEnabled) return;
            _handlerEnabled = false;
        }
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
    }

    /// <summary>
    /// Writes one report to the log and, when a data folder is set, to a new file in its "crashes" folder; returns
    /// the file's path, or null when no file was written. Never throws.
    /// </summary>
    public static string? Report(object? exception, bool isTerminating)
    {
        string text;
        try
        {
            text = Format(exception, isTerminating, DateTimeOffset.UtcNow);
        }
        catch (Exception)
        {
            text = "crash report: (the exception could not be described)";
        }
        try
        {
            Log.Error(text);
        }
        catch (Exception)
        {
            // The log may itself be what failed; the file below still gets the report.
        }
        return WriteFile(text);
    }

    /// <summary>The report's text.</summary>
    internal static string Format(object? exception, bool isTerminating, DateTimeOffset time)
    {
        var sb = new StringBuilder();
        sb.Append("crash report").Append('\n');
        sb.Append("time: ").Append(time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("version: ").Append(Application.version).Append('\n');
        sb.Append("app id: ").Append(appId.Length == 0 ? "(none)" : appId).Append('\n');
        sb.Append("platform: ").Append(Application.platform).Append(", ").Append(Environment.OSVersion).Append('\n');
        sb.Append("thread: ").Append(Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture))
            .Append(Thread.CurrentThread.Name is { } name ? " (" + name + ")" : "").Append('\n');
        sb.Append("terminating: ").Append(isTerminating ? "yes" : "no").Append('\n');
        sb.Append(exception switch
        {
            Exception e => e.ToString(),
            null => "(no exception object)",
            _ => "non-exception object: " + exception,
        });
        sb.Append('\n');
        return sb.ToString();
    }

    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e) =>
        Report(e.ExceptionObject, e.IsTerminating);

    private static string? WriteFile(string text)
    {
        var dataPath = Application.dataPath;
        if (string.IsNullOrEmpty(dataPath)) return null;
        try
        {
            var folder = Path.Combine(dataPath, FolderName);
            Directory.CreateDirectory(folder);
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var path = Path.Combine(folder, $"crash-{stamp}-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}.txt");
            using (var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs, new UTF8Encoding(false)))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try
            {
                Log.Error("crash report could not be written to " + dataPath + ": " + e.Message);
            }
            catch (Exception)
            {
                // Nothing more can be done while the process goes down.
            }
            return null;
        }
    }
}
