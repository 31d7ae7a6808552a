/*
 * Checks how a named JSON config is found, parsed and reported when it is missing or broken. A
 * test lays out a catalogue, bundles and packaged files through the ConfigRig, loads by way of
 * SJsonMeta or SAssetsManager, then compares the result with the errors the rig's host has
 * collected. Both classes are reached through static members, so key, log and loaded assets are
 * shared state that Dispose hands to the rig to clear. Files have to be laid out before the first
 * load of a name, because what was loaded is kept and later changes on disk stay unseen until a
 * reset.
 */
using CropSlide.Engine.Content;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Config;
using CropSlide.Runtime.Utils;

namespace CropSlide.Tests.Runtime.Config;

/// <summary>
/// Target of the parses. The initial values differ from the type defaults, so a test can tell a
/// field that was absent from the text (7, "none") from one that was read or zeroed.
/// </summary>
public sealed class MetaSample
{
    public int level = 7;
    public string title = "none";
    public List<int> list = new();
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(MetaSample))]
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, int>))]
[System.Text.Json.Serialization.JsonSerializable(typeof(int))]
public sealed partial class MetaSampleJson : System.Text.Json.Serialization.JsonSerializerContext
{
    /// <summary>
    /// Built on the game's own options instead of the generated default context, so the samples are
    /// parsed under the same rules as NewOptions sets. MetaSample, DictionaryStringInt32 and Int32,
    /// used below, are properties generated from the attributes above.
    /// </summary>
    public static MetaSampleJson Game { get; } = new(CropSlide.Runtime.Data.GameJson.NewOptions());
}

/// <summary>
/// xUnit runs classes of one collection one after another, which keeps tests that change the same
/// statics from overlapping.
/// </summary>
[Collection("World")]
public sealed class SJsonMetaTests : IDisposable
{
    private const string Meta = "game_core_config";
    private readonly ConfigRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private IEnumerable<string> Errors => _rig.Host.Errors;

