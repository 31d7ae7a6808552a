/*
 * Checks that asset bundles survive a round trip from Build to LoadFromMemory or
 * LoadFromStreamingAssets, and that unusable input gives null and a logged error, not an
 * exception. Bundles are zip archives, optionally encrypted with a 16-character key, and most
 * tests build them in memory from one small sample. The last test goes through real files and the
 * static Application paths. For that reason the world is reset before and after each test.
 */
using System.IO.Compression;
using System.Text;
using CropSlide.Engine.Content;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;

namespace CropSlide.Tests.Resources;

[Collection("World")]
public sealed class AssetBundleTests : IDisposable
{
    private const string Key = "0123456789abcdef";
    private readonly LogCapture _log;
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-bundle-").FullName;

    public AssetBundleTests()
    {
        EngineTestHost.ResetWorld();
        _log = new LogCapture();
    }

    /// <summary>
    /// The reset comes before the delete, so the static paths no longer point into the folder when
    /// it goes. The log is closed last and still captures both steps.
    /// </summary>
    public void Dispose()
    {
        EngineTestHost.ResetWorld();
        Directory.Delete(_dir, recursive: true);
        _log.Dispose();
    }

    private IEnumerable<string> Errors => _log.Errors;

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the file writes below spell
    /// out the namespace.
    /// </summary>
    private static KeyValuePair<string, byte[]> File(string path, string text) => new(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Covers the special cases of lookup: a text with a byte order mark, and one file name held by
    /// two folders.
    /// </summary>
    private static readonly KeyValuePair<string, byte[]>[] Sample =
    {
        File("game_core_config.json", "{\"a\":1}"),
        File("lang/language_config.json", "\uFEFF{\"hello\":\"Hallo\"}"),
        File("x/dup.json", "x"),
        File("y/dup.json", "y"),
    };

    [Theory]
    [InlineData(null)]
    [InlineData(Key)]
    public void Built_bundle_opens_and_finds_assets_by_path_or_unique_file_name(string? key)
    {
        var bundle = AssetBundle.LoadFromMemory("b", AssetBundle.Build(Sample, key), key);

        Assert.NotNull(bundle);
        Assert.Equal("{\"a\":1}", bundle.LoadAsset("game_core_config.json")?.text);
        Assert.Equal("{\"hello\":\"Hallo\"}", bundle.LoadAsset("language_config.json")?.text); // BOM dropped
        // Full path and bare name, in any letter case, lead to the same object, not to two equal
        // copies.
        Assert.Same(bundle.LoadAsset("lang/language_config.json"), bundle.LoadAsset("LANGUAGE_CONFIG.JSON"));
        Assert.Equal("x", bundle.LoadAsset("x/dup.json")?.text);
        Assert.Null(bundle.LoadAsset("dup.json")); // two folders hold it: only the full path finds one
        Assert.Null(bundle.LoadAsset("missing.json"));
        // The extension is part of the name and can't be left out.
        Assert.False(bundle.Contains("game_core_config"));
        Assert.Equal(4, bundle.GetAllAssetNames().Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_same_files_build_the_same_bytes_and_encryption_hides_the_archive()
    {
        var plain = AssetBundle.Build(Sample);
        var encrypted = AssetBundle.Build(Sample, Key);

        // The order in which files are handed over does not affect the bytes.
        Assert.Equal(plain, AssetBundle.Build(Sample.Reverse()));
        // Encrypting twice gives equal bytes, so the IV can't be random; the last check shows it
        // changes with the content.
        Assert.Equal(encrypted, AssetBundle.Build(Sample, Key));
        // A zip starts with the letters PK, which tells the plain form from the encrypted one.
        Assert.Equal("PK"u8.ToArray(), plain[..2]);
        Assert.NotEqual("PK"u8.ToArray(), encrypted[..2]);
        // The encrypted form is a 16-byte IV followed by whole 16-byte blocks.
        Assert.Equal(0, (encrypted.Length - 16) % 16);
        // A different content gets a different IV.
        Assert.NotEqual(encrypted[..16], AssetBundle.Build(new[] { File("a.json", "{}") }, Key)[..16]);
    }

    [Theory]
    [InlineData(null, Key)] // plain bundle opened as encrypted
    [InlineData(Key, null)] // encrypted bundle opened as plain
    [InlineData(Key, "fedcba9876543210")] // wrong key
    public void A_bundle_opened_with_the_wrong_key_is_none_and_logged_by_name(string? builtWith, string? openedWith)
    {
        _log.ExpectError("'jsonmeta_ept'");
        var bytes = AssetBundle.Build(Sample, builtWith);

        Assert.Null(AssetBundle.LoadFromMemory("jsonmeta_ept", bytes, openedWith));
        Assert.Contains(Errors, e => e.Contains("'jsonmeta_ept'"));
    }

    /// <summary>
    /// The three keys fail differently: too short, 16 characters with one outside ASCII, and 17
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("0123456789abcdeé")]
    [InlineData("0123456789abcdef0")]
    public void A_key_that_is_not_16_printable_ascii_characters_is_refused(string key)
    {
        _log.ExpectError("'b'");
        Assert.False(AssetBundle.IsValidKey(key));
        // The bundle is built with a good key, so only the key given for opening can be refused.
        // Loading logs and returns null, while Build throws.
        Assert.Null(AssetBundle.LoadFromMemory("b", AssetBundle.Build(Sample, Key), key));
        Assert.Contains(Errors, e => e.Contains("'b'") && e.Contains("16"));
        Assert.Throws<ArgumentException>(() => AssetBundle.Build(Sample, key));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(Key)]
    public void Every_truncation_of_a_bundle_is_none_without_an_exception(string? key)
    {
        _log.ExpectError("bundle");
        var bytes = AssetBundle.Build(Sample, key);
        for (var length = 0; length < bytes.Length; length++)
            Assert.Null(AssetBundle.LoadFromMemory("t", bytes[..length], key));
        // Lengths run from 0 to one byte short of the whole, and each cut logs exactly one error.
        Assert.Equal(bytes.Length, Errors.Count());
    }

    [Fact]
    public void Random_and_damaged_bytes_never_throw()
    {
        _log.ExpectError("bundle 'fuzz'");
        // A fixed seed gives the same inputs on each run, so a failure can be repeated.
        var random = new Random(1234);
        var valid = new[] { AssetBundle.Build(Sample), AssetBundle.Build(Sample, Key) };
        for (var i = 0; i < 2000; i++)
        {
            // The remainder of i by 4 picks the case: 0 and 1 are random bytes without and with a
            // key, 2 is the damaged plain bundle and 3 the damaged encrypted one. Even numbers
            // have no key, which matches the order of the valid array.
            var key = i % 2 == 0 ? null : Key;
            byte[] bytes;
            if (i % 4 < 2)
            {
                bytes = new byte[random.Next(0, 600)];
                random.NextBytes(bytes);
                if (i % 8 == 0 && bytes.Length > 4) "PK\x03\x04"u8.CopyTo(bytes); // looks like a zip at first glance
            }
            else
            {
                // A valid bundle with a few bytes overwritten: it may still open, but must never throw.
                bytes = (byte[])valid[i % 2].Clone();
                // Overwrites one to three bytes, as the upper bound of Next is exclusive. The work
                // is done on a clone, so damage does not build up over the rounds.
                for (var n = random.Next(1, 4); n > 0; n--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }
            var bundle = AssetBundle.LoadFromMemory("fuzz", bytes, key);
            // Opening is not enough: reading each text also runs the decoding on whatever the
            // damage left.
            if (bundle != null)
                foreach (var name in bundle.GetAllAssetNames()) _ = bundle.LoadAsset(name)?.text;
        }
    }

    [Fact]
    public void A_bundle_whose_assets_unpack_past_the_limit_is_refused()
    {
        _log.ExpectError("'bomb'");
        // One byte over the limit, and all zeros so that it packs very small.
        var huge = new[] { new KeyValuePair<string, byte[]>("zeros.json", new byte[AssetBundle.MaxBytes + 1]) };
        var bytes = AssetBundle.Build(huge);

        // The packed bundle stays under 1 MiB, so the refusal must come from the unpacked size,
        // not the input's length.
        Assert.True(bytes.Length < 1 << 20);
        Assert.Null(AssetBundle.LoadFromMemory("bomb", bytes));
        Assert.Contains(Errors, e => e.Contains("'bomb'") && e.Contains("more than"));
    }

    [Fact]
    public void A_zip_made_elsewhere_opens_with_its_folders_skipped()
    {
        using var stream = new MemoryStream();
        // The block must end before the stream is read, because the archive writes its directory
        // when disposed. The writer is disposed before the archive, which finishes its entry
        // first.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            // An entry name ending in a slash is a folder and must not show up among the assets.
            zip.CreateEntry("jsonmeta/");
            using var writer = new StreamWriter(zip.CreateEntry("jsonmeta/a.json").Open());
            writer.Write("{}");
        }

        var bundle = AssetBundle.LoadFromMemory("other", stream.ToArray());

        Assert.Equal(new[] { "jsonmeta/a.json" }, bundle?.GetAllAssetNames());
        Assert.Equal("{}", bundle?.LoadAsset("a.json")?.text);
    }

    [Fact]
    public void Streaming_assets_follow_the_assets_folder_unless_set_and_names_stay_inside()
    {
        _log.ExpectError("'../outside'")
            .ExpectError("'absent'");
        Application.assetsPath = _dir;
        Assert.Equal(Path.Combine(_dir, "StreamingAssets"), Application.streamingAssetsPath);
        var streaming = Path.Combine(_dir, "bundles");
        Application.streamingAssetsPath = streaming;
        Directory.CreateDirectory(streaming);
        System.IO.File.WriteAllBytes(Path.Combine(streaming, "jsonmeta"), AssetBundle.Build(Sample));
        // A valid bundle really exists at the place '../outside' leads to, so the null below comes
        // from the path check and not from a missing file.
        System.IO.File.WriteAllBytes(Path.Combine(_dir, "outside"), AssetBundle.Build(Sample));

        Assert.NotNull(AssetBundle.LoadFromStreamingAssets("jsonmeta"));
        Assert.Equal("jsonmeta", AssetBundle.LoadFromStreamingAssets("jsonmeta")?.name);
        Assert.Null(AssetBundle.LoadFromStreamingAssets("../outside"));
        Assert.Null(AssetBundle.LoadFromStreamingAssets("absent"));
        Assert.Contains(Errors, e => e.Contains("'../outside'") && e.Contains("leaves"));
        Assert.Contains(Errors, e => e.Contains("'absent'"));

        // A reset puts both folders back: a later test must not read this one's temporary assets.
        EngineHost.ResetWorld();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), Application.assetsPath);
        Assert.Equal(Path.Combine(Application.assetsPath, "StreamingAssets"), Application.streamingAssetsPath);
    }
}
