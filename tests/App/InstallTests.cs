/*
 * Runs a copied program folder through its own launcher, as a player would, and checks its exit
 * code, console output, log and saved data. Install builds the copy, a test may then damage it,
 * link to it or lock it, and RunProgram or RunProgramOn starts it without or with a display. Two
 * tests start the built game through AppProcess instead: the version check and the window's title
 * and icon, which Tool reads with X utilities. ReadOnlyFolder makes the installed copy refuse
 * writes and must be disposed before the temporary folder is deleted.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Xml.Linq;

namespace CropSlide.Tests;

/// <summary>
/// The game as a player has it: a copy of the program folder, started by its own launcher the ways a desktop starts
/// it, with its files damaged or its folder read-only.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class InstallTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture _x;
    /// <summary>
    /// xUnit creates a new instance for each test case, so fixed names such as "install" and "data"
    /// below this folder do not collide between cases.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-install-").FullName;

    public InstallTests(XvfbFixture x) => _x = x;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Version_prints_the_version_the_build_is_made_with()
    {
        var props = XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props"));
        // Single throws unless the file holds exactly one Version element, so a second one would
        // break this test.
        var version = props.Descendants("Version").Single().Value;

        var r = AppProcess.Run(["--version"], display: null);

        Assert.Equal(0, r.ExitCode);
        Assert.Equal($"crop-slide {version}", r.Stdout.Trim());
    }

    [Theory]
    [InlineData("from its folder")]
    [InlineData("from another folder")]
    [InlineData("through a link")]
    [InlineData("through a linked folder")]
    public void Started_from_anywhere_the_program_finds_its_own_files(string how)
    {
        var install = Install(Path.Combine(_dir, "install"));
        var elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
        // A stray assets folder in the working folder must not be taken for the game's.
        Directory.CreateDirectory(Path.Combine(elsewhere, "assets"));
        var program = Path.Combine(install, "crop-slide");
        // Only the chosen arm is evaluated, so at most one link is created. The last arm links the
        // folder, not the program, and starts from "/", where neither the working folder nor the
        // link's parent holds the game's files.
        var (exe, cwd) = how switch
        {
            "from its folder" => (program, install),
            "from another folder" => (program, elsewhere),
            "through a link" => (Link(Path.Combine(elsewhere, "crop-slide"), program), elsewhere),
            _ => (Path.Combine(Link(Path.Combine(elsewhere, "game"), install), "crop-slide"), "/"),
        };
        var data = Path.Combine(_dir, "data");

        var r = RunProgram(exe, cwd, "--data-dir", data, "--headless", "--frames", "60");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.DoesNotContain("[error]", r.Stderr);
        Assert.Contains("Crop Slide quit", File.ReadAllText(Path.Combine(data, "crop-slide.log")));
    }

    [Theory]
    [InlineData("deleted", "the game's files are missing: no folder ")]
    [InlineData("a file", "the game's files are missing: no folder ")]
    [InlineData("a dangling link", "the game's files are missing: no folder ")]
    [InlineData("empty", "the game file LvConfig/game_map_config is damaged or missing")]
    [InlineData("without its levels", "the game file LvConfig/game_map_config is damaged or missing")]
    public void A_missing_or_damaged_assets_folder_is_one_clear_line_and_exit_one(string damage, string said)
    {
        var install = Install(Path.Combine(_dir, "install"));
        var assets = Path.Combine(install, "assets");
        // Four of the five cases start by removing the whole folder, and the switch then puts
        // something in its place. "deleted" has no arm because nothing is to replace it; "without
        // its levels" keeps the folder and loses only LvConfig.
        if (damage != "without its levels") Directory.Delete(assets, recursive: true);
        switch (damage)
        {
            case "a file":
                File.WriteAllText(assets, "not a folder");
                break;
            case "a dangling link":
                Directory.CreateSymbolicLink(assets, Path.Combine(_dir, "nowhere"));
                break;
            case "empty":
                Directory.CreateDirectory(assets);
                break;
            case "without its levels":
                Directory.Delete(Path.Combine(assets, "LvConfig"), recursive: true);
                break;
        }
        var data = Path.Combine(_dir, "data");

        var r = RunProgram(Path.Combine(install, "crop-slide"), _dir, "--data-dir", data, "--headless", "--frames", "60");

        Assert.Equal(1, r.ExitCode);
        // Single without a condition demands that this line is the whole error output, so an extra
        // warning fails the test too.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, line);
        // When the folder itself is unusable, the line must also give its full path; the other
        // message names a file inside it instead.
        if (said.EndsWith("no folder ", StringComparison.Ordinal)) Assert.Contains(assets, line);
        Assert.DoesNotContain("   at ", r.Stderr + r.Stdout);
        // The log keeps the reason for a player who started the game from the desktop and saw no console.
        Assert.Contains(said, File.ReadAllText(Path.Combine(data, "crop-slide.log")));
    }

    [SkippableWindowTheory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void A_missing_or_damaged_raylib_library_is_one_clear_line_and_exit_one(string damage)
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var install = Install(Path.Combine(_dir, "install"));
        // The path matches the layout Install copies, so this breaks the copy's library and leaves
        // the one beside the tests intact.
        var library = Path.Combine(install, "runtimes", "linux-x64", "native", "libraylib.so");
        if (damage == "missing") File.Delete(library);
        else File.WriteAllText(library, "not a shared object");
        var data = Path.Combine(_dir, "data");

        var r = RunProgramOn(_x.Display, Path.Combine(install, "crop-slide"), _dir, "--data-dir", data, "--frames", "30");

        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("raylib's library (libraylib.so) beside the program is missing or damaged", line);
        Assert.DoesNotContain("   at ", r.Stderr + r.Stdout);
    }

    [Fact]
    public void A_read_only_install_folder_runs_and_saves_into_the_data_folder()
    {
        var install = Install(Path.Combine(_dir, "install"));
        // Declared after Install, which has to write here first. The using ends with the method,
        // before the class's Dispose, so the folder is writable again when it is deleted. The data
        // folder lies outside it and stays writable.
        using var readOnly = new ReadOnlyFolder(install);
        var data = Path.Combine(_dir, "data");

        var r = RunProgram(Path.Combine(install, "crop-slide"), install, "--data-dir", data, "--headless", "--frames", "120", "--autoplay");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.DoesNotContain("[error]", r.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "prefs.store")), "the game saved nothing");
    }

    [SkippableWindowFact(SendsInput = true, ReadsProperties = true)]
    public void The_window_has_the_games_title_and_icon()
    {
        Assert.True(_x.Display != null, "Xvfb is installed but did not start");
        var data = Path.Combine(_dir, "data");
        using var p = AppProcess.Start(["--data-dir", data], _x.Display);
        // Reading starts at once so that a full error pipe cannot block the game while the test
        // waits for its window.
        var stderr = p.StandardError.ReadToEndAsync();
        // WaitForLogLine returns without an error when its time runs out; the xdotool search that
        // follows then has to find the window or fail.
        AppProcess.WaitForLogLine(Path.Combine(data, "crop-slide.log"), "window opened");
        var window = Tool("/usr/bin/xdotool", "search", "--sync", "--pid", p.Id.ToString()).Split('\n')[0].Trim();
        var title = Tool("/usr/bin/xprop", "-id", window, "_NET_WM_NAME");
        // The -len limit is in bytes and has to cover the whole icon: 256 by 256 pixels, for
        // example, would take (2 + 65,536) × 4 = 262,152. The 32c format prints the words as
        // unsigned decimals, which uint.Parse can read.
        var icon = Tool("/usr/bin/xprop", "-id", window, "-len", "1000000", "-notype", "32c", "_NET_WM_ICON");
        // Both properties are read before this, since they disappear with the window.
        AppProcess.SendTerm(p);
        Assert.True(p.WaitForExit(15_000), "the game did not quit");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");

        Assert.Contains("\"Crop Slide\"", title);
        // _NET_WM_ICON is width, height, then one ARGB word per pixel, row by row.
        var words = icon[(icon.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(uint.Parse).ToArray();
        var png = PngImage.Load(Path.Combine(DamagedAssetFixture.ShippedAssets, "icons", "crop-slide.png"));
        Assert.Equal((png.Width, png.Height), ((int)words[0], (int)words[1]));
        // Together with the size check above, this guarantees that each index computed in the loop
        // lies inside the array.
        Assert.Equal(2 + png.Width * png.Height, words.Length);
        // Steps of 17 and 13 sample the picture instead of comparing every pixel.
        for (var y = 0; y < png.Height; y += 17)
        for (var x = 0; x < png.Width; x += 13)
        {
            var (r, g, b, a) = png[x, y];
            // The 2 skips width and height. In an icon 64 wide, pixel (13, 17) is word 2 + 17 × 64
            // + 13 = 1103.
            var argb = words[2 + y * png.Width + x];
            // A clear pixel's colour is nobody's business.
            var expected = a == 0 ? 0u : (uint)(a << 24 | r << 16 | g << 8 | b);
            // For a fully clear pixel only the alpha byte is compared, and it must be 0. For
            // others the whole word counts: opaque (255, 200, 0) must be FFFFC800.
            Assert.True((a == 0 ? argb >> 24 : argb) == expected, $"icon pixel ({x},{y}) is {argb:X8}, the file has {expected:X8}");
        }
    }

    /// <summary>The program folder a player unpacks: the launcher, the game's assemblies, raylib and the assets.</summary>
    private static string Install(string to)
    {
        // The source is the tests' output folder, which also holds files that are not part of the
        // game. Only chosen files are copied, so a new runtime dependency has to be added to the
        // filter below, or the installed copy will start without it.
        var from = Path.GetDirectoryName(AppProcess.AppDll)!;
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(f);
            // The exclusion of names with "Tests" applies only to the CropSlide.Game prefix; the
            // other two prefixes take whatever matches.
            if (name.StartsWith("crop-slide", StringComparison.Ordinal) || name.StartsWith("CropSlide.Engine", StringComparison.Ordinal) ||
                (name.StartsWith("CropSlide.Game", StringComparison.Ordinal) && !name.Contains("Tests", StringComparison.Ordinal)) ||
                name == "Raylib-cs.dll")
                File.Copy(f, Path.Combine(to, name));
        }
        DamagedAssetFixture.CopyTree(Path.Combine(from, "assets"), Path.Combine(to, "assets"));
        DamagedAssetFixture.CopyTree(Path.Combine(from, "runtimes", "linux-x64"), Path.Combine(to, "runtimes", "linux-x64"));
        // The bits are mode 755: the owner may read, write and execute, others may read and
        // execute. The launcher needs the execute bit because it is started directly.
        File.SetUnixFileMode(Path.Combine(to, "crop-slide"), (UnixFileMode)0b111_101_101);
        return to;
    }

    private static string Link(string link, string target)
    {
        // The target must exist before the call, since its kind decides which link is made. The
        // link's path is returned so that a caller can build the program path from it.
        if (Directory.Exists(target)) Directory.CreateSymbolicLink(link, target);
        else File.CreateSymbolicLink(link, target);
        return link;
    }

    private static ChildProcess.Result RunProgram(string exe, string cwd, params string[] args) => RunProgramOn(null, exe, cwd, args);

    /// <summary>Runs the program itself (not through dotnet); <paramref name="display"/> null: without a display.</summary>
    private static ChildProcess.Result RunProgramOn(string? display, string exe, string cwd, params string[] args)
    {
        var psi = new ProcessStartInfo(exe)
        {
            WorkingDirectory = cwd,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Without this variable the program cannot pick up a Wayland session of the machine
        // running the tests, so the display argument alone decides where a window may open.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        // Makes Mesa render in software, so the run does not depend on a graphics card.
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        // Both pipes are read while the process runs. Reading one to its end first could deadlock:
        // the child would block on the other once its buffer filled, and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // The whole tree is killed so that a hung run leaves no child process behind after the
            // exception.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{exe} did not exit within 60 s");
        }
        p.WaitForExit();
        return new ChildProcess.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Runs an X utility on the fixture's display and returns its output. A non-zero exit fails the
    /// test with the tool's own error text, so callers can parse the result without checking it.
    /// </summary>
    private string Tool(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _x.Display;
        using var tool = Process.Start(psi)!;
        var output = tool.StandardOutput.ReadToEndAsync();
        var error = tool.StandardError.ReadToEndAsync();
        Assert.True(tool.WaitForExit(15_000), $"{file} hung");
        Assert.True(tool.ExitCode == 0, $"{file} {string.Join(' ', args)}: {error.Result}");
        return output.Result;
    }

    private static string RepoRoot()
    {
        // Climbs from the test output folder to the nearest ancestor holding the solution file.
        // Parent is null at the root of the file system, which ends the loop and leads to the
        // exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("CropSlide.slnx not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// Makes a folder read-only for the game: a read-only bind mount for root (whom permissions don't stop), the write
/// bits taken away for anyone else.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _dir;
    /// <summary>
    /// Tells Dispose which of the two methods to undo; set only after both mount commands have
    /// succeeded.
    /// </summary>
    private readonly bool _mounted;

    public ReadOnlyFolder(string dir)
    {
        _dir = dir;
        if (Environment.UserName == "root")
        {
            // The folder is first bound onto itself to become a mount point, which the second
            // command can then remount read-only. The second runs only if the first returned 0.
            if (Run("mount", "--bind", dir, dir) != 0 || Run("mount", "-o", "remount,bind,ro", dir) != 0)
            {
                // Cleanup happens here because a constructor that throws leaves the caller no
                // object to dispose. The exit code is ignored: if the first command failed, there
                // may be nothing to unmount.
                Run("umount", dir);
                throw new InvalidOperationException($"{dir} could not be mounted read-only");
            }
            _mounted = true;
        }
        else
        {
            // Append adds the folder itself, which the listing leaves out; without it, new files
            // could still be created at its top level. Mode 755 becomes 555.
            foreach (var e in Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Append(dir))
                File.SetUnixFileMode(e, File.GetUnixFileMode(e) & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        }
        // The check that the folder really refuses writes, or the test proves nothing.
        Assert.ThrowsAny<Exception>(() => File.WriteAllText(Path.Combine(dir, "probe"), "x"));
    }

    public void Dispose()
    {
        if (_mounted)
        {
            // A bind mount can be stacked (mount propagation) or briefly busy: unmount until the folder is a plain
            // folder again, lazily at the end, so no test leaves a mount behind.
            for (var i = 0; i < 5 && IsMountPoint(_dir); i++)
                if (Run("umount", _dir) != 0) Thread.Sleep(100);
            if (IsMountPoint(_dir)) Run("umount", "-l", _dir);
            Assert.False(IsMountPoint(_dir), $"{_dir} is still mounted");
            // The mount branch never changed permission bits, so there are none to restore.
            return;
        }
        // Only the owner's write bit comes back, which is enough to delete the tree: a file that
        // went from 664 to 444 ends as 644.
        foreach (var e in Directory.GetFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Append(_dir))
            File.SetUnixFileMode(e, File.GetUnixFileMode(e) | UnixFileMode.UserWrite);
    }

    // The fifth field of each line of mountinfo is the mount point (spaces written as \040).
    private static bool IsMountPoint(string dir) =>
        File.ReadLines("/proc/self/mountinfo").Any(line => line.Split(' ')[4].Replace("\\040", " ") == dir);

    /// <summary>
    /// Returns the exit code instead of throwing on failure, because callers use it to choose
    /// between retrying, cleaning up and carrying on.
    /// </summary>
    private static int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
