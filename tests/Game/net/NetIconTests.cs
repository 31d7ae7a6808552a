/*
 * Exercises loading pictures from web addresses end to end: a NetImageLoader is given a url,
 * NetIconManager pools and downloads the picture, and the bytes are kept in the cache_img folder.
 * A local server supplies the pictures and counts hits, so a test can tell a download from a pool
 * or cache answer. Downloads finish while frames are stepped, so tests go through Until or
 * WaitIdle before asserting. Limits in NetSettings have to be set before a loader gets its url,
 * because that assignment starts the load.
 */
using CropSlide.Engine.Core;
using CropSlide.Engine.Scenes;
using CropSlide.Net;
using CropSlide.Net.Encrypt;
using CropSlide.Tools.ApiServer;

namespace CropSlide.Tests.Net;

/// <summary>
/// NetSettings, Application.dataPath and NetIconManager.inst are static state, and xUnit does not
/// run tests of one collection in parallel, so the tests cannot change them under each other.
/// </summary>
[Collection("World")]
public sealed class NetIconTests : NetTestWorld
{
    /// <summary>
    /// Holds the loaders made here so that Dispose can release them. Several tests dispose a loader
    /// earlier themselves, so NetImageLoader.Dispose has to tolerate a second call.
    /// </summary>
    private readonly List<NetImageLoader> _loaders = new();

    public NetIconTests() : base(fileStore: true)
    {
        // The cache folder is looked up below dataPath. The base must be built with fileStore:
        // true, or DataDir would be unusable here.
        Application.dataPath = World.DataDir!;
    }

    private string CacheDir => Path.Combine(World.DataDir!, "cache_img");

    /// <summary>
    /// Gives file names without the folder. A missing folder counts as empty, so a test where
    /// nothing was ever cached can still assert on it.
    /// </summary>
    private string[] CacheFiles() => Directory.Exists(CacheDir) ? Directory.GetFiles(CacheDir).Select(f => Path.GetFileName(f)).ToArray() : [];

    /// <summary>
    /// Has no check for a missing folder and would throw, so call it only after a picture has been
    /// cached.
    /// </summary>
    private long CacheBytes() => Directory.GetFiles(CacheDir).Sum(f => new FileInfo(f).Length);

    private NetImageLoader Loader(string url)
    {
        // Setting url starts the load. On a cache hit the texture is already there when this
        // returns; otherwise frames must be stepped.
        var l = new NetImageLoader { url = url };
        _loaders.Add(l);
        return l;
    }

    private string ServePng(string path, int w = 24, int h = 16, int seed = 1, bool noise = false)
    {
        // Tests call Pictures.Png again with the same arguments to get the expected bytes, so it
        // must give identical output each time.
        Server.Serve(path, Pictures.Png(w, h, seed, noise));
        return Server.Url(path);
    }

    /// <summary>
    /// Returns without stepping a frame if nothing is downloading at that moment, which is why some
    /// callers add a short Wait.
    /// </summary>
    private void WaitIdle() => Until(() => !NetIconManager.inst.isDownloading);

    /// <summary>A later run of the game: a fresh manager (empty pool) over the same cache folder.</summary>
    private static void NewRun()
    {
        // The object has to be destroyed while inst still leads to it; the reset comes after.
        // Cache files are left alone.
        SceneObject.Destroy(NetIconManager.inst.gameObject);
        NetIconManager.ResetForTests();
    }

    private List<string> FailureLines() =>
        World.Logged.Where(l => l.text.StartsWith("load ", StringComparison.Ordinal) && l.text.Contains(" failed: ", StringComparison.Ordinal))
            .Select(l => l.text).ToList();

