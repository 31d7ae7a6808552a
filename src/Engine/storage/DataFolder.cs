using CropSlide.Engine.Core;

namespace CropSlide.Engine.Storage;

/// <summary>The desktop systems whose conventions name the data folder.</summary>
public enum DataPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Finds, creates and checks the folder of saves: the --data-dir value when given, else the platform's folder of
/// application data (<see cref="DefaultFolder"/>).
/// </summary>
public static class DataFolder
{
    /// <summary>Name of the game's folder under the user's data home on Linux.</summary>
    public const string AppFolderName = "crop-slide";

    /// <summary>Name of the game's folder under the application data of Windows and macOS, as those desktops show it.</summary>
    public const string DisplayFolderName = "Crop Slide";

    /// <summary>Name of the preference store file inside the data folder.</summary>
    public const string PrefsFileName = "prefs.store";

    /// <summary>Name of the lock file a running game holds in its data folder.</summary>
    public const string LockFileName = "crop-slide.lock";

    /// <summary>What the second copy of the game on one data folder says.</summary>
    public const string AlreadyRunning = "Crop Slide is already running with this data folder";

    // Held open (and so locked) until the process ends; the kernel lets go of it however the process ends.
    private static FileStream? s_lock;

    /// <summary>
    /// Takes the data folder's advisory lock for the rest of the process: two games on one folder would both save
    /// and the last flush would win. False with one line when another process holds it.
    /// </summary>
    public static bool TryLock(string folder, out string error)
    {
        error = "";
        var path = Path.Combine(folder, LockFileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix: advisory, and gone with the process that held it.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            fs.Write(pid);
            fs.Flush();
            s_lock?.Dispose();
            s_lock = fs;
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            error = $"{AlreadyRunning} ({folder})";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"data folder {folder} can't be locked: {OneLine(e.Message)}";
            return false;
        }
    }

    /// <summary>Lets go of the data folder's lock (tests; the process's end does it otherwise).</summary>
    public static void Unlock()
    {
        s_lock?.Dispose();
        s_lock = null;
    }

    /// <summary>
    /// Resolves the data folder from <paramref name="option"/> (the --data-dir value, or null) and the
    /// process environment, creates it and checks that a file can be written and deleted there.
    /// Never throws: on failure returns false with one line naming the folder in <paramref name="error"/>.
    /// </summary>
    public static bool TryPrepare(string? option, out string path, out string error) =>
        TryPrepare(option, Environment.GetEnvironmentVariable, out path, out error);

    /// <summary>
    /// As <see cref="TryPrepare(string?, out string, out string)"/>, with the environment read through
    /// <paramref name="getEnv"/> (XDG_DATA_HOME, APPDATA, HOME).
    /// </summary>
    public static bool TryPrepare(string? option, Func<string, string?> getEnv, out string path, out string error)
    {
        if (!TryResolve(option, getEnv, out path, out error)) return false;
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e)
        {
            error = $"data folder {path} can't be created: {Reason(path, e)}";
            return false;
        }

