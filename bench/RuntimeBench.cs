/*
 * Times single SPlayer.Update steps of 1/60 s over a fixed load that Setup builds once. GameWorld
 * is reset before and after, and console logging is off in between, so the load stays within this
 * case.
 */
using CropSlide.Engine.Core;
using CropSlide.Runtime.Core;
using CropSlide.Startup;

namespace CropSlide.Bench;

/// <summary>One frame of the runtime with a handful of presenters, 50 timers and 100 keyed subscribers.</summary>
public sealed class PlayerFrameBench : IBenchCase
{
    public string Name => "SPlayer.Update (8 presenters, 50 timers, 100 subscribers)";

    public string Group => "Runtime";

    private sealed class BusyPresenter : SPresenter
    {
        public float total;

        public override void OnInit()
        {
        }

        public override void Update(float dt) => total += dt;
    }

    public void Setup()
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = false;
        SPlayer.registry = Enumerable.Range(0, 8).Select(_ => PresenterEntry.Of(() => new BusyPresenter())).ToArray();
        SPlayer.instance.CheckInit();
        // Intervals run from 0.5 to 0.99 s in steps of 0.01, so the timers don't share one due
        // time.
        for (var i = 0; i < 50; i++) SPlayer.timer.SetTimer(0.5f + i * 0.01f, () => { }, "timer" + i, -1);
        for (var i = 0; i < 100; i++)
        {
            // A fresh owner per subscription gives 100 distinct keys.
            var owner = new object();
            SPlayer.listener.OnUpdate(owner, () => { });
        }
    }

    public void Run() => SPlayer.instance.Update(1f / 60f);

    public void Teardown()
    {
        GameWorld.ResetForTests();
        Log.ConsoleEnabled = true;
    }
}
