/*
 * Runs the preferences store against real files in a temporary folder and checks what survives a
 * reopen, a damaged or missing file and a failed save. The usual path is to set values, flush,
 * spoil or block a file, then open the store again and look at values, log lines and files on
 * disk. Many tests start from WriteTwoGenerations, which leaves different values in the main file
 * and the backup, so a value read back tells which file it came from. Errors a test provokes are
 * declared on the fixture's log beforehand, because an undeclared error line fails the test.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using CropSlide.Engine.Core;
using CropSlide.Engine.Storage;

namespace CropSlide.Tests.Storage;

public class PrefsStoreTests
{
    /// <summary>
    /// The first store is filled, flushed and left alone; the asserts run on a second store opened
    /// from the same path, so they see what reached the file rather than what the first one held in
    /// memory.
    /// </summary>
    [Fact]
    public void Values_deletes_and_type_changes_survive_a_reopen()
    {
        using var fx = new StoreFixture();
        var store = fx.Open();
        Assert.Equal(0, store.Count);
        store.SetInt("level", 12);
        store.SetInt("min", int.MinValue);
        store.SetString("name", "farmer");
        store.SetString("empty", "");
        store.SetString("gone", "x");
        store.SetInt("goneToo", 5);
        store.SetInt("wasInt", 7);
        store.SetString("wasInt", "now text");
        store.SetString("wasText", "old");
        store.SetInt("wasText", 7);
        store.DeleteKey("gone");
        store.DeleteKey("goneToo");
        Assert.True(store.Flush());

        var reopened = fx.Open();
        // Ten sets touch eight different keys and two of those are deleted, which leaves six. A
        // key counted once per type would give more, as wasInt and wasText were each set as both.
        Assert.Equal(6, reopened.Count);
        Assert.Equal(12, reopened.GetInt("level"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal("farmer", reopened.GetString("name"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.False(reopened.HasKey("gone"));
        Assert.False(reopened.HasKey("goneToo"));
        // A key holds one value: the type set last wins, and the other getter sees the default.
        Assert.Equal("now text", reopened.GetString("wasInt"));
        Assert.Equal(-1, reopened.GetInt("wasInt", -1));
        Assert.Equal(7, reopened.GetInt("wasText"));
        Assert.Equal("dflt", reopened.GetString("wasText", "dflt"));
        Assert.False(reopened.IsDirty);
        Assert.Empty(fx.Errors);

        // Setting a key back to its type after a switch is a change, even when the old int is the same.
        reopened.SetInt("wasText", 7);
        // Setting the value already stored leaves the store clean, so the switch to text and back
        // below is what makes it dirty, although it ends on the same 7 that the file holds.
        Assert.False(reopened.IsDirty);
        reopened.SetString("wasText", "7");
        reopened.SetInt("wasText", 7);
        Assert.True(reopened.IsDirty);
    }

    /// <summary>
    /// Deleting everything is an ordinary change: it marks the store dirty and the next flush
    /// rotates the files. The main file becomes empty while the two old values move to the backup,
    /// where they can still be read.
    /// </summary>
    [Fact]
    public void Delete_all_empties_the_file_and_the_backup_keeps_what_was_there()
    {
        using var fx = new StoreFixture();
        var store = fx.Open();
        store.SetInt("a", 1);
        store.SetString("b", "two");
        Assert.True(store.Flush());
        store.DeleteAll();
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());

        Assert.Equal(0, fx.Open().Count);
        var backup = PrefsStore.Open(fx.Backup);
        Assert.Equal(1, backup.GetInt("a"));
        Assert.Equal("two", backup.GetString("b"));
    }

    /// <summary>
    /// Each flush turns the previous main file into the backup, so after writing 1, 2 and 3 the
    /// main file holds 3 and the backup 2. The temporary file must be gone once a flush has
    /// succeeded.
    /// </summary>
    [Fact]
    public void The_backup_is_the_content_before_the_last_flush()
    {
        using var fx = new StoreFixture();
        var store = fx.Open();
        for (var g = 1; g <= 3; g++)
        {
            store.SetInt("g", g);
            Assert.True(store.Flush());
        }
        Assert.Equal(3, fx.Open().GetInt("g"));
        Assert.Equal(2, PrefsStore.Open(fx.Backup).GetInt("g"));
        Assert.False(File.Exists(fx.File + ".tmp"));
    }

    /// <summary>
    /// The pairs cover several scripts, characters outside the basic plane, JSON's own special
    /// characters, an embedded NUL and an empty key. Keys matter as much as values here, since a
    /// key altered on the way to disk would make its lookup return the default.
    /// </summary>
    [Fact]
    public void Unicode_keys_and_values_round_trip()
    {
        using var fx = new StoreFixture();
        var pairs = new Dictionary<string, string>
        {
            ["ключ"] = "значение",
            ["鍵🔑"] = "値🌾🥕",
            ["مفتاح"] = "قيمة",
            ["quote\"back\\slash"] = "line\nbreak\ttab \"quoted\" <tag> & +",
            ["nul\u0000inside"] = "a\u0000b",
            [""] = "empty key",
        };
        var store = fx.Open();
        foreach (var (k, v) in pairs) store.SetString(k, v);
        store.SetInt("número", 42);
        Assert.True(store.Flush());

        var reopened = fx.Open();
        foreach (var (k, v) in pairs) Assert.Equal(v, reopened.GetString(k));
        Assert.Equal(42, reopened.GetInt("número"));
        // Non-ASCII text is kept as UTF-8, not escaped.
        Assert.Contains("значение", File.ReadAllText(fx.File, Encoding.UTF8));
    }

    /// <summary>
    /// Each row pairs a label with a function from the good file's bytes to the damaged ones; some
    /// rows ignore their input. The first four fail on the header or checksum. The last three carry
    /// a correct checksum, so the store has to reject them while reading the JSON: a cut-off
    /// object, text where an int belongs, and 99999999999, which is above the int maximum of
    /// 2147483647.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "garbage", _ => Encoding.ASCII.GetBytes("not a store at all") },
        { "empty file", _ => [] },
        { "cut short", b => b[..(b.Length / 2)] },
        { "one byte flipped", b => Flip(b, b.Length - 5) },
        { "checksum intact, JSON broken", _ => WithHeader("{\"ints\":{\"a\":1},") },
        { "checksum intact, wrong shape", _ => WithHeader("{\"ints\":{\"a\":\"text\"},\"strings\":{}}") },
        { "checksum intact, int too big", _ => WithHeader("{\"ints\":{\"a\":99999999999},\"strings\":{}}") },
    };

    /// <summary>
    /// The damage is applied to the main file at generation 2 while the backup stays whole at
    /// generation 1, so reading g as 1 proves the values came from the backup. The label is passed
    /// to the assert so that a failure names the kind of damage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_bad_main_file_is_moved_aside_and_the_backup_used(string damage, Func<byte[], byte[]> spoil)
    {
        using var fx = new StoreFixture();
        WriteTwoGenerations(fx);
        var bad = spoil(File.ReadAllBytes(fx.File));
        File.WriteAllBytes(fx.File, bad);

        var store = fx.Open();

        Assert.True(store.GetInt("g") == 1, damage);
        Assert.Equal("first", store.GetString("s"));
        var aside = Assert.Single(fx.CorruptCopies());
        // The name carries eight, six and three digits, and the pattern is anchored at both ends,
        // so an extra suffix would fail here. The copy must equal the damaged bytes exactly, as
        // moving it aside may not rewrite it.
        Assert.Matches(new Regex(@"^prefs\.store\.corrupt-\d{8}-\d{6}-\d{3}$"), aside);
        Assert.Equal(bad, File.ReadAllBytes(Path.Combine(fx.Dir, aside)));
        // One warning says it all: the bad file, where it went, and the backup the game goes on from.
        var said = Assert.Single(fx.Lines);
        Assert.Equal(LogLevel.Warning, said.Level);
        Assert.Contains($"{fx.File} is unreadable", said.Message);
        Assert.Contains(aside, said.Message);
        Assert.Contains($"restored from backup {fx.Backup}", said.Message);

        // The restored content is written back as the main file, and the game goes on from it.
        Assert.True(store.IsDirty);
        // A new key is added before the flush to show that restored and new values are saved
        // together. The restore warning is then cleared, so the silent reopen below proves that
        // the main file is sound again.
        store.SetInt("after", 1);
        Assert.True(store.Flush());
        fx.ClearLines();
        var reopened = fx.Open();
        Assert.Equal(1, reopened.GetInt("g"));
        Assert.Equal(1, reopened.GetInt("after"));
        Assert.Empty(fx.Lines);
    }

    /// <summary>
    /// With nothing to restore from, the store opens empty instead of throwing, and it must still
    /// save. The two cases are a damaged backup and an absent one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bad_main_and_no_sound_backup_open_an_empty_store_that_works(bool backupPresent)
    {
        using var fx = new StoreFixture();
        fx.Log.ExpectError("is unreadable (checksum mismatch); moved aside").ExpectError("starts empty");
        WriteTwoGenerations(fx);
        // The header's checksum field is 00, which can't equal a SHA-256 value of 64 hex digits,
        // so the file is refused for its checksum although the body is valid JSON.
        File.WriteAllText(fx.File, "crop-slide-prefs 1 00\n{}");
        if (backupPresent) File.WriteAllBytes(fx.Backup, Flip(File.ReadAllBytes(fx.Backup), (int)new FileInfo(fx.Backup).Length - 3));
        else File.Delete(fx.Backup);

        var store = fx.Open();

        Assert.Equal(0, store.Count);
        // A damaged backup is moved aside like the main file, giving two copies; an absent one
        // leaves just the main file's copy.
        Assert.Equal(backupPresent ? 2 : 1, fx.CorruptCopies().Length);
        Assert.Contains(fx.Errors, e => e.Contains("starts empty", StringComparison.Ordinal));
        store.SetString("fresh", "start");
        Assert.True(store.Flush());
        Assert.Equal("start", fx.Open().GetString("fresh"));
    }

    /// <summary>
    /// A missing main file is no damage: the backup is used with a warning, and there is nothing to
    /// move aside.
    /// </summary>
    [Fact]
    public void A_missing_main_file_is_restored_from_the_backup()
    {
        using var fx = new StoreFixture();
        WriteTwoGenerations(fx);
        File.Delete(fx.File);

        var store = fx.Open();

        Assert.Equal(1, store.GetInt("g"));
        Assert.Contains(fx.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("restored from backup", StringComparison.Ordinal));
        Assert.Empty(fx.CorruptCopies());
        // No value is set before this flush. It writes the file because a restored store counts as
        // changed; otherwise the main file would stay missing.
        Assert.True(store.Flush());
        Assert.Equal(1, PrefsStore.Open(fx.File).GetInt("g"));
    }

    /// <summary>
    /// The time in a moved file's name goes down to three digits after the seconds, and two opens
    /// this close together may get the same one. The second move must not overwrite the first copy.
    /// The contents are sorted before comparing, so the test doesn't depend on how the names are
    /// told apart.
    /// </summary>
    [Fact]
    public void Bad_files_moved_aside_in_quick_succession_keep_every_copy()
    {
        using var fx = new StoreFixture();
        fx.Log.ExpectError("is unreadable (no header); moved aside").ExpectError("starts empty: no backup");
        File.WriteAllText(fx.File, "first bad");
        fx.Open();
        File.WriteAllText(fx.File, "second bad");
        fx.Open();

        var copies = fx.CorruptCopies().Select(n => File.ReadAllText(Path.Combine(fx.Dir, n))).Order().ToArray();
        Assert.Equal(["first bad", "second bad"], copies);
    }

    /// <summary>
    /// A failed flush may lose neither side: the new value 2 stays in memory and marked as changed,
    /// and the old value 1 stays readable on disk.
    /// </summary>
    [Fact]
    public void A_failed_flush_keeps_the_change_and_the_old_file_and_a_later_flush_writes_it()
    {
        using var fx = new StoreFixture();
        fx.Log.ExpectError("can't be written");
        var store = fx.Open();
        store.SetInt("g", 1);
        Assert.True(store.Flush());
        store.SetInt("g", 2);
        // A folder where the temporary file goes makes the write fail, whoever runs the test.
        Directory.CreateDirectory(fx.File + ".tmp");

        Assert.False(store.Flush());

        Assert.True(store.IsDirty);
        Assert.Contains(fx.Errors, e => e.Contains("can't be written", StringComparison.Ordinal));
        // Opening the store again finds the old file whole, and moves the folder in the way aside.
        Assert.Equal(1, PrefsStore.Open(fx.File).GetInt("g"));
        Assert.False(Directory.Exists(fx.File + ".tmp"));
        // This is the first store again, still holding 2. It needs no new set to retry, and it
        // succeeds because the open above cleared the folder out of the way.
        Assert.True(store.Flush());
        Assert.Equal(2, fx.Open().GetInt("g"));
    }

    /// <summary>
    /// The suffixes put the folder in the place of the temporary file, the new backup being
    /// prepared, the backup and the main file itself.
    /// </summary>
    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak.new")]
    [InlineData(".bak")]
    [InlineData("")]
    public void A_folder_in_the_way_of_a_store_file_is_moved_aside_at_open_and_saving_works(string suffix)
    {
        using var fx = new StoreFixture();
        WriteTwoGenerations(fx);
        // A folder can't be created where a file of that name exists, so the main file or the
        // backup is deleted first. With the main file gone, the open falls back to the backup.
        if (suffix.Length == 0) File.Delete(fx.File);
        else if (suffix == ".bak") File.Delete(fx.Backup);
        Directory.CreateDirectory(Path.Combine(fx.File + suffix, "inside"));

        var store = fx.Open();
        // Two flushes are needed: the first writes a main file, the second also has to rotate it
        // into the backup. Afterwards 4 is in the main file and 3 in the backup, whichever path
        // was blocked.
        store.SetInt("g", 3);
        Assert.True(store.Flush());
        store.SetInt("g", 4);
        Assert.True(store.Flush());

        Assert.Equal(4, fx.Open().GetInt("g"));
        Assert.Equal(3, PrefsStore.Open(fx.File).ReadBackup()!.GetInt("g"));
        // The folder is kept, under a name of its own.
        var aside = Assert.Single(Directory.GetDirectories(fx.Dir, "*.corrupt-*"));
        Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
    }

    /// <summary>
    /// Failures are reported per run of failures, not per flush. Three failed flushes raise the
    /// event once and log one error, and FlushFailure keeps the reason until a flush succeeds.
    /// </summary>
    [Fact]
    public void A_save_that_keeps_failing_is_told_once_with_its_reason()
    {
        using var fx = new StoreFixture();
        fx.Log.ExpectError("can't be written");
        var store = fx.Open();
        var told = new List<string>();
        store.FirstFlushFailed += told.Add;
        // A folder made after the store opened blocks every flush.
        Directory.CreateDirectory(fx.File + ".tmp");

        for (var i = 0; i < 3; i++)
        {
            store.SetInt("g", i);
            Assert.False(store.Flush());
        }

        var reason = Assert.Single(told);
        Assert.False(string.IsNullOrWhiteSpace(reason));
        Assert.Equal(reason, store.FlushFailure);
        // The log says it once too, then once that saving works again.
        Assert.Single(fx.Errors);
        Directory.Delete(fx.File + ".tmp");
        // Two good flushes follow, so that a recovery message repeated on each success would be
        // caught.
        store.SetInt("g", 7);
        Assert.True(store.Flush());
        store.SetInt("g", 8);
        Assert.True(store.Flush());
        Assert.Null(store.FlushFailure);
        Assert.Single(fx.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("is written again", StringComparison.Ordinal));

        // A later run of failures is a new one.
        Directory.CreateDirectory(fx.File + ".tmp");
        store.SetInt("g", 9);
        Assert.False(store.Flush());
        Assert.False(store.Flush());
        // One error comes from the first run of failures and one from the second. The last flush
        // adds none, although it failed too.
        Assert.Equal(2, fx.Errors.Count);
    }

    /// <summary>
    /// The hold keeps generation 1 as the backup while the main file moves on. Without it, the
    /// first flush in the loop would already have replaced "first" with "second".
    /// </summary>
    [Fact]
    public void A_held_backup_stays_through_any_number_of_flushes_and_rotates_again_once_released()
    {
        using var fx = new StoreFixture();
        WriteTwoGenerations(fx);
        var store = fx.Open();
        store.HoldBackup();
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("n", i);
            Assert.True(store.Flush());
        }
        Assert.Equal("first", store.ReadBackup()!.GetString("s"));
        Assert.Equal(2, PrefsStore.Open(fx.File).GetInt("n"));

        store.ReleaseBackup();
        store.SetInt("n", 9);
        Assert.True(store.Flush());
        // The flush after the release rotates again, so the backup now holds n = 2, the content
        // just before 9 was written.
        Assert.Equal(2, store.ReadBackup()!.GetInt("n"));
    }

    /// <summary>
    /// ReadBackup looks at the file without replacing the store's values or changing the backup's
    /// bytes. An unreadable backup and a store with no file both give null, so callers must check
    /// for it.
    /// </summary>
    [Fact]
    public void The_backup_is_read_without_being_touched_and_a_bad_one_reads_as_none()
    {
        using var fx = new StoreFixture();
        WriteTwoGenerations(fx);
        var store = fx.Open();
        var before = File.ReadAllBytes(fx.Backup);

        Assert.Equal("first", store.ReadBackup()!.GetString("s"));
        Assert.Equal(before, File.ReadAllBytes(fx.Backup));

        File.WriteAllText(fx.Backup, "garbage");
        Assert.Null(store.ReadBackup());
        Assert.Null(PrefsStore.InMemory().ReadBackup());
    }

    /// <summary>
    /// A temporary file left by an interrupted flush holds nothing to recover, as the main file is
    /// still whole. It is deleted silently, unlike a folder of that name, which is kept under
    /// another name.
    /// </summary>
    [Fact]
    public void A_leftover_temporary_file_is_ignored_and_removed()
    {
        using var fx = new StoreFixture();
        var store = fx.Open();
        store.SetInt("g", 1);
        Assert.True(store.Flush());
        File.WriteAllText(fx.File + ".tmp", "half a flu");

        Assert.Equal(1, fx.Open().GetInt("g"));
        Assert.False(File.Exists(fx.File + ".tmp"));
        Assert.Empty(fx.Lines);
    }

    /// <summary>
    /// Flush reports success with no file behind the store, so callers can treat it like one on
    /// disk; a null FilePath tells the two apart.
    /// </summary>
    [Fact]
    public void An_in_memory_store_holds_values_and_writes_nothing()
    {
        var store = PrefsStore.InMemory();
        store.SetInt("a", 3);
        Assert.True(store.Flush());
        Assert.Equal(3, store.GetInt("a"));
        Assert.Null(store.FilePath);
    }

    /// <summary>Main file holds generation 2, the backup generation 1.</summary>
    private static void WriteTwoGenerations(StoreFixture fx)
    {
        // The order matters: the first flush creates the main file, and the second turns it into
        // the backup. The log is cleared at the end so that a test sees just the lines of its own
        // steps.
        var store = fx.Open();
        store.SetInt("g", 1);
        store.SetString("s", "first");
        Assert.True(store.Flush());
        store.SetInt("g", 2);
        store.SetString("s", "second");
        Assert.True(store.Flush());
        fx.ClearLines();
    }

    /// <summary>
    /// Inverts one bit of the byte at the given index, so that byte is sure to differ while the
    /// length stays the same. It works on a copy and leaves the caller's array unchanged; the index
    /// must lie inside the array.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x20;
        return copy;
    }

    /// <summary>
    /// Puts a matching header before any body: the SHA-256 is taken over the body's UTF-8 bytes
    /// alone, without the header line or its newline. The checksum test then passes, and a bad body
    /// is left for the parser to find.
    /// </summary>
    private static byte[] WithHeader(string body)
    {
        var bodyBytes = Encoding.UTF8.GetBytes(body);
        return [.. Encoding.ASCII.GetBytes($"crop-slide-prefs 1 {Convert.ToHexString(SHA256.HashData(bodyBytes))}\n"), .. bodyBytes];
    }
}