    [Fact]
    public void Two_loaders_asking_for_a_new_address_share_one_download_and_the_picture_is_cached_under_its_md5()
    {
        var url = ServePng("/img/a.png", 24, 16);
        // Keeps the first download in flight while the second loader asks. Without the delay the
        // second could be answered from the pool, and sharing would go untested.
        Server.delay = TimeSpan.FromSeconds(0.3);
        var first = Loader(url);
        var second = Loader(url);
        Until(() => first.texture != null && second.texture != null);

        Assert.Equal(1, Server.Hits("/img/a.png"));
        Assert.Same(first.shown, second.shown);
        Assert.Equal(2, first.shown!.refCount);
        Assert.Equal((24, 16), (first.texture!.width, first.texture.height));
        Assert.Equal([MD5Helper.CreateMD5(url)], CacheFiles());
        Assert.Equal(Pictures.Png(24, 16), File.ReadAllBytes(first.texture.path));

        // Covers both ways to give up a picture, disposing the loader and clearing its url: the
        // count goes 2, 1, 0. At 0 the entry still sits in the pool, since only a pool check drops
        // it.
        first.Dispose();
        Assert.Equal(1, second.shown!.refCount);
        second.url = "";
        Assert.Equal(0, NetIconManager.inst.Pooled(url)!.refCount);
    }

    [Fact]
    public void A_later_run_loads_from_the_cache_without_the_network()
    {
        var url = ServePng("/img/b.png");
        var l = Loader(url);
        Until(() => l.texture != null);
        NewRun();
        // With the server gone, a picture can come only from the cache folder. The base disposes
        // the server again at the end.
        Server.Dispose();

        var again = Loader(url);
        // No frame is stepped before this, so it also requires a cached picture to load within the
        // url assignment.
        Assert.NotNull(again.texture);
        Assert.Equal(1, again.shown!.refCount);
        Assert.Empty(FailureLines());
    }

