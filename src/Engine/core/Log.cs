using System.Text;

namespace CropSlide.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log: lines from <see cref="ConsoleLevel"/> up go to the console and, once a file is attached,
/// every line goes to the log file, which is rotated when it grows past <see cref="RotateBytes"/>.
/// Safe to call from any thread; lines from one thread keep their order.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<Action<LogLevel, string>> Sinks = new();

    /// <summary>Whether lines are echoed to the console (stdout for info, stderr for warnings and errors).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The least level echoed to the console; the file gets every line.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Size at which the log file is moved aside to a numbered old file and started afresh.</summary>
    public static long RotateBytes { get; set; } = 5L * 1024 * 1024;

    /// <summary>How many old log files are kept ("name.1" the newest).</summary>
    public static int KeptFiles { get; set; } = 2;

    // A console stream that can't be written (a full disk, a closed pipe) is given up on; the file keeps the lines.
    private static TextWriter? _brokenOut, _brokenErr;

    /// <summary>Path of the attached log file, or null.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Appends every later line to <paramref name="path"/>; returns false (and logs why) when the file can't be opened.</summary>
    public static bool AttachFile(string path)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length >= RotateBytes) Rotate(path);
            var writer = Open(path);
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

    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };

    // name.2 goes, name.1 becomes name.2, name becomes name.1.
    private static void Rotate(string path)
    {
        var keep = Math.Max(0, KeptFiles);
        if (keep == 0)
        {
            File.Delete(path);
            return;
        }
        File.Delete($"{path}.{keep}");
        for (var i = keep - 1; i >= 1; i--)
            if (File.Exists($"{path}.{i}"))
                File.Move($"{path}.{i}", $"{path}.{i + 1}");
        File.Move(path, path + ".1");
    }

    // Called under the gate once the file has grown past the limit.
    private static void RotateOpenFile()
    {
        if (_file == null || FilePath == null) return;
        try
        {
            _file.Dispose();
            _file = null;
            Rotate(FilePath);
            _file = Open(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep writing where we can; a log that can't rotate still logs.
            try
            {
                _file ??= Open(FilePath);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                _file = null;
            }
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
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
                var info = level == LogLevel.Info;
                var console = info ? Console.Out : Console.Error;
                if (console != (info ? _brokenOut : _brokenErr))
                {
                    try
                    {
                        console.WriteLine(prefix + message);
                    }
                    catch (IOException)
                    {
                        if (info) _brokenOut = console;
                        else _brokenErr = console;
                    }
                }
            }
            if (_file != null)
            {
                try
                {
                    _file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level.ToString().ToUpperInvariant(),-7} {message}");
                    if (_file.BaseStream.Length >= RotateBytes) RotateOpenFile();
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
