using CropSlide.Economy.Config;
using CropSlide.Engine.UI;

namespace CropSlide.Game.Play;

/// <summary>Switches one UI controller by the money features: page 1 while they are on, 0 while off.</summary>
public static class GameInitMgr
{
    public const string ListenerKey = "GameInitMgr";

    public static UIController? controller;

    /// <summary>Keeps <paramref name="_controller"/> and shows the money page now and after every A/B update.</summary>
    public static void InitGame(UIController? _controller)
    {
        controller = _controller;
        Apply();
        var listener = CoreDataPresenter.Instance.listener;
        listener.Remove(ListenerKey);
        listener.OnAbUpdate(ListenerKey, Apply);
    }

    private static void Apply()
    {
        if (controller == null || controller.owner is { isDisposed: true }) return;
        controller.selectedIndex = CoreDataPresenter.GameAbData.openMoney ? 1 : 0;
    }
}
