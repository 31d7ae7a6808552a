using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Tests.Runtime.TweenKit;

/// <summary>
/// A fresh world stepped in frames of 0.05 s, so that seconds convert to whole frames; the runtime is started
/// (without presenters) so that its per-frame step, and with it the X tweens, runs.
/// </summary>
internal sealed class TwRig : IDisposable
{
    public const float Frame = 0.05f;

    public TwRig()
    {
        Host = new TestHost(step: Frame);
        SPlayer.registry = Array.Empty<PresenterEntry>();
        TweenStartup.Register();
        SPlayer.instance.CheckInit();
    }

    public TestHost Host { get; }

    public IEnumerable<string> Errors => Host.Errors;

    /// <summary>Runs whole frames of 0.05 s.</summary>
    public TwRig Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    /// <summary>A plain UI object on the root at (100, 50), 40 × 20, rotated 30 degrees.</summary>
    public static UIComponent NewUi(string name = "ui")
    {
        var o = new UIComponent { name = name };
        o.SetSize(40, 20);
        o.SetXY(100, 50);
        o.rotation = 30;
        UIRoot.inst.AddChild(o);
        return o;
    }

    public void Dispose() => Host.Dispose();
}
