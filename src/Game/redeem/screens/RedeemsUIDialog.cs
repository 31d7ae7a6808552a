using CropSlide.Engine.UI;
using CropSlide.Runtime.Dialog;

namespace CropSlide.Redeem.Screens;

/// <summary>
/// A centred redeem dialog of the common package that appears as it is: no pop, and touches only after half a
/// second, so a tap meant for the screen below does not land on it.
/// </summary>
public abstract class RedeemsUIDialog : SDialog
{
    public const float OpenPause = 0.5f;

    protected override void DoShowAnimation()
    {
        alpha = 1f;
        UITween.Fade(this, 1f, OpenPause).OnComplete(OnShowAnimationFinish);
    }
}
