using CropSlide.Engine;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Backends.Raylib;

namespace CropSlide.App;

/// <summary>Parses the command line, opens the data folder and the backend, and runs the host.</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        var backend = args.Contains("--headless") ? (IPlatformBackend)new HeadlessBackend() : new RaylibBackend();
        var host = new EngineHost(backend);
        try
        {
            host.Start();
        }
        catch (BackendUnavailableException e)
        {
            Console.Error.WriteLine("crop-slide: " + e.Message);
            return 1;
        }
        host.Run();
        return 0;
    }
}
