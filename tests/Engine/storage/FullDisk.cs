using System.Diagnostics;

namespace CropSlide.Tests.Storage;

/// <summary>A small file system mounted for one test and filled to the last block: every write to it fails.</summary>
public sealed class FullDisk : IDisposable
{
    public FullDisk()
    {
        Dir = Directory.CreateTempSubdirectory("crop-slide-full-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", Dir) != 0)
            throw new InvalidOperationException("a small file system could not be mounted");
        var filler = Path.Combine(Dir, "filler");
        try
        {
            using var fs = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            var block = new byte[4096];
            while (true) fs.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    public string Dir { get; }

    public void Dispose()
    {
        Run("umount", Dir);
        Directory.Delete(Dir, recursive: true);
    }

    private static int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}

/// <summary>A test that mounts a file system: skipped unless the tests run as root.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "skipped: mounting needs root";
    }
}
