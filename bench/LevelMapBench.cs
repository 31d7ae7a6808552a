using CropSlide.Engine.Host;
using CropSlide.Game.Map;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Bench;

/// <summary>
/// One headless frame of the game scene with the level map open over the shipped level file (330 tiles), the view
/// easing without pause from one end to the other: every measured frame scrolls, and should allocate nothing.
/// </summary>
public sealed class LevelMapScrollBench : IBenchCase
{
    private EngineHost? _host;
    private LevelMapDialog? _map;

    public string Name => "EngineHost.Frame, level map scrolling (330 tiles, eased, only those in view shown)";

    public string Group => "UI toolkit";

    public void Setup()
    {
        _host = PuzzleWorld.Open();
        SPlayer.isRunning = false;
        _map = SDialogManager.instance.OpenDialog<LevelMapDialog>();
        // The pop-in and the first layouts.
        for (var i = 0; i < 60; i++) _host.Frame();
        if (_map.tiles.Count < 330) throw new InvalidOperationException($"the map holds {_map.tiles.Count} tiles");
        // One sweep there and back first: every tile drawn once, so the measured frames are the steady state.
        for (var end = 0; end < 2; end++)
        {
            var to = end == 0 ? _map.maxScroll : 0f;
            for (var i = 0; i < 10_000 && _map.scrollPos != to; i++)
            {
                _map.SendTo(Math.Clamp(to, _map.scrollPos - 40f, _map.scrollPos + 40f));
                _host.Frame();
            }
        }
    }

    public void Run()
    {
        var map = _map!;
        // Sent on to the far end whenever it arrived, so the view never rests.
        if (map.scrollPos == map.scrollTarget) map.SendTo(map.scrollTarget < map.maxScroll / 2 ? map.maxScroll : 0f);
        _host!.Frame();
    }

    public void Teardown() => PuzzleWorld.Close(_host);
}

/// <summary>The same frame with the map at rest: what the scrolling adds is the difference.</summary>
public sealed class LevelMapStillBench : IBenchCase
{
    private EngineHost? _host;

    public string Name => "EngineHost.Frame, level map open at rest (330 tiles)";

    public string Group => "UI toolkit";

    public void Setup()
    {
        _host = PuzzleWorld.Open();
        SPlayer.isRunning = false;
        SDialogManager.instance.OpenDialog<LevelMapDialog>();
        for (var i = 0; i < 60; i++) _host.Frame();
    }

    public void Run() => _host!.Frame();

    public void Teardown() => PuzzleWorld.Close(_host);
}
