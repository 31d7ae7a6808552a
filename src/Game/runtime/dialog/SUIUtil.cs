using System.Numerics;
using CropSlide.Engine.UI;

namespace CropSlide.Runtime.Dialog;

/// <summary>Small UI helpers shared by the views: controller pages, children from addresses, coordinates, centring.</summary>
public static class SUIUtil
{
    /// <summary>Selects page <paramref name="pageName"/> of controller <paramref name="controllerName"/> of <paramref name="target"/> when the controller exists; returns the target.</summary>
    public static UIComponent? ApplyControllerPage(UIComponent? target, string controllerName, string pageName)
    {
        var controller = target?.GetController(controllerName);
        if (controller != null) controller.selectedPage = pageName;
        return target;
    }

    /// <summary>Creates the object a "ui://Package/Item" address names and adds it to <paramref name="target"/>; null (logged by the toolkit) when the address names nothing.</summary>
    public static UIObject? AddChildWithURL(UIComponent target, string url)
    {
        var obj = UIPackage.CreateObjectFromURL(url);
        if (obj != null) target.AddChild(obj);
        return obj;
    }

    /// <summary>
    /// The point at fractions (<paramref name="pivotX"/>, <paramref name="pivotY"/>) of <paramref name="self"/>'s
    /// size, in <paramref name="target"/>'s local coordinates (where its children are placed).
    /// </summary>
    public static Vector2 ConvertToTargetXY(UIObject self, UIObject target, float pivotX, float pivotY)
    {
        var global = self.LocalToGlobal(new Vector2(self.width * pivotX, self.height * pivotY));
        return target.GlobalToLocal(global);
    }

    /// <summary>Places <paramref name="target"/> so that its (scaled) centre is at <paramref name="centerXY"/> in its parent.</summary>
    public static void SetLocalCenterXY(UIObject target, Vector2 centerXY)
    {
        var px = target.pivotAsAnchor ? target.pivotX : 0f;
        var py = target.pivotAsAnchor ? target.pivotY : 0f;
        target.SetXY(centerXY.X - (0.5f - px) * target.width * target.scaleX,
            centerXY.Y - (0.5f - py) * target.height * target.scaleY);
    }
}
