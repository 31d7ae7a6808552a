using CropSlide.Economy.Reward;
using CropSlide.Economy.View;
using CropSlide.Engine.Audio;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;
using CropSlide.Engine.Host;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Audio;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Utils;
using CropSlide.Startup;

namespace CropSlide.Bench;

/// <summary>The economy on a headless host (1/60 s frames) with the HUD's two counters watched by the counter animation.</summary>
internal sealed class CounterWorld
{
    public EngineHost Host { get; private set; } = null!;

    public RewardPresenter Ledger { get; private set; } = null!;

    public RewardRefreshAnimation Anim { get; private set; } = null!;

    public UIText GoldText { get; private set; } = null!;

    public void Setup()
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = false;
        Host = new EngineHost(new HeadlessBackend(), new HostOptions { FixedStep = 1f / 60f });
        Host.Start();
        AudioOutput.Use(new HeadlessAudioDevice());
        AudioStartup.Register();
        CropSlide.Sdk.Bridge.Sdk.OnGameInit();
        SPlayer.instance.CheckInit();
        SPlayer.instance.OnEnterMainScene();
        Util.IsLog = false;
        Ledger = RewardPresenter.Instance;

        GoldText = new UIText { name = "goldText" };
        var diamondText = new UIText { name = "diamondText" };
        var goldIcon = new UIComponent { name = "goldIcon" };
        goldIcon.SetSize(80, 80);
        var diamondIcon = new UIComponent { name = "diamondIcon" };
        diamondIcon.SetSize(80, 80);
        foreach (var o in new UIObject[] { GoldText, diamondText, goldIcon, diamondIcon }) UIRoot.inst.AddChild(o);
        Anim = new RewardRefreshAnimation(new RewardRefreshConfig(GoldText, diamondText, goldIcon, diamondIcon));
        Host.Frame();
    }

    /// <summary>Frames until the counter has settled, keeping the balance small so every roll is alike.</summary>
    public void Settle(int frames)
    {
        for (var i = 0; i < frames; i++) Host.Frame();
        if (Ledger.gold >= 1_000_000) Ledger.Clear(RewardItemType.Gold);
    }

    public void Teardown()
    {
        Anim.Dispose();
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = true;
    }
}

/// <summary>
/// One counter roll as a collected gold ball makes it: the booking with its number-roll effect, then the 0.6 s until
/// the counter shows the new balance (40 headless frames, the whole frame of the runtime included).
/// </summary>
public sealed class CounterRollBench : IBenchCase
{
    private readonly CounterWorld _world = new();
    private string _last = "";

    public string Name => "one counter roll: Add(Gold, 5, number roll) + 40 frames";

    public string Group => "Economy";

    public void Setup() => _world.Setup();

    public void Run()
    {
        _world.Ledger.Add(RewardItemType.Gold, 5L, RewardEffect.Roll);
        _world.Settle(40);
        _last = _world.GoldText.text;
    }

    public void Teardown()
    {
        if (_last.Length == 0) throw new InvalidOperationException("the counter showed nothing");
        _world.Teardown();
    }
}

/// <summary>The frames alone, for the roll's own share: 40 headless frames with the counter idle.</summary>
public sealed class CounterIdleFramesBench : IBenchCase
{
    private readonly CounterWorld _world = new();

    public string Name => "counter idle: 40 frames, nothing booked";

    public string Group => "Economy";

    public void Setup() => _world.Setup();

    public void Run() => _world.Settle(40);

    public void Teardown() => _world.Teardown();
}

/// <summary>A gold booking with the fly effect: 20 icons created, flown, landed and removed (150 frames).</summary>
public sealed class CounterFlyInBench : IBenchCase
{
    private readonly CounterWorld _world = new();

    public string Name => "counter fly-in: Add(Gold, 30, fly effect), 20 icons, 150 frames";

    public string Group => "Economy";

    public void Setup() => _world.Setup();

    public void Run()
    {
        _world.Anim.SetConfigRewardNum(RewardItemType.Gold, 30);
        _world.Ledger.Add(RewardItemType.Gold, 30L, RewardEffect.Fly);
        _world.Settle(150);
    }

    public void Teardown()
    {
        if (STopUILayer.instance.numChildren > 0 && STopUILayer.instance.children.Any(c => c.name == "flyCoin"))
            throw new InvalidOperationException("icons were left behind");
        _world.Teardown();
    }
}
