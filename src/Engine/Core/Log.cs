using System.Text;

namespace CropSlide.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log: every line goes to the console and, once a file is attached, to the log file.
/// Safe to call from any thread; lines from one thread keep their order.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<Action<LogLevel, string>> Sinks = new();

    /// <summary>Whether lines are echoed to the console (stdout for info, stderr for warnings and errors).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Path of the attached log file, or null.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Appends every later line to <paramref name="path"/>; returns false (and logs why) when the file can't be opened.</summary>
    public static bool AttachFile(string path)
    {
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            lock (Gate)
            {
                _file?.Dispose();
                _file = writer;
                FilePath = path;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error($"log file {path} can't be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>Closes the log file, if any.</summary>
    public static void DetachFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    /// <summary>Adds a receiver of every line (tests use it to read what was logged).</summary>
    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Remove(sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] sinks;
        lock (Gate)
        {
            if (ConsoleEnabled)
            {
                var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
                var console = level == LogLevel.Info ? Console.Out : Console.Error;
                console.WriteLine(prefix + message);
            }
            if (_file != null)
            {
                try
                {
                    _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level.ToString().ToUpperInvariant(),-7} {message}");
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it.
                }
            }
            sinks = Sinks.Count == 0 ? Array.Empty<Action<LogLevel, string>>() : Sinks.ToArray();
        }
        foreach (var sink in sinks) sink(level, message);
    }
}
