using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Rendering;

namespace CropSlide.SceneDemo;

/// <summary>
/// Opens the window, builds a small farm field (soil blocks, crops, a rolling ball with its trail and dust, a
/// spinning coin shown through a render texture), runs a number of frames and saves a screenshot.
/// Usage: scene-demo [screenshot.png] [frames] [samples per pixel, 0 for none]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var shot = args.Length > 0 ? args[0] : "scene-demo.png";
        var frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 60;
        var samples = args.Length > 2 && int.TryParse(args[2], out var n) ? n : new HostOptions().Multisamples;
        var host = new EngineHost(new RaylibBackend(), new HostOptions { Title = "Scene demo", Multisamples = samples });
        try
        {
            host.Start();
        }
        catch (BackendUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        try
        {
            Field.Build();
            // The ball and the coin move with the clock: fixed frames put them in the same place on a busy machine.
            Time.captureDeltaTime = 1f / 60f;
            for (var i = 0; i < frames; i++)
            {
                if (i == frames - 1) host.CaptureScreenshot(shot);
                if (!host.Frame()) break;
            }
            Console.WriteLine(host.SavedScreenshots.Count > 0 ? $"saved {Path.GetFullPath(shot)}" : "no screenshot saved");
            Console.WriteLine($"last frame: {Scene3D.stats.cameras} cameras, {Scene3D.stats.drawCalls} draw calls, {Scene3D.stats.triangles} triangles");
        }
        finally
        {
            host.Shutdown();
        }
        return host.SavedScreenshots.Count > 0 ? 0 : 1;
    }
}
