using CropSlide.Engine.Core;
using CropSlide.Sdk.Bridge;
using CropSlide.Sdk.Tracking;

namespace CropSlide.Bench;

/// <summary>Queueing 1,000 callbacks (as native threads would) and the one frame step that runs them on the main thread.</summary>
public sealed class LoomStepBench : IBenchCase
{
    private const int Callbacks = 1000;
    private Action _callback = null!;
    private Loom _loom = null!;
    private long _sink;

    public string Name => "Loom: 1,000 queued callbacks + one frame step";

    public string Group => "Bridge";

    public void Setup()
    {
        Mgr.ResetForTests();
        _loom = Loom.Current;
        _callback = () => _sink++;
    }

    public void Run()
    {
        for (var i = 0; i < Callbacks; i++) Loom.QueueOnMainThread(_callback);
        _loom.Step();
    }

    public void Teardown()
    {
        if (_sink == 0) throw new InvalidOperationException("no callback ran");
        Mgr.ResetForTests();
    }
}

/// <summary>One tracking event with ten values, packed and sent through the dispatcher (logging off, the neutral bridge).</summary>
public sealed class TrackCommitBench : IBenchCase
{
    private static readonly string[] Keys = Enumerable.Range(0, 10).Select(i => "key_" + i).ToArray();
    private int _n;

    public string Name => "Track: ten values + Commit";

    public string Group => "Bridge";

    public void Setup()
    {
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Mgr.ResetForTests();
        Mgr.bridgeChoice = BridgeChoice.Empty;
        CropSlide.Sdk.Bridge.Sdk.OnGameInit();
        Log.ConsoleEnabled = console;
    }

    public void Run()
    {
        var t = new Track(SdkTrack.Src512, "level_end");
        var n = _n++;
        for (var i = 0; i < Keys.Length; i++) t.Put(Keys[i], n + i);
        t.Commit();
    }

    public void Teardown() => Mgr.ResetForTests();
}
