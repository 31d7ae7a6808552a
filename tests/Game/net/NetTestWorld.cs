using System.Diagnostics;
using CropSlide.Engine.Core;
using CropSlide.Net;
using CropSlide.Sdk.Bridge;
using CropSlide.Tools.ApiServer;

namespace CropSlide.Tests.Net;

/// <summary>
/// A fresh headless world with the desktop bridge started, a local API server on a free port, and the game's API
/// host and public key pointed at it. Frames are stepped against the wall clock while the network works.
/// </summary>
public abstract class NetTestWorld : IDisposable
{
    protected readonly TestHost World;
    protected readonly ApiServer Server;
    protected readonly int MainThread = Environment.CurrentManagedThreadId;

    protected NetTestWorld(bool fileStore = false)
    {
        World = new TestHost(fileStore);
        Mgr.platform = () => Platform.Desktop;
        CropSlide.Sdk.Bridge.Sdk.OnGameInit();
        Server = new ApiServer();
        NetSettings.apiHost = Server.baseUrl;
        NetSettings.PUBLIC_KEY_RSA_XML = Server.publicKeyXml;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of wall time.</summary>
    protected void Until(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) Assert.Fail($"condition not reached within {seconds} s");
            World.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of wall time.</summary>
    protected void Wait(double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            World.Step();
            Thread.Sleep(1);
        }
    }

    public virtual void Dispose()
    {
        Server.Dispose();
        World.Dispose();
    }
}
