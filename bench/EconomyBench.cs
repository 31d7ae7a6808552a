using CropSlide.Economy.Reward;
using CropSlide.Engine.Core;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Utils;
using CropSlide.Startup;

namespace CropSlide.Bench;

/// <summary>The economy started as in the game: bridge, presenters, packaged configuration, main-scene entry.</summary>
internal static class EconomyWorldSetup
{
    public static RewardPresenter Start()
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = false;
        Util.IsLog = false;
        CropSlide.Sdk.Bridge.Sdk.OnGameInit();
        SPlayer.instance.CheckInit();
        SPlayer.instance.OnEnterMainScene();
        // Diagnostics off, as in a release build; the bridge turned them on for the desktop.
        Util.IsLog = false;
        return RewardPresenter.Instance;
    }

    public static void Stop()
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = true;
    }
}

/// <summary>
/// One gold gain as a collected gold ball books it: a number-roll effect, the balance change, the record marked
/// dirty, the HUD's and the counter's change callbacks, and the tracking step.
/// </summary>
public sealed class LedgerAddGoldBench : IBenchCase
{
    private RewardPresenter _ledger = null!;
    private readonly object _hud = new();
    private readonly object _counter = new();
    private long _seen;

    public string Name => "RewardPresenter.Add(Gold, 5, number roll) with 3 listeners";

    public string Group => "Economy";

    public void Setup()
    {
        _ledger = EconomyWorldSetup.Start();
        _ledger.listener.OnNumberRoll(_counter, RewardItemType.Gold, () => _seen++);
        _ledger.listener.OnGoldUpdate(_counter, () => _seen += _ledger.goldAtom & 1);
        _ledger.listener.OnGoldUpdate(_hud, () => _seen++);
    }

    public void Run()
    {
        _ledger.Add(RewardItemType.Gold, 5L, RewardEffect.Roll);
        // Stay below 10 % of the target, where a gain reports only when its whole percentage changes.
        if (_ledger.gold >= 100_000) _ledger.Clear(RewardItemType.Gold);
    }

    public void Teardown()
    {
        if (_seen == 0) throw new InvalidOperationException("no listener ran");
        EconomyWorldSetup.Stop();
    }
}

/// <summary>The same gain from 96 % of the target on, where every gain sends a tracking event through the bridge.</summary>
public sealed class LedgerAddGoldTrackedBench : IBenchCase
{
    private RewardPresenter _ledger = null!;

    public string Name => "RewardPresenter.Add(Gold, 5) past 96 % (tracking event each)";

    public string Group => "Economy";

    public void Setup()
    {
        _ledger = EconomyWorldSetup.Start();
        _ledger.Add(RewardItemType.Gold, (long)(_ledger.GetCollectTarget(RewardItemType.Gold) * 0.97), RewardEffect.None);
    }

    public void Run() => _ledger.Add(RewardItemType.Gold, 5L, RewardEffect.None);

    public void Teardown() => EconomyWorldSetup.Stop();
}

/// <summary>The static money text of a balance: conversion, cut and the one money formatter.</summary>
public sealed class LedgerCashTextBench : IBenchCase
{
    private RewardPresenter _ledger = null!;
    private int _length;

    public string Name => "RewardPresenter.cashString (US dollars)";

    public string Group => "Economy";

    public void Setup()
    {
        _ledger = EconomyWorldSetup.Start();
        _ledger.Add(RewardItemType.Cash, 1234.5678, RewardEffect.None);
    }

    public void Run() => _length += _ledger.cashString.Length;

    public void Teardown()
    {
        if (_length == 0) throw new InvalidOperationException("no text");
        EconomyWorldSetup.Stop();
    }
}
