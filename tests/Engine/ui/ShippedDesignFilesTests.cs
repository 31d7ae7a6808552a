/*
 * Turns each JSON design file in the `ui` assets folder into its own test case, so a broken file
 * is reported by name. A case loads the package, builds its items, puts them under the UI root and
 * runs one step before it checks the collected errors.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;

namespace CropSlide.Tests.UI;

/// <summary>Every design file shipped under assets/ui/ loads and builds each of its components without an error line.</summary>
[Collection("World")]
public sealed class ShippedDesignFilesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so every package starts with its own harness and
    /// an empty error list.
    /// </summary>
    private readonly UiHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    public static TheoryData<string> Packages()
    {
        var data = new TheoryData<string>();
        // Sorted by ordinal comparison because the file system promises no order.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Fixtures.AssetsFolder(), "ui"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Packages))]
    public void A_shipped_design_file_loads_and_builds_every_component(string package)
    {
        // `AddPackage` is given a bare name, so the folder has to be set before it.
        Application.assetsPath = Fixtures.AssetsFolder();

        var pkg = UIPackage.AddPackage(package);

        Assert.True(pkg != null, $"{package}.json did not load: " + string.Join("\n", _ui.Errors));
        Assert.NotEmpty(pkg!.items);
        foreach (var item in pkg.items)
        {
            var obj = pkg.CreateObject(item.name);
            Assert.True(obj != null, $"{package}/{item.name} could not be built");
            UIRoot.inst.AddChild(obj!);
        }
        // Steps with all the objects attached, so errors that appear while updating count as well
        // as those from building.
        _ui.Step();
        Assert.True(_ui.Errors.Count == 0, string.Join("\n", _ui.Errors));
    }
}
