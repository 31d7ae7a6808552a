/*
 * Checks how the save folder is chosen, prepared and attached. TryResolve picks a path from the
 * option, the environment and the home folder; TryPrepare also creates the folder and tries to
 * write in it; Attach opens the preference store there. The first class passes the environment in
 * as a lookup function, so the process's own variables play no part. The second class changes the
 * static store and data path, so it puts them back after use and runs without other tests beside
 * it.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Storage;

namespace CropSlide.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// An option wins and is used as it stands, without the program's folder name added; ~ and ..
    /// are resolved. An XDG path that is missing, empty or relative is passed over in favour of the
    /// home folder, and a trailing slash does not double up.
    /// </summary>
    [Theory]
    [InlineData(null, "/xdg/data", "/home/u", "/xdg/data/crop-slide")]
    [InlineData(null, "/xdg/data/", "/home/u", "/xdg/data/crop-slide")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/crop-slide")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/crop-slide")]
    [InlineData(null, "relative/data", "/home/u", "/home/u/.local/share/crop-slide")]
    [InlineData("/opt/saves", "/xdg/data", "/home/u", "/opt/saves")]
    [InlineData("/opt/saves/../other", null, "/home/u", "/opt/other")]
    [InlineData("~/saves", null, "/home/u", "/home/u/saves")]
    public void The_folder_comes_from_the_option_then_XDG_DATA_HOME_then_home(string? option, string? xdg, string home, string expected)
    {
        Assert.True(DataFolder.TryResolve(option, Env(xdg, home), out var path, out var error), error);
        Assert.Equal(expected, path);
    }

    /// <summary>
    /// Each platform reads its own variables and ignores those of the others. A Windows path needs
    /// a drive with a slash or a network share: Roaming and C:Roaming are both refused, and /home/u
    /// does not count as a home there. Joins use the separator of the platform asked for, not of
    /// the one running the test, hence D:/Roaming\Crop Slide. With no usable base the result is
    /// null.
    /// </summary>
    [Theory]
    [InlineData(DataPlatform.Linux, "XDG_DATA_HOME=/xdg", "/home/u", "/xdg/crop-slide")]
    [InlineData(DataPlatform.Linux, "XDG_DATA_HOME=data", "/home/u", "/home/u/.local/share/crop-slide")]
    [InlineData(DataPlatform.Linux, "APPDATA=C:\\Users\\u\\AppData\\Roaming", "/home/u/", "/home/u/.local/share/crop-slide")]
    [InlineData(DataPlatform.Linux, "", "", null)]
    [InlineData(DataPlatform.Windows, "APPDATA=C:\\Users\\u\\AppData\\Roaming", "C:\\Users\\u", "C:\\Users\\u\\AppData\\Roaming\\Crop Slide")]
    [InlineData(DataPlatform.Windows, "APPDATA=D:/Roaming/", null, "D:/Roaming\\Crop Slide")]
    [InlineData(DataPlatform.Windows, "APPDATA=\\\\srv\\profiles\\u", null, "\\\\srv\\profiles\\u\\Crop Slide")]
    [InlineData(DataPlatform.Windows, "XDG_DATA_HOME=/xdg;USERPROFILE=C:\\Users\\u", null, "C:\\Users\\u\\AppData\\Roaming\\Crop Slide")]
    [InlineData(DataPlatform.Windows, "APPDATA=Roaming", "E:\\home", "E:\\home\\AppData\\Roaming\\Crop Slide")]
    [InlineData(DataPlatform.Windows, "APPDATA=C:Roaming", "/home/u", null)]
    [InlineData(DataPlatform.MacOS, "XDG_DATA_HOME=/xdg", "/Users/u", "/Users/u/Library/Application Support/Crop Slide")]
    [InlineData(DataPlatform.MacOS, "", "Users/u", null)]
    public void Each_platform_has_its_own_data_folder(DataPlatform platform, string env, string? home, string? expected)
    {
        // The row's text holds NAME=value pairs parted by semicolons. Splitting into at most two
        // pieces keeps any later = in the value, and an empty text gives no variables.
        var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);

        // A name not in the row gives null, just as an unset variable would.
        Assert.Equal(expected, DataFolder.DefaultFolder(platform, name => vars.GetValueOrDefault(name), home));
    }

    [Fact]
    public void A_relative_option_is_taken_from_the_working_folder()
    {
        Assert.True(DataFolder.TryResolve("saves", Env(null, "/home/u"), out var path, out _));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), path);
    }

    [Fact]
    public void An_empty_option_is_an_error()
    {
        // An option of blanks counts as empty. It is refused instead of falling back to the home
        // folder, and the message names the option to correct.
        Assert.False(DataFolder.TryResolve("  ", Env(null, "/home/u"), out _, out var error));
        Assert.Contains("--data-dir", error);
    }

    [Fact]
    public void Prepare_creates_the_folder_and_leaves_nothing_in_it()
    {
        using var fx = new StoreFixture();
        // Neither deep nor data exists yet, so the missing parents have to be created too.
        var xdg = Path.Combine(fx.Dir, "deep", "data");

        Assert.True(DataFolder.TryPrepare(null, Env(xdg, "/nonexistent"), out var path, out var error), error);

        Assert.Equal(Path.Combine(xdg, "crop-slide"), path);
        Assert.True(Directory.Exists(path));
        // Preparing tests the folder by writing to it; nothing of that may stay behind.
        Assert.Empty(Directory.EnumerateFileSystemEntries(path));
        Assert.Equal("", error);
    }

    /// <summary>
    /// The blocking file is the wanted folder itself in one row and sits two levels above it in the
    /// other.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("file/sub/saves")]
    public void A_folder_that_cannot_be_created_gives_one_line_naming_it(string under)
    {
        using var fx = new StoreFixture();
        // A regular file in the way stops even root, unlike permissions.
        File.WriteAllText(Path.Combine(fx.Dir, "file"), "in the way");
        var wanted = Path.Combine(fx.Dir, under);

        Assert.False(DataFolder.TryPrepare(wanted, Env(null, "/home/u"), out var path, out var error));

        // The path is handed out on failure too, so that a caller can name it.
        Assert.Equal(wanted, path);
        Assert.Contains(wanted, error);
        Assert.Contains(Path.Combine(fx.Dir, "file") + " is a file", error);
        Assert.DoesNotContain('\n', error);
        // A line starting this way would be part of a stack trace.
        Assert.DoesNotContain("   at ", error);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_one_line_naming_it()
    {
        // /proc/self exists as a folder but no file can be created in it, even by root.
        if (!Directory.Exists("/proc/self")) return;

        // The folder exists, so creating it is no obstacle; it is the trial write that fails,
        // which gives a different message from the blocked path.
        Assert.False(DataFolder.TryPrepare("/proc/self", Env(null, "/home/u"), out _, out var error));

        Assert.StartsWith("data folder /proc/self is not writable: ", error);
        Assert.DoesNotContain('\n', error);
    }

    [RootFact]
    public void On_a_full_disk_the_write_probe_is_removed_and_the_folder_refused()
    {
        using var disk = new FullDisk();

        Assert.False(DataFolder.TryPrepare(disk.Dir, Env(null, "/home/u"), out _, out var error));

        Assert.StartsWith($"data folder {disk.Dir} is not writable: ", error);
        // The file that fills the disk is the one entry left, so the trial file was removed
        // although writing it failed.
        Assert.Equal(new[] { "filler" }, Directory.GetFileSystemEntries(disk.Dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Answers for the two variables these tests use and gives null for any other name, as if it
    /// were not set.
    /// </summary>
    private static Func<string, string?> Env(string? xdg, string? home) => name => name switch
    {
        "XDG_DATA_HOME" => xdg,
        "HOME" => home,
        _ => null,
    };
}

/// <summary>
/// Tests in this collection run with no others in parallel, because the store behind Prefs and the
/// data path belong to the whole process.
/// </summary>
[CollectionDefinition("DataFolder attach", DisableParallelization = true)]
public class DataFolderAttachCollection
{
}

/// <summary>Attach sets process-wide state, so it runs alone.</summary>
[Collection("DataFolder attach")]
public class DataFolderAttachTests
{
    [Fact]
    public void Attach_opens_the_store_in_the_folder_behind_Prefs()
    {
        using var fx = new StoreFixture();
        // Kept so that the data path can be put back even when an assertion fails.
        var before = Application.dataPath;
        try
        {
            Assert.True(DataFolder.Attach(fx.Dir, out var error), error);
            Assert.Equal(fx.Dir, Application.dataPath);
            Prefs.SetString("key", "value");
            Assert.True(Prefs.Save());
            // A second store opened on the same file proves that the value reached the disk and
            // was not just held in memory.
            Assert.Equal("value", PrefsStore.Open(fx.File).GetString("key"));
        }
        finally
        {
            // The reset comes before the path is restored, so that later tests start with neither
            // this store nor this folder.
            EngineHost.ResetWorld();
            Application.dataPath = before;
        }
    }

    [Fact]
    public void Attach_to_an_unusable_folder_fails_with_one_line_and_keeps_the_old_store()
    {
        using var fx = new StoreFixture();
        // A regular file stands where a parent folder would be needed, so the folder can't be
        // created.
        var blocker = Path.Combine(fx.Dir, "file");
        File.WriteAllText(blocker, "in the way");
        var old = Prefs.Store;

        Assert.False(DataFolder.Attach(Path.Combine(blocker, "saves"), out var error));

        Assert.Contains(Path.Combine(blocker, "saves"), error);
        Assert.DoesNotContain('\n', error);
        // A failed attach must not have replaced the store: it is the same object as before.
        Assert.Same(old, Prefs.Store);
    }

    [Fact]
    public void A_save_path_that_stays_blocked_is_told_on_screen_once_with_the_reason()
    {
        using var fx = new StoreFixture();
        fx.Log.ExpectError("can't be written");
        var before = Application.dataPath;
        try
        {
            // The order matters: the host starts on a reset world, and the folder is attached
            // while its path is still free, so the store opens normally and just the later writes
            // fail.
            EngineHost.ResetWorld();
            var backend = new CropSlide.Engine.Backends.Headless.HeadlessBackend();
            var host = new EngineHost(backend);
            host.Start();
            Assert.True(DataFolder.Attach(fx.Dir, out var error), error);
            // Blocked after the store opened: every flush of this session fails.
            Directory.CreateDirectory(fx.File + ".tmp");

            var shown = new List<int>();
            var texts = new HashSet<string>();
            // Twelve seconds at 60 frames a second, longer than the notice may stay. A value
            // changes in each frame, so the save tried every 60th frame has something to write and
            // fails again.
            for (var frame = 0; frame < 60 * 12; frame++)
            {
                Prefs.SetInt("frame", frame);
                if (frame % 60 == 0) Assert.False(Prefs.Save());
                host.Frame();
                var notice = backend.Canvas.Texts.FirstOrDefault(t => t.StartsWith("Progress can't be saved: ", StringComparison.Ordinal));
                if (notice == null) continue;
                // The frame numbers show when the notice was up; the set of texts would grow if
                // its wording changed between failures.
                shown.Add(frame);
                texts.Add(notice);
            }

            // On screen from the first failure for a few seconds, then gone although saving still fails.
            Assert.Equal(0, shown[0]);
            // Between 420 and 540 frames, which is 7 to 9 seconds.
            Assert.InRange(shown.Count, 60 * 7, 60 * 9);
            // Starting at frame 0, the last number equals the count less one only if there is no
            // gap: 480 frames must end at 479. A notice that came back after a later failure would
            // break this.
            Assert.Equal(shown.Count - 1, shown[^1]);
            // One notice, carrying the system's reason.
            var text = Assert.Single(texts);
            Assert.False(string.IsNullOrEmpty(Prefs.Store.FlushFailure));
            // The notice ends with the store's own failure text, so the player sees the actual
            // cause.
            Assert.EndsWith(Prefs.Store.FlushFailure!, text);
        }
        finally
        {
            EngineHost.ResetWorld();
            Application.dataPath = before;
        }
    }
}
