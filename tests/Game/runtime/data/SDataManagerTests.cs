/*
 * Checks how SDataManager creates, saves and recovers records, which are stored in Prefs as Base64
 * of JSON. A test takes a record with GetOption, changes its data, marks it with SetDirty and lets
 * Update, a focus loss or a shutdown save it, then looks at the stored text or reopens the store.
 * Reopening needs two steps: Prefs.Use with a store read from disk, and SDataManager.Reset,
 * because records already handed out are kept. The host is made with a file store so that there is
 * a real file to read back.
 */
using System.Text;
using CropSlide.Engine.Storage;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Data;

namespace TestRecords
{
    /// <summary>
    /// A field of this type is stored as its number, but a dictionary key as its name, so changing
    /// either one affects stored records.
    /// </summary>
    public enum Fruit
    {
        Apple = 1,
        Pear = 2,
    }

    /// <summary>
    /// The full type name is part of the storage key, so renaming the class or moving it to another
    /// namespace breaks the literal keys in the tests. Initial values such as 5 and "new" mark a
    /// record that was built fresh.
    /// </summary>
    public sealed class SampleData
    {
        public long gold = 5;
        public string name = "new";
        public Fruit fruit = Fruit.Pear;
        public Dictionary<Fruit, int> counts = new();
        public Dictionary<int, long> byLevel = new();
        public List<int> list = new() { 1 };
    }

    public sealed class OtherData
    {
        public int value;
    }

    [System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(SampleData))]
    [System.Text.Json.Serialization.JsonSerializable(typeof(OtherData))]
    public sealed partial class TestRecordsJson : System.Text.Json.Serialization.JsonSerializerContext
    {
        public static TestRecordsJson Game { get; } = new(CropSlide.Runtime.Data.GameJson.NewOptions());
    }
}

namespace CropSlide.Tests.Runtime
{
    using TestRecords;

    public sealed class SDataManagerTests : IDisposable
    {
        private readonly TestHost _host = new(fileStore: true);

        public void Dispose() => _host.Dispose();

        /// <summary>
        /// Builds the same form the manager stores: JSON, then UTF-8, then Base64. The type info is
        /// looked up by runtime type, so the record's class has to be listed on TestRecordsJson;
        /// for any other the lookup gives null.
        /// </summary>
        private static string Stored(object record) =>
            Convert.ToBase64String(Encoding.UTF8.GetBytes(GameJson.Serialize(record, TestRecordsJson.Game.GetTypeInfo(record.GetType())!)));

        /// <summary>
        /// Stops at the JSON text without parsing it, so a test can check how names and enums are
        /// written.
        /// </summary>
        private static string Decode(string key) => Encoding.UTF8.GetString(Convert.FromBase64String(Prefs.GetString(key)));

        [Fact]
        public void First_start_gives_default_records_and_writes_nothing()
        {
            var option = SDataManager.instance.GetOption(TestRecordsJson.Game.SampleData);
            // A whole second passes with nothing marked dirty. Creating a record with default
            // values is no reason to write it, so neither a key nor a file may appear.
            SDataManager.instance.Update(1f);

            Assert.Equal("__Option_TestRecords.SampleData", option.name);
            Assert.Equal(5, option.data.gold);
            Assert.Same(option, SDataManager.instance.GetOption(TestRecordsJson.Game.SampleData));
            Assert.Equal(0, Prefs.Store.Count);
            Assert.False(File.Exists(Path.Combine(_host.DataDir!, "prefs.store")));
        }

