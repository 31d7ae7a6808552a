using System.Xml.Linq;
using CropSlide.Tests.Levels;

namespace CropSlide.Tests.Startup;

/// <summary>
/// The game's layers are projects: each folder is compiled by exactly one of them, references only point down, and a
/// type of a higher layer named from a lower one does not compile.
/// </summary>
public sealed class LayerTests
{
    // Project, its rank (references go to a lower rank only) and the folders it compiles.
    private static readonly (string project, int rank, string[] folders)[] Layers =
    {
        ("Game.Base", 0, new[] { "runtime", "sdk/bridge", "sdk/tracking", "sdk/sharing" }),
        ("Game.Net", 1, new[] { "net" }),
        ("Game.Economy", 1, new[] { "economy" }),
        ("Game.Ads", 1, new[] { "sdk/ads" }),
        ("Game.Redeem", 2, new[] { "redeem" }),
        ("Game.Side", 3, new[] { "side" }),
        ("Game.Play", 4, new[] { "game" }),
        ("Game", 5, new[] { "startup" }),
    };

    private static string GameFolder => Path.Combine(LevelFixtures.RepoRoot(), "src", "Game");

    private static XDocument Project(string name) => XDocument.Load(Path.Combine(GameFolder, name + ".csproj"));

    private static IEnumerable<string> Items(XDocument project, string kind) =>
        project.Descendants(kind).Select(e => (string?)e.Attribute("Include") ?? "");

    [Fact]
    public void Every_project_compiles_its_own_folders_and_references_only_layers_below_it()
    {
        var rank = Layers.ToDictionary(l => l.project + ".csproj", l => l.rank);
        var problems = new List<string>();
        foreach (var (project, r, folders) in Layers)
        {
            var doc = Project(project);
            var compiled = Items(doc, "Compile").ToList();
            var expected = folders.Select(f => f + "/**/*.cs").ToList();
            if (!compiled.ToHashSet().SetEquals(expected))
                problems.Add($"{project} compiles {string.Join(", ", compiled)}; its layer is {string.Join(", ", expected)}");
            foreach (var reference in Items(doc, "ProjectReference"))
            {
                var name = Path.GetFileName(reference);
                if (project == "Game.Base" && name == "Engine.csproj") continue;
                if (!rank.TryGetValue(name, out var to)) problems.Add($"{project} references {reference}, which is no layer of the game");
                else if (to >= r) problems.Add($"{project} (layer {r}) references {name} (layer {to})");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_source_file_of_the_game_belongs_to_exactly_one_layer()
    {
        var claims = Layers.SelectMany(l => l.folders.Select(f => (folder: f + "/", l.project))).ToList();
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(GameFolder, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(GameFolder, file).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            var owners = claims.Where(c => rel.StartsWith(c.folder, StringComparison.Ordinal)).Select(c => c.project).ToList();
            if (owners.Count != 1) problems.Add($"{rel}: compiled by {(owners.Count == 0 ? "no project" : string.Join(" and ", owners))}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_type_of_a_higher_layer_named_from_the_base_does_not_compile()
    {
        // The probe names a redeem type from the base layer; it compiles only when the redeem assembly is referenced.
        const string probe = "namespace CropSlide.Runtime.Core; internal static class LayerProbe { internal static System.Type T => typeof(CropSlide.Redeem.XRedeemPresenter); }";
        var baseRefs = new[] { "CropSlide.Engine.dll", "CropSlide.Game.Base.dll" };

        var wrongWay = Compile(probe, baseRefs);
        Assert.NotEqual(0, wrongWay.ExitCode);
        Assert.Contains("error CS0234", wrongWay.Stdout);
        Assert.Contains("Redeem", wrongWay.Stdout);

        var withRedeem = Compile(probe, baseRefs.Append("CropSlide.Game.Redeem.dll").Append("CropSlide.Game.Economy.dll").Append("CropSlide.Game.Ads.dll").ToArray());
        Assert.True(withRedeem.ExitCode == 0, withRedeem.Stdout);
    }

    // Compiles one source with the SDK's own compiler against the framework and the given assemblies of the test folder.
    private static ChildProcess.Result Compile(string source, string[] assemblies)
    {
        var framework = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var dotnetRoot = Path.GetFullPath(Path.Combine(framework, "..", "..", ".."));
        var csc = Directory.EnumerateFiles(Path.Combine(dotnetRoot, "sdk"), "csc.dll", SearchOption.AllDirectories)
            .Where(p => p.Contains(Path.Combine("Roslyn", "bincore"), StringComparison.Ordinal)).OrderBy(p => p, StringComparer.Ordinal).LastOrDefault();
        Assert.True(csc != null, $"no compiler of the SDK under {dotnetRoot}");
        var dir = Directory.CreateTempSubdirectory("crop-slide-layer-").FullName;
        try
        {
            var src = Path.Combine(dir, "Probe.cs");
            File.WriteAllText(src, source);
            var args = new List<string> { "-nologo", "-target:library", "-nostdlib", "-out:" + Path.Combine(dir, "Probe.dll") };
            args.AddRange(Directory.EnumerateFiles(framework, "*.dll").Where(IsManaged).Select(p => "-r:" + p));
            args.AddRange(assemblies.Select(a => "-r:" + Path.Combine(AppContext.BaseDirectory, a)));
            args.Add(src);
            return ChildProcess.Run(csc!, args, display: null, timeoutMs: 120_000);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static bool IsManaged(string path)
    {
        try
        {
            System.Reflection.AssemblyName.GetAssemblyName(path);
            return true;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }
}
