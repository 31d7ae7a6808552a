using CropSlide.Tools.SoundForge;

// Writes every sound of the game into the assets' audio folder (or the folder given), the same bytes every run.
// --check writes nothing and fails when a file differs from what the recipes make.
var check = args.Contains("--check");
var outDir = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ??
             Path.Combine(FindRepoRoot(), "assets", "Audio");
var changed = 0;
foreach (var (path, make) in Sounds.All)
{
    var track = make();
    var bytes = Wav.Encode(track);
    var file = Path.Combine(outDir, path + ".wav");
    var same = File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
    if (!same) changed++;
    if (!check && !same)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }
    Console.WriteLine($"{(same ? "same   " : check ? "DIFFERS" : "written")} {path,-28} {track.Seconds,6:0.00} s {bytes.Length / 1024,6} KiB");
}
return check && changed > 0 ? 1 : 0;

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