        [Fact]
        public void Dirty_records_are_saved_on_the_next_frame_with_one_flush_and_survive_a_reopen()
        {
            var a = SDataManager.instance.GetOption(TestRecordsJson.Game.SampleData);
            var b = SDataManager.instance.GetOption(TestRecordsJson.Game.OtherData);
            a.data.gold = 123;
            a.data.counts[Fruit.Apple] = 3;
            b.data.value = 9;
            // True makes the record due on the next Update, however short that frame is.
            a.SetDirty(true);
            b.SetDirty(true);

            SDataManager.instance.Update(0.016f);

            Assert.False(a.isDirty || b.isDirty);
            // Shows that the values went on to the file and don't just sit in the store's memory.
            Assert.False(Prefs.Store.IsDirty);
            var reopened = PrefsStore.Open(Prefs.Store.FilePath!);
            Prefs.Use(reopened);
            // Without the reset GetOption would return the old objects, and the reopened file
            // would not be tested at all.
            SDataManager.Reset();
            Assert.Equal(123, SDataManager.instance.GetOption(TestRecordsJson.Game.SampleData).data.gold);
            Assert.Equal(3, SDataManager.instance.GetOption(TestRecordsJson.Game.SampleData).data.counts[Fruit.Apple]);
            Assert.Equal(9, SDataManager.instance.GetOption(TestRecordsJson.Game.OtherData).data.value);
        }

        [Fact]
        public void A_record_marked_without_save_on_update_waits_ten_seconds_of_unscaled_time()
        {
            var a = SDataManager.instance.GetOption(TestRecordsJson.Game.OtherData);
            a.data.value = 1;
            a.SetDirty(false);

            // 99 frames of 0.1 add up to 9.9 seconds, just short of the limit. The 0.11 that
            // follows brings it to 10.01, a margin that covers float rounding.
            for (var i = 0; i < 99; i++) SDataManager.instance.Update(0.1f);
            Assert.False(Prefs.HasKey(a.name));

            SDataManager.instance.Update(0.11f);
            Assert.True(Prefs.HasKey(a.name));
        }

        [Fact]
        public void Empty_package_stores_under_the_place_prefix_and_leaves_the_normal_keys_alone()
        {
            Prefs.SetString("__Option_TestRecords.OtherData", Stored(new OtherData { value = 77 }));
            // Set before the record is requested, so that it gets the place prefix in its name.
            SPlayer.IsEmptyPackage = true;

            var option = SDataManager.instance.GetOption(TestRecordsJson.Game.OtherData);
            option.data.value = 5;
            option.SetDirty(true);
            SDataManager.instance.Update(0f);

            Assert.Equal("__PlaceOption_TestRecords.OtherData", option.name);
            Assert.Contains("\"value\":5", Decode("__PlaceOption_TestRecords.OtherData"));
            // The normal record keeps its 77 while the 5 goes to the other key, so the two can't
            // overwrite each other.
            Assert.Contains("\"value\":77", Decode("__Option_TestRecords.OtherData"));
        }

        [Fact]
        public void Json_mapping_keeps_constructor_defaults_ignores_unknown_names_and_writes_enums_as_the_formats_need()
        {
            // Covers three cases at once: "retired" has no field, name is absent and keeps its
            // initial value, and fruit is given as a number, 1 for Apple.
            Prefs.SetString("__Option_TestRecords.SampleData",
                Convert.ToBase64String(Encoding.UTF8.GetBytes("""{"gold":42,"retired":"x","fruit":1}""")));

            var option = SDataManager.instance.GetOption(TestRecordsJson.Game.SampleData);
            option.data.counts[Fruit.Pear] = 2;
            option.data.byLevel[7] = 70;
            option.SetDirty(true);
            SDataManager.instance.Update(0f);

            Assert.Equal(42, option.data.gold);
            Assert.Equal("new", option.data.name);
            Assert.Equal(Fruit.Apple, option.data.fruit);
            var json = Decode(option.name);
            Assert.Contains("\"fruit\":1", json);
            // The enum is written by name as a key, though the fruit field above is a number. An
            // int key ends up in quotes because JSON names are strings.
            Assert.Contains("\"counts\":{\"Pear\":2}", json);
            Assert.Contains("\"byLevel\":{\"7\":70}", json);
        }

