using CropSlide.Engine.Tweening;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Tweening;
using Ease = CropSlide.Engine.Tweening.Ease;

namespace CropSlide.Bench;

/// <summary>One counter roll of the toolkit: a grouped counting text from 0 to 1,234,567 over 0.5 s, run and played to its end.</summary>
public class TwCounterRollBench : IBenchCase
{
    private readonly UIObject _text;

    public TwCounterRollBench() : this(new UIText())
    {
    }

    protected TwCounterRollBench(UIObject text) => _text = text;

    public virtual string Name => "tw counter roll 0 -> 1,234,567 in 0.5 s, run + 31 frames";

    public string Group => "Tween toolkit";

    public void Setup()
    {
        Tweens.Reset();
        tw.Reset();
        Tweens.SetCapacity(750, 300);
    }

    public void Run()
    {
        tw.RunTween(_text, tw.TextIntFromTo(0.5f, 0, 1_234_567, NumberMode.Thousand, "+", "", Ease.OutCubic));
        for (var i = 0; i < 31; i++) Tweens.Update(1f / 60f, 1f / 60f);
    }

    public void Teardown()
    {
        tw.Reset();
        Tweens.Reset();
    }
}

/// <summary>The same roll into an object that ignores its text: the toolkit's own share, without the text layout.</summary>
public sealed class TwCounterRollPlainBench : TwCounterRollBench
{
    public TwCounterRollPlainBench() : base(new UIComponent())
    {
    }

    public override string Name => "tw counter roll as above, into a plain object (no text layout)";
}

/// <summary>Running a dialog part's pop-in (a sequence of a scale, a pause and a callback) on a UI object, played to its end.</summary>
public sealed class TwSequenceActionBench : IBenchCase
{
    private readonly UIComponent _ui = new();
    private int _calls;

    public string Name => "tw sequence (scale 0.3 s, pause 0.1 s, callback), run + 25 frames";

    public string Group => "Tween toolkit";

    public void Setup()
    {
        Tweens.Reset();
        tw.Reset();
        Tweens.SetCapacity(750, 300);
    }

    public void Run()
    {
        _ui.SetScale(0.7f, 0.7f);
        tw.RunTween(_ui, tw.Sequence(tw.ScaleTo(0.3f, 1f, Ease.OutBack), tw.Delay(0.1f), tw.Callback(() => _calls++)));
        for (var i = 0; i < 25; i++) Tweens.Update(1f / 60f, 1f / 60f);
    }

    public void Teardown()
    {
        tw.Reset();
        Tweens.Reset();
    }
}

/// <summary>One runtime step of 300 running X tweens (looping moves on UI objects): the per-frame cost of the pausable tweens.</summary>
public sealed class TwRunningXBench : IBenchCase
{
    private const int Count = 300;

    public string Name => "tw.UpdateTweenX with 300 running X moves, one frame";

    public string Group => "Tween toolkit";

    public void Setup()
    {
        Tweens.Reset();
        tw.Reset();
        Tweens.SetCapacity(750, 300);
        for (var i = 0; i < Count; i++)
        {
            var ui = new UIComponent();
            tw.RunTweenX(ui, tw.MoveBy(0.5f + i % 7 * 0.1f, 100, 50, Ease.InOutSine).SetLoop(-1));
        }
        for (var i = 0; i < 10; i++) Run();
    }

    public void Run() => tw.UpdateTweenX(1f / 60f);

    public void Teardown()
    {
        tw.Reset();
        Tweens.Reset();
    }
}
