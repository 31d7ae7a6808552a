using CropSlide.Engine.UI;

namespace CropSlide.Runtime;

/// <summary>
/// The layer above every dialog for flying coins, big tips and other overlays: the size of the root, following it,
/// drawn at order 1000 and not opaque, so touches pass through where it has no children. Main thread only.
/// </summary>
public sealed class STopUILayer : UIComponent
{
    /// <summary>Name of the layer under the root.</summary>
    public const string LayerName = "UITopLayer";

    /// <summary>Drawing order among the root's children; dialogs stay at 0.</summary>
    public const int DrawingOrder = 1000;

    private static STopUILayer? _instance;
    private readonly Dictionary<string, UIComponent> _layers = new(StringComparer.Ordinal);

    private STopUILayer()
    {
        name = LayerName;
        opaque = false;
        sortingOrder = DrawingOrder;
    }

    /// <summary>The layer, created and added to the root on first use (again after the root was reset).</summary>
    public static STopUILayer instance
    {
        get
        {
            if (_instance is { isDisposed: false } && _instance.parent == UIRoot.inst) return _instance;
            var root = UIRoot.inst;
            var layer = new STopUILayer();
            layer.SetSize(root.width, root.height);
            layer.AddRelation(root, RelationType.Size);
            root.AddChild(layer);
            _instance = layer;
            return layer;
        }
    }

    /// <summary>
    /// A named sub-layer of the top layer (the size of the screen, not opaque), created on first use; later calls
    /// return the same one, so overlays of one kind stay together.
    /// </summary>
    public UIComponent GetLayer(string layerName)
    {
        if (_layers.TryGetValue(layerName, out var layer) && !layer.isDisposed && layer.parent == this) return layer;
        layer = new UIComponent { name = layerName, opaque = false };
        layer.SetSize(width, height);
        layer.AddRelation(this, RelationType.Size);
        AddChild(layer);
        _layers[layerName] = layer;
        return layer;
    }
}
