using System.Numerics;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.UI;

namespace CropSlide.Bench;

internal static class UiBenchWorld
{
    public static string AssetsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx")))
                return Path.Combine(dir.FullName, "assets");
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    public static (EngineHost host, HeadlessBackend backend) StartWithGallery()
    {
        EngineHost.ResetWorld();
        Log.ConsoleEnabled = false;
        Application.assetsPath = AssetsFolder();
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend);
        host.Start();
        var main = UIPackage.AddPackage("Gallery")?.CreateObject("Main");
        if (main != null) UIRoot.inst.AddChild(main);
        return (host, backend);
    }

    public static void Stop(EngineHost host)
    {
        host.Shutdown();
        EngineHost.ResetWorld();
        Log.ConsoleEnabled = true;
    }
}

/// <summary>One whole frame with the Gallery on screen: UI input, layout and drawing into the headless canvas.</summary>
public class UiFrameBench : IBenchCase
{
    private EngineHost _host = null!;
    private HeadlessBackend _backend = null!;
    private int _frame;

    public virtual string Name => "frame with the Gallery view (input + draw, headless)";

    public string Group => "UI toolkit";

    /// <summary>Whether unchanged frames are kept (through the idle watch, as the game runs) or all drawn straight.</summary>
    protected virtual bool KeepIdleFrames => true;

    public void Setup()
    {
        (_host, _backend) = UiBenchWorld.StartWithGallery();
        _host.KeepIdleFrames = KeepIdleFrames;
    }

    public void Run()
    {
        // Sweep the pointer so hover and hit testing do real work.
        _frame++;
        _backend.Pointer = new Vector2(_frame * 7 % 540, _frame * 13 % 960);
        _host.Frame();
    }

    public void Teardown() => UiBenchWorld.Stop(_host);
}

/// <summary>The same frame drawn straight, past the idle watch: the difference is what the watch's record costs.</summary>
public sealed class UiFrameStraightBench : UiFrameBench
{
    public override string Name => "frame with the Gallery view, drawn straight past the idle watch (headless)";

    protected override bool KeepIdleFrames => false;
}

/// <summary>Hit testing one point against the Gallery view.</summary>
public sealed class UiHitTestBench : IBenchCase
{
    private EngineHost _host = null!;
    private int _i;

    public string Name => "hit test of one point (Gallery view)";

    public string Group => "UI toolkit";

    public void Setup() => (_host, _) = UiBenchWorld.StartWithGallery();

    public void Run()
    {
        _i++;
        UIRoot.inst.HitTest(new Vector2(_i * 37 % 1080, _i * 53 % 1920));
    }

    public void Teardown() => UiBenchWorld.Stop(_host);
}

/// <summary>Checking the Gallery design file and building its main view from it.</summary>
public sealed class UiPackageLoadBench : IBenchCase
{
    private string _json = "";
    private string _folder = "";

    public string Name => "check Gallery.json and build its main view";

    public string Group => "UI toolkit";

    public void Setup()
    {
        EngineHost.ResetWorld();
        Application.assetsPath = UiBenchWorld.AssetsFolder();
        _folder = Path.Combine(Application.assetsPath, "ui");
        _json = File.ReadAllText(Path.Combine(_folder, "Gallery.json"));
    }

    public void Run()
    {
        UIPackage.RemovePackage("Gallery");
        var pkg = UIPackage.AddPackage("Gallery", _json, "Gallery.json", _folder);
        pkg?.CreateObject("Main")?.Dispose();
    }

    public void Teardown() => EngineHost.ResetWorld();
}

/// <summary>
/// A frame with the key focus on the Gallery view: the ring drawn round the focused button, and every other frame
/// an arrow moving it (the search for the nearest button that way).
/// </summary>
public sealed class UiFocusFrameBench : IBenchCase
{
    private static readonly CropSlide.Engine.Inputs.Key[] Arrows =
    {
        CropSlide.Engine.Inputs.Key.Right, CropSlide.Engine.Inputs.Key.Down,
        CropSlide.Engine.Inputs.Key.Left, CropSlide.Engine.Inputs.Key.Up,
    };

    private EngineHost _host = null!;
    private HeadlessBackend _backend = null!;
    private int _frame;

    public string Name => "frame with the key focus ring on the Gallery view, an arrow every other frame (headless)";

    public string Group => "UI toolkit";

    public void Setup()
    {
        (_host, _backend) = UiBenchWorld.StartWithGallery();
        _host.KeepIdleFrames = false;
        _backend.TapKey(CropSlide.Engine.Inputs.Key.Tab);
        _host.Frame();
        _host.Frame();
        if (!UIRoot.inst.focusRingShown) throw new InvalidOperationException("the Gallery view took no key focus");
    }

    public void Run()
    {
        _frame++;
        if (_frame % 2 == 0) _backend.TapKey(Arrows[_frame / 2 % Arrows.Length]);
        _host.Frame();
    }

    public void Teardown() => UiBenchWorld.Stop(_host);
}
