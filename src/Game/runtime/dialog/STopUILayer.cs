using CropSlide.Engine.UI;

namespace CropSlide.Runtime.Dialog;

/// <summary>
/// The layer above every dialog for flying coins, big tips and other overlays: the root's layer "UITopLayer", the
/// size of the root and following it, drawn at order 1000 and not opaque, so touches pass through where it has no
/// children. It is the same layer whoever asks the root for it. Main thread only.
/// </summary>
public static class STopUILayer
{
    /// <summary>Name of the layer under the root.</summary>
    public const string LayerName = "UITopLayer";

    /// <summary>Drawing order among the root's children; dialogs stay at 0.</summary>
    public const int DrawingOrder = 1000;

    /// <summary>The layer, created and added to the root on first use (again after the root was reset).</summary>
    public static UIComponent instance => UIRoot.inst.GetLayer(LayerName, DrawingOrder);

    /// <summary>Name of the layer that icons flying from the board cross.</summary>
    public const string FlyLayerName = "UIFlyLayer";

    /// <summary>Its drawing order: above the main screen (−10), under every dialog (0 and up).</summary>
    public const int FlyLayerOrder = -5;

    /// <summary>
    /// The layer for icons flying from the board to the main screen's counters: over the main screen, under every
    /// dialog, so a pop-up that opens while they fly hides them. Created on first use, like <see cref="instance"/>.
    /// </summary>
    public static UIComponent flyLayer => UIRoot.inst.GetLayer(FlyLayerName, FlyLayerOrder);

    /// <summary>
    /// A named sub-layer of the top layer (the size of the screen, not opaque), created on first use; later calls
    /// return the same one, so overlays of one kind stay together.
    /// </summary>
    public static UIComponent GetLayer(string layerName)
    {
        var top = instance;
        // Kept as the top layer's own children, so a reset root takes them along.
        if (top.GetChild(layerName) is UIComponent found) return found;
        var layer = new UIComponent { name = layerName, opaque = false };
        layer.SetSize(top.width, top.height);
        layer.AddRelation(top, RelationType.Size);
        top.AddChild(layer);
        return layer;
    }
}
