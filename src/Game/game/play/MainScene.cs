using CropSlide.Economy.View;
using CropSlide.Engine.Scenes;
using CropSlide.Engine.UI;
using CropSlide.Runtime.Core;
using CropSlide.Runtime.Dialog;
using CropSlide.Runtime.Tweening;

namespace CropSlide.Game.Play;

/// <summary>
/// The main scene's own component, the first object of the scene: it enters the main scene in the runtime as soon as
/// it is created, before any other object of the scene starts, so the controller and the display read an economy
/// that is already set up. When the scene goes it leaves nothing running behind.
/// </summary>
public sealed class MainScene : Component
{
    protected override void OnCreate()
    {
        SPlayer.instance.CheckInit();
        SPlayer.instance.OnEnterMainScene();
    }

    protected override void OnDestroy() => Teardown(this);

    /// <summary>
    /// Drops <paramref name="owner"/>'s subscriptions, closes every dialog, stops every tween of the toolkit and of
    /// the UI, clears the runtime's timers and the tips. Dialogs that were still fading out are taken away at once,
    /// since their fade is one of the tweens stopped.
    /// </summary>
    public static void Teardown(object owner)
    {
        SPlayer.RemoveAllListener(owner);
        SDialogManager.instance.CloseAllDialog();
        tw.ClearAllTween();
        UITween.KillAll();
        SPlayer.timer.Clear();
        BigTips.ClearBigTips();
        // Pooled objects belong to the scene and die with it.
        PoolManager.Reset();
        var root = UIRoot.inst;
        foreach (var child in root.children.ToArray())
            if (child is SDialog || child.name == SDialog.ModalLayerName)
                child.Dispose();
    }
}
