namespace CropSlide.Tests.Support;

/// <summary>Folders of the repository, found above the test binaries.</summary>
public static class Repo
{
    private static readonly Lazy<string> RootDir = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    });

    public static string Root => RootDir.Value;

    /// <summary>The shipped assets folder.</summary>
    public static string Assets => Path.Combine(Root, "assets");
}
