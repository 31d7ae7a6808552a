/*
 * Checks that the game's layering holds in the project files, in the compiler's verdict and in the
 * built assemblies. The Layers table is the shared expectation: each project's rank and folders.
 * Two tests compare it with the csproj files and with the sources on disk. A third compiles small
 * probes through Compile to show that a lower layer cannot name a higher type. The last feeds the
 * real assemblies to FolderGraph and expects no cycle between top folders. A new layer needs a row
 * in the table and a type in that last test.
 */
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
        ("Game.Runtime", 0, new[] { "runtime" }),
        ("Game.Sdk", 1, new[] { "sdk/bridge", "sdk/tracking", "sdk/sharing" }),
        ("Game.Net", 2, new[] { "net" }),
        ("Game.Economy", 2, new[] { "economy" }),
        ("Game.Ads", 2, new[] { "sdk/ads" }),
        ("Game.Redeem", 3, new[] { "redeem" }),
        ("Game.Side", 4, new[] { "side" }),
        ("Game.Play", 5, new[] { "game" }),
        ("Game", 6, new[] { "startup" }),
    };

    private static string GameFolder => Path.Combine(LevelFixtures.RepoRoot(), "src", "Game");

    /// <summary>
    /// The project files sit side by side in the game folder itself, so their Compile items are
    /// relative to it, just like the folders in the table.
    /// </summary>
    private static XDocument Project(string name) => XDocument.Load(Path.Combine(GameFolder, name + ".csproj"));

    /// <summary>
    /// An item without an Include, such as a Compile entry that only removes files, yields an empty
    /// string. That matches no expected pattern and no layer name, so it shows up as a problem.
    /// </summary>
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
                // The engine is no layer of the game, and only the lowest project may reference
                // it; from any other project it falls through to the next line and is reported.
                if (project == "Game.Runtime" && name == "Engine.csproj") continue;
                // Equal ranks are refused as well: Game.Ads and Game.Net both have rank 2 and may
                // not reference each other, while Game.Sdk with rank 1 is open to both.
                if (!rank.TryGetValue(name, out var to)) problems.Add($"{project} references {reference}, which is no layer of the game");
                else if (to >= r) problems.Add($"{project} (layer {r}) references {name} (layer {to})");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_source_file_of_the_game_belongs_to_exactly_one_layer()
    {
        // The trailing slash keeps a folder from claiming a neighbour whose name merely starts the
        // same way: "game/" does not match "gamedata/x.cs".
        var claims = Layers.SelectMany(l => l.folders.Select(f => (folder: f + "/", l.project))).ToList();
        var problems = new List<string>();
        foreach (var file in Directory.EnumerateFiles(GameFolder, "*.cs", SearchOption.AllDirectories))
        {
            // Relative paths use the platform's separator, while the claims are written with
            // forward slashes.
            var rel = Path.GetRelativePath(GameFolder, file).Replace('\\', '/');
            // The build writes generated sources below these folders, which belong to no layer.
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            var owners = claims.Where(c => rel.StartsWith(c.folder, StringComparison.Ordinal)).Select(c => c.project).ToList();
            if (owners.Count != 1) problems.Add($"{rel}: compiled by {(owners.Count == 0 ? "no project" : string.Join(" and ", owners))}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("CropSlide.Runtime.Core", "CropSlide.Sdk.Bridge.Loom", "Game.Runtime", "Game.Sdk")]
    [InlineData("CropSlide.Economy", "CropSlide.Redeem.XRedeemPresenter", "Game.Runtime,Game.Sdk,Game.Economy", "Game.Ads,Game.Redeem")]
    [InlineData("CropSlide.Side", "CropSlide.Game.Play.GameManager", "Game.Runtime,Game.Sdk,Game.Economy,Game.Ads,Game.Redeem,Game.Side", "Game.Play")]
    public void A_type_of_a_higher_layer_named_from_a_lower_one_does_not_compile(string from, string higherType, string layer, string higher)
    {
        // The probe compiles only once the higher layer's assemblies are referenced too.
        var probe = $"namespace {from}; internal static class LayerProbe {{ internal static System.Type T => typeof({higherType}); }}";
        // "Game.Runtime,Game.Sdk" becomes CropSlide.Game.Runtime.dll and CropSlide.Game.Sdk.dll;
        // Compile looks for them in the test's output folder.
        string[] Dlls(string names) => names.Split(',').Select(n => "CropSlide." + n + ".dll").ToArray();
        var own = Dlls(layer).Prepend("CropSlide.Engine.dll").ToArray();

        var wrongWay = Compile(probe, own);
        Assert.NotEqual(0, wrongWay.ExitCode);
        // CS0234 and CS0246 both mean that a type or namespace was not found. Matching them rules
        // out a probe that fails for some other cause, such as a bad argument.
        Assert.Matches(@"error CS02(34|46)", wrongWay.Stdout);

        // The counter-check: the same source must compile once the higher assemblies are added,
        // which shows that their absence alone caused the failure.
        var withHigher = Compile(probe, own.Concat(Dlls(higher)).ToArray());
        Assert.True(withHigher.ExitCode == 0, withHigher.Stdout);
    }

    [Fact]
    public void No_subsystem_folder_of_the_game_reaches_back_to_a_folder_that_names_it()
    {
        var assemblies = new[]
        {
            typeof(CropSlide.Runtime.Core.SPlayer), typeof(CropSlide.Sdk.Bridge.Sdk), typeof(CropSlide.Net.NetClient),
            typeof(CropSlide.Economy.Reward.RewardPresenter), typeof(CropSlide.Sdk.Ads.AdSdkPresenter),
            typeof(CropSlide.Redeem.XRedeemPresenter), typeof(CropSlide.Side.EvaluatePresenter),
            typeof(CropSlide.Game.Play.GameManager), typeof(CropSlide.Startup.GameEntry),
        }.Select(t => t.Assembly).Distinct().ToList();
        // One type stands for each assembly, and Distinct merges types that share one. The count
        // therefore fails when a layer is missing from the list above or two layers end up in a
        // single assembly.
        Assert.Equal(Layers.Length, assemblies.Count);
        // The subsystems are the top folders (runtime, sdk, economy, redeem, game, side, net, startup); the folders
        // inside one of them may call each other.
        var edges = FolderGraph.Build(assemblies, FolderGraph.TopFolder);
        var cycles = FolderGraph.Cycles(edges);
        // Under each cycle the report lists only edges between its members, with the example pair
        // of types that Build kept, so the offending reference can be found.
        var report = cycles.Select(c => string.Join(" ⇄ ", c) + "\n" + string.Join("\n",
            from a in c from b in c where edges.TryGetValue(a, out var t) && t.ContainsKey(b) select $"  {a} → {b}: {edges[a][b]}"));
        Assert.True(cycles.Count == 0, string.Join("\n", report));
    }

    // Compiles one source with the SDK's own compiler against the framework and the given assemblies of the test folder.
    private static ChildProcess.Result Compile(string source, string[] assemblies)
    {
        // The core library lies in shared/<framework>/<version> below the dotnet root, so three
        // steps up lead to the root, where the sdk folder is.
        var framework = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var dotnetRoot = Path.GetFullPath(Path.Combine(framework, "..", "..", ".."));
        // Several SDKs may be installed; the last path in ordinal order is taken, and the
        // assertion below reports when there is none.
        var csc = Directory.EnumerateFiles(Path.Combine(dotnetRoot, "sdk"), "csc.dll", SearchOption.AllDirectories)
            .Where(p => p.Contains(Path.Combine("Roslyn", "bincore"), StringComparison.Ordinal)).OrderBy(p => p, StringComparer.Ordinal).LastOrDefault();
        Assert.True(csc != null, $"no compiler of the SDK under {dotnetRoot}");
        var dir = Directory.CreateTempSubdirectory("crop-slide-layer-").FullName;
        try
        {
            var src = Path.Combine(dir, "Probe.cs");
            File.WriteAllText(src, source);
            // With -nostdlib the compiler adds no core library by itself, so the framework
            // assemblies have to be passed explicitly below.
            var args = new List<string> { "-nologo", "-target:library", "-nostdlib", "-out:" + Path.Combine(dir, "Probe.dll") };
            // The framework folder can also hold native libraries with the same extension, which
            // the compiler cannot take as references.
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

    /// <summary>
    /// GetAssemblyName reads the assembly's identity without loading it for execution and throws
    /// BadImageFormatException for a file that is not an assembly. Other errors, such as an
    /// unreadable file, pass through and fail the test.
    /// </summary>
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
