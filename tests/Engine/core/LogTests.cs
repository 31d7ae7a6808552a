/*
 * Drives the static `Log` through real files and replaced console writers to check level
 * filtering, survival of a broken console, and rotation by size. Each test sets the limits it
 * needs, attaches `game.log` in a temporary folder, writes lines and detaches before reading the
 * file back. Console writers, levels and limits are shared by the whole process, so `Dispose`
 * restores them by hand.
 */
using CropSlide.Engine.Core;

namespace CropSlide.Tests.Core;

/// <summary>Where lines go: the console from its level up, the file always, rotated at its size.</summary>
[Collection("World")]
public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-log-").FullName;
    /// <summary>
    /// Taken when the test object is built, before a test swaps the writers, so these are the ones
    /// to restore.
    /// </summary>
    private readonly TextWriter _out = Console.Out;
    private readonly TextWriter _err = Console.Error;

    private string LogFile => Path.Combine(_dir, "game.log");

    public void Dispose()
    {
        // Comes before the folder is deleted, since a log file still open can block the deletion
        // on Windows.
        Log.DetachFile();
        Console.SetOut(_out);
        Console.SetError(_err);
        Log.ConsoleLevel = LogLevel.Info;
        // These values are written out rather than saved beforehand, so they must match the
        // defaults of `Log` if those change.
        Log.RotateBytes = 5L * 1024 * 1024;
        Log.KeptFiles = 2;
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(LogLevel.Info, "info warn error")]
    [InlineData(LogLevel.Warning, "warn error")]
    [InlineData(LogLevel.Error, "error")]
    public void The_console_shows_lines_from_its_level_up_and_the_file_gets_every_line(LogLevel consoleLevel, string shown)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        Log.ConsoleLevel = consoleLevel;
        Assert.True(Log.AttachFile(LogFile));

        Log.Info("line info");
        Log.Warning("line warn");
        Log.Error("line error");
        Log.DetachFile();

        // Both streams are joined, so the test does not depend on which of them a level is written
        // to.
        var console = stdout.ToString() + stderr;
        // Checks absence as well as presence: with `Warning` the expected words are "warn error",
        // so "line info" must not appear.
        foreach (var word in new[] { "info", "warn", "error" })
            Assert.Equal(shown.Split(' ').Contains(word), console.Contains("line " + word));
        var file = File.ReadAllText(LogFile);
        Assert.Contains("line info", file);
        Assert.Contains("line warn", file);
        Assert.Contains("line error", file);
    }

    [Fact]
    public void A_console_that_cannot_be_written_leaves_the_file_logging()
    {
        Console.SetOut(new FullWriter());
        Console.SetError(new FullWriter());
        Assert.True(Log.AttachFile(LogFile));

        Log.Info("before");
        Log.Error("during");
        Log.Info("after");
        Log.DetachFile();

        var file = File.ReadAllText(LogFile);
        Assert.Contains("before", file);
        Assert.Contains("during", file);
        Assert.Contains("after", file);

        // A console that works again is written again.
        var stdout = new StringWriter();
        // Only standard output is replaced; the error stream still fails, which an info line does
        // not touch.
        Console.SetOut(stdout);
        Log.Info("back");
        Assert.Contains("back", stdout.ToString());
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_and_only_the_kept_old_files_stay()
    {
        Log.RotateBytes = 1000;
        Log.KeptFiles = 2;
        Assert.True(Log.AttachFile(LogFile));
        var line = new string('x', 90);

        // Each message is 93 characters, so 60 of them come to at least 5580 bytes. Three files of
        // about 1000 bytes cannot hold that, so the oldest lines must be dropped.
        for (var i = 0; i < 60; i++) Log.Info($"{i:D2} {line}");
        Log.DetachFile();

        Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2" },
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        // The extra 200 bytes leave room for a line that carries a file past the limit.
        foreach (var f in Directory.GetFiles(_dir)) Assert.InRange(new FileInfo(f).Length, 1, 1000 + 200);
        // The newest lines are in the live file, the ones before them in the first old file.
        Assert.Contains("59 ", File.ReadAllText(LogFile));
        var lastOld = File.ReadAllLines(LogFile + ".1")[^1];
        var firstNew = File.ReadAllLines(LogFile)[0];
        // Skips the first 24 characters of each line, then takes the second word, which is the
        // message number. Consecutive numbers, such as 49 and 50, prove that no line is lost or
        // doubled at the switch.
        Assert.Equal(int.Parse(lastOld[24..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) + 1,
            int.Parse(firstNew[24..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]));
    }

    [Fact]
    public void A_file_already_past_the_size_is_moved_aside_when_attached()
    {
        Log.RotateBytes = 100;
        // 150 bytes against a limit of 100, so attaching alone has to rotate. The old files shift
        // first: `.1` becomes `.2`, then the live file becomes `.1`.
        File.WriteAllText(LogFile, new string('o', 150));
        File.WriteAllText(LogFile + ".1", "older");

        Assert.True(Log.AttachFile(LogFile));
        Log.Info("fresh");
        Log.DetachFile();

        Assert.Equal(new string('o', 150), File.ReadAllText(LogFile + ".1"));
        Assert.Equal("older", File.ReadAllText(LogFile + ".2"));
        Assert.EndsWith("fresh", Assert.Single(File.ReadAllLines(LogFile)));
    }

    /// <summary>A console on a full disk.</summary>
    private sealed class FullWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// The other `Write` overloads of `TextWriter` come down to this one by default, so they
        /// fail as well.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");

        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }
}