    [Fact]
    public void A_damaged_cache_file_is_deleted_and_downloaded_again()
    {
        var url = ServePng("/img/c.png", 40, 30);
        var l = Loader(url);
        Until(() => l.texture != null);
        // Without an empty pool the loader would be served from memory and never read the damaged
        // file.
        NewRun();
        var file = Path.Combine(CacheDir, MD5Helper.CreateMD5(url));
        var whole = File.ReadAllBytes(file);
        File.WriteAllBytes(file, whole[..(whole.Length / 2)]);

        var again = Loader(url);
        Until(() => again.texture != null);
        // One hit for the first load and one for the repair.
        Assert.Equal(2, Server.Hits("/img/c.png"));
        Assert.Equal(whole, File.ReadAllBytes(file));
        Assert.Contains(World.Logged, x => x.text.Contains("damaged; downloading it again", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each kind is also the server path, apart from httpx, and each reason is text the failure
    /// line must contain. The wide picture is one pixel over, 65 against 64, with an allowed
    /// height.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "big", "over the 2000 byte limit" },
        { "wide", "65x8 is over the 64x64 limit" },
        { "html", "not a PNG or JPEG picture" },
        { "cut", "damaged or incomplete" },
        { "loop", "redirects" },
        { "missing", "HTTP 404" },
        { "httpx", "not an http(s) address" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_address_over_a_cap_or_not_a_picture_is_refused_with_one_line_and_the_loader_shows_nothing(string kind, string reason)
    {
        NetSettings.downloadMaxBytes = 2000;
        NetSettings.maxPictureWidth = NetSettings.maxPictureHeight = 64;
        Server.Serve("/big", Pictures.Png(40, 40, noise: true));
        Server.Serve("/wide", Pictures.Png(65, 8));
        Server.Serve("/html", "<html>sign in to the wifi</html>"u8.ToArray(), "text/html");
        var png = Pictures.Png(30, 30);
        // Dropping the last 20 bytes leaves a valid PNG start, so the picture is recognised as PNG
        // and has to be refused for its missing end.
        Server.Serve("/cut", png[..(png.Length - 20)]);
        Server.Redirect("/loop", "/loop");
        var url = kind == "httpx" ? "httpx://127.0.0.1/a.png" : Server.Url("/" + kind);

        var l = Loader(url);
        WaitIdle();
        // An address refused without a download leaves WaitIdle nothing to wait for. The extra
        // frames also give a second failure line time to appear, which Assert.Single would catch.
        Wait(0.1);

        Assert.Null(l.texture);
        var line = Assert.Single(FailureLines());
        Assert.Contains(url, line);
        Assert.Contains(reason, line);
        Assert.Empty(CacheFiles());
    }

    /// <summary>
    /// {0} becomes the local server's host and port. The rows cover user info, query and fragment,
    /// and a refused scheme as well as addresses that reach the server.
    /// </summary>
    [Theory]
    [InlineData("http://player:hunter2@{0}/img/x.png?token=s3cr3t#frag", "http://{0}/img/x.png")]
    [InlineData("http://{0}/img/x.png?sig=s3cr3t&user=hunter2", "http://{0}/img/x.png")]
    [InlineData("httpx://player:hunter2@{0}/a.png?token=s3cr3t", "httpx://{0}/a.png")]
    public void A_picture_address_is_logged_by_scheme_host_and_path_only(string address, string logged)
    {
        var authority = new Uri(Server.baseUrl).Authority;
        var url = string.Format(System.Globalization.CultureInfo.InvariantCulture, address, authority);
        Loader(url);
        WaitIdle();
        Wait(0.1);

        var line = Assert.Single(FailureLines());
        // Appending " failed" pins the end of the address: a query left in the line would stand
        // between path and word and break the match.
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, logged, authority) + " failed", line);
        // Searches the whole log, not only the failure line, so a leak through another message
        // fails too.
        Assert.All(World.Logged, l => Assert.DoesNotContain("hunter2", l.text, StringComparison.Ordinal));
        Assert.All(World.Logged, l => Assert.DoesNotContain("s3cr3t", l.text, StringComparison.Ordinal));
    }

    [Fact]
    public void A_silent_picture_server_times_out()
    {
        NetSettings.timeout = TimeSpan.FromSeconds(0.3);
        var png = Pictures.Png(20, 20);
        // The server sends half the picture and then goes quiet, so the timeout has to cover a
        // body that stops midway, not only a missing reply.
        Server.Serve("/stall", png, stallAfter: png.Length / 2);
        var l = Loader(Server.Url("/stall"));
        WaitIdle();
        Assert.Null(l.texture);
        Assert.Contains("no answer within 0.3 s", Assert.Single(FailureLines()));
        Assert.Empty(CacheFiles());
    }

    [Fact]
    public void A_loader_disposed_or_moved_on_before_its_picture_arrives_never_shows_it_and_holds_no_reference()
    {
        Server.delay = TimeSpan.FromSeconds(0.2);
        var a = ServePng("/img/a.png", seed: 1);
        var b = ServePng("/img/b.png", seed: 2);
        var gone = Loader(a);
        // Both loaders leave address a while its download is still delayed, one by disposal and
        // one by a new url.
        gone.Dispose();
        var moved = Loader(a);
        moved.url = b;
        Until(() => moved.texture != null);
        // The download of a must finish as well, or Pooled(a) below could have no entry to check.
        WaitIdle();

        Assert.Null(gone.texture);
        Assert.Equal(b, moved.shown!.url);
        Assert.Equal(0, NetIconManager.inst.Pooled(a)!.refCount);
        Assert.Equal(1, NetIconManager.inst.Pooled(b)!.refCount);
        Assert.Empty(FailureLines());
    }

    [Fact]
    public void A_failed_download_answers_every_waiting_request_for_its_address_without_a_second_try()
    {
        Server.delay = TimeSpan.FromSeconds(0.2);
        var url = Server.Url("/missing.png");
        var errors = new List<string>();
        // Success also adds an entry, so the wait ends at three answers either way and the HTTP
        // 404 check tells them apart.
        for (var i = 0; i < 3; i++) NetIconManager.inst.LoadIcon(url, _ => errors.Add("success"), errors.Add);
        Until(() => errors.Count == 3);
        Assert.Equal(1, Server.Hits("/missing.png"));
        Assert.All(errors, e => Assert.StartsWith("HTTP 404", e));
    }

    [Fact]
    public void The_cache_stays_under_its_cap_and_drops_the_least_recently_used_file_first()
    {
        var one = Pictures.Png(40, 40, seed: 1, noise: true).Length;
        // Room for three and a half pictures: the half absorbs small size differences between
        // seeds, yet a fourth file does not fit.
        NetSettings.cacheMaxBytes = 3L * one + one / 2;
        var urls = Enumerable.Range(0, 8).Select(i => ServePng($"/img/{i}.png", 40, 40, seed: i, noise: true)).ToList();
        string Name(int i) => MD5Helper.CreateMD5(urls[i]);

        for (var i = 0; i < 3; i++)
        {
            var l = Loader(urls[i]);
            Until(() => l.texture != null);
            l.Dispose();
        }
        // A later run uses picture 0 again, so picture 1 is now the least recently used.
        NewRun();
        Assert.NotNull(Loader(urls[0]).texture);
        _loaders[^1].Dispose();

        for (var i = 3; i < 8; i++)
        {
            var l = Loader(urls[i]);
            Until(() => l.texture != null);
            l.Dispose();
            Assert.InRange(CacheBytes(), 0, NetSettings.cacheMaxBytes);
            // Use order is 1, 2, 0 before picture 3 arrives, so 1 goes. Dropping by age of
            // download would have removed 0 instead.
            if (i == 3) Assert.Equal(new[] { Name(0), Name(2), Name(3) }.Order(), CacheFiles().Order());
        }
        // From 2, 0, 3 each new picture pushes out the front: 4 drops 2, 5 drops 0, 6 drops 3, 7
        // drops 4.
        Assert.Equal(new[] { Name(5), Name(6), Name(7) }.Order(), CacheFiles().Order());
    }

    [Fact]
    public void A_pool_check_releases_idle_pictures_until_eight_entries_remain()
    {
        var urls = Enumerable.Range(0, 40).Select(i => ServePng($"/p/{i}.png", 8, 8, seed: i)).ToList();
        var loaders = urls.Select(Loader).ToList();
        Until(() => loaders.All(l => l.texture != null), 30);
        // Taken before any loader is disposed, so released textures can still be examined
        // afterwards.
        var textures = loaders.Select(l => l.shown!).ToList();
        foreach (var l in loaders.Take(35)) l.Dispose();
        var manager = NetIconManager.inst;
        // Disposing loaders only lowers counts; all 40 entries wait for the check.
        Assert.Equal(40, manager.poolCount);

        manager.CheckPool();

        // 35 entries are idle and 5 in use. Releasing 32 idle ones reaches 8, which leaves 3 idle
        // beside the 5 in use.
        Assert.Equal(8, manager.poolCount);
        Assert.All(loaders.Skip(35), l => Assert.Same(l.shown, manager.Pooled(l.url)));
        Assert.Equal(40, CacheFiles().Length);
        // The released pictures' engine textures are freed, the kept ones' are not.
        var freed = textures.Where(t => t.isDisposed).ToList();
        Assert.Equal(32, freed.Count);
        // Comparing full sorted lists also catches an image released twice.
        Assert.Equal(freed.Select(t => t.nativeTexture.path).Order(), World.Backend.Canvas.ReleasedImages.Order());
        Assert.All(textures.Except(freed), t => Assert.False(t.nativeTexture.isReleased));
    }

    // No data folder, a cache file that can't be written, a picture bigger than the whole cache: the picture still
    // shows, from memory, and a pool check lets the memory go once no loader shows it.
    [Theory]
    [InlineData("no folder")]
    [InlineData("disk error")]
    [InlineData("too big")]
    public void A_picture_that_can_t_be_kept_in_the_cache_is_still_shown(string why)
    {
        var url = ServePng("/img/keep.png", 30, 20, noise: true);
        if (why == "no folder") Application.dataPath = "";
        // A directory already holding the cache file's name makes writing that file fail.
        // File.Exists below is false for a directory, so that check holds here too.
        if (why == "disk error") Directory.CreateDirectory(Path.Combine(CacheDir, MD5Helper.CreateMD5(url)));
        if (why == "too big") NetSettings.cacheMaxBytes = 100;
        var memoryBefore = CropSlide.Engine.UI.PictureMemory.count;

        var l = Loader(url);
        Until(() => l.texture != null);

        Assert.Equal((30, 20), (l.texture!.width, l.texture.height));
        Assert.StartsWith(CropSlide.Engine.UI.PictureMemory.Scheme, l.texture.path);
        Assert.True(CropSlide.Engine.UI.PictureMemory.TryGet(l.texture.path, out var bytes));
        Assert.Equal(Pictures.Png(30, 20, noise: true), bytes);
        Assert.False(File.Exists(Path.Combine(CacheDir, MD5Helper.CreateMD5(url))));
        Assert.Empty(FailureLines());

        // Idle and over the pool's size: released, the memory with it.
        l.Dispose();
        // These 30 loaders keep their pictures in use, so the idle one is the only entry the check
        // may release.
        var others = Enumerable.Range(0, 30).Select(i => Loader(ServePng($"/p/{i}.png", 8, 8, seed: i))).ToList();
        Until(() => others.All(o => o.texture != null), 30);
        NetIconManager.inst.CheckPool();
        Assert.Null(NetIconManager.inst.Pooled(url));
        // With a disk error only the first picture's name is blocked, so the others reach the disk
        // and add nothing. In the other two cases none can be cached and all 30 stay in memory.
        Assert.Equal(memoryBefore + (why == "disk error" ? 0 : 30), CropSlide.Engine.UI.PictureMemory.count); // the other pictures are kept the same way
    }

    [Fact]
    public void A_loader_of_a_design_file_fetches_its_web_address_and_a_package_address_still_works()
    {
        const string package = """
        { "components": { "Main": { "width": 400, "height": 200, "nodes": [
            { "type": "loader", "name": "icon", "width": 100, "height": 100, "fill": "scale" },
            { "type": "graph", "name": "dot", "width": 10, "height": 10 } ] } } }
        """;
        CropSlide.Startup.GameEntry.RegisterUiDefaults();
        Assert.NotNull(CropSlide.Engine.UI.UIPackage.AddPackage("NetTest", package, "test/NetTest.json"));
        var main = (CropSlide.Engine.UI.UIComponent)CropSlide.Engine.UI.UIPackage.CreateObject("NetTest", "Main")!;
        var icon = Assert.IsType<NetImageLoader>(main.GetChild("icon"));
        _loaders.Add(icon);

        icon.url = ServePng("/img/gift.png", 50, 25);
        Until(() => icon.texture != null);
        Assert.Equal(50, icon.texture!.width);

        // Moving to a package address has to swap the texture for a component and give back the
        // web picture's reference.
        icon.url = "ui://NetTest/Main";
        Assert.NotNull(icon.component);
        Assert.Null(icon.texture);
        Assert.Equal(0, NetIconManager.inst.Pooled(Server.Url("/img/gift.png"))!.refCount);
        main.Dispose();
    }

    [Fact]
    public void Addresses_that_differ_only_in_non_ascii_letters_get_their_own_cache_files()
    {
        // If such letters were flattened to one substitute before hashing, both addresses would
        // share a file and one would show the other's picture.
        Assert.NotEqual(NetIconCache.FileName("http://x.invalid/é.png"), NetIconCache.FileName("http://x.invalid/ü.png"));
        Assert.Equal(MD5Helper.CreateMD5("http://x.invalid/a.png"), NetIconCache.FileName("http://x.invalid/a.png"));
    }

    public override void Dispose()
    {
        // Loaders go first, while the world they belong to still exists; the base then takes down
        // server and world.
        foreach (var l in _loaders) l.Dispose();
        base.Dispose();
    }
}
