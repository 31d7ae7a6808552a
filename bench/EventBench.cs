using CropSlide.Runtime.Events;

namespace CropSlide.Bench;

/// <summary>One emission of an event with 100 subscribers spread over 10 owners.</summary>
public sealed class EmitEventBench : IBenchCase
{
    private enum Ev
    {
        Idle,
        Tick,
    }

    private readonly SEventDispatch<Ev> _dispatch = new();
    private readonly object[] _owners = Enumerable.Range(0, 10).Select(_ => new object()).ToArray();
    private int _sink;

    public string Name => "EmitEvent to 100 subscribers";

    public string Group => "Runtime";

    public void Setup()
    {
        for (var i = 0; i < 100; i++) _dispatch.Add(_owners[i % _owners.Length], Ev.Tick, () => _sink++);
    }

    public void Run() => _dispatch.EmitEvent(Ev.Tick);

    public void Teardown()
    {
        foreach (var owner in _owners) _dispatch.Remove(owner);
        if (_sink == 0) throw new InvalidOperationException("no callback ran");
    }
}

/// <summary>One subscribe and one owner removal, the cost a view pays to open and close.</summary>
public sealed class SubscribeRemoveBench : IBenchCase
{
    private readonly SEventDispatch<int> _dispatch = new();
    private readonly object _owner = new();
    private readonly Action _callback = () => { };

    public string Name => "SEventDispatch Add + Remove (one owner, 3 events)";

    public string Group => "Runtime";

    public void Setup()
    {
        // A populated dispatcher, so the lists are not trivially empty.
        for (var i = 0; i < 50; i++) _dispatch.Add(new object(), i % 3, _callback);
    }

    public void Run()
    {
        _dispatch.Add(_owner, 0, _callback);
        _dispatch.Add(_owner, 1, _callback);
        _dispatch.Add(_owner, 2, _callback);
        _dispatch.Remove(_owner);
    }
}

/// <summary>One step of a timer list of 50 repeating timers with mixed intervals, about a third firing per step.</summary>
public sealed class TimerUpdateBench : IBenchCase
{
    private readonly STimer _timer = new();
    private int _sink;

    public string Name => "STimer.Update with 50 timers";

    public string Group => "Runtime";

    public void Setup()
    {
        for (var i = 0; i < 50; i++)
        {
            var interval = 0.016f * (1 + i % 5);
            _timer.SetTimer(interval, () => _sink++, i % 2 == 0 ? "t" + i : null, -1);
        }
    }

    public void Run() => _timer.Update(1f / 60);

    public void Teardown()
    {
        _timer.Clear();
        if (_sink == 0) throw new InvalidOperationException("no timer fired");
    }
}
