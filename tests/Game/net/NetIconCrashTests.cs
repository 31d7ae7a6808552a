using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using CropSlide.Engine.Core;
using CropSlide.Engine.UI;
using CropSlide.Net;
using CropSlide.Net.Encrypt;
using CropSlide.Tools.ApiServer;
using Xunit.Abstractions;

namespace CropSlide.Tests.Net;

/// <summary>
/// Kills a child that downloads pictures into the cache, mid-download and at random moments of a run of downloads,
/// and checks that the cache never holds a partial picture and that the next run downloads what is missing.
/// </summary>
[Collection("World")]
public sealed class NetIconCrashTests(ITestOutputHelper output) : NetTestWorld(fileStore: true)
{
    private string CacheDir => Path.Combine(World.DataDir!, "cache_img");

    [Fact]
    public void A_kill_during_a_download_leaves_no_file_and_the_next_run_downloads_it_whole()
    {
        var png = Pictures.Png(200, 200, noise: true);
        Server.Serve("/stall.png", png, stallAfter: png.Length / 2);
        var url = Server.Url("/stall.png");
        using (var child = Child.Start(World.DataDir!, url))
        {
            child.Expect("start");
            var clock = Stopwatch.StartNew();
            while (Server.Hits("/stall.png") == 0 && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
            Thread.Sleep(200);
            child.Kill();
        }
        Assert.Equal(1, Server.Hits("/stall.png"));
        Assert.False(File.Exists(Path.Combine(CacheDir, MD5Helper.CreateMD5(url))));

        Server.Serve("/stall.png", png);
        Application.dataPath = World.DataDir!;
        var loader = new NetImageLoader { url = url };
        Until(() => loader.texture != null);
        Assert.Equal(png, File.ReadAllBytes(loader.texture!.path));
        Assert.Equal(2, Server.Hits("/stall.png"));
        loader.Dispose();
    }

    [Fact]
    public void Kills_at_random_moments_never_leave_a_partial_picture_under_an_address_name()
    {
        const int pictures = 10;
        var served = new Dictionary<string, byte[]>();
        for (var i = 0; i < pictures; i++)
        {
            var bytes = Pictures.Png(260, 260, seed: i, noise: true);
            Server.Serve($"/k/{i}.png", bytes);
            served[MD5Helper.CreateMD5(Server.Url($"/k/{i}.png"))] = bytes;
        }
        var urls = Enumerable.Range(0, pictures).Select(i => Server.Url($"/k/{i}.png")).ToArray();
        var seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);

        var written = 0;
        for (var run = 0; run < 12; run++)
        {
            using (var child = Child.Start(World.DataDir!, urls))
            {
                child.Expect("start");
                // Half the runs die at a random time, half just after a random picture was stored (while the next one is on its way).
                if (run % 2 == 0) Thread.Sleep(random.Next(0, 500));
                else child.WaitForLines(random.Next(1, pictures), TimeSpan.FromSeconds(20));
                child.Kill();
            }
            if (!Directory.Exists(CacheDir)) continue;
            foreach (var file in Directory.GetFiles(CacheDir))
            {
                var name = Path.GetFileName(file);
                if (name.EndsWith(".part", StringComparison.Ordinal)) continue;
                Assert.True(served.TryGetValue(name, out var expected), "unknown cache file " + name);
                Assert.Equal(expected, File.ReadAllBytes(file));
            }
            written = Directory.GetFiles(CacheDir).Length;
        }
        output.WriteLine($"the children cached {written} of {pictures} pictures");
        // Otherwise the kills fell before any write and the run above checked nothing.
        Assert.InRange(written, 1, pictures);

        // The next run clears what a kill left mid-write and fetches what is missing.
        Application.dataPath = World.DataDir!;
        var loaders = urls.Select(u => new NetImageLoader { url = u }).ToList();
        Until(() => loaders.All(l => l.texture != null), 30);
        var names = Directory.GetFiles(CacheDir).Select(f => Path.GetFileName(f)).Order().ToList();
        Assert.Equal(served.Keys.Order(), names);
        Assert.All(loaders, l => Assert.True(PictureFile.IsIntact(File.ReadAllBytes(l.texture!.path))));
        loaders.ForEach(l => l.Dispose());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:1")]
    [InlineData("//")]
    public void A_picture_redirect_to_an_address_that_is_not_http_is_one_refusal_and_the_game_runs_on(string target)
    {
        Server.Redirect("/r.png", target);
        var png = Pictures.Png(20, 20);
        Server.Serve("/after.png", png);
        var url = Server.Url("/r.png");
        using var child = Child.Start(World.DataDir!, url, Server.Url("/after.png"));
        child.Expect("start");
        var (code, lines) = child.Finish(TimeSpan.FromSeconds(40));
        Assert.True(code == 0, $"exit {code}: {string.Join(" | ", lines)}");
        Assert.Equal(["fail " + url + ": HTTP 302 redirect to an address that is not http(s)", "ok " + Server.Url("/after.png"), "done"], lines);
    }

    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        private readonly BlockingCollection<string> _lines = new();

        private Child(Process process) => _process = process;

        public static Child Start(string dataDir, params string[] urls)
        {
            var dll = typeof(NetIconCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "NetChildDll").Value!;
            Assert.True(File.Exists(dll), $"child program not built: {dll}");
            var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add(dataDir);
            foreach (var u in urls) info.ArgumentList.Add(u);
            var child = new Child(new Process { StartInfo = info });
            child._process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) child._lines.CompleteAdding();
                else if (!child._lines.IsAddingCompleted) child._lines.Add(e.Data);
            };
            child._process.Start();
            child._process.BeginOutputReadLine();
            return child;
        }

        public void Expect(string line)
        {
            Assert.True(_lines.TryTake(out var got, TimeSpan.FromSeconds(30)), "child said nothing: " + (_process.HasExited ? _process.StandardError.ReadToEnd() : ""));
            Assert.Equal(line, got);
        }

        /// <summary>Waits for <paramref name="count"/> more lines, or the time.</summary>
        public void WaitForLines(int count, TimeSpan time)
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < count && _lines.TryTake(out _, time - clock.Elapsed > TimeSpan.Zero ? time - clock.Elapsed : TimeSpan.Zero); i++)
            {
            }
        }

        /// <summary>Waits for the child to end; its exit code and the lines it printed after those taken.</summary>
        public (int code, List<string> lines) Finish(TimeSpan time)
        {
            if (!_process.WaitForExit(time)) Kill();
            _process.WaitForExit();
            var lines = new List<string>();
            while (_lines.TryTake(out var line, TimeSpan.FromSeconds(1))) lines.Add(line);
            return (_process.ExitCode, lines);
        }

        public void Kill()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            _process.Dispose();
        }

        /// <summary>The dotnet host running the tests, so the child runs on the same runtime.</summary>
        private static string DotnetHost()
        {
            var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
            var self = Environment.ProcessPath;
            return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }
}