        [Theory]
        [InlineData("not base64 at all!")]
        [InlineData("eyJnb2xkIjoi")] // Base64 of truncated JSON
        [InlineData("eyJnb2xkIjoiYSJ9")] // {"gold":"a"}: wrong type
        public void An_unreadable_record_is_kept_aside_logged_and_replaced_by_a_fresh_one(string stored)
        {
            _host.Log.ExpectError("record __Option_TestRecords.SampleData can't be read");
            const string key = "__Option_TestRecords.SampleData";
            Prefs.SetString(key, stored);

            var option = SDataManager.instance.GetOption(TestRecordsJson.Game.SampleData);

            Assert.Equal(5, option.data.gold);
            // The unreadable text is copied unchanged to a second key, so it is still there after
            // the fresh record is saved over the first one.
            Assert.Equal(stored, Prefs.GetString(key + ".corrupt"));
            Assert.Contains(_host.Errors, e => e.Contains(key));
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void A_record_that_wont_decode_in_a_sound_store_is_taken_from_the_backup_when_its_copy_reads(bool backupReads)
        {
            const string key = "__Option_TestRecords.SampleData";
            _host.Log.ExpectError($"record {key} can't be read");
            var file = Path.Combine(_host.DataDir!, "prefs.store");
            // Saving twice puts this first version into the ".bak" file, so it decides what the
            // backup holds: a readable record with 77, or truncated JSON that fails like the main
            // copy.
            Prefs.SetString(key, backupReads ? Stored(new SampleData { gold = 77 }) : "eyJnb2xkIjoi");
            Assert.True(Prefs.Save());
            // The store passes its checksum; only the record inside is bad.
            Prefs.SetString(key, "eyJnb2xkIjoiYSJ9");
            Assert.True(Prefs.Save());
            Prefs.Use(PrefsStore.Open(file));
            SDataManager.Reset();

            var option = SDataManager.instance.GetOption(TestRecordsJson.Game.SampleData);

            Assert.Equal(backupReads ? 77 : 5, option.data.gold);
            Assert.Equal("eyJnb2xkIjoiYSJ9", Prefs.GetString(key + ".corrupt"));
            // Exactly one error names the record in either case, and its wording tells where the
            // data came from.
            var said = Assert.Single(_host.Errors, e => e.Contains(key));
            Assert.Contains(backupReads ? "taken from the backup " + file + ".bak" : "starting fresh", said);
            // The record taken back is what is saved from now on.
            if (backupReads) Assert.Equal(Stored(new SampleData { gold = 77 }), Prefs.GetString(key));
        }

        [Fact]
        public void Save_all_on_frame_makes_every_dirty_record_due_on_the_next_frame()
        {
            var a = SDataManager.instance.GetOption(TestRecordsJson.Game.OtherData);
            a.data.value = 3;
            // False alone would leave the record waiting ten seconds. SaveAllDataOnFrame makes it
            // due at once, so even a frame of zero length saves it.
            a.SetDirty(false);

            SDataManager.instance.SaveAllDataOnFrame();
            SDataManager.instance.Update(0f);

            Assert.True(Prefs.HasKey(a.name));
        }

        [Fact]
        public void Losing_the_focus_saves_every_dirty_record_and_flushes_the_store()
        {
            SPlayer.instance.CheckInit();
            // Runs one frame with the start-up done, so that the player is at work in the host
            // before the focus is taken away.
            _host.Step();
            var option = SDataManager.instance.GetOption(TestRecordsJson.Game.OtherData);
            option.data.value = 11;
            // Not due on an ordinary frame, so the save has to come from the loss of focus.
            option.SetDirty(false);

            _host.Backend.IsFocused = false;
            _host.Step();

            Assert.False(Prefs.Store.IsDirty);
            // Opens the file anew, since the store in memory would have the key even if nothing
            // had reached the disk.
            var onDisk = PrefsStore.Open(Prefs.Store.FilePath!);
            Assert.True(onDisk.HasKey(option.name));
        }

        [Fact]
        public void The_quit_path_saves_every_dirty_record_and_flushes_the_store()
        {
            SPlayer.instance.CheckInit();
            _host.Step();
            var option = SDataManager.instance.GetOption(TestRecordsJson.Game.OtherData);
            option.data.value = 12;
            option.SetDirty(false);

            // No frame runs between marking the record and this call, so the shutdown itself has
            // to save and flush it.
            _host.Host.Shutdown();

            var onDisk = PrefsStore.Open(Prefs.Store.FilePath!);
            Assert.True(onDisk.HasKey(option.name));
        }
    }
}
