using System.Diagnostics.Tracing;
using System.Numerics;
using CropSlide.Economy.View;
using CropSlide.Game.Play;

namespace CropSlide.Bench;

/// <summary>
/// The headless main scene in play with the bot stopped (its solver allocates) and a burst of twenty flying coins to
/// the gold counter every 60 frames: the game's own per-frame cost, bursts included. Frames 600 to 14,600 after
/// the bot stops; every build measures the same frames.
/// </summary>
public class CoinBurstFrameBench : IBenchCase
{
    protected virtual bool OnDisk => false;

    private AutoplayWorld? _world;
    private GameManager _gm = null!;
    private int _frame;
    private AllocationTypes? _types;

    public virtual string Name => "headless game scene frame, bot stopped, 20 coins flying home every 60 frames";

    public string Group => "Puzzle";

    public void Setup()
    {
        _world = new AutoplayWorld(OnDisk);
        _gm = GameManager.Instance!;
        if (_gm.gameObject.GetComponent<AutoPlayer>() is { } bot) bot.enabled = false;
        // CROP_SLIDE_BENCH_ALLOCATIONS=1 names the types the measured frames allocate (sampled by the runtime).
        if (Environment.GetEnvironmentVariable("CROP_SLIDE_BENCH_ALLOCATIONS") == "1") _types = new AllocationTypes();
    }

    public (int warmup, int batch)? FixedPlan => (600, 2_000);

    public void Run()
    {
        if (_frame++ % 60 == 0 && _gm.hud?.Config is { } config)
            _gm.ShowFlyEffect(0, 20, new Vector3(540, 960, 0), 100, config.GetEndIcon(RewardRefreshAnimation.AnimationType.Gold));
        _world!.host.Frame();
    }

    public void Teardown()
    {
        _types?.Print();
        _types?.Dispose();
        _world?.Dispose();
    }

    private sealed class AllocationTypes : EventListener
    {
        private readonly Dictionary<string, long> _bytes = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" || e.Payload == null || e.PayloadNames == null) return;
            var name = e.Payload[e.PayloadNames.IndexOf("TypeName")] as string ?? "?";
            var amount = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount")]);
            lock (_bytes) _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
        }

        public void Print()
        {
            lock (_bytes)
                foreach (var (name, bytes) in _bytes.OrderByDescending(p => p.Value).Take(25))
                    Console.Error.WriteLine($"{bytes,12:N0} B  {name}");
        }
    }
}

/// <summary>The same with the store on disk, as the app keeps it: its flush of the records saved each second included.</summary>
public sealed class CoinBurstFrameOnDiskBench : CoinBurstFrameBench
{
    protected override bool OnDisk => true;

    public override string Name => "headless game scene frame, bot stopped, 20 coins flying home every 60 frames, store on disk";
}
