using System.Diagnostics;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Net;

namespace CropSlide.NetChild;

/// <summary>
/// Downloads pictures into a data folder's picture cache, one after another, so that a test can kill it at any
/// moment: prints "start", then "ok ADDRESS" or "fail ADDRESS: REASON" per picture, then "done".
/// Usage: CropSlide.NetChild &lt;data folder&gt; &lt;address&gt;...
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: CropSlide.NetChild <data folder> <address>...");
            return 2;
        }
        Log.ConsoleEnabled = false;
        var host = new EngineHost(new HeadlessBackend());
        host.Start();
        Application.dataPath = args[0];
        var manager = NetIconManager.inst;
        Console.WriteLine("start");
        Console.Out.Flush();
        foreach (var url in args.Skip(1))
        {
            var answered = false;
            manager.LoadIcon(url, _ =>
            {
                answered = true;
                Console.WriteLine("ok " + url);
            }, error =>
            {
                answered = true;
                Console.WriteLine("fail " + url + ": " + error);
            });
            var clock = Stopwatch.StartNew();
            while (!answered && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                host.Frame();
                Thread.Sleep(1);
            }
            Console.Out.Flush();
        }
        Console.WriteLine("done");
        Console.Out.Flush();
        host.Shutdown();
        return 0;
    }
}
