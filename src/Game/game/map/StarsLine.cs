using System.Globalization;
using CropSlide.Engine.UI;

namespace CropSlide.Game.Map;

/// <summary>The stars line of the end screens: the try's stars and its swipes against par.</summary>
public static class StarsLine
{
    /// <summary>Name of the line in the screens that show it.</summary>
    public const string ChildName = "starsLine";

    /// <summary>
    /// Shows <paramref name="result"/> on <paramref name="line"/>; hides the line when there is no result or the level
    /// has no par (no par, no stars).
    /// </summary>
    public static void Fill(UIObject? line, LevelResult? result)
    {
        if (line is not UIComponent c) return;
        var show = result is { par: > 0 };
        c.visible = show;
        if (!show) return;
        var r = result!.Value;
        if (c.GetController("stars") is { } stars) stars.selectedIndex = Math.Clamp(r.stars, 0, 3);
        if (c.GetChild("title") is not UIText t) return;
        t.SetVar("swipes", r.swipes.ToString(CultureInfo.InvariantCulture)).SetVar("par", r.par.ToString(CultureInfo.InvariantCulture));
        t.FlushVars();
    }
}