        var probe = Path.Combine(path, $".write-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.WriteByte(0);
                fs.Flush(flushToDisk: true);
            }
        }
        catch (Exception e)
        {
            error = $"data folder {path} is not writable: {Reason(path, e)}";
            return false;
        }
        finally
        {
            // On a full disk the probe is created and only its write fails: it must not stay behind.
            try
            {
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return true;
    }

    /// <summary>
    /// Works out which folder would be used, touching nothing on disk. Returns false with a one-line
    /// <paramref name="error"/> when none can be named (an empty --data-dir, no home folder).
    /// </summary>
    public static bool TryResolve(string? option, Func<string, string?> getEnv, out string path, out string error)
    {
        path = "";
        error = "";
        try
        {
            if (option != null)
            {
                if (string.IsNullOrWhiteSpace(option))
                {
                    error = "--data-dir needs a folder";
                    return false;
                }
                path = Path.GetFullPath(ExpandHome(option, getEnv));
                return true;
            }

            var folder = DefaultFolder(Running, getEnv, Home(getEnv));
            if (folder == null)
            {
                var variable = Running switch { DataPlatform.Windows => "APPDATA", DataPlatform.MacOS => "HOME", _ => "XDG_DATA_HOME" };
                error = $"no home folder for the data folder: set {variable} or use --data-dir";
                return false;
            }
            path = Path.GetFullPath(folder);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            error = $"data folder {(path.Length > 0 ? path : option)} is not a usable path: {OneLine(e.Message)}";
            return false;
        }
    }

    /// <summary>
    /// Makes <paramref name="folder"/> the game's data folder: sets <see cref="Application.dataPath"/> and opens
    /// the preference store there behind <see cref="Prefs"/>. Never throws: false with a one-line error.
    /// </summary>
    public static bool Attach(string folder, out string error)
    {
        error = "";
        try
        {
            var store = PrefsStore.Open(Path.Combine(folder, PrefsFileName));
            // A save path that stays blocked would otherwise lose the session's progress without a word.
            store.FirstFlushFailed += reason => SaveFailureNotice.Show(reason);
            Application.dataPath = folder;
            Prefs.Use(store);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"data folder {folder} can't be used: {Reason(folder, e)}";
            return false;
        }
    }

    /// <summary>The platform the process runs on, as far as the data folder's rule goes.</summary>
    public static DataPlatform Running =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Linux;

    /// <summary>
    /// The data folder a player of <paramref name="platform"/> has without --data-dir, written with that platform's
    /// separators: Linux $XDG_DATA_HOME/crop-slide (an absolute one only), else HOME/.local/share/crop-slide; Windows
    /// %APPDATA%\Crop Slide, else HOME\AppData\Roaming\Crop Slide; macOS HOME/Library/Application Support/Crop Slide.
    /// Null when neither the variable nor <paramref name="home"/> names an absolute folder.
    /// </summary>
    public static string? DefaultFolder(DataPlatform platform, Func<string, string?> getEnv, string? home)
    {
        switch (platform)
        {
            case DataPlatform.Windows:
                var appData = getEnv("APPDATA");
                if (IsWindowsRooted(appData)) return JoinWindows(appData!, DisplayFolderName);
                var profile = getEnv("USERPROFILE");
                if (!IsWindowsRooted(profile)) profile = home;
                return IsWindowsRooted(profile) ? JoinWindows(profile!, "AppData", "Roaming", DisplayFolderName) : null;
            case DataPlatform.MacOS:
                return IsUnixRooted(home) ? JoinUnix(home!, "Library", "Application Support", DisplayFolderName) : null;
            default:
                // Only an absolute XDG_DATA_HOME counts; a relative one is to be ignored.
                var xdg = getEnv("XDG_DATA_HOME");
                if (IsUnixRooted(xdg)) return JoinUnix(xdg!, AppFolderName);
                return IsUnixRooted(home) ? JoinUnix(home!, ".local", "share", AppFolderName) : null;
        }
    }

    private static bool IsUnixRooted(string? path) => !string.IsNullOrEmpty(path) && path[0] == '/';

    // A drive ("C:\", "C:/") or a share ("\\server\name"); "C:saves" hangs on the drive's current folder.
    private static bool IsWindowsRooted(string? path) =>
        !string.IsNullOrEmpty(path) &&
        ((path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') ||
         path.StartsWith(@"\\", StringComparison.Ordinal));

    private static string JoinUnix(string root, params string[] parts) => root.TrimEnd('/') + "/" + string.Join('/', parts);

    private static string JoinWindows(string root, params string[] parts) => root.TrimEnd('\\', '/') + "\\" + string.Join('\\', parts);

    private static string ExpandHome(string option, Func<string, string?> getEnv)
    {
        // "--data-dir=~/saves" reaches us unexpanded by the shell.
        if (option != "~" && !option.StartsWith("~/", StringComparison.Ordinal)) return option;
        var home = Home(getEnv);
        return string.IsNullOrEmpty(home) ? option : home + option[1..];
    }

    private static string? Home(Func<string, string?> getEnv)
    {
        var home = getEnv("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    /// <summary>A short reason; names the regular file in the way when there is one, which .NET reports as "part of the path not found".</summary>
    private static string Reason(string path, Exception e)
    {
        for (var p = path; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p)) return $"{p} is a file, not a folder";
            if (Directory.Exists(p)) break;
        }
        return OneLine(e.Message);
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
