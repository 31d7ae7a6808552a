/*
 * Times the game's network client against an API server on the same machine, with its parts also
 * measured apart. Each case builds a NetBenchWorld in Setup and disposes of it in Teardown. The
 * world writes to static settings, so only one may be open at a time. The round trip, the plain
 * POST and the preparation use the same two parameters, which lets their times be compared; the
 * icon case measures loading from the disk cache instead.
 */
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Scenes;
using CropSlide.Net;
using CropSlide.Sdk.Bridge;
using CropSlide.Startup;
using CropSlide.Tools.ApiServer;

namespace CropSlide.Bench;

/// <summary>A headless world with the desktop bridge and a local API server that the game's settings point at.</summary>
internal sealed class NetBenchWorld : IDisposable
{
    public readonly EngineHost host;
    public readonly ApiServer server;

    /// <summary>
    /// The order counts: the world is reset before the host starts, and the settings come last
    /// because the address and key exist only once the server does.
    /// </summary>
    public NetBenchWorld()
    {
        Log.ConsoleEnabled = false;
        GameWorld.ResetForTests();
        host = new EngineHost(new HeadlessBackend());
        host.Start();
        Mgr.platform = () => Platform.Desktop;
        CropSlide.Sdk.Bridge.Sdk.OnGameInit();
        server = new ApiServer();
        // Host and key belong to the same server instance and must be replaced together, or the
        // server couldn't open what the client encrypts.
        NetSettings.apiHost = server.baseUrl;
        NetSettings.PUBLIC_KEY_RSA_XML = server.publicKeyXml;
    }

    public void Dispose()
    {
        server.Dispose();
        host.Shutdown();
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = true;
    }
}

/// <summary>One API request to the local server, encrypted, signed, checked and answered, until its callback has run.</summary>
public sealed class NetRoundTripBench : IBenchCase
{
    private static readonly Dictionary<string, object?> Params = new() { ["level"] = 12, ["name"] = "bench" };
    private NetBenchWorld _world = null!;
    private bool _done;
    private Action<ApiResp<Dictionary<string, object>>> _callback = null!;

    public string Name => "NetClient.PostWithUrl round trip (local server, crypto both sides)";

    public string Group => "Network";

    public void Setup()
    {
        _world = new NetBenchWorld();
        // One delegate serves all runs, so none is allocated in the measure. A failed answer
        // throws, so it can't pass as a fast one.
        _callback = r =>
        {
            if (!r.IsSuc()) throw new InvalidOperationException("the bench request failed: " + r);
            _done = true;
        };
    }

    public void Run()
    {
        // The previous run left this true; without the reset the loop below would end before the
        // new answer.
        _done = false;
        NetClient.PostWithUrl("/echo", Params, BenchJson.Game.ApiDataResponseDictionaryStringObject, _callback);
        // Steps without sleeping, so no frame or timer delay is added to the time. Only the
        // callback or an exception ends the loop.
        var loom = Loom.Current;
        while (!_done) loom.Step();
    }

    public void Teardown() => _world.Dispose();
}

/// <summary>The same payload POSTed as a plain form to the same server, no encryption, signature or envelope.</summary>
public sealed class NetPlainPostBench : IBenchCase
{
    private NetBenchWorld _world = null!;
    private HttpClient _http = null!;
    private string _payload = "";

    public string Name => "plain HTTP POST of the same payload (same server, no crypto)";

    public string Group => "Network";

    public void Setup()
    {
        _world = new NetBenchWorld();
        _http = new HttpClient();
        // Built once here, so Run times the HTTP exchange and not the making of the payload.
        _payload = NetClient.BuildPayload(NetClient.GetBasicDict(), new Dictionary<string, object?> { ["level"] = 12, ["name"] = "bench" });
    }

    public void Run()
    {
        using var content = new FormUrlEncodedContent([new KeyValuePair<string, string>(NetClient.FormField, _payload)]);
        using var resp = _http.PostAsync(_world.server.Url("/plain"), content).GetAwaiter().GetResult();
        var text = resp.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // The server is expected to send the payload back; only the length is compared, which
        // keeps the check cheap.
        if (text.Length != _payload.Length) throw new InvalidOperationException("the plain answer differs");
    }

    public void Teardown()
    {
        _http.Dispose();
        _world.Dispose();
    }
}

/// <summary>A fresh manager (empty pool) and 100 loaders whose pictures are all in the disk cache, shown and disposed.</summary>
public sealed class NetCachedIconsBench : IBenchCase
{
    private const int Icons = 100;
    private NetBenchWorld _world = null!;
    private string _folder = "";
    private string[] _urls = [];

    public string Name => "100 loaders, pictures from the disk cache (fresh pool)";

    public string Group => "Network";

    public void Setup()
    {
        _world = new NetBenchWorld();
        _folder = Directory.CreateTempSubdirectory("crop-slide-bench-").FullName;
        // Set before the first loader exists, so the pictures fetched below go to this run's own
        // folder.
        Application.dataPath = _folder;
        _urls = Enumerable.Range(0, Icons).Select(i => _world.server.Url($"/icon/{i}.png")).ToArray();
        for (var i = 0; i < Icons; i++) _world.server.Serve($"/icon/{i}.png", Pictures.Png(96, 96, seed: i));
        // Fill the cache once through the network.
        var loaders = _urls.Select(u => new NetImageLoader { url = u }).ToList();
        while (loaders.Any(l => l.texture == null)) _world.host.Frame();
        // Disposed once every texture has arrived, which leaves the pictures cached for Run.
        loaders.ForEach(l => l.Dispose());
    }

    public void Run()
    {
        // Dropping the manager empties its pool. Otherwise later runs would find the pictures in
        // memory and never touch the disk.
        SceneObject.Destroy(NetIconManager.inst.gameObject);
        NetIconManager.ResetForTests();
        var shown = 0;
        for (var i = 0; i < _urls.Length; i++)
        {
            var l = new NetImageLoader { url = _urls[i] };
            // No frame is stepped after the url is set, so only a picture delivered at once
            // counts; one still on its way over the network is a miss.
            if (l.texture != null) shown++;
            l.Dispose();
        }
        if (shown != Icons) throw new InvalidOperationException($"only {shown} icons came from the cache");
    }

    public void Teardown()
    {
        // The world closes before the folder under it is deleted.
        _world.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>The client's side of the format alone: payload, vector, AES, RSA and signature, no network.</summary>
public sealed class NetPrepareBench : IBenchCase
{
    private static readonly Dictionary<string, object?> Params = new() { ["level"] = 12, ["name"] = "bench" };
    private NetBenchWorld _world = null!;

    public string Name => "NetClient request preparation (payload, vector, AES, RSA, signature)";

    public string Group => "Network";

    /// <summary>
    /// Nothing is sent, but the world is needed for the public key it puts into NetSettings.
    /// </summary>
    public void Setup() => _world = new NetBenchWorld();

    public void Run()
    {
        // Checking the length also uses the result, so the prepared request isn't simply thrown
        // away.
        if (NetClient.Prepare("/echo", Params).body.Length == 0) throw new InvalidOperationException("empty body");
    }

    public void Teardown() => _world.Dispose();
}
