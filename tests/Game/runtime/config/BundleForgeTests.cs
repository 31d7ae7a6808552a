/*
 * Runs the bundle tool inside the test process and reads its output back through the game's own
 * config loader. Each test writes source metas into a temporary assets folder, forges them into
 * the streaming folder and, where the game is to read them, has the tool update the catalogue
 * there. Bad input must give an exit code and a message without leaving output.
 */
using CropSlide.Runtime.Config;
using CropSlide.Runtime.Data;
using CropSlide.Tools.BundleForge;

namespace CropSlide.Tests.Runtime.Config;

/// <summary>The maintainers' bundle tool makes what the game reads.</summary>
[Collection("World")]
public sealed class BundleForgeTests : IDisposable
{
    private readonly ConfigRig _rig = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _rig.Dispose();

    private string Source => Path.Combine(_rig.Assets, "source");

    private string CataloguePath => Path.Combine(_rig.Assets, "AssetBuildResult.json");

    /// <summary>
    /// Extra arguments follow the fixed source and output folders, so a test names only what it
    /// varies.
    /// </summary>
    private int Forge(params string[] args) =>
        Program.Run(new[] { "--source", Source, "--out", _rig.Streaming }.Concat(args).ToArray(), _out, _err);

    private void Meta(string name, string json)
    {
        Directory.CreateDirectory(Source);
        File.WriteAllText(Path.Combine(Source, name + ".json"), json);
    }

    [Fact]
    public void Forged_bundles_are_listed_and_the_game_reads_the_encrypted_one()
    {
        Meta("game_core_config", "{\"level\":1, /* shipped */ \"title\":\"plain\"}");
        Assert.Equal(0, Forge("--catalog", CataloguePath));
        // Rewritten only after the plain bundle was built, so the two bundles disagree and the
        // title loaded later shows which one the game preferred.
        Meta("game_core_config", "{\"level\":2,\"title\":\"encrypted\"}");
        Meta("language_config", "{\"level\":3}");
        Assert.Equal(0, Forge("--encrypt", "--catalog", CataloguePath));
        Assert.Equal(0, Forge("--encrypt", "--catalog", CataloguePath)); // listed once, however often it is built

        Assert.Equal(new[] { "jsonmeta", "jsonmeta_ept" }, GameJson.Deserialize(File.ReadAllText(CataloguePath), RuntimeJson.Game.AssetBuildResult)?.allAssetBundleNames);
        Assert.Equal("encrypted", SJsonMeta.Load("game_core_config", MetaSampleJson.Game.MetaSample)?.title);
        Assert.Equal(3, SJsonMeta.Load("language_config", MetaSampleJson.Game.MetaSample)?.level);
        Assert.Empty(_err.ToString());
        Assert.Empty(_rig.Host.Errors);
    }

    [Fact]
    public void A_plain_bundle_alone_is_read_by_the_game()
    {
        Meta("game_core_config", "{\"level\":4}");
        Assert.Equal(0, Forge("--catalog", CataloguePath));

        Assert.Equal(4, SJsonMeta.Load("game_core_config", MetaSampleJson.Game.MetaSample)?.level);
    }

    [Theory]
    [InlineData(1, "is not valid JSON", "--encrypt")] // the malformed meta below
    [InlineData(2, "must end with", "--encrypt", "--name", "metas")]
    [InlineData(2, "encrypted suffix", "--name", "metas_ept")]
    [InlineData(2, "16 printable", "--encrypt", "--key", "too-short")]
    public void Bad_input_is_refused_and_nothing_is_written(int code, string message, params string[] args)
    {
        Meta("good", "{}");
        // Only the row expecting code 1 gets malformed JSON; in the others the metas are valid, so
        // the refusal must come from the arguments.
        Meta("broken", code == 1 ? "{\"level\":" : "{}");

        Assert.Equal(code, Forge(args));
        Assert.Contains(message, _err.ToString());
        // The rig does not create this folder itself, so its absence shows that the tool stopped
        // before writing.
        Assert.False(Directory.Exists(_rig.Streaming));
    }
}
