using System.Numerics;
using Ease = CropSlide.Engine.Tweening.Ease;
using CropSlide.Engine.UI;
using CropSlide.Redeem;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Game.Dialogs;

/// <summary>
/// The first level's guide: a hand swiping over the board. It has no dark layer and takes no touch, so the board
/// stays visible and playable; the game controller closes it at the next press on the board.
/// </summary>
public sealed class GuideDialog : SDialogX<GuideDialog>
{
    public const string PackageName = "Main";
    public const string ComponentName = "Guide";

    public UIObject? handObj;
    private Vector2 _handStart;

    protected override float modalLayerAlpha => 0f;

    protected override void OnInit()
    {
        SetContentWith(PackageName, ComponentName, FixMode.Full);
        // No dark layer: the board stays in view and presses reach it.
        if (modalLayer != null) modalLayer.visible = false;
        handObj = names["hand"]?.asObject;
        if (handObj != null) _handStart = new Vector2(handObj.x, handObj.y);
    }

    // A guide that appears without the pop keeps the board calm.
    protected override void DoShowAnimation() => OnShowAnimationFinish();

    protected override void OnShowAnimationFinish()
    {
        base.OnShowAnimationFinish();
        // Only the board takes presses while the guide shows.
        SetTouchableDeep(false);
    }

    protected override void OnEnter()
    {
        if (SPlayer.HasPresenter(typeof(CropsHarvestPresenter))) CropsHarvestPresenter.Instance.bGuide = true;
        // The guide is the one dialog under which the level goes on.
        SPlayer.isRunning = true;
        if (handObj == null) return;
        tw.StopAllTween(handObj);
        handObj.SetXY(_handStart.X, _handStart.Y);
        tw.RunTween(handObj, tw.Sequence(
            tw.MoveBy(0.7f, 400f, 0f, Ease.InOutCubic),
            tw.Delay(0.4f),
            tw.MoveBy(0f, -100f, 0f)).SetLoop(-1));
    }

    protected override void OnClose()
    {
        if (SPlayer.HasPresenter(typeof(CropsHarvestPresenter))) CropsHarvestPresenter.Instance.bGuide = false;
    }

    protected override void InitTouchListener()
    {
    }

    protected override void OnExit()
    {
        if (handObj is { isDisposed: false }) tw.StopAllTween(handObj);
    }
}