    [Theory]
    [InlineData(null)] // no catalogue at all
    [InlineData("ui_ept_fui_bundle,sounds")] // a catalogue without json meta bundles
    [InlineData("")] // an empty catalogue
    public void Without_a_json_meta_bundle_the_packaged_folder_is_read(string? catalogue)
    {
        // With null the catalogue call is skipped altogether. Empty entries are removed, so a text
        // without names calls Catalogue with none, which is a different case from having no
        // catalogue.
        if (catalogue != null) _rig.Catalogue(catalogue.Split(',', StringSplitOptions.RemoveEmptyEntries));
        // The text starts with a byte order mark, which must be gone from origin below. "unknown"
        // matches no field and must not make the parse fail.
        _rig.Packaged("jsonmeta/" + Meta + ".json", "\uFEFF{\"level\":12,\"unknown\":true,\"list\":[1,2]}");

        var meta = SJsonMeta.LoadOrigin(Meta, MetaSampleJson.Game.MetaSample, out var origin);

        Assert.NotNull(meta);
        Assert.Equal(12, meta.level);
        Assert.Equal("none", meta.title); // missing from the text: constructor value
        Assert.Equal(new[] { 1, 2 }, meta.list);
        Assert.Equal("{\"level\":12,\"unknown\":true,\"list\":[1,2]}", origin);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_listed_plain_bundle_is_read_instead_of_the_packaged_folder()
    {
        // Bundle and packaged file hold different titles, so the title that comes back tells which
        // source was read.
        _rig.Catalogue("jsonmeta")
            .Bundle("jsonmeta", null, (Meta, "{\"title\":\"bundle\"}"))
            .Packaged("jsonmeta/" + Meta + ".json", "{\"title\":\"packaged\"}");

        Assert.Equal("bundle", SJsonMeta.Load(Meta, MetaSampleJson.Game.MetaSample)?.title);
        Assert.True(SAssetsManager.instance.isBundleLoaded("jsonmeta"));
        Assert.Equal(new[] { "jsonmeta" }, SAssetsManager.instance.assetBundleNameList);
        Assert.Empty(Errors);
    }

    [Fact]
    public void With_both_bundles_listed_the_encrypted_one_is_read_with_the_key_setting()
    {
        const string key = "Another16charKey";
        // The encrypted bundle is built with this key and not with the default one, so the setting
        // has to be in place before the load opens it.
        SAssetsManager.bundleDecryptKey = key;
        _rig.Catalogue("jsonmeta", "jsonmeta_ept")
            .Bundle("jsonmeta", null, (Meta, "{\"title\":\"plain\"}"))
            .Bundle("jsonmeta_ept", key, (Meta, "{\"title\":\"encrypted\"}"));

        Assert.Equal("encrypted", SJsonMeta.Load(Meta, MetaSampleJson.Game.MetaSample)?.title);
        Assert.True(SAssetsManager.instance.isBundleLoaded("jsonmeta_ept"));
        // The plain bundle must not even be opened, not merely lose to the encrypted one.
        Assert.False(SAssetsManager.instance.isBundleLoaded("jsonmeta"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_built_in_key_opens_bundles_made_with_it_and_a_reset_restores_it()
    {
        SAssetsManager.bundleDecryptKey = "changed-changed!";
        TestHost.ResetWorld();
        // Set again after the reset, so that the load looks in the rig's folder.
        Application.assetsPath = _rig.Assets;
        _rig.Catalogue("jsonmeta_ept").Bundle("jsonmeta_ept", SAssetsManager.DefaultBundleDecryptKey, (Meta, "{\"level\":3}"));

        Assert.Equal(SAssetsManager.DefaultBundleDecryptKey, SAssetsManager.bundleDecryptKey);
        Assert.Equal(3, SJsonMeta.Load(Meta, MetaSampleJson.Game.MetaSample)?.level);
    }

    /// <summary>
    /// The cases fix the rule to a lower-case "_ept" that may be followed by more text:
    /// "ept_things" lacks the underscore in front, and "jsonmeta_EPT" differs in case.
    /// </summary>
    [Theory]
    [InlineData("jsonmeta_ept", true)]
    [InlineData("ui_ept_bundle", true)]
    [InlineData("common_ept_fui_bundle", true)]
    [InlineData("jsonmeta", false)]
    [InlineData("ept_things", false)]
    [InlineData("jsonmeta_EPT", false)]
    public void Encrypted_bundles_are_told_by_their_name(string name, bool encrypted) =>
        Assert.Equal(encrypted, SAssetsManager.IsEncryptedName(name));

    [Fact]
    public void A_second_load_reuses_the_kept_asset_and_bundle_but_parses_again()
    {
        _rig.Catalogue("jsonmeta").Bundle("jsonmeta", null, (Meta, "{\"level\":1}"), ("other", "{\"level\":2}"));
        var manager = SAssetsManager.instance;
        var first = manager.LoadJsonMetaAsset(Meta);
        var parsed = SJsonMeta.Load(Meta, MetaSampleJson.Game.MetaSample);
        // From here on, neither the file nor the catalogue may be read again.
        Directory.Delete(_rig.Streaming, recursive: true);
        _rig.Catalogue();

        Assert.Same(first, manager.LoadJsonMetaAsset(Meta));
        // The name with ".json" added leads to the same kept asset, so both spellings share it.
        Assert.Same(first, manager.LoadJsonMetaAsset(Meta + ".json"));
        var again = SJsonMeta.Load(Meta, MetaSampleJson.Game.MetaSample);
        // Only the text is kept, not the parsed object. A caller may therefore change its result
        // without altering what the next load returns.
        Assert.NotSame(parsed, again);
        Assert.Equal(1, again?.level);
        Assert.Equal(2, SJsonMeta.Load("other", MetaSampleJson.Game.MetaSample)?.level); // from the bundle kept open
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_packaged_json_meta_is_kept_once_handed_out_until_the_world_is_reset()
    {
        _rig.Packaged("jsonmeta/" + Meta + ".json", "{\"level\":1}");
        var first = SAssetsManager.instance.LoadJsonMetaAsset(Meta);
        // Replaces the file after its first version was handed out. Level 1 must still come back,
        // and level 2 shows only once the reset has dropped the kept asset.
        _rig.Packaged("jsonmeta/" + Meta + ".json", "{\"level\":2}");

        Assert.Same(first, SAssetsManager.instance.LoadJsonMetaAsset(Meta));
        Assert.Equal(1, SJsonMeta.Load(Meta, MetaSampleJson.Game.MetaSample)?.level);

        TestHost.ResetWorld();
        Application.assetsPath = _rig.Assets;
        Assert.Equal(2, SJsonMeta.Load(Meta, MetaSampleJson.Game.MetaSample)?.level);
    }

    [Fact]
    public void A_missing_json_meta_is_none_with_its_name_logged_and_looked_up_again_later()
    {
        // Announcing an error does not take it out of Errors, which is compared in full below.
        _rig.Host.Log.ExpectError("Not Found Json File:absent");
        var meta = SJsonMeta.LoadOrigin("absent", MetaSampleJson.Game.MetaSample, out var origin);

        Assert.Null(meta);
        Assert.Equal("", origin);
        Assert.Equal(new[] { "Not Found Json File:absent" }, Errors);

        // A miss is not remembered: as soon as the file exists, the same name loads without a
        // reset.
        _rig.Packaged("jsonmeta/absent.json", "{\"level\":5}");
        Assert.Equal(5, SJsonMeta.Load("absent", MetaSampleJson.Game.MetaSample)?.level);
    }

    [Fact]
    public void A_malformed_json_meta_is_none_with_its_name_and_fault_logged()
    {
        _rig.Host.Log.ExpectError("can't be parsed as MetaSample");
        // Well-formed JSON with the wrong type, since level is an int. The load returns null, yet
        // origin still carries the raw text, and the error has to give both the meta's name and
        // the path "$.level".
        _rig.Packaged("jsonmeta/" + Meta + ".json", "{\"level\":\"twelve\"}");

        Assert.Null(SJsonMeta.LoadOrigin(Meta, MetaSampleJson.Game.MetaSample, out var origin));
        Assert.Equal("{\"level\":\"twelve\"}", origin);
        var error = Assert.Single(Errors);
        Assert.Contains("'" + Meta + "'", error);
        Assert.Contains("$.level", error);
    }

    /// <summary>
    /// The rows fail at different depths: no JSON, a list where an object is needed, a bare null,
    /// and an object whose name list is a single string.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[\"jsonmeta\"]")]
    [InlineData("null")]
    [InlineData("{\"allAssetBundleNames\":\"jsonmeta\"}")]
    public void A_catalogue_that_cant_be_read_is_logged_and_the_packaged_folder_is_used(string catalogue)
    {
        _rig.Host.Log.ExpectError("AssetBuildResult can't be read");
        // The bundle is present on disk but no readable catalogue names it. Getting "packaged"
        // shows that its mere presence is not enough for it to be used.
        _rig.Packaged("AssetBuildResult.json", catalogue)
            .Bundle("jsonmeta", null, (Meta, "{\"title\":\"bundle\"}"))
            .Packaged("jsonmeta/" + Meta + ".json", "{\"title\":\"packaged\"}");

        Assert.Equal("packaged", SJsonMeta.Load(Meta, MetaSampleJson.Game.MetaSample)?.title);
        Assert.Empty(SAssetsManager.instance.assetBundleNameList);
        Assert.Contains("AssetBuildResult", Assert.Single(Errors));
    }

    /// <summary>
    /// Static because MemberData needs a static member, so the rows are built without the rig and
    /// hold only bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BadBundles()
    {
        // Made with the default key, so the missing 16 bytes at the end are all that is wrong with
        // the truncated row.
        var good = AssetBundle.Build(new[] { new KeyValuePair<string, byte[]>(Meta + ".json", "{\"level\":1}"u8.ToArray()) },
            SAssetsManager.DefaultBundleDecryptKey);
        var random = new byte[300];
        // The fixed seed gives the same 300 bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        return new TheoryData<string, byte[]>
        {
            { "truncated", good[..(good.Length - 16)] },
            { "not a zip", random },
            { "wrong key", AssetBundle.Build(new[] { new KeyValuePair<string, byte[]>(Meta + ".json", "{}"u8.ToArray()) }, "wrong-key-123456") },
            { "plain zip under an encrypted name", AssetBundle.Build(new[] { new KeyValuePair<string, byte[]>(Meta + ".json", "{}"u8.ToArray()) }) },
            { "empty file", Array.Empty<byte>() },
        };
    }

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void A_bundle_that_cant_be_opened_is_logged_once_by_name_and_yields_nothing(string what, byte[] bytes)
    {
        _rig.Host.Log.ExpectError("bundle 'jsonmeta_ept' can't be")
            .ExpectError("Not Found Json File:");
        // The label only tells the rows apart in the test report; the discard marks it as unused
        // on purpose.
        _ = what;
        _rig.Catalogue("jsonmeta_ept").BundleBytes("jsonmeta_ept", bytes)
            .Packaged("jsonmeta/" + Meta + ".json", "{\"level\":9}"); // not a fallback once a bundle is listed

        Assert.Null(SJsonMeta.Load(Meta, MetaSampleJson.Game.MetaSample));
        // Loading twice separates the two kinds of error. The bundle's failure is logged once in
        // all, while "Not Found" is logged per load, so two loads give one line of the first kind
        // and two of the second.
        Assert.Null(SJsonMeta.Load(Meta, MetaSampleJson.Game.MetaSample));
        Assert.False(SAssetsManager.instance.isBundleLoaded("jsonmeta_ept"));
        Assert.Single(Errors, e => e.Contains("'jsonmeta_ept'"));
        Assert.Equal(2, Errors.Count(e => e == "Not Found Json File:" + Meta));
    }

    [Fact]
    public void A_listed_bundle_without_its_file_is_logged_and_yields_nothing()
    {
        _rig.Host.Log.ExpectError("bundle 'jsonmeta' can't be opened")
            .ExpectError("Not Found Json File:");
        // Lists the name without writing a bundle, so the failure comes from the absent file and
        // not from bad content.
        _rig.Catalogue("jsonmeta");

        Assert.Null(SJsonMeta.Load(Meta, MetaSampleJson.Game.MetaSample));
        Assert.Contains(Errors, e => e.Contains("'jsonmeta'"));
    }

    [Fact]
    public void An_unlisted_bundle_is_logged_and_opened_as_plain()
    {
        _rig.Host.Log.ExpectError("LoadBundle failed not found bundleName:extra_ept");
        // "extra_ept" counts as encrypted by its name, but it is written without a key and is not
        // in the catalogue. That it opens shows an unlisted bundle is taken as plain whatever its
        // name says.
        _rig.Catalogue("jsonmeta").Bundle("extra_ept", null, ("a", "{}"));

        var bundle = SAssetsManager.instance.LoadBundle("extra_ept");

        Assert.NotNull(bundle);
        // The second call returns the kept bundle and logs nothing more, hence exactly one error
        // below.
        Assert.Same(bundle, SAssetsManager.instance.LoadBundle("extra_ept"));
        Assert.Equal(new[] { "LoadBundle failed not found bundleName:extra_ept" }, Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bundle_lookups_write_a_debug_line_only_while_logging_is_on(bool isLog)
    {
        var lines = new List<string>();
        // Debug lines go through this static delegate, so a local list can collect them. Both
        // settings have to be made before the load.
        Util.nativeLog = lines.Add;
        Util.IsLog = isLog;
        _rig.Catalogue("jsonmeta").Bundle("jsonmeta", null, (Meta, "{}"));

        SJsonMeta.Load(Meta, MetaSampleJson.Game.MetaSample);

        // One load gives one line made of bundle and asset name, here "LoadBundle
        // jsonmeta:game_core_config".
        Assert.Equal(isLog ? new[] { "LoadBundle jsonmeta:" + Meta } : Array.Empty<string>(), lines);
    }

    [Fact]
    public void Text_from_elsewhere_is_parsed_or_logged_as_the_type_default()
    {
        _rig.Host.Log.ExpectError("json text can't be parsed");
        Assert.Equal(4, SJsonMeta.LoadData("{\"level\":4}", MetaSampleJson.Game.MetaSample)?.level);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, SJsonMeta.LoadData("{\"a\":1}", MetaSampleJson.Game.DictionaryStringInt32));
        // A text that can't be parsed gives the default of the requested type: 0 for int here,
        // null for a class on the next line. Those two are the errors counted at the end, as the
        // two good texts log nothing.
        Assert.Equal(0, SJsonMeta.LoadData("{oops", MetaSampleJson.Game.Int32));
        Assert.Null(SJsonMeta.LoadData("", MetaSampleJson.Game.MetaSample));
        Assert.Equal(2, Errors.Count());
    }
}
