using CropSlide.Engine.Backends.Raylib;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Game.Level;
using CropSlide.Game.Map;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Bench;

/// <summary>
/// The level map over the shipped level file (330 tiles), scrolling back and forth through all of them. The floor
/// draws the drawings of one view (recorded once) straight with raylib, shifted by the same scroll.
/// </summary>
internal sealed class WindowBenchMap : IWindowCase
{
    private EngineHost _host = null!;
    private LevelMapDialog _map = null!;
    private SceneObject? _levels;
    private RaylibFloor2D _floor = null!;
    private FloorItem2D[] _items = Array.Empty<FloorItem2D>();
    private int _engineFrame, _floorFrame;

    public string Name => "Level map, 330 tiles scrolling, 540×960";

    public void Setup(EngineHost host)
    {
        _host = host;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CropSlide.slnx")))
                Application.assetsPath = Path.Combine(dir.FullName, "assets");
        CropSlide.Startup.GameEntry.Wire();
        Sdk.Bridge.Sdk.OnGameInit();
        SPlayer.instance.CheckInit();
        SPlayer.instance.OnEnterMainScene();
        _levels = new SceneObject("levels");
        _levels.AddComponent<DataManager>();
        // A drawn frame first: the window's font measure is in place when the map lays its tiles out.
        host.Frame();
        _map = SDialogManager.instance.OpenDialog<LevelMapDialog>();
        for (var i = 0; i < 60; i++) host.Frame();
        if (_map.tiles.Count < 330) throw new InvalidOperationException($"the map holds {_map.tiles.Count} tiles");

        // One sweep to the far end and back: every tile drawn once (its first draw sorts its children), so the
        // measured frames are the steady state.
        Sweep(host, _map.maxScroll);
        Sweep(host, 0f);
        var recorder = new WindowBenchUi.RecordingCanvas(Screen.width, Screen.height, allShapes: true);
        UIRoot.inst.Render(recorder);
        _items = recorder.items.ToArray();
        _floor = new RaylibFloor2D(recorder.pictures);
        if (recorder.unsupported > 0)
            Console.Error.WriteLine($"warning: {recorder.unsupported} drawings of the level map have no floor counterpart");
    }

    private void Sweep(EngineHost host, float to)
    {
        for (var i = 0; i < 10_000 && _map.scrollPos != to; i++)
        {
            _map.SendTo(Math.Clamp(to, _map.scrollPos - 40f, _map.scrollPos + 40f));
            host.Frame();
        }
    }

    private float Scroll(int frame)
    {
        var max = _map.maxScroll;
        if (max <= 0) return 0;
        var t = frame * 12f % (2 * max);
        return t < max ? t : 2 * max - t;
    }

    public long EngineFrame()
    {
        _engineFrame++;
        _map.SendTo(Scroll(_engineFrame));
        _host.Frame();
        return WindowFrameClock.resolvedAt;
    }

    public long FloorFrame()
    {
        _floorFrame++;
        _floor.Frame(_items, Scroll(_floorFrame) * UIRoot.inst.contentScale, Graphics.clearColor);
        return WindowFrameClock.resolvedAt;
    }

    public void Teardown()
    {
        _floor?.Dispose();
        SDialogManager.instance.CloseAllDialog();
        if (_levels != null) SceneObject.Destroy(_levels);
        UIRoot.Reset();
    }
}
